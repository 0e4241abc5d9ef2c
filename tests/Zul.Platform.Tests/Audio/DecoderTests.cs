/*
 * Tests how AudioFiles decodes good sound files and refuses bad ones. Good cases write bytes from
 * Wav, Aiff or TinyMod through Put, or take a fixture, and compare the result with the source
 * samples, tones or tags. Bad cases go through MakeBroken, which turns a kind listed in Broken
 * into a path whose decoding must end in an AudioFileException. xUnit makes a new instance for
 * each case, so dir is fresh every time and Dispose removes it. The library names in ModuleDecoder
 * are shared by the whole run, so the test that swaps them has to put them back.
 */
using static Zul.Platform.Tests.Audio.AudioTestKit;

namespace Zul.Platform.Tests.Audio;

public sealed class DecoderTests : IDisposable
{
    readonly string dir = TempDir();

    /// <summary>
    /// The flag is static, so it stays off after this instance is gone.
    /// </summary>
    public DecoderTests() => Log.ToStderr = false;

    public void Dispose()
    {
        // A file still held open can make the delete fail; swallowing the IOException keeps
        // cleanup from failing a test that passed.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    string Put(string name, byte[] bytes)
    {
        var p = Path.Combine(dir, name);
        File.WriteAllBytes(p, bytes);
        return p;
    }

    /// <summary>
    /// Gives 14 cases per channel count, 28 in all. U8 appears only for WAV and S8 only for AIFF,
    /// matching how each format stores eight-bit samples.
    /// </summary>
    public static TheoryData<string, Pcm, int, bool> PcmCases()
    {
        var d = new TheoryData<string, Pcm, int, bool>();
        foreach (int ch in new[] { 1, 2 })
        {
            foreach (var p in new[] { Pcm.U8, Pcm.S16, Pcm.S24, Pcm.S32, Pcm.F32, Pcm.F64 }) d.Add("wav", p, ch, false);
            foreach (var p in new[] { Pcm.S8, Pcm.S16, Pcm.S24, Pcm.S32, Pcm.F32, Pcm.F64 }) d.Add("aiff", p, ch, false);
            d.Add("aifc", Pcm.S16, ch, true);
            d.Add("aifc", Pcm.S24, ch, true);
        }
        return d;
    }

    [Theory]
    [MemberData(nameof(PcmCases))]
    public void Pcm_files_decode_to_the_samples_written(string kind, Pcm pcm, int channels, bool littleEndian)
    {
        const int rate = 22050, frames = 500;
        // Both tones are made and Take drops the second for mono. An amplitude of 0.8 stays clear
        // of the clamp in PutSample.
        var src = Sines(frames, rate, 0.8f, 440f, 1250f).Take(channels).ToArray();
        // "aiff" and "aifc" share a branch; only littleEndian makes the bytes differ.
        var bytes = kind == "wav" ? Wav(src, rate, pcm) : Aiff(src, rate, pcm, littleEndian);
        var path = Put($"t.{(kind == "wav" ? "wav" : "aif")}", bytes);

        var d = AudioFiles.DecodeAll(path);

        Assert.Equal(channels, d.Channels);
        Assert.Equal(rate, d.SampleRate);
        Assert.Equal(frames, d.Frames);
        // Step allows about two quantisation steps for 8 and 16 bits (1/16000 against 1/32768),
        // enough for rounding and for a decoder that divides by 32768 where the writer multiplied
        // by 32767.
        float tol = Step(pcm);
        for (int i = 0; i < frames; i++)
            for (int c = 0; c < channels; c++)
                Assert.True(MathF.Abs(d.Samples[i * channels + c] - src[c][i]) <= tol,
                    $"frame {i} channel {c}: {d.Samples[i * channels + c]} vs {src[c][i]}");
    }

    [Fact]
    public void More_than_two_channels_fold_to_stereo()
    {
        // Each channel has its own tone, so folding the wrong pair would change the values.
        var src = Sines(100, 8000, 0.5f, 100, 200, 300, 400);
        var d = AudioFiles.DecodeAll(Put("quad.wav", Wav(src, 8000, Pcm.F32)));
        Assert.Equal(2, d.Channels);
        // Frame 10 of a stereo result sits at samples 20 and 21. Left is the mean of channels 0
        // and 2, right of 1 and 3, compared to five decimals.
        Assert.Equal((src[0][10] + src[2][10]) / 2, d.Samples[20], 5);
        Assert.Equal((src[1][10] + src[3][10]) / 2, d.Samples[21], 5);
    }

    [Theory]
    [InlineData("tone440-mono.ogg", 1)]
    [InlineData("tone440-880-stereo.ogg", 2)]
    [InlineData("tone440-mono.mp3", 1)]
    [InlineData("tone440-880-stereo.mp3", 2)]
    public void Lossy_fixtures_decode_to_their_tones(string file, int channels)
    {
        var d = AudioFiles.DecodeAll(Fixture(file));

        Assert.Equal(channels, d.Channels);
        Assert.Equal(44100, d.SampleRate);
        // Codec padding may lengthen the sound, hence the loose range. Its lower end is 21168
        // frames, so the slice below, which ends at frame 19000, always fits.
        Assert.InRange(d.Seconds, 0.48, 0.56);
        // Skip the encoder's lead-in, then look for the tone on each channel.
        var left = Channel(d.Samples, channels, 0).AsSpan(3000, 16000);
        Assert.InRange(Amplitude(left, 44100, 440), 0.4, 0.6);
        Assert.True(Amplitude(left, 44100, 880) < 0.05);
        if (channels == 2)
        {
            // The right channel must show the opposite tone, so swapped or blended channels fail
            // here.
            var right = Channel(d.Samples, 2, 1).AsSpan(3000, 16000);
            Assert.InRange(Amplitude(right, 44100, 880), 0.4, 0.6);
            Assert.True(Amplitude(right, 44100, 440) < 0.05);
        }
    }

    [Fact]
    public void Tags_come_from_vorbis_comments_id3_riff_info_and_aiff_text()
    {
        using (var ogg = AudioFiles.Open(Fixture("tone440-mono.ogg")))
        {
            Assert.Equal("Zul Test Band", ogg.Tags.Artist);
            Assert.Equal("Mono Tone", ogg.Tags.Title);
            Assert.Equal("Fixtures", ogg.Tags.Album);
            Assert.Equal("2024", ogg.Tags.Year);
            Assert.Equal("https://lyrics.example.org/mono-tone", ogg.Tags.LyricsUrl);
            // A tag that isn't in the file reads as an empty string, not null.
            Assert.Equal("", ogg.Tags.StreamingUrl);
        }
        using (var mp3 = AudioFiles.Open(Fixture("tone440-mono.mp3")))
        {
            Assert.Equal("Zul Test Band", mp3.Tags.Artist);
            Assert.Equal("Mono Tone", mp3.Tags.Title);
            Assert.Equal("Fixtures", mp3.Tags.Album);
            Assert.Equal("2023", mp3.Tags.Year);
            // MP3 holds whole frames of 1152 samples, so up to three extra are accepted: 22050 to
            // 25506.
            Assert.InRange(mp3.TotalFrames, 22050, 22050 + 3 * 1152);
        }
        var src = Sines(100, 8000, 0.5f, 100);
        // "1999" plus its NUL is five bytes, so the list ends in a pad byte that the reader must
        // step over to reach the data chunk.
        using (var wav = AudioFiles.Open(Put("i.wav", Wav(src, 8000, Pcm.S16, [("IART", "Ana"), ("INAM", "Rua"), ("IPRD", "Disco"), ("ICRD", "1999")]))))
        {
            Assert.Equal(("Ana", "Rua", "Disco", "1999"), (wav.Tags.Artist, wav.Tags.Title, wav.Tags.Album, wav.Tags.Year));
        }
        // "Praia" has five letters, so its chunk is padded and the author is found only if the
        // reader skips that byte.
        using (var aif = AudioFiles.Open(Put("n.aif", Aiff(src, 8000, Pcm.S16, name: "Praia", author: "Bia"))))
        {
            Assert.Equal(("Bia", "Praia"), (aif.Tags.Artist, aif.Tags.Title));
        }
    }

    [Fact]
    public void Modules_play_through_libopenmpt_or_say_it_is_missing()
    {
        var path = Put("tiny.mod", TinyMod());
        // The result depends on whether the machine has the library, so each branch makes its own
        // assertions.
        if (ModuleDecoder.Available)
        {
            var d = AudioFiles.DecodeAll(path);
            Assert.Equal(2, d.Channels);
            Assert.Equal(AudioSettings.OutputSampleRate, d.SampleRate);
            Assert.True(d.Seconds > 1, $"one pattern at the default tempo lasts seconds, got {d.Seconds}");
            Assert.True(Rms(d.Samples.AsSpan(0, 48000)) > 0.01, "the square wave is heard");
        }
        else
        {
            var e = Assert.Throws<AudioFileException>(() => AudioFiles.Open(path));
            Assert.Contains("libopenmpt", e.Message);
        }
    }

    [Fact]
    public void Without_libopenmpt_a_module_says_how_to_get_it()
    {
        var path = Put("tiny.xm", "Extended Module: tiny"u8.ToArray().Concat(new byte[400]).ToArray());
        // The names are static: the finally block puts them back even when an assertion fails, or
        // later tests would go on looking for this made-up library.
        ModuleDecoder.UseLibraryNames(["libzul-no-such-openmpt.so"]);
        try
        {
            var e = Assert.Throws<AudioFileException>(() => AudioFiles.DecodeAll(path));
            Assert.Contains("libopenmpt", e.Message);
            Assert.Contains("apt-get install libopenmpt0", e.Message);
            Assert.Contains("tiny.xm", e.Message);
        }
        finally
        {
            ModuleDecoder.UseLibraryNames(null);
        }
    }

    public static TheoryData<string> Broken() => new()
    {
        "wav-truncated", "wav-zero", "wav-random", "wav-claims-2^31", "wav-header-only",
        "aif-truncated", "aif-zero", "aif-random", "aif-claims-2^31",
        "ogg-truncated", "ogg-zero", "ogg-random", "ogg-named-mp3", "ogg-header-only",
        "mp3-truncated", "mp3-zero", "mp3-random", "mp3-named-wav",
        "mod-random", "xm-random", "it-random", "s3m-random", "mod-zero",
        "unknown-extension", "folder", "missing", "huge",
    };

    string MakeBroken(string kind)
    {
        // .NET salts string hashes per process, so the random bytes differ between runs but are
        // the same for a kind within one run.
        var rnd = new Random(kind.GetHashCode(StringComparison.Ordinal));
        byte[] Random(int n) { var b = new byte[n]; rnd.NextBytes(b); return b; }
        // Keeps the front of the file, header included. The WAV of 16044 bytes shrinks to 9626
        // while still stating 16000 bytes of samples.
        byte[] Cut(byte[] b, double part) => b.AsSpan(0, (int)(b.Length * part)).ToArray();
        var src = Sines(4000, 8000, 0.5f, 300, 500);
        var wav = Wav(src, 8000, Pcm.S16);
        var aif = Aiff(src, 8000, Pcm.S16);
        var ogg = File.ReadAllBytes(Fixture("tone440-880-stereo.ogg"));
        var mp3 = File.ReadAllBytes(Fixture("tone440-880-stereo.mp3"));
        switch (kind)
        {
            case "wav-truncated": return Put("a.wav", Cut(wav, 0.6));
            case "wav-zero": return Put("a.wav", []);
            case "wav-random": return Put("a.wav", Random(5000));
            // The stated size is capped at uint.MaxValue, about 4 GB, over 16000 real bytes.
            case "wav-claims-2^31": return Put("a.wav", Wav(src, 8000, Pcm.S16, claimFrames: 1L << 31));
            // 44 bytes are 12 of RIFF, 24 of fmt and 8 of data header, so samples are promised and
            // none follow.
            case "wav-header-only": return Put("a.wav", wav.AsSpan(0, 44).ToArray());
            case "aif-truncated": return Put("a.aif", Cut(aif, 0.6));
            case "aif-zero": return Put("a.aif", []);
            case "aif-random": return Put("a.aiff", Random(5000));
            // Here the false count sits in COMM, while the size of the SSND chunk stays true.
            case "aif-claims-2^31": return Put("a.aif", Aiff(src, 8000, Pcm.S16, claimFrames: 1L << 31));
            case "ogg-truncated": return Put("a.ogg", Cut(ogg, 0.6));
            case "ogg-zero": return Put("a.ogg", []);
            case "ogg-random": return Put("a.ogg", Random(5000));
            // The sound itself is intact; only the extension is wrong, and the test expects an
            // error rather than a decoder chosen by content.
            case "ogg-named-mp3": return Put("a.mp3", ogg);
            case "ogg-header-only": return Put("a.ogg", ogg.AsSpan(0, 60).ToArray());
            case "mp3-truncated": return Put("a.mp3", Cut(mp3, 0.6));
            case "mp3-zero": return Put("a.mp3", []);
            case "mp3-random": return Put("a.mp3", Random(5000));
            case "mp3-named-wav": return Put("a.wav", mp3);
            case "mod-random": return Put("a.mod", Random(3000));
            case "xm-random": return Put("a.xm", Random(3000));
            case "it-random": return Put("a.it", Random(3000));
            case "s3m-random": return Put("a.s3m", Random(3000));
            case "mod-zero": return Put("a.mod", []);
            case "unknown-extension": return Put("a.flac", wav);
            case "folder": Directory.CreateDirectory(Path.Combine(dir, "b.mp3")); return Path.Combine(dir, "b.mp3");
            case "missing": return Path.Combine(dir, "nothing-here.ogg");
            case "huge":
                var p = Path.Combine(dir, "huge.wav");
                // One byte over the limit, with a valid header in front, so size alone is reason
                // enough to refuse it.
                using (var f = new FileStream(p, FileMode.Create))
                {
                    f.Write(wav.AsSpan(0, 44));
                    f.SetLength(AudioFiles.MaxFileBytes + 1); // sparse: costs no disk
                }
                return p;
        }
        // A kind added to Broken without a case above ends here.
        throw new ArgumentException(kind);
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public async Task Broken_files_end_in_a_clear_error(string kind)
    {
        var path = MakeBroken(kind);
        // The exception is returned as a value and decoding runs on another thread, so a decoder
        // that hangs fails the test after 20 seconds instead of blocking the run.
        var work = Task.Run(() =>
        {
            try
            {
                AudioFiles.DecodeAll(path);
                return (Exception?)null;
            }
            catch (Exception e) { return e; }
        });
        var first = await Task.WhenAny(work, Task.Delay(TimeSpan.FromSeconds(20)));
        Assert.True(first == work, $"{kind}: decoding did not end");
        var error = await work;
        // A decode that succeeds leaves error null, which IsType rejects. The type must match
        // exactly; a derived one fails too.
        var afe = Assert.IsType<AudioFileException>(error);
        Assert.Contains(Path.GetFileName(path), afe.Message);
        // The pattern covers all five names, so Validate must refuse just these kinds. For the
        // others the right side is false and either answer passes.
        Assert.False(AudioFiles.Validate(path, out _) && kind is "folder" or "missing" or "huge" or "unknown-extension" or "wav-zero");
    }

    [Fact]
    public void A_streamed_broken_file_fails_its_load_on_the_main_thread()
    {
        // The load finishes only as the host steps, so the host has to exist before LoadAsync is
        // called.
        using var host = new HeadlessHost();
        var path = MakeBroken("ogg-truncated");
        var load = AudioClip.LoadAsync(path);
        string? seen = null;
        // The handler must have run by the time IsDone is seen, or seen is still null and the last
        // assertion fails.
        load.Completed += l => seen = l.Error;
        Assert.True(host.StepUntil(() => load.IsDone, 600));
        Assert.Null(load.Clip);
        Assert.Contains("cut short", seen);
    }
}
