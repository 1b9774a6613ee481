'use strict';

const { io: connectClient } = require('socket.io-client');
const { createHouse } = require('../src/house');
const { createMemoryLog } = require('../src/log');

// A house on a free port whose rounds move only when a test says so.
async function startHouse(t, options = {}) {
  const log = createMemoryLog();
  const house = await createHouse({ paused: true, log, forceLogoutGraceMs: 20, ...options });
  await house.listen(0);
  house.log = log;
  t.after(() => house.close());
  return house;
}

async function call(house, method, path, { token, json, body, headers = {} } = {}) {
  const init = { method, headers: { ...headers } };
  if (token) init.headers.Authorization = `Bearer ${token}`;
  if (json !== undefined) {
    init.headers['Content-Type'] = 'application/json';
    init.body = JSON.stringify(json);
  } else if (body !== undefined) {
    init.body = body;
  }
  const res = await fetch(new URL(path, house.url), init);
  const text = await res.text();
  return { status: res.status, text, body: text ? JSON.parse(text) : null };
}

async function login(house, acnumber = 'NB10000001', deviceId = 'device-a', password = 'demo1234') {
  const res = await call(house, 'POST', 'api/users/login', { json: { acnumber, password, deviceId, platform: 'app' } });
  if (res.body.status !== 1) throw new Error(`login refused: ${res.body.message}`);
  return res.body.data.accessToken;
}

// Resolves with the connected client; every event it receives is kept in socket.seen.
function connect(t, house, auth, options = {}) {
  const socket = connectClient(house.url, {
    path: '/socket.io',
    transports: ['websocket'],
    reconnection: false,
    auth,
    ...options,
  });
  socket.seen = [];
  socket.onAny((event, payload) => socket.seen.push({ event, payload }));
  t.after(() => socket.close());
  return new Promise((resolve, reject) => {
    socket.once('connect', () => resolve(socket));
    socket.once('connect_error', reject);
  });
}

// The next payload of an event (or one already seen that matches).
function nextEvent(socket, event, match = () => true) {
  const earlier = socket.seen.find((e) => e.event === event && match(e.payload) && !e.taken);
  if (earlier) {
    earlier.taken = true;
    return Promise.resolve(earlier.payload);
  }
  return new Promise((resolve) => {
    const listener = (name, payload) => {
      if (name !== event || !match(payload)) return;
      socket.offAny(listener);
      const entry = socket.seen.find((e) => e.payload === payload && e.event === name);
      if (entry) entry.taken = true;
      resolve(payload);
    };
    socket.onAny(listener);
  });
}

// Resolves with the reason once the server or the client ends the connection.
function disconnection(socket) {
  return new Promise((resolve) => socket.once('disconnect', resolve));
}

// Runs a control route and returns its data.
async function control(house, path, json) {
  const res = await call(house, json === undefined ? 'GET' : 'POST', `__house/${path}`, { json });
  if (res.status !== 200) throw new Error(`control ${path}: ${res.status} ${res.body.message}`);
  return res.body.data;
}

module.exports = { startHouse, call, login, connect, nextEvent, disconnection, control };
