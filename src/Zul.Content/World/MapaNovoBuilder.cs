/*
 * Driven as an iterator: Build yields worker tasks and then nulls, so its caller decides when each
 * step goes on. CityBuild turns the seed into a CityData, and everything made from that hangs
 * under one root object. The MapaNovoMap on that root collects the references other code needs:
 * materials, roads, sun, street lights and named points. Child and Path find an object by name
 * before making one, which lets separate steps share groups. The chunk objects made for the meshes
 * are handed on to the collider step, so the meshes must come first.
 */
using Zul.Content.Scenes;
namespace Zul.Content.World;

/// <summary>
/// Builds the map "MapaNovo" into the scene being loaded, over several frames: the geometry on worker
/// threads, then the scene objects on the main thread in batches (merged chunks, street lights, named
/// points and zones, GPS markers, gate, sun and sky), with the load progress moving all the way.
/// </summary>
public static class MapaNovoBuilder
{
    public const int DefaultSeed = 20240917;

    /// <summary>Chunk renderers made per frame while the map builds.</summary>
    const int RenderersPerStep = 260;

    public static readonly Color LampLight = new(1f, 0.82f, 0.58f);

    /// <summary>
    /// The caller must finish each yielded task before it moves on, because the tasks assign
    /// `build` and `data`, which the next lines read. The code between the yields runs on the
    /// caller's thread and creates the scene objects there.
    /// </summary>
    public static IEnumerator Build(SceneBuildContext ctx, int seed = DefaultSeed)
    {
        ctx.Progress = 0.02f;
        CityBuild? build = null;
        CityData? data = null;
        yield return Task.Run(() => build = new CityBuild(seed));
        for (int b = 0; b < build!.BatchCount; b++)
        {
            // A `for` variable is shared by the lambdas that capture it, so the copy ties each
            // task to its own batch whatever `b` becomes later.
            int batch = b;
            yield return Task.Run(() => build.RunBatch(batch));
            // Batches cover 0.05 to 0.5 of the bar: with four of them the first ends at 0.1625 and
            // the last at 0.5.
            ctx.Progress = 0.05f + 0.45f * (b + 1) / build.BatchCount;
        }
        yield return Task.Run(() => data = build.Finish());
        // Stops before any scene object exists if the last task left no result.
        if (data is null) throw new InvalidOperationException("the city geometry could not be built");
        ctx.Progress = 0.55f;

        var mats = new CityMaterials(data.Textures);
        var root = new GameObject(MapaNovoLayout.RootName);
        var map = root.AddComponent<MapaNovoMap>();
        map.Seed = seed;
        map.Materials = mats;
        map.Roads = data.Roads;
        map.GeometryHash = data.GeometryHash;
        var lod = root.AddComponent<CityLod>();
        Lighting(root, mats, map);

        // Merged static geometry, chunk by chunk.
        var cidade = Child(root.Transform, "Cidade");
        // One parent per chunk key, shared by the chunk's meshes. The collider step looks up owned
        // ground here, so that ground lands on the same object as its meshes.
        var chunkObjects = new Dictionary<ChunkKey, Transform>();
        int made = 0;
        foreach (var cm in data.Meshes)
        {
            if (!chunkObjects.TryGetValue(cm.Key, out var parent))
            {
                // An owned chunk goes straight under the root by its owner's name; the rest go
                // under "Cidade" as field or block. Child matches by name, so keys with the same
                // owner share one object even if their coordinates differ.
                parent = cm.Key.Owner is { } owner ? Child(root.Transform, owner) : Child(cidade, cm.Key.Far ? $"Campo {cm.Key.X},{cm.Key.Z}" : $"Bloco {cm.Key.X},{cm.Key.Z}");
                chunkObjects[cm.Key] = parent;
            }
            var go = new GameObject(cm.Mesh.Name);
            go.Transform.SetParent(parent, false);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = cm.Mesh;
            r.SharedMaterial = mats[cm.Material];
            // Ground surfaces, water and lamp glow cast no shadow. Any other material does, so a
            // new CityMat casts shadows unless it is listed here.
            r.CastShadows = cm.Material is not (CityMat.Street or CityMat.Grass or CityMat.Sand or CityMat.Dirt or CityMat.Water or CityMat.LampGlow);
            if (cm.Detail) lod.Add(r);
            // Gives the frame back after each full batch of renderers. With 1040 meshes the first
            // pause comes at 260 and shows 0.55 + 0.3 × 0.25 = 0.625.
            if (++made % RenderersPerStep == 0)
            {
                ctx.Progress = 0.55f + 0.3f * made / data.Meshes.Count;
                yield return null;
            }
        }
        ctx.Progress = 0.85f;
        yield return null;

        StreetLightGroup(root, data, map);
        ctx.Progress = 0.88f;
        yield return null;

        NamedPoints(root, map, mats);
        var molhado = Child(root.Transform, "molhado").GameObject;
        molhado.SetActive(false);
        map.Molhado = molhado;
        OverviewCamera(root);
        ctx.Progress = 0.92f;
        yield return null;

        // The collider iterator is stepped by hand so that its pauses become pauses of this one.
        // Its own 0 to 1 progress is mapped to 0.92 to 0.99, so half the boxes show as 0.955.
        var colliders = MapaNovoColliders.Add(root, data, chunkObjects, f => ctx.Progress = 0.92f + 0.07f * f);
        while (colliders.MoveNext()) yield return colliders.Current;
        lod.Refresh();
        ctx.Progress = 1f;
    }

    /// <summary>
    /// Returns the first direct child with exactly this name, else makes one. Asking twice for a
    /// name gives the same object.
    /// </summary>
    static Transform Child(Transform parent, string name)
    {
        for (int i = 0; i < parent.ChildCount; i++)
            if (parent.GetChild(i).GameObject.Name == name) return parent.GetChild(i);
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        return go.Transform;
    }

    /// <summary>The object at a path under the root, made (empty) where missing.</summary>
    static Transform Path(Transform root, string path)
    {
        var t = root;
        // Splitting an empty string still yields one empty part, so without this check a point
        // with no group would hang under a nameless child.
        if (path.Length == 0) return t;
        foreach (var part in path.Split('/')) t = Child(t, part);
        return t;
    }

    static void Lighting(GameObject root, CityMaterials mats, MapaNovoMap map)
    {
        RenderSettings.Skybox = mats.Sky;
        RenderSettings.AmbientMode = AmbientMode.Skybox;
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.ExponentialSquared;
        // With squared exponential fog about 70% of a surface's colour is left at 1000 units and
        // 24% at 2000.
        RenderSettings.FogDensity = 0.0006f;
        RenderSettings.FogColor = new Color(0.74f, 0.82f, 0.9f);
        var sun = SceneLighting.Sun(Child(root.Transform, "Sol").GameObject, 47f, 28f, 2.8f, new Color(1f, 0.95f, 0.86f));
        map.Sun = sun;
    }

    /// <summary>
    /// Makes a point light at each lamp position and registers it with the group's StreetLights.
    /// With no lamps the group is still made and stored in the map.
    /// </summary>
    static void StreetLightGroup(GameObject root, CityData data, MapaNovoMap map)
    {
        var group = Child(root.Transform, MapaNovoLayout.StreetLightsName).GameObject;
        // Off by day: the day/night switch turns the group on.
        group.SetActive(false);
        var lights = group.AddComponent<StreetLights>();
        int n = 0;
        foreach (var p in data.Lamps)
        {
            var go = new GameObject("Poste " + n++);
            go.Transform.SetParent(group.Transform, false);
            go.Transform.Position = p;
            var l = go.AddComponent<Light>();
            l.Type = LightType.Point;
            l.Color = LampLight;
            l.Intensity = 2.4f;
            l.Range = 22f;
            lights.Add(l);
        }
        map.StreetLights = group;
    }

    /// <summary>
    /// Makes an object for each layout point, registers it by name and adds what its kind needs.
    /// Vehicle and person points get only their position and heading.
    /// </summary>
    static void NamedPoints(GameObject root, MapaNovoMap map, CityMaterials mats)
    {
        map.Interacoes = Path(root.Transform, MapaNovoLayout.Interacoes).GameObject;
        // The markers share this material and one mesh, so a change to either shows on all of
        // them.
        var markerMat = Material.Create(ShaderLibrary.UnlitTransparent, "Marcador GPS");
        markerMat.Color = new Color(0.2f, 0.85f, 1f, 0.55f);
        var markerMesh = MarkerMesh();
        foreach (var p in MapaNovoLayout.Points)
        {
            // Order in the layout list matters: "PortaoConstrucao" comes before the zone grouped
            // under it, so Path finds the real gate. The other way round, Path would make an empty
            // object of that name and the zone would hang there.
            var parent = Path(root.Transform, p.Group);
            var go = new GameObject(p.Name);
            go.Transform.SetParent(parent, false);
            go.Transform.SetPositionAndRotation(p.Position, p.Rotation);
            map.Register(p.Name, go);
            switch (p.Kind)
            {
                case MapPointKind.Zone:
                    var z = go.AddComponent<MapZone>();
                    // MapZone and the trigger box take the same size, so Contains and the physics
                    // trigger cover the same volume.
                    z.Size = p.Size;
                    z.Role = p.Role;
                    MapaNovoColliders.Zone(go, p.Size);
                    // Must follow the size assignment, since WashWater spaces its sheets by the
                    // zone's Size.
                    if (p.Role == MapZoneRole.LavaJato) WashWater(go, mats);
                    break;
                case MapPointKind.Destination:
                    // The marker is the destination's first child, hidden until it is the destination.
                    var marker = new GameObject("Marcador");
                    marker.Transform.SetParent(go.Transform, false);
                    var mr = marker.AddComponent<MeshRenderer>();
                    mr.Mesh = markerMesh;
                    mr.SharedMaterial = markerMat;
                    mr.CastShadows = false;
                    marker.SetActive(false);
                    break;
                // Picked by name: the lot anchors are Places too, but match no case and stay
                // empty. Renaming the point in the layout would leave the map without gate leaves.
                case MapPointKind.Place when p.Name == "PortaoConstrucao":
                    Gate(go, mats);
                    break;
                case MapPointKind.Prop:
                    go.SetActive(false);
                    break;
            }
        }
    }

    /// <summary>A ring on the ground and a tall beam: the GPS destination marker.</summary>
    static Mesh MarkerMesh()
    {
        var s = new GeometrySink(new ChunkKey(0, 0, "marker"));
        const int n = 16;
        for (int k = 0; k < n; k++)
        {
            float a0 = k * MathF.Tau / n, a1 = (k + 1) * MathF.Tau / n;
            // Unit directions on the circle, scaled below to radii 3.2 and 4 for the ring and 1.2
            // for the beam. The ring sits 0.08 above the origin.
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            // Ring (facing up), then the beam's side (both faces, so it reads from inside too).
            s.Quad(CityMat.Painted, d0 * 3.2f + new Vector3(0, 0.08f, 0), d1 * 3.2f + new Vector3(0, 0.08f, 0), d1 * 4f + new Vector3(0, 0.08f, 0), d0 * 4f + new Vector3(0, 0.08f, 0), Color.White);
            s.Quad(CityMat.Painted, d0 * 1.2f, d0 * 1.2f + new Vector3(0, 14f, 0), d1 * 1.2f + new Vector3(0, 14f, 0), d1 * 1.2f, Color.White);
            s.Quad(CityMat.Painted, d1 * 1.2f, d1 * 1.2f + new Vector3(0, 14f, 0), d0 * 1.2f + new Vector3(0, 14f, 0), d0 * 1.2f, Color.White);
        }
        return s.Parts().First().Parts[0].ToMesh("marcador GPS");
    }

    /// <summary>The car wash's running water (`objLavaJato`), shown while a car is inside.</summary>
    static void WashWater(GameObject zone, CityMaterials mats)
    {
        var s = new GeometrySink(new ChunkKey(0, 0, "lavajato"));
        var h = zone.GetComponent<MapZone>()!.Size / 2f;
        // For the 16-long wash zone h.Z is 8, so z runs -6, -3, 0, 3, 6 up to a limit of 6.1. A
        // zone shorter than 3.9 would get no sheet, while the mesh below needs at least one.
        for (float z = -h.Z + 2f; z <= h.Z - 1.9f; z += 3f)
        {
            // Sheets of spray across the tunnel, seen from both sides.
            var a = new Vector3(-2.6f, 1.6f, z); var b = new Vector3(-2.6f, -1.5f, z);
            // The zone's centre is 1.5 above the lot, so y -1.5 is the ground.
            var c = new Vector3(2.6f, -1.5f, z); var d = new Vector3(2.6f, 1.6f, z);
            s.Quad(CityMat.Water, a, d, c, b, Color.White);
            s.Quad(CityMat.Water, b, c, d, a, Color.White);
        }
        var go = new GameObject("objLavaJato");
        go.Transform.SetParent(zone.Transform, false);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = s.Parts().First().Parts[0].ToMesh("agua lava jato");
        r.SharedMaterial = mats.Water;
        r.CastShadows = false;
        go.SetActive(false);
    }

    /// <summary>
    /// The construction gate: two leaves hinged at the posts, and the gate's animator (off until a gate
    /// zone switches it on): the trigger "AbrirFechar" swings the leaves open, and shut again.
    /// </summary>
    static void Gate(GameObject gate, CityMaterials mats)
    {
        foreach (var (name, hinge, dir) in new[] { ("FolhaEsquerda", -6f, 1f), ("FolhaDireita", 6f, -1f) })
        {
            var s = new GeometrySink(new ChunkKey(0, 0, name));
            // The leaf's extent from its hinge: the left one spans 0 to 6 from x -6, the right one
            // -6 to 0 from x 6. They meet at 0 and fill the 12-wide gateway.
            float x0 = MathF.Min(0f, dir * 6f), x1 = MathF.Max(0f, dir * 6f);
            var frame = new Color(0.95f, 0.75f, 0.1f);
            s.Box(CityMat.Painted, new Vector3(x0, 0.1f, -0.08f), new Vector3(x1, 2.5f, 0.08f), new Color(0.25f, 0.45f, 0.38f));
            s.Box(CityMat.Painted, new Vector3(x0, 2.3f, -0.1f), new Vector3(x1, 2.55f, 0.1f), frame);
            s.Box(CityMat.Painted, new Vector3(x0, 0.05f, -0.1f), new Vector3(x1, 0.3f, 0.1f), frame);
            var leaf = new GameObject(name);
            leaf.Transform.SetParent(gate.Transform, false);
            // The leaf's origin lies on its hinge, so turning the object swings it about the post,
            // and its collider goes with it.
            leaf.Transform.LocalPosition = new Vector3(hinge, 0, 0);
            var r = leaf.AddComponent<MeshRenderer>();
            r.Mesh = s.Parts().First().Parts[0].ToMesh("portao " + name);
            r.SharedMaterial = mats[CityMat.Painted];
            MapaNovoColliders.Solid(leaf, new Vector3(x0, 0.05f, -0.1f), new Vector3(x1, 2.55f, 0.1f));
        }
        var animator = gate.AddComponent<Animator>();
        animator.Controller = GateController;
        animator.Enabled = false;
    }

    public const string GateTrigger = "AbrirFechar";
    public const string GateOpenState = "Aberto";
    public const float GateOpenAngle = 95f;

    static AnimatorController? gateController;

    /// <summary>The gate's controller: closed and open states swapped by "AbrirFechar"; the leaves ease between them in two seconds.</summary>
    public static AnimatorController GateController => gateController ??= MakeGateController();

    static AnimatorController MakeGateController()
    {
        var c = new AnimatorController("Portao").AddTrigger(GateTrigger);
        var closed = c.BaseLayer.AddState("Fechado");
        var open = c.BaseLayer.AddState(GateOpenState);
        closed.AddTransition(open).When(GateTrigger, ConditionMode.If);
        open.AddTransition(closed).When(GateTrigger, ConditionMode.If);
        // The outer lambda binds one animator and keeps that gate's leaves, rest rotations and
        // swing amount; the lambda it returns advances them. The controller can therefore be
        // shared while each gate keeps its own state.
        c.AddDriver(new DelegateDriver("folhas do portao", a =>
        {
            var left = a.Transform.Find("FolhaEsquerda") ?? throw new AnimationBindingException($"gate '{a.GameObject.Path}' has no FolhaEsquerda");
            var right = a.Transform.Find("FolhaDireita") ?? throw new AnimationBindingException($"gate '{a.GameObject.Path}' has no FolhaDireita");
            // These count as the shut pose, so the leaves must be shut when the driver binds.
            var l0 = left.LocalRotation;
            var r0 = right.LocalRotation;
            float amount = 0f;
            return (dt, _) =>
            {
                float target = a.IsInState(GateOpenState) ? 1f : 0f;
                // MoveTowards lands exactly on its target, so this equality holds once a swing
                // ends and the leaves are then left alone.
                if (amount == target) return;
                // Half a unit per second gives the two-second swing. A trigger in mid-swing turns
                // the leaves back from where they are.
                amount = MathUtil.MoveTowards(amount, target, dt * 0.5f);
                // Easing changes the angle, not the duration: amount 0.25 gives 0.156 of 95
                // degrees, about 15, and 0.5 gives 47.5.
                float k = MathUtil.SmoothStep(0f, 1f, amount) * GateOpenAngle * MathUtil.Deg2Rad;
                // Both leaves swing into the site.
                left.LocalRotation = l0 * Quaternion.CreateFromAxisAngle(Vector3.UnitY, -k);
                // The sign is opposite to the left leaf's because this one reaches from its hinge
                // towards -x.
                right.LocalRotation = r0 * Quaternion.CreateFromAxisAngle(Vector3.UnitY, k);
            };
        }));
        return c;
    }

    static void OverviewCamera(GameObject root)
    {
        var go = Child(root.Transform, "CameraMapa").GameObject;
        go.Transform.Position = new Vector3(420f, 140f, -1120f);
        // Follows the position, since the direction to the target is taken from there.
        go.Transform.LookAt(new Vector3(0f, 0f, -380f));
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.NearClipPlane = 0.5f;
        cam.FarClipPlane = 4000f;
        cam.Depth = -10f;
        go.AddComponent<OverviewCamera>();
    }
}
