/*
 * Checks how AudioSource times its clips and what it asks of its device. Tests move a fake clock
 * by hand instead of waiting, then read the source's state and compare the recorded device calls.
 * Voice numbers in the expected strings follow the order of Play calls on the recording device, so
 * both the order and the count of sounds started matter.
 */
using Engine.Hosting;
using Engine.Audio;

namespace Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each starts with its own current world,
    /// clock and call list.
    /// </summary>
    public AudioSourceTests() => new EngineWorld().MakeCurrent();

    private readonly FakeClock _clock = new();
    private readonly RecordingDevice _device = new();

    private AudioSource NewSource() => new(_clock.Read, _device);

    /// <summary>
    /// The clip lasts 1 second and its end is exclusive: at 0.99 it still plays, at exactly 1.0 it
    /// is over unless it loops.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5, true)]
    [InlineData(false, 0.99, true)]
    [InlineData(false, 1.0, false)]
    [InlineData(false, 5.0, false)]
    [InlineData(true, 5.0, true)]
    [InlineData(true, 1000.0, true)]
    public void Main_clip_plays_for_its_length_or_for_ever_when_looping(bool loop, double after, bool playing)
    {
        var source = NewSource();
        source.clip = Wav.Clip("spin", 1f);
        source.loop = loop;
        source.Play();

        _clock.Now += after;

        Assert.Equal(playing, source.isPlaying);
    }

    [Fact]
    public void Works_the_same_on_the_silent_device()
    {
        var source = new AudioSource(_clock.Read, new SilentAudioDevice()) { clip = Wav.Clip("spin", 2f), loop = true };
        source.Play();
        _clock.Now = 100;
        Assert.True(source.isPlaying);
        source.Stop();
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Stop_ends_the_main_clip_and_the_one_shots()
    {
        var source = NewSource();
        source.clip = Wav.Clip("spin", 1f);
        source.loop = true;
        source.Play();
        source.PlayOneShot(Wav.Clip("chip", 0.5f));

        source.Stop();

        Assert.False(source.isPlaying);
        Assert.False(source.isPlayingOneShot);
        // The loop is voice 1 and the one-shot voice 2; Stop must reach both, the main clip first.
        Assert.Equal(new[] { "play 1 spin 1 loop", "play 2 chip 1", "stop 1", "stop 2" }, _device.Calls);
    }

    [Fact]
    public void One_shots_overlap_without_touching_the_main_clip()
    {
        var source = NewSource();
        source.volume = 0.5f;
        source.clip = Wav.Clip("spin", 1f);
        source.loop = true;
        source.Play();

        source.PlayOneShot(Wav.Clip("chip", 0.2f));
        source.PlayOneShot(Wav.Clip("chip", 0.2f), 0.5f);
        Assert.True(source.isPlayingOneShot);
        // 0.3 seconds is past the 0.2 second one-shots, so they end by the clock alone and no stop
        // call is expected.
        _clock.Now += 0.3;

        Assert.False(source.isPlayingOneShot);
        Assert.True(source.isPlaying);
        // A one-shot's volume is the source's volume times its own scale: 0.5 * 0.5 gives 0.25 for
        // voice 3.
        Assert.Equal(new[] { "play 1 spin 0.5 loop", "play 2 chip 0.5", "play 3 chip 0.25" }, _device.Calls);
    }

    [Fact]
    public void Play_restarts_the_clip_from_the_beginning()
    {
        var source = NewSource();
        source.clip = Wav.Clip("ball", 1f);
        source.Play();
        _clock.Now = 0.8;
        source.Play();
        _clock.Now = 1.5;

        Assert.True(source.isPlaying);
        // The second Play came at 0.8, so at 1.5 the position is 0.7. Without a restart the clip
        // would have ended at 1.0.
        Assert.Equal(0.7f, source.time, 4);
        Assert.Equal(new[] { "play 1 ball 1", "stop 1", "play 2 ball 1" }, _device.Calls);
    }

    [Fact]
    public void Turning_loop_off_lets_the_current_pass_finish()
    {
        var source = NewSource();
        source.clip = Wav.Clip("spin", 1f);
        source.loop = true;
        source.Play();
        // A quarter into the third pass, which ends at 3.0; the clip must play until then and not
        // stop at once.
        _clock.Now = 2.25;

        source.loop = false;

        _clock.Now = 2.9;
        Assert.True(source.isPlaying);
        _clock.Now = 3.0;
        Assert.False(source.isPlaying);
        // Turning the loop off changes the running voice through SetLoop, with no restart.
        Assert.Contains("loop 1 False", _device.Calls);
    }

    [Fact]
    public void Turning_loop_on_while_playing_restarts_the_clip_as_a_loop()
    {
        var source = NewSource();
        source.clip = Wav.Clip("spin", 1f);
        source.Play();
        _clock.Now = 0.5;

        source.loop = true;

        _clock.Now = 10;
        Assert.True(source.isPlaying);
        // Unlike turning it off, turning the loop on replaces the voice: voice 1 is stopped and
        // voice 2 starts as a loop.
        Assert.Equal(new[] { "play 1 spin 1", "stop 1", "play 2 spin 1 loop" }, _device.Calls);
    }

    [Fact]
    public void Changing_the_clip_stops_the_one_playing()
    {
        var source = NewSource();
        source.clip = Wav.Clip("a", 1f);
        source.Play();

        source.clip = Wav.Clip("b", 1f);

        Assert.False(source.isPlaying);
        // The stop is the last call, so assigning a new clip does not start it.
        Assert.Equal("stop 1", _device.Calls[^1]);
    }

    [Fact]
    public void Nothing_to_play_does_nothing()
    {
        var source = NewSource();
        source.Play();
        source.PlayOneShot(null);
        Assert.False(source.isPlaying);
        Assert.False(source.isPlayingOneShot);
        Assert.Empty(_device.Calls);
    }

    [Fact]
    public void Volume_is_clamped_and_reaches_playing_voices()
    {
        var source = NewSource();
        source.clip = Wav.Clip("a", 1f);
        source.Play();
        source.PlayOneShot(Wav.Clip("b", 1f), 0.5f);

        source.volume = 3f;

        Assert.Equal(1f, source.volume);
        // 3 is clamped to 1 before it reaches the device, and the one-shot keeps its own scale: 1
        // * 0.5 gives 0.5.
        Assert.Equal(new[] { "volume 1 1", "volume 2 0.5" }, _device.Calls.TakeLast(2));
    }

    [Fact]
    public void StopAll_silences_every_source_that_exists()
    {
        var a = NewSource();
        // This source has a silent device that records nothing here, so its own state has to show
        // that StopAll reached it.
        var b = new AudioSource(_clock.Read, new SilentAudioDevice());
        a.clip = Wav.Clip("spin", 1f);
        a.loop = true;
        a.Play();
        b.clip = Wav.Clip("fanfare", 5f);
        b.Play();
        b.PlayOneShot(Wav.Clip("tick", 1f));

        Engine.Audio.Audio.StopAll();

        Assert.False(a.isPlaying);
        Assert.False(b.isPlaying);
        Assert.False(b.isPlayingOneShot);
        Assert.Contains("stop 1", _device.Calls);
    }

    [Fact]
    public void Sources_use_the_installed_device_when_none_is_given()
    {
        Engine.Audio.Audio.Device = _device;
        // No device is passed, so the recorded call proves the source took the one installed just
        // before.
        var source = new AudioSource(_clock.Read);
        source.PlayOneShot(Wav.Clip("click", 0.1f));
        Assert.Equal(new[] { "play 1 click 1" }, _device.Calls);
    }
}
