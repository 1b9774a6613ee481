using System.Numerics;
using Engine.Ui.Layout;
using Engine.Ui.Painting;
using Engine.Ui.Rendering;
using Engine.Ui.Styles;

namespace Engine.Ui;

/// <summary>
/// Owns the layers and runs the UI's share of the frame: <see cref="DispatchInput"/> (frame step 3),
/// <see cref="Update"/> (step 5: styles, layout, geometry notices, scheduled callbacks) and
/// <see cref="Render"/> (step 7, layers in sorting order).
/// </summary>
public sealed partial class UiSystem
{
    private const int MaxRefreshPasses = 5;
    private readonly List<UiLayer> _layers = new();
    private readonly List<StyleSheet> _globalSheets = new();
    private readonly StyleResolver _resolver;
    private readonly UiRenderContext _renderContext = new(new Painter2D());
    private double _timeSeconds;
    // Set by what changes the picture outside any layer's own draws (layers, their order, the screen).
    private bool _renderChanged = true;

    public UiSystem(UiAssets? assets = null)
    {
        Assets = assets ?? new UiAssets(null);
        _resolver = new StyleResolver(Assets, _globalSheets);
    }

    public UiAssets Assets { get; }

    /// <summary>Layers from the bottom (lowest sorting order) to the top.</summary>
    public IReadOnlyList<UiLayer> Layers => _layers;

    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }

    /// <summary>The UI clock (unscaled seconds summed from <see cref="Update"/>).</summary>
    public double TimeSeconds => _timeSeconds;

    public long TimeMs => (long)(_timeSeconds * 1000.0);

    /// <summary>Sheets applied to every layer, below the layers' own sheets.</summary>
    public void AddStyleSheet(StyleSheet sheet)
    {
        if (_globalSheets.Contains(sheet))
            return;
        _globalSheets.Add(sheet);
        foreach (var l in _layers)
            l.Root.MarkStyleDirty(subtree: true);
    }

    public UiLayer CreateLayer(string name, int sortingOrder = 0)
    {
        var layer = new UiLayer(name, sortingOrder);
        AddLayer(layer);
        return layer;
    }

    public void AddLayer(UiLayer layer)
    {
        ArgumentNullException.ThrowIfNull(layer);
        if (layer.System == this)
            return;
        layer.System?.RemoveLayer(layer);
        layer.System = this;
        layer.Scheduler.SetTime(TimeMs);
        layer.SetScreenSize(ScreenWidth, ScreenHeight);
        layer.Root.MarkStyleDirty(subtree: true);
        _layers.Add(layer);
        SortLayers();
        _layersChanged = true;
        NoteElementsAdded();
        _renderChanged = true;
    }

    /// <summary>
    /// Moves whenever elements join the system (added under a layer's root, or with a layer): a
    /// caller that looks for new elements walks the trees only when it changed.
    /// </summary>
    public long ElementsAddedVersion { get; private set; }

    internal void NoteElementsAdded() => ElementsAddedVersion++;

    public void RemoveLayer(UiLayer layer)
    {
        if (layer.System != this)
            return;
        if (FocusedElement?.Layer == layer)
            SetFocus(null);
        _layers.Remove(layer);
        _layersChanged = true;
        _renderChanged = true;
        layer.System = null;
        ForgetLayer(layer);
    }

    public UiLayer? GetLayer(string name)
    {
        foreach (var l in _layers)
            if (l.Name == name)
                return l;
        return null;
    }

    internal void SortLayers()
    {
        // Insertion sort keeps layers of equal order in the order they were added.
        for (int i = 1; i < _layers.Count; i++)
        {
            var l = _layers[i];
            int j = i - 1;
            while (j >= 0 && _layers[j].SortingOrder > l.SortingOrder)
            {
                _layers[j + 1] = _layers[j];
                j--;
            }
            _layers[j + 1] = l;
        }
        _layersChanged = true;
        _renderChanged = true;
    }

    public void SetScreenSize(int width, int height)
    {
        if (width == ScreenWidth && height == ScreenHeight)
            return;
        ScreenWidth = Math.Max(0, width);
        ScreenHeight = Math.Max(0, height);
        _renderChanged = true;
        foreach (var l in _layers)
            l.SetScreenSize(ScreenWidth, ScreenHeight);
    }

    /// <summary>
    /// Frame step 5: advance the UI clock, resolve styles, lay out, raise geometry notices (repeating
    /// while handlers change things), then run due scheduled callbacks.
    /// </summary>
    public void Update(float unscaledDeltaSeconds)
    {
        if (unscaledDeltaSeconds > 0 && float.IsFinite(unscaledDeltaSeconds))
            _timeSeconds += unscaledDeltaSeconds;
        RefreshAndNotify();
        long now = TimeMs;
        for (int i = 0; i < _layers.Count; i++)
            _layers[i].Scheduler.Tick(now);
        RefreshAndNotify();
    }

    /// <summary>Brings styles, layout and transforms up to date (without geometry notices).</summary>
    public void EnsureLayout()
    {
        for (int i = 0; i < _layers.Count; i++)
            Refresh(_layers[i]);
    }

    internal void NoteRenderChange() => _renderChanged = true;

    private double _lastActivity;

    /// <summary>UI seconds since the last touch, key or <see cref="NoteActivity"/>: decorations may slow down on an idle screen.</summary>
    public double SecondsSinceActivity => _timeSeconds - _lastActivity;

    /// <summary>Something the player should see at full rate happened (a touch does this by itself).</summary>
    public void NoteActivity() => _lastActivity = _timeSeconds;

    /// <summary>
    /// Whether <see cref="Render"/> would draw anything other than what it drew last time: a window
    /// may skip drawing (and keep showing the last frame) while this is false.
    /// </summary>
    public bool RenderChanged
    {
        get
        {
            if (_renderChanged)
                return true;
            var fonts = Assets.Fonts;
            for (int i = 0; i < _layers.Count; i++)
                if (_layers[i].Visible && _layers[i].DrawChanged(this, fonts))
                    return true;
            return false;
        }
    }

    /// <summary>Frame step 7: draws every visible layer, lowest sorting order first.</summary>
    public void Render(IRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        _renderChanged = false;
        EnsureLayout();
        var ctx = _renderContext;
        ctx.Renderer = renderer;
        ctx.Fonts = Assets.Fonts;
        ctx.TimeSeconds = _timeSeconds;
        ctx.Focused = FocusedElement;
        renderer.Begin(ScreenWidth, ScreenHeight);
        for (int i = 0; i < _layers.Count; i++)
        {
            var layer = _layers[i];
            if (!layer.Visible)
                continue;
            ctx.LayerMatrix = Matrix3x2.CreateScale(layer.Scale);
            ctx.PixelScale = layer.Scale;
            ctx.HasClip = false;
            renderer.SetOpacity(1f);
            layer.Draw(ctx, renderer);
        }
        renderer.SetTransform(Matrix3x2.Identity);
        renderer.SetOpacity(1f);
        renderer.End();
        ctx.Renderer = null!;
    }

    private void RefreshAndNotify()
    {
        for (int pass = 0; pass < MaxRefreshPasses; pass++)
        {
            bool any = false;
            for (int i = 0; i < _layers.Count; i++)
            {
                var layer = _layers[i];
                Refresh(layer);
                if (layer.GeometryPending)
                {
                    layer.GeometryPending = false;
                    any = true;
                    layer.Root.NotifyGeometry();
                }
            }
            if (!any)
                return;
        }
    }

    private void Refresh(UiLayer layer)
    {
        if (layer.StyleDirty)
        {
            layer.StyleDirty = false;
            if (_resolver.Run(layer.Root))
                layer.LayoutDirty = true;
            // Display, visibility or a transform may have changed what is hit; moved boxes were queued.
            layer.PickDirty = true;
        }
        if (layer.LayoutDirty)
        {
            layer.LayoutDirty = false;
            FlexLayout.LayoutRoot(layer.Root, layer.Size.X, layer.Size.Y);
            layer.GeometryPending = true;
            layer.WorldDirty = true;
            layer.RedrawAll = true;
        }
        if (layer.WorldDirty)
        {
            layer.WorldDirty = false;
            layer.DropQueuedWorld();
            layer.Root.UpdateWorld(Matrix3x2.Identity);
            layer.PickDirty = true;
            layer.RedrawAll = true;
        }
        else if (layer.HasQueuedWorld)
        {
            layer.UpdateQueuedWorld();
        }
    }

    private Toast? _toast;

    /// <summary>Sorting order of the layer the shared toast lives on (above screens, below the top-most popups).</summary>
    public const int ToastSortingOrder = 32700;

    /// <summary>Shows a message on the shared toast layer; the newest message replaces the one on screen.</summary>
    public Toast ShowToast(string text, float seconds)
    {
        if (_toast is null || _toast.Layer?.System != this)
        {
            var layer = GetLayer("Toasts") ?? CreateLayer("Toasts", ToastSortingOrder);
            layer.ScaleMode = UiScaleMode.ScaleWithScreenSize;
            layer.ReferenceResolution = new Vector2(1920, 1080);
            _toast = new Toast();
            layer.Add(_toast);
        }
        _toast.Show(text, seconds);
        return _toast;
    }

    /// <summary>The shared toast, once a message was shown.</summary>
    public Toast? CurrentToast => _toast;
}
