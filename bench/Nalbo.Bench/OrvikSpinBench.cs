using Engine.Hosting;
using Engine.Platform;
using Engine.Ui.Rendering;
using Orvik.UI;
using OrvikApp.Scenes;

namespace Nalbo.Bench;

/// <summary>
/// Allocations per frame of the wheel game's stage in the middle of a spin, with every flasher,
/// the winner's flash, glitter and twinkles running: the stage's own share (view, UI, drawing)
/// and the whole headless frame (game loop included).
/// </summary>
public static class OrvikSpinBench
{
    public static (long StageBytesPerFrame, long LoopBytesPerFrame) Run(int frames = 600)
    {
        using var host = new HeadlessHost(platform: new FakePlatform { ScreenWidth = 1920, ScreenHeight = 1080 });
        var stage = OrvikStage.Create(ui: host.Ui);
        var view = stage.View;
        view.SetBet(3, 100);
        view.SetWinningNumber(4);
        view.SetTakeBlink(true);
        view.SetBetButton(BetButtonMode.BetOk, true);
        view.SetBettingLight(true);
        view.SetTimeWarning(true);
        view.SpinTo(7, BallFace.Man, 600f, 6, 5, static u => u, null);
        var renderer = new RecordingRenderer();
        for (int i = 0; i < 240; i++)
        {
            host.Step();
            host.Ui.Render(renderer);
        }

        long start = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            view.Step(host.FrameSeconds);
            host.Ui.Update(host.FrameSeconds);
            host.Ui.Render(renderer);
        }
        long stage1 = (GC.GetAllocatedBytesForCurrentThread() - start) / frames;

        start = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            host.Ui.Render(renderer);
        }
        long loop = (GC.GetAllocatedBytesForCurrentThread() - start) / frames;
        Console.WriteLine($"Orvik stage mid-spin: {stage1} bytes per frame (stage), {loop} bytes per frame (whole loop)");
        return (stage1, loop);
    }
}
