'use strict';

const test = require('node:test');
const assert = require('node:assert/strict');
const { RouletteRound } = require('../src/rouletteRound');

/**
 * The countdown spans bidding and autosubmit together, 3 + 2 = 5, so timeLeft opens at 5 and
 * newRound.duration is 5 as well.
 */
const timings = { bidding: 3, autosubmit: 2, playSpin: 2, calculating: 1, hold: 1 };

test('a round runs bidding, autosubmit, playSpin, calculating, hold; the countdown runs to the spin', () => {
  const events = [];
  const settled = [];
  const round = new RouletteRound({ timings, rng: () => 0.5, emit: (e, p) => events.push([e, p]), onSettle: (r) => settled.push(r) });
  round.start();
  const seen = [];
  for (let i = 0; i < 10; i += 1) {
    // The latest timerUpdate is read before each tick, so the first row shows what start() sent by
    // itself.
    const timer = events.filter(([e]) => e === 'timerUpdate').at(-1)[1];
    seen.push([timer.phase, timer.timeLeft, timer.winningNumber]);
    round.tick();
  }
  assert.deepEqual(seen, [
    ['bidding', 5, ''], ['bidding', 4, ''], ['bidding', 3, ''],
    ['autosubmit', 2, ''], ['autosubmit', 1, ''],
    ['playSpin', 0, '18'], ['playSpin', 0, '18'],
    ['calculating', 0, '18'], ['hold', 0, '18'], ['bidding', 5, ''],
  ]);
  assert.deepEqual(settled.map((r) => r.number), ['18']);
  const newRound = events.find(([e]) => e === 'newRound')[1];
  assert.equal(newRound.duration, 5);
  assert.ok(newRound.lastTenWinners.every((n) => typeof n === 'string'));
  assert.equal(events.find(([e]) => e === 'playSpin')[1].spinTime, 1);
});

test('a paused round moves only on advance; the forced result is used once', () => {
  const round = new RouletteRound({ timings, rng: () => 0 });
  round.paused = true;
  round.start();
  round.tick();
  assert.equal(round.phaseLeft, 3);
  assert.equal(round.setNextResult('00'), true);
  // A refused value must not disturb the one already set: '00' still comes out below.
  assert.equal(round.setNextResult('37'), false);
  round.advance();
  round.advance();
  assert.equal(round.winningNumber, '00');
  // Five steps from playSpin lead through calculating, hold, bidding and autosubmit to the next
  // playSpin. With rng at 0 that draw gives '0', so a forced '00' that stuck would show here.
  for (let i = 0; i < 5; i += 1) round.advance();
  assert.equal(round.phase, 'playSpin');
  assert.equal(round.winningNumber, '0');
});
