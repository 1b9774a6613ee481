'use strict';

const { Server } = require('socket.io');

// Terminals send the token in the auth payload; a query parameter is accepted too.
function handshakeToken(handshake) {
  const raw = (handshake.auth && handshake.auth.token) || (handshake.query && handshake.query.token) || '';
  return typeof raw === 'string' ? raw.replace(/^Bearer\s+/i, '') : '';
}

function createSocketServer(httpServer, { sessions, log, refuseWebSocket = false }) {
  const io = new Server(httpServer, { path: '/socket.io', serveClient: false });
  if (refuseWebSocket) {
    // The handshake still offers the upgrade; only the WebSocket itself never gets through.
    httpServer.removeAllListeners('upgrade');
    httpServer.on('upgrade', (req, socket) => {
      log(`socket: WebSocket refused (${req.url})`);
      socket.end('HTTP/1.1 403 Forbidden\r\nConnection: close\r\nContent-Length: 0\r\n\r\n');
    });
  }
  const channels = [];

  io.use((socket, next) => {
    const token = handshakeToken(socket.handshake);
    // Without a token the socket is a guest: it hears the symbol game's rounds
    // and nothing personal. A token that does not resolve is still refused.
    if (!token) {
      socket.data.token = '';
      socket.data.accountId = null;
      next();
      return;
    }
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
    if (account) {
      sessions.attach(socket, account);
    } else if (socket.data.accountId !== null) {
      socket.disconnect(true);
      return;
    }
    const who = account ? account.acnumber : 'guest';
    log(`socket: ${who} connected over ${socket.conn.transport.name}`);
    socket.on('disconnect', (reason) => log(`socket: ${who} disconnected (${reason})`));
    for (const channel of channels) channel.onConnection(socket);
  });

  return { io, channels };
}

module.exports = { createSocketServer };
