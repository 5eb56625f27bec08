// The recogniser on the held-out traces of the kinematic arm (motions.mjs), which nothing was tuned
// on: per game at least 19 of 20 true motions found (any grip, either hand, every tempo), no extra
// events on them, at most 1 of the 13 everyday motions firing, and each golf swing's yards within
// 15 % of what its downswing meant. `node tests/phone/confusion.mjs held-out --list` shows the table.
import { test } from 'node:test';
import assert from 'node:assert/strict';
import { GAMES, HELD_OUT, trueSet, everydaySet } from './motions.mjs';
import { score } from './confusion.mjs';

const everyday = everydaySet(HELD_OUT);

for (const game of GAMES) {
  test(`${game}: the held-out motions are found, once each; everyday motions are not`, () => {
    const truth = trueSet(game, HELD_OUT).map((tr) => ({ tr, s: score(game, tr) }));
    const missed = truth.filter((x) => !x.s.all).map((x) => x.tr.name);
    assert.ok(missed.length <= 1, `missed: ${missed.join('; ')}`);
    const extra = truth.filter((x) => x.s.extra > 0).map((x) => `${x.tr.name}: ${JSON.stringify(x.s.got)}`);
    assert.deepEqual(extra, [], 'extra events');
    const fired = everyday.filter((tr) => score(game, tr).got.length > 0).map((tr) => tr.name);
    assert.ok(fired.length <= 1, `everyday motions fired: ${fired.join(', ')}`);
    if (game === 'airGolf') {
      // 15 %, and the yard the whole numbers round away.
      const off = truth.flatMap((x) => x.s.yards).filter((y) => Math.abs(y.got - y.want) > 0.15 * y.want + 1);
      assert.deepEqual(off, [], 'yards off by more than 15 %');
    }
  });
}
