namespace Integration.Tests.Lobby;

/// <summary>
/// Tests against one house that keeps its state on disk (its restart must not end the sessions); they
/// take turns at it, beside the other collections.
/// </summary>
[CollectionDefinition("Lobby house")]
public sealed class LobbyHouseCollection : ICollectionFixture<PersistentHouseServer>;
