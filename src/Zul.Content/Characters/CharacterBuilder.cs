/*
 * Builds a character's skinned body mesh and its hat mesh from a look. BodyMesh creates a rig, a
 * painter and an outfit cut, then has Body add skin, face, hair, clothes and perhaps glasses to
 * that one painter before the result gets the rig's bind poses. The painter's current bone and
 * slot are shared state: they are set before shapes are added, and some helpers rely on what their
 * caller left there. TorsoProfile and HeadRing supply the cross-sections that both skin and
 * coverings use, so clothes and hair follow the body beneath. HatMesh works apart from this, with
 * its own builder and vertex colours.
 */
using Zul.Platform.Procedural;

namespace Zul.Content.Characters;

/// <summary>
/// Body.Clothes turns each value into torso shells and trimmings. Dress also affects the lower
/// half: it changes the colour slot and the length of the skirt worn with it.
/// </summary>
public enum TopKind { TShirt, CropTop, Hoodie, Jersey, Blazer, Dress, Tank }

public enum BottomKind { Jeans, Joggers, Shorts, Trousers, Skirt, Leggings }

/// <summary>
/// Sneakers, HighTops and Cleats share one branch in Body.Shoes and differ there by height and
/// studs; Loafers and Sandals have branches of their own.
/// </summary>
public enum ShoeKind { Sneakers, HighTops, Cleats, Loafers, Sandals }

/// <summary>What a body style dresses a character in.</summary>
public sealed record StyleCut(TopKind Top, BottomKind Bottom, ShoeKind Shoes, bool Socks);

/// <summary>
/// Makes a character's body mesh for one body style: skin, face, hair, clothes and (except style 2)
/// sunglasses, rigidly skinned to the <see cref="CharacterRig"/> bones and coloured through the
/// outfit texture. Also makes the hat. Deterministic; safe on worker threads (one call, one builder).
/// </summary>
public static class CharacterBuilder
{
    const float Tau = MathF.Tau;

    /// <summary>
    /// Picks the garments by gender and style, first match wins. The (_, 2) arm gives both genders
    /// the same kit and must stay above (Gender.Male, _), which would otherwise take male style 2.
    /// Style 4 has no arm of its own: a man reaches (Gender.Male, _) and a woman the final default.
    /// </summary>
    public static StyleCut Cut(Gender g, int style) => (g, style) switch
    {
        (Gender.Male, 0) => new StyleCut(TopKind.TShirt, BottomKind.Jeans, ShoeKind.Sneakers, false),
        (Gender.Male, 1) => new StyleCut(TopKind.Hoodie, BottomKind.Joggers, ShoeKind.HighTops, false),
        (_, 2) => new StyleCut(TopKind.Jersey, BottomKind.Shorts, ShoeKind.Cleats, true),
        (Gender.Male, 3) => new StyleCut(TopKind.Blazer, BottomKind.Trousers, ShoeKind.Loafers, false),
        (Gender.Male, _) => new StyleCut(TopKind.Tank, BottomKind.Shorts, ShoeKind.Sandals, false),
        (Gender.Female, 0) => new StyleCut(TopKind.CropTop, BottomKind.Jeans, ShoeKind.Sneakers, false),
        (Gender.Female, 1) => new StyleCut(TopKind.Hoodie, BottomKind.Leggings, ShoeKind.HighTops, false),
        (Gender.Female, 3) => new StyleCut(TopKind.Dress, BottomKind.Skirt, ShoeKind.Sandals, false),
        _ => new StyleCut(TopKind.Tank, BottomKind.Skirt, ShoeKind.Sandals, false),
    };

    /// <summary>The body mesh of <paramref name="look"/> in body style <paramref name="style"/> (0..4).</summary>
    public static Mesh BodyMesh(CharacterLook look, int style)
    {
        // Checked here because Cut does not check: an out-of-range style such as 7 would fall into
        // its catch-all arms and quietly come out dressed as style 4.
        if (style is < 0 or >= CharacterCatalog.StyleCount) throw new ArgumentOutOfRangeException(nameof(style));
        var rig = new CharacterRig(look);
        var p = new BodyPainter();
        var cut = Cut(look.Gender, style);
        // Body keeps this same painter, so the passes below add to one mesh rather than returning
        // pieces.
        var body = new Body(rig, p, cut);
        body.Skin();
        body.Face();
        body.HairAndBeard();
        body.Clothes(style);
        if (CharacterCatalog.HasGlasses(style)) body.Glasses();
        var mesh = p.Builder.ToMesh($"{look.Name} estilo {style}");
        // The bind poses must come from the same rig that placed the geometry; poses from a rig
        // with other proportions would shift the skin off its bones.
        mesh.BindPoses = rig.BindPoses();
        return mesh;
    }

    /// <summary>The torso's cross-sections: t = 0 at the crotch, 1 at the shoulder line, 1.13 at the base of the neck.</summary>
    internal sealed class TorsoProfile
    {
        /// <summary>
        /// T is the fraction of torso height, A the half-width, B the half-depth and Z the forward
        /// offset of the section's centre. Rows must rise strictly in T: At searches them in order
        /// and divides by the gap between neighbours.
        /// </summary>
        readonly (float T, float A, float B, float Z)[] rows;
        /// <summary>
        /// Model heights of t = 0 and t = 1; Y and T convert between the two scales with them.
        /// </summary>
        readonly float y0, y1;

        public TorsoProfile(CharacterRig rig)
        {
            var l = rig.Look;
            float s = rig.Scale, sw = l.Shoulders, hw = l.Hips, ch = l.Chest, be = l.Belly;
            bool f = l.Gender == Gender.Female;
            // The torso starts a little below the hip joint, so that the crotch closes between the
            // tops of the thighs.
            y0 = rig.HipY - 0.095f * s;
            y1 = rig.ShoulderY;
            // Sizes here are for a rig of scale 1. Belly pushes mainly the 0.38 and 0.52 rows
            // forward: with Belly 1 a man's half-depth at 0.38 goes from 0.096 to 0.161 and its
            // centre moves from 0.005 to 0.055.
            rows =
            [
                (0.00f, 0.075f * hw, 0.065f, 0f),
                (0.05f, (f ? 0.14f : 0.13f) * hw, 0.092f, -0.004f),
                (0.10f, (f ? 0.165f : 0.150f) * hw, 0.102f + 0.01f * be, -0.006f),
                (0.24f, (f ? 0.158f : 0.150f) * hw + 0.01f * be, 0.104f + 0.035f * be, 0.004f * be),
                (0.38f, (f ? 0.118f : 0.138f) + 0.03f * be, (f ? 0.088f : 0.096f) + 0.065f * be, 0.005f + 0.05f * be),
                (0.52f, (f ? 0.126f : 0.146f) + 0.028f * be, (f ? 0.092f : 0.102f) + 0.06f * be, 0.008f + 0.045f * be),
                (0.70f, (f ? 0.145f : 0.160f) * sw * (f ? 1f : ch) + 0.012f * be, (f ? 0.118f * ch : 0.110f * ch) + 0.02f * be, f ? 0.022f * ch : 0.008f + 0.01f * be),
                (0.86f, (f ? 0.150f : 0.170f) * sw, (f ? 0.100f : 0.104f) * (0.5f + 0.5f * ch), f ? 0.008f : 0f),
                (1.00f, (f ? 0.146f : 0.162f) * sw, 0.088f, -0.008f),
                (1.07f, 0.112f * sw, 0.072f, -0.010f),
                (1.13f, 0.058f * l.Limbs, 0.052f * l.Limbs, -0.012f),
            ];
            // T is left unscaled because it is a fraction; the rig's scale already reaches heights
            // through y0 and y1.
            for (int i = 0; i < rows.Length; i++) rows[i] = (rows[i].T, rows[i].A * s, rows[i].B * s, rows[i].Z * s);
        }

        /// <summary>
        /// Not clamped, so t = 1.13 lands above the shoulder line, where the neck begins.
        /// </summary>
        public float Y(float t) => y0 + (y1 - y0) * t;

        /// <summary>
        /// The inverse of Y, used to express joint heights and the chest print's edges as torso
        /// fractions.
        /// </summary>
        public float T(float y) => (y - y0) / (y1 - y0);

        /// <summary>
        /// Yields the two ends and the profile rows between them, in rising order. Rows within 0.02
        /// of an end are dropped to avoid sliver faces: Stations(0.26, 1.13) gives 0.26, 0.38,
        /// 0.52, 0.70, 0.86, 1.00, 1.07, 1.13.
        /// </summary>
        public IEnumerable<float> Stations(float from, float to)
        {
            yield return from;
            foreach (var r in rows)
                if (r.T > from + 0.02f && r.T < to - 0.02f) yield return r.T;
            yield return to;
        }

        /// <summary>
        /// Interpolates the cross-section at t. Outside the rows the shape stays that of the end
        /// row, because u is clamped, while the height still follows t.
        /// </summary>
        public Ring At(float t)
        {
            // Finds the last row that starts below t. Stopping at Length - 2 keeps rows[i + 1]
            // valid even for a t past the final row.
            int i = 0;
            while (i < rows.Length - 2 && rows[i + 1].T < t) i++;
            var a = rows[i];
            var b = rows[i + 1];
            float u = Math.Clamp((t - a.T) / (b.T - a.T), 0f, 1f);
            // Mixes 35% smoothstep with 65% linear, which softens the kink at each row without
            // flattening the slope there completely. For example u = 0.25 becomes 0.35 × 0.156 +
            // 0.65 × 0.25, about 0.217.
            u = u * u * (3f - 2f * u) * 0.35f + u * 0.65f;
            return new Ring(Y(t), a.A + (b.A - a.A) * u, a.B + (b.B - a.B) * u, a.Z + (b.Z - a.Z) * u);
        }
    }

    /// <summary>The head's cross-sections in units of the head radius, from the chin (−1) to the crown (1).</summary>
    static readonly (float Y, float A, float B, float Z)[] HeadRows =
    [
        (-1.00f, 0.20f, 0.18f, 0.22f),
        (-0.90f, 0.46f, 0.46f, 0.16f),
        (-0.68f, 0.72f, 0.74f, 0.08f),
        (-0.32f, 0.88f, 0.90f, 0.02f),
        (0.08f, 0.93f, 0.95f, 0f),
        (0.45f, 0.89f, 0.92f, -0.02f),
        (0.75f, 0.70f, 0.76f, -0.04f),
        (0.93f, 0.40f, 0.46f, -0.05f),
        (1.00f, 0.06f, 0.08f, -0.05f),
    ];

    /// <summary>
    /// Exponent of the superellipse |x/A|^n + |z/B|^n = 1 that shapes a head section; 2 would be a
    /// plain ellipse and larger is boxier. Lofts on the head and the formula in FacePoint must use
    /// the same value, or face features would float above the skin or sink into it.
    /// </summary>
    const float HeadExponent = 2.15f;
    /// <summary>
    /// Shared by TorsoShell and ChestPrint, so that the print curves exactly like the shirt under
    /// it.
    /// </summary>
    const float TorsoExponent = 2.4f;

    /// <summary>
    /// Adds one character's parts to the painter p. It holds the measurements taken from the rig;
    /// offsets are mostly written for scale 1 and multiplied by s on the torso and limbs, or given
    /// in head radii and multiplied by r on the head.
    /// </summary>
    sealed class Body(CharacterRig rig, BodyPainter p, StyleCut cut)
    {
        readonly CharacterLook look = rig.Look;
        readonly TorsoProfile torso = new(rig);
        readonly float s = rig.Scale;
        readonly float r = rig.HeadRadius;
        readonly Vector3 hc = rig.HeadCenter;
        bool Female => look.Gender == Gender.Female;
        /// <summary>
        /// How far the current shirt stands off the skin: a factor, and an extra that still has to
        /// be multiplied by s. Clothes sets them before calling Collar and ChestPrint, which read
        /// them to land on the shirt's surface; a new printed top must do the same.
        /// </summary>
        float ShirtFit = 1.07f, ShirtAdd = 0.006f;

        // The three torso bones, each carrying the torso between its joints and a little beyond, where it
        // tucks in under its neighbour: a bend then shows one crease instead of two crossing surfaces.
        const float Tuck = 0.06f;

        (int Bone, float From, float To, float JointBelow, float JointAbove)[] TorsoBones()
        {
            // The rest heights of the spine and chest joints as torso fractions, so the split
            // between bones moves with the rig's proportions.
            float j1 = torso.T(rig.Rest(Bone.Spine).Y), j2 = torso.T(rig.Rest(Bone.Chest).Y);
            // The -1 and 9 mean "no joint on this side": t stays between 0 and 1.13, so it can
            // never pass them and those ends do not shrink.
            return [(Bone.Hips, 0f, j1 + Tuck, -1f, j1), (Bone.Spine, j1 - Tuck, j2 + Tuck, j1, j2), (Bone.Chest, j2 - Tuck, 1.13f, j2, 9f)];
        }

        /// <summary>
        /// Lays a tube over the torso between two fractions, cut into one piece per bone because
        /// skinning is rigid. The factor k and the extra add (before scale) push it off the skin,
        /// and keep(t, angle) can leave faces out. Skin and garments go through here, so they are
        /// split at the same joints and bend together.
        /// </summary>
        void TorsoShell(float from, float to, float k, float add, Slot slot, bool capBottom, bool capTop, Func<float, float, bool>? keep = null,
            int segments = 16)
        {
            p.Slot = slot;
            foreach (var (bone, a, b, below, above) in TorsoBones())
            {
                // Clips the requested span to the part this bone carries. With the spine joint at
                // 0.3, say, a band from 0.10 to 0.17 lies wholly in the hips piece; the spine
                // piece would start at 0.24, after its end, and is skipped.
                float t0 = Math.Max(from, a), t1 = Math.Min(to, b);
                if (t1 - t0 < 0.01f) continue;
                p.Bone = bone;
                var ts = torso.Stations(t0, t1).ToList();
                // The joints become stations themselves, so the taper below begins exactly at the
                // joint and not at the nearest profile row.
                if (below > t0 && below < t1) ts.Add(below);
                if (above > t0 && above < t1) ts.Add(above);
                // Duplicates would make zero-height faces, and the mask below reads ts by ring
                // index, so the list must be unique and sorted before the rings are made from it.
                ts = ts.Distinct().Order().ToList();
                var rings = ts.Select(t =>
                {
                    var ring = torso.At(t).Inflated(k, add * s);
                    // How far this ring reaches beyond its bone's joint. The overlap narrows by up
                    // to 12%: at 0.03 past the joint the factor is 0.94, at the full Tuck of 0.06
                    // it is 0.88, which hides it inside the neighbouring piece.
                    float past = t < below ? below - t : t > above ? t - above : 0f;
                    float shrink = 1f - 0.12f * past / Tuck;
                    return ring with { A = ring.A * shrink, B = ring.B * shrink };
                }).ToList();
                // The caller's cap choices apply just to the real ends of the span. Where a piece
                // was cut at a bone boundary it is closed regardless, so that bending does not
                // reveal a hollow tube. The small tolerance absorbs float rounding.
                bool bottomIsEnd = t0 <= from + 1e-4f, topIsEnd = t1 >= to - 1e-4f;
                // Tests the centre of a face, not its corners. Angle 0 is the front, so with 16
                // segments column 0 is tested at 11.25 degrees and column 8 at 191.25.
                Func<int, int, bool>? mask = keep is null ? null : (i, j) => keep((ts[i] + ts[i + 1]) * 0.5f, (j + 0.5f) / segments * Tau);
                p.Loft(rings, segments, TorsoExponent, bottomIsEnd ? capBottom : true, topIsEnd ? capTop : true, mask);
            }
        }

        /// <summary>
        /// Makes the whole naked body, including what clothes will cover. Garments are laid outside
        /// it and are not cut into it, so bare arms, shins or a midriff need no special handling.
        /// </summary>
        public void Skin()
        {
            TorsoShell(0f, 1.13f, 1f, 0f, Slot.Skin, true, true);
            // Neck.
            p.Bone = Bone.Neck;
            // Limbs counts for just a fifth here, so a heavy-limbed figure does not get a huge
            // neck: Limbs 1.5 gives a factor of 1.1. Collar repeats this formula and must be
            // changed along with it.
            float nr = 0.05f * s * (0.8f + 0.2f * look.Limbs) * (Female ? 0.9f : 1f);
            // Both ends are buried, the upper one in the head and the lower one below the shoulder
            // line, so neither needs rounding. The skin slot is still set from TorsoShell.
            p.Limb(new Vector3(0, hc.Y - r * 0.55f, hc.Z - r * 0.12f), new Vector3(0, rig.ShoulderY - 0.02f * s, -0.014f * s),
                [(0f, nr * 0.95f), (1f, nr)], 0.95f, roundTop: false, roundBottom: false, segments: 10);
            Head();
            for (int side = -1; side <= 1; side += 2)
            {
                Arm(side);
                Leg(side);
            }
        }

        void Head()
        {
            p.Bone = Bone.Head;
            p.Slot = Slot.Skin;
            // One ring per HeadRows entry at factor 1: the bare skull that hair, beard and face
            // features are measured from.
            var rings = HeadRows.Select(h => HeadRing(h.Y, 1f)).ToList();
            p.Loft(rings, 20, HeadExponent);
            // Ears.
            p.Slot = Slot.SkinShade;
            for (int side = -1; side <= 1; side += 2)
            {
                // The ear is attached to the real width of the head at that height, sunk by 0.02
                // radii so that no gap opens beside the skull.
                var ring = HeadRing(-0.08f, 1f);
                p.Ellipsoid(new Vector3(side * (ring.A - 0.02f * r), hc.Y - 0.1f * r, hc.Z - 0.06f * r), new Vector3(0.1f, 0.2f, 0.13f) * r,
                    MathUtil.FromEuler(0, side * 12f, 0), 8, 6);
            }
        }

        /// <summary>A head cross-section at <paramref name="y"/> head radii above the centre, in model space, grown by <paramref name="k"/>.</summary>
        Ring HeadRing(float y, float k, float add = 0f)
        {
            // Same search as in TorsoProfile.At, but with linear blending. Below the chin or above
            // the crown the width stays at the end row while the height carries on.
            int i = 0;
            while (i < HeadRows.Length - 2 && HeadRows[i + 1].Y < y) i++;
            var a = HeadRows[i];
            var b = HeadRows[i + 1];
            float u = Math.Clamp((y - a.Y) / (b.Y - a.Y), 0f, 1f);
            // Women's jaw is 8% narrower below -0.3. Since this happens inside HeadRing, beards,
            // hair and face points taken at those heights follow it too.
            float jaw = Female && y < -0.3f ? 0.92f : 1f;
            float A = (a.A + (b.A - a.A) * u) * jaw, B = a.B + (b.B - a.B) * u, Z = a.Z + (b.Z - a.Z) * u;
            // The factor k is applied before add, and both work in head radii: k = 1.06 with add =
            // 0.012 turns a half-width of 0.93 into about 0.998 radii.
            return new Ring(hc.Y + y * r, (A * k + add) * r, (B * k + add) * r, hc.Z + Z * r);
        }

        /// <summary>A point on the front of the face: x and y in head radii; <paramref name="lift"/> head radii out from the skin.</summary>
        Vector3 FacePoint(float x, float y, float lift)
        {
            var ring = HeadRing(y, 1f);
            // Capped just under 1: for an x at or beyond the edge of the head, the value under the
            // root would otherwise reach zero or go negative, and a fractional power of a negative
            // number is NaN.
            float ax = MathF.Min(MathF.Abs(x * r) / ring.A, 0.999f);
            // Solves the superellipse for z on the front half, so the point lies on the lofted
            // skin at that x and height.
            float z = ring.Z + ring.B * MathF.Pow(1f - MathF.Pow(ax, HeadExponent), 1f / HeadExponent);
            var n = FaceNormal(x, y);
            return new Vector3(x * r, ring.Y, z) + n * lift * r;
        }

        /// <summary>
        /// The horizontal direction straight out of the face at this point, used to turn eyes,
        /// brows, blush and moustache along the cheek.
        /// </summary>
        Vector3 FaceNormal(float x, float y)
        {
            var ring = HeadRing(y, 1f);
            float ax = MathF.Min(MathF.Abs(x * r) / ring.A, 0.999f);
            float z = ring.B * MathF.Pow(1f - MathF.Pow(ax, HeadExponent), 1f / HeadExponent);
            // Uses the ellipse gradient, x/A² and z/B². With y left at 0 the features turn
            // sideways with the face but do not tilt up or down; at x = 0 the result is exactly
            // forward.
            return Vector3.Normalize(new Vector3(x * r / (ring.A * ring.A), 0f, z / (ring.B * ring.B)));
        }

        public void Face()
        {
            p.Bone = Bone.Head;
            // The rig's eye height converted to head radii from the head's centre, the unit
            // FacePoint expects.
            float ey = (rig.EyeY - hc.Y) / r;
            bool kid = look.Id == 2;
            // Enlarges white, iris and highlight together, so that they keep their proportions to
            // one another. Their positions are not scaled.
            float eyeScale = kid ? 1.12f : Female ? 1.06f : 1f;
            for (int side = -1; side <= 1; side += 2)
            {
                float ex = side * 0.34f;
                var rot = BodyPainter.FromTo(Vector3.UnitZ, FaceNormal(ex, ey));
                p.Slot = Slot.EyeWhite;
                // White, iris and highlight are stacked by rising lift (-0.03, 0.015, 0.06), so
                // each later layer pokes out of the one before; bringing the lifts closer would
                // bury the iris or the highlight.
                p.Ellipsoid(FacePoint(ex, ey, -0.03f), new Vector3(0.15f, 0.17f, 0.07f) * r * eyeScale, rot, 8, 5);
                p.Slot = Slot.Iris;
                p.Ellipsoid(FacePoint(ex + side * -0.01f, ey - 0.01f, 0.015f), new Vector3(0.1f, 0.125f, 0.055f) * r * eyeScale, rot, 8, 5);
                p.Slot = Slot.Highlight;
                // The offset is not multiplied by side: both highlights sit to the same side of
                // their iris, as they would under one light.
                p.Ellipsoid(FacePoint(ex + 0.04f, ey + 0.05f, 0.06f), new Vector3(0.032f, 0.032f, 0.02f) * r * eyeScale, rot, 5, 3);
                // Brows.
                p.Slot = Slot.Brow;
                float by = ey + 0.27f;
                // The tilt changes sign with side, so the brows mirror each other and do not both
                // lean the same way.
                var browRot = rot * MathUtil.FromEuler(0, 0, -side * look.BrowTilt);
                p.Box(FacePoint(side * 0.35f, by, 0.03f), new Vector3(0.26f, Female ? 0.04f : 0.06f, 0.05f) * r, 0.015f * r, browRot, 1);
                if (Female)
                {
                    // Lashes at the outer corner.
                    p.Box(FacePoint(side * 0.47f, ey + 0.12f, 0.02f), new Vector3(0.1f, 0.03f, 0.04f) * r, 0.01f * r,
                        rot * MathUtil.FromEuler(0, 0, -side * 25f), 1);
                    p.Slot = Slot.Blush;
                    p.Ellipsoid(FacePoint(side * 0.52f, -0.3f, -0.01f), new Vector3(0.12f, 0.07f, 0.03f) * r,
                        BodyPainter.FromTo(Vector3.UnitZ, FaceNormal(side * 0.52f, -0.3f)), 8, 4);
                }
            }
            // Nose.
            p.Slot = Slot.SkinShade;
            p.Ellipsoid(FacePoint(0, -0.22f, 0.02f), new Vector3(0.085f, 0.11f, 0.09f) * r, null, 8, 6);
            // Mouth: a smiling line.
            p.Slot = Female ? Slot.Lips : Slot.Mouth;
            var path = new List<Vector3>();
            // Half the mouth's width in head radii, growing with the smile: 0.23 at Smile 1.
            float w = 0.19f + 0.04f * look.Smile;
            for (int i = 0; i <= 6; i++)
            {
                float x = -w + 2f * w * i / 6f;
                // A parabola through seven points: the middle stays at -0.5 and the corners rise
                // by 0.09 × Smile, so at Smile 1 they sit at -0.41. A Smile of 0 gives a straight
                // line and a negative one turns the corners down.
                float y = -0.5f + look.Smile * 0.09f * (x / w) * (x / w);
                path.Add(FacePoint(x, y, 0.005f));
            }
            p.Tube(path, (Female ? 0.035f : 0.028f) * r, 6);
        }

        /// <summary>Hair over the head: a shell above a hairline that runs from the forehead to the nape.</summary>
        void HairShell(float k, float front, float side, float back, Slot slot = Slot.Hair, float bottom = -1f, Func<float, float, bool>? extra = null)
        {
            // The front, side and back arguments are hairline heights in head radii at 0, 90 and
            // 180 degrees from the front; faces below that line are left out. The factor k sets
            // the thickness of the hair over the skull.
            p.Bone = Bone.Head;
            p.Slot = slot;
            var ys = new List<float>();
            // Thirteen evenly spaced heights up to the crown, 1/6 of a radius apart when starting
            // from the chin. More of them would make the hairline's steps finer.
            for (int i = 0; i <= 12; i++) ys.Add(Math.Max(bottom, -1f) + (1f - Math.Max(bottom, -1f)) * i / 12f);
            var rings = ys.Select(y => HeadRing(y, k, 0.012f)).ToList();
            // Same column count and exponent as the skull in Head, so the two surfaces run
            // parallel and the skin does not poke through flat faces.
            const int seg = 20;
            p.Loft(rings, seg, HeadExponent, capBottom: false, capTop: true, keep: (i, j) =>
            {
                float y = (ys[i] + ys[i + 1]) * 0.5f;
                float a = (j + 0.5f) / seg * Tau;
                float deg = MathF.Abs(MathUtil.DeltaAngle(0f, a * MathUtil.Rad2Deg));
                // Blends front to side over the first 90 degrees and side to back over the next
                // 90. For the quiff (0.5, 0.05, -0.55) the line is at 0.275 at 45 degrees and at
                // -0.25 at 135.
                float line = deg < 90f ? front + (side - front) * Smooth(deg / 90f) : side + (back - side) * Smooth((deg - 90f) / 90f);
                // The extra test can take hair away above the line, but cannot add any below it.
                return y > line && (extra?.Invoke(y, a) ?? true);
            });
        }

        /// <summary>
        /// Smoothstep without a clamp: outside 0..1 it bends back the wrong way, so callers must
        /// keep x within that range.
        /// </summary>
        static float Smooth(float x) => x * x * (3f - 2f * x);

        /// <summary>
        /// A point given in head radii from the head's centre. Unlike FacePoint it ignores the
        /// shape of the skin, so the caller picks coordinates that touch the skull.
        /// </summary>
        Vector3 OnHead(float x, float y, float z) => hc + new Vector3(x, y, z) * r;

        public void HairAndBeard()
        {
            // Also serves Sideburns and Moustache, which add shapes without choosing a bone. A
            // hair style or beard kind with no case below adds nothing.
            p.Bone = Bone.Head;
            switch (look.HairStyle)
            {
                case HairStyle.Quiff:
                    HairShell(1.06f, 0.5f, 0.05f, -0.55f);
                    p.Slot = Slot.Hair;
                    p.Ellipsoid(OnHead(0.1f, 0.56f, 0.66f), new Vector3(0.6f, 0.24f, 0.34f) * r, MathUtil.FromEuler(-28f, 10f, -8f), 12, 8);
                    Sideburns(0.2f);
                    break;
                case HairStyle.Ponytail:
                    HairShell(1.06f, 0.52f, -0.15f, -0.6f);
                    p.Slot = Slot.Hair;
                    // Side-swept fringe.
                    p.Ellipsoid(OnHead(0.28f, 0.62f, 0.6f), new Vector3(0.55f, 0.22f, 0.3f) * r, MathUtil.FromEuler(-30f, 20f, -24f), 12, 8);
                    // The tail: gathered high at the back and falling to the shoulders.
                    p.Ellipsoid(OnHead(0, 0.55f, -0.95f), new Vector3(0.28f, 0.26f, 0.24f) * r, null, 10, 6);
                    p.Ellipsoid(OnHead(0, 0.05f, -1.22f), new Vector3(0.3f, 0.55f, 0.26f) * r, MathUtil.FromEuler(-18f, 0, 0), 10, 8);
                    p.Ellipsoid(OnHead(0, -0.6f, -1.28f), new Vector3(0.22f, 0.45f, 0.2f) * r, MathUtil.FromEuler(8f, 0, 0), 10, 8);
                    // The hair tie uses an outfit colour, so it changes with the clothes and not
                    // with the hair.
                    p.Slot = Slot.TopAccent;
                    p.Ellipsoid(OnHead(0, 0.45f, -1.05f), new Vector3(0.2f, 0.09f, 0.2f) * r, MathUtil.FromEuler(-40f, 0, 0), 10, 4);
                    break;
                case HairStyle.Messy:
                    HairShell(1.07f, 0.4f, 0.0f, -0.5f);
                    p.Slot = Slot.Hair;
                    // Nine tufts from -153 to +153 degrees: i / 8 - 0.5 spans ±0.5, and times 1.7π
                    // that is ±0.85π. The nape is left free.
                    for (int i = 0; i < 9; i++)
                    {
                        // Tufts sticking out under the beanie, round the front and sides.
                        float a = (i / 8f - 0.5f) * 1.7f * MathF.PI;
                        float y = 0.28f + 0.08f * MathF.Cos(i * 1.7f);
                        var dir = Vector3.Normalize(new Vector3(MathF.Sin(a), -0.35f, MathF.Cos(a)));
                        var at = OnHead(MathF.Sin(a) * 0.9f, y, MathF.Cos(a) * 0.9f);
                        p.Cone(at, 0.2f * r, 0.34f * r, BodyPainter.FromTo(Vector3.UnitY, dir), 6);
                    }
                    p.Ellipsoid(OnHead(0.05f, 0.42f, 0.72f), new Vector3(0.6f, 0.18f, 0.22f) * r, MathUtil.FromEuler(-35f, 0, -6f), 10, 6);
                    break;
                case HairStyle.AfroPuff:
                    HairShell(1.035f, 0.5f, 0.0f, -0.5f);
                    p.Slot = Slot.Hair;
                    p.Ellipsoid(OnHead(0, 1.0f, -0.3f), new Vector3(0.95f, 0.85f, 0.9f) * r, null, 16, 10);
                    p.Slot = Slot.HairShade;
                    for (int i = 0; i < 7; i++)
                    {
                        float a = i / 7f * Tau;
                        p.Ellipsoid(OnHead(MathF.Sin(a) * 0.7f, 1.05f + 0.3f * MathF.Cos(a * 2f), -0.3f + MathF.Cos(a) * 0.62f), new Vector3(0.32f) * r, null, 7, 5);
                    }
                    break;
                case HairStyle.Buzz:
                    // Cropped hair is just a very thin shell in the shade colour, with nothing
                    // added on top.
                    HairShell(1.02f, 0.55f, 0.15f, -0.55f, Slot.HairShade);
                    break;
                case HairStyle.Bob:
                    HairShell(1.07f, 0.78f, -0.2f, -0.7f);
                    p.Slot = Slot.Hair;
                    // Straight bangs across the forehead.
                    p.Box(OnHead(0, 0.55f, 0.72f), new Vector3(1.45f, 0.42f, 0.4f) * r, 0.12f * r, MathUtil.FromEuler(-16f, 0, 0), 1);
                    // The bob falls to the jaw around the sides and back.
                    {
                        var ys = new List<float> { -0.85f, -0.7f, -0.3f, 0.1f, 0.45f };
                        // Below -0.32 the width is frozen at that level while the height keeps
                        // falling, so the hair hangs straight down and does not narrow with the
                        // jaw. The ring at -0.85 therefore has the outline of the one at -0.32.
                        var rings = ys.Select(y => HeadRing(Math.Max(y, -0.32f), 1.16f, 0.02f) with { Y = hc.Y + y * r }).ToList();
                        const int seg = 22;
                        p.Loft(rings, seg, HeadExponent, capBottom: false, capTop: false, keep: (i, j) =>
                        {
                            float a = (j + 0.5f) / seg * Tau;
                            // Drops the columns within 62 degrees of the front, which leaves an
                            // opening for the face below the bangs.
                            return MathF.Abs(MathUtil.DeltaAngle(0, a * MathUtil.Rad2Deg)) > 62f;
                        });
                    }
                    break;
                case HairStyle.Dreads:
                    HairShell(1.05f, 0.5f, 0.0f, -0.5f);
                    p.Slot = Slot.Hair;
                    for (int i = 0; i < 13; i++)
                    {
                        // Thirteen strands from 63 to 297 degrees, 19.5 apart, round the sides and
                        // back; the face stays clear.
                        float a = MathF.PI * (0.35f + 1.3f * i / 12f);
                        // The sine of the index varies the length between about 0.95 and 1.45
                        // radii without a random source, so the same look gives the same mesh.
                        float len = 1.2f + 0.25f * MathF.Sin(i * 2.3f);
                        var start = OnHead(MathF.Sin(a) * 0.92f, 0.25f, MathF.Cos(a) * 0.92f);
                        var outDir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
                        var mid = start + (outDir * 0.2f + new Vector3(0, -0.55f, 0)) * r;
                        var end = start + (outDir * 0.28f + new Vector3(0, -len, -0.1f)) * r;
                        p.Tube([start, mid, end], 0.085f * r, 5);
                    }
                    break;
                case HairStyle.Receding:
                    HairShell(1.035f, 0.3f, -0.05f, -0.55f, Slot.Hair, -1f, (y, a) =>
                    {
                        float deg = MathF.Abs(MathUtil.DeltaAngle(0, a * MathUtil.Rad2Deg));
                        // Leaves the front 55 degrees bald and also cuts the hair off from above:
                        // the upper limit climbs from 0.55 at the temples to 0.75 at the very
                        // back, so the crown is bare and a ring of hair remains.
                        return deg > 55f && y < 0.55f + (deg - 55f) / 125f * 0.2f;
                    });
                    break;
                case HairStyle.Curly:
                    HairShell(1.06f, 0.45f, 0.0f, -0.5f);
                    p.Slot = Slot.Hair;
                    for (int i = 0; i < 26; i++)
                    {
                        // A golden-angle spiral over the scalp.
                        float yy = 0.95f - i / 25f * 1.35f;
                        float a = i * 2.39996f;
                        // Skips curls that would land on the face: those lower than 0.2 and within
                        // about 72 degrees of the front.
                        if (yy < 0.2f && MathF.Cos(a) > 0.3f) continue;
                        // Distance from the vertical axis at this height. The 0.7 makes it fuller
                        // than a true sphere, so the top curl at 0.95 still sits about 0.61 radii
                        // out and does not crowd the pole.
                        float rr = MathF.Sqrt(MathF.Max(0f, 1f - yy * yy * 0.7f));
                        p.Ellipsoid(OnHead(MathF.Sin(a) * rr * 0.98f, yy + 0.05f, MathF.Cos(a) * rr * 0.98f - 0.04f), new Vector3(0.24f) * r, null, 7, 4);
                    }
                    break;
            }

            switch (look.FacialHair)
            {
                case FacialHair.Stubble:
                    // Nearly flush with the skin (1.2% out), so it reads as a shadow; the full
                    // beard below uses the same shape at 7%.
                    Beard(1.012f, -0.25f, 92f, Slot.Stubble, mouthHole: true);
                    break;
                case FacialHair.Beard:
                    Beard(1.07f, -0.3f, 96f, Slot.Hair, mouthHole: true);
                    Sideburns(0.25f);
                    Moustache(0.9f);
                    break;
                case FacialHair.Moustache:
                    // One character, picked by id, wears a moustache 35% larger than the rest.
                    Moustache(look.Id == CharacterCatalog.TavuId ? 1.35f : 1f);
                    break;
                case FacialHair.Goatee:
                    p.Slot = Slot.Hair;
                    p.Ellipsoid(FacePoint(0, -0.86f, 0.02f), new Vector3(0.16f, 0.16f, 0.1f) * r, MathUtil.FromEuler(25f, 0, 0), 8, 6);
                    Moustache(0.7f);
                    break;
            }
        }

        /// <summary>
        /// The height is in head radii, with 0.2 more added so that the strip overlaps the hair
        /// above it. The bone must already be the head's.
        /// </summary>
        void Sideburns(float height)
        {
            p.Slot = Slot.Hair;
            for (int side = -1; side <= 1; side += 2)
            {
                var ring = HeadRing(-0.15f, 1f);
                p.Box(new Vector3(side * (ring.A + 0.005f * r), hc.Y - 0.12f * r, hc.Z + 0.05f * r), new Vector3(0.06f, height + 0.2f, 0.16f) * r, 0.02f * r, null, 1);
            }
        }

        void Beard(float k, float top, float halfAngle, Slot slot, bool mouthHole)
        {
            p.Bone = Bone.Head;
            p.Slot = slot;
            var ys = new List<float>();
            for (int i = 0; i <= 8; i++) ys.Add(-1.02f + (top + 1.02f) * i / 8f);
            var rings = ys.Select(y => HeadRing(y, k, 0.01f)).ToList();
            // An extra ring, narrower and lower than the chin, rounds the beard off underneath.
            // The matching insert into ys below is essential: the mask looks heights up by ring
            // index and would otherwise be one row out.
            rings.Insert(0, HeadRing(-1f, k * 0.8f) with { Y = hc.Y - 1.08f * r * k });
            ys.Insert(0, -1.08f);
            const int seg = 22;
            p.Loft(rings, seg, HeadExponent, capBottom: true, capTop: false, keep: (i, j) =>
            {
                float y = (ys[i] + ys[i + 1]) * 0.5f;
                float a = MathUtil.DeltaAngle(0, (j + 0.5f) / seg * 360f);
                if (MathF.Abs(a) > halfAngle) return false;
                // Opens a window 44 degrees wide between -0.62 and -0.38, around the mouth line
                // that Face draws near -0.5. Moving the mouth means moving this window.
                if (mouthHole && MathF.Abs(a) < 22f && y > -0.62f && y < -0.38f) return false;
                return true;
            });
        }

        /// <summary>
        /// Two mirrored halves. Size widens, heightens and spreads them apart, but their depth
        /// stays the same, so a large moustache does not stick out further from the face.
        /// </summary>
        void Moustache(float size)
        {
            p.Slot = Slot.Hair;
            for (int side = -1; side <= 1; side += 2)
                p.Ellipsoid(FacePoint(side * 0.11f * size, -0.38f, 0.04f), new Vector3(0.15f * size, 0.055f * size, 0.06f) * r,
                    BodyPainter.FromTo(Vector3.UnitZ, FaceNormal(side * 0.11f, -0.38f)) * MathUtil.FromEuler(0, 0, side * 12f), 8, 5);
        }

        // Limbs.

        float Thick => s * look.Limbs;

        (Vector3 Top, Vector3 Elbow, Vector3 Wrist) ArmPoints(int side)
        {
            // A side of -1 means left. Callers multiply x offsets by the same side, so this sign
            // must agree with the rig, where left limbs lie at negative x.
            bool left = side < 0;
            return (rig.Rest(left ? Bone.UpperArmL : Bone.UpperArmR), rig.Rest(left ? Bone.LowerArmL : Bone.LowerArmR), rig.Rest(left ? Bone.HandL : Bone.HandR));
        }

        (Vector3 Hip, Vector3 Knee, Vector3 Ankle) LegPoints(int side)
        {
            bool left = side < 0;
            return (rig.Rest(left ? Bone.UpperLegL : Bone.UpperLegR), rig.Rest(left ? Bone.LowerLegL : Bone.LowerLegR), rig.Rest(left ? Bone.FootL : Bone.FootR));
        }

        (float T, float Radius)[] UpperArmRadii => [(0f, 0.054f * Thick), (0.35f, 0.051f * Thick), (1f, 0.041f * Thick)];
        (float T, float Radius)[] ForearmRadii => [(0f, 0.041f * Thick), (0.3f, 0.042f * Thick), (1f, 0.03f * Thick)];
        (float T, float Radius)[] ThighRadii => [(0f, (Female ? 0.088f : 0.082f) * s * (0.6f + 0.4f * look.Limbs) * look.Hips), (0.5f, 0.068f * Thick), (1f, 0.05f * Thick)];
        (float T, float Radius)[] ShinRadii => [(0f, 0.05f * Thick), (0.3f, 0.054f * Thick), (1f, 0.034f * Thick)];

        /// <summary>
        /// The upper arm ends and the forearm begins with the same radius, 0.041 × Thick, so the
        /// elbow shows no step; change both tables together.
        /// </summary>
        void Arm(int side)
        {
            bool left = side < 0;
            var (top, elbow, wrist) = ArmPoints(side);
            p.Slot = Slot.Skin;
            p.Bone = left ? Bone.UpperArmL : Bone.UpperArmR;
            p.Limb(top, elbow, UpperArmRadii, 0.95f);
            // A ball over the shoulder joint, carried by the upper arm, which fills the gap
            // between arm and torso when the arm is raised.
            p.Ellipsoid(top + new Vector3(-side * 0.005f, 0.005f, 0) * s, new Vector3(0.058f, 0.052f, 0.056f) * Thick, null, 10, 6);
            p.Bone = left ? Bone.LowerArmL : Bone.LowerArmR;
            p.Limb(elbow, wrist, ForearmRadii, 0.9f);
            // A mitten hand, palm to the thigh, and a thumb in front.
            p.Bone = left ? Bone.HandL : Bone.HandR;
            // Hands follow Limbs by just a quarter of its change: Limbs 1.4 gives a factor of 1.1
            // before the gender and size factors.
            float hs = s * (0.75f + 0.25f * look.Limbs) * (Female ? 0.92f : 1f) * 1.22f;
            p.Box(wrist + new Vector3(side * 0.002f, -0.055f, 0.004f) * hs, new Vector3(0.034f, 0.1f, 0.075f) * hs, 0.016f * hs, null, 1);
            p.Box(wrist + new Vector3(side * -0.006f, -0.035f, 0.04f) * hs, new Vector3(0.022f, 0.05f, 0.024f) * hs, 0.01f * hs,
                MathUtil.FromEuler(-25f, 0, side * 10f), 1);
        }

        /// <summary>
        /// Built like the arm: thigh and shin meet at the knee with an equal radius of 0.05 ×
        /// Thick.
        /// </summary>
        void Leg(int side)
        {
            bool left = side < 0;
            var (hip, knee, ankle) = LegPoints(side);
            p.Slot = Slot.Skin;
            p.Bone = left ? Bone.UpperLegL : Bone.UpperLegR;
            p.Limb(hip, knee, ThighRadii, 0.95f);
            p.Bone = left ? Bone.LowerLegL : Bone.LowerLegR;
            p.Limb(knee, ankle, ShinRadii, 0.95f);
            p.Bone = left ? Bone.FootL : Bone.FootR;
            // The height is absolute, not taken from the ankle, while x and z follow it. Shoes
            // works the same way, so bare feet and soles share one floor level.
            p.Box(new Vector3(ankle.X, 0.035f * s, ankle.Z + 0.05f * s), new Vector3(0.075f * Thick, 0.06f * s, 0.2f * s), 0.025f * s, null, 1);
        }

        // Clothes.

        public void Clothes(int style)
        {
            var topKind = cut.Top;
            // Bottoms go under the top.
            switch (cut.Bottom)
            {
                case BottomKind.Jeans: Trousers(1.05f, 0.004f, long_: true, Slot.Bottom, belt: true); break;
                case BottomKind.Trousers: Trousers(1.04f, 0.004f, long_: true, Slot.Bottom, belt: true); break;
                case BottomKind.Joggers: Trousers(1.06f, 0.005f, long_: true, Slot.Bottom, belt: false, cuffs: true, stripe: true); break;
                case BottomKind.Leggings: Trousers(1.02f, 0.003f, long_: true, Slot.Bottom, belt: false); break;
                // Style 2 wears sports shorts, with a side stripe and no belt; other shorts get
                // the belt and no stripe.
                case BottomKind.Shorts: Trousers(1.045f, 0.005f, long_: false, Slot.Bottom, belt: style != 2, stripe: style == 2); break;
                // A dress is a torso shell plus this skirt, so the skirt takes the top's colour to
                // look like one garment, and reaches lower (0.62 against 0.45).
                case BottomKind.Skirt: Skirt(cut.Top == TopKind.Dress ? Slot.Top : Slot.Bottom, cut.Top == TopKind.Dress ? 0.62f : 0.45f); break;
            }
            if (cut.Socks) Socks(0.55f);
            switch (topKind)
            {
                case TopKind.TShirt:
                    (ShirtFit, ShirtAdd) = (1.07f, 0.006f);
                    TorsoShell(0.26f, 1.13f, ShirtFit, ShirtAdd, Slot.Top, false, true);
                    Collar(Slot.TopTrim);
                    Sleeves(0.45f, Slot.Top, Slot.Top);
                    ChestPrint(Female ? 0.8f : 0.74f, 0.13f);
                    break;
                case TopKind.CropTop:
                    (ShirtFit, ShirtAdd) = (1.06f, 0.006f);
                    // The hem at 0.48 stays above the trousers' belt, which ends at 0.36, so a
                    // strip of the skin torso shows between them.
                    TorsoShell(0.48f, 1.13f, ShirtFit, ShirtAdd, Slot.Top, false, true);
                    Collar(Slot.TopTrim);
                    Sleeves(0.38f, Slot.Top, Slot.Top);
                    ChestPrint(0.82f, 0.1f);
                    break;
                case TopKind.Jersey:
                    (ShirtFit, ShirtAdd) = (1.09f, 0.008f);
                    TorsoShell(0.2f, 1.13f, ShirtFit, ShirtAdd, Slot.Top, false, true);
                    Collar(Slot.TopAccent, vNeck: true);
                    Sleeves(0.5f, Slot.Top, Slot.TopAccent);
                    ChestPrint(Female ? 0.8f : 0.74f, 0.15f);
                    break;
                case TopKind.Hoodie:
                    TorsoShell(0.12f, 1.13f, 1.12f, 0.01f, Slot.Top, false, true);
                    TorsoShell(0.1f, 0.17f, 1.11f, 0.012f, Slot.TopTrim, false, false);
                    // 1.95 covers the whole upper arm and 95% of the forearm; see the meaning of
                    // length in Sleeves.
                    Sleeves(1.95f, Slot.Top, Slot.TopTrim);
                    Hood();
                    Pocket();
                    break;
                // The jacket is closed up to t = 0.42, then opens from 4 degrees each side of the
                // middle to 30 degrees at t = 0.92. It uses 36 columns of 10 degrees in place of
                // the usual 16 of 22.5, because whole faces are dropped and a coarse grid would
                // make ragged lapels.
                case TopKind.Blazer:
                    // Shirt, tie, then the open jacket.
                    TorsoShell(0.3f, 1.13f, 1.06f, 0.005f, Slot.TopAccent, false, true);
                    Collar(Slot.TopAccent);
                    Tie();
                    // Open at the front in a V from the buttons up to the lapels.
                    TorsoShell(0.16f, 1.1f, 1.12f, 0.01f, Slot.Top, false, true, (t, a) =>
                        t < 0.42f || MathF.Abs(MathUtil.DeltaAngle(0, a * MathUtil.Rad2Deg)) > 4f + 26f * Smooth(Math.Clamp((t - 0.42f) / 0.5f, 0f, 1f)), 36);
                    // The cuffs take the shirt's slot, TopAccent, so they look like shirt sleeves
                    // showing under the jacket.
                    Sleeves(1.9f, Slot.Top, Slot.TopAccent);
                    break;
                case TopKind.Dress:
                    // Above 0.95 faces remain just where |sin a| is below 0.55, about 33 degrees
                    // either side of front and back. That bares the shoulders, and Straps then
                    // bridges the two flaps.
                    TorsoShell(0.05f, 1.02f, 1.07f, 0.006f, Slot.Top, false, false, (t, a) => t < 0.95f || MathF.Abs(MathF.Sin(a)) < 0.55f);
                    Straps(Slot.Top);
                    TorsoShell(0.36f, 0.42f, 1.09f, 0.008f, Slot.TopTrim, false, false);
                    break;
                case TopKind.Tank:
                    (ShirtFit, ShirtAdd) = (1.07f, 0.006f);
                    // The same cut as the dress, but starting lower (0.9) and a little narrower,
                    // 30 degrees each way.
                    TorsoShell(0.26f, 1.0f, ShirtFit, ShirtAdd, Slot.Top, false, false, (t, a) => t < 0.9f || MathF.Abs(MathF.Sin(a)) < 0.5f);
                    Straps(Slot.Top);
                    ChestPrint(Female ? 0.78f : 0.72f, 0.11f);
                    break;
            }
            Shoes(cut.Shoes);
        }

        void Trousers(float k, float add, bool long_, Slot slot, bool belt, bool cuffs = false, bool stripe = false)
        {
            // The seat, closed at the crotch and open at the waist, where the top or belt covers
            // the edge.
            TorsoShell(0f, 0.34f, k, add, slot, true, false);
            if (belt)
            {
                // Straddles the waistband's edge at 0.34 and stands slightly further out, so it
                // hides the open rim.
                TorsoShell(0.3f, 0.36f, k + 0.01f, add + 0.001f, Slot.BottomAccent, false, false);
            }
            for (int side = -1; side <= 1; side += 2)
            {
                bool left = side < 0;
                var (hip, knee, ankle) = LegPoints(side);
                p.Slot = slot;
                p.Bone = left ? Bone.UpperLegL : Bone.UpperLegR;
                // The skin radii enlarged by the same k and add as the seat, so legs and seat
                // match. At scale 1 and Limbs 1, jeans make the knee 0.05 × 1.05 + 0.004 = 0.0565.
                var tr = ThighRadii.Select(x => (x.T, x.Radius * k + add * s)).ToArray();
                if (long_) p.Limb(hip, knee + new Vector3(0, -0.03f * s, 0), tr, 0.95f, roundBottom: false);
                else
                {
                    // Shorts end 60% of the way down the thigh and flare slightly at the hem, so
                    // they stand off the leg.
                    var hem = Vector3.Lerp(hip, knee, 0.6f);
                    p.Sleeve(hip, hem, [(0f, tr[0].Item2), (0.8f, (tr[1].Item2 + 0.006f * s)), (1f, tr[1].Item2 * 1.02f + 0.008f * s)], 1f, true, 12);
                    if (stripe)
                    {
                        p.Slot = Slot.TopAccent;
                        p.Box(Vector3.Lerp(hip, hem, 0.6f) + new Vector3(side * (tr[1].Item2 * 1.04f + 0.01f * s), 0, 0), new Vector3(0.012f, 0.16f, 0.025f) * s, 0.005f * s, null, 1);
                    }
                }
                // Shorts need nothing on the shin; the skin leg made earlier shows there.
                if (!long_) continue;
                p.Slot = slot;
                p.Bone = left ? Bone.LowerLegL : Bone.LowerLegR;
                var sr = ShinRadii.Select(x => (x.T, x.Radius * k * 1.08f + add * s + 0.004f * s)).ToArray();
                // Cuffed legs taper in to the ankle. Otherwise the hem is sized from the calf, so
                // the leg falls almost straight: for jeans at scale 1 and Limbs 1 that is about
                // 0.064, where the ankle itself would give 0.047.
                if (cuffs) sr[^1] = (1f, sr[^1].Item2 * 0.95f);
                else sr[^1] = (1f, sr[1].Item2 * 0.92f);
                // Starts 0.05 above the knee, while the thigh piece runs to 0.03 below it. This
                // overlap keeps the knee covered when the two bones bend.
                p.Sleeve(knee + new Vector3(0, 0.05f * s, 0), ankle + new Vector3(0, cuffs ? 0.015f * s : -0.01f * s, 0), sr, 1f, true, 9);
                if (cuffs)
                {
                    p.Slot = Slot.BottomAccent;
                    p.Limb(ankle + new Vector3(0, 0.045f * s, 0), ankle + new Vector3(0, 0.005f * s, 0), [(0f, sr[^1].Item2 * 1.02f), (1f, sr[^1].Item2 * 1.0f)], 1f, false, false);
                }
                // The stripe is two boxes, one per leg bone, because a single rigid box could not
                // bend at the knee.
                if (stripe)
                {
                    p.Slot = Slot.BottomAccent;
                    p.Bone = left ? Bone.UpperLegL : Bone.UpperLegR;
                    p.Box(Vector3.Lerp(hip, knee, 0.5f) + new Vector3(side * (tr[1].Item2 + 0.004f * s), 0, 0), new Vector3(0.01f, Vector3.Distance(hip, knee) * 0.95f, 0.02f * s), 0.004f * s, null, 1);
                    p.Bone = left ? Bone.LowerLegL : Bone.LowerLegR;
                    p.Box(Vector3.Lerp(knee, ankle, 0.45f) + new Vector3(side * (sr[1].Item2 + 0.003f * s), 0, 0), new Vector3(0.01f, Vector3.Distance(knee, ankle) * 0.8f, 0.02f * s), 0.004f * s, null, 1);
                }
            }
        }

        /// <summary>
        /// Skinned wholly to the hips, so it stays stiff while the legs swing inside it; the flare
        /// of the hem gives them room.
        /// </summary>
        void Skirt(Slot slot, float length)
        {
            // An A-line skirt on the hips, from the waist down to mid-thigh or the knee.
            p.Bone = Bone.Hips;
            p.Slot = slot;
            var waist = torso.At(0.4f).Inflated(1.07f, 0.006f * s);
            var hip = torso.At(0.12f).Inflated(1.12f, 0.012f * s);
            // The length is a share of the drop from hip to knee, stretched by 1.1, with 0.08 more
            // added at scale 1. So 0.45 covers 49.5% of the drop plus that extra, and a dress at
            // 0.62 covers 68.2% plus it.
            float hemY = rig.HipY - length * (rig.HipY - rig.KneeY) * 1.1f - 0.08f * s;
            var hem = new Ring(hemY, hip.A * 1.3f + 0.03f * s, hip.B * 1.35f + 0.03f * s, hip.Z);
            // A ring slightly above and inside the hem. Since the loft starts with it, the edge
            // folds under and looks thick when seen from below.
            var lip = hem with { Y = hemY + 0.012f * s, A = hem.A * 0.97f, B = hem.B * 0.97f };
            p.Loft([lip, hem, Ring.Lerp(hem, hip, 0.5f) with { A = (hem.A + hip.A) * 0.5f * 1.02f }, hip, waist], 18, 2.3f, capBottom: false, capTop: true);
            TorsoShell(0.38f, 0.44f, 1.1f, 0.008f, Slot.BottomAccent, false, false);
        }

        void Socks(float height)
        {
            for (int side = -1; side <= 1; side += 2)
            {
                bool left = side < 0;
                var (_, knee, ankle) = LegPoints(side);
                p.Slot = Slot.Socks;
                p.Bone = left ? Bone.LowerLegL : Bone.LowerLegR;
                var sr = ShinRadii.Select(x => (x.T, x.Radius * 1.08f + 0.004f * s)).ToArray();
                // The height is measured from the ankle up, so 0.55 ends the sock just over
                // halfway to the knee.
                var top = Vector3.Lerp(ankle, knee, height);
                p.Sleeve(top, ankle, [(0f, sr[1].Item2), (0.5f, (sr[1].Item2 + sr[2].Item2) * 0.5f), (1f, sr[2].Item2)], 1f, true, 10);
                p.Slot = Slot.TopAccent;
                p.Limb(top + new Vector3(0, -0.01f * s, 0), top + new Vector3(0, -0.04f * s, 0), [(0f, sr[1].Item2 * 1.02f), (1f, sr[1].Item2 * 1.01f)], 1f, false, false);
            }
        }

        void Sleeves(float length, Slot slot, Slot cuff)
        {
            // length: fraction of the upper arm (up to 1), beyond 1 the forearm too (2 = to the wrist).
            for (int side = -1; side <= 1; side += 2)
            {
                bool left = side < 0;
                var (top, elbow, wrist) = ArmPoints(side);
                p.Bone = left ? Bone.UpperArmL : Bone.UpperArmR;
                p.Slot = slot;
                var ur = UpperArmRadii.Select(x => (x.T, x.Radius * 1.1f + 0.005f * s)).ToArray();
                float upper = MathF.Min(length, 1f);
                // A long sleeve runs 10% past the elbow (Lerp with 1.1 extrapolates), so it
                // overlaps the forearm piece and no gap opens when the arm bends.
                var end = Vector3.Lerp(top, elbow, upper + (length > 1f ? 0.1f : 0f));
                // Keeps the sleeve wider than the shoulder ball that Arm adds, whose half-width is
                // 0.058 × Thick. The floor takes over when Limbs exceeds about 1.92; below that
                // the ordinary radius is already larger.
                ur[0] = (0f, MathF.Max(ur[0].Item2, 0.062f * Thick));
                // A short sleeve goes straight from shoulder to hem, using the radius near the
                // middle of the arm plus 6%, and ignores the elbow's narrower one.
                var stations = length > 1f ? ur : [(0f, ur[0].Item2), (1f, ur[1].Item2 * 1.06f)];
                p.Sleeve(top + new Vector3(0, 0.01f * s, 0), end, stations, 0.98f, true, 12);
                if (length <= 1f)
                {
                    p.Slot = cuff;
                    float rc = ur[1].Item2 * 1.1f + 0.002f * s;
                    // The cuff band covers the last 12% of the sleeve and is wider than its hem
                    // (1.1 against 1.06), so it shows on the outside.
                    p.Limb(end + (top - end) * 0.12f, end, [(0f, rc), (1f, rc)], 0.98f, false, false, 12);
                    continue;
                }
                p.Bone = left ? Bone.LowerArmL : Bone.LowerArmR;
                p.Slot = slot;
                var fr = ForearmRadii.Select(x => (x.T, x.Radius * 1.12f + 0.006f * s)).ToArray();
                // Stops at 98% of the forearm even for length 2, so that the cloth does not run
                // into the hand.
                var fend = Vector3.Lerp(elbow, wrist, MathF.Min(length - 1f, 0.98f));
                p.Sleeve(elbow + new Vector3(0, 0.03f * s, 0), fend, fr, 0.95f, true, 9);
                p.Slot = cuff;
                float rcf = fr[^1].Item2 * 1.1f + 0.002f * s;
                p.Limb(fend + new Vector3(0, 0.035f * s, 0), fend, [(0f, rcf), (1f, rcf)], 0.95f, false, false, 10);
            }
        }

        void Straps(Slot slot)
        {
            p.Bone = Bone.Chest;
            p.Slot = slot;
            for (int side = -1; side <= 1; side += 2)
            {
                // Uses the same standoff, 1.07 and 0.006, as the tank and dress shells, so the
                // straps meet the flaps those leave at front and back.
                var ring = torso.At(1.02f).Inflated(1.07f, 0.006f * s);
                float x = side * ring.A * 0.55f;
                p.Box(new Vector3(x, torso.Y(1.02f) + 0.005f * s, ring.Z), new Vector3(0.035f * s, 0.02f * s, ring.B * 2.05f), 0.008f * s, null, 1);
            }
        }

        void Collar(Slot slot, bool vNeck = false)
        {
            // A band round the base of the neck.
            p.Bone = Bone.Chest;
            p.Slot = slot;
            // The neck radius from Skin, repeated. The rings below are multiples of it, so the
            // collar stays clear of the neck as long as both formulas agree.
            float nr = 0.05f * s * (0.8f + 0.2f * look.Limbs) * (Female ? 0.9f : 1f);
            float y = torso.Y(1.08f);
            var c = torso.At(1.08f);
            p.Loft([new Ring(y - 0.012f * s, nr * 1.5f, nr * 1.35f, c.Z), new Ring(y + 0.008f * s, nr * 1.5f, nr * 1.35f, c.Z), new Ring(y + 0.02f * s, nr * 1.3f, nr * 1.18f, c.Z)],
                14, 2.2f, capBottom: false, capTop: false);
            if (vNeck)
            {
                // Placed on the shirt's own surface through ShirtFit and ShirtAdd. The box is
                // turned 45 degrees so that one corner points down and reads as the tip of a V.
                var v = torso.At(0.95f).Inflated(ShirtFit, ShirtAdd * s);
                p.Box(new Vector3(0, v.Y, v.Z + v.B + 0.004f * s), new Vector3(0.06f, 0.06f, 0.012f) * s, 0.006f * s, MathUtil.FromEuler(-20f, 0, 45f), 1);
            }
        }

        void Tie()
        {
            p.Bone = Bone.Chest;
            p.Slot = Slot.TopTrim;
            var c = torso.At(0.86f);
            // Sits just in front of the shirt, whose shell stands off by 1.06 and 0.005; a thicker
            // shirt would swallow the tie.
            p.Box(new Vector3(0, c.Y, c.Z + c.B * 1.06f + 0.012f * s), new Vector3(0.05f, 0.24f, 0.014f) * s, 0.008f * s, MathUtil.FromEuler(-10f, 0, 0), 1);
            var k = torso.At(1.03f);
            p.Box(new Vector3(0, k.Y, k.Z + k.B * 1.06f + 0.008f * s), new Vector3(0.045f, 0.035f, 0.03f) * s, 0.01f * s, null, 1);
        }

        void Hood()
        {
            p.Bone = Bone.Chest;
            p.Slot = Slot.Top;
            var c = torso.At(1.08f);
            // A flattened lump behind the neck for a hood worn down. It belongs to the chest, so
            // it stays put when the head turns.
            p.Ellipsoid(new Vector3(0, c.Y + 0.01f * s, c.Z - c.B * 1.05f), new Vector3(0.13f, 0.075f, 0.085f) * s * look.Shoulders, MathUtil.FromEuler(-15f, 0, 0), 12, 8);
            p.Slot = Slot.TopAccent;
            for (int side = -1; side <= 1; side += 2)
            {
                var start = new Vector3(side * 0.035f * s, c.Y, c.Z + c.B * 1.2f);
                p.Tube([start, start + new Vector3(side * 0.005f, -0.07f, 0.03f) * s, start + new Vector3(side * 0.01f, -0.14f, 0.035f) * s], 0.005f * s, 4);
            }
        }

        void Pocket()
        {
            p.Bone = Bone.Spine;
            p.Slot = Slot.TopTrim;
            // The same standoff as the hoodie's shell (1.12 and 0.01). If that changes, change it
            // here too, or the pocket sinks in or floats.
            var c = torso.At(0.36f).Inflated(1.12f, 0.01f * s);
            p.Box(new Vector3(0, c.Y, c.Z + c.B + 0.002f * s), new Vector3(c.A * 1.1f, 0.09f * s, 0.018f * s), 0.012f * s, null, 1);
        }

        void ChestPrint(float t, float size)
        {
            // On the shirt's surface, just proud of it.
            p.Bone = Bone.Chest;
            float h = size * s * 0.5f;
            // Turns the print's height into torso fractions, so it has the same physical size
            // whatever the length of the torso.
            float t0 = torso.T(torso.Y(t) - h), t1 = torso.T(torso.Y(t) + h);
            // Six rings that follow the chest's curve, 0.008 further out than the shirt at scale
            // 1, which keeps the two surfaces from flickering through each other.
            var rings = Enumerable.Range(0, 6).Select(i => torso.At(t0 + (t1 - t0) * i / 5f).Inflated(ShirtFit, ShirtAdd * s + 0.008f * s)).ToList();
            var mid = rings[1];
            // Finds the angle whose half-width on the torso's superellipse equals h, by inverting
            // x = A × sin(a)^(2/n). With h = 0.065 and A = 0.17 it is about 18 degrees each side.
            // The clamp keeps the print on the front of a very narrow chest.
            float a = MathF.Asin(MathF.Pow(Math.Clamp(h / mid.A, 0f, 0.95f), TorsoExponent / 2f));
            p.Patch(rings, TorsoExponent, -a, a, 6, Outfits.PrintArea);
        }

        void Shoes(ShoeKind kind)
        {
            for (int side = -1; side <= 1; side += 2)
            {
                bool left = side < 0;
                var (_, _, ankle) = LegPoints(side);
                p.Bone = left ? Bone.FootL : Bone.FootR;
                float w = 0.092f * s * (0.8f + 0.2f * look.Limbs) * (Female ? 0.9f : 1f);
                float len = 0.255f * s * (Female ? 0.94f : 1f);
                // The shoe's middle lies ahead of the ankle, so the heel ends just behind the leg
                // and the toes reach forward.
                float zc = ankle.Z + 0.055f * s;
                var x = ankle.X;
                switch (kind)
                {
                    case ShoeKind.Sandals:
                        p.Slot = Slot.Sole;
                        p.Box(new Vector3(x, 0.01f * s, zc), new Vector3(w * 1.02f, 0.02f * s, len), 0.009f * s, null, 1);
                        p.Slot = Slot.ShoeAccent;
                        p.Box(new Vector3(x, 0.045f * s, zc + 0.05f * s), new Vector3(w * 1.06f, 0.02f * s, 0.03f * s), 0.009f * s, null, 1);
                        break;
                    case ShoeKind.Loafers:
                        p.Slot = Slot.Shoes;
                        p.Box(new Vector3(x, 0.045f * s, zc), new Vector3(w * 1.05f, 0.07f * s, len), 0.03f * s, null, 1);
                        p.Slot = Slot.Sole;
                        p.Box(new Vector3(x, 0.01f * s, zc), new Vector3(w * 1.1f, 0.02f * s, len * 1.02f), 0.008f * s, null, 1);
                        break;
                    // Sneakers, high-tops and cleats: an ankle block whose height depends on the
                    // kind, a longer low block for the foot, a side flash, and a sole wider than
                    // both.
                    default:
                        float height = kind == ShoeKind.HighTops ? 0.16f : kind == ShoeKind.Cleats ? 0.085f : 0.095f;
                        p.Slot = Slot.Shoes;
                        p.Box(new Vector3(x, 0.03f * s + height * s * 0.38f, zc - 0.015f * s), new Vector3(w * 1.12f, height * s * 0.76f, len * 0.62f), 0.03f * s, null, 1);
                        p.Box(new Vector3(x, 0.055f * s, zc + 0.03f * s), new Vector3(w * 1.14f, 0.075f * s, len * 0.98f), 0.032f * s, null, 1);
                        p.Slot = Slot.ShoeAccent;
                        // Multiplying by side puts the flash on the outer face of both shoes.
                        p.Box(new Vector3(x + side * w * 0.57f, 0.06f * s, zc), new Vector3(0.008f * s, 0.035f * s, len * 0.45f), 0.004f * s,
                            MathUtil.FromEuler(-15f, 0, 0), 1);
                        p.Slot = Slot.Sole;
                        p.Box(new Vector3(x, 0.012f * s, zc + 0.03f * s), new Vector3(w * 1.18f, 0.024f * s, len * 1.02f), 0.01f * s, null, 1);
                        // Three crosswise bars under the sole, at -0.06, 0.02 and 0.10 from the
                        // shoe's middle at scale 1.
                        if (kind == ShoeKind.Cleats)
                        {
                            for (int i = 0; i < 3; i++)
                                p.Box(new Vector3(x, 0.0f, zc - 0.06f * s + i * 0.08f * s), new Vector3(w * 0.8f, 0.012f * s, 0.02f * s), 0.004f * s, null, 1);
                        }
                        break;
                }
            }
        }

        public void Glasses()
        {
            // The glasses have their own bone, separate from the head's, so they can be moved
            // apart from the face.
            p.Bone = Bone.Glasses;
            float ey = (rig.EyeY - hc.Y) / r;
            bool round = look.Id is 5 or 7;
            bool sport = look.Id is 2 or 6;
            for (int side = -1; side <= 1; side += 2)
            {
                float ex = side * 0.35f;
                // Held 0.16 radii off the skin, well beyond the eye highlight at 0.06, so the eyes
                // do not poke through the lenses.
                var at = FacePoint(ex, ey, 0.16f);
                // Turned 40% towards the cheek's direction and 60% straight ahead: the lenses wrap
                // slightly, but less than the eyes do.
                var rot = BodyPainter.FromTo(Vector3.UnitZ, Vector3.Normalize(FaceNormal(ex, ey) * 0.4f + Vector3.UnitZ * 0.6f));
                var size = round ? new Vector3(0.34f, 0.34f, 0.06f) : sport ? new Vector3(0.42f, 0.24f, 0.06f) : new Vector3(0.38f, 0.28f, 0.06f);
                p.Slot = Slot.Frame;
                p.Box(at, new Vector3(size.X + 0.06f, size.Y + 0.06f, 0.05f) * r, (round ? 0.16f : 0.07f) * r, rot, 1);
                p.Slot = Slot.Lens;
                // The frame is a solid box and not a ring, so the lens is shifted forward along
                // the tilted axis to show on its front.
                p.Box(at + Vector3.Transform(new Vector3(0, 0, 0.02f * r), rot), new Vector3(size.X, size.Y, 0.05f) * r, (round ? 0.14f : 0.05f) * r, rot, 1);
                // Arm back to the ear.
                p.Slot = Slot.Frame;
                var ear = HeadRing(ey, 1f);
                var hinge = at + new Vector3(side * (size.X * 0.5f + 0.03f) * r, 0.04f * r, -0.04f * r);
                // Anchored to the head's width at eye level, just outside it, so the arm runs
                // along the temple and not through it.
                var back = new Vector3(side * (ear.A + 0.03f * r), ear.Y - 0.02f * r, hc.Z - 0.1f * r);
                p.Tube([hinge, Vector3.Lerp(hinge, back, 0.5f) + new Vector3(side * 0.02f * r, 0, 0), back], 0.022f * r, 4);
            }
            p.Slot = Slot.Frame;
            p.Tube([FacePoint(-0.17f, ey + 0.06f, 0.18f), FacePoint(0, ey + 0.08f, 0.2f), FacePoint(0.17f, ey + 0.06f, 0.18f)], 0.025f * r, 4);
        }
    }

    /// <summary>
    /// The hat, in the space of the hat object (placed at the head's centre under the head bone),
    /// coloured by vertex colours: the hat's main colour and accent.
    /// </summary>
    public static Mesh HatMesh(CharacterLook look)
    {
        var rig = new CharacterRig(look);
        float r = rig.HeadRadius;
        var b = new MeshBuilder();
        var main = look.HatMain;
        var accent = look.HatAccent;
        // Spins a profile given in head radii round the vertical axis, inside whatever transform
        // is open on b. It leaves b.Color changed, so code after it must set its own colour.
        void Lathe(Color c, params Vector2[] profile)
        {
            b.Color = c;
            Primitives.Lathe(b, profile.Select(v => v * r).ToArray(), 24, 40f);
        }
        switch (look.Hat)
        {
            case HatKind.BackwardsCap:
            case HatKind.TruckerCap:
            {
                bool backwards = look.Hat == HatKind.BackwardsCap;
                // The transforms nest and end with their using block: dome, peak and button share
                // this tilt, while the dome's uneven scaling inside does not reach the others.
                using (b.With(new Vector3(0, 0.2f * r, -0.02f * r), MathUtil.FromEuler(backwards ? 8f : -6f, 0, 0)))
                {
                    b.Color = main;
                    using (b.With(Vector3.Zero, Quaternion.Identity, new Vector3(1.03f, 0.86f, 1.07f) * r))
                        Primitives.Lathe(b, Dome(12), 24, 40f);
                    // The trucker's front panel is a partial dome 0.01 radii larger than the cap,
                    // so it lies over the main colour and does not fight with it.
                    if (!backwards)
                    {
                        b.Color = accent;
                        using (b.With(Vector3.Zero, Quaternion.Identity, new Vector3(1.04f, 0.87f, 1.08f) * r))
                            Primitives.Lathe(b, Dome(12), 12, 40f, 30f, 120f);
                    }
                    b.Color = main;
                    // Puts the peak in front or behind and flips its tilt too, so it slopes down
                    // away from the head either way.
                    float dir = backwards ? -1f : 1f;
                    using (b.With(new Vector3(0, 0.02f * r, dir * 0.95f * r), MathUtil.FromEuler(dir * -8f, 0, 0), new Vector3(1f, 1f, 1f)))
                        Primitives.RoundedBox(b, new Vector3(0, 0, dir * 0.28f * r), new Vector3(1.3f * r, 0.05f * r, 0.65f * r), 0.02f * r, 2);
                    b.Color = accent;
                    Primitives.Sphere(b, new Vector3(0, 0.9f * r, 0), 0.09f * r, 8, 5);
                }
                break;
            }
            // A crown, the brim's upper and lower faces, and a band. The two brim profiles run in
            // opposite directions, one from rim to crown and one from crown to rim.
            case HatKind.BucketHat:
                Lathe(main, new(0.9f, 0.3f), new(0.95f, 0.42f), new(0.88f, 0.85f), new(0.6f, 1.05f), new(0f, 1.1f));
                Lathe(main, new(1.5f, 0.08f), new(1.3f, 0.2f), new(0.96f, 0.34f), new(0.95f, 0.4f));
                Lathe(main, new(0.95f, 0.36f), new(1.32f, 0.18f), new(1.48f, 0.04f));
                Lathe(accent, new(0.97f, 0.38f), new(0.975f, 0.52f));
                break;
            case HatKind.Beanie:
                using (b.With(new Vector3(0, 0.02f * r, -0.03f * r), MathUtil.FromEuler(-10f, 0, 0)))
                {
                    b.Color = main;
                    using (b.With(Vector3.Zero, Quaternion.Identity, new Vector3(1.09f, 1.12f, 1.12f) * r))
                        Primitives.Lathe(b, Dome(12), 24, 40f);
                    Lathe(accent, new(1.13f, 0.12f), new(1.15f, 0.3f), new(1.12f, 0.42f));
                    b.Color = accent;
                    Primitives.Sphere(b, new Vector3(0, 1.18f * r, 0), 0.2f * r, 10, 6);
                }
                break;
            case HatKind.Headband:
                using (b.With(new Vector3(0, 0.5f * r, -0.05f * r), MathUtil.FromEuler(-14f, 0, 0)))
                {
                    b.Color = main;
                    Primitives.Torus(b, Vector3.Zero, 0.92f * r, 0.1f * r, 24, 8);
                    b.Color = accent;
                    Primitives.Sphere(b, new Vector3(0.3f * r, 0.05f * r, 0.86f * r), 0.16f * r, 10, 6);
                    Primitives.Sphere(b, new Vector3(0.5f * r, 0.05f * r, 0.76f * r), 0.13f * r, 10, 6);
                }
                break;
            case HatKind.Beret:
                b.Color = main;
                // A unit sphere squashed to about a third of its height, then shifted and tilted
                // to one side.
                using (b.With(new Vector3(0.12f * r, 0.62f * r, -0.05f * r), MathUtil.FromEuler(-8f, 0, -14f), new Vector3(1.08f, 0.34f, 1.08f) * r))
                    Primitives.Sphere(b, Vector3.Zero, 1f, 20, 10);
                b.Color = accent;
                Primitives.Cylinder(b, new Vector3(0.2f * r, 1.0f * r, -0.05f * r), 0.05f * r, 0.14f * r, 6);
                break;
            // Crown, brim and band. The brim is one profile that runs in along the underside and
            // back out along the top, and the band lies 0.005 radii or more outside the crown's
            // widest point.
            case HatKind.Fedora:
                using (b.With(new Vector3(0, 0.42f * r, -0.02f * r), MathUtil.FromEuler(-6f, 0, 0)))
                {
                    Lathe(main, new(0.82f, 0f), new(0.86f, 0.45f), new(0.7f, 0.62f), new(0.35f, 0.58f), new(0f, 0.62f));
                    Lathe(main, new(1.45f, 0.06f), new(1.2f, 0.02f), new(0.84f, -0.02f), new(0.84f, 0.02f), new(1.2f, 0.07f), new(1.47f, 0.12f));
                    Lathe(accent, new(0.865f, 0.04f), new(0.875f, 0.2f));
                }
                break;
            case HatKind.StrawHat:
                using (b.With(new Vector3(0, 0.38f * r, -0.02f * r), MathUtil.FromEuler(-5f, 0, 0)))
                {
                    Lathe(main, new(0.86f, 0f), new(0.88f, 0.45f), new(0.6f, 0.6f), new(0f, 0.62f));
                    Lathe(main, new(1.85f, -0.1f), new(1.4f, -0.02f), new(0.86f, 0.01f), new(0.86f, 0.05f), new(1.4f, 0.03f), new(1.87f, -0.06f));
                    Lathe(accent, new(0.89f, 0.03f), new(0.9f, 0.2f));
                }
                break;
        }
        // Sized to sit over the hair rather than the bare head.
        var hat = b.ToMesh($"chapeu {look.Name}");
        // The headband must grip the head and keeps its size; other hats grow by 10%. The scaling
        // is about the origin, the head's centre, so those hats also sit 10% higher.
        float fit = look.Hat == HatKind.Headband ? 1f : 1.1f;
        return fit == 1f ? hat : MeshTools.Transformed(hat, Matrix4x4.CreateScale(fit));
    }

    /// <summary>A half-sphere profile for lathes (radius 1, from the rim at y = 0 to the top).</summary>
    static Vector2[] Dome(int steps)
    {
        var v = new Vector2[steps + 1];
        // Walks a quarter circle from the rim to the top in equal angles; 12 steps are 7.5 degrees
        // each. Steps must be at least 1.
        for (int i = 0; i <= steps; i++)
        {
            float a = i / (float)steps * MathF.PI / 2f;
            v[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        // In floats the cosine of π/2 is not exactly 0, so the last point is set by hand to lie on
        // the axis and close the dome without a pinhole.
        v[steps] = new Vector2(0, 1);
        return v;
    }
}
