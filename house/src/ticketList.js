'use strict';

const { ok } = require('./http');

// The most a terminal is told about at once; older unscanned tickets stay payable by scan.
const MAX_LISTED = 200;

// GET /pv3/api/bid/tickets: the caller's tickets that have not been scanned yet, oldest first, so
// a terminal can put its ticket book right after a missed event, a restart or a lost book.
// Reading it changes nothing.
function listTickets(book, account) {
  const mine = [...book.byId.values()].filter((t) => t.accountId === account.id && !t.scanned);
  const tickets = mine.slice(-MAX_LISTED).map((t) => ({
    ticketId: t.ticketId,
    roundNumber: t.roundNumber,
    amount: t.amount,
    settled: t.settled,
    won: t.settled && t.reward > 0,
    reward: t.reward,
  }));
  return ok({ tickets, truncated: mine.length > tickets.length }, 'Tickets');
}

module.exports = { listTickets, MAX_LISTED };
