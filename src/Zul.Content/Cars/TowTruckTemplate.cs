using Zul.Content.Cars.Geometry;
using Zul.Content.Catalogue;
using Zul.Platform.Procedural;

namespace Zul.Content.Cars;

/// <summary>
/// The tow truck (car id 200): a cab-over cab built like the cars, a chassis with dual rear wheels, and
/// the flatbed that slides back and tilts into a ramp on the body animator's "tetoSolar" (the bed is
/// <c>caminhao.tetoSolar</c>, a carried car is parented to it). Its ramp collider, the loading zone over
/// the bed and the spot a carried car takes are the car's <c>caminhao</c> fields.
/// </summary>
public static class TowTruckTemplate
{
    public const string BedName = "Plataforma";

    /// <summary>Bed top above the ground, its length and the part of it behind the rear axle.</summary>
    public const float BedY = 1.18f;
    public const float BedLength = 4.3f;

    /// <summary>The chassis ends under the bed, short of its ramp end.</summary>
    public const float ChassisRearZ = -BedFront - BedLength + 0.6f;
    public const float BedFront = 0.62f;

    /// <summary>How far the bed slides back, and how far its rear end comes down, to make the ramp.</summary>
    public const float BedSlide = 0.9f;

    public static Template Template() => new(CarCatalog.TowTruck.ResourceName, Create);

    public static GameObject Create() => CarTemplate.Create(CarCatalog.TowTruck);

    /// <summary>Tilt of the lowered bed, degrees (rear end near the ground).</summary>
    public static float RampAngle => MathF.Asin((BedY - 0.12f) / BedLength) * 180f / MathF.PI;

    /// <summary>The truck's parts behind and under the cab, added to a template built from the cab.</summary>
    internal static void AddChassis(GameObject root, CarDesign s, BodyProfile pr, Zul.Game.Vehicles.Carro car)
    {
        var t = root.Transform;
        var steel = CarRig.Standard("Chassi", new Color(0.08f, 0.08f, 0.09f), 0.35f, 0.6f);
        var grey = CarRig.Standard("Caixa Ferramentas", new Color(0.55f, 0.56f, 0.58f), 0.55f, 0.85f);
        var red = CarRig.Glow("Lanterna Caminhao", new Color(0.9f, 0.05f, 0.04f), 0.6f);
        var amber = CarRig.Glow("Pisca Caminhao", new Color(1f, 0.55f, 0.05f), 0.6f);
        float rearZ = ChassisRearZ;
        float railY = 0.78f;
        CarRig.MeshObject(t, "Longarinas", CarRig.Make("longarinas", b =>
        {
            foreach (float x in new[] { -0.46f, 0.46f }) Primitives.Box(b, new Vector3(x, railY, (pr.FrontZ - 0.6f + rearZ) / 2f), new Vector3(0.12f, 0.26f, pr.FrontZ - 0.6f - rearZ));
            for (float z = rearZ + 0.2f; z < pr.RearZ; z += 0.9f) Primitives.Box(b, new Vector3(0, railY, z), new Vector3(0.9f, 0.12f, 0.1f));
            // Rear crossmember and bumper bar.
            Primitives.Box(b, new Vector3(0, 0.62f, rearZ - 0.02f), new Vector3(2.05f, 0.14f, 0.12f));
        }), Vector3.Zero, steel);
        var tank = CarRig.MeshObject(t, "Tanque", CarRig.Make("tanque", b =>
        {
            using (b.With(new Vector3(-0.8f, 0.66f, pr.RearZ - 0.6f), MathUtil.FromEuler(90, 0, 0)))
                Primitives.Cylinder(b, Vector3.Zero, 0.24f, 0.95f, 16);
            Primitives.RoundedBox(b, new Vector3(0.82f, 0.7f, pr.RearZ - 0.75f), new Vector3(0.42f, 0.5f, 1.0f), 0.03f, 2);
        }), Vector3.Zero, grey);
        tank.CastShadows = true;
        // Mudguards over the dual rear wheels.
        CarRig.MeshObject(t, "Paralamas", CarRig.Make("paralamas", b =>
        {
            foreach (int sx in new[] { -1, 1 })
            {
                var arc = new List<Vector2>();
                for (int i = 0; i <= 10; i++) { float a = MathF.PI * i / 10f; arc.Add(new Vector2(MathF.Cos(a) * 0.62f, MathF.Sin(a) * 0.62f)); }
                for (int i = 10; i >= 0; i--) { float a = MathF.PI * i / 10f; arc.Add(new Vector2(MathF.Cos(a) * 0.56f, MathF.Sin(a) * 0.56f)); }
                var swap = new Matrix4x4(0, 0, 1, 0, 0, 1, 0, 0, 1, 0, 0, 0, 0, 0, 0, 1);
                using (b.With(swap * Matrix4x4.CreateTranslation(sx * 0.95f, s.WheelRadius, s.RearAxleZ)))
                    Primitives.Extrude(b, arc, 0.6f);
            }
        }), Vector3.Zero, steel);

        // Tail lights on the crossmember.
        foreach (int sx in new[] { -1, 1 })
        {
            CarRig.MeshObject(t, "Lanterna", CarRig.Make("lanterna", b => Primitives.RoundedBox(b, new Vector3(sx * 0.82f, 0.62f, rearZ - 0.09f), new Vector3(0.22f, 0.09f, 0.03f), 0.01f, 1)), Vector3.Zero, red);
            CarRig.MeshObject(t, "Pisca", CarRig.Make("pisca", b => Primitives.RoundedBox(b, new Vector3(sx * 0.6f, 0.62f, rearZ - 0.09f), new Vector3(0.1f, 0.09f, 0.03f), 0.01f, 1)), Vector3.Zero, amber);
        }

        Bed(t, car, rearZ);

        // The operator's zone beside the bed's controls, on the driver's side.
        var zone = CarRig.Child(t, "UsarReboque", new Vector3(-1.5f, 0, pr.RearZ - 0.8f));
        CarRig.Box(zone, new Vector3(0, 0.9f, 0), new Vector3(1.4f, 1.8f, 1.6f), trigger: true);
        zone.Layer = CarLayers.Car;
    }

    static void Bed(Transform t, Zul.Game.Vehicles.Carro car, float rearZ)
    {
        var c = car.caminhao;
        // The bed's pivot is its front end: sliding back and tilting about it lays its rear on the ground.
        var bed = CarRig.Child(t, BedName, new Vector3(0, BedY, -BedFront));
        var deckMat = CarRig.Standard("Plataforma", new Color(0.62f, 0.63f, 0.65f), 0.5f, 0.85f);
        var paint = CarRig.Standard("Plataforma Pintura", new Color(0.95f, 0.72f, 0.05f), 0.6f, 0.2f);
        var black = CarRig.Standard("Plataforma Preta", new Color(0.05f, 0.05f, 0.055f), 0.4f, 0.3f);
        float w = 2.25f, len = BedLength, z0 = -BedFront, z1 = -BedFront - len;
        var deck = CarRig.MeshObject(bed.Transform, "Piso", CarRig.Make("piso", b =>
        {
            Primitives.Box(b, new Vector3(0, BedY - 0.04f, (z0 + z1) / 2f), new Vector3(w, 0.08f, len));
            // Anti-slip ribs.
            for (float x = -w / 2f + 0.12f; x < w / 2f - 0.05f; x += 0.16f) Primitives.Box(b, new Vector3(x, BedY + 0.006f, (z0 + z1) / 2f), new Vector3(0.03f, 0.012f, len - 0.1f));
            // The tapered ramp end.
            var wedge = new List<Vector2> { new(0, 0), new(-0.5f, -0.02f), new(-0.5f, -0.06f), new(0, -0.08f) };
            var swap = new Matrix4x4(0, 0, 1, 0, 0, 1, 0, 0, 1, 0, 0, 0, 0, 0, 0, 1);
            using (b.With(swap * Matrix4x4.CreateTranslation(0, BedY, z1)))
                Primitives.Extrude(b, wedge, w);
        }), Vector3.Zero, deckMat);
        deck.ReceiveShadows = true;
        CarRig.MeshObject(bed.Transform, "Laterais", CarRig.Make("laterais", b =>
        {
            foreach (int sx in new[] { -1, 1 }) Primitives.Box(b, new Vector3(sx * (w / 2f - 0.03f), BedY - 0.12f, (z0 + z1) / 2f + 0.25f), new Vector3(0.08f, 0.2f, len - 0.5f));
            // Headboard protecting the cab, with its winch.
            Primitives.Box(b, new Vector3(0, BedY + 0.45f, z0 - 0.08f), new Vector3(w - 0.1f, 0.9f, 0.08f));
        }), Vector3.Zero, paint);
        CarRig.MeshObject(bed.Transform, "Guincho", CarRig.Make("guincho", b =>
        {
            using (b.With(new Vector3(0, BedY + 0.16f, z0 - 0.25f), MathUtil.FromEuler(0, 0, 90f))) Primitives.Cylinder(b, Vector3.Zero, 0.12f, 0.5f, 14);
            for (float y = BedY + 0.15f; y < BedY + 0.85f; y += 0.18f) Primitives.Box(b, new Vector3(0, y, z0 - 0.13f), new Vector3(w - 0.3f, 0.04f, 0.03f));
            // Warning stripes on the rear end.
            for (int k = 0; k < 6; k++) Primitives.Box(b, new Vector3(-w / 2f + 0.2f + k * 0.37f, BedY - 0.12f, z1 + 0.02f), new Vector3(0.18f, 0.12f, 0.03f));
        }), Vector3.Zero, black);
        c.tetoSolar = bed;

        // The ramp collider is the bed's surface (layer 13 up, 9 down: switched by the ramp sequence).
        var ramp = CarRig.Child(bed.Transform, "ColisorPrancha", new Vector3(0, BedY - 0.05f, (z0 + z1) / 2f));
        CarRig.Box(ramp, Vector3.Zero, new Vector3(w, 0.1f, len));
        ramp.Layer = CarLayers.Car;
        c.colisorPrancha = ramp;

        // Where a car is loaded, and the zone that notices a car driving up (on while the ramp is down).
        var pos = CarRig.Child(bed.Transform, "PosCarroEmCimaReboque", new Vector3(0, BedY + 0.02f, (z0 + z1) / 2f - 0.2f));
        c.posCarroEmCimaReboque = pos.Transform;
        var zone = CarRig.Child(bed.Transform, "CarroEmCimaReboque", new Vector3(0, BedY + 0.5f, (z0 + z1) / 2f));
        CarRig.Box(zone, Vector3.Zero, new Vector3(w - 0.2f, 0.8f, len - 0.6f), trigger: true);
        zone.Layer = CarLayers.Car;
        zone.SetActive(false);
        c.collCarroEmCimaReboque = zone;
        _ = rearZ;
    }

    /// <summary>"tetoSolar" on the tow truck: the bed slides back, then tilts until its rear end meets the ground.</summary>
    public sealed class BedDriver() : AnimationDriver("plataforma")
    {
        public override IDriverInstance Bind(Animator animator)
        {
            var bed = FindPart(animator, BedName, "tow bed");
            ParameterIndex(animator, "tetoSolar", "tow bed");
            return new Instance(animator, bed, Animator.StringToHash("tetoSolar"));
        }

        sealed class Instance(Animator a, Transform bed, int id) : IDriverInstance
        {
            readonly Vector3 pos = bed.LocalPosition;
            readonly Quaternion rot = bed.LocalRotation;
            float amount = float.NaN;

            public void Evaluate(float dt, float weight)
            {
                float to = a.GetBool(id) ? 1f : 0f;
                if (amount == to) return;
                // Eight seconds for the whole travel, as the ramp sequence waits.
                amount = float.IsNaN(amount) ? to : MathUtil.MoveTowards(amount, to, dt / 6f);
                float slide = MathUtil.Clamp01(amount / 0.45f), tilt = MathUtil.Clamp01((amount - 0.45f) / 0.55f);
                tilt = tilt * tilt * (3f - 2f * tilt);
                bed.LocalPosition = pos + new Vector3(0, 0, -BedSlide * slide);
                bed.LocalRotation = rot * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -RampAngle * tilt * MathF.PI / 180f);
            }

            public void Restore()
            {
                if (bed.IsDestroyed) return;
                bed.LocalPosition = pos;
                bed.LocalRotation = rot;
                amount = float.NaN;
            }
        }
    }
}

/// <summary>Gives a car a fixed engine voice of its own (the tow truck's diesel), created once it starts.</summary>
public sealed class MotorFixo : Behaviour
{
    public string voice = "diesel-truck-six";

    public override void Start()
    {
        if (Transform.ChildCount > 0) return;
        var t = Resources.Load("Roncos/" + voice);
        if (t is not null) EngineObject.Instantiate(t, Transform);
    }
}
