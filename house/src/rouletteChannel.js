'use strict';

// Puts the roulette on the Socket.IO server under its prefix: round events go
// to every socket, balances and bet acknowledgements only to the player's own.
function attachRouletteChannel({ io, game, sessions }) {
  // With the roulette's prefix "ro-", newRound goes out as "ro-newRound".
  const named = (event) => game.mode.prefix + event;

  game.on('round', (event, payload) => {
    // newRound can't be broadcast as one payload, because isCheckLastBid depends on the player
    // behind each socket; a socket without an account gets false.
    if (event !== 'newRound') {
      io.emit(named(event), payload);
      return;
    }
    for (const socket of io.of('/').sockets.values()) {
      const account = sessions.accountOfSocket(socket);
      socket.emit(named(event), { ...payload, isCheckLastBid: account ? game.hasPreviousBet(account) : false });
    }
  });

  // A player may have several sockets open, and each one gets the event.
  game.on('player', (account, event, payload) => {
    for (const socket of sessions.socketsOf(account)) socket.emit(named(event), payload);
  });

  // The reply goes out as an event and also to the acknowledgement callback, which Socket.IO
  // passes as the last argument when the client asked for one.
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
        // The refusal keeps an empty bets list, so the reply has that field either way.
        const reply = account ? game.lastBid(account) : { success: false, message: 'Session ended', bets: [] };
        answer(socket, 'userLastBidResponse', reply, args);
      });
      socket.emit(named('welcome'), {
        message: `Welcome to ${game.mode.name}`,
        roundNumber: game.round.roundNumber,
        phase: game.round.phase,
      });
    },
  };
}

module.exports = { attachRouletteChannel };
