/*
 * Holds the helpers that the audio tests share. FakeClock supplies time set by hand,
 * RecordingDevice turns device calls into text that can be compared, and Wav makes silent clips or
 * whole WAVE files in memory.
 */
using System.Buffers.Binary;
using Engine.Audio;

namespace Engine.Tests.Audio;

/// <summary>Audio sources register process-wide, so tests that stop them all run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AudioCollection
{
    public const string Name = "Audio";
}

internal sealed class FakeClock
{
    public double Now;

    public double Read() => Now;
}

/// <summary>Records what the sources ask of the device.</summary>
internal sealed class RecordingDevice : IAudioDevice
{
    private int m_Next;

    public List<string> Calls { get; } = new();

    public bool IsAudible => true;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        // Voice numbers start at 1 and are never reused, so a restarted clip shows up in the log
        // under a new number.
        m_Next++;
        Calls.Add($"play {m_Next} {clip.name} {volume:0.##}{(loop ? " loop" : "")}");
        return m_Next;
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

internal static class Wav
{
    /// <summary>
    /// The frame count is cut to a whole number before it is multiplied by the channels, so frames
    /// stay complete: 0.5 s at 1000 Hz is 500 frames.
    /// </summary>
    public static AudioClip Clip(string name, float seconds, int rate = 1000, int channels = 1)
        => AudioClip.Create(name, new short[(int)(seconds * rate) * channels], channels, rate);

    /// <summary>A WAVE file with the given format fields and raw data, and optionally an extra chunk first.</summary>
    public static byte[] Build(int format, int channels, int rate, int bits, byte[] data, bool extraChunk = false)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        // Placeholder for the RIFF size, filled in once the total length is known.
        w.Write(0);
        w.Write("WAVE"u8);
        if (extraChunk)
        {
            w.Write("LIST"u8);
            // The stored size leaves out the padding byte, so a reader must round 3 up to 4 to
            // find the next chunk.
            w.Write(3);
            w.Write(new byte[] { 1, 2, 3, 0 }); // odd size, padded
        }
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)format);
        w.Write((short)channels);
        w.Write(rate);
        // Bytes per second: 22050 Hz, 2 channels and 16 bits give 88200.
        w.Write(rate * channels * bits / 8);
        w.Write((short)(channels * bits / 8));
        w.Write((short)bits);
        w.Write("data"u8);
        w.Write(data.Length);
        w.Write(data);
        byte[] bytes = ms.ToArray();
        // The RIFF size doesn't count the 8 bytes of the tag and of the size itself.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }
}
