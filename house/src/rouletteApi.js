'use strict';

const { readJsonObject, authenticated } = require('./http');
const { NO_STORE, commitIfAccepted } = require('./stateStore');

// HTTP calls of the roulette. Terminals try several bet paths and move on only
// on a 404, so only the first of them exists here. Accepted bets and claims are
// saved before the reply goes out.
function registerRouletteRoutes(router, { game, sessions, store = NO_STORE }) {
  const route = (method, path, handler) =>
    router.add(method, path, authenticated(sessions, async (ctx) => {
      const reply = await handler(ctx);
      return method === 'POST' ? commitIfAccepted(store, reply) : reply;
    }));

  route('POST', '/api/ro/bets', async ({ req, account }) => game.placeBets(account, await readJsonObject(req)));
  route('POST', '/api/ro/users/claim-winnings', async ({ account }) => game.claim(account));
  route('GET', '/api/ro/users/winning-balance', async ({ account }) => game.winningBalance(account));
}

module.exports = { registerRouletteRoutes };
