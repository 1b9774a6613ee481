'use strict';

const test = require('node:test');
const assert = require('node:assert/strict');
const { startHouse, call, login, connect, nextEvent, disconnection } = require('./helpers');
const { isOtherDevice } = require('../src/sessions');

test('isOtherDevice', () => {
  // Ids are compared without regard to case or outer spaces. A missing or empty id on either side
  // never counts as another device, so such a login cannot set off a forced logout.
  const cases = [
    ['device-a', 'device-b', true],
    ['Device-A', ' device-a ', false],
    ['', 'device-b', false],
    ['device-a', '', false],
    [undefined, 'device-b', false],
  ];
  for (const [a, b, expected] of cases) assert.equal(isOtherDevice(a, b), expected, `${a} / ${b}`);
});

test('socket connections need a live token, or none at all to be a guest', async (t) => {
  const house = await startHouse(t);
  const token = await login(house);

  // A token that was never issued is refused outright, with or without the Bearer prefix. It does
  // not fall back to a guest connection, which is only for clients that send no token.
  for (const [name, auth, message] of [
    ['unknown token', { token: 'f'.repeat(64) }, 'Invalid or expired token'],
    ['bearer of nothing', { token: 'Bearer ' + 'f'.repeat(64) }, 'Invalid or expired token'],
  ]) {
    await assert.rejects(connect(t, house, auth), (err) => err.message === message, name);
  }
  const guest = await connect(t, house, {});
  assert.equal((await nextEvent(guest, 'qz-welcome')).authenticated, false);
  // The account has a live token at this point, yet the guest socket must not be filed under it,
  // or it would receive that account's events.
  assert.equal(house.sessions.socketsOf(house.accounts.find('acnumber', 'NB10000001')).length, 0);
  const viaAuth = await connect(t, house, { token });
  assert.ok(viaAuth.connected);
  // Clients may send the token in the connection's query string instead of the auth object.
  const viaQuery = await connect(t, house, undefined, { query: { token } });
  assert.ok(viaQuery.connected);
  // The long-polling transport with upgrade, as the global connection uses it.
  const viaPolling = await connect(t, house, { token }, { transports: ['polling', 'websocket'] });
  assert.ok(viaPolling.connected);
});

test('a login on another device replaces the token and forces the old device out', async (t) => {
  const house = await startHouse(t);
  const oldToken = await login(house, 'NB10000001', 'device-a');
  const oldSocket = await connect(t, house, { token: oldToken });
  // Set up before the second login, because the server may close the socket while that login is
  // still being answered.
  const disconnected = disconnection(oldSocket);

  const newToken = await login(house, 'NB10000001', 'device-b');
  const event = await nextEvent(oldSocket, 'device-forceLogout');
  assert.equal(event.forceLogout, true);
  assert.equal(event.oldDeviceId, 'device-a');
  assert.equal(event.newDeviceId, 'device-b');
  assert.equal(typeof event.reason, 'string');
  assert.ok(event.message.length > 0);
  assert.ok(!Number.isNaN(Date.parse(event.timestamp)));
  // Socket.IO gives this reason when the server closes the connection; the client does not
  // reconnect by itself after it.
  assert.equal(await disconnected, 'io server disconnect');

  // The replaced token has to fail on both ways in, HTTP and socket, while the new one works.
  assert.equal((await call(house, 'GET', 'api/users/profile', { token: oldToken })).status, 401);
  await assert.rejects(connect(t, house, { token: oldToken }));
  const profile = await call(house, 'GET', 'api/users/profile', { token: newToken });
  assert.equal(profile.status, 200);
  assert.equal(profile.body.data.user.deviceId, 'device-b');
});

test('a new login on the same device drops the old sockets without a forced logout', async (t) => {
  const house = await startHouse(t);
  const first = await login(house, 'NB10000001', 'device-a');
  const socket = await connect(t, house, { token: first });
  const disconnected = disconnection(socket);

  // The upper-case id is the same device under isOtherDevice, so the token is replaced but no
  // device-forceLogout is sent.
  const second = await login(house, 'NB10000001', 'DEVICE-A');
  assert.equal(await disconnected, 'io server disconnect');
  // Looked at only after the disconnect, when an event sent ahead of it would already have
  // arrived.
  assert.ok(!socket.seen.some((e) => e.event === 'device-forceLogout'));
  assert.equal((await call(house, 'GET', 'api/users/profile', { token: first })).status, 401);
  assert.equal((await call(house, 'GET', 'api/users/profile', { token: second })).status, 200);
});

test('deleting the account closes its sockets and refuses new ones', async (t) => {
  const house = await startHouse(t);
  const token = await login(house, 'NB10000003');
  const socket = await connect(t, house, { token });
  const disconnected = disconnection(socket);

  assert.equal((await call(house, 'DELETE', 'api/users/me', { token })).status, 200);
  assert.equal(await disconnected, 'io server disconnect');
  // The message differs from the one for an unknown token: the token is still traced to its
  // account, and the refusal comes from the account being deleted.
  await assert.rejects(connect(t, house, { token }), (err) => err.message === 'Your account is deleted');
});
