/*
 * Builds small screens in a headless host and checks that WhyNotClickable gives a fitting reason
 * when a click cannot land, and null when it can. Each test steps the host once after adding the
 * elements, before it asks about them.
 */
using Engine.Hosting;
using Engine.Scenes;
using Engine.Ui;

namespace Engine.Tests.Scenes;

/// <summary>A click that cannot land says why, so a screen built in code does not fail as a silent false.</summary>
public sealed class ClickDiagnosisTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("sized", "position: absolute; left: 10px; top: 10px; width: 100px; height: 40px", null)]
    [InlineData("sized", "position: absolute; left: 10px; top: 10px", "has no size")]
    [InlineData("Screen", "position: absolute; left: 10px; top: 10px; width: 100px; height: 40px", "an element's Name, not its object's name")]
    [InlineData("sized", "position: absolute; left: 10px; top: 10px; width: 100px; height: 40px; display: none", "no size")]
    public void The_reason_names_the_missing_size_or_name(string clicked, string style, string? reason)
    {
        // The object is called "Screen" and the button "sized", so asking for "Screen" is the
        // mistake of using the object's name.
        var go = new GameObject("Screen");
        var canvas = go.AddComponent<UiCanvas>();
        var button = new Button("press") { Name = "sized" };
        button.Style.SetText(style);
        canvas.Root.Add(button);
        _host.Step();
        string? why = _host.WhyNotClickable(clicked);
        if (reason is null) Assert.Null(why);
        else Assert.Contains(reason, why, StringComparison.Ordinal);
        // The reason and the click must agree: Click succeeds exactly when no reason is expected.
        Assert.Equal(reason is null, _host.Click(clicked));
    }

    [Fact]
    public void A_covered_element_names_what_covers_it()
    {
        var canvas = new GameObject("Screen").AddComponent<UiCanvas>();
        // Both buttons fill the same 200 by 200 square; "cover" is added last and so lies on top.
        foreach (string name in new[] { "under", "cover" })
        {
            var e = new Button(name) { Name = name };
            e.Style.SetText("position: absolute; left: 0px; top: 0px; width: 200px; height: 200px");
            canvas.Root.Add(e);
        }
        _host.Step();
        Assert.Contains("covered by 'cover'", _host.WhyNotClickable("under"), StringComparison.Ordinal);
    }
}
