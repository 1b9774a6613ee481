/*
 * Tests selector parsing and matching without a host, style sheet or layout. Tree builds a fixed
 * chain of four elements, and the tests parse a selector and ask whether it matches one of them.
 * State selectors are checked by changing states on the button between calls to the same parsed
 * selectors, so a match must read the element's state at the time of the call.
 */
using Engine.Ui;
using Engine.Ui.Styles;

namespace Engine.Tests.Ui;

public class SelectorMatchingTests
{
    // Tree: VisualElement#root.panel > VisualElement.row > Button#ok.btn.primary > Label.caption
    private static (Element root, Element row, Button ok, Label caption) Tree()
    {
        var root = new Element("root");
        root.AddClass("panel");
        var row = new Element();
        row.AddClass("row");
        var ok = new Button("OK") { Name = "ok" };
        ok.AddClass("btn");
        ok.AddClass("primary");
        var caption = new Label("cap");
        caption.AddClass("caption");
        root.Add(row);
        row.Add(ok);
        ok.Add(caption);
        return (root, row, ok, caption);
    }

    /// <summary>
    /// A space accepts any ancestor, while "&gt;" accepts the direct parent only: ".panel Button"
    /// matches, but ".panel &gt; Button" does not because the row lies between. "Button:hover"
    /// fails as no state is set here.
    /// </summary>
    [Theory]
    [InlineData("Button", "ok", true)]
    [InlineData("Label", "ok", false)]
    [InlineData(".btn.primary", "ok", true)]
    [InlineData(".btn.secondary", "ok", false)]
    [InlineData("#ok", "ok", true)]
    [InlineData("Button#ok.btn", "ok", true)]
    [InlineData(".panel Button", "ok", true)]
    [InlineData(".panel > Button", "ok", false)]
    [InlineData(".row > Button", "ok", true)]
    [InlineData(".panel .row > #ok", "ok", true)]
    [InlineData(".panel Label", "caption", true)]
    [InlineData(".row > Label", "caption", false)]
    [InlineData("Button > .caption", "caption", true)]
    [InlineData("* .caption", "caption", true)]
    [InlineData(".row Button .caption", "caption", true)]
    [InlineData(".caption .row", "caption", false)]
    [InlineData("VisualElement", "row", true)]
    [InlineData("Button:hover", "ok", false)]
    [InlineData("Button:enabled", "ok", true)]
    public void Matches(string selector, string which, bool expected)
    {
        var (_, row, ok, caption) = Tree();
        // Any name other than "ok" or "caption" falls through to the row, so a mistyped name would
        // test the row without notice.
        Element target = which switch { "ok" => ok, "caption" => caption, _ => row };
        Assert.True(Selector.TryParse(selector, out var s, out var error), error);
        Assert.Equal(expected, s!.Matches(target));
    }

    [Fact]
    public void State_selectors_follow_element_states()
    {
        var (_, _, ok, caption) = Tree();
        // The hover is asked of the button but the match of the caption below it, so a state on an
        // ancestor must count.
        var hoverCaption = Parse(".btn:hover .caption");
        var disabled = Parse("Button:disabled");
        var pressed = Parse(".btn:active:hover");
        Assert.False(hoverCaption.Matches(caption));
        ok.SetState(PseudoStates.Hover, true);
        Assert.True(hoverCaption.Matches(caption));
        // Hover alone is not enough, as the selector asks for active and hover together.
        Assert.False(pressed.Matches(ok));
        ok.SetState(PseudoStates.Active, true);
        Assert.True(pressed.Matches(ok));
        Assert.False(disabled.Matches(ok));
        ok.Interactable = false;
        Assert.True(disabled.Matches(ok));
    }

    /// <summary>
    /// Fails the test with the parser's own message when the text is refused, so callers get a
    /// selector that is not null.
    /// </summary>
    private static Selector Parse(string text)
    {
        Assert.True(Selector.TryParse(text, out var s, out var error), error);
        return s!;
    }

    /// <summary>
    /// Covers empty text, a combinator with nothing on one side, a class without a name, and
    /// unsupported syntax. Each must return false with a message and not throw.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("> Button")]
    [InlineData("Button >")]
    [InlineData(".")]
    [InlineData("Button:nth-child")]
    [InlineData("a[b]")]
    public void Bad_selectors_are_refused(string text)
    {
        Assert.False(Selector.TryParse(text, out _, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }
}
