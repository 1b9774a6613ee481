'use strict';

// Checks for what comes back from a state file. Any failure means the file is
// not used at all, so a half-restored house never runs.
class StateError extends Error {}

function expect(condition, what) {
  if (!condition) throw new StateError(`bad ${what}`);
}

const isObject = (value) => value !== null && typeof value === 'object' && !Array.isArray(value);
const isCount = (value) => Number.isSafeInteger(value) && value >= 0;
const isText = (value) => typeof value === 'string' && value.length > 0;

// Stakes (number -> amount) as [[number, amount], ...].
function stakesToJson(stakes) {
  return [...stakes];
}

function stakesFromJson(list, what) {
  expect(Array.isArray(list), what);
  const stakes = new Map();
  for (const pair of list) {
    expect(Array.isArray(pair) && pair.length === 2, what);
    const [number, amount] = pair;
    expect(Number.isInteger(number) && number >= 0 && number <= 9 && !stakes.has(number), what);
    expect(isCount(amount) && amount > 0, what);
    stakes.set(number, amount);
  }
  return stakes;
}

module.exports = { StateError, expect, isObject, isCount, isText, stakesToJson, stakesFromJson };
