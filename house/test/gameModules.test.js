'use strict';

const test = require('node:test');
const assert = require('node:assert/strict');
const path = require('node:path');
const { startHouse, call, login, connect, nextEvent, control } = require('./helpers');
const { createHouse } = require('../src/house');
const { parseCommandLine } = require('../src/cli');
const { createMemoryLog } = require('../src/log');

// The test suite's coin flip: a game module that lives outside house/.
const COIN_FLIP = path.resolve(__dirname, '..', '..', 'tests', 'Integration.Tests', 'CoinFlip', 'house', 'coinFlipGame.js');

// Money is followed through one whole round: a stake of 40 leaves before - 40, the win puts 80 in
// the pending balance, and the claim brings the coins to before + 40.
test('a game module is served beside the built-in games: its round, bid, flip and claim', async (t) => {
  const house = await startHouse(t, { gameModules: [COIN_FLIP] });
  const token = await login(house);
  const socket = await connect(t, house, { token });
  const before = house.accounts.find('acnumber', 'NB10000001').coins;

  await control(house, 'new-round', { mode: 5 });
  await nextEvent(socket, 'cf-newRound');
  const bid = await call(house, 'POST', 'coin/api/bid', { token, json: { side: 'heads', amount: 40 } });
  assert.equal(bid.status, 200, bid.text);
  assert.equal(bid.body.data.coins, before - 40);
  // The second stake differs in side and amount, so the refusal shows that the limit counts stakes
  // per round, whatever they are on.
  const again = await call(house, 'POST', 'coin/api/bid', { token, json: { side: 'tails', amount: 1 } });
  assert.equal(again.body.message, 'One stake per round');

  // The result is queued before the phase moves on; set later, it would miss this flip and the 80
  // below could not be relied on.
  await control(house, 'next-result', { mode: 5, number: 'heads' });
  await control(house, 'phase', { mode: 5 });
  assert.equal((await nextEvent(socket, 'cf-flip')).side, 'heads');
  assert.equal((await nextEvent(socket, 'cf-balanceUpdate')).pendingWinningCoins, 80);
  const pending = await call(house, 'GET', 'coin/api/users/winning-balance', { token });
  assert.equal(pending.body.data.pendingWinningCoins, 80);
  // The wheels' winnings are kept apart.
  assert.equal((await call(house, 'GET', 'api/users/winning-balance', { token })).body.data.pendingWinningCoins, 0);

  // Winnings reach the coins only here: before - 40 + 80 = before + 40.
  const claim = await call(house, 'POST', 'coin/api/users/claim-winnings', { token });
  assert.equal(claim.body.data.claimed, 80);
  assert.equal(claim.body.data.coins, before + 40);
  const state = await control(house, 'state');
  assert.equal(state.modes.find((m) => m.mode === 5).name, 'CoinFlip');
});

test('a game module refuses what its game does not know, and the house refuses a broken or clashing module', async (t) => {
  const house = await startHouse(t, { gameModules: [COIN_FLIP] });
  // Sent with call instead of control because the refused reply itself is what gets checked.
  const res = await call(house, 'POST', '__house/next-result', { json: { mode: 5, number: 'edge' } });
  assert.equal(res.status, 400);
  const token = await login(house);
  // The side is valid, so the fractional amount is what makes this bid invalid.
  const closed = await call(house, 'POST', 'coin/api/bid', { token, json: { side: 'heads', amount: 1.5 } });
  assert.match(closed.body.message, /Invalid bid/);

  const log = createMemoryLog();
  // The first copy takes mode 5, so loading the same file again must clash.
  await assert.rejects(createHouse({ log, gameModules: [COIN_FLIP, COIN_FLIP] }), /mode 5 is taken/);
  // helpers.js loads without trouble, as the top of this file shows, so the rejection comes from
  // its lack of a createGame function and not from a bad path.
  await assert.rejects(createHouse({ log, gameModules: [path.join(__dirname, 'helpers.js')] }), /createGame is not a function/);
});

test('--game names game modules, each resolved from the working folder', () => {
  // A repeated flag adds to the list in command-line order; an absolute path stays as given.
  const { options } = parseCommandLine(['--game', 'a.js', '--game', '/x/b.js'], {});
  assert.deepEqual(options.gameModules, [path.resolve('a.js'), '/x/b.js']);
  // Without the flag the option is undefined, not an empty list, so readers of it must allow for
  // that.
  assert.equal(parseCommandLine([], {}).options.gameModules, undefined);
});
