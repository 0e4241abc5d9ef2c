/*
 * Compares the engine's frame time with a bare raylib loop drawing the same city of boxes and
 * circling cars in one window. Run builds the shared meshes and poses, turns them into engine
 * objects, merges the scenery, then uploads separate raw copies for the bare loop. EngineFrame and
 * RawFrame each move the cars through MoveCars and time only the drawing, while Merged switches
 * the engine between single scenery renderers and merged chunks. The three variants run in short
 * alternating blocks, and their medians and ratios to the raw loop are printed. Window and engine
 * must exist before anything is created or uploaded, and the raw meshes are released before the
 * window closes.
 */
using System.Diagnostics;
using System.Numerics;
using Zul.Platform.Procedural;
using Camera3D = Raylib_cs.Camera3D;
using CameraProjection = Raylib_cs.CameraProjection;
using Raylib = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;

namespace Zul.Bench;

/// <summary>
/// The renderer against a raw raylib loop, in one window (1280x720, run it under Xvfb for the budget):
/// 2,000 static boxes and 50 moving cars of 30 pieces each, drawn through the engine (static scenery
/// merged, culled, lit, shadowed at the quality level) and by DrawMesh with one plain material, the same
/// meshes, camera and motion. Prints the median frame time of each and the ratio.
/// Options: --frames=N (per round, default 150), --rounds=N (default 3), --quality=Q (default 3), --chunk=M (static batch chunk size, default 32), --no-shadows.
/// </summary>
public static class RenderBench
{
    /// <summary>
    /// PiecesPerCar is a lower bound: CarPieces pads its list up to it but does not trim a longer
    /// one, so totals and draw counts use pieces.Count.
    /// </summary>
    const int Boxes = 2000, Cars = 50, PiecesPerCar = 30;

    /// <summary>
    /// One part of a car, described once and reused for all the cars. Local places a unit-sized
    /// mesh within the car, scale included, and is combined with the car's own pose when drawn.
    /// </summary>
    sealed class Piece
    {
        public required Mesh Mesh;
        public required Matrix4x4 Local;
        public required int Material; // 0 paint, 1 trim, 2 glass, 3 wheel
    }

    public static void Run(string[] args)
    {
        int frames = Opt(args, "--frames", 150), rounds = Opt(args, "--rounds", 3), quality = Opt(args, "--quality", 3), chunk = Opt(args, "--chunk", 32);
        // Checked before the host is built, so a machine without a display gets a hint instead of
        // a failed window.
        if (!WindowHost.DisplayAvailable())
        {
            Console.WriteLine("  no display: run under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return;
        }
        // Set before the host is created, so the run starts from an empty in-memory store and
        // neither reads nor changes saved preferences.
        Preferences.Store = new MemoryPreferencesStore();
        HostModules.Enabled = false;
        using var host = new WindowHost(new HostOptions { WindowWidth = 1280, WindowHeight = 720 });
        Time.TargetFrameRate = 0; // never sleep between frames
        host.Open();
        // The objects below are created without naming an engine, so this one has to be current
        // first.
        host.Engine.MakeCurrent();
        QualitySettings.SetQualityLevel(quality);

        // The same geometry for both: one box mesh for the scenery, a few car-piece meshes.
        var box = Shape(b => Primitives.Box(b, Vector3.Zero, Vector3.One));
        var rounded = Shape(b => Primitives.RoundedBox(b, Vector3.Zero, Vector3.One, 0.15f, 2));
        // The quarter turn about Z is applied while the cylinder is built, so it ends up in the
        // vertices. CarPieces then only has to scale: X is the axle direction, Y and Z the radius.
        var wheel = Shape(b => { using (b.With(Vector3.Zero, MathUtil.FromEuler(0, 0, 90f))) Primitives.Cylinder(b, Vector3.Zero, 1f, 1f, 16); });
        // The fixed seed gives the same city on each run, which keeps results comparable. Each box
        // takes five numbers in the order w, h, d, x, z; adding or reordering a draw changes all
        // the boxes after it.
        var rng = new Random(7);
        var boxPoses = new Matrix4x4[Boxes];
        for (int i = 0; i < Boxes; i++)
        {
            // Widths and depths fall between 3 and 11, heights between 3 and 28; the positions on
            // the next line fall between -250 and 250.
            float w = 3f + (float)rng.NextDouble() * 8f, h = 3f + (float)rng.NextDouble() * 25f, d = 3f + (float)rng.NextDouble() * 8f;
            float x = ((float)rng.NextDouble() - 0.5f) * 500f, z = ((float)rng.NextDouble() - 0.5f) * 500f;
            if (MathF.Abs(x) < 30f && MathF.Abs(z) < 30f) x += 60f; // keep the middle clear for the cars
            // Scale comes first: with row vectors the left matrix applies first, and the other
            // order would scale the position too. Lifting by h / 2 stands the box on the ground,
            // so a height of 10 puts its centre at 5.
            boxPoses[i] = Matrix4x4.CreateScale(w, h, d) * Matrix4x4.CreateTranslation(x, h / 2f, z);
        }
        var pieces = CarPieces(box, rounded, wheel);

        // Engine scene.
        var sun = new GameObject("Sun");
        sun.Transform.EulerAngles = new Vector3(45f, -30f, 0);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Intensity = 2.5f;
        light.Shadows = args.Contains("--no-shadows") ? LightShadows.None : LightShadows.Soft;
        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        // Position, target and the 60-degree field of view are used again for rawCam. Change them
        // for both, or the two loops no longer draw the same view.
        var camPos = new Vector3(0, 22f, -70f);
        var camTarget = new Vector3(0, 0, 10f);
        camGo.Transform.Position = camPos;
        camGo.Transform.LookAt(camTarget);
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.FarClipPlane = 1000f;

        var city = new GameObject("City");
        Material[] sceneryMats = Enumerable.Range(0, 4).Select(i =>
        {
            var m = Material.Create(ShaderLibrary.Standard, "Facade " + i);
            m.Color = Color.HsvToRgb(i * 0.23f, 0.25f, 0.85f);
            return m;
        }).ToArray();
        for (int i = 0; i < Boxes; i++)
        {
            var go = new GameObject("Box " + i);
            // Parenting under City is what selects a box for merging: Combine and the later search
            // for source renderers both start from this object. The cars have their own roots and
            // stay out of it.
            go.Transform.SetParent(city.Transform, false);
            Decompose(boxPoses[i], go.Transform);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = box;
            r.SharedMaterial = sceneryMats[i % sceneryMats.Length];
        }
        var trim = Material.Create(ShaderLibrary.Standard, "Trim");
        trim.Color = new Color(0.08f, 0.08f, 0.09f);
        var glass = Material.Create(ShaderLibrary.VehicleGlass, "Glass");
        var wheelMat = Material.Create(ShaderLibrary.Wheel, "Wheel");
        var carRoots = new Transform[Cars];
        for (int c = 0; c < Cars; c++)
        {
            var root = new GameObject("Car " + c);
            carRoots[c] = root.Transform;
            // Each car has its own paint, with a hue of c / 50, while trim, glass and wheel
            // materials are shared by all the cars.
            var paint = Material.Create(ShaderLibrary.VehicleBody, "Paint " + c);
            paint.SetColor("_CorVeiculo", Color.HsvToRgb(c / (float)Cars, 0.8f, 0.8f));
            foreach (var p in pieces)
            {
                var go = new GameObject("Piece");
                go.Transform.SetParent(root.Transform, false);
                Decompose(p.Local, go.Transform);
                var r = go.AddComponent<MeshRenderer>();
                r.Mesh = p.Mesh;
                r.SharedMaterial = p.Material switch { 0 => paint, 1 => trim, 2 => glass, _ => wheelMat };
            }
        }
        // Has to follow the loop that fills the city, since it merges what is there. The original
        // renderers are kept, and Merged chooses between them and the chunks in batch.Batches.
        var batch = StaticBatching.Combine(city, chunk);
        Console.WriteLine($"  GL renderer: {GlExtras.Renderer}{(GlExtras.IsSoftwareRenderer ? " (software: no multisampling)" : "")}");
        Console.WriteLine($"  {Boxes} boxes merged into {batch.Batches.Count} chunks; {Cars} cars x {pieces.Count} pieces; quality {quality} ({QualitySettings.Current.Name}); {frames} frames x {rounds} rounds");

        // Raw raylib copies of the same meshes.
        var rawBox = Upload(box);
        // Uploads once per piece even where pieces share a mesh, so each entry owns its buffers
        // and is unloaded exactly once at the end.
        var rawPieces = pieces.Select(p => (Mesh: Upload(p.Mesh), p.Local)).ToArray();
        var plain = Raylib.LoadMaterialDefault();
        var rawCam = new Camera3D(camPos, camTarget, Vector3.UnitY, 60f, CameraProjection.Perspective);
        var carPoses = new Matrix4x4[Cars];

        double t = 0;
        // Engine and raw frames share t, and each call advances it by 1/60 s. The loops therefore
        // draw successive moments of the same motion, not identical poses.
        void MoveCars()
        {
            t += 1.0 / 60.0;
            for (int c = 0; c < Cars; c++)
            {
                // Spreads the 50 cars evenly round the circle and turns them at 0.4 radians per
                // second. The radius steps through 12, 15.5, 19, 22.5 and 26, so car 7 (7 % 5 = 2)
                // runs at 19.
                float a = (float)(t * 0.4 + c * MathF.Tau / Cars);
                float radius = 12f + (c % 5) * 3.5f;
                var pos = new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius + 10f);
                // Turning by -a points the car's Z axis along its path: at a = 0 it stands on the
                // +X side, moves towards +Z and faces that way.
                var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -a);
                carPoses[c] = Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(pos);
            }
        }

        double EngineFrame()
        {
            MoveCars();
            for (int c = 0; c < Cars; c++)
            {
                carRoots[c].Position = carPoses[c].Translation;
                carRoots[c].Rotation = Quaternion.CreateFromRotationMatrix(carPoses[c]);
            }
            // Started after the poses are assigned, so the benchmark's own arithmetic is not
            // counted, just as in RawFrame.
            var sw = Stopwatch.StartNew();
            host.Engine.RunFrame(1f / 60f);
            return sw.Elapsed.TotalMilliseconds;
        }

        double RawFrame()
        {
            MoveCars();
            var sw = Stopwatch.StartNew();
            Raylib.BeginDrawing();
            // The same anti-aliasing as the engine uses at this quality level.
            GlExtras.SetEnabled(GlExtras.Multisample, QualitySettings.Current.AntiAliasing > 0 && !GlExtras.IsSoftwareRenderer);
            Raylib.ClearBackground(new RlColor(120, 170, 220, 255));
            Raylib.BeginMode3D(rawCam);
            // System.Numerics keeps the translation in the last row, raylib in the last column,
            // hence the transpose. Without it the boxes would not be placed correctly.
            for (int i = 0; i < Boxes; i++) Raylib.DrawMesh(rawBox, plain, Matrix4x4.Transpose(boxPoses[i]));
            for (int c = 0; c < Cars; c++)
                foreach (var (m, local) in rawPieces) Raylib.DrawMesh(m, plain, Matrix4x4.Transpose(local * carPoses[c]));
            Raylib.EndMode3D();
            Raylib.EndDrawing();
            return sw.Elapsed.TotalMilliseconds;
        }

        // Merged chunks are filtered out because Merged sets this list and batch.Batches to
        // opposite states; a chunk in both would be switched off with the sources.
        var sources = city.GetComponentsInChildren<MeshRenderer>(true).Where(r => !r.IsStaticBatch).ToArray();
        void Merged(bool on)
        {
            foreach (var r in batch.Batches) r.Enabled = on;
            foreach (var r in sources) r.Enabled = !on;
        }

        // Visits both engine modes and the raw loop, since each has its own first-use costs. These
        // times are thrown away.
        for (int i = 0; i < 20; i++) { Merged(false); EngineFrame(); Merged(true); EngineFrame(); RawFrame(); } // warm up: uploads, shader compiles
        var rawTimes = new List<double>();
        var instancedTimes = new List<double>();
        var mergedTimes = new List<double>();
        string instancedStats = "", mergedStats = "";
        // Short alternating blocks, so every loop sees the same machine load.
        for (int r = 0; r < rounds * frames / 10; r++)
        {
            // The number of blocks is a whole-number division: the defaults give 3 * 150 / 10 = 45
            // blocks, or 450 frames per variant, while 3 rounds of 25 give 7 blocks and 70 frames.
            // The product must reach 10, because Median needs at least one sample.
            for (int i = 0; i < 10; i++) rawTimes.Add(RawFrame());
            Merged(false);
            for (int i = 0; i < 10; i++) instancedTimes.Add(EngineFrame());
            // Overwritten in each block, so the printed counts describe the last engine frame of
            // the last block, not an average.
            instancedStats = RenderSystemStats(host);
            Merged(true);
            for (int i = 0; i < 10; i++) mergedTimes.Add(EngineFrame());
            mergedStats = RenderSystemStats(host);
        }
        double raw = Median(rawTimes), inst = Median(instancedTimes), merged = Median(mergedTimes);
        Console.WriteLine($"  raw raylib loop (DrawMesh x {Boxes + Cars * pieces.Count}, one plain material)  median {raw:0.00} ms");
        Console.WriteLine($"  engine, scenery as renderers ({instancedStats})  median {inst:0.00} ms  ratio {inst / raw:0.00}");
        Console.WriteLine($"  engine, scenery merged by StaticBatching ({mergedStats})  median {merged:0.00} ms  ratio {merged / raw:0.00}");

        // Runs before the host is disposed at the end of the method, while the graphics context
        // that owns these buffers still exists.
        Raylib.UnloadMesh(rawBox);
        foreach (var (m, _) in rawPieces) Raylib.UnloadMesh(m);
    }

    /// <summary>
    /// Reads the counters of the latest engine frame, so call it straight after EngineFrame and
    /// before switching modes.
    /// </summary>
    static string RenderSystemStats(WindowHost host)
    {
        var f = host.Engine.GetSystem<RenderSystem>().LastFrame;
        return $"{f.VisibleRenderers} visible, {f.DrawCalls} draws, {f.GpuDrawCalls} GL calls, {f.ShadowCasters} shadow casters";
    }

    /// <summary>
    /// Builds the parts list in car space: X across, Y up from the ground, Z along the length. The
    /// three meshes are unit-sized, so the size passed to Add is the finished size, except for
    /// wheels, where Y and Z are radii. If the list is still short of PiecesPerCar, small boxes
    /// fill it up.
    /// </summary>
    static List<Piece> CarPieces(Mesh box, Mesh rounded, Mesh wheel)
    {
        var list = new List<Piece>();
        void Add(Mesh m, Vector3 pos, Vector3 size, int mat) =>
            list.Add(new Piece { Mesh = m, Local = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(pos), Material = mat });
        Add(rounded, new Vector3(0, 0.62f, 0), new Vector3(1.8f, 0.6f, 4.2f), 0);
        Add(rounded, new Vector3(0, 1.4f, -0.25f), new Vector3(1.46f, 0.08f, 1.7f), 0);
        Add(box, new Vector3(0, 1.15f, -0.25f), new Vector3(1.4f, 0.45f, 2.3f), 2);
        foreach (var x in new[] { -0.7f, 0.7f })
            foreach (var z in new[] { 0.62f, -1.1f })
                Add(box, new Vector3(x, 1.13f, z), new Vector3(0.07f, 0.55f, 0.09f), 0);
        Add(rounded, new Vector3(0, 0.42f, 2.08f), new Vector3(1.84f, 0.24f, 0.18f), 1);
        Add(rounded, new Vector3(0, 0.42f, -2.08f), new Vector3(1.84f, 0.24f, 0.18f), 1);
        Add(box, new Vector3(0, 0.33f, 0), new Vector3(1.86f, 0.1f, 2.2f), 1);
        Add(box, new Vector3(0, 0.66f, 2.1f), new Vector3(0.8f, 0.16f, 0.04f), 1);
        foreach (var x in new[] { -0.62f, 0.62f })
        {
            Add(box, new Vector3(x, 0.72f, 2.1f), new Vector3(0.42f, 0.14f, 0.06f), 1);
            Add(box, new Vector3(x, 0.76f, -2.1f), new Vector3(0.38f, 0.12f, 0.06f), 1);
        }
        foreach (var s in new[] { -1f, 1f })
        {
            Add(rounded, new Vector3(s * 0.98f, 1f, 0.78f), new Vector3(0.18f, 0.12f, 0.1f), 0);
            Add(box, new Vector3(s * 0.98f, 1f, 0.72f), new Vector3(0.15f, 0.09f, 0.01f), 1);
        }
        // Each wheel is two cylinders on one axle. The larger has a radius of 0.34 and its centre
        // at height 0.34, so it just touches the ground.
        foreach (var (x, z) in new[] { (-0.82f, 1.3f), (0.82f, 1.3f), (-0.82f, -1.3f), (0.82f, -1.3f) })
        {
            Add(wheel, new Vector3(x, 0.34f, z), new Vector3(0.22f, 0.34f, 0.34f), 3);
            Add(wheel, new Vector3(x * 1.02f, 0.34f, z), new Vector3(0.05f, 0.22f, 0.22f), 3);
        }
        Add(box, new Vector3(0, 0.95f, -0.25f), new Vector3(1.4f, 0.12f, 1.6f), 1);
        Add(box, new Vector3(-0.38f, 1.12f, -0.55f), new Vector3(0.5f, 0.55f, 0.14f), 1);
        Add(box, new Vector3(0.38f, 1.12f, -0.55f), new Vector3(0.5f, 0.55f, 0.14f), 1);
        Add(box, new Vector3(0, 0.5f, 2.18f), new Vector3(0.5f, 0.05f, 0.03f), 1);
        while (list.Count < PiecesPerCar) Add(box, new Vector3(0, 1.5f, -1.5f), new Vector3(0.3f, 0.05f, 0.3f), 1);
        return list;
    }

    static Mesh Shape(Action<MeshBuilder> build)
    {
        var b = new MeshBuilder();
        build(b);
        return b.ToMesh();
    }

    /// <summary>
    /// Writes local values, so the parent must already be set. m has to be a plain scale, rotation
    /// and translation without shear, which holds for both callers: they pass scale * translation.
    /// </summary>
    static void Decompose(Matrix4x4 m, Transform t)
    {
        Matrix4x4.Decompose(m, out var s, out var r, out var p);
        t.LocalScale = s;
        t.LocalRotation = r;
        t.LocalPosition = p;
    }

    static unsafe RlMesh Upload(Mesh m)
    {
        // Joins the submeshes into one index list, because the raw loop draws the whole mesh with
        // a single material.
        var tris = m.SubMeshes.SelectMany(s => s).ToArray();
        var mesh = new RlMesh(m.Vertices.Length, tris.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        // These are views over the memory allocated just above, so the Alloc calls must come first
        // and the loops below fill the mesh directly.
        var v = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        var uv = mesh.TexCoordsAs<Vector2>();
        var idx = mesh.IndicesAs<ushort>();
        // Normals and UV are read at each vertex index, so both must be at least as long as
        // Vertices.
        for (int i = 0; i < m.Vertices.Length; i++) { v[i] = m.Vertices[i]; n[i] = m.Normals[i]; uv[i] = m.UV[i]; }
        // Indices are stored in 16 bits, so a mesh passed here must keep them at 65,535 or below.
        for (int i = 0; i < tris.Length; i++) idx[i] = (ushort)tris[i];
        // Copies the arrays to the GPU, which needs the open window's context. The false asks for
        // static buffers, as the vertices do not change afterwards.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>
    /// Sorts a copy, leaving the caller's list in recording order. An even count takes the upper
    /// middle: 450 samples give element 225.
    /// </summary>
    static double Median(List<double> xs)
    {
        var a = xs.ToArray();
        Array.Sort(a);
        return a[a.Length / 2];
    }

    /// <summary>
    /// "--frames=60" gives 60. The equals sign is part of the match, so a longer option name is not
    /// mistaken for this one. Text that is not a whole number is passed over, and the first match
    /// that parses wins.
    /// </summary>
    static int Opt(string[] args, string name, int fallback)
    {
        foreach (var a in args)
            if (a.StartsWith(name + "=", StringComparison.Ordinal) && int.TryParse(a[(name.Length + 1)..], out int v)) return v;
        return fallback;
    }
}
