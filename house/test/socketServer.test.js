'use strict';

/**
 * Starts a house that refuses WebSocket and checks it from the client's side: a client with no
 * other transport fails to connect, while one that begins with long polling connects, fails its
 * upgrade and stays connected. Both go through open, which resolves on success and refusal alike.
 */
const test = require('node:test');
const assert = require('node:assert/strict');
const { io: connectClient } = require('socket.io-client');
const { parseCommandLine } = require('../src/cli');
const { startHouse, login } = require('./helpers');

function open(t, house, options) {
  const socket = connectClient(house.url, { path: '/socket.io', reconnection: false, ...options });
  t.after(() => socket.close());
  // Listening starts as the manager opens, so an upgrade that fails before the socket's connect
  // event is still caught. The promise stays pending when no upgrade fails; await it only where a
  // failure is expected.
  const upgradeFailed = new Promise((resolve) => socket.io.on('open', () => socket.io.engine.once('upgradeError', resolve)));
  return new Promise((resolve) => {
    socket.once('connect', () => resolve({ socket, upgradeFailed }));
    socket.once('connect_error', (error) => resolve({ socket, error }));
  });
}

test('--no-websocket offers the upgrade but lets only long polling through', async (t) => {
  assert.equal(parseCommandLine(['--no-websocket']).options.refuseWebSocket, true);
  assert.equal(parseCommandLine([]).options.refuseWebSocket, undefined);

  const house = await startHouse(t, { refuseWebSocket: true });
  const token = await login(house);

  const direct = await open(t, house, { transports: ['websocket'], auth: { token } });
  assert.ok(direct.error, 'a WebSocket-only client must not get through');

  const polling = await open(t, house, { transports: ['polling', 'websocket'], auth: { token } });
  assert.equal(polling.error, undefined);
  assert.equal(polling.socket.io.engine.transport.name, 'polling');
  // The upgrade is tried and fails; the session stays on polling and keeps working.
  await polling.upgradeFailed;
  assert.equal(polling.socket.connected, true);
  assert.equal(polling.socket.io.engine.transport.name, 'polling');
  assert.ok(house.log.lines.some((l) => l.includes('WebSocket refused')), house.log.lines.join('\n'));
});
