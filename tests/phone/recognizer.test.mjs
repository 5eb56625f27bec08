// The phone page's motion recogniser on motion traces: each trace, fed to the recogniser of one
// game, gives exactly the events listed.
import { test } from 'node:test';
import assert from 'node:assert/strict';
import { Recognizer, sampleFromEvent, swingYards, TUNING } from '../../src/Wristcade.Desktop/Phone/recognizer.mjs';
import { GAMES } from '../../src/Wristcade.Desktop/Phone/watch.mjs';
import * as T from './traces.mjs';

/**
 * Feeds one trace to a new recogniser and collects the arg1 of its events. State carries over
 * within a joined trace, as between two throws, but not from one case to the next.
 */
function run(game, samples) {
  const r = new Recognizer(game);
  const events = [];
  for (const s of samples) {
    const e = r.push(s);
    // An event without arg1 is kept as '', so [''] means one event and [] means none.
    if (e) events.push(e.arg1 ?? '');
  }
  return events;
}

/**
 * Traces without a pose option start from the flat pose, so only these two need names here.
 */
const { upright, tilted } = T.POSES;
/**
 * golfSwing turns about a second axis at 15% of its peak, so the combined rate is sqrt(1 + 0.15 *
 * 0.15), about 1.01 times the peak. That is why a swing of 800 is expected at yards(800 * 1.01).
 * The result is a string because arg1 is text.
 */
const yards = (rate) => String(swingYards(rate));

// [name, game, trace, expected arg1 of each event ('' for none)]
const CASES = [
  ['a strong throw goes in', 'airBasketball', T.throwBall(34), ['hit']],
  ['a weak throw misses', 'airBasketball', T.throwBall(16), ['miss']],
  ['a throw just strong enough goes in: the push is not taken for gravity', 'airBasketball', T.throwBall(26), ['hit']],
  ['a lob too soft to be a throw', 'airBasketball', T.throwBall(8), []],
  ['two throws, two events', 'airBasketball', T.join(T.throwBall(34), T.throwBall(18, { seed: 2 })), ['hit', 'miss']],
  ['a throw from the upright phone', 'airBasketball', T.throwBall(34, { pose: upright }), ['hit']],
  ['setting the phone down is no throw', 'airBasketball', T.putDown(), []],
  ['a weak throw after a fast wind-up still misses', 'airBasketball', T.throwBall(16, { windup: true }), ['miss']],
  ['a strong throw after a fast wind-up still goes in', 'airBasketball', T.throwBall(30, { windup: true }), ['hit']],

  ['a revolver flick, with its way back, is one shot', 'airRevolver', T.revolverFlick(), ['']],
  ['three flicks, three shots', 'airRevolver', T.join(T.revolverFlick(), T.revolverFlick(600, { seed: 3 }), T.revolverFlick(700, { seed: 4 })), ['', '', '']],
  ['a flick of the tilted phone', 'airRevolver', T.revolverFlick(650, { pose: tilted }), ['']],
  ['a slow tilt is no shot', 'airRevolver', T.revolverFlick(180), []],
  ['a twist is no shot', 'airRevolver', T.motoTwists(1), []],

  ['a whip crack', 'airWhip', T.whipCrack(), ['']],
  ['a whip crack of the upright phone', 'airWhip', T.whipCrack(32, { pose: upright }), ['']],
  ['a gentle swing down is no crack', 'airWhip', T.whipCrack(12), []],
  ['a throw upward is no crack', 'airWhip', T.throwBall(34), []],

  ['one twist of the throttle', 'airMotoPower', T.motoTwists(1), ['']],
  ['revving: four twists, four events', 'airMotoPower', T.motoTwists(4, 3), ['', '', '', '']],
  ['revving fast', 'airMotoPower', T.motoTwists(6, 4.5, 500, { seed: 5 }), ['', '', '', '', '', '']],
  ['a twist held, then let go: the twist back is no rev', 'airMotoPower', T.motoTwists(2, 1.2, 480, { back: 400 }), ['', '']],
  ['a flick up is no twist', 'airMotoPower', T.revolverFlick(), []],

  ['a slap toward the right came from the left', 'airSlap', T.slapSwipe(+1), ['LeftSide']],
  ['a slap toward the left came from the right', 'airSlap', T.slapSwipe(-1), ['RightSide']],
  ['slaps both ways', 'airSlap', T.join(T.slapSwipe(-1), T.slapSwipe(+1, 30, { seed: 6 })), ['RightSide', 'LeftSide']],
  ['a slap with the upright phone', 'airSlap', T.slapSwipe(+1, 28, { pose: upright }), ['LeftSide']],
  ['a platform that reports acceleration turned round keeps the sides', 'airSlap', T.join(T.slapSwipe(+1, 28, { invert: true }), T.slapSwipe(-1, 28, { invert: true, seed: 7 })), ['LeftSide', 'RightSide']],
  ['a push forward is no slap', 'airSlap', T.throwBall(34), []],

  ['a frisbee sweep', 'airFrisbee', T.frisbeeSweep(), ['']],
  ['a frisbee sweep of the upright phone', 'airFrisbee', T.frisbeeSweep(750, { pose: upright }), ['']],
  ['turning on the spot is one sweep, not one a refractory time', 'airFrisbee', T.spin(), ['']],
  ['a flick up is no sweep', 'airFrisbee', T.revolverFlick(), []],

  ['a full golf swing', 'airGolf', T.golfSwing(1500), ['250']],
  ['a medium golf swing', 'airGolf', T.golfSwing(800), [yards(800 * 1.01)]],
  ['a chip', 'airGolf', T.golfSwing(450), [yards(450 * 1.01)]],
  ['a practice waggle is no swing', 'airGolf', T.golfSwing(300), []],
];

// Things a player does between motions: none is a motion of any game.
const IDLE = [
  ['still on a table', T.still()],
  ['held in a trembling hand', T.tremor()],
  ['walking', T.walking()],
  ['picked up', T.pickUp()],
  ['set down', T.putDown()],
];

for (const [name, game, trace, expected] of CASES) {
  test(`${game}: ${name}`, () => {
    const got = run(game, trace);
    // The tolerance applies only when one swing is expected and one was found. A missed or doubled
    // swing, or an event from the waggle, goes to the exact comparison and fails there. With '250'
    // expected, '246' still passes and '245' does not.
    if (game === 'airGolf' && expected.length === 1 && got.length === 1) {
      // A swing's distance is read from a noisy peak: within a few yards.
      assert.ok(Math.abs(Number(got[0]) - Number(expected[0])) <= 4, `${got[0]} yards, ${expected[0]} expected`);
    } else {
      // Compares number, order and arg1 of the events, so an extra event fails as surely as a
      // missing one.
      assert.deepEqual(got, expected);
    }
  });
}

for (const game of GAMES) {
  test(`${game}: nothing while the player does anything else`, () => {
    // Each idle trace gets its own recogniser through run, and its name is the failure message,
    // since one test covers them all.
    for (const [name, trace] of IDLE) assert.deepEqual(run(game, trace), [], name);
  });
}

test('golf distances grow with the swing and stay on the 0 to 250 scale', () => {
  assert.equal(swingYards(TUNING.golf.zeroRate), 0);
  assert.equal(swingYards(TUNING.golf.fullRate), 250);
  // Far above the full rate the distance stays at 250, and at rest it stays at 0 rather than going
  // negative.
  assert.equal(swingYards(5000), 250);
  assert.equal(swingYards(0), 0);
  const d = [500, 700, 900, 1100].map(swingYards);
  // sort works in place, so it is given a copy; sorting d itself would compare the array with
  // itself. Equal neighbours pass, so this checks that the distance does not fall as the rate
  // rises.
  assert.deepEqual([...d].sort((a, b) => a - b), d);
});

test('a new game starts without the old one\'s waiting time', () => {
  const r = new Recognizer('airRevolver');
  const flick = T.revolverFlick();
  // The whole flick goes through and must give one event; filter(Boolean) drops the empty results
  // of the other samples.
  assert.equal(flick.map((s) => r.push(s)).filter(Boolean).length, 1);
  r.setGame('airWhip');
  // Forty samples at 60 a second reach to 650 ms. That takes in the 400 ms of stillness and the
  // crack, which ends at 570 ms, so the event has to come promptly on the same recogniser that has
  // just reported a flick.
  assert.equal(T.whipCrack().slice(0, 40).map((s) => r.push(s)).filter(Boolean).length, 1);
});

test('samples from devicemotion events', () => {
  // The spread is shallow: an override replaces a whole top-level value, so a new rotationRate
  // must bring its own alpha, beta and gamma.
  const e = (o) => ({ accelerationIncludingGravity: { x: 1, y: 2, z: 9 }, rotationRate: { alpha: 3, beta: 4, gamma: 5 }, interval: 16, ...o });
  assert.deepEqual(sampleFromEvent(e({})), { ax: 1, ay: 2, az: 9, alpha: 3, beta: 4, gamma: 5, dt: 16, rotation: true });
  // 0.016 is taken as seconds and becomes 16 ms, while the 16 above is kept as milliseconds.
  assert.equal(sampleFromEvent(e({ interval: 0.016 })).dt, 16, 'an interval in seconds');
  // Without an interval the sample still gets a usable time step of 16 ms.
  assert.equal(sampleFromEvent(e({ interval: null })).dt, 16);
  // The sample is still produced without a rotation rate; the flag tells that its rotation was not
  // measured.
  assert.equal(sampleFromEvent(e({ rotationRate: null })).rotation, false);
  // Null angles are read as 0, which keeps null out of later arithmetic.
  assert.equal(sampleFromEvent(e({ rotationRate: { alpha: null, beta: null, gamma: null } })).beta, 0);
  // Without acceleration there is no sample at all, whether the object is missing or just its axes
  // are null.
  assert.equal(sampleFromEvent(e({ accelerationIncludingGravity: null })), null);
  assert.equal(sampleFromEvent(e({ accelerationIncludingGravity: { x: null, y: null, z: null } })), null);
});
