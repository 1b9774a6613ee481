'use strict';

/**
 * Carries the game's events to Socket.IO and answers what sockets ask about the rounds. Round
 * events go to one room per platform, which a socket enters through qz-joinGame. Bid and win
 * events skip the rooms and go to the sockets that sessions lists for the account. The game stays
 * the only holder of state: balances, pending wins and round data are read from it at the moment
 * of sending.
 */
const { channelOf } = require('./tamselGame');

const roomOf = (channel) => `tamsel:${channel.platform}`;

// qz-joinGame may arrive as an object or as its JSON text.
function platformOf(request) {
  let value = request;
  if (typeof value === 'string') {
    try {
      value = JSON.parse(value);
    } catch {
      // A bare word such as app is not valid JSON and lands here, so it still picks its platform.
      return value === 'app' ? 'app' : 'web';
    }
  }
  return value && typeof value === 'object' && value.platform === 'app' ? 'app' : 'web';
}

// Puts the symbol game on the Socket.IO server. Round events go to the sockets
// that joined the channel, guests included; balances and bids only to the
// account's own sockets.
function attachTamselChannel({ io, game, sessions }) {
  // The payload is spread last, so a platform or gameType of its own would win over the channel's.
  const stamp = (channel, payload) => ({ platform: channel.platform, gameType: channel.gameType, ...payload });

  game.on('round', (channel, event, payload) => {
    io.to(roomOf(channel)).emit(channel.prefix + event, stamp(channel, payload));
  });

  // Reads the coins as they are when the event fires. placeBid takes the stake before it emits, so
  // a bid reports the lowered balance; a win leaves coins alone and shows up in
  // pendingWinningCoins.
  const balanceUpdate = (account, channel, type, amount, roundNumber) => {
    const pendingWinningCoins = game.pendingOf(account);
    const data = { type, coins: account.coins, balance: account.coins, pendingWinningCoins, amount };
    return {
      type,
      amount,
      balance: account.coins,
      pendingWinningCoins,
      platform: channel.platform,
      roundNumber,
      timestamp: new Date().toISOString(),
      data,
    };
  };

  game.on('won', (account, channel, roundNumber, amount) => {
    const payload = balanceUpdate(account, channel, 'add', amount, roundNumber);
    for (const socket of sessions.socketsOf(account)) socket.emit('qz-balanceUpdate', payload);
  });

  game.on('bid', (account, channel, ticket) => {
    const placed = stamp(channel, { success: true, ticketId: ticket.ticketId, totalAmount: ticket.amount, roundNumber: ticket.roundNumber });
    const balance = balanceUpdate(account, channel, 'bet', ticket.amount, ticket.roundNumber);
    for (const socket of sessions.socketsOf(account)) {
      socket.emit(channel.prefix + 'placeBid', placed);
      socket.emit('qz-balanceUpdate', balance);
    }
  });

  const lastTen = (channel) => stamp(channel, game.round(channel.platform).lastTenWinners());

  return {
    onConnection(socket) {
      const account = sessions.accountOfSocket(socket);
      socket.emit('qz-welcome', { socketId: socket.id, authenticated: Boolean(account), balance: account ? account.coins : 0 });
      socket.on('qz-joinGame', (request) => {
        const channel = channelOf(platformOf(request));
        // Leaves both rooms before joining, so a socket that switches platform stops getting the
        // other one's rounds.
        for (const other of ['app', 'web']) socket.leave(roomOf(channelOf(other)));
        socket.join(roomOf(channel));
        const round = game.round(channel.platform);
        // Sends the current state at once, so a socket joining in mid-round need not wait for the
        // next event.
        socket.emit(channel.prefix + 'gameJoined', stamp(channel, { roundNumber: round.roundNumber, phase: round.phase, timeLeft: round.timeLeft }));
        socket.emit(channel.prefix + 'lastTenWinners', lastTen(channel));
        socket.emit(channel.prefix + 'timerUpdate', stamp(channel, round.timerPayload()));
      });
      // Both prefixes are served whichever room the socket is in, even before it joins one.
      for (const platform of ['app', 'web']) {
        const channel = channelOf(platform);
        socket.on(channel.prefix + 'lastTenWinners', (...args) => {
          const reply = lastTen(channel);
          socket.emit(channel.prefix + 'lastTenWinners', reply);
          // Socket.IO passes the acknowledgement callback as the last argument, and only when the
          // client asked for one.
          const ack = args[args.length - 1];
          if (typeof ack === 'function') ack(reply);
        });
      }
    },
  };
}

module.exports = { attachTamselChannel };
