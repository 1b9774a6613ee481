'use strict';

/**
 * Builds the app-settings records afresh for each request by layering three sources: the house's
 * version with the other fields empty, the update package's details on the one record of its type,
 * and the overrides posted by tests. The control route writes overrides into the same settings
 * object the public route reads, so a change shows in the next reply. Overrides live in memory
 * only.
 */
const { ok, fail, readJsonObject } = require('./http');
const { isLoopback } = require('./control');

const PLATFORMS = ['android', 'windows', 'ios', 'linux'];
const FIELDS = ['version', 'url', 'message', 'sha256', 'args'];

// The app-settings records: every platform names the house's version; the
// record of the served update package's type ("linux" unless told) also points at it.
// Tests may replace fields of one record through POST /__house/app-update.
class AppSettings {
  constructor({ appVersion = '1.0.0', updatePackage = null } = {}) {
    this.appVersion = appVersion;
    this.updatePackage = updatePackage;
    this.overrides = new Map();
  }

  base(type) {
    const value = { version: this.appVersion, url: '', message: '', sha256: '', args: '' };
    // With a package of type "windows", only the windows record gets an address and hash. The
    // address is asked for on every call because this object is built before the package's server
    // listens.
    if (this.updatePackage && type === (this.updatePackage.type || 'linux')) {
      value.url = this.updatePackage.url();
      value.sha256 = this.updatePackage.sha256;
      value.message = this.updatePackage.message || '';
    }
    return value;
  }

  records() {
    return PLATFORMS.map((type) => ({
      name: 'app_update',
      type,
      value: { ...this.base(type), ...(this.overrides.get(type) || {}) },
    }));
  }

  // Only the named fields change; reset drops every override.
  override(body) {
    if (body.reset === true) {
      this.overrides.clear();
      return null;
    }
    const type = body.type === undefined ? 'linux' : body.type;
    if (!PLATFORMS.includes(type)) return `unknown type: ${type}`;
    // Changes gather here first, so a bad field returns its message before the map is touched.
    const change = {};
    for (const field of FIELDS) {
      if (body[field] === undefined) continue;
      if (typeof body[field] !== 'string') return `${field} must be a string`;
      change[field] = body[field];
    }
    // Posts add up: a version followed by a message leaves both overridden. An empty string also
    // counts as an override and hides the base value.
    this.overrides.set(type, { ...(this.overrides.get(type) || {}), ...change });
    return null;
  }
}

function registerAppSettingsRoutes(router, settings) {
  router.add('GET', '/api/app-settings', async () => ok(settings.records(), 'App settings'));
  router.add('POST', '/__house/app-update', async ({ req }) => {
    if (!isLoopback(req.socket.remoteAddress)) return fail(403, 'Control routes answer loopback callers only');
    const body = (await readJsonObject(req)) || {};
    const problem = settings.override(body);
    return problem ? fail(400, problem) : ok(settings.records(), 'App update record changed');
  });
}

module.exports = { AppSettings, registerAppSettingsRoutes, PLATFORMS };
