'use strict';

const test = require('node:test');
const assert = require('node:assert/strict');
const { isLoopback, registerControlRoutes } = require('../src/control');
const { Router } = require('../src/http');
const { startHouse, call, login } = require('./helpers');

// The whole 127.x.x.x range counts, also in its IPv6-mapped form. "127.0.0.1.example" fails a
// check that looks at the beginning alone, and undefined is what Node gives as remoteAddress once
// a socket is destroyed.
test('isLoopback', () => {
  const cases = [
    ['127.0.0.1', true],
    ['127.8.9.10', true],
    ['::1', true],
    ['::ffff:127.0.0.1', true],
    ['10.0.0.5', false],
    ['::ffff:192.168.1.20', false],
    ['fe80::1', false],
    ['127.0.0.1.example', false],
    ['', false],
    [undefined, false],
  ];
  for (const [address, expected] of cases) assert.equal(isLoopback(address), expected, String(address));
});

// A request over the network from this test would come from this machine, so the refusal can't be
// provoked that way. The handlers are called directly with a made-up remoteAddress, and empty
// stubs stand in for the games and accounts.
test('control routes refuse callers that are not on this machine', async () => {
  const router = new Router();
  registerControlRoutes(router, { games: new Map(), accounts: { all: () => [] }, sessions: {} });
  const fakeRequest = (remoteAddress) => ({ socket: { remoteAddress }, headers: {} });

  const refused = await router.match('GET', '/__house/state')({ req: fakeRequest('192.168.1.20') });
  assert.equal(refused.status, 403);
  const allowed = await router.match('GET', '/__house/state')({ req: fakeRequest('::1') });
  assert.equal(allowed.status, 200);
});

test('control routes check what they are given', async (t) => {
  const house = await startHouse(t);
  // Mode 3 and mode 9 do not exist. The roulette (mode 2) goes up to 36 and knows '00' but not
  // '000'; the wheel (mode 0) takes 0 to 10, so 11 is the first value too high. 'yes' is truthy
  // but not a boolean. An unknown account gives 404, a bad amount 400.
  const cases = [
    ['next-result', { mode: 3, number: 3 }, 400],
    ['next-result', { mode: 2, number: 37 }, 400],
    ['next-result', { mode: 2, number: '000' }, 400],
    ['next-result', { mode: 2, number: 10.5 }, 400],
    ['next-result', { mode: 0, number: 11 }, 400],
    ['next-result', { mode: 0 }, 400],
    ['phase', {}, 400],
    ['pause', { paused: 'yes' }, 400],
    ['pause', { mode: 9, paused: true }, 400],
    ['coins', { acnumber: 'NB00000000', coins: 5 }, 404],
    ['coins', { acnumber: 'NB10000001', coins: -1 }, 400],
  ];
  for (const [path, json, status] of cases) {
    const res = await call(house, 'POST', `__house/${path}`, { json });
    assert.equal(res.status, status, `${path} ${JSON.stringify(json)}`);
  }
});

test('control routes steer the rounds and the coins', async (t) => {
  const house = await startHouse(t);
  const post = async (path, json) => (await call(house, 'POST', `__house/${path}`, { json })).body.data;

  // The wheel keeps 10 as number 0 with wire 10 and shows the wire value, so 10 comes back and not
  // 0.
  assert.equal((await post('next-result', { mode: 1, number: 10 })).nextResult, 10);
  assert.equal((await post('phase', { mode: 1 })).phase, 'autosubmit');
  // Without a mode the call reaches all the games and answers with a list. The clocks may run from
  // here on, so nothing below looks at a phase.
  const resumed = await post('pause', { paused: false });
  assert.deepEqual(resumed.map((m) => [m.mode, m.paused]), [[0, false], [1, false], [4, false], [2, false]]);

  const token = await login(house);
  await post('coins', { acnumber: 'NB10000001', coins: 40 });
  const profile = await call(house, 'GET', 'api/users/profile', { token });
  // The route sets the balance and does not add to it: the result is exactly 40.
  assert.equal(profile.body.data.user.coins, 40);

  const state = (await call(house, 'GET', '__house/state')).body.data;
  // The prefix goes before event names and the endPoint into URL paths, as in "ro-playSpin" and
  // "api/ro/bets". Mode 0 has neither.
  assert.deepEqual(state.modes.map((m) => [m.mode, m.prefix, m.endPoint]), [[0, '', ''], [1, 'pv1-', 'pv1/'], [4, 'pv3-', 'pv3/'], [2, 'ro-', 'ro/']]);
  assert.equal(state.accounts.find((a) => a.acnumber === 'NB10000001').coins, 40);
  // Searching the whole state as text finds a token at any depth.
  assert.ok(!JSON.stringify(state).includes(token), 'state shows no token');
});
