#!/usr/bin/env node
'use strict';

const { parseCommandLine } = require('./cli');
const { createHouse } = require('./house');

async function main() {
  const parsed = parseCommandLine(process.argv.slice(2));
  if (parsed.help) {
    console.log(parsed.help);
    return;
  }
  if (parsed.error) {
    console.error(`house: ${parsed.error} (see --help)`);
    process.exitCode = 2;
    return;
  }
  const house = await createHouse(parsed.options);
  const port = await house.listen(parsed.port);
  // Before the listening line, so a fixture that waits for that one has both.
  if (house.updateFiles) console.log(`house update package on ${house.updateFiles.url()} sha256 ${house.updateFiles.sha256}`);
  // Test fixtures wait for this line and read the port from it.
  console.log(`house listening on http://127.0.0.1:${port}/`);

  const stop = () => {
    house.close().then(() => process.exit(0));
  };
  process.once('SIGINT', stop);
  process.once('SIGTERM', stop);
}

main().catch((err) => {
  console.error(`house: ${err.message}`);
  process.exit(1);
});
