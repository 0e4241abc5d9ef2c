using Zul.Platform.Tests.PhysicsWorld;

namespace Zul.Platform.Tests.Vehicles;

/// <summary>Flat ground, a test car, and helpers that drive it step by step.</summary>
public abstract class CarTest : PhysicsTest
{
    protected CarTest()
    {
        VehicleSettings.DrivingAssistPreset = 0;
        VehicleSettings.AutomaticGearbox = true;
    }

    protected static CarController Car(Vector3? at = null, float yawDegrees = 0f)
    {
        var car = VehicleRigs.BuildCar("Car", at ?? Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathUtil.Deg2Rad));
        car.StartDelay = 0f;
        return car;
    }

    /// <summary>Lets the car settle on its wheels.</summary>
    protected void Settle(CarController car, int steps = 60)
    {
        car.SetInput(0f, 1f, 0f);
        Steps(steps);
    }

    /// <summary>Drives with fixed inputs until the condition holds; returns the seconds it took (or -1).</summary>
    protected float DriveUntil(CarController car, float throttle, float brake, float steer, Func<bool> done, float maxSeconds, bool handbrake = false)
    {
        int max = (int)(maxSeconds / 0.02f);
        for (int i = 0; i < max; i++)
        {
            if (done()) return i * 0.02f;
            car.SetInput(throttle, brake, steer, handbrake);
            Steps(1);
        }
        return done() ? max * 0.02f : -1f;
    }

    protected static float Kmh(CarController car) => car.SpeedKmh;
}
