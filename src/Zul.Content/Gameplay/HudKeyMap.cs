using System.Text;

namespace Zul.Content.Gameplay;

/// <summary>Where a control of the key map works.</summary>
public enum HudKeyContext
{
    Anywhere,
    /// <summary>While the exit, out-of-fuel or help panel is open (nothing else answers then).</summary>
    Panels,
    OnFoot,
    Driving,
    /// <summary>The car's functions (driver's seat; the panel need not be open).</summary>
    CarFunctions,
}

/// <summary>One line of the key map: what the keys and pad buttons do, and in which context.</summary>
public sealed record HudKeyRow(string Id, HudKeyContext Context, string Keys, string Pad, string Action, bool Kit = false);

/// <summary>
/// The gameplay key map: every HUD control has a key or a gamepad button. Rows marked
/// <see cref="HudKeyRow.Kit"/> are read by the input mapping and the vehicle kit themselves (moving,
/// driving, jumping, the car camera...); the others are pressed by <see cref="HudKeys"/> on the
/// HUD's own buttons, so a key does exactly what a tap does. The help overlay (F1) and the README's
/// "Controls" section show this table.
/// </summary>
public static class HudKeyMap
{
    public static readonly IReadOnlyList<HudKeyRow> Rows =
    [
        new("help", HudKeyContext.Anywhere, "F1", "", "Show or hide this key map"),
        new("photo", HudKeyContext.Anywhere, "P", "View", "Photo mode and back"),
        new("exitGame", HudKeyContext.Anywhere, "Esc", "Menu", "Leave the game (asks first)", Kit: true),
        new("enterPlace", HudKeyContext.Anywhere, "Enter", "", "Go into the place (workshop, shop)"),

        new("confirm", HudKeyContext.Panels, "Enter", "A", "Yes / refuel"),
        new("close", HudKeyContext.Panels, "Backspace", "B", "No / close the panel"),

        new("walk", HudKeyContext.OnFoot, "WASD / arrows", "L stick", "Walk", Kit: true),
        new("look", HudKeyContext.OnFoot, "Right-drag", "R stick", "Look around", Kit: true),
        new("jump", HudKeyContext.OnFoot, "Space", "A", "Jump", Kit: true),
        new("enterDriver", HudKeyContext.OnFoot, "F", "B", "Get in as driver"),
        new("enterPassenger", HudKeyContext.OnFoot, "R", "LB", "Get in as passenger"),
        new("view", HudKeyContext.OnFoot, "V", "Y", "Change the view"),
        new("dance", HudKeyContext.OnFoot, "Z", "", "Dance on / off"),
        new("emoteBox", HudKeyContext.OnFoot, "Y", "RB", "Emote box"),
        new("emote", HudKeyContext.OnFoot, "1–8", "", "Emote of the open box"),
        new("emoteWalk", HudKeyContext.OnFoot, "Shift + 1–5", "", "Emote while walking"),
        new("emoteEx", HudKeyContext.OnFoot, "0 / Shift + 0", "", "The character's own emote"),
        new("glasses", HudKeyContext.OnFoot, "G", "L3", "Glasses on / off"),
        new("companion", HudKeyContext.OnFoot, "X", "R3", "Companion and back"),
        new("towBed", HudKeyContext.OnFoot, "U", "", "Tow truck's bed"),
        new("trailerPanel", HudKeyContext.OnFoot, "T", "", "Trailer panel"),
        new("trailerTrunk", HudKeyContext.OnFoot, "K", "", "Trailer trunk lid"),
        new("trailerRamp", HudKeyContext.OnFoot, "B", "", "Trailer ramp"),
        new("trailerLeds", HudKeyContext.OnFoot, "J", "", "Trailer LEDs"),
        new("trailerRgb", HudKeyContext.OnFoot, "N", "", "Trailer LED colours"),

        new("drive", HudKeyContext.Driving, "W S / ↑ ↓", "RT / LT", "Throttle, brake, reverse", Kit: true),
        new("steer", HudKeyContext.Driving, "A D / ← →", "L stick", "Steer", Kit: true),
        new("lookCar", HudKeyContext.Driving, "Mouse drag", "R stick", "Turn the car camera", Kit: true),
        new("handbrake", HudKeyContext.Driving, "Space", "A", "Handbrake", Kit: true),
        new("gears", HudKeyContext.Driving, "E / Q", "RB / LB", "Gear up / down", Kit: true),
        new("headlights", HudKeyContext.Driving, "L", "", "Headlights", Kit: true),
        new("carCamera", HudKeyContext.Driving, "C", "Y", "Car camera view", Kit: true),
        new("exitCar", HudKeyContext.Driving, "F", "B", "Get out"),
        new("horn", HudKeyContext.Driving, "K", "L3", "Horn"),
        new("carPanel", HudKeyContext.Driving, "O", "R3", "Car functions panel"),

        new("doors", HudKeyContext.CarFunctions, "1–4", "", "Doors FL, FR, RL, RR"),
        new("windows", HudKeyContext.CarFunctions, "5–8", "", "Windows FL, FR, RL, RR"),
        new("windowsPanel", HudKeyContext.CarFunctions, "V", "", "Windows panel"),
        new("hood", HudKeyContext.CarFunctions, "H", "", "Hood"),
        new("trunk", HudKeyContext.CarFunctions, "T", "", "Trunk lid slider"),
        new("sunroof", HudKeyContext.CarFunctions, "R", "", "Sunroof"),
        new("softTop", HudKeyContext.CarFunctions, "X", "", "Soft top"),
        new("spoiler", HudKeyContext.CarFunctions, "Z", "", "Spoiler"),
        new("tarp", HudKeyContext.CarFunctions, "Y", "", "Tarp"),
        new("wipers", HudKeyContext.CarFunctions, "I", "", "Wipers"),
        new("neon", HudKeyContext.CarFunctions, "N", "", "Neon on / off"),
        new("neonPulse", HudKeyContext.CarFunctions, "U", "", "Neon pulse"),
        new("leds", HudKeyContext.CarFunctions, "J", "", "Trunk LEDs on / off"),
        new("ledColours", HudKeyContext.CarFunctions, "G", "", "LED colours"),
        new("beacon", HudKeyContext.CarFunctions, "B", "", "Beacon"),
        new("suspensionPanel", HudKeyContext.CarFunctions, "9", "", "Suspension panel"),
        new("cameraPanel", HudKeyContext.CarFunctions, "0", "", "Camera distance panel"),
        new("musicPanel", HudKeyContext.CarFunctions, "M", "", "Music panel"),
        new("musicSource", HudKeyContext.CarFunctions, ", . /", "", "Music: playlist, radio, file"),
        new("sliderStep", HudKeyContext.CarFunctions, "- / =", "", "Open slider − / +"),
        new("rearStep", HudKeyContext.CarFunctions, "[ / ]", "", "Rear suspension − / +"),
    ];

    public static HudKeyRow Row(string id) =>
        Rows.FirstOrDefault(r => r.Id == id) ?? throw new KeyNotFoundException($"no key-map row '{id}'");

    /// <summary>The key shown on a button's hint badge ("F", "1", "Esc").</summary>
    public static string Hint(string id) => Row(id).Keys;

    public static string ContextName(HudKeyContext c) => c switch
    {
        HudKeyContext.Anywhere => "Anywhere",
        HudKeyContext.Panels => "In a panel",
        HudKeyContext.OnFoot => "On foot",
        HudKeyContext.Driving => "In the car",
        _ => "Car functions",
    };

    /// <summary>The key map as the Markdown table of the README's "Controls" section.</summary>
    public static string MarkdownTable()
    {
        var sb = new StringBuilder();
        sb.Append("| Where | Keys | Gamepad | Does |\n");
        sb.Append("|---|---|---|---|\n");
        foreach (var r in Rows)
        {
            string pad = r.Pad.Length == 0 ? "—" : r.Pad;
            sb.Append("| ").Append(ContextName(r.Context)).Append(" | ").Append(Escape(r.Keys)).Append(" | ").Append(pad)
              .Append(" | ").Append(r.Action).Append(" |\n");
        }
        return sb.ToString();
    }

    static string Escape(string keys) => keys.Replace("|", "\\|", StringComparison.Ordinal);
}
