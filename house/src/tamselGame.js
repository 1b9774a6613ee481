'use strict';

/**
 * Runs the symbol game's money side: bids become tickets, round results settle them, and wins wait
 * until they are scanned or claimed. Each channel has its own TamselRound, which calls back into
 * settle or refund with a round number, and that number together with the platform finds the
 * tickets concerned. Tickets are the one record of stakes and unpaid wins, so limits and pending
 * sums are worked out from them each time. Coins change in placeBid, refund, claim and scanTicket,
 * while settling only sets rewards. State is saved and restored as plain JSON data, and accounts
 * must be in place before a restore.
 */
const crypto = require('node:crypto');
const { EventEmitter } = require('node:events');
const { ok, fail } = require('./http');
const { TamselRound, TAMSEL_TIMINGS, isSymbol } = require('./tamselRound');
const { expect, isObject, isCount } = require('./stateShape');

const CHANNELS = Object.freeze([
  { platform: 'app', prefix: 'qz-app-', gameType: 'QZ_APP' },
  { platform: 'web', prefix: 'qz-', gameType: 'QZ' },
]);
// A stake on the winning symbol returns this many times the stake (house/README.md).
const PAYOUT_MULTIPLIER = 10;
/**
 * Applies to one account, symbol and round, added up over all its tickets there, not to a single
 * bid.
 */
const MAX_PER_SYMBOL = 100000;
/**
 * Counted per channel. Once a result is dropped, roundWin no longer knows that round, though its
 * tickets stay.
 */
const RESULTS_KEPT = 200;

const channelOf = (platform) => CHANNELS.find((c) => c.platform === platform) || null;

// { stakes: Map(symbol -> amount), total } or { error } for a bid body.
function parseBets(bets) {
  if (!Array.isArray(bets) || bets.length === 0) return { error: 'bets must list at least one bet' };
  const stakes = new Map();
  for (const bet of bets) {
    if (!isObject(bet) || bet.betType !== 'SYMBOL') return { error: 'betType must be SYMBOL' };
    if (!isSymbol(bet.symbol)) return { error: 'symbol must be 1-12' };
    if (!Number.isSafeInteger(bet.amount) || bet.amount <= 0) return { error: 'amount must be a positive whole number' };
    // Repeated symbols add up: 10 on 3, 5 on 1 and 20 on 3 give 5 on 1 and 30 on 3, a total of 35.
    stakes.set(bet.symbol, (stakes.get(bet.symbol) || 0) + bet.amount);
  }
  let total = 0;
  for (const amount of stakes.values()) total += amount;
  // Sorted by symbol, so the ticket and the reply list the stakes in that order however they were
  // sent.
  return { stakes: new Map([...stakes].sort((a, b) => a[0] - b[0])), total };
}

/**
 * Fifteen digits stay below the largest safe integer, so the conversion is exact. A missing query
 * parameter is null and gives NaN.
 */
function wholeNumber(text) {
  return typeof text === 'string' && /^\d{1,15}$/.test(text) ? Number(text) : NaN;
}

// The symbol game on both channels: one round loop per channel, one ticket per
// accepted bid. A ticket's win is paid once, either by scanning the ticket or by
// a claim of the pending winnings, never both: pending winnings are the wins of
// tickets nobody has paid yet.
// Emits 'round' (channel, eventName, payload), 'won' (account, channel, roundNumber, amount)
// and 'bid' (account, channel, ticket).
class TamselGame extends EventEmitter {
  constructor({ accounts, timings = TAMSEL_TIMINGS, rng = Math.random, multiplier = PAYOUT_MULTIPLIER }) {
    super();
    this.accounts = accounts;
    this.multiplier = multiplier;
    this.tickets = new Map(); // ticketId -> ticket
    this.results = new Map(); // platform -> Map(roundNumber -> symbol)
    this.rounds = new Map();
    // The callbacks below are bound to their channel here, so a round reports only its own number
    // and result.
    for (const channel of CHANNELS) {
      this.results.set(channel.platform, new Map());
      this.rounds.set(channel.platform, new TamselRound({
        timings: timings[channel.platform],
        rng,
        emit: (event, payload) => this.emit('round', channel, event, payload),
        onSettle: (result) => this.settle(channel, result),
        onAbandon: (roundNumber) => this.refund(channel.platform, roundNumber),
      }));
    }
  }

  round(platform) {
    return this.rounds.get(platform) || null;
  }

  /**
   * Both flags are required. placeBid and claim ask for them; scanning a ticket does not.
   */
  mayPlay(account) {
    return account.gameAccess.tl && account.gameAccess.qz;
  }

  roundStatus(query) {
    const channel = channelOf(query.get('platform'));
    if (!channel) return fail(400, 'platform must be app or web');
    const round = this.round(channel.platform);
    // The source of the result stays blank until the round shows a symbol, and the history is
    // copied so the reply does not share the round's own list.
    return ok({
      platform: channel.platform,
      gameType: channel.gameType,
      roundNumber: round.roundNumber,
      phase: round.phase,
      timeLeft: round.timeLeft,
      roundSeconds: round.roundSeconds,
      winningSymbol: round.shownSymbol,
      resultSource: round.shownSymbol ? round.resultSource : '',
      lastTenWinners: [...round.history],
    }, 'Round status');
  }

  /**
   * Every check comes before the first change, so a refused bid leaves coins and tickets
   * untouched. Nothing in here awaits, so no second bid can slip in between the balance check and
   * the deduction.
   */
  placeBid(account, body) {
    if (!this.mayPlay(account)) return fail(403, 'This game is not available for your account.');
    const channel = channelOf(body && body.platform);
    if (!channel) return fail(400, 'platform must be app or web');
    const round = this.round(channel.platform);
    if (!round.acceptsBids) return fail(400, 'Betting closed');
    const parsed = parseBets(body.bets);
    if (parsed.error) return fail(400, `Invalid bet: ${parsed.error}`);
    // Earlier tickets of the same round count too: with 60000 already on a symbol, another 50000
    // would make 110000 and is refused.
    const already = this.stakesOf(account, channel.platform, round.roundNumber);
    for (const [symbol, amount] of parsed.stakes) {
      if ((already.get(symbol) || 0) + amount > MAX_PER_SYMBOL) return fail(400, `Max bet ${MAX_PER_SYMBOL} per symbol`);
    }
    if (parsed.total > account.coins) return fail(400, 'Not enough Coin');

    account.coins -= parsed.total;
    // A ticket starts unsettled with no reward. settle sets both once; paidBy then goes from null
    // to 'scan' or 'claim' and stays there, which is what prevents a second payment.
    const ticket = {
      ticketId: this.freshId(),
      accountId: account.id,
      platform: channel.platform,
      roundNumber: round.roundNumber,
      stakes: parsed.stakes,
      amount: parsed.total,
      placedAt: new Date().toISOString(),
      settled: false,
      reward: 0,
      paidBy: null,
    };
    this.tickets.set(ticket.ticketId, ticket);
    // Listeners run before emit returns and read the account's balance, so the deduction and the
    // ticket must already be in place.
    this.emit('bid', account, channel, ticket);
    const bets = [...parsed.stakes].map(([symbol, amount]) => ({ betType: 'SYMBOL', symbol, amount }));
    return ok({
      ticketId: ticket.ticketId,
      platform: channel.platform,
      roundNumber: ticket.roundNumber,
      totalAmount: ticket.amount,
      currentBalance: account.coins,
      balance: account.coins,
      bets,
    }, 'Bet placed');
  }

  stakesOf(account, platform, roundNumber) {
    const stakes = new Map();
    for (const t of this.tickets.values()) {
      if (t.accountId !== account.id || t.platform !== platform || t.roundNumber !== roundNumber) continue;
      for (const [symbol, amount] of t.stakes) stakes.set(symbol, (stakes.get(symbol) || 0) + amount);
    }
    return stakes;
  }

  settle(channel, { roundNumber, symbol }) {
    const results = this.results.get(channel.platform);
    results.set(roundNumber, symbol);
    // A Map keeps insertion order, so the first keys are the oldest: with 201 results, one is
    // removed.
    for (const old of [...results.keys()].slice(0, Math.max(0, results.size - RESULTS_KEPT))) results.delete(old);
    const wins = new Map();
    for (const t of this.tickets.values()) {
      // Skipping settled tickets means a repeated call for the same round neither changes a reward
      // nor announces a win again.
      if (t.platform !== channel.platform || t.roundNumber !== roundNumber || t.settled) continue;
      t.settled = true;
      // The reward is the full return, stake included: 50 on the winning symbol gives 500 at the
      // default multiplier, and stakes on other symbols add nothing.
      t.reward = (t.stakes.get(symbol) || 0) * this.multiplier;
      if (t.reward > 0) wins.set(t.accountId, (wins.get(t.accountId) || 0) + t.reward);
    }
    // Announced after all tickets are settled, once per account with its sum, so a listener that
    // asks for the pending winnings sees the complete figure. No coins are added here.
    for (const [accountId, amount] of wins) {
      const account = this.accounts.get(accountId);
      if (account) this.emit('won', account, channel, roundNumber, amount);
    }
  }

  // An abandoned round's stakes go back to the players, so its tickets are void.
  refund(platform, roundNumber) {
    for (const [id, t] of this.tickets) {
      // A settled ticket is never refunded, as its round already has a result.
      if (t.platform !== platform || t.roundNumber !== roundNumber || t.settled) continue;
      const account = this.accounts.get(t.accountId);
      if (account) account.coins += t.amount;
      // Deleting during the loop is fine, since a Map iterator copes with removed entries. The
      // ticket goes even when its account is no longer found, and with it the claim to a second
      // refund.
      this.tickets.delete(id);
    }
  }

  /**
   * Covers both platforms, so the pending sum and a claim take in the wins of either channel.
   */
  unpaidWins(account) {
    return [...this.tickets.values()].filter((t) => t.accountId === account.id && t.settled && t.reward > 0 && !t.paidBy);
  }

  pendingOf(account) {
    return this.unpaidWins(account).reduce((sum, t) => sum + t.reward, 0);
  }

  winningBalance(account) {
    const pendingWinningCoins = this.pendingOf(account);
    return ok({ coins: account.coins, pendingWinningCoins, totalBalance: account.coins + pendingWinningCoins }, 'Winning balance');
  }

  claim(account) {
    if (!this.mayPlay(account)) return fail(403, 'This game is not available for your account.');
    const unpaid = this.unpaidWins(account);
    const claimedAmount = unpaid.reduce((sum, t) => sum + t.reward, 0);
    // Answered as a refusal, so commitIfAccepted does not save for a claim that changed nothing.
    if (claimedAmount === 0) return fail(400, 'No winnings to claim');
    // Marking the tickets is what clears the pending winnings; a later scan of one finds it paid
    // and adds no coins.
    for (const t of unpaid) t.paidBy = 'claim';
    account.coins += claimedAmount;
    return ok({ claimedAmount, coins: account.coins, totalCoins: account.coins, pendingWinningCoins: 0 }, 'Winnings claimed');
  }

  roundWin(account, query) {
    const channel = channelOf(query.get('platform'));
    if (!channel) return fail(400, 'platform must be app or web');
    const roundNumber = wholeNumber(query.get('roundNumber'));
    if (!Number.isSafeInteger(roundNumber)) return fail(400, 'roundNumber must be a whole number');
    const winningSymbol = this.results.get(channel.platform).get(roundNumber);
    let stake = 0;
    let win = 0;
    for (const t of this.tickets.values()) {
      if (t.accountId !== account.id || t.platform !== channel.platform || t.roundNumber !== roundNumber) continue;
      stake += t.amount;
      // Counts the win whether or not it has been paid, so the answer for a round stays the same
      // after a claim or scan.
      win += t.reward;
    }
    // The running round answers with its stake so far, without a win: what a terminal asks
    // when the answer to a bet was lost.
    if (winningSymbol === undefined) {
      // Without a result, only the running round is known. Rounds still to come, abandoned ones
      // and those whose result was dropped end here.
      if (roundNumber !== this.round(channel.platform).roundNumber) return fail(404, 'Unknown round');
      return ok({ platform: channel.platform, roundNumber, stake, settled: false, multiplier: this.multiplier }, 'Round open');
    }
    return ok({ platform: channel.platform, roundNumber, winningSymbol, stake, win, settled: true, multiplier: this.multiplier }, 'Round win');
  }

  scanTicket(account, body) {
    const ticketId = body && typeof body.ticketId === 'string' ? body.ticketId.trim() : '';
    // The outer status is the HTTP code, while body.status is the 1 or 0 that commitIfAccepted
    // looks at. Fields in extra override the defaults before them.
    const reply = (status, success, message, extra = {}) => ({
      status,
      body: { statusCode: status, status: success ? 1 : 0, success, message, ticketId, won: false, alreadyScanned: false, amount: 0, ...extra },
    });
    if (!ticketId) return reply(400, false, 'ticketId is required');
    const t = this.tickets.get(ticketId);
    if (!t) return reply(404, false, 'Ticket not found');
    if (t.accountId !== account.id) return reply(403, false, 'This ticket belongs to another account');
    if (!t.settled) return reply(409, false, 'The round of this ticket is not finished yet');
    const about = { platform: t.platform, roundNumber: t.roundNumber, multiplier: this.multiplier };
    const won = t.reward > 0;
    // A repeated scan still succeeds and names the amount, but adds no coins. A claim marks
    // winning tickets only, so a losing one gets here just through an earlier scan.
    if (t.paidBy) {
      const how = t.paidBy === 'claim' ? 'paid by a claim' : 'already scanned';
      return reply(200, true, won ? `Ticket already paid (${how})` : 'Ticket already scanned', { ...about, won, amount: t.reward, alreadyScanned: true });
    }
    // Set for losing tickets too, so that scanning one again reports it as already scanned.
    t.paidBy = 'scan';
    if (!won) return reply(200, true, 'Ticket did not win', about);
    account.coins += t.reward;
    return reply(200, true, `Ticket won ${t.reward} coins`, { ...about, won, amount: t.reward, coins: account.coins });
  }

  // Numeric ids, so a scanner types them like a keypad would.
  freshId() {
    // Two draws make twelve digits. The first starts at 100000, so an id never begins with a zero;
    // the second is padded, 42 becoming 000042. An id already in use is drawn again.
    for (;;) {
      const id = String(crypto.randomInt(100000, 1000000)) + String(crypto.randomInt(0, 1000000)).padStart(6, '0');
      if (!this.tickets.has(id)) return id;
    }
  }

  /**
   * JSON.stringify would turn a Map into an empty object, so results and stakes are written as
   * lists of pairs.
   */
  toState() {
    return {
      rounds: Object.fromEntries([...this.rounds].map(([p, r]) => [p, r.toState()])),
      results: Object.fromEntries([...this.results].map(([p, m]) => [p, [...m]])),
      tickets: [...this.tickets.values()].map((t) => ({ ...t, stakes: [...t.stakes] })),
    };
  }

  /**
   * A failed check throws, possibly after rounds and results were already replaced, so an instance
   * whose restore threw must not go on being used.
   */
  restore(saved) {
    expect(isObject(saved) && isObject(saved.rounds) && isObject(saved.results), 'symbol game');
    for (const [platform, round] of this.rounds) {
      if (saved.rounds[platform] !== undefined) round.restore(saved.rounds[platform]);
      // A platform missing from the saved state starts with no results, and its round stays as
      // constructed.
      const list = saved.results[platform] || [];
      expect(Array.isArray(list), 'symbol results');
      const results = new Map();
      for (const pair of list) {
        expect(Array.isArray(pair) && pair.length === 2 && isCount(pair[0]) && isSymbol(pair[1]), 'symbol result');
        results.set(pair[0], pair[1]);
      }
      this.results.set(platform, results);
    }
    expect(Array.isArray(saved.tickets), 'symbol tickets');
    const tickets = new Map();
    for (const t of saved.tickets) {
      expect(isObject(t) && typeof t.ticketId === 'string' && /^\d+$/.test(t.ticketId) && !tickets.has(t.ticketId), 'symbol ticket id');
      // Looks the owner up, so the accounts have to be restored before the game; a ticket without
      // an account fails the whole restore.
      expect(typeof t.accountId === 'string' && this.accounts.get(t.accountId), 'symbol ticket account');
      expect(channelOf(t.platform) && isCount(t.roundNumber) && isCount(t.amount) && isCount(t.reward), 'symbol ticket');
      expect(typeof t.settled === 'boolean' && [null, 'scan', 'claim'].includes(t.paidBy), 'symbol ticket flags');
      expect(Array.isArray(t.stakes), 'symbol ticket stakes');
      const stakes = new Map();
      for (const pair of t.stakes) {
        expect(Array.isArray(pair) && pair.length === 2 && isSymbol(pair[0]) && isCount(pair[1]) && pair[1] > 0 && !stakes.has(pair[0]), 'symbol ticket stakes');
        stakes.set(pair[0], pair[1]);
      }
      // Copies the known fields one by one, so extra ones in the file do not reach the running
      // state.
      tickets.set(t.ticketId, {
        ticketId: t.ticketId,
        accountId: t.accountId,
        platform: t.platform,
        roundNumber: t.roundNumber,
        stakes,
        amount: t.amount,
        placedAt: typeof t.placedAt === 'string' ? t.placedAt : '',
        settled: t.settled,
        reward: t.reward,
        paidBy: t.paidBy,
      });
    }
    // Replaced only once every saved ticket has passed, so a bad one leaves the present tickets in
    // place.
    this.tickets = tickets;
  }

  /**
   * Later spreads win, so a field of the round's own snapshot replaces a channel field of the same
   * name.
   */
  snapshot() {
    return [...this.rounds].map(([platform, round]) => ({ platform, ...channelOf(platform), ...round.snapshot() }));
  }
}

module.exports = { TamselGame, CHANNELS, PAYOUT_MULTIPLIER, MAX_PER_SYMBOL, channelOf };
