/*
 * Makes audio input for tests in memory: silent clips through AudioClip, and WAVE bytes whose
 * header fields come unchecked from the caller, so that odd formats are as easy to build as good
 * ones.
 */
using System.Buffers.Binary;
using Engine.Audio;

namespace Engine.Tests.Audio;

internal static class Wav
{
    /// <summary>
    /// The cast drops a part frame before channels are counted: 0.5 seconds at rate 1000 in 2
    /// channels gives 500 * 2 = 1000 zero samples.
    /// </summary>
    public static AudioClip Clip(string name, float seconds, int rate = 1000, int channels = 1)
        => AudioClip.Create(name, new short[(int)(seconds * rate) * channels], channels, rate);

    /// <summary>A WAVE file with the given format fields and raw data, and optionally an extra chunk first.</summary>
    public static byte[] Build(int format, int channels, int rate, int bits, byte[] data, bool extraChunk = false)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        w.Write(0);
        w.Write("WAVE"u8);
        if (extraChunk)
        {
            w.Write("LIST"u8);
            w.Write(3);
            w.Write(new byte[] { 1, 2, 3, 0 }); // odd size, padded
        }
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)format);
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * channels * bits / 8);
        w.Write((short)(channels * bits / 8));
        w.Write((short)bits);
        w.Write("data"u8);
        w.Write(data.Length);
        w.Write(data);
        byte[] bytes = ms.ToArray();
        // The RIFF size leaves out its own first 8 bytes and is known only now: 4 data bytes
        // without the extra chunk make 48 bytes, so 40 is stored.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }
}
