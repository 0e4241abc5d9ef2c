/*
 * Builds every touch control once, under a canvas parented to this object, then only switches
 * groups of them on and off. Awake builds the groups, subscribes to control type changes and
 * applies the current type. After that, Update decides each frame whether the canvas and the gear
 * buttons show, and calls Apply when the type differs from the one last applied. The buttons,
 * wheel and joystick are separate components, tied to driving inputs here through names from
 * CarInputNames.
 */
using Zul.Platform.UI;

namespace Zul.Platform;

/// <summary>
/// The on-screen driving controls of the touch-input kit, in the kit's mobile control type:
/// 0 arrow buttons and pedals, 1 pedals (the device's tilt steers), 2 a steering wheel and pedals,
/// 3 a joystick. A handbrake and a camera button are always there, gear buttons with the manual
/// gearbox. They show while the player vehicle can be driven. Keyboard and gamepad work alongside.
/// </summary>
public sealed class CarTouchControls : Behaviour
{
    Canvas? canvas;
    GameObject? arrows, pedals, wheel, joystick, gears, common;
    /// <summary>
    /// Control type last handled by Apply; -1 matches no type from 0 to 3. A new type toggles
    /// groups and rebuilds nothing.
    /// </summary>
    int builtFor = -1;

    /// <summary>Show only while the player vehicle is under control (false: always show).</summary>
    public bool OnlyWhileDriving { get; set; } = true;

    public Canvas? Canvas => canvas;

    public override void Awake()
    {
        // Must come before Apply, which skips null groups but still records the type, so Update
        // would see no difference and not retry.
        Build();
        VehicleSettings.MobileControlTypeChanged += OnTypeChanged;
        Apply();
    }

    /// <summary>
    /// The event's delegate refers to this object, so without this a destroyed instance would still
    /// be called and kept in memory.
    /// </summary>
    public override void OnDestroy() => VehicleSettings.MobileControlTypeChanged -= OnTypeChanged;

    /// <summary>
    /// The argument is ignored because Apply reads the setting itself.
    /// </summary>
    void OnTypeChanged(int type) => Apply();

    public override void Update()
    {
        if (canvas is null) return;
        var car = VehicleRegistry.PlayerVehicle;
        bool show = !OnlyWhileDriving || (car is not null && car.CanControl && car.IsActiveAndEnabled);
        // Only the child canvas is deactivated, so this behaviour keeps updating and can show it
        // again.
        if (canvas.GameObject.ActiveSelf != show) canvas.GameObject.SetActive(show);
        if (builtFor != VehicleSettings.MobileControlType) Apply();
        // The gearbox setting is polled, as no change event for it is subscribed here.
        bool manual = !VehicleSettings.AutomaticGearbox;
        if (gears is not null && gears.ActiveSelf != manual) gears.SetActive(manual);
    }

    /// <summary>
    /// Type 2 turns on pedals and wheel and turns off arrows and joystick; type 1 leaves pedals
    /// alone. A value outside 0 to 3 also shows just the pedals.
    /// </summary>
    void Apply()
    {
        int type = VehicleSettings.MobileControlType;
        builtFor = type;
        arrows?.SetActive(type == 0);
        pedals?.SetActive(type != 3);
        wheel?.SetActive(type == 2);
        joystick?.SetActive(type == 3);
    }

    void Build()
    {
        canvas = UiBuilder.Canvas("CarTouchControls", 10);
        canvas.Transform.SetParent(Transform, false);
        var root = canvas.Transform;

        arrows = UiBuilder.Node(root, "CarArrows");
        arrows.Rt().Stretch();
        Hold(arrows.Transform, "CarLeftButton", CarInputNames.Left, UiSprites.ArrowLeft, new Vector2(0, 0), new Vector2(40, 40), 130);
        // The left button covers x 40 to 170, so starting at 190 leaves a gap of 20.
        Hold(arrows.Transform, "CarRightButton", CarInputNames.Right, UiSprites.ArrowRight, new Vector2(0, 0), new Vector2(190, 40), 130);

        pedals = UiBuilder.Node(root, "CarPedals");
        pedals.Rt().Stretch();
        Pedal(pedals.Transform, "CarBrakeButton", CarInputNames.Brake, UiTheme.Danger, new Vector2(-190, 40), new Vector2(100, 150));
        // Measured from the right edge, gas covers 160 to 50 and brake 290 to 190, leaving 30
        // between them.
        Pedal(pedals.Transform, "CarGasButton", CarInputNames.Gas, UiTheme.Success, new Vector2(-50, 40), new Vector2(110, 180));

        var wheelImg = UiBuilder.Image(root, "CarSteeringWheel", UiSprites.SteeringWheel, new Color(1, 1, 1, 0.85f));
        wheelImg.Rt().Place(new Vector2(0, 0), new Vector2(230, 230), new Vector2(40, 30), new Vector2(0, 0));
        wheelImg.RaycastTarget = true;
        wheelImg.PreserveAspect = true;
        var sw = wheelImg.GameObject.AddComponent<SteeringWheel>();
        sw.AxisName = CarInputNames.SteeringWheel;
        wheel = wheelImg.GameObject;

        var area = UiBuilder.Node(root, "CarJoystick").Rt();
        area.Place(new Vector2(0, 0), new Vector2(220, 220), new Vector2(40, 30), new Vector2(0, 0));
        // This image is fully transparent; what the player sees is the ring and knob.
        area.GameObject.AddComponent<Image>().Color = Color.Clear;
        var ring = UiBuilder.Image(area.Transform, "Ring", UiSprites.Circle(), new Color(1, 1, 1, 0.18f));
        ring.Rt().Stretch();
        var knob = UiBuilder.Image(ring.Transform, "Knob", UiSprites.Circle(), new Color(1, 1, 1, 0.75f));
        knob.Rt().Place(new Vector2(0.5f, 0.5f), new Vector2(90, 90));
        var stick = area.GameObject.AddComponent<Joystick>();
        stick.Background = ring.Rt();
        stick.Handle = knob.Rt();
        joystick = area.GameObject;

        common = UiBuilder.Node(root, "CarCommon");
        common.Rt().Stretch();
        Hold(common.Transform, "CarHandbrakeButton", CarInputNames.Handbrake, UiSprites.Stop, new Vector2(1, 0), new Vector2(-330, 60), 100);
        Hold(common.Transform, "CarCameraButton", CarInputNames.CameraMode, UiSprites.Camera, new Vector2(1, 1), new Vector2(-40, -40), 80);

        // A group of its own lets Update toggle both gear buttons at once. They stack above the
        // handbrake: it covers y 60 to 160, gear down 170 to 250, gear up 250 to 330.
        gears = UiBuilder.Node(root, "CarGears");
        gears.Rt().Stretch();
        Hold(gears.Transform, "CarGearUpButton", CarInputNames.GearUp, UiSprites.Plus, new Vector2(1, 0), new Vector2(-330, 250), 80);
        Hold(gears.Transform, "CarGearDownButton", CarInputNames.GearDown, UiSprites.Minus, new Vector2(1, 0), new Vector2(-330, 170), 80);
    }

    /// <summary>A round button that holds a named input while a finger is on it.</summary>
    static TouchButton Hold(Transform parent, string name, string input, Sprite icon, Vector2 anchor, Vector2 offset, float size)
    {
        var bg = UiBuilder.Image(parent, name, UiSprites.Circle(), new Color(0.08f, 0.1f, 0.14f, 0.55f));
        bg.RaycastTarget = true;
        // The same corner is passed twice, so offsets run inward from that screen corner: positive
        // from the left or bottom, negative from the right or top.
        bg.Rt().Place(anchor, new Vector2(size, size), offset, anchor);
        var ic = UiBuilder.Image(bg.Transform, "Icon", icon, new Color(1, 1, 1, 0.9f));
        // Insets the icon by a quarter on each side, so a button of size 100 gets an icon of 50.
        ic.Rt().Stretch(size * 0.25f, size * 0.25f, size * 0.25f, size * 0.25f);
        var b = bg.GameObject.AddComponent<TouchButton>();
        b.ButtonName = input;
        b.TargetGraphic = bg;
        b.PressedScale = 0.92f;
        return b;
    }

    /// <summary>
    /// Unlike Hold, this fixes the bottom right corner, takes a width and height, and tints the
    /// pedal sprite itself with no icon child.
    /// </summary>
    static TouchButton Pedal(Transform parent, string name, string input, Color color, Vector2 offset, Vector2 size)
    {
        var img = UiBuilder.Image(parent, name, UiSprites.Pedal, color);
        img.RaycastTarget = true;
        img.PreserveAspect = true;
        img.Rt().Place(new Vector2(1, 0), size, offset, new Vector2(1, 0));
        var b = img.GameObject.AddComponent<TouchButton>();
        b.ButtonName = input;
        b.TargetGraphic = img;
        b.PressedScale = 0.93f;
        return b;
    }
}
