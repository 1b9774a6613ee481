namespace Engine.Input;

/// <summary>One engine world's input of this frame, behind <see cref="Input"/>.</summary>
internal sealed class FrameInput
{
    private readonly System.Text.StringBuilder _lastTyped = new();

    internal InputState State { get; private set; } = new();
    internal string InputString { get; private set; } = string.Empty;

    internal void Apply(InputState state)
    {
        State = state;
        // Only build a new string when the typed text changed, so quiet frames allocate nothing.
        if (!SameText(state.Typed, _lastTyped))
        {
            _lastTyped.Clear().Append(state.Typed);
            InputString = state.Typed.Length == 0 ? string.Empty : state.Typed.ToString();
        }
    }

    private static bool SameText(System.Text.StringBuilder a, System.Text.StringBuilder b)
    {
        if (a.Length != b.Length) return false;
        for (int i = 0; i < a.Length; i++)
            if (a[i] != b[i]) return false;
        return true;
    }
}
