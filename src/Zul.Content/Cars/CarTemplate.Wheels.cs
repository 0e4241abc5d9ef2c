using Zul.Content.Catalogue;

namespace Zul.Content.Cars;

public static partial class CarTemplate
{
    /// <summary>Default suspension travel of the saved ride height, and where the wheel rests in it.</summary>
    public const float RestSuspension = 0.4f;
    public const float RestTarget = 0.5f;

    /// <summary>Tyre scale of each tyre size index (the car's tyre table).</summary>
    public static readonly float[] TyreScales = [0.8f, 0.85f, 0.9f, 0.95f, 1f, 1.05f, 1.1f, 1.15f, 1.2f, 1.25f, 1.3f, 1.4f, 1.5f];

    /// <summary>Wheel-collider radius of each tyre size index.</summary>
    public static readonly float[] TyreRadii = [0.3212714f, 0.3413509f, 0.3614303f, 0.3815098f, 0.4015893f, 0.4216687f, 0.441f, 0.4614f, 0.4819072f, 0.501f, 0.5220661f, 0.563f, 0.604f];

    sealed partial class Build
    {
        public readonly Transform[] mounts = new Transform[4];
        public RodaRig?[] rigs = [];

        public void Wheels()
        {
            int size = s.TamanhoPneu;
            float scale = TyreScales[size];
            // The mounts stand where the wheels rest; the kit's suspension hangs them from the top of
            // their travel, half the default ride height above.
            float y = pr.WheelY;
            float x = s.Track / 2f;
            (string Name, Vector3 Pos)[] at =
            [
                ("FL", new(-x, y, pr.FrontArchZ)), ("FR", new(x, y, pr.FrontArchZ)),
                ("RL", new(-x, y, s.RearAxleZ)), ("RR", new(x, y, s.RearAxleZ)),
            ];
            for (int i = 0; i < 4; i++)
            {
                var m = CarRig.Child(t, at[i].Name, at[i].Pos).Transform;
                m.LocalScale = new Vector3(scale);
                mounts[i] = m;
            }
            rigs = WheelRig.BuildAll(mounts[0], mounts[1], mounts[2], mounts[3]);
            if (s.IsCab)
            {
                // Dual rear wheels: the inner tyre turns with the outer one.
                var mesh = WheelMeshes.Build(s.RodaPadrao);
                var mat = WheelRig.CreateMaterial(new Color(0.2f, 0.2f, 0.22f));
                for (int i = 2; i < 4; i++)
                {
                    var node = mounts[i].GetChild(0);
                    var dual = CarRig.Child(node, "Roda Dupla", node.Position);
                    dual.Transform.LocalPosition = new Vector3(-0.26f, 0, 0);
                    var r = dual.AddComponent<MeshRenderer>();
                    r.Mesh = mesh;
                    r.SharedMaterials = [mat];
                }
            }
        }
    }
}
