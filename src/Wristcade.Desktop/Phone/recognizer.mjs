// Arm motions from a phone's motion sensors, for a phone held in the hand as a watch sits on the
// wrist: the top of the phone points along the forearm, the screen up or toward the player.
//
// Samples are in the device frame of devicemotion: x to the screen's right, y to its top, z out of
// the screen; acceleration with gravity in m/s^2, rotation rate in degrees a second (beta about x,
// gamma about y, alpha about z). Time is the samples' own (their intervals), so a trace gives the
// same events however fast it is fed. Only the selected game's motion is looked for; each motion
// sends one event, then the game waits out its refractory time.

import { PROTOCOL } from './protocol.mjs';

const G = 9.81;
const { miss: MISS, hit: HIT, leftSide: LEFT_SIDE, rightSide: RIGHT_SIDE } = PROTOCOL.arg1;

/** The tuned numbers: accelerations in m/s^2, rates in degrees a second, times in ms. */
export const TUNING = Object.freeze({
  // The gravity estimate turns with the gyroscope and leans toward the accelerometer while the
  // phone is this still (off |g| and below this rate).
  quietAccel: 1.5,
  quietRate: 60,
  settleMs: 120,
  // Platforms that report acceleration with the opposite sign give a gravity reading pointing down
  // through the phone's back and bottom; past this (y + z) the samples are turned round.
  invertedAt: 5,
  // A crossing detector fires again only after its feature fell below this share of its threshold.
  rearm: 0.5,
  // A throw is a push that stays strong for a while: a knock (the phone set down) is too short.
  basketball: { start: 12, end: 4, endHoldMs: 80, maxMs: 700, minHighMs: 120, hit: 24, refractoryMs: 600 },
  revolver: { rate: 300, share: 0.7, refractoryMs: 450 },
  // A crack starts downward: the braking of an upward move (a throw) is no crack.
  whip: { accel: 22, down: 12, upBefore: 10, upClearMs: 250, refractoryMs: 500 },
  // Twists in the direction that began a run count (the twist back does not): repeated twists rev.
  moto: { rate: 250, share: 0.7, refractoryMs: 180, runMs: 1500 },
  slap: { accel: 15, share: 0.6, refractoryMs: 500 },
  frisbee: { rate: 250, share: 0.75, refractoryMs: 700 },
  // A swing's distance grows with its peak rate: zeroRate gives 0 yards, fullRate the longest swing.
  golf: { start: 200, end: 120, endHoldMs: 100, maxMs: 1500, minHighMs: 0, min: 400, zeroRate: 250, fullRate: 1400, refractoryMs: 1000 },
});

/** The distance in yards of a golf swing whose rotation peaked at rate (degrees a second). */
export function swingYards(rate) {
  const { zeroRate, fullRate } = TUNING.golf;
  const yards = Math.round(PROTOCOL.maxSwing * (rate - zeroRate) / (fullRate - zeroRate));
  return Math.min(PROTOCOL.maxSwing, Math.max(0, yards));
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

const len = (v) => Math.hypot(v[0], v[1], v[2]);
const dot = (a, b) => a[0] * b[0] + a[1] * b[1] + a[2] * b[2];

/** A level that fires once on crossing its threshold and is armed again when it has fallen back. */
class Crossing {
  constructor() { this.armed = true; }
  /** True when value crosses threshold while armed (and allowed). */
  test(value, threshold, allowed = true) {
    if (value < threshold * TUNING.rearm) this.armed = true;
    if (!this.armed || value < threshold || !allowed) return false;
    this.armed = false;
    return true;
  }
}

/** A stretch of samples while a feature stays high, with its peak; ends after it has stayed low. */
class Burst {
  constructor(p) { this.p = p; this.active = false; }
  /** Returns the peak when a burst long enough ends with this sample, else null. */
  push(value, dt, allowedToStart) {
    const p = this.p;
    if (!this.active) {
      if (value < p.start || !allowedToStart) return null;
      this.active = true; this.peak = value; this.age = 0; this.low = 0; this.high = dt;
      return null;
    }
    this.age += dt;
    this.peak = Math.max(this.peak, value);
    this.low = value < p.end ? this.low + dt : 0;
    if (value >= p.end) this.high += dt;
    if (this.low < p.endHoldMs && this.age < p.maxMs) return null;
    this.active = false;
    return this.high >= p.minHighMs ? this.peak : null;
  }
}

export class Recognizer {
  /** @param {string} game the selected game, one of PROTOCOL.games */
  constructor(game) {
    this.t = 0;
    this.g = null;
    this.inverted = false;
    this.setGame(game);
  }

  /** Looks for another game's motion from now on. */
  setGame(game) {
    this.game = game;
    this.lastEvent = -Infinity;
    this.crossing = new Crossing();
    this.burst = new Burst(game === 'airGolf' ? TUNING.golf : TUNING.basketball);
    this.runDir = 0;
    this.lastUp = -Infinity;
  }

  /**
   * Takes one sample ({ax, ay, az, alpha, beta, gamma, dt}); returns the event it completes
   * ({game, arg1, strength}) or null. arg1 is null for the games that read none.
   */
  push(s) {
    const dt = Math.min(100, Math.max(1, s.dt || 16));
    this.t += dt;
    let a = [s.ax, s.ay, s.az];
    const w = [s.beta, s.gamma, s.alpha];
    this.follow(a, w, dt);
    const sign = this.inverted ? -1 : 1;
    a = a.map((v) => v * sign);
    const g = this.g.map((v) => v * sign);
    const l = [a[0] - g[0], a[1] - g[1], a[2] - g[2]];
    const up = g.map((v) => v / G);
    const f = { l, w, up, la: len(l), wa: len(w), dt };
    const found = this.detect(f);
    if (!found) return null;
    this.lastEvent = this.t;
    return { game: this.game, arg1: found.arg1 ?? null, strength: found.strength };
  }

  /** Keeps the gravity estimate (in the raw sample frame) and whether the platform is inverted. */
  follow(a, w, dt) {
    if (this.g === null) { this.g = scaleTo(a, G); return; }
    // A world vector seen from the turning phone turns the other way: dg/dt = -w x g.
    const k = dt / 1000 * Math.PI / 180;
    const [wx, wy, wz] = w.map((v) => v * k);
    let [gx, gy, gz] = this.g;
    [gx, gy, gz] = [gx - (wy * gz - wz * gy), gy - (wz * gx - wx * gz), gz - (wx * gy - wy * gx)];
    const still = Math.abs(len(a) - G) < TUNING.quietAccel && len(w) < TUNING.quietRate;
    const lean = still ? Math.min(1, dt / TUNING.settleMs) : 0;
    this.g = scaleTo([gx + (a[0] - gx) * lean, gy + (a[1] - gy) * lean, gz + (a[2] - gz) * lean], G);
    const upward = this.g[1] + this.g[2];
    if (upward < -TUNING.invertedAt) this.inverted = true;
    else if (upward > TUNING.invertedAt) this.inverted = false;
  }

  since() { return this.t - this.lastEvent; }

  detect(f) {
    const { l, w, up, la, wa } = f;
    switch (this.game) {
      case 'airBasketball': {
        const p = TUNING.basketball;
        const peak = this.burst.push(la, f.dt, this.since() >= p.refractoryMs);
        return peak === null ? null : { arg1: peak >= p.hit ? HIT : MISS, strength: peak };
      }
      case 'airRevolver': {
        const p = TUNING.revolver;
        const x = Math.abs(w[0]);
        return this.crossing.test(x, p.rate, x >= p.share * wa && this.since() >= p.refractoryMs) ? { strength: x } : null;
      }
      case 'airWhip': {
        const p = TUNING.whip;
        const down = -dot(l, up);
        if (-down >= p.upBefore) this.lastUp = this.t;
        const clear = this.t - this.lastUp >= p.upClearMs;
        return this.crossing.test(la, p.accel, down >= p.down && clear && this.since() >= p.refractoryMs) ? { strength: la } : null;
      }
      case 'airMotoPower': {
        const p = TUNING.moto;
        const y = Math.abs(w[1]);
        const dir = Math.sign(w[1]);
        const twist = y >= p.share * wa;
        if (!this.crossing.test(y, p.rate, twist)) return null;
        // A twist after a pause starts a run in its direction; the twists back are not counted.
        if (this.since() > p.runMs) this.runDir = dir;
        if (dir !== this.runDir || this.since() < p.refractoryMs) return null;
        return { strength: y };
      }
      case 'airSlap': {
        const p = TUNING.slap;
        const side = Math.abs(l[0]) >= p.share * la;
        if (!this.crossing.test(la, p.accel, side && this.since() >= p.refractoryMs)) return null;
        // The hand speeds up the way it moves: toward the right, it came from the left.
        return { arg1: l[0] > 0 ? LEFT_SIDE : RIGHT_SIDE, strength: la };
      }
      case 'airFrisbee': {
        const p = TUNING.frisbee;
        const yaw = Math.abs(dot(w, up));
        return this.crossing.test(yaw, p.rate, yaw >= p.share * wa && this.since() >= p.refractoryMs) ? { strength: yaw } : null;
      }
      case 'airGolf': {
        const p = TUNING.golf;
        const peak = this.burst.push(wa, f.dt, this.since() >= p.refractoryMs);
        if (peak === null || peak < p.min) return null;
        return { arg1: String(swingYards(peak)), strength: peak };
      }
      default:
        return null;
    }
  }
}

function scaleTo(v, n) {
  const m = len(v);
  return m > 1e-6 ? v.map((x) => x * n / m) : [0, 0, n];
}
