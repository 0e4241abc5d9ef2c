/*
 * Drives the on-screen car controls with scripted touches and checks which buttons appear and
 * whether a held pedal moves the car. The single test walks through one sequence on one car: each
 * control type in turn, then the gear buttons, then a two-second press on the gas, then loss of
 * control. Settings are static and read by the controls while the host steps, so each change is
 * followed by host steps before the result is looked up.
 */
using Zul.Platform.UI;

namespace Zul.Platform.Tests.Vehicles;

public sealed class CarTouchControlsTests : CarTest
{
    sealed class Fingers : IInputSource
    {
        public readonly List<Touch> Touches = new();

        /// <summary>
        /// Hands over the touches as they stand, then ages the list for the next poll: Began is
        /// seen once and becomes Stationary, and Ended is seen once and is then removed. A test
        /// therefore adds a finger once and it stays down until marked Ended.
        /// </summary>
        public void Poll(InputState s)
        {
            s.Touches.Clear();
            s.Touches.AddRange(Touches);
            // Runs backwards because RemoveAt shifts the later entries down.
            for (int i = Touches.Count - 1; i >= 0; i--)
            {
                var t = Touches[i];
                if (t.Phase is TouchPhase.Ended) Touches.RemoveAt(i);
                else if (t.Phase == TouchPhase.Began) Touches[i] = t with { Phase = TouchPhase.Stationary };
            }
        }
    }

    static Vector2 Centre(System.Drawing.RectangleF r) => new(r.X + r.Width / 2f, r.Y + r.Height / 2f);

    [Fact]
    public void The_controls_follow_the_control_type_and_a_finger_on_the_pedal_drives()
    {
        Screen.SetSizeForHost(1280, 720);
        VirtualInput.Clear();
        Ground(4000f);
        var car = Car();
        VehicleRegistry.RegisterPlayerVehicle(car, canControl: true);
        var controls = new GameObject("CarHud").AddComponent<CarTouchControls>();
        var fingers = new Fingers();
        Host.Engine.GetSystem<InputSystem>().Sources.Add(fingers);
        Settle(car);
        // Settle leaves the brake input at 1, so it is cleared before the touch controls take
        // over.
        car.ClearInput();

        bool Shown(string name) => UiAutomation.Locate(name) is not null;
        foreach (var (type, visible, hidden) in new[]
                 {
                     (0, new[] { "CarLeftButton", "CarGasButton", "CarHandbrakeButton" }, new[] { "CarSteeringWheel", "CarJoystick" }),
                     (1, new[] { "CarGasButton", "CarBrakeButton" }, new[] { "CarLeftButton", "CarSteeringWheel", "CarJoystick" }),
                     (2, new[] { "CarSteeringWheel", "CarGasButton" }, new[] { "CarLeftButton", "CarJoystick" }),
                     (3, new[] { "CarJoystick", "CarHandbrakeButton" }, new[] { "CarGasButton", "CarSteeringWheel" }),
                 })
        {
            VehicleSettings.MobileControlType = type;
            Host.Step(2);
            Assert.All(visible, n => Assert.True(Shown(n), $"{n} should show for type {type}"));
            Assert.All(hidden, n => Assert.False(Shown(n), $"{n} should hide for type {type}"));
        }
        Assert.False(Shown("CarGearUpButton"), "no gear buttons with the automatic gearbox");
        VehicleSettings.AutomaticGearbox = false;
        Host.Step(2);
        Assert.True(Shown("CarGearUpButton"));
        VehicleSettings.AutomaticGearbox = true;

        VehicleSettings.MobileControlType = 0;
        Host.Step(2);
        var gas = Centre(UiAutomation.Locate("CarGasButton")!.Value);
        fingers.Touches.Add(new Touch(1, gas, Vector2.Zero, TouchPhase.Began));
        // Passing 20 km/h (5.6 m/s) within two seconds takes an average of about 2.8 m/s².
        Host.RunFor(2f);
        Assert.True(car.SpeedKmh > 20f, $"speed {car.SpeedKmh}");
        // The finger is still entry 0, as polling has only turned it Stationary. The next poll
        // delivers Ended and empties the list.
        fingers.Touches[0] = fingers.Touches[0] with { Phase = TouchPhase.Ended };
        Host.Step(2);
        Assert.False(Zul.Platform.Input.GetButton(CarInputNames.Gas));

        // Nobody driving: the controls go away.
        car.CanControl = false;
        Host.Step(2);
        Assert.False(Shown("CarGasButton"));
        Assert.NotNull(controls.Canvas);
    }
}
