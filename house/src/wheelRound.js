'use strict';

const { expect, isObject, isCount } = require('./stateShape');
const { PhaseClock } = require('./phaseClock');

const PHASES = ['bidding', 'autosubmit', 'calculating', 'playSpin', 'hold'];
// The countdown the terminal shows runs to the spin; afterwards it stays at 0.
const COUNTDOWN_PHASES = ['bidding', 'autosubmit', 'calculating'];
// "autosubmit" is when terminals send what players left staged, so bids still count.
const BETTING_PHASES = new Set(['bidding', 'autosubmit']);

const DEFAULT_TIMINGS = Object.freeze({ bidding: 60, autosubmit: 4, calculating: 6, playSpin: 8, hold: 6 });
const FAST_TIMINGS = Object.freeze({ bidding: 4, autosubmit: 1, calculating: 1, playSpin: 2, hold: 2 });

// The server may write the wheel number 0 as 10; this often it does.
const ZERO_AS_TEN_CHANCE = 0.3;
const HISTORY_LENGTH = 10;

function winningColor(number) {
  if (number === 0) return 'green';
  return number % 2 === 1 ? 'red' : 'black';
}

function isWire(value) {
  return Number.isInteger(value) && value >= 0 && value <= 10;
}

function resultFromState(saved, what) {
  if (saved === null || saved === undefined) return null;
  expect(isObject(saved) && isWire(saved.wire) && typeof saved.forced === 'boolean', what);
  return { number: saved.wire % 10, wire: saved.wire, forced: saved.forced };
}

// One mode's round loop. It knows nothing of sockets or accounts: it reports
// through emit(eventName, payload), onSettle and onAbandon, and moves on tick()
// (one second) or advance() (end the current phase now).
class WheelRound extends PhaseClock {
  constructor({ timings = DEFAULT_TIMINGS, rng, multiplier = 9, emit, onSettle, onAbandon }) {
    super({ phases: PHASES, countdownPhases: COUNTDOWN_PHASES, bettingPhases: BETTING_PHASES, timings, rng, emit, onSettle, onAbandon });
    this.multiplier = multiplier;
    // this.result: { number: 0..9, wire: what is sent, forced }
    this.nextResult = null;
    this.history = Array.from({ length: HISTORY_LENGTH }, () => this.randomResult().wire);
  }

  // Abandons the running round (its bets are handed back) and opens a new one.
  restart() {
    if (this.phase && this.phase !== 'hold') this.onAbandon(this.roundNumber);
    this.startRound();
    this.emitTimer();
  }

  // 0..9, or 10 for a 0 that is sent as 10. Used by the next "calculating" phase.
  setNextResult(wire) {
    this.nextResult = { number: wire % 10, wire, forced: true };
  }

  randomResult() {
    const number = Math.min(9, Math.floor(this.rng() * 10));
    const wire = number === 0 && this.rng() < ZERO_AS_TEN_CHANCE ? 10 : number;
    return { number, wire, forced: false };
  }

  enter(phase) {
    this.phase = phase;
    this.phaseLeft = this.timings[phase];
    const roundNumber = this.roundNumber;
    if (phase === 'calculating') {
      this.result = this.nextResult || this.randomResult();
      this.nextResult = null;
    }
    this.emit('phaseChange', { roundNumber, phase, duration: this.phaseLeft, isJoker: false });

    if (phase === 'bidding') {
      this.emit('newRound', { roundNumber, phase, duration: this.phaseLeft, lastTenWinners: [...this.history] });
    } else if (phase === 'playSpin') {
      this.emit('playSpin', {
        roundNumber,
        winningNumber: this.result.wire,
        phase,
        timeLeft: 0,
        timestamp: new Date().toISOString(),
        spinTime: this.timings.playSpin,
      });
    } else if (phase === 'hold') {
      const { number, wire, forced } = this.result;
      this.history = [...this.history, wire].slice(-HISTORY_LENGTH);
      this.emit('roundResult', {
        roundNumber,
        winningNumber: String(number),
        winningColor: winningColor(number),
        multiplier: this.multiplier,
      });
      this.onSettle({ roundNumber, number, forced });
    }
  }

  emitTimer() {
    const shown = this.phase === 'playSpin' || this.phase === 'hold';
    this.emit('timerUpdate', {
      roundNumber: this.roundNumber,
      phase: this.phase,
      timeLeft: this.timeLeft,
      status: this.paused ? 'paused' : 'running',
      winningNumber: shown ? String(this.result.number) : '',
      isJoker: false,
    });
  }

  toState() {
    const result = (r) => (r ? { wire: r.wire, forced: r.forced } : null);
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
    expect(isObject(saved), 'round');
    const { roundNumber, phase, phaseLeft, history } = saved;
    expect(isCount(roundNumber), 'round number');
    expect(phase === null || PHASES.includes(phase), 'round phase');
    expect(Number.isSafeInteger(phaseLeft), 'phase time');
    const result = resultFromState(saved.result, 'round result');
    const drawn = phase !== null && PHASES.indexOf(phase) >= PHASES.indexOf('calculating');
    expect(!drawn || result, 'round result');
    expect(Array.isArray(history) && history.length <= HISTORY_LENGTH && history.every(isWire), 'last winners');

    this.roundNumber = roundNumber;
    this.phase = phase;
    this.phaseLeft = phase ? Math.min(Math.max(phaseLeft, 1), this.timings[phase]) : 0;
    this.result = drawn ? result : null;
    this.nextResult = resultFromState(saved.nextResult, 'next result');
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
      nextResult: this.nextResult ? this.nextResult.wire : null,
      lastTenWinners: [...this.history],
      timings: { ...this.timings },
    };
  }
}

module.exports = { WheelRound, DEFAULT_TIMINGS, FAST_TIMINGS };
