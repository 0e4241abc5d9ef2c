/*
 * Checks how a material stores named values and which uniforms the renderer gets from them. A test
 * creates a material from a shader name, writes properties, and compares what the getters return
 * with what Frame.UniformsFor resolves. The two can differ: an empty texture reads as null but is
 * sent as a default texture, and a name unknown to the shader is stored but not sent. Further
 * tests cover copying, the version counter, texture tiling and looking up shaders by name.
 */
namespace Zul.Platform.Tests.Rendering;

public class MaterialTests : RenderTest
{
    /// <summary>Every property name the game writes, with the shader that must read it.</summary>
    public static TheoryData<string, string, string> GameProperties => new()
    {
        { ShaderLibrary.VehicleBody, "_CorVeiculo", "color" },
        { ShaderLibrary.VehicleBody, "_Skin", "texture" },
        { ShaderLibrary.VehicleBody, "_Brilho", "float" },
        { ShaderLibrary.VehicleBody, "_Metalico", "float" },
        { ShaderLibrary.VehicleBody, "_Textura", "texture" },
        { ShaderLibrary.VehicleBody, "_Decalque", "texture" },
        { ShaderLibrary.VehicleBody, "_DecalquesOn", "float" },
        { ShaderLibrary.VehicleBody, "_CorDecalque01", "color" },
        { ShaderLibrary.VehicleBody, "_Sujar", "float" },
        { ShaderLibrary.VehicleBody, "_ControleSujoCarros", "float" },
        { ShaderLibrary.VehicleBody, "_LigarCarro", "float" },
        { ShaderLibrary.VehicleBody, "_RetrovisorTextura", "texture" },
        { ShaderLibrary.VehicleGlass, "_Color", "color" },
        { ShaderLibrary.VehicleGlass, "_Dano", "float" },
        { ShaderLibrary.VehicleGlass, "_Sujar", "float" },
        { ShaderLibrary.Wheel, "_CorRoda", "color" },
        { ShaderLibrary.Wheel, "_Brilho", "float" },
        { ShaderLibrary.Wheel, "_Metalico", "float" },
        { ShaderLibrary.Wheel, "_Sujar", "float" },
        { ShaderLibrary.Standard, "_Color", "color" },
        { ShaderLibrary.Standard, "_MainTex", "texture" },
        { ShaderLibrary.Standard, "_Glossiness", "float" },
        { ShaderLibrary.Standard, "_Metallic", "float" },
        { ShaderLibrary.SpeakerBox, "_CorCaixa", "texture" },
        { ShaderLibrary.SpeakerBox, "_CorCorneta", "texture" },
        { ShaderLibrary.SpeakerBox, "_CorTwister", "texture" },
        { ShaderLibrary.SpeakerBox, "_AltoFalante", "texture" },
        { ShaderLibrary.Flag, "_Bandeiras", "float" },
        { ShaderLibrary.Lining, "_MainTex", "texture" },
        { ShaderLibrary.Sky, "_Clima", "float" },
        { ShaderLibrary.Sky, "_Nublado", "float" },
        { ShaderLibrary.WetRoad, "_Chuva", "float" },
        { ShaderLibrary.WetRoad, "_Molhar", "float" },
        { ShaderLibrary.Water, "_Color", "color" },
        { ShaderLibrary.Unlit, "_Color", "color" },
    };

    [Theory]
    [MemberData(nameof(GameProperties))]
    public void A_property_set_on_a_drawn_material_reaches_its_uniform(string shader, string name, string kind)
    {
        // System is the render system here, not the .NET namespace. Recording is switched on
        // before the frame is drawn, so that the frame can be asked for its uniforms afterwards.
        System.RecordUniforms = true;
        var m = Material.Create(shader, "m");
        // A name the shader does not declare would still be stored and read back, so this check
        // separates a missing declaration from a value lost on its way.
        Assert.True(m.Shader.HasProperty(name));
        var tex = new Texture2D(2, 2, "t");
        var color = new Color(0.2f, 0.4f, 0.6f, 0.8f);
        switch (kind)
        {
            case "color": m.SetColor(name, color); break;
            case "float": m.SetFloat(name, 0.37f); break;
            case "texture": m.SetTexture(name, tex); break;
        }
        Box("b", new Vector3(0, 0, 5), m);
        // A sky material is also set as the skybox, in addition to being put on the box like the
        // others.
        if (shader == ShaderLibrary.Sky) RenderSettings.Skybox = m;
        Host.Step(1);

        var uniforms = Frame.UniformsFor(m);
        // Colours arrive as a Vector4 and are compared in that form, floats unchanged, and
        // textures as the same object.
        object expected = kind switch { "color" => color.ToVector4(), "float" => 0.37f, _ => tex };
        Assert.Equal(expected, uniforms[name]);
        // And it reads back from the material as set.
        switch (kind)
        {
            case "color": Assert.Equal(color, m.GetColor(name)); break;
            case "float": Assert.Equal(0.37f, m.GetFloat(name)); break;
            case "texture": Assert.Same(tex, m.GetTexture(name)); break;
        }
    }

    [Fact]
    public void Unset_properties_read_and_send_the_shader_defaults_and_empty_textures_sample_the_slot_default()
    {
        var m = Material.Create(ShaderLibrary.VehicleBody);
        Assert.Equal(Color.White, m.GetColor("_CorVeiculo"));
        Assert.Equal(1f, m.GetFloat("_ControleSujoCarros"));
        Assert.Null(m.GetTexture("_Skin"));
        var u = Frame.UniformsFor(m);
        Assert.Same(DefaultTextures.White, u["_Skin"]);
        Assert.Same(DefaultTextures.Clear, u["_Decalque"]);
        // "_Skin" = none after a skin: back to the empty slot.
        var skin = new Texture2D(4, 4);
        m.SetTexture("_Skin", skin);
        Assert.Same(skin, Frame.UniformsFor(m)["_Skin"]);
        m.SetTexture("_Skin", null);
        Assert.Same(DefaultTextures.White, Frame.UniformsFor(m)["_Skin"]);
        // A disposed texture is never sent.
        m.SetTexture("_Skin", skin);
        // The texture is disposed after it was set, so the fallback has to be chosen when uniforms
        // are gathered and not when the property is written.
        skin.Dispose();
        Assert.Same(DefaultTextures.White, Frame.UniformsFor(m)["_Skin"]);
    }

    [Fact]
    public void Values_outside_the_usual_range_are_kept_as_written()
    {
        // The water sends -0.001 for a clean car for one step; the shader clamps, the material keeps it.
        var m = Material.Create(ShaderLibrary.VehicleBody);
        m.SetFloat("_Sujar", -0.001f);
        // The getter and the uniform are compared separately, so a clamp on either path would show
        // up.
        Assert.Equal(-0.001f, m.GetFloat("_Sujar"));
        Assert.Equal(-0.001f, Frame.UniformsFor(m)["_Sujar"]);
    }

    [Fact]
    public void A_property_the_shader_does_not_read_is_kept_but_reaches_no_uniform()
    {
        var m = Material.Create(ShaderLibrary.Wheel);
        Assert.False(m.HasProperty("_Dano"));
        m.SetFloat("_Dano", 1f);
        // On a material HasProperty covers stored values as well as declared ones, so the answer
        // changes from false to true after the write, although the shader still ignores the name.
        Assert.True(m.HasProperty("_Dano"));
        Assert.Equal(1f, m.GetFloat("_Dano"));
        Assert.False(Frame.UniformsFor(m).ContainsKey("_Dano"));
        // A name that is neither declared nor stored reads as zero and does not throw.
        Assert.Equal(0, m.GetInt("_Nothing"));
    }

    [Fact]
    public void A_value_written_as_another_kind_still_feeds_the_declared_uniform()
    {
        var m = Material.Create(ShaderLibrary.Standard);
        // The shader declares this one as a float, so the stored integer 1 has to be converted and
        // arrives as 1f.
        m.SetInt("_Metallic", 1);
        m.SetVector("_Color", new Vector4(1, 0, 0, 1));
        var u = Frame.UniformsFor(m);
        Assert.Equal(1f, u["_Metallic"]);
        Assert.Equal(new Vector4(1, 0, 0, 1), u["_Color"]);
        // The colour getter reads the stored vector too: (1, 0, 0, 1) comes back as red.
        Assert.Equal(Color.Red, m.Color);
    }

    [Fact]
    public void Copies_are_independent_and_keep_name_queue_and_values()
    {
        var a = Material.Create(ShaderLibrary.Standard, "CorCarretinha");
        a.Color = Color.Green;
        a.RenderQueue = 2100;
        a.MainTexture = new Texture2D(1, 1);
        var b = new Material(a);
        Assert.Equal("CorCarretinha", b.Name);
        Assert.Equal(2100, b.RenderQueue);
        // The copy shares the texture object; values are independent, but the texture itself is
        // not cloned.
        Assert.Same(a.MainTexture, b.MainTexture);
        // The change is made on the copy and the source is checked first, since a shared value
        // table would turn both blue.
        b.Color = Color.Blue;
        Assert.Equal(Color.Green, a.Color);
        Assert.Equal(Color.Blue, b.Color);
        a.SetFloat("_Glossiness", 0.25f);
        // Version is read after the first write, so the comparison isolates the repeated one.
        // Raising it for equal values would cause needless re-sending.
        int v = a.Version;
        a.SetFloat("_Glossiness", 0.25f);
        Assert.Equal(v, a.Version); // writing the same value again changes nothing to re-send
    }

    [Fact]
    public void Main_texture_tiling_lives_in_the_st_vector()
    {
        var m = Material.Create(ShaderLibrary.Standard);
        Assert.Equal(Vector2.One, m.MainTextureScale);
        m.MainTextureScale = new Vector2(4, 2);
        m.MainTextureOffset = new Vector2(0.5f, 0);
        // Scale fills X and Y and offset fills Z and W, under the texture's name plus "_ST".
        // Setting the offset second must leave the scale alone: (4, 2) and (0.5, 0) become (4, 2,
        // 0.5, 0).
        Assert.Equal(new Vector4(4, 2, 0.5f, 0), Frame.UniformsFor(m)["_MainTex_ST"]);
    }

    [Fact]
    public void Every_shader_the_game_names_can_be_found_and_unknown_names_give_null()
    {
        foreach (var name in new[] { ShaderLibrary.VehicleBody, ShaderLibrary.VehicleGlass, ShaderLibrary.Wheel, ShaderLibrary.Standard, ShaderLibrary.SpeakerBox,
                     ShaderLibrary.Flag, ShaderLibrary.Lining, ShaderLibrary.Sky, ShaderLibrary.WetRoad, ShaderLibrary.Water, ShaderLibrary.Unlit })
            Assert.NotNull(Shader.Find(name));
        Assert.Null(Shader.Find("Zul/Nope"));
        // The same unknown name gives null from Find but an exception from Create, so code that is
        // unsure of a name has to ask Find first.
        Assert.Throws<ArgumentException>(() => Material.Create("Zul/Nope"));
        // Neither material has had a property or queue set, so transparency here follows from the
        // shader alone.
        Assert.True(Material.Create(ShaderLibrary.VehicleGlass).IsTransparent);
        Assert.False(Material.Create(ShaderLibrary.VehicleBody).IsTransparent);
    }
}
