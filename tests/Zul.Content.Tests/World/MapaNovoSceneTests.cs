/*
 * Loads the city-only scene in a headless host and checks the live objects against the layout and
 * the shared fixture. xUnit creates the class anew for each test, so each one gets its own host
 * and a freshly loaded map, and Dispose shuts the host down. The constructor steps the host until
 * the load is done, recording progress for the first test. The tests then switch things on or move
 * a camera, step frames so that the systems react, and look at the result through the map, the
 * renderer or physics rays.
 */
using Zul.Content.World;

namespace Zul.Content.Tests.World;

/// <summary>The city of "MapaNovo" (without the game on it) loaded in a headless host: objects, zones, colliders, lights, LOD.</summary>
[Collection("city")]
public sealed class MapaNovoSceneTests : IDisposable
{
    readonly CityFixture city;
    readonly HeadlessHost host;
    readonly List<float> progress = new();
    readonly int buildFrames;

    /// <summary>
    /// Preferences and content are set up before the host starts and the scene is asked for. The
    /// load advances as frames are stepped, so it is driven by hand; the cap of 600 frames turns a
    /// load that hangs into a failed assertion instead of an endless loop.
    /// </summary>
    public MapaNovoSceneTests(CityFixture city)
    {
        this.city = city;
        Log.ToStderr = false;
        Preferences.Store = new MemoryPreferencesStore();
        ZulContent.Install();
        host = new HeadlessHost(new HostOptions { HeadlessFrameTime = 0.02f });
        var op = SceneManager.LoadSceneAsync(Zul.Content.Scenes.MapaNovoScene.CityOnlySceneName);
        while (!op.IsDone && buildFrames < 600)
        {
            host.Step(1);
            buildFrames++;
            progress.Add(op.Progress);
        }
        Assert.True(op.IsDone);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Looked up again at each use, so it can be read only after the constructor has finished
    /// loading the scene.
    /// </summary>
    static MapaNovoMap Map => EngineObject.FindFirstObjectByType<MapaNovoMap>()!;

    [Fact]
    public void TheMapBuildsOverSeveralFramesWithTheProgressMoving()
    {
        Assert.True(buildFrames >= 4, $"built in {buildFrames} frames");
        // Equal values in a row are fine, going back is not; the next check asks for at least four
        // different values, so a bar that jumps from start to end fails.
        for (int i = 1; i < progress.Count; i++) Assert.True(progress[i] >= progress[i - 1], $"progress went back at frame {i}");
        Assert.True(progress.Distinct().Count() >= 4, string.Join(", ", progress));
        Assert.Equal(1f, progress[^1]);
        Assert.Equal(Zul.Content.Scenes.MapaNovoScene.CityOnlySceneName, SceneManager.ActiveScene.Name);
        // The same hash as the fixture's city shows that the scene builds the same geometry from
        // the default seed.
        Assert.Equal(city.Data.GeometryHash, Map.GeometryHash);
        Assert.False(Log.Recent.Any(l => l.Contains("[error]", StringComparison.Ordinal)), string.Join("\n", Log.Recent));
    }

    [Fact]
    public void EveryLayoutPointIsAnObjectAtItsPathAndPlace()
    {
        var root = Map.Transform;
        foreach (var p in MapaNovoLayout.Points)
        {
            // The path is followed from the map's root, so this checks the hierarchy as well as
            // the object's existence.
            var t = root.Find(p.Path);
            Assert.True(t is not null, p.Path);
            Assert.True(Vector3.Distance(p.Position, t!.Position) < 1e-3f, p.Name);
            Assert.True(MathUtil.Angle(p.Rotation, t.Rotation) < 0.01f, p.Name);
            // Looking up by bare name must lead to the same object as the full path.
            Assert.Same(t.GameObject, Map.Find(p.Name));
            if (p.Kind == MapPointKind.Zone)
            {
                var z = t.GameObject.GetComponent<MapZone>();
                Assert.NotNull(z);
                Assert.Equal(p.Role, z!.Role);
                var box = t.GameObject.GetComponent<BoxCollider>();
                // The collider has to be a trigger, or the zone would block whatever drives into
                // it.
                Assert.True(box is { IsTrigger: true }, p.Name);
                Assert.Equal(p.Size, box!.Size);
            }
        }
        // The gate's zone switches the animator on its parent: the gate itself, with its two leaves.
        var gate = Map.Find("PortaoConstrucao")!.Transform;
        Assert.Same(gate, Map.Find("ZonaPortaoConstrucao")!.Transform.Parent);
        Assert.NotNull(gate.Find("FolhaEsquerda")?.GameObject.GetComponent<MeshRenderer>());
        Assert.NotNull(gate.Find("FolhaDireita")?.GameObject.GetComponent<BoxCollider>());
        // The car wash's running water hangs under its zone, off until a car comes in.
        var agua = Map.Find("ZonaLavaJato")!.Transform.Find("objLavaJato");
        Assert.NotNull(agua);
        Assert.False(agua!.GameObject.ActiveSelf);
        Assert.Same(Map.Interacoes, Map.Find("ZonaOficinaCarro")!.Transform.Parent!.GameObject);
    }

    [Fact]
    public void GpsDestinationsCarryAHiddenMarkerAsFirstChild()
    {
        var targets = Map.GpsTargets.ToList();
        Assert.Equal(MapaNovoLayout.GpsDestinations.Count, targets.Count);
        foreach (var t in targets)
        {
            Assert.True(t.ChildCount >= 1);
            // The marker is reached by position, as child 0, so nothing may be put before it under
            // a destination.
            var marker = t.GetChild(0).GameObject;
            Assert.False(marker.ActiveSelf);
            Assert.NotNull(marker.GetComponent<MeshRenderer>());
        }
        Assert.Equal(Map.Roads.NodeCount, MapaNovoLayout.BuildRoadGraph().NodeCount);
    }

    [Fact]
    public void StreetLightsAreOneGroupThatTheNightSwitchesOn()
    {
        var group = Map.StreetLights!;
        Assert.Equal(MapaNovoLayout.StreetLightsName, group.Name);
        Assert.False(group.ActiveSelf);
        var lights = group.GetComponent<StreetLights>()!;
        Assert.Equal(city.Data.Lamps.Count, lights.Lights.Count);
        Assert.All(lights.Lights, l => Assert.Equal(LightType.Point, l.Type));
        var render = host.Engine.GetSystem<RenderSystem>();
        // With the group inactive, none of its lights may be registered with the renderer.
        Assert.DoesNotContain(render.Lights, l => l.Type == LightType.Point);

        // The lit lamps are those around the main camera, so the test needs one, tagged as such,
        // standing in the town.
        var cam = new GameObject("cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.Transform.Position = MapaNovoLayout.Get("SpawnPoint").Position + new Vector3(0, 2, 0);
        Map.SetStreetLights(true);
        host.Step(1);
        int lit = render.Lights.Count(l => l.Type == LightType.Point && l.IsActiveAndEnabled);
        // The group holds a light for each lamp of the city, but no more than MaxLit of them may
        // burn at once, and each must be within Range of the camera.
        Assert.InRange(lit, 1, lights.MaxLit);
        Assert.All(render.Lights.Where(l => l.Type == LightType.Point),
            l => Assert.True(Vector3.Distance(l.Transform.Position, cam.Transform.Position) < lights.Range));
        // The lamp heads glow through their material, separately from the lights, so both have to
        // follow the switch; by day the emission goes back to black.
        Assert.Equal(CityMaterials.LampGlowNight, Map.Materials!.LampGlow.GetColor("_EmissionColor"));
        Map.SetStreetLights(false);
        host.Step(1);
        Assert.DoesNotContain(render.Lights, l => l.Type == LightType.Point);
        Assert.Equal(Color.Black, Map.Materials.LampGlow.GetColor("_EmissionColor"));
    }

    [Fact]
    public void CarsDriveOnTheGroundAndHitBuildings()
    {
        host.Step(1);
        var spawn = MapaNovoLayout.Get("SpawnPoint").Position;
        // Starts 5 m above the point and reaches 15 m below it, so a missing ground collider gives
        // no hit.
        Assert.True(Physics.Raycast(spawn + new Vector3(0, 5, 0), -Vector3.UnitY, out var hit, 20f));
        Assert.Equal(spawn.Y, hit.Point.Y, 2);
        Assert.Equal(0, hit.GroundType);

        var dirt = (MapaNovoLayout.DirtRoad[3] + MapaNovoLayout.DirtRoad[4]) / 2f;
        Assert.True(Physics.Raycast(dirt + new Vector3(0, 5, 0), -Vector3.UnitY, out hit, 20f));
        // The ground type is read from the hit and from the collider's GroundSurface component,
        // and the two must agree.
        Assert.Equal(GroundSurface.Dirt, hit.GroundType);
        Assert.Equal(GroundSurface.Dirt, hit.Collider.GetComponent<GroundSurface>()!.GroundType);
        Assert.Equal("EstradaDeTerra", hit.Collider.GameObject.Name);

        // Pavements are kerb high; a building stops a ray along the street at its wall.
        float x = CityGrid.LineX(5) + CityGrid.HalfWidthX(5) + 1f;
        Assert.True(Physics.Raycast(new Vector3(x, 5, 60), -Vector3.UnitY, out hit, 20f));
        Assert.Equal(CityGrid.Kerb, hit.Point.Y, 2);
        // Of the solids over 20 m high, the one furthest towards negative X is taken, so no other
        // tall one begins before it on the ray's way in.
        var tall = city.Data.Solids.Where(s => s.Size.Y > 20f).OrderBy(s => s.Min.X).First();
        var start = new Vector3(tall.Min.X - 5f, 3f, tall.Center.Z);
        // The wall should be hit 5 m along the 10 m ray. Triggers are ignored because a zone in
        // the way would stop the ray early.
        Assert.True(Physics.Raycast(start, Vector3.UnitX, out hit, 10f, queryTriggers: QueryTriggerInteraction.Ignore));
        Assert.Equal(tall.Min.X, hit.Point.X, 2);
        Assert.Equal(MapaNovoColliders.EnvironmentTag, hit.Collider.GameObject.Tag);
    }

    [Fact]
    public void DetailIsHiddenFarFromTheCamera()
    {
        var lod = Map.GetComponent<CityLod>()!;
        Assert.True(lod.DetailCount > 50);
        var cam = new GameObject("cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 10, -600);
        lod.Refresh();
        int near = lod.VisibleDetailCount;
        // Neither 0 nor the full count will do: from inside the city some detail must show and
        // some must be hidden.
        Assert.InRange(near, 1, lod.DetailCount - 1);
        cam.Transform.Position = new Vector3(0, 4000, 6000);
        lod.Refresh();
        Assert.Equal(0, lod.VisibleDetailCount);
        cam.Transform.Position = new Vector3(0, 10, -600);
        // Refresh is not called this time. One frame more than the interval lets the component
        // update itself, and the same camera position must give the same count as before.
        host.Step(lod.Interval + 1);
        Assert.Equal(near, lod.VisibleDetailCount);
    }

    [Fact]
    public void TheOverviewCameraStepsAsideForTheGameplayCamera()
    {
        var overview = Map.Transform.Find("CameraMapa")!.GameObject.GetComponent<Camera>()!;
        // Several frames are stepped after each change to give the overview camera time to notice
        // that another main camera has come or gone.
        host.Step(16);
        Assert.True(overview.Enabled);
        var other = new GameObject("Gameplay Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        host.Step(16);
        Assert.False(overview.Enabled);
        EngineObject.Destroy(other.GameObject);
        host.Step(16);
        Assert.True(overview.Enabled);
    }

    [Fact]
    public void TheGateSwingsOpenOnItsTriggerWhileItsAnimatorIsOn()
    {
        var gate = Map.Find("PortaoConstrucao")!;
        var animator = gate.GetComponent<Animator>()!;
        // The gate starts with its animator off, so a trigger alone is not what opens it; the test
        // enables the animator first, as the gate's zone does.
        Assert.False(animator.Enabled);
        // A ray through the middle of the gateway, into the site.
        var place = MapaNovoLayout.Construcao;
        // The points are given in the site's own coordinates, from z = -3 to z = 3 at 1.2 m
        // height, so the 6 m ray crosses the gateway whatever way the site is turned.
        var from = place.World(-3f, 1.2f, -3f);
        var dir = Vector3.Normalize(place.World(-3f, 1.2f, 3f) - from);
        host.Step(1);
        Assert.True(Physics.Raycast(from, dir, out var hit, 6f, queryTriggers: QueryTriggerInteraction.Ignore));
        Assert.Equal("FolhaEsquerda", hit.Collider.GameObject.Name);

        animator.Enabled = true;
        animator.SetTrigger(MapaNovoBuilder.GateTrigger);
        // At 0.02 s a frame this is about 125 frames, which must be enough for the leaf to finish
        // its swing.
        host.RunFor(2.5f);
        Assert.True(animator.IsInState(MapaNovoBuilder.GateOpenState));
        var leaf = gate.Transform.Find("FolhaEsquerda")!;
        // The leaf's turn is measured against the gate, not the world, since the gate has a
        // heading of its own.
        Assert.Equal(MapaNovoBuilder.GateOpenAngle, MathUtil.Angle(gate.Transform.Rotation, leaf.Rotation), 1);
        // The same ray now passes, so the leaf's collider has swung away together with the leaf.
        Assert.False(Physics.Raycast(from, dir, 6f, queryTriggers: QueryTriggerInteraction.Ignore));

        // The same trigger closes the gate again, which brings the leaf back to no turn at all.
        animator.SetTrigger(MapaNovoBuilder.GateTrigger);
        host.RunFor(2.5f);
        Assert.Equal(0f, MathUtil.Angle(gate.Transform.Rotation, leaf.Rotation), 1);
    }
}
