namespace Nalbo;

/// <summary>An update package that must not be installed, with the reason for the update log.</summary>
internal sealed class PackageRefusedException(string message) : Exception(message);
