using System.Buffers.Binary;
using Kestrel;

namespace Stillshot;

// The framework's only contact with audio playback. CSound and CSoundUtility know a clip type and
// an audio source with PlayOneShot(clip, volumeScale); both live in this file. This build has no
// audio output, so the source records what it was asked to play.

/// <summary>A short sound: 16-bit PCM samples read from a WAV file of the content.</summary>
public sealed class SoundClip : Asset
{
    public SoundClip(string name, int channels, int frequency, short[] samples)
    {
        this.name = name;
        this.channels = channels;
        this.frequency = frequency;
        this.samples = samples;
    }

    public int channels { get; }
    public int frequency { get; }
    /// <summary>Interleaved samples of every channel.</summary>
    public short[] samples { get; }
    /// <summary>Seconds of sound.</summary>
    public float length => channels > 0 && frequency > 0 ? (float)samples.Length / channels / frequency : 0f;

    /// <summary>Makes ".wav" files of the content load as clips.</summary>
    public static void RegisterFileLoader()
        => ContentCatalog.RegisterFileLoader(".wav", (name, path) => FromWav(File.ReadAllBytes(path), name));

    /// <summary>A clip from the bytes of a PCM WAV file with 16-bit samples; empty (with an error logged) for anything else.</summary>
    public static SoundClip? FromWav(byte[]? data, string name)
    {
        if (data == null || data.Length < 12 || !Tag(data, 0, "RIFF") || !Tag(data, 8, "WAVE"))
        {
            Log.Error($"Sound '{name}' is not a WAV file");
            return null;
        }
        int channels = 0, frequency = 0, bits = 0, format = 0;
        int at = 12;
        while (at + 8 <= data.Length)
        {
            int size = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(at + 4));
            int body = at + 8;
            if (size < 0 || body + size > data.Length) break;
            if (Tag(data, at, "fmt ") && size >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(body));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(body + 2));
                frequency = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(body + 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(body + 14));
            }
            else if (Tag(data, at, "data"))
            {
                if (format != 1 || bits != 16 || channels < 1 || frequency < 1) break;
                var samples = new short[size / 2];
                for (int i = 0; i < samples.Length; i++)
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data.AsSpan(body + i * 2));
                return new SoundClip(name, channels, frequency, samples);
            }
            at = body + size + (size & 1);
        }
        Log.Error($"Sound '{name}' is not a 16-bit PCM WAV file");
        return null;
    }

    static bool Tag(byte[] data, int at, string tag)
    {
        for (int i = 0; i < 4; i++)
            if (data[at + i] != tag[i]) return false;
        return true;
    }
}

/// <summary>The audio source beside a sound service: plays clips once, overlapping.</summary>
public sealed class SoundSource : Behaviour
{
    /// <summary>One play: the clip and the volume scale it was given.</summary>
    public readonly record struct Play(SoundClip clip, float volumeScale);

    /// <summary>The most plays <see cref="played"/> keeps.</summary>
    public const int PlayedKept = 64;

    /// <summary>The latest plays, oldest first (there is no audio output to hear them).</summary>
    [NotCopied] public readonly List<Play> played = new();

    public void PlayOneShot(SoundClip? clip, float volumeScale = 1f)
    {
        if (!EngineObject.IsAlive(clip)) return;
        if (played.Count == PlayedKept) played.RemoveAt(0);
        played.Add(new Play(clip, volumeScale));
    }
}
