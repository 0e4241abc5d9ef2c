using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Zul.Platform.Tests.PhysicsWorld;

/// <summary>
/// A map's scenery (many touching static boxes on a triangle-mesh ground, zones as triggers) costs nothing
/// once it is in: it sleeps from the first step and never pairs up with itself, while bodies that move
/// still land on it, wake when it is moved and set off its triggers.
/// </summary>
public sealed class SceneryTests : PhysicsTest
{
    static Platform.PhysicsWorld World => PhysicsSystem.Current.Worlds[0];

    /// <summary>A flat ground of 2 m triangles, 40 m across, centred on the origin.</summary>
    static MeshCollider MeshGround()
    {
        const int n = 20;
        var verts = new List<Vector3>();
        for (int z = 0; z <= n; z++)
            for (int x = 0; x <= n; x++) verts.Add(new Vector3(x * 2f - 20f, 0f, z * 2f - 20f));
        var tris = new List<int>();
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                int a = z * (n + 1) + x, b = a + 1, c = a + n + 1, d = c + 1;
                tris.AddRange([a, d, b, a, c, d]);
            }
        var mesh = new Mesh("ground") { Vertices = verts.ToArray() };
        mesh.SetTriangles(0, tris.ToArray());
        var go = new GameObject("Chao");
        var mc = go.AddComponent<MeshCollider>();
        mc.Mesh = mesh;
        return mc;
    }

    /// <summary>A block of 8 x 8 buildings standing on the ground, each 4 m wide and just touching the next, on one object as the map groups them.</summary>
    static GameObject Buildings()
    {
        var go = new GameObject("Solidos");
        for (int i = 0; i < 8; i++)
            for (int k = 0; k < 8; k++)
            {
                var box = go.AddComponent<BoxCollider>();
                box.Center = new Vector3(i * 4f - 14f, 2f, k * 4f - 14f);
                box.Size = new Vector3(4.05f, 4f, 4.05f);
            }
        return go;
    }

    // The world's own anchor body (no shapes, not ours) is left out.
    static int AwakeStatics() => World.Jitter.RigidBodies.Count(b => b.Tag is not null && b.MotionType == MotionType.Static && b.IsActive);

    static int StaticPairs()
    {
        int n = 0;
        World.Jitter.DynamicTree.EnumerateOverlaps((a, b) =>
        {
            if (a is RigidBodyShape { RigidBody.MotionType: MotionType.Static } && b is RigidBodyShape { RigidBody.MotionType: MotionType.Static }) n++;
        }, false);
        return n;
    }

    [Fact]
    public void Scenery_sleeps_from_the_first_step_and_never_pairs_with_itself()
    {
        MeshGround();
        Buildings();
        StaticBox("Zona", new Vector3(18f, 1f, 18f), new Vector3(3f, 2f, 3f), trigger: true);
        Steps(1);

        Assert.True(World.BodyCount > 64);
        Assert.Equal(0, AwakeStatics());
        Assert.Equal(0, StaticPairs());

        // Scenery added later, while the game runs, goes the same way.
        StaticBox("Banca", new Vector3(-18f, 0.5f, -18f), new Vector3(2f, 1f, 2f));
        Steps(1);
        Assert.Equal(0, AwakeStatics());
        Assert.Equal(0, StaticPairs());
    }

    [Fact]
    public void Bodies_still_land_on_sleeping_scenery_wake_when_it_moves_and_set_off_its_triggers()
    {
        MeshGround();
        var buildings = Buildings();
        var zone = StaticBox("Zona", new Vector3(18f, 1f, 18f), new Vector3(3f, 2f, 3f), trigger: true);
        Listen(zone.GameObject, "zona");
        // A crate dropped on a roof, another one into the zone on the open ground.
        var onRoof = DynamicBox("Caixa", new Vector3(-14f, 6f, -14f), Vector3.One, mass: 5f);
        var inZone = DynamicBox("Visita", new Vector3(18f, 3f, 18f), Vector3.One, mass: 5f);
        Steps(150);

        Assert.InRange(onRoof.Position.Y, 4.4f, 4.6f);
        Assert.InRange(inZone.Position.Y, 0.4f, 0.6f);
        Assert.Contains("zona.Enter(Visita)", Lines);
        Assert.True(onRoof.IsSleeping);

        // The buildings taken away by game code: the crate on the roof wakes and falls to the ground.
        buildings.Transform.Position = new Vector3(0f, 0f, 100f);
        Steps(100);
        Assert.InRange(onRoof.Position.Y, 0.4f, 0.6f);
        Assert.Equal(0, AwakeStatics());
    }
}
