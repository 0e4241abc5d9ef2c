/*
 * Measures how a whole car drives in simulated physics: acceleration, braking, cornering, sliding,
 * drive type, slopes and steering lock. The scenarios create the ground or slope and a car, let it
 * run in, and then feed it throttle, brake and steering in that order, through SetInput or
 * DriveUntil. DriveUntil's condition is called during the run, so several tests also use it as a
 * probe that records an extreme and returns false to use up the whole time. Limits are ranges
 * rather than exact values, and measured figures go to the test output for tuning.
 */
using Xunit.Abstractions;

namespace Zul.Platform.Tests.Vehicles;

public sealed class CarControllerTests(ITestOutputHelper output) : CarTest
{
    /// <summary>Holds a speed with the throttle while steering; returns the yaw rate over the last second (rad/s).</summary>
    float HoldSpeedAndSteer(CarController car, float kmh, float steer, float seconds)
    {
        float yawSum = 0f;
        int samples = 0;
        // A step is 0.02 s, so 6 s make 300 steps and the last 50 are the final second. A time
        // under 0.02 s would leave no samples to divide by.
        int steps = (int)(seconds / 0.02f);
        for (int i = 0; i < steps; i++)
        {
            float err = kmh - car.SpeedKmh;
            // Proportional control with a base of 0.15 to hold the speed: full throttle from about
            // 5.7 km/h too slow, none from 1 km/h too fast, and a light brake beyond 4.
            float throttle = Math.Clamp(err * 0.15f + 0.15f, 0f, 1f);
            float brake = err < -4f ? 0.3f : 0f;
            car.SetInput(throttle, brake, steer);
            Steps(1);
            if (i >= steps - 50)
            {
                // Projects the spin on the car's own up axis, so roll and pitch do not count as
                // yaw.
                yawSum += Vector3.Dot(car.Body!.AngularVelocity, car.Transform.Up);
                samples++;
            }
        }
        return yawSum / samples;
    }

    [Fact]
    public void Under_throttle_the_car_accelerates_briskly_and_brakes_stop_it()
    {
        Ground(6000f);
        var car = Car();
        Settle(car);
        Assert.True(car.EngineRunning);
        float t100 = DriveUntil(car, 1f, 0f, 0f, () => car.SpeedKmh >= 100f, 20f);
        output.WriteLine($"0-100 km/h: {t100:0.00} s");
        Assert.InRange(t100, 4f, 10f);
        Assert.True(car.CurrentGear >= 2, "the automatic gearbox shifted up");

        var from = car.Body!.Position;
        float tStop = DriveUntil(car, 0f, 1f, 0f, () => car.Speed < 0.1f, 15f);
        float distance = Vector3.Distance(from, car.Body.Position);
        output.WriteLine($"100-0 km/h: {distance:0.0} m in {tStop:0.00} s");
        // From 100 km/h, or 27.8 m/s, v² / 2d makes 25 m about 15 m/s² of braking and 60 m about
        // 6.4.
        Assert.InRange(distance, 25f, 60f);
        Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.98f, "it stays flat under braking");
        // Held on the brakes it stays put.
        var stopped = car.Body.Position;
        DriveUntil(car, 0f, 1f, 0f, () => false, 2f);
        Assert.True(Vector3.Distance(stopped, car.Body.Position) < 0.05f);

        float top = 0f;
        // The condition notes the highest speed and returns false, so the car gets the full 40 s.
        DriveUntil(car, 1f, 0f, 0f, () => { top = MathF.Max(top, car.SpeedKmh); return false; }, 40f);
        output.WriteLine($"top speed: {top:0} km/h");
        Assert.InRange(top, 160f, 230f);
    }

    [Fact]
    public void The_turning_radius_grows_with_speed()
    {
        Ground(6000f);
        var car = Car();
        Settle(car);
        float yaw20 = HoldSpeedAndSteer(car, 20f, 1f, 6f);
        // Radius is speed over yaw rate, with km/h divided by 3.6 for m/s. At 20 km/h, 5.56 m/s
        // and 1 rad/s would give 5.56 m.
        float r20 = (20f / 3.6f) / MathF.Abs(yaw20);
        float yaw60 = HoldSpeedAndSteer(car, 60f, 1f, 8f);
        float r60 = (60f / 3.6f) / MathF.Abs(yaw60);
        output.WriteLine($"turning radius at 20 km/h: {r20:0.0} m, at 60 km/h: {r60:0.0} m");
        Assert.True(yaw20 > 0f, "full right steer turns right (clockwise seen from above)");
        Assert.InRange(r20, 3.5f, 9f);
        Assert.True(r60 > r20 * 1.5f, $"radius {r60} at 60 km/h should be well above {r20} at 20 km/h");
        Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.9f, "it corners without rolling over");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Full_lock_at_speed_on_flat_ground_never_flips_the_car(int preset)
    {
        // The preset is a static setting, chosen here before the car exists.
        VehicleSettings.DrivingAssistPreset = preset;
        Ground(6000f);
        var car = Car();
        Settle(car);
        DriveUntil(car, 1f, 0f, 0f, () => car.SpeedKmh >= 90f, 20f);
        // The y of the up vector is the cosine of the lean: 1 is upright, and the limit of 0.8 is
        // about 37 degrees.
        float minUp = 1f;
        DriveUntil(car, 1f, 0f, 1f, () => { minUp = MathF.Min(minUp, Vector3.Dot(car.Transform.Up, Vector3.UnitY)); return false; }, 3f);
        // Goes straight from full right to full left with the handbrake on, so the car's weight
        // swings across; the lowest value carries over from the first part.
        DriveUntil(car, 0f, 0f, -1f, () => { minUp = MathF.Min(minUp, Vector3.Dot(car.Transform.Up, Vector3.UnitY)); return false; }, 2f, handbrake: true);
        output.WriteLine($"preset {preset}: lowest up.y {minUp:0.000}");
        Assert.True(minUp > 0.8f, $"the car leaned to up.y = {minUp}");
    }

    [Fact]
    public void The_handbrake_makes_the_rear_slide()
    {
        VehicleSettings.DrivingAssistPreset = 2;
        Ground(6000f);
        var car = Car();
        Settle(car);
        DriveUntil(car, 1f, 0f, 0f, () => car.SpeedKmh >= 60f, 20f);
        float maxSlip = 0f;
        DriveUntil(car, 0f, 0f, 0.5f, () =>
        {
            var v = car.Body!.Velocity;
            // Near standstill the direction of travel means little, and normalising a zero
            // velocity would give NaN.
            if (v.Length() > 3f)
            {
                // The slip angle lies between where the car moves and where it points. Rounding
                // can push the dot product just past 1, where Acos returns NaN, hence the clamp.
                float slip = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(v), car.Transform.Forward), -1f, 1f)) * MathUtil.Rad2Deg;
                maxSlip = MathF.Max(maxSlip, slip);
            }
            return false;
        }, 1.5f, handbrake: true);
        output.WriteLine($"handbrake turn: body slip angle up to {maxSlip:0} degrees");
        Assert.True(maxSlip > 20f, $"the rear should step out, slip angle only {maxSlip}");
        Assert.True(car.WheelRL.IsSkidding || car.WheelRR.IsSkidding || maxSlip > 20f);
    }

    [Theory]
    [InlineData(DriveType.FrontWheel)]
    [InlineData(DriveType.RearWheel)]
    [InlineData(DriveType.AllWheel)]
    public void The_drive_type_decides_which_wheels_push(DriveType type)
    {
        Ground(6000f);
        var car = Car();
        car.DriveType = type;
        Settle(car);
        car.SetInput(1f, 0f, 0f);
        Steps(5);
        foreach (var w in car.Wheels)
        {
            // The comparison flips for rear drive: with RearWheel the left side is false, so it
            // matches wheels whose IsFront is false.
            bool shouldPush = type == DriveType.AllWheel || (type == DriveType.FrontWheel) == w.IsFront;
            Assert.Equal(shouldPush, w.DriveTorque > 0f);
        }

        // With no grip on the front tyres, only a car driven at the rear gets going.
        var slick = Car(new Vector3(20, 0, 0));
        slick.DriveType = type;
        // Both front tyres lose their forward grip, so torque sent to them cannot move the car.
        slick.WheelFL.ForwardGrip = slick.WheelFR.ForwardGrip = 0f;
        Settle(slick);
        DriveUntil(slick, 1f, 0f, 0f, () => false, 2f);
        float speed = slick.SpeedKmh;
        output.WriteLine($"{type} with slick fronts: {speed:0.0} km/h after 2 s");
        if (type == DriveType.FrontWheel) Assert.True(speed < 3f);
        else Assert.True(speed > 15f);
    }

    [Fact]
    public void Held_brakes_stop_the_car_on_a_slope()
    {
        var slope = StaticBox("Slope", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 80));
        // A negative turn about X lifts the +Z end, which puts the car nose up and makes rolling
        // back a negative ForwardSpeed.
        slope.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -14f * MathUtil.Deg2Rad); // rises towards +Z
        var car = Car(new Vector3(0, 0.6f, 0));
        car.SetInput(0f, 0f, 0f);
        Steps(40);
        // Rolls back down without brakes...
        Assert.True(car.ForwardSpeed < -0.3f, $"should roll back, speed {car.ForwardSpeed}");
        DriveUntil(car, 0f, 1f, 0f, () => car.Speed < 0.05f, 5f);
        // Taken once the car has stopped, so the braking distance is not counted as creep.
        var held = car.Body!.Position;
        DriveUntil(car, 0f, 1f, 0f, () => false, 5f);
        float crept = Vector3.Distance(held, car.Body.Position);
        output.WriteLine($"crept {crept * 100:0.0} cm in 5 s on a 14° slope");
        Assert.True(crept < 0.05f);

        // A car nobody drives holds its brakes too.
        car.ClearInput();
        car.CanControl = false;
        var parked = car.Body.Position;
        Steps(150);
        Assert.True(Vector3.Distance(parked, car.Body.Position) < 0.05f);
    }

    [Fact]
    public void Steering_is_softer_at_speed()
    {
        Ground(6000f);
        var car = Car();
        Settle(car);
        // Thirty steps are 0.6 s, time for the steering to reach its lock before it is read.
        car.SetInput(0f, 0f, 1f);
        Steps(30);
        // Read on the left wheel, the outer one in this right turn, both here and at speed, so the
        // two angles compare like with like.
        float lowSpeedLock = car.WheelFL.SteerAngle;
        DriveUntil(car, 1f, 0f, 0f, () => car.SpeedKmh >= 120f, 20f);
        car.SetInput(1f, 0f, 1f);
        Steps(30);
        float highSpeedLock = car.WheelFL.SteerAngle;
        Assert.True(lowSpeedLock > 25f);
        Assert.True(highSpeedLock < lowSpeedLock * 0.5f, $"lock {highSpeedLock} at speed vs {lowSpeedLock}");
        // Ackermann: the inner wheel turns more.
        Assert.True(car.WheelFR.SteerAngle > car.WheelFL.SteerAngle);
    }
}
