// The recogniser against sets of arm-model traces: per game, true motions found of 20, extra
// events on them, everyday motions (13) and other games' motions (7) that fired, and the golf
// yards against the intended ones. `node tests/phone/confusion.mjs [tuning|wide|held-out|held-out-first] [--golf] [--list]`
import { Recognizer } from '../../src/Wristcade.Desktop/Phone/recognizer.mjs';
import { GAMES, TUNING, TUNING_WIDE, HELD_OUT, HELD_OUT_FIRST, trueSet, everydaySet, otherSet } from './motions.mjs';

/** The events ({t, arg1}) a recogniser of `game` gives on a trace's samples. */
export function events(game, samples, make = (g) => new Recognizer(g)) {
  const r = make(game);
  const out = [];
  let t = 0;
  for (const s of samples) {
    // The clock adds up the samples' own dt before each push, so an event carries the time at the
    // end of the sample that set it off. The motions' from and to are in the same milliseconds
    // from the trace's start.
    t += s.dt;
    const e = r.push(s);
    if (e) out.push({ t, arg1: e.arg1 ?? '' });
  }
  return out;
}

/** Matches a trace's events to the motions it holds: found, extra and golf yards. */
export function score(game, trace, make) {
  const got = events(game, trace.samples, make);
  const used = new Set();
  let found = 0;
  const yards = [];
  for (const want of trace.events) {
    // An event counts from 100 ms before the motion to 400 ms after it: one from 600 to 800 takes
    // events at 500 to 1200. The side must agree only where the motion names one; golf's arg1
    // holds yards, compared apart. An event already matched can't serve a second motion.
    const i = got.findIndex((e, k) => !used.has(k) && e.t >= want.from - 100 && e.t <= want.to + 400 && (!want.arg1 || game === 'airGolf' || e.arg1 === want.arg1));
    if (i < 0) continue;
    used.add(i);
    found++;
    if (game === 'airGolf') yards.push({ want: want.yards, got: Number(got[i].arg1), rate: want.rate });
  }
  // Whatever no motion claimed is extra, so a slap reported from the wrong side costs twice: one
  // motion missed and one extra event.
  return { all: found === trace.events.length, found, extra: got.length - used.size, got, yards };
}

export function table(range, make) {
  const rows = [];
  for (const game of GAMES) {
    const truth = trueSet(game, range).map((tr) => ({ tr, s: score(game, tr, make) }));
    // These traces hold no motions, so `all` is true for them whatever happens; only the length of
    // `got` tells whether the recogniser fired.
    const every = everydaySet(range).map((tr) => ({ tr, s: score(game, tr, make) }));
    const other = otherSet(game, range).map((tr) => ({ tr, s: score(game, tr, make) }));
    rows.push({
      game,
      found: truth.filter((x) => x.s.all).length,
      extra: truth.reduce((n, x) => n + x.s.extra, 0),
      everyday: every.filter((x) => x.s.got.length > 0).length,
      other: other.filter((x) => x.s.got.length > 0).length,
      yards: truth.flatMap((x) => x.s.yards),
      detail: { truth, every, other },
    });
  }
  return rows;
}

if (import.meta.url === `file://${process.argv[1]}`) {
  // A first argument that names no set, such as --golf, falls back to the tuning set.
  const range = { 'held-out': HELD_OUT, 'held-out-first': HELD_OUT_FIRST, wide: TUNING_WIDE }[process.argv[2]] ?? TUNING;
  const rows = table(range);
  console.log(`${range.name} set`);
  console.log('| game | found of 20 | extra events | everyday fired of 13 | other games fired of 7 |');
  console.log('|---|---|---|---|---|');
  for (const r of rows) console.log(`| ${r.game} | ${r.found} | ${r.extra} | ${r.everyday} | ${r.other} |`);
  if (process.argv.includes('--list')) {
    for (const r of rows) {
      for (const x of r.detail.truth) if (!x.s.all || x.s.extra) console.log(`${r.game}: ${x.tr.name}: ${x.s.found}/${x.tr.events.length} found, ${x.s.extra} extra, got ${JSON.stringify(x.s.got.map((e) => [Math.round(e.t), e.arg1]))} want ${JSON.stringify(x.tr.events.map((e) => [Math.round(e.from), Math.round(e.to), e.arg1]))}`);
      for (const x of [...r.detail.every, ...r.detail.other]) if (x.s.got.length) console.log(`${r.game}: fired on ${x.tr.name}: ${JSON.stringify(x.s.got.map((e) => [Math.round(e.t), e.arg1]))}`);
    }
  }
  if (process.argv.includes('--golf')) {
    const golf = rows.find((r) => r.game === 'airGolf');
    console.log('| downswing peak (deg/s) | intended yd | got yd | error |');
    console.log('|---|---|---|---|');
    // The error is relative to the intended yards: 190 got for 200 wanted prints -5 %. A swing at
    // or below the scale's zero rate intends 0 yards and prints a dash, as there is nothing to
    // divide by.
    for (const y of [...golf.yards].sort((a, b) => a.rate - b.rate)) console.log(`| ${Math.round(y.rate)} | ${y.want} | ${y.got} | ${y.want ? Math.round(100 * (y.got - y.want) / y.want) + ' %' : '-'} |`);
  }
}
