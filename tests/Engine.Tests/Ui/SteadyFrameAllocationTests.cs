/*
 * Measures the bytes allocated by UI frames in which the tree and the input stay the same. One
 * scene combines styled labels, a hovered button, a clip, a painted element, a focused field, an
 * image and a scheduled callback. It is warmed up for 120 frames and then measured in windows of
 * 60 until one allocates nothing, with four windows at most.
 */
using System.Numerics;
using Engine.Ui;
using Engine.Ui.Rendering;
using Engine.Ui.Styles;

namespace Engine.Tests.Ui;

public class SteadyFrameAllocationTests
{
    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        var host = new UiTestHost();
        host.Layer.AddStyleSheet(StyleSheet.Parse("""
            .panel { flex-direction: row; padding: 10px; background-color: #202020; border-radius: 8px; }
            .panel Label { color: #ffffff; font-size: 18px; margin: 4px; }
            Button:hover { background-color: #404040; }
            .clip { overflow: hidden; width: 100px; height: 30px; }
            """));
        var panel = host.Add(new Element());
        panel.AddClass("panel");
        for (int i = 0; i < 5; i++)
            panel.Add(new Label("Label " + i));
        var button = new Button("Press");
        panel.Add(button);
        var clip = new Element();
        clip.AddClass("clip");
        clip.Add(new Label("clipped text that runs on"));
        panel.Add(clip);
        var painted = new Element();
        painted.Style.SetText("width: 60px; height: 60px; rotate: 15deg");
        painted.Paint = p =>
        {
            p.FillColor = new Color(255, 200, 0);
            p.BeginPath();
            p.Arc(new Vector2(30, 30), 25, 0, 360);
            p.Fill();
            p.StrokeColor = Color.White;
            p.LineWidth = 3;
            p.Stroke();
        };
        panel.Add(painted);
        var field = new TextField { Value = "typed", Name = "field" };
        field.Style.Width = 120;
        panel.Add(field);
        var image = new Image(Texture.Solid(4, 4, Color.White)) { FillAmount = 0.5f };
        panel.Add(image);
        int ticks = 0;
        painted.Schedule.Execute(() => ticks++).Every(0);

        host.System.Click("field"); // focused: the caret blinks every frame
        // Built once and reused, so the measured loop makes no input of its own. The pointer rests
        // on the button and keeps its hover rule in force.
        var input = UiInput.PointerAt(UiTestHost.Center(button));
        for (int i = 0; i < 120; i++)
            host.Frame(1f / 60f, input);

        // Several one-second windows: anything a frame allocates shows in every window, while a
        // one-off runtime allocation (tiered JIT, on-stack replacement) can only spoil one of them.
        var windows = new List<long>();
        // Stops at the first clean window, so the last entry is zero exactly when one was found.
        // The count check keeps the index off an empty list.
        for (int w = 0; w < 4 && (windows.Count == 0 || windows[^1] != 0); w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 60; i++)
                host.Frame(1f / 60f, input);
            // The difference is worked out before Add runs, and the next window reads its start
            // afterwards, so growth of this list is not counted.
            windows.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.True(windows[^1] == 0, "bytes allocated per 60 frames: " + string.Join(", ", windows));
        // 120 warm-up frames plus at least one window of 60 make 180, so the callback must run
        // every frame.
        Assert.True(ticks >= 180);
        // These last checks show that the painted shape and the labels were really drawn, as an
        // empty frame would pass the byte check too.
        Assert.Contains(host.Renderer.Commands, c => c.Kind == DrawCommandKind.Triangles);
        Assert.True(host.Renderer.DrewText("Label 4"));
    }
}
