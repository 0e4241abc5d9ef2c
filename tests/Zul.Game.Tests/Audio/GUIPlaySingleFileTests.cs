/*
 * Tests the audio file panel and two small file picker examples without a real file dialog.
 * PickerStub takes the place of the picker backend, and FakePlayer lets a test set playback values
 * and raise player events by hand. Panel builds the widgets and connects them to a player, after
 * which the tests step the host and read the widget texts. One test repeats the main steps with
 * the real player on a generated WAV file. The picker backend is static, so the tests clear it in
 * a finally block.
 */
using Zul.Game.Audio;
using Zul.Platform.UI;

namespace Zul.Game.Tests.Audio;

/// <summary>A stand-in player: the test sets what it reports and raises its events.</summary>
sealed class FakePlayer : Behaviour, IAudioFilePlayer
{
    public bool IsAudioPlaying { get; set; }
    public float Position { get; set; }
    public float Duration { get; set; }
    public float Elapsed { get; set; }
    public AudioRecord? Record { get; set; }
    /// <summary>
    /// Calls are only counted; playback state changes when the test sets it.
    /// </summary>
    public int Plays, Stops, Pauses;
    public void Play() => Plays++;
    public void Stop() => Stops++;
    public void Pause() => Pauses++;
    public event Action? PlaybackStart;
    public event Action? PlaybackEnd;
    public event Action? AudioStart;
    public event Action<float>? BufferingProgress;
    public event Action<string>? ErrorInfo;
    /// <summary>
    /// An event can be invoked only from inside its own class, hence these methods. With no
    /// subscriber they do nothing.
    /// </summary>
    public void RaiseStart() => PlaybackStart?.Invoke();
    public void RaiseEnd() => PlaybackEnd?.Invoke();
    public void RaiseAudio() => AudioStart?.Invoke();
    public void RaiseBuffer(float p) => BufferingProgress?.Invoke(p);
    public void RaiseError(string e) => ErrorInfo?.Invoke(e);
    /// <summary>
    /// An event without handlers is null and counts as zero, so a panel that subscribes once to
    /// each of the five events gives 5.
    /// </summary>
    public int Listeners => (PlaybackStart?.GetInvocationList().Length ?? 0) + (PlaybackEnd?.GetInvocationList().Length ?? 0) +
                            (AudioStart?.GetInvocationList().Length ?? 0) + (BufferingProgress?.GetInvocationList().Length ?? 0) + (ErrorInfo?.GetInvocationList().Length ?? 0);
}

/// <summary>
/// Answers at once with whatever Answer holds, and a test may change it between picks. An empty
/// array plays the part of a cancelled dialog. Asked keeps the latest request and stays null if no
/// pick was made.
/// </summary>
sealed class PickerStub(params string[] answer) : IFilePickerBackend
{
    public FilePickRequest? Asked;
    public string[] Answer = answer;
    public bool CanBlock => true;
    public Task<string[]> PickAsync(FilePickRequest request, CancellationToken cancel)
    {
        Asked = request;
        return Task.FromResult(Answer);
    }
}

public sealed class GUIPlaySingleFileTests : AudioGameTest
{
    static T Widget<T>(Transform parent, string name) where T : Component, new()
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        return go.AddComponent<T>();
    }

    /// <summary>
    /// Builds the whole panel inside one Building scope, so the fields are filled in before the
    /// panel reads them. Passing false for withButtonText leaves out the caption, which the
    /// missing-player test relies on.
    /// </summary>
    GUIPlaySingleFile Panel(IAudioFilePlayer? player, bool withButtonText = true)
    {
        GUIPlaySingleFile gui;
        using (Host.Engine.Building())
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            var t = canvas.Transform;
            gui = canvas.AddComponent<GUIPlaySingleFile>();
            gui.Player = player;
            // Limits a tag row to twelve characters, counting the ellipsis: "Cancao muito
            // comprida" becomes eleven characters plus "…".
            gui.RowLength = 12;
            gui.PlayButton = Widget<Button>(t, "Play");
            gui.StopButton = Widget<Button>(t, "Stop");
            gui.PauseButton = Widget<Button>(t, "Pause");
            gui.MainImage = Widget<Image>(t, "Main");
            gui.MainImage.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
            gui.Position = Widget<Slider>(t, "Position");
            gui.TagAreaDesc = Widget<Text>(t, "TagAreaDesc");
            gui.TagArea = Widget<Text>(t, "TagArea");
            gui.TurntableAreaDesc = Widget<Text>(t, "TurntableAreaDesc");
            gui.TurntableArea = Widget<Text>(t, "TurntableArea");
            gui.ErrorText = Widget<Text>(t, "Error");
            gui.Path = Widget<InputField>(t, "Path");
            gui.Button = Widget<Button>(t, "Select");
            gui.ButtonText = withButtonText ? Widget<Text>(t, "SelectText") : null;
            // Only the real player is wired to the buttons; with the fake, the test raises the
            // events itself.
            if (player is AudioFilePlayer real)
            {
                gui.PlayButton.OnClick.AddListener(real.Play);
                gui.StopButton.OnClick.AddListener(real.Stop);
                gui.PauseButton.OnClick.AddListener(real.Pause);
            }
        }
        return gui;
    }

    static string Lines(params string[] l) => string.Join(Environment.NewLine, l);

    [Fact]
    public void The_panel_follows_steps_one_to_ten_with_a_stand_in_player()
    {
        var fake = new GameObject("Player").AddComponent<FakePlayer>();
        var picker = new PickerStub("/music/one.mp3");
        FilePicker.Backend = picker;
        try
        {
            var gui = Panel(fake);
            // 1. Creation.
            Assert.Equal(new Color32(51, 102, 153, 255), gui.color);
            Assert.True(gui.PlayButton!.GameObject.ActiveSelf);
            Assert.False(gui.PlayButton.Interactable);
            Assert.False(gui.StopButton!.GameObject.ActiveSelf);
            Assert.False(gui.PauseButton!.GameObject.ActiveSelf);
            Assert.Equal("stopped", gui.TagAreaDesc!.Value);
            Assert.Equal("", gui.TagArea!.Value);
            Assert.Equal(Lines("Position:", "Duration:", "Elapsed:", "Remaining:"), gui.TurntableAreaDesc!.Value);
            Assert.Equal("", gui.TurntableArea!.Value);
            Assert.Equal("", gui.ErrorText!.Value);
            Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), gui.MainImage!.Color);
            Host.Step(1); // 2. subscriptions
            // Subscribing happens on the first frame, not at creation, so events raised before
            // this step would be missed.
            Assert.Equal(5, fake.Listeners);

            // 3. Select: the title, the filter and the eight extensions in order.
            gui.SelectFile();
            // The pick completes asynchronously, so its result reaches the panel only after the
            // host has stepped.
            Host.Step(2);
            Assert.Equal("Select Audio File", picker.Asked!.Title);
            Assert.Equal(("", ""), (picker.Asked.Directory, picker.Asked.DefaultName));
            var filter = Assert.Single(picker.Asked.Filters);
            Assert.Equal("Audio Files", filter.Name);
            Assert.Equal(["mp3", "ogg", "xm", "it", "mod", "s3m", "aif", "wav"], filter.Extensions);
            // 4. The record and the path.
            var first = fake.Record!;
            Assert.Equal("/music/one.mp3", first.FilePath);
            Assert.Equal("/music/one.mp3", gui.Path!.Value);
            Assert.True(gui.PlayButton.Interactable);
            gui.SelectFile();
            Host.Step(2);
            Assert.NotSame(first, fake.Record); // the same file twice: a new record each time
            // A cancelled pick must log a message and leave the current record in place.
            picker.Answer = [];
            var kept = fake.Record;
            gui.SelectFile();
            Host.Step(2);
            Assert.True(Log.Contains("No audio file selected!"));
            Assert.Same(kept, fake.Record);

            // 6. Playback start.
            gui.ErrorText.Value = "old error";
            fake.RaiseStart();
            Assert.Equal(new Color32(0, 255, 0, 64).ToColor(), gui.MainImage.Color);
            Assert.False(gui.PlayButton.GameObject.ActiveSelf);
            Assert.True(gui.StopButton.GameObject.ActiveSelf && gui.PauseButton.GameObject.ActiveSelf);
            Assert.Equal("", gui.ErrorText.Value);
            // 8. Buffering.
            fake.RaiseBuffer(0.45f);
            Assert.Equal("Buffer: 45%", gui.TagAreaDesc.Value);
            // 7. Audio start.
            fake.Record!.Tags = new AudioTags { Artist = "Banda", Title = "Cancao muito comprida", Album = "Disco", Year = "1999" };
            fake.RaiseAudio();
            Assert.Equal(Lines("Banda", "Cancao muit…", "Disco", "1999"), gui.TagArea.Value);
            Assert.Equal(Lines("Artist:", "Title:", "Album:", "Year:"), gui.TagAreaDesc.Value);
            // 10. Every frame while playing.
            fake.IsAudioPlaying = true;
            fake.Position = 0.5f;
            fake.Duration = 200f;
            fake.Elapsed = 100f;
            fake.Record.Duration = 200f;
            Host.Step(1);
            Assert.Equal(0.5f, gui.Position!.Value);
            // Position 0.5 gives 50.0%, 200 s gives 3:20, and both the 100 s elapsed and the 100 s
            // remaining give 1:40.
            Assert.Equal(Lines("50.0%", "3:20", "1:40", "1:40"), gui.TurntableArea.Value);
            Assert.Equal(200f, gui.duration);
            // A new track of the same duration keeps the old tags until its audio starts.
            fake.Record = new AudioRecord("/music/two.mp3");
            fake.Record.Tags = new AudioTags { Title = "Outra" };
            fake.Record.Duration = 200f;
            Host.Step(1);
            Assert.Contains("Banda", gui.TagArea.Value);
            fake.RaiseAudio();
            // Missing tags leave empty rows, which keeps the values level with their four
            // captions.
            Assert.Equal(Lines("", "Outra", "", ""), gui.TagArea.Value);
            // ...and one of another duration refreshes them.
            fake.Record.Tags = new AudioTags { Title = "Terceira" };
            // Only the record's duration changes while the player still reports 200, so the
            // refresh must come from the record.
            fake.Record.Duration = 61f;
            Host.Step(1);
            Assert.Equal(Lines("", "Terceira", "", ""), gui.TagArea.Value);
            // 9. Error.
            fake.RaiseError("the file is damaged");
            Assert.Equal(("", "stopped", "the file is damaged"), (gui.TagArea.Value, gui.TagAreaDesc.Value, gui.ErrorText.Value));
            // 5. Playback end.
            fake.IsAudioPlaying = false;
            fake.RaiseEnd();
            Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), gui.MainImage.Color);
            Assert.True(gui.PlayButton.GameObject.ActiveSelf);
            Assert.False(gui.StopButton.GameObject.ActiveSelf || gui.PauseButton.GameObject.ActiveSelf);
            Assert.Equal(("", "stopped"), (gui.TagArea.Value, gui.TagAreaDesc.Value));

            EngineObject.DestroyImmediate(gui.GameObject);
            // Destroying the panel must remove all five handlers, or the player would go on
            // calling a destroyed panel.
            Assert.Equal(0, fake.Listeners);
        }
        finally
        {
            FilePicker.Backend = null;
        }
    }

    [Fact]
    public void A_panel_without_a_player_says_so_and_without_its_caption_picks_nothing()
    {
        var picker = new PickerStub("/music/x.ogg");
        FilePicker.Backend = picker;
        try
        {
            var gui = Panel(null, withButtonText: false);
            Assert.True(Log.Contains("'Player' is null!"));
            // The message must reach both the log and the panel, and before any frame has run.
            Assert.Equal("'Player' is null!", gui.ErrorText!.Value);
            Host.Step(1);
            gui.SelectFile();
            Host.Step(2);
            // Null means the picker was not even asked, which is stronger than a pick without a
            // result.
            Assert.Null(picker.Asked);
        }
        finally
        {
            FilePicker.Backend = null;
        }
    }

    [Fact]
    public void The_real_player_goes_through_the_same_steps_on_a_generated_file()
    {
        // The name has 14 characters before its extension, over the row limit of 12. Cutting it to
        // eleven plus the ellipsis still leaves the "zul-gui-" prefix that is checked later.
        var path = Path.Combine(Path.GetTempPath(), "zul-gui-" + Guid.NewGuid().ToString("N")[..6] + ".wav");
        Content_WriteTone(path, 1.2f);
        var player = Mixer.musicaAudioSources[2]!.GameObject.AddComponent<AudioFilePlayer>();
        player.Output = Mixer.musicaAudioSources[2];
        FilePicker.Backend = new PickerStub(path);
        try
        {
            var gui = Panel(player);
            Host.Step(1);
            gui.SelectFile();
            // The file's details load in the background, so the test steps up to 60 frames until
            // they are ready.
            Assert.True(Host.StepUntil(() => player.Record is { InfoLoaded: true }, 60));
            Assert.Equal(path, gui.Path!.Value);
            var descs = new List<string>();
            gui.PlayButton!.OnClick.Invoke();
            // The button hides as soon as playback is requested, although sound may begin some
            // frames later; the loop below allows 20 frames for that.
            Assert.False(gui.PlayButton.GameObject.ActiveSelf);
            for (int i = 0; i < 20 && !player.IsAudioPlaying; i++) { Host.Step(1); descs.Add(gui.TagAreaDesc!.Value); }
            Assert.True(player.IsAudioPlaying);
            Assert.Equal(Lines("Artist:", "Title:", "Album:", "Year:"), gui.TagAreaDesc!.Value);
            Assert.Contains("zul-gui-", gui.TagArea!.Value); // the untagged file shows its name, cut to the row
            Host.Step(30);
            var lines = gui.TurntableArea!.Value.Split(Environment.NewLine);
            Assert.Equal(4, lines.Length);
            Assert.EndsWith("%", lines[0]);
            Assert.Equal("0:01", lines[1]);
            // Thirty frames at 1/60 s are half a second, about 0.4 of the 1.2 s file, so 0.2
            // leaves room for a late start.
            Assert.True(gui.Position!.Value > 0.2f);
            // The same button pauses and resumes, so the second click must bring playback back.
            gui.PauseButton!.OnClick.Invoke();
            Assert.False(player.IsAudioPlaying);
            gui.PauseButton.OnClick.Invoke();
            Assert.True(player.IsAudioPlaying);
            // 200 frames are over three seconds, more than enough for the rest of the file.
            Assert.True(Host.StepUntil(() => gui.PlayButton.GameObject.ActiveSelf, 200)); // ran to its end
            Assert.Equal("stopped", gui.TagAreaDesc.Value);
        }
        finally
        {
            FilePicker.Backend = null;
            File.Delete(path);
        }
    }

    [Fact]
    public void The_two_picker_tests_show_the_path_or_say_none_was_chosen()
    {
        var picker = new PickerStub("/docs/a.txt");
        FilePicker.Backend = picker;
        try
        {
            SimpleFBExample sync;
            SimpleAsyncFBExample async;
            using (Host.Engine.Building())
            {
                var canvas = new GameObject("Canvas");
                canvas.AddComponent<Canvas>();
                sync = canvas.AddComponent<SimpleFBExample>();
                sync.Result = Widget<Text>(canvas.Transform, "SyncResult");
                async = canvas.AddComponent<SimpleAsyncFBExample>();
                async.Extension = "ogg";
                async.Result = Widget<Text>(canvas.Transform, "AsyncResult");
            }
            Host.Step(1);
            Assert.Equal("No file selected!", sync.Result.Value);
            Assert.Equal("No file selected!", async.Result.Value);

            // The synchronous example shows its result without a host step, unlike the
            // asynchronous one further down.
            sync.OpenFile();
            Assert.Equal("/docs/a.txt", sync.Result.Value);
            Assert.Equal(["txt"], picker.Asked!.Filters[0].Extensions);
            picker.Answer = [];
            sync.OpenFile();
            // The red markup sets a cancelled pick apart from the plain text shown before the
            // first one.
            Assert.Equal("<color=red>No file selected!</color>", sync.Result.Value);

            picker.Answer = ["/music/b.ogg"];
            async.OpenFile();
            Assert.Equal(["ogg"], picker.Asked!.Filters[0].Extensions);
            Host.Step(2);
            Assert.Equal("/music/b.ogg", async.Result.Value);
            picker.Answer = [];
            async.OpenFile();
            Host.Step(2);
            Assert.Equal("<color=red>No file selected!</color>", async.Result.Value);
            async.Enabled = false;
            picker.Answer = ["/music/c.ogg"];
            // Started directly, not through the example, to show that a disabled component ignores
            // a pick finished elsewhere. Its text must remain that of the cancelled pick.
            FilePicker.OpenSingleFileAsync("t", "", "");
            Host.Step(2);
            Assert.Equal("<color=red>No file selected!</color>", async.Result.Value); // not listening while disabled
        }
        finally
        {
            FilePicker.Backend = null;
        }
    }

    /// <summary>
    /// Writes a mono 16-bit PCM WAV with a 220 Hz tone at about a quarter of full scale. At 1.2 s
    /// that is 52920 frames, or 105840 bytes of sound after a 44-byte header.
    /// </summary>
    static void Content_WriteTone(string path, float seconds)
    {
        int rate = 44100, frames = (int)(seconds * rate);
        using var w = new BinaryWriter(File.Create(path));
        // The u8 literals write bare bytes, whereas a string would get a length prefix and spoil
        // the header. The size field is 36 plus the data because it leaves out its own four bytes
        // and the "RIFF" before it.
        w.Write("RIFF"u8); w.Write(36 + frames * 2); w.Write("WAVEfmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16); w.Write("data"u8); w.Write(frames * 2);
        for (int i = 0; i < frames; i++) w.Write((short)(8000 * Math.Sin(2 * Math.PI * 220 * i / rate)));
    }
}
