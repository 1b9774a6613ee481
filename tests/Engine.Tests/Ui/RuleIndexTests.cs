using Engine.Ui;
using Engine.Ui.Styles;

namespace Engine.Tests.Ui;

/// <summary>
/// Rules are tried by what their rightmost step requires (name, first class, type, or nothing);
/// whichever bucket a rule sits in, it must reach every element it matches and no other.
/// </summary>
public class RuleIndexTests
{
    // (selector, the element's type, name and classes, whether the rule applies)
    public static TheoryData<string, string, string, string, bool> Cases => new()
    {
        { "#n", "element", "n", "", true },
        { "#n.a", "element", "n", "", false },
        { "#n.a", "element", "n", "b a", true },
        { ".a.b", "element", "", "b a", true },
        { ".a.b", "element", "", "b", false },
        { "Label.a", "label", "", "a", true },
        { "Label.a", "element", "", "a", false },
        { "Label", "label", "x", "a b", true },
        { "*", "element", "", "", true },
        { ":disabled", "element", "", "a", false },
        { ".p Label", "label", "", "", true },
        { ".p > .a", "element", "", "a", true },
        { ".p .b", "element", "", "a", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_rule_applies_exactly_to_the_elements_its_selector_matches(string selector, string type, string name, string classes, bool applies)
    {
        var host = new UiTestHost();
        // Several rules per bucket and across buckets, each with its own width; the one asked about wins by coming last.
        host.Layer.AddStyleSheet(StyleSheet.Parse($$"""
            .a { height: 1px; }
            Label { height: 2px; }
            #n { height: 3px; }
            * { min-width: 1px; }
            {{selector}} { width: 77px; }
            """));
        var parent = host.Add(new Element());
        parent.AddClass("p");
        Element e = type == "label" ? new Label("x") : new Element();
        e.Name = name;
        foreach (var c in classes.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            e.AddClass(c);
        parent.Add(e);
        host.Layout();

        Assert.Equal(applies, e.ResolvedStyle.Width == Length.Px(77));
        Assert.Equal(1, e.ResolvedStyle.MinWidth.Value);
    }
}
