/*
 * Checks how AudioClip reads WAVE data, using small files that Wav.Build assembles in memory. The
 * cases cover sample conversion, header fields, a wrong data size, refused input and loading from
 * disk.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public class AudioClipTests
{
    /// <summary>
    /// Format 1 is integer PCM and 3 is float. Unsigned 8-bit is centred on 128, so 255 becomes
    /// (255 - 128) * 256 = 32512. The 24-bit and 32-bit integers keep their top two bytes, so FF 34
    /// 12 gives 0x1234. Float -2 is clamped to -1 and gives -32767.
    /// </summary>
    public static TheoryData<int, int, byte[], short[]> Formats() => new()
    {
        // format, bits, raw bytes, expected 16-bit samples
        { 1, 16, new byte[] { 0x01, 0x00, 0xFF, 0x7F, 0x00, 0x80 }, new short[] { 1, 32767, -32768 } },
        { 1, 8, new byte[] { 128, 255, 0 }, new short[] { 0, 32512, -32768 } },
        { 1, 24, new byte[] { 0xFF, 0x34, 0x12, 0x00, 0x00, 0x80 }, new short[] { 0x1234, -32768 } },
        { 1, 32, new byte[] { 0, 0, 0x34, 0x12, 0, 0, 0, 0x80 }, new short[] { 0x1234, -32768 } },
        { 3, 32, [.. BitConverter.GetBytes(0.5f), .. BitConverter.GetBytes(-2f)], new short[] { 16384, -32767 } },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void Wav_samples_are_converted_to_16_bit(int format, int bits, byte[] raw, short[] expected)
    {
        var clip = AudioClip.ParseWav("x", Wav.Build(format, 1, 8000, bits, raw));
        Assert.Equal(expected, clip.Pcm.ToArray());
    }

    [Fact]
    public void Wav_header_gives_rate_channels_and_length_past_other_chunks()
    {
        var data = new byte[11025 * 2 * 2]; // half a second of 16-bit stereo
        var clip = AudioClip.ParseWav("chime", Wav.Build(1, 2, 22050, 16, data, extraChunk: true));

        Assert.Equal("chime", clip.name);
        Assert.Equal(2, clip.channels);
        Assert.Equal(22050, clip.frequency);
        // The count is per channel: 44100 bytes / 4 bytes per stereo frame = 11025, which lasts
        // 0.5 s at 22050 Hz.
        Assert.Equal(11025, clip.samples);
        Assert.Equal(0.5f, clip.length, 5);
    }

    [Fact]
    public void Wav_with_a_data_size_past_the_end_keeps_the_whole_frames_present()
    {
        // Five data bytes make two whole frames and one stray byte, which must be dropped. The
        // size field starts 9 bytes from the end: 4 for itself and 5 for the data.
        byte[] wav = Wav.Build(1, 1, 8000, 16, new byte[] { 1, 0, 2, 0, 3 });
        // Streamed files often leave the data size at its maximum.
        BitConverter.GetBytes(uint.MaxValue).CopyTo(wav, wav.Length - 9);

        var clip = AudioClip.ParseWav("x", wav);

        Assert.Equal(new short[] { 1, 2 }, clip.Pcm.ToArray());
    }

    [Theory]
    [InlineData("not riff")]
    [InlineData("no data")]
    [InlineData("adpcm")]
    [InlineData("zero channels")]
    public void Broken_or_unsupported_files_are_refused(string kind)
    {
        // The cut at 36 keeps the 12-byte RIFF header and the 24-byte fmt chunk, so the file ends
        // just before its data chunk. The default arm is the zero-channel case.
        byte[] wav = kind switch
        {
            "not riff" => "RIFX0000WAVEfmt "u8.ToArray(),
            "no data" => Wav.Build(1, 1, 8000, 16, [])[..36],
            "adpcm" => Wav.Build(2, 1, 8000, 4, new byte[4]),
            _ => Wav.Build(1, 0, 8000, 16, new byte[4]),
        };
        Assert.Throws<InvalidDataException>(() => AudioClip.ParseWav("x", wav));
    }

    [Fact]
    public void LoadWav_names_the_clip_after_the_file()
    {
        string dir = Directory.CreateTempSubdirectory().FullName;
        try
        {
            string path = Path.Combine(dir, "ui_click.wav");
            // 882 bytes are 441 mono frames, or 0.01 s at 44100 Hz.
            File.WriteAllBytes(path, Wav.Build(1, 1, 44100, 16, new byte[882]));
            var clip = AudioClip.LoadWav(path);
            Assert.Equal("ui_click", clip.name);
            Assert.Equal(0.01f, clip.length, 5);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
