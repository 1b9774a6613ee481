'use strict';

// getUserLastBid may arrive as an object, its JSON text or a bare number.
function clickCountOf(request) {
  let value = request;
  if (typeof value === 'string') {
    try {
      value = JSON.parse(value);
    } catch {
      return NaN;
    }
  }
  if (typeof value === 'number') return value;
  return value && typeof value === 'object' ? value.clickCount : NaN;
}

// Puts one wheel mode on the Socket.IO server: round events go to every socket
// under the mode's prefix, wins only to the winner's sockets.
function attachWheelChannel({ io, game, sessions }) {
  const named = (event) => game.mode.prefix + event;

  game.on('round', (event, payload) => {
    if (event !== 'newRound') {
      io.emit(named(event), payload);
      return;
    }
    // Whether the previous-bet button is offered depends on the player.
    for (const socket of io.of('/').sockets.values()) {
      const account = sessions.accountOfSocket(socket);
      socket.emit(named(event), { ...payload, isCheckLastBid: account ? game.hasPreviousBet(account) : false });
    }
  });

  game.on('won', (account, payload) => {
    for (const socket of sessions.socketsOf(account)) socket.emit(named('balanceUpdate'), payload);
  });

  // The answer goes back as an event, and to the acknowledgement when the client asked for one.
  const answer = (socket, event, reply, args) => {
    socket.emit(named(event), reply);
    const ack = args[args.length - 1];
    if (typeof ack === 'function') ack(reply);
  };

  return {
    onConnection(socket) {
      socket.on(named('lastTenWinners'), (...args) => answer(socket, 'lastTenWinners', game.lastTenWinners(), args));
      socket.on(named('getUserLastBid'), (...args) => {
        const account = sessions.accountOfSocket(socket);
        const reply = account
          ? game.lastBid(account, clickCountOf(args[0]))
          : { success: false, message: 'Session ended', bets: [], hasLastBid: false };
        answer(socket, 'userLastBidResponse', reply, args);
      });
      socket.emit(named('welcome'), {
        message: `Welcome to ${game.mode.name}`,
        roundNumber: game.round.roundNumber,
        phase: game.round.phase,
      });
      // A terminal that joins mid-round learns the phase from this.
      socket.emit(named('lastTenWinners'), game.lastTenWinners());
    },
  };
}

module.exports = { attachWheelChannel };
