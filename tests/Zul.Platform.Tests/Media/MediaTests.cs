/*
 * Checks the audio file player, its records and tags, the file picker with its backends, and the
 * opening of web links. Every test gets its own headless host and temporary folder, and work that
 * finishes later is awaited by stepping the host until a condition holds or a frame limit runs
 * out. Player events and picker answers are collected in lists, so their order can be checked as
 * well as their content. KeyScript feeds key presses to the in-game browser and FakePicker answers
 * in place of a desktop dialog. Backends, openers and handlers are static, so they are put back
 * after use.
 */
using Zul.Platform.Tests.Audio;
using static Zul.Platform.Tests.Audio.AudioTestKit;

namespace Zul.Platform.Tests.Media;

/// <summary>Presses the keys queued for each coming frame.</summary>
sealed class KeyScript : IInputSource
{
    /// <summary>
    /// One entry is used up per poll. An entry with a null key is a frame without a press, which
    /// can still carry typed text.
    /// </summary>
    public readonly Queue<(KeyCode? Key, string Text)> Frames = new();
    KeyCode? held;

    /// <summary>
    /// The key pressed by the last poll is released before the queue is looked at, so a press lasts
    /// one frame and ends even when the queue is empty. With Down, a null entry and Return queued,
    /// Down is pressed in frame one and released in frame two, and Return is pressed in frame
    /// three.
    /// </summary>
    public void Poll(InputState s)
    {
        if (held is { } h) s.SetKey(h, false);
        held = null;
        s.TypedText = "";
        if (!Frames.TryDequeue(out var f)) return;
        if (f.Key is { } k) { s.SetKey(k, true); held = k; }
        s.TypedText = f.Text;
    }
}

/// <summary>
/// Without arguments the answer is an empty array, which the picker reports as nothing chosen.
/// </summary>
sealed class FakePicker(params string[] answer) : IFilePickerBackend
{
    /// <summary>
    /// Keeps the last request, so a test can check the title and filters that reached the backend.
    /// </summary>
    public FilePickRequest? Asked;
    /// <summary>
    /// Lets FilePicker.OpenSingleFile wait for the answer and return it directly.
    /// </summary>
    public bool CanBlock => true;

    public Task<string[]> PickAsync(FilePickRequest request, CancellationToken cancel)
    {
        Asked = request;
        // The answer is produced on a thread pool thread, so the test can tell whether the picker
        // brings it back to the main thread.
        return Task.Run(() => answer);
    }
}

public sealed class MediaTests : IDisposable
{
    readonly HeadlessHost host;
    readonly string dir = TempDir();

    /// <summary>
    /// HostModules is off just while the host is built and is switched on again straight after. The
    /// frame time of 1/50 s is what the playback checks count with: ten steps are 0.2 s.
    /// </summary>
    public MediaTests()
    {
        Log.ToStderr = false;
        Preferences.Store = new MemoryPreferencesStore();
        HostModules.Enabled = false;
        host = new HeadlessHost(new HostOptions { HeadlessFrameTime = 1f / 50f });
        HostModules.Enabled = true;
    }

    public void Dispose()
    {
        FilePicker.Backend = null;
        host.Dispose();
        // A file that is still in use must not turn a passed test into a failed one, so an
        // IOException during clean-up is swallowed.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Fractions are cut off, not rounded, so 5.9 reads 0:05. Hours appear once there are any: 3725
    /// = 3600 + 2 * 60 + 5 gives 1:02:05, while 3599 stays 59:59. Negative values and NaN read as
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(0f, "0:00")]
    [InlineData(5.9f, "0:05")]
    [InlineData(65f, "1:05")]
    [InlineData(3599f, "59:59")]
    [InlineData(3725f, "1:02:05")]
    [InlineData(-3f, "0:00")]
    [InlineData(float.NaN, "0:00")]
    public void Seconds_read_as_minutes_and_hours(float seconds, string text) =>
        Assert.Equal(text, AudioFilePlayer.FormatSecondsToHumanReadable(seconds));

    [Fact]
    public void Paths_are_checked_before_playing()
    {
        var good = Path.Combine(dir, "ok.wav");
        File.WriteAllBytes(good, Wav(Sines(100, 8000, 0.5f, 200), 8000, Pcm.S16));
        var text = Path.Combine(dir, "notes.txt");
        File.WriteAllText(text, "hello");
        Assert.True(AudioFilePlayer.ValidatePath(good));
        // In turn: no path, a file that does not exist, a folder, a file that is not audio, and a
        // device. Each refusal has to come with a reason.
        foreach (var bad in new[] { "", Path.Combine(dir, "gone.mp3"), dir, text, "/dev/null" })
        {
            Assert.False(AudioFilePlayer.ValidatePath(bad, out var why));
            Assert.NotEmpty(why);
        }
    }

    [Fact]
    public void A_record_formats_its_tags_and_links()
    {
        var r = new AudioRecord("/music/Some Song.mp3");
        // Without tags the title falls back to the file name without its extension, and the other
        // three lines stay empty, so the text keeps four lines that match TagLabels.
        Assert.Equal(string.Join(Environment.NewLine, "", "Some Song", "", ""), r.FormattedTagText(40));
        r.Tags = new AudioTags { Artist = "A very long artist name", Title = "T", Album = "Al", Year = "2001", LyricsUrl = "https://l.example/x" };
        // The limit counts the ellipsis too: eight characters of the artist and the … make nine.
        Assert.Equal(string.Join(Environment.NewLine, "A very l…", "T", "Al", "2001"), r.FormattedTagText(9));
        Assert.Equal(string.Join(Environment.NewLine, "Artist:", "Title:", "Album:", "Year:"), r.TagLabels);
        Assert.Equal("https://l.example/x", r.LyricsUrl);
        // An absent link reads as an empty string, not null.
        Assert.Equal("", r.StreamingUrl);
    }

    /// <summary>
    /// All events go into one list, so a test can check the order between different events and not
    /// just that each was raised.
    /// </summary>
    AudioFilePlayer Player(out List<string> events)
    {
        var go = new GameObject("player");
        var p = go.AddComponent<AudioFilePlayer>();
        var list = events = new List<string>();
        p.PlaybackStart += () => list.Add("start");
        p.PlaybackEnd += () => list.Add("end");
        p.AudioStart += () => list.Add("audio");
        p.BufferingProgress += f => list.Add($"buffer {f:0.##}");
        p.ErrorInfo += e => list.Add("error " + e);
        return p;
    }

    [Fact]
    public void The_player_plays_a_file_through_its_events()
    {
        var p = Player(out var events);
        p.Record = new AudioRecord(Fixture("tone440-mono.ogg"));
        // Duration and tags are read in the background after Record is set, so frames have to pass
        // before they can be checked.
        Assert.True(host.StepUntil(() => p.Record.InfoLoaded, 100));
        Assert.Equal(0.5f, p.Duration, 2);
        Assert.Equal("Mono Tone", p.Record.Tags.Title);
        Assert.False(p.IsAudioPlaying);

        p.Play();
        // Play raises this before it returns, as no frame has been stepped yet; the audio event
        // follows in a later frame.
        Assert.Equal("start", events[0]);
        Assert.True(host.StepUntil(() => p.IsAudioPlaying, 100));
        Assert.Equal("audio", events[^1]);
        Assert.Contains("buffer 1", events);
        host.Step(10);
        // Ten frames are 0.2 s of a 0.5 s tone. Position is a share of the length, so it should be
        // near 0.4, and Elapsed is in seconds, near 0.2.
        Assert.InRange(p.Position, 0.2f, 0.6f);
        Assert.InRange(p.Elapsed, 0.1f, 0.3f);
        p.Pause();
        Assert.False(p.IsAudioPlaying);
        float at = p.Elapsed;
        host.Step(10);
        Assert.Equal(at, p.Elapsed, 3);
        // Pause is a toggle: the second call resumes.
        p.Pause();
        Assert.True(p.IsAudioPlaying);
        Assert.True(host.StepUntil(() => events[^1] == "end", 100));
        Assert.False(p.IsAudioPlaying);
        Assert.Equal(1, events.Count(e => e == "end"));

        // Again from the start, and stopped by hand.
        events.Clear();
        p.Play();
        Assert.True(host.StepUntil(() => p.IsAudioPlaying, 100));
        p.Stop();
        // Stop raises the end event itself, without another frame. The buffer events are left out
        // because their number is not part of the rule.
        Assert.Equal(["start", "audio", "end"], events.Where(e => !e.StartsWith("buffer", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_broken_file_reports_an_error_and_ends()
    {
        var bad = Path.Combine(dir, "broken.mp3");
        // 3000 zero bytes hold no MP3 frame, so playback starts, fails and must still finish with
        // an end event.
        File.WriteAllBytes(bad, new byte[3000]);
        var p = Player(out var events);
        p.Record = new AudioRecord(bad);
        p.Play();
        Assert.True(host.StepUntil(() => events.Contains("end"), 200));
        Assert.Equal("start", events[0]);
        Assert.Contains(events, e => e.StartsWith("error 'broken.mp3'", StringComparison.Ordinal));
        Assert.Equal("end", events[^1]);
        Assert.False(p.IsAudioPlaying);

        events.Clear();
        p.Record = null;
        p.Play();
        // With no record there is just the error, raised inside Play. Nothing began, so neither
        // start nor end is reported.
        Assert.Equal(["error no audio file selected"], events);
    }

    [Fact]
    public void The_picker_answers_on_the_main_thread_and_drops_select_too()
    {
        var fake = new FakePicker("/music/a.mp3");
        FilePicker.Backend = fake;
        var seen = new List<(bool, string, string[], bool)>();
        void Done(bool ok, string one, string[] all) => seen.Add((ok, one, all, MainThread.IsMainThread));
        FilePicker.OpenFilesComplete += Done;
        try
        {
            FilePicker.OpenSingleFileAsync("Select Audio File", "", "", new ExtensionFilter("Audio Files", "mp3", "ogg"));
            // The answer arrives through the host's frames, so waiting without stepping would not
            // deliver it.
            Assert.True(host.StepUntil(() => seen.Count == 1, 100));
            Assert.Equal((true, "/music/a.mp3", true), (seen[0].Item1, seen[0].Item2, seen[0].Item4));
            Assert.Equal("Select Audio File", fake.Asked!.Title);
            Assert.Equal(["mp3", "ogg"], fake.Asked.Filters[0].Extensions);

            FilePicker.Backend = new FakePicker();
            FilePicker.OpenSingleFileAsync("Select Audio File", "", "");
            Assert.True(host.StepUntil(() => seen.Count == 2, 100));
            Assert.Equal((false, ""), (seen[1].Item1, seen[1].Item2));

            FilePicker.FilesDropped(["/tmp/x.ogg", "/tmp/y.ogg"]);
            // Dropped files use the same event as the picker, raised at once: the first path is
            // the single answer and the array holds both.
            Assert.Equal((true, "/tmp/x.ogg", 2), (seen[2].Item1, seen[2].Item2, seen[2].Item3.Length));
            FilePicker.Backend = fake;
            Assert.Equal("/music/a.mp3", FilePicker.OpenSingleFile("t", "", "")); // the fake can be waited for
        }
        finally
        {
            FilePicker.OpenFilesComplete -= Done;
        }
    }

    [Fact]
    public void Links_open_only_for_http_and_https()
    {
        var opened = new List<string>();
        // Records the address instead of starting a browser.
        MediaLinks.Opener = u => { opened.Add(u.AbsoluteUri); return true; };
        try
        {
            Assert.True(MediaLinks.Open("https://open.example.com/track/1"));
            Assert.True(MediaLinks.Open(" http://lyrics.example.org/a b "));
            // Anything but an absolute http or https address is refused, including text that a
            // command could read as an option.
            foreach (var bad in new[] { "", "file:///etc/passwd", "javascript:alert(1)", "-rf /", "ftp://x.example/y", "not a url" })
                Assert.False(MediaLinks.Open(bad));
            Assert.Equal(["https://open.example.com/track/1", "http://lyrics.example.org/a%20b"], opened);
        }
        finally
        {
            MediaLinks.Opener = null;
        }
    }

    [Fact]
    public void Desktop_dialogs_get_an_argument_list()
    {
        var r = new FilePickRequest("Select Audio File", "/home/a b", "", [new ExtensionFilter("Audio Files", "mp3", "ogg")]);
        // Each argument is a separate list item, so the space in the folder needs no quoting. The
        // two tools want the filter in opposite orders: zenity takes the name first, kdialog the
        // patterns.
        Assert.Equal(["--file-selection", "--title=Select Audio File", "--filename=/home/a b", "--file-filter=Audio Files | *.mp3 *.ogg"],
            DesktopDialog.Arguments("zenity", r));
        Assert.Equal(["--title", "Select Audio File", "--getopenfilename", "/home/a b", "*.mp3 *.ogg|Audio Files"],
            DesktopDialog.Arguments("kdialog", r));
    }

    [Fact]
    public void The_in_game_browser_walks_folders_filters_and_picks_with_the_keyboard()
    {
        Directory.CreateDirectory(Path.Combine(dir, "Rock"));
        File.WriteAllText(Path.Combine(dir, "Rock", "song.ogg"), "x");
        File.WriteAllText(Path.Combine(dir, "Rock", "other.mp3"), "x");
        File.WriteAllText(Path.Combine(dir, "Rock", "cover.jpg"), "x");
        File.WriteAllText(Path.Combine(dir, "top.wav"), "x");
        var keys = new KeyScript();
        host.Engine.GetSystem<InputSystem>().Sources.Add(keys);
        FilePicker.Backend = InGameFileBrowser.Backend;
        var seen = new List<string>();
        void Done(bool ok, string one, string[] all) => seen.Add(ok ? one : "<none>");
        FilePicker.OpenFilesComplete += Done;
        try
        {
            FilePicker.OpenSingleFileAsync("Select Audio File", dir, "", new ExtensionFilter("Audio Files", "mp3", "ogg", "wav"));
            var m = InGameFileBrowser.Current!.Model!;
            // The parent entry comes first, then folders, then files that match the filter.
            Assert.Equal(["..", "Rock", "top.wav"], m.Entries.Select(e => e.Name));
            // The cursor starts on the parent entry, so Down reaches Rock and Return opens it. The
            // typed letters then narrow the list: other.mp3 drops out, cover.jpg was already
            // excluded by its extension, and the parent entry stays.
            keys.Frames.Enqueue((KeyCode.DownArrow, ""));
            keys.Frames.Enqueue((null, ""));
            keys.Frames.Enqueue((KeyCode.Return, ""));
            keys.Frames.Enqueue((null, "so"));
            host.Step(5);
            Assert.Equal(["..", "song.ogg"], m.Entries.Select(e => e.Name));
            // The cursor is back on the parent entry in the new folder, so one Down reaches
            // song.ogg.
            keys.Frames.Enqueue((KeyCode.DownArrow, ""));
            keys.Frames.Enqueue((null, ""));
            keys.Frames.Enqueue((KeyCode.Return, ""));
            Assert.True(host.StepUntil(() => seen.Count == 1, 20));
            Assert.Equal(Path.Combine(dir, "Rock", "song.ogg"), seen[0]);
            Assert.Null(InGameFileBrowser.Current);

            FilePicker.OpenSingleFileAsync("Select Audio File", dir, "");
            keys.Frames.Enqueue((KeyCode.Escape, ""));
            Assert.True(host.StepUntil(() => seen.Count == 2, 20));
            Assert.Equal("<none>", seen[1]);
            // The browser needs frames to run, so blocking on it could not end; the call gives an
            // empty path at once.
            Assert.Equal("", FilePicker.OpenSingleFile("t", dir, "")); // cannot be waited for
        }
        finally
        {
            FilePicker.OpenFilesComplete -= Done;
        }
    }
}
