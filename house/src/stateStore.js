'use strict';

const fs = require('node:fs');
const path = require('node:path');

// Keeps the house state in one JSON file. Every write is a whole snapshot to a
// temporary file renamed over the old one, so a kill at any moment leaves either
// the previous or the next state, never a torn one.
class StateStore {
  constructor({ file, log, debounceMs = 100, timers = { setTimeout, clearTimeout } }) {
    this.file = file;
    this.log = log;
    this.debounceMs = debounceMs;
    this.timers = timers;
    this.snapshot = null;
    this.timer = null;
    this.failing = false;
  }

  // Returns restore(parsed state), or null when there is no usable file. A file
  // that cannot be read or restored is moved aside, so the next save does not
  // overwrite what someone may want to look at.
  load(restore) {
    let text;
    try {
      text = fs.readFileSync(this.file, 'utf8');
    } catch (err) {
      if (err.code === 'ENOENT') {
        this.log(`state: no ${this.file} yet, starting from the seed`);
        return null;
      }
      return this.setAside(`cannot be read (${err.code || 'error'})`);
    }
    let data;
    try {
      data = JSON.parse(text);
    } catch {
      // The parser's message quotes the text, which holds password hashes.
      return this.setAside('is not valid JSON');
    }
    try {
      const restored = restore(data);
      this.log(`state: restored from ${this.file}`);
      return restored;
    } catch (err) {
      return this.setAside(`cannot be restored (${err.message})`);
    }
  }

  setAside(reason) {
    const aside = `${this.file}.corrupt`;
    let kept = `kept as ${aside}`;
    try {
      fs.renameSync(this.file, aside);
    } catch (err) {
      kept = `could not be moved aside (${err.code || 'error'})`;
    }
    this.log(`state: warning: ${this.file} ${reason}; starting from the seed, the file ${kept}`);
    return null;
  }

  // Saving starts once the house is assembled and can give a snapshot.
  track(snapshot) {
    this.snapshot = snapshot;
  }

  // Something changed: save soon, once for a burst of changes.
  changed() {
    if (!this.snapshot || this.timer) return;
    this.timer = this.timers.setTimeout(() => {
      this.timer = null;
      this.save();
    }, this.debounceMs);
    if (this.timer && typeof this.timer.unref === 'function') this.timer.unref();
  }

  // Save now, before a reply tells the terminal the change was taken.
  commit() {
    if (this.snapshot) this.save();
  }

  close() {
    this.commit();
  }

  save() {
    if (this.timer) {
      this.timers.clearTimeout(this.timer);
      this.timer = null;
    }
    const text = JSON.stringify(this.snapshot());
    const temporary = `${this.file}.tmp`;
    try {
      fs.mkdirSync(path.dirname(this.file), { recursive: true });
      // Only the owner: the file holds password hashes.
      const fd = fs.openSync(temporary, 'w', 0o600);
      try {
        fs.writeSync(fd, text);
        fs.fsyncSync(fd);
      } finally {
        fs.closeSync(fd);
      }
      fs.renameSync(temporary, this.file);
      if (this.failing) this.log(`state: saving to ${this.file} works again`);
      this.failing = false;
    } catch (err) {
      // Said once per run of failures, not once a second.
      if (!this.failing) this.log(`state: warning: cannot save ${this.file} (${err.code || err.message})`);
      this.failing = true;
    }
  }
}

// Stands in when the house keeps its state in memory only.
const NO_STORE = Object.freeze({ changed() {}, commit() {}, close() {}, track() {} });

// Saves before an accepted reply (status 1) goes out; refusals change nothing.
function commitIfAccepted(store, reply) {
  if (reply && reply.body && reply.body.status === 1) store.commit();
  return reply;
}

module.exports = { StateStore, NO_STORE, commitIfAccepted };
