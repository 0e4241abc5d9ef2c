/*
 * Keeps a panel of buttons, texts and a slider in step with an audio player, and hands that player
 * the file to play. Awake puts the widgets into the stopped state, and Start subscribes to the
 * picker's and the player's events. A path reaches the player as a new AudioRecord, either from
 * the picker's completion event or from SetFilepath. From then on the player's events switch the
 * buttons, tint and tag text, while Update polls position and times each frame. Color32 holds the
 * panel tints as bytes and converts them to and from the engine's float colour.
 */
using Zul.Platform.UI;

namespace Zul.Game.Audio;

/// <summary>An 8-bit RGBA colour.</summary>
public readonly record struct Color32(byte r, byte g, byte b, byte a)
{
    public Color ToColor() => Color.FromBytes(r, g, b, a);

    /// <summary>Each channel clamped to [0, 1], times 255, rounded half to even.</summary>
    public static Color32 From(Color c)
    {
        // NaN and both infinities become 0 before the clamp, so positive infinity gives 0, not
        // 255. The clamp keeps the product within 0 to 255, so the byte cast cannot overflow; 0.5
        // gives 127.5, which rounds to 128.
        static byte B(float v) => (byte)MathF.Round(Math.Clamp(float.IsFinite(v) ? v : 0f, 0f, 1f) * 255f, MidpointRounding.ToEven);
        return new Color32(B(c.R), B(c.G), B(c.B), B(c.A));
    }
}

/// <summary>
/// The panel of the single-file music player: pick a sound file, play, pause and stop it, and read
/// its tags, its position and its times. The transport buttons are bound in the scene to the
/// player's play, stop and pause.
/// </summary>
public sealed class GUIPlaySingleFile : Behaviour
{
    /// <summary>Plays the chosen record; must be set in the scene.</summary>
    public IAudioFilePlayer? Player;

    /// <summary>Tint of <see cref="MainImage"/> while playing.</summary>
    public Color32 PlayColor = new(0, 255, 0, 64);

    /// <summary>Width of a row of tag text.</summary>
    public int RowLength;

    public Button? PlayButton, StopButton, PauseButton;
    public Image? MainImage;
    public Slider? Position;
    public Text? TagAreaDesc, TagArea;
    public Text? TurntableAreaDesc, TurntableArea;
    public Text? ErrorText;
    public InputField? Path;
    public Button? Button;
    public Text? ButtonText;

    /// <summary><see cref="MainImage"/>'s colour at creation.</summary>
    public Color32 color;

    /// <summary>Track duration last shown, to tell a new track.</summary>
    public float duration;

    /// <summary>
    /// Limits only what the picker dialog offers; typed paths are judged by
    /// AudioFilePlayer.ValidatePath instead.
    /// </summary>
    static readonly string[] Extensions = ["mp3", "ogg", "xm", "it", "mod", "s3m", "aif", "wav"];
    /// <summary>
    /// True between Start and OnDestroy, so a panel destroyed before Start ran skips the
    /// unsubscribing.
    /// </summary>
    bool subscribed;

    /// <summary>
    /// A plain null test through the interface would miss a destroyed engine object, so that case
    /// is turned into null here. A player that is not an EngineObject is returned as it is.
    /// </summary>
    IAudioFilePlayer? LivePlayer => Player is EngineObject eo && !eo.IsAlive() ? null : Player;

    public override void Awake()
    {
        // Must come before the OnPlaybackEnd call below, which paints this colour back; otherwise
        // the image would turn to the default, transparent black.
        if (MainImage is not null) color = Color32.From(MainImage.Color);
        if (PlayButton is not null) PlayButton.Interactable = PathText.Length > 0;
        StopButton?.GameObject.SetActive(false);
        PauseButton?.GameObject.SetActive(false);
        if (TagAreaDesc is not null) TagAreaDesc.Value = AudioFilePlayer.StateStopped;
        if (TagArea is not null) TagArea.Value = "";
        // The order of these labels must match the four lines that Update writes into
        // TurntableArea.
        if (TurntableAreaDesc is not null) TurntableAreaDesc.Value = string.Join(Environment.NewLine, "Position:", "Duration:", "Elapsed:", "Remaining:");
        if (TurntableArea is not null) TurntableArea.Value = "";
        if (LivePlayer is null)
        {
            Log.Error("'Player' is null!");
            if (ErrorText is not null) ErrorText.Value = "'Player' is null!";
        }
        else if (ErrorText is not null) ErrorText.Value = "";
        Button?.GameObject.SetActive(true);
        Path?.GameObject.SetActive(true);
        OnPlaybackEnd();
    }

    string PathText => Path?.Value ?? "";

    public override void Start()
    {
        FilePicker.OpenFilesComplete += OnOpenFilesComplete;
        if (LivePlayer is { } p)
        {
            p.PlaybackStart += OnPlaybackStart;
            p.PlaybackEnd += OnPlaybackEnd;
            p.AudioStart += OnAudioStart;
            p.BufferingProgress += OnBufferingProgress;
            p.ErrorInfo += OnErrorInfo;
        }
        // Set even without a player, because the picker subscription above still has to be undone.
        subscribed = true;
    }

    public override void OnDestroy()
    {
        if (!subscribed) return;
        subscribed = false;
        FilePicker.OpenFilesComplete -= OnOpenFilesComplete;
        // Uses Player rather than LivePlayer so that the handlers also come off a player that was
        // destroyed first. It relies on Player still being the object Start subscribed to.
        if (Player is { } p)
        {
            p.PlaybackStart -= OnPlaybackStart;
            p.PlaybackEnd -= OnPlaybackEnd;
            p.AudioStart -= OnAudioStart;
            p.BufferingProgress -= OnBufferingProgress;
            p.ErrorInfo -= OnErrorInfo;
        }
    }

    /// <summary>Opens the file picker (nothing happens without <see cref="ButtonText"/>).</summary>
    public void SelectFile()
    {
        if (ButtonText is null) return;
        // Returns no path here; the choice arrives later in OnOpenFilesComplete.
        FilePicker.OpenSingleFileAsync("Select Audio File", "", "", new ExtensionFilter("Audio Files", Extensions));
    }

    /// <summary>Gives the player a record for a typed path (when the path passes the kit's checks).</summary>
    public void SetFilepath(string path)
    {
        if (LivePlayer is { } p)
        {
            // A rejected path leaves the player's previous record in place and shows the reason.
            if (AudioFilePlayer.ValidatePath(path, out var why)) p.Record = new AudioRecord(path);
            else if (ErrorText is not null) ErrorText.Value = why;
        }
        if (PlayButton is not null) PlayButton.Interactable = PathText.Length > 0;
    }

    public void OpenSpotifyUrl()
    {
        // The pattern fails on a missing record and on a null or empty URL, so nothing is opened
        // then.
        if (LivePlayer?.Record is { StreamingUrl.Length: > 0 } r) MediaLinks.Open(r.StreamingUrl);
    }

    public void OpenLyricsUrl()
    {
        if (LivePlayer?.Record is { } r) MediaLinks.Open(r.LyricsUrl);
    }

    void OnOpenFilesComplete(bool selected, string singleFile, string[] files)
    {
        if (!selected)
        {
            Log.Warning("No audio file selected!");
            return;
        }
        var record = new AudioRecord(singleFile);
        if (LivePlayer is { } p) p.Record = record;
        if (Path is not null) Path.Value = record.FilePath;
        // Reads the Path field, so it has to follow the assignment above.
        if (PlayButton is not null) PlayButton.Interactable = PathText.Length > 0;
    }

    /// <summary>
    /// Also serves Awake as the reset to stopped. ErrorText is left alone, so a message from
    /// OnErrorInfo outlasts the end of playback.
    /// </summary>
    void OnPlaybackEnd()
    {
        if (MainImage is not null) MainImage.Color = color.ToColor();
        PlayButton?.GameObject.SetActive(true);
        StopButton?.GameObject.SetActive(false);
        PauseButton?.GameObject.SetActive(false);
        if (TagArea is not null) TagArea.Value = "";
        if (TagAreaDesc is not null) TagAreaDesc.Value = AudioFilePlayer.StateStopped;
    }

    void OnPlaybackStart()
    {
        if (MainImage is not null) MainImage.Color = PlayColor.ToColor();
        PlayButton?.GameObject.SetActive(false);
        StopButton?.GameObject.SetActive(true);
        PauseButton?.GameObject.SetActive(true);
        if (ErrorText is not null) ErrorText.Value = "";
    }

    void OnAudioStart() => ShowTags();

    /// <summary>
    /// TagAreaDesc is shared: the tag labels written here replace the stopped or buffering text.
    /// </summary>
    void ShowTags()
    {
        if (LivePlayer?.Record is not { } r) return;
        if (TagArea is not null) TagArea.Value = r.FormattedTagText(RowLength);
        if (TagAreaDesc is not null) TagAreaDesc.Value = r.TagLabels;
    }

    void OnBufferingProgress(float progress)
    {
        // The percent format multiplies by 100, so 0.42 shows as 42%.
        if (TagAreaDesc is not null) TagAreaDesc.Value = AudioFilePlayer.StateBuffer + progress.ToString("0%", System.Globalization.CultureInfo.InvariantCulture);
    }

    void OnErrorInfo(string text)
    {
        if (TagArea is not null) TagArea.Value = "";
        if (TagAreaDesc is not null) TagAreaDesc.Value = AudioFilePlayer.StateStopped;
        if (ErrorText is not null) ErrorText.Value = text;
    }

    public override void Update()
    {
        // While no audio is playing, the slider and times keep their last values.
        if (LivePlayer is not { IsAudioPlaying: true } p) return;
        // Without notifying: a slider bound to seeking must not seek to where it already is.
        Position?.SetValueWithoutNotify(p.Position);
        if (TurntableArea is not null)
        {
            // Read once so the three times agree: a duration of 200 and 50 elapsed leave 150
            // remaining.
            float d = p.Duration, e = p.Elapsed;
            TurntableArea.Value = string.Join(Environment.NewLine,
                p.Position.ToString("#0.0%", System.Globalization.CultureInfo.InvariantCulture),
                AudioFilePlayer.FormatSecondsToHumanReadable(d),
                AudioFilePlayer.FormatSecondsToHumanReadable(e),
                AudioFilePlayer.FormatSecondsToHumanReadable(d - e));
        }
        // Catches a duration that changes during playback, when OnAudioStart has already shown the
        // tags. Storing the value keeps the text from being rebuilt every frame; a new track of
        // equal length is not noticed here and depends on OnAudioStart.
        if (p.Record is { } r && r.Duration != duration)
        {
            duration = r.Duration;
            ShowTags();
        }
    }
}
