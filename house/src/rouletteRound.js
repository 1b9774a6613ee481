'use strict';

const { expect, isObject, isCount } = require('./stateShape');
const { PhaseClock } = require('./phaseClock');
const { POCKETS, colorOf, pocketOf } = require('./rouletteTable');

// The ball is drawn when the spin starts and settled once it has stopped.
const PHASES = ['bidding', 'autosubmit', 'playSpin', 'calculating', 'hold'];
// The countdown terminals show runs to the spin; afterwards it stays at 0.
const COUNTDOWN_PHASES = ['bidding', 'autosubmit'];
// "autosubmit" is when terminals send what players left staged, so bets still count.
const BETTING_PHASES = new Set(['bidding', 'autosubmit']);

// Terminals lock their table 10 s before the spin, so fast rounds still leave a few open seconds.
const DEFAULT_TIMINGS = Object.freeze({ bidding: 45, autosubmit: 5, playSpin: 10, calculating: 3, hold: 5 });
const FAST_TIMINGS = Object.freeze({ bidding: 14, autosubmit: 2, playSpin: 6, calculating: 1, hold: 2 });
const HISTORY_LENGTH = 10;

function resultFromState(saved, what) {
  if (saved === null || saved === undefined) return null;
  expect(isObject(saved) && POCKETS.includes(saved.number) && typeof saved.forced === 'boolean', what);
  return { number: saved.number, forced: saved.forced };
}

// The roulette's round loop. Like the wheel's it knows nothing of sockets or
// accounts: it reports through emit(eventName, payload), onSettle and onAbandon,
// and moves on tick() (one second) or advance() (end the current phase now).
class RouletteRound extends PhaseClock {
  constructor({ timings = DEFAULT_TIMINGS, rng, emit, onSettle, onAbandon }) {
    super({ phases: PHASES, countdownPhases: COUNTDOWN_PHASES, bettingPhases: BETTING_PHASES, timings, rng, emit, onSettle, onAbandon });
    // this.result: { number: "0", "00" or "1".."36", forced }
    this.nextResult = null;
    this.history = Array.from({ length: HISTORY_LENGTH }, () => this.randomResult().number);
  }

  get winningNumber() {
    return this.result ? this.result.number : '';
  }

  // Abandons the running round (its bets are handed back) and opens a new one.
  restart() {
    if (this.phase && !this.settled) this.onAbandon(this.roundNumber);
    this.startRound();
    this.emitTimer();
  }

  get settled() {
    return this.phase === 'calculating' || this.phase === 'hold';
  }

  // "0", "00", "1".."36" (or 0..36 as a number); false when it is no pocket.
  setNextResult(value) {
    const number = typeof value === 'string' || Number.isInteger(value) ? pocketOf(value) : null;
    if (number === null) return false;
    this.nextResult = { number, forced: true };
    return true;
  }

  randomResult() {
    return { number: POCKETS[Math.min(POCKETS.length - 1, Math.floor(this.rng() * POCKETS.length))], forced: false };
  }

  enter(phase) {
    this.phase = phase;
    this.phaseLeft = this.timings[phase];
    const roundNumber = this.roundNumber;
    if (phase === 'playSpin') {
      this.result = this.nextResult || this.randomResult();
      this.nextResult = null;
    }
    this.emit('phaseChange', { roundNumber, phase, duration: this.phaseLeft, isJoker: false });

    if (phase === 'bidding') {
      this.emit('newRound', { roundNumber, phase, duration: this.timeLeft, lastTenWinners: [...this.history] });
    } else if (phase === 'playSpin') {
      this.emit('playSpin', {
        roundNumber,
        winningNumber: this.result.number,
        phase,
        spinTime: this.spinSeconds(),
        duration: this.phaseLeft,
        timeLeft: 0,
        timestamp: new Date().toISOString(),
      });
    } else if (phase === 'calculating') {
      const { number, forced } = this.result;
      this.history = [...this.history, number].slice(-HISTORY_LENGTH);
      this.emit('roundResult', { roundNumber, winningNumber: number, winningColor: colorOf(number) });
      this.onSettle({ roundNumber, number, forced });
    }
  }

  // The ball runs a little shorter than the phase, so the wheel has stopped when the result comes.
  spinSeconds() {
    return Math.max(1, this.timings.playSpin - 1);
  }

  emitTimer() {
    this.emit('timerUpdate', {
      roundNumber: this.roundNumber,
      phase: this.phase,
      timeLeft: this.timeLeft,
      status: this.paused ? 'paused' : 'running',
      winningNumber: this.winningNumber,
    });
  }

  toState() {
    const result = (r) => (r ? { number: r.number, forced: r.forced } : null);
    return {
      roundNumber: this.roundNumber,
      phase: this.phase,
      phaseLeft: this.phaseLeft,
      result: result(this.result),
      nextResult: result(this.nextResult),
      history: [...this.history],
    };
  }

  // State from toState(). The phase keeps the seconds it had left, within the
  // phase lengths this run uses; nothing is emitted, start() does that.
  restore(saved) {
    expect(isObject(saved), 'roulette round');
    const { roundNumber, phase, phaseLeft, history } = saved;
    expect(isCount(roundNumber), 'roulette round number');
    expect(phase === null || PHASES.includes(phase), 'roulette phase');
    expect(Number.isSafeInteger(phaseLeft), 'roulette phase time');
    const result = resultFromState(saved.result, 'roulette result');
    const drawn = phase !== null && PHASES.indexOf(phase) >= PHASES.indexOf('playSpin');
    expect(!drawn || result, 'roulette result');
    expect(Array.isArray(history) && history.length <= HISTORY_LENGTH && history.every((n) => POCKETS.includes(n)), 'roulette winners');

    this.roundNumber = roundNumber;
    this.phase = phase;
    this.phaseLeft = phase ? Math.min(Math.max(phaseLeft, 1), this.timings[phase]) : 0;
    this.result = drawn ? result : null;
    this.nextResult = resultFromState(saved.nextResult, 'roulette next result');
    this.history = [...history];
  }

  snapshot() {
    return {
      roundNumber: this.roundNumber,
      phase: this.phase,
      phaseLeft: this.phaseLeft,
      timeLeft: this.timeLeft,
      paused: this.paused,
      acceptsBids: this.acceptsBids,
      winningNumber: this.winningNumber,
      nextResult: this.nextResult ? this.nextResult.number : null,
      lastTenWinners: [...this.history],
      timings: { ...this.timings },
    };
  }
}

module.exports = { RouletteRound, DEFAULT_TIMINGS, FAST_TIMINGS };
