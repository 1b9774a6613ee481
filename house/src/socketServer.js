'use strict';

const { Server } = require('socket.io');

// Terminals send the token in the auth payload; a query parameter is accepted too.
function handshakeToken(handshake) {
  const raw = (handshake.auth && handshake.auth.token) || (handshake.query && handshake.query.token) || '';
  return typeof raw === 'string' ? raw.replace(/^Bearer\s+/i, '') : '';
}

function createSocketServer(httpServer, { sessions, log }) {
  const io = new Server(httpServer, { path: '/socket.io', serveClient: false });
  const channels = [];

  io.use((socket, next) => {
    const token = handshakeToken(socket.handshake);
    const found = sessions.resolve(token);
    if (!found.account) {
      next(new Error(found.message));
      return;
    }
    socket.data.token = token;
    socket.data.accountId = found.account.id;
    next();
  });

  io.on('connection', (socket) => {
    const account = sessions.accountOfSocket(socket);
    if (!account) {
      socket.disconnect(true);
      return;
    }
    sessions.attach(socket, account);
    log(`socket: ${account.acnumber} connected over ${socket.conn.transport.name}`);
    socket.on('disconnect', (reason) => log(`socket: ${account.acnumber} disconnected (${reason})`));
    for (const channel of channels) channel.onConnection(socket);
  });

  return { io, channels };
}

module.exports = { createSocketServer };
