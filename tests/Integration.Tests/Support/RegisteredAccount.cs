namespace Integration.Tests.Support;

/// <summary>An account registered on the house for one test, with the token of its first session.</summary>
public sealed record RegisteredAccount(string AccountNumber, string Mobile, string Email, string Token);
