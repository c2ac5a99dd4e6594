using System.IO;
using System.Text;

namespace PetBastion.Game.Sound;

/// <summary>Writes a clip as a 16-bit PCM WAV file (for listening to the synthesised sounds outside the game).</summary>
public static class WavWriter
{
    public const int HeaderBytes = 44;

    public static void WriteFile(string path, AudioClip clip)
    {
        using var file = File.Create(path);
        Write(file, clip);
    }

    public static void Write(Stream stream, AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(clip);
        const short bits = 16;
        int blockAlign = clip.channels * bits / 8;
        int dataBytes = clip.frames * blockAlign;
        using var w = new BinaryWriter(stream, Encoding.ASCII, leaveOpen: true);
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)clip.channels);
        w.Write(clip.frequency);
        w.Write(clip.frequency * blockAlign);
        w.Write((short)blockAlign);
        w.Write(bits);
        w.Write("data"u8);
        w.Write(dataBytes);
        var samples = clip.samples;
        int count = clip.frames * clip.channels;
        for (int i = 0; i < count; i++)
        {
            float s = samples[i];
            // A non-number writes as silence; everything else is clamped to the 16-bit range.
            if (float.IsNaN(s))
                s = 0f;
            w.Write((short)MathF.Round(Math.Clamp(s, -1f, 1f) * 32767f));
        }
    }
}
