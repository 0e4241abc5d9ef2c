/*
 * Builds the roof or bed accessory for a skin kind out of procedural meshes and materials made on
 * the spot. Create picks one builder, which hangs a root object under the car and adds its parts
 * at car-space positions, then hands the result back switched off. Only the light bar moves: it
 * carries an Animator with the shared controller, whose BeaconDriver finds lamps, flares and
 * lenses by object name when it binds. Those names are therefore a contract between LightBar,
 * Beacon and Bind, and must change together.
 */
using Zul.Content.Catalogue;
using Zul.Game.Vehicles;
using Zul.Platform.Procedural;

namespace Zul.Content.Cars;

/// <summary>
/// The extra objects that come with some skins: light bars with beacons (police, highway police,
/// ambulance, police tow trucks), the taxi sign, the mail box, the school sign, the TV dish, the
/// firm's ladder rack, the gas bottles and the egg seller's loudspeaker. Beacons are driven by the
/// item's own animator with the bool "giroflex".
/// </summary>
public static class CarSkinItems
{
    /// <summary>
    /// Name of the bool that the controller declares and the driver reads; whatever switches the
    /// beacons must set this parameter on the item's Animator.
    /// </summary>
    public const string Giroflex = "giroflex";

    /// <summary>
    /// Built on first use and shared by the light bars. That works because the flashing state lives
    /// in the Instance that Bind creates, not in the controller or the driver.
    /// </summary>
    static readonly Lazy<AnimatorController> beaconController = new(() =>
    {
        var c = new AnimatorController("Giroflex");
        c.AddBool(Giroflex);
        c.AddDriver(new BeaconDriver());
        return c;
    });

    /// <summary>The controller of every item with beacons.</summary>
    public static AnimatorController BeaconController => beaconController.Value;

    /// <summary>The item that comes with <paramref name="kind"/>, placed on the car at its roof (or bed), or null for skins without one.</summary>
    public static GameObject? Create(SkinKind kind, Transform car, Vector3 roof, Vector3 bed, float roofWidth, bool pickup)
    {
        // The first colour goes to the left half (-X), the second to the right, so the highway
        // police bar mirrors the police one. Gas bottles need an open bed: on a car that is no
        // pickup this kind yields null, like the kinds without an item.
        GameObject? item = kind switch
        {
            SkinKind.Police => LightBar(car, roof, roofWidth, new Color(1f, 0.08f, 0.06f), new Color(0.1f, 0.25f, 1f), "Giroflex Policia"),
            SkinKind.PoliceHighway => LightBar(car, roof, roofWidth, new Color(0.1f, 0.25f, 1f), new Color(1f, 0.08f, 0.06f), "Giroflex Rodoviaria"),
            SkinKind.PoliceTow or SkinKind.HighwayTow => LightBar(car, roof, roofWidth, new Color(1f, 0.08f, 0.06f), new Color(0.1f, 0.25f, 1f), "Giroflex Guincho"),
            SkinKind.Ambulance => LightBar(car, roof, roofWidth, new Color(1f, 0.08f, 0.06f), new Color(1f, 0.95f, 0.9f), "Giroflex Ambulancia"),
            SkinKind.Taxi => TaxiSign(car, roof),
            SkinKind.Mail => RoofBox(car, roof, roofWidth, new Color(0.98f, 0.8f, 0.05f), "Bagageiro Correio"),
            SkinKind.School => SchoolSign(car, roof),
            SkinKind.TV => Dish(car, roof),
            SkinKind.Firm => LadderRack(car, roof, roofWidth),
            SkinKind.Gas => pickup ? GasBottles(car, bed) : null,
            SkinKind.EggSeller => Loudspeaker(car, roof),
            _ => null,
        };
        // Items start inactive, so the caller has to activate the one it wants to show. The null
        // check covers kinds without an item.
        item?.SetActive(false);
        return item;
    }

    /// <summary>
    /// Makes the empty parent of an item. CarRig.Child sets Position, not a local offset, so the
    /// builders pass roof or bed again for each part below this root instead of zero.
    /// </summary>
    static GameObject Root(Transform car, string name, Vector3 at)
    {
        var go = CarRig.Child(car, name, at);
        return go;
    }

    // ---- Light bar --------------------------------------------------------------------------------

    static GameObject LightBar(Transform car, Vector3 roof, float roofWidth, Color left, Color right, string name)
    {
        var root = Root(car, name, roof);
        // The bar follows the roof at 92 % of its width until the cap: a 1.1 m roof gives 1.012 m,
        // and from 1.25 m upwards it stays at 1.15 m.
        float w = MathF.Min(1.15f, roofWidth * 0.92f);
        var baseMat = CarRig.Standard("Barra", new Color(0.06f, 0.06f, 0.07f), 0.5f, 0.2f);
        var bar = CarRig.Make("barra", b =>
        {
            Primitives.RoundedBox(b, new Vector3(0, 0.035f, 0), new Vector3(w, 0.05f, 0.26f), 0.02f, 2);
            foreach (float x in new[] { -w * 0.38f, w * 0.38f })
                Primitives.Box(b, new Vector3(x, 0.005f, 0), new Vector3(0.06f, 0.02f, 0.3f));
        });
        CarRig.MeshObject(root.Transform, "Base", bar, roof, baseMat);
        // Centre: a small siren speaker.
        var grey = CarRig.Standard("Alto-falante", new Color(0.2f, 0.2f, 0.22f), 0.6f, 0.6f);
        CarRig.MeshObject(root.Transform, "Sirene", CarRig.Make("sirene", b => Primitives.RoundedBox(b, new Vector3(0, 0.095f, 0), new Vector3(0.18f, 0.07f, 0.2f), 0.02f, 2)), roof, grey);
        int side = 0;
        // The order matters: side 0 becomes the "L" names at negative X and side 1 the "R" names,
        // and the driver uses the same indices for its halves.
        foreach (var (sx, colour) in new[] { (-1f, left), (1f, right) })
        {
            // Each dome is 0.42 w wide and centred 0.27 w from the middle, so it spans 0.06 w to
            // 0.48 w and ends just inside the bar's half width of 0.5 w.
            var dome = CarRig.Make("lente", b => Primitives.RoundedBox(b, new Vector3(0, 0.105f, 0), new Vector3(w * 0.42f, 0.1f, 0.24f), 0.04f, 3));
            // One material per side, since the halves differ in colour and light up separately.
            // The strength 0.25 equals the factor the driver uses for a bar that is off.
            var lensMat = CarRig.Glow("Lente " + side, colour, 0.25f);
            lensMat.SetFloat("_Glossiness", 0.95f);
            var lens = CarRig.MeshObject(root.Transform, side == 0 ? "LenteL" : "LenteR", dome, roof + new Vector3(sx * w * 0.27f, 0, 0), lensMat);
            // The beacons sit inside the dome, which could otherwise block their light with its
            // own shadow.
            lens.CastShadows = false;
            // Two beacons per side, front and back, each with a light and two flares.
            for (int k = 0; k < 2; k++)
            {
                // The height of 0.11 and the 0.09 offset to front or back keep the lamp within the
                // dome, which reaches from 0.055 to 0.155 in height and 0.12 to either side in Z.
                var at = roof + new Vector3(sx * w * 0.27f, 0.11f, k == 0 ? 0.09f : -0.09f);
                Beacon(root.Transform, $"GiroFlex {(side == 0 ? "L" : "R")}{k}", at, colour, k == 0 ? Vector3.UnitZ : -Vector3.UnitZ);
            }
            side++;
        }
        // The Animator must sit on the item's root, because the driver searches below its
        // transform and looks up the lenses there by plain name.
        var anim = root.AddComponent<Animator>();
        anim.Controller = BeaconController;
        return root;
    }

    /// <summary>A flashing lamp: a point light, two flares (a core and a wide glow) and the flare dimmer.</summary>
    static void Beacon(Transform parent, string name, Vector3 at, Color colour, Vector3 facing)
    {
        var go = CarRig.Child(parent, name, at);
        var light = go.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = colour;
        light.Intensity = 7f;
        light.Range = 10f;
        // Light and flares start disabled, so the lamp is dark until the driver first lights its
        // half.
        light.Enabled = false;
        // Both flares are children of the lamp object, and Bind relies on this: it recognises a
        // flare by its parent's name. They are moved 2 cm along the facing direction, to 0.11 from
        // the bar's centre line.
        var f1 = CarRig.Child(go.Transform, "Flare1", at + facing * 0.02f).AddComponent<LensFlare>();
        f1.Color = colour;
        f1.Size = 0.16f;
        f1.Enabled = false;
        var f2 = CarRig.Child(go.Transform, "Flare2", at + facing * 0.02f).AddComponent<LensFlare>();
        f2.Color = Color.Lerp(colour, Color.White, 0.5f);
        f2.Size = 0.05f;
        f2.Enabled = false;
        var dim = go.AddComponent<LensFlareGiroFlex>();
        dim.lensFlare1 = f1;
        dim.lensFlare2 = f2;
    }

    /// <summary>
    /// "giroflex" on: the two halves of the bar flash in turn (a double flash each), lights, flares and
    /// lens glow together; off: everything dark.
    /// </summary>
    public sealed class BeaconDriver() : AnimationDriver("giroflex")
    {
        /// <summary>
        /// Collects the parts of each half once, so that Evaluate needs no searching. The prefix
        /// "GiroFlex L" matches both L0 and L1; flares are matched through their parent, as their
        /// own names are the same on both sides. A lens that isn't found stays null and is skipped
        /// later.
        /// </summary>
        public override IDriverInstance Bind(Animator animator)
        {
            ParameterIndex(animator, Giroflex, "beacons");
            var t = animator.Transform;
            var halves = new[] { "L", "R" }.Select(side =>
                (Lights: t.GameObject.GetComponentsInChildren<Light>(true).Where(l => l.GameObject.Name.StartsWith("GiroFlex " + side, StringComparison.Ordinal)).ToArray(),
                 Flares: t.GameObject.GetComponentsInChildren<LensFlare>(true).Where(f => f.Transform.Parent?.GameObject.Name.StartsWith("GiroFlex " + side, StringComparison.Ordinal) == true).ToArray(),
                 Lens: t.Find("Lente" + side)?.GameObject.GetComponent<Renderer>())).ToArray();
            return new Instance(animator, halves);
        }

        /// <summary>
        /// Playback state for one bound animator. Index 0 of halves is the left side and 1 the
        /// right, matching the phase numbers in Evaluate.
        /// </summary>
        sealed class Instance(Animator a, (Light[] Lights, LensFlare[] Flares, Renderer? Lens)[] halves) : IDriverInstance
        {
            readonly int id = Animator.StringToHash(Giroflex);
            /// <summary>
            /// Seconds since the beacons were switched on; held at zero while they are off.
            /// </summary>
            float time;
            /// <summary>
            /// The phase last written to the parts: 0 left, 1 right, -1 neither. The start value -2
            /// is none of these, so the first Evaluate is sure to write.
            /// </summary>
            int shown = -2;

            public void Evaluate(float dt, float weight)
            {
                bool on = a.GetBool(id);
                int phase = -1;
                if (on)
                {
                    time += dt;
                    // 0.6 s cycle: left flashes twice, then right twice.
                    float u = time % 0.6f;
                    // Each half owns 0.3 s and is lit from 0 to 0.07 s and between 0.12 and 0.19 s
                    // of it. At time 1.03, u is 0.43, so half is 1 and v is 0.13: the right side
                    // is lit. At 0.25, v falls after both flashes and the phase is -1.
                    int half = u < 0.3f ? 0 : 1;
                    float v = u % 0.3f;
                    phase = (v < 0.07f || (v > 0.12f && v < 0.19f)) ? half : -1;
                }
                else time = 0f;
                // Lights, flares and materials are touched only when the phase changes, not on
                // every frame.
                if (phase == shown) return;
                shown = phase;
                for (int h = 0; h < halves.Length; h++)
                {
                    // With phase -1 no index matches, so this same loop also turns both halves
                    // off.
                    bool lit = h == phase;
                    // The parts were gathered at bind time and may have been destroyed since,
                    // hence the check before each use.
                    foreach (var l in halves[h].Lights) if (l.IsAlive()) l.Enabled = lit;
                    foreach (var f in halves[h].Flares) if (f.IsAlive()) f.Enabled = lit;
                    var m = halves[h].Lens.IsAlive() ? halves[h].Lens!.Material : null;
                    // The glow is computed from the material's base colour, not from its present
                    // emission, so repeated writes don't add up.
                    if (m is not null) m.SetColor("_EmissionColor", m.Color * (lit ? 6f : on ? 0.6f : 0.25f));
                }
            }

            /// <summary>
            /// Forgets the cached phase and the clock, which forces the next Evaluate to write to
            /// the parts again.
            /// </summary>
            public void Restore()
            {
                shown = -2;
                time = 0f;
            }
        }
    }

    // ---- Other items ------------------------------------------------------------------------------

    static GameObject TaxiSign(Transform car, Vector3 roof)
    {
        var root = Root(car, "Placa Taxi", roof);
        var sign = new TextureBuilder(128, 64, 3).Fill(new Color(0.98f, 0.85f, 0.1f));
        // The alternating 8-pixel offset makes a two-row chequer along one edge: square 0 covers
        // rows 0 to 8, square 1 rows 8 to 16. The next loop mirrors it at the opposite edge,
        // starting from 56 and 48.
        for (int x = 0; x < 8; x++) sign.Rect(x * 16, (x % 2) * 8, 16, 8, new Color(0.05f, 0.05f, 0.05f));
        for (int x = 0; x < 8; x++) sign.Rect(x * 16, 56 - (x % 2) * 8, 16, 8, new Color(0.05f, 0.05f, 0.05f));
        // The base colour is white so that it doesn't tint the texture.
        var mat = CarRig.Standard("Taxi", Color.White, 0.6f);
        mat.MainTexture = sign.ToTexture("taxi");
        mat.SetColor("_EmissionColor", new Color(0.35f, 0.3f, 0.05f));
        var mesh = CarRig.Make("taxi", b =>
        {
            // Cross-section of the sign, a trapezoid 0.4 m wide at the foot and 0.32 m at the top,
            // which Extrude turns into a 0.12 m deep body.
            var outline = new List<Vector2> { new(-0.2f, 0), new(0.2f, 0), new(0.16f, 0.16f), new(-0.16f, 0.16f) };
            Primitives.Extrude(b, outline, 0.12f);
        });
        MeshTools.PlanarUV(mesh, 2);
        CarRig.MeshObject(root.Transform, "Placa", mesh, roof + new Vector3(0, 0.01f, 0), mat);
        return root;
    }

    static GameObject RoofBox(Transform car, Vector3 roof, float roofWidth, Color c, string name)
    {
        var root = Root(car, name, roof);
        var mat = CarRig.Standard(name, c, 0.5f);
        CarRig.MeshObject(root.Transform, "Caixa", CarRig.Make("bagageiro", b =>
        {
            // The box spans heights 0.03 to 0.29, so it sinks 1 cm into the 4 cm rails and no gap
            // shows. The rails lie inside its sides but stick out 5 cm at both ends.
            Primitives.RoundedBox(b, new Vector3(0, 0.16f, -0.1f), new Vector3(roofWidth * 0.8f, 0.26f, 1.1f), 0.05f, 2);
        }), roof, mat);
        var rails = CarRig.Standard("Trilho", new Color(0.1f, 0.1f, 0.1f), 0.4f, 0.5f);
        CarRig.MeshObject(root.Transform, "Trilhos", CarRig.Make("trilhos", b =>
        {
            foreach (float x in new[] { -roofWidth * 0.35f, roofWidth * 0.35f })
                Primitives.Box(b, new Vector3(x, 0.02f, -0.1f), new Vector3(0.04f, 0.04f, 1.2f));
        }), roof, rails);
        return root;
    }

    static GameObject SchoolSign(Transform car, Vector3 roof)
    {
        var root = Root(car, "Placa Escolar", roof);
        // Painting order makes the frame: the dark rectangle leaves a 4-pixel border once the
        // smaller yellow one covers its middle.
        var sign = new TextureBuilder(128, 32, 5).Fill(new Color(0.98f, 0.8f, 0.05f)).Rect(4, 4, 120, 24, new Color(0.05f, 0.05f, 0.05f)).Rect(8, 8, 112, 16, new Color(0.98f, 0.8f, 0.05f));
        // Seven dark blocks, 15 pixels apart; the last ends at 14 + 90 + 9 = 113, inside the
        // yellow panel that ends at 120.
        for (int k = 0; k < 7; k++) sign.Rect(14 + k * 15, 11, 9, 10, new Color(0.05f, 0.05f, 0.05f));
        var mat = CarRig.Standard("Escolar", Color.White, 0.4f);
        mat.MainTexture = sign.ToTexture("escolar");
        var mesh = CarRig.Make("escolar", b => Primitives.Box(b, new Vector3(0, 0.15f, 0.2f), new Vector3(1.0f, 0.22f, 0.05f)));
        MeshTools.PlanarUV(mesh, 2);
        CarRig.MeshObject(root.Transform, "Placa", mesh, roof, mat);
        var posts = CarRig.Standard("Suporte", new Color(0.2f, 0.2f, 0.2f), 0.4f, 0.5f);
        CarRig.MeshObject(root.Transform, "Suporte", CarRig.Make("suporte", b =>
        {
            // The posts reach 0.06 high while the board starts at 0.04, so the two overlap and
            // stay joined.
            foreach (float x in new[] { -0.4f, 0.4f }) Primitives.Box(b, new Vector3(x, 0.03f, 0.2f), new Vector3(0.03f, 0.06f, 0.2f));
        }), roof, posts);
        return root;
    }

    static GameObject Dish(Transform car, Vector3 roof)
    {
        var root = Root(car, "Antena TV", roof);
        var white = CarRig.Standard("Antena", new Color(0.92f, 0.92f, 0.93f), 0.5f, 0.2f);
        var dark = CarRig.Standard("Mastro", new Color(0.15f, 0.15f, 0.16f), 0.5f, 0.6f);
        CarRig.MeshObject(root.Transform, "Mastro", CarRig.Make("mastro", b =>
        {
            Primitives.Cylinder(b, new Vector3(0, 0.25f, -0.2f), 0.03f, 0.5f, 8);
            Primitives.Box(b, new Vector3(0, 0.02f, -0.2f), new Vector3(0.3f, 0.04f, 0.3f));
        }), roof, dark);
        var dish = CarRig.Make("prato", b =>
        {
            // The tilt applies only within the using block. The profile runs out along the back of
            // the dish and returns 1 cm higher along the front, giving the shell a thickness; its
            // centre lies 5 cm above the mast's top at 0.5.
            using (b.With(new Vector3(0, 0.55f, -0.2f), MathUtil.FromEuler(-60f, 0, 0)))
                Primitives.Lathe(b, [new(0f, -0.06f), new(0.2f, -0.04f), new(0.36f, 0.04f), new(0.35f, 0.05f), new(0.19f, -0.03f), new(0f, -0.05f)], 20, 60f);
        });
        CarRig.MeshObject(root.Transform, "Prato", dish, roof, white);
        return root;
    }

    static GameObject LadderRack(Transform car, Vector3 roof, float roofWidth)
    {
        var root = Root(car, "Rack Escada", roof);
        var alu = CarRig.Standard("Aluminio", new Color(0.75f, 0.76f, 0.78f), 0.6f, 0.8f);
        CarRig.MeshObject(root.Transform, "Rack", CarRig.Make("rack", b =>
        {
            foreach (float z in new[] { 0.35f, -0.45f })
            {
                Primitives.Box(b, new Vector3(0, 0.09f, z), new Vector3(roofWidth * 0.9f, 0.035f, 0.04f));
                foreach (float x in new[] { -roofWidth * 0.42f, roofWidth * 0.42f }) Primitives.Box(b, new Vector3(x, 0.045f, z), new Vector3(0.035f, 0.09f, 0.04f));
            }
            // The ladder.
            foreach (float x in new[] { -0.2f, 0.2f }) Primitives.Box(b, new Vector3(x, 0.13f, -0.05f), new Vector3(0.04f, 0.03f, 1.9f));
            // Gives seven rungs, from -0.95 to 0.73; the next would be at 1.01, past the side
            // rails, which end at 0.9.
            for (float z = -0.95f; z <= 0.86f; z += 0.28f) Primitives.Box(b, new Vector3(0, 0.13f, z), new Vector3(0.4f, 0.02f, 0.025f));
        }), roof, alu);
        return root;
    }

    static GameObject GasBottles(Transform car, Vector3 bed)
    {
        var root = Root(car, "Botijoes", bed);
        var blue = CarRig.Standard("Botijao", new Color(0.1f, 0.3f, 0.7f), 0.5f, 0.2f);
        var valve = CarRig.Standard("Valvula", new Color(0.7f, 0.7f, 0.72f), 0.7f, 0.9f);
        // One bottle mesh and one valve mesh serve all six places. The valve starts at 0.42,
        // exactly the height of the bottle's top.
        var bottle = CarRig.Make("botijao", b =>
            Primitives.Lathe(b, [new(0f, 0f), new(0.15f, 0f), new(0.16f, 0.05f), new(0.16f, 0.32f), new(0.12f, 0.4f), new(0.04f, 0.42f), new(0f, 0.42f)], 16, 40f));
        var top = CarRig.Make("valvula", b => Primitives.Cylinder(b, new Vector3(0, 0.45f, 0), 0.025f, 0.06f, 8));
        int k = 0;
        for (int row = 0; row < 2; row++)
            for (int col = 0; col < 3; col++)
            {
                // Columns stand at -0.36, 0 and 0.36, rows at 0.25 and -0.15. With a bottle
                // diameter of 0.32 this leaves 4 cm between columns and 8 cm between rows.
                var at = bed + new Vector3((col - 1) * 0.36f, 0, 0.25f - row * 0.4f);
                CarRig.MeshObject(root.Transform, "Botijao " + k, bottle, at, blue);
                CarRig.MeshObject(root.Transform, "Valvula " + k, top, at, valve);
                k++;
            }
        return root;
    }

    static GameObject Loudspeaker(Transform car, Vector3 roof)
    {
        var root = Root(car, "Alto-falante Ovos", roof);
        var grey = CarRig.Standard("Corneta", new Color(0.85f, 0.85f, 0.86f), 0.5f, 0.4f);
        var horn = CarRig.Make("corneta", b =>
        {
            // Only the horn is tilted; the foot is drawn after the using block ends and so stays
            // upright on the roof.
            using (b.With(new Vector3(0, 0.16f, 0.12f), MathUtil.FromEuler(-90f, 0, 0)))
                Primitives.Lathe(b, [new(0f, -0.1f), new(0.05f, -0.1f), new(0.06f, 0f), new(0.17f, 0.2f), new(0.16f, 0.21f), new(0.05f, 0.01f), new(0f, 0f)], 16, 45f);
            Primitives.Box(b, new Vector3(0, 0.04f, 0.05f), new Vector3(0.1f, 0.08f, 0.1f));
        });
        CarRig.MeshObject(root.Transform, "Corneta", horn, roof, grey);
        return root;
    }
}
