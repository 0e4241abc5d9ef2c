/*
 * Checks that the keys the catalogue hands out really load, with the right type, name and size,
 * and that keys outside it fail. The loading tests share one path: build the keys, pass them to
 * LoadAll, inspect the handles in key order and release them. Other tests build textures directly
 * and compare pixels, for linings, decals and the flag atlas. The counts and prefixes written here
 * must be changed together with the catalogue.
 */
using Zul.Content.Catalogue;

namespace Zul.Content.Tests.Catalogue;

public sealed class CatalogueKeyTests : CatalogueTest
{
    [Fact]
    public void Every_wheel_and_its_low_detail_mesh_loads_as_a_mesh_named_after_its_id()
    {
        var keys = CatalogueKeys.WheelReferences().Select(r => r.Key).ToList();
        // The low-detail keys go behind all the full ones, so wheel n has its mesh at handle n and
        // its LOD at handle WheelCount + n.
        keys.AddRange(Enumerable.Range(0, CatalogueKeys.WheelCount).Select(CatalogueKeys.WheelLod));
        var handles = LoadAll<Mesh>(keys);
        for (int n = 0; n < CatalogueKeys.WheelCount; n++)
        {
            var mesh = handles[n].Result!;
            var lod = handles[CatalogueKeys.WheelCount + n].Result!;
            Assert.Equal(LoadStatus.Succeeded, handles[n].Status);
            Assert.Equal(n, CatalogueKeys.WheelIdOf(mesh));
            Assert.Equal(n, CatalogueKeys.WheelIdOf(lod));
            Assert.EndsWith(CatalogueKeys.LodSuffix, lod.Name);
            // The LOD must have fewer than half the triangles: against a mesh of 1000, 499 pass
            // and 500 do not.
            Assert.True(lod.TriangleCount * 2 < mesh.TriangleCount, $"wheel {n}: LOD {lod.TriangleCount} triangles against {mesh.TriangleCount}");
        }
        ReleaseAll(handles);
        // The count covers every live handle, so one left unreleased by the loads above would show
        // up here.
        Assert.Equal(0, AssetCatalogue.LiveHandles);
    }

    [Fact]
    public void Every_skin_of_every_model_loads_as_a_texture_of_the_skin_size()
    {
        var keys = SkinTable.CarIds.SelectMany(id => CatalogueKeys.SkinReferences(id)).Select(r => r.Key).ToList();
        // This is a lower bound of 164 on the total, an average of four skins for forty models and
        // the truck. It does not prove four for each car.
        Assert.True(keys.Count >= 41 * 4);
        var handles = LoadAll<Texture>(keys);
        Assert.All(handles, h =>
        {
            Assert.True(h.Status == LoadStatus.Succeeded, h.Key + ": " + h.Error);
            var t = Assert.IsType<Texture2D>(h.Result);
            Assert.Equal(SkinTextures.Size, t.Width);
            Assert.Equal(h.Key, t.Name);
        });
        ReleaseAll(handles);
    }

    /// <summary>
    /// The first column must match an arm in ListOf. The counts 26 and 13 are literals; entries run
    /// from 0, so Som/Cor26 and Som/AltoFalante13 are the first keys past the end and appear among
    /// the failing ones below.
    /// </summary>
    public static TheoryData<string, int, string> Lists => new()
    {
        { "interiors", InteriorTextures.Count, CatalogueKeys.InteriorPrefix },
        { "linings", InteriorTextures.Count, CatalogueKeys.LiningPrefix },
        { "decals", DecalTextures.Count, CatalogueKeys.DecalPrefix },
        { "speaker colours", 26, CatalogueKeys.SpeakerColourPrefix },
        { "cones", 13, CatalogueKeys.ConePrefix },
    };

    /// <summary>
    /// The last arm takes any other name as the cones, so a new row in Lists needs an arm of its
    /// own or it would be checked against the wrong list.
    /// </summary>
    static List<AssetReference> ListOf(string name) => name switch
    {
        "interiors" => CatalogueKeys.InteriorReferences(),
        "linings" => CatalogueKeys.LiningReferences(),
        "decals" => CatalogueKeys.DecalReferences(),
        "speaker colours" => CatalogueKeys.SpeakerColourReferences(),
        _ => CatalogueKeys.ConeReferences(),
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void Every_texture_list_entry_loads_as_a_texture(string list, int count, string prefix)
    {
        var refs = ListOf(list);
        Assert.Equal(count, refs.Count);
        // The key sequence must be gapless and in order, since an entry's position in the list is
        // its number.
        Assert.Equal(Enumerable.Range(0, count).Select(n => prefix + n), refs.Select(r => r.Key));
        var handles = LoadAll<Texture>(refs.Select(r => r.Key));
        Assert.All(handles, h => Assert.True(h.Status == LoadStatus.Succeeded && h.Result is Texture2D { Width: > 1 }, h.Key + ": " + h.Error));
        ReleaseAll(handles);
    }

    [Fact]
    public void Interior_and_lining_lists_have_the_same_length_and_index_the_same_design()
    {
        Assert.Equal(CatalogueKeys.InteriorReferences().Count, CatalogueKeys.LiningReferences().Count);
        Assert.Equal(InteriorTextures.Count, InteriorTextures.Names.Count);
        // A lining is its interior's material with a panel on it: the top rows are the same picture.
        for (int n = 0; n < InteriorTextures.Count; n++)
        {
            // One pixel from the part that shows the bare material must be equal in both pictures,
            // while the hashes of the whole pictures must differ because of the panel.
            var a = InteriorTextures.Interior(n);
            var b = InteriorTextures.Lining(n);
            Assert.Equal(a.GetPixel(100, 30), b.GetPixel(100, 30));
            Assert.NotEqual(PixelHash(a), PixelHash(b));
        }
    }

    [Fact]
    public void Decal_zero_is_fully_transparent_and_every_decal_keeps_a_clear_border()
    {
        var none = DecalTextures.Build(0);
        // Pixels hold four bytes each with alpha last, so pixel 2 has its alpha at byte 11.
        Assert.All(Enumerable.Range(0, none.Pixels.Length / 4), i => Assert.Equal(0, none.Pixels[i * 4 + 3]));
        for (int n = 1; n < DecalTextures.Count; n++)
        {
            var t = DecalTextures.Build(n);
            // Clamping repeats the edge pixels beyond the picture, so any colour on the border
            // would smear across the surface. The border is sampled at a corner and at the middle
            // of two edges.
            Assert.Equal(TextureWrapMode.Clamp, t.WrapMode);
            Assert.Equal(0f, t.GetPixel(0, 0).A);
            Assert.Equal(0f, t.GetPixel(t.Width - 1, t.Height / 2).A);
            Assert.Equal(0f, t.GetPixel(t.Width / 2, t.Height - 1).A);
            // More than 500 pixels must be over half opaque, so a decal that is all border does
            // not pass.
            Assert.True(Enumerable.Range(0, t.Pixels.Length / 4).Count(i => t.Pixels[i * 4 + 3] > 128) > 500, $"decal {n} is nearly empty");
        }
    }

    /// <summary>
    /// The keys cover numbers just past the end, a negative one, a wrong suffix, letters in place
    /// of a number and no number at all. Carro40 fails because model ids end at 39.
    /// </summary>
    [Theory]
    [InlineData("Rodas/Roda83")]
    [InlineData("Rodas/Roda-1")]
    [InlineData("Rodas/Roda7_LODX")]
    [InlineData("Skins/Carro40_Skin0")]
    [InlineData("Skins/Carro1_Skin99")]
    [InlineData("Skins/Carro200_Skin4")]
    [InlineData("Skins/CarroX_Skin1")]
    [InlineData("Interiores/Interior8")]
    [InlineData("Forros/Forro8")]
    [InlineData("Decalques/Decalque13")]
    [InlineData("Som/Cor26")]
    [InlineData("Som/AltoFalante13")]
    [InlineData("Som/Cor")]
    public void A_key_outside_the_catalogue_fails_to_load(string key)
    {
        // Loading as object accepts any type, so a failure comes from the key and not from a type
        // that does not match.
        var h = LoadAll<object>([key])[0];
        Assert.Equal(LoadStatus.Failed, h.Status);
        h.Release();
    }

    [Fact]
    public void The_flag_atlas_holds_its_grid_of_designs()
    {
        var h = LoadAll<Texture>([CatalogueKeys.Flags])[0];
        var t = Assert.IsType<Texture2D>(h.Result);
        Assert.Equal(FlagTextures.Columns * FlagTextures.CellWidth, t.Width);
        Assert.Equal(FlagTextures.Rows * FlagTextures.CellHeight, t.Height);
        Assert.Equal(new Vector4(4, 2, 0, 0), FlagTextures.Grid);
        // Each cell is a different design.
        var centres = Enumerable.Range(0, FlagTextures.Count).Select(d =>
            CellHash(t, (d % FlagTextures.Columns) * FlagTextures.CellWidth, (d / FlagTextures.Columns) * FlagTextures.CellHeight)).ToList();
        // Cells are filled row by row: with four columns, design 5 sits in column 1 of row 1.
        // Equal hashes would mean that two cells look the same.
        Assert.Equal(FlagTextures.Count, centres.Distinct().Count());
        var m = FlagTextures.CreateMaterial();
        Assert.Equal(ShaderLibrary.Flag, m.Shader.Name);
        // The material must use the shared atlas itself and not a copy, and carry the grid with
        // which the atlas is divided into cells.
        Assert.Same(FlagTextures.SharedAtlas, m.GetTexture("_MainTex"));
        Assert.Equal(FlagTextures.Grid, m.GetVector("_BandeirasGrade"));
        h.Release();
    }

    /// <summary>
    /// Hashes every seventh pixel in both directions, which is enough to tell designs apart without
    /// reading the whole cell. HashCode is seeded per process, so the values may be compared within
    /// a run but not stored.
    /// </summary>
    static int CellHash(Texture2D t, int x0, int y0)
    {
        var h = new HashCode();
        for (int y = 0; y < FlagTextures.CellHeight; y += 7)
            for (int x = 0; x < FlagTextures.CellWidth; x += 7) h.Add(t.GetPixel(x0 + x, y0 + y));
        return h.ToHashCode();
    }

    [Fact]
    public void Name_lists_match_the_templates_and_meshes()
    {
        Assert.Equal(CatalogueKeys.WheelCount, CatalogueKeys.WheelNames().Count);
        Assert.Equal(CatalogueKeys.WheelCount, CatalogueKeys.WheelNames().Distinct().Count());
        Assert.Equal(16, CatalogueKeys.EngineSoundNames().Count);
        Assert.Equal(19, CatalogueKeys.SoundBoxNames().Count);
        // Each listed name must load once its path prefix is added, so a name in the list without
        // a resource behind it fails here.
        foreach (var name in CatalogueKeys.EngineSoundNames()) Assert.NotNull(Resources.Load(CatalogueKeys.EngineSoundPath + name));
        foreach (var name in CatalogueKeys.SoundBoxNames()) Assert.NotNull(Resources.Load(CatalogueKeys.SoundBoxPath + name));
        // The key is the folder plus the name at that index. Index 15 below is the last of the
        // sixteen engine sounds.
        Assert.Equal("CaixaSom/" + SoundBoxCatalogue.Names[7], CatalogueKeys.SoundBox(7));
        Assert.Equal("Roncos/" + EngineSoundCatalogue.Names[15], CatalogueKeys.EngineSound(15));
    }
}
