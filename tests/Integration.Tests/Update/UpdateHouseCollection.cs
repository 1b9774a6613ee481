namespace Integration.Tests.Update;

/// <summary>The update runs in the engine's one world, so these tests run alone, against houses that serve packages over https.</summary>
[CollectionDefinition("Update house", DisableParallelization = true)]
public sealed class UpdateHouseCollection : ICollectionFixture<UpdateHouses>;
