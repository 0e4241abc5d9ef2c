/*
 * Checks the table of liveries per car model, the catalogue fields it fills on a car, the
 * generated textures and the mapping of a body mesh onto the skin texture. The tests call the
 * static content classes directly and start no engine host, so none depends on frames or asset
 * loading. The table tests pin slot numbers, because saves and icons address a skin by its
 * position. The mapping tests share one body box, Min to Max, and work first on single points,
 * then on a whole mesh.
 */
using Zul.Content.Catalogue;
using Zul.Game.Vehicles;
using Zul.Platform.Procedural;
using Region = Zul.Content.Catalogue.SkinUv.Region;

namespace Zul.Content.Tests.Catalogue;

public sealed class SkinTests
{
    [Fact]
    public void Every_model_has_four_to_eight_skins_starting_with_the_plain_paint()
    {
        // Ids are not one unbroken run: 40 has no skins, as checked below, while 200 is a model in
        // use. Loop over CarIds rather than counting up to its length.
        Assert.Equal(41, SkinTable.CarIds.Count);
        foreach (int id in SkinTable.CarIds)
        {
            Assert.InRange(SkinTable.Count(id), 4, 8);
            Assert.Equal(SkinKind.Plain, SkinTable.Kind(id, 0));
            // Skip(1) leaves out slot 0, so plain paint may not turn up a second time further down
            // the list.
            Assert.DoesNotContain(SkinKind.Plain, SkinTable.Skins(id).Skip(1));
            // A skin number indexes both the table and the texture references, so the two lists
            // must have equal length.
            Assert.Equal(SkinTable.Count(id), CatalogueKeys.SkinReferences(id).Count);
        }
        // Ids without a model give a count of zero or an empty list instead of throwing.
        Assert.Equal(0, SkinTable.Count(40));
        Assert.Empty(CatalogueKeys.SkinReferences(-1));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(6)]
    [InlineData(18)]
    [InlineData(21)]
    [InlineData(23)]
    [InlineData(29)]
    [InlineData(30)]
    [InlineData(34)]
    [InlineData(39)]
    public void The_police_models_have_police_cars_as_skins_two_and_three(int id)
    {
        // Slots count from zero, so these are the third and fourth entries of the list.
        Assert.True(SkinTable.IsPolice(id));
        Assert.Contains(SkinTable.Kind(id, 2), new[] { SkinKind.Police, SkinKind.PoliceHighway });
        Assert.Contains(SkinTable.Kind(id, 3), new[] { SkinKind.Police, SkinKind.PoliceHighway });
        // With both slots limited to two kinds, being unequal means one ordinary and one highway
        // car, in either order.
        Assert.NotEqual(SkinTable.Kind(id, 2), SkinTable.Kind(id, 3));
        // The indexed overload of Where drops slots 2 and 3 by position and leaves the rest to be
        // searched for an ordinary police car.
        Assert.DoesNotContain(SkinKind.Police, SkinTable.Skins(id).Where((_, n) => n is not (2 or 3)));
    }

    [Fact]
    public void The_special_skins_sit_where_the_workshop_icons_say()
    {
        Assert.Equal(SkinKind.Ambulance, SkinTable.Kind(11, 5));
        Assert.True(SkinTable.IsAmbulance(11));
        Assert.False(SkinTable.IsAmbulance(12));
        Assert.Equal([SkinKind.EggSeller, SkinKind.Mail, SkinKind.School], new[] { 2, 3, 4 }.Select(n => SkinTable.Kind(11, n)));
        Assert.Equal(SkinKind.PoliceHighway, SkinTable.Kind(39, 2));
        Assert.Equal((SkinKind.Gas, SkinKind.Rat), (SkinTable.Kind(2, 2), SkinTable.Kind(2, 3)));
        Assert.Equal((SkinKind.Firm, SkinKind.TV), (SkinTable.Kind(22, 2), SkinTable.Kind(22, 3)));
        Assert.Equal(SkinKind.Taxi, SkinTable.Kind(33, 2));
        // The whole list is compared in order, so adding, dropping or moving a skin of model 200
        // fails here.
        Assert.Equal([SkinKind.Plain, SkinKind.TowCompany, SkinKind.PoliceTow, SkinKind.HighwayTow], SkinTable.Skins(200));
        Assert.Contains(SkinTable.CarIds, id => SkinTable.Skins(id).Contains(SkinKind.Halloween));
        // Every livery is somewhere.
        var all = SkinTable.CarIds.SelectMany(SkinTable.Skins).ToHashSet();
        // The set holds distinct kinds, so a SkinKind value that no model uses makes it one short
        // of the enum.
        Assert.Equal(Enum.GetValues<SkinKind>().Length, all.Count);
    }

    [Fact]
    public void Apply_fills_the_catalogue_fields_of_a_car_for_its_model()
    {
        // One ambulance model, one police model and one that is neither, so both flags are seen
        // true and false.
        foreach (var (id, police, ambulance) in new[] { (11, false, true), (21, true, false), (200, false, false) })
        {
            // The car is created directly, without a GameObject; the model id is the one input the
            // test gives, and it must be set before Apply picks the skins.
            var car = new Carro();
            car.carro.idCarro = id;
            CarCatalogue.Apply(car);
            Assert.Equal(CatalogueKeys.SkinReferences(id), car.carroSkin.skinsTextura);
            Assert.Equal((police, ambulance), (car.carroSkin.policia, car.carroSkin.ambulancia));
            Assert.Equal(CatalogueKeys.InteriorReferences(), car.texturaCarro.texturaCarroReference);
            Assert.Equal(CatalogueKeys.LiningReferences(), car.texturaCarro.texturaForroReference);
            Assert.Equal(CatalogueKeys.DecalReferences(), car.texturaCarro.texturaDecalqueReference);
            // The 26 box textures and 13 speaker textures match the numbers of colours and cones
            // generated in the next test; the 83 wheels match the wheel design table.
            Assert.Equal(26, car.scriptableObj.texturasCaixaSom.texturaReference.Count);
            Assert.Equal(13, car.scriptableObj.texturasCaixaSom.altoFalanteReference.Count);
            Assert.Equal(16, car.scriptableObj.roncosInstance.nomeRoncos.Count);
            Assert.Equal(83, car.scriptableObj.rodasInstance.nomeRodas.Count);
        }
    }

    [Fact]
    public void Skin_and_other_textures_are_the_same_every_time()
    {
        // Each texture is built twice and compared, so a generator that drew on unseeded random
        // numbers or on state left by an earlier build would fail.
        foreach (var (id, n) in new[] { (0, 1), (3, 2), (11, 5), (39, 2), (2, 3), (200, 1), (8, 4) })
            Assert.Equal(Hash(SkinTextures.Build(id, n)), Hash(SkinTextures.Build(id, n)));
        Assert.Equal(Hash(DecalTextures.Build(2)), Hash(DecalTextures.Build(2)));
        Assert.Equal(Hash(InteriorTextures.Lining(7)), Hash(InteriorTextures.Lining(7)));
        Assert.Equal(Hash(SpeakerTextures.Colour(18)), Hash(SpeakerTextures.Colour(18)));
        Assert.Equal(Hash(SpeakerTextures.Cone(8)), Hash(SpeakerTextures.Cone(8)));
        Assert.Equal(Hash(FlagTextures.Atlas()), Hash(FlagTextures.Atlas()));
        // And the designs of one model differ from each other.
        Assert.Equal(SkinTable.Count(11), Enumerable.Range(0, SkinTable.Count(11)).Select(n => Hash(SkinTextures.Build(11, n))).Distinct().Count());
        // Two equal colours would bring the distinct count down to 25.
        Assert.Equal(26, Enumerable.Range(0, 26).Select(n => Hash(SpeakerTextures.Colour(n))).Distinct().Count());
        Assert.Equal(13, Enumerable.Range(0, 13).Select(n => Hash(SpeakerTextures.Cone(n))).Distinct().Count());
    }

    /// <summary>
    /// Hashes the pixel bytes without the width and height. HashCode is seeded anew in each
    /// process, so results can be compared within one run but not stored as expected values.
    /// </summary>
    static int Hash(Texture2D t)
    {
        var h = new HashCode();
        h.AddBytes(t.Pixels);
        return h.ToHashCode();
    }

    /// <summary>
    /// Opposite corners of the body: 1.8 wide, 1.3 high from y 0.2 to 1.5, and 4.2 long with the
    /// front at +Z. The rounded box built further down fills the same space.
    /// </summary>
    static readonly Vector3 Min = new(-0.9f, 0.2f, -2.1f), Max = new(0.9f, 1.5f, 2.1f);

    [Fact]
    public void The_skin_layout_puts_each_side_in_its_band_with_the_front_where_writing_reads_right()
    {
        // Front of the left side: left end of the top band; front of the right side: right end of the middle band.
        var leftFront = SkinUv.SkinAt(new Vector3(-0.9f, 0.9f, 2.1f), Region.Left, Min, Max);
        var rightFront = SkinUv.SkinAt(new Vector3(0.9f, 0.9f, 2.1f), Region.Right, Min, Max);
        // At the same front end, U is 0 on the left side and 1 on the right, so the two bands run
        // in opposite directions along the car.
        Assert.Equal(0f, leftFront.X, 4);
        Assert.Equal(1f, rightFront.X, 4);
        // V is stacked in bands: left side from 0 to SideBand, right side up to twice that, and
        // the top in what remains up to 1.
        Assert.InRange(leftFront.Y, 0f, SkinUv.SideBand);
        Assert.InRange(rightFront.Y, SkinUv.SideBand, 2 * SkinUv.SideBand);
        var roof = SkinUv.SkinAt(new Vector3(0f, 1.5f, 0f), Region.Top, Min, Max);
        Assert.InRange(roof.Y, 2 * SkinUv.SideBand, 1f);
        Assert.Equal(0.5f, roof.X, 3);
        // The position is the same in these five calls, so the normal alone decides the region.
        Assert.Equal(Region.Left, SkinUv.Classify(-Vector3.UnitX, Vector3.Zero, Min, Max));
        Assert.Equal(Region.Right, SkinUv.Classify(Vector3.UnitX, Vector3.Zero, Min, Max));
        Assert.Equal(Region.Top, SkinUv.Classify(Vector3.UnitY, Vector3.Zero, Min, Max));
        Assert.Equal(Region.Nose, SkinUv.Classify(Vector3.UnitZ, Vector3.Zero, Min, Max));
        Assert.Equal(Region.Tail, SkinUv.Classify(-Vector3.UnitZ, Vector3.Zero, Min, Max));
        // Decals: front at the left on both sides, nothing on the top.
        Assert.Equal(0f, SkinUv.DecalAt(new Vector3(0.9f, 1f, 2.1f), Region.Right, Min, Max).X, 4);
        // A negative U is the sign that a point takes no decal.
        Assert.True(SkinUv.DecalAt(Vector3.Zero, Region.Top, Min, Max).X < 0f);
    }

    [Fact]
    public void Apply_splits_the_vertices_where_regions_meet_and_keeps_what_is_not_paint()
    {
        var b = new MeshBuilder();
        // The builder's current paint applies to the shapes added after it, so the outer box is
        // paint and the inner one interior. The surface kind ends up in the vertex colour's alpha,
        // where 0.9 separates the two.
        b.Paint(Color.White, SurfaceKind.Paint);
        Primitives.RoundedBox(b, new Vector3(0, 0.85f, 0), new Vector3(1.8f, 1.3f, 4.2f), 0.2f, 2);
        b.Paint(new Color(0.3f, 0.3f, 0.3f), SurfaceKind.Interior);
        Primitives.Box(b, new Vector3(0, 0.8f, 0), new Vector3(1f, 0.3f, 1f));
        var mesh = b.ToMesh("body");
        // Splitting changes vertex indices, so the old UVs are kept by position plus normal, which
        // tells apart corners that share a place but face different ways. The keys must be unique,
        // or ToDictionary throws.
        var interiorUv = Enumerable.Range(0, mesh.Vertices.Length).Where(i => mesh.Colors[i].A < 0.9f).ToDictionary(i => mesh.Vertices[i] + mesh.Normals[i], i => mesh.UV[i]);
        int before = mesh.Vertices.Length;
        SkinUv.Apply(mesh, Min, Max);
        Assert.Empty(MeshTools.Validate(mesh));
        // A vertex on the border of two regions needs a different UV in each, which takes an extra
        // copy of it.
        Assert.True(mesh.Vertices.Length > before);
        Assert.Equal(mesh.Vertices.Length, mesh.UV2.Length);
        // No painted triangle reaches across two regions of the texture.
        var tris = mesh.SubMeshes[0];
        for (int t = 0; t < tris.Length; t += 3)
        {
            var (a, c, d) = (tris[t], tris[t + 1], tris[t + 2]);
            if (mesh.Colors[a].A < 0.9f) continue;
            float spanV = new[] { mesh.UV[a].Y, mesh.UV[c].Y, mesh.UV[d].Y }.Max() - new[] { mesh.UV[a].Y, mesh.UV[c].Y, mesh.UV[d].Y }.Min();
            // A side band is the tallest stretch a painted triangle may cover; the small allowance
            // is for float rounding.
            Assert.True(spanV <= SkinUv.SideBand + 1e-4f, $"triangle {t / 3} spans {spanV} of the texture");
        }
        // Interior surfaces keep their own UVs.
        foreach (int i in Enumerable.Range(0, mesh.Vertices.Length).Where(i => mesh.Colors[i].A < 0.9f))
            Assert.Equal(interiorUv[mesh.Vertices[i] + mesh.Normals[i]], mesh.UV[i]);
    }
}
