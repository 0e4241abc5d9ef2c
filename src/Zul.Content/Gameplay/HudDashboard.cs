using System.Globalization;
using Zul.Game.Vehicles;
using Zul.Platform.UI;

namespace Zul.Content.Gameplay;

/// <summary>
/// The in-car dashboard: the speed needle and number, the gear, and the car's name on the info panel,
/// read from the current car's controller every frame. The fuel gauge beside them is the gameplay
/// hub's (it fills and colours it).
/// </summary>
public sealed class HudDashboard : Behaviour
{
    float shownSpeed;
    string shownName = "";

    public RectTransform? Ponteiro { get; set; }
    public Text? Velocidade { get; set; }
    public Text? Marcha { get; set; }
    public Text? NomeCarro { get; set; }

    /// <summary>Speed at the end of the scale, km/h.</summary>
    public float VelocidadeMaxima { get; set; } = 240f;

    /// <summary>Where the scale starts and how far it sweeps, degrees (anticlockwise from the right).</summary>
    public const float Inicio = 225f;
    public const float Arco = 270f;

    /// <summary>The needle's layout rotation for a speed (the needle image points up at 0).</summary>
    public float AnguloPonteiro(float kmh)
    {
        float v = VelocidadeMaxima > 0f ? MathUtil.Clamp01(MathF.Abs(kmh) / VelocidadeMaxima) : 0f;
        return Inicio - Arco * v - 90f;
    }

    public override void Update()
    {
        var car = Carro.Instance;
        var kit = car?.carro.physicsCarScript;
        float kmh = kit.IsAlive() ? MathF.Abs(kit!.SpeedKmh) : 0f;
        shownSpeed += (kmh - shownSpeed) * MathUtil.Clamp01(Time.DeltaTime * 10f);
        if (Ponteiro is { } p && p.IsAlive()) p.Transform.LocalEulerAngles = new Vector3(0f, 0f, AnguloPonteiro(shownSpeed));
        if (Velocidade is { } t && t.IsAlive()) t.Value = MathF.Round(kmh).ToString("0", CultureInfo.InvariantCulture);
        if (Marcha is { } m && m.IsAlive()) m.Value = kit.IsAlive() ? kit!.GearLabel : "N";
        if (NomeCarro is { } n && n.IsAlive() && car is not null)
        {
            string name = car.GameObject.Name.Replace("(Clone)", "", StringComparison.Ordinal).Trim();
            if (name != shownName) n.Value = shownName = name;
        }
    }
}
