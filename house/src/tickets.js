'use strict';

const crypto = require('node:crypto');
const { expect, isObject, isCount, stakesToJson, stakesFromJson } = require('./stateShape');

// The reply the terminal reads after a ticket scan: success, message, won, amount, alreadyScanned.
function scanReply(statusCode, success, message, { ticketId = '', won = false, amount = 0, alreadyScanned = false } = {}) {
  return {
    status: statusCode,
    body: { statusCode, status: success ? 1 : 0, success, message, ticketId, won, amount, alreadyScanned },
  };
}

// Printed tickets of the ticket mode: one per accepted bid. Winnings stay on the
// ticket until it is scanned, instead of going to the pending balance.
class TicketBook {
  constructor() {
    this.byId = new Map();
  }

  issue(account, roundNumber, stakes) {
    const amount = [...stakes.values()].reduce((a, b) => a + b, 0);
    const ticket = {
      ticketId: this.freshId(),
      accountId: account.id,
      roundNumber,
      stakes: new Map(stakes),
      amount,
      settled: false,
      reward: 0,
      scanned: false,
    };
    this.byId.set(ticket.ticketId, ticket);
    return ticket;
  }

  toState() {
    return [...this.byId.values()].map((t) => ({ ...t, stakes: stakesToJson(t.stakes) }));
  }

  // Tickets as saved by toState(), each of an account that exists.
  restore(records, accounts) {
    expect(Array.isArray(records), 'ticket list');
    for (const r of records) {
      expect(isObject(r) && typeof r.ticketId === 'string' && /^\d+$/.test(r.ticketId) && !this.byId.has(r.ticketId), 'ticket id');
      expect(typeof r.accountId === 'string' && accounts.get(r.accountId), 'ticket account');
      expect(isCount(r.roundNumber) && isCount(r.amount) && isCount(r.reward), 'ticket amounts');
      expect(typeof r.settled === 'boolean' && typeof r.scanned === 'boolean', 'ticket flags');
      const stakes = stakesFromJson(r.stakes, 'ticket stakes');
      this.byId.set(r.ticketId, {
        ticketId: r.ticketId,
        accountId: r.accountId,
        roundNumber: r.roundNumber,
        stakes,
        amount: r.amount,
        settled: r.settled,
        reward: r.reward,
        scanned: r.scanned,
      });
    }
  }

  // Numeric ids, so a scanner types them like a keypad would.
  freshId() {
    for (;;) {
      const id = String(crypto.randomInt(100000, 1000000)) + String(crypto.randomInt(0, 1000000)).padStart(6, '0');
      if (!this.byId.has(id)) return id;
    }
  }

  // Settles the round's tickets; returns per account { reward, winners }.
  settleRound(roundNumber, number, multiplier) {
    const byAccount = new Map();
    for (const ticket of this.byId.values()) {
      if (ticket.roundNumber !== roundNumber || ticket.settled) continue;
      ticket.settled = true;
      ticket.reward = (ticket.stakes.get(number) || 0) * multiplier;
      if (ticket.reward === 0) continue;
      const sum = byAccount.get(ticket.accountId) || { reward: 0, winners: 0 };
      sum.reward += ticket.reward;
      sum.winners += 1;
      byAccount.set(ticket.accountId, sum);
    }
    return byAccount;
  }

  // An abandoned round's stakes go back to the players, so its tickets are void.
  voidRound(roundNumber) {
    for (const [id, ticket] of this.byId) {
      if (ticket.roundNumber === roundNumber && !ticket.settled) this.byId.delete(id);
    }
  }

  scan(account, ticketId) {
    const ticket = this.byId.get(ticketId);
    if (!ticket) return scanReply(404, false, 'Ticket not found', { ticketId });
    if (ticket.accountId !== account.id) return scanReply(403, false, 'This ticket belongs to another account', { ticketId });
    if (!ticket.settled) return scanReply(409, false, 'The round of this ticket is not finished yet', { ticketId });
    const won = ticket.reward > 0;
    if (ticket.scanned) {
      return scanReply(200, true, 'Ticket already scanned', { ticketId, won, amount: ticket.reward, alreadyScanned: true });
    }
    ticket.scanned = true;
    if (!won) return scanReply(200, true, 'Ticket did not win', { ticketId });
    account.coins += ticket.reward;
    return scanReply(200, true, `Ticket won ${ticket.reward} coins`, { ticketId, won, amount: ticket.reward });
  }
}

module.exports = { TicketBook };
