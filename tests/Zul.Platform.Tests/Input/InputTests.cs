/*
 * Checks that keys, mouse, gamepad, touch, on-screen controls and scripted overrides reach game
 * code through the static input facade. A test sets device states on the scripted source, calls
 * Host.Step so the input system samples them, and then reads the facade. State lasts from frame to
 * frame, so the order of changes and steps is part of each test: two changes before one step count
 * as simultaneous. The last tests look at the window source's dead zone and key table without
 * opening a window.
 */
using Zul.Platform.Tests.Core;

namespace Zul.Platform.Tests.Input;

/// <summary>Reads the input facade in Update, the way game components do.</summary>
public sealed class InputProbe : Behaviour
{
    public readonly List<string> Seen = new();
    /// <summary>
    /// While this is null, Update records nothing, so a test can assign it after the component has
    /// been added.
    /// </summary>
    public Func<string>? Read;

    public override void Update()
    {
        if (Read is not null) Seen.Add(Read());
    }
}

public class InputTests : EngineTest
{
    InputSystem Sys => Host.Engine.GetSystem<InputSystem>();
    ScriptedInputSource Src => Sys.Scripted;

    /// <summary>
    /// Written with the full namespace because plain Input would mean the enclosing test namespace.
    /// </summary>
    float H => Zul.Platform.Input.GetAxis("Horizontal");
    float HRaw => Zul.Platform.Input.GetAxisRaw("Horizontal");

    [Fact]
    public void Keys_give_raw_steps_and_smoothed_axes_that_ease_and_snap_on_reversal()
    {
        // 0.02 s frames, 3 units/s: 0.06 per frame.
        Src.Hold(KeyCode.D);
        Host.Step();
        Assert.Equal(1f, HRaw);
        Assert.Equal(0.06f, H, 4);
        Host.Step(4);
        // Five frames in all, 5 * 0.06 = 0.30. Twenty more would give 1.5, so the value must stop
        // at 1.
        Assert.Equal(0.30f, H, 4);
        Host.Step(20);
        Assert.Equal(1f, H);

        // Reversal: the smoothed value drops to 0 at once, then moves towards -1.
        Src.Release(KeyCode.D);
        Src.Hold(KeyCode.LeftArrow);
        Host.Step();
        Assert.Equal(-1f, HRaw);
        // One step counted from 0. Without the snap the value would still be near 0.94 and the car
        // would go on turning the wrong way.
        Assert.Equal(-0.06f, H, 4);

        // Let go: back towards 0 at the gravity rate, raw 0 at once.
        Src.Release(KeyCode.LeftArrow);
        Host.Step();
        Assert.Equal(0f, HRaw);
        // The value stood at -0.06, and one frame of easing back is just enough to reach 0.
        Assert.Equal(0f, H, 4);

        // Both directions held cancel out.
        Src.Hold(KeyCode.A);
        Src.Hold(KeyCode.D);
        Host.Step();
        Assert.Equal(0f, HRaw);
    }

    /// <summary>
    /// Each row holds a feed written as "device name value", the axis it should move and the raw
    /// value expected. "virtual Vertical 3" expects 1, so too large a value is clamped. The
    /// scripted stick's 0.7 arrives unchanged, without a dead zone.
    /// </summary>
    public static TheoryData<string, string, float> Feeds => new()
    {
        { "key W", "Vertical", 1f },
        { "key DownArrow", "Vertical", -1f },
        { "stick LeftY 0.7", "Vertical", 0.7f },
        { "stick LeftX -0.4", "Horizontal", -0.4f },
        { "pad DpadLeft", "Horizontal", -1f },
        { "pad DpadUp", "Vertical", 1f },
        { "virtual Horizontal 0.5", "Horizontal", 0.5f },
        { "virtual Vertical 3", "Vertical", 1f },
        { "override Horizontal 0.25", "Horizontal", 0.25f },
    };

    [Theory]
    [MemberData(nameof(Feeds))]
    public void Keys_sticks_dpad_on_screen_controls_and_scripts_feed_the_movement_axes(string feed, string axis, float rawExpected)
    {
        var virt = new VirtualControls();
        Sys.Virtual = virt;
        var p = feed.Split(' ');
        switch (p[0])
        {
            case "key": Src.Hold(Enum.Parse<KeyCode>(p[1])); break;
            // The invariant culture keeps "0.7" readable on machines whose decimal sign is a
            // comma.
            case "stick": Src.SetPadAxis(Enum.Parse<GamepadAxis>(p[1]), float.Parse(p[2], System.Globalization.CultureInfo.InvariantCulture)); break;
            case "pad": Src.HoldPad(Enum.Parse<GamepadButton>(p[1])); break;
            case "virtual": virt.SetAxis(p[1], float.Parse(p[2], System.Globalization.CultureInfo.InvariantCulture)); break;
            case "override": Src.SetAxis(p[1], float.Parse(p[2], System.Globalization.CultureInfo.InvariantCulture)); break;
        }
        Host.Step();
        Assert.Equal(rawExpected, Zul.Platform.Input.GetAxisRaw(axis), 4);
        // Analog inputs are not smoothed; keys and d-pad start their ease.
        float smoothed = Zul.Platform.Input.GetAxis(axis);
        // Digital inputs have eased for one frame only, so the smoothed value is 0.06 with the
        // sign of the direction: DpadLeft gives raw -1 but smoothed -0.06.
        if (p[0] is "key" or "pad") Assert.Equal(0.06f * MathF.Sign(rawExpected), smoothed, 4);
        else Assert.Equal(rawExpected, smoothed, 4);
    }

    [Fact]
    public void The_strongest_of_keys_and_analog_input_wins_and_an_override_beats_both()
    {
        var virt = new VirtualControls();
        Sys.Virtual = virt;
        Src.Hold(KeyCode.D);
        virt.SetAxis("Horizontal", -0.5f);
        Host.Step();
        Assert.Equal(1f, HRaw);          // the key (1) is stronger than the joystick (-0.5)
        Assert.Equal(-0.5f, H, 4);       // but the key's ease has only reached 0.06

        Src.SetAxis("Horizontal", 0.1f);
        Host.Step();
        Assert.Equal(0.1f, HRaw, 4);
        Assert.Equal(0.1f, H, 4);

        // Null removes the override, whereas 0 would hold the axis at rest. With the joystick at 0
        // as well, only the key is left.
        Src.SetAxis("Horizontal", null);
        virt.SetAxis("Horizontal", 0f);
        Host.Step();
        Assert.Equal(1f, HRaw);
        Assert.Equal(0.16f, H, 4); // the ease goes on from where the override left it
    }

    [Fact]
    public void Mouse_axes_follow_the_mouse_only_while_the_look_button_is_held_or_the_cursor_is_locked()
    {
        // Gives the mouse a known starting point, so the next move yields a delta of exactly (30,
        // -20).
        Src.MoveMouse(new Vector2(100, 100));
        Host.Step();
        Src.MoveMouse(new Vector2(130, 80)); // 30 right, 20 up
        Host.Step();
        // The raw delta is reported without the look button and grows downwards like the screen;
        // only the "Mouse X" and "Mouse Y" axes wait for the button or the lock.
        Assert.Equal(new Vector2(30, -20), Zul.Platform.Input.MouseDelta);
        Assert.Equal(0f, Zul.Platform.Input.GetAxis("Mouse X"));

        Src.HoldMouse(1);
        Src.MoveMouse(new Vector2(160, 60));
        Host.Step();
        // A tenth of a unit per pixel: 160 - 130 = 30 pixels give 3.
        Assert.Equal(3f, Zul.Platform.Input.GetAxis("Mouse X"), 4);
        Assert.Equal(2f, Zul.Platform.Input.GetAxis("Mouse Y"), 4); // up is positive

        Host.Step(); // no movement this frame
        Assert.Equal(0f, Zul.Platform.Input.GetAxis("Mouse X"));

        Src.ReleaseMouse(1);
        Zul.Platform.Input.CursorLocked = true;
        Src.MoveMouse(new Vector2(150, 60));
        Host.Step();
        // The locked cursor is enough without the button: 150 - 160 = -10 pixels give -1.
        Assert.Equal(-1f, Zul.Platform.Input.GetAxis("Mouse X"), 4);

        // The right stick turns at a rate: 60 units/s fully over, 0.02 s frames.
        Zul.Platform.Input.CursorLocked = false;
        Src.SetPadAxis(GamepadAxis.RightX, 0.5f);
        Host.Step();
        // 0.5 * 60 * 0.02 = 0.6. The stick works here with neither the look button held nor the
        // cursor locked.
        Assert.Equal(0.6f, Zul.Platform.Input.GetAxis("Mouse X"), 4);
    }

    [Fact]
    public void Named_buttons_are_down_for_one_frame_from_keys_pads_scripts_and_on_screen_buttons()
    {
        var virt = new VirtualControls();
        Sys.Virtual = virt;
        var seen = new List<string>();
        void Frame()
        {
            Host.Step();
            seen.Add($"{B("Jump")}/{B("Slow Motion")}");
        }
        // Joins D, H and U for down, held and up, or gives "-" when none applies. The sum is
        // formed before the "is" test, so the pattern sees the whole text.
        static string B(string n) =>
            (Zul.Platform.Input.GetButtonDown(n) ? "D" : "") + (Zul.Platform.Input.GetButton(n) ? "H" : "") + (Zul.Platform.Input.GetButtonUp(n) ? "U" : "") is { Length: > 0 } s ? s : "-";

        // Press lasts a single frame, so the following frame reports the release without a call;
        // Hold stays until Release.
        Src.Press(KeyCode.Space); Frame();
        Frame();
        Src.HoldPad(GamepadButton.South); Frame();
        Src.ReleasePad(GamepadButton.South); virt.SetButton("Jump", true); Frame(); // still held: no new Down
        virt.SetButton("Jump", false); Frame();
        Src.PressButton("Slow Motion"); Frame();
        // West goes down in the very frame in which the scripted press runs out. The button
        // therefore stays held without a second Down, which is the "-/H" below.
        Src.PressPad(GamepadButton.West); Frame();
        Frame();
        Src.Press(KeyCode.Tab); Frame();

        Assert.Equal(new[] { "DH/-", "U/-", "DH/-", "H/-", "U/-", "-/DH", "-/H", "-/U", "-/DH" }, seen);
    }

    [Fact]
    public void Keys_mouse_and_gamepad_buttons_report_down_held_and_up_across_frames()
    {
        var log = new List<string>();
        void Frame()
        {
            Host.Step();
            var I = (Func<string>)(() =>
                $"{(Zul.Platform.Input.GetKeyDown(KeyCode.E) ? "D" : "")}{(Zul.Platform.Input.GetKey(KeyCode.E) ? "H" : "")}{(Zul.Platform.Input.GetKeyUp(KeyCode.E) ? "U" : "")}|" +
                $"{(Zul.Platform.Input.GetMouseButtonDown(0) ? "D" : "")}{(Zul.Platform.Input.GetMouseButton(0) ? "H" : "")}{(Zul.Platform.Input.GetMouseButtonUp(0) ? "U" : "")}|" +
                $"{(Zul.Platform.Input.GetGamepadButtonDown(GamepadButton.North) ? "D" : "")}{(Zul.Platform.Input.GetGamepadButton(GamepadButton.North) ? "H" : "")}|{Zul.Platform.Input.AnyKeyDown}");
            log.Add(I());
        }
        Src.Hold(KeyCode.E); Src.PressMouse(0); Frame();
        Src.HoldPad(GamepadButton.North); Frame();
        Src.Release(KeyCode.E); Frame();
        Frame();
        // In the second frame E is merely held and the mouse goes up, so AnyKeyDown is true
        // because of the gamepad button. In the third frame a release alone leaves it false.
        Assert.Equal(new[] { "DH|DH||True", "H|U|DH|True", "U||H|False", "||H|False" }, log);
        Assert.True(Zul.Platform.Input.GamepadConnected);
    }

    [Fact]
    public void Sources_combine_and_a_source_letting_go_does_not_release_what_another_holds()
    {
        var other = new ScriptedInputSource();
        Sys.Sources.Add(other);
        Src.Hold(KeyCode.W);
        other.Hold(KeyCode.W);
        Host.Step();
        Src.Release(KeyCode.W);
        Host.Step();
        // The key counts as held while at least one source holds it, so its Up must wait until the
        // second source lets go.
        Assert.True(Zul.Platform.Input.GetKey(KeyCode.W));
        Assert.False(Zul.Platform.Input.GetKeyUp(KeyCode.W));
        other.Release(KeyCode.W);
        Host.Step();
        Assert.True(Zul.Platform.Input.GetKeyUp(KeyCode.W));
    }

    [Fact]
    public void Touches_get_their_phases_from_frame_to_frame()
    {
        var phases = new List<string>();
        void Frame()
        {
            Host.Step();
            var list = new List<string>();
            for (int i = 0; i < Zul.Platform.Input.TouchCount; i++)
            {
                var t = Zul.Platform.Input.GetTouch(i);
                list.Add($"{t.FingerId}:{t.Phase}:{t.Position.X},{t.Position.Y}:{t.DeltaPosition.X}");
            }
            phases.Add(string.Join(" ", list));
        }
        Src.TouchDown(1, new Vector2(10, 20)); Frame();
        Frame();
        Src.TouchMove(1, new Vector2(15, 20)); Src.TouchDown(2, new Vector2(300, 300)); Frame();
        Src.TouchUp(1); Frame();
        Src.TouchUp(2); Frame();
        Frame();
        // The X movement is taken from the previous frame: 15 - 10 = 5. A lifted finger stays
        // listed for one more frame as Ended, after the live touches and at its last position, and
        // then disappears.
        Assert.Equal(new[]
        {
            "1:Began:10,20:0",
            "1:Stationary:10,20:0",
            "1:Moved:15,20:5 2:Began:300,300:0",
            "2:Stationary:300,300:0 1:Ended:15,20:0",
            "2:Ended:300,300:0",
            "",
        }, phases);
    }

    [Fact]
    public void Tilt_follows_the_movement_axes_unless_a_script_tilts_the_device()
    {
        Host.Step();
        Assert.Equal(new Vector3(0, 0, -1), Zul.Platform.Input.Acceleration);
        Src.SetAxis("Horizontal", -0.5f);
        Host.Step();
        Assert.Equal(-0.5f, Zul.Platform.Input.Acceleration.X, 4);
        // Set while the axis override of -0.5 is still active, so the script's tilt must win. Its
        // second value, 2, comes out clamped to 1.
        Src.SetTilt(new Vector2(0.3f, 2f));
        Host.Step();
        Assert.Equal(new Vector3(0.3f, 1f, -1f), Zul.Platform.Input.Acceleration);
        Src.SetTilt(null);
        Src.SetAxis("Horizontal", null);
        Host.Step();
        var tilt = Zul.Platform.Input.Acceleration; // the axis eases back from -0.5, and the tilt with it
        // The axis moves 0.06 towards 0 in one frame: -0.5 + 0.06 = -0.44.
        Assert.Equal(-0.44f, tilt.X, 4);
        Assert.Equal(-1f, tilt.Z);
    }

    [Fact]
    public void Typed_text_lasts_one_frame()
    {
        // The accented letter checks that text outside ASCII comes through whole.
        Src.Type("olá");
        Host.Step();
        Assert.Equal("olá", Zul.Platform.Input.InputString);
        Host.Step();
        Assert.Equal("", Zul.Platform.Input.InputString);
    }

    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(-0.15f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]
    [InlineData(0.575f, 0.5f)]
    [InlineData(float.NaN, 0f)]
    public void Stick_dead_zone_cuts_small_values_and_still_reaches_full_deflection(float v, float expected)
    {
        // Values within 0.15 of the centre give 0 and the rest is stretched over the full range:
        // (0.575 - 0.15) / 0.85 = 0.5, while 1 stays 1. NaN must become 0 so that it cannot spread
        // into the axes.
        Assert.Equal(expected, RaylibInputSource.ApplyDeadZone(v, 0.15f), 4);
    }

    [Fact]
    public void Every_key_the_game_knows_has_a_window_key()
    {
        // Goes through the enum itself, so a key added there without a window mapping fails here.
        // None is left out because it stands for no key.
        foreach (var k in Enum.GetValues<KeyCode>())
            if (k != KeyCode.None) Assert.NotEqual(Raylib_cs.KeyboardKey.Null, RaylibInputSource.ToRaylib(k));
    }

    [Fact]
    public void A_headless_host_reads_no_window_devices()
    {
        Host.Step();
        Assert.DoesNotContain(Sys.Sources, s => s is RaylibInputSource);
    }
}
