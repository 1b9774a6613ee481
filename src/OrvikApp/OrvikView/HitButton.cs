using System.Numerics;
using Engine.Ui;
using Engine.Ui.Documents;
using Engine.Ui.Styles;

namespace Orvik.UI;

/// <summary>A button whose clickable area reaches past its drawn box by a horizontal and a vertical margin.</summary>
public sealed class HitButton : Button
{
    public const string TagName = "HitButton";
    public const string HitAreaName = "ov-hit-area";

    private readonly Element m_Hit;
    private float m_HitX;
    private float m_HitY;

    public HitButton() : this(string.Empty) { }

    public HitButton(string text) : base(text)
    {
        m_Hit = new Element(HitAreaName);
        m_Hit.Style.Position = Position.Absolute;
        HierarchyInsert(0, m_Hit);
        ApplyMargins();
    }

    public override string TypeName => TagName;

    public static HitButton FromAttributes(ElementAttributes a) => new(a.GetString("text") ?? string.Empty)
    {
        hitX = a.GetFloat("hit-x", 0f),
        hitY = a.GetFloat("hit-y", 0f),
    };

    /// <summary>The child that overhangs the button; pointer hits on it count as hits on the button.</summary>
    public Element HitArea => m_Hit;

#pragma warning disable IDE1006 // the document's attribute names
    public float hitX
    {
        get => m_HitX;
        set { m_HitX = value; ApplyMargins(); }
    }

    public float hitY
    {
        get => m_HitY;
        set { m_HitY = value; ApplyMargins(); }
    }
#pragma warning restore IDE1006

    public override bool ContainsPoint(Vector2 localPoint) =>
        localPoint.X >= -m_HitX && localPoint.X <= Layout.Width + m_HitX
        && localPoint.Y >= -m_HitY && localPoint.Y <= Layout.Height + m_HitY;

    private void ApplyMargins()
    {
        var s = m_Hit.Style;
        s.Left = -m_HitX;
        s.Right = -m_HitX;
        s.Top = -m_HitY;
        s.Bottom = -m_HitY;
    }
}
