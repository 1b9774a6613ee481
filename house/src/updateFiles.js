'use strict';

/**
 * Serves a single package file over HTTPS, either intact or in deliberately broken forms, so a
 * downloader's refusals can be exercised. The constructor fixes the file name and hash, listen()
 * binds the port that url() puts in its addresses, and handle() routes every request. Stalled
 * responses are kept in a shared set so that close() can end them. Call listen() before url(),
 * because the port is 0 until then.
 */
const crypto = require('node:crypto');
const fs = require('node:fs');
const https = require('node:https');
const path = require('node:path');

// How long the stalling route holds its connection open before giving up on the caller.
const STALL_HOLD_MS = 10 * 60 * 1000;
// The house signs what it serves with a test key; terminals trust it only when told to (UpdateKeyFile).
const TEST_SIGNING_KEY = path.join(__dirname, '..', 'test-keys', 'update-signing.pem');
const SIGNATURE_DAYS = 30;

function sha256Of(file) {
  return crypto.createHash('sha256').update(fs.readFileSync(file)).digest('hex');
}

// Serves one update package over https, plus the routes tests need to see the
// terminal refuse a download:
//   /updates/<name>            the package
//   /updates/stall/<name>      half of it, then nothing more
//   /updates/drip/<name>       one byte a second: never stalled, never done
//   /updates/corrupt/<name>    the package with one byte changed (its hash no longer matches)
//   /updates/redirect?to=URL   a 302 to URL
// and beside each package its detached signature, "<route>.sig": a manifest (version, platform, size,
// sha256, expiry) signed with ECDSA P-256 over SHA-256. Further routes serve the package with a bad one:
//   /updates/unsigned/<name>   no signature
//   /updates/expired/<name>    a signature that expired yesterday
//   /updates/older/<name>      a signature naming version 0.0.1
class UpdateFiles {
  constructor({ file, cert, key, host = '127.0.0.1', message = '', type = 'linux', version = '1.0.0', signingKey = TEST_SIGNING_KEY, log = () => {} }) {
    this.file = path.resolve(file);
    this.name = path.basename(this.file);
    this.sha256 = sha256Of(this.file);
    this.version = version;
    this.signingKey = crypto.createPrivateKey(fs.readFileSync(signingKey));
    this.host = host;
    this.message = message;
    // The app-settings record that names the file: "linux" (a .tar.gz) or "windows" (a setup program).
    this.type = type;
    this.log = log;
    this.port = 0;
    this.held = new Set();
    this.server = https.createServer({ cert: fs.readFileSync(cert), key: fs.readFileSync(key) }, (req, res) => this.handle(req, res));
  }

  url(route = '') {
    return `https://${this.host}:${this.port}/updates/${route}${encodeURIComponent(this.name)}`;
  }

  async listen(port = 0) {
    await new Promise((resolve, reject) => {
      this.server.once('error', reject);
      this.server.listen(port, '127.0.0.1', resolve);
    });
    // Port 0 lets the system choose a free port, so the real number has to be read back from the
    // bound socket.
    this.port = this.server.address().port;
    return this.port;
  }

  close() {
    // server.close() calls back only after its connections have ended, so the stalled ones are
    // destroyed first.
    for (const res of this.held) res.destroy();
    this.server.closeAllConnections?.();
    return new Promise((resolve) => this.server.close(() => resolve()));
  }

  handle(req, res) {
    let url;
    try {
      url = new URL(req.url, 'https://house');
    } catch {
      this.reply(res, 400, 'Bad request');
      return;
    }
    res.on('finish', () => this.log.request?.(req.method, url.pathname, res.statusCode, 0));
    if (req.method !== 'GET') return this.reply(res, 405, 'Method not allowed');
    const route = url.pathname;
    if (route === '/updates/redirect') {
      const to = url.searchParams.get('to') || '';
      res.writeHead(302, { Location: to, 'Content-Length': 0 });
      res.end();
      return;
    }
    const match = /^\/updates\/(?:(stall|drip|corrupt|unsigned|expired|older)\/)?([^/]+)$/.exec(route);
    const wanted = match ? decodeURIComponent(match[2]) : '';
    if (match && wanted === this.name + '.sig' && match[1] !== 'unsigned') {
      const body = Buffer.from(JSON.stringify(this.signature(match[1])));
      res.writeHead(200, { 'Content-Type': 'application/json', 'Content-Length': body.length });
      res.end(body);
      return;
    }
    if (!match || wanted !== this.name) return this.reply(res, 404, 'Not found');
    const bytes = fs.readFileSync(this.file);
    const headers = { 'Content-Type': this.type === 'windows' ? 'application/octet-stream' : 'application/gzip', 'Content-Length': bytes.length };
    if (match[1] === 'stall') {
      res.writeHead(200, headers);
      res.write(bytes.subarray(0, Math.floor(bytes.length / 2)));
      this.held.add(res);
      const timer = setTimeout(() => res.destroy(), STALL_HOLD_MS);
      res.on('close', () => {
        clearTimeout(timer);
        this.held.delete(res);
      });
      return;
    }
    if (match[1] === 'drip') {
      res.writeHead(200, headers);
      let sent = 0;
      this.held.add(res);
      const timer = setInterval(() => {
        if (sent >= bytes.length) return res.end();
        res.write(bytes.subarray(sent, sent + 1));
        sent += 1;
      }, 1000);
      res.on('close', () => {
        clearInterval(timer);
        this.held.delete(res);
      });
      return;
    }
    if (match[1] === 'corrupt') {
      const copy = Buffer.from(bytes);
      copy[copy.length - 1] ^= 0xff;
      res.writeHead(200, headers);
      res.end(copy);
      return;
    }
    res.writeHead(200, headers);
    res.end(bytes);
  }

  signature(variant) {
    const day = 24 * 60 * 60 * 1000;
    const manifest = Buffer.from(JSON.stringify({
      version: variant === 'older' ? '0.0.1' : this.version,
      platform: 'linux',
      size: fs.statSync(this.file).size,
      sha256: this.sha256,
      expires: new Date(Date.now() + (variant === 'expired' ? -day : SIGNATURE_DAYS * day)).toISOString(),
    }));
    const signature = crypto.sign('sha256', manifest, this.signingKey);
    return { manifest: manifest.toString('base64'), signature: signature.toString('base64') };
  }

  reply(res, status, text) {
    res.writeHead(status, { 'Content-Type': 'text/plain; charset=utf-8', 'Content-Length': Buffer.byteLength(text) });
    res.end(text);
  }
}

module.exports = { UpdateFiles, sha256Of };
