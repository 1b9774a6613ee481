/*
 * Each Poll drains raylib's character and key queues into the state's typed text and key presses,
 * lets the held-key watch check the mapped keys, then copies pointer position, wheel and three
 * mouse buttons. A second source of button events, opened on the first Poll, feeds OnRawButton,
 * which flags presses that came and went without raylib reporting them. DeliverMissedTaps turns
 * those flags into clicks, and it relies on PollButton having recorded raylib's view of the same
 * frame first. The key tables are static and built once from a single list of pairs.
 */
using System.Text;
using Engine.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>Turns raylib's keyboard and mouse state into the engine's <see cref="InputState"/> once per frame.</summary>
internal sealed class RaylibInput : IDisposable
{
    /// <summary>
    /// Must stay above the next two fields: static initializers run in textual order, and both
    /// builders read this array.
    /// </summary>
    private static readonly (KeyboardKey Raylib, Key Key)[] _map = BuildMap();
    private static readonly Key[] _byRaylibCode = BuildLookup();
    private static readonly KeyboardKey[] _raylibOf = BuildReverse();
    private static readonly Func<Key, bool> _isDown = key => IsKeyDown(_raylibOf[(int)key]);
    // raylib's press queue holds 16 keys: the watch's sweep finds one it dropped.
    private readonly HeldKeyWatch _held = new(_map.Select(m => m.Key).ToArray());
    private bool _backspacePressed;
    private readonly char[] _utf16 = new char[2];

    // Quick taps: the X server's (or the window's own messages') record of presses, for those raylib's
    // once-a-frame look misses.
    private readonly Action<int, bool> _onRawButton;
    /// <summary>
    /// Three flags per button, indexed 0 left, 1 right, 2 middle, that outlive a frame because a
    /// press and its release may be drained in different polls.
    /// </summary>
    private readonly bool[] _rawDown = new bool[3];
    private readonly bool[] _raylibSawRawPress = new bool[3];
    private readonly bool[] _raylibActive = new bool[3];
    private readonly bool[] _missedTap = new bool[3];
    private IRawButtons? _rawButtons;
    private bool _rawTried;

    /// <summary>
    /// The delegate is made once, so draining each frame allocates no new one.
    /// </summary>
    public RaylibInput() => _onRawButton = OnRawButton;

    public void Dispose() => _rawButtons?.Dispose();

    /// <summary>
    /// Fills <paramref name="state"/> for this frame. Both press queues are drained every frame: a tap
    /// shorter than a frame only shows up there. Typed characters come first, then Backspace ("\b")
    /// and Enter ("\n"), so a scanner's digits arrive before its Enter.
    /// </summary>
    public void Poll(InputState state)
    {
        _backspacePressed = false;
        StringBuilder typed = state.Typed;

        int cp;
        while ((cp = GetCharPressed()) > 0)
        {
            // Control characters are dropped because Backspace and Enter are added from the key
            // queue below. Surrogates and values above 0x10FFFF must go too, as the Rune
            // constructor throws on them.
            if (cp < 0x20 || cp == 0x7F || cp > 0x10FFFF || (cp >= 0xD800 && cp <= 0xDFFF))
            {
                continue;
            }
            // One or two chars: U+0041 fills one, U+1F600 needs both.
            int n = new Rune(cp).EncodeToUtf16(_utf16);
            typed.Append(_utf16, 0, n);
        }

        int code;
        while ((code = GetKeyPressed()) > 0)
        {
            // Codes past the end of the table count as unmapped instead of indexing out of range.
            Key key = code < _byRaylibCode.Length ? _byRaylibCode[code] : Key.None;
            if (key == Key.None)
            {
                continue;
            }
            state.Press(key);
            _held.Pressed(key);
            if (key == Key.Backspace)
            {
                // Stops the repeat check below from adding a second '\b' in the frame of the
                // press.
                _backspacePressed = true;
                typed.Append('\b');
            }
            else if (key is Key.Enter or Key.KeypadEnter)
            {
                typed.Append('\n');
            }
        }
        // Held Backspace repeats like it does in any text box.
        if (!_backspacePressed && IsKeyPressedRepeat(KeyboardKey.Backspace))
        {
            typed.Append('\b');
        }

        _held.Poll(state, _isDown);

        state.MousePosition = GetMousePosition();
        state.MouseWheel += GetMouseWheelMove();
        PollButton(state, 0, MouseButton.Left);
        PollButton(state, 1, MouseButton.Right);
        PollButton(state, 2, MouseButton.Middle);
        DeliverMissedTaps(state);
    }

    private void DeliverMissedTaps(InputState state)
    {
        if (!_rawTried)
        {
            // Set before opening, so a failed attempt is not repeated every frame.
            _rawTried = true;
            _rawButtons = OperatingSystem.IsWindows() ? Win32WindowButtons.TryOpen() : X11RawButtons.TryOpen();
        }
        if (_rawButtons is null) return;
        _rawButtons.Drain(_onRawButton);
        bool onWindow = IsCursorOnScreen();
        for (int i = 0; i < 3; i++)
        {
            // Covers raylib noticing a press a frame late: raw press in frame 1, raylib active in
            // frame 2, so the release in frame 3 is no missed tap.
            if (_rawDown[i] && _raylibActive[i]) _raylibSawRawPress[i] = true;
            if (!_missedTap[i]) continue;
            // Cleared even when the cursor is off the window, or the tap would fire once it came
            // back.
            _missedTap[i] = false;
            // A press and its release in one frame: the UI takes both, so the tap is one click.
            if (onWindow)
            {
                state.PressMouse(i);
                state.ReleaseMouse(i);
            }
        }
    }

    private void OnRawButton(int index, bool down)
    {
        if (down)
        {
            _rawDown[index] = true;
            // Restarts the record for this press; true at once if raylib already shows the button
            // this frame.
            _raylibSawRawPress[index] = _raylibActive[index];
            return;
        }
        // A release counts as a missed tap only if its press was recorded and raylib showed the
        // button neither since then nor in this frame.
        if (_rawDown[index] && !_raylibSawRawPress[index] && !_raylibActive[index]) _missedTap[index] = true;
        _rawDown[index] = false;
    }

    private void PollButton(InputState state, int index, MouseButton button)
    {
        bool pressed = IsMouseButtonPressed(button);
        bool down = IsMouseButtonDown(button);
        _raylibActive[index] = pressed || down;
        if (pressed)
        {
            state.PressMouse(index);
        }
        // Also true on every frame the button is simply up, so ReleaseMouse is called repeatedly,
        // not just on the change.
        if ((!down && !pressed) || IsMouseButtonReleased(button))
        {
            state.ReleaseMouse(index);
        }
    }

    private static (KeyboardKey, Key)[] BuildMap()
    {
        var map = new List<(KeyboardKey, Key)>();
        for (int i = 0; i < 26; i++)
        {
            // Adding an offset works only while letters, and likewise the digits below, are
            // consecutive in both enums.
            map.Add((KeyboardKey.A + i, Key.A + i));
        }
        for (int i = 0; i < 10; i++)
        {
            map.Add((KeyboardKey.Zero + i, Key.Alpha0 + i));
            map.Add((KeyboardKey.Kp0 + i, Key.Keypad0 + i));
        }
        map.Add((KeyboardKey.KpEnter, Key.KeypadEnter));
        map.Add((KeyboardKey.Enter, Key.Enter));
        map.Add((KeyboardKey.Space, Key.Space));
        map.Add((KeyboardKey.Escape, Key.Escape));
        map.Add((KeyboardKey.Tab, Key.Tab));
        map.Add((KeyboardKey.Backspace, Key.Backspace));
        map.Add((KeyboardKey.Delete, Key.Delete));
        map.Add((KeyboardKey.Left, Key.Left));
        map.Add((KeyboardKey.Right, Key.Right));
        map.Add((KeyboardKey.Up, Key.Up));
        map.Add((KeyboardKey.Down, Key.Down));
        map.Add((KeyboardKey.Home, Key.Home));
        map.Add((KeyboardKey.End, Key.End));
        map.Add((KeyboardKey.LeftShift, Key.LeftShift));
        map.Add((KeyboardKey.RightShift, Key.RightShift));
        map.Add((KeyboardKey.LeftControl, Key.LeftControl));
        map.Add((KeyboardKey.RightControl, Key.RightControl));
        map.Add((KeyboardKey.F11, Key.F11));
        map.Add((KeyboardKey.F12, Key.F12));
        map.Add((KeyboardKey.LeftAlt, Key.LeftAlt));
        map.Add((KeyboardKey.RightAlt, Key.RightAlt));
        return map.ToArray();
    }

    private static KeyboardKey[] BuildReverse()
    {
        // Sized by the number of Key members but indexed by value, so Key's values must stay below
        // that count; a gap in the numbering could throw here.
        var reverse = new KeyboardKey[Enum.GetValues<Key>().Length];
        foreach (var (raylibKey, key) in _map)
        {
            reverse[(int)key] = raylibKey;
        }
        return reverse;
    }

    private static Key[] BuildLookup()
    {
        int max = 0;
        foreach (var (raylibKey, _) in _map)
        {
            max = Math.Max(max, (int)raylibKey);
        }
        // One more than the highest code, so that code is itself a valid index.
        var lookup = new Key[max + 1];
        foreach (var (raylibKey, key) in _map)
        {
            lookup[(int)raylibKey] = key;
        }
        return lookup;
    }
}
