'use strict';

const test = require('node:test');
const assert = require('node:assert/strict');
const path = require('node:path');
const { spawn } = require('node:child_process');
const { parseCommandLine } = require('../src/cli');
const { DEFAULT_TIMINGS, FAST_TIMINGS } = require('../src/wheelRound');
/**
 * Both modules export FAST_TIMINGS, so one of them needs another name here.
 */
const { FAST_TIMINGS: ROULETTE_FAST } = require('../src/rouletteRound');

test('command line', () => {
  // Port 0 must come through as 0 and not fall back to 3000. A single phase option overrides the
  // preset: --fast with --spin 7 gives 4, 1, 1, 7, 2.
  const ok = [
    [[], { port: 3000, timings: DEFAULT_TIMINGS, paused: false }],
    [['--port', '0', '--fast'], { port: 0, timings: FAST_TIMINGS, paused: false }],
    [['--port', '4100', '--fast', '--spin', '7', '--paused'], { port: 4100, timings: { ...FAST_TIMINGS, playSpin: 7 }, paused: true }],
  ];
  for (const [argv, expected] of ok) {
    const parsed = parseCommandLine(argv);
    assert.equal(parsed.port, expected.port, argv.join(' '));
    assert.deepEqual(parsed.options.timings, expected.timings, argv.join(' '));
    assert.equal(parsed.options.paused, expected.paused, argv.join(' '));
  }
  // Bad input has to come back as an error value, not as an exception: a port that is no number or
  // above 65535, a phase of 0 or 1.5 seconds, an unknown option.
  for (const argv of [['--port', 'x'], ['--port', '70000'], ['--bidding', '0'], ['--hold', '1.5'], ['--what']]) {
    assert.ok(parseCommandLine(argv).error, argv.join(' '));
  }
  assert.equal(parseCommandLine(['--app-version', '2.0.1']).options.appVersion, '2.0.1');
  // The roulette keeps its own phase lengths: the wheel's options leave it alone.
  const roulette = parseCommandLine(['--fast', '--bidding', '9', '--ro-spin', '7']).options;
  assert.deepEqual(roulette.rouletteTimings, { ...ROULETTE_FAST, playSpin: 7 });
  assert.equal(roulette.timings.bidding, 9);
  assert.ok(parseCommandLine(['--ro-hold', '0']).error);
});

test('main.js serves on the port it prints and stops on SIGTERM', async () => {
  // Standard output is piped to read the address, while error output goes straight to the test's
  // own, so a crash of the child can be seen.
  const child = spawn(process.execPath, [path.join(__dirname, '..', 'src', 'main.js'), '--port', '0', '--fast', '--app-version', '3.1.4'], {
    stdio: ['ignore', 'pipe', 'inherit'],
  });
  const url = await new Promise((resolve, reject) => {
    let out = '';
    child.stdout.on('data', (chunk) => {
      out += chunk;
      // The line may arrive in pieces, so the search runs over all the output so far.
      const match = /house listening on (http:\/\/127\.0\.0\.1:\d+\/)/.exec(out);
      if (match) resolve(match[1]);
    });
    // Without this an early crash would leave the promise pending. Once the address is found, a
    // later exit has no effect on it.
    child.once('exit', (code) => reject(new Error(`exited early with ${code}`)));
  });
  const settings = await (await fetch(new URL('api/app-settings', url))).json();
  assert.equal(settings.data[0].value.version, '3.1.4');

  // The listener is in place before the signal is sent, so the exit can't be missed.
  const exited = new Promise((resolve) => child.once('exit', resolve));
  child.kill('SIGTERM');
  // A process that the signal itself ends reports null as its code; 0 means it handled SIGTERM and
  // finished on its own.
  assert.equal(await exited, 0);
});
