namespace Integration.Tests.Orvik;

/// <summary>The game tests pause and steer the rounds of one house, so they take turns at it, beside the other collections.</summary>
[CollectionDefinition("Orvik house")]
public sealed class OrvikHouseCollection : ICollectionFixture<PersistentHouseServer>;
