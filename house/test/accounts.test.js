'use strict';

const test = require('node:test');
const assert = require('node:assert/strict');
const { startHouse, call, login } = require('./helpers');

/**
 * Compared with strict deepEqual, so a missing flag, an extra flag or a 1 in place of true fails.
 */
const ALL = { pv: true, pv1: true, ro: true, tl: true, qz: true, pv3: true };

// The sub-tests share one house and are awaited in turn, so the log check at the end also sees the
// requests of the earlier ones.
test('login', async (t) => {
  const house = await startHouse(t);

  // Each row is a name, the body to send and the expected message. A wrong password and an unknown
  // account must give the same message, so the answer does not tell which account numbers exist.
  const refusals = [
    ['wrong password', { acnumber: 'NB10000001', password: 'wrong-one', deviceId: 'd' }, 'Invalid account number or password'],
    ['unknown account', { acnumber: 'NB99999999', password: 'demo1234', deviceId: 'd' }, 'Invalid account number or password'],
    ['missing password', { acnumber: 'NB10000001', deviceId: 'd' }, 'Please enter account number and password'],
    ['password not a string', { acnumber: 'NB10000001', password: 123456, deviceId: 'd' }, 'Please enter account number and password'],
    ['body not JSON', 'acnumber=NB10000001', 'Please enter account number and password'],
  ];
  for (const [name, body, message] of refusals) {
    await t.test(`refused: ${name}`, async () => {
      // A string goes out raw. Passed as json it would be stringified into a quoted string, which
      // is valid JSON, and the "body not JSON" row would test something else.
      const res = typeof body === 'string'
        ? await call(house, 'POST', 'api/users/login', { body })
        : await call(house, 'POST', 'api/users/login', { json: body });
      // The terminal recognises a refusal by HTTP 2xx with statusCode 200 and status 0.
      assert.equal(res.status, 200);
      assert.equal(res.body.statusCode, 200);
      assert.equal(res.body.status, 0);
      assert.equal(res.body.message, message);
      // The strict comparison wants the key absent: data set to null would fail here.
      assert.equal(res.body.data, undefined);
    });
  }

  await t.test('accepted: token and user with game access', async () => {
    const res = await call(house, 'POST', 'api/users/login', {
      json: { acnumber: 'NB10000001', password: 'demo1234', deviceId: 'device-a', platform: 'app' },
    });
    assert.equal(res.status, 200);
    assert.equal(res.body.status, 1);
    // The token is exactly 64 lower-case hex digits; the anchors rule out anything before or after
    // them.
    assert.match(res.body.data.accessToken, /^[0-9a-f]{64}$/);
    assert.equal(res.body.data.user.acnumber, 'NB10000001');
    assert.equal(res.body.data.user.deviceId, 'device-a');
    assert.deepEqual(res.body.data.user.gameAccess, ALL);
  });

  // The token is sent both in the query string and in the Authorization header, so the log would
  // show it if the logger wrote either one.
  await t.test('the request log names method, path, status and time but no secret', async () => {
    const token = await login(house);
    await call(house, 'GET', `api/users/profile?token=${token}`, { token });
    const lines = house.log.lines.join('\n');
    assert.match(lines, /POST \/api\/users\/login 200 \d+ms/);
    // The status must follow the path directly, so a logged "?token=..." would already break this
    // match.
    assert.match(lines, /GET \/api\/users\/profile 200 \d+ms/);
    assert.ok(!lines.includes(token), 'token in the log');
    assert.ok(!lines.includes('demo1234'), 'password in the log');
  });
});

// The flags differ per account: all on, a mixture, all off. A house that handed the same access to
// everybody would fail at the second row.
test('profile shows each demo account its own game access', async (t) => {
  const house = await startHouse(t);
  const cases = [
    ['NB10000001', ALL],
    ['NB10000002', { pv: true, pv1: false, ro: true, tl: false, qz: false, pv3: true }],
    ['NB10000003', { pv: false, pv1: false, ro: false, tl: false, qz: false, pv3: false }],
  ];
  for (const [acnumber, gameAccess] of cases) {
    const token = await login(house, acnumber);
    const res = await call(house, 'GET', 'api/users/profile', { token });
    assert.equal(res.status, 200);
    assert.equal(res.body.status, 1);
    assert.equal(res.body.data.user.acnumber, acnumber);
    assert.equal(typeof res.body.data.user.coins, 'number');
    assert.deepEqual(res.body.data.user.gameAccess, gameAccess, acnumber);
  }
});

test('authenticated calls refuse a missing or unknown token with 401', async (t) => {
  const house = await startHouse(t);
  // No header, an unknown Bearer token and another scheme. They are given as raw headers because
  // the token option of call() puts "Bearer " in front of whatever it gets.
  for (const headers of [{}, { Authorization: 'Bearer not-a-token' }, { Authorization: 'Basic abc' }]) {
    const res = await call(house, 'GET', 'api/users/profile', { headers });
    assert.equal(res.status, 401, JSON.stringify(headers));
    // Here the HTTP status and the statusCode in the body agree, unlike a refused login, which
    // answers 200 in both and signals the refusal by status 0.
    assert.equal(res.body.statusCode, 401);
  }
});

// The order of the sub-tests matters: the first creates the account that the duplicate e-mail rows
// further down collide with.
test('registration', async (t) => {
  const house = await startHouse(t);
  const good = { mobile: ' 9876543210 ', email: 'new.player@example.test', password: 'secret-1', deviceId: 'device-r' };

  await t.test('creates an account that can use its token and log in', async () => {
    const res = await call(house, 'POST', 'api/users/register', { json: good });
    assert.equal(res.status, 201);
    const { accessToken, user } = res.body.data;
    assert.match(user.acnumber, /^NB\d{8}$/);
    // The mobile was sent with a blank on each side and must come back trimmed; a blank between
    // the digits is refused below.
    assert.equal(user.mobile, '9876543210');
    assert.deepEqual(user.gameAccess, ALL);

    const profile = await call(house, 'GET', 'api/users/profile', { token: accessToken });
    assert.equal(profile.body.data.user.email, 'new.player@example.test');
    // login() takes the device before the password. It throws on a refusal, so no assertion is
    // needed here.
    await login(house, user.acnumber, 'device-r', 'secret-1');
  });

  await t.test('two registrations of one e-mail at once make one account', async () => {
    const body = { mobile: '9123456780', email: 'twice@example.test', password: 'secret-2', deviceId: 'd' };
    // Both requests start before either is answered. If the house looked for the e-mail and stored
    // the account with a wait in between, both could pass the look-up and give two 201s.
    const both = await Promise.all([1, 2].map(() => call(house, 'POST', 'api/users/register', { json: body })));
    // Either request may win, so the statuses are sorted before they are compared.
    assert.deepEqual(both.map((r) => r.status).sort(), [201, 409]);
  });

  // The rows for a taken e-mail change the mobile, so the e-mail is what collides. The row with a
  // space in the mobile keeps the taken e-mail yet expects 400, which means the format is checked
  // before duplicates are looked for. The password has five characters, one short of the minimum.
  const refusals = [
    ['same e-mail again', { ...good, mobile: '9876500000' }, 409, 'Email already exists'],
    ['same e-mail in other case', { ...good, email: 'NEW.player@example.test', mobile: '9876500000' }, 409, 'Email already exists'],
    ['mobile with a space inside', { ...good, mobile: '98765 43210' }, 400, 'Please enter 10-digit mobile number'],
    ['e-mail without a dot after @', { ...good, email: 'a@b' }, 400, 'Please enter valid email ID'],
    ['five-character password', { ...good, email: 'other@example.test', password: '12345' }, 400, 'Please enter atleast 6 characters password'],
  ];
  for (const [name, body, status, message] of refusals) {
    await t.test(`refused: ${name}`, async () => {
      const res = await call(house, 'POST', 'api/users/register', { json: body });
      assert.equal(res.status, status);
      assert.equal(res.body.status, 0);
      assert.equal(res.body.message, message);
    });
  }
});

// After the deletion the old token must still be recognised: it gets 403 with a message, where an
// unknown token gets 401. That holds for a second DELETE as well.
test('a deleted account answers 403 and cannot log in again', async (t) => {
  const house = await startHouse(t);
  const token = await login(house, 'NB10000002');

  const del = await call(house, 'DELETE', 'api/users/me', { token });
  assert.equal(del.status, 200);
  assert.equal(del.body.status, 1);

  for (const [method, path] of [['GET', 'api/users/profile'], ['GET', 'api/users/winning-balance'], ['DELETE', 'api/users/me']]) {
    const res = await call(house, method, path, { token });
    assert.equal(res.status, 403, path);
    assert.match(res.text, /Your account is deleted/);
  }
  const again = await call(house, 'POST', 'api/users/login', {
    json: { acnumber: 'NB10000002', password: 'demo1234', deviceId: 'device-a' },
  });
  // A login to the deleted account is refused in the body, like the other login refusals, even
  // though the password is right.
  assert.equal(again.body.status, 0);
  assert.equal(again.body.message, 'Your account is deleted');
});

test('app settings name the running version for every platform', async (t) => {
  const house = await startHouse(t, { appVersion: '1.0.0' });
  const res = await call(house, 'GET', 'api/app-settings');
  assert.equal(res.status, 200);
  // deepEqual also compares the order, so the four platforms must come in this sequence, each with
  // the version handed to startHouse.
  assert.deepEqual(res.body.data.map((r) => [r.name, r.type, r.value.version]), [
    ['app_update', 'android', '1.0.0'],
    ['app_update', 'windows', '1.0.0'],
    ['app_update', 'ios', '1.0.0'],
    ['app_update', 'linux', '1.0.0'],
  ]);
});

test('unknown paths and oversized bodies are refused', async (t) => {
  const house = await startHouse(t);
  assert.equal((await call(house, 'GET', 'api/nothing-here')).status, 404);
  // 100 * 1024 is 102400 bytes. The size has to be refused before the login handler sees the body,
  // as that would answer unreadable JSON with HTTP 200. call() parses any reply that has text, so
  // these error replies must be JSON too.
  const big = await call(house, 'POST', 'api/users/login', { body: 'x'.repeat(100 * 1024) });
  assert.equal(big.status, 413);
});
