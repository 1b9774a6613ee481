/*
 * Checks that ElementsAddedVersion moves when elements join the live tree and stays put otherwise.
 * Each row names a change and whether the version must differ afterwards; the test settles the
 * system, reads the version, applies the named change and compares. A row's text must match a case
 * label exactly, because an unmatched name changes nothing and a "false" row would then pass
 * untested.
 */
using Engine.Ui;

namespace Engine.Tests.Ui;

/// <summary>The version that tells a watcher new elements joined: it moves on every way in, and only then.</summary>
public class ElementsAddedVersionTests
{
    public static TheoryData<string, bool> Changes => new()
    {
        { "child added under the root", true },
        { "grandchild added to an attached element", true },
        { "layer added", true },
        { "subtree built apart, then attached", true },
        { "element added to a detached parent", false },
        { "class changed", false },
        { "element removed", false },
        { "restyled and laid out", false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_version_moves_exactly_when_elements_join(string change, bool moves)
    {
        var host = new UiTestHost();
        var attached = host.Add(new Element());
        var loose = new Element();
        // Runs before the reading, so anything the first update does to the version is already
        // part of the baseline.
        host.System.Update(0f);
        long before = host.System.ElementsAddedVersion;

        switch (change)
        {
            case "child added under the root": host.Add(new Button("OK")); break;
            case "grandchild added to an attached element": attached.Add(new Button("OK")); break;
            case "layer added": host.System.CreateLayer("Popups"); break;
            case "subtree built apart, then attached":
                // The button joins while its parent is still detached, so only the following Add
                // brings the pair into the tree.
                loose.Add(new Button("OK"));
                host.Add(loose);
                break;
            case "element added to a detached parent": loose.Add(new Button("OK")); break;
            case "class changed": attached.AddClass("on"); break;
            case "element removed": attached.RemoveFromHierarchy(); break;
            case "restyled and laid out":
                attached.Style.Width = 50;
                host.System.Update(0.1f);
                break;
        }

        Assert.Equal(moves, host.System.ElementsAddedVersion != before);
    }
}
