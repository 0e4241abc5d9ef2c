/*
 * Copies the controller's headlight colour to the spot lights in this object's hierarchy and to
 * matching lens flares, on enabling and at each HeadlightsChanged until disabled.
 */
namespace Zul.Content.Cars;

/// <summary>Gives the car's headlight beams the kit's headlight colour (the one the colour picker sets).</summary>
public sealed class CorFarol : Behaviour
{
    /// <summary>
    /// Must be set before enabling; while null, OnEnable returns without subscribing.
    /// </summary>
    public CarController? kit;

    public override void OnEnable()
    {
        if (kit is null) return;
        kit.HeadlightsChanged += Apply;
        // The event covers only later changes, so the current colour is applied now.
        Apply(kit);
    }

    public override void OnDisable()
    {
        if (kit is not null) kit.HeadlightsChanged -= Apply;
    }

    void Apply(CarController k)
    {
        var c = k.HeadlightColor;
        foreach (var l in GameObject.GetComponentsInChildren<Light>(true))
            if (l.Type == LightType.Spot) l.Color = c;
        // Tints only flares on direct children that also hold a spot light; deeper flares keep
        // their colour.
        foreach (var f in GameObject.GetComponentsInChildren<LensFlare>(true))
            if (f.Transform.Parent == Transform && f.GameObject.GetComponent<Light>() is { Type: LightType.Spot }) f.Color = c;
    }
}
