'use strict';

const test = require('node:test');
const assert = require('node:assert/strict');
const net = require('node:net');
const { startHouse, call } = require('./helpers');

// Sends raw bytes and resolves with everything the server wrote before closing (or 2 s of silence).
function rawRequest(port, bytes) {
  // fetch would refuse or repair such requests before sending them, hence a plain socket.
  return new Promise((resolve, reject) => {
    const socket = net.connect(port, '127.0.0.1');
    const chunks = [];
    // Destroying the socket raises 'close', so silence resolves with what has arrived so far
    // instead of hanging.
    socket.setTimeout(2000, () => socket.destroy());
    socket.on('data', (chunk) => chunks.push(chunk));
    socket.on('close', () => resolve(Buffer.concat(chunks).toString('latin1')));
    // A server that closes with unread input may reset the connection after its answer, so a reset
    // still counts the bytes received. Other errors fail the test.
    socket.on('error', (err) => (err.code === 'ECONNRESET' ? resolve(Buffer.concat(chunks).toString('latin1')) : reject(err)));
    socket.write(bytes);
  });
}

test('malformed requests get a 400 and the house keeps serving', async (t) => {
  const house = await startHouse(t);
  // Some lines break the HTTP grammar, others get as far as the URL, such as a port of 99999 or an
  // unclosed bracket. The 100 KiB path must also give 400, where Node by itself would answer 431.
  const lines = [
    'GET http://a:b/ HTTP/1.1',
    'GET http://a:b/api/users/profile HTTP/1.1',
    'GET //x:99999/ HTTP/1.1',
    'GET http://[::1/ HTTP/1.1',
    'POST http://a:-1/api/users/login HTTP/1.1',
    'GET * HTTP/1.1',
    'NOT A REQUEST LINE',
    'GET / HTTP/9.9',
    'GET /\u0001 HTTP/1.1',
    `GET /${'a'.repeat(100 * 1024)} HTTP/1.1`,
  ];
  for (const line of lines) {
    const answer = await rawRequest(house.port, `${line}\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n`);
    assert.match(answer, /^HTTP\/1\.[01] 400 /, `${line.slice(0, 60)} -> ${answer.slice(0, 80)}`);
  }
  const brokenHeader = await rawRequest(house.port, 'GET / HTTP/1.1\r\nHost 127.0.0.1\r\n\r\n');
  assert.match(brokenHeader, /^HTTP\/1\.[01] 400 /);

  const settings = await call(house, 'GET', 'api/app-settings');
  assert.equal(settings.status, 200);
});
