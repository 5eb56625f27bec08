// The page's link: lost when the heartbeat stops, tried again with growing waits, a refused key
// said plainly, nothing sent while it is down. Sockets and time are stand-ins, so seconds take none.
import { test } from 'node:test';
import assert from 'node:assert/strict';
import { PhoneLink, HEARTBEAT, LINK_TIMING } from '../../src/Wristcade.Desktop/Phone/link.mjs';

/**
 * Builds a link on a clock that moves only through `pass`, with each socket it opens kept in
 * order. Unless a test gives its own probe, the probe throws, as for an app that can't be reached.
 */
function world({ probe = async () => { throw new Error('unreachable'); } } = {}) {
  let now = 0;
  let nextId = 1;
  const timers = new Map();
  const sockets = [];
  class FakeSocket {
    constructor(url) { this.url = url; this.readyState = 0; this.sent = []; this.closed = null; sockets.push(this); }
    send(t) { this.sent.push(t); }
    /**
     * Closing from the link's side only notes the code and reason; onclose fires from `end` alone,
     * which plays the other side or the network dropping the socket.
     */
    close(code, reason) { this.closed = { code, reason }; this.readyState = 3; }
    open() { this.readyState = 1; this.onopen?.(); }
    text(t) { this.onmessage?.({ data: t }); }
    end(code = 1006) { this.readyState = 3; this.onclose?.({ code }); }
  }
  const add = (f, ms, every) => { const id = nextId++; timers.set(id, { at: now + ms, f, every: every ? ms : 0 }); return id; };
  const env = {
    WebSocket: FakeSocket,
    setTimeout: (f, ms) => add(f, ms, false), clearTimeout: (id) => timers.delete(id),
    setInterval: (f, ms) => add(f, ms, true), clearInterval: (id) => timers.delete(id),
    now: () => now,
  };
  const states = [];
  const texts = [];
  const link = new PhoneLink({
    url: 'wss://app:47801/watch', key: 'k', replacedStatus: 4000, env, probe,
    onText: (t) => texts.push(t), onState: (s, n) => states.push(n === undefined ? s : `${s} ${n}`),
  });
  /** Lets time pass, firing timers in order. */
  const pass = (ms) => {
    const end = now + ms;
    for (;;) {
      // The earliest due timer is looked up afresh each round, because a callback may add or clear
      // timers. Of two due at the same moment, the one added first wins.
      let next = null;
      for (const [id, tm] of timers) if (tm.at <= end && (!next || tm.at < next[1].at)) next = [id, tm];
      if (!next) break;
      const [id, tm] = next;
      now = tm.at;
      // Re-armed or removed before its callback runs, so a callback that clears its own interval
      // isn't undone afterwards.
      if (tm.every) tm.at += tm.every; else timers.delete(id);
      tm.f();
    }
    now = end;
  };
  // setImmediate runs after the pending promise callbacks, so the probe's answer has reached the
  // link by then; the fake clock stays where it is.
  const settle = () => new Promise((r) => setImmediate(r));
  return { link, sockets, states, texts, pass, settle, last: () => sockets[sockets.length - 1] };
}

test('heartbeats keep the link up and are no text of the game\'s; six silent seconds lose it, and it opens again', () => {
  const w = world();
  w.link.connect();
  w.last().open();
  for (let i = 0; i < 10; i++) { w.pass(2000); w.last().text(HEARTBEAT); }
  w.last().text('{"MT":"needSync"}');
  assert.equal(w.link.up, true);
  assert.deepEqual(w.texts, ['{"MT":"needSync"}']);

  // Counted from the last text, the two passes stop 600 ms short of the limit and then 100 ms
  // beyond it.
  w.pass(LINK_TIMING.silenceMs - 600);
  assert.equal(w.link.up, true);
  w.pass(700);
  assert.equal(w.link.up, false);
  assert.equal(w.sockets[0].closed?.code, 4001);
  assert.equal(w.states.at(-1), 'lost 1');
  assert.equal(w.link.send('{"MT":"tovark"}'), false);   // nothing goes while it is down
  w.pass(1000);
  assert.equal(w.sockets.length, 2);
  w.last().open();
  assert.equal(w.link.up, true);
  assert.equal(w.link.send('x'), true);
});

test('the app being away: tries wait 1, 2, 4, 8, 8 s, counting down, until it answers', async () => {
  const w = world();
  w.link.connect();
  const waits = [];
  for (let i = 0; i < 5; i++) {
    const before = w.sockets.length;
    w.last().end();
    // The wait is announced only once the probe has failed, so reading the states sooner would
    // find an older one.
    await w.settle();   // the probe finds no app
    waits.push(Number(w.states.at(-1).split(' ')[1]));
    let ms = 0;
    while (w.sockets.length === before) { w.pass(100); ms += 100; }
    assert.equal(ms, waits[i] * 1000);
  }
  assert.deepEqual(waits, [1, 2, 4, 8, 8]);
  // No wait starts at 3, so this state can only come from the 4 s wait ticking down.
  assert.ok(w.states.includes('lost 3'));   // counted down while waiting
  w.last().open();
  assert.equal(w.states.at(-1), 'connected');
});

test('a key the app refuses says to scan again and stops trying; the link knows the app is there by a plain request', async () => {
  const asked = [];
  const w = world({ probe: async (url) => { asked.push(url); return 401; } });
  w.link.connect();
  w.last().end();
  await w.settle();
  assert.equal(w.states.at(-1), 'refused');
  assert.deepEqual(asked, ['https://app:47801/watch?token=k']);
  // A minute is well past the longest wait of 8 s, so a retry still pending would have opened a
  // second socket.
  w.pass(60000);
  assert.equal(w.sockets.length, 1);
});

test('a watch that took over ends the tries until a tap; leaving says end first and closes', () => {
  const w = world();
  w.link.connect();
  w.last().open();
  // 4000 is the replacedStatus the link was built with, which sets this close apart from an
  // ordinary drop.
  w.last().end(4000);
  assert.equal(w.states.at(-1), 'replaced');
  w.pass(30000);
  assert.equal(w.sockets.length, 1);
  // The new socket must exist as soon as tryNow returns, since the next line opens it without
  // letting time pass.
  w.link.tryNow();
  w.last().open();
  w.link.leave('{"MT":"end"}');
  assert.deepEqual(w.last().sent, ['{"MT":"end"}']);
  assert.equal(w.last().closed?.code, 1000);
  w.pass(30000);
  assert.equal(w.sockets.length, 2);
  w.link.comeBack();
  assert.equal(w.sockets.length, 3);
});
