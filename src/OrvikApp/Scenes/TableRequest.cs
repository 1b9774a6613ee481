using Engine.Scenes;
using OrvikApp.Core;

using OrvikApp.Dash;
namespace OrvikApp.Scenes;

/// <summary>
/// What a game's scene builder is handed: the mode PLAY chose (with the deployment's routing applied)
/// and the run's context, from which <see cref="Setup"/> takes the session, keypad, sounds and devices.
/// </summary>
public sealed record TableRequest(GameModeEntry Entry, GameRoute Route, TerminalContext Context)
{
    public GameMode Mode => Route.Mode;

    public DeviceServices Devices => Context.Devices;

    /// <summary>The session as a table uses it.</summary>
    public ITableSession Session { get; } = new GsTableSession(Context.Session);

    /// <summary>Wall-clock time for what a table stamps (tickets).</summary>
    public TimeProvider Clock => Context.Clock;

    /// <summary>The table's setup on the run's session, keypad and sound player.</summary>
    public TableSetup Setup(ITableHudView view, GameObject? loadingPage = null, GameObject? popupParent = null,
        Engine.Audio.AudioClip? takeClip = null) => new()
    {
        Route = Route,
        Session = Session,
        View = view,
        Devices = Devices,
        Input = Context.Keypad,
        Sounds = new TableSounds(Context.Sound, takeClip),
        LoadingPage = loadingPage,
        PopupParent = popupParent,
        ObjectName = Entry.Route.Scene,
    };
}
