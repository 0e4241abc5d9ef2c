/*
 * Draws the buildings and yard objects of seven named places into a GeometrySink. Build is the way
 * in: it lays the lot's ground in world coordinates, switches the sink to the place's local frame,
 * picks a drawing method by the place's name and resets the frame. The drawing methods are mostly
 * fixed measurements in that frame, with shared helpers for halls, signs and tyre stacks. Walls
 * made with FacadeWalls or Wall get a separate AddSolid box as collider, while plain boxes ask for
 * one through their solid argument. CanteiroGround stands apart and works in world coordinates.
 */
using static Zul.Content.World.CityProps;

namespace Zul.Content.World;

/// <summary>
/// The buildings of the named places: car workshop, fuel station, trailer workshop, clothing store,
/// dealership, car wash and the construction site. Each is drawn in its place's local frame
/// (x along the street, z into the block, y up from the lot).
/// </summary>
public static class CityPlaces
{
    public static void Build(GeometrySink s, MapPlace place, int seed)
    {
        // The block indices are part of the seed, so the random car colours and pile positions of
        // a place stay the same however many other places are built.
        var rng = CityRandom.For(seed, 9000 + place.BlockI, place.BlockJ);
        if (place.Flush)
        {
            var lot = place.Lot;
            var col = place == MapaNovoLayout.PostoCombustivel ? C(0.5f, 0.5f, 0.49f) : AsphaltLot;
            // The construction site is left out because CanteiroGround lays dirt over the same lot
            // at the same height, and two surfaces there would fight.
            if (place != MapaNovoLayout.Construcao)
                s.Ground(CityMat.Street, lot.MinX, lot.MinZ, lot.MaxX, lot.MaxZ, 0f, col, 3f);
        }
        // The frame is state on the sink and moves whatever is added after it. The ground above
        // uses world coordinates from the lot, so it has to come before this line.
        s.Frame = place.Frame;
        // A place whose name matches no case gets its ground, if flush, and no building.
        switch (place.Name)
        {
            case "OficinaCarro": OficinaCarro(s); break;
            case "PostoCombustivel": Posto(s); break;
            case "OficinaCarretinha": OficinaCarretinha(s); break;
            case "LojaDeRoupa": LojaDeRoupa(s); break;
            case "MurtelVeiculos": Murtel(s, ref rng); break;
            case "LavaJato": LavaJato(s); break;
            case "CanteiroDeObras": Canteiro(s, ref rng); break;
        }
        // Without this reset, whatever the caller adds next would be moved into this place's
        // frame.
        s.ResetFrame();
    }

    static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>A hall with an open door on its street side (local z = <paramref name="z0"/>).</summary>
    static void Hall(GeometrySink s, float x0, float x1, float z0, float z1, float h, float doorHalf, float doorH, Color wall, Color band)
    {
        // Wall thickness, measured inwards from the outer size. The door is centred on local x = 0
        // whatever x0 and x1 are, so both must lie more than doorHalf + t away from it. In the car
        // workshop the front wall runs from -13.6 to -8 and from 8 to 13.6.
        const float t = 0.4f;
        s.Box(CityMat.Painted, V(x0, 0, z0), V(x0 + t, h, z1), wall, solid: true);
        s.Box(CityMat.Painted, V(x1 - t, 0, z0), V(x1, h, z1), wall, solid: true);
        // Back and front walls fit between the side walls, so the corners do not overlap.
        s.Box(CityMat.Painted, V(x0 + t, 0, z1 - t), V(x1 - t, h, z1), wall, solid: true);
        s.Box(CityMat.Painted, V(x0 + t, 0, z0), V(-doorHalf, h, z0 + t), wall, solid: true);
        s.Box(CityMat.Painted, V(doorHalf, 0, z0), V(x1 - t, h, z0 + t), wall, solid: true);
        // Closes the front above the door, from doorH up to the roof, in the band's colour.
        s.Box(CityMat.Painted, V(-doorHalf, doorH, z0), V(doorHalf, h, z0 + t), band, solid: true);
        // A coloured band around the top, then the roof.
        s.Box(CityMat.Painted, V(x0 - 0.05f, h - 1.2f, z0 - 0.05f), V(x1 + 0.05f, h - 0.4f, z1 + 0.05f), band, top: false);
        // The roof is 0.4 thick, so its upper face lies at h + 0.4, which is the height callers
        // must hand to RoofSign. Its underside is drawn because it is the ceiling seen from
        // inside, and the lamps hang 0.02 below it.
        s.Box(CityMat.Painted, V(x0 - 0.3f, h, z0 - 0.3f), V(x1 + 0.3f, h + 0.4f, z1 + 0.3f), C(0.55f, 0.56f, 0.58f), solid: true, bottom: true);
        // Lights along the ceiling.
        for (float z = z0 + 4f; z < z1 - 2f; z += 6f)
            s.Quad(CityMat.LampGlow, V(-3f, h - 0.02f, z), V(3f, h - 0.02f, z), V(3f, h - 0.02f, z + 0.5f), V(-3f, h - 0.02f, z + 0.5f), Color.White);
    }

    /// <summary>
    /// x is the middle of the board, y its lower edge and z the wall it hangs on; the board stands
    /// out 0.3 towards the street. The stripe covers the middle 30% of the height and sits 0.04
    /// further out so that it is not buried.
    /// </summary>
    static void Sign(GeometrySink s, float x, float y, float z, float w, float h, Color board, Color stripe)
    {
        s.Box(CityMat.Painted, V(x - w / 2, y, z - 0.3f), V(x + w / 2, y + h, z), board);
        s.Box(CityMat.Painted, V(x - w / 2 + 0.3f, y + h * 0.35f, z - 0.34f), V(x + w / 2 - 0.3f, y + h * 0.65f, z - 0.3f), stripe);
    }

    /// <summary>A big board on posts on the roof, facing the street.</summary>
    static void RoofSign(GeometrySink s, float roof, float z, float w, Color board, Color stripe)
    {
        // Two posts at 35% of the width to either side stand behind the board and carry its lower
        // edge 1.2 above the roof. For w = 16 they are at x = -5.6 and 5.6.
        foreach (float x in new[] { -w * 0.35f, w * 0.35f })
            s.Box(CityMat.Painted, V(x - 0.12f, roof, z + 0.3f), V(x + 0.12f, roof + 1.2f, z + 0.54f), MetalDark);
        s.Box(CityMat.Painted, V(-w / 2, roof + 1.2f, z), V(w / 2, roof + 3.6f, z + 0.3f), board);
        s.Box(CityMat.Painted, V(-w / 2 + 0.4f, roof + 1.9f, z - 0.04f), V(w / 2 - 0.4f, roof + 2.9f, z), stripe);
        s.Box(CityMat.Painted, V(-w / 2, roof + 3.6f, z - 0.1f), V(w / 2, roof + 3.75f, z + 0.4f), PaintWhite);
    }

    /// <summary>
    /// Tyres are 0.24 thick but stacked every 0.25, which leaves a thin dark line between them. One
    /// box serves as collider for the whole stack: n = 5 gives a height of 1.25.
    /// </summary>
    static void TyreStack(GeometrySink s, float x, float z, int n)
    {
        for (int k = 0; k < n; k++) s.Prism(CityMat.Painted, V(x, k * 0.25f, z), 0.38f, 0.24f, 8, C(0.1f, 0.1f, 0.11f));
        s.AddSolid(V(x - 0.4f, 0, z - 0.4f), V(x + 0.4f, n * 0.25f, z + 0.4f));
    }

    static void OficinaCarro(GeometrySink s)
    {
        var blue = C(0.18f, 0.38f, 0.72f);
        // The door is 16 wide and 5.5 high. The sign below starts at 5.9, above the opening, and
        // the lift, benches and cars are placed to fit these numbers, so move them along with the
        // hall.
        Hall(s, -14f, 14f, 28f, 52f, 8f, 8f, 5.5f, C(0.92f, 0.92f, 0.9f), blue);
        Sign(s, 0f, 5.9f, 28f, 14f, 1.8f, C(0.98f, 0.8f, 0.12f), blue);
        // The car lift where the car stands inside.
        s.Box(CityMat.Painted, V(-1.6f, 0, 36.5f), V(-0.9f, 0.12f, 43.5f), PaintYellow);
        s.Box(CityMat.Painted, V(0.9f, 0, 36.5f), V(1.6f, 0.12f, 43.5f), PaintYellow);
        // The lift's posts, like its rails, are drawn without asking for a collider, so they do
        // not get in the way of a car driven in.
        s.Box(CityMat.Painted, V(-3.2f, 0, 39.5f), V(-2.8f, 2.2f, 40.5f), C(0.8f, 0.1f, 0.1f));
        s.Box(CityMat.Painted, V(2.8f, 0, 39.5f), V(3.2f, 2.2f, 40.5f), C(0.8f, 0.1f, 0.1f));
        // Benches along the walls.
        s.Box(CityMat.Painted, V(-13.6f, 0, 32f), V(-12.6f, 1f, 48f), C(0.5f, 0.3f, 0.2f), solid: true);
        s.Box(CityMat.Painted, V(12.6f, 0, 32f), V(13.6f, 1f, 48f), C(0.5f, 0.3f, 0.2f), solid: true);
        s.Box(CityMat.Painted, V(12.8f, 1f, 34f), V(13.6f, 2.6f, 40f), C(0.8f, 0.12f, 0.12f), solid: true);
        // Office beside the hall.
        s.FacadeWalls(CityMat.FacadePlaster, V(16f, 0, 34f), V(28f, 4.5f, 52f), C(0.7f, 0.82f, 0.95f), 3f, 4.5f, 0f);
        s.Box(CityMat.Painted, V(15.7f, 4.5f, 33.7f), V(28.3f, 4.9f, 52.3f), C(0.5f, 0.5f, 0.52f));
        // FacadeWalls is paired with its own collider here, using the same two corners; if the
        // office changes size, change both.
        s.AddSolid(V(16f, 0, 34f), V(28f, 4.5f, 52f));
        TyreStack(s, -11f, 26f, 5);
        TyreStack(s, -12.2f, 26.6f, 3);
        // 8.4 is the hall's height of 8 plus the 0.4 roof slab, so the posts stand on the roof and
        // not inside it.
        RoofSign(s, 8.4f, 28.6f, 16f, C(0.98f, 0.8f, 0.12f), blue);
        // High windows along the sides of the hall.
        foreach (float x in new[] { -14.02f, 14.02f })
            s.Box(CityMat.Glass, V(x - 0.02f, 5.8f, 31f), V(x + 0.02f, 7f, 49f), Color.White);
        // Cars waiting for their turn.
        ParkedCar(s, V(-28.5f, 0, 7f), V(0, 0, -1), C(0.85f, 0.1f, 0.1f));
        // The two waiting cars are centred in the first two bays: the lines below lie at -30, -27
        // and -24, so the middles are -28.5 and -25.5.
        ParkedCar(s, V(-25.5f, 0, 7f), V(0, 0, -1), C(0.95f, 0.95f, 0.95f));
        // Parking bays on the forecourt.
        bool was = s.Detail;
        s.Detail = true;
        for (int k = 0; k < 6; k++)
        {
            // Six lines from -30 to -15 mark five bays, each 3 wide, and run from z = 4 to 10
            // around the cars' z of 7.
            float x = -30f + k * 3f;
            s.Ground(CityMat.Street, x, 4f, x + 0.12f, 10f, 0.012f, PaintWhite, 3f, collide: false);
        }
        s.Detail = was;
    }

    static void Posto(GeometrySink s)
    {
        var red = C(0.85f, 0.12f, 0.12f);
        // Four solid columns end at 5.2, exactly where the canopy begins.
        foreach (float x in new[] { -9f, 9f })
            foreach (float z in new[] { 10f, 24f })
                s.Box(CityMat.Painted, V(x - 0.3f, 0, z - 0.3f), V(x + 0.3f, 5.2f, z + 0.3f), PaintWhite, solid: true);
        // Canopy: red fascia, white top, lit underside.
        s.Box(CityMat.Painted, V(-14f, 5.2f, 8f), V(14f, 6.2f, 26f), red, top: false);
        // The canopy box is drawn without a top, and this quad closes it in white at the same
        // height.
        s.Quad(CityMat.Painted, V(-14f, 6.2f, 8f), V(-14f, 6.2f, 26f), V(14f, 6.2f, 26f), V(14f, 6.2f, 8f), PaintWhite);
        // The lit underside hangs 0.01 below the canopy and is 0.2 smaller all round, so it
        // neither flickers against the red box nor shows past its edge.
        s.Quad(CityMat.LampGlow, V(-13.8f, 5.19f, 8.2f), V(13.8f, 5.19f, 8.2f), V(13.8f, 5.19f, 25.8f), V(-13.8f, 5.19f, 25.8f), Color.White);
        s.Box(CityMat.Painted, V(-14.05f, 5.55f, 7.95f), V(14.05f, 5.85f, 26.05f), PaintWhite, top: false);
        foreach (float x in new[] { -5f, 5f })
        {
            // A kerb 0.22 high carries the two pumps of each row; their boxes start at that
            // height.
            s.Box(CityMat.Painted, V(x - 0.7f, 0, 12f), V(x + 0.7f, 0.22f, 22f), Concrete, solid: true);
            foreach (float z in new[] { 14.5f, 19.5f })
            {
                s.Box(CityMat.Painted, V(x - 0.45f, 0.22f, z - 0.3f), V(x + 0.45f, 1.9f, z + 0.3f), PaintWhite, solid: true);
                // The red head is 0.02 larger than the pump on its sides, so its colour shows
                // instead of sharing a face with the white.
                s.Box(CityMat.Painted, V(x - 0.47f, 1.3f, z - 0.32f), V(x + 0.47f, 1.9f, z + 0.32f), red);
            }
        }
        // Shop behind the pumps.
        s.FacadeWalls(CityMat.FacadeStore, V(-22f, 0, 34f), V(2f, 4.5f, 46f), C(1f, 0.95f, 0.92f), 3f, 4.5f, 0f);
        s.Box(CityMat.Painted, V(-22.3f, 4.5f, 33.7f), V(2.3f, 5.3f, 46.3f), red, solid: false);
        s.AddSolid(V(-22f, 0, 34f), V(2f, 4.5f, 46f));
        // Price totem by the road.
        s.Box(CityMat.Painted, V(29f, 0, 1.5f), V(30.6f, 7f, 2.3f), red, solid: true);
        // Price panels are set against both faces of the totem, at z = 1.5 and 2.3, so they can be
        // read from either direction along z.
        s.Box(CityMat.Painted, V(29.2f, 3f, 1.4f), V(30.4f, 6.5f, 1.5f), PaintWhite);
        s.Box(CityMat.Painted, V(29.2f, 3f, 2.3f), V(30.4f, 6.5f, 2.4f), PaintWhite);
        // An air and water post.
        s.Box(CityMat.Painted, V(22f, 0, 30f), V(22.6f, 1.4f, 30.6f), C(0.2f, 0.5f, 0.8f), solid: true);
    }

    static void OficinaCarretinha(GeometrySink s)
    {
        var orange = C(0.95f, 0.55f, 0.12f);
        // Lower than the car workshop but with a wider door, 18 by 5. The roof sign's 7.9 follows
        // from the height of 7.5 plus the 0.4 slab.
        Hall(s, -14f, 14f, 26f, 50f, 7.5f, 9f, 5f, C(0.9f, 0.9f, 0.88f), orange);
        Sign(s, 0f, 5.4f, 26f, 16f, 1.6f, C(0.12f, 0.14f, 0.18f), orange);
        RoofSign(s, 7.9f, 26.6f, 14f, orange, C(0.12f, 0.14f, 0.18f));
        s.Box(CityMat.Painted, V(-13.6f, 0, 30f), V(-12.4f, 1.1f, 46f), C(0.35f, 0.36f, 0.4f), solid: true);
        s.Box(CityMat.Painted, V(12.4f, 0, 30f), V(13.6f, 1.1f, 46f), C(0.35f, 0.36f, 0.4f), solid: true);
        // Spare trailer wheels and a drawbar rack by the door.
        TyreStack(s, 11f, 24f, 4);
        // Both stacks stand 2 units in front of the door wall, and their colliders begin at 10.6
        // from the middle, outside the door's half width of 9, so the way in stays free.
        TyreStack(s, -11f, 24f, 3);
        s.Box(CityMat.Painted, V(16f, 0, 28f), V(24f, 3.5f, 40f), C(0.3f, 0.34f, 0.38f), solid: true);
    }

    static void LojaDeRoupa(GeometrySink s)
    {
        var pink = C(0.93f, 0.45f, 0.6f);
        s.FacadeWalls(CityMat.FacadeStore, V(-14f, 0, 0.5f), V(14f, 4.5f, 20f), C(1f, 0.96f, 0.98f), 3f, 4.5f, 0f);
        // The upper storey starts where the shop windows end, and its last argument repeats that
        // base of 4.5, where ground floors pass 0. One collider below covers both storeys.
        s.FacadeWalls(CityMat.FacadePlaster, V(-14f, 4.5f, 0.5f), V(14f, 9f, 20f), pink, 3f, 3.2f, 4.5f);
        s.Box(CityMat.Painted, V(-14.3f, 9f, 0.2f), V(14.3f, 9.6f, 20.3f), C(0.98f, 0.98f, 0.98f), solid: false);
        s.AddSolid(V(-14f, 0, 0.5f), V(14f, 9f, 20f));
        // Sign and a striped awning over the door.
        Sign(s, 0f, 5.2f, 0.5f, 12f, 1.6f, C(0.98f, 0.98f, 0.98f), pink);
        bool was = s.Detail;
        s.Detail = true;
        for (int k = 0; k < 8; k++)
        {
            // Eight strips, each 2 wide, fill x from -8 to 8. Even ones are pink and odd ones
            // white, and they reach 0.9 beyond the front edge of the lot at z = 0.
            float x = -8f + k * 2f;
            s.Box(CityMat.Painted, V(x, 3.3f, -0.9f), V(x + 2f, 3.45f, 0.5f), k % 2 == 0 ? pink : PaintWhite);
        }
        s.Detail = was;
    }

    static void Murtel(GeometrySink s, ref CityRandom rng)
    {
        var brand = C(0.1f, 0.3f, 0.6f);
        // Showroom: glass front, plastered sides and back.
        s.Box(CityMat.Glass, V(-26f, 0, 32f), V(26f, 8f, 32.3f), Color.White);
        // Nine frames, 6.5 apart, divide the glass front into eight panes; the extra 0.01 in the
        // limit makes sure the last one at x = 26 is drawn.
        for (float x = -26f; x <= 26.01f; x += 6.5f)
            s.Box(CityMat.Painted, V(x - 0.15f, 0, 31.9f), V(x + 0.15f, 8f, 32.4f), C(0.85f, 0.86f, 0.88f));
        // The dark entrance panel lies just in front of the frames and so hides the lower part of
        // the middle one, which would otherwise stand in the doorway.
        s.Box(CityMat.Painted, V(-2.2f, 0, 31.85f), V(2.2f, 3f, 31.9f), C(0.15f, 0.17f, 0.2f));
        // The three walls run on from one another, from the glass round the back to the glass
        // again, and leave out the front. Keep the order of the end points, which fixes the
        // direction they run in.
        s.Wall(CityMat.FacadePlaster, new Vector2(26f, 32.3f), new Vector2(26f, 56f), 0f, 8f, PaintWhite, 3f, 4f, 0f);
        s.Wall(CityMat.FacadePlaster, new Vector2(26f, 56f), new Vector2(-26f, 56f), 0f, 8f, PaintWhite, 3f, 4f, 0f);
        s.Wall(CityMat.FacadePlaster, new Vector2(-26f, 56f), new Vector2(-26f, 32.3f), 0f, 8f, PaintWhite, 3f, 4f, 0f);
        // The roof reaches 1.5 out over the glass front, so its underside can be seen and is
        // drawn.
        s.Box(CityMat.Painted, V(-27f, 8f, 30.5f), V(27f, 9f, 56.5f), brand, bottom: true);
        // The collider fills the whole showroom, so it is scenery to look into and cannot be
        // entered.
        s.AddSolid(V(-26f, 0, 32f), V(26f, 8f, 56f));
        Sign(s, 0f, 9f, 33f, 24f, 2.4f, PaintWhite, brand);
        // Delivery bays on the forecourt.
        bool was = s.Detail;
        s.Detail = true;
        for (int b = 0; b <= 4; b++)
        {
            // Five lines at -24, -12, 0, 12 and 24 form four bays, each 12 wide; the long line
            // after the loop closes their far end at z = 18.
            float x = -24f + 12f * b;
            s.Ground(CityMat.Street, x - 0.08f, 10f, x + 0.08f, 18f, 0.012f, PaintWhite, 3f, collide: false);
        }
        s.Ground(CityMat.Street, -24f, 17.9f, 24f, 18.06f, 0.012f, PaintWhite, 3f, collide: false);
        s.Detail = was;
        // Show cars by the street and flags.
        ParkedCar(s, V(-34f, 0, 22f), V(0, 0, -1), rng.Pick(CarColours));
        ParkedCar(s, V(-34f, 0, 8f), V(0, 0, -1), rng.Pick(CarColours));
        // Poles at z = 4, 12, 20 and 28 on both sides make eight. Each flag is two quads in
        // opposite order, so it shows from either side.
        foreach (float x in new[] { 38f, -38f })
            for (float z = 4f; z < 30f; z += 8f)
            {
                s.Prism(CityMat.Painted, V(x, 0, z), 0.06f, 6f, 4, PaintWhite, cap: true);
                s.Quad(CityMat.Painted, V(x, 5.8f, z), V(x, 5.8f, z + 1.4f), V(x, 3.6f, z + 1.4f), V(x, 3.6f, z), k(x, z) ? brand : PaintYellow);
                s.Quad(CityMat.Painted, V(x, 3.6f, z), V(x, 3.6f, z + 1.4f), V(x, 5.8f, z + 1.4f), V(x, 5.8f, z), k(x, z) ? brand : PaintYellow);
                s.AddSolid(V(x - 0.1f, 0, z - 0.1f), V(x + 0.1f, 6f, z + 0.1f));
            }
        // Picks the flag colour from the bit worth 8 in x + z. Poles are 8 apart, so that bit
        // flips from one to the next: at x = 38 the sums 42, 50, 58, 66 give yellow, brand,
        // yellow, brand, and x = -38 gives the same pattern. Another spacing would break the
        // alternation.
        static bool k(float x, float z) => ((int)(x + z) & 8) == 0;
    }

    static void LavaJato(GeometrySink s)
    {
        var blue = C(0.15f, 0.55f, 0.85f);
        const float h = 5.5f;
        // There are side walls but none at z = 12 or z = 30, so the hall is a tunnel to drive
        // through, 9.2 wide inside.
        s.Box(CityMat.Painted, V(-5f, 0, 12f), V(-4.6f, h, 30f), PaintWhite, solid: true);
        s.Box(CityMat.Painted, V(4.6f, 0, 12f), V(5f, h, 30f), PaintWhite, solid: true);
        s.Box(CityMat.Painted, V(-5.3f, h, 11.7f), V(5.3f, h + 0.5f, 30.3f), blue, solid: true, bottom: true);
        s.Box(CityMat.Painted, V(-5.05f, h - 1.2f, 11.95f), V(5.05f, h - 0.3f, 30.05f), blue, top: false);
        // Gantries and brushes along the walls.
        foreach (float z in new[] { 16f, 22f, 28f })
        {
            s.Box(CityMat.Painted, V(-4.6f, h - 0.6f, z - 0.2f), V(4.6f, h - 0.3f, z + 0.2f), C(0.7f, 0.72f, 0.75f));
            // Brushes stand at 3.9 with a radius of 0.5, leaving 6.8 between the pairs. They ask
            // for no collider, so a car can brush against them.
            foreach (float x in new[] { -3.9f, 3.9f })
                s.Prism(CityMat.Painted, V(x, 0.2f, z), 0.5f, 3.2f, 8, C(0.2f, 0.35f, 0.9f), cap: true);
        }
        // The sign stands on the roof slab, whose top is at h + 0.5.
        Sign(s, 0f, h + 0.5f, 12f, 8f, 1.5f, PaintWhite, blue);
        // Small office at the back.
        s.FacadeWalls(CityMat.FacadePlaster, V(8f, 0, 28f), V(18f, 3.6f, 38f), C(0.8f, 0.92f, 1f), 3f, 3.6f, 0f);
        s.Box(CityMat.Painted, V(7.7f, 3.6f, 27.7f), V(18.3f, 4f, 38.3f), blue);
        s.AddSolid(V(8f, 0, 28f), V(18f, 3.6f, 38f));
    }

    static void Canteiro(GeometrySink s, ref CityRandom rng)
    {
        var place = MapaNovoLayout.Construcao;
        // w is half the lot's width and d its full depth: in the local frame the lot runs from -w
        // to w in x and from 0 to d in z.
        float w = place.LotWidth / 2f, d = place.LotDepth;
        var fence = C(0.25f, 0.45f, 0.38f);
        // Hoarding round the site, with the gate's gap in front (the gate itself is an object of its own).
        void Fence(float x0, float z0, float x1, float z1)
        {
            // Minimum and maximum put the corners in order, so the two end points can be given
            // either way round.
            s.Box(CityMat.Painted, V(MathF.Min(x0, x1), 0, MathF.Min(z0, z1)), V(MathF.Max(x0, x1), 2.4f, MathF.Max(z0, z1)), fence, solid: true);
        }
        // The front fence stops at 6.3 on both sides of the middle. The gate posts there are 0.6
        // thick, so the clear opening is 12 wide, and a gate object has to fit that.
        Fence(-w + 0.2f, 0.4f, -6.3f, 0.6f);
        Fence(6.3f, 0.4f, w - 0.2f, 0.6f);
        Fence(-w + 0.2f, d - 0.6f, w - 0.2f, d - 0.4f);
        // The side fences start where the front one ends and stop where the back one begins, which
        // keeps the corners free of overlap.
        Fence(-w + 0.2f, 0.6f, -w + 0.4f, d - 0.6f);
        Fence(w - 0.4f, 0.6f, w - 0.2f, d - 0.6f);
        foreach (float x in new[] { -6.3f, 6.3f })
            s.Box(CityMat.Painted, V(x - 0.3f, 0, 0.2f), V(x + 0.3f, 2.9f, 0.8f), C(0.9f, 0.75f, 0.1f), solid: true);

        // A concrete frame going up: columns and three floors.
        var concrete = C(0.72f, 0.71f, 0.68f);
        for (int f = 0; f < 3; f++)
        {
            // A storey is 3.6 high: 3.3 of column with a slab of 0.3 on top. The slabs' upper
            // faces lie at 3.6, 7.2 and 10.8, and the next storey's columns start on them.
            float y = f * 3.6f;
            s.Box(CityMat.Painted, V(-30f, y + 3.3f, 40f), V(10f, y + 3.6f, 80f), concrete, solid: true, bottom: true);
            // Columns stand every 8 units in a grid of six by six, 36 to a storey; the limits
            // carry 0.01 extra so the last row on the slab's edge is not lost.
            for (float x = -30f; x <= 10.01f; x += 8f)
                for (float z = 40f; z <= 80.01f; z += 8f)
                    s.Box(CityMat.Painted, V(x - 0.25f, y, z - 0.25f), V(x + 0.25f, y + 3.3f, z + 0.25f), concrete, solid: true);
        }
        // Tower crane.
        var yellow = C(0.95f, 0.75f, 0.1f);
        // The mast has a collider since people can reach it; the jib, cab and counterweight hang
        // 35 or more above the ground and ask for none.
        s.Box(CityMat.Painted, V(26f, 0, 58f), V(28f, 38f, 60f), yellow, solid: true);
        s.Box(CityMat.Painted, V(-24f, 38f, 58.4f), V(36f, 39.2f, 59.6f), yellow);
        s.Box(CityMat.Painted, V(28f, 36f, 57.5f), V(30.5f, 38f, 60.5f), C(0.85f, 0.85f, 0.88f));
        s.Box(CityMat.Painted, V(31f, 35.5f, 58f), V(35f, 38f, 60f), Concrete);
        // The cable hangs from the jib at 38 down to 20, over the concrete frame and well clear of
        // its top slab at 10.8.
        s.Prism(CityMat.Painted, V(-10f, 20f, 59f), 0.03f, 18f, 4, MetalDark, cap: false);
        // Containers and material piles.
        Color[] boxes = [C(0.8f, 0.2f, 0.15f), C(0.15f, 0.35f, 0.65f), C(0.2f, 0.55f, 0.3f), C(0.85f, 0.55f, 0.1f)];
        for (int k = 0; k < 4; k++)
        {
            // Containers are 2.5 deep and placed every 3.2, which leaves a gap of 0.7 between
            // them. The loop count must not exceed the number of colours in boxes.
            float z = 12f + k * 3.2f;
            s.Box(CityMat.Painted, V(36f, 0, z), V(48f, 2.6f, z + 2.5f), boxes[k], solid: true);
        }
        for (int k = 0; k < 3; k++)
        {
            // Three piles lie at x = -38, -29 and -20, shifted by up to 3 in z; the middle one is
            // grey and the others sand coloured.
            var c = V(-38f + k * 9f, 0, 20f + rng.Range(-3f, 3f));
            s.Crown(CityMat.Painted, c, new Vector3(4f, 1.8f, 3.5f), k == 1 ? C(0.6f, 0.58f, 0.55f) : C(0.86f, 0.78f, 0.58f), 0.25f, k);
            s.AddSolid(c - new Vector3(3.5f, 0, 3f), c + new Vector3(3.5f, 1.6f, 3f));
        }
        // A warning sign by the gate.
        Sign(s, -10f, 1.2f, 0.35f, 3f, 1.2f, PaintYellow, C(0.1f, 0.1f, 0.1f));
    }

    /// <summary>The construction site's dirt ground (ground type 2, like the dirt road).</summary>
    public static void CanteiroGround(GeometrySink s)
    {
        // Takes the lot in world coordinates, so the sink must not have a place's frame set when
        // this is called. It fills the ground that Build leaves out for this site.
        var lot = MapaNovoLayout.Construcao.Lot;
        s.Ground(CityMat.Dirt, lot.MinX, lot.MinZ, lot.MaxX, lot.MaxZ, 0f, Color.White, 6f);
    }
}
