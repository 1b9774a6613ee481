'use strict';

const { readJsonObject, authenticated } = require('./http');
const { NO_STORE, commitIfAccepted } = require('./stateStore');
const { listTickets } = require('./ticketList');

// HTTP calls of one wheel mode, under its end point ("" for mode 0, "pv1/", "pv3/").
// Accepted bids, claims and scans are saved before the reply goes out.
function registerWheelRoutes(router, { game, sessions, store = NO_STORE }) {
  const base = `/${game.mode.endPoint}api/`;
  const route = (method, path, handler) =>
    router.add(method, base + path, authenticated(sessions, async (ctx) => {
      const reply = await handler(ctx);
      return method === 'POST' ? commitIfAccepted(store, reply) : reply;
    }));

  route('POST', 'bid', async ({ req, account }) => game.placeBid(account, await readJsonObject(req)));
  route('POST', 'users/claim-winnings', async ({ account }) => game.claim(account));
  route('GET', 'users/winning-balance', async ({ account }) => game.winningBalance(account));
  if (game.tickets) {
    route('POST', 'bid/scan', async ({ req, account }) => game.scanTicket(account, await readJsonObject(req)));
    route('GET', 'bid/tickets', async ({ account }) => listTickets(game.tickets, account));
  }
}

module.exports = { registerWheelRoutes };
