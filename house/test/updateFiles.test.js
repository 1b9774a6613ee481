'use strict';

/**
 * Checks how a house advertises and serves an update package over HTTPS. Each test builds a fresh
 * certificate chain and a package of random bytes, starts a house on them, reads the advertised
 * record from api/app-settings over the plain API, then downloads over TLS and compares with the
 * bytes kept in memory. Further tests cover the routes that misbehave on purpose, the control
 * route that overrides the record, and the signature files.
 */
const test = require('node:test');
const assert = require('node:assert/strict');
const crypto = require('node:crypto');
const fs = require('node:fs');
const https = require('node:https');
const os = require('node:os');
const path = require('node:path');
const { execFileSync } = require('node:child_process');
const { startHouse, call } = require('./helpers');

// A CA and a certificate for 127.0.0.1 signed by it, made for this run.
function makeCertificates(dir) {
  // Needs openssl on the PATH; a command that exits with an error throws here and fails the test.
  // File names resolve inside dir.
  const run = (...args) => execFileSync('openssl', args, { cwd: dir, stdio: 'pipe' });
  run('req', '-x509', '-newkey', 'rsa:2048', '-nodes', '-keyout', 'ca.key', '-out', 'ca.pem', '-days', '2', '-subj', '/CN=house test CA');
  run('req', '-newkey', 'rsa:2048', '-nodes', '-keyout', 'server.key', '-out', 'server.csr', '-subj', '/CN=127.0.0.1');
  fs.writeFileSync(path.join(dir, 'ext.cnf'), 'subjectAltName=IP:127.0.0.1,DNS:localhost\n');
  run('x509', '-req', '-in', 'server.csr', '-CA', 'ca.pem', '-CAkey', 'ca.key', '-CAcreateserial', '-out', 'server.pem', '-days', '2', '-extfile', 'ext.cnf');
  return { ca: path.join(dir, 'ca.pem'), cert: path.join(dir, 'server.pem'), key: path.join(dir, 'server.key') };
}

/**
 * Accepts only certificates that chain to the given CA. https.get does not follow redirects, so a
 * 302 comes back as it is, and the body stays a Buffer for byte comparison.
 */
function get(url, ca) {
  return new Promise((resolve, reject) => {
    const req = https.get(url, { ca: fs.readFileSync(ca) }, (res) => {
      const chunks = [];
      res.on('data', (c) => chunks.push(c));
      res.on('end', () => resolve({ status: res.statusCode, headers: res.headers, body: Buffer.concat(chunks) }));
      res.on('error', reject);
    });
    req.on('error', reject);
  });
}

/**
 * The returned bytes are the reference for size, hash and content checks. Leaving type out passes
 * undefined to the house, and the tests that do so find the package in the linux record.
 */
async function houseWithPackage(t, { name = 'Nalbo-2.0.0.tar.gz', type } = {}) {
  const dir = fs.mkdtempSync(path.join(os.tmpdir(), 'house-update-'));
  t.after(() => fs.rmSync(dir, { recursive: true, force: true }));
  const tls = makeCertificates(dir);
  const file = path.join(dir, name);
  const bytes = crypto.randomBytes(200000);
  fs.writeFileSync(file, bytes);
  const house = await startHouse(t, { appVersion: '2.0.0', update: { file, cert: tls.cert, key: tls.key, message: 'Fresh build', type } });
  return { house, tls, bytes };
}

test('the linux record names the served package with its sha256', async (t) => {
  const { house, tls, bytes } = await houseWithPackage(t);
  const res = await call(house, 'GET', 'api/app-settings');
  const linux = res.body.data.find((r) => r.type === 'linux');
  assert.equal(linux.value.version, '2.0.0');
  assert.equal(linux.value.message, 'Fresh build');
  assert.equal(linux.value.sha256, crypto.createHash('sha256').update(bytes).digest('hex'));
  assert.match(linux.value.url, /^https:\/\/127\.0\.0\.1:\d+\/updates\/Nalbo-2\.0\.0\.tar\.gz$/);

  const got = await get(linux.value.url, tls.ca);
  assert.equal(got.status, 200);
  assert.ok(got.body.equals(bytes));
});

test('a windows setup program is named by the windows record only', async (t) => {
  const { house, tls, bytes } = await houseWithPackage(t, { name: 'Nalbo-Setup-2.0.0.exe', type: 'windows' });
  const res = await call(house, 'GET', 'api/app-settings');
  const windows = res.body.data.find((r) => r.type === 'windows');
  const linux = res.body.data.find((r) => r.type === 'linux');
  assert.equal(windows.value.sha256, crypto.createHash('sha256').update(bytes).digest('hex'));
  assert.match(windows.value.url, /\/updates\/Nalbo-Setup-2\.0\.0\.exe$/);
  // The linux record is still present, but with empty strings for url and hash.
  assert.deepEqual([linux.value.url, linux.value.sha256], ['', '']);
  const got = await get(windows.value.url, tls.ca);
  assert.equal(got.headers['content-type'], 'application/octet-stream');
  assert.ok(got.body.equals(bytes));
});

test('the test routes corrupt, redirect and stall', async (t) => {
  const { house, tls, bytes } = await houseWithPackage(t);
  const files = house.updateFiles;

  const corrupt = await get(files.url('corrupt/'), tls.ca);
  assert.equal(corrupt.body.length, bytes.length);
  // Equal length with different content means a size check alone would not notice the damage; the
  // hash has to.
  assert.ok(!corrupt.body.equals(bytes));

  const moved = await get(`https://127.0.0.1:${files.port}/updates/redirect?to=${encodeURIComponent('https://elsewhere.example/x')}`, tls.ca);
  assert.equal(moved.status, 302);
  assert.equal(moved.headers.location, 'https://elsewhere.example/x');

  // The count is read when the timer fires, 300 ms after half the package has arrived. Bytes that
  // came in meanwhile would raise it above 100000, half of 200000, so the equality below shows
  // that the server stopped there. Destroying the request can itself surface as ECONNRESET, which
  // is therefore ignored.
  const half = await new Promise((resolve, reject) => {
    const req = https.get(files.url('stall/'), { ca: fs.readFileSync(tls.ca) }, (res) => {
      let received = 0;
      res.on('data', (c) => {
        received += c.length;
        if (received >= Math.floor(bytes.length / 2)) setTimeout(() => { req.destroy(); resolve(received); }, 300);
      });
    });
    req.on('error', (err) => (err.code === 'ECONNRESET' ? null : reject(err)));
  });
  assert.equal(half, Math.floor(bytes.length / 2));

  assert.equal((await get(`https://127.0.0.1:${files.port}/updates/other.tar.gz`, tls.ca)).status, 404);
});

test('a test can change the linux record and reset it', async (t) => {
  const { house } = await houseWithPackage(t);
  const changed = await call(house, 'POST', '__house/app-update', { json: { url: 'http://127.0.0.1/x', sha256: '' } });
  assert.equal(changed.status, 200);
  let linux = (await call(house, 'GET', 'api/app-settings')).body.data.find((r) => r.type === 'linux');
  // Only the posted fields change: version keeps its 2.0.0, and an empty sha256 is stored as a
  // value, not taken as absent.
  assert.deepEqual([linux.value.url, linux.value.sha256, linux.value.version], ['http://127.0.0.1/x', '', '2.0.0']);
  assert.equal((await call(house, 'POST', '__house/app-update', { json: { url: 5 } })).status, 400);
  await call(house, 'POST', '__house/app-update', { json: { reset: true } });
  linux = (await call(house, 'GET', 'api/app-settings')).body.data.find((r) => r.type === 'linux');
  assert.match(linux.value.url, /^https:/);
});

test('each package route has its signature beside it, and the bad-signature routes serve bad ones', async (t) => {
  const { house, tls, bytes } = await houseWithPackage(t);
  const linux = (await call(house, 'GET', 'api/app-settings')).body.data.find((r) => r.type === 'linux');
  const publicKey = crypto.createPublicKey(fs.readFileSync(path.join(__dirname, '..', 'test-keys', 'update-signing.pub.pem')));
  // The route goes in after /updates/, so 'older/' asks for /updates/older/Nalbo-2.0.0.tar.gz.sig.
  // A missing signature gives the bare status, otherwise the parsed manifest. Verification runs
  // over the decoded bytes, since re-serialised JSON could differ from what was signed.
  const signed = async (route) => {
    const got = await get(linux.value.url.replace('/updates/', `/updates/${route}`) + '.sig', tls.ca);
    if (got.status !== 200) return got.status;
    const file = JSON.parse(got.body.toString());
    const manifest = Buffer.from(file.manifest, 'base64');
    assert.ok(crypto.verify('sha256', manifest, publicKey, Buffer.from(file.signature, 'base64')), route);
    return JSON.parse(manifest.toString());
  };

  const good = await signed('');
  // The expiry varies by run, so it is blanked on both sides and checked separately; strict
  // comparison still rejects any extra field.
  assert.deepEqual({ ...good, expires: undefined }, {
    version: '2.0.0', platform: 'linux', size: bytes.length,
    sha256: crypto.createHash('sha256').update(bytes).digest('hex'), expires: undefined,
  });
  assert.ok(Date.parse(good.expires) > Date.now());
  // The expired and older manifests pass the signature check inside signed; only their contents
  // are unacceptable.
  assert.ok(Date.parse((await signed('expired/')).expires) < Date.now());
  assert.equal((await signed('older/')).version, '0.0.1');
  assert.equal(await signed('unsigned/'), 404);
  // Only the signature is absent on this route; the package itself is still served.
  assert.equal((await get(linux.value.url.replace('/updates/', '/updates/unsigned/'), tls.ca)).status, 200);
});
