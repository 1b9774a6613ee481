namespace Integration.Tests.Update;

/// <summary>Tests against the houses that serve packages over https; they take turns at them, beside the other collections.</summary>
[CollectionDefinition("Update house")]
public sealed class UpdateHouseCollection : ICollectionFixture<UpdateHouses>;
