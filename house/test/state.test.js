'use strict';

const test = require('node:test');
const assert = require('node:assert/strict');
const fs = require('node:fs');
const os = require('node:os');
const path = require('node:path');
const { spawn } = require('node:child_process');
const { startHouse, call, login, connect, nextEvent, control } = require('./helpers');
const { hashToken } = require('../src/sessions');
const { parseCommandLine } = require('../src/cli');

test('--state and HOUSE_STATE name the state file; neither means memory only', () => {
  // The option wins over the environment, and a relative path is resolved against the working
  // directory. An empty HOUSE_STATE counts as not set, whereas an empty --state is an error, as
  // the last check shows.
  const cases = [
    [['--state', 'a.json'], {}, path.resolve('a.json')],
    [[], { HOUSE_STATE: '/tmp/h.json' }, '/tmp/h.json'],
    [['--state', '/tmp/x.json'], { HOUSE_STATE: '/tmp/h.json' }, '/tmp/x.json'],
    [[], { HOUSE_STATE: '' }, undefined],
    [[], {}, undefined],
  ];
  for (const [argv, env, expected] of cases) {
    assert.equal(parseCommandLine(argv, env).options.stateFile, expected, `${argv} ${JSON.stringify(env)}`);
  }
  assert.ok(parseCommandLine(['--state', ''], {}).error);
});

// A redrawn result would be 5, so a lost result shows as a missing payout.
const rng = () => 0.55;

/**
 * Gives each caller a path in a new directory of its own. The file itself is not created, so the
 * first house starts without saved state and later ones find what it wrote.
 */
function stateFileFor(t) {
  const dir = fs.mkdtempSync(path.join(os.tmpdir(), 'house-state-'));
  t.after(() => fs.rmSync(dir, { recursive: true, force: true }));
  return path.join(dir, 'house-state.json');
}

/**
 * Closing comes first, so that the old house has written its last state before the new one reads
 * the file. The caller must pass stateFile again in options, and has to go on with the returned
 * house, since the old one is closed.
 */
async function restart(t, house, options) {
  await house.close();
  return startHouse(t, { rng, ...options });
}

const profile = (house, token) => call(house, 'GET', 'api/users/profile', { token });
const balance = async (house, token, endPoint = '') =>
  (await call(house, 'GET', `${endPoint}api/users/winning-balance`, { token })).body.data;
const modeState = async (house, mode) => (await control(house, 'state')).modes.find((m) => m.mode === mode);

/**
 * Steps at least once before it compares, so asking for the phase the mode is already in plays a
 * full round: from bidding to bidding takes five steps. The limit of six covers that and turns a
 * phase that never comes into an error instead of an endless loop.
 */
async function advanceTo(house, mode, phase) {
  for (let i = 0; i < 6; i += 1) {
    const state = await control(house, 'phase', { mode });
    if (state.phase === phase) return state;
  }
  throw new Error(`mode ${mode} never reached ${phase}`);
}

// One test per phase, because a restart before the draw must keep the forced result and the open
// stakes, while one after it must keep the drawn result and still pay it exactly once.
for (const phase of ['bidding', 'autosubmit', 'calculating', 'playSpin', 'hold']) {
  test(`a restart in ${phase} keeps the session, the round, its stakes and results; the round pays once`, async (t) => {
    const stateFile = stateFileFor(t);
    const first = await startHouse(t, { stateFile, rng });
    const token = await login(first);
    await control(first, 'next-result', { mode: 0, number: 3 });
    const bid = await call(first, 'POST', 'api/bid', { token, json: { bids: [{ bidNumber: 3, amount: 100 }, { bidNumber: 0, amount: 50 }] } });
    assert.equal(bid.status, 200);
    // Bidding is left out because advanceTo would step away first and come back only in the next
    // round.
    if (phase !== 'bidding') await advanceTo(first, 0, phase);
    // Taken before the house closes, as the reference for the restarted one. It includes
    // nextResult, which still holds the forced number if the draw has not happened yet.
    const before = await modeState(first, 0);

    const house = await restart(t, first, { stateFile });
    assert.equal((await profile(house, token)).status, 200);
    const after = await modeState(house, 0);
    for (const key of ['roundNumber', 'phase', 'phaseLeft', 'lastTenWinners', 'nextResult']) {
      assert.deepEqual(after[key], before[key], key);
    }
    // The global connection comes back with the old token.
    const socket = await connect(t, house, { token });
    assert.equal((await nextEvent(socket, 'welcome')).phase, before.phase);

    // Finishes the round from wherever it was saved: one step from hold, all five from bidding.
    await advanceTo(house, 0, 'bidding');
    const paid = await balance(house, token);
    // Only the 100 on number 3 wins and returns 9 * 100 = 900; the 50 on 0 is lost. The win stays
    // in pendingWinningCoins, so coins are 99850 and the total is 100750.
    assert.deepEqual(paid, { coins: 100000 - 150, pendingWinningCoins: 900, totalBalance: 100000 - 150 + 900 });
    assert.equal((await modeState(house, 0)).lastTenWinners.at(-1), 3);

    // Once more after the settlement: nothing is paid again, the bet is still the last one.
    const third = await restart(t, house, { stateFile });
    // The third house starts in bidding, so this plays a whole further round without stakes. The
    // balance must not change.
    await advanceTo(third, 0, 'bidding');
    assert.deepEqual(await balance(third, token), paid);
    const again = await connect(t, third, { token });
    const last = await again.emitWithAck('getUserLastBid', { clickCount: 1 });
    assert.deepEqual(last.bets.map((b) => [b.bidNumber, b.amount]), [[3, 100], [0, 50]]);
    // Still round 1, although another round has been played since: a round without a bid does not
    // replace the last bid.
    assert.equal(last.data.roundNumber, 1);
  });
}

test('mode 4: a ticket survives restarts and pays once when scanned', async (t) => {
  const stateFile = stateFileFor(t);
  let house = await startHouse(t, { stateFile, rng });
  const token = await login(house);
  // In this mode a result of 10 is won by a bid on number 0, as the scan below shows.
  await control(house, 'next-result', { mode: 4, number: 10 });
  const bid = await call(house, 'POST', 'pv3/api/bid', { token, json: { bids: [{ bidNumber: 0, amount: 20 }] } });
  const { ticketId } = bid.body;

  house = await restart(t, house, { stateFile });
  // The first restart falls between bid and draw, this second one between draw and scan. The
  // ticket therefore has to be saved both as an open stake and as an unpaid win.
  await advanceTo(house, 4, 'hold');
  house = await restart(t, house, { stateFile });
  const scan = () => call(house, 'POST', 'pv3/api/bid/scan', { token, json: { ticketId } });
  const first = await scan();
  // The return is 9 * 20 = 180, and the scan itself adds it to the coins.
  assert.deepEqual([first.status, first.body.won, first.body.amount, first.body.alreadyScanned], [200, true, 180, false]);

  // A third restart after the payout: the mark that the ticket was scanned must be saved too, or
  // the same ticket would pay 180 again.
  house = await restart(t, house, { stateFile });
  assert.equal((await scan()).body.alreadyScanned, true);
  assert.equal((await balance(house, token, 'pv3/')).coins, 100000 - 20 + 180);
});

test('registered, deleted and re-logged accounts come back as they were', async (t) => {
  const stateFile = stateFileFor(t);
  let house = await startHouse(t, { stateFile, rng });
  const reg = await call(house, 'POST', 'api/users/register', {
    json: { mobile: '9111111111', email: 'new.player@demo.nalbo.test', password: 'fresh-pass-7', deviceId: 'dev-r' },
  });
  assert.equal(reg.status, 201);
  const { acnumber } = reg.body.data.user;
  const replaced = await login(house, 'NB10000002', 'device-a');
  const current = await login(house, 'NB10000002', 'device-b');
  const gone = await login(house, 'NB10000003');
  assert.equal((await call(house, 'DELETE', 'api/users/me', { token: gone })).status, 200);
  await control(house, 'coins', { acnumber: 'NB10000002', coins: 4321 });

  house = await restart(t, house, { stateFile });
  // The two refusals differ. A replaced token is no longer known and gives 401; the token of a
  // deleted account is still recognised and gives 403.
  const cases = [
    ['registered account token', reg.body.data.accessToken, 200],
    ['replaced token', replaced, 401],
    ['current token', current, 200],
    ['deleted account', gone, 403],
  ];
  for (const [name, token, status] of cases) assert.equal((await profile(house, token)).status, status, name);

  const user = (await profile(house, current)).body.data.user;
  assert.deepEqual([user.coins, user.deviceId, user.gameAccess.pv1], [4321, 'device-b', false]);
  // The password hash came along: the new account signs in again.
  await login(house, acnumber, 'dev-r', 'fresh-pass-7');
  // The restart must not bring the account back from the seed, so even a login is answered with
  // the deletion message.
  const refused = await call(house, 'POST', 'api/users/login', { json: { acnumber: 'NB10000003', password: 'demo1234' } });
  assert.equal(refused.body.message, 'Your account is deleted');
  // The mobile number is new but the email was registered before the restart, so the conflict
  // shows that emails are still held unique afterwards.
  assert.equal((await call(house, 'POST', 'api/users/register', {
    json: { mobile: '9222222222', email: 'new.player@demo.nalbo.test', password: 'other-pass', deviceId: 'x' },
  })).status, 409);
});

test('the state file holds neither tokens nor passwords, only their hashes', async (t) => {
  const stateFile = stateFileFor(t);
  const house = await startHouse(t, { stateFile, rng });
  const token = await login(house);
  const reg = await call(house, 'POST', 'api/users/register', {
    json: { mobile: '9333333333', email: 'secret.keeper@demo.nalbo.test', password: 'never-in-a-file', deviceId: 'd' },
  });
  // Closing writes whatever is still waiting, so the search below covers the complete state.
  await house.close();

  const text = fs.readFileSync(stateFile, 'utf8');
  for (const secret of [token, reg.body.data.accessToken, 'demo1234', 'never-in-a-file']) {
    // The message leaves out the value, so a failure does not print the token or password itself.
    assert.ok(!text.includes(secret), 'a secret reached the state file');
  }
  // Shows that the session really is in the file; without this, a file that saved no sessions
  // would pass the search above.
  assert.ok(text.includes(hashToken(token)));
  // Only the owner may read or write the file. Windows does not keep these permission bits, so the
  // check is skipped there.
  if (process.platform !== 'win32') assert.equal(fs.statSync(stateFile).mode & 0o777, 0o600);
});

test('accepted calls are saved before the reply, round moves after the pause, the rest on close', async (t) => {
  const stateFile = stateFileFor(t);
  const due = [];
  // Stands in for the real timers, so the test decides when a delayed save runs. push returns the
  // new queue length, which serves as the timer handle; clearTimeout ignores the handle and
  // empties the queue, which is enough while a single save is waiting.
  const stateTimers = { setTimeout: (fn) => due.push(fn), clearTimeout: () => due.splice(0) };
  const house = await startHouse(t, { stateFile, rng, stateTimers });
  const saved = () => JSON.parse(fs.readFileSync(stateFile, 'utf8'));

  const token = await login(house);
  const account = house.accounts.find('acnumber', 'NB10000001');
  // Read without running any queued timer, so the login must have been written before its reply
  // was sent. The bid below is held to the same rule.
  assert.equal(saved().sessions[0].accountId, account.id);
  await call(house, 'POST', 'pv1/api/bid', { token, json: { bids: [{ bidNumber: 8, amount: 70 }] } });
  assert.deepEqual(saved().modes[1].stakes, [[account.id, [[8, 70]]]]);

  // A phase moved by the clock waits for the debounce timer.
  house.games.get(1).round.advance();
  assert.equal(saved().modes[1].round.phase, 'bidding');
  assert.equal(due.length, 1);
  // Takes the waiting save out of the queue and runs it, as if the pause had passed.
  due.shift()();
  assert.equal(saved().modes[1].round.phase, 'autosubmit');

  // This move queues another save that the test never runs. The phase can reach the file only
  // because close() writes it.
  house.games.get(1).round.advance();
  await house.close();
  assert.equal(saved().modes[1].round.phase, 'calculating');
});

test('an unreadable state file is set aside and the house starts from the seed', async (t) => {
  // A file written by a real house is the base, so each edited case differs from a good file in
  // one field. The login is needed to have a sessions[0] to spoil.
  const valid = await (async () => {
    const stateFile = stateFileFor(t);
    const house = await startHouse(t, { stateFile });
    await login(house);
    await house.close();
    return JSON.parse(fs.readFileSync(stateFile, 'utf8'));
  })();
  // Works on a deep copy, so that one case's damage does not carry over into the next.
  const edit = (change) => {
    const copy = structuredClone(valid);
    change(copy);
    return JSON.stringify(copy);
  };
  // The first two texts fail to parse. The others are sound JSON with one value out of range or
  // pointing nowhere, and that is enough to set the whole file aside instead of loading the rest.
  const cases = [
    ['not JSON', '{"format": 1, "accounts": ['],
    ['empty', ''],
    ['another format', edit((s) => { s.format = 99; })],
    ['a session of an unknown account', edit((s) => { s.sessions[0].accountId = 'nobody'; })],
    ['a negative balance', edit((s) => { s.accounts[0].coins = -5; })],
    ['a round in an unknown phase', edit((s) => { s.modes[0].round.phase = 'dancing'; })],
  ];
  for (const [name, text] of cases) {
    // The subtest's own context tt is passed on, so its directory and house are cleaned up when
    // this case ends and not after all of them.
    await t.test(name, async (tt) => {
      const stateFile = stateFileFor(tt);
      fs.writeFileSync(stateFile, text);
      const house = await startHouse(tt, { stateFile });
      assert.ok(house.log.lines.some((line) => /state: warning: .*starting from the seed/.test(line)));
      const token = await login(house);
      assert.equal((await profile(house, token)).body.data.user.coins, 100000);
      // The rejected text must survive unchanged under the .corrupt name, so that it can still be
      // examined or repaired.
      assert.equal(fs.readFileSync(`${stateFile}.corrupt`, 'utf8'), text);
      // The fresh state takes the file's place.
      assert.equal(JSON.parse(fs.readFileSync(stateFile, 'utf8')).format, 1);
    });
  }
});

// The real process, killed without warning right after the replies.
function startMain(t, args, env) {
  // Port 0 lets the system pick a free port, so the address has to be read from the output. With
  // --paused the clock does not move the round, which is why the test below can expect round 1 in
  // bidding after the second start.
  const child = spawn(process.execPath, [path.join(__dirname, '..', 'src', 'main.js'), '--port', '0', '--paused', ...args], {
    stdio: ['ignore', 'pipe', 'inherit'],
    env: { ...process.env, ...env },
  });
  t.after(() => child.kill('SIGKILL'));
  return new Promise((resolve, reject) => {
    let out = '';
    child.stdout.on('data', (chunk) => {
      // Output can arrive in pieces that split the line, so the pattern is tried on everything
      // received so far.
      out += chunk;
      const match = /house listening on (http:\/\/127\.0\.0\.1:\d+\/)/.exec(out);
      if (match) resolve({ child, url: match[1] });
    });
    // Turns a failed start into an error at once. After the address has been found the promise is
    // settled, so the later SIGKILL does not reject it.
    child.once('exit', (code) => reject(new Error(`exited early with ${code}`)));
  });
}

test('kill -9 right after an accepted bid loses nothing (state file from HOUSE_STATE)', async (t) => {
  const stateFile = stateFileFor(t);
  const first = await startMain(t, ['--state', stateFile], {});
  const token = await login(first);
  assert.equal((await call(first, 'POST', 'api/bid', { token, json: { bids: [{ bidNumber: 1, amount: 250 }] } })).status, 200);
  // Listens before the kill so the exit cannot be missed. Waiting for it ensures that the first
  // process is gone before the second opens the same file.
  const killed = new Promise((resolve) => first.child.once('exit', resolve));
  // SIGKILL cannot be caught, so no closing save runs; the bid survives only if it was written
  // before its reply.
  first.child.kill('SIGKILL');
  await killed;

  const second = await startMain(t, [], { HOUSE_STATE: stateFile });
  const res = await profile(second, token);
  assert.equal(res.status, 200);
  assert.equal(res.body.data.user.coins, 100000 - 250);
  const mode0 = (await control(second, 'state')).modes.find((m) => m.mode === 0);
  assert.deepEqual([mode0.roundNumber, mode0.phase], [1, 'bidding']);
});
