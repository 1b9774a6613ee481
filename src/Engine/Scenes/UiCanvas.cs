using System.Numerics;
using Engine.Hosting;
using Engine.Ui;

namespace Engine.Scenes;

/// <summary>
/// Puts a UI layer on screen for as long as its object is active: the layer joins the UI system when
/// the component is enabled and leaves it when disabled or destroyed. Build the layer's elements
/// under <see cref="Root"/>.
/// </summary>
public sealed class UiCanvas : Behaviour
{
    private UiLayer? _layer;
    private int _sortingOrder;
    private UiScaleMode _scaleMode = UiScaleMode.ScaleWithScreenSize;
    private Vector2 _referenceResolution = new(1920, 1080);

    /// <summary>The UI system canvases of the current world join; the game loop sets it.</summary>
    public static UiSystem? System
    {
        get => EngineWorld.Current.Ui;
        set => EngineWorld.Current.Ui = value;
    }

    public UiLayer Layer => _layer ??= CreateLayer();

    public Element Root => Layer.Root;

    /// <summary>Higher is drawn on top and hit first.</summary>
    public int sortingOrder
    {
        get => _sortingOrder;
        set
        {
            _sortingOrder = value;
            if (_layer is not null) _layer.SortingOrder = value;
        }
    }

    /// <summary>Screen-size scaling by default: the reference area always fits the screen.</summary>
    public UiScaleMode scaleMode
    {
        get => _scaleMode;
        set
        {
            _scaleMode = value;
            if (_layer is not null) _layer.ScaleMode = value;
        }
    }

    public Vector2 referenceResolution
    {
        get => _referenceResolution;
        set
        {
            _referenceResolution = value;
            if (_layer is not null) _layer.ReferenceResolution = value;
        }
    }

    /// <summary>Whether the layer is part of the UI system now (drawn and hit).</summary>
    public bool IsShown => _layer?.System is not null;

    protected override void OnEnable() => gameObject.EngineWorld.Ui?.AddLayer(Layer);

    protected override void OnDisable() => Detach();

    protected override void OnDestroy() => Detach();

    private void Detach()
    {
        if (_layer?.System is { } ui) ui.RemoveLayer(_layer);
    }

    private UiLayer CreateLayer() => new(gameObject.name, _sortingOrder)
    {
        ScaleMode = _scaleMode,
        ReferenceResolution = _referenceResolution,
    };
}
