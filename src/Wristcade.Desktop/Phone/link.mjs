// The page's link to the app: one WebSocket at a time, kept honest by the app's heartbeat. The app
// sends a heartbeat text every 2 s; a link that has heard nothing for 6 s is lost and is opened again,
// waiting longer after each failure. A socket that never opens is asked about: where the app is up and
// refuses the key, the page says to scan the code again instead of trying for ever.

/** The app's heartbeat text: it keeps the link alive and is no text of the watch's. */
export const HEARTBEAT = '{"MT":"heartbeat"}';

export const LINK_TIMING = {
  /** A link that has heard nothing for this long (three heartbeats) is lost. */
  silenceMs: 6000,
  /** How often the silence is looked at. */
  lookMs: 500,
  /** Waits before each new try, after 1, 2, 3… failures in a row; the last one repeats. */
  backoffMs: [1000, 2000, 4000, 8000],
};

/**
 * States, as onState hears them: 'nokey' (no key: scan the code), 'connecting', 'connected',
 * 'lost' (with the seconds until the next try; 0 while trying), 'refused' (the app is there and
 * refuses the key: scan again), 'replaced' (another watch took over: a tap returns), 'away' (page hidden).
 */
export class PhoneLink {
  /**
   * @param {object} o
   * @param {string} o.url the link's address without the key (wss://host:port/watch)
   * @param {string} o.key the key the code carried ('' when none)
   * @param {(text: string) => void} o.onText each text of the app, the heartbeat left out
   * @param {(state: string, seconds?: number) => void} o.onState
   * @param {number} o.replacedStatus the close status of a watch another one replaced
   * @param {(url: string) => Promise<number>} o.probe answers with the HTTP status of a plain request
   *   to the link's address with the key; rejects when the app cannot be reached
   * @param {object} [o.env] stand-ins for tests: WebSocket, setTimeout, clearTimeout, setInterval, clearInterval, now
   */
  constructor(o) {
    this.url = o.url;
    this.key = o.key;
    this.onText = o.onText;
    this.onState = o.onState;
    this.replacedStatus = o.replacedStatus;
    this.probe = o.probe;
    const env = o.env ?? globalThis;
    this.env = {
      WebSocket: env.WebSocket,
      setTimeout: env.setTimeout.bind(env), clearTimeout: env.clearTimeout.bind(env),
      setInterval: env.setInterval.bind(env), clearInterval: env.clearInterval.bind(env),
      now: env.now ?? (() => performance.now()),
    };
    this.ws = null;
    this.state = '';
    this.failures = 0;
    this.retry = 0;
    this.countdown = 0;
    this.watchdog = 0;
    this.heard = 0;
    this.away = false;
  }

  /** Open and heard from lately: only then do motions go to the game. */
  get up() { return this.state === 'connected'; }

  setState(state, seconds) {
    this.state = state;
    this.onState(state, seconds);
  }

  connect() {
    this.stopTimers();
    if (!this.key) { this.setState('nokey'); return; }
    if (this.ws || this.away) return;
    if (this.state !== 'lost') this.setState('connecting'); else this.setState('lost', 0);
    const sock = new this.env.WebSocket(`${this.url}?token=${encodeURIComponent(this.key)}`);
    this.ws = sock;
    let opened = false;
    sock.onopen = () => {
      if (this.ws !== sock) return;
      opened = true;
      this.failures = 0;
      this.heard = this.env.now();
      this.setState('connected');
      this.watchdog = this.env.setInterval(() => this.look(sock), LINK_TIMING.lookMs);
    };
    sock.onmessage = (e) => {
      if (this.ws !== sock) return;
      this.heard = this.env.now();
      if (typeof e.data === 'string' && e.data !== HEARTBEAT) this.onText(e.data);
    };
    sock.onclose = (e) => {
      if (this.ws !== sock) return;
      this.ws = null;
      this.stopTimers();
      if (e.code === this.replacedStatus) { this.setState('replaced'); return; }
      if (this.away) return;
      this.failures++;
      if (opened) this.again();
      else this.ask();
    };
  }

  /** The heartbeat has stopped: the link is lost, though the socket may not know it yet. */
  look(sock) {
    if (this.ws !== sock || this.env.now() - this.heard < LINK_TIMING.silenceMs) return;
    this.ws = null;
    this.stopTimers();
    try { sock.close(4000 + 1, 'no heartbeat'); } catch { /* already going */ }
    this.failures++;
    this.again();
  }

  /** A socket that never opened: is the app there, refusing the key, or not there at all? */
  async ask() {
    let status = 0;
    try { status = await this.probe(`${this.url.replace(/^ws/, 'http')}?token=${encodeURIComponent(this.key)}`); } catch { status = 0; }
    if (this.ws || this.away) return;
    if (status === 401) { this.setState('refused'); return; }
    this.again();
  }

  /** Tries again after the wait this many failures earn, counting the seconds down. */
  again() {
    const b = LINK_TIMING.backoffMs;
    let ms = b[Math.min(this.failures, b.length) - 1] ?? b[0];
    this.setState('lost', Math.ceil(ms / 1000));
    this.countdown = this.env.setInterval(() => {
      ms -= 1000;
      if (ms > 0) this.setState('lost', Math.ceil(ms / 1000));
    }, 1000);
    this.retry = this.env.setTimeout(() => this.connect(), ms);
  }

  stopTimers() {
    this.env.clearTimeout(this.retry);
    this.env.clearInterval(this.countdown);
    this.env.clearInterval(this.watchdog);
    this.retry = this.countdown = this.watchdog = 0;
  }

  /** Sends one text; false while the link is not up (nothing is sent then). */
  send(text) {
    if (!this.up || !this.ws || this.ws.readyState !== 1) return false;
    this.ws.send(text);
    return true;
  }

  /** A tap on the link's state: try now. */
  tryNow() {
    if (this.up || this.ws) return;
    this.failures = 0;
    this.state = '';
    this.connect();
  }

  /** The page is hidden or left: say the last word (the watch's end) and close; no tries meanwhile. */
  leave(lastWord) {
    if (this.away) return;
    if (this.up && lastWord) this.send(lastWord);
    this.away = true;
    this.stopTimers();
    // A socket still opening is closed too: left alone it would open later and hold the watch's place unheard.
    if (this.ws) this.ws.close(1000, 'page left');
    this.ws = null;
    this.setState('away');
  }

  comeBack() {
    if (!this.away) return;
    this.away = false;
    this.failures = 0;
    this.state = '';
    this.connect();
  }
}
