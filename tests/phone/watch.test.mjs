// The phone page's watch state: what it sends for what it hears and for what the player does.
import { test } from 'node:test';
import assert from 'node:assert/strict';
import { PhoneWatch } from '../../src/Wristcade.Desktop/Phone/watch.mjs';

/**
 * Builds a watch whose outbound texts land in sent and whose change notices land in changes.
 * Without saved it starts fresh. onChange is attached after construction, so notices raised by the
 * constructor would not be recorded.
 */
function watch(saved) {
  const sent = [];
  const changes = [];
  const w = new PhoneWatch((t) => sent.push(t), saved);
  w.onChange = (what) => changes.push(what);
  return { w, sent, changes };
}

test('the sync request is answered with the watch state, counts and routing kept from an earlier visit', () => {
  const { w, sent } = watch({ game: 'airWhip', counts: { airWhip: 4 }, playAudioInWatch: true });
  w.receive('{"MT":"needSync"}');
  // The shotCount is that of the current game, airWhip, and the comparison fixes the member order
  // too.
  assert.deepEqual(sent, ['{"MT":"sync","airType":"airWhip","shotCount":4,"playAudioInWatch":true}']);
});

test('what a stored state cannot hold falls back to a fresh watch', () => {
  // Each field falls back by itself: an unknown game becomes airBasketball, a negative, fractional
  // or non-numeric count becomes 0, and a routing that is not a boolean becomes false.
  const { w, sent } = watch({ game: 'airChess', counts: { airBasketball: -3, airWhip: 1.5, airSlap: 'x' }, playAudioInWatch: 'yes' });
  w.receive('{"MT":"needSync"}');
  assert.deepEqual(sent, ['{"MT":"sync","airType":"airBasketball","shotCount":0,"playAudioInWatch":false}']);
  // The sync text carries only the current game's count, so the others are read directly.
  assert.deepEqual([w.counts.airWhip, w.counts.airSlap], [0, 0]);
});

test('the app\'s game and routing are followed without an echo; what the watch cannot read is ignored', () => {
  const { w, sent, changes } = watch();
  // Only the first two texts may take effect. The rest hold an unknown game, values of the wrong
  // kind, JSON that is no message, or broken JSON.
  for (const text of [
    '{"MT":"changeAir","airType":"airGolf"}',
    '{"MT":"changeAudioInWatch","playAudioInWatch":true}',
    '{"MT":"changeAir","airType":"airChess"}',
    '{"MT":"changeAir","airType":null}',
    '{"MT":"changeAudioInWatch","playAudioInWatch":"false"}',
    '{"MT":7}', '["needSync"]', 'null', 'not json', '{"MT":"needSync"',
  ]) w.receive(text);
  assert.deepEqual([w.game, w.playAudioInWatch], ['airGolf', true]);
  assert.deepEqual(sent, []);
  // One notice for each accepted text; an ignored one must not raise any.
  assert.deepEqual(changes, ['game', 'sound']);
});

test('motions count per game and carry their arg1; a pick tells the app with the game\'s count', () => {
  const { w, sent } = watch();
  w.motion('miss');
  w.motion('hit');
  w.pick('airSlap');
  w.motion('LeftSide');
  // Picking the game already in play sends nothing, so the list below has a single changeAir for
  // airSlap.
  w.pick('airSlap');
  w.pick('airRevolver');
  // Without an argument the message leaves arg1 out instead of sending null.
  w.motion();
  w.pick('airGolf');
  w.motion('182');
  // Back to the first game: its count is still 2, untouched by the motions of the other games.
  w.pick('airBasketball');
  w.toggleSound();
  w.end();
  assert.deepEqual(sent, [
    '{"MT":"tovark","airType":"airBasketball","shotCount":1,"arg1":"miss"}',
    '{"MT":"tovark","airType":"airBasketball","shotCount":2,"arg1":"hit"}',
    '{"MT":"changeAir","airType":"airSlap","shotCount":0}',
    '{"MT":"tovark","airType":"airSlap","shotCount":1,"arg1":"LeftSide"}',
    '{"MT":"changeAir","airType":"airRevolver","shotCount":0}',
    '{"MT":"tovark","airType":"airRevolver","shotCount":1}',
    '{"MT":"changeAir","airType":"airGolf","shotCount":0}',
    '{"MT":"tovark","airType":"airGolf","shotCount":1,"arg1":"182"}',
    '{"MT":"changeAir","airType":"airBasketball","shotCount":2}',
    '{"MT":"changeAudioInWatch","playAudioInWatch":true}',
    '{"MT":"end"}',
  ]);
  assert.deepEqual(w.saved().counts.airBasketball, 2);
});

// 2147483647 is the largest 32-bit signed integer. One more motion is still sent, but the count
// does not move on to 2147483648.
test('a count at the 32-bit top stays there', () => {
  const { w, sent } = watch({ counts: { airBasketball: 2147483647 } });
  w.motion('hit');
  assert.equal(sent[0], '{"MT":"tovark","airType":"airBasketball","shotCount":2147483647,"arg1":"hit"}');
});
