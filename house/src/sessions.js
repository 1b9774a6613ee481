'use strict';

const crypto = require('node:crypto');
const { expect, isObject, isText } = require('./stateShape');

const FORCE_LOGOUT_MESSAGE =
  'Your account has been logged in on a new device. You have been logged out from this device.';

// An empty id on either side never counts as another device.
function isOtherDevice(a, b) {
  const x = String(a || '').trim();
  const y = String(b || '').trim();
  if (!x || !y) return false;
  return x.toLowerCase() !== y.toLowerCase();
}

function shortId(id) {
  if (!id) return '-';
  return id.length > 8 ? `${id.slice(0, 8)}...` : id;
}

// Sessions are kept by this hash, so the saved state never holds a usable token.
function hashToken(token) {
  return crypto.createHash('sha256').update(String(token)).digest('hex');
}

const TOKEN_HASH = /^[0-9a-f]{64}$/;

// One session per account: a new login replaces the token, and the sockets of
// the old token are told (another device) or dropped (same device).
class Sessions {
  constructor({ log, forceLogoutGraceMs = 10000 }) {
    this.log = log;
    this.forceLogoutGraceMs = forceLogoutGraceMs;
    this.accountByHash = new Map();
    this.sessionByAccount = new Map(); // accountId -> { tokenHash, deviceId }
    this.socketsByAccount = new Map();
    this.timers = new Set();
  }

  issue(account, deviceId) {
    const old = this.sessionByAccount.get(account.id);
    const token = crypto.randomBytes(32).toString('hex');
    const tokenHash = hashToken(token);
    if (old) this.accountByHash.delete(old.tokenHash);
    const oldDeviceId = account.deviceId;
    account.deviceId = String(deviceId || '');
    this.accountByHash.set(tokenHash, account);
    this.sessionByAccount.set(account.id, { tokenHash, deviceId: account.deviceId });

    this.log(`session: ${account.acnumber} signed in on device ${shortId(account.deviceId)}`);
    if (old) this.retireSockets(account, old.tokenHash, oldDeviceId);
    return token;
  }

  toState() {
    return [...this.sessionByAccount].map(([accountId, { tokenHash, deviceId }]) => ({ accountId, tokenHash, deviceId }));
  }

  // Sessions as saved by toState(), for the accounts already restored.
  restore(records, accounts) {
    expect(Array.isArray(records), 'session list');
    for (const r of records) {
      expect(isObject(r) && typeof r.tokenHash === 'string' && TOKEN_HASH.test(r.tokenHash), 'session token hash');
      const account = isText(r.accountId) ? accounts.get(r.accountId) : null;
      expect(account && !this.sessionByAccount.has(account.id), 'session account');
      expect(typeof r.deviceId === 'string', 'session device');
      this.accountByHash.set(r.tokenHash, account);
      this.sessionByAccount.set(account.id, { tokenHash: r.tokenHash, deviceId: r.deviceId });
    }
  }

  // { account } for a live token, { status: 401 } for an unknown or replaced one,
  // { status: 403 } when its account was deleted.
  resolve(token) {
    const account = token ? this.accountByHash.get(hashToken(token)) : undefined;
    if (!account) return { status: 401, message: 'Invalid or expired token' };
    if (account.deleted) return { status: 403, message: 'Your account is deleted' };
    return { account };
  }

  attach(socket, account) {
    let set = this.socketsByAccount.get(account.id);
    if (!set) this.socketsByAccount.set(account.id, (set = new Set()));
    set.add(socket);
    socket.once('disconnect', () => set.delete(socket));
  }

  // The account's sockets that still carry its current token.
  socketsOf(account) {
    return [...(this.socketsByAccount.get(account.id) || [])];
  }

  // The account a socket plays for, or null once its token was replaced.
  accountOfSocket(socket) {
    const found = this.resolve(socket.data.token);
    return found.account && found.account.id === socket.data.accountId ? found.account : null;
  }

  endSockets(account) {
    for (const socket of this.socketsOf(account)) socket.disconnect(true);
    this.socketsByAccount.delete(account.id);
  }

  retireSockets(account, oldTokenHash, oldDeviceId) {
    const set = this.socketsByAccount.get(account.id);
    if (!set) return;
    const stale = [...set].filter((s) => hashToken(s.data.token) === oldTokenHash);
    for (const socket of stale) set.delete(socket);
    if (stale.length === 0) return;

    if (!isOtherDevice(oldDeviceId, account.deviceId)) {
      for (const socket of stale) socket.disconnect(true);
      return;
    }
    const payload = {
      success: true,
      forceLogout: true,
      reason: 'new_device_login',
      message: FORCE_LOGOUT_MESSAGE,
      oldDeviceId,
      newDeviceId: account.deviceId,
      timestamp: new Date().toISOString(),
    };
    for (const socket of stale) socket.emit('device-forceLogout', payload);
    this.log(`session: ${account.acnumber} forced out of device ${shortId(oldDeviceId)} (${stale.length} socket(s))`);
    // The old terminal shows its countdown first; the socket goes afterwards.
    const timer = setTimeout(() => {
      this.timers.delete(timer);
      for (const socket of stale) socket.disconnect(true);
    }, this.forceLogoutGraceMs);
    timer.unref();
    this.timers.add(timer);
  }

  close() {
    for (const timer of this.timers) clearTimeout(timer);
    this.timers.clear();
  }
}

module.exports = { Sessions, isOtherDevice, hashToken };
