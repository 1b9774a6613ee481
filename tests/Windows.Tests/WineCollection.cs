namespace Windows.Tests;

/// <summary>One Wine machine (display, prefix, cupsd, installed build) for the whole suite; its tests run one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class WineCollection : ICollectionFixture<WineMachine>
{
    public const string Name = "Wine";
}
