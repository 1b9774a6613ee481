using System.Numerics;
using Engine.Ui;

namespace Engine.Scenes;

/// <summary>
/// Puts a UI layer on screen for as long as its object is active: the layer joins the UI system when
/// the component is enabled and leaves it when disabled or destroyed. Build the layer's elements
/// under <see cref="Root"/>.
/// </summary>
public sealed class UiCanvas : Behaviour
{
    private UiLayer? m_Layer;
    private int m_SortingOrder;
    private UiScaleMode m_ScaleMode = UiScaleMode.ScaleWithScreenSize;
    private Vector2 m_ReferenceResolution = new(1920, 1080);

    /// <summary>The UI system canvases join; the game loop sets it.</summary>
    public static UiSystem? System { get; set; }

    public UiLayer Layer => m_Layer ??= CreateLayer();

    public Element Root => Layer.Root;

    /// <summary>Higher is drawn on top and hit first.</summary>
    public int sortingOrder
    {
        get => m_SortingOrder;
        set
        {
            m_SortingOrder = value;
            if (m_Layer is not null) m_Layer.SortingOrder = value;
        }
    }

    /// <summary>Screen-size scaling by default: the reference area always fits the screen.</summary>
    public UiScaleMode scaleMode
    {
        get => m_ScaleMode;
        set
        {
            m_ScaleMode = value;
            if (m_Layer is not null) m_Layer.ScaleMode = value;
        }
    }

    public Vector2 referenceResolution
    {
        get => m_ReferenceResolution;
        set
        {
            m_ReferenceResolution = value;
            if (m_Layer is not null) m_Layer.ReferenceResolution = value;
        }
    }

    /// <summary>Whether the layer is part of the UI system now (drawn and hit).</summary>
    public bool IsShown => m_Layer?.System is not null;

    protected override void OnEnable() => System?.AddLayer(Layer);

    protected override void OnDisable() => Detach();

    protected override void OnDestroy() => Detach();

    private void Detach()
    {
        if (m_Layer?.System is { } ui) ui.RemoveLayer(m_Layer);
    }

    private UiLayer CreateLayer() => new(gameObject.name, m_SortingOrder)
    {
        ScaleMode = m_ScaleMode,
        ReferenceResolution = m_ReferenceResolution,
    };
}
