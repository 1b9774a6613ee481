'use strict';

/**
 * Turns the command line and environment into a port and an options object, and starts nothing
 * itself. Parsing comes first, then help, then the range checks, and the first problem found ends
 * the work. Problems come back as an error value instead of an exception, so the caller decides
 * how to show them. Most options are set only when given, which leaves createHouse's own defaults
 * in force for the rest.
 */
const path = require('node:path');
const { parseArgs } = require('node:util');
const { DEFAULT_TIMINGS, FAST_TIMINGS } = require('./wheelRound');
const { DEFAULT_TIMINGS: ROULETTE_DEFAULT, FAST_TIMINGS: ROULETTE_FAST } = require('./rouletteRound');
const { TAMSEL_FAST_TIMINGS } = require('./tamselRound');

const USAGE = `usage: node src/main.js [--port P] [--fast] [--paused] [--accounts FILE] [--state FILE]
                        [--app-version V] [--update-file FILE --tls-cert PEM --tls-key PEM [--update-type T]]
                        [--bidding S] [--autosubmit S] [--calculating S] [--spin S] [--hold S]
                        [--ro-bidding S] [--ro-autosubmit S] [--ro-spin S] [--ro-calculating S] [--ro-hold S]
                        [--no-websocket] [--game FILE ...]
  --port P         listen on 127.0.0.1:P (default 3000; 0 picks a free port)
  --fast           rounds of a few seconds, for tests
  --paused         rounds wait for POST /__house/phase instead of running by the clock
  --accounts FILE  seed accounts (default house/accounts.json)
  --state FILE     keep accounts, sessions and rounds in FILE across restarts
                   (default: the HOUSE_STATE environment variable; unset: memory only)
  --app-version V  version named by /api/app-settings (default 1.0.0)
  --update-file FILE  serve FILE over https as the "linux" update package (its sha256 goes in the record)
  --update-type T  the record that names it: linux (a tools/package-linux package, default) or windows (a setup program)
  --tls-cert PEM, --tls-key PEM  the https certificate and key for the update package
  --update-host H  the host name the package's URL uses (default 127.0.0.1)
  --update-port P  the https port (default: a free one)
  --update-message T  the record's message
  --bidding ...    wheel phase lengths in whole seconds, over the defaults or --fast
  --ro-bidding ... roulette phase lengths in whole seconds, over the defaults or --fast
  --no-websocket   offer the WebSocket upgrade but refuse every WebSocket, as a network
                   that blocks them does; sockets then stay on long polling
  --game FILE      also serve the game in the module FILE (repeatable; see house/README.md, Game modules)`;

/**
 * Maps each option name to the key it sets in the timings object. They match except for spin,
 * which sets playSpin.
 */
const PHASE_OPTIONS = { bidding: 'bidding', autosubmit: 'autosubmit', calculating: 'calculating', spin: 'playSpin', hold: 'hold' };
/**
 * Roulette uses the same phase keys behind prefixed options, so --ro-spin also sets playSpin, but
 * in the roulette timings.
 */
const ROULETTE_OPTIONS = Object.fromEntries(Object.entries(PHASE_OPTIONS).map(([k, v]) => [`ro-${k}`, v]));

// Phase lengths over a base; { error } names the first bad option.
function phaseLengths(base, names, values) {
  // The base is a shared constant of the round module, so the lengths are changed on a copy.
  const timings = { ...base };
  for (const [option, phase] of Object.entries(names)) {
    if (values[option] === undefined) continue;
    // Number turns an empty string into 0, so the lower bound of 1 refuses it along with 0 itself;
    // "2.5" and "abc" fail the integer test.
    const seconds = Number(values[option]);
    if (!Number.isInteger(seconds) || seconds < 1) return { error: `bad --${option}: ${values[option]}` };
    timings[phase] = seconds;
  }
  return { timings };
}

// Returns { port, options for createHouse } or { error } / { help }.
function parseCommandLine(argv, env = process.env) {
  let values;
  try {
    // parseArgs is strict by default: an unknown option, a missing value or a stray positional
    // argument throws, and the catch turns that into an error result. The outer parentheses let
    // the destructuring assign to the variable declared above.
    ({ values } = parseArgs({
      args: argv,
      options: {
        port: { type: 'string' },
        fast: { type: 'boolean' },
        paused: { type: 'boolean' },
        'no-websocket': { type: 'boolean' },
        accounts: { type: 'string' },
        state: { type: 'string' },
        'app-version': { type: 'string' },
        'update-file': { type: 'string' },
        'tls-cert': { type: 'string' },
        'tls-key': { type: 'string' },
        'update-host': { type: 'string' },
        'update-port': { type: 'string' },
        'update-message': { type: 'string' },
        'update-type': { type: 'string' },
        game: { type: 'string', multiple: true },
        help: { type: 'boolean', short: 'h' },
        ...Object.fromEntries(Object.keys(PHASE_OPTIONS).map((k) => [k, { type: 'string' }])),
        ...Object.fromEntries(Object.keys(ROULETTE_OPTIONS).map((k) => [k, { type: 'string' }])),
      },
    }));
  } catch (err) {
    return { error: err.message };
  }
  // Help is answered before any value is checked, so it still works beside a bad port, though not
  // beside an unknown option.
  if (values.help) return { help: USAGE };

  const port = values.port === undefined ? 3000 : Number(values.port);
  if (!Number.isInteger(port) || port < 0 || port > 65535) return { error: `bad --port: ${values.port}` };

  // --fast picks the base and single lengths go on top: --fast --spin 3 keeps the fast timings
  // except for a playSpin of 3.
  const wheel = phaseLengths(values.fast ? FAST_TIMINGS : DEFAULT_TIMINGS, PHASE_OPTIONS, values);
  if (wheel.error) return { error: wheel.error };
  const roulette = phaseLengths(values.fast ? ROULETTE_FAST : ROULETTE_DEFAULT, ROULETTE_OPTIONS, values);
  if (roulette.error) return { error: roulette.error };

  const options = { timings: wheel.timings, rouletteTimings: roulette.timings, paused: Boolean(values.paused) };
  // This game has no options for single phases. Without --fast the key stays absent, so
  // createHouse falls back to its normal timings.
  if (values.fast) options.tamselTimings = TAMSEL_FAST_TIMINGS;
  if (values['no-websocket']) options.refuseWebSocket = true;
  if (values.accounts) options.accountsFile = values.accounts;
  // The paths end up in a require call in another folder, which would resolve a relative path from
  // there, or take a bare name for a package. Resolving here ties them to the working directory.
  if (values.game) options.gameModules = values.game.map((file) => path.resolve(file));
  // An empty name would otherwise pass for no state file below and silently run from memory only.
  if (values.state === '') return { error: 'bad --state: empty file name' };
  // The option wins over the environment variable. An empty HOUSE_STATE counts as unset.
  const stateFile = values.state !== undefined ? values.state : env.HOUSE_STATE;
  if (stateFile) options.stateFile = path.resolve(stateFile);
  if (values['app-version']) options.appVersion = values['app-version'];
  // The other update and certificate options take effect only together with --update-file; without
  // it they are ignored.
  if (values['update-file'] !== undefined) {
    if (!values['tls-cert'] || !values['tls-key']) return { error: '--update-file needs --tls-cert and --tls-key (the package is served over https)' };
    const updateType = values['update-type'] || 'linux';
    if (updateType !== 'linux' && updateType !== 'windows') return { error: `bad --update-type: ${updateType} (linux or windows)` };
    // Port 0 stands for a free port, chosen when the package's server starts to listen.
    const updatePort = values['update-port'] === undefined ? 0 : Number(values['update-port']);
    if (!Number.isInteger(updatePort) || updatePort < 0 || updatePort > 65535) return { error: `bad --update-port: ${values['update-port']}` };
    options.update = {
      file: path.resolve(values['update-file']),
      cert: path.resolve(values['tls-cert']),
      key: path.resolve(values['tls-key']),
      host: values['update-host'] || '127.0.0.1',
      port: updatePort,
      message: values['update-message'] || '',
      type: updateType,
    };
  }
  return { port, options };
}

module.exports = { parseCommandLine, USAGE };
