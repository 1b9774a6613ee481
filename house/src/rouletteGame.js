'use strict';

/**
 * Holds the money side of the roulette while RouletteRound runs the clock. placeBets takes coins
 * at once and collects stakes per account; the round then calls back either settle, which turns
 * winning stakes into pending winnings, or refund, which returns the coins. Both empty the stakes
 * map, so a stake is paid or handed back once. Pending winnings reach the spendable balance only
 * through claim. Events leave through 'round' and 'player', and toState and restore carry the
 * round, open stakes and past bets across a restart.
 */
const { EventEmitter } = require('node:events');
const { ok, fail } = require('./http');
const { RouletteRound } = require('./rouletteRound');
const { parseBetBody, stakeFromKey, returnOf } = require('./rouletteTable');
const { expect, isObject, isCount } = require('./stateShape');

const BET_HISTORY_ROUNDS = 20;
// One refusal text answers both phrasings terminals look for.
const LOCKED_MESSAGE = 'Betting is locked. Please wait for the next round.';

const stakesTotal = (stakes) => [...stakes.values()].reduce((sum, s) => sum + s.amount, 0);
const betEntries = (stakes) => [...stakes.values()].map(({ betType, betValue, amount }) => ({ betType, betValue, amount }));
const stakesToJson = (stakes) => [...stakes.values()].map((s) => [s.key, s.amount]);

/**
 * Rebuilds the stake map from [key, amount] pairs; stakeFromKey supplies the rest of each stake.
 * Amounts must be positive counts, and a key may appear only once, since a repeat would silently
 * replace the earlier amount.
 */
function stakesFromJson(list, what) {
  expect(Array.isArray(list), what);
  const stakes = new Map();
  for (const pair of list) {
    expect(Array.isArray(pair) && pair.length === 2 && isCount(pair[1]) && pair[1] > 0, what);
    const stake = stakeFromKey(pair[0], pair[1]);
    expect(stake && !stakes.has(stake.key), what);
    stakes.set(stake.key, stake);
  }
  return stakes;
}

// The double-zero roulette: its round loop, the stakes of the running round,
// payouts, claims and each player's past bets. Emits 'round' (eventName,
// payload) for every round event and 'player' (account, eventName, payload)
// for what only one player's sockets get.
class RouletteGame extends EventEmitter {
  constructor({ mode, accounts, timings, rng }) {
    super();
    this.mode = mode;
    this.accounts = accounts;
    this.stakes = new Map(); // accountId -> Map(key -> stake), running round only
    this.pastBets = new Map(); // accountId -> [{ roundNumber, stakes }], oldest first
    this.round = new RouletteRound({
      timings,
      rng,
      emit: (event, payload) => this.emit('round', event, payload),
      // Called when the round enters 'calculating', after its roundResult event has gone out.
      onSettle: (result) => this.settle(result),
      onAbandon: () => this.refund(),
    });
  }

  get pendingKey() {
    return this.mode.endPoint;
  }

  /**
   * Every check comes before the first change, so a refused request leaves coins and stakes
   * untouched. Nothing is awaited between comparing the total with the balance and deducting it,
   * so two requests can't both spend the same coins.
   */
  placeBets(account, body) {
    if (!account.gameAccess[this.mode.access]) return fail(403, 'This game is not available for your account.');
    if (!this.round.acceptsBids) return fail(400, LOCKED_MESSAGE);
    const parsed = parseBetBody(body);
    if (parsed.error) return fail(400, `Invalid bet: ${parsed.error}`);
    const total = stakesTotal(parsed.stakes);
    if (total > account.coins) return fail(400, 'Not enough Coin');

    account.coins -= total;
    const mine = this.stakes.get(account.id) || new Map();
    for (const stake of parsed.stakes.values()) {
      // Repeated bets on one spot add up under its key: 10 placed earlier and 5 now are kept as a
      // single stake of 15.
      const earlier = mine.get(stake.key);
      mine.set(stake.key, earlier ? { ...earlier, amount: earlier.amount + stake.amount } : stake);
    }
    this.stakes.set(account.id, mine);

    const roundNumber = this.round.roundNumber;
    const roundId = `ro-${roundNumber}`;
    this.emit('player', account, 'placeBid', { success: true, message: 'Bets placed successfully', totalBetAmount: total, roundId });
    // Sent after the deduction, so it shows the reduced balance: 100 coins and a bet of 30 give
    // 70.
    this.emit('player', account, 'balanceUpdate', this.balanceUpdate(account, 'bet_placed', 'Bets placed', { reward: 0, entries: 0 }));
    // Lists only the bets of this request, not what the player staked earlier in the round.
    return ok(
      { roundNumber, roundId, bets: betEntries(parsed.stakes), totalAmount: total, coins: account.coins },
      'Bets placed successfully',
    );
  }

  /**
   * Stakes were paid for when placed, so a loss changes no balance here. The returns of a player's
   * stakes are summed, and entries counts the stakes that paid: returns of 0, 20 and 40 give a
   * reward of 60 with 2 entries.
   */
  settle({ roundNumber, number, forced }) {
    for (const [accountId, stakes] of this.stakes) {
      const account = this.accounts.get(accountId);
      this.remember(accountId, roundNumber, stakes);
      if (!account) continue;
      let reward = 0;
      let entries = 0;
      for (const stake of stakes.values()) {
        const back = returnOf(stake, number);
        reward += back;
        if (back > 0) entries += 1;
      }
      // Credited before the balanceUpdate below is built, so that its pending amount already
      // includes this win.
      if (reward > 0) this.accounts.addPending(account, this.pendingKey, reward);
      const type = reward > 0 ? 'round_won' : 'round_lost';
      const message = reward > 0 ? `You won ${reward} coins` : 'Better luck next round';
      this.emit('player', account, 'balanceUpdate', this.balanceUpdate(account, type, message, { reward, entries }, number, forced));
    }
    this.stakes = new Map();
  }

  /**
   * Runs when a round is abandoned before it settles. The money goes straight back to coins, not
   * to pending winnings, and the bets are not added to the history.
   */
  refund() {
    for (const [accountId, stakes] of this.stakes) {
      const account = this.accounts.get(accountId);
      if (account) account.coins += stakesTotal(stakes);
    }
    this.stakes = new Map();
  }

  remember(accountId, roundNumber, stakes) {
    const list = this.pastBets.get(accountId) || [];
    // The copied map keeps the history entry separate from the running round's map.
    list.push({ roundNumber, stakes: new Map(stakes) });
    // Keeps the newest 20 rounds; a 21st pushes out the oldest.
    this.pastBets.set(accountId, list.slice(-BET_HISTORY_ROUNDS));
  }

  /**
   * The defaults for number and forced serve the call from placeBets, when no winner is known yet.
   * coins excludes unclaimed winnings and totalBalance includes them: 70 coins with 60 pending
   * give 130.
   */
  balanceUpdate(account, type, message, { reward, entries }, number = '', forced = false) {
    const pendingWinningCoins = this.accounts.pendingOf(account, this.pendingKey);
    return {
      success: true,
      message,
      data: {
        coins: account.coins,
        pendingWinningCoins,
        totalBalance: account.coins + pendingWinningCoins,
        rewardAmount: reward,
        roundWinningNumber: number,
        isManualWinner: forced,
        type,
        winningAmount: reward,
        winningEntries: entries,
      },
      timestamp: new Date().toISOString(),
    };
  }

  /**
   * Moves the pending winnings into coins, so totalBalance equals coins in the reply. With nothing
   * pending, the call is refused and the balance stays as it was.
   */
  claim(account) {
    const claimed = this.accounts.takePending(account, this.pendingKey);
    if (claimed === 0) return fail(400, 'No winnings to claim');
    account.coins += claimed;
    return ok({ claimed, coins: account.coins, pendingWinningCoins: 0, totalBalance: account.coins }, 'Winnings claimed successfully.');
  }

  winningBalance(account) {
    const pendingWinningCoins = this.accounts.pendingOf(account, this.pendingKey);
    return ok(
      { coins: account.coins, pendingWinningCoins, totalBalance: account.coins + pendingWinningCoins },
      'Winning balance',
    );
  }

  /**
   * Counts settled rounds only; a first bet in the open round doesn't make this true until settle
   * has remembered it.
   */
  hasPreviousBet(account) {
    return (this.pastBets.get(account.id) || []).length > 0;
  }

  // The player's latest settled bet, and what still stands in the open round.
  lastBid(account) {
    const list = this.pastBets.get(account.id) || [];
    const entry = list[list.length - 1];
    const open = this.stakes.get(account.id);
    if (!entry) {
      return { success: true, message: 'No previous bet found', bets: [], openBets: open ? betEntries(open) : [] };
    }
    return {
      success: true,
      message: 'Previous bet found',
      bets: betEntries(entry.stakes),
      roundNumber: entry.roundNumber,
      openBets: open ? betEntries(open) : [],
    };
  }

  lastTenWinners() {
    // Oldest first, so the latest winner is the last element.
    const lastTenWinners = [...this.round.history];
    const now = new Date().toISOString();
    return {
      success: true,
      data: {
        lastTenWinners,
        fetchedAt: now,
        currentPhase: this.round.phase,
        count: lastTenWinners.length,
        timeLeft: this.round.timeLeft,
        duration: this.round.phaseLeft,
        roundNumber: this.round.roundNumber,
        winningNumber: this.round.winningNumber,
      },
      timestamp: now,
    };
  }

  /**
   * Maps are written as arrays of pairs because JSON.stringify would turn a Map into an empty
   * object. Stakes shrink to key and amount, which is what stakesFromJson reads back.
   */
  toState() {
    return {
      round: this.round.toState(),
      stakes: [...this.stakes].map(([accountId, stakes]) => [accountId, stakesToJson(stakes)]),
      pastBets: [...this.pastBets].map(([accountId, list]) => [
        accountId,
        list.map(({ roundNumber, stakes }) => ({ roundNumber, stakes: stakesToJson(stakes) })),
      ]),
    };
  }

  // State from toState(). The open round keeps its stakes, so it settles (and
  // pays) once, after the restart.
  restore(saved) {
    // The accounts must be loaded before this runs, since every saved entry is looked up among
    // them. Coins are not deducted again for the restored stakes.
    expect(isObject(saved), 'roulette game');
    this.round.restore(saved.round);
    const perAccount = (list, what, read) => {
      expect(Array.isArray(list), what);
      const out = new Map();
      for (const entry of list) {
        expect(Array.isArray(entry) && entry.length === 2, what);
        const [accountId, value] = entry;
        // An entry for an unknown account, or a second one for the same account, fails the check.
        expect(typeof accountId === 'string' && this.accounts.get(accountId) && !out.has(accountId), `${what} account`);
        out.set(accountId, read(value));
      }
      return out;
    };
    this.stakes = perAccount(saved.stakes, 'roulette stakes', (value) => stakesFromJson(value, 'roulette stakes'));
    this.pastBets = perAccount(saved.pastBets, 'roulette bet history', (list) => {
      expect(Array.isArray(list), 'roulette bet history');
      // Applies the 20-round limit to saved lists too, keeping the newest entries.
      return list.slice(-BET_HISTORY_ROUNDS).map((entry) => {
        expect(isObject(entry) && isCount(entry.roundNumber), 'roulette bet history round');
        return { roundNumber: entry.roundNumber, stakes: stakesFromJson(entry.stakes, 'roulette bet history stakes') };
      });
    });
  }
}

module.exports = { RouletteGame, LOCKED_MESSAGE };
