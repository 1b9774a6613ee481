// The house fixtures serve every test folder.
global using Integration.Tests.Support;
