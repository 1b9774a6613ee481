/*
 * Carries one child's numbers from step to step of FlexLayout's flex pass. Main and cross mean
 * width and height in a row, and the reverse in a column. It is a mutable struct kept in a List,
 * so a changed copy must be stored back.
 */
namespace Engine.Ui.Layout;

/// <summary>Working values of one in-flow child during a flex pass.</summary>
internal struct FlexItem
{
    public Element Element;
    public float MarginLeft, MarginTop, MarginRight, MarginBottom;
    public float Basis, Hypothetical, Target, MinMain, MaxMain;
    public float Cross, MinCross, MaxCross;
    public float Grow, Shrink;
    public bool Frozen;
    public bool Stretch;
    public Styles.Align AlignSelf;

    public readonly float MainMargins(bool row) => row ? MarginLeft + MarginRight : MarginTop + MarginBottom;
    public readonly float CrossMargins(bool row) => row ? MarginTop + MarginBottom : MarginLeft + MarginRight;
    public readonly float MainStartMargin(bool row) => row ? MarginLeft : MarginTop;
    public readonly float CrossStartMargin(bool row) => row ? MarginTop : MarginLeft;
}
