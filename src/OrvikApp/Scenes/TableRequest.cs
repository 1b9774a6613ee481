using Engine.Scenes;
using OrvikApp.Core;
using OrvikApp.Managers;

using OrvikApp.Dash;
namespace OrvikApp.Scenes;

/// <summary>
/// What a game's scene builder is handed: the mode PLAY chose (with the deployment's routing applied)
/// and the machine's devices. <see cref="Setup"/> fills in the running program's session, keypad and sounds.
/// </summary>
public sealed record TableRequest(GameModeEntry Entry, GameRoute Route, DeviceServices Devices)
{
    public GameMode Mode => Route.Mode;

    /// <summary>The table's setup on the session object, the keypad service and the sound player.</summary>
    public TableSetup Setup(ITableHudView view, GameObject? loadingPage = null, GameObject? popupParent = null,
        Engine.Audio.AudioClip? takeClip = null) => new()
    {
        Route = Route,
        Session = GsTableSession.Shared,
        View = view,
        Devices = Devices,
        Input = InputManager.Instance,
        Sounds = new TableSounds(SoundManager.instance, takeClip),
        LoadingPage = loadingPage,
        PopupParent = popupParent,
        ObjectName = Entry.Route.Scene,
    };
}
