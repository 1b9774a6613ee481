'use strict';

/**
 * Runs the betting side of one wheel mode: stakes are debited when a bid is placed, and the
 * round's callbacks later settle or refund them. Until then they sit in a map per account, which
 * settle() and refund() both replace with an empty one. Without a ticket book, wins go to a
 * pending balance that claim() moves into coins; with one, they wait on the tickets until scanned.
 * Settled stakes also enter a bounded history that answers previous-bet requests, and toState()
 * and restore() carry all of this across a restart.
 */
const { EventEmitter } = require('node:events');
const { ok, fail } = require('./http');
const { WheelRound } = require('./wheelRound');
const { TicketBook } = require('./tickets');
const { expect, isObject, isCount, stakesToJson, stakesFromJson } = require('./stateShape');

const BET_HISTORY_ROUNDS = 20;

// The stakes of a bid body, summed per number, or null when the body is malformed.
function parseBids(body) {
  // One bad entry rejects the whole bid, so a bid is never partly accepted. Repeated numbers add
  // up: 5 and 10 on number 3 give a single stake of 15.
  const bids = body && body.bids;
  if (!Array.isArray(bids) || bids.length === 0) return null;
  const stakes = new Map();
  for (const bid of bids) {
    const number = bid && bid.bidNumber;
    const amount = bid && bid.amount;
    if (!Number.isInteger(number) || number < 0 || number > 9) return null;
    if (!Number.isSafeInteger(amount) || amount <= 0) return null;
    stakes.set(number, (stakes.get(number) || 0) + amount);
  }
  return stakes;
}

function stakesTotal(stakes) {
  let total = 0;
  for (const amount of stakes.values()) total += amount;
  return total;
}

function betEntries(stakes) {
  return [...stakes].map(([number, amount]) => ({
    betType: 'NUMBER',
    betValue: String(number),
    amount,
    bidNumber: number,
  }));
}

// One wheel mode: its round loop, the stakes of the running round, payouts and
// each player's past bets. Emits 'round' (eventName, payload) for every round
// event and 'won' (account, balanceUpdate payload) for each winner.
class WheelGame extends EventEmitter {
  constructor({ mode, accounts, timings, rng, multiplier = 9 }) {
    super();
    this.mode = mode;
    this.accounts = accounts;
    this.multiplier = multiplier;
    // Null on modes without tickets; the other methods test this field to choose between ticket
    // and pending-balance payouts.
    this.tickets = mode.tickets ? new TicketBook() : null;
    this.stakes = new Map(); // accountId -> Map(number -> amount), running round only
    this.pastBets = new Map(); // accountId -> [{ roundNumber, stakes }], oldest first
    this.round = new WheelRound({
      timings,
      rng,
      multiplier,
      emit: (event, payload) => this.emit('round', event, payload),
      onSettle: (result) => this.settle(result),
      onAbandon: (roundNumber) => this.refund(roundNumber),
    });
  }

  placeBid(account, body) {
    if (!account.gameAccess[this.mode.access]) return fail(403, 'This game is not available for your account.');
    // All checks come before the first change, and nothing here awaits, so a refused bid leaves
    // coins and stakes untouched and no other bid can slip in between the balance check and the
    // debit.
    if (!this.round.acceptsBids) return fail(400, 'Round closed');
    const stakes = parseBids(body);
    if (!stakes) return fail(400, 'Invalid bid: bids must list bidNumber 0-9 with a positive whole amount');
    const total = stakesTotal(stakes);
    if (total > account.coins) return fail(400, 'Not enough Coin');

    account.coins -= total;
    // Later bids in the same round add to the earlier ones: 10 on number 4 followed by 5 on 4
    // leaves 15. The reply and the ticket cover only the new bid.
    const mine = this.stakes.get(account.id) || new Map();
    for (const [number, amount] of stakes) mine.set(number, (mine.get(number) || 0) + amount);
    this.stakes.set(account.id, mine);

    const roundNumber = this.round.roundNumber;
    const data = { roundNumber, bids: betEntries(stakes), totalAmount: total, coins: account.coins };
    if (!this.tickets) return ok(data, 'Bid placed');
    const { ticketId } = this.tickets.issue(account, roundNumber, stakes);
    const reply = ok({ ...data, ticketId }, 'Bid placed');
    reply.body.ticketId = ticketId;
    return reply;
  }

  settle({ roundNumber, number, forced }) {
    // Tickets settle first because the loop below takes its rewards from their per-account sums.
    // Those match the merged stakes: two tickets of 10 on the winning number at multiplier 9 give
    // 180 either way, but winners is 2 with tickets and 1 without.
    const ticketWins = this.tickets ? this.tickets.settleRound(roundNumber, number, this.multiplier) : null;
    for (const [accountId, stakes] of this.stakes) {
      const account = this.accounts.get(accountId);
      // Runs before the win check, so losing rounds enter the history too.
      this.remember(accountId, roundNumber, stakes);
      const win = ticketWins
        ? ticketWins.get(accountId) || { reward: 0, winners: 0 }
        : { reward: (stakes.get(number) || 0) * this.multiplier, winners: stakes.has(number) ? 1 : 0 };
      if (!account || win.reward === 0) continue;
      // On the ticket mode the reward waits on the tickets, not in the pending balance.
      if (!ticketWins) this.accounts.addPending(account, this.mode.endPoint, win.reward);
      // Emitted after addPending, since balanceUpdate() reads the pending balance for its totals.
      this.emit('won', account, this.balanceUpdate(account, win, number, forced));
    }
    this.stakes = new Map();
  }

  /**
   * Gives back the full stake and removes the round's unsettled tickets, so a refunded bid can't
   * also be paid by a scan. Refunded rounds never reach the bet history.
   */
  refund(roundNumber) {
    for (const [accountId, stakes] of this.stakes) {
      const account = this.accounts.get(accountId);
      if (account) account.coins += stakesTotal(stakes);
    }
    if (this.tickets) this.tickets.voidRound(roundNumber);
    this.stakes = new Map();
  }

  remember(accountId, roundNumber, stakes) {
    const list = this.pastBets.get(accountId) || [];
    list.push({ roundNumber, stakes: new Map(stakes) });
    // Keeps the newest 20 entries; a 21st pushes out the oldest.
    this.pastBets.set(accountId, list.slice(-BET_HISTORY_ROUNDS));
  }

  balanceUpdate(account, win, number, forced) {
    const pendingWinningCoins = this.accounts.pendingOf(account, this.mode.endPoint);
    return {
      success: true,
      message: `You won ${win.reward} coins`,
      data: {
        coins: account.coins,
        pendingWinningCoins,
        totalBalance: account.coins + pendingWinningCoins,
        rewardAmount: win.reward,
        roundWinningNumber: number,
        isManualWinner: forced,
        type: 'round_won',
        winningAmount: win.reward,
        winningEntries: win.winners,
      },
      timestamp: new Date().toISOString(),
    };
  }

  claim(account) {
    // The amount taken from pending is exactly what is added to coins; zero is refused without
    // touching them.
    const claimed = this.accounts.takePending(account, this.mode.endPoint);
    if (claimed === 0) return fail(400, 'No winnings to claim');
    account.coins += claimed;
    return ok({ claimed, coins: account.coins, pendingWinningCoins: 0, totalBalance: account.coins }, 'Winnings claimed');
  }

  winningBalance(account) {
    const pendingWinningCoins = this.accounts.pendingOf(account, this.mode.endPoint);
    return ok(
      { coins: account.coins, pendingWinningCoins, totalBalance: account.coins + pendingWinningCoins },
      'Winning balance',
    );
  }

  /**
   * Needs a ticket book, so the scan route is registered only for modes that have one. A ticketId
   * sent as a JSON number counts as missing.
   */
  scanTicket(account, body) {
    const ticketId = body && typeof body.ticketId === 'string' ? body.ticketId.trim() : '';
    if (!ticketId) return fail(400, 'ticketId is required', { won: false, amount: 0, alreadyScanned: false });
    return this.tickets.scan(account, ticketId);
  }

  hasPreviousBet(account) {
    return (this.pastBets.get(account.id) || []).length > 0;
  }

  // The bet of the round clickCount rounds back among the rounds this player bet in.
  lastBid(account, clickCount) {
    if (!Number.isInteger(clickCount) || clickCount < 1) {
      return { success: false, message: 'clickCount must be a whole number of 1 or more', bets: [], hasLastBid: false };
    }
    const list = this.pastBets.get(account.id) || [];
    // Counts back from the newest entry. With 5 rounds stored, clickCount 1 reads index 4 and 5
    // reads index 0; 6 gives index -1, which is undefined and means no bet was found.
    const entry = list[list.length - clickCount];
    if (!entry) {
      return { success: true, message: 'No previous bet found', bets: [], hasLastBid: false, data: { bets: [], hasLastBid: false } };
    }
    const bets = betEntries(entry.stakes);
    // Tells whether an older bet remains: with 5 stored, true for clickCount 4 and false for 5.
    const hasLastBid = clickCount < list.length;
    return {
      success: true,
      message: 'Previous bet found',
      bets,
      hasLastBid,
      data: { bets, hasLastBid, roundNumber: entry.roundNumber },
    };
  }

  /**
   * Maps are written as arrays of [accountId, value] pairs, the shape restore() expects, because
   * JSON would turn a Map into an empty object.
   */
  toState() {
    return {
      round: this.round.toState(),
      stakes: [...this.stakes].map(([accountId, stakes]) => [accountId, stakesToJson(stakes)]),
      pastBets: [...this.pastBets].map(([accountId, list]) => [
        accountId,
        list.map(({ roundNumber, stakes }) => ({ roundNumber, stakes: stakesToJson(stakes) })),
      ]),
      tickets: this.tickets ? this.tickets.toState() : [],
    };
  }

  // State from toState(). The open round keeps its stakes, so it settles (and
  // pays) once, after the restart.
  restore(saved) {
    expect(isObject(saved), 'game');
    this.round.restore(saved.round);
    // Rebuilds a Map from saved pairs. Each account must already exist, so accounts have to be
    // loaded before the game, and an account listed twice fails the check.
    const perAccount = (list, what, read) => {
      expect(Array.isArray(list), what);
      const out = new Map();
      for (const entry of list) {
        expect(Array.isArray(entry) && entry.length === 2, what);
        const [accountId, value] = entry;
        expect(typeof accountId === 'string' && this.accounts.get(accountId) && !out.has(accountId), `${what} account`);
        out.set(accountId, read(value));
      }
      return out;
    };
    this.stakes = perAccount(saved.stakes, 'stakes', (value) => stakesFromJson(value, 'stakes'));
    this.pastBets = perAccount(saved.pastBets, 'bet history', (list) => {
      expect(Array.isArray(list), 'bet history');
      return list.slice(-BET_HISTORY_ROUNDS).map((entry) => {
        expect(isObject(entry) && isCount(entry.roundNumber), 'bet history round');
        return { roundNumber: entry.roundNumber, stakes: stakesFromJson(entry.stakes, 'bet history stakes') };
      });
    });
    // The book adds to what it holds and rejects ids it already has, so restore into a newly built
    // game.
    if (this.tickets) this.tickets.restore(saved.tickets, this.accounts);
  }

  lastTenWinners() {
    // A copy, so changes to the reply can't alter the round's own history.
    const lastTenWinners = [...this.round.history];
    const now = new Date().toISOString();
    return {
      success: true,
      data: { lastTenWinners, fetchedAt: now, currentPhase: this.round.phase, count: lastTenWinners.length },
      timestamp: now,
    };
  }
}

module.exports = { WheelGame };
