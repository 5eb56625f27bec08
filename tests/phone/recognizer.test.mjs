// The phone page's motion recogniser on single traces of the kinematic arm: what the held-out sets
// (motions.test.mjs) do not pin down: the sides of a slap, revving, the golf scale and a clipped
// gyroscope, the sensitivity steps, a platform that reports acceleration turned round, and the
// samples read from devicemotion events.
import { test } from 'node:test';
import assert from 'node:assert/strict';
import { Recognizer, sampleFromEvent, swingYards, peakRate, turnedRound, TUNING } from '../../src/Wristcade.Desktop/Phone/recognizer.mjs';
import * as T from './traces.mjs';
import { intendedYards } from './motions.mjs';

/**
 * Plays a whole trace through one fresh recogniser, in order, since its state builds up from
 * sample to sample. The falsy results of push are dropped before arg1 is read: an event without
 * arg1 becomes '', which a later filter would throw away. The length of the result is therefore
 * the number of events.
 */
function run(game, samples, o) {
  const r = new Recognizer(game, o);
  return samples.map((s) => r.push(s)).filter(Boolean).map((e) => e.arg1 ?? '');
}

/**
 * Negates the three acceleration axes on copies of the samples and leaves the rotation rates as
 * they were.
 */
const turn = (samples) => samples.map((s) => ({ ...s, ax: -s.ax, ay: -s.ay, az: -s.az }));

// [name, game, trace, expected arg1 of each event ('' for none)]
const CASES = [
  ['slaps both ways, right hand', 'airSlap', T.join(T.slapSwipe(1), T.slapSwipe(-1, { seed: 2, grip: 1 })), ['LeftSide', 'RightSide']],
  ['slaps both ways, left hand, the phone the other way up', 'airSlap', T.join(T.slapSwipe(-1, { left: true, grip: 1 }), T.slapSwipe(1, { left: true, seed: 3, grip: 2 })), ['RightSide', 'LeftSide']],
  ['revving: three twists, three events, the twists back none', 'airMotoPower', T.motoTwists(3, { seed: 4 }), ['', '', '']],
  ['revving with the wrist (the throttle rolled back)', 'airMotoPower', T.motoTwists(2, { seed: 5, grip: 2 }), ['', '']],
  ['three revolver shots', 'airRevolver', T.join(T.revolverFlick(), T.revolverFlick({ seed: 6, grip: 1 }), T.revolverFlick({ seed: 7, left: true })), ['', '', '']],
  ['a brisk golf swing: impact, not the backswing or the finish', 'airGolf', T.golfSwing(2060, { tempo: 'fast' }), [String(intendedYards(2060))]],
  ['a golf swing too gentle to be a shot', 'airGolf', T.golfSwing(330, { tempo: 'slow' }), []],
];

for (const [name, game, trace, expected] of CASES) {
  test(`${game}: ${name}`, () => {
    const got = run(game, trace);
    // Only one event against one expected gets the tolerance; a missing or an extra event falls
    // through to the exact comparison and fails there.
    if (game === 'airGolf' && expected.length === 1 && got.length === 1) {
      assert.ok(Math.abs(Number(got[0]) - Number(expected[0])) <= 0.15 * Number(expected[0]), `${got[0]} yards, ${expected[0]} meant`);
    } else {
      assert.deepEqual(got, expected);
    }
  });
}

test('golf yards rise with the downswing from 0 to 250 across 300 to 2,500 deg/s', () => {
  assert.equal(swingYards(TUNING.golf.zeroRate), 0);
  // Below the zero rate the yards stay at 0 rather than going negative, and above 2,500 they stay
  // at 250.
  assert.equal(swingYards(250), 0);
  assert.equal(swingYards(2500), 250);
  assert.equal(swingYards(5000), 250);
  const d = [400, 800, 1200, 1600, 2000, 2400].map(swingYards);
  // The copy matters: sort works in place, so sorting d itself would compare the array with itself
  // and pass in any order.
  assert.deepEqual([...d].sort((a, b) => a - b), d);
  // Sorted order still allows equal neighbours; as many distinct values as rates makes the rise
  // strict.
  assert.equal(new Set(d).size, d.length);
});

test('a peak the gyroscope clipped is found from the samples either side of it', () => {
  // A rate peaking at 2300 deg/s, sampled every 16 ms, clipped at 2000.
  const top = [-48, -32, -16, 0, 16, 32, 48].map((t) => {
    // The top lies at t = -4, between two samples. The four from -32 to 16 (2104, 2264, 2296,
    // 2200) are clipped, which leaves 1816 at -48, 1976 at 32 and 1624 at 48 to work from.
    const wa = 2300 - 0.25 * (t + 4) ** 2;
    return { t, wa: Math.min(wa, 2000), clipped: wa >= 2000 };
  });
  assert.ok(top.some((s) => s.clipped));
  // Taking the largest sample would give 2000, 300 short and well outside this margin.
  assert.ok(Math.abs(peakRate(top) - 2300) < 60, String(peakRate(top)));
  const plain = top.map((s) => ({ ...s, wa: 800 - 0.1 * s.t ** 2, clipped: false }));
  assert.ok(Math.abs(peakRate(plain) - 800) < 5, String(peakRate(plain)));
});

test('sensitivity: a gentle chip counts on high and normal, not on low', () => {
  // One trace serves all three runs, so only the sensitivity can change the outcome.
  const chip = T.golfSwing(420, { tempo: 'slow', seed: 8 });
  assert.equal(run('airGolf', chip, { sensitivity: 2 }).length, 1, 'high');
  assert.equal(run('airGolf', chip, { sensitivity: 1 }).length, 1, 'normal');
  assert.equal(run('airGolf', chip, { sensitivity: 0 }).length, 0, 'low');
});

test('a platform that reports acceleration turned round keeps the slap sides, once it is known', () => {
  const slaps = turn(T.join(T.slapSwipe(1), T.slapSwipe(-1, { seed: 2 })));
  assert.deepEqual(run('airSlap', slaps, { turnedRound: true }), ['LeftSide', 'RightSide']);
  // Known from a sample of the player looking at the screen: gravity out of its back.
  const look = { ax: 0, ay: 6.9, az: 6.9 };
  // Both axes at 6.9 make about 9.76 in all, close to gravity alone; the 12s below make about 17.
  assert.equal(turnedRound(look), false);
  assert.equal(turnedRound({ ax: 0, ay: -6.9, az: -6.9 }), true);
  assert.equal(turnedRound({ ax: 9.8, ay: 0, az: 0 }), null, 'on edge: no help');
  assert.equal(turnedRound({ ax: 0, ay: 12, az: 12 }), null, 'moving: no help');
});

test('a new game starts without the old one\'s waiting time', () => {
  const r = new Recognizer('airRevolver');
  assert.equal(T.revolverFlick().map((s) => r.push(s)).filter(Boolean).length, 1);
  // The same recogniser is kept on purpose: a new one would have no wait left over from the shot
  // to clear.
  r.setGame('airWhip');
  assert.equal(T.whipCrack().map((s) => r.push(s)).filter(Boolean).length, 1);
});

test('samples from devicemotion events', () => {
  // Overrides replace a whole top-level field; a rotationRate given here is not merged with the
  // default one.
  const e = (o) => ({ accelerationIncludingGravity: { x: 1, y: 2, z: 9 }, rotationRate: { alpha: 3, beta: 4, gamma: 5 }, interval: 16, ...o });
  assert.deepEqual(sampleFromEvent(e({})), { ax: 1, ay: 2, az: 9, alpha: 3, beta: 4, gamma: 5, dt: 16, rotation: true });
  assert.equal(sampleFromEvent(e({ interval: 0.016 })).dt, 16, 'an interval in seconds');
  assert.equal(sampleFromEvent(e({ interval: null })).dt, 16);
  // Missing rotation still yields a sample, flagged by rotation, whereas missing acceleration
  // yields null, even when the object is there but its readings are null.
  assert.equal(sampleFromEvent(e({ rotationRate: null })).rotation, false);
  assert.equal(sampleFromEvent(e({ rotationRate: { alpha: null, beta: null, gamma: null } })).beta, 0);
  assert.equal(sampleFromEvent(e({ accelerationIncludingGravity: null })), null);
  assert.equal(sampleFromEvent(e({ accelerationIncludingGravity: { x: null, y: null, z: null } })), null);
});
