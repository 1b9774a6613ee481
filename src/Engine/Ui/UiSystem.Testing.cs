using System.Numerics;

namespace Engine.Ui;

public sealed partial class UiSystem
{
    /// <summary>The first element named <paramref name="name"/>, searching the top layer first.</summary>
    public Element? Find(string name) => Find<Element>(name);

    public T? Find<T>(string name) where T : Element
    {
        for (int i = _layers.Count - 1; i >= 0; i--)
        {
            var hit = _layers[i].Root.Q<T>(name);
            if (hit is not null)
                return hit;
        }
        return null;
    }

    /// <summary>
    /// Why a click at the centre of the named element would not reach it, or null when it would: no element
    /// has that name (elements are found by their own <c>Name</c>, not by their object's name), it is on no
    /// shown layer, it has no size (an element without width and height is laid out empty), or another
    /// element is hit there.
    /// </summary>
    public string? WhyNotClickable(string name)
    {
        EnsureLayout();
        var element = Find(name);
        if (element is null) return $"no element is named '{name}' (an element's Name, not its object's name)";
        if (element.Layer is not { } layer || layer.System != this) return $"'{name}' is on no shown layer";
        var size = element.LocalBound;
        if (size.Width <= 0 || size.Height <= 0) return $"'{name}' has no size ({size.Width}x{size.Height}): give it a width and a height";
        var hit = Pick(layer.LayerToScreen(element.LocalToWorld(size.Center)));
        if (hit is null) return $"nothing is hit at the centre of '{name}' (hidden, or it ignores the pointer)";
        if (hit != element && !element.IsAncestorOf(hit)) return $"'{name}' is covered by '{hit.Name}' ({hit.TypeName})";
        return null;
    }

    /// <summary>
    /// Clicks the centre of the named element as a pointer would: moves there, presses and releases,
    /// through normal hit testing. Returns whether the press landed on that element or inside it;
    /// a covered, hidden or non-blocking element is not clicked.
    /// </summary>
    public bool Click(string name, PointerType pointerType = PointerType.Mouse)
    {
        EnsureLayout();
        var element = Find(name) ?? throw new InvalidOperationException($"no element named '{name}' in any layer");
        return Click(element, pointerType);
    }

    public bool Click(Element element, PointerType pointerType = PointerType.Mouse)
    {
        ArgumentNullException.ThrowIfNull(element);
        EnsureLayout();
        var layer = element.Layer;
        if (layer is null || layer.System != this)
            return false;
        var screen = layer.LayerToScreen(element.LocalToWorld(element.LocalBound.Center));
        return ClickAt(screen, element, pointerType);
    }

    /// <summary>Presses and releases at a screen point; true when the hit element is <paramref name="expected"/> or inside it.</summary>
    public bool ClickAt(Vector2 screen, Element? expected = null, PointerType pointerType = PointerType.Mouse)
    {
        var hit = Pick(screen);
        DispatchInput(new UiInput { PointerPosition = screen, PointerType = pointerType });
        DispatchInput(new UiInput { PointerPosition = screen, PointerType = pointerType, PrimaryPressed = true });
        DispatchInput(new UiInput { PointerPosition = screen, PointerType = pointerType, PrimaryReleased = true });
        return hit is not null && (expected is null || hit == expected || expected.IsAncestorOf(hit));
    }

    /// <summary>Types text into the focused element ("\b" Backspace, "\n" Enter).</summary>
    public void Type(string text) => DispatchInput(new UiInput { PointerPosition = _lastPointer, Text = text });

    public void PressKeys(UiKeys keys, bool shift = false) =>
        DispatchInput(new UiInput { PointerPosition = _lastPointer, KeysDown = keys, Shift = shift });
}
