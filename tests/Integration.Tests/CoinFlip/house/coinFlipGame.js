'use strict';

// The coin flip's side of the house, loaded with `--game` (see house/README.md, Game modules).
// One stake a round on heads or tails; the house flips when betting closes and a right call
// returns twice the stake as pending winnings of the game's end point until claimed.

const { EventEmitter } = require('node:events');

const MODE = Object.freeze({ mode: 5, name: 'CoinFlip', prefix: 'cf-', endPoint: 'coin/' });
const PHASES = ['bidding', 'flip', 'hold'];
const TIMINGS = Object.freeze({ bidding: 20, flip: 3, hold: 3 });
const SIDES = ['heads', 'tails'];
const MAX_STAKE = 100000;

function createGame({ accounts, rng, kit }) {
  const { PhaseClock, ok, fail, readJsonObject, authenticated, commitIfAccepted, expect, isObject, isCount } = kit;

  class CoinRound extends PhaseClock {
    constructor(emit, onSettle) {
      super({ phases: PHASES, countdownPhases: ['bidding'], bettingPhases: new Set(['bidding']), timings: TIMINGS, rng, emit, onSettle });
      this.nextSide = null;
    }

    enter(phase) {
      this.phase = phase;
      this.phaseLeft = this.timings[phase];
      if (phase === 'bidding') this.emit('newRound', { roundNumber: this.roundNumber, phase, timeLeft: this.timeLeft });
      if (phase === 'flip') {
        this.result = this.nextSide || SIDES[Math.floor(this.rng() * 2) % 2];
        this.nextSide = null;
        this.emit('flip', { roundNumber: this.roundNumber, side: this.result });
        this.onSettle({ roundNumber: this.roundNumber, side: this.result });
      }
    }

    restart() {
      this.onAbandon(this.roundNumber);
      this.startRound();
      this.emitTimer();
    }

    emitTimer() {
      this.emit('timerUpdate', { roundNumber: this.roundNumber, phase: this.phase, timeLeft: this.timeLeft });
    }

    snapshot() {
      return { roundNumber: this.roundNumber, phase: this.phase, phaseLeft: this.phaseLeft, timeLeft: this.timeLeft, paused: this.paused, acceptsBids: this.acceptsBids, side: this.result, nextResult: this.nextSide };
    }
  }

  class CoinFlipGame extends EventEmitter {
    constructor() {
      super();
      this.mode = MODE;
      this.stakes = new Map(); // accountId -> { side, amount }, running round only
      this.round = new CoinRound((event, payload) => this.emit('round', event, payload), (result) => this.settle(result));
      this.round.onAbandon = () => this.refund();
    }

    setNextResult(side) {
      if (!SIDES.includes(side)) return false;
      this.round.nextSide = side;
      return true;
    }

    bid(account, body) {
      if (!this.round.acceptsBids) return fail(400, 'Round closed');
      if (!body || !SIDES.includes(body.side) || !Number.isSafeInteger(body.amount) || body.amount < 1 || body.amount > MAX_STAKE) {
        return fail(400, 'Invalid bid: a side (heads or tails) and a whole amount of 1 to 100000');
      }
      if (this.stakes.has(account.id)) return fail(400, 'One stake per round');
      if (body.amount > account.coins) return fail(400, 'Not enough Coin');
      account.coins -= body.amount;
      this.stakes.set(account.id, { side: body.side, amount: body.amount });
      return ok({ roundNumber: this.round.roundNumber, side: body.side, amount: body.amount, coins: account.coins }, 'Bid placed');
    }

    settle({ side }) {
      for (const [accountId, stake] of this.stakes) {
        const account = accounts.get(accountId);
        if (!account || stake.side !== side) continue;
        accounts.addPending(account, MODE.endPoint, stake.amount * 2);
        this.emit('player', account, 'balanceUpdate', { type: 'round_won', pendingWinningCoins: accounts.pendingOf(account, MODE.endPoint) });
      }
      this.stakes = new Map();
    }

    refund() {
      for (const [accountId, stake] of this.stakes) {
        const account = accounts.get(accountId);
        if (account) account.coins += stake.amount;
      }
      this.stakes = new Map();
    }

    claim(account) {
      const claimed = accounts.takePending(account, MODE.endPoint);
      if (claimed === 0) return fail(400, 'No winnings to claim');
      account.coins += claimed;
      return ok({ claimed, coins: account.coins, pendingWinningCoins: 0, totalBalance: account.coins }, 'Winnings claimed');
    }

    winningBalance(account) {
      const pendingWinningCoins = accounts.pendingOf(account, MODE.endPoint);
      return ok({ coins: account.coins, pendingWinningCoins, totalBalance: account.coins + pendingWinningCoins }, 'Winning balance');
    }

    registerRoutes(router, { sessions, store }) {
      const post = (path, handler) =>
        router.add('POST', `/${MODE.endPoint}${path}`, authenticated(sessions, async (ctx) => commitIfAccepted(store, await handler(ctx))));
      post('api/bid', async ({ req, account }) => this.bid(account, await readJsonObject(req)));
      post('api/users/claim-winnings', async ({ account }) => this.claim(account));
      router.add('GET', `/${MODE.endPoint}api/users/winning-balance`, authenticated(sessions, async ({ account }) => this.winningBalance(account)));
    }

    attachChannel({ io, sessions }) {
      const named = (event) => MODE.prefix + event;
      this.on('round', (event, payload) => io.emit(named(event), payload));
      this.on('player', (account, event, payload) => {
        for (const socket of sessions.socketsOf(account)) socket.emit(named(event), payload);
      });
      return {
        onConnection: (socket) => {
          const { roundNumber, phase, timeLeft } = this.round;
          socket.emit(named('welcome'), { roundNumber, phase, timeLeft });
        },
      };
    }

    toState() {
      const { roundNumber, phase, phaseLeft, result } = this.round;
      return { round: { roundNumber, phase, phaseLeft, result }, stakes: [...this.stakes] };
    }

    // The open round keeps its stakes, so it is flipped (and paid) once after a restart.
    restore(saved) {
      expect(isObject(saved) && isObject(saved.round) && Array.isArray(saved.stakes), 'coin flip');
      const { roundNumber, phase, phaseLeft, result } = saved.round;
      expect(isCount(roundNumber) && (phase === null || PHASES.includes(phase)) && Number.isSafeInteger(phaseLeft), 'coin flip round');
      Object.assign(this.round, { roundNumber, phase, phaseLeft: phase ? Math.min(Math.max(phaseLeft, 1), TIMINGS[phase]) : 0, result: SIDES.includes(result) ? result : null });
      this.stakes = new Map(saved.stakes.filter(([id, s]) => accounts.get(id) && isObject(s) && SIDES.includes(s.side) && isCount(s.amount)));
    }
  }

  return new CoinFlipGame();
}

module.exports = { createGame, MODE };
