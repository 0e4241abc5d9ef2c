/*
 * Builds a line-up of the catalogue's characters in front of a wall, with environment variables
 * choosing their look, action and camera. Build is an iterator that lights the scene, calls
 * Ground, instantiates one character per catalogue entry, then hands each to Pose and places the
 * camera. Pose turns the mode string into calls on a character's PersonagemController and leaves
 * seated ones to Sit. The characters are loaded from the resource store, so CharacterTemplates
 * must have registered its templates before Build runs.
 */
using Zul.Content.Scenes;
using System.Globalization;
using Zul.Game.Character;
using Zul.Platform.Procedural;

namespace Zul.Content.Characters;

/// <summary>
/// The nine characters side by side on a street corner in daylight, to look at them: each idles or
/// dances; one sits. ZUL_GALLERY_STYLE and ZUL_GALLERY_OUTFIT pick the look, ZUL_GALLERY_MODE what they
/// do (mix, idle, emotes, exclusive, walking, run, glasses, seated, car), ZUL_GALLERY_VIEW
/// ("x,y,z,tx,ty,tz") moves the camera.
/// </summary>
public static class CharacterGalleryScene
{
    [SceneBuilder("character-gallery")]
    public static IEnumerator Build(SceneBuildContext ctx)
    {
        RenderSettings.Skybox = Material.Create(ShaderLibrary.Sky, "Sky");
        RenderSettings.AmbientLight = new Color(0.62f, 0.66f, 0.74f);
        var sun = SceneLighting.Sun("Sun", 40f, -30f, 2.6f, new Color(1f, 0.96f, 0.88f));
        Ground();
        yield return null;

        int style = EnvInt("ZUL_GALLERY_STYLE", 0, 0, 4);
        int outfit = EnvInt("ZUL_GALLERY_OUTFIT", 0, 0, 10);
        // Only an unset variable becomes "mix" here, but Pose sends every string it doesn't know
        // to the same default case.
        string mode = Environment.GetEnvironmentVariable("ZUL_GALLERY_MODE") ?? "mix";
        int n = CharacterCatalog.All.Count;
        var people = new List<PersonagemController>();
        for (int i = 0; i < n; i++)
        {
            var look = CharacterCatalog.All[i];
            var go = EngineObject.Instantiate(Resources.Load(CharacterKeys.ResourcePath(look.Name))!);
            // Centres the row on x = 0: with nine people the first stands at (0 - 4) * 0.95 = -3.8
            // and the last at 3.8.
            go.Transform.Position = new Vector3((i - (n - 1) / 2f) * 0.95f, 0, 0);
            // The model faces +Z and the default camera stands at z = -6.2, so a half turn makes
            // the people face it.
            go.Transform.Rotation = MathUtil.FromEuler(0, 180f, 0);
            // Relies on the child order set by CharacterTemplates.Build: child 0 is the model,
            // child 1 holds the controller. Reordering the children there breaks this lookup.
            people.Add(go.Transform.GetChild(1).GameObject.GetComponent<PersonagemController>()!);
            // Loading fills the range from 0.1 to 0.9; the last tenth is reported once the camera
            // stands.
            ctx.Progress = 0.1f + 0.8f * (i + 1) / n;
            yield return null;
        }
        // After their first frame: the look to show and what each one does.
        yield return null;
        for (int i = 0; i < n; i++)
        {
            var pc = people[i];
            // With both at 0 neither call is made, so each character keeps the look its own
            // controller gave it. Any other pair sets style first, then outfit.
            if (style != 0 || outfit != 0)
            {
                pc.TrocarSkinPersonagem(style);
                pc.TrocarRoupaPersonagem(outfit);
            }
            Pose(pc, i, mode);
        }
        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        // Expects six comma-separated numbers with a point as decimal sign: camera position, then
        // the point looked at. Unset, empty or any count other than six gives the default view.
        var view = Environment.GetEnvironmentVariable("ZUL_GALLERY_VIEW") is { Length: > 0 } v6 ? v6.Split(',').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray() : null;
        camGo.Transform.Position = view is { Length: 6 } ? new Vector3(view[0], view[1], view[2]) : new Vector3(0f, 1.45f, -6.2f);
        camGo.Transform.LookAt(view is { Length: 6 } ? new Vector3(view[3], view[4], view[5]) : new Vector3(0f, 0.95f, 0f));
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 42f;
        cam.FarClipPlane = 300f;
        ctx.Progress = 1f;
    }

    /// <summary>
    /// Unset or non-numeric text gives the fallback, while a number out of range is pulled to the
    /// nearest limit: "7" for the style, limited to 0..4, becomes 4.
    /// </summary>
    static int EnvInt(string name, int fallback, int min, int max) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? Math.Clamp(v, min, max) : fallback;

    /// <summary>What person <paramref name="i"/> does in the picture.</summary>
    static void Pose(PersonagemController pc, int i, string mode)
    {
        var a = pc.personagem.playerAnimator!;
        switch (mode)
        {
            case "idle":
                break;
            case "emotes":
                // Emotes are numbered from 1, hence the + 1 after the remainder; the remainder
                // restarts at the first emote when there are more people than emotes.
                pc.MudarEmotes(i % CharacterEmotes.EmoteNames.Count + 1);
                break;
            case "exclusive":
                pc.MudarEmotesExclusivo(i % CharacterEmotes.ExclusiveNames.Count + 1);
                break;
            case "walking":
            case "run":
                // Walking on the spot: the motor would write the real speed.
                pc.DesativarAtivarCharacter(true);
                a.SetFloat(CharacterAnimations.HorizontalSpeed, mode == "run" ? 1f : CharacterAnimations.WalkThreshold);
                // The first five people take walking emotes 1 to 5. The rest take the exclusive
                // ones, where i - 4 turns 5..8 into 1..4. A mode of "run" skips both and only sets
                // the speed.
                if (mode == "walking" && i < 5) pc.MudarEmotesPodeAndar(i + 1);
                else if (mode == "walking") pc.MudarEmotesExclusivoPodeAndar(i - 4);
                break;
            case "glasses":
                pc.BotarTirarOculos(true);
                break;
            case "seated":
                // Even positions sit as drivers, odd ones as passengers, so both poses show side
                // by side.
                Sit(pc, i % 2 == 0);
                break;
            case "car":
                // In and out of an imaginary car, over and over: driver, passenger right, passenger left.
                pc.DesativarAtivarCharacter(true);
                var loop = pc.GameObject.AddComponent<GalleryLoop>();
                loop.Animator = a;
                loop.Parameter = (i % 3) switch
                {
                    0 => CharacterAnimations.EntrarCarro,
                    1 => CharacterAnimations.EntrarCarroCaronaDireita,
                    _ => CharacterAnimations.EntrarCarroCaronaEsquerda,
                };
                break;
            default:
                // Hand-picked mix by position in the row. Position 0 has no case and so gets no
                // call, and position 4 is the one who sits.
                switch (i)
                {
                    case 1: pc.MudarEmotes(5); break;
                    case 2: pc.MudarEmotesExclusivo(3); break;
                    case 3: pc.MudarEmotesExclusivo(4); break;
                    case 4: Sit(pc, true); break;
                    case 5: pc.MudarEmotes(4); break;
                    case 6: pc.MudarEmotesExclusivo(7); break;
                    case 7: pc.MudarEmotes(1); break;
                    case 8: pc.MudarEmotes(6); break;
                }
                break;
        }
    }

    /// <summary>Sits a person on a crate, as at a car's wheel (driver) or on a passenger seat.</summary>
    static void Sit(PersonagemController pc, bool driver)
    {
        pc.DesativarAtivarCharacter(true);
        var a = pc.personagem.playerAnimator!;
        // Sitting reuses the car-entry animation flags, and the flag is left on so the pose holds.
        // Passengers here use only the left-side one.
        a.SetBool(driver ? CharacterAnimations.EntrarCarro : CharacterAnimations.EntrarCarroCaronaEsquerda, true);
        var root = pc.personagem.player!.Transform;
        var crate = new GameObject("Caixote");
        // The offset is turned with the person, so -0.1 is always behind them, whichever way they
        // face. The height 0.19 is half the crate's 0.38, which puts its bottom level with the
        // person's feet.
        crate.Transform.Position = root.Position + Vector3.Transform(new Vector3(0, 0.19f, -0.1f), root.Rotation);
        crate.Transform.Rotation = root.Rotation;
        var b = new MeshBuilder();
        Primitives.Box(b, Vector3.Zero, new Vector3(0.5f, 0.38f, 0.45f));
        var r = crate.AddComponent<MeshRenderer>();
        r.Mesh = b.ToMesh("caixote");
        var m = Material.Create(ShaderLibrary.Standard, "Caixote");
        m.Color = new Color(0.55f, 0.38f, 0.22f);
        r.SharedMaterial = m;
    }

    static void Ground()
    {
        var asphalt = new TextureBuilder(128, 128, 5).Fill(new Color(0.62f, 0.6f, 0.57f))
            .Noise(new Color(0.56f, 0.55f, 0.52f), new Color(0.68f, 0.66f, 0.62f), 24f, 3, 0.7f).Grain(0.03f);
        // Lines at 0, 64 and 128 in both directions cut the tile into four slabs; those on the
        // edges become joints where the texture repeats.
        for (int i = 0; i <= 2; i++) asphalt.Line(i * 64f, 0, i * 64f, 128, 1.5f, new Color(0.45f, 0.44f, 0.42f, 0.8f)).Line(0, i * 64f, 128, i * 64f, 1.5f, new Color(0.45f, 0.44f, 0.42f, 0.8f));
        var mat = Material.Create(ShaderLibrary.Standard, "Calcada");
        mat.MainTexture = asphalt.ToTexture("calcada");
        mat.MainTextureScale = new Vector2(30, 30);
        mat.SetFloat("_Glossiness", 0.1f);
        var b = new MeshBuilder();
        Primitives.Plane(b, Vector3.Zero, new Vector2(60f, 60f), 4, 4);
        var go = new GameObject("Chao");
        var floor = go.AddComponent<BoxCollider>();
        floor.Size = new Vector3(60f, 0.2f, 60f);
        // The collider is 0.2 thick and centred 0.1 below zero, so its top lies at y = 0, level
        // with the visible plane and the characters' feet.
        floor.Center = new Vector3(0, -0.1f, 0);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = b.ToMesh("chao");
        r.SharedMaterial = mat;

        var wallMat = Material.Create(ShaderLibrary.Standard, "Parede");
        wallMat.Color = new Color(0.93f, 0.86f, 0.72f);
        // The builder is reused, so the ground's geometry must be cleared or it would end up in
        // the wall's mesh too.
        b.Clear();
        // Spans z = 3.0 to 3.4, behind the row at z = 0. It is only a backdrop and gets no
        // collider.
        Primitives.Box(b, new Vector3(0, 2.5f, 3.2f), new Vector3(24f, 5f, 0.4f));
        var wall = new GameObject("Parede");
        var wr = wall.AddComponent<MeshRenderer>();
        wr.Mesh = b.ToMesh("parede");
        wr.SharedMaterial = wallMat;
    }
}
