'use strict';

// The wheel modes: terminal mode number, socket event prefix, URL end point and
// the game-access flag that allows the mode.
const WHEEL_MODES = Object.freeze([
  { mode: 0, name: 'Quendal', prefix: '', endPoint: '', access: 'pv', tickets: false },
  { mode: 1, name: 'Quendal1', prefix: 'pv1-', endPoint: 'pv1/', access: 'pv1', tickets: false },
  { mode: 4, name: 'Pomvex3', prefix: 'pv3-', endPoint: 'pv3/', access: 'pv3', tickets: true },
]);

// The double-zero roulette; its end point also keys its pending winnings.
const ROULETTE_MODE = Object.freeze({ mode: 2, name: 'Brelko', prefix: 'ro-', endPoint: 'ro/', access: 'ro' });

module.exports = { WHEEL_MODES, ROULETTE_MODE };
