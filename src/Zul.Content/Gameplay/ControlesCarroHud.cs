using Zul.Game.Save;

namespace Zul.Content.Gameplay;

/// <summary>
/// The on-screen driving controls: shows the set of the vehicle kit's control type (arrows, tilt,
/// steering wheel or joystick; pedals with all but the joystick), the saved throttle style and the
/// gear buttons while the gearbox is manual. Keys and the gamepad always drive as well.
/// At start it applies the saved control scheme and gearbox to the kit, as the options panel does.
/// </summary>
public sealed class ControlesCarroHud : Behaviour
{
    public GameObject? setas;
    public GameObject? acelerometro;
    public GameObject? volante;
    public GameObject? joystick;
    public GameObject? pedais;
    public GameObject? bntAceleradorNormal;
    public GameObject? bntAceleradorPrecisao;
    public GameObject? marchaUp;
    public GameObject? marchaDown;

    /// <summary>Apply the saved scheme, throttle style and gearbox at start.</summary>
    public bool aplicarSalvos = true;

    /// <summary>The kit's control type of a saved scheme ("TipoControle": 0 arrows, 1 wheel, 2 tilt, 3 joystick), or -1.</summary>
    public static int TipoDoKit(int salvo) => salvo switch
    {
        0 => 0,
        1 => 2,
        2 => 1,
        3 => 3,
        _ => -1,
    };

    public override void Start()
    {
        if (!aplicarSalvos || SaveController.Instance is not { } s) return;
        int tipo = TipoDoKit(s.GetControles());
        if (tipo >= 0) VehicleSettings.MobileControlType = tipo;
        VehicleSettings.AutomaticGearbox = !s.GetCambioManual();
        VehicleSettings.DrivingAssistPreset = 0;
        bool normal = s.GetAcelerador() == s.acelerador.aceleradorNormal;
        Ativar(bntAceleradorNormal, normal);
        Ativar(bntAceleradorPrecisao, !normal);
        Mostrar(VehicleSettings.MobileControlType);
    }

    public override void OnEnable()
    {
        VehicleSettings.MobileControlTypeChanged += Mostrar;
        Mostrar(VehicleSettings.MobileControlType);
    }

    public override void OnDisable() => VehicleSettings.MobileControlTypeChanged -= Mostrar;

    public override void Update()
    {
        bool manual = !VehicleSettings.AutomaticGearbox;
        Ativar(marchaUp, manual);
        Ativar(marchaDown, manual);
    }

    /// <summary>The controls of kit control type <paramref name="tipo"/> (0 buttons, 1 tilt, 2 wheel, 3 joystick).</summary>
    public void Mostrar(int tipo)
    {
        Ativar(setas, tipo == 0);
        Ativar(acelerometro, tipo == 1);
        Ativar(volante, tipo == 2);
        Ativar(joystick, tipo == 3);
        Ativar(pedais, tipo != 3);
    }

    static void Ativar(GameObject? go, bool on)
    {
        if (go.IsAlive() && go!.ActiveSelf != on) go.SetActive(on);
    }
}
