'use strict';

/**
 * Lets tests steer the running house: set the next result, move, restart or pause rounds, and
 * change an account's coins. The handlers work directly on the live game and account objects and
 * answer with their state after the change. One wrapper stands before them all; it checks the
 * caller's address, reads the body and passes each POST reply through the store. Handlers refuse
 * by returning a fail reply.
 */
const { ok, fail, readJsonObject } = require('./http');
const { NO_STORE, commitIfAccepted } = require('./stateStore');
const { RouletteGame } = require('./rouletteGame');
const { isSymbol } = require('./tamselRound');

// Test hooks must not be reachable from another machine, whatever the bind address.
function isLoopback(address) {
  // A socket that has already closed has no remote address, and counts as a foreign caller.
  if (typeof address !== 'string') return false;
  const v4 = address.startsWith('::ffff:') ? address.slice(7) : address;
  return address === '::1' || /^127\.\d{1,3}\.\d{1,3}\.\d{1,3}$/.test(v4);
}

function accountState(sessions, account) {
  return {
    acnumber: account.acnumber,
    email: account.email,
    coins: account.coins,
    pending: Object.fromEntries(account.pending),
    deleted: account.deleted,
    deviceId: account.deviceId,
    sockets: sessions.socketsOf(account).length,
  };
}

function gameState(game) {
  // game.mode is the description object, and the mode inside it is the key the games map uses. The
  // round's snapshot is spread last, so its fields win if names clash.
  const { mode, name, prefix, endPoint } = game.mode;
  return { mode, name, prefix, endPoint, ...game.round.snapshot() };
}

// Loopback-only routes under /__house/ that let tests steer the rounds.
// Every accepted POST is saved before its reply.
function registerControlRoutes(router, { games, tamsel, accounts, sessions, store = NO_STORE }) {
  const route = (method, path, handler) =>
    router.add(method, `/__house/${path}`, async (ctx) => {
      // The address is checked before the body is read, so a refused caller's body is never
      // parsed.
      if (!isLoopback(ctx.req.socket.remoteAddress)) return fail(403, 'Control routes answer loopback callers only');
      if (method !== 'POST') return handler({});
      // Without a JSON object in the body the handler gets an empty one, so its own field checks
      // produce the 400 reply.
      return commitIfAccepted(store, await handler((await readJsonObject(ctx.req)) || {}));
    });
  // Map lookup does not convert types: a mode sent as the text "3" does not find a game stored
  // under the number 3.
  const withGame = (handler) => (body) => {
    const game = games.get(body.mode);
    return game ? handler(game, body) : fail(400, `Unknown mode; modes are ${[...games.keys()].join(', ')}`);
  };

  route('GET', 'state', () =>
    ok({
      modes: [...games.values()].map(gameState),
      tamsel: tamsel ? tamsel.snapshot() : [],
      accounts: accounts.all().map((a) => ({ ...accountState(sessions, a), tamselPending: tamsel ? tamsel.pendingOf(a) : 0 })),
    }, 'House state'));

  route('POST', 'next-result', withGame((game, { number }) => {
    // The order decides who judges the value: a game with its own setNextResult first, then the
    // roulette round, and for the remaining games the range check below.
    if (typeof game.setNextResult === 'function') {
      if (!game.setNextResult(number)) return fail(400, `not a result of ${game.mode.name}`);
      return ok(gameState(game), 'Next result set');
    }
    if (game instanceof RouletteGame) {
      // Text, so the double zero can be told from the zero.
      if (!game.round.setNextResult(number)) return fail(400, 'number must be "0", "00" or 1-36');
      return ok(gameState(game), 'Next result set');
    }
    if (!Number.isInteger(number) || number < 0 || number > 10) return fail(400, 'number must be 0-9, or 10 for 0 sent as 10');
    game.round.setNextResult(number);
    return ok(gameState(game), 'Next result set');
  }));

  route('POST', 'phase', withGame((game) => {
    game.round.advance();
    return ok(gameState(game), 'Phase advanced');
  }));

  route('POST', 'new-round', withGame((game) => {
    game.round.restart();
    return ok(gameState(game), 'New round started');
  }));

  // Without a mode every game is paused or resumed.
  route('POST', 'pause', (body) => {
    // Only real booleans pass, since the text "false" is truthy and would pause the games.
    if (typeof body.paused !== 'boolean') return fail(400, 'paused must be true or false');
    const targets = body.mode === undefined ? [...games.values()] : [games.get(body.mode)];
    // An unknown mode puts undefined in the list, and is refused before any round is touched.
    if (targets.includes(undefined)) return fail(400, 'Unknown mode');
    for (const game of targets) game.round.paused = body.paused;
    return ok(targets.map(gameState), body.paused ? 'Paused' : 'Running');
  });

  if (tamsel) registerTamselControl(route, tamsel);

  route('POST', 'coins', (body) => {
    const account = typeof body.acnumber === 'string' ? accounts.find('acnumber', body.acnumber) : null;
    if (!account) return fail(404, 'Unknown account');
    // Above the safe integer limit, whole numbers are no longer exact.
    if (!Number.isSafeInteger(body.coins) || body.coins < 0) return fail(400, 'coins must be a whole number of 0 or more');
    account.coins = body.coins;
    return ok(accountState(sessions, account), 'Coins set');
  });
}

// The symbol game's channels are named by platform ("app" or "web").
function registerTamselControl(route, tamsel) {
  const withRound = (handler) => (body) => {
    const round = tamsel.round(body.platform);
    return round ? handler(round, body) : fail(400, 'platform must be app or web');
  };
  // A function, so that each reply takes its snapshot after the change. It covers every round, not
  // just the one addressed.
  const state = () => tamsel.snapshot();

  route('POST', 'tamsel/next-symbol', withRound((round, { symbol }) => {
    if (!isSymbol(symbol)) return fail(400, 'symbol must be 1-12');
    round.setNextSymbol(symbol);
    return ok(state(), 'Next symbol set');
  }));
  route('POST', 'tamsel/phase', withRound((round) => {
    round.advance();
    return ok(state(), 'Phase advanced');
  }));
  route('POST', 'tamsel/new-round', withRound((round) => {
    round.restart();
    return ok(state(), 'New round started');
  }));
  route('POST', 'tamsel/pause', (body) => {
    if (typeof body.paused !== 'boolean') return fail(400, 'paused must be true or false');
    const targets = body.platform === undefined ? [...tamsel.rounds.values()] : [tamsel.round(body.platform)];
    // This matches null only, so it relies on tamsel.round returning null for an unknown platform,
    // where the games map above gives undefined.
    if (targets.includes(null)) return fail(400, 'platform must be app or web');
    for (const round of targets) round.paused = body.paused;
    return ok(state(), body.paused ? 'Paused' : 'Running');
  });
}

module.exports = { registerControlRoutes, isLoopback };
