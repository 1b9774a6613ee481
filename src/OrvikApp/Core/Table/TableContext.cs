using Engine.Scenes;
using OrvikApp.Managers;

namespace OrvikApp.Core;

/// <summary>
/// The composition root of a game table. It owns what every game shares (the live channel and its
/// reconnect handling, the claim and balance calls, the bid round trip, the balance, winnings and TAKE on the HUD, the
/// keypad's Enter and Space, the forced-logout path) and hands them to the game's components as they
/// are created. A game then calls <see cref="Open"/>; a missing collaborator fails there, at scene build.
/// </summary>
public sealed class TableContext
{
    private readonly TableSetup _setup;
    private bool _opened;

    private TableContext(TableSetup setup, GameObject root)
    {
        _setup = setup;
        Root = root;
        string tag = "[" + setup.Route.Name + "] ";
        var log = setup.SessionLog;
        SessionLog = line => log(tag + line);
        Hud = root.AddComponent<TableHud>();
        Calls = root.AddComponent<TableCalls>();
        Bid = root.AddComponent<TableBid>();
        Channel = root.AddComponent<TableChannel>();
        Controller = root.AddComponent<TableController>();
    }

    public GameRoute Route => _setup.Route;
    public GameMode Mode => _setup.Route.Mode;
    public ITableSession Session => _setup.Session;
    public DeviceServices Devices => _setup.Devices;
    public InputManager? Input => _setup.Input;
    public TableSounds Sounds => _setup.Sounds;
    /// <summary>The session log, each line tagged with the mode's name.</summary>
    public Action<string> SessionLog { get; }
    public GameObject? PopupParent => _setup.PopupParent;

    /// <summary>The table's object: the game adds its components here, before <see cref="Open"/>.</summary>
    public GameObject Root { get; }

    public TableHud Hud { get; }
    public TableCalls Calls { get; }
    public TableBid Bid { get; }
    public TableChannel Channel { get; }
    public TableController Controller { get; }

    /// <summary>A new table on an inactive object; nothing runs until <see cref="Open"/>.</summary>
    public static TableContext Create(TableSetup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        ArgumentNullException.ThrowIfNull(setup.Route);
        ArgumentNullException.ThrowIfNull(setup.Session);
        ArgumentNullException.ThrowIfNull(setup.View);
        var root = new GameObject(setup.ObjectName);
        root.SetActive(false);
        return new TableContext(setup, root);
    }

    /// <summary>Wires the shared parts to <paramref name="game"/> and starts the table.</summary>
    public void Open(ITableGame game)
    {
        ArgumentNullException.ThrowIfNull(game);
        if (_opened) throw new InvalidOperationException("the table is already open");
        _opened = true;
        var s = _setup;
        Hud.Wire(s.View, game, s.LoadingPage, s.Session.KnownCoins);
        Calls.Wire(s.Session, s.Route, Hud, SessionLog);
        Calls.ClaimPathOverride = s.ClaimPath;
        Calls.WinningBalancePathOverride = s.WinningBalancePath;
        Bid.Wire(s.Session, Calls, Hud, SessionLog);
        Channel.Wire(s.Session, s.Route, Hud, Calls, game, s.Sockets, SessionLog);
        Controller.Wire(s.Session, Hud, Calls, game, s.View, s.Input, s.Sounds, s.PopupParent);
        Root.SetActive(true);
    }
}
