'use strict';

/**
 * Puts the account calls on a shared router: login, registration, profile and deletion. Each
 * handler checks its input, leaves the account work to accounts and the tokens to sessions, then
 * returns an envelope that the request handler sends. Calls that can change an account pass
 * through the local add wrapper, which hands the finished reply to commitIfAccepted, while the
 * profile call only reads and goes straight to the router.
 */
const { ok, fail, readJsonObject, authenticated } = require('./http');
const { publicUser } = require('./accounts');
const { NO_STORE, commitIfAccepted } = require('./stateStore');

const MOBILE_PATTERN = /^[0-9]{10}$/;
const EMAIL_PATTERN = /^[^@\s]+@[^@\s]+\.[^@\s]+$/;
const PLATFORMS = new Set(['app', 'web']);

// A refused login is still HTTP 200: the terminal tells it by status 0 with statusCode 200.
function refuseLogin(message) {
  return { status: 200, body: { statusCode: 200, status: 0, success: false, message } };
}

function isText(value) {
  return typeof value === 'string' && value.length > 0;
}

// Each accepted change is saved before its reply goes out.
function registerAccountRoutes(router, { accounts, sessions, store = NO_STORE }) {
  // The handler is awaited first, so its changes are already made when commitIfAccepted sees the
  // reply. A handler that throws never gets that far.
  const add = (method, path, handler) => router.add(method, path, async (ctx) => commitIfAccepted(store, await handler(ctx)));

  add('POST', '/api/users/login', async ({ req }) => {
    const body = await readJsonObject(req);
    if (!body || !isText(body.acnumber) || !isText(body.password)) {
      return refuseLogin('Please enter account number and password');
    }
    const account = await accounts.checkLogin(body.acnumber, body.password);
    if (!account) return refuseLogin('Invalid account number or password');
    // Checked after the password, so only a caller who knows it learns that the account is
    // deleted.
    if (account.deleted) return refuseLogin('Your account is deleted');
    // An unknown platform is ignored rather than refused, and the account keeps the value it had.
    if (PLATFORMS.has(body.platform)) account.platform = body.platform;
    const accessToken = sessions.issue(account, typeof body.deviceId === 'string' ? body.deviceId : '');
    return ok({ accessToken, user: publicUser(account) }, 'Login successful');
  });

  add('POST', '/api/users/register', async ({ req }) => {
    const body = await readJsonObject(req);
    if (!body) return fail(400, 'Invalid request');
    // A missing or non-string field becomes an empty string, which the patterns below refuse.
    // Mobile and e-mail are trimmed before the check; the password is kept exactly as typed,
    // spaces included.
    const mobile = typeof body.mobile === 'string' ? body.mobile.trim() : '';
    const email = typeof body.email === 'string' ? body.email.trim() : '';
    if (!MOBILE_PATTERN.test(mobile)) return fail(400, 'Please enter 10-digit mobile number');
    if (!EMAIL_PATTERN.test(email)) return fail(400, 'Please enter valid email ID');
    if (typeof body.password !== 'string' || body.password.length < 6) {
      return fail(400, 'Please enter atleast 6 characters password');
    }
    const result = await accounts.register({ mobile, email, password: body.password });
    if (result.conflict) return fail(409, result.conflict);
    const deviceId = typeof body.deviceId === 'string' ? body.deviceId : '';
    const accessToken = sessions.issue(result.account, deviceId);
    return ok({ accessToken, user: publicUser(result.account) }, 'Registration successful', 201);
  });

  router.add('GET', '/api/users/profile', authenticated(sessions, async ({ account }) =>
    ok({ user: publicUser(account) }, 'Profile fetched')));

  // Soft delete: the record stays (its e-mail stays taken), its token now answers 403.
  add('DELETE', '/api/users/me', authenticated(sessions, async ({ account }) => {
    // The record is only flagged, which is what login tests to refuse a later attempt.
    account.deleted = true;
    sessions.endSockets(account);
    return ok({}, 'Account deleted');
  }));
}

module.exports = { registerAccountRoutes };
