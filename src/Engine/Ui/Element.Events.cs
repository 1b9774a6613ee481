namespace Engine.Ui;

public partial class Element
{
    public event Action<PointerEvent>? PointerDown;
    public event Action<PointerEvent>? PointerUp;
    public event Action<PointerEvent>? PointerMove;
    /// <summary>The pointer came over this element or one of its descendants (not bubbled).</summary>
    public event Action<PointerEvent>? PointerEnter;
    /// <summary>The pointer left this element and all its descendants (not bubbled).</summary>
    public event Action<PointerEvent>? PointerLeave;
    /// <summary>A press went down and came up over this element (or its descendants).</summary>
    public event Action<PointerEvent>? Click;
    /// <summary>A press that started here ended elsewhere or was interrupted.</summary>
    public event Action<PointerEvent>? PointerCancel;

    public event Action<Element>? AttachedToLayer;
    public event Action<Element>? DetachedFromLayer;

    public event Action<Element>? FocusIn;
    public event Action<Element>? FocusOut;

    /// <summary>The layer this element is shown in; null while not part of a layer's tree.</summary>
    public UiLayer? Layer { get; private set; }

    public UiSystem? GetSystem() => Layer?.System;

    /// <summary>Whether the element takes keyboard focus when clicked or tabbed to.</summary>
    public bool Focusable { get; set; }

    public bool IsFocused => GetSystem()?.FocusedElement == this;

    /// <summary>Gives this element keyboard focus (when focusable, interactive and in a layer of a system).</summary>
    public void Focus() => GetSystem()?.SetFocus(this);

    public void Blur()
    {
        var system = GetSystem();
        if (system is not null && system.FocusedElement == this)
            system.SetFocus(null);
    }

    internal void DispatchPointer(PointerEvent e)
    {
        e.CurrentTarget = this;
        OnPointerEvent(e);
        var handler = e.Type switch
        {
            PointerEventType.Down => PointerDown,
            PointerEventType.Up => PointerUp,
            PointerEventType.Move => PointerMove,
            PointerEventType.Enter => PointerEnter,
            PointerEventType.Leave => PointerLeave,
            PointerEventType.Click => Click,
            _ => PointerCancel,
        };
        handler?.Invoke(e);
    }

    /// <summary>Runs before the element's event handlers for every pointer event it sees.</summary>
    protected virtual void OnPointerEvent(PointerEvent e) { }

    protected internal virtual void OnFocusChanged(bool focused) { }

    internal void RaiseFocus(bool focused)
    {
        SetState(Styles.PseudoStates.Focus, focused);
        try
        {
            OnFocusChanged(focused);
            (focused ? FocusIn : FocusOut)?.Invoke(this);
        }
        catch (Exception ex)
        {
            UiLog.Error($"focus handler of {this} failed: {ex}");
        }
    }

    /// <summary>Keyboard input while focused; return true when handled.</summary>
    protected internal virtual bool OnKeyboard(in UiInput input) => false;

    internal void Attach(UiLayer layer)
    {
        // A handler that added children has attached them already.
        if (Layer == layer)
            return;
        Layer = layer;
        layer.StyleDirty = true;
        layer.LayoutDirty = true;
        layer.System?.NoteElementsAdded();
        StyleDirty = StyleSubtreeDirty = true;
        ResetGeometryNotice();
        RegisterScheduled(layer);
        try
        {
            OnAttached();
            AttachedToLayer?.Invoke(this);
        }
        catch (Exception ex)
        {
            UiLog.Error($"attach handler of {this} failed: {ex}");
        }
        for (int i = 0; i < _children.Count; i++)
            _children[i].Attach(layer);
    }

    internal void Detach()
    {
        for (int i = 0; i < _children.Count; i++)
            _children[i].Detach();
        var layer = Layer;
        CancelScheduled();
        layer?.System?.OnElementDetached(this);
        _states &= ~(Styles.PseudoStates.Hover | Styles.PseudoStates.Active | Styles.PseudoStates.Focus);
        Layer = null;
        try
        {
            OnDetached();
            DetachedFromLayer?.Invoke(this);
        }
        catch (Exception ex)
        {
            UiLog.Error($"detach handler of {this} failed: {ex}");
        }
    }

    protected virtual void OnAttached() { }

    protected virtual void OnDetached() { }
}
