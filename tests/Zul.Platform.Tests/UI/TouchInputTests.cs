/*
 * Drives the on-screen controls with fake fingers and reads the result from VirtualInput, the
 * static store where joystick, buttons and steering wheel publish axes and buttons by name. A test
 * adds components to boxes on the canvas, steps a frame, and then edits In.Touches between steps
 * to press, move and lift. Touches are addressed by list index, and FakeInput drops a finger after
 * the frame in which it ended, so the indexes shift down once a finger is lifted.
 */
using Zul.Platform.UI;

namespace Zul.Platform.Tests.UI;

public sealed class TouchInputTests : UiTest
{
    (Joystick Stick, TouchButton Jump) MakeControls()
    {
        var area = Box(Canvas.Transform, "StickArea", 100, 600, 300, 300);
        var ring = UiBuilder.Image(area.Transform, "Ring", UiSprites.Circle());
        ring.Rt().Stretch();
        var knob = UiBuilder.Image(ring.Transform, "Knob", UiSprites.Circle());
        knob.Rt().Place(new Vector2(0.5f, 0.5f), new Vector2(80, 80));
        // The stick sits on the area while ring and knob are its children; both are assigned
        // before the first frame runs.
        var stick = area.GameObject.AddComponent<Joystick>();
        stick.Background = ring.Rt();
        stick.Handle = knob.Rt();
        var jumpGo = Box(Canvas.Transform, "Jump", 1500, 700, 200, 200).GameObject;
        var jump = jumpGo.AddComponent<TouchButton>();
        Step();
        return (stick, jump);
    }

    [Fact]
    public void TheStickAndAButtonWorkWithTwoFingersAtOnce()
    {
        var (stick, jump) = MakeControls();
        var centre = Centre(UiAutomation.Locate("StickArea")!.Value);
        // Taken from the located rectangle, not from the 300 given to Box, because touches are in
        // screen pixels and Box takes reference pixels.
        float radius = UiAutomation.Locate("StickArea")!.Value.Width / 2f;
        In.Touches.Add(new Touch(3, centre, Vector2.Zero, TouchPhase.Began));
        Step();
        // Push right and up (screen y grows downwards) to half the radius, no threshold to wait for.
        In.Touches[0] = new Touch(3, centre + new Vector2(radius * 0.5f, -radius * 0.5f), Vector2.Zero, TouchPhase.Moved);
        In.Touches.Add(new Touch(4, Centre(UiAutomation.Locate("Jump")!.Value), Vector2.Zero, TouchPhase.Began));
        Step();
        // The push is 0.5 of the radius on both axes, about 0.71 in length, so it stays inside the
        // circle and neither value is cut.
        Assert.Equal(0.5f, VirtualInput.GetAxis("Horizontal"), 2);
        Assert.Equal(0.5f, VirtualInput.GetAxis("Vertical"), 2);
        Assert.True(VirtualInput.GetButton("Jump"));
        Assert.True(stick.Handle!.AnchoredPosition.X > 0 && stick.Handle.AnchoredPosition.Y > 0);

        // Beyond the ring the value is limited to the circle.
        In.Touches[0] = new Touch(3, centre + new Vector2(radius * 3, 0), Vector2.Zero, TouchPhase.Moved);
        Step();
        Assert.Equal(1f, VirtualInput.GetAxis("Horizontal"), 3);
        Assert.Equal(0f, VirtualInput.GetAxis("Vertical"), 3);

        In.Touches[0] = In.Touches[0] with { Phase = TouchPhase.Ended };
        Step();
        Assert.Equal(0f, VirtualInput.GetAxis("Horizontal"));
        Assert.True(VirtualInput.GetButton("Jump")); // the other finger still holds it
        // Index 0 is now finger 4 on the button, since finger 3 left the list after the previous
        // step.
        In.Touches[0] = In.Touches[0] with { Phase = TouchPhase.Ended };
        Step();
        Assert.False(VirtualInput.GetButton("Jump"));
        Assert.Equal(Vector2.Zero, stick.Handle.AnchoredPosition);
    }

    [Fact]
    public void AxisButtonsShareAnAxisAndRampWhenAsked()
    {
        var left = Box(Canvas.Transform, "Left", 100, 100, 200, 200).GameObject.AddComponent<TouchAxisButton>();
        left.Value = -1;
        var right = Box(Canvas.Transform, "Right", 400, 100, 200, 200).GameObject.AddComponent<TouchAxisButton>();
        var gas = Box(Canvas.Transform, "Gas", 700, 100, 200, 200).GameObject.AddComponent<TouchAxisButton>();
        gas.AxisName = "Vertical";
        // At 60 frames a second a half-second ramp takes 30 frames: a linear one stands near 0.03
        // after one frame, and 40 more are enough to reach 1.
        gas.RampTime = 0.5f;
        Step();
        In.Touches.Add(new Touch(1, Centre(UiAutomation.Locate("Left")!.Value), Vector2.Zero, TouchPhase.Began));
        In.Touches.Add(new Touch(2, Centre(UiAutomation.Locate("Gas")!.Value), Vector2.Zero, TouchPhase.Began));
        Step();
        Assert.Equal(-1f, VirtualInput.GetAxis("Horizontal"));
        float early = VirtualInput.GetAxis("Vertical");
        Assert.InRange(early, 0.01f, 0.2f);
        Step(40);
        Assert.Equal(1f, VirtualInput.GetAxis("Vertical"), 3);
        // Both arrows held cancel out; releasing one leaves the other's value.
        In.Touches.Add(new Touch(5, Centre(UiAutomation.Locate("Right")!.Value), Vector2.Zero, TouchPhase.Began));
        Step();
        // Left gives -1 and Right gives 1 on the same axis, and the sum is 0.
        Assert.Equal(0f, VirtualInput.GetAxis("Horizontal"));
        In.Touches[0] = In.Touches[0] with { Phase = TouchPhase.Ended };
        Step();
        Assert.Equal(1f, VirtualInput.GetAxis("Horizontal"));
    }

    [Fact]
    public void TheWheelTurnsWithTheFingerAndSpringsBack()
    {
        var wheelRt = Box(Canvas.Transform, "Wheel", 800, 400, 300, 300);
        var wheel = wheelRt.GameObject.AddComponent<SteeringWheel>();
        wheel.MaxAngle = 180;
        Step();
        var c = Centre(UiAutomation.Locate("Wheel")!.Value);
        float r = 80;
        // Grab the top and move the finger a quarter turn clockwise, through the right side.
        In.Touches.Add(new Touch(1, c + new Vector2(0, -r), Vector2.Zero, TouchPhase.Began));
        Step();
        for (int i = 1; i <= 9; i++)
        {
            // With y growing downwards, -90 degrees is the top. Nine steps of 10 degrees end at 0,
            // the right side, so the finger has gone 90 degrees clockwise.
            float a = -MathF.PI / 2 + i * MathF.PI / 18;
            In.Touches[0] = new Touch(1, c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r, Vector2.Zero, TouchPhase.Moved);
            Step();
        }
        Assert.Equal(90f, wheel.Angle, 1);
        // The axis is the angle over MaxAngle: 90 / 180 = 0.5.
        Assert.Equal(0.5f, VirtualInput.GetAxis("Horizontal"), 2);
        // A clockwise turn is a negative Z rotation; DeltaAngle wraps, so a stored 270 reads as
        // -90.
        Assert.Equal(-90f, MathUtil.DeltaAngle(0, wheelRt.Transform.LocalEulerAngles.Z), 1);
        In.Touches[0] = In.Touches[0] with { Phase = TouchPhase.Ended };
        // Sixty frames are one second, by which time the wheel must be back at exactly 0.
        Step(60);
        Assert.Equal(0f, wheel.Angle);
        Assert.Equal(0f, VirtualInput.GetAxis("Horizontal"));
    }
}
