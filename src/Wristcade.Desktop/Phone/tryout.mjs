// "Try your motion": a view where the player makes the selected game's motion and sees what it
// was read as (the motion, its strength and, for golf, its yards) while nothing goes to the game,
// with the game's sensitivity (low, normal, high) beside it. The sensitivity is kept on the phone
// per game; a player sees the view by themselves once per game, the first time the game is theirs.
import { Recognizer, strengthShare } from './recognizer.mjs';

const TEXTS = {
  en: {
    open: 'Try your motion', title: 'Try your motion', off: 'Nothing goes to the game while you try.',
    waiting: 'Make the motion…', swing: 'Swing', strength: 'Strength', yards: '{0} yd', sensitivity: 'Sensitivity',
    low: 'Low', normal: 'Normal', high: 'High', done: 'Done',
    sensors: 'The motion sensors are off: tap to turn them on.',
    'hint.low': 'Only strong motions count.', 'hint.normal': 'Motions count as most players make them.', 'hint.high': 'Gentle motions count too.',
  },
  zh: {
    open: '试试动作', title: '试试你的动作', off: '试动作时不会发送到游戏。',
    waiting: '做一下动作…', swing: '挥杆', strength: '力度', yards: '{0} 码', sensitivity: '灵敏度',
    low: '低', normal: '中', high: '高', done: '完成',
    sensors: '动作传感器未开启：点一下开启。',
    'hint.low': '只有用力的动作才算。', 'hint.normal': '按大多数玩家的力度计算。', 'hint.high': '轻柔的动作也算。',
  },
};

const SENSITIVITY = 'wristcade.sensitivity';
const TRIED = 'wristcade.tried';
const STEPS = ['low', 'normal', 'high'];

function load(key, fallback) {
  try { return JSON.parse(localStorage.getItem(key) || 'null') ?? fallback; } catch { return fallback; }
}
function store(key, value) {
  try { localStorage.setItem(key, JSON.stringify(value)); } catch { /* private mode: kept for this visit */ }
}

/** The sensitivity step kept for a game: 0 low, 1 normal (the default), 2 high. */
export function sensitivityOf(game) {
  const step = load(SENSITIVITY, {})[game];
  return step === 0 || step === 1 || step === 2 ? step : 1;
}

export class Tryout {
  /**
   * @param {object} o lang ('en' or 'zh'); game() the selected game; name(game), how(game) and
   *   describe(game, arg1) the page's texts; onSensitivity(game, step) when the player changes it.
   *   The page tells it the sensors' state (sensors()).
   */
  constructor(o) {
    this.o = o;
    this.t = (key) => TEXTS[o.lang]?.[key] ?? TEXTS.en[key];
    this.turned = false;
    this.build();
  }

  /** Whether the view is open: then it takes the samples, and the game gets none. */
  get open() { return !this.view.hidden; }

  build() {
    const t = this.t;
    const el = (tag, cls, text) => { const e = document.createElement(tag); if (cls) e.className = cls; if (text) e.textContent = text; return e; };
    this.button = el('button', 'tryout-open pill small quiet', t('open'));
    this.button.type = 'button';
    this.button.id = 'tryout-open';
    this.button.addEventListener('click', () => this.show());

    const view = this.view = el('section', 'tryout');
    view.id = 'tryout';
    view.hidden = true;
    view.setAttribute('role', 'dialog');
    view.setAttribute('aria-modal', 'true');
    view.setAttribute('aria-labelledby', 'tryout-title');
    const box = el('div', 'tryout-box');
    const title = el('h2', '', t('title'));
    title.id = 'tryout-title';
    this.gameText = el('p', 'tryout-game');
    this.result = el('div', 'tryout-result', t('waiting'));
    this.result.id = 'tryout-result';
    this.result.setAttribute('aria-live', 'polite');
    this.yards = el('div', 'tryout-yards');
    this.yards.id = 'tryout-yards';
    const meter = el('div', 'tryout-meter');
    meter.setAttribute('aria-label', t('strength'));
    this.bar = el('span', 'tryout-bar');
    this.bar.id = 'tryout-bar';
    meter.append(this.bar);
    const label = el('div', 'label', t('sensitivity'));
    this.steps = el('div', 'tryout-steps');
    this.steps.setAttribute('role', 'radiogroup');
    this.steps.setAttribute('aria-label', t('sensitivity'));
    this.stepButtons = STEPS.map((name, i) => {
      const b = el('button', 'tryout-step', t(name));
      b.type = 'button';
      b.dataset.step = String(i);
      b.setAttribute('role', 'radio');
      b.addEventListener('click', () => this.setStep(i));
      return b;
    });
    this.steps.append(...this.stepButtons);
    this.hint = el('p', 'tryout-hint');
    // Phones that ask before giving motion ask on a tap: this one will do.
    this.ask = el('button', 'tryout-ask pill small', t('sensors'));
    this.ask.type = 'button';
    this.ask.id = 'tryout-ask';
    this.ask.hidden = true;
    const done = el('button', 'tryout-done pill', t('done'));
    done.type = 'button';
    done.id = 'tryout-done';
    done.addEventListener('click', () => this.hide());
    box.append(title, this.gameText, this.ask, this.result, this.yards, meter, el('p', 'tryout-off', t('off')), label, this.steps, this.hint, done);
    view.append(box);
    document.body.append(view);
  }

  /** Opens the view for the selected game; a new game sees it once by itself (see firstTime). */
  show() {
    const game = this.o.game();
    this.game = game;
    this.recognizer = new Recognizer(game, { sensitivity: sensitivityOf(game), turnedRound: this.turned });
    this.gameText.textContent = `${this.o.name(game)}: ${this.o.how(game)}`;
    this.result.textContent = this.t('waiting');
    this.yards.textContent = '';
    this.bar.style.width = '0';
    this.showStep();
    this.view.hidden = false;
    const tried = load(TRIED, []);
    if (!tried.includes(game)) store(TRIED, [...tried, game]);
  }

  hide() { this.view.hidden = true; }

  /** The game is now the player's: the view opens by itself if they have never tried it. */
  firstTime(game) {
    if (!load(TRIED, []).includes(game)) this.show();
    else if (this.open && this.game !== game) this.show();
  }

  /** The motion sensors' state as the page has it ("ask" while a tap is needed). */
  sensors(state) { this.ask.hidden = state !== 'ask'; }

  setTurnedRound(on) { this.turned = on; this.recognizer?.setTurnedRound(on); }

  setStep(step) {
    const all = load(SENSITIVITY, {});
    all[this.game] = step;
    store(SENSITIVITY, all);
    this.recognizer.setSensitivity(step);
    this.showStep();
    this.o.onSensitivity(this.game, step);
  }

  showStep() {
    const step = sensitivityOf(this.game);
    for (const b of this.stepButtons) b.setAttribute('aria-checked', String(Number(b.dataset.step) === step));
    this.hint.textContent = this.t('hint.' + STEPS[step]);
  }

  /** Takes a sample while open (returns true: the game gets it not); false when closed. */
  take(s) {
    if (!this.open) return false;
    const found = this.recognizer.push(s);
    if (found) this.showMotion(found);
    return true;
  }

  showMotion(found) {
    const { game } = this;
    this.result.textContent = game === 'airGolf' ? this.t('swing') : this.o.describe(game, found.arg1);
    this.result.classList.remove('flash');
    void this.result.offsetWidth;
    this.result.classList.add('flash');
    this.yards.textContent = game === 'airGolf' ? this.t('yards').replace('{0}', found.arg1) : '';
    this.bar.style.width = `${Math.round(100 * strengthShare(game, found.strength, found.arg1))}%`;
    if (navigator.vibrate) navigator.vibrate(25);
  }
}
