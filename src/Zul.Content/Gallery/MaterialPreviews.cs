/*
 * Builds a row of twelve small scenes and keeps their render textures up to date at a limited cost
 * per frame. Build makes the shared meshes and materials, then calls its local Add once per
 * caption; Add places a studio, lets a callback fill it, and aims a camera at it. PreviewTurntable
 * and PreviewSwing move the subjects on each update. Finally Build hands the cameras to a
 * PreviewScheduler on the root, which from then on decides which of them are enabled each frame.
 */
using Zul.Platform.Procedural;

namespace Zul.Content.Gallery;

/// <summary>
/// Small live previews of the renderer's shader families, for menus: each is a little studio of its own
/// (backdrop, turntable, one subject) far from everything else, with a camera drawing it into a render
/// texture the UI shows.
/// </summary>
public static class MaterialPreviews
{
    /// <summary>Studios stand this far apart, farther than any preview camera sees.</summary>
    public const float Spacing = 60f;

    /// <summary>What a preview camera sees at most (metres).</summary>
    public const float Reach = 24f;

    /// <summary>
    /// Texture is what a menu shows, and Camera is what redraws it. The scheduler switches
    /// Camera.Enabled itself, so a value set there by other code is overwritten on a later frame.
    /// </summary>
    public sealed record Preview(string Caption, RenderTexture Texture, Camera Camera, GameObject Studio);

    /// <summary>The captions of the previews <see cref="Build"/> makes, in order.</summary>
    public static readonly string[] Captions =
        ["Car paint", "Skin & decal", "Dirt", "Glass", "Wheel", "Standard", "Speaker box", "Flag", "Night sky", "Wet road", "Water", "Unlit"];

    /// <summary>Builds every preview in a row of studios from <paramref name="origin"/> along +X, each drawn at the given size.</summary>
    public static IReadOnlyList<Preview> Build(Vector3 origin, int width, int height)
    {
        // The studios hang from this one object, so moving it moves the whole row, and the
        // scheduler lives on it too.
        var root = new GameObject("Material Previews");
        root.Transform.Position = origin;
        // Backdrop, floor material, car mesh and wheel mesh are made once and shared between
        // studios; a change to one of them shows in each studio that uses it.
        var backdrop = Backdrop();
        var floor = Material.Create(ShaderLibrary.Standard, "Preview Floor");
        floor.Color = new Color(0.16f, 0.18f, 0.24f);
        floor.SetFloat("_Glossiness", 0.75f);
        var car = MaterialRow.CarBodyMesh();
        var wheel = MaterialRow.WheelMesh();
        var list = new List<Preview>();

        // Positions are in the studio's own space, with the subject near the origin and most
        // cameras on the −Z side. The callback receives the studio, for parts that stand still,
        // and the turntable, for parts that move. Pass studio: false when the scene brings its own
        // surroundings.
        Preview Add(string caption, Vector3 camPos, Vector3 look, float fov, Action<Transform, Transform> fill, bool studio = true)
        {
            // The count before adding is this studio's place in the row, so the fourth stands at x
            // = 3 * 60 = 180. The order of the Add calls therefore has to follow Captions.
            int i = list.Count;
            var go = new GameObject(caption + " Studio");
            go.Transform.SetParent(root.Transform, false);
            go.Transform.LocalPosition = new Vector3(i * Spacing, 0, 0);
            var t = go.Transform;
            if (studio)
            {
                // Centred 3 up and 14 high, the wall runs from y = −4 to 10, seven metres behind
                // the subject.
                Part(t, "Backdrop", Quad(new Vector2(26f, 14f)), backdrop, new Vector3(0, 3f, 7f));
                var disc = new MeshBuilder();
                // The disc is 0.08 thick and centred at −0.04, which puts its top at y = 0, where
                // the subjects stand.
                Primitives.Cylinder(disc, new Vector3(0, -0.04f, 0), 3.2f, 0.08f, 40);
                Part(t, "Floor", disc.ToMesh("preview floor"), floor, Vector3.Zero);
            }
            var spin = new GameObject("Turntable");
            spin.Transform.SetParent(t, false);
            fill(t, spin.Transform);

            var rt = new RenderTexture(width, height, 24, caption + " preview");
            var camGo = new GameObject(caption + " Camera");
            camGo.Transform.SetParent(t, false);
            camGo.Transform.LocalPosition = camPos;
            // LookAt needs a world point, hence the conversion, and it aims from where the camera
            // is now, so the position has to be set first.
            camGo.Transform.LookAt(t.TransformPoint(look));
            var cam = camGo.AddComponent<Camera>();
            cam.TargetTexture = rt;
            cam.FieldOfView = fov;
            cam.NearClipPlane = 0.1f;
            // The next studio's backdrop begins 60 − 13 = 47 metres from this one's middle, well
            // past the 24-metre far plane, so neighbours never show up in the picture.
            cam.FarClipPlane = Reach;
            // A plain colour fills whatever the scene leaves open; the night sky preview replaces
            // this after Add returns.
            cam.ClearFlags = CameraClearFlags.SolidColor;
            cam.BackgroundColor = new Color(0.1f, 0.13f, 0.2f);
            cam.DrawFlares = false;
            var p = new Preview(caption, rt, cam, go);
            list.Add(p);
            return p;
        }

        // Car paint: glossy metallic red, the sky in its clear coat.
        Add(Captions[0], new Vector3(3.6f, 1.9f, -4.6f), new Vector3(0, 0.55f, 0), 34f, (_, spin) =>
        {
            // ShowCar makes new materials on each call, so painting this car leaves the cars in
            // the other studios alone. The last argument is the starting yaw.
            var paint = ShowCar(spin, car, wheel, 22f);
            paint.SetColor("_CorVeiculo", new Color(0.78f, 0.04f, 0.05f));
            paint.SetFloat("_Brilho", 1f);
            paint.SetFloat("_Metalico", 0.85f);
            // At 18 degrees a second a full turn takes 20 seconds.
            Turn(spin, 18f);
        });
        // A skin with stripes and a decal; gold rims.
        Add(Captions[1], new Vector3(4.4f, 1.6f, -3.2f), new Vector3(0, 0.6f, 0), 34f, (_, spin) =>
        {
            var paint = ShowCar(spin, car, wheel, 70f);
            paint.SetColor("_CorVeiculo", Color.White);
            paint.SetTexture("_Skin", MaterialRow.SkinTexture());
            paint.SetFloat("_Brilho", 0.95f);
            paint.SetFloat("_Metalico", 0.3f);
            paint.SetTexture("_Decalque", MaterialRow.DecalTexture());
            paint.SetFloat("_DecalquesOn", 1f);
            paint.SetColor("_CorDecalque01", new Color(1f, 0.85f, 0.1f));
            // The search also returns the car body's renderer, so the shader name picks out the
            // four wheels.
            foreach (var w in spin.GameObject.GetComponentsInChildren<MeshRenderer>())
                if (w.Material?.Shader.Name == ShaderLibrary.Wheel)
                {
                    w.Material.SetColor("_CorRoda", new Color(0.95f, 0.75f, 0.2f));
                    w.Material.SetFloat("_Metalico", 1f);
                }
            // A negative speed turns the car the other way.
            Turn(spin, -14f);
        });
        // Dirt all over: paint, glass and wheels.
        Add(Captions[2], new Vector3(-3.8f, 1.8f, -4.4f), new Vector3(0, 0.55f, 0), 34f, (_, spin) =>
        {
            var paint = ShowCar(spin, car, wheel, -30f);
            paint.SetColor("_CorVeiculo", new Color(0.92f, 0.9f, 0.86f));
            paint.SetFloat("_Brilho", 0.85f);
            // This must follow ShowCar, since it can only reach renderers that already exist. It
            // goes through each renderer's whole material list because the body carries both paint
            // and glass, and it starts at the turntable, so the shared floor and backdrop stay
            // clean.
            foreach (var r in spin.GameObject.GetComponentsInChildren<Renderer>())
                foreach (var m in r.Materials)
                    m?.SetFloat("_Sujar", 1f);
            Turn(spin, 12f);
        });
        // Glass: a tinted pane and a cracked one over stripes.
        Add(Captions[3], new Vector3(0, 1.2f, -4.2f), new Vector3(0, 1.1f, 0), 34f, (t, spin) =>
        {
            var stripes = Material.Create(ShaderLibrary.Unlit, "Stripes");
            stripes.MainTexture = MaterialRow.Stripes();
            // The backing hangs from the studio rather than the turntable, so the stripes stand
            // still while the panes swing in front of them.
            Part(t, "Backing", Quad(new Vector2(4.2f, 2.4f)), stripes, new Vector3(0, 1.1f, 1.2f));
            (Color Tint, float Crack, float X)[] panes = [(new Color(0.15f, 0.55f, 0.45f, 0.5f), 0f, -0.85f), (new Color(0.75f, 0.85f, 0.95f, 0.25f), 1f, 0.85f)];
            // Each pane gets a material of its own because tint and damage differ. At ±0.85 with a
            // width of 1.5 they leave a gap of 0.2 between them.
            foreach (var (tint, crack, x) in panes)
            {
                var glass = Material.Create(ShaderLibrary.VehicleGlass, "Pane");
                glass.Color = tint;
                glass.SetFloat("_Dano", crack);
                var pane = new GameObject("Pane");
                pane.Transform.SetParent(spin, false);
                pane.Transform.LocalPosition = new Vector3(x, 1.1f, 0);
                var r = pane.AddComponent<MeshRenderer>();
                r.Mesh = Quad(new Vector2(1.5f, 1.8f));
                r.SharedMaterial = glass;
            }
            spin.GameObject.AddComponent<PreviewSwing>();
        }, studio: false);
        // Wheel: a metallic "_CorRoda" rim turning.
        Add(Captions[4], new Vector3(0.9f, 0.55f, -1.3f), new Vector3(0, 0.36f, 0), 34f, (_, spin) =>
        {
            // Raises the pivot to the point the camera looks at.
            spin.LocalPosition = new Vector3(0, 0.36f, 0);
            spin.LocalEulerAngles = new Vector3(0, 40f, 0);
            // The yaw sits on the parent and the spin on this child, so the wheel rolls about its
            // own axle while keeping its 40-degree angle to the studio.
            var axle = new GameObject("Axle");
            axle.Transform.SetParent(spin, false);
            var m = Material.Create(ShaderLibrary.Wheel, "Rim");
            m.SetColor("_CorRoda", new Color(0.82f, 0.84f, 0.88f));
            m.SetFloat("_Metalico", 1f);
            m.SetFloat("_Brilho", 0.9f);
            var r = axle.AddComponent<MeshRenderer>();
            r.Mesh = wheel;
            r.SharedMaterial = m;
            // X is the axle's direction in the wheel mesh; the default vertical axis would turn
            // the wheel like a coin on its edge.
            axle.AddComponent<PreviewTurntable>().Axis = Vector3.UnitX;
            axle.GetComponent<PreviewTurntable>()!.DegreesPerSecond = 60f;
        });
        // Standard: matte, glossy and metal.
        Add(Captions[5], new Vector3(0, 1.5f, -5.8f), new Vector3(0, 0.5f, 0), 30f, (t, _) =>
        {
            (Color C, float Gloss, float Metal, float X)[] balls =
                [(new Color(0.95f, 0.45f, 0.1f), 0.15f, 0f, -1.25f), (new Color(0.15f, 0.4f, 0.95f), 0.9f, 0f, 0f), (new Color(0.9f, 0.9f, 0.92f), 0.95f, 1f, 1.25f)];
            // The radius equals the height of the centre, 0.55, so the balls rest on the floor.
            // Centres 1.25 apart with a diameter of 1.1 leave 0.15 between them.
            foreach (var (c, gloss, metal, x) in balls)
            {
                var m = Material.Create(ShaderLibrary.Standard, "Ball");
                m.Color = c;
                m.SetFloat("_Glossiness", gloss);
                m.SetFloat("_Metallic", metal);
                var b = new MeshBuilder();
                Primitives.Sphere(b, Vector3.Zero, 0.55f, 32, 16);
                Part(t, "Ball", b.ToMesh("ball"), m, new Vector3(x, 0.55f, 0));
            }
        });
        // Speaker box: carpet, horns, cones.
        Add(Captions[6], new Vector3(1.3f, 1.6f, -3.9f), new Vector3(0, 0.6f, 0), 34f, (_, spin) =>
        {
            var (mesh, mat) = MaterialRow.SpeakerBox();
            var box = new GameObject("Speaker Box");
            box.Transform.SetParent(spin, false);
            var r = box.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.SharedMaterial = mat;
            // Swings 30 degrees to each side rather than turning right round.
            spin.GameObject.AddComponent<PreviewSwing>().Degrees = 30f;
        });
        // Flag: waving on its pole.
        Add(Captions[7], new Vector3(1.1f, 1.9f, -4.3f), new Vector3(0.9f, 1.85f, 0), 34f, (t, _) =>
        {
            var pole = Material.Create(ShaderLibrary.Standard, "Pole");
            pole.Color = new Color(0.85f, 0.85f, 0.87f);
            pole.SetFloat("_Glossiness", 0.8f);
            pole.SetFloat("_Metallic", 1f);
            var b = new MeshBuilder();
            // Centred at 1.4 with a height of 2.8, the pole stands on y = 0.
            Primitives.Cylinder(b, new Vector3(0, 1.4f, 0), 0.04f, 2.8f, 10);
            Part(t, "Pole", b.ToMesh("pole"), pole, Vector3.Zero);
            var flag = Material.Create(ShaderLibrary.Flag, "Flag");
            flag.SetFloat("_Bandeiras", 1f);
            // Empties the builder for reuse; otherwise the flag mesh would contain the pole as
            // well.
            b.Clear();
            Primitives.Plane(b, Vector3.Zero, new Vector2(1.8f, 1.1f), 12, 4);
            // The plane is made lying flat, so it is first stood upright, then shifted by half its
            // 1.8 width to bring one edge to x = 0. That edge becomes the pivot; in the other
            // order the shift would still be along X, but keep both steps in the mesh so the
            // object can turn about the pole.
            var mesh = MeshTools.Transformed(b.ToMesh("flag"), Matrix4x4.CreateRotationX(-MathF.PI / 2f) * Matrix4x4.CreateTranslation(0.9f, 0, 0));
            // The 0.04 offset is the pole's radius. Centred at 2.2 and 1.1 high, the flag spans
            // 1.65 to 2.75, just below the pole's top, and the yaw swings it about its edge.
            Part(t, "Flag", mesh, flag, new Vector3(0.04f, 2.2f, 0)).Transform.LocalEulerAngles = new Vector3(0, -25f, 0);
        });
        // The night sky, stars and moon glow: the camera's own sky.
        var sky = Add(Captions[8], new Vector3(0, 1f, 0), new Vector3(0, 5f, 10f), 60f, (_, _) => { }, studio: false);
        var night = Material.Create(ShaderLibrary.Sky, "Night Sky");
        night.SetFloat("_Clima", 1f);
        // There is no subject here: the picture is the skybox alone. It needs both this material
        // and the clear flag below, because Add left the camera clearing to a plain colour.
        sky.Camera.Skybox = night;
        sky.Camera.ClearFlags = CameraClearFlags.Skybox;
        // Wet road in the rain, a car on it.
        Add(Captions[9], new Vector3(0.9f, 0.85f, -2.6f), new Vector3(-0.2f, 0.45f, 2.5f), 34f, (t, _) =>
        {
            var road = Material.Create(ShaderLibrary.WetRoad, "Wet Road");
            road.MainTexture = MaterialRow.AsphaltTexture();
            road.MainTextureScale = new Vector2(2f, 3f);
            road.SetFloat("_Molhar", 1f);
            road.SetFloat("_Chuva", 1f);
            var b = new MeshBuilder();
            Primitives.Plane(b, Vector3.Zero, new Vector2(10f, 16f), 4, 4);
            // Centred at z = 3 and 16 long, the road runs from −5 to 11 and so passes beneath the
            // camera at z = −2.6.
            Part(t, "Road", b.ToMesh("road"), road, new Vector3(0, 0, 3f));
            // A separate holder places the car down the road; no turntable is added, so it stays
            // parked.
            var c = new GameObject("Car");
            c.Transform.SetParent(t, false);
            c.Transform.LocalPosition = new Vector3(-0.4f, 0, 3.2f);
            var paint = ShowCar(c.Transform, car, wheel, 160f);
            paint.SetColor("_CorVeiculo", new Color(0.1f, 0.3f, 0.8f));
            paint.SetFloat("_Brilho", 0.9f);
        }, studio: false);
        // Water over a tiled pool floor.
        Add(Captions[10], new Vector3(0, 2.4f, -3.6f), new Vector3(0, 0, 0.4f), 40f, (t, _) =>
        {
            var tiles = Material.Create(ShaderLibrary.Standard, "Pool Tiles");
            tiles.MainTexture = new TextureBuilder(128, 128, 5).Checker(new Color(0.85f, 0.95f, 1f), new Color(0.55f, 0.8f, 0.92f), 8, 8).Grain(0.03f).ToTexture("pool tiles");
            tiles.MainTextureScale = new Vector2(3f, 3f);
            tiles.SetFloat("_Glossiness", 0.7f);
            var b = new MeshBuilder();
            Primitives.Plane(b, Vector3.Zero, new Vector2(9f, 9f), 1, 1);
            // The floor lies 0.6 below the water, which is at y = 0, and has the same 9 by 9 size
            // and centre.
            Part(t, "Pool Floor", b.ToMesh("pool floor"), tiles, new Vector3(0, -0.6f, 1f));
            var water = Material.Create(ShaderLibrary.Water, "Water");
            // Cleared so that the water mesh does not include the pool floor.
            b.Clear();
            Primitives.Plane(b, Vector3.Zero, new Vector2(9f, 9f), 24, 24);
            Part(t, "Water", b.ToMesh("water"), water, new Vector3(0, 0, 1f));
        }, studio: false);
        // Unlit: a chequered sign, the same in any light.
        Add(Captions[11], new Vector3(0, 1.2f, -3.4f), new Vector3(0, 1.2f, 0), 34f, (t, spin) =>
        {
            var sign = Material.Create(ShaderLibrary.Unlit, "Sign");
            var tex = new TextureBuilder(256, 128, 3).Checker(Color.White, new Color(0.08f, 0.08f, 0.1f), 8, 4);
            // The panel's centre is (64 + 128 / 2, 24 + 80 / 2) = (128, 64), the middle of the
            // texture, where the star goes as well.
            tex.RoundedRect(64, 24, 128, 80, 18, new Color(1f, 0.48f, 0.1f));
            tex.Star(128, 64, 30, 13, 5, Color.White);
            sign.MainTexture = tex.ToTexture("sign");
            var go = new GameObject("Sign");
            go.Transform.SetParent(spin, false);
            go.Transform.LocalPosition = new Vector3(0, 1.2f, 0);
            var r = go.AddComponent<MeshRenderer>();
            // 2.4 by 1.2 has the same 2:1 shape as the texture, so the star is not stretched.
            r.Mesh = Quad(new Vector2(2.4f, 1.2f));
            r.SharedMaterial = sign;
            spin.GameObject.AddComponent<PreviewSwing>().Degrees = 25f;
        });
        // The array is a snapshot, so this has to come after the last Add; a preview added later
        // would not take part in the rotation.
        root.AddComponent<PreviewScheduler>().Cameras = list.Select(p => p.Camera).ToArray();
        return list;
    }

    // Pieces.

    static Material ShowCar(Transform parent, Mesh body, Mesh wheel, float yaw)
    {
        // Puts together a body and four wheels under the given parent and returns only the paint,
        // which callers then colour. Glass and wheel materials have to be reached through the
        // renderers.
        var go = new GameObject("Show Car");
        go.Transform.SetParent(parent, false);
        go.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        var paint = Material.Create(ShaderLibrary.VehicleBody, "Paint");
        paint.SetTexture("_Textura", MaterialRow.SeatTexture());
        var glass = Material.Create(ShaderLibrary.VehicleGlass, "Glass");
        glass.Color = new Color(0.08f, 0.1f, 0.12f, 0.55f);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = body;
        r.SharedMaterials = [paint, glass];
        // Wheel centres lie 1.64 apart across the car and 2.6 apart along it.
        foreach (var (wx, wz) in new[] { (-0.82f, 1.3f), (0.82f, 1.3f), (-0.82f, -1.3f), (0.82f, -1.3f) })
        {
            var w = new GameObject("Wheel");
            w.Transform.SetParent(go.Transform, false);
            w.Transform.LocalPosition = new Vector3(wx, 0.34f, wz);
            // Half a turn makes the same face of the wheel mesh point outwards on both sides of
            // the car.
            if (wx < 0) w.Transform.LocalEulerAngles = new Vector3(0, 180f, 0);
            var wr = w.AddComponent<MeshRenderer>();
            wr.Mesh = wheel;
            // One material per wheel, so a preview can recolour its own rims without touching
            // another's.
            wr.SharedMaterial = Material.Create(ShaderLibrary.Wheel, "Wheel");
        }
        return paint;
    }

    static void Turn(Transform t, float degreesPerSecond) => t.GameObject.AddComponent<PreviewTurntable>().DegreesPerSecond = degreesPerSecond;

    /// <summary>
    /// Places a mesh in the parent's space and returns the renderer, so a caller can go on to
    /// adjust it, as the flag does with its angle.
    /// </summary>
    static MeshRenderer Part(Transform parent, string name, Mesh mesh, Material mat, Vector3 pos)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = pos;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = mat;
        return r;
    }

    /// <summary>A quad in the XY plane facing −Z (towards the preview cameras).</summary>
    static Mesh Quad(Vector2 size)
    {
        var b = new MeshBuilder();
        var h = size / 2f;
        // Corners go bottom left, top left, top right, bottom right. The winding decides which way
        // the quad faces, so reversing it would turn the quad away from the cameras.
        b.AddQuad(new Vector3(-h.X, -h.Y, 0), new Vector3(-h.X, h.Y, 0), new Vector3(h.X, h.Y, 0), new Vector3(h.X, -h.Y, 0));
        return b.ToMesh("quad");
    }

    /// <summary>The studio wall: a soft light in the middle fading to the dark of the room.</summary>
    static Material Backdrop()
    {
        // The farthest corner is about 72 pixels from the gradient's centre, short of the radius
        // of 80, so the wall does not quite reach the dark colour.
        var tex = new TextureBuilder(128, 64, 1).RadialGradient(new Vector2(64f, 30f), 80f, new Color(0.33f, 0.4f, 0.56f), new Color(0.07f, 0.09f, 0.15f))
            .ToTexture("studio wall", wrap: TextureWrapMode.Clamp);
        var m = Material.Create(ShaderLibrary.Unlit, "Studio Wall");
        m.MainTexture = tex;
        return m;
    }
}

/// <summary>
/// Shares the preview cameras out over the frames: every texture gets a picture in the first frame,
/// then only <see cref="PerFrame"/> cameras draw each frame, in turn (the others keep their last picture).
/// </summary>
public sealed class PreviewScheduler : Behaviour
{
    /// <summary>
    /// Index of the camera that goes first in the coming frame's group.
    /// </summary>
    int next;
    bool primed;

    /// <summary>
    /// Array order is drawing order. A destroyed camera is skipped but keeps its place, so its turn
    /// passes with one picture fewer.
    /// </summary>
    public Camera[] Cameras { get; set; } = [];

    /// <summary>
    /// Held between 1 and the number of cameras when used, so zero or less still draws one a frame.
    /// </summary>
    public int PerFrame { get; set; } = 3;

    public override void LateUpdate()
    {
        // Without this an empty array would make Math.Clamp throw, its minimum of 1 being above
        // its maximum of 0. As primed is not yet set, cameras assigned later still get their full
        // first frame.
        if (Cameras.Length == 0) return;
        if (!primed)
        {
            primed = true;
            // A texture whose camera has not drawn yet has no picture to keep, so they all draw
            // once before the rotation begins.
            foreach (var c in Cameras) if (c.IsAlive()) c.Enabled = true;
            return;
        }
        int n = Math.Clamp(PerFrame, 1, Cameras.Length);
        for (int i = 0; i < Cameras.Length; i++)
        {
            // Distance of camera i from next, counted round the ring; adding the length keeps it
            // from going negative. With 5 cameras, 2 per frame and next = 4, camera 4 gets 0 and
            // camera 0 gets 1, so those two draw.
            int turn = (i - next + Cameras.Length) % Cameras.Length;
            if (Cameras[i].IsAlive()) Cameras[i].Enabled = turn < n;
        }
        // Moves on by the group just drawn: twelve cameras at three a frame are each refreshed
        // every fourth frame.
        next = (next + n) % Cameras.Length;
    }
}

/// <summary>Turns its object steadily about a local axis (a preview's turntable).</summary>
public sealed class PreviewTurntable : Behaviour
{
    public float DegreesPerSecond { get; set; } = 20f;
    /// <summary>
    /// Must have length 1, as CreateFromAxisAngle expects a unit vector.
    /// </summary>
    public Vector3 Axis { get; set; } = Vector3.UnitY;

    /// <summary>
    /// The step is scaled by frame time, so the speed does not depend on the frame rate.
    /// Multiplying on the right applies it in the object's own space, before the rotation it
    /// already has.
    /// </summary>
    public override void Update() =>
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Axis, DegreesPerSecond * MathF.PI / 180f * Time.DeltaTime);
}

/// <summary>Swings its object gently from side to side about the vertical.</summary>
public sealed class PreviewSwing : Behaviour
{
    float t;

    /// <summary>
    /// The reach to each side, so 20 sweeps 40 degrees in all.
    /// </summary>
    public float Degrees { get; set; } = 20f;
    /// <summary>
    /// Seconds for a full swing there and back; values below 0.1 count as 0.1, which also avoids
    /// dividing by zero.
    /// </summary>
    public float Period { get; set; } = 6f;

    public override void Update()
    {
        t += Time.DeltaTime;
        // With a period of 6 and 30 degrees, the angle is 30 at 1.5 seconds, 0 at 3 and −30 at
        // 4.5. It replaces the object's whole local rotation, so a subject that needs its own tilt
        // or yaw belongs on a child.
        Transform.LocalEulerAngles = new Vector3(0, MathF.Sin(t * MathF.Tau / MathF.Max(Period, 0.1f)) * Degrees, 0);
    }
}
