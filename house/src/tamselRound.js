'use strict';

const { expect, isObject, isCount } = require('./stateShape');
const { PhaseClock } = require('./phaseClock');

const PHASES = ['bidding', 'autosubmit', 'playSpin', 'hold'];
const BETTING_PHASES = new Set(['bidding', 'autosubmit']);
const SYMBOLS = 12;
const HISTORY_LENGTH = 10;

// timeLeft counts down to the end of the round. Terminals send what players
// left staged once autosubmit shows 10 s or less, so autosubmit always covers 10 s.
const TAMSEL_TIMINGS = Object.freeze({
  app: Object.freeze({ bidding: 47, autosubmit: 4, playSpin: 6, hold: 3 }),
  web: Object.freeze({ bidding: 107, autosubmit: 4, playSpin: 6, hold: 3 }),
});
const TAMSEL_FAST_TIMINGS = Object.freeze({
  app: Object.freeze({ bidding: 5, autosubmit: 2, playSpin: 3, hold: 2 }),
  web: Object.freeze({ bidding: 10, autosubmit: 2, playSpin: 3, hold: 2 }),
});

const isSymbol = (value) => Number.isInteger(value) && value >= 1 && value <= SYMBOLS;

// One channel's round loop. It knows nothing of sockets or accounts: it reports
// through emit(eventName, payload) and onSettle, and moves on tick() (one
// second) or advance() (end the current phase now).
class TamselRound extends PhaseClock {
  constructor({ timings, rng, emit, onSettle, onAbandon }) {
    // timeLeft counts down to the end of the round, over every phase.
    super({ phases: PHASES, bettingPhases: BETTING_PHASES, timings, rng, emit, onSettle, onAbandon });
    // this.result: { symbol, source: "random" | "manual" }
    this.nextSymbol = null;
    this.history = Array.from({ length: HISTORY_LENGTH }, () => this.randomSymbol());
  }

  get roundSeconds() {
    return PHASES.reduce((sum, phase) => sum + this.timings[phase], 0);
  }

  get resultSource() {
    return this.result ? this.result.source : '';
  }

  // Abandons the running round (stakes handed back) and opens a new one.
  restart() {
    if (this.phase && this.phase !== 'hold') this.onAbandon(this.roundNumber);
    this.startRound();
    this.emitTimer();
  }

  setNextSymbol(symbol) {
    this.nextSymbol = symbol;
  }

  randomSymbol() {
    return Math.min(SYMBOLS, 1 + Math.floor(this.rng() * SYMBOLS));
  }

  enter(phase) {
    const previousPhase = this.phase;
    this.phase = phase;
    this.phaseLeft = this.timings[phase];
    const roundNumber = this.roundNumber;
    if (phase === 'playSpin') {
      this.result = this.nextSymbol ? { symbol: this.nextSymbol, source: 'manual' } : { symbol: this.randomSymbol(), source: 'random' };
      this.nextSymbol = null;
    }
    const timeLeft = this.timeLeft;
    this.emit('phaseChange', { roundNumber, phase, previousPhase, timeLeft });
    if (phase === 'bidding') {
      this.emit('newRound', { roundNumber, phase, timeLeft, resultSource: '', lastTenWinners: [...this.history] });
    } else if (phase === 'playSpin') {
      this.emit('playSpin', this.resultPayload());
    } else if (phase === 'hold') {
      this.history = [...this.history, this.result.symbol].slice(-HISTORY_LENGTH);
      // Wins are stored before the terminals hear the round is complete.
      this.onSettle({ roundNumber, symbol: this.result.symbol, source: this.result.source });
      this.emit('roundCompleted', this.resultPayload());
      this.emit('lastTenWinners', this.lastTenWinners());
    }
  }

  resultPayload() {
    return {
      roundNumber: this.roundNumber,
      winningSymbol: this.result.symbol,
      timeLeft: this.timeLeft,
      resultSource: this.result.source,
      phase: this.phase,
    };
  }

  lastTenWinners() {
    return { success: true, data: { lastTenWinners: [...this.history] } };
  }

  timerPayload() {
    return {
      roundNumber: this.roundNumber,
      phase: this.phase,
      timeLeft: this.timeLeft,
      status: this.paused ? 'paused' : 'running',
      resultSource: this.resultSource,
    };
  }

  emitTimer() {
    this.emit('timerUpdate', this.timerPayload());
  }

  // The winner is public once the spin has started.
  get shownSymbol() {
    return this.result && (this.phase === 'playSpin' || this.phase === 'hold') ? this.result.symbol : null;
  }

  toState() {
    return {
      roundNumber: this.roundNumber,
      phase: this.phase,
      phaseLeft: this.phaseLeft,
      result: this.result ? { ...this.result } : null,
      nextSymbol: this.nextSymbol,
      history: [...this.history],
    };
  }

  restore(saved) {
    expect(isObject(saved), 'symbol round');
    const { roundNumber, phase, phaseLeft, history, result, nextSymbol } = saved;
    expect(isCount(roundNumber), 'symbol round number');
    expect(phase === null || PHASES.includes(phase), 'symbol round phase');
    expect(Number.isSafeInteger(phaseLeft), 'symbol phase time');
    const drawn = phase === 'playSpin' || phase === 'hold';
    expect(!drawn || (isObject(result) && isSymbol(result.symbol) && ['random', 'manual'].includes(result.source)), 'symbol result');
    expect(nextSymbol === null || isSymbol(nextSymbol), 'next symbol');
    expect(Array.isArray(history) && history.length <= HISTORY_LENGTH && history.every(isSymbol), 'symbol winners');
    this.roundNumber = roundNumber;
    this.phase = phase;
    this.phaseLeft = phase ? Math.min(Math.max(phaseLeft, 1), this.timings[phase]) : 0;
    this.result = drawn ? { symbol: result.symbol, source: result.source } : null;
    this.nextSymbol = nextSymbol;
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
      nextSymbol: this.nextSymbol,
      winningSymbol: this.shownSymbol,
      lastTenWinners: [...this.history],
      timings: { ...this.timings },
    };
  }
}

module.exports = { TamselRound, TAMSEL_TIMINGS, TAMSEL_FAST_TIMINGS, isSymbol, SYMBOLS };
