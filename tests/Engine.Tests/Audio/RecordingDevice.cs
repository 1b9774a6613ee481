/*
 * Answers audio requests without playing anything, writing each as a line of text in call order
 * for tests to compare exactly.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

/// <summary>Records what the sources ask of the device.</summary>
internal sealed class RecordingDevice : IAudioDevice
{
    private int _next;

    public List<string> Calls { get; } = new();

    public bool IsAudible => true;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        // Numbers start at 1 and are not reused after a stop, so a restarted clip shows up as a
        // new voice.
        _next++;
        Calls.Add($"play {_next} {clip.name} {volume:0.##}{(loop ? " loop" : "")}");
        return _next;
    }

    public void Stop(int voice) => Calls.Add($"stop {voice}");

    public void SetVolume(int voice, float volume) => Calls.Add($"volume {voice} {volume:0.##}");

    public void SetLoop(int voice, bool loop) => Calls.Add($"loop {voice} {loop}");

    public void StopAll() => Calls.Add("stop all");

    public void Update()
    {
    }

    public void Dispose()
    {
    }
}
