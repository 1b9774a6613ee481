'use strict';

const { readJsonObject, authenticated } = require('./http');

// HTTP calls of one wheel mode, under its end point ("" for mode 0, "pv1/", "pv3/").
function registerWheelRoutes(router, { game, sessions }) {
  const base = `/${game.mode.endPoint}api/`;
  const route = (method, path, handler) => router.add(method, base + path, authenticated(sessions, handler));

  route('POST', 'bid', async ({ req, account }) => game.placeBid(account, await readJsonObject(req)));
  route('POST', 'users/claim-winnings', async ({ account }) => game.claim(account));
  route('GET', 'users/winning-balance', async ({ account }) => game.winningBalance(account));
  if (game.tickets) {
    route('POST', 'bid/scan', async ({ req, account }) => game.scanTicket(account, await readJsonObject(req)));
  }
}

module.exports = { registerWheelRoutes };
