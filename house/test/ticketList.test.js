'use strict';

const test = require('node:test');
const assert = require('node:assert/strict');
const { startHouse, call, login, control } = require('./helpers');

const list = async (house, token) => (await call(house, 'GET', 'pv3/api/bid/tickets', { token })).body;

/**
 * The state is read before each move, so a mode already in the wanted phase is left where it is.
 * The limit of six turns a phase that never comes into an error instead of an endless loop.
 */
async function advanceTo(house, phase) {
  for (let i = 0; i < 6; i++) {
    const round = (await control(house, 'state')).modes.find((m) => m.mode === 4);
    if (round.phase === phase) return;
    await control(house, 'phase', { mode: 4 });
  }
  throw new Error(`mode 4 never reached ${phase}`);
}

test('the ticket list tells a terminal which of its tickets won, lost or wait, and forgets scanned ones', async (t) => {
  const house = await startHouse(t);
  const token = await login(house);
  const other = await login(house, 'NB10000002');
  const bid = (who, bidNumber) => call(house, 'POST', 'pv3/api/bid', { token: who, json: { bids: [{ bidNumber, amount: 10 }] } });

  // The result is fixed before the bids, so the ticket on 3 must win and the one on 4 must lose.
  await control(house, 'next-result', { mode: 4, number: 3 });
  const winner = (await bid(token, 3)).body.ticketId;
  const loser = (await bid(token, 4)).body.ticketId;
  // This bid wins too, but it belongs to another account and must not show up in the first
  // account's list.
  await bid(other, 3);

  const open = await list(house, token);
  assert.equal(open.status, 1);
  assert.deepEqual(open.data.tickets.map((x) => [x.ticketId, x.settled, x.won]), [[winner, false, false], [loser, false, false]]);

  await advanceTo(house, 'hold');
  const settled = (await list(house, token)).data.tickets;
  // The reward is the stake times nine: 10 on number 3 gives 90.
  assert.deepEqual(settled.map((x) => [x.ticketId, x.settled, x.won, x.reward]), [[winner, true, true, 90], [loser, true, false, 0]]);

  await call(house, 'POST', 'pv3/api/bid/scan', { token, json: { ticketId: winner } });
  // The losing ticket was not scanned, so it stays listed even though its round is settled.
  assert.deepEqual((await list(house, token)).data.tickets.map((x) => x.ticketId), [loser]);
  assert.equal((await call(house, 'GET', 'pv3/api/bid/tickets', {})).status, 401);
  assert.equal((await call(house, 'GET', 'pv1/api/bid/tickets', { token })).status, 404);
});
