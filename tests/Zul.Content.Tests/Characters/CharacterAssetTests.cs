/*
 * Checks the generated character meshes and outfit textures, both through the asset catalogue and
 * directly from the code that builds them. Keys made by CharacterKeys go to the catalogue, whose
 * handles finish as the host steps and must be released afterwards. The remaining tests call the
 * builders and palettes without a handle, to compare geometry, colours and proportions across the
 * looks in CharacterCatalog.
 */
using Zul.Content.Characters;
using Zul.Platform.Procedural;

namespace Zul.Content.Tests.Characters;

public sealed class CharacterAssetTests : CharacterTest
{
    /// <summary>
    /// Requests all the assets at once, waits for them together, then checks the contents before
    /// releasing, since the results are read through the handles.
    /// </summary>
    [Fact]
    public void Every_style_and_outfit_key_of_every_character_loads()
    {
        var meshes = new List<(int Id, int Style, LoadHandle<Mesh> H)>();
        var outfits = new List<LoadHandle<Texture2D>>();
        foreach (var look in CharacterCatalog.All)
            for (int s = 0; s < CharacterCatalog.StyleCount; s++)
            {
                meshes.Add((look.Id, s, AssetCatalogue.LoadAssetAsync<Mesh>(CharacterKeys.Mesh(look.Id, s))));
                for (int o = 0; o < CharacterCatalog.OutfitCount(s); o++) outfits.Add(AssetCatalogue.LoadAssetAsync<Texture2D>(CharacterKeys.Outfit(look.Id, s, o)));
            }
        Assert.True(Host.StepUntil(() => meshes.All(m => m.H.IsDone) && outfits.All(o => o.IsDone), 50));
        // Pins the catalogue's size: 9 characters with 5 styles and 11 outfits make 495 textures.
        // Adding any of these means changing this number.
        Assert.Equal(9 * 5 * 11, outfits.Count);
        Assert.All(outfits, h => Assert.Equal(LoadStatus.Succeeded, h.Status));
        Assert.All(outfits, h => Assert.Equal((Outfits.TextureSize, Outfits.TextureSize), (h.Result!.Width, h.Result.Height)));
        foreach (var (id, style, h) in meshes)
        {
            Assert.Equal(LoadStatus.Succeeded, h.Status);
            var mesh = h.Result!;
            Assert.Empty(MeshTools.Validate(mesh));
            // One bone index per vertex means that each vertex follows a single bone. The index
            // must fall inside the skeleton, and there must be one bind pose for each bone.
            Assert.Equal(mesh.Vertices.Length, mesh.BoneIndices.Length);
            Assert.All(mesh.BoneIndices, b => Assert.InRange(b, 0, Bone.Count - 1));
            Assert.Equal(Bone.Count, mesh.BindPoses.Length);
            // Every vertex takes its colour from a cell of the outfit texture.
            Assert.All(mesh.UV, uv => Assert.True(uv.X is > 0f and < 1f && uv.Y is > 0f and < 1f));
            Assert.InRange(mesh.TriangleCount, 2000, 9000);
            _ = (id, style);
        }
        foreach (var (_, _, h) in meshes) h.Release();
        foreach (var h in outfits) h.Release();
        // Each handle is released exactly once above, so a count other than 0 means that some
        // handle is still held.
        Assert.Equal(0, AssetCatalogue.LiveHandles);
    }

    /// <summary>
    /// The rows cover numbers just past the end (player 9, style 5, outfit 11), a negative number,
    /// a leading zero, a missing part, a space before a digit and parts in the wrong order. Parsing
    /// has to be strict, so that one asset has one spelling.
    /// </summary>
    [Theory]
    [InlineData("Personagens/Player9_Estilo0")]
    [InlineData("Personagens/Player0_Estilo5")]
    [InlineData("Personagens/Player-1_Estilo0")]
    [InlineData("Personagens/Player01_Estilo0")]
    [InlineData("Personagens/Player0")]
    [InlineData("Roupas/Player0_Estilo0_Roupa11")]
    [InlineData("Roupas/Player0_Estilo5_Roupa0")]
    [InlineData("Roupas/Player0_Estilo0_Roupa 1")]
    [InlineData("Roupas/Player0_Roupa1_Estilo0")]
    public void Keys_outside_the_catalogue_fail_to_load(string key)
    {
        // Asks for object, which fits any asset type, so a mismatched type cannot be the cause of
        // the failure.
        var h = AssetCatalogue.LoadAssetAsync<object>(key);
        Host.Step(2);
        Assert.Equal(LoadStatus.Failed, h.Status);
    }

    /// <summary>
    /// Checks the round trip: numbers to key, then key back to the same numbers. The row with
    /// outfit 10 covers a number of two digits.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, "Personagens/Player0_Estilo0", "Roupas/Player0_Estilo0_Roupa0")]
    [InlineData(6, 4, 10, "Personagens/Player6_Estilo4", "Roupas/Player6_Estilo4_Roupa10")]
    [InlineData(8, 2, 3, "Personagens/Player8_Estilo2", "Roupas/Player8_Estilo2_Roupa3")]
    public void Keys_name_the_character_style_and_outfit(int id, int style, int outfit, string mesh, string roupa)
    {
        Assert.Equal(mesh, CharacterKeys.Mesh(id, style));
        Assert.Equal(roupa, CharacterKeys.Outfit(id, style, outfit));
        Assert.True(CharacterKeys.TryParseMesh(mesh, out int i, out int s));
        Assert.Equal((id, style), (i, s));
        Assert.True(CharacterKeys.TryParseOutfit(roupa, out i, out s, out int o));
        Assert.Equal((id, style, outfit), (i, s, o));
    }

    /// <summary>
    /// Finds glasses by looking for vertices bound to the glasses bone, and holds HasGlasses to the
    /// same answer, so the flag cannot drift from the geometry.
    /// </summary>
    [Fact]
    public void Style_2_has_no_glasses_and_every_other_style_does()
    {
        foreach (var look in CharacterCatalog.All)
            for (int s = 0; s < CharacterCatalog.StyleCount; s++)
            {
                bool glasses = CharacterAssets.Body(look.Id, s).BoneIndices.Contains(Bone.Glasses);
                Assert.True(glasses == (s != 2), $"{look.Name} style {s}: glasses {glasses}");
                Assert.Equal(s != 2, CharacterCatalog.HasGlasses(s));
            }
    }

    /// <summary>
    /// Builds the same mesh, texture and hat twice and compares them value by value, for three
    /// pairs of look and style. Any unseeded randomness or unstable ordering in the builders would
    /// show up here.
    /// </summary>
    [Fact]
    public void Generation_is_deterministic()
    {
        foreach (var (look, style) in new[] { (CharacterCatalog.All[0], 0), (CharacterCatalog.All[3], 3), (CharacterCatalog.All[8], 2) })
        {
            var a = CharacterBuilder.BodyMesh(look, style);
            var b = CharacterBuilder.BodyMesh(look, style);
            Assert.Equal(a.Vertices, b.Vertices);
            Assert.Equal(a.Normals, b.Normals);
            Assert.Equal(a.UV, b.UV);
            Assert.Equal(a.BoneIndices, b.BoneIndices);
            Assert.Equal(a.SubMeshes.SelectMany(x => x), b.SubMeshes.SelectMany(x => x));
            Assert.Equal(Outfits.Texture(look, style, 4).Pixels, Outfits.Texture(look, style, 4).Pixels);
            Assert.Equal(CharacterBuilder.HatMesh(look).Vertices, CharacterBuilder.HatMesh(look).Vertices);
        }
    }

    [Fact]
    public void The_outfits_of_a_style_differ_and_keep_the_person()
    {
        foreach (var look in CharacterCatalog.All)
            for (int s = 0; s < CharacterCatalog.StyleCount; s++)
            {
                var palettes = Enumerable.Range(0, 11).Select(o => Outfits.Palette(look, s, o)).ToArray();
                // Two outfits may share some colours, but not all four of these together, or the
                // distinct count falls below 11.
                Assert.Equal(11, palettes.Select(p => (p.Top, p.TopAccent, p.Bottom, p.Print)).Distinct().Count());
                // The skin is read from the finished texture, not from the palette, and must be
                // the same colour in all 11 outfits, so that changing clothes never changes the
                // person.
                var skins = Enumerable.Range(0, 11).Select(o => Pixel(CharacterAssets.Outfit(look.Id, s, o), Slot.Skin)).Distinct();
                Assert.Single(skins);
            }
        // And the characters are told apart by skin, hair and signature colours.
        Assert.Equal(9, CharacterCatalog.All.Select(l => (l.Skin, l.Hair, l.HairStyle)).Distinct().Count());
        Assert.Equal(9, CharacterCatalog.All.Select(l => l.Signature).Distinct().Count());
    }

    /// <summary>
    /// Reads the texel that the slot's UV falls on, rounding down. On a texture 64 wide, a U of 0.5
    /// reads column 32. The UV must stay below 1, or the column would lie outside the texture.
    /// </summary>
    static Color Pixel(Texture2D t, Slot slot)
    {
        var uv = Outfits.Uv(slot);
        return t.GetPixel((int)(uv.X * t.Width), (int)(uv.Y * t.Height));
    }

    [Fact]
    public void Proportions_follow_the_character()
    {
        // Uses the highest vertex of style 1 as the top of the figure. A character 1.75 tall may
        // end anywhere from 1.71 to 1.95, with the wider margin above left for hair.
        var heights = CharacterCatalog.All.Select(l => (l.Height, Top: CharacterAssets.Body(l.Id, 1).Vertices.Max(v => v.Y))).ToArray();
        // The head (and hair) ends near the character's height.
        Assert.All(heights, h => Assert.InRange(h.Top, h.Height - 0.04f, h.Height + 0.2f));
        var wilson = CharacterAssets.Body(4, 0).Vertices.Max(v => MathF.Abs(v.X));
        var leticia = CharacterAssets.Body(1, 0).Vertices.Max(v => MathF.Abs(v.X));
        // Compares the farthest reach from the middle plane. If Leticia measures 0.34, Wilson must
        // exceed 0.391.
        Assert.True(wilson > leticia * 1.15f, $"Wilson {wilson} Leticia {leticia}");
    }
}
