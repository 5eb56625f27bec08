// Traces of the games' motions by name, for tests that need a motion rather than a set: each a
// list of devicemotion samples from the kinematic arm (motions.mjs). The browser tests load this
// module into the phone page.
import { gameTrace } from './motions.mjs';

/** o: seed, tempo ('slow', 'normal', 'fast'), grip (0-4, the game's grips), left, and the motion's own options. */
const make = (game, o = {}, variant = {}) => gameTrace(game, { seed: o.seed ?? 1, tempo: o.tempo ?? 'normal', grip: o.grip ?? 0, left: !!o.left, peak: o.peak, variant }).samples;

export const throwBall = (o) => make('airBasketball', o);
/** One shot. */
export const revolverFlick = (o) => make('airRevolver', o, { shots: 1 });
export const whipCrack = (o) => make('airWhip', o);
/** n twists of the throttle, revving. */
export const motoTwists = (n = 1, o) => make('airMotoPower', o, { twists: n });
/** A slap that moves the hand toward the right (dir +1: it came from the left) or the left (dir -1). */
export const slapSwipe = (dir, o = {}) => make('airSlap', o, { fore: o.left ? dir > 0 : dir < 0 });
export const frisbeeSweep = (o) => make('airFrisbee', o);
/** A golf swing whose downswing peaks near peak degrees a second at the wrist. */
export const golfSwing = (peak, o = {}) => make('airGolf', { ...o, peak });

/** Traces one after another. */
export const join = (...traces) => traces.flat();
