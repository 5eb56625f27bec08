// Arm motions from a phone's motion sensors, whatever way the phone sits in the hand and in either
// hand. Every motion is read in a frame made of gravity and the motion itself: how fast the phone
// turns about the vertical and about a horizontal axis, how fast it moves up or down, how hard it
// is pushed, how far it has turned. None of these depends on which of the phone's axes points where.
//
// Samples are in the device frame of devicemotion: x to the screen's right, y to its top, z out of
// the screen; acceleration with gravity in m/s^2, rotation rate in degrees a second (beta about x,
// gamma about y, alpha about z). Time is the samples' own (their intervals), so a trace gives the
// same events however fast it is fed. Only the selected game's motion is looked for; each motion
// sends one event, then the game waits out its refractory time.

import { PROTOCOL } from './protocol.mjs';

const G = 9.81;
const { miss: MISS, hit: HIT, leftSide: LEFT_SIDE, rightSide: RIGHT_SIDE } = PROTOCOL.arg1;

/** The tuned numbers: accelerations in m/s^2, speeds in m/s, rates in degrees a second, angles in degrees, times in ms. */
export const TUNING = Object.freeze({
  // Gravity turns with the gyroscope and leans toward the accelerometer while the phone feels
  // about 1 g and turns slowly.
  quietAccel: 1.5,
  quietRate: 90,
  settleMs: 150,
  // The velocity forgets what it integrated over this time (drift), and is let go when the phone is still.
  speedMemoryMs: 600,
  // A crossing detector fires again only after its feature fell below this share of its threshold.
  rearm: 0.5,
  // A throw pushes the phone up fast; lowering the arm moves it down.
  basketball: { up: 2.0, push: 24, hit: 3.3, refractoryMs: 600 },
  // A shot lifts the muzzle from a still aim: a quick turn about a horizontal axis that swings the phone up.
  revolver: { rate: 300, share: 0.8, up: 0.5, quiet: 100, riseMs: 70, restMs: 150, refractoryMs: 400 },
  // A crack: the arm swings the phone down fast, more gently after a wind-up over the shoulder.
  whip: { rate: 670, angle: 50, windup: 200, windupMs: 1000, windupGapMs: 150, windupAngle: 50, wound: 0.75, refractoryMs: 600 },
  // A twist turns the phone about a horizontal axis with the phone near that axis (little push, a
  // slow phone); only twists the way that began a run count, so the twist back does not, and
  // repeated twists rev.
  moto: { start: 120, endShare: 0.4, rate: 280, share: 0.6, minAngle: 12, maxAngle: 55, push: 40, radius: 0.16, speed: 1.6, refractoryMs: 180, runMs: 1500 },
  // A slap turns the hand about the vertical and pushes it sideways; taking the hand out first is no slap.
  slap: { rate: 320, share: 0.55, push: 14, windupMs: 600, windupAngle: 25, waitMs: 300, alone: 520, refractoryMs: 500 },
  // A throw sweeps the phone about the vertical; a wind-up the other way and slower is no throw.
  frisbee: { rate: 480, share: 0.6, windupMs: 600, windupAngle: 25, waitMs: 300, refractoryMs: 700 },
  // A swing is a long turn (the backswing) and, close after it, another (the downswing); the
  // downswing fires at its peak (impact), its yards from that peak.
  golf: { start: 150, end: 80, endMs: 50, gapMs: 800, backAngle: 170, downAngle: 90, min: 380, zeroRate: 300, fullRate: 2500, refractoryMs: 1200 },
  // No events in the first moments, while gravity is found.
  warmUpMs: 300,
  // Turns are measured from this rate on.
  turnFrom: 120,
  // Pushes from this on are mostly a swing's pull toward its joint.
  swingPush: 15,
  // A gyroscope axis at this rate or beyond is taken as clipped.
  gyroLimit: 1990,
  // Sensitivity steps (low, normal, high) scale the thresholds that say how strong a motion must be.
  sensitivity: [1.2, 1, 0.82],
});

/** The distance in yards of a golf swing whose downswing peaked at rate (degrees a second at the wrist). */
export function swingYards(rate) {
  const { zeroRate, fullRate } = TUNING.golf;
  const yards = Math.round(PROTOCOL.maxSwing * (rate - zeroRate) / (fullRate - zeroRate));
  return Math.min(PROTOCOL.maxSwing, Math.max(0, yards));
}

/**
 * How strong a motion was, from 0 to 1: its strength against what the game needs at normal
 * sensitivity (that much is a third of the way), or a swing's yards against the longest swing.
 */
export function strengthShare(game, strength, arg1 = null) {
  if (game === 'airGolf') return Math.min(1, Math.max(0, Number(arg1) / PROTOCOL.maxSwing || 0));
  const need = { airBasketball: TUNING.basketball.up, airRevolver: TUNING.revolver.rate, airWhip: TUNING.whip.rate, airMotoPower: TUNING.moto.rate, airSlap: TUNING.slap.rate, airFrisbee: TUNING.frisbee.rate }[game];
  return need ? Math.min(1, Math.max(0, strength / need / 3)) : 0;
}

/**
 * A sample from a devicemotion event; null when it holds no acceleration. The interval is taken
 * in ms, and read as seconds when it is below 1 (as some browsers give it).
 */
export function sampleFromEvent(e) {
  const a = e.accelerationIncludingGravity;
  if (!a || !Number.isFinite(a.x) || !Number.isFinite(a.y) || !Number.isFinite(a.z)) return null;
  const r = e.rotationRate;
  const has = r && Number.isFinite(r.alpha) && Number.isFinite(r.beta) && Number.isFinite(r.gamma);
  let dt = Number(e.interval);
  if (!(dt > 0)) dt = 16;
  else if (dt < 1) dt *= 1000;
  return { ax: a.x, ay: a.y, az: a.z, alpha: has ? r.alpha : 0, beta: has ? r.beta : 0, gamma: has ? r.gamma : 0, dt, rotation: !!has };
}

/**
 * Whether this platform reports acceleration turned round, read from a sample taken while the
 * player looks at the screen (the page just opened): gravity then points out of the screen's back
 * or bottom. Null while the sample is no help (the phone moving, or lying on edge).
 */
export function turnedRound(s) {
  const n = Math.hypot(s.ax, s.ay, s.az);
  if (Math.abs(n - G) > TUNING.quietAccel) return null;
  const upward = s.ay + s.az;
  return upward < -5 ? true : upward > 5 ? false : null;
}

const len = (v) => Math.hypot(v[0], v[1], v[2]);
const dot = (a, b) => a[0] * b[0] + a[1] * b[1] + a[2] * b[2];

/** A level that fires once on crossing its threshold and is armed again when it has fallen back. */
class Crossing {
  constructor() { this.armed = true; }
  test(value, threshold, allowed = true) {
    if (value < threshold * TUNING.rearm) this.armed = true;
    if (!this.armed || value < threshold || !allowed) return false;
    this.armed = false;
    return true;
  }
}

/**
 * A rotation burst: from the rate rising past start until it stays below end, with its peak, the
 * angle turned, the mean axis and the samples near the peak (to find a clipped peak).
 */
class Burst {
  constructor() { this.active = false; this.last = null; }
  push(t, w, wa, clipped, p) {
    if (!this.active) {
      if (wa < p.start) return;
      this.active = true;
      this.prev = this.last;
      Object.assign(this, { t0: t, peak: wa, peakT: t, angle: 0, low: 0, axis: [0, 0, 0], fired: false, top: [] });
      this.recent = w.map((x) => x / wa);
    }
    this.angle += wa * this.dt / 1000;
    for (let i = 0; i < 3; i++) this.axis[i] += w[i] * this.dt / 1000;
    if (wa > this.peak) { this.peak = wa; this.peakT = t; }
    this.top.push({ t, wa, clipped });
    if (this.top.length > 12) this.top.shift();
    // The rate turning round (a reversal through a short dip) also ends the burst; the axis drifts
    // as the phone turns, so it is compared with the last few samples' axis.
    const reversed = dot(w, this.recent) < -p.start * 0.5;
    if (wa >= p.start) this.recent = this.recent.map((x, i) => x * 0.6 + 0.4 * w[i] / wa);
    this.low = wa < p.end ? this.low + this.dt : 0;
    if (this.low >= p.endMs || reversed) {
      this.active = false;
      this.last = { t1: t, angle: this.angle, peak: this.peak, fired: this.fired, axis: this.axis };
      if (reversed) this.push(t, w, wa, clipped, p);
    }
  }
}

/**
 * The peak rate of a burst whose top may be clipped: a parabola through the unclipped samples
 * next to the highest ones, never below what was seen.
 */
export function peakRate(top) {
  const ok = top.filter((s) => !s.clipped);
  let best = Math.max(...top.map((s) => s.wa));
  if (ok.length < 3) return best;
  const i = top.findIndex((s) => s.wa === best);
  // The three unclipped samples nearest the highest one.
  const near = [...ok].sort((a, b) => Math.abs(a.t - top[i].t) - Math.abs(b.t - top[i].t)).slice(0, 3).sort((a, b) => a.t - b.t);
  const [a, b, c] = near;
  const t0 = b.t, x1 = a.t - t0, x3 = c.t - t0;
  // y = A x^2 + B x + C through (x1, a), (0, b), (x3, c)
  const C = b.wa;
  const d = x1 * x3 * (x1 - x3);
  if (Math.abs(d) < 1e-9) return best;
  const A = (x3 * (a.wa - C) - x1 * (c.wa - C)) / d;
  const B = (x1 * x1 * (c.wa - C) - x3 * x3 * (a.wa - C)) / d;
  if (A >= 0) return best;
  const xv = -B / (2 * A);
  if (xv < Math.min(x1, 0) - 40 || xv > Math.max(x3, 0) + 40) return best;
  const yv = C - B * B / (4 * A);
  return Math.max(best, Math.min(yv, best * 1.5));
}

export class Recognizer {
  /**
   * @param {string} game the selected game, one of PROTOCOL.games
   * @param {{sensitivity?: number, turnedRound?: boolean}} [o] sensitivity 0 (low), 1 (normal) or
   *   2 (high); turnedRound when the platform reports acceleration turned round (see turnedRound)
   */
  constructor(game, o = {}) {
    this.t = 0;
    this.g = null;
    this.sign = o.turnedRound ? -1 : 1;
    this.setSensitivity(o.sensitivity ?? 1);
    this.setGame(game);
  }

  /** Looks for another game's motion from now on. */
  setGame(game) {
    this.game = game;
    this.lastEvent = -Infinity;
    this.crossing = new Crossing();
    this.burst = new Burst();
    this.run = null;
    this.peakUp = 0;
    this.pushPeak = 0;
    this.quick = -Infinity;
    this.pending = null;
  }

  /** 0 low, 1 normal, 2 high: how strong a motion must be to count. */
  setSensitivity(step) {
    this.k = TUNING.sensitivity[Math.max(0, Math.min(2, Math.round(step)))] ?? 1;
  }

  /** The platform reports acceleration turned round (or not). */
  setTurnedRound(on) { this.sign = on ? -1 : 1; }

  /**
   * Takes one sample ({ax, ay, az, alpha, beta, gamma, dt}); returns the event it completes
   * ({game, arg1, strength}) or null. arg1 is null for the games that read none.
   */
  push(s) {
    const dt = Math.min(100, Math.max(1, s.dt || 16));
    this.t += dt;
    this.dt = dt;
    const a = [s.ax * this.sign, s.ay * this.sign, s.az * this.sign];
    const w = [s.beta, s.gamma, s.alpha];
    const wa = len(w);
    this.follow(a, w, wa, dt);
    const up = this.g.map((v) => v / G);
    const l = [a[0] - this.g[0], a[1] - this.g[1], a[2] - this.g[2]];
    const lv = dot(l, up);
    const lh = Math.sqrt(Math.max(0, dot(l, l) - lv * lv));
    const wv = dot(w, up);
    const wh = Math.sqrt(Math.max(0, wa * wa - wv * wv));
    // The phone's velocity, integrated from the push in its own frame (a vector seen from a turning
    // phone turns the other way), slowly forgetting; let go when the phone is still.
    const v = this.v ?? [0, 0, 0];
    const rad = dt / 1000 * Math.PI / 180;
    const keep = this.still ? 0.5 : Math.exp(-dt / TUNING.speedMemoryMs);
    const wxv = [w[1] * v[2] - w[2] * v[1], w[2] * v[0] - w[0] * v[2], w[0] * v[1] - w[1] * v[0]];
    this.v = [0, 1, 2].map((i) => (v[i] - wxv[i] * rad) * keep + l[i] * dt / 1000);
    this.vv = dot(this.v, up);
    const speed = len(this.v);
    const clipped = Math.max(Math.abs(w[0]), Math.abs(w[1]), Math.abs(w[2])) >= TUNING.gyroLimit;
    // In a fast swing the push is mostly the pull toward the joint it turns about: the phone moves
    // along w x (away from that joint), which says whether the swing goes down.
    const la = len(l);
    let swingDown = 0;
    if (la >= TUNING.swingPush) {
      const d = l.map((x) => -x / la);
      swingDown = -dot([w[1] * d[2] - w[2] * d[1], w[2] * d[0] - w[0] * d[2], w[0] * d[1] - w[1] * d[0]], up);
    }
    // How far the phone has turned since it last turned slowly.
    this.turned = wa < TUNING.turnFrom ? 0 : (this.turned ?? 0) + wa * dt / 1000;
    // What a turn at 1 m from its axis would push (rad/s^2): its angular acceleration and its pull toward the axis.
    const r = Math.PI / 180;
    const prevW = this.prevW ?? w;
    const alpha = len([0, 1, 2].map((i) => (w[i] - prevW[i]) * r)) / (dt / 1000);
    this.prevW = w;
    const spin = Math.hypot(alpha, (wa * r) ** 2);
    const f = { spin, turned: this.turned, swingDown, w, wa, wv, wh, l, la: len(l), lv, lh, vv: this.vv, speed, vh: Math.sqrt(Math.max(0, speed * speed - this.vv * this.vv)), dt, clipped };
    const found = this.detect(f);
    // Until gravity has been seen for a moment, the frame is not to be trusted.
    if (!found || this.t < TUNING.warmUpMs) return null;
    this.lastEvent = this.t;
    return { game: this.game, arg1: found.arg1 ?? null, strength: found.strength };
  }

  /** Keeps the gravity estimate in the device frame: turned with the gyroscope, drawn to the accelerometer when quiet. */
  follow(a, w, wa, dt) {
    if (this.g === null) { this.g = scaleTo(a, G); return; }
    // A world vector seen from the turning phone turns the other way: g <- exp(-[w dt]) g.
    const th = wa * dt / 1000 * Math.PI / 180;
    if (th > 1e-9) {
      const u = w.map((v) => -v / wa);
      const c = Math.cos(th), sn = Math.sin(th), g = this.g;
      const ug = dot(u, g);
      const x = [u[1] * g[2] - u[2] * g[1], u[2] * g[0] - u[0] * g[2], u[0] * g[1] - u[1] * g[0]];
      this.g = [0, 1, 2].map((i) => g[i] * c + x[i] * sn + u[i] * ug * (1 - c));
    }
    const off = Math.abs(len(a) - G);
    this.still = off < TUNING.quietAccel && wa < TUNING.quietRate;
    // Quiet: lean toward the accelerometer; moving a little: a little; moving hard: not at all.
    const lean = this.still ? Math.min(1, dt / TUNING.settleMs) : off < 3 && wa < 250 ? dt / 2000 : 0;
    this.g = scaleTo([0, 1, 2].map((i) => this.g[i] + (a[i] - this.g[i]) * lean), G);
  }

  since() { return this.t - this.lastEvent; }

  detect(f) {
    const k = this.k;
    switch (this.game) {
      case 'airBasketball': {
        // Fires when the rising phone stops speeding up (the release), once it rose fast enough.
        const p = TUNING.basketball;
        if (f.lv > this.pushPeak) this.pushPeak = f.lv;
        if (f.vv > this.peakUp) this.peakUp = f.vv;
        const release = this.peakUp >= p.up * k && f.vv < this.peakUp * 0.9;
        if (f.vv < 0.3) { this.peakUp = 0; this.pushPeak = 0; }
        if (!release) return null;
        const speed = this.peakUp, push = this.pushPeak;
        this.peakUp = -Infinity;   // nothing more until the phone has stopped rising
        if (push < p.push * k || this.since() < p.refractoryMs) return null;
        return { arg1: speed >= p.hit * k ? HIT : MISS, strength: speed };
      }
      case 'airRevolver': {
        // A shot from a still aim: the turn about a horizontal axis rises fast and swings the phone up.
        const p = TUNING.revolver;
        if (f.wh < p.quiet) { this.lowFrom ??= this.t; this.quick = this.t; }
        else if (f.wh >= p.quiet * 1.5 && this.lowFrom !== undefined) { this.rest = this.t - this.lowFrom; this.lowFrom = undefined; }
        const flick = f.wh >= p.share * f.wa && this.t - this.quick <= p.riseMs && f.swingDown < 0 && f.vv >= p.up && this.rest >= p.restMs;
        return this.crossing.test(f.wh, p.rate * k, flick && this.since() >= p.refractoryMs) ? { strength: f.wh } : null;
      }
      case 'airWhip': {
        // The wind-up swings the phone up and back over the shoulder, and comes down behind it the
        // same way round; the crack swings down the other way round.
        const p = TUNING.whip;
        // Unbroken swings up, each kept as the wind-up if it turned further the same way round than
        // the wind-up kept (or that one is old).
        if (f.swingDown < 0 && f.wh >= p.windup) {
          const u = this.upswing && this.t - this.upswing.t <= p.windupGapMs ? this.upswing : { axis: [0, 0, 0], angle: 0 };
          this.upswing = { axis: u.axis.map((x, i) => x + f.w[i] * f.dt / 1000), angle: u.angle + f.wh * f.dt / 1000, t: this.t };
          const w0 = this.windup;
          // A swing up the other way round (the crack going over the top) never replaces a fresh wind-up.
          if (!w0 || w0 === u || this.t - w0.t > p.windupMs || (dot(this.upswing.axis, w0.axis) > 0 && this.upswing.angle >= w0.angle)) this.windup = this.upswing;
        }
        const recent = this.windup && this.t - this.windup.t < p.windupMs;
        const back = recent && dot(f.w, this.windup.axis) > 0;
        const swing = f.swingDown > 0 && !back ? f.wh : 0;
        // After a wind-up over the shoulder, a slower swing down is a crack too.
        const wound = recent && this.windup.angle >= p.windupAngle;
        const rate = p.rate * k * (wound ? p.wound : 1);
        return this.crossing.test(swing, rate, f.turned >= p.angle && this.since() >= p.refractoryMs) ? { strength: swing } : null;
      }
      case 'airMotoPower': {
        // A twist is judged when it ends: turned far enough but not too far, the phone kept near the
        // axis it turned about (its push no more than a turn at the wrist gives, and a slow phone: a
        // forearm waving the phone about the elbow pushes and moves it more), in the direction that
        // began the run.
        const p = TUNING.moto;
        const m = this.twist ??= { on: false };
        if (!m.on) {
          if (f.wh < p.start) return null;
          Object.assign(m, { on: true, angle: 0, peak: 0, push: 0, speed: 0, spin: 0, axis: [0, 0, 0], share: 1 });
        }
        m.angle += f.wh * f.dt / 1000;
        m.peak = Math.max(m.peak, f.wh);
        m.push = Math.max(m.push, f.la);
        m.speed = Math.max(m.speed, f.speed);
        m.spin = Math.max(m.spin, f.spin);
        m.share = Math.min(m.share, f.wa > p.start ? f.wh / f.wa : 1);
        for (let i = 0; i < 3; i++) m.axis[i] += f.w[i] * f.dt / 1000;
        if (f.wh > Math.max(p.start, m.peak * p.endShare)) return null;
        m.on = false;
        this.last = { ...m };
        if (m.peak < p.rate * k || m.angle < p.minAngle || m.angle > p.maxAngle || m.push > p.push || m.push > p.radius * m.spin || m.speed > p.speed || m.share < p.share) return null;
        // A twist after a pause starts a run about its axis; twists back about it do not count.
        const n = len(m.axis);
        const axis = m.axis.map((x) => x / n);
        if (!this.run || this.t - this.run.t > p.runMs) this.run = { axis, t: this.t };
        if (dot(axis, this.run.axis) < 0.3) return null;
        this.run.t = this.t;
        if (this.since() < p.refractoryMs) return null;
        return { strength: m.peak };
      }
      case 'airSlap': {
        // A slap sweeps about the vertical and pushes the hand sideways. The hand taken out to the
        // side first is a sweep the other way: a sweep after one the other way fires at once, one
        // with none before it waits a moment for a stronger sweep back.
        const p = TUNING.slap;
        const yaw = Math.abs(f.wv);
        const sign = Math.sign(f.wv);
        if (f.lh > this.pushPeak) this.pushPeak = f.lh;
        if (yaw < p.rate * TUNING.rearm) this.pushPeak = 0;
        this.yawTurn = (this.yawTurn ?? 0) * Math.exp(-f.dt / p.windupMs) + f.wv * f.dt / 1000;
        const side = yaw >= p.share * f.wa && this.pushPeak >= p.push * k;
        // Anticlockwise seen from above, the hand in front of the body moves to the left: it came from the right.
        const event = (s, strength) => (this.since() >= p.refractoryMs ? { arg1: s > 0 ? RIGHT_SIDE : LEFT_SIDE, strength } : null);
        if (this.crossing.test(yaw, p.rate * k, side)) {
          if (this.yawTurn * sign < -p.windupAngle || (this.pending && this.pending.sign !== sign)) {
            this.pending = null;
            return event(sign, yaw);
          }
          this.pending = { sign, t: this.t, strength: yaw };
        }
        const c = this.pending;
        if (!c) return null;
        if (c.sign === sign && yaw >= p.rate * TUNING.rearm) { c.t = this.t; c.strength = Math.max(c.strength, yaw); }
        if (this.t - c.t < p.waitMs) return null;
        this.pending = null;
        // Alone, only a sweep stronger than a hand taken out to the side is a slap.
        return c.strength >= p.alone * k ? event(c.sign, c.strength) : null;
      }
      case 'airFrisbee': {
        // A throw sweeps about the vertical, after a wind-up the other way round. A sweep with no
        // wind-up before it waits a moment: a faster sweep back would show it was the wind-up.
        const p = TUNING.frisbee;
        const yaw = Math.abs(f.wv);
        this.yawTurn = (this.yawTurn ?? 0) * Math.exp(-f.dt / p.windupMs) + f.wv * f.dt / 1000;
        const sweep = this.crossing.test(yaw, p.rate * k, yaw >= p.share * f.wa);
        const sign = Math.sign(f.wv);
        if (sweep) {
          if (this.yawTurn * sign < -p.windupAngle || (this.pending && this.pending.sign !== sign)) {
            this.pending = null;
            return this.since() >= p.refractoryMs ? { strength: yaw } : null;
          }
          this.pending = { sign, t: this.t, strength: yaw };
        }
        const c = this.pending;
        if (!c) return null;
        if (c.sign === sign && yaw >= p.rate * TUNING.rearm) { c.t = this.t; c.strength = Math.max(c.strength, yaw); }
        if (this.t - c.t < p.waitMs) return null;
        this.pending = null;
        return this.since() >= p.refractoryMs ? { strength: c.strength } : null;
      }
      case 'airGolf':
        return this.golf(f);
      default:
        return null;
    }
  }

  golf(f) {
    const p = TUNING.golf;
    const b = this.burst;
    b.dt = f.dt;
    b.push(this.t, f.w, f.wa, f.clipped, p);
    if (!b.active || b.fired) return null;
    if (b.t0 === this.t) {
      // A burst that starts close after a long one that fired nothing may be a downswing.
      const prev = b.prev;
      b.downswing = !!prev && !prev.fired && this.t - prev.t1 <= p.gapMs && prev.angle >= p.backAngle;
    }
    if (!b.downswing) return null;
    // Impact: the rate is past its peak.
    if (f.wa > b.peak * 0.8 || b.peak < p.min * this.k || b.angle < p.downAngle) return null;
    b.fired = true;
    if (this.since() < p.refractoryMs) return null;
    const rate = peakRate(b.top);
    return { arg1: String(swingYards(rate)), strength: rate };
  }
}

function scaleTo(v, n) {
  const m = len(v);
  return m > 1e-6 ? v.map((x) => x * n / m) : [0, 0, n];
}
