'use strict';

const http = require('node:http');
const path = require('node:path');
const { Router, createRequestHandler } = require('./http');
const { Accounts } = require('./accounts');
const { Sessions } = require('./sessions');
const { registerAccountRoutes, registerAppSettingsRoute } = require('./httpApi');
const { registerControlRoutes } = require('./control');
const { createSocketServer } = require('./socketServer');
const { WheelGame } = require('./wheelGame');
const { registerWheelRoutes } = require('./wheelApi');
const { attachWheelChannel } = require('./wheelChannel');
const { WHEEL_MODES } = require('./modes');
const { DEFAULT_TIMINGS } = require('./wheelRound');
const { createLog } = require('./log');

const DEFAULT_ACCOUNTS_FILE = path.join(__dirname, '..', 'accounts.json');

// Builds the whole server. Rounds start on listen(); with paused they wait for
// the control routes (or direct calls) to move them.
async function createHouse({
  accountsFile = DEFAULT_ACCOUNTS_FILE,
  timings = DEFAULT_TIMINGS,
  paused = false,
  rng = Math.random,
  appVersion = '1.0.0',
  forceLogoutGraceMs = 10000,
  tickMs = 1000,
  log = createLog(),
} = {}) {
  const accounts = await Accounts.fromSeedFile(accountsFile);
  const sessions = new Sessions({ log, forceLogoutGraceMs });
  const router = new Router();
  const server = http.createServer(createRequestHandler({ router, log }));
  const { io, channels } = createSocketServer(server, { sessions, log });

  const games = new Map();
  for (const mode of WHEEL_MODES) {
    const game = new WheelGame({ mode, accounts, timings, rng });
    game.round.paused = paused;
    registerWheelRoutes(router, { game, sessions });
    channels.push(attachWheelChannel({ io, game, sessions }));
    games.set(mode.mode, game);
  }
  registerAccountRoutes(router, { accounts, sessions });
  registerAppSettingsRoute(router, { appVersion });
  registerControlRoutes(router, { games, accounts, sessions });

  const timers = [];
  return {
    accounts,
    sessions,
    games,
    io,
    server,
    port: 0,
    get url() {
      return `http://127.0.0.1:${this.port}/`;
    },
    async listen(port) {
      await new Promise((resolve, reject) => {
        server.once('error', reject);
        server.listen(port, '127.0.0.1', resolve);
      });
      this.port = server.address().port;
      // Each mode keeps its own clock, so the loops stay independent.
      for (const game of games.values()) {
        game.round.start();
        timers.push(setInterval(() => game.round.tick(), tickMs));
      }
      return this.port;
    },
    async close() {
      for (const timer of timers) clearInterval(timer);
      sessions.close();
      const closed = new Promise((resolve) => io.close(() => resolve()));
      server.closeAllConnections();
      await closed;
    },
  };
}

module.exports = { createHouse };
