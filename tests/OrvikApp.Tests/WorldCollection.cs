namespace OrvikApp.Tests;

/// <summary>Tests that use the engine's global world run one at a time.</summary>
[CollectionDefinition("World", DisableParallelization = true)]
public sealed class WorldCollection;
