'use strict';

// One line per event on stdout. Callers pass only what is safe to show:
// never tokens, passwords or bodies that carry them.
function createLog(write = (line) => process.stdout.write(line + '\n')) {
  const log = (message) => write(`${new Date().toISOString()} ${message}`);
  log.request = (method, path, status, ms) => log(`${method} ${path} ${status} ${ms}ms`);
  return log;
}

// For tests: keeps the lines in memory instead of printing them.
function createMemoryLog() {
  const lines = [];
  const log = createLog((line) => lines.push(line));
  log.lines = lines;
  return log;
}

module.exports = { createLog, createMemoryLog };
