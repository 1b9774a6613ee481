'use strict';

// The double-zero table: the 38 pockets, every spot a bet may stand on, and
// what each kind pays (to 1; the stake comes back on top of it).

const POCKETS = Object.freeze(['0', '00', ...Array.from({ length: 36 }, (_, i) => String(i + 1))]);
/**
 * Holds numbers, while pockets are strings in the rest of the table, so a pocket goes through
 * Number before the lookup: RED.has('1') would be false.
 */
const RED = new Set([1, 3, 5, 7, 9, 12, 14, 16, 18, 19, 21, 23, 25, 27, 30, 32, 34, 36]);

/**
 * The keys double as the list of accepted bet types, because parseStake tests a type against them.
 * A new bet type needs an entry here as well as its spots.
 */
const PAYS = Object.freeze({
  NUMBER: 35,
  SPLIT: 17,
  STREET: 11,
  CORNER: 8,
  FIVE_NUMBER: 6,
  SIX_LINE: 5,
  DOZEN: 2,
  COLUMN: 2,
  LOW_HIGH: 1,
  ODD_EVEN: 1,
  COLOR: 1,
});

function colorOf(pocket) {
  // The zeros are settled first: neither is in RED, so they would otherwise come out black.
  if (pocket === '0' || pocket === '00') return 'green';
  return RED.has(Number(pocket)) ? 'red' : 'black';
}

// "00" first, then "0", then 1-36 by value.
function pocketRank(pocket) {
  // Number turns both "00" and "0" into 0, so without ranks of their own their order would depend
  // on the input.
  if (pocket === '00') return -2;
  if (pocket === '0') return -1;
  return Number(pocket);
}

/**
 * Drops repeats and sorts, so one spot has one spelling however it was sent: 3, 00, 2, 3 becomes
 * 00, 2, 3. Expects strings, since the Set would keep 1 and '1' apart.
 */
function canonical(numbers) {
  return [...new Set(numbers)].sort((a, b) => pocketRank(a) - pocketRank(b));
}

/**
 * Both ends are included and the results are strings: range(1, 3) gives '1', '2', '3'.
 */
const range = (from, to) => Array.from({ length: to - from + 1 }, (_, i) => String(from + i));
const numbersWhere = (test) => range(1, 36).filter((n) => test(Number(n)));

// Inside spots of the layout: grid column c holds the street 3c+1..3c+3.
function insideSpots() {
  const spots = [];
  const add = (betType, numbers) => spots.push({ betType, numbers: canonical(numbers.map(String)) });
  // Pairs a number with its neighbour in the next street, from 1-4 up to 33-36, which is why n
  // stops at 33.
  for (let n = 1; n <= 33; n += 1) add('SPLIT', [n, n + 3]);
  for (let c = 0; c < 12; c += 1) {
    // Neighbours inside one street; column 0 gives 2-3 and 1-2. Numbers such as 3 and 4 follow
    // each other but lie in different streets, so they make no split.
    add('SPLIT', [3 * c + 3, 3 * c + 2]);
    add('SPLIT', [3 * c + 2, 3 * c + 1]);
    add('STREET', [3 * c + 1, 3 * c + 2, 3 * c + 3]);
  }
  for (let c = 0; c < 11; c += 1) {
    add('CORNER', [3 * c + 2, 3 * c + 3, 3 * c + 5, 3 * c + 6]);
    add('CORNER', [3 * c + 1, 3 * c + 2, 3 * c + 4, 3 * c + 5]);
    add('SIX_LINE', range(3 * c + 1, 3 * c + 6));
  }
  // The zeros lie outside the 3-by-12 grid, so the loops cannot reach them and their spots are
  // listed by hand.
  for (const pair of [['00', '0'], ['00', '2'], ['00', '3'], ['0', '1'], ['0', '2']]) add('SPLIT', pair);
  add('STREET', ['0', '1', '2']);
  add('STREET', ['00', '2', '3']);
  add('FIVE_NUMBER', ['00', '0', '1', '2', '3']);
  return spots;
}

/**
 * Value names are upper case because parseStake upper-cases its input before the lookup. Stakes
 * carry these very arrays, not copies, so no caller may change a stake's numbers in place.
 */
const OUTSIDE = Object.freeze({
  DOZEN: { 1: range(1, 12), 2: range(13, 24), 3: range(25, 36) },
  COLUMN: {
    COL_1: numbersWhere((n) => n % 3 === 1),
    COL_2: numbersWhere((n) => n % 3 === 2),
    COL_3: numbersWhere((n) => n % 3 === 0),
  },
  LOW_HIGH: { LOW: range(1, 18), HIGH: range(19, 36) },
  ODD_EVEN: { ODD: numbersWhere((n) => n % 2 === 1), EVEN: numbersWhere((n) => n % 2 === 0) },
  COLOR: { RED: numbersWhere((n) => RED.has(n)), BLACK: numbersWhere((n) => !RED.has(n)) },
});

/**
 * Keys look like "SPLIT|1,4". parseStake builds the same form from its own canonical list, so
 * changing the order or separator on one side alone would make inside bets fail.
 */
const INSIDE = new Map(insideSpots().map((spot) => [`${spot.betType}|${spot.numbers.join(',')}`, spot]));
/**
 * Serves as a set: only the presence of a key matters, not its value.
 */
const INSIDE_TYPES = Object.freeze({ SPLIT: 1, STREET: 1, CORNER: 1, SIX_LINE: 1, FIVE_NUMBER: 1 });

const TYPE_ALIASES = Object.freeze({ LINE: 'SIX_LINE', SIXLINE: 'SIX_LINE', FIVE: 'FIVE_NUMBER', STRAIGHT: 'NUMBER' });

function valueText(value) {
  if (typeof value === 'number' && Number.isInteger(value)) return String(value);
  return typeof value === 'string' ? value.trim() : null;
}

// "doublezero", "00" and the wire code 37 are the double zero; leading zeros go.
function pocketOf(value) {
  const text = valueText(value);
  if (text === null) return null;
  // "00" has to be caught before the conversion below, which would make it "0" just as it makes
  // "07" into "7".
  if (text.toLowerCase() === 'doublezero' || text === '00') return '00';
  if (!/^\d{1,2}$/.test(text)) return null;
  const n = Number(text);
  return n <= 36 ? String(n) : null;
}

// One stake of a bet body to { key, betType, betValue, numbers, amount }, or
// { error } when it is not a spot of this table.
function parseStake(raw) {
  if (!raw || typeof raw !== 'object' || Array.isArray(raw)) return { error: 'each bet must be an object' };
  // A type that is not a string becomes empty text, which the PAYS test then refuses.
  const typeText = typeof raw.betType === 'string' ? raw.betType.trim().toUpperCase() : '';
  const betType = TYPE_ALIASES[typeText] || typeText;
  if (!(betType in PAYS)) return { error: `unknown betType ${JSON.stringify(raw.betType)}` };
  const amount = raw.amount;
  if (!Number.isSafeInteger(amount) || amount <= 0) return { error: 'amount must be a positive whole number' };
  // betValues counts only when betValue is absent altogether; a null betValue does not fall back
  // to it.
  let value = raw.betValue !== undefined ? raw.betValue : raw.betValues;
  // Outside bets and single numbers may come as a list of one, so ["RED"] is read as "RED". Inside
  // types keep their list, which they need further down.
  if (Array.isArray(value) && value.length === 1 && !(betType in INSIDE_TYPES)) [value] = value;

  if (betType in OUTSIDE) {
    const text = valueText(value);
    const name = text === null ? '' : text.toUpperCase();
    const numbers = OUTSIDE[betType][name];
    if (!numbers) return { error: `unknown ${betType} value ${JSON.stringify(value)}` };
    return { key: `${betType}|${name}`, betType, betValue: name, numbers, amount };
  }
  if (betType === 'NUMBER') {
    const pocket = pocketOf(Array.isArray(value) && value.length === 1 ? value[0] : value);
    if (pocket === null) return { error: `unknown number ${JSON.stringify(value)}` };
    return { key: `NUMBER|${pocket}`, betType, betValue: pocket, numbers: [pocket], amount };
  }
  if (!Array.isArray(value)) return { error: `${betType} needs a list of numbers` };
  const pockets = value.map(pocketOf);
  if (pockets.includes(null)) return { error: `unknown number in ${JSON.stringify(value)}` };
  // Repeats collapse before the spot is looked up, so 4, 1, 1 is accepted as the split 1-4.
  const numbers = canonical(pockets);
  const key = `${betType}|${numbers.join(',')}`;
  if (!INSIDE.has(key)) return { error: `${numbers.join('-')} is not a ${betType} on this table` };
  return { key, betType, betValue: numbers, numbers, amount };
}

// The stakes of a bet body merged per spot: Map(key -> stake), or { error }.
function parseBetBody(body) {
  const bets = body && body.bets;
  if (body && body.gameType !== undefined && String(body.gameType).toUpperCase() !== 'RO') {
    return { error: 'gameType must be RO' };
  }
  if (!Array.isArray(bets) || bets.length === 0) return { error: 'bets must be a non-empty list' };
  if (bets.length > 500) return { error: 'too many bets' };
  const stakes = new Map();
  for (const raw of bets) {
    const stake = parseStake(raw);
    // One bad stake refuses the whole body; the stakes already gathered are dropped with it.
    if (stake.error) return { error: stake.error };
    const earlier = stakes.get(stake.key);
    // Two bets of 10 and 5 on RED become one stake of 15. The merged stake is a new object, so the
    // earlier one stays as it was.
    stakes.set(stake.key, earlier ? { ...earlier, amount: earlier.amount + stake.amount } : stake);
  }
  return { stakes };
}

// Rebuilds a stake from its key (saved state); null when the key is not a spot.
function stakeFromKey(key, amount) {
  const bar = typeof key === 'string' ? key.indexOf('|') : -1;
  if (bar < 0) return null;
  const betType = key.slice(0, bar);
  const rest = key.slice(bar + 1);
  // Inside types need a list again, while outside values and single numbers go in as plain text.
  const betValue = betType in OUTSIDE || betType === 'NUMBER' ? rest : rest.split(',');
  const stake = parseStake({ betType, betValue, amount });
  // Comparing the keys refuses a spelling that parses but is not canonical: "SPLIT|4,1" comes back
  // as "SPLIT|1,4", so the result is null.
  return stake.error || stake.key !== key ? null : stake;
}

// What a stake returns on the pocket: stake plus winnings, or 0.
function returnOf(stake, pocket) {
  // The pocket must be in its string form, as in POCKETS. A stake of 10 on a NUMBER returns 10 *
  // (35 + 1) = 360 on a hit, and 20 on a COLOR.
  return stake.numbers.includes(pocket) ? stake.amount * (PAYS[stake.betType] + 1) : 0;
}

module.exports = { POCKETS, PAYS, colorOf, pocketOf, parseStake, parseBetBody, stakeFromKey, returnOf, INSIDE };
