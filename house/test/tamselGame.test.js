'use strict';

const test = require('node:test');
const assert = require('node:assert/strict');
const fs = require('node:fs');
const os = require('node:os');
const path = require('node:path');
const { startHouse, call, login, connect, nextEvent, control } = require('./helpers');
const { PAYOUT_MULTIPLIER } = require('../src/tamselGame');

/**
 * Turns [symbol, amount] pairs into the bets of one call, which makes one ticket. It returns the
 * whole reply including the HTTP status, whereas get below returns only the body, so tests that
 * use get check the statusCode inside it.
 */
const bet = (house, token, platform, bets) =>
  call(house, 'POST', 'api/tamsel/bid', { token, json: { platform, bets: bets.map(([symbol, amount]) => ({ betType: 'SYMBOL', symbol, amount })) } });
const get = async (house, token, p) => (await call(house, 'GET', `api/tamsel/${p}`, { token })).body;
const scan = (house, token, ticketId) => call(house, 'POST', 'api/tamsel/ticket/scan', { token, json: { ticketId } });
const roundOf = async (house, platform) => (await control(house, 'state')).tamsel.find((c) => c.platform === platform);

/**
 * Moves one channel on and finds it in the list that the control call returns. It steps before it
 * compares, so a channel already in the wanted phase goes round once more; after five steps
 * without a match it throws.
 */
async function advanceTo(house, platform, phase) {
  for (let i = 0; i < 5; i += 1) {
    const state = (await control(house, 'tamsel/phase', { platform })).find((c) => c.platform === platform);
    if (state.phase === phase) return state;
  }
  throw new Error(`${platform} never reached ${phase}`);
}

test('a won ticket pays once by scan; a claim cannot pay it again, and a claimed win cannot be scanned', async (t) => {
  const house = await startHouse(t);
  const token = await login(house);
  await control(house, 'tamsel/next-symbol', { platform: 'app', symbol: 3 });
  // The ticket mixes a winning 10 on symbol 3 with a losing 5 on 7, and a second ticket adds 20 on
  // 3. Two tickets in one round are needed to tell a scan, which pays one ticket, from a claim,
  // which pays what is left.
  const first = await bet(house, token, 'app', [[3, 10], [7, 5]]);
  assert.equal(first.status, 200);
  assert.match(first.body.data.ticketId, /^\d{12}$/);
  assert.equal(first.body.data.currentBalance, 100000 - 15);
  const second = await bet(house, token, 'app', [[3, 20]]);
  assert.equal((await scan(house, token, first.body.data.ticketId)).status, 409, 'not before the draw');
  await advanceTo(house, 'app', 'hold');

  const roundNumber = first.body.data.roundNumber;
  const win = await get(house, token, `users/round-win?platform=app&roundNumber=${roundNumber}`);
  // Covers both tickets of the round: the stake is 10 + 5 + 20 = 35, but only the 30 on symbol 3
  // is multiplied by 10, giving 300.
  assert.deepEqual(
    { stake: win.data.stake, win: win.data.win, multiplier: win.data.multiplier, symbol: win.data.winningSymbol },
    { stake: 35, win: 30 * PAYOUT_MULTIPLIER, multiplier: PAYOUT_MULTIPLIER, symbol: 3 },
  );
  assert.equal((await get(house, token, 'users/winning-balance')).data.pendingWinningCoins, 300);

  // Pays this ticket's share alone, 10 * 10 = 100, and leaves the other 200 pending.
  const paid = await scan(house, token, first.body.data.ticketId);
  assert.deepEqual([paid.status, paid.body.won, paid.body.alreadyScanned, paid.body.amount], [200, true, false, 100]);
  // A repeated scan is not an error: it still answers 200 and won, and only alreadyScanned tells
  // that nothing was paid this time.
  const again = await scan(house, token, first.body.data.ticketId);
  assert.deepEqual([again.status, again.body.won, again.body.alreadyScanned], [200, true, true]);
  assert.match(again.body.message, /already/i);

  const claim = await call(house, 'POST', 'api/tamsel/users/claim-winnings', { token, body: '{}' });
  assert.equal(claim.body.data.claimedAmount, 200, 'only the ticket nobody scanned');
  // The claim has marked the second ticket as paid, so scanning it gives the same answer as a
  // second scan.
  const claimedScan = await scan(house, token, second.body.data.ticketId);
  assert.deepEqual([claimedScan.body.won, claimedScan.body.alreadyScanned], [true, true]);
  // With nothing left to pay, a claim is refused with 400 instead of succeeding with 0.
  assert.equal((await call(house, 'POST', 'api/tamsel/users/claim-winnings', { token, body: '{}' })).status, 400);
  const coins = (await get(house, token, 'users/winning-balance')).data.coins;
  assert.equal(coins, 100000 - 35 + 300, 'each win paid exactly once');
});

test('bids are checked: channel, phase, symbols, amounts, coins, the per-symbol cap and the tl/qz flags', async (t) => {
  const house = await startHouse(t);
  const token = await login(house);
  const noAccess = await login(house, 'NB10000002');
  // The accepted bid stands last, so it also shows that the refused ones took no coins and left
  // the round open. Bets on one symbol are added up: 60000 and 40001 would each fit alone, but
  // make 100001 together. Missing game access gives 403, not 400.
  const cases = [
    ['unknown channel', token, 'tv', [[1, 5]], 400],
    ['symbol 0', token, 'web', [[0, 5]], 400],
    ['symbol 13', token, 'web', [[13, 5]], 400],
    ['fraction', token, 'web', [[2, 1.5]], 400],
    ['zero', token, 'web', [[2, 0]], 400],
    ['more than the coins', token, 'web', [[2, 100001]], 400],
    ['over the cap', token, 'web', [[2, 60000], [2, 40001]], 400],
    ['no tl/qz', noAccess, 'web', [[2, 5]], 403],
    ['fine', token, 'web', [[2, 5]], 200],
  ];
  for (const [name, who, platform, bets, status] of cases) {
    assert.equal((await bet(house, who, platform, bets)).status, status, name);
  }
  assert.equal((await call(house, 'POST', 'api/tamsel/bid', { token, body: 'not json' })).status, 400);
  assert.equal((await call(house, 'POST', 'api/tamsel/bid', { json: { platform: 'web', bets: [] } })).status, 401);
  // Bidding is over in this phase, so the same bet that was accepted a moment ago is now refused.
  await advanceTo(house, 'web', 'playSpin');
  const closed = await bet(house, token, 'web', [[2, 5]]);
  assert.deepEqual([closed.status, closed.body.success], [400, false]);
  // The stake is 5, from the one accepted bid. Before settlement the win field must be absent
  // altogether, because even a 0 would read as a result.
  const open = await get(house, token, 'users/round-win?platform=web&roundNumber=1');
  assert.deepEqual([open.statusCode, open.data.stake, open.data.settled, 'win' in open.data], [200, 5, false, false], 'an open round tells its stake, no win');
  // A well-formed number of a round that is not known gives 404, a value that is no number gives
  // 400.
  assert.equal((await get(house, token, 'users/round-win?platform=web&roundNumber=7')).statusCode, 404);
  assert.equal((await get(house, token, 'users/round-win?platform=web&roundNumber=x')).statusCode, 400);
});

test('round events reach guests on their channel only; balances and bids only the account', async (t) => {
  const house = await startHouse(t);
  const token = await login(house);
  const guest = await connect(t, house, {});
  const player = await connect(t, house, { token });
  const welcome = await nextEvent(player, 'qz-welcome');
  assert.deepEqual([welcome.authenticated, welcome.balance], [true, 100000]);
  // Guest and player join different channels, so each can serve as the check that the other's
  // rounds do not leak. App events carry the prefix qz-app-, web events plain qz-.
  guest.emit('qz-joinGame', { platform: 'app' });
  player.emit('qz-joinGame', { platform: 'web' });
  assert.equal((await nextEvent(guest, 'qz-app-gameJoined')).gameType, 'QZ_APP');
  assert.equal((await nextEvent(player, 'qz-gameJoined')).gameType, 'QZ');

  const status = await call(house, 'GET', 'api/tamsel/round-status?platform=app');
  assert.deepEqual([status.body.data.phase, status.body.data.winningSymbol], ['bidding', null], 'the status call needs no token');

  await bet(house, token, 'web', [[5, 10]]);
  await control(house, 'tamsel/next-symbol', { platform: 'web', symbol: 5 });
  assert.equal((await nextEvent(player, 'qz-placeBid')).totalAmount, 10);
  await advanceTo(house, 'web', 'hold');
  // The app round is played as well, so that the guest has events to receive and the web player
  // would hear them if the channels were mixed.
  await advanceTo(house, 'app', 'hold');
  const spin = await nextEvent(player, 'qz-playSpin');
  // A symbol set through the control call is reported with the source 'manual'.
  assert.deepEqual([spin.platform, spin.winningSymbol, spin.resultSource], ['web', 5, 'manual']);
  // The filter waits for the update that adds a win and passes over balance updates of other
  // types. The 10 on symbol 5 brings 10 * 10 = 100, shown as pending.
  const won = await nextEvent(player, 'qz-balanceUpdate', (p) => p.type === 'add');
  assert.deepEqual([won.amount, won.pendingWinningCoins, won.platform, won.roundNumber], [100, 100, 'web', 1]);
  await nextEvent(player, 'qz-roundCompleted');
  // Both sockets have now seen their round end, so the lists of seen events checked below span a
  // complete round.
  assert.equal((await nextEvent(guest, 'qz-app-roundCompleted')).platform, 'app');

  const seenByGuest = guest.seen.map((e) => e.event);
  assert.ok(!seenByGuest.some((e) => e === 'qz-balanceUpdate' || e.endsWith('placeBid')), 'nothing personal for a guest');
  // qz-welcome is the one exception to the prefix, since it is sent on connecting, before a
  // channel has been joined.
  assert.ok(seenByGuest.every((e) => !e.startsWith('qz-') || e.startsWith('qz-app-') || e === 'qz-welcome'), 'only the joined channel');
  assert.ok(!player.seen.some((e) => e.event.startsWith('qz-app-')), 'the web player hears no app rounds');
});

test('a restart mid-round keeps the tickets and stakes; the round settles and the ticket pays once', async (t) => {
  const dir = fs.mkdtempSync(path.join(os.tmpdir(), 'house-tamsel-'));
  t.after(() => fs.rmSync(dir, { recursive: true, force: true }));
  const stateFile = path.join(dir, 'state.json');
  let house = await startHouse(t, { stateFile });
  const token = await login(house);
  await control(house, 'tamsel/next-symbol', { platform: 'app', symbol: 9 });
  const ticketId = (await bet(house, token, 'app', [[9, 50]])).body.data.ticketId;
  // Stops before the draw, so the forced symbol 9 must survive the restart along with the ticket;
  // otherwise the scan below would not reliably find a win of 50 * 10 = 500.
  await advanceTo(house, 'app', 'autosubmit');
  await house.close();

  house = await startHouse(t, { stateFile });
  assert.equal((await roundOf(house, 'app')).phase, 'autosubmit');
  await advanceTo(house, 'app', 'hold');
  assert.equal((await scan(house, token, ticketId)).body.amount, 500);
  await house.close();

  // The second restart comes after the payout and checks that the scanned mark was saved: the
  // coins stay at 100450.
  house = await startHouse(t, { stateFile });
  assert.equal((await scan(house, token, ticketId)).body.alreadyScanned, true);
  assert.equal((await get(house, token, 'users/winning-balance')).data.coins, 100000 - 50 + 500);
  // The drawn symbol is also kept in the channel's history across the restart.
  assert.equal((await roundOf(house, 'app')).lastTenWinners.at(-1), 9);
});
