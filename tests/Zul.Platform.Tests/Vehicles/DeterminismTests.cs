/*
 * Runs one scripted drive twice in the same process and compares where the car and trailer end up,
 * how the car is turned and its engine speed. Drive builds a new host and scene on each call and
 * disposes the host on return, so the second run starts from a rebuilt world. Inputs depend on the
 * frame number alone, which leaves the simulation as the source of any difference.
 */
namespace Zul.Platform.Tests.Vehicles;

public sealed class DeterminismTests
{
    /// <summary>Ten seconds of a scripted drive with a trailer over a ramp and into boxes, at the window's frame rate.</summary>
    static (Vector3 CarPos, Quaternion CarRot, Vector3 TrailerPos, float Rpm) Drive()
    {
        Log.ToStderr = false;
        Preferences.Store = new MemoryPreferencesStore();
        using var host = new HeadlessHost(new HostOptions { HeadlessFrameTime = 1f / 60f });
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);
        var ramp = new GameObject("Ramp");
        ramp.Transform.Position = new Vector3(0, 0, 30);
        // Tilts the far (+Z) end up by about 8.6°. The near edge of the top lies below the ground
        // surface, so the car meets a slope and not a step.
        ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.15f);
        ramp.AddComponent<BoxCollider>().Size = new Vector3(6, 0.5f, 10);
        for (int i = 0; i < 6; i++)
        {
            var crate = new GameObject("Crate" + i);
            crate.Transform.Position = new Vector3(8 + i * 0.6f, 0.5f, 45 + i);
            crate.AddComponent<BoxCollider>();
            crate.AddComponent<Rigidbody>().Mass = 30f;
        }
        var car = VehicleRigs.BuildCar("Car", Vector3.Zero);
        var trailer = VehicleRigs.BuildTrailer("Trailer", new Vector3(0, 0.05f, -4.55f));
        host.Step(30);
        trailer.Attach(car);
        for (int frame = 0; frame < 600; frame++)
        {
            // Full throttle to 6 s, steering one way from 3 s and the other way after 7 s,
            // handbrake between 8 and 8.5 s, then full brake. Frame 510 is exactly 8.5 s and gets
            // neither brake, as both comparisons are strict.
            float t = frame / 60f;
            float throttle = t < 6f ? 1f : t < 8f ? 0.3f : 0f;
            float steer = t is > 3f and < 6f ? 0.35f : t > 7f ? -0.6f : 0f;
            car.SetInput(throttle, t > 8.5f ? 1f : 0f, steer, handbrake: t is > 8f and < 8.5f);
            host.Step(1);
        }
        return (car.Body!.Position, car.Body.Rotation, trailer.Body!.Position, car.EngineRpm);
    }

    [Fact]
    public void The_same_inputs_give_the_same_drive()
    {
        var a = Drive();
        var b = Drive();
        // Two cars that never moved would also match, so the drive must first have covered some
        // distance.
        Assert.True(a.CarPos.Length() > 30f, $"the car went somewhere: {a.CarPos}");
        Assert.True(Vector3.Distance(a.CarPos, b.CarPos) < 1e-4f, $"{a.CarPos} vs {b.CarPos}");
        Assert.True(Vector3.Distance(a.TrailerPos, b.TrailerPos) < 1e-4f, $"{a.TrailerPos} vs {b.TrailerPos}");
        // A quaternion and its negation are the same rotation, hence the absolute value of the dot
        // product.
        Assert.True(MathF.Abs(Quaternion.Dot(a.CarRot, b.CarRot)) > 1f - 1e-6f);
        Assert.Equal(a.Rpm, b.Rpm, 3);
    }
}
