'use strict';

// What every game's round loop shares: phases that follow each other on tick()
// (one second) or advance() (end the current phase now), and a countdown over
// some of them. A game supplies enter(phase), which sets what the phase draws or
// settles and emits its events, and emitTimer().
class PhaseClock {
  constructor({ phases, countdownPhases = phases, bettingPhases, timings, rng = Math.random, emit, onSettle, onAbandon }) {
    this.phases = phases;
    this.countdownPhases = countdownPhases;
    this.bettingPhases = bettingPhases;
    this.timings = { ...timings };
    this.rng = rng;
    this.emit = emit || (() => {});
    this.onSettle = onSettle || (() => {});
    this.onAbandon = onAbandon || (() => {});
    this.paused = false;
    this.roundNumber = 0;
    this.phase = null;
    this.phaseLeft = 0;
    this.result = null;
  }

  get acceptsBids() {
    return this.bettingPhases.has(this.phase);
  }

  get timeLeft() {
    const index = this.countdownPhases.indexOf(this.phase);
    if (index < 0) return 0;
    let left = this.phaseLeft;
    for (const later of this.countdownPhases.slice(index + 1)) left += this.timings[later];
    return left;
  }

  // A round restored from saved state carries on where it was.
  start() {
    if (!this.phase) this.startRound();
    this.emitTimer();
  }

  tick() {
    if (this.paused || !this.phase) return;
    this.phaseLeft -= 1;
    if (this.phaseLeft <= 0) this.enterNext();
    this.emitTimer();
  }

  advance() {
    this.enterNext();
    this.emitTimer();
  }

  enterNext() {
    const index = this.phases.indexOf(this.phase);
    if (index < 0 || index === this.phases.length - 1) this.startRound();
    else this.enter(this.phases[index + 1]);
  }

  startRound() {
    this.roundNumber += 1;
    this.result = null;
    this.enter('bidding');
  }
}

module.exports = { PhaseClock };
