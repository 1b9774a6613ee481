/*
 * Holds a sound as one array of interleaved 16-bit samples and builds it either from samples the
 * caller already has or from WAV bytes. LoadWav reads a file and passes its bytes to ParseWav,
 * which walks the chunks, remembers the format fields and hands the first data chunk to Decode.
 * Decode converts each sample to 16 bits in a new array. Both routes check channels, rate and
 * whole frames before the private constructor runs, and the properties rely on that.
 */
using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>A sound in memory: interleaved 16-bit PCM frames.</summary>
public sealed class AudioClip
{
    /// <summary>
    /// Shared with the caller when the clip came from Create, so later writes to that array show
    /// through Pcm.
    /// </summary>
    private readonly short[] _pcm;

    /// <summary>
    /// Checks nothing itself: samples divides by channels and length by frequency, so callers must
    /// pass positive values.
    /// </summary>
    private AudioClip(string name, short[] pcm, int channels, int frequency)
    {
        this.name = name;
        _pcm = pcm;
        this.channels = channels;
        this.frequency = frequency;
    }

    public string name { get; }

    public int channels { get; }

    /// <summary>Sample rate in frames per second.</summary>
    public int frequency { get; }

    /// <summary>Frames per channel.</summary>
    public int samples => _pcm.Length / channels;

    /// <summary>Length in seconds.</summary>
    public float length => (float)samples / frequency;

    /// <summary>The interleaved samples (channel 0, channel 1, ... for each frame).</summary>
    public ReadOnlyMemory<short> Pcm => _pcm;

    /// <summary>Creates a clip from interleaved 16-bit samples; the array is kept, not copied.</summary>
    public static AudioClip Create(string name, short[] pcm, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(pcm);
        if (channels < 1 || channels > 8)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has 1 to 8 channels.");
        }
        if (frequency <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "The sample rate must be positive.");
        }
        // Seven samples in two channels leave a remainder of 1 and are refused; samples would
        // otherwise round down to 3.
        if (pcm.Length % channels != 0)
        {
            throw new ArgumentException("The samples do not make whole frames.", nameof(pcm));
        }
        return new AudioClip(name, pcm, channels, frequency);
    }

    /// <summary>Loads a RIFF/WAVE file (PCM 8, 16, 24 or 32 bit, or 32-bit float), named after the file.</summary>
    public static AudioClip LoadWav(string path)
    {
        byte[] data = File.ReadAllBytes(path);
        return ParseWav(Path.GetFileNameWithoutExtension(path), data);
    }

    public static AudioClip ParseWav(string name, ReadOnlySpan<byte> wav)
    {
        // Twelve bytes cover both tags and the size between them, which is not checked.
        if (wav.Length < 12 || !wav[..4].SequenceEqual("RIFF"u8) || !wav.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException("Not a RIFF/WAVE file.");
        }
        int format = -1, channels = 0, rate = 0, bits = 0, blockAlign = 0;
        int pos = 12;
        while (pos + 8 <= wav.Length)
        {
            ReadOnlySpan<byte> id = wav.Slice(pos, 4);
            // Unsigned, so an open size of 0xFFFFFFFF stays large instead of becoming -1; with
            // 1000 bytes left, the minimum below gives 1000.
            uint declared = BinaryPrimitives.ReadUInt32LittleEndian(wav.Slice(pos + 4, 4));
            int body = pos + 8;
            // Streamed files leave the size open; take what is there.
            int size = (int)Math.Min(declared, (uint)(wav.Length - body));
            if (id.SequenceEqual("fmt "u8))
            {
                // The last field read from the basic layout, the bit depth, occupies bytes 14 and
                // 15.
                if (size < 16)
                {
                    throw new InvalidDataException("The format chunk is too short.");
                }
                ReadOnlySpan<byte> fmt = wav.Slice(body, size);
                format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                if (format == 0xFFFE && size >= 26)
                {
                    // WAVE_FORMAT_EXTENSIBLE: the real format is the start of the sub-format GUID.
                    format = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
                }
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Still -1 until a format chunk has been read, and Decode can't interpret the
                // bytes without one.
                if (format < 0)
                {
                    throw new InvalidDataException("The data chunk comes before the format chunk.");
                }
                return Decode(name, wav.Slice(body, size), format, channels, rate, bits, blockAlign);
            }
            // Chunks are padded to an even length.
            pos = body + size + (size & 1);
        }
        throw new InvalidDataException(format < 0 ? "No format chunk." : "No data chunk.");
    }

    private static AudioClip Decode(string name, ReadOnlySpan<byte> data, int format, int channels, int rate, int bits, int blockAlign)
    {
        if (channels < 1 || channels > 8 || rate <= 0)
        {
            throw new InvalidDataException($"Unsupported layout: {channels} channels at {rate} Hz.");
        }
        bool pcm = format == 1 && (bits == 8 || bits == 16 || bits == 24 || bits == 32);
        bool ieee = format == 3 && bits == 32;
        if (!pcm && !ieee)
        {
            throw new InvalidDataException($"Unsupported sample format {format} with {bits} bits.");
        }
        int bytesPerSample = bits / 8;
        // Also keeps a zero alignment out of the division below, since the product is at least 1.
        // 16-bit stereo needs 4.
        if (blockAlign != bytesPerSample * channels)
        {
            throw new InvalidDataException("The block alignment does not match the format.");
        }
        // Rounds down, so a cut-off last frame is dropped: 10 bytes at alignment 4 give 2 frames.
        int frames = data.Length / blockAlign;
        var output = new short[frames * channels];
        for (int i = 0; i < output.Length; i++)
        {
            ReadOnlySpan<byte> s = data.Slice(i * bytesPerSample, bytesPerSample);
            // 8-bit samples are unsigned around 128, so 0 becomes -32768 and 255 becomes 32512.
            // Wider integers keep only their top two bytes. The float arm must precede the last
            // one, because both handle 32 bits.
            output[i] = bits switch
            {
                8 => (short)((s[0] - 128) << 8),
                16 => BinaryPrimitives.ReadInt16LittleEndian(s),
                24 => (short)(s[1] | (s[2] << 8)),
                _ when ieee => FromFloat(BinaryPrimitives.ReadSingleLittleEndian(s)),
                _ => (short)(BinaryPrimitives.ReadInt32LittleEndian(s) >> 16),
            };
        }
        return new AudioClip(name, output, channels, rate);
    }

    /// <summary>
    /// Clamping keeps the cast in range: 2.0 gives 32767 and -1.0 gives -32767. NaN would pass
    /// through the clamp, so it becomes silence first.
    /// </summary>
    private static short FromFloat(float f)
    {
        if (float.IsNaN(f))
        {
            return 0;
        }
        return (short)MathF.Round(Math.Clamp(f, -1f, 1f) * 32767f);
    }

    public override string ToString() => name;
}
