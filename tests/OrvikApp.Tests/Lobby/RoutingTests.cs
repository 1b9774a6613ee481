/*
 * Checks how a mode number turns into a scene, an endpoint and a prefix, and which mode is picked
 * first from those allowed. The tests call the default catalog and hand-built configs directly, so
 * no lobby is started. RoutingFor asks the config first, when there is one, and falls back to the
 * catalog where the config has no entry for that mode.
 */
using OrvikApp.Core;
using OrvikApp.Dash;
using OrvikApp.Scenes;

namespace OrvikApp.Tests.Lobby;

public sealed class RoutingTests
{
    /// <summary>
    /// Mode 0 has a route although its endpoint and prefix are both empty, so empty strings alone
    /// do not mark a mode as unknown.
    /// </summary>
    [Theory]
    [InlineData(0, "Orvik", "", "", "Playing Quendal")]
    [InlineData(1, "Orvik", "pv1/", "pv1-", "Playing Quendal1")]
    [InlineData(2, "Brelko", "api/roulette/", "ro-", "Playing Brelko")]
    [InlineData(3, "Tamsel", "api/tamsel/", "qz-", "Playing Tamsel")]
    [InlineData(4, "Orvik", "pv3/", "pv3-", "Playing Pomvex3")]
    public void Built_in_routes(int mode, string scene, string endPoint, string prefix, string logLine)
    {
        var route = GameCatalog.Default.FindMode(new GameMode(mode))?.Route!;
        Assert.Equal((scene, logLine), (route.Scene, route.LogLine));
        Assert.Equal((endPoint, prefix), GameCatalog.Default.RoutingFor(mode, null));
    }

    // Taken from outside the catalog, so listing one more game does not make them known.
    public static TheoryData<int> UnknownModes => [-1, ExtraGames.FirstUnknownMode, ExtraGames.FirstUnknownMode + 94];

    [Theory]
    [MemberData(nameof(UnknownModes))]
    public void Unknown_modes_route_like_nothing(int mode)
    {
        // The empty pair is also what mode 0 yields; the missing route is what tells an unknown
        // mode apart.
        Assert.Null(GameCatalog.Default.FindMode(new GameMode(mode))?.Route);
        Assert.Equal(("", ""), GameCatalog.Default.RoutingFor(mode, null));
    }

    [Fact]
    public void Config_entries_override_and_gaps_fall_back()
    {
        // The array index is the mode number. A setting takes its prefix before its endpoint,
        // while RoutingFor returns the endpoint first, so "x1-", "x1/" comes back as ("x1/",
        // "x1-").
        var config = new GameModeConfig
        {
            modes = new GameModeSettings?[] { null, new("Q1", "x1-", "x1/"), new(null, null, null) },
        };
        Assert.Equal(("", ""), GameCatalog.Default.RoutingFor(0, config));
        Assert.Equal(("x1/", "x1-"), GameCatalog.Default.RoutingFor(1, config));
        // An entry that is present wins even with empty values.
        Assert.Equal(("", ""), GameCatalog.Default.RoutingFor(2, config));
        // Index 3 lies past the end of the three entries, so the catalog's own routing is used.
        Assert.Equal(("api/tamsel/", "qz-"), GameCatalog.Default.RoutingFor(3, config));
    }

    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void Config_lookup(int index, bool found)
    {
        var config = new GameModeConfig { modes = new GameModeSettings?[] { null, new(), new("B") } };
        // Count includes the null gap at index 0, though TryGet reports that index as not found.
        Assert.Equal(3, config.Count);
        Assert.Equal(found, config.TryGet(index, out var s));
        Assert.Equal(found, s is not null);
    }

    [Fact]
    public void Empty_config_finds_nothing()
    {
        var config = new GameModeConfig();
        Assert.Equal(0, config.Count);
        Assert.False(config.TryGet(0, out _));
    }

    /// <summary>
    /// The result depends neither on the numbers' size nor on the order of the allowed list: { 1, 2
    /// } gives 2 because tile 2 stands before tile 1, and { 4, 3, 1 } gives 1. With nothing allowed
    /// the result is -1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 2, 3, 4 }, 0)]
    [InlineData(new[] { 1, 2 }, 2)]
    [InlineData(new[] { 4, 3, 1 }, 1)]
    [InlineData(new[] { 4 }, 4)]
    [InlineData(new int[0], -1)]
    public void First_allowed_follows_tile_order(int[] allowed, int expected)
    {
        Assert.Equal(expected, GameModes.FirstAllowed(GameCatalog.Default, allowed.Contains));
    }
}
