'use strict';

const test = require('node:test');
const assert = require('node:assert/strict');
const fs = require('node:fs');
const os = require('node:os');
const path = require('node:path');
const { startHouse, call, login, connect, nextEvent, control } = require('./helpers');
const { PAYS } = require('../src/rouletteTable');

const MODE = 2;
/**
 * Returns the whole response, because many callers check a refusal.
 */
const bet = (house, token, bets) => call(house, 'POST', 'api/ro/bets', { token, json: { gameType: 'RO', bets } });
const balance = async (house, token) => (await call(house, 'GET', 'api/ro/users/winning-balance', { token })).body.data;
/**
 * The coins alone, without winnings that are still to be claimed.
 */
const coinsOf = async (house, token) => (await call(house, 'GET', 'api/users/profile', { token })).body.data.user.coins;
const roulette = async (house) => (await control(house, 'state')).modes.find((m) => m.mode === MODE);

/**
 * Ends at least one phase before it looks, so asking for the phase the round is already in plays a
 * whole further round. The limit of six steps turns a phase that never comes into an error instead
 * of an endless loop.
 */
async function advanceTo(house, phase) {
  for (let i = 0; i < 6; i += 1) {
    const state = await control(house, 'phase', { mode: MODE });
    if (state.phase === phase) return state;
  }
  throw new Error(`roulette never reached ${phase}`);
}

// One stake of every kind; with 17 drawn the winners are marked.
const EVERY_KIND = [
  { betType: 'NUMBER', betValue: '17', amount: 10, wins: true },
  { betType: 'NUMBER', betValue: '00', amount: 10, wins: false },
  { betType: 'SPLIT', betValue: ['14', '17'], amount: 10, wins: true },
  { betType: 'SPLIT', betValue: ['00', '0'], amount: 10, wins: false },
  { betType: 'STREET', betValue: ['16', '17', '18'], amount: 10, wins: true },
  { betType: 'CORNER', betValue: ['13', '14', '16', '17'], amount: 10, wins: true },
  { betType: 'FIVE_NUMBER', betValue: ['00', '0', '1', '2', '3'], amount: 10, wins: false },
  { betType: 'SIX_LINE', betValue: ['13', '14', '15', '16', '17', '18'], amount: 10, wins: true },
  { betType: 'DOZEN', betValue: '2', amount: 10, wins: true },
  { betType: 'COLUMN', betValue: 'COL_2', amount: 10, wins: true },
  { betType: 'LOW_HIGH', betValue: 'LOW', amount: 10, wins: true },
  { betType: 'ODD_EVEN', betValue: 'ODD', amount: 10, wins: true },
  { betType: 'COLOR', betValue: 'RED', amount: 10, wins: false },
  { betType: 'COLOR', betValue: 'BLACK', amount: 10, wins: true },
];

// The roulette spins first and calculates afterwards, the other way round from the wheel, so the
// steps here are bidding, autosubmit, playSpin, calculating and bidding again.
test('a round over HTTP and ro- events: every kind of bet settled once at its odds, then claimed', async (t) => {
  const house = await startHouse(t);
  const token = await login(house);
  const socket = await connect(t, house, { token });
  assert.equal((await nextEvent(socket, 'ro-welcome')).phase, 'bidding');
  socket.emit('ro-lastTenWinners');
  const joined = await nextEvent(socket, 'ro-lastTenWinners');
  assert.equal(joined.data.currentPhase, 'bidding');
  assert.equal(joined.data.lastTenWinners.length, 10);
  // The numbers are strings because '0' and '00' are different pockets.
  assert.ok(joined.data.lastTenWinners.every((n) => typeof n === 'string'));

  const before = await coinsOf(house, token);
  await control(house, 'next-result', { mode: MODE, number: '17' });
  // The wins mark is for this test alone and is taken off before the bets are sent.
  const placed = await bet(house, token, EVERY_KIND.map(({ wins, ...b }) => b));
  assert.equal(placed.status, 200, placed.text);
  const total = EVERY_KIND.length * 10;
  assert.equal(placed.body.data.totalAmount, total);
  // Stakes leave the balance when the bet is placed, not at settlement: 14 bets of 10 take 140.
  assert.equal(await coinsOf(house, token), before - total);
  assert.equal((await nextEvent(socket, 'ro-placeBid')).totalBetAmount, total);
  const placedUpdate = await nextEvent(socket, 'ro-balanceUpdate');
  assert.equal(placedUpdate.data.type, 'bet_placed');
  assert.equal(placedUpdate.data.coins, before - total);

  await advanceTo(house, 'autosubmit');
  // What terminals send on their own near the lock still counts.
  assert.equal((await bet(house, token, [{ betType: 'NUMBER', betValue: '17', amount: 1 }])).status, 200);

  await advanceTo(house, 'playSpin');
  const spin = await nextEvent(socket, 'ro-playSpin');
  assert.equal(spin.winningNumber, '17');
  assert.ok(spin.spinTime > 0);
  // From the spin on the number is known to the terminals, so a bet on it must be refused.
  const locked = await bet(house, token, [{ betType: 'NUMBER', betValue: '17', amount: 1 }]);
  assert.equal(locked.status, 400);
  assert.match(locked.body.message, /betting is locked/i);
  assert.match(locked.body.message, /wait for the next round/i);

  await advanceTo(house, 'calculating');
  const result = await nextEvent(socket, 'ro-roundResult');
  assert.deepEqual([result.winningNumber, result.winningColor], ['17', 'black']);
  // The filter passes over the bet_placed update of the single late coin, which this test has not
  // read.
  const won = await nextEvent(socket, 'ro-balanceUpdate', (p) => p.data.type === 'round_won');
  // A winning bet returns its stake on top of its odds, hence the + 1: 10 on number 17 at 35 to 1
  // gives 10 * 36 = 360.
  const expected = EVERY_KIND.filter((b) => b.wins).reduce((sum, b) => sum + b.amount * (PAYS[b.betType] + 1), 0) + 36;
  assert.equal(won.data.winningAmount, expected);
  assert.equal(won.data.pendingWinningCoins, expected);
  // Ten of the fourteen bets win. The late coin on 17 adds no eleventh entry, as it counts with
  // the stake already on that number.
  assert.equal(won.data.winningEntries, EVERY_KIND.filter((b) => b.wins).length);

  await advanceTo(house, 'bidding');
  // Winnings wait beside the coins until they are claimed. Starting from 100000, the coins stand
  // at 100000 - 140 - 1 = 99859.
  assert.deepEqual(await balance(house, token), {
    coins: before - total - 1,
    pendingWinningCoins: expected,
    totalBalance: before - total - 1 + expected,
  });
  const claim = await call(house, 'POST', 'api/ro/users/claim-winnings', { token });
  assert.equal(claim.body.data.claimed, expected);
  assert.equal(await coinsOf(house, token), before - total - 1 + expected);
  // The first claim emptied the pending winnings, so a second one is refused and can't pay twice.
  assert.equal((await call(house, 'POST', 'api/ro/users/claim-winnings', { token })).status, 400);
  // The newest number stands last in the list.
  assert.equal((await roulette(house)).lastTenWinners.at(-1), '17');

  socket.emit('ro-getUserLastBid', { clickCount: 1 });
  const last = await nextEvent(socket, 'ro-userLastBidResponse');
  // Again fourteen and not fifteen, since the late coin belongs to the bet on 17.
  assert.equal(last.bets.length, EVERY_KIND.length);
});

test('the next result may be the zero or the double zero; a losing round says so', async (t) => {
  const house = await startHouse(t);
  const token = await login(house);
  const socket = await connect(t, house, { token });
  // Zero may be given as text or as a number and is announced as '0' both ways. The zeros are not
  // red, so the bet on red loses three times and wins with 36.
  for (const number of ['00', '0', 0, '36']) {
    await control(house, 'next-result', { mode: MODE, number });
    assert.equal((await bet(house, token, [{ betType: 'COLOR', betValue: 'RED', amount: 5 }])).status, 200);
    await advanceTo(house, 'playSpin');
    // nextEvent marks the event as taken, so each pass gets the spin of its own round.
    assert.equal((await nextEvent(socket, 'ro-playSpin')).winningNumber, String(number));
    await advanceTo(house, 'calculating');
    const update = await nextEvent(socket, 'ro-balanceUpdate', (p) => p.data.type !== 'bet_placed');
    assert.equal(update.data.type, number === '36' ? 'round_won' : 'round_lost', String(number));
    // The next pass bets straight away, which needs an open round.
    await advanceTo(house, 'bidding');
  }
});

test('bets are refused without the ro flag, with a bad token, when malformed or beyond the coins', async (t) => {
  const house = await startHouse(t);
  const token = await login(house);
  const noGames = await login(house, 'NB10000003');
  const one = [{ betType: 'NUMBER', betValue: '5', amount: 5 }];
  // The third demo account has the ro flag off. 1 and 3 lie in the same street with 2 between
  // them, so they can't be split. 100001 is one more than the account holds.
  const cases = [
    [noGames, one, 403],
    ['not-a-token', one, 401],
    [token, [], 400],
    [token, [{ betType: 'SPLIT', betValue: ['1', '3'], amount: 5 }], 400],
    [token, [{ betType: 'NUMBER', betValue: '5', amount: 100001 }], 400],
  ];
  for (const [who, bets, status] of cases) {
    assert.equal((await bet(house, who, bets)).status, status, JSON.stringify(bets));
  }
  // None of the refused bets may have taken a coin.
  assert.equal(await coinsOf(house, token), 100000);
  // The terminal's other bet paths do not exist here.
  for (const p of ['api/roulette/bet', 'roulette/bet', 'api/bet', 'bet']) {
    assert.equal((await call(house, 'POST', p, { token, json: { bets: one } })).status, 404, p);
  }
});

test('joining mid-round: the snapshot names the phase, the seconds left and a drawn number', async (t) => {
  const house = await startHouse(t);
  const token = await login(house);
  await control(house, 'next-result', { mode: MODE, number: '00' });
  await advanceTo(house, 'playSpin');
  // The client connects after the spin was announced, so it depends on the snapshot for the drawn
  // number.
  const socket = await connect(t, house, { token });
  socket.emit('ro-lastTenWinners');
  const { data } = await nextEvent(socket, 'ro-lastTenWinners');
  // timeLeft is 0 because the countdown has ended by the spin; the length of the phase is given
  // separately in duration.
  assert.deepEqual([data.currentPhase, data.winningNumber, data.timeLeft], ['playSpin', '00', 0]);
  assert.ok(data.duration > 0);
});

test('abandoning a round hands its stakes back', async (t) => {
  const house = await startHouse(t);
  const token = await login(house);
  await bet(house, token, [{ betType: 'DOZEN', betValue: '1', amount: 300 }]);
  await advanceTo(house, 'playSpin');
  // The round is dropped after betting closed but before it is settled. The 300 must come back as
  // coins, not as winnings to claim.
  await control(house, 'new-round', { mode: MODE });
  assert.equal(await coinsOf(house, token), 100000);
});

// The three phases cover a restart before the spin, during it, and after the winnings were
// credited, where settling again would pay twice.
for (const phase of ['bidding', 'playSpin', 'calculating']) {
  test(`a restart in ${phase} keeps the roulette round and its stakes; it pays once`, async (t) => {
    const dir = fs.mkdtempSync(path.join(os.tmpdir(), 'house-ro-'));
    t.after(() => fs.rmSync(dir, { recursive: true, force: true }));
    const stateFile = path.join(dir, 'state.json');
    const first = await startHouse(t, { stateFile });
    const token = await login(first);
    await control(first, 'next-result', { mode: MODE, number: '00' });
    await bet(first, token, [{ betType: 'SPLIT', betValue: ['00', '0'], amount: 100 }, { betType: 'NUMBER', betValue: '1', amount: 50 }]);
    // In bidding there is nothing to do: advanceTo would play a full round and settle the bets
    // before the restart.
    if (phase !== 'bidding') await advanceTo(first, phase);
    const before = await roulette(first);
    // The first house is closed before the second opens the same state file. startHouse closes it
    // once more when the test ends, so close() has to bear a second call.
    await first.close();

    const house = await startHouse(t, { stateFile });
    const after = await roulette(house);
    // Both houses start paused, so phaseLeft can be compared exactly without a tick in between.
    for (const key of ['roundNumber', 'phase', 'phaseLeft', 'lastTenWinners', 'nextResult', 'winningNumber']) {
      assert.deepEqual(after[key], before[key], key);
    }
    await advanceTo(house, 'bidding');
    // The token from before the restart is still used, so the session has to survive too. The
    // stakes of 150 leave 99850; the split wins with 00 and returns 100 * 18 = 1800, while the 50
    // on number 1 are lost.
    assert.deepEqual(await balance(house, token), { coins: 99850, pendingWinningCoins: 1800, totalBalance: 99850 + 1800 });
    // Plays one more whole round without bets; stakes left over from the settled round would raise
    // the pending winnings here.
    await advanceTo(house, 'bidding');
    assert.equal((await balance(house, token)).pendingWinningCoins, 1800);
  });
}
