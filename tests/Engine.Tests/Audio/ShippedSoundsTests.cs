/*
 * Checks the shipped WAV files themselves, read from the source tree: each listed sound must be
 * small, mono, short and loud enough, and the spin loop must repeat without a click. The folder is
 * found by walking up from the test binaries, so the tests need a checkout of the repository.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public class ShippedSoundsTests
{
    private static readonly string _soundsDir = Path.Combine(RepoRoot(), "src", "OrvikApp", "Assets", "Sounds");

    public static TheoryData<string> Names() => new()
    {
        "ui_click", "new_round", "bet_placed", "chip", "spin_loop", "ball_stop",
        "win_fanfare", "coin_tick", "countdown_beep", "error_buzz", "logout_alert",
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_sound_is_a_small_audible_mono_clip(string name)
    {
        string path = Path.Combine(_soundsDir, name + ".wav");
        Assert.InRange(new FileInfo(path).Length, 1, 100 * 1024);

        var clip = AudioClip.LoadWav(path);

        Assert.Equal(1, clip.channels);
        Assert.InRange(clip.length, 0.02f, 2.5f);
        int peak = 0;
        foreach (short s in clip.Pcm.Span)
        {
            // The cast to int comes first because Math.Abs on a short throws for -32768.
            peak = Math.Max(peak, Math.Abs((int)s));
        }
        Assert.InRange(peak, 8000, 32767);
    }

    [Fact]
    public void Spin_loop_joins_its_end_to_its_start_without_a_jump()
    {
        var pcm = AudioClip.LoadWav(Path.Combine(_soundsDir, "spin_loop.wav")).Pcm.Span;
        long total = 0;
        for (int i = 1; i < pcm.Length; i++)
        {
            total += Math.Abs(pcm[i] - pcm[i - 1]);
        }
        // N samples have N - 1 steps between them; the seam from last to first is measured apart.
        double meanStep = (double)total / (pcm.Length - 1);
        int seam = Math.Abs(pcm[0] - pcm[^1]);
        // Played back to back, the step from the last sample to the first must look like any other step.
        Assert.True(seam <= 3 * meanStep, $"seam step {seam}, mean step {meanStep:0}");
    }

    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs until the solution file is found; past the drive's root Parent is null, which
        // ends the loop and leads to the exception.
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Nalbo.sln")))
        {
            dir = dir.Parent;
        }
        return dir?.FullName ?? throw new DirectoryNotFoundException("repository root not found");
    }
}
