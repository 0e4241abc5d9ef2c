namespace Zul.Platform;

/// <summary>
/// Ready-made physics rigs for a plain car and trailer (body colliders, body, wheel mounts), used by
/// the physics lab, the benchmarks and tests. Content cars set up the same parts in their templates.
/// The rig's origin sits on the ground under the car when it rests on its wheels.
/// </summary>
public static class VehicleRigs
{
    public const float CarWheelRadius = 0.34f;
    public const float CarMass = 1200f;

    /// <summary>A 4.2 m hatchback: body and cabin boxes, a Rigidbody, a CarController and four wheel mounts named FL, FR, RL, RR.</summary>
    public static CarController BuildCar(string name, Vector3 position, Quaternion? rotation = null, int layer = 0)
    {
        var root = new GameObject(name) { Layer = layer };
        root.Transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);

        var body = Part(root, "Body", new Vector3(0, 0.72f, 0), layer);
        body.AddComponent<BoxCollider>().Size = new Vector3(1.76f, 0.55f, 4.2f);
        var cabin = Part(root, "Cabin", new Vector3(0, 1.22f, -0.25f), layer);
        cabin.AddComponent<BoxCollider>().Size = new Vector3(1.5f, 0.48f, 2.1f);

        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = CarMass;
        rb.Interpolation = RigidbodyInterpolation.Interpolate;
        rb.AngularDrag = 0.2f;

        var car = root.AddComponent<CarController>();
        car.CenterOfMass = new Vector3(0, 0.42f, 0.1f);
        car.HitchPoint = new Vector3(0, 0.5f, -2.25f);
        float y = CarWheelRadius + 0.1f;
        car.WheelFL.Mount = Part(root, "FL", new Vector3(-0.78f, y, 1.3f), layer).Transform;
        car.WheelFR.Mount = Part(root, "FR", new Vector3(0.78f, y, 1.3f), layer).Transform;
        car.WheelRL.Mount = Part(root, "RL", new Vector3(-0.78f, y, -1.3f), layer).Transform;
        car.WheelRR.Mount = Part(root, "RR", new Vector3(0.78f, y, -1.3f), layer).Transform;
        foreach (var w in car.Wheels) w.Radius = CarWheelRadius;
        var hood = Part(root, "HoodCamera", new Vector3(0, 1.25f, 0.35f), layer);
        car.HoodCameraAnchor = hood.Transform;
        return car;
    }

    /// <summary>A small box trailer with two (or four) wheels and a tongue ending at its hitch point.</summary>
    public static TruckTrailer BuildTrailer(string name, Vector3 position, Quaternion? rotation = null, int wheels = 2, int layer = 0)
    {
        var root = new GameObject(name) { Layer = layer };
        root.Transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        var box = Part(root, "Box", new Vector3(0, 0.75f, 0), layer);
        box.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 0.7f, 2.2f);
        var tongue = Part(root, "Tongue", new Vector3(0, 0.5f, 1.55f), layer);
        tongue.AddComponent<BoxCollider>().Size = new Vector3(0.12f, 0.1f, 0.9f);
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = 350f;
        rb.Interpolation = RigidbodyInterpolation.Interpolate;
        rb.AngularDrag = 0.3f;
        var trailer = root.AddComponent<TruckTrailer>();
        trailer.HitchPoint = new Vector3(0, 0.5f, 2.05f);
        float y = 0.3f + 0.08f;
        if (wheels >= 4)
        {
            trailer.AddWheel(Part(root, "FL", new Vector3(-0.85f, y, 0.55f), layer).Transform);
            trailer.AddWheel(Part(root, "FR", new Vector3(0.85f, y, 0.55f), layer).Transform);
            trailer.AddWheel(Part(root, "RL", new Vector3(-0.85f, y, -0.55f), layer).Transform);
            trailer.AddWheel(Part(root, "RR", new Vector3(0.85f, y, -0.55f), layer).Transform);
        }
        else
        {
            trailer.AddWheel(Part(root, "FL", new Vector3(-0.85f, y, -0.1f), layer).Transform);
            trailer.AddWheel(Part(root, "FR", new Vector3(0.85f, y, -0.1f), layer).Transform);
        }
        foreach (var w in trailer.Wheels)
        {
            w.Radius = 0.3f;
            w.Spring = wheels >= 4 ? 12000f : 22000f;
            w.Damper = wheels >= 4 ? 1000f : 1800f;
        }
        trailer.SetSuspensionDistance(0.16f);
        return trailer;
    }

    static GameObject Part(GameObject root, string name, Vector3 local, int layer)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.SetParent(root.Transform, false);
        go.Transform.LocalPosition = local;
        return go;
    }
}
