/*
 * Builds the audio lab's controls and wires them to the player, the mixer, the engine and the
 * director. Each control's callback calls Manual before it acts, which stops the director's
 * timeline from overriding the person. The director in turn moves the rev slider and trunk switch
 * without notifying, so its own changes do not trigger those callbacks. The music half is driven
 * by a GUIPlaySingleFile component that receives references to the finished controls, while the
 * sound half is stacked row by row.
 */
using Zul.Game.Audio;
using Zul.Platform.UI;

namespace Zul.Content.Audio;

/// <summary>
/// The audio lab's screen: on the left the single-file player's panel (file, tags, times, position,
/// transport), on the right the sound system (volume, bass, closed trunk) and the engine (rev slider,
/// voice, turbo). Touching any control hands the lab over from its timeline to the person.
/// </summary>
public static class AudioLabPanel
{
    /// <summary>
    /// Lets callers measure x rightwards and y downwards from the parent's top left corner. Anchor
    /// y grows upwards, with (0, 1) at the top left, so y is negated: 24 becomes -24.
    /// </summary>
    static RectTransform At(Component c, float x, float y, float w, float h)
    {
        var rt = c.Rt();
        rt.Place(new Vector2(0, 1), new Vector2(w, h), new Vector2(x, -y), new Vector2(0, 1));
        return rt;
    }

    /// <summary>
    /// The director's track and the engine's profile must be set before this call, as both are read
    /// here for the first texts shown.
    /// </summary>
    public static GUIPlaySingleFile Build(AudioFilePlayer player, MixerControllerSOM mixer, EngineSound engine,
        EngineSpeedFromSlider slider, GameObject turbo, AudioLabDirector director)
    {
        var canvas = UiBuilder.Canvas("AudioLabCanvas");
        var root = canvas.Transform;
        // AudioLabDirector.Update returns at once while automatic is false, and nothing here sets
        // it back to true.
        void Manual() => director.automatic = false;

        // The player's panel; its background is the image tinted while playing.
        var music = UiBuilder.Panel(root, "MusicPanel");
        At(music, 24, 24, 980, 700);
        var m = music.Transform;
        At(UiBuilder.Label(m, "MusicTitle", "Single file", UiTheme.HeadingSize, null, TextAnchor.MiddleLeft, FontStyle.Bold), 28, 18, 600, 56);
        var path = UiBuilder.InputField(m, "Path", "path of a sound file");
        // Shows the track without notifying, so filling the field does not count as a person's
        // edit.
        path.SetValueWithoutNotify(director.track);
        At(path, 28, 90, 640, 84);
        var selectCaption = default(Text);
        // No click handler yet: it needs gui, which is created further down.
        var select = UiBuilder.Button(m, "SelectFile", "Choose…", null, ButtonStyle.Secondary);
        At(select, 690, 90, 262, 84);
        // Relies on UiBuilder.Button naming its caption child "Label"; if that name changes, this
        // line throws.
        selectCaption = select.Transform.Find("Label")!.GameObject.GetComponent<Text>();
        var tagDesc = UiBuilder.Label(m, "TagAreaDesc", "", UiTheme.SmallSize, UiTheme.TextMuted, TextAnchor.UpperLeft);
        At(tagDesc, 28, 196, 160, 170);
        var tags = UiBuilder.Label(m, "TagArea", "", UiTheme.SmallSize, null, TextAnchor.UpperLeft);
        At(tags, 190, 196, 300, 170);
        var turnDesc = UiBuilder.Label(m, "TurntableAreaDesc", "", UiTheme.SmallSize, UiTheme.TextMuted, TextAnchor.UpperLeft);
        At(turnDesc, 520, 196, 170, 170);
        var turn = UiBuilder.Label(m, "TurntableArea", "", UiTheme.SmallSize, null, TextAnchor.UpperLeft);
        At(turn, 700, 196, 250, 170);
        var position = UiBuilder.Slider(m, "Position", 0, 1, 0, false, v => { Manual(); player.Seek(v); });
        At(position, 28, 390, 924, 64);
        var play = UiBuilder.Button(m, "Play", "Play", () => { Manual(); player.Play(); }, ButtonStyle.Success);
        At(play, 28, 480, 290, 96);
        var pause = UiBuilder.Button(m, "Pause", "Pause", () => { Manual(); player.Pause(); }, ButtonStyle.Warning);
        At(pause, 345, 480, 290, 96);
        // Manual matters most here: the director restarts a player that is neither playing nor
        // paused, so under the timeline a stop would soon be undone.
        var stop = UiBuilder.Button(m, "Stop", "Stop", () => { Manual(); player.Stop(); }, ButtonStyle.Danger);
        At(stop, 662, 480, 290, 96);
        var error = UiBuilder.Label(m, "ErrorText", "", UiTheme.SmallSize, UiTheme.Danger, TextAnchor.UpperLeft);
        At(error, 28, 600, 924, 80);

        GUIPlaySingleFile gui;
        // The component is added and given its references within one Building scope; keep new
        // assignments inside it.
        using (Engine.Current.Building())
        {
            gui = music.GameObject.AddComponent<GUIPlaySingleFile>();
            gui.Player = player;
            gui.RowLength = 18;
            gui.PlayButton = play;
            gui.StopButton = stop;
            gui.PauseButton = pause;
            gui.MainImage = music;
            gui.Position = position;
            gui.TagAreaDesc = tagDesc;
            gui.TagArea = tags;
            gui.TurntableAreaDesc = turnDesc;
            gui.TurntableArea = turn;
            gui.ErrorText = error;
            gui.Path = path;
            gui.Button = select;
            gui.ButtonText = selectCaption;
        }
        // These two handlers capture gui, so they are attached only once it is assigned.
        select.OnClick.AddListener(() => { Manual(); gui.SelectFile(); });
        path.OnEndEdit.AddListener(p => { Manual(); gui.SetFilepath(p); });

        // The sound system and the engine.
        var sys = UiBuilder.Panel(root, "SoundPanel");
        // The music panel ends at 24 + 980 = 1004, which leaves a gap of 26 before this one.
        At(sys, 1030, 24, 866, 700);
        var s = sys.Transform;
        At(UiBuilder.Label(s, "SoundTitle", "Sound system", UiTheme.HeadingSize, null, TextAnchor.MiddleLeft, FontStyle.Bold), 28, 18, 600, 56);
        float y = 96;
        // Places a caption and its control at the current y, then moves y down by the height plus
        // 30. Call order is therefore screen order: the rows start at 96, 190, 284, 374 and 468,
        // and y ends at 558.
        void Row(string label, Component control, float h = 64)
        {
            At(UiBuilder.Label(s, label + "Label", label, UiTheme.BodySize), 28, y, 240, h);
            At(control, 280, y, 560, h);
            y += h + 30;
        }
        Row("Volume", UiBuilder.Slider(s, "Volume", 0, 1, 1, false, v => { Manual(); mixer.Volume(v); }));
        Row("Bass", UiBuilder.Slider(s, "Grave", 0, 0.9f, 0.1f, false, v => { Manual(); mixer.Grave(v); }));
        var trunk = UiBuilder.Switch(s, "Abafado", false, on => { Manual(); mixer.Abafado(on); });
        Row("Trunk closed", trunk, 60);
        var revs = UiBuilder.Slider(s, "RevSlider", 0, 1, 0, false, v => { Manual(); slider.SetValue(v); });
        Row("Engine revs", revs);
        // Hands both controls to the director so the screen follows the timeline while it runs.
        director.revSlider = revs;
        director.trunkSwitch = trunk;
        // Starts off, matching the turbo object, which the scene deactivates before building this
        // panel.
        Row("Turbo", UiBuilder.Switch(s, "Turbo", false, on => { Manual(); turbo.SetActive(on); }), 60);
        var voiceName = UiBuilder.Label(s, "VoiceName", engine.Profile.Name, UiTheme.BodySize, null, TextAnchor.MiddleCenter, FontStyle.Bold);
        var next = UiBuilder.Button(s, "NextVoice", "Next voice", () =>
        {
            Manual();
            engine.ProfileIndex++;
            // Read again from the engine, so the caption names the profile now in use.
            voiceName.Value = engine.Profile.Name;
        }, ButtonStyle.Secondary);
        // Placed by hand because this row has three parts. The button ends at 580 + 260 = 840, the
        // same right edge as the controls above (280 + 560).
        At(UiBuilder.Label(s, "VoiceLabel", "Voice", UiTheme.BodySize), 28, y, 240, 96);
        At(voiceName, 280, y, 280, 96);
        At(next, 580, y, 260, 96);
        return gui;
    }
}
