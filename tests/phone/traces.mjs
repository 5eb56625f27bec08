// Synthetic motion traces: a phone in the hand moved through each game's motion (and through
// things a player does between motions), sampled as devicemotion reports it, with sensor noise.
// The phone's pose is integrated from its rotation rate, so gravity turns in the samples as it does
// on a real phone. Samples: {ax, ay, az, alpha, beta, gamma, dt} in m/s^2, degrees a second and ms.

const G = 9.81;
const DT = 1000 / 60;

/** A seeded random source (mulberry32) with normal draws. */
export function random(seed) {
  let s = seed >>> 0;
  const next = () => {
    s = (s + 0x6d2b79f5) >>> 0;
    let t = s;
    t = Math.imul(t ^ (t >>> 15), t | 1);
    t ^= t + Math.imul(t ^ (t >>> 7), t | 61);
    return ((t ^ (t >>> 14)) >>> 0) / 4294967296;
  };
  return { next, normal: () => Math.sqrt(-2 * Math.log(1 - next())) * Math.cos(2 * Math.PI * next()) };
}

/** A half sine from t0 lasting dur ms, peaking at peak. */
export const pulse = (t, t0, dur, peak) => (t >= t0 && t <= t0 + dur ? peak * Math.sin(Math.PI * (t - t0) / dur) : 0);

const mulT = (R, v) => [ // R^T v
  R[0][0] * v[0] + R[1][0] * v[1] + R[2][0] * v[2],
  R[0][1] * v[0] + R[1][1] * v[1] + R[2][1] * v[2],
  R[0][2] * v[0] + R[1][2] * v[1] + R[2][2] * v[2],
];

function turn(R, w, dtMs) { // R <- R exp([w dt]) for a device-frame rate w in degrees a second
  const k = dtMs / 1000 * Math.PI / 180;
  const [x, y, z] = w.map((v) => v * k);
  const th = Math.hypot(x, y, z);
  if (th < 1e-12) return R;
  const [u, v, q] = [x / th, y / th, z / th];
  const c = Math.cos(th), s = Math.sin(th), C = 1 - c;
  const E = [
    [c + u * u * C, u * v * C - q * s, u * q * C + v * s],
    [v * u * C + q * s, c + v * v * C, v * q * C - u * s],
    [q * u * C - v * s, q * v * C + u * s, c + q * q * C],
  ];
  return R.map((row) => [0, 1, 2].map((j) => row[0] * E[0][j] + row[1] * E[1][j] + row[2] * E[2][j]));
}

/** Poses the phone starts from (device axes in world coordinates: x east, y north/forward, z up). */
export const POSES = {
  // Flat in the palm, screen up, top pointing forward along the forearm.
  flat: [[1, 0, 0], [0, 1, 0], [0, 0, 1]],
  // Upright, screen toward the player, top up.
  upright: [[1, 0, 0], [0, 0, -1], [0, 1, 0]],
  // Tilted 40 degrees toward the player.
  tilted: (() => { const c = Math.cos(0.7), s = Math.sin(0.7); return [[1, 0, 0], [0, c, -s], [0, s, c]]; })(),
};

/**
 * A trace of ms milliseconds. move(t) gives, at t ms, the device-frame rate w (degrees a second),
 * a world-frame rate ww (turns about world axes, e.g. a yaw about up) and the world-frame linear
 * acceleration acc (m/s^2).
 */
export function trace({ ms, move, pose = POSES.flat, seed = 1, accelNoise = 0.12, rateNoise = 1.5, invert = false }) {
  const rnd = random(seed);
  let R = pose;
  const out = [];
  for (let t = 0; t < ms; t += DT) {
    const m = move(t);
    const ww = mulT(R, m.ww ?? [0, 0, 0]);
    const w = (m.w ?? [0, 0, 0]).map((v, i) => v + ww[i]);
    const acc = m.acc ?? [0, 0, 0];
    const a = mulT(R, [acc[0], acc[1], acc[2] + G]).map((v) => (v + accelNoise * rnd.normal()) * (invert ? -1 : 1));
    const wn = w.map((v) => v + rateNoise * rnd.normal());
    out.push({ ax: a[0], ay: a[1], az: a[2], beta: wn[0], gamma: wn[1], alpha: wn[2], dt: DT });
    R = turn(R, w, DT);
  }
  return out;
}

const scale = (v, k) => v.map((x) => x * k);
const unit = (v) => scale(v, 1 / Math.hypot(...v));
const QUIET = 400; // ms of stillness before and after each motion

// ---- The seven motions -------------------------------------------------------------------------

/**
 * A basketball throw: the hand pushes forward and up, the wrist flicks at the release. With windup,
 * the phone is first cocked back fast (turning 60 degrees as the push begins).
 */
export const throwBall = (peak, o = {}) => trace({ ms: QUIET * 2 + 400, ...o, move: (t) => {
  const dir = unit([0, 0.8, 0.6]);
  const k = pulse(t, QUIET, 220, peak) - pulse(t, QUIET + 220, 140, peak * 0.7);
  const cock = o.windup ? pulse(t, QUIET - 150, 250, 380) : 0;
  return { acc: scale(dir, k), w: [cock + pulse(t, QUIET + 180, 140, -320), 0, 0] };
} });

/** A revolver shot: the wrist flicks the phone's top up, then brings it back. */
export const revolverFlick = (rate = 650, o = {}) => trace({ ms: QUIET * 2 + 350, ...o, move: (t) => ({
  w: [pulse(t, QUIET, 120, rate) - pulse(t, QUIET + 120, 220, rate * 0.6), pulse(t, QUIET, 120, rate * 0.12), 0],
  acc: [0, 0, pulse(t, QUIET, 120, 4)],
}) });

/** A whip crack: a fast swing down that stops with a snap. */
export const whipCrack = (peak = 32, o = {}) => trace({ ms: QUIET * 2 + 300, ...o, move: (t) => ({
  acc: [0, pulse(t, QUIET, 110, 8), pulse(t, QUIET, 110, -peak) + pulse(t, QUIET + 110, 60, peak * 1.3)],
  w: [pulse(t, QUIET, 150, -420), 0, 0],
}) });

/** Throttle twists of the wrist (about the forearm), each followed, back ms later, by the twist back. */
export const motoTwists = (n = 1, hz = 3, rate = 480, o = {}) => trace({ ms: QUIET * 2 + n * 1000 / hz + (o.back ?? 0), ...o, move: (t) => {
  let w = 0;
  for (let i = 0; i < n; i++) {
    const t0 = QUIET + i * 1000 / hz;
    w += pulse(t, t0, 140, rate) - pulse(t, t0 + (o.back ?? 150), 150, rate * 0.8);
  }
  return { w: [0, w, 0] };
} });

/** Turning on the spot, the phone held flat: a long steady turn about the vertical. */
export const spin = (rate = 400, ms = 2000, o = {}) => trace({ ms: QUIET * 2 + ms, ...o, move: (t) => ({
  ww: [0, 0, t < QUIET ? 0 : Math.min(1, (t - QUIET) / 200) * rate * (t < QUIET + ms ? 1 : 0)],
}) });

/** A slap: the hand swings sideways (dir +1 toward the right) and stops on the cheek. */
export const slapSwipe = (dir, peak = 28, o = {}) => trace({ ms: QUIET * 2 + 250, ...o, move: (t) => ({
  acc: [pulse(t, QUIET, 100, peak * dir) - pulse(t, QUIET + 100, 60, peak * 1.4 * dir), pulse(t, QUIET, 100, 5), 0],
  ww: [0, 0, pulse(t, QUIET, 160, -160 * dir)],
}) });

/** A frisbee throw: a flat sweep of the forearm about the elbow, the phone level. */
export const frisbeeSweep = (rate = 750, o = {}) => trace({ ms: QUIET * 2 + 350, ...o, move: (t) => ({
  ww: [0, 0, pulse(t, QUIET, 260, rate)],
  acc: [0, pulse(t, QUIET + 60, 200, 7), 0],
}) });

/** A golf swing: a slow backswing, a short stop, then the downswing peaking at peak (degrees a second). */
export const golfSwing = (peak, o = {}) => trace({ ms: QUIET * 2 + 1300, ...o, move: (t) => ({
  w: [pulse(t, QUIET, 600, -240) + pulse(t, QUIET + 760, 420, peak), 0, pulse(t, QUIET + 760, 420, peak * 0.15)],
  acc: [0, 0, pulse(t, QUIET + 760, 420, peak / 100)],
}) });

// ---- What a player does between motions --------------------------------------------------------

export const still = (ms = 3000, o = {}) => trace({ ms, ...o, move: () => ({}) });

/** The phone held in a hand that trembles a little. */
export const tremor = (ms = 3000, o = {}) => trace({ ms, ...o, move: (t) => ({
  w: [12 * Math.sin(t / 21), 10 * Math.sin(t / 17 + 1), 8 * Math.sin(t / 25 + 2)],
  acc: [0.4 * Math.sin(t / 19), 0.4 * Math.sin(t / 23), 0.5 * Math.sin(t / 27)],
}) });

/** Walking with the phone in the hand. */
export const walking = (ms = 4000, o = {}) => trace({ ms, ...o, move: (t) => {
  const s = Math.sin(2 * Math.PI * 1.8 * t / 1000);
  return { acc: [0.8 * Math.sin(2 * Math.PI * 0.9 * t / 1000), 0.6 * s, 3 * s], w: [25 * s, 15 * Math.cos(2 * Math.PI * 0.9 * t / 1000), 10 * s] };
} });

/** Picking the phone up off a table: it turns up toward the face and rises. */
export const pickUp = (o = {}) => trace({ ms: 2400, ...o, move: (t) => ({
  w: [pulse(t, 400, 1000, 110), 0, pulse(t, 400, 1000, 20)],
  acc: [0, pulse(t, 400, 500, 1.5), pulse(t, 400, 500, 3) - pulse(t, 900, 500, 3)],
}) });

/** Setting the phone down hard: a short knock upward. */
export const putDown = (o = {}) => trace({ ms: 1500, ...o, move: (t) => ({
  acc: [0, 0, pulse(t, 500, 40, -4) + pulse(t, 540, 30, 18)],
}) });

/** Traces one after another. */
export const join = (...traces) => traces.flat();
