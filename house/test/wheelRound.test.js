'use strict';

const test = require('node:test');
const assert = require('node:assert/strict');
const { WheelRound } = require('../src/wheelRound');

/**
 * One round is 3 + 1 + 1 + 2 + 1 = 8 ticks. The countdown covers only the phases before the spin,
 * 3 + 1 + 1 = 5, which is why timeLeft starts at 5.
 */
const TIMINGS = { bidding: 3, autosubmit: 1, calculating: 1, playSpin: 2, hold: 1 };

// A round with a recorder; rng values are consumed in order, then 0.5 forever.
function recorded(rngValues = [], options = {}) {
  const events = [];
  const settled = [];
  const abandoned = [];
  // The values are copied because rng removes them one by one; shifting the caller's array would
  // change it.
  const values = [...rngValues];
  const round = new WheelRound({
    timings: TIMINGS,
    rng: () => (values.length ? values.shift() : 0.5),
    emit: (event, payload) => events.push({ event, payload }),
    onSettle: (result) => settled.push(result),
    onAbandon: (roundNumber) => abandoned.push(roundNumber),
    ...options,
  });
  // splice empties the array in place and returns what it held. The emit callback keeps pushing to
  // the same array, and each take() gives just the events since the last one.
  const take = () => events.splice(0);
  return { round, events, settled, abandoned, take };
}

test('a round runs bidding, autosubmit, calculating, playSpin, hold, then the next round', () => {
  const { round, take, settled } = recorded();
  round.setNextResult(7);
  round.start();

  const names = (list) => list.map((e) => (e.event === 'phaseChange' ? `phase:${e.payload.phase}` : e.event));
  const timeLeft = (list) => list.filter((e) => e.event === 'timerUpdate').map((e) => e.payload.timeLeft);

  let events = take();
  assert.deepEqual(names(events), ['phase:bidding', 'newRound', 'timerUpdate']);
  assert.equal(events[1].payload.roundNumber, 1);
  assert.equal(events[1].payload.lastTenWinners.length, 10);
  assert.deepEqual(timeLeft(events), [5]);

  const ticks = [];
  // Eight ticks cover the whole round. Index 2 enters autosubmit after three seconds of bidding,
  // index 4 the spin, index 6 hold and index 7 round 2; the assertions below use these positions.
  for (let i = 0; i < 8; i += 1) {
    round.tick();
    ticks.push(take());
  }
  assert.deepEqual(ticks.map(names), [
    ['timerUpdate'],
    ['timerUpdate'],
    ['phase:autosubmit', 'timerUpdate'],
    ['phase:calculating', 'timerUpdate'],
    ['phase:playSpin', 'playSpin', 'timerUpdate'],
    ['timerUpdate'],
    ['phase:hold', 'roundResult', 'timerUpdate'],
    ['phase:bidding', 'newRound', 'timerUpdate'],
  ]);
  // The countdown runs to the spin and then rests at 0.
  assert.deepEqual(ticks.map(timeLeft).flat(), [4, 3, 2, 1, 0, 0, 0, 5]);

  const spin = ticks[4][1].payload;
  assert.equal(spin.winningNumber, 7);
  assert.equal(spin.spinTime, TIMINGS.playSpin);
  assert.deepEqual(ticks[6][1].payload, { roundNumber: 1, winningNumber: '7', winningColor: 'red', multiplier: 9 });
  assert.deepEqual(settled, [{ roundNumber: 1, number: 7, forced: true }]);
  const next = ticks[7][1].payload;
  assert.equal(next.roundNumber, 2);
  assert.equal(next.lastTenWinners.at(-1), 7);
});

test('bids are accepted only while bidding and autosubmit', () => {
  const { round } = recorded();
  round.start();
  const seen = [];
  for (let i = 0; i < 5; i += 1) {
    // The phase is noted before the advance, so the first row is the phase that start() opened.
    seen.push([round.phase, round.acceptsBids]);
    round.advance();
  }
  assert.deepEqual(seen, [
    ['bidding', true],
    ['autosubmit', true],
    ['calculating', false],
    ['playSpin', false],
    ['hold', false],
  ]);
});

test('the result is drawn at calculating; a 0 is sent as 10 about a third of the time', () => {
  // First draw picks the number (value * 10), the second decides 0 versus 10.
  const cases = [
    ['random 4', [], [0.45], 4, 4],
    ['random 0 sent as 10', [], [0.01, 0.1], 0, 10],
    ['random 0 sent as 0', [], [0.01, 0.9], 0, 0],
    ['forced 10', [10], [], 0, 10],
    ['forced 0 stays 0', [0], [0.01, 0.1], 0, 0],
  ];
  // A draw of 0.45 gives 4.5 and so number 4. A draw of 0.01 gives 0, and then a second draw
  // decides: 0.1 is below a third and sends 10, 0.9 sends 0. A forced 0 or 10 goes out as it is,
  // whatever the draws say. Settlement and roundResult use the number from 0 to 9; playSpin and
  // the history use the value sent.
  for (const [name, forced, draws, number, wire] of cases) {
    // Ten draws of 0.5 fill the starting history first.
    const { round, events, settled } = recorded([...Array(10).fill(0.5), ...draws]);
    // The length is tested and not the value, because a forced 0 is falsy and would be skipped.
    if (forced.length) round.setNextResult(forced[0]);
    round.start();
    for (let i = 0; i < 4; i += 1) round.advance();
    const spin = events.find((e) => e.event === 'playSpin').payload;
    const result = events.find((e) => e.event === 'roundResult').payload;
    assert.equal(spin.winningNumber, wire, name);
    assert.equal(result.winningNumber, String(number), name);
    assert.equal(settled[0].number, number, name);
    assert.equal(round.history.at(-1), wire, name);
  }
});

test('a paused round ignores the clock but still advances on request', () => {
  const { round, take } = recorded();
  round.start();
  round.paused = true;
  // The events from start() are dropped here, so the empty list below proves that the two ticks
  // sent nothing.
  take();
  round.tick();
  round.tick();
  assert.deepEqual(take(), []);
  assert.equal(round.phaseLeft, TIMINGS.bidding);
  round.advance();
  assert.equal(round.phase, 'autosubmit');
  assert.equal(take().at(-1).payload.status, 'paused');
});

test('restart hands back an unsettled round and opens a new one', () => {
  const { round, abandoned, settled } = recorded();
  round.start();
  round.advance(); // autosubmit
  round.restart();
  assert.deepEqual(abandoned, [1]);
  assert.equal(round.roundNumber, 2);
  assert.equal(round.phase, 'bidding');

  // Four advances take round 2 from bidding to hold, where it is settled. The next restart
  // therefore has nothing to hand back and abandoned still lists round 1 alone, though the round
  // number goes up either way.
  for (let i = 0; i < 4; i += 1) round.advance(); // hold of round 2: settled
  round.restart();
  assert.deepEqual(abandoned, [1]);
  assert.equal(settled.length, 1);
  assert.equal(round.roundNumber, 3);
});
