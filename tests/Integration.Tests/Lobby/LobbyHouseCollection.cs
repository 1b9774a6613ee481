namespace Integration.Tests.Lobby;

/// <summary>
/// The terminal's scenes share the engine's one world, so these tests run alone, against one house
/// that keeps its state on disk (its restart must not end the sessions).
/// </summary>
[CollectionDefinition("Lobby house", DisableParallelization = true)]
public sealed class LobbyHouseCollection : ICollectionFixture<PersistentHouseServer>;
