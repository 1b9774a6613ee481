'use strict';

const test = require('node:test');
const assert = require('node:assert/strict');
const { startHouse, call, login, connect, nextEvent, control } = require('./helpers');

/**
 * The profile is read without a mode prefix for every mode in these tests, since the coins are one
 * balance per account.
 */
const coinsOf = async (house, token) => (await call(house, 'GET', 'api/users/profile', { token })).body.data.user.coins;

// Moves a mode on until it reaches the phase.
async function advanceTo(house, mode, phase) {
  // The move comes before the check, so asking for the phase a mode is already in takes it through
  // a whole round. From bidding back to bidding is five moves, which fits in the six allowed.
  for (let i = 0; i < 6; i += 1) {
    const state = await control(house, 'phase', { mode });
    if (state.phase === phase) return state;
  }
  throw new Error(`mode ${mode} never reached ${phase}`);
}

// Both modes run the same script. The two prefixes differ in form: socket events use a dash, as in
// pv1-playSpin, and HTTP paths a slash, as in pv1/api/bid.
for (const { mode, prefix, endPoint } of [
  { mode: 0, prefix: '', endPoint: '' },
  { mode: 1, prefix: 'pv1-', endPoint: 'pv1/' },
]) {
  test(`mode ${mode}: a round with a winning bid, payout and claim`, async (t) => {
    const house = await startHouse(t);
    const token = await login(house);
    const socket = await connect(t, house, { token });
    const ev = (name) => prefix + name;

    const welcome = await nextEvent(socket, ev('welcome'));
    assert.equal(typeof welcome.message, 'string');
    const joined = await nextEvent(socket, ev('lastTenWinners'));
    assert.equal(joined.success, true);
    assert.equal(joined.data.currentPhase, 'bidding');
    // The history already holds ten entries although no round has finished yet.
    assert.equal(joined.data.lastTenWinners.length, 10);

    const before = await coinsOf(house, token);
    // The result has to be fixed before calculating; doing it before the bids makes the bet on 3
    // the winner and the one on 0 the loser.
    await control(house, 'next-result', { mode, number: 3 });
    const bid = await call(house, 'POST', `${endPoint}api/bid`, {
      token,
      json: { bids: [{ bidNumber: 3, amount: 100 }, { bidNumber: 0, amount: 50 }] },
    });
    assert.equal(bid.status, 200);
    assert.equal(bid.body.message, 'Bid placed');
    assert.equal(bid.body.ticketId, undefined);
    // Both stakes, 100 and 50, leave the balance when the bid is accepted, not when the round is
    // settled.
    assert.equal(await coinsOf(house, token), before - 150);

    await advanceTo(house, mode, 'autosubmit');
    assert.equal((await nextEvent(socket, ev('phaseChange'), (p) => p.phase === 'autosubmit')).roundNumber, 1);
    // Terminals submit what was left staged during autosubmit.
    const late = await call(house, 'POST', `${endPoint}api/bid`, { token, json: { bids: [{ bidNumber: 3, amount: 10 }] } });
    assert.equal(late.status, 200);

    await advanceTo(house, mode, 'calculating');
    const closed = await call(house, 'POST', `${endPoint}api/bid`, { token, json: { bids: [{ bidNumber: 3, amount: 10 }] } });
    assert.equal(closed.status, 400);
    // The match runs on the raw response text, so it also fixes how the JSON is written, with no
    // space after the colon.
    assert.match(closed.text, /"message":"Round closed"/);

    await advanceTo(house, mode, 'playSpin');
    const spin = await nextEvent(socket, ev('playSpin'));
    assert.equal(spin.winningNumber, 3);
    assert.equal(typeof spin.spinTime, 'number');

    await advanceTo(house, mode, 'hold');
    // The same winner is a number in playSpin but a string in roundResult.
    assert.equal((await nextEvent(socket, ev('roundResult'))).winningNumber, '3');
    const won = await nextEvent(socket, ev('balanceUpdate'));
    assert.equal(won.data.type, 'round_won');
    // The two bets on 3, 100 while bidding and 10 during autosubmit, add up before the factor of
    // nine: 110 * 9 = 990. The 50 on 0 brings nothing.
    assert.equal(won.data.rewardAmount, 110 * 9);
    assert.equal(won.data.roundWinningNumber, 3);

    const pending = await call(house, 'GET', `${endPoint}api/users/winning-balance`, { token });
    assert.equal(pending.status, 200);
    // Coins are down by all three stakes, 100 + 50 + 10 = 160. The 990 is still pending and is
    // counted in totalBalance alone until it is claimed.
    assert.deepEqual(pending.body.data, {
      coins: before - 160,
      pendingWinningCoins: 990,
      totalBalance: before - 160 + 990,
    });

    // The claim is sent as a form post with an empty body, so the end point has to accept a
    // request that is not JSON.
    const claim = await call(house, 'POST', `${endPoint}api/users/claim-winnings`, {
      token,
      body: '',
      headers: { 'Content-Type': 'application/x-www-form-urlencoded' },
    });
    assert.equal(claim.status, 200);
    assert.equal(claim.body.data.claimed, 990);
    assert.equal(await coinsOf(house, token), before - 160 + 990);
    assert.equal((await call(house, 'GET', `${endPoint}api/users/winning-balance`, { token })).body.data.pendingWinningCoins, 0);
    // The first claim emptied the pending amount, so a second one is refused instead of paying
    // again.
    assert.equal((await call(house, 'POST', `${endPoint}api/users/claim-winnings`, { token })).status, 400);

    await advanceTo(house, mode, 'bidding');
    const next = await nextEvent(socket, ev('newRound'));
    assert.equal(next.roundNumber, 2);
    // The history runs from oldest to newest, so the round just played is at the end.
    assert.equal(next.lastTenWinners.at(-1), 3);
    assert.equal(next.isCheckLastBid, true);
  });
}

test('modes run independently: events carry their prefix, payouts stay per end point', async (t) => {
  const house = await startHouse(t);
  const token = await login(house);
  const socket = await connect(t, house, { token });
  await control(house, 'next-result', { mode: 1, number: 5 });
  await call(house, 'POST', 'pv1/api/bid', { token, json: { bids: [{ bidNumber: 5, amount: 10 }] } });
  await advanceTo(house, 1, 'hold');

  // The destructuring relies on the state listing mode 0 first and mode 1 second.
  const [mode0, mode1] = (await control(house, 'state')).modes;
  assert.equal(mode0.phase, 'bidding');
  assert.equal(mode1.phase, 'hold');
  assert.equal((await nextEvent(socket, 'pv1-balanceUpdate')).data.rewardAmount, 90);
  // The look at seen comes after the wait for pv1-balanceUpdate, when the spin and payout of mode
  // 1 have gone out. An event without a prefix at this point would belong to mode 0, which has not
  // left bidding.
  assert.ok(!socket.seen.some((e) => e.event === 'balanceUpdate' || e.event === 'playSpin'));
  assert.equal((await call(house, 'GET', 'pv1/api/users/winning-balance', { token })).body.data.pendingWinningCoins, 90);
  // The token is the same for both requests; the path alone decides which mode's winnings are
  // reported.
  assert.equal((await call(house, 'GET', 'api/users/winning-balance', { token })).body.data.pendingWinningCoins, 0);
});

test('bids that are refused leave the coins alone', async (t) => {
  const house = await startHouse(t);
  const token = await login(house);
  const one = (bidNumber, amount) => ({ bids: [{ bidNumber, amount }] });
  // Each row is name, account, body, status and message. A string message has to match exactly,
  // while a pattern covers only the start of the text. The first row needs an account holding
  // fewer than 100001 coins, or the bid would go through.
  const cases = [
    ['more than the balance', 'NB10000001', one(1, 100001), 400, 'Not enough Coin'],
    ['number above 9', 'NB10000001', one(10, 10), 400, /^Invalid bid/],
    ['amount 0', 'NB10000001', one(1, 0), 400, /^Invalid bid/],
    ['fractional amount', 'NB10000001', one(1, 1.5), 400, /^Invalid bid/],
    ['empty list', 'NB10000001', { bids: [] }, 400, /^Invalid bid/],
    ['not JSON', 'NB10000001', 'bids=1', 400, /^Invalid bid/],
    ['mode not allowed for the account', 'NB10000003', one(1, 10), 403, 'This game is not available for your account.'],
  ];
  for (const [name, acnumber, body, status, message] of cases) {
    // The main account reuses its token; another account logs in when its row comes up.
    const who = acnumber === 'NB10000001' ? token : await login(house, acnumber);
    const before = await coinsOf(house, who);
    // A string is sent as it stands, which is how the row that is not JSON reaches the server
    // unencoded.
    const res = typeof body === 'string'
      ? await call(house, 'POST', 'api/bid', { token: who, body })
      : await call(house, 'POST', 'api/bid', { token: who, json: body });
    assert.equal(res.status, status, name);
    if (typeof message === 'string') assert.equal(res.body.message, message, name);
    else assert.match(res.body.message, message, name);
    // The balance is read anew before each row, so a wrongly taken stake is reported under the
    // name of the row that caused it.
    assert.equal(await coinsOf(house, who), before, name);
  }
  assert.equal((await call(house, 'POST', 'api/bid', { json: one(1, 10) })).status, 401);
});

test('the previous-bet request answers with the bets of earlier rounds', async (t) => {
  const house = await startHouse(t);
  const token = await login(house);
  const socket = await connect(t, house, { token });
  // The requests are awaited one after another, so an answer can be matched to the clickCount just
  // sent.
  const ask = async (clickCount) => {
    socket.emit('pv1-getUserLastBid', { clickCount });
    return nextEvent(socket, 'pv1-userLastBidResponse');
  };

  assert.deepEqual((await ask(1)).bets, []);
  // Each round places two equal bets on one number, which come back as a single entry: 2 * 100 =
  // 200 on 7, then 2 * 30 = 60 on 2.
  for (const [number, amount] of [[7, 100], [2, 30]]) {
    await call(house, 'POST', 'pv1/api/bid', { token, json: { bids: [{ bidNumber: number, amount }, { bidNumber: number, amount }] } });
    // The mode is in bidding already, so this plays the round to its end and stops in the next
    // one; the bets then count as those of an earlier round.
    await advanceTo(house, 1, 'bidding');
  }
  // clickCount counts back from the newest round with bets: 1 gives the bet on 2, and 2 gives the
  // one on 7. hasLastBid tells whether a still older one can be asked for, so it is true for 1 and
  // false for 2. Going past the oldest gives an empty list, while 0 is an invalid request.
  const newest = await ask(1);
  assert.equal(newest.success, true);
  assert.deepEqual(newest.bets, [{ betType: 'NUMBER', betValue: '2', amount: 60, bidNumber: 2 }]);
  assert.equal(newest.hasLastBid, true);
  const older = await ask(2);
  assert.deepEqual(older.bets, [{ betType: 'NUMBER', betValue: '7', amount: 200, bidNumber: 7 }]);
  assert.equal(older.hasLastBid, false);
  assert.deepEqual((await ask(3)).bets, []);
  assert.equal((await ask(0)).success, false);

  // The same answer through an acknowledgement, and the results on request.
  const acked = await socket.emitWithAck('pv1-getUserLastBid', { clickCount: 1 });
  assert.equal(acked.bets[0].bidNumber, 2);
  socket.emit('pv1-lastTenWinners');
  const results = await nextEvent(socket, 'pv1-lastTenWinners', (p) => p.data.count === 10);
  assert.equal(results.data.currentPhase, 'bidding');
});

test('new-round hands back the stakes of the abandoned round', async (t) => {
  const house = await startHouse(t);
  const token = await login(house);
  const before = await coinsOf(house, token);
  await call(house, 'POST', 'api/bid', { token, json: { bids: [{ bidNumber: 4, amount: 250 }] } });
  assert.equal(await coinsOf(house, token), before - 250);
  // The round is dropped before it is settled, so the 250 comes back in full. Its number is not
  // used again: the new round is 2.
  const state = await control(house, 'new-round', { mode: 0 });
  assert.equal(state.roundNumber, 2);
  assert.equal(await coinsOf(house, token), before);
});

test('mode 4: every bid is a ticket, and a won ticket pays when scanned', async (t) => {
  const house = await startHouse(t);
  const token = await login(house);
  const other = await login(house, 'NB10000002');
  const socket = await connect(t, house, { token });
  const bid = (who, bids) => call(house, 'POST', 'pv3/api/bid', { token: who, json: { bids } });
  const scan = (who, ticketId) => call(house, 'POST', 'pv3/api/bid/scan', { token: who, json: { ticketId } });

  // 10 is a second form of 0: the wheel announces 10, yet the tickets on 0 win.
  await control(house, 'next-result', { mode: 4, number: 10 });
  const winner = await bid(token, [{ bidNumber: 0, amount: 20 }]);
  const loser = await bid(token, [{ bidNumber: 6, amount: 20 }]);
  const strangers = await bid(other, [{ bidNumber: 0, amount: 5 }]);
  for (const res of [winner, loser]) {
    assert.equal(res.status, 200);
    // assert.match accepts strings only, so this also checks that the id is not sent as a number.
    assert.match(res.body.ticketId, /^\d{12}$/);
    assert.equal(res.body.data.ticketId, res.body.ticketId);
  }
  assert.notEqual(winner.body.ticketId, loser.body.ticketId);
  // The round is still open, so even a ticket that will win cannot be scanned yet.
  assert.equal((await scan(token, winner.body.ticketId)).status, 409);

  await advanceTo(house, 4, 'hold');
  assert.equal((await nextEvent(socket, 'pv3-playSpin')).winningNumber, 10);
  const won = await nextEvent(socket, 'pv3-balanceUpdate');
  assert.equal(won.data.type, 'round_won');
  // The reward is 20 * 9 = 180. The other account's winning ticket must not be part of it.
  assert.equal(won.data.rewardAmount, 180);
  // The reward waits on the ticket, so the pending balance does not count it twice.
  assert.equal((await call(house, 'GET', 'pv3/api/users/winning-balance', { token })).body.data.pendingWinningCoins, 0);

  // The balance is read after the stakes were taken and the round was settled, so what it gains
  // from here on comes from the scans.
  const before = await coinsOf(house, token);
  // The order of the rows matters: the second needs the first to have scanned the ticket. A
  // repeated scan still reports 180 but marks it as already scanned. The other account's ticket
  // won as well, yet the answer shows no win and no amount.
  const cases = [
    ['winning ticket', token, winner.body.ticketId, 200, { success: true, won: true, amount: 180, alreadyScanned: false }],
    ['same ticket again', token, winner.body.ticketId, 200, { success: true, won: true, amount: 180, alreadyScanned: true }],
    ['losing ticket', token, loser.body.ticketId, 200, { success: true, won: false, amount: 0, alreadyScanned: false }],
    ['unknown ticket', token, '123456789012', 404, { success: false, won: false, amount: 0, alreadyScanned: false }],
    ["another account's ticket", token, strangers.body.ticketId, 403, { success: false, won: false, amount: 0, alreadyScanned: false }],
  ];
  for (const [name, who, ticketId, status, expected] of cases) {
    const res = await scan(who, ticketId);
    assert.equal(res.status, status, name);
    // The field is renamed to w because won already holds the balance event of this test.
    const { success, won: w, amount, alreadyScanned } = res.body;
    assert.deepEqual({ success, won: w, amount, alreadyScanned }, expected, name);
    assert.ok(res.body.message.length > 0, name);
  }
  // Five scans add 180 in total, which shows that the repeated one paid nothing.
  assert.equal(await coinsOf(house, token), before + 180);
  // The ticket exists, but the path without pv3 has no scan route.
  assert.equal((await call(house, 'POST', 'api/bid/scan', { token, json: { ticketId: winner.body.ticketId } })).status, 404);
});
