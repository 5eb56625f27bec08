// The watch app's state on the phone page, as the simulated watch keeps it: the selected game, a
// shot count per game and the sound routing. It answers the app's sync request, follows the app's
// game and routing without echoing them, and sends motions, game changes and its end.
import { PROTOCOL, texts } from './protocol.mjs';

export const GAMES = PROTOCOL.games;
const MAX_COUNT = 2147483647;

export class PhoneWatch {
  /**
   * @param {(text: string) => void} send where the watch's texts go
   * @param {{game?: string, counts?: object, playAudioInWatch?: boolean}} [saved] state kept from an earlier visit
   */
  constructor(send, saved = {}) {
    this.send = send;
    this.game = GAMES.includes(saved.game) ? saved.game : GAMES[0];
    this.counts = {};
    for (const g of GAMES) {
      const n = saved.counts?.[g];
      this.counts[g] = Number.isInteger(n) && n >= 0 && n <= MAX_COUNT ? n : 0;
    }
    this.playAudioInWatch = saved.playAudioInWatch === true;
    /** Called after every change of state, with what changed: "game", "sound" or "count". */
    this.onChange = () => {};
  }

  /** What to keep for the next visit. */
  saved() {
    return { game: this.game, counts: { ...this.counts }, playAudioInWatch: this.playAudioInWatch };
  }

  /** Takes one text from the app; text the watch cannot read is ignored. */
  receive(text) {
    let msg;
    try { msg = JSON.parse(text); } catch { return; }
    if (msg === null || typeof msg !== 'object' || Array.isArray(msg)) return;
    if (typeof msg.MT !== 'string') return;
    switch (msg.MT) {
      case 'needSync':
        this.sync();
        break;
      case 'changeAir':
        if (typeof msg.airType === 'string' && GAMES.includes(msg.airType) && msg.airType !== this.game) {
          this.game = msg.airType;
          this.onChange('game');
        }
        break;
      case 'changeAudioInWatch':
        if (typeof msg.playAudioInWatch === 'boolean' && msg.playAudioInWatch !== this.playAudioInWatch) {
          this.playAudioInWatch = msg.playAudioInWatch;
          this.onChange('sound');
        }
        break;
    }
  }

  /** Sends the watch's state, as in answer to a sync request. */
  sync() {
    this.send(texts.sync(this.game, this.counts[this.game], this.playAudioInWatch));
  }

  /** The player picks a game on the phone: the app hears of it, with that game's count. */
  pick(game) {
    if (!GAMES.includes(game) || game === this.game) return;
    this.game = game;
    this.send(texts.changeAir(game, this.counts[game]));
    this.onChange('game');
  }

  /**
   * One recognised motion of the selected game; arg1 as the game reads it ("miss"/"hit",
   * "LeftSide"/"RightSide", a swing's yards), or null for the games that read none.
   */
  motion(arg1 = null) {
    const g = this.game;
    if (this.counts[g] < MAX_COUNT) this.counts[g]++;
    this.send(texts.tovark(g, this.counts[g], arg1 === null ? null : String(arg1)));
    this.onChange('count');
  }

  toggleSound() {
    this.playAudioInWatch = !this.playAudioInWatch;
    this.send(texts.changeAudioInWatch(this.playAudioInWatch));
    this.onChange('sound');
  }

  /** The watch app stops (the page is left). */
  end() {
    this.send(texts.end());
  }
}
