/*
 * Drives a text field through simulated clicks, keys and typed characters, then checks its value,
 * caret, focus, events and drawn output. Field() supplies a host with one placed and already
 * rendered field, which most tests click first because typing goes to the focused element. Drawing
 * is checked through the command list of the host's renderer, so a frame has to run after a change
 * before its effect can be seen there.
 */
using Engine.Ui;
using Engine.Ui.Rendering;

namespace Engine.Tests.Ui;

public class TextFieldTests
{
    /// <summary>
    /// The frame is run before returning so that the field has its position and size by the time a
    /// test clicks it.
    /// </summary>
    private static (UiTestHost host, TextField field) Field(string css = "position: absolute; left: 10px; top: 10px; width: 300px; height: 40px")
    {
        var host = new UiTestHost();
        var field = host.Add(new TextField { Name = "field" });
        field.Style.SetText(css);
        host.Frame();
        return (host, field);
    }

    /// <summary>
    /// The value itself stays readable in Value; only DisplayText and the drawn text are masked,
    /// with one bullet per character. The typed text has 8 characters, including a quote mark,
    /// hence 8 bullets.
    /// </summary>
    [Fact]
    public void Masked_value_never_reaches_a_drawn_or_recorded_string()
    {
        var (host, field) = Field();
        field.IsPassword = true;
        Assert.True(host.System.Click("field"));
        host.System.Type("s3cr\"et!");
        host.Frames(3);
        Assert.Equal("s3cr\"et!", field.Value);
        Assert.Equal(new string('\u2022', 8), field.DisplayText);
        // Commands of every kind are searched, not just text ones, so the value cannot slip out
        // through another command that carries a string.
        foreach (var c in host.Renderer.Commands)
            Assert.True(c.Text is null || !c.Text.Contains("s3cr", StringComparison.Ordinal), $"leaked in {c.Kind}: {c.Text}");
        Assert.Contains(host.Renderer.Commands, c => c.Kind == DrawCommandKind.Text && c.Text == new string('\u2022', 8));

        // Unmasking shows the text, masking again hides it on the next frame.
        field.IsPassword = false;
        host.Frame();
        Assert.True(host.Renderer.DrewText("s3cr\"et!"));
        field.IsPassword = true;
        host.Frame();
        Assert.DoesNotContain(host.Renderer.Commands, c => c.Text?.Contains("s3cr", StringComparison.Ordinal) == true);
    }

    /// <summary>
    /// A placeholder is drawn in place of the value, so it must vanish from the next frame once the
    /// value is set, even when code sets it rather than typing.
    /// </summary>
    [Fact]
    public void Placeholder_shows_only_while_empty()
    {
        var (host, field) = Field();
        field.Placeholder = "Account number";
        host.Frame();
        Assert.True(host.Renderer.DrewText("Account number"));
        field.Value = "12";
        host.Frame();
        Assert.False(host.Renderer.DrewText("Account number"));
        Assert.True(host.Renderer.DrewText("12"));
    }

    // typed input, keys pressed after it, max length, digits only, expected value, expected caret
    public static TheoryData<string, UiKeys[], int, bool, string, int> Edits => new()
    {
        { "abc", [], 0, false, "abc", 3 },
        { "abc\b", [], 0, false, "ab", 2 },
        { "abc", [UiKeys.Left, UiKeys.Left], 0, false, "abc", 1 },
        { "abc", [UiKeys.Home, UiKeys.Delete], 0, false, "bc", 0 },
        { "abc", [UiKeys.Home, UiKeys.Right, UiKeys.End, UiKeys.Left], 0, false, "abc", 2 },
        { "abcdef", [], 4, false, "abcd", 4 },
        { "a1b2c3", [], 0, true, "123", 3 },
        { "\b\b", [], 0, false, "", 0 },
        { "ab\tc", [], 0, false, "abc", 3 },
    };

    /// <summary>
    /// Control characters arrive through typed text: \b deletes backwards and does nothing on an
    /// empty field, and a tab is not inserted. A maximum length of 0 means no limit, while 4 cuts
    /// "abcdef" to "abcd". In digits mode the letters are dropped one by one, so "a1b2c3" becomes
    /// "123". Home, Right, End, Left on "abc" moves the caret 0, 1, 3, 2.
    /// </summary>
    [Theory]
    [MemberData(nameof(Edits))]
    public void Editing_keys_and_limits(string typed, UiKeys[] keys, int maxLength, bool digits, string expected, int caret)
    {
        var (host, field) = Field();
        // The limits are set before typing because the cases test how input is filtered as it
        // arrives.
        field.MaxLength = maxLength;
        field.ContentType = digits ? TextContentType.DigitsOnly : TextContentType.Standard;
        host.System.Click("field");
        host.System.Type(typed);
        foreach (var k in keys)
            host.System.PressKeys(k);
        Assert.Equal(expected, field.Value);
        Assert.Equal(caret, field.CaretIndex);
    }

    /// <summary>
    /// Insertion and deletion both work at the caret. After "ad" and Left the caret is at 1; "bc"
    /// gives "abcd" with the caret at 3. Backspace then removes the c before it, and Delete removes
    /// the d after it.
    /// </summary>
    [Fact]
    public void Typing_in_the_middle_and_editing_between_characters()
    {
        var (host, field) = Field();
        host.System.Click("field");
        host.System.Type("ad");
        host.System.PressKeys(UiKeys.Left);
        host.System.Type("bc");
        Assert.Equal("abcd", field.Value);
        host.System.Type("\b");
        Assert.Equal("abd", field.Value);
        host.System.PressKeys(UiKeys.Delete);
        Assert.Equal("ab", field.Value);
    }

    /// <summary>
    /// The newline triggers Submitted and is not stored. ValueChanged fires once per accepted
    /// character with the whole new value, so "hi" reports "h" and then "hi", and nothing for
    /// Enter.
    /// </summary>
    [Fact]
    public void Enter_submits_and_values_are_reported()
    {
        var (host, field) = Field();
        var changes = new List<string>();
        string? submitted = null;
        field.ValueChanged += changes.Add;
        field.Submitted += v => submitted = v;
        host.System.Click("field");
        host.System.Type("hi\n");
        Assert.Equal(["h", "hi"], changes);
        Assert.Equal("hi", submitted);
        Assert.Equal("hi", field.Value);
    }

    /// <summary>
    /// Disabling a focused field takes its focus away at once, without waiting for a frame. Once
    /// enabled again, it accepts a click and input as before.
    /// </summary>
    [Fact]
    public void Keys_do_nothing_without_focus_or_when_disabled()
    {
        var (host, field) = Field();
        host.System.Type("x");
        Assert.Equal("", field.Value);
        host.System.Click("field");
        field.SetEnabled(false);
        Assert.False(field.IsFocused);
        host.System.Type("y");
        Assert.Equal("", field.Value);
        field.SetEnabled(true);
        Assert.True(host.System.Click("field"));
        Assert.True(field.IsFocused);
        host.System.Type("z");
        Assert.Equal("z", field.Value);
    }

    /// <summary>
    /// Clicking the button ends the edit but leaves nothing focused, so the button does not take
    /// the focus over. EditEnded passes on the final value.
    /// </summary>
    [Fact]
    public void Clicking_elsewhere_blurs_and_reports_end_of_edit()
    {
        var (host, field) = Field();
        var other = host.Add(new Button("b") { Name = "other" });
        other.Style.SetText("position: absolute; left: 10px; top: 100px; width: 50px; height: 30px");
        string? ended = null;
        field.EditEnded += v => ended = v;
        host.System.Click("field");
        host.System.Type("abc");
        host.System.Click("other");
        Assert.False(field.IsFocused);
        Assert.Null(host.System.FocusedElement);
        Assert.Equal("abc", ended);
    }

    /// <summary>
    /// The caret flips every half second: it is lit at 0.1, dark at 0.6 and lit at 1.1 seconds
    /// after the click.
    /// </summary>
    [Fact]
    public void Caret_blinks_on_the_ui_clock()
    {
        var (host, field) = Field();
        host.System.Click("field");
        // The caret is recognised by its shape, a rectangle at most 3 units wide, which leaves out
        // the 300-unit field itself.
        int CaretRects() => host.Renderer.Commands.Count(c => c.Kind == DrawCommandKind.Rect && c.Rect.Width <= 3);
        host.Frame(0.1f);
        Assert.Equal(1, CaretRects());
        Assert.True(field.CaretVisible);
        host.Frame(0.5f);
        Assert.Equal(0, CaretRects());
        host.Frame(0.5f);
        Assert.Equal(1, CaretRects());
        // Typing restarts the blink with the caret lit.
        host.Frame(0.5f);
        // The clock has reached the dark phase here, so a lit caret 0.01 seconds later can only
        // come from the blink restarting.
        host.System.Type("a");
        host.Frame(0.01f);
        Assert.Equal(1, CaretRects());
    }

    /// <summary>
    /// Tab order follows the order of adding and wraps at both ends. The disabled f1, the
    /// undisplayed field and the field in the other layer are all passed over, so Tab alternates
    /// between f0 and f2.
    /// </summary>
    [Fact]
    public void Tab_and_shift_tab_walk_the_fields_of_one_layer()
    {
        var host = new UiTestHost();
        var fields = new List<TextField>();
        for (int i = 0; i < 3; i++)
        {
            var f = host.Add(new TextField { Name = "f" + i });
            f.Style.Height = 30;
            fields.Add(f);
        }
        fields[1].SetEnabled(false);
        var hidden = new TextField { Name = "hidden" };
        hidden.Style.Display = Engine.Ui.Styles.DisplayStyle.None;
        host.Layer.Add(hidden);
        var overlay = host.System.CreateLayer("overlay", 10);
        var elsewhere = new TextField { Name = "elsewhere" };
        elsewhere.Style.SetText("position: absolute; left: 0; top: 500px; width: 100px; height: 30px");
        overlay.Add(elsewhere);
        host.Frame();

        host.System.Click("f0");
        Assert.Same(fields[0], host.System.FocusedElement);
        host.System.PressKeys(UiKeys.Tab);
        Assert.Same(fields[2], host.System.FocusedElement);
        host.System.PressKeys(UiKeys.Tab);
        Assert.Same(fields[0], host.System.FocusedElement);
        host.System.PressKeys(UiKeys.Tab, shift: true);
        Assert.Same(fields[2], host.System.FocusedElement);
        // An enabled field rejoins the order straight away, without a new frame: Shift+Tab from f2
        // now lands on f1 instead of f0.
        fields[1].SetEnabled(true);
        host.System.PressKeys(UiKeys.Tab, shift: true);
        Assert.Same(fields[1], host.System.FocusedElement);

        // Typed text goes to the focused field only.
        host.System.Type("q");
        Assert.Equal("q", fields[1].Value);
        Assert.Equal("", fields[0].Value);
        Assert.Equal("", elsewhere.Value);
    }

    /// <summary>
    /// Focus must not stay on an element that has left the tree, or later typing would still change
    /// its value.
    /// </summary>
    [Fact]
    public void Removing_the_focused_field_clears_focus()
    {
        var (host, field) = Field();
        host.System.Click("field");
        field.RemoveFromHierarchy();
        Assert.Null(host.System.FocusedElement);
        host.System.Type("x");
        Assert.Equal("", field.Value);
    }
}
