'use strict';

const test = require('node:test');
const assert = require('node:assert/strict');
const { TamselRound, TAMSEL_TIMINGS, TAMSEL_FAST_TIMINGS } = require('../src/tamselRound');

/**
 * The rng returns the constant 0.5 unless a test passes its own, so draws repeat from run to run.
 * named() filters the events at the moment it is called, so a list taken before an advance lacks
 * what that advance sends.
 */
function recorder(timings, rng = () => 0.5) {
  const events = [];
  const settled = [];
  const round = new TamselRound({ timings, rng, emit: (event, payload) => events.push({ event, payload }), onSettle: (r) => settled.push(r) });
  return { round, events, settled, named: (name) => events.filter((e) => e.event === name).map((e) => e.payload) };
}

test('rounds last 60 s on app and 120 s on web, and autosubmit always shows 10 s left', () => {
  // The fast timings carry null because their length is not fixed here; the loop below takes it
  // from roundSeconds instead.
  for (const [timings, seconds] of [
    [TAMSEL_TIMINGS.app, 60],
    [TAMSEL_TIMINGS.web, 120],
    [TAMSEL_FAST_TIMINGS.app, null],
    [TAMSEL_FAST_TIMINGS.web, null],
  ]) {
    const { round, named } = recorder(timings);
    if (seconds !== null) assert.equal(round.roundSeconds, seconds);
    round.start();
    const total = round.roundSeconds;
    // The list needs one timer more than there are ticks: for 60 s, indexes 0 to 59 hold 60 down
    // to 1, and index 60 already belongs to round 2.
    for (let i = 0; i < total; i += 1) round.tick();
    const timers = named('timerUpdate');
    // One timer per second, counting the round down to 1 and starting the next one at its full length.
    assert.deepEqual(timers.slice(0, total).map((t) => t.timeLeft), Array.from({ length: total }, (_, i) => total - i));
    assert.equal(timers[total].roundNumber, 2);
    const autosubmit = timers.filter((t) => t.phase === 'autosubmit').map((t) => t.timeLeft);
    assert.ok(autosubmit.some((left) => left <= 10), `autosubmit ${autosubmit} reaches 10 s`);
    assert.ok(timers.filter((t) => t.phase === 'playSpin').every((t) => t.timeLeft >= 2), 'the spin has time to run');
  }
});

test('a round draws at playSpin, settles before roundCompleted, and a set symbol wins once', () => {
  // A random draw with 0.99 gives 12, as round 2 shows below, so it cannot be mistaken for the
  // symbol 4 set by hand.
  const { round, events, settled, named } = recorder(TAMSEL_FAST_TIMINGS.app, () => 0.99);
  round.start();
  round.setNextSymbol(4);
  round.advance(); // autosubmit
  assert.equal(round.shownSymbol, null, 'the winner stays hidden while bets are taken');
  round.advance(); // playSpin
  assert.deepEqual(named('playSpin')[0], { roundNumber: 1, winningSymbol: 4, timeLeft: 5, resultSource: 'manual', phase: 'playSpin' });
  round.advance(); // hold
  assert.deepEqual(settled, [{ roundNumber: 1, symbol: 4, source: 'manual' }]);
  const order = events.map((e) => e.event);
  // This has to be checked before round 2 starts, because a second playSpin would move lastIndexOf
  // past the first roundCompleted.
  assert.ok(order.indexOf('roundCompleted') > order.lastIndexOf('playSpin'));
  assert.deepEqual(named('lastTenWinners').at(-1).data.lastTenWinners.at(-1), 4);
  // Three advances lead from hold through bidding and autosubmit to the second playSpin.
  round.advance(); // round 2
  round.advance();
  round.advance();
  assert.equal(named('playSpin')[1].winningSymbol, 12, 'the next draw is random again');
  assert.equal(named('playSpin')[1].resultSource, 'random');
  assert.deepEqual(named('phaseChange').slice(0, 2).map((p) => [p.previousPhase, p.phase]), [[null, 'bidding'], ['bidding', 'autosubmit']]);
});

test('a saved round carries on in its phase; a broken one is refused', () => {
  const { round } = recorder(TAMSEL_TIMINGS.web);
  round.start();
  // Two advances reach playSpin, where a result has been drawn. That is what makes the null result
  // below an invalid state.
  round.advance();
  round.advance();
  const copy = recorder(TAMSEL_TIMINGS.web).round;
  // The trip through JSON stands for saving and loading: a value that JSON cannot carry would be
  // missing from the copy's snapshot.
  copy.restore(JSON.parse(JSON.stringify(round.toState())));
  assert.deepEqual(copy.snapshot(), round.snapshot());
  // Each case spoils one field of a valid state, so a refusal can be traced to that field.
  for (const broken of [
    { ...round.toState(), phase: 'spinning' },
    { ...round.toState(), result: null },
    { ...round.toState(), result: { symbol: 13, source: 'random' } },
    { ...round.toState(), history: [0] },
  ]) {
    assert.throws(() => recorder(TAMSEL_TIMINGS.web).round.restore(broken), /bad/);
  }
});
