/*
 * Tests hitching, towing, reversing, unhitching and suspension of a trailer behind a simulated
 * car. The towing tests let the car settle, attach the trailer, then drive with a stop condition
 * that always returns false: DriveUntil then runs for its full time, and the condition serves as a
 * per-step probe that records the worst hitch gap or fold angle. Limits are checked against that
 * worst value, so a brief excursion counts even if the end pose looks fine.
 */
using Xunit.Abstractions;

namespace Zul.Platform.Tests.Vehicles;

public sealed class TrailerTests(ITestOutputHelper output) : CarTest
{
    /// <summary>
    /// Yaw in degrees from +Z towards +X, so a forward of (1, 0, 0) gives 90. The result wraps at
    /// ±180, which is why two headings are compared through DeltaAngle: 170 and -170 are 20 apart,
    /// not 340.
    /// </summary>
    static float HeadingDegrees(Transform t)
    {
        var f = t.Forward;
        return MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void A_hitched_trailer_follows_a_turning_car_and_stays_when_detached(int wheelCount)
    {
        Ground(6000f);
        var car = Car();
        // Parked a little off the ball: hitching pulls it on.
        var trailer = VehicleRigs.BuildTrailer("Trailer", new Vector3(0.2f, 0.05f, -4.75f), wheels: wheelCount);
        Assert.Equal(wheelCount, trailer.Wheels.Count);
        Settle(car);
        Assert.False(trailer.IsAttached);
        Assert.True(trailer.Attach(car));
        Assert.True(trailer.IsAttached);
        Assert.Same(car, trailer.AttachedCar);

        // Straight, then a long right turn.
        DriveUntil(car, 0.6f, 0f, 0f, () => false, 4f);
        float worst = 0f;
        // Samples the gap between the two hitch points, both taken to world space, before each
        // step of the six-second turn and once after the last.
        DriveUntil(car, 0.4f, 0f, 0.7f, () =>
        {
            var carHitch = car.Transform.TransformPoint(car.HitchPoint);
            var ownHitch = trailer.Transform.TransformPoint(trailer.HitchPoint);
            worst = MathF.Max(worst, Vector3.Distance(carHitch, ownHitch));
            return false;
        }, 6f);
        float turnedCar = HeadingDegrees(car.Transform);
        float turnedTrailer = HeadingDegrees(trailer.Transform);
        output.WriteLine($"{wheelCount} wheels: car heading {turnedCar:0}°, trailer {turnedTrailer:0}°, worst hitch gap {worst:0.000} m");
        Assert.True(worst < 0.12f, $"the hitch opened by {worst} m");
        Assert.True(MathF.Abs(turnedCar) > 60f, "the car turned");
        Assert.True(MathF.Abs(turnedTrailer) > 40f, "the trailer turned after it");
        // Both vehicles having turned is not enough; the trailer must also point within 45° of the
        // car.
        Assert.True(MathF.Abs(MathUtil.DeltaAngle(turnedCar, turnedTrailer)) < 45f, "the trailer trails the car");
        Assert.True(Vector3.Dot(trailer.Transform.Up, Vector3.UnitY) > 0.95f, "the trailer stays upright");
        Assert.All(trailer.Wheels, w => Assert.True(w.IsGrounded));

        // Stop, unhitch, drive away.
        DriveUntil(car, 0f, 1f, 0f, () => car.Speed < 0.1f, 6f);
        trailer.Detach();
        Assert.False(trailer.IsAttached);
        Assert.Null(trailer.AttachedCar);
        // Taken at the moment of release, so the later check covers drift during the drive away as
        // well as the 100 steps after it.
        var left = trailer.Transform.Position;
        DriveUntil(car, 0.7f, 0f, 0f, () => false, 3f);
        // They were spawned about 4.75 m apart, so exceeding 12 m shows the car left without
        // towing the trailer along.
        Assert.True(Vector3.Distance(car.Transform.Position, trailer.Transform.Position) > 12f);
        Steps(100);
        Assert.True(Vector3.Distance(left, trailer.Transform.Position) < 0.6f, "the unhitched trailer stays where it was left");
        Assert.True(trailer.Body!.Velocity.Length() < 0.1f, $"still moving at {trailer.Body.Velocity} / spin {trailer.Body.AngularVelocity}, loads {string.Join(",", trailer.Wheels.Select(w => w.Load.ToString("0")))}");
    }

    [Fact]
    public void Backing_up_with_a_trailer_folds_it_no_further_than_its_swing_limit()
    {
        Ground(6000f);
        var car = Car();
        var trailer = VehicleRigs.BuildTrailer("Trailer", new Vector3(0, 0.05f, -4.55f));
        Settle(car);
        Assert.True(trailer.Attach(car));
        float worst = 0f;
        // Negative throttle reverses the car, and the steady steering pushes the trailer out of
        // line.
        DriveUntil(car, -1f, 0f, 0.4f, () =>
        {
            float a = MathF.Abs(MathUtil.DeltaAngle(HeadingDegrees(car.Transform), HeadingDegrees(trailer.Transform)));
            worst = MathF.Max(worst, a);
            return false;
        }, 6f);
        output.WriteLine($"backing up: the trailer folded to {worst:0}° (limit {trailer.MaxSwingAngle}°)");
        // Without a real fold the upper bound below would pass without testing the stop.
        Assert.True(worst > 30f, "backing up with the wheel turned folds the trailer");
        // The stop is firm but not rigid against a car backing into it.
        Assert.True(worst < trailer.MaxSwingAngle + 12f, $"folded to {worst}°");
        Assert.True(Vector3.Dot(trailer.Transform.Up, Vector3.UnitY) > 0.9f);
    }

    [Fact]
    public void A_trailer_too_far_from_the_car_does_not_hitch()
    {
        Ground();
        var car = Car();
        var trailer = VehicleRigs.BuildTrailer("Trailer", new Vector3(0, 0.05f, -12f));
        Settle(car);
        // Empties the recent log so that the message found below comes from this attempt.
        Log.ClearRecent();
        Assert.False(trailer.Attach(car));
        Assert.False(trailer.IsAttached);
        Assert.Contains(Log.Recent, l => l.Contains("too far", StringComparison.Ordinal));
    }

    [Fact]
    public void Trailer_suspension_follows_the_set_distance_with_the_five_centimetre_floor()
    {
        Ground();
        var trailer = VehicleRigs.BuildTrailer("Trailer", new Vector3(0, 0.1f, 0), wheels: 4);
        Steps(60);
        // Ride height after 60 steps of settling, the baseline for the drop measured below.
        float high = trailer.Transform.Position.Y;
        trailer.SetSuspensionDistance(0f);
        // Zero was requested for all wheels, yet each one reads 0.05, the lowest distance accepted
        // here.
        Assert.All(trailer.Wheels, w => Assert.Equal(0.05f, w.SuspensionDistance));
        Steps(60);
        Assert.True(trailer.Transform.Position.Y < high - 0.03f);
        // This overload sets one wheel by index. Wheel 3 takes 0.3 while wheel 2 keeps 0.05, which
        // shows that its neighbour is untouched.
        trailer.SetSuspensionDistance(3, 0.3f);
        Assert.Equal(0.3f, trailer.Wheels[3].SuspensionDistance);
        Assert.Equal(0.05f, trailer.Wheels[2].SuspensionDistance);
    }
}
