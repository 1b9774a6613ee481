namespace Integration.Tests.Orvik;

/// <summary>The wheel scene uses the engine's one world, so these tests run alone.</summary>
[CollectionDefinition("Orvik house", DisableParallelization = true)]
public sealed class OrvikHouseCollection : ICollectionFixture<PersistentHouseServer>;
