namespace Zul.Game.Flow;

// Stand-ins for the HUD's button and slider until the UI toolkit joins the game: the same member
// names as its Button and Slider, so the code using them keeps compiling when they are swapped.

/// <summary>A HUD button: only whether it can be pressed.</summary>
public sealed class BotaoHud : Behaviour
{
    public bool Interactable { get; set; } = true;
}

/// <summary>A HUD slider: only its value.</summary>
public sealed class SliderHud : Behaviour
{
    public float Value { get; set; }
}
