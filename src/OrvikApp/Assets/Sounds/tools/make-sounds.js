#!/usr/bin/env node
// Synthesises the terminal's sound effects as 16-bit mono WAV files in the folder above.
// Deterministic: the same script always writes the same bytes. Run: node make-sounds.js
'use strict';
/**
 * Renders each effect as the script loads: make allocates a silent buffer, lets its callback mix
 * sounds into it, levels the result and writes it out. The generators tone and noise add to the
 * samples already there, so layers can overlap freely. Gains inside a callback matter only
 * relative to each other, since normalise sets the final peak. Noise comes from seeded generators,
 * which keeps the output repeatable.
 */
const fs = require('fs');
const path = require('path');

const RATE = 22050;
const OUT = path.resolve(__dirname, '..');

/**
 * Returns a generator with its own 32-bit state, so equal seeds give equal sequences and separate
 * bursts do not disturb each other.
 */
function rng(seed) {
  // mulberry32
  return () => {
    seed = (seed + 0x6d2b79f5) | 0;
    let t = Math.imul(seed ^ (seed >>> 15), 1 | seed);
    t = (t + Math.imul(t ^ (t >>> 7), 61 | t)) ^ t;
    // The unsigned shift removes the sign before dividing by 2^32, so results run from 0 up to but
    // not including 1.
    return ((t ^ (t >>> 14)) >>> 0) / 4294967296;
  };
}

const buffer = (seconds) => new Float64Array(Math.round(seconds * RATE));
const TAU = 2 * Math.PI;

// Adds a decaying tone with a few partials: freq in Hz, start and length in seconds.
function tone(buf, { freq, start = 0, length, gain = 0.5, decay = 6, attack = 0.004, partials = [[1, 1]], sweep = 0 }) {
  const s0 = Math.round(start * RATE);
  const n = Math.round(length * RATE);
  // One running phase per partial. Adding a step per sample, rather than computing sin(f * t),
  // keeps the wave continuous when sweep changes the frequency.
  const phases = partials.map(() => 0);
  // A tone that runs past the end of the buffer is cut there, without its release.
  for (let i = 0; i < n && s0 + i < buf.length; i++) {
    const t = i / RATE;
    // Three factors: a linear attack, an exponential decay and a linear release over the last 4
    // ms, about 88 samples. Without the release, a slowly decaying tone would stop abruptly and
    // click.
    const env = Math.min(1, t / attack) * Math.exp(-decay * t) * Math.min(1, (n - i) / (0.004 * RATE));
    const f = freq * (1 + sweep * (t / length));
    let v = 0;
    partials.forEach(([mult, amp], k) => {
      phases[k] += (TAU * f * mult) / RATE;
      v += amp * Math.sin(phases[k]);
    });
    buf[s0 + i] += gain * env * v;
  }
}

// Adds a burst of noise through a simple resonant band-pass around `centre` Hz.
function noise(buf, { start = 0, length, gain = 0.5, decay = 40, centre = 3000, q = 4, seed = 1 }) {
  const r = rng(seed);
  const s0 = Math.round(start * RATE);
  const n = Math.round(length * RATE);
  // Coefficients of a second-order band-pass filter; its b1 is zero and so left out. A higher q
  // makes alpha smaller and the band narrower. The centre has to stay below half of RATE.
  const w = (TAU * centre) / RATE;
  const alpha = Math.sin(w) / (2 * q);
  const b0 = alpha, b2 = -alpha, a0 = 1 + alpha, a1 = -2 * Math.cos(w), a2 = 1 - alpha;
  let x1 = 0, x2 = 0, y1 = 0, y2 = 0;
  for (let i = 0; i < n && s0 + i < buf.length; i++) {
    const x = r() * 2 - 1;
    const y = (b0 * x + b2 * x2 - a1 * y1 - a2 * y2) / a0;
    // The older samples must be shifted first, or x2 and y2 would receive the new values.
    x2 = x1; x1 = x; y2 = y1; y1 = y;
    const t = i / RATE;
    buf[s0 + i] += gain * Math.exp(-decay * t) * y * 4;
  }
}

function fadeEdges(buf, seconds = 0.003) {
  // Capped at half the buffer so the two fades never overlap. The default 3 ms is 66 samples, and
  // both outermost samples become exactly 0.
  const n = Math.min(Math.round(seconds * RATE), buf.length >> 1);
  for (let i = 0; i < n; i++) {
    buf[i] *= i / n;
    buf[buf.length - 1 - i] *= i / n;
  }
}

function normalise(buf, peak = 0.8) {
  let max = 0;
  for (const v of buf) max = Math.max(max, Math.abs(v));
  // A silent buffer is left alone, which avoids dividing by zero.
  if (max > 0) for (let i = 0; i < buf.length; i++) buf[i] *= peak / max;
}

function writeWav(name, buf) {
  const data = Buffer.alloc(buf.length * 2);
  for (let i = 0; i < buf.length; i++) {
    // Clamped because writeInt16LE throws on values outside the 16-bit range.
    data.writeInt16LE(Math.max(-32768, Math.min(32767, Math.round(buf[i] * 32767))), i * 2);
  }
  const header = Buffer.alloc(44);
  header.write('RIFF', 0);
  // The RIFF size leaves out the first 8 bytes of the file: 44 - 8 = 36, plus the samples.
  header.writeUInt32LE(36 + data.length, 4);
  header.write('WAVE', 8);
  header.write('fmt ', 12);
  header.writeUInt32LE(16, 16);
  header.writeUInt16LE(1, 20); // PCM
  header.writeUInt16LE(1, 22); // mono
  header.writeUInt32LE(RATE, 24);
  header.writeUInt32LE(RATE * 2, 28);
  header.writeUInt16LE(2, 32);
  header.writeUInt16LE(16, 34);
  header.write('data', 36);
  header.writeUInt32LE(data.length, 40);
  const file = path.join(OUT, name + '.wav');
  fs.writeFileSync(file, Buffer.concat([header, data]));
  console.log(`${name}.wav  ${(buf.length / RATE).toFixed(2)} s  ${44 + data.length} bytes`);
}

function make(name, seconds, build, { loop = false } = {}) {
  const buf = buffer(seconds);
  build(buf);
  normalise(buf);
  // Loops skip the fade, which would otherwise be heard as a dip at every repeat.
  if (!loop) fadeEdges(buf);
  writeWav(name, buf);
}

/**
 * Pairs of frequency multiple and amplitude. The bell's multiples are slightly off whole numbers,
 * giving a metallic ring, while the brass uses exact harmonics.
 */
const bell = [[1, 1], [2.01, 0.35], [3.02, 0.15], [4.2, 0.08]];
const brass = [[1, 1], [2, 0.5], [3, 0.3], [4, 0.18], [5, 0.1]];

make('ui_click', 0.05, (b) => {
  tone(b, { freq: 1800, length: 0.05, gain: 0.6, decay: 90, attack: 0.0005 });
  noise(b, { length: 0.01, gain: 0.4, decay: 400, centre: 5000, seed: 11 });
});

make('new_round', 1.0, (b) => {
  tone(b, { freq: 1318.5, start: 0, length: 0.9, gain: 0.5, decay: 4, partials: bell });
  tone(b, { freq: 1760, start: 0.14, length: 0.86, gain: 0.5, decay: 4, partials: bell });
});

make('bet_placed', 0.3, (b) => {
  tone(b, { freq: 660, start: 0, length: 0.12, gain: 0.5, decay: 18, partials: [[1, 1], [2, 0.2]] });
  tone(b, { freq: 990, start: 0.09, length: 0.2, gain: 0.5, decay: 14, partials: [[1, 1], [2, 0.2]] });
});

make('chip', 0.12, (b) => {
  noise(b, { length: 0.05, gain: 0.6, decay: 120, centre: 3800, q: 6, seed: 21 });
  noise(b, { start: 0.035, length: 0.06, gain: 0.4, decay: 110, centre: 4600, q: 8, seed: 22 });
  tone(b, { freq: 5200, length: 0.06, gain: 0.15, decay: 80, attack: 0.0005 });
});

// A seamless loop: noise built from whole harmonics of the loop length, so the end meets the start.
make('spin_loop', 1.0, (b) => {
  const r = rng(31);
  const n = b.length;
  const base = RATE / n; // 1 Hz for a one-second loop
  // k is the number of whole cycles in the buffer, so each sine ends where it began. At one second
  // this sums 2151 sines, from 250 to 2400 Hz.
  for (let k = Math.round(250 / base); k <= Math.round(2400 / base); k++) {
    const f = k * base;
    // A bell curve over the logarithm of frequency, 1 at 800 Hz and about 0.38 an octave either
    // side.
    const band = Math.exp(-Math.pow(Math.log(f / 800), 2) / 0.5);
    const amp = band / Math.sqrt(f);
    // Random phases spread the energy over the loop; equal phases would pile up into a pulse.
    const phase = r() * TAU;
    const w = (TAU * k) / n;
    for (let i = 0; i < n; i++) b[i] += amp * Math.sin(w * i + phase);
  }
  // Two swells per loop, like the ball passing.
  for (let i = 0; i < n; i++) b[i] *= 0.65 + 0.35 * Math.sin((TAU * 2 * i) / n);
}, { loop: true });

make('ball_stop', 0.7, (b) => {
  const hits = [0, 0.13, 0.24, 0.32, 0.38, 0.42];
  hits.forEach((t, i) => {
    // Each hit has three quarters of the previous gain, from 0.7 down to about 0.17 at the sixth,
    // while the gaps shrink from 0.13 to 0.04 s.
    const g = 0.7 * Math.pow(0.75, i);
    noise(b, { start: t, length: 0.04, gain: g, decay: 150, centre: 2600, q: 5, seed: 41 + i });
    tone(b, { freq: 950, start: t, length: 0.05, gain: g * 0.4, decay: 90, attack: 0.0005 });
  });
  tone(b, { freq: 140, start: 0.44, length: 0.25, gain: 0.5, decay: 18 });
});

make('win_fanfare', 1.7, (b) => {
  const notes = [[523.25, 0], [659.25, 0.12], [783.99, 0.24], [1046.5, 0.36]];
  notes.forEach(([f, t]) => tone(b, { freq: f, start: t, length: 0.3, gain: 0.4, decay: 5, attack: 0.01, partials: brass }));
  // The held chord enters at 0.55 s, before the last single note ends at 0.66 s, and fills the
  // buffer to 1.7 s.
  [523.25, 659.25, 783.99, 1046.5].forEach((f) =>
    tone(b, { freq: f, start: 0.55, length: 1.15, gain: 0.3, decay: 2.5, attack: 0.02, partials: brass }));
  tone(b, { freq: 2093, start: 0.55, length: 1.1, gain: 0.1, decay: 3, partials: bell });
});

make('coin_tick', 0.06, (b) => {
  tone(b, { freq: 3950, length: 0.06, gain: 0.5, decay: 70, attack: 0.0005, partials: [[1, 1], [1.51, 0.4], [2.7, 0.2]] });
});

make('countdown_beep', 0.14, (b) => {
  tone(b, { freq: 880, length: 0.14, gain: 0.6, decay: 3, attack: 0.005, partials: [[1, 1], [3, 0.1]] });
});

make('error_buzz', 0.4, (b) => {
  // Odd harmonics at 1/n amplitude are the first five terms of a square wave.
  const square = [[1, 1], [3, 1 / 3], [5, 1 / 5], [7, 1 / 7], [9, 1 / 9]];
  tone(b, { freq: 150, start: 0, length: 0.16, gain: 0.5, decay: 2, attack: 0.003, partials: square });
  tone(b, { freq: 150, start: 0.2, length: 0.2, gain: 0.5, decay: 2, attack: 0.003, partials: square });
});

make('logout_alert', 0.9, (b) => {
  [[784, 0], [587.3, 0.2], [784, 0.4], [587.3, 0.6]].forEach(([f, t]) =>
    tone(b, { freq: f, start: t, length: 0.19, gain: 0.5, decay: 3, attack: 0.005, partials: [[1, 1], [2, 0.3], [3, 0.15]] }));
});
