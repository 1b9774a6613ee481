'use strict';

const MAX_BODY_BYTES = 64 * 1024;

// Every reply is the backend's envelope: statusCode echoes the HTTP status,
// status is 1 for success and 0 for a refusal.
function ok(data, message = 'OK', statusCode = 200) {
  return { status: statusCode, body: { statusCode, status: 1, success: true, message, data } };
}

function fail(statusCode, message, extra = {}) {
  return { status: statusCode, body: { statusCode, status: 0, success: false, message, ...extra } };
}

class Router {
  constructor() {
    this.routes = new Map();
  }

  add(method, path, handler) {
    this.routes.set(`${method} ${path}`, handler);
  }

  match(method, path) {
    return this.routes.get(`${method} ${path}`) || null;
  }
}

// An oversized body is drained and refused, so the reply still reaches the caller.
function readBody(req) {
  return new Promise((resolve, reject) => {
    const chunks = [];
    let size = 0;
    req.on('data', (chunk) => {
      size += chunk.length;
      if (size <= MAX_BODY_BYTES) chunks.push(chunk);
    });
    req.on('end', () => {
      if (size > MAX_BODY_BYTES) reject(Object.assign(new Error('body too large'), { tooLarge: true }));
      else resolve(Buffer.concat(chunks).toString('utf8'));
    });
    req.on('error', reject);
  });
}

// Resolves to the parsed object, or null when the body is not a JSON object.
async function readJsonObject(req) {
  const text = await readBody(req);
  try {
    const value = JSON.parse(text);
    return value && typeof value === 'object' && !Array.isArray(value) ? value : null;
  } catch {
    return null;
  }
}

function bearerToken(req) {
  const header = req.headers.authorization || '';
  const match = /^Bearer\s+(\S+)\s*$/i.exec(header);
  return match ? match[1] : '';
}

function send(res, { status, body }) {
  const text = JSON.stringify(body);
  res.writeHead(status, {
    'Content-Type': 'application/json; charset=utf-8',
    'Content-Length': Buffer.byteLength(text),
  });
  res.end(text);
}

// The target's path, or null when it is not one this server can answer: an origin-form path, or an
// absolute URL that parses. "*" and authority forms are for proxies, not for us.
function requestPath(target) {
  if (typeof target !== 'string' || target.length === 0) return null;
  if (!target.startsWith('/') && !/^https?:\/\//i.test(target)) return null;
  if (target.startsWith('//')) return null;
  try {
    return new URL(target, 'http://house').pathname;
  } catch {
    return null;
  }
}

// The request log shows the path only: a query string may carry a token.
function createRequestHandler({ router, log }) {
  return async (req, res) => {
    const started = process.hrtime.bigint();
    const path = requestPath(req.url);
    res.on('finish', () => {
      const ms = Number((process.hrtime.bigint() - started) / 1000000n);
      log.request(req.method, path ?? '(bad target)', res.statusCode, ms);
    });
    try {
      if (path === null) {
        send(res, fail(400, 'Bad request'));
        return;
      }
      const handler = router.match(req.method, path);
      send(res, handler ? await handler({ req, path }) : fail(404, 'Not found'));
    } catch (err) {
      if (err.tooLarge) {
        send(res, fail(413, 'Request body too large'));
        return;
      }
      log(`error: ${req.method} ${path}: ${err.message}`);
      if (!res.headersSent) send(res, fail(500, 'Internal server error'));
    }
  };
}

// Wraps a handler that needs a live bearer token; it receives ctx.account.
function authenticated(sessions, handler) {
  return async (ctx) => {
    const found = sessions.resolve(bearerToken(ctx.req));
    if (!found.account) return fail(found.status, found.message);
    return handler({ ...ctx, account: found.account });
  };
}

const BAD_REQUEST_BODY = JSON.stringify(fail(400, 'Bad request').body);

// What the HTTP parser itself refuses (broken request line or header, oversized head) also gets the
// envelope with a 400, then the connection closes; the server goes on serving others.
function answerClientError(err, socket) {
  if (err.code === 'ECONNRESET' || !socket.writable) {
    socket.destroy();
    return;
  }
  socket.end(
    'HTTP/1.1 400 Bad Request\r\nContent-Type: application/json; charset=utf-8\r\n' +
      `Content-Length: ${Buffer.byteLength(BAD_REQUEST_BODY)}\r\nConnection: close\r\n\r\n${BAD_REQUEST_BODY}`,
  );
}

module.exports = { Router, ok, fail, readJsonObject, authenticated, createRequestHandler, answerClientError };
