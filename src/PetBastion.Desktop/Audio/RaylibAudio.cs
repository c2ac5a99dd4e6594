using System.Runtime.InteropServices;
using Raylib_cs;

namespace PetBastion.Desktop.Audio;

/// <summary>
/// Sound through Raylib's audio device: one-shots from a few aliases per clip (so the same sound can
/// overlap itself), looping voices as music streams of an in-memory WAV (they loop without a gap),
/// other voices as sounds of their own. Only made when the device opened; Raylib does not guard its
/// audio calls when it has none.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioOutput, IDisposable
{
    private const int AliasesPerClip = 4;

    private readonly Dictionary<AudioClip, ClipSounds> clips = new();
    private readonly Dictionary<int, Voice> voices = new();
    private readonly List<int> finished = new(8);
    private readonly List<int> waiting = new(2);
    private int nextVoice = 1;

    private RaylibAudio()
    {
    }

    /// <summary>Opens the device; null (after one log line) when there is none, as under Xvfb and in CI.</summary>
    public static RaylibAudio? TryOpen()
    {
        // Raylib prints its own warnings when the device fails; keep them out of the way.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Info("No audio device; the game runs silently");
            return null;
        }
        return new RaylibAudio();
    }

    private sealed class ClipSounds
    {
        public Sound Master;
        public readonly Sound[] Aliases = new Sound[AliasesPerClip];
        public int Next;
    }

    private struct Voice
    {
        // A looping clip still being rendered on a worker: it starts once its samples are there.
        public AudioClip? Pending;
        public float Volume;
        public bool IsMusic;
        public Music Music;
        public Sound Sound;
        public IntPtr Wav;
    }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        var cs = SoundsOf(clip);
        if (cs is null)
            return;
        // The next alias that is free, else the one played longest ago.
        Sound pick = cs.Aliases[cs.Next];
        for (int i = 0; i < AliasesPerClip; i++)
        {
            var s = cs.Aliases[(cs.Next + i) % AliasesPerClip];
            if (!Raylib.IsSoundPlaying(s))
            {
                pick = s;
                break;
            }
        }
        cs.Next = (cs.Next + 1) % AliasesPerClip;
        Raylib.SetSoundVolume(pick, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(pick);
    }

    public int Start(AudioClip clip, float volume, bool loop)
    {
        var v = new Voice();
        if (loop && !clip.isLoaded)
        {
            // Never rendered on this thread: the frame goes on and the music comes in when it is made.
            clip.LoadInBackground();
            v.Pending = clip;
            v.Volume = Math.Clamp(volume, 0f, 1f);
        }
        else if (loop)
        {
            if (!StartMusic(clip, volume, ref v))
                return 0;
        }
        else
        {
            var cs = SoundsOf(clip);
            if (cs is null)
                return 0;
            v.Sound = Raylib.LoadSoundAlias(cs.Master);
            Raylib.SetSoundVolume(v.Sound, Math.Clamp(volume, 0f, 1f));
            Raylib.PlaySound(v.Sound);
        }
        int id = nextVoice++;
        voices[id] = v;
        return id;
    }

    private static bool StartMusic(AudioClip clip, float volume, ref Voice v)
    {
        int bytes;
        var wav = BuildWav(clip, out bytes);
        if (wav == IntPtr.Zero)
            return false;
        var music = Raylib.LoadMusicStreamFromMemory(WavType(), (byte*)wav, bytes);
        if (music.FrameCount == 0)
        {
            Marshal.FreeHGlobal(wav);
            Log.Warning("sound " + clip.name + " could not be streamed");
            return false;
        }
        music.Looping = true;
        Raylib.SetMusicVolume(music, Math.Clamp(volume, 0f, 1f));
        Raylib.PlayMusicStream(music);
        v.IsMusic = true;
        v.Music = music;
        v.Wav = wav;
        v.Pending = null;
        return true;
    }

    public void Stop(int voice)
    {
        if (!voices.TryGetValue(voice, out var v))
            return;
        Release(v);
        voices.Remove(voice);
    }

    public void SetVolume(int voice, float volume)
    {
        if (!voices.TryGetValue(voice, out var v))
            return;
        float vol = Math.Clamp(volume, 0f, 1f);
        if (v.Pending is not null)
        {
            v.Volume = vol;
            voices[voice] = v;
        }
        else if (v.IsMusic)
            Raylib.SetMusicVolume(v.Music, vol);
        else
            Raylib.SetSoundVolume(v.Sound, vol);
    }

    public bool IsPlaying(int voice)
    {
        if (!voices.TryGetValue(voice, out var v))
            return false;
        if (v.Pending is not null)
            return true;
        return v.IsMusic ? Raylib.IsMusicStreamPlaying(v.Music) : Raylib.IsSoundPlaying(v.Sound);
    }

    /// <summary>Feeds the music streams and lets go of voices that have finished; once a frame.</summary>
    public void Update()
    {
        finished.Clear();
        waiting.Clear();
        foreach (var pair in voices)
        {
            var v = pair.Value;
            if (v.Pending is not null)
            {
                if (v.Pending.isLoaded)
                    waiting.Add(pair.Key);
            }
            else if (v.IsMusic)
                Raylib.UpdateMusicStream(v.Music);
            else if (!Raylib.IsSoundPlaying(v.Sound))
                finished.Add(pair.Key);
        }
        for (int i = 0; i < finished.Count; i++)
            Stop(finished[i]);
        for (int i = 0; i < waiting.Count; i++)
        {
            var v = voices[waiting[i]];
            if (StartMusic(v.Pending!, v.Volume, ref v))
                voices[waiting[i]] = v;
            else
                voices.Remove(waiting[i]);
        }
    }

    public void Dispose()
    {
        foreach (var v in voices.Values)
            Release(v);
        voices.Clear();
        foreach (var cs in clips.Values)
        {
            for (int i = 0; i < AliasesPerClip; i++)
                Raylib.UnloadSoundAlias(cs.Aliases[i]);
            Raylib.UnloadSound(cs.Master);
        }
        clips.Clear();
        Raylib.CloseAudioDevice();
    }

    private static void Release(in Voice v)
    {
        if (v.Pending is not null)
            return;
        if (v.IsMusic)
        {
            Raylib.StopMusicStream(v.Music);
            Raylib.UnloadMusicStream(v.Music);
            Marshal.FreeHGlobal(v.Wav);
        }
        else
        {
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
        }
    }

    private ClipSounds? SoundsOf(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var cs))
            return cs;
        if (clip.frames <= 0)
            return null;
        Sound master;
        fixed (float* data = clip.samples)
        {
            // The wave only borrows the clip's samples: Raylib copies them into the sound, and the
            // managed buffer is never handed to UnloadWave.
            var wave = new Wave
            {
                // Raylib-cs calls it a sample count, but Raylib reads frames (samples per channel) here.
                SampleCount = (uint)clip.frames,
                SampleRate = (uint)clip.frequency,
                SampleSize = 32,
                Channels = (uint)clip.channels,
                Data = data,
            };
            master = Raylib.LoadSoundFromWave(wave);
        }
        if (master.FrameCount == 0)
        {
            Log.Warning("sound " + clip.name + " could not be loaded");
            clips[clip] = null!;
            return null;
        }
        cs = new ClipSounds { Master = master };
        for (int i = 0; i < AliasesPerClip; i++)
            cs.Aliases[i] = Raylib.LoadSoundAlias(master);
        clips[clip] = cs;
        return cs;
    }

    private static sbyte* WavType()
    {
        // ".wav" as a C string; static data, so the pointer stays valid.
        ReadOnlySpan<byte> s = ".wav\0"u8;
        fixed (byte* p = s)
            return (sbyte*)p;
    }

    /// <summary>A 16-bit PCM WAV of the clip in unmanaged memory (the stream reads it for as long as it plays).</summary>
    private static IntPtr BuildWav(AudioClip clip, out int bytes)
    {
        int frames = clip.frames;
        int channels = clip.channels;
        int dataBytes = frames * channels * 2;
        bytes = 44 + dataBytes;
        if (frames <= 0)
            return IntPtr.Zero;
        var mem = Marshal.AllocHGlobal(bytes);
        var p = (byte*)mem;
        WriteAscii(p, "RIFF");
        *(int*)(p + 4) = bytes - 8;
        WriteAscii(p + 8, "WAVE");
        WriteAscii(p + 12, "fmt ");
        *(int*)(p + 16) = 16;
        *(short*)(p + 20) = 1;
        *(short*)(p + 22) = (short)channels;
        *(int*)(p + 24) = clip.frequency;
        *(int*)(p + 28) = clip.frequency * channels * 2;
        *(short*)(p + 32) = (short)(channels * 2);
        *(short*)(p + 34) = 16;
        WriteAscii(p + 36, "data");
        *(int*)(p + 40) = dataBytes;
        var samples = clip.samples;
        var dst = (short*)(p + 44);
        int n = frames * channels;
        for (int i = 0; i < n; i++)
        {
            float s = samples[i];
            s = float.IsNaN(s) ? 0f : Math.Clamp(s, -1f, 1f);
            dst[i] = (short)(s * 32767f);
        }
        return mem;
    }

    private static void WriteAscii(byte* p, string s)
    {
        for (int i = 0; i < s.Length; i++)
            p[i] = (byte)s[i];
    }
}
