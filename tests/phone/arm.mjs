// Motion traces from a kinematic arm: a torso that can turn and bob, a shoulder (yaw, pitch and
// the upper arm's roll), an elbow, the forearm's twist and a wrist (flexion and deviation), with
// segment lengths, joint angles over time (minimum-jerk moves between key poses), the phone's pose
// in the hand, gravity, physiological tremor and sway. The sensors are modelled as devicemotion
// gives them: the phone's own frame (x to the screen's right, y to its top, z out of the screen),
// acceleration with gravity in m/s^2 (a phone lying screen up reads +9.81 on z), rotation rate in
// degrees a second (beta about x, gamma about y, alpha about z), each sample the average over its
// interval, with noise, bias and the range where each axis clips. A left hand is the right hand's
// mirror image, grip and all.
//
// Nothing here knows the recogniser: the motions are what arms do, the numbers are anatomy's.

export const G = 9.81;
const D2R = Math.PI / 180;

/** A seeded random source (mulberry32) with uniform and normal draws. */
export function random(seed) {
  let s = seed >>> 0;
  const next = () => {
    s = (s + 0x6d2b79f5) >>> 0;
    let t = s;
    t = Math.imul(t ^ (t >>> 15), t | 1);
    t ^= t + Math.imul(t ^ (t >>> 7), t | 61);
    return ((t ^ (t >>> 14)) >>> 0) / 4294967296;
  };
  const r = {
    next,
    between: (a, b) => a + (b - a) * next(),
    normal: () => Math.sqrt(-2 * Math.log(1 - next())) * Math.cos(2 * Math.PI * next()),
    pick: (list) => list[Math.floor(next() * list.length)],
  };
  return r;
}

// ---- Rotations -----------------------------------------------------------------------------------

const rx = (a) => { const c = Math.cos(a * D2R), s = Math.sin(a * D2R); return [[1, 0, 0], [0, c, -s], [0, s, c]]; };
const ry = (a) => { const c = Math.cos(a * D2R), s = Math.sin(a * D2R); return [[c, 0, s], [0, 1, 0], [-s, 0, c]]; };
const rz = (a) => { const c = Math.cos(a * D2R), s = Math.sin(a * D2R); return [[c, -s, 0], [s, c, 0], [0, 0, 1]]; };
const mul = (A, B) => A.map((row) => [0, 1, 2].map((j) => row[0] * B[0][j] + row[1] * B[1][j] + row[2] * B[2][j]));
const mv = (A, v) => A.map((row) => row[0] * v[0] + row[1] * v[1] + row[2] * v[2]);
const mtv = (A, v) => [0, 1, 2].map((j) => A[0][j] * v[0] + A[1][j] * v[1] + A[2][j] * v[2]);
const add = (a, b) => [a[0] + b[0], a[1] + b[1], a[2] + b[2]];

/** The body-frame angular velocity (rad/s) that turns Ra into Rb over h seconds. */
function rateBetween(Ra, Rb, h) {
  const D = mul(Ra.map((_, i) => [Ra[0][i], Ra[1][i], Ra[2][i]]), Rb); // Ra^T Rb
  const c = Math.max(-1, Math.min(1, (D[0][0] + D[1][1] + D[2][2] - 1) / 2));
  const th = Math.acos(c);
  const v = [D[2][1] - D[1][2], D[0][2] - D[2][0], D[1][0] - D[0][1]];
  const k = th < 1e-9 ? 0.5 : th / (2 * Math.sin(th));
  return v.map((x) => x * k / h);
}

// ---- The phone in the hand -----------------------------------------------------------------------

/**
 * Grips: the phone's axes in the hand's frame (y along the hand toward the fingers, z out of the
 * back of the hand, x across it). "watch" sits as a watch face would: top toward the fingers,
 * screen out of the back of the hand.
 */
export const GRIPS = {
  watch: rz(0),
  flipped: ry(180), // screen toward the palm (the phone the other way up)
  reversed: rz(180), // top toward the elbow
  sideways: rz(90), // top across the hand
  edge: ry(90), // screen facing across the hand
  pistol: rx(-100), // the phone stood in the fist like a pistol's handle
  club: rx(-80), // in both hands like a club's grip, top toward the wrists
};

// ---- Joint angles over time --------------------------------------------------------------------

const minJerk = (u) => (u <= 0 ? 0 : u >= 1 ? 1 : u * u * u * (10 - 15 * u + 6 * u * u));

/**
 * A joint's angle over time from moves [t0, t1, to, cut?]: minimum-jerk from the angle it has to
 * `to` between t0 and t1 ms. A move with cut (0..1) is stopped short at that share of its time,
 * as a hand stopped by what it hits.
 */
function track(start, moves) {
  const segs = [];
  let from = start;
  for (const [t0, t1, to, cut] of [...moves].sort((a, b) => a[0] - b[0])) {
    segs.push({ t0, t1, from, to, cut: cut ?? 1 });
    from = cut ? from + (to - from) * minJerk(cut) : to;
  }
  return (t) => {
    let v = start;
    for (const s of segs) {
      if (t < s.t0) break;
      const u = Math.min((t - s.t0) / (s.t1 - s.t0), s.cut);
      v = s.from + (s.to - s.from) * minJerk(u);
    }
    return v;
  };
}

export const JOINTS = ['ty', 'sy', 'sp', 'sr', 'ef', 'pr', 'wf', 'wd'];

/** The arm ready in front of the body: upper arm down, forearm forward, palm down. */
export const READY = { ty: 0, sy: 0, sp: -80, sr: 0, ef: 80, pr: 0, wf: 0, wd: 0 };

/**
 * A choreography: the pose at 0 and timed moves per joint; `wiggle` adds a function of t to joints
 * (tremor, oscillations) and `body` moves the torso ({pos, yaw} at t ms).
 */
export class Moves {
  constructor(pose) { this.pose = { ...READY, ...pose }; this.moves = Object.fromEntries(JOINTS.map((j) => [j, []])); this.t = 0; this.wiggles = []; }
  /** All the joints named in `to` move together from `at` over `ms`. */
  to(at, ms, to, cut) { for (const [j, v] of Object.entries(to)) this.moves[j].push([at, at + ms, v, cut]); this.t = Math.max(this.t, at + ms); return this; }
  wiggle(f) { this.wiggles.push(f); return this; }
  build() {
    const tracks = Object.fromEntries(JOINTS.map((j) => [j, track(this.pose[j], this.moves[j])]));
    const wiggles = this.wiggles;
    return (t) => {
      const q = {};
      for (const j of JOINTS) q[j] = tracks[j](t);
      for (const w of wiggles) for (const [j, v] of Object.entries(w(t))) q[j] += v;
      return q;
    };
  }
}

/**
 * The phone's pose (world frame: x to the right, y forward, z up; metres) for the joint angles q
 * (degrees) of a right arm with the given segments, and torso position and yaw.
 */
function phonePose(q, arm, grip, body) {
  const R0 = rz(body.yaw + q.ty);
  const pS = add(body.pos, mv(R0, [arm.shoulder, 0, arm.height]));
  const R1 = mul(mul(mul(R0, rz(q.sy)), rx(q.sp)), ry(q.sr));
  const pE = add(pS, mv(R1, [0, arm.upper, 0]));
  const R2 = mul(R1, rx(q.ef));
  const R3 = mul(R2, ry(q.pr));
  const pW = add(pE, mv(R2, [0, arm.fore, 0]));
  const R4 = mul(mul(R3, rx(q.wf)), rz(q.wd));
  return { R: mul(R4, grip), p: add(pW, mv(R4, [0, arm.hand, 0.02])) };
}

const STILL_BODY = () => ({ pos: [0, 0, 0], yaw: 0 });

/**
 * The trace of a choreography: samples {ax, ay, az, alpha, beta, gamma, dt} as devicemotion gives
 * them, and the true hand rate |w| (deg/s, no noise, no clipping) at each sample as `truth`.
 *
 * o: arm {upper, fore, hand, shoulder, height}, grip (a GRIPS matrix), left, body(t), rateHz,
 * jitterMs, accelNoise, rateNoise, biasAccel, biasRate, tremor (degrees), gyroMax (deg/s per axis),
 * accelMax (m/s^2 per axis), seed.
 */
export function sample(q, ms, o) {
  const rnd = random(o.seed ?? 1);
  const arm = o.arm ?? { upper: 0.30, fore: 0.26, hand: 0.08, shoulder: 0.18, height: 1.42 };
  const grip = o.grip ?? GRIPS.watch;
  const body = o.body ?? STILL_BODY;
  const interval = 1000 / (o.rateHz ?? 60);
  const accelNoise = o.accelNoise ?? 0.08, rateNoise = o.rateNoise ?? 0.6;
  const biasA = [0, 0, 0].map(() => (o.biasAccel ?? 0.1) * rnd.normal());
  const biasW = [0, 0, 0].map(() => (o.biasRate ?? 0.5) * rnd.normal());
  const gyroMax = o.gyroMax ?? 2000, accelMax = o.accelMax ?? 78.4;
  // Tremor: 8-12 Hz in the wrist and forearm; sway: slow drift of the shoulder.
  const tremor = o.tremor ?? 0.3;
  const waves = ['wf', 'wd', 'pr', 'sp', 'sy'].map((j, i) => ({
    j, f: i < 3 ? rnd.between(8, 12) : rnd.between(0.3, 1.2), a: (i < 3 ? tremor : 1.5 * tremor) * rnd.between(0.5, 1), ph: rnd.between(0, 2 * Math.PI),
  }));
  const qt = (t) => {
    const v = q(t);
    for (const w of waves) v[w.j] += w.a * Math.sin(2 * Math.PI * w.f * t / 1000 + w.ph);
    return v;
  };
  const pose = (t) => phonePose(qt(t), arm, grip, body(t));
  const h = 2; // ms, for the derivatives
  const state = (t) => {
    const a = pose(t - h), b = pose(t), c = pose(t + h);
    const acc = [0, 1, 2].map((i) => (a.p[i] - 2 * b.p[i] + c.p[i]) / (h / 1000) ** 2);
    const w = rateBetween(a.R, c.R, 2 * h / 1000).map((x) => x / D2R);
    const f = mtv(b.R, [acc[0], acc[1], acc[2] + G]); // what the accelerometer feels, in the phone's frame
    return { f, w };
  };
  const out = [];
  const truth = [];
  const SUB = 4;
  let t = interval;
  while (t < ms) {
    const dt = Math.max(4, interval + (o.jitterMs ?? 0) * rnd.normal());
    // The sensor's own filtering: the average over the sample's interval.
    let f = [0, 0, 0], w = [0, 0, 0];
    for (let k = 0; k < SUB; k++) {
      const s = state(t - dt * (k + 0.5) / SUB);
      f = add(f, s.f.map((x) => x / SUB));
      w = add(w, s.w.map((x) => x / SUB));
    }
    const p0 = pose(t - h), p1 = pose(t + h);
    truth.push({ t, rate: Math.hypot(...state(t).w), vz: (p1.p[2] - p0.p[2]) / (2 * h / 1000), pz: pose(t).p[2] });
    f = f.map((x, i) => clip(x + biasA[i] + accelNoise * rnd.normal(), accelMax));
    w = w.map((x, i) => clip(x + biasW[i] + rateNoise * rnd.normal(), gyroMax));
    if (o.left) { f[0] = -f[0]; w[1] = -w[1]; w[2] = -w[2]; }
    // devicemotion reports the interval it was set up with, not each sample's own.
    out.push({ ax: f[0], ay: f[1], az: f[2], beta: w[0], gamma: w[1], alpha: w[2], dt: Math.round(interval * 1000) / 1000 });
    t += dt;
  }
  return { samples: out, truth };
}

const clip = (x, m) => Math.max(-m, Math.min(m, x));
