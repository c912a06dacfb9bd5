/*
 * Turns WAV or Ogg Vorbis bytes, or a requested size, into an in-memory clip that callers read and
 * write and a sound backend plays. FromBytes picks a decoder by header, while the ".wav" and
 * ".ogg" content loaders call the decoders directly. Create and both decoders check channel count
 * and rate before they reach the private constructor; Create throws on bad values, the decoders
 * log and return null. SetData changes the samples later and bumps the version the backend
 * compares with its copy, and RequestDestroy has AudioModule free that copy.
 */
using System.Buffers.Binary;

namespace Kestrel;

public enum AudioType { Unknown, WAV, OGGVORBIS }

/// <summary>
/// Decoded sound: interleaved float samples in −1..1, a channel count and a sample rate. Clips come
/// from WAV or OGG files of the content (by resource path, e.g. "Sounds/shot") or from code.
/// </summary>
public sealed class AudioClip : Asset, IBackendCopy
{
    /// <summary>
    /// Its length is a multiple of channels: Create multiplies by it, and the decoders cut off a
    /// partial last frame.
    /// </summary>
    float[] data;

    /// <summary>
    /// Keeps the array itself, not a copy, and checks nothing. Callers must pass at least one
    /// channel, because samples divides by it.
    /// </summary>
    AudioClip(string name, int channels, int frequency, float[] data, AudioType type)
    {
        this.name = name;
        this.channels = channels;
        this.frequency = frequency;
        this.data = data;
        this.type = type;
    }

    /// <summary>A silent clip of <paramref name="lengthSamples"/> frames to fill with <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency)
    {
        // Zero frames is allowed and gives a clip of length 0.
        if (lengthSamples < 0) throw new ArgumentOutOfRangeException(nameof(lengthSamples));
        if (channels is < 1 or > 8) throw new ArgumentOutOfRangeException(nameof(channels), "1..8 channels");
        if (frequency is < 1000 or > 384000) throw new ArgumentOutOfRangeException(nameof(frequency));
        return new AudioClip(name, channels, frequency, new float[lengthSamples * channels], AudioType.Unknown);
    }

    public int channels { get; }
    /// <summary>Sample rate in Hz.</summary>
    public int frequency { get; }
    /// <summary>Length in sample frames (one sample per channel).</summary>
    public int samples => data.Length / channels;
    /// <summary>Length in seconds.</summary>
    public float length => frequency > 0 ? (float)samples / frequency : 0f;
    /// <summary>The file format the clip was read from.</summary>
    public AudioType type { get; }

    /// <summary>
    /// Starts at 0 and is raised by SetData after the new samples are in place.
    /// </summary>
    int _version;

    /// <summary>Bumped when the samples change, so the backend makes its copy again.</summary>
    public int version => _version;
    /// <summary>The sound backend's copy (opaque to the engine; only the backend writes it).</summary>
    public object? backendData { get; set; }

    /// <summary>The interleaved samples without copying (read-only: the backend's view).</summary>
    public ReadOnlySpan<float> sampleData => data;

    /// <summary>Copies interleaved samples starting at frame <paramref name="offsetSamples"/>.</summary>
    public bool GetData(float[] destination, int offsetSamples)
    {
        if (destination == null || offsetSamples < 0) return false;
        // Offsets count frames but the array counts floats. In a stereo clip of 100 frames, offset
        // 90 gives start 180 with 20 floats left, so a destination of 64 receives 20 and its other
        // elements keep their values.
        int start = offsetSamples * channels;
        int n = Math.Clamp(data.Length - start, 0, destination.Length);
        Array.Copy(data, start, destination, 0, n);
        return true;
    }

    /// <summary>
    /// Overwrites in place and never grows the clip: source samples that would run past the end are
    /// dropped.
    /// </summary>
    public bool SetData(float[] source, int offsetSamples)
    {
        if (source == null || offsetSamples < 0) return false;
        int start = offsetSamples * channels;
        int n = Math.Clamp(data.Length - start, 0, source.Length);
        Array.Copy(source, 0, data, start, n);
        _version++;
        return true;
    }

    /// <summary>Destroying a clip frees the backend's copy.</summary>
    internal override void RequestDestroy()
    {
        base.RequestDestroy();
        // AudioModule.Release also clears backendData, so a repeated call finds nothing to free.
        // Without a current engine there is no module to ask.
        if (backendData != null && Engine.HasCurrent) Engine.Current.GetModule<AudioModule>().Release(this);
    }

    // ---------------- decoding ----------------

    /// <summary>A clip from WAV or OGG bytes (told apart by their header); empty with a log line when unreadable.</summary>
    public static AudioClip? FromBytes(byte[]? bytes, string name)
    {
        if (bytes == null || bytes.Length < 12) { Log.Error($"Audio '{name}': not a WAV or OGG file"); return null; }
        if (bytes.AsSpan(0, 4).SequenceEqual("RIFF"u8)) return FromWav(bytes, name);
        if (bytes.AsSpan(0, 4).SequenceEqual("OggS"u8)) return FromOgg(bytes, name);
        Log.Error($"Audio '{name}': not a WAV or OGG file");
        return null;
    }

    /// <summary>Reads a RIFF WAVE file: PCM 8, 16, 24 or 32 bit, or 32-bit float.</summary>
    public static AudioClip? FromWav(byte[] bytes, string name)
    {
        try
        {
            var s = bytes.AsSpan();
            // Checked here as well as in FromBytes, since the file loader calls this method
            // directly.
            if (s.Length < 12 || !s[..4].SequenceEqual("RIFF"u8) || !s.Slice(8, 4).SequenceEqual("WAVE"u8))
                throw new InvalidDataException("no RIFF WAVE header");
            int pos = 12;
            int format = 0, ch = 0, rate = 0, bits = 0;
            ReadOnlySpan<byte> pcm = default;
            bool haveFmt = false, haveData = false;
            while (pos + 8 <= s.Length)
            {
                var id = s.Slice(pos, 4);
                // Held as a long because the unsigned 32-bit size may exceed int range.
                long size = BinaryPrimitives.ReadUInt32LittleEndian(s.Slice(pos + 4, 4));
                int body = pos + 8;
                // A chunk that claims more bytes than the file holds is cut to what is there, so a
                // truncated data chunk still yields its samples.
                long avail = Math.Min(size, s.Length - body);
                if (id.SequenceEqual("fmt "u8))
                {
                    if (avail < 16) throw new InvalidDataException("short fmt chunk");
                    format = BinaryPrimitives.ReadUInt16LittleEndian(s.Slice(body, 2));
                    ch = BinaryPrimitives.ReadUInt16LittleEndian(s.Slice(body + 2, 2));
                    rate = BinaryPrimitives.ReadInt32LittleEndian(s.Slice(body + 4, 4));
                    bits = BinaryPrimitives.ReadUInt16LittleEndian(s.Slice(body + 14, 2));
                    // 0xFFFE marks the extensible layout, whose actual format code is the first
                    // two bytes of the sub-format at offset 24; hence the 26-byte minimum.
                    if (format == 0xFFFE && avail >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(s.Slice(body + 24, 2));
                    haveFmt = true;
                }
                else if (id.SequenceEqual("data"u8))
                {
                    pcm = s.Slice(body, (int)avail);
                    haveData = true;
                }
                // RIFF pads chunks of odd size with one byte: a size of 5 advances by 6. Without
                // this, the next chunk id would be read one byte early.
                pos = body + (int)Math.Min(avail + (size & 1), int.MaxValue - body);
                // Samples are converted only after the loop, so fmt and data may come in either
                // order.
                if (haveFmt && haveData) break;
            }
            if (!haveFmt || !haveData) throw new InvalidDataException("missing fmt or data chunk");
            if (ch is < 1 or > 8 || rate is < 1000 or > 384000) throw new InvalidDataException($"unsupported layout ({ch} channels, {rate} Hz)");
            // Integer formats are divided by half their range. 8-bit is unsigned around 128, so 0
            // gives −1 and 255 about 0.992. For 24-bit, shifting left then right by 8 spreads the
            // sign bit: FF FF FF becomes −1, not 16777215.
            float[] samples = (format, bits) switch
            {
                (1, 8) => Convert(pcm, 1, static b => (b[0] - 128) / 128f),
                (1, 16) => Convert(pcm, 2, static b => BinaryPrimitives.ReadInt16LittleEndian(b) / 32768f),
                (1, 24) => Convert(pcm, 3, static b => ((b[0] | (b[1] << 8) | (b[2] << 16)) << 8 >> 8) / 8388608f),
                (1, 32) => Convert(pcm, 4, static b => BinaryPrimitives.ReadInt32LittleEndian(b) / 2147483648f),
                (3, 32) => Convert(pcm, 4, static b => BinaryPrimitives.ReadSingleLittleEndian(b)),
                _ => throw new InvalidDataException($"unsupported sample format {format} with {bits} bits"),
            };
            int frames = samples.Length / ch;
            // Seven stereo samples make 3 frames, so the seventh is dropped.
            if (frames * ch != samples.Length) Array.Resize(ref samples, frames * ch);
            return new AudioClip(name, ch, rate, samples, AudioType.WAV);
        }
        catch (Exception ex) when (ex is InvalidDataException or ArgumentException)
        {
            Log.Error($"Audio '{name}': the WAV file could not be read ({ex.Message})");
            return null;
        }
    }

    delegate float SampleReader(ReadOnlySpan<byte> b);

    /// <summary>
    /// Left-over bytes too few for a sample are ignored by the integer division. The clamp matters
    /// for float files, which can hold values beyond ±1; the integer divisors already stay within
    /// it.
    /// </summary>
    static float[] Convert(ReadOnlySpan<byte> pcm, int bytesPerSample, SampleReader read)
    {
        int n = pcm.Length / bytesPerSample;
        var result = new float[n];
        for (int i = 0; i < n; i++) result[i] = Math.Clamp(read(pcm.Slice(i * bytesPerSample, bytesPerSample)), -1f, 1f);
        return result;
    }

    /// <summary>Reads an Ogg Vorbis file.</summary>
    public static AudioClip? FromOgg(byte[] bytes, string name)
    {
        // Unlike FromWav, which catches two exception types, this turns any exception from
        // decoding into a logged null.
        try
        {
            using var reader = new NVorbis.VorbisReader(new MemoryStream(bytes, false), true);
            int ch = reader.Channels, rate = reader.SampleRate;
            if (ch is < 1 or > 8 || rate is < 1000 or > 384000) throw new InvalidDataException($"unsupported layout ({ch} channels, {rate} Hz)");
            // Only a starting capacity, as the list grows when needed. The total counts frames, so
            // 44100 stereo frames reserve 88200 floats; the bound keeps that product within int.
            var all = new List<float>(reader.TotalSamples > 0 && reader.TotalSamples < int.MaxValue / ch ? (int)reader.TotalSamples * ch : 4096);
            var buffer = new float[4096 * ch];
            int read;
            // The result counts floats across all channels, not frames, and 0 means the end of the
            // stream.
            while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
                for (int i = 0; i < read; i++) all.Add(buffer[i]);
            var samples = all.ToArray();
            int frames = samples.Length / ch;
            if (frames * ch != samples.Length) Array.Resize(ref samples, frames * ch);
            return new AudioClip(name, ch, rate, samples, AudioType.OGGVORBIS);
        }
        catch (Exception ex)
        {
            Log.Error($"Audio '{name}': the OGG file could not be read ({ex.Message})");
            return null;
        }
    }
}
