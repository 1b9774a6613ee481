using System.Numerics;

namespace Engine.Ui;

/// <summary>
/// A pointer event on its way from the target up through its ancestors (Enter and Leave go to one
/// element only). The dispatcher reuses one instance per event, so handlers must not keep it.
/// </summary>
public sealed class PointerEvent
{
    public PointerEventType Type { get; internal set; }

    /// <summary>Position in the layer's coordinates.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Position in screen pixels (origin top-left).</summary>
    public Vector2 ScreenPosition { get; internal set; }

    /// <summary>Position in the current target's local coordinates.</summary>
    public Vector2 LocalPosition => CurrentTarget?.WorldToLocal(Position) ?? Position;

    /// <summary>0 = primary (left), 1 = secondary (right), 2 = middle.</summary>
    public int Button { get; internal set; }

    public int PointerId { get; internal set; }

    public PointerType PointerType { get; internal set; }

    /// <summary>The deepest element hit.</summary>
    public Element? Target { get; internal set; }

    /// <summary>The element whose handler is running.</summary>
    public Element? CurrentTarget { get; internal set; }

    public bool IsPropagationStopped { get; private set; }

    /// <summary>Ancestors above the current one will not see this event.</summary>
    public void StopPropagation() => IsPropagationStopped = true;

    internal void Reset(PointerEventType type, Element? target, Vector2 position, Vector2 screen, int button, PointerType pointerType)
    {
        Type = type;
        Target = target;
        CurrentTarget = null;
        Position = position;
        ScreenPosition = screen;
        Button = button;
        PointerId = 0;
        PointerType = pointerType;
        IsPropagationStopped = false;
    }
}
