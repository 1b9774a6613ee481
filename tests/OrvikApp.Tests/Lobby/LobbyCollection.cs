namespace OrvikApp.Tests.Lobby;

/// <summary>Lobby tests share the engine's global world and statics, so they run alone.</summary>
[CollectionDefinition("Lobby", DisableParallelization = true)]
public sealed class LobbyCollection;
