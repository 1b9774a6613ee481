namespace Integration.Tests.Window;

/// <summary>
/// The real program in a window: every test shares the one X display (xdotool types and clicks into
/// whatever has the focus there), so they run one at a time and alone, after the other collections.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DisplayCollection : ICollectionFixture<PersistentHouseServer>
{
    public const string Name = "Display";
}
