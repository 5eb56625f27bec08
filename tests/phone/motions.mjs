// The games' motions and everyday motions as choreographies of the kinematic arm (arm.mjs), and
// the sets of traces made from them: a tuning set and a held-out set that differ in seeds and in
// the ranges their people, phones and tempos are drawn from.
import { Moves, GRIPS, sample, random } from './arm.mjs';

/** The golf swing's scale: yards from the downswing's peak rate at the wrist (deg/s). */
export const GOLF_SCALE = { zero: 300, full: 2500, max: 250 };
export const intendedYards = (rate) => Math.round(Math.min(GOLF_SCALE.max, Math.max(0, GOLF_SCALE.max * (rate - GOLF_SCALE.zero) / (GOLF_SCALE.full - GOLF_SCALE.zero))));

export const TEMPOS = { slow: 1.35, normal: 1, fast: 0.75 };

/**
 * What one person and phone are like for a trace. spread widens every range (0 for the tuning set's
 * own ranges); r is the trace's random source.
 */
function person(r, range) {
  const s = range.spread;
  return {
    arm: { upper: r.between(0.29 - 0.04 * s - 0.01, 0.31 + 0.04 * s + 0.01), fore: r.between(0.25 - 0.03 * s - 0.01, 0.27 + 0.03 * s + 0.01), hand: r.between(0.07, 0.09 + 0.02 * s), shoulder: r.between(0.16, 0.2), height: r.between(1.30 - 0.1 * s, 1.50 + 0.05 * s) },
    amp: () => r.between(0.9 - 0.1 * s, 1.1 + 0.1 * s),
    time: (tempo) => TEMPOS[tempo] * r.between(0.92 - 0.08 * s, 1.08 + 0.08 * s),
    sensor: {
      rateHz: range.rates ? r.pick(range.rates) : 60,
      jitterMs: range.jitter ?? 0,
      accelNoise: r.between(0.04, 0.1 + 0.08 * s),
      rateNoise: r.between(0.3, 0.8 + 0.7 * s),
      biasRate: 0.5 + s,
      tremor: r.between(0.15, 0.35 + 0.3 * s),
      accelMax: range.accelMax ? r.pick(range.accelMax) : 78.4,
      gyroMax: 2000,
    },
  };
}

const QUIET = 600;

// ---- The games' motions (a right hand; the left is its mirror) ---------------------------------
// Each returns { moves, ms, events: [{from, to, arg1}] } where arg1 is '' for any, or the side.

function basketball(r, P, tempo) {
  // The ball brought up to the shoulder, then pushed up and forward with the arm's extension and the wrist's flick.
  const k = P.time(tempo), a = P.amp();
  const m = new Moves({});
  const set = QUIET, shot = set + 800 * k + r.between(100, 300), up = 210 * k * r.between(0.85, 1.15);
  m.to(set, 800 * k, { sp: r.between(-35, -20), ef: 130, wf: -55 * a, pr: -20 });
  m.to(shot, up, { sp: 70 * a, ef: 5, wf: 45 * a });
  const down = shot + up + r.between(150, 400);
  m.to(down, 700 * k * r.between(0.8, 1.2), { sp: -80, ef: 80, wf: 0, pr: 0 }); // the arm lowered again
  return { moves: m, ms: down + 700 * k * 1.2 + QUIET, events: [{ from: shot, to: shot + up + 150, arg1: '' }] };
}

function revolver(r, P, tempo, variant) {
  // The wrist flicks the muzzle up and the elbow gives with the recoil, then the aim comes back.
  const k = P.time(tempo), a = P.amp();
  const thumbUp = variant.thumbUp;
  const m = new Moves({ sp: -8, ef: 18, pr: thumbUp ? 85 : 0 });
  const drawn = r.next() < 0.3 ? 2 : 1;
  const n = variant.shots ?? drawn;
  const events = [];
  let t = QUIET;
  for (let i = 0; i < n; i++) {
    const flick = 110 * k * r.between(0.8, 1.2);
    m.to(t, flick, thumbUp ? { wd: 38 * a, ef: 30 } : { wf: 38 * a, ef: 30 });
    m.to(t + flick + 20, 320 * k, thumbUp ? { wd: 0, ef: 18 } : { wf: 0, ef: 18 });
    events.push({ from: t, to: t + flick + 120, arg1: '' });
    t += flick + 340 * k + r.between(250, 600);
  }
  return { moves: m, ms: t + QUIET, events };
}

function whip(r, P, tempo) {
  // The whip wound up over the shoulder, then brought down hard in front.
  const k = P.time(tempo), a = P.amp();
  const m = new Moves({});
  const windup = 700 * k * r.between(0.85, 1.15);
  m.to(QUIET, windup, { sp: r.between(147, 175), sy: r.between(-25, 5), ef: r.between(60, 100), wf: -40 * a });
  const crack = QUIET + windup + r.between(60, 250);
  const down = 330 * Math.sqrt(k) * r.between(0.85, 1.15); // the crack is quick whatever the wind-up's tempo
  m.to(crack, down, { sp: -25 * a, sy: 0, ef: 10, wf: 35 * a }, 0.8);         // the snap: stopped short
  m.to(crack + down + 250, 800 * k, { sp: -80, ef: 80, wf: 0 });
  return { moves: m, ms: crack + down + 1050 * k + QUIET, events: [{ from: crack, to: crack + down + 150, arg1: '' }] };
}

function moto(r, P, tempo, variant) {
  // Revving: the throttle rolled back by the wrist (extension) or by twisting the forearm, again and again.
  const k = P.time(tempo), a = P.amp();
  const m = new Moves({ sp: -40, ef: 45 });
  const drawn = r.pick([1, 1, 2, 3]);
  const n = variant.twists ?? drawn;
  const events = [];
  let t = QUIET;
  for (let i = 0; i < n; i++) {
    const twist = 150 * k * r.between(0.8, 1.2), hold = r.between(40, 250) * k, back = 200 * k;
    m.to(t, twist, variant.roll ? { wf: 40 * a } : { pr: -42 * a });
    m.to(t + twist + hold, back, variant.roll ? { wf: 0 } : { pr: 0 });
    events.push({ from: t, to: t + twist + 120, arg1: '' });
    t += twist + hold + back + r.between(60, 300) * k;
  }
  return { moves: m, ms: t + QUIET, events };
}

function slap(r, P, tempo, variant) {
  // A forehand slap sweeps the hand toward the body's middle and stops on the cheek; a backhand the other way.
  const k = P.time(tempo), a = P.amp();
  const fore = variant.fore;
  const m = new Moves({ sp: -20, ef: 75, pr: 80 });
  const start = fore ? { sy: -55 * a, ef: 60 } : { sy: 35 * a, ef: 95 };
  m.to(QUIET, 500 * k, start);
  const swing = QUIET + 500 * k + r.between(80, 300);
  const ms = 170 * k * r.between(0.85, 1.15);
  m.to(swing, ms, fore ? { sy: 25 * a, ef: 75 } : { sy: -50 * a, ef: 55 }, 0.85);
  m.to(swing + ms + 300, 600 * k, { sy: 0, ef: 80, sp: -40 });
  // Toward the body's left (a forehand of the right hand) it came from the right.
  return { moves: m, ms: swing + ms + 900 * k + QUIET, events: [{ from: swing, to: swing + ms + 120, arg1: fore ? 'RightSide' : 'LeftSide' }] };
}

function frisbee(r, P, tempo) {
  // A backhand throw: the disc wound across the body, then swept out flat with the wrist's snap.
  const k = P.time(tempo), a = P.amp();
  const m = new Moves({ sp: -55, ef: 70 });
  const wind = 550 * k * r.between(0.85, 1.15);
  m.to(QUIET, wind, { sy: 65 * a, ef: 115, wd: 35, ty: 20 });
  const go = QUIET + wind + r.between(40, 200);
  const thr = 330 * k * r.between(0.85, 1.15);
  m.to(go, thr, { sy: -45 * a, ef: 15, wd: -30, ty: -15 });
  m.to(go + thr + 300, 800 * k, { sy: 0, ef: 70, wd: 0, ty: 0 });
  return { moves: m, ms: go + thr + 1100 * k + QUIET, events: [{ from: go, to: go + thr + 100, arg1: '' }] };
}

/**
 * A golf swing whose downswing peaks near `peak` deg/s at the wrist: address, backswing, a pause at
 * the top, the downswing through impact into the finish, held, then back to address.
 */
function golfMoves(r, P, tempo, downMs) {
  const k = P.time(tempo), a = P.amp();
  const m = new Moves({ ty: 0, sy: 5, sp: -65, ef: 12, pr: 85, wd: 0 });
  const back = 950 * k * r.between(0.85, 1.15);
  m.to(QUIET, back, { ty: -75 * a, sy: -55, sp: 35, ef: 55, wd: 80 });
  const top = QUIET + back + r.between(30, 180);
  // Kinematic sequence: the body leads, the arms follow, the wrists release last.
  m.to(top, downMs, { ty: 80, sy: 55, sp: 40, ef: 65 });
  m.to(top + downMs * 0.18, downMs * 0.8, { wd: -65 });
  const finish = top + downMs + r.between(400, 900);
  m.to(finish, 1300 * k, { ty: 0, sy: 5, sp: -65, ef: 12, wd: 0 });
  return { m, ms: finish + 1300 * k + QUIET, top, downMs };
}

export function golf(r, P, tempo, peak, sensor) {
  // The downswing's time is found for the peak wanted: the hand's rate scales inversely with it.
  const seed = Math.floor(r.next() * 1e9);
  let downMs = 700;
  for (let i = 0; i < 4; i++) {
    const rr = random(seed);
    const g = golfMoves(rr, P, tempo, downMs);
    const got = truePeak(g, sensor);
    downMs *= got / peak;
  }
  const g = golfMoves(random(seed), P, tempo, downMs);
  const rate = truePeak(g, sensor);
  return { moves: g.m, ms: g.ms, events: [{ from: g.top, to: g.top + downMs, arg1: '', yards: intendedYards(rate), rate }] };
}

function truePeak(g, sensor) {
  const q = g.m.build();
  const { truth } = sample(q, g.top + g.downMs + 100, { ...sensor, tremor: 0, seed: 1 });
  return Math.max(...truth.filter((s) => s.t > g.top).map((s) => s.rate));
}

// ---- Everyday motions -----------------------------------------------------------------------------

const wave = (f, amp, ph = 0) => (t) => amp * Math.sin(2 * Math.PI * f * t / 1000 + ph);

export const EVERYDAY = {
  walking(r) {
    const f = r.between(1.6, 2.1), look = r.next() < 0.5;
    const m = new Moves(look ? { sp: -50, ef: 100, wf: 15 } : { sp: -85, ef: 15, pr: 80 });
    const swing = wave(f / 2, r.between(12, 20));
    if (!look) m.wiggle((t) => ({ sp: swing(t) }));
    return { moves: m, ms: 5000, body: (t) => ({ pos: [0.02 * Math.sin(Math.PI * f * t / 1000), 1.3 * t / 1000, 0.025 * Math.sin(2 * Math.PI * f * t / 1000)], yaw: 3 * Math.sin(Math.PI * f * t / 1000) }) };
  },
  jogging(r) {
    const f = r.between(2.5, 3);
    const m = new Moves({ sp: -60, ef: 95, pr: 70 });
    const swing = wave(f / 2, r.between(25, 35)), bend = wave(f / 2, 12, 1);
    m.wiggle((t) => ({ sp: swing(t), ef: bend(t) }));
    return { moves: m, ms: 5000, body: (t) => ({ pos: [0.03 * Math.sin(Math.PI * f * t / 1000), 2.8 * t / 1000, 0.035 * (1 - Math.cos(2 * Math.PI * f * t / 1000))], yaw: 6 * Math.sin(Math.PI * f * t / 1000) }) };
  },
  scratching(r) {
    const m = new Moves({});
    m.to(QUIET, 700, { sp: 70, ef: 135, sy: -20, wf: 20 });
    const f = r.between(3.5, 5.5), a = r.between(8, 14);
    m.wiggle((t) => (t > QUIET + 800 && t < QUIET + 2800 ? { wf: a * Math.sin(2 * Math.PI * f * t / 1000), ef: 4 * Math.sin(2 * Math.PI * f * t / 1000) } : {}));
    m.to(QUIET + 3000, 800, { sp: -80, ef: 80, sy: 0, wf: 0 });
    return { moves: m, ms: QUIET + 4400 };
  },
  waving(r) {
    const m = new Moves({});
    m.to(QUIET, 600, { sp: r.between(-10, 20), ef: 95, sy: -25 });
    const f = r.between(1.8, 3), a = r.between(20, 35);
    m.wiggle((t) => (t > QUIET + 700 && t < QUIET + 2700 ? { sr: a * Math.sin(2 * Math.PI * f * (t - QUIET - 700) / 1000) } : {}));
    m.to(QUIET + 2800, 700, { sp: -80, ef: 80, sy: 0 });
    return { moves: m, ms: QUIET + 4100 };
  },
  showingTheScreen(r) {
    const m = new Moves({ sp: -50, ef: 100, wf: 15 });
    const turn = r.between(450, 750);
    m.to(QUIET, turn, { pr: r.between(110, 170), sp: -30, ef: 80 });
    m.to(QUIET + turn + 1200, turn, { pr: 0, sp: -50, ef: 100 });
    return { moves: m, ms: QUIET + 2 * turn + 1200 + QUIET };
  },
  raisingToLook(r) {
    const m = new Moves({ sp: -85, ef: 10, pr: 70 });
    const up = r.between(550, 900);
    m.to(QUIET, up, { sp: -45, ef: 110, pr: 0, wf: 20 });
    return { moves: m, ms: QUIET + up + 1500 };
  },
  pocketing(r) {
    const m = new Moves({ sp: -50, ef: 100, wf: 15 });
    const down = r.between(500, 800);
    m.to(QUIET, down, { sp: -88, sy: -8, ef: 5, pr: 90, wf: -10 });
    m.to(QUIET + down, 250, { sp: -92 }); // slid into the pocket
    return { moves: m, ms: QUIET + down + 1200 };
  },
  puttingDown(r) {
    const m = new Moves({ sp: -50, ef: 100, wf: 15 });
    const down = r.between(500, 800);
    m.to(QUIET, down, { sp: -55, ef: 55, wf: -25 }, 0.93); // stopped by the table
    return { moves: m, ms: QUIET + down + 1200 };
  },
  pickingUp(r) {
    const m = new Moves({ sp: -55, ef: 55, wf: -25 });
    const up = r.between(500, 800);
    m.to(QUIET, up, { sp: -50, ef: 105, wf: 15 });
    return { moves: m, ms: QUIET + up + 1200 };
  },
  tapping(r) {
    // The other hand taps the screen: each tap a small knock of the holding hand.
    const m = new Moves({ sp: -50, ef: 100, wf: 15 });
    const n = 6 + Math.floor(r.next() * 6);
    const taps = Array.from({ length: n }, (_, i) => QUIET + i * r.between(200, 380));
    m.wiggle((t) => {
      let wf = 0, ef = 0;
      for (const t0 of taps) if (t > t0 && t < t0 + 120) { const u = (t - t0) / 120; wf -= 2.5 * Math.sin(Math.PI * u) * (1 - u); ef -= 0.8 * Math.sin(Math.PI * u); }
      return { wf, ef };
    });
    return { moves: m, ms: taps[n - 1] + 600 + QUIET };
  },
  turningRound(r) {
    const m = new Moves({ sp: -50, ef: 100, wf: 15 });
    const turn = r.between(900, 1500), dir = r.next() < 0.5 ? 1 : -1;
    m.to(QUIET, turn, { ty: 180 * dir });
    return { moves: m, ms: QUIET + turn + 800 };
  },
  loweringTheArm(r) {
    const m = new Moves({ sp: r.between(20, 60), ef: 20 });
    const down = r.between(450, 800);
    m.to(QUIET, down, { sp: -88, ef: 5, pr: 80 });
    return { moves: m, ms: QUIET + down + 1000 };
  },
  drinking(r) {
    const m = new Moves({ sp: -70, ef: 60, pr: 80 });
    m.to(QUIET, 700, { sp: 10, ef: 140, pr: 60, wf: -10 });
    m.to(QUIET + 800, 600, { wf: 30 });
    m.to(QUIET + 2000, 800, { sp: -70, ef: 60, pr: 80, wf: 0 });
    return { moves: m, ms: QUIET + 3200 };
  },
};

/** A putt on the golf front end: a slow pendulum of the arms. */
function putt(r, P) {
  const k = P.time('normal');
  const m = new Moves({ sp: -70, ef: 15, pr: 85 });
  m.to(QUIET, 600 * k, { sy: -18 });
  m.to(QUIET + 650 * k, 500 * k, { sy: 20 });
  m.to(QUIET + 1600 * k, 800, { sy: 0 });
  return { moves: m, ms: QUIET + 2500 * k + QUIET };
}

// ---- The games, their grips and variants -------------------------------------------------------

export const GAMES = ['airBasketball', 'airRevolver', 'airWhip', 'airMotoPower', 'airSlap', 'airFrisbee', 'airGolf'];

/** Five grips per game (with the variant of the motion each comes with). */
export const GAME_GRIPS = {
  airBasketball: [['watch'], ['flipped'], ['reversed'], ['sideways'], ['edge']],
  airRevolver: [['watch'], ['pistol', { thumbUp: true }], ['watch', { thumbUp: true }], ['reversed'], ['flipped', { thumbUp: true }]],
  airWhip: [['watch'], ['flipped'], ['reversed'], ['sideways'], ['pistol']],
  airMotoPower: [['watch', { roll: true }], ['watch'], ['flipped', { roll: true }], ['sideways'], ['reversed', { roll: true }]],
  airSlap: [['watch', { fore: true }], ['flipped'], ['reversed', { fore: true }], ['sideways'], ['flipped', { fore: true }]],
  airFrisbee: [['watch'], ['flipped'], ['reversed'], ['sideways'], ['edge']],
  airGolf: [['club'], ['watch'], ['flipped'], ['sideways'], ['reversed']],
};

const MOTION = { airBasketball: basketball, airRevolver: revolver, airWhip: whip, airMotoPower: moto, airSlap: slap, airFrisbee: frisbee };
const GOLF_PEAKS = { slow: [450, 1300], normal: [900, 1900], fast: [1500, 2450] };

/** One game's motion as a trace: { samples, events, name }. */
export function gameTrace(game, { seed, tempo = 'normal', grip = 0, left = false, range = TUNING, peak, variant: extra }) {
  const r = random(seed);
  const P = person(r, range);
  const [gripName, variant0] = GAME_GRIPS[game][grip];
  const variant = { ...variant0, ...extra };
  const sensor = { ...P.sensor, arm: P.arm, grip: GRIPS[gripName], left, seed: seed * 7 + 3 };
  let made;
  if (game === 'airGolf') {
    const [lo, hi] = GOLF_PEAKS[tempo];
    made = golf(r, P, tempo, peak ?? r.between(lo, hi), sensor);
  } else {
    made = MOTION[game](r, P, tempo, variant);
  }
  // A left hand mirrors the side a slap comes from.
  const events = made.events.map((e) => ({ ...e, arg1: left && e.arg1 ? (e.arg1 === 'LeftSide' ? 'RightSide' : 'LeftSide') : e.arg1 }));
  const { samples, truth } = sample(made.moves.build(), made.ms, { ...sensor, body: made.body });
  return { samples, truth, events, name: `${game} ${tempo} ${gripName}${variant.roll ? ' roll' : ''}${variant.thumbUp ? ' thumb-up' : ''}${variant.fore === true ? ' forehand' : game === 'airSlap' ? ' backhand' : ''} ${left ? 'left' : 'right'} #${seed}` };
}

export function everydayTrace(kind, { seed, range = TUNING, left = false }) {
  const r = random(seed);
  const P = person(r, range);
  const made = EVERYDAY[kind](r, P);
  const grip = GRIPS[r.pick(['watch', 'flipped', 'reversed', 'sideways', 'edge'])];
  const { samples } = sample(made.moves.build(), made.ms, { ...P.sensor, arm: P.arm, grip, left, body: made.body, seed: seed * 7 + 5 });
  return { samples, events: [], name: `${kind} #${seed}` };
}

export function puttTrace({ seed, range = TUNING }) {
  const r = random(seed);
  const P = person(r, range);
  const made = putt(r, P);
  const { samples } = sample(made.moves.build(), made.ms, { ...P.sensor, arm: P.arm, grip: GRIPS.club, seed: seed * 7 + 1 });
  return { samples, events: [], name: `putt #${seed}` };
}

// ---- The sets --------------------------------------------------------------------------------------

/** The tuning set's people and phones: 60 Hz, the middle of each range. */
export const TUNING = { name: 'tuning', seed: 1000, spread: 0 };
/** The tuning set's wider half: other people and phones, up to 70 % of the held-out ranges' width. */
export const TUNING_WIDE = { name: 'tuning (wide)', seed: 3000, spread: 0.7, rates: [50, 60, 62.5], jitter: 0.8, accelMax: [78.4, 156.9] };
/** The first held-out set, seen once (it led to the wide tuning set); kept for the record. */
export const HELD_OUT_FIRST = { name: 'held-out (first)', seed: 90000, spread: 1, rates: [50, 60, 60, 62.5], jitter: 1.2, accelMax: [78.4, 156.9] };
/** The held-out set: other seeds, wider ranges of arms, tempos, amplitudes, noise and tremor, 50 to 62.5 Hz with jitter, 8 g or 16 g accelerometers. */
export const HELD_OUT = { name: 'held-out', seed: 190000, spread: 1, rates: [50, 60, 60, 62.5], jitter: 1.2, accelMax: [78.4, 156.9] };

/** 20 true motions of a game: grips 0-4, both hands, the three tempos. */
export function trueSet(game, range) {
  return Array.from({ length: 20 }, (_, i) => gameTrace(game, {
    seed: range.seed + GAMES.indexOf(game) * 100 + i,
    tempo: ['slow', 'normal', 'fast'][i % 3],
    grip: i % 5,
    left: Math.floor(i / 5) % 2 === 1,
    range,
  }));
}

/** The 13 everyday motions, once each. */
export function everydaySet(range, salt = 0) {
  return Object.keys(EVERYDAY).map((kind, i) => everydayTrace(kind, { seed: range.seed + 5000 + salt * 50 + i, range, left: (i + salt) % 3 === 0 }));
}

/** The other games' motions (six) and a putt: seven non-motions for `game`. */
export function otherSet(game, range) {
  const others = GAMES.filter((g) => g !== game).map((g, i) => gameTrace(g, { seed: range.seed + 7000 + GAMES.indexOf(game) * 10 + i, grip: i % 5, left: i % 2 === 1, range }));
  return [...others, puttTrace({ seed: range.seed + 7900 + GAMES.indexOf(game), range })];
}
