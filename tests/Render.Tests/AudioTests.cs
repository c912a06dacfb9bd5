/*
 * Exercises the sound code from file bytes to playing voices, without a sound device. The decoding
 * tests build WAV bytes in memory with Wav or load an Ogg fixture, then compare the samples read
 * back with hand-worked values. The playback tests cast the current backend to the null one and
 * read its record of plays, voices and volumes while the world steps 1/60 s frames. A TestWorld
 * must exist first in each test, since the audio module, the backend and the log capture are used
 * through it.
 */
using System.Text;

namespace Kestrel.Render.Tests;

public class AudioTests
{
    /// <summary>
    /// Builds a whole WAV file around the sample bytes. The RIFF size counts what follows it: 4 for
    /// WAVE, 10 for the LIST chunk, 24 for fmt and 8 for the data header make 46, written as 36 +
    /// 10, plus the data.
    /// </summary>
    static byte[] Wav(int channels, int rate, int bits, int format, byte[] data)
    {
        var ms = new MemoryStream();
        var bw = new BinaryWriter(ms);
        bw.Write(Encoding.ASCII.GetBytes("RIFF")); bw.Write(36 + data.Length + 10); bw.Write(Encoding.ASCII.GetBytes("WAVE"));
        // The chunk declares length 1 but takes up 2 bytes, so a reader that skips only the
        // declared length lands one byte early and misses "fmt ".
        bw.Write(Encoding.ASCII.GetBytes("LIST")); bw.Write(1); bw.Write((byte)0); bw.Write((byte)0); // odd chunk with its pad byte
        bw.Write(Encoding.ASCII.GetBytes("fmt ")); bw.Write(16); bw.Write((short)format); bw.Write((short)channels);
        // Byte rate and block size follow from the other values: 44100 Hz, 2 channels and 16 bits
        // give 176400 bytes a second and 4 bytes a frame.
        bw.Write(rate); bw.Write(rate * channels * bits / 8); bw.Write((short)(channels * bits / 8)); bw.Write((short)bits);
        bw.Write(Encoding.ASCII.GetBytes("data")); bw.Write(data.Length); bw.Write(data);
        return ms.ToArray();
    }

    [Fact]
    public void WavFilesDecodeToFloatSamples()
    {
        using var w = new TestWorld();
        // 16-bit stereo: two frames
        var pcm16 = new byte[8];
        // Samples are interleaved left, right and scaled by 1/32768, so 16384 becomes 0.5 and
        // -32768 becomes exactly -1, while 32767 stays just under 1.
        BitConverter.TryWriteBytes(pcm16.AsSpan(0), (short)16384); BitConverter.TryWriteBytes(pcm16.AsSpan(2), (short)-32768);
        BitConverter.TryWriteBytes(pcm16.AsSpan(4), (short)0); BitConverter.TryWriteBytes(pcm16.AsSpan(6), (short)32767);
        var clip = AudioClip.FromBytes(Wav(2, 44100, 16, 1, pcm16), "st")!;
        // The sample count is per channel: 8 bytes at 4 bytes a frame give 2, though GetData fills
        // 4 floats.
        Assert.Equal((2, 44100, 2, AudioType.WAV), (clip.channels, clip.frequency, clip.samples, clip.type));
        var s = new float[4];
        clip.GetData(s, 0);
        Assert.Equal(new[] { 0.5f, -1f, 0f, 32767 / 32768f }, s);

        // 8-bit mono (unsigned) and 32-bit float
        var c8 = AudioClip.FromWav(Wav(1, 8000, 8, 1, new byte[] { 128, 255, 0 }), "m8")!;
        var d8 = new float[3]; c8.GetData(d8, 0);
        // Unsigned bytes are centred on 128: (255 - 128) / 128 gives 127/128 and (0 - 128) / 128
        // gives -1.
        Assert.Equal(new[] { 0f, 127 / 128f, -1f }, d8);
        Assert.Equal(3 / 8000f, c8.length, 6);
        var f32 = new byte[8];
        BitConverter.TryWriteBytes(f32.AsSpan(0), 0.25f); BitConverter.TryWriteBytes(f32.AsSpan(4), -0.75f);
        // Format 3 marks float samples, which must come back unscaled; the integer cases pass
        // format 1.
        var cf = AudioClip.FromWav(Wav(1, 22050, 32, 3, f32), "f")!;
        var df = new float[2]; cf.GetData(df, 0);
        Assert.Equal(new[] { 0.25f, -0.75f }, df);
    }

    [Fact]
    public void OggFilesDecode()
    {
        using var w = new TestWorld();
        // a quarter second of a 440 Hz tone, mono, 22050 Hz
        var clip = AudioClip.FromBytes(Fixtures.Bytes("tone.ogg"), "tone")!;
        Assert.Equal((1, 22050, AudioType.OGGVORBIS), (clip.channels, clip.frequency, clip.type));
        // Ogg Vorbis is lossy, so length and peak are checked as ranges; 12000 / 32768 is about
        // 0.37.
        Assert.InRange(clip.length, 0.24f, 0.26f);
        var data = new float[clip.samples];
        clip.GetData(data, 0);
        Assert.InRange(data.Max(), 0.25f, 0.5f); // the tone's peak is 12000 / 32768
    }

    [Theory]
    [InlineData("RIFF....WAVEjunk")]
    [InlineData("OggS this is not vorbis")]
    [InlineData("ID3 an mp3 perhaps")]
    public void BrokenSoundFilesGiveNoClipAndALogLine(string text)
    {
        using var w = new TestWorld();
        Assert.Null(AudioClip.FromBytes(Encoding.ASCII.GetBytes(text), "bad"));
        // Exactly one error per broken file; the 12-bit case below comes after this check, so its
        // logging is not counted.
        Assert.Single(w.log.errors);
        // a format the header promises but that is not supported
        Assert.Null(AudioClip.FromWav(Wav(1, 8000, 12, 1, new byte[6]), "odd"));
    }

    /// <summary>
    /// Makes a clip of the given length: 0.5 s becomes 5000 samples at 10000 Hz. The playback tests
    /// depend only on its duration.
    /// </summary>
    static AudioClip Tone(float seconds) => AudioClip.Create("tone" + seconds, (int)(seconds * 10000), 1, 10000);

    [Fact]
    public void SourcesPlayLoopOverlapAndStopOnTheNullBackend()
    {
        using var w = new TestWorld();
        var backend = (NullAudioBackend)AudioModule.current.backend;
        var o = new SceneObject("speaker");
        var src = o.AddComponent<AudioSource>();
        src.clip = Tone(0.5f);
        src.volume = 0.8f;
        src.Play();
        Assert.True(src.isPlaying);
        src.PlayOneShot(Tone(1f), 0.5f);
        src.PlayOneShot(Tone(1f));
        // A one-shot's volume is the source's times its own scale, 0.8 * 0.5 = 0.4, and the scale
        // is 1 when left out.
        Assert.Equal(new[] { (0.8f, false), (0.4f, false), (0.8f, false) }, backend.plays.Select(p => (p.volume, p.loop)));
        Assert.Equal(3, backend.activeVoices);

        w.Step(36); // 0.6 s: the clip ended, the one-shots still play
        Assert.True(src.isPlaying);
        Assert.Equal(2, backend.activeVoices);
        src.Pause();
        Assert.False(src.isPlaying);
        // A full second passes while paused. If it counted, the 1 s one-shots, already 0.6 s in,
        // would be over before UnPause.
        w.Step(60);
        src.UnPause();
        Assert.True(src.isPlaying); // paused time does not count
        // Another 0.5 s brings the one-shots to 1.1 s of played time, past their end.
        w.Step(30);
        Assert.False(src.isPlaying);

        src.loop = true;
        src.Play();
        // Two seconds is four times the clip's length, so only looping can keep the source
        // playing.
        w.Step(120);
        Assert.True(src.isPlaying);
        src.Stop();
        Assert.False(src.isPlaying);
        Assert.Equal(0, backend.activeVoices);
    }

    [Fact]
    public void PlayOnAwakeDisablingAndListenerVolume()
    {
        using var w = new TestWorld();
        var backend = (NullAudioBackend)AudioModule.current.backend;
        var o = new SceneObject("music");
        // The object is inactive before the source is added, so that playing on awake waits until
        // the clip and loop flag are set.
        o.SetActive(false);
        var src = o.AddComponent<AudioSource>();
        src.clip = Tone(2f);
        src.loop = true;
        Assert.Empty(backend.plays);
        o.SetActive(true);                // play on awake
        Assert.True(src.isPlaying);
        var voice = backend.plays.Single().voice;
        // No frame is stepped between the changes and checks below, so volume, mute and pause must
        // show on a voice already playing at once.
        AudioListener.volume = 0.5f;
        Assert.Equal(0.5f, backend.GetVolume(voice));
        src.mute = true;
        Assert.Equal(0f, backend.GetVolume(voice));
        AudioListener.pause = true;
        Assert.True(backend.IsPaused(voice));
        AudioListener.pause = false;
        Assert.False(backend.IsPaused(voice));
        src.enabled = false;              // disabling stops it
        Assert.False(backend.IsActive(voice));
        src.Play();                       // a disabled source refuses to play
        // Still the one play from activation: the refused call started no voice.
        Assert.Single(backend.plays);
        Assert.Contains(w.log.entries, e => e.level == LogLevel.Warning && e.message.Contains("disabled"));

        // several sources at once
        var a = new SceneObject("a").AddComponent<AudioSource>();
        var b = new SceneObject("b").AddComponent<AudioSource>();
        a.PlayOneShot(Tone(1f)); b.PlayOneShot(Tone(1f));
        for (int i = 0; i < AudioSource.MaxOneShots + 2; i++) a.PlayOneShot(Tone(1f));
        // Source a was asked for MaxOneShots + 3 one-shots and is held to MaxOneShots; b adds its
        // one, which shows that the limit is per source. The stopped music voice does not count.
        Assert.Equal(AudioSource.MaxOneShots + 1, backend.activeVoices);
    }
}
