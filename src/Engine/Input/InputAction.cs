namespace Engine.Input;

/// <summary>A named action bound to keys; it fires on the frame one of its keys is pressed.</summary>
public sealed class InputAction
{
    private readonly Key[] _bindings;

    public InputAction(string name, params Key[] bindings)
    {
        Name = name;
        _bindings = bindings;
    }

    public string Name { get; }
    public IReadOnlyList<Key> Bindings => _bindings;
    public bool Enabled { get; set; } = true;

    public event Action<InputAction>? performed;

    public bool WasPressedThisFrame()
    {
        if (!Enabled) return false;
        foreach (var k in _bindings)
            if (Input.GetKeyDown(k)) return true;
        return false;
    }

    public bool IsPressed()
    {
        if (!Enabled) return false;
        foreach (var k in _bindings)
            if (Input.GetKey(k)) return true;
        return false;
    }

    /// <summary>Raises <see cref="performed"/> when pressed this frame; the owner calls it once per frame.</summary>
    public void Poll()
    {
        if (WasPressedThisFrame()) performed?.Invoke(this);
    }
}
