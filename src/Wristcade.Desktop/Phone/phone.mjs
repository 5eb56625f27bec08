// The phone page: the phone stands in for the watch. It keeps the watch's state, speaks the watch's
// side of the link, recognises the selected game's motion from the motion sensors and offers a big
// button for each motion where there are none.
import { PROTOCOL } from './protocol.mjs';
import { PhoneWatch, GAMES } from './watch.mjs';
import { Recognizer, sampleFromEvent } from './recognizer.mjs';
import { PhoneLink } from './link.mjs';
import { PhoneSounds } from './sounds.mjs';

/**
 * The buttons and the recognizer both take their arg1 values from this one table, so doneText can
 * compare a motion's arg1 the same way whichever of the two made it.
 */
const A = PROTOCOL.arg1;

/**
 * Many keys are put together at run time ('link.' + state, 'sensors.' + state, game + '.name',
 * 'done.' + game), so a search for the whole key may find no use of it. {0} is filled by the
 * caller. A key left out of zh, such as none, is taken from en.
 */
const TEXTS = {
  en: {
    game: 'Game', count: 'Count', last: 'Last motion', pick: 'Pick a game', none: '—',
    'link.connecting': 'Connecting…', 'link.connected': 'Connected to the game',
    'link.lost': 'Link lost: trying again in {0} s (tap: now)', 'link.lost0': 'Link lost: reconnecting…',
    'link.refused': 'Key refused: scan the code again', 'link.replaced': 'Another watch took over: tap to return',
    'link.nokey': 'Scan the code on the game’s screen', 'link.away': 'Paused while the page is hidden',
    'move.off': 'Not sending: no link to the game', 'done.off': 'Not sent: no link',
    'sensors.starting': 'Starting the motion sensors…',
    'sensors.ask': 'Motion sensors are off until you allow them.',
    'sensors.askButton': 'Turn on motion',
    'sensors.waiting': 'Waiting for the motion sensors…',
    'sensors.on': 'Motion sensors on: move the phone as the game asks.',
    'sensors.nogyro': 'This phone reports no rotation: throws, cracks and slaps work, the buttons do the rest.',
    'sensors.refused': 'Motion access was refused. To allow it, close this tab, open the page again from the code and tap Allow (on an iPhone, Settings › Safari › Motion & Orientation Access must be on). The buttons work meanwhile.',
    'sensors.none': 'No motion sensors here: play with the buttons.',
    'sensors.insecure': 'Motion sensors need the page’s secure address (https://): scan the code again.',
    'sound.app': 'Game sounds play on the computer.', 'sound.here': 'Game sounds play on this phone.',
    'sound.toHere': 'Play them here', 'sound.toApp': 'Play on the computer',
    'airBasketball.name': 'Basketball', 'airBasketball.how': 'Throw upward as at a hoop; a weak throw misses.',
    'airRevolver.name': 'Revolver', 'airRevolver.how': 'Flick the top of the phone up to fire.',
    'airWhip.name': 'Whip & Candle', 'airWhip.how': 'Swing back, then crack the phone down hard.',
    'airMotoPower.name': 'Moto Power', 'airMotoPower.how': 'Twist your wrist like a throttle; twist again and again to rev.',
    'airSlap.name': 'Slap', 'airSlap.how': 'Swipe the phone sideways; the side it comes from counts.',
    'airFrisbee.name': 'Frisbee', 'airFrisbee.how': 'Sweep the phone flat across your body.',
    'airGolf.name': 'Driving Range', 'airGolf.how': 'Swing through; the faster the swing, the farther the ball.',
    'move.throw': 'Throw', 'move.weak': 'Weak throw', 'move.weakSub': 'it misses', 'move.shoot': 'Fire',
    'move.crack': 'Crack', 'move.twist': 'Twist', 'move.twistSub': 'tap again and again to rev',
    'move.left': 'Slap from the left', 'move.right': 'Slap from the right', 'move.disc': 'Throw the disc',
    'move.swing': 'Hold to swing', 'move.swingSub': 'let go to hit: the longer, the farther',
    'done.hit': 'Throw: in!', 'done.miss': 'Throw: missed', 'done.airRevolver': 'Shot fired', 'done.airWhip': 'Crack!',
    'done.airMotoPower': 'Throttle', 'done.left': 'Slap from the left', 'done.right': 'Slap from the right',
    'done.airFrisbee': 'Disc thrown', 'done.golf': 'Swing: {0} yd',
  },
  zh: {
    game: '游戏', count: '计数', last: '上一个动作', pick: '选择游戏',
    'link.connecting': '连接中…', 'link.connected': '已连接游戏',
    'link.lost': '连接中断：{0} 秒后重试（点一下立即重试）', 'link.lost0': '连接中断：正在重新连接…',
    'link.refused': '密钥被拒绝：请重新扫码', 'link.replaced': '另一块手表已接管：点一下接回',
    'link.nokey': '请扫描游戏屏幕上的二维码', 'link.away': '页面隐藏时暂停',
    'move.off': '未发送：与游戏的连接已断开', 'done.off': '未发送：没有连接',
    'sensors.starting': '正在启动动作传感器…',
    'sensors.ask': '允许之前，动作传感器不会开启。',
    'sensors.askButton': '开启动作感应',
    'sensors.waiting': '等待动作传感器…',
    'sensors.on': '动作传感器已开启：按游戏提示挥动手机。',
    'sensors.nogyro': '这部手机没有旋转数据：投掷、甩鞭和拍击可用，其余请用按钮。',
    'sensors.refused': '动作权限被拒绝。要允许，请关闭此页，重新扫码打开并点“允许”（iPhone 还需在 设置 › Safari › 动作与方向访问 中开启）。此前可以用按钮玩。',
    'sensors.none': '这里没有动作传感器：请用按钮玩。',
    'sensors.insecure': '动作传感器需要安全地址（https://）：请重新扫码。',
    'sound.app': '游戏声音在电脑上播放。', 'sound.here': '游戏声音在这部手机上播放。',
    'sound.toHere': '在这里播放', 'sound.toApp': '在电脑上播放',
    'airBasketball.name': '篮球', 'airBasketball.how': '像投篮一样向上抛；用力太小会投丢。',
    'airRevolver.name': '左轮手枪', 'airRevolver.how': '把手机顶端向上一甩开枪。',
    'airWhip.name': '甩鞭灭烛', 'airWhip.how': '先向后扬起，再用力向下甩。',
    'airMotoPower.name': '摩托油门', 'airMotoPower.how': '像拧油门一样转动手腕；连续转动就是轰油门。',
    'airSlap.name': '拍一拍', 'airSlap.how': '横向挥动手机；从哪边来就算哪边。',
    'airFrisbee.name': '飞盘', 'airFrisbee.how': '手机放平，从身前横扫出去。',
    'airGolf.name': '高尔夫练习场', 'airGolf.how': '完整挥杆；挥得越快，球飞得越远。',
    'move.throw': '投篮', 'move.weak': '轻投', 'move.weakSub': '会投丢', 'move.shoot': '开枪',
    'move.crack': '甩鞭', 'move.twist': '拧油门', 'move.twistSub': '连续点击就是轰油门',
    'move.left': '从左拍', 'move.right': '从右拍', 'move.disc': '掷飞盘',
    'move.swing': '按住蓄力挥杆', 'move.swingSub': '松开击球：按得越久，飞得越远',
    'done.hit': '投篮：进了！', 'done.miss': '投篮：没进', 'done.airRevolver': '已开枪', 'done.airWhip': '啪！',
    'done.airMotoPower': '油门', 'done.left': '从左拍', 'done.right': '从右拍',
    'done.airFrisbee': '飞盘已掷出', 'done.golf': '挥杆：{0} 码',
  },
};
/**
 * Any Chinese tag counts, so zh-CN and zh-TW both give zh; every other language, or none reported,
 * gives en.
 */
const LANG = (navigator.language || '').toLowerCase().startsWith('zh') ? 'zh' : 'en';
document.documentElement.lang = LANG;
/**
 * Falls back from the page's language to English and then to the key itself, so a missing text
 * shows up as its key and not as an empty place.
 */
const t = (key) => TEXTS[LANG][key] ?? TEXTS.en[key] ?? key;

// Simple icons, drawn here so the page needs nothing from elsewhere.
const ICON_PATHS = {
  airBasketball: '<circle cx="24" cy="24" r="17"/><path d="M7 24h34M24 7v34M12 12c7 6 7 18 0 24M36 12c-7 6-7 18 0 24"/>',
  airRevolver: '<path d="M6 17h30l4 -4h3v9H26l-3 4v9c0 2-2 3-4 3h-5l3-12H9z"/><circle cx="26" cy="22" r="2.5"/>',
  airWhip: '<path d="M8 40c4-12 10-18 20-20 8-2 12-8 12-14"/><path d="M36 30c3 3 4 6 2 9-2 2-6 2-7-1-1-3 2-5 5-8z"/>',
  airMotoPower: '<circle cx="12" cy="32" r="7"/><circle cx="37" cy="32" r="7"/><path d="M12 32l8-12h9l8 12M20 20l-4-6h-5M29 20l3-7h5"/>',
  airSlap: '<path d="M16 40V18a3 3 0 0 1 6 0v10V12a3 3 0 0 1 6 0v16V14a3 3 0 0 1 6 0v14-8a3 3 0 0 1 6 0v10c0 8-5 14-13 14h-2c-5 0-8-3-11-7l-6-8a3 3 0 0 1 5-3z"/>',
  airFrisbee: '<ellipse cx="24" cy="26" rx="18" ry="7"/><path d="M10 22c2-6 26-6 28 0"/><path d="M8 12l6 3M40 12l-6 3"/>',
  airGolf: '<path d="M16 40V6l18 7-18 7"/><ellipse cx="20" cy="41" rx="12" ry="3"/><circle cx="34" cy="38" r="2.5"/>',
};
/**
 * The result is markup for innerHTML, so game has to be a key of ICON_PATHS and never text from
 * outside.
 */
const icon = (game) => `<svg viewBox="0 0 48 48" fill="none" stroke="white" stroke-width="2.6" stroke-linecap="round" stroke-linejoin="round">${ICON_PATHS[game]}</svg>`;

// The motions each game offers as buttons; arg is the motion's "arg1".
const MOVES = {
  airBasketball: [{ text: 'move.throw', arg: A.hit }, { text: 'move.weak', sub: 'move.weakSub', arg: A.miss, second: true }],
  airRevolver: [{ text: 'move.shoot' }],
  airWhip: [{ text: 'move.crack' }],
  airMotoPower: [{ text: 'move.twist', sub: 'move.twistSub' }],
  airSlap: [{ text: 'move.left', arg: A.leftSide, half: true }, { text: 'move.right', arg: A.rightSide, half: true, second: true }],
  airFrisbee: [{ text: 'move.disc' }],
  airGolf: [{ text: 'move.swing', sub: 'move.swingSub', hold: true }],
};
// A held swing button reaches the longest swing after this many ms.
const FULL_CHARGE_MS = 1500;

const $ = (id) => document.getElementById(id);

// ---- The watch's state, kept for the next visit ------------------------------------------------

const STORE = 'wristcade.watch';
/**
 * The || {} after the parse covers a stored null, which parses without an error; the catch covers
 * broken JSON and storage that may not be read.
 */
let saved = {};
try { saved = JSON.parse(localStorage.getItem(STORE) || '{}') || {}; } catch { saved = {}; }
/**
 * link is declared further down, so this callback may run only after that line has been reached; a
 * send during construction would throw.
 */
const watch = new PhoneWatch((text) => link.send(text), saved);
const recognizer = new Recognizer(watch.game);

// The state is stored on every change, whatever its kind, before anything is redrawn. A change of
// game also resets the recognizer, so a motion half made for the old game cannot complete in the
// new one.
watch.onChange = (what) => {
  try { localStorage.setItem(STORE, JSON.stringify(watch.saved())); } catch { /* private mode: state lasts this visit */ }
  if (what === 'game') { recognizer.setGame(watch.game); showGame(); }
  if (what === 'sound') showSound();
  if (what === 'count') $('count').textContent = String(watch.counts[watch.game]);
};

// ---- The link ----------------------------------------------------------------------------------

// The key comes in the address the code carries; it is kept for this tab only, off the address bar.
const params = new URLSearchParams(location.search);
const KEY = 'wristcade.key';
/**
 * A key in the address wins and replaces the tab's stored one; without one, as after a reload, the
 * stored key is used.
 */
let key = params.get('token') || '';
try {
  if (key) sessionStorage.setItem(KEY, key); else key = sessionStorage.getItem(KEY) || '';
} catch { /* no storage: the key lives as long as the page */ }
// This drops the whole query, not just the token, so it has to come after the key is read. A
// reload then depends on sessionStorage; without it the page comes back with no key and the link
// reports 'nokey'.
if (params.has('token')) history.replaceState(null, '', location.pathname);

/**
 * Making the link opens nothing; connect() at the end of the script does. That is why its
 * callbacks may name sounds, which is declared later.
 */
const link = new PhoneLink({
  url: `wss://${location.host}/watch`,
  key,
  replacedStatus: PROTOCOL.replacedCloseStatus,
  // sounds is offered each text first, and only what it does not take reaches the watch.
  onText: (text) => { if (!sounds.take(text)) watch.receive(text); },
  onState: setLink,
  // A plain request to the link's address: 401 when the app is there and refuses the key.
  probe: async (url) => (await fetch(url.replace(/^http:/, 'https:'), { cache: 'no-store', credentials: 'omit' })).status,
});

/** The page is left or hidden: the watch app stops, as a watch's does. */
addEventListener('pagehide', () => link.leave(PROTOCOL.texts.end));
// pageshow also fires on the first load, and leaving a page can fire both pagehide and
// visibilitychange. leave and comeBack check the link's away flag, so the extra calls do nothing.
addEventListener('pageshow', () => link.comeBack());
document.addEventListener('visibilitychange', () => (document.visibilityState === 'hidden' ? link.leave(PROTOCOL.texts.end) : link.comeBack()));

/**
 * The link calls this on every change and once a second during a wait. After a third failure in a
 * row the wait is 4000 ms, so the text counts 4, 3, 2, 1; then the new try reports 0 seconds,
 * which picks the 'reconnecting' text.
 */
function setLink(state, seconds) {
  const el = $('link');
  el.dataset.state = state;
  el.textContent = state === 'lost' ? (seconds ? t('link.lost').replace('{0}', String(seconds)) : t('link.lost0')) : t('link.' + state);
  // The browser lets go of a wake lock when the page is hidden, so it is asked for again with each
  // new connection.
  if (state === 'connected') keepAwake();
  showSending();
}
$('link').addEventListener('click', () => {
  // A tap helps only in these states: 'nokey' has nothing to connect with, and 'connecting'
  // already has its socket.
  if (['replaced', 'refused', 'lost'].includes($('link').dataset.state)) link.tryNow();
});

/** While the link is down the motion buttons say they send nothing, and nothing is counted. */
function showSending() {
  // aria-disabled leaves the buttons clickable, so a tap without a link still reaches motion(),
  // which answers that nothing was sent. The disabled attribute would swallow that tap.
  const off = !link.up;
  const box = $('actions');
  box.classList.toggle('off', off);
  box.title = off ? t('move.off') : '';
  for (const b of box.querySelectorAll('button')) b.setAttribute('aria-disabled', String(off));
}

let wakeLock = null;
/**
 * A lock still held is kept; onrelease clears the variable so that the next call can ask anew. A
 * refusal is ignored, as play does not depend on it.
 */
async function keepAwake() {
  try { if ('wakeLock' in navigator && !wakeLock) { wakeLock = await navigator.wakeLock.request('screen'); wakeLock.onrelease = () => { wakeLock = null; }; } } catch { /* not offered */ }
}

// ---- Motion sensors ----------------------------------------------------------------------------

let sensors = 'starting';
function setSensors(state) {
  sensors = state;
  $('sensors').dataset.state = state;
  $('sensors-text').textContent = t('sensors.' + state);
  $('sensors-on').hidden = state !== 'ask';
}

function startSensors() {
  // This is tested first because browsers can hide DeviceMotionEvent on a page without a secure
  // address, and the player would then read that the phone has no sensors.
  if (!window.isSecureContext) return setSensors('insecure');
  if (typeof DeviceMotionEvent === 'undefined') return setSensors('none');
  // Phones that ask first (iPhones) ask on a tap: the first tap anywhere on the page.
  if (typeof DeviceMotionEvent.requestPermission === 'function') {
    setSensors('ask');
    // Capturing on the document makes any tap do, the one on the sensors-on button included, and
    // hears it before the tapped element does. once keeps later taps from asking again.
    document.addEventListener('click', askForSensors, { once: true, capture: true });
    return;
  }
  listen();
}

/**
 * The request has to be made directly within the tap: an await before it could lose the user
 * gesture the browser insists on. A rejected request counts as a refusal.
 */
async function askForSensors() {
  try {
    const answer = await DeviceMotionEvent.requestPermission();
    if (answer === 'granted') listen(); else setSensors('refused');
  } catch {
    setSensors('refused');
  }
}

function listen() {
  setSensors('waiting');
  addEventListener('devicemotion', onMotion);
  // Some devices have the event but never send a usable sample. The listener stays on after these
  // 3 s, so a late first sample still turns 'none' into 'on' or 'nogyro'.
  setTimeout(() => { if (sensors === 'waiting') setSensors('none'); }, 3000);
}

function onMotion(e) {
  const s = sampleFromEvent(e);
  if (!s) return;
  // The first usable sample decides between 'on' and 'nogyro', and later samples do not change it.
  if (sensors !== 'on' && sensors !== 'nogyro') setSensors(s.rotation ? 'on' : 'nogyro');
  const found = recognizer.push(s);
  if (found && found.game === watch.game) motion(found.arg1);
}

// ---- Motions -----------------------------------------------------------------------------------

function motion(arg1) {
  // Buttons and sensors both end here. With the link down it returns before watch.motion, so the
  // motion is neither counted nor sent, and there is no flash or buzz.
  const game = watch.game;
  const last = $('last');
  if (!link.up) {
    last.textContent = t('done.off');
    return;
  }
  watch.motion(arg1);
  last.textContent = doneText(game, arg1);
  last.classList.remove('flash');
  // Reading offsetWidth forces a layout between removing and adding the class. Without it the
  // browser would merge the two changes, and a second motion would not restart the flash.
  void last.offsetWidth;
  last.classList.add('flash');
  if (navigator.vibrate) navigator.vibrate(25);
}

/**
 * For golf arg1 is the yards as text, so '120' gives 'Swing: 120 yd'. Games in the default branch
 * need a 'done.' text under their own name.
 */
function doneText(game, arg1) {
  switch (game) {
    case 'airBasketball': return t(arg1 === A.miss ? 'done.miss' : 'done.hit');
    case 'airSlap': return t(arg1 === A.leftSide ? 'done.left' : 'done.right');
    case 'airGolf': return t('done.golf').replace('{0}', arg1);
    default: return t('done.' + game);
  }
}

function showGame() {
  const g = watch.game;
  $('game-icon').innerHTML = icon(g);
  $('game-name').textContent = t(g + '.name');
  $('game-how').textContent = t(g + '.how');
  $('count').textContent = String(watch.counts[g]);
  for (const b of document.querySelectorAll('.game-button')) b.setAttribute('aria-pressed', String(b.dataset.game === g));
  const box = $('actions');
  // The buttons are made afresh for each game and start without aria-disabled, so showSending has
  // to follow.
  box.replaceChildren(...MOVES[g].map(moveButton));
  showSending();
}

function moveButton(m) {
  const b = document.createElement('button');
  b.type = 'button';
  b.className = 'move' + (m.half ? ' half' : '') + (m.second ? ' second' : '');
  b.textContent = t(m.text);
  // The small line is appended after textContent is set; the other way round it would be wiped.
  if (m.sub) { const s = document.createElement('small'); s.textContent = t(m.sub); b.append(s); }
  if (!m.hold) {
    // Moves without an arg pass null, as the recognizer does for the games that read none.
    b.addEventListener('click', () => motion(m.arg ?? null));
    return b;
  }
  // Golf: hold to charge, let go to swing.
  const bar = document.createElement('span');
  bar.className = 'charge';
  b.append(bar);
  // 0 means the button is not held; release relies on this to ignore a second call.
  let since = 0;
  let frame = 0;
  // The yards grow evenly with the hold: 750 ms gives 250 * 750 / 1500 = 125, a 10 ms tap rounds
  // to 2 and is raised to 5, and 1500 ms or more stays at 250.
  const yards = () => Math.max(5, Math.min(PROTOCOL.maxSwing, Math.round(PROTOCOL.maxSwing * (performance.now() - since) / FULL_CHARGE_MS)));
  const grow = () => { bar.style.width = (100 * yards() / PROTOCOL.maxSwing) + '%'; frame = requestAnimationFrame(grow); };
  b.addEventListener('pointerdown', (e) => {
    since = performance.now();
    // With the pointer captured, pointerup reaches this button even when the finger has slid off
    // it.
    b.setPointerCapture?.(e.pointerId);
    b.classList.add('pressed');
    grow();
  });
  const release = (hit) => () => {
    if (!since) return;
    cancelAnimationFrame(frame);
    b.classList.remove('pressed');
    bar.style.width = '0';
    // The yards are read before since is cleared; with since at 0 the time would run from the
    // page's start and soon give the full 250.
    const y = yards();
    since = 0;
    if (hit) motion(String(y));
  };
  b.addEventListener('pointerup', release(true));
  // When the browser takes the touch over, for a scroll say, the charge is dropped and no swing is
  // sent.
  b.addEventListener('pointercancel', release(false));
  return b;
}

function buildPicker() {
  $('picker').replaceChildren(...GAMES.map((g) => {
    const b = document.createElement('button');
    b.type = 'button';
    b.className = 'game-button';
    b.dataset.game = g;
    b.innerHTML = icon(g);
    // The name is appended after innerHTML, which would otherwise replace it.
    b.append(t(g + '.name'));
    // The click redraws nothing itself; the page follows when watch.onChange hears 'game'.
    b.addEventListener('click', () => watch.pick(g));
    return b;
  }));
}

/**
 * The text says where the sounds play now, while the button names the other place, where a tap
 * would move them.
 */
function showSound() {
  $('sound-text').textContent = t(watch.playAudioInWatch ? 'sound.here' : 'sound.app');
  $('sound').textContent = t(watch.playAudioInWatch ? 'sound.toApp' : 'sound.toHere');
}
$('sound').addEventListener('click', () => watch.toggleSound());

// ---- Sounds, when they play on the watch (this phone): the game's own clips ------------------

const sounds = new PhoneSounds('/phone/sounds/');
// Browsers hold sound back until the user has touched the page. Capturing runs unlock before the
// button's own handler, and pointerdown covers a swing button that is still held.
document.addEventListener('click', () => sounds.unlock(), { capture: true });
document.addEventListener('pointerdown', () => sounds.unlock(), { capture: true });

// ---- Start -------------------------------------------------------------------------------------

for (const el of document.querySelectorAll('[data-text]')) el.textContent = t(el.dataset.text);
$('last').textContent = t('none');
// The picker comes before showGame, which marks the chosen game on the picker's buttons. connect()
// is last because it reports its first state at once, through setLink.
buildPicker();
showGame();
showSound();
startSensors();
link.connect();
