/*
 * Plays audio clips and tracks each one as a voice under a positive id, with 0 meaning that
 * nothing started. Open hands out this device only once raylib reports its audio ready, otherwise
 * a silent one. Play sends looping clips to StartMusic, which streams a WAV built in memory, and
 * the rest to StartSound, which borrows an alias from the clip's pool. Update retires voices that
 * have ended, and it shares Halt with Stop and StopAll to release them. Loaded clips stay in
 * _clips until Dispose.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Engine.Audio;
using Engine.Logging;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Plays clips through raylib's audio device. One-shots and single plays use sound aliases of one
/// loaded sound per clip, so the same clip can overlap itself; loops stream the clip as music, which
/// raylib wraps without a gap. Main thread only; <see cref="Update"/> once per frame.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    private const int MaxAliasesPerClip = 8;

    /// <summary>
    /// The three lists are parallel: index i describes the same alias in each, so they must grow
    /// together. Owners holds the id of the voice that claims the alias, or 0 for none.
    /// </summary>
    private sealed class ClipSounds
    {
        public Sound Base;
        public readonly List<Sound> Aliases = new();
        public readonly List<int> Owners = new();
        public readonly List<long> Started = new();
    }

    /// <summary>
    /// A one-shot uses Sounds and Alias; a loop uses IsMusic, Music and WavBytes. SetLoop and
    /// ReleaseMusic write to the stored voice, which works because this is a class; a struct would
    /// be changed only as a copy.
    /// </summary>
    private sealed class Voice
    {
        public ClipSounds? Sounds;
        public int Alias;
        public bool IsMusic;
        public Music Music;
        public byte* WavBytes;
    }

    private readonly Dictionary<AudioClip, ClipSounds> _clips = new();
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _finished = new();
    private int _nextVoice;
    /// <summary>
    /// Orders one-shots by start time without relying on ids, which wrap around.
    /// </summary>
    private long _playCounter;
    private bool _disposed;

    private RaylibAudioDevice()
    {
    }

    public bool IsAudible => true;

    /// <summary>Opens the sound device; without one (headless machines, no sound card) returns a silent device.</summary>
    public static IAudioDevice Open()
    {
        // Without a sound card the audio library only fills the console with driver errors.
        if (OperatingSystem.IsLinux() && !Directory.Exists("/dev/snd"))
        {
            Log.Info("[Audio] No sound device; playing silently.");
            return new SilentAudioDevice();
        }
        try
        {
            InitAudioDevice();
            if (IsAudioDeviceReady())
            {
                return new RaylibAudioDevice();
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning("[Audio] raylib audio unavailable: " + e.Message);
        }
        Log.Warning("[Audio] No sound device; playing silently.");
        return new SilentAudioDevice();
    }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_disposed || clip.samples == 0)
        {
            return 0;
        }
        // The id is drawn first because StartSound writes it into Owners. Music that fails to load
        // uses up its id, which only leaves a gap.
        int id = NextId();
        Voice voice = loop ? StartMusic(clip, volume) : StartSound(clip, volume, id);
        if (voice.IsMusic && !IsMusicValid(voice.Music))
        {
            ReleaseMusic(voice);
            return 0;
        }
        _voices[id] = voice;
        return id;
    }

    public void Stop(int voice)
    {
        if (_voices.Remove(voice, out var v))
        {
            Halt(voice, v);
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out var v))
        {
            return;
        }
        float vol = Math.Clamp(volume, 0f, 1f);
        if (v.IsMusic)
        {
            SetMusicVolume(v.Music, vol);
        }
        else if (v.Sounds!.Owners[v.Alias] == voice)
        {
            SetSoundVolume(v.Sounds.Aliases[v.Alias], vol);
        }
    }

    public void SetLoop(int voice, bool loop)
    {
        if (_voices.TryGetValue(voice, out var v) && v.IsMusic)
        {
            // With looping off the stream runs to its end, then Update finds it stopped and
            // releases it.
            v.Music.Looping = loop;
        }
    }

    public void StopAll()
    {
        // Halt leaves _voices alone, so it can run while the table is being enumerated.
        foreach (var (id, v) in _voices)
        {
            Halt(id, v);
        }
        _voices.Clear();
    }

    public void Update()
    {
        if (_voices.Count == 0)
        {
            return;
        }
        foreach (var (id, v) in _voices)
        {
            if (v.IsMusic)
            {
                // raylib refills a stream's buffers only in this call, so a long gap between
                // frames makes music stutter.
                UpdateMusicStream(v.Music);
                if (!IsMusicStreamPlaying(v.Music))
                {
                    _finished.Add(id);
                }
            }
            else if (v.Sounds!.Owners[v.Alias] != id || !IsSoundPlaying(v.Sounds.Aliases[v.Alias]))
            {
                _finished.Add(id);
            }
        }
        foreach (int id in _finished)
        {
            if (_voices.Remove(id, out var v))
            {
                Halt(id, v);
            }
        }
        _finished.Clear();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        // Voices go first, so that streams are unloaded and their memory freed while the device is
        // open. Aliases share the sample data of Base and must be unloaded before it.
        StopAll();
        foreach (var sounds in _clips.Values)
        {
            foreach (var alias in sounds.Aliases)
            {
                UnloadSoundAlias(alias);
            }
            UnloadSound(sounds.Base);
        }
        _clips.Clear();
        CloseAudioDevice();
        _disposed = true;
    }

    private int NextId()
    {
        // Runs from 1 to int.MaxValue and then restarts at 1, so 0 stays free to mean no voice and
        // no owner.
        _nextVoice = _nextVoice == int.MaxValue ? 1 : _nextVoice + 1;
        return _nextVoice;
    }

    private Voice StartSound(AudioClip clip, float volume, int id)
    {
        ClipSounds sounds = SoundsFor(clip);
        int alias = PickAlias(sounds);
        // An owner is still set when PickAlias cut off a busy alias, or when its sound ended by
        // itself since the last Update. The old voice is dropped in both cases, so a later Stop
        // with its id cannot silence the new sound.
        if (sounds.Owners[alias] != 0)
        {
            // Taking over the oldest busy alias: its voice is over.
            _voices.Remove(sounds.Owners[alias]);
        }
        sounds.Owners[alias] = id;
        sounds.Started[alias] = ++_playCounter;
        Sound s = sounds.Aliases[alias];
        SetSoundVolume(s, Math.Clamp(volume, 0f, 1f));
        PlaySound(s);
        return new Voice { Sounds = sounds, Alias = alias };
    }

    /// <summary>
    /// Prefers an idle alias, then adds one while the pool has room, and last cuts off the one
    /// started longest ago. If all eight are busy and Started holds 12, 9, 15, 10, 11, 13, 14, 16,
    /// index 1 is stopped and returned.
    /// </summary>
    private static int PickAlias(ClipSounds sounds)
    {
        for (int i = 0; i < sounds.Aliases.Count; i++)
        {
            if (!IsSoundPlaying(sounds.Aliases[i]))
            {
                return i;
            }
        }
        if (sounds.Aliases.Count < MaxAliasesPerClip)
        {
            sounds.Aliases.Add(LoadSoundAlias(sounds.Base));
            sounds.Owners.Add(0);
            sounds.Started.Add(0);
            return sounds.Aliases.Count - 1;
        }
        int oldest = 0;
        for (int i = 1; i < sounds.Started.Count; i++)
        {
            if (sounds.Started[i] < sounds.Started[oldest])
            {
                oldest = i;
            }
        }
        StopSound(sounds.Aliases[oldest]);
        return oldest;
    }

    private ClipSounds SoundsFor(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var sounds))
        {
            return sounds;
        }
        fixed (short* pcm = clip.Pcm.Span)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.samples, // frames, despite the name
                SampleRate = (uint)clip.frequency,
                SampleSize = 16,
                Channels = (uint)clip.channels,
                Data = pcm,
            };
            // raylib copies the samples into its own buffer here.
            sounds = new ClipSounds { Base = LoadSoundFromWave(wave) };
        }
        _clips.Add(clip, sounds);
        return sounds;
    }

    private static Voice StartMusic(AudioClip clip, float volume)
    {
        // The music decoder reads the file from memory for as long as it plays, so the bytes live in
        // native memory until the voice ends.
        int dataBytes = clip.Pcm.Length * 2;
        // The header takes 44 bytes and the 16-bit samples follow directly. One second of 44100 Hz
        // stereo is 88200 samples, so 176400 data bytes and 176444 in all.
        int size = 44 + dataBytes;
        byte* bytes = (byte*)NativeMemory.Alloc((nuint)size);
        var span = new Span<byte>(bytes, size);
        WriteWavHeader(span, clip, dataBytes);
        MemoryMarshal.AsBytes(clip.Pcm.Span).CopyTo(span[44..]);

        var voice = new Voice { IsMusic = true, WavBytes = bytes };
        // raylib picks the decoder by this extension and reads it as a C string, hence the
        // explicit NUL.
        fixed (byte* type = ".wav\0"u8)
        {
            voice.Music = LoadMusicStreamFromMemory((sbyte*)type, bytes, size);
        }
        // On failure the voice goes back with its bytes still allocated, and Play frees them
        // through ReleaseMusic.
        if (IsMusicValid(voice.Music))
        {
            voice.Music.Looping = true;
            SetMusicVolume(voice.Music, Math.Clamp(volume, 0f, 1f));
            PlayMusicStream(voice.Music);
        }
        return voice;
    }

    private static void WriteWavHeader(Span<byte> h, AudioClip clip, int dataBytes)
    {
        "RIFF"u8.CopyTo(h);
        // The RIFF size leaves out the tag and this field itself: 44 - 8 = 36.
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(h[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        // Format 1 is uncompressed PCM.
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], (short)clip.channels);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], clip.frequency);
        // Bytes per second, then bytes per frame: 176400 and 4 for 44100 Hz stereo.
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], clip.frequency * clip.channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], (short)(clip.channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[40..], dataBytes);
    }

    private static void Halt(int id, Voice v)
    {
        if (v.IsMusic)
        {
            StopMusicStream(v.Music);
            ReleaseMusic(v);
        }
        else if (v.Sounds!.Owners[v.Alias] == id)
        {
            StopSound(v.Sounds.Aliases[v.Alias]);
            v.Sounds.Owners[v.Alias] = 0;
        }
    }

    private static void ReleaseMusic(Voice v)
    {
        // The decoder reads from WavBytes, so the stream is unloaded before they are freed.
        // Clearing both fields makes a second call do nothing.
        if (IsMusicValid(v.Music))
        {
            UnloadMusicStream(v.Music);
        }
        v.Music = default;
        if (v.WavBytes != null)
        {
            NativeMemory.Free(v.WavBytes);
            v.WavBytes = null;
        }
    }
}
