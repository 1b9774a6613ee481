/*
 * Interaction states as bit flags, so several combine: Hover with Focus is 9.
 */
namespace Engine.Ui.Styles;

[Flags]
public enum PseudoStates
{
    None = 0,
    Hover = 1,
    Active = 2,
    Disabled = 4,
    Focus = 8,
    Checked = 16,
}
