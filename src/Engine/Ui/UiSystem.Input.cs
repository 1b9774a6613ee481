/*
 * Turns each UiInput into pointer, focus and keyboard events on the elements of the layers.
 * DispatchInput brings layout up to date, picks the topmost hit, updates hover, then sends the
 * move, presses and releases. The keyboard comes last, so keys typed in the same frame as a press
 * go to the element that press focused. Bubble and SendSingle deliver the pointer events through
 * one shared event object. Hover, active and pressed elements are remembered between calls, and
 * the detach, disable and layer removal hooks drop references to elements that can no longer take
 * part.
 */
using System.Numerics;
using Engine.Ui.Styles;

namespace Engine.Ui;

public sealed partial class UiSystem
{
    /// <summary>
    /// Reused for every pointer event and reset once delivery ends, so a handler must copy what it
    /// needs instead of keeping the event.
    /// </summary>
    private readonly PointerEvent _event = new();
    /// <summary>
    /// Ordered from the deepest hit element up to its layer's root; index 0 is what HoveredElement
    /// returns.
    /// </summary>
    private List<Element> _hoverChain = new();
    /// <summary>
    /// Spare list that UpdateHover fills and then swaps with the hover chain, so hover changes
    /// reuse two lists.
    /// </summary>
    private List<Element> _nextChain = new();
    private readonly List<Element> _activeChain = new();
    private readonly List<Element> _focusables = new();
    /// <summary>
    /// Indexed by button, 0 primary and 1 secondary: the element under the pointer at the press,
    /// held until the release.
    /// </summary>
    private readonly Element?[] _pressTargets = new Element?[2];
    /// <summary>
    /// Null after a dispatch without a pointer, so its return counts as movement and forces a new
    /// pick.
    /// </summary>
    private Vector2? _lastPointer;
    private bool _layersChanged = true;
    private Element? _pickedTarget;
    private UiLayer? _pickedLayer;

    /// <summary>The element with keyboard focus, if any.</summary>
    public Element? FocusedElement { get; private set; }

    /// <summary>The deepest element under the pointer after the last dispatch.</summary>
    public Element? HoveredElement => _hoverChain.Count > 0 ? _hoverChain[0] : null;

    /// <summary>
    /// Frame step 3: pointer movement, presses and releases go to the topmost hit element (higher
    /// layers first) and bubble up its ancestors; typed text and keys go to the focused element.
    /// </summary>
    public void DispatchInput(in UiInput input)
    {
        if (input.PrimaryPressed || input.SecondaryPressed || input.KeysDown != 0 || !string.IsNullOrEmpty(input.Text))
            NoteActivity();
        // Must come before TakePickDirty: refreshing a layer can set its PickDirty, and hit
        // testing reads the resulting boxes and transforms.
        EnsureLayout();
        bool repick = TakePickDirty();
        if (input.PointerPosition is { } pos)
        {
            // Hit testing only when the pointer moved or what it could hit changed; a press or
            // release always looks again.
            if (repick || _lastPointer != pos || input.PrimaryPressed || input.SecondaryPressed || input.PrimaryReleased || input.SecondaryReleased)
                _pickedTarget = Pick(pos, out _pickedLayer);
            // Held in locals so that move, press and release of this call share one target, even
            // if a handler rearranges elements in between.
            var target = _pickedTarget;
            var layer = _pickedLayer;
            var layerPoint = layer?.ScreenToLayer(pos) ?? pos;
            var type = input.PointerType;
            UpdateHover(target, layerPoint, pos, type);
            // Tested before the stored position is overwritten. An element sliding under a still
            // pointer changes hover but gets no Move.
            if (target is not null && _lastPointer != pos)
                Bubble(PointerEventType.Move, target, layerPoint, pos, 0, type);
            _lastPointer = pos;
            if (input.PrimaryPressed)
                Press(target, layerPoint, pos, 0, type);
            if (input.SecondaryPressed)
                Press(target, layerPoint, pos, 1, type);
            if (input.PrimaryReleased)
                Release(target, layerPoint, pos, 0, type);
            if (input.SecondaryReleased)
                Release(target, layerPoint, pos, 1, type);
        }
        else
        {
            _lastPointer = null;
            _pickedTarget = null;
            _pickedLayer = null;
            UpdateHover(null, default, default, input.PointerType);
            // With no target, the pressed element gets Cancel and no Click.
            if (input.PrimaryReleased)
                Release(null, default, default, 0, input.PointerType);
        }
        HandleKeyboard(input);
    }

    private bool TakePickDirty()
    {
        // Reads and clears in one pass. The loop does not stop at the first dirty layer, or later
        // flags would cause another pick next frame.
        bool dirty = _layersChanged;
        _layersChanged = false;
        for (int i = 0; i < _layers.Count; i++)
        {
            dirty |= _layers[i].PickDirty;
            _layers[i].PickDirty = false;
        }
        return dirty;
    }

    /// <summary>The topmost element under a screen point across the visible layers.</summary>
    public Element? Pick(Vector2 screenPoint, out UiLayer? layer)
    {
        // Layers are sorted from bottom to top, so the search runs backwards; each has its own
        // scale, hence the conversion per layer.
        for (int i = _layers.Count - 1; i >= 0; i--)
        {
            var l = _layers[i];
            var hit = l.Pick(l.ScreenToLayer(screenPoint));
            if (hit is not null)
            {
                layer = l;
                return hit;
            }
        }
        layer = null;
        return null;
    }

    public Element? Pick(Vector2 screenPoint) => Pick(screenPoint, out _);

    /// <summary>Moves keyboard focus; null clears it. Ignored for elements that cannot take focus.</summary>
    public void SetFocus(Element? element)
    {
        // A refused request leaves the current focus where it is.
        if (element is not null && (!element.Focusable || !element.IsInteractive || element.GetSystem() != this))
            return;
        if (FocusedElement == element)
            return;
        var old = FocusedElement;
        // Assigned before the callbacks, so both the element losing focus and the one gaining it
        // already see the new FocusedElement.
        FocusedElement = element;
        old?.RaiseFocus(false);
        element?.RaiseFocus(true);
    }

    /// <summary>Focus to the next (or previous) focusable element of the focused element's layer.</summary>
    public void MoveFocus(bool backwards)
    {
        var layer = FocusedElement?.Layer ?? TopLayerWithFocusables();
        if (layer is null)
            return;
        _focusables.Clear();
        CollectFocusables(layer.Root, _focusables);
        if (_focusables.Count == 0)
            return;
        int index = FocusedElement is null ? -1 : _focusables.IndexOf(FocusedElement);
        // Adding the count before the modulo keeps the index from going negative. With three
        // elements, backwards from 0 gives (0 - 1 + 3) % 3 = 2, and forwards from 2 gives (2 + 1 +
        // 3) % 3 = 0. A focused element missing from the list is treated like no focus.
        int next = index < 0
            ? (backwards ? _focusables.Count - 1 : 0)
            : (index + (backwards ? -1 : 1) + _focusables.Count) % _focusables.Count;
        SetFocus(_focusables[next]);
        _focusables.Clear();
    }

    private UiLayer? TopLayerWithFocusables()
    {
        for (int i = _layers.Count - 1; i >= 0; i--)
        {
            if (!_layers[i].Visible)
                continue;
            _focusables.Clear();
            CollectFocusables(_layers[i].Root, _focusables);
            if (_focusables.Count > 0)
                return _layers[i];
        }
        return null;
    }

    private static void CollectFocusables(Element e, List<Element> list)
    {
        var s = e.ResolvedStyle;
        // Cuts off the whole subtree, whereas an invisible element is only left out itself and its
        // children are still visited. Parents are listed before their children, which sets the Tab
        // order.
        if (s.Display == DisplayStyle.None || !e.EnabledSelf || !e.Interactable)
            return;
        if (e.Focusable && s.Visibility == Visibility.Visible)
            list.Add(e);
        var children = e.Children;
        for (int i = 0; i < children.Count; i++)
            CollectFocusables(children[i], list);
    }

    private void HandleKeyboard(in UiInput input)
    {
        // Focus moves first, so other keys or text in the same input reach the newly focused
        // element.
        if ((input.KeysDown & UiKeys.Tab) != 0)
            MoveFocus(input.Shift);
        var focused = FocusedElement;
        if (focused is null)
            return;
        // Catches an element that was hidden or made non-interactive after it took focus.
        if (!focused.IsInteractive || !focused.IsDisplayed)
        {
            SetFocus(null);
            return;
        }
        // Tab alone is not passed on, but Tab | Left (5) leaves 4 after masking, and the handler
        // then receives the input with both flags.
        if (string.IsNullOrEmpty(input.Text) && (input.KeysDown & ~UiKeys.Tab) == 0)
            return;
        try
        {
            focused.OnKeyboard(input);
        }
        catch (Exception ex)
        {
            UiLog.Error($"keyboard handler of {focused} failed: {ex}");
        }
    }

    private void Press(Element? target, Vector2 layerPoint, Vector2 screen, int button, PointerType type)
    {
        // Stored even when null, so a press on empty space followed by a release over an element
        // makes no click.
        _pressTargets[button] = target;
        if (button == 0)
        {
            SetActiveChain(target);
            // A primary press with no focusable ancestor clears the focus. This happens before
            // Down is sent, so its handlers see the new focus.
            SetFocus(FocusableAncestor(target));
        }
        if (target is not null)
            Bubble(PointerEventType.Down, target, layerPoint, screen, button, type);
    }

    private void Release(Element? target, Vector2 layerPoint, Vector2 screen, int button, PointerType type)
    {
        var pressed = _pressTargets[button];
        _pressTargets[button] = null;
        if (button == 0)
            SetActiveChain(null);
        if (target is not null)
            Bubble(PointerEventType.Up, target, layerPoint, screen, button, type);
        // The pressed element may have left its layer since the press, or during the Up handlers
        // just run.
        if (pressed is null || pressed.Layer is null)
            return;
        // Press on a label and release on an icon in the same button: the button gets the Click,
        // and the label then gets a Cancel because it is not the common element.
        var common = target is null ? null : CommonAncestor(pressed, target);
        if (common is not null && common.Layer is not null)
            Bubble(PointerEventType.Click, common, layerPoint, screen, button, type);
        if (common != pressed)
            Bubble(PointerEventType.Cancel, pressed, layerPoint, screen, button, type);
    }

    private static Element? FocusableAncestor(Element? e)
    {
        for (; e is not null; e = e.Parent)
            if (e.Focusable && e.IsInteractive)
                return e;
        return null;
    }

    private static Element? CommonAncestor(Element a, Element b)
    {
        // Climbing from a makes the first match the deepest shared element; elements of different
        // layers share none and give null.
        for (var x = a; x is not null; x = x.Parent)
            if (x == b || x.IsAncestorOf(b))
                return x;
        return null;
    }

    private void Bubble(PointerEventType type, Element target, Vector2 layerPoint, Vector2 screen, int button, PointerType pointerType)
    {
        var e = _event;
        e.Reset(type, target, layerPoint, screen, button, pointerType);
        for (var el = target; el is not null; el = el.Parent)
        {
            // A disabled element is skipped without ending the climb, so an enabled ancestor still
            // hears the event.
            if (!el.EnabledInHierarchy)
                continue;
            try
            {
                el.DispatchPointer(e);
            }
            catch (Exception ex)
            {
                UiLog.Error($"{type} handler of {el} failed: {ex}");
            }
            if (e.IsPropagationStopped)
                break;
        }
        e.Reset(type, null, default, default, 0, pointerType);
    }

    /// <summary>
    /// Used for Enter and Leave, which do not bubble because UpdateHover already visits each
    /// affected element of the chain.
    /// </summary>
    private void SendSingle(PointerEventType type, Element target, Vector2 layerPoint, Vector2 screen, PointerType pointerType)
    {
        if (!target.EnabledInHierarchy)
            return;
        var e = _event;
        e.Reset(type, target, layerPoint, screen, 0, pointerType);
        try
        {
            target.DispatchPointer(e);
        }
        catch (Exception ex)
        {
            UiLog.Error($"{type} handler of {target} failed: {ex}");
        }
        e.Reset(type, null, default, default, 0, pointerType);
    }

    private void UpdateHover(Element? target, Vector2 layerPoint, Vector2 screen, PointerType type)
    {
        if (_hoverChain.Count > 0 ? _hoverChain[0] == target : target is null)
            return;
        var next = _nextChain;
        next.Clear();
        for (var e = target; e is not null; e = e.Parent)
            next.Add(e);
        // Leave runs from the deepest element outwards, Enter from the outermost inwards. Moving
        // between two buttons of one panel sends Leave to the first and Enter to the second; the
        // panel, in both chains, gets neither.
        for (int i = 0; i < _hoverChain.Count; i++)
        {
            var e = _hoverChain[i];
            if (next.Contains(e))
                continue;
            e.SetState(PseudoStates.Hover, false);
            // The hover state is cleared even on a detached element, but only one still on a layer
            // is told.
            if (e.Layer is not null)
                SendSingle(PointerEventType.Leave, e, layerPoint, screen, type);
        }
        for (int i = next.Count - 1; i >= 0; i--)
        {
            var e = next[i];
            if (_hoverChain.Contains(e))
                continue;
            e.SetState(PseudoStates.Hover, true);
            SendSingle(PointerEventType.Enter, e, layerPoint, screen, type);
        }
        _nextChain = _hoverChain;
        _hoverChain = next;
        _nextChain.Clear();
    }

    private void SetActiveChain(Element? target)
    {
        for (int i = 0; i < _activeChain.Count; i++)
            _activeChain[i].SetState(PseudoStates.Active, false);
        _activeChain.Clear();
        for (var e = target; e is not null; e = e.Parent)
        {
            e.SetState(PseudoStates.Active, true);
            _activeChain.Add(e);
        }
    }

    internal void OnElementDetached(Element e)
    {
        // The press target is forgotten too, so a later release sends this element neither Click
        // nor Cancel.
        if (FocusedElement == e)
            SetFocus(null);
        for (int i = 0; i < _pressTargets.Length; i++)
            if (_pressTargets[i] == e)
                _pressTargets[i] = null;
    }

    internal void OnElementDisabled(Element e)
    {
        // Focus inside the disabled subtree is lost as well, not only focus on the element itself.
        if (FocusedElement is not null && (FocusedElement == e || e.IsAncestorOf(FocusedElement)))
            SetFocus(null);
    }

    private void ForgetLayer(UiLayer layer)
    {
        // Matches on Layer, which the removed layer's elements still refer to because its tree
        // stays intact; RemoveLayer has already cleared the focus.
        _hoverChain.RemoveAll(e => e.Layer == layer);
        _activeChain.RemoveAll(e => e.Layer == layer);
        for (int i = 0; i < _pressTargets.Length; i++)
            if (_pressTargets[i]?.Layer == layer)
                _pressTargets[i] = null;
    }
}
