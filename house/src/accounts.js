'use strict';

/**
 * Keeps the accounts in memory in one Map keyed by id and hands out the live objects, so a caller
 * that changes coins changes the stored record. Accounts come from a seed file, a saved state or a
 * registration, and these paths all end in insert, which fills defaults and settles the field
 * types. toState turns the records into plain data that fromState accepts again after a trip
 * through JSON. Hashing passwords is what makes add, register and checkLogin asynchronous; the
 * rest runs without a pause.
 */
const crypto = require('node:crypto');
const fs = require('node:fs');
const { hashPassword, verifyPassword } = require('./passwords');
const { expect, isObject, isCount, isText } = require('./stateShape');

const ACCESS_FLAGS = ['pv', 'pv1', 'ro', 'tl', 'qz', 'pv3'];

// A flag missing from the record means the game is allowed, as the terminal reads it.
function normalizeAccess(access) {
  // Just a literal false closes a game: { ro: false, tl: 0 } gives ro false and tl true, and a
  // null access opens every flag. Names outside ACCESS_FLAGS are dropped.
  const out = {};
  for (const flag of ACCESS_FLAGS) out[flag] = !(access && access[flag] === false);
  return out;
}

class Accounts {
  constructor({ newAccountCoins = 10000 } = {}) {
    this.newAccountCoins = newAccountCoins;
    this.byId = new Map();
  }

  static async fromSeedFile(file, options) {
    const seed = JSON.parse(fs.readFileSync(file, 'utf8'));
    const accounts = new Accounts(options);
    for (const entry of seed) await accounts.add(entry);
    return accounts;
  }

  async add({ password, ...fields }) {
    // The plain password is split off from the other fields, so it never reaches the account.
    // String() lets a seed file give the password as a number.
    return this.insert({ ...fields, passwordHash: await hashPassword(String(password)) });
  }

  // Accounts as saved by toState(); throws a StateError on a record it cannot trust.
  static fromState(records, options) {
    expect(Array.isArray(records), 'account list');
    const accounts = new Accounts(options);
    for (const r of records) {
      // Each record is checked against those already inserted, so a repeated id fails at its
      // second appearance.
      expect(isObject(r) && isText(r.id) && !accounts.byId.has(r.id), 'account id');
      // find ignores case, so "nb1" after "NB1" counts as a duplicate and is refused.
      expect(isText(r.acnumber) && !accounts.find('acnumber', r.acnumber), 'account number');
      expect(typeof r.mobile === 'string' && typeof r.email === 'string', 'account contact');
      expect(typeof r.passwordHash === 'string' && r.passwordHash.startsWith('scrypt$'), 'password hash');
      expect(isCount(r.coins) && typeof r.deleted === 'boolean', 'account balance or flag');
      expect(typeof r.deviceId === 'string' && typeof r.platform === 'string', 'account device');
      expect(isObject(r.gameAccess), 'game access');
      expect(isObject(r.pending) && Object.values(r.pending).every(isCount), 'pending winnings');
      accounts.insert(r);
    }
    return accounts;
  }

  toState() {
    // pending is a Map, which JSON would write as {}, so it is turned into a plain object here;
    // insert builds the Map again. gameAccess is copied so that later changes to the account do
    // not reach the saved data.
    return this.all().map((a) => ({
      id: a.id,
      acnumber: a.acnumber,
      mobile: a.mobile,
      email: a.email,
      passwordHash: a.passwordHash,
      coins: a.coins,
      gameAccess: { ...a.gameAccess },
      deleted: a.deleted,
      deviceId: a.deviceId,
      platform: a.platform,
      pending: Object.fromEntries(a.pending),
    }));
  }

  insert({
    id = crypto.randomBytes(12).toString('hex'),
    acnumber,
    passwordHash,
    mobile = '',
    email = '',
    coins = 0,
    gameAccess,
    deleted = false,
    deviceId = '',
    platform = 'app',
    pending = {},
  }) {
    // The contact fields become strings because find calls toLowerCase on them. Coins are cut to a
    // whole number: "12.7" gives 12, and "abc" gives NaN, which falls back to 0.
    const account = {
      id,
      acnumber: String(acnumber),
      mobile: String(mobile),
      email: String(email),
      passwordHash,
      coins: Math.trunc(Number(coins)) || 0,
      gameAccess: normalizeAccess(gameAccess),
      deleted,
      deviceId,
      platform,
      // Winnings waiting for a claim, per game end point ("" for mode 0, "pv1/", ...).
      pending: new Map(Object.entries(pending)),
    };
    this.byId.set(account.id, account);
    return account;
  }

  get(id) {
    return this.byId.get(id) || null;
  }

  /**
   * Scans the accounts in insertion order and returns the first match, ignoring case. The field
   * must hold a string on every account. Accounts flagged deleted match too, so their e-mail and
   * mobile stay taken.
   */
  find(field, value) {
    const wanted = String(value).toLowerCase();
    for (const account of this.byId.values()) {
      if (account[field].toLowerCase() === wanted) return account;
    }
    return null;
  }

  all() {
    return [...this.byId.values()];
  }

  // Resolves to the account when the number and password match, else null.
  async checkLogin(acnumber, password) {
    const account = this.find('acnumber', acnumber);
    if (!account) return null;
    return (await verifyPassword(password, account.passwordHash)) ? account : null;
  }

  // Returns { account } or { conflict: message } when the e-mail or mobile is taken.
  // Hashes first, then checks and inserts without a pause, so two registrations
  // of one e-mail cannot both pass the check.
  async register({ mobile, email, password }) {
    const passwordHash = await hashPassword(password);
    if (this.find('email', email)) return { conflict: 'Email already exists' };
    if (this.find('mobile', mobile)) return { conflict: 'Mobile already exists' };
    const account = this.insert({
      acnumber: this.freshAccountNumber(),
      passwordHash,
      mobile,
      email,
      coins: this.newAccountCoins,
    });
    return { account };
  }

  freshAccountNumber() {
    for (;;) {
      // The upper bound is exclusive, so the draw runs from 0 to 99999999 and always fits eight
      // digits: 42 becomes NB00000042. A number already in use is drawn again.
      const digits = String(crypto.randomInt(0, 100000000)).padStart(8, '0');
      const acnumber = `NB${digits}`;
      if (!this.find('acnumber', acnumber)) return acnumber;
    }
  }

  pendingOf(account, endPoint) {
    return account.pending.get(endPoint) || 0;
  }

  addPending(account, endPoint, amount) {
    account.pending.set(endPoint, this.pendingOf(account, endPoint) + amount);
  }

  /**
   * Reads and clears in one step with no await between, so a second claim gets 0: with 250
   * waiting, the first call returns 250 and the next 0.
   */
  takePending(account, endPoint) {
    const amount = this.pendingOf(account, endPoint);
    account.pending.set(endPoint, 0);
    return amount;
  }
}

// The user record of the profile, login and registration replies.
function publicUser(account) {
  // Fields are picked by name, so passwordHash, pending, deleted and platform stay out of replies.
  // A new account field must be added here to be sent.
  return {
    _id: account.id,
    acnumber: account.acnumber,
    mobile: account.mobile,
    email: account.email,
    coins: account.coins,
    deviceId: account.deviceId,
    gameAccess: { ...account.gameAccess },
  };
}

module.exports = { Accounts, publicUser };
