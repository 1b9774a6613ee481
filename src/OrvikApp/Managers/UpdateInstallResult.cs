namespace OrvikApp.Managers;

/// <summary>What an install did.</summary>
/// <param name="Status">The outcome.</param>
/// <param name="Detail">For the update log: what was installed where, or why not.</param>
/// <param name="Version">The package's version when it could be read.</param>
public sealed record UpdateInstallResult(UpdateInstallStatus Status, string Detail, string? Version = null);
