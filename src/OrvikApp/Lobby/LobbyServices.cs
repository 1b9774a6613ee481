using OrvikApp.Core;
using OrvikApp.Managers;

namespace OrvikApp.Dash;

/// <summary>The run's services the lobby's pages use: the session, the sound player and the keypad.</summary>
public sealed record LobbyServices
{
    public LobbyServices(GS session, SoundManager sound, InputManager keypad)
    {
        ArgumentNullException.ThrowIfNull(session);
        ArgumentNullException.ThrowIfNull(sound);
        ArgumentNullException.ThrowIfNull(keypad);
        Session = session;
        Sound = sound;
        Keypad = keypad;
    }

    public GS Session { get; }
    public SoundManager Sound { get; }
    public InputManager Keypad { get; }

    /// <summary><paramref name="wired"/>, or the error of a page built without its services.</summary>
    public static LobbyServices Of(LobbyServices? wired, string page) =>
        wired ?? throw new InvalidOperationException(page + " was built without its services");
}
