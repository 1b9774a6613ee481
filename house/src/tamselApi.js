'use strict';

const { readJsonObject, authenticated } = require('./http');
const { NO_STORE, commitIfAccepted } = require('./stateStore');

const queryOf = (req) => new URL(req.url, 'http://house').searchParams;

// HTTP calls of the symbol game under api/tamsel/. The round status is public;
// everything about an account needs its token. Accepted POSTs are saved before the reply.
function registerTamselRoutes(router, { game, sessions, store = NO_STORE }) {
  const base = '/api/tamsel/';
  const route = (method, path, handler) =>
    router.add(method, base + path, authenticated(sessions, async (ctx) => {
      const reply = await handler(ctx);
      return method === 'POST' ? commitIfAccepted(store, reply) : reply;
    }));

  router.add('GET', `${base}round-status`, async ({ req }) => game.roundStatus(queryOf(req)));
  route('POST', 'bid', async ({ req, account }) => game.placeBid(account, await readJsonObject(req)));
  route('GET', 'users/winning-balance', async ({ account }) => game.winningBalance(account));
  route('GET', 'users/round-win', async ({ req, account }) => game.roundWin(account, queryOf(req)));
  route('POST', 'users/claim-winnings', async ({ account }) => game.claim(account));
  route('POST', 'ticket/scan', async ({ req, account }) => game.scanTicket(account, await readJsonObject(req)));
}

module.exports = { registerTamselRoutes };
