'use strict';

const http = require('node:http');
const path = require('node:path');
const { Router, createRequestHandler, answerClientError } = require('./http');
const { Accounts } = require('./accounts');
const { Sessions } = require('./sessions');
const { registerAccountRoutes } = require('./httpApi');
const { AppSettings, registerAppSettingsRoutes } = require('./appSettings');
const { UpdateFiles } = require('./updateFiles');
const { registerControlRoutes } = require('./control');
const { createSocketServer } = require('./socketServer');
const { WheelGame } = require('./wheelGame');
const { registerWheelRoutes } = require('./wheelApi');
const { attachWheelChannel } = require('./wheelChannel');
const { RouletteGame } = require('./rouletteGame');
const { registerRouletteRoutes } = require('./rouletteApi');
const { attachRouletteChannel } = require('./rouletteChannel');
const { WHEEL_MODES, ROULETTE_MODE } = require('./modes');
const { TamselGame } = require('./tamselGame');
const { TAMSEL_TIMINGS } = require('./tamselRound');
const { registerTamselRoutes } = require('./tamselApi');
const { attachTamselChannel } = require('./tamselChannel');
const { DEFAULT_TIMINGS } = require('./wheelRound');
const { DEFAULT_TIMINGS: ROULETTE_TIMINGS } = require('./rouletteRound');
const { createLog } = require('./log');
const { StateStore, NO_STORE } = require('./stateStore');
const { expect, isObject } = require('./stateShape');
const { loadGameModule } = require('./gameKit');

const DEFAULT_ACCOUNTS_FILE = path.join(__dirname, '..', 'accounts.json');
const STATE_FORMAT = 1;

// Accounts, sessions and the games (keyed by terminal mode), empty of state or
// restored from a state file (which throws a StateError when the file cannot be trusted).
function assemble(accounts, saved, { log, forceLogoutGraceMs, timings, rouletteTimings, tamselTimings, rng, gameModules = [] }) {
  const sessions = new Sessions({ log, forceLogoutGraceMs });
  const games = new Map();
  for (const mode of WHEEL_MODES) games.set(mode.mode, new WheelGame({ mode, accounts, timings, rng }));
  games.set(ROULETTE_MODE.mode, new RouletteGame({ mode: ROULETTE_MODE, accounts, timings: rouletteTimings, rng }));
  // Games from outside house/ (a game tried out before it is built in, a test's game).
  for (const file of gameModules) {
    const game = loadGameModule(file, { accounts, rng });
    if (games.has(game.mode.mode)) throw new Error(`game module ${file}: mode ${game.mode.mode} is taken`);
    games.set(game.mode.mode, game);
  }
  const tamsel = new TamselGame({ accounts, timings: tamselTimings, rng });
  if (saved) {
    sessions.restore(saved.sessions, accounts);
    expect(isObject(saved.modes), 'mode list');
    // A mode the file does not know yet starts fresh.
    for (const [mode, game] of games) if (saved.modes[mode] !== undefined) game.restore(saved.modes[mode]);
    if (saved.tamsel !== undefined) tamsel.restore(saved.tamsel);
  }
  return { accounts, sessions, games, tamsel };
}

function restoreState(data, options) {
  expect(isObject(data) && data.format === STATE_FORMAT, 'format');
  return assemble(Accounts.fromState(data.accounts), data, options);
}

function stateOf({ accounts, sessions, games, tamsel }) {
  return {
    format: STATE_FORMAT,
    savedAt: new Date().toISOString(),
    accounts: accounts.toState(),
    sessions: sessions.toState(),
    modes: Object.fromEntries([...games].map(([mode, game]) => [mode, game.toState()])),
    tamsel: tamsel.toState(),
  };
}

// Builds the whole server. Rounds start on listen(); with paused they wait for
// the control routes (or direct calls) to move them. With stateFile the house
// picks up where the last run stopped, else it starts from the seed accounts.
async function createHouse({
  accountsFile = DEFAULT_ACCOUNTS_FILE,
  stateFile = null,
  stateDebounceMs = 100,
  stateTimers,
  timings = DEFAULT_TIMINGS,
  rouletteTimings = ROULETTE_TIMINGS,
  tamselTimings = TAMSEL_TIMINGS,
  paused = false,
  refuseWebSocket = false,
  rng = Math.random,
  appVersion = '1.0.0',
  update = null,
  forceLogoutGraceMs = 10000,
  tickMs = 1000,
  gameModules = [],
  log = createLog(),
} = {}) {
  const parts = { log, forceLogoutGraceMs, timings, rouletteTimings, tamselTimings, rng, gameModules };
  const store = stateFile ? new StateStore({ file: stateFile, log, debounceMs: stateDebounceMs, timers: stateTimers }) : NO_STORE;
  const state =
    (stateFile && store.load((data) => restoreState(data, parts))) ||
    assemble(await Accounts.fromSeedFile(accountsFile), null, parts);
  const { accounts, sessions, games, tamsel } = state;
  store.track(() => stateOf(state));

  const router = new Router();
  const server = http.createServer(createRequestHandler({ router, log }));
  server.on('clientError', answerClientError);
  const { io, channels } = createSocketServer(server, { sessions, log, refuseWebSocket });
  for (const game of games.values()) {
    game.round.paused = paused;
    // Every phase and every second of a running round; accepted calls save at once.
    game.on('round', () => store.changed());
    if (typeof game.registerRoutes === 'function') {
      game.registerRoutes(router, { sessions, store });
      channels.push(game.attachChannel({ io, sessions }));
    } else if (game instanceof RouletteGame) {
      registerRouletteRoutes(router, { game, sessions, store });
      channels.push(attachRouletteChannel({ io, game, sessions }));
    } else {
      registerWheelRoutes(router, { game, sessions, store });
      channels.push(attachWheelChannel({ io, game, sessions }));
    }
  }
  for (const round of tamsel.rounds.values()) round.paused = paused;
  tamsel.on('round', () => store.changed());
  registerTamselRoutes(router, { game: tamsel, sessions, store });
  channels.push(attachTamselChannel({ io, game: tamsel, sessions }));
  registerAccountRoutes(router, { accounts, sessions, store });
  // The update package is served over https on a port of its own (see updateFiles.js).
  const updateFiles = update ? new UpdateFiles({ version: appVersion, ...update, log }) : null;
  registerAppSettingsRoutes(router, new AppSettings({ appVersion, updatePackage: updateFiles }));
  registerControlRoutes(router, { games, tamsel, accounts, sessions, store });

  const timers = [];
  let closing = null;
  return {
    accounts,
    sessions,
    games,
    tamsel,
    io,
    server,
    port: 0,
    updateFiles,
    get url() {
      return `http://127.0.0.1:${this.port}/`;
    },
    async listen(port) {
      await new Promise((resolve, reject) => {
        server.once('error', reject);
        server.listen(port, '127.0.0.1', resolve);
      });
      this.port = server.address().port;
      if (updateFiles) await updateFiles.listen(update.port || 0);
      // Each mode keeps its own clock, so the loops stay independent.
      for (const game of games.values()) {
        game.round.start();
        timers.push(setInterval(() => game.round.tick(), tickMs));
      }
      for (const round of tamsel.rounds.values()) {
        round.start();
        timers.push(setInterval(() => round.tick(), tickMs));
      }
      return this.port;
    },
    // The last state is saved before the sockets go. Safe to call twice.
    close() {
      if (closing) return closing;
      for (const timer of timers) clearInterval(timer);
      store.close();
      sessions.close();
      const closed = new Promise((resolve) => io.close(() => resolve()));
      server.closeAllConnections();
      closing = updateFiles ? Promise.all([closed, updateFiles.close()]) : closed;
      return closing;
    },
  };
}

module.exports = { createHouse };
