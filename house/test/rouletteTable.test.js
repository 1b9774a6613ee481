'use strict';

const test = require('node:test');
const assert = require('node:assert/strict');
const { POCKETS, parseStake, parseBetBody, stakeFromKey, returnOf, colorOf, INSIDE } = require('../src/rouletteTable');

test('every kind of bet returns the standard double-zero payout plus the stake, and nothing when it misses', () => {
  // Each row is checked with a stake of 10, and the return includes that stake: a NUMBER hit at 35
  // to 1 gives 10 * 36 = 360, a COLOR hit 10 * 2 = 20.
  const cases = [
    // betType, betValue, hit, miss, paid to 1
    ['NUMBER', '17', '17', '18', 35],
    ['NUMBER', '00', '00', '0', 35],
    ['NUMBER', '0', '0', '00', 35],
    ['SPLIT', ['14', '17'], '14', '15', 17],
    ['SPLIT', ['00', '0'], '00', '1', 17],
    ['SPLIT', ['2', '3'], '3', '1', 17],
    ['STREET', ['1', '2', '3'], '2', '4', 11],
    ['STREET', ['00', '2', '3'], '00', '0', 11],
    ['CORNER', ['2', '3', '5', '6'], '5', '4', 8],
    ['FIVE_NUMBER', ['00', '0', '1', '2', '3'], '0', '4', 6],
    ['SIX_LINE', ['31', '32', '33', '34', '35', '36'], '36', '30', 5],
    ['DOZEN', '2', '24', '25', 2],
    ['COLUMN', 'COL_3', '36', '35', 2],
    ['COLUMN', 'COL_1', '34', '0', 2],
    ['LOW_HIGH', 'LOW', '18', '19', 1],
    ['LOW_HIGH', 'HIGH', '19', '00', 1],
    ['ODD_EVEN', 'EVEN', '2', '0', 1],
    ['ODD_EVEN', 'ODD', '35', '00', 1],
    ['COLOR', 'RED', '1', '2', 1],
    ['COLOR', 'BLACK', '17', '0', 1],
  ];
  for (const [betType, betValue, hit, miss, pays] of cases) {
    const stake = parseStake({ betType, betValue, amount: 10 });
    // Checked before any payout, so a spot that parseStake refuses is reported by name instead of
    // as a wrong amount.
    assert.equal(stake.error, undefined, `${betType} ${betValue}`);
    assert.equal(returnOf(stake, hit), 10 * (pays + 1), `${betType} ${betValue} on ${hit}`);
    assert.equal(returnOf(stake, miss), 0, `${betType} ${betValue} on ${miss}`);
  }
});

test('the layout has the inside spots of a double-zero table and the colours of its pockets', () => {
  // INSIDE is keyed by type, a bar and the pockets, so the prefix with its bar picks out one type.
  const count = (type) => [...INSIDE.keys()].filter((k) => k.startsWith(`${type}|`)).length;
  // On a grid of 12 rows of 3 there are 24 splits within rows and 33 between them, 57 in all,
  // which leaves 5 that touch the zeros. The 22 corners are 11 * 2, and the 14 streets are the 12
  // rows plus 2 with a zero.
  assert.deepEqual(
    ['SPLIT', 'CORNER', 'STREET', 'SIX_LINE', 'FIVE_NUMBER'].map(count),
    [62, 22, 14, 11, 1],
  );
  assert.equal(POCKETS.length, 38);
  assert.deepEqual(['0', '00', '1', '2', '15', '36'].map(colorOf), ['green', 'green', 'red', 'black', 'black', 'red']);
  assert.equal(POCKETS.filter((p) => colorOf(p) === 'red').length, 18);
});

test('stakes are read tolerantly but only for real spots', () => {
  // Different spellings must end in one canonical key, because that key is what stakes are merged
  // and saved under. Type and value ignore case, pockets are put in order, a numeric 17 becomes
  // '17', betValues works like betValue, and LINE becomes SIX_LINE.
  const read = [
    [{ betType: ' split ', betValue: ['3', '2'], amount: 5 }, 'SPLIT|2,3'],
    [{ betType: 'NUMBER', betValue: 17, amount: 5 }, 'NUMBER|17'],
    [{ betType: 'NUMBER', betValue: 'doublezero', amount: 5 }, 'NUMBER|00'],
    [{ betType: 'DOZEN', betValues: ['1'], amount: 5 }, 'DOZEN|1'],
    [{ betType: 'LINE', betValue: ['1', '2', '3', '4', '5', '6'], amount: 5 }, 'SIX_LINE|1,2,3,4,5,6'],
    [{ betType: 'color', betValue: 'red', amount: 5 }, 'COLOR|RED'],
  ];
  for (const [raw, key] of read) assert.equal(parseStake(raw).key, key, JSON.stringify(raw));

  // Being close in number is not enough for a spot: 1 and 3 have 2 between them, and 3 and 4 sit
  // at opposite ends of neighbouring rows. Amounts must be whole positive numbers, so even the
  // string '5' is refused. Input that is no bet at all, such as null, must give an error and not
  // throw.
  const refused = [
    { betType: 'SPLIT', betValue: ['1', '3'], amount: 5 },
    { betType: 'SPLIT', betValue: ['3', '4'], amount: 5 },
    { betType: 'CORNER', betValue: ['1', '2', '3', '4'], amount: 5 },
    { betType: 'STREET', betValue: '1', amount: 5 },
    { betType: 'NUMBER', betValue: '37', amount: 5 },
    { betType: 'NUMBER', betValue: '-1', amount: 5 },
    { betType: 'DOZEN', betValue: '4', amount: 5 },
    { betType: 'NUMBER', betValue: '5', amount: 0 },
    { betType: 'NUMBER', betValue: '5', amount: 2.5 },
    { betType: 'NUMBER', betValue: '5', amount: '5' },
    { betType: 'JACKPOT', betValue: '5', amount: 5 },
    null,
    [],
  ];
  for (const raw of refused) assert.ok(parseStake(raw).error, JSON.stringify(raw));

  assert.ok(parseBetBody({ gameType: 'RO', bets: [] }).error);
  assert.ok(parseBetBody({ gameType: 'PV', bets: [{ betType: 'NUMBER', betValue: '1', amount: 1 }] }).error);
  // '1' and '01' name the same pocket, so the two bets become one stake of 1 + 2 = 3. The body
  // also shows that gameType may be left out, while a different one is refused above.
  const merged = parseBetBody({ bets: [{ betType: 'NUMBER', betValue: '1', amount: 1 }, { betType: 'NUMBER', betValue: '01', amount: 2 }] });
  assert.deepEqual([...merged.stakes.values()].map((s) => [s.key, s.amount]), [['NUMBER|1', 3]]);
});

test('a stake comes back from its saved key, and a key that is no spot does not', () => {
  for (const key of ['NUMBER|00', 'SPLIT|00,0', 'CORNER|2,3,5,6', 'COLUMN|COL_2', 'FIVE_NUMBER|00,0,1,2,3']) {
    assert.equal(stakeFromKey(key, 4).key, key);
  }
  // Unlike parseStake, stakeFromKey does not tidy its input: 'SPLIT|3,2' is a real spot in the
  // wrong order and still gives null.
  for (const key of ['SPLIT|1,3', 'NUMBER|99', 'nothing', 'SPLIT|3,2', 42]) assert.equal(stakeFromKey(key, 4), null, String(key));
});
