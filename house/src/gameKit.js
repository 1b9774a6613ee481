'use strict';

// What the house hands a game module (see loadGameModule in house.js): the round
// clock every game uses, the reply envelope and the helpers of the built-in games'
// routes, so a game that lives outside house/ never reaches into its files.
const { PhaseClock } = require('./phaseClock');
const { ok, fail, readJsonObject, authenticated } = require('./http');
const { NO_STORE, commitIfAccepted } = require('./stateStore');
const { expect, isObject, isCount } = require('./stateShape');

const GAME_KIT = Object.freeze({ PhaseClock, ok, fail, readJsonObject, authenticated, NO_STORE, commitIfAccepted, expect, isObject, isCount });

const GAME_METHODS = ['registerRoutes', 'attachChannel', 'toState', 'restore', 'on'];

// A game module exports createGame({ accounts, rng, kit }) and returns a game:
// mode { mode, name, prefix, endPoint }, round (a PhaseClock with snapshot()
// and restart()), registerRoutes(router, { sessions, store }), attachChannel({ io,
// sessions }) -> { onConnection(socket) }, toState(), restore(saved), the
// EventEmitter 'round' event on every round change, and optionally
// setNextResult(value) -> boolean for POST /__house/next-result.
function loadGameModule(file, { accounts, rng }) {
  const created = require(file).createGame({ accounts, rng, kit: GAME_KIT });
  const missing = GAME_METHODS.filter((name) => typeof (created && created[name]) !== 'function');
  if (!created || !created.mode || !Number.isInteger(created.mode.mode) || !created.round) missing.unshift('mode/round');
  if (missing.length > 0) throw new Error(`game module ${file} lacks ${missing.join(', ')}`);
  return created;
}

module.exports = { GAME_KIT, loadGameModule };
