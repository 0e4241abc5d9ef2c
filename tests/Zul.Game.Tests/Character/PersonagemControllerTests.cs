/*
 * Builds a person with made-up body meshes and outfit textures and checks which look is loaded,
 * saved and released. Asset keys double as asset names, so a test reads the name of the mesh or
 * texture in use to learn what was loaded. Saved choices are written before the person is
 * activated, and a few host frames are run before the result is read. The other tests cover
 * switching the motor off and on, the ragdoll's bones and the clothing store's trigger zone.
 */
using Zul.Game.Character;
using Zul.Game.Tests.Flow;

namespace Zul.Game.Tests.Character;

/// <summary>A person's look (body style and outfit), its motor switch, the ragdoll and the person zones.</summary>
public sealed class PersonagemControllerTests : GameplayTest
{
    /// <summary>
    /// The person is filled in while its root is inactive and switched on last, so its start-up
    /// code sees the skins, the outfits and whatever the configure callback changed.
    /// </summary>
    PersonagemController Person(int id = 2, bool npc = false, Action<PersonagemController>? configure = null)
    {
        var root = BuildCharacter("P", id, npc);
        root.SetActive(false);
        var p = root.Transform.GetChild(1).GameObject.GetComponent<PersonagemController>()!;
        for (int s = 0; s < 5; s++) p.meshSkins.skin[s] = "corpo/" + s;
        // Body 0 gets outfits 0 to 10 and body 3 only 0 to 3, so the same outfit number can be
        // valid for one body and out of range for another.
        p.texturaSkin.skin0 = Enumerable.Range(0, 11).Select(i => (AssetReference)("roupa/0_" + i)).ToArray();
        p.texturaSkin.skin3 = Enumerable.Range(0, 4).Select(i => (AssetReference)("roupa/3_" + i)).ToArray();
        configure?.Invoke(p);
        root.SetActive(true);
        return p;
    }

    public PersonagemControllerTests()
    {
        // Any key under these prefixes yields a tiny asset named after the key, so no real files
        // are needed and the name proves which key was asked for.
        Assets.RegisterPrefix("corpo/", key => new Mesh(key));
        Assets.RegisterPrefix("roupa/", key => new Texture2D(1, 1, key));
    }

    static string? Outfit(PersonagemController p) => (p.personagem.personagemSkined!.Material!.GetTexture("_MainTex") as Texture)?.Name;

    [Fact]
    public void At_start_the_saved_body_style_and_its_saved_outfit_are_loaded()
    {
        // Saved before the person exists, because the look is read from the save at start.
        Save.SetSkinPersonagem(2, 3);
        // Outfits are saved per person and per body style: here person 2, body 3, outfit 2.
        Save.SetRoupaPersonagem(2, 3, 2);
        var p = Person();
        Host.Step(3);
        Assert.Equal(3, p.personagem.numMeshSkinEscolhido);
        Assert.Equal(2, p.personagem.numRoupaEscolhida);
        Assert.Equal("corpo/3", p.personagem.personagemSkined!.Mesh!.Name);
        Assert.Equal("roupa/3_2", Outfit(p));
        Assert.True(p.OperationHandleMeshPlayer!.IsValid());
    }

    [Fact]
    public void Changing_the_body_style_restores_the_outfit_saved_for_that_body_and_releases_the_old_handles()
    {
        Save.SetRoupaPersonagem(2, 0, 7);
        Save.SetRoupaPersonagem(2, 3, 1);
        var p = Person();
        Host.Step(3);
        Assert.Equal("roupa/0_7", Outfit(p));
        // The handles are kept from before the change, since the person's own properties point to
        // the new ones afterwards.
        var oldMesh = p.OperationHandleMeshPlayer!;
        var oldTexture = p.OperationHandleTexturePlayer!;
        p.TrocarSkinPersonagem(3);
        Host.Step(3);
        // No outfit was chosen here; number 1 comes from the save made for body 3, not from the 7
        // worn on body 0.
        Assert.Equal("roupa/3_1", Outfit(p));
        Assert.False(oldMesh.IsValid());
        Assert.False(oldTexture.IsValid());
        Assert.Equal(3, Save.GetSkinPersonagem(2));
    }

    [Theory]
    [InlineData(5, 0)]    // no such body style
    [InlineData(3, 9)]    // beyond body 3's outfits
    [InlineData(0, 11)]   // beyond every outfit
    public void A_style_or_outfit_out_of_range_loads_nothing_but_is_still_saved(int style, int outfit)
    {
        var p = Person();
        Host.Step(3);
        var mesh = p.personagem.personagemSkined!.Mesh;
        p.TrocarSkinPersonagem(style);
        Host.Step(2);
        // Only style 5 lies outside the five bodies 0 to 4 and must leave the mesh alone; style 3
        // is valid and does change it.
        if (style == 5) Assert.Same(mesh, p.personagem.personagemSkined.Mesh);
        string? before = Outfit(p);
        p.TrocarRoupaPersonagem(outfit);
        Host.Step(2);
        Assert.Equal(before, Outfit(p));
        // The save keeps the requested numbers even though nothing was loaded for them, so code
        // reading it back must expect values out of range.
        Assert.Equal(style, Save.GetSkinPersonagem(2));
        Assert.Equal(outfit, Save.GetRoupaPersonagem(2, style));
    }

    [Fact]
    public void A_playable_non_player_person_keeps_its_scene_look()
    {
        Save.SetSkinPersonagem(7, 4);
        // The scene's style 1 differs from the saved 4, so the assertions can tell which of the
        // two won.
        var p = Person(id: 7, npc: true, configure: q => q.personagem.numMeshSkinEscolhido = 1);
        Host.Step(3);
        Assert.Equal(1, p.personagem.numMeshSkinEscolhido);
        // No mesh and no handle means that no load was even begun, not merely that the saved
        // number was ignored.
        Assert.Null(p.personagem.personagemSkined!.Mesh);
        Assert.Null(p.OperationHandleMeshPlayer);
    }

    [Fact]
    public void Sitting_in_a_car_switches_motor_mover_and_box_collider_off_and_back_on()
    {
        var p = Person();
        Host.Step(1);
        // True means seated, so the components go off and the result flag reads false; the flag
        // follows the components, not the argument.
        p.DesativarAtivarCharacter(true);
        Assert.False(p.personagem.playerCharacter!.Enabled);
        Assert.False(p.personagem.playerCharacterController!.Enabled);
        Assert.False(p.personagem.boxColliderPlayer!.Enabled);
        Assert.False(p.result_AtiDesatiCharacter);
        p.DesativarAtivarCharacter(false);
        Assert.True(p.personagem.playerCharacter.Enabled);
        Assert.True(p.personagem.playerCharacterController.Enabled);
        Assert.True(p.personagem.boxColliderPlayer.Enabled);
        Assert.True(p.result_AtiDesatiCharacter);
    }

    [Fact]
    public void The_ragdoll_is_off_at_start_and_can_be_switched_on()
    {
        // The bones are added through the callback, before activation, so the start-up pass that
        // switches the ragdoll off can already find them.
        var p = Person(configure: q =>
        {
            var hips = Obj("Hips", q.personagem.player);
            var bone = Obj("Perna", hips);
            bone.AddComponent<Rigidbody>();
            bone.AddComponent<CapsuleCollider>();
            q.personagem.player!.AddComponent<EventosAnimacaoPlayer>().playerHips = hips.Transform;
        });
        Host.Step(1);
        var eventos = p.personagem.player!.GetComponent<EventosAnimacaoPlayer>()!;
        var rb = eventos.playerHips!.GameObject.GetComponentInChildren<Rigidbody>(true)!;
        var col = eventos.playerHips.GameObject.GetComponentInChildren<CapsuleCollider>(true)!;
        Assert.True(rb.IsKinematic);
        Assert.False(col.Enabled);
        // Passing true turns the ragdoll on: the bone leaves kinematic mode, so physics moves it,
        // and its capsule starts to collide.
        eventos.DisableRagdoll(true);
        Assert.False(rb.IsKinematic);
        Assert.True(col.Enabled);
    }

    [Fact]
    public void The_clothing_store_door_fires_for_the_player_s_own_character_only_and_leaving_always_fires()
    {
        StartMap();
        var zone = Obj("Loja").AddComponent<EventosCenaPersonagem>();
        zone.lojaDeRoupa = true;
        int enters = 0, exits = 0;
        zone.PersonagemEnterEvent.AddListener(() => enters++);
        zone.PersonagemExitEvent.AddListener(() => exits++);
        var player = Main.personagem.playerCharacterController!;
        zone.OnTriggerEnter(player);
        Assert.Equal(1, enters);

        Spawner.SpawmOrvando();   // an easter-egg character is now controlled
        // The collider is the same as before; only the controlled character has changed, so the
        // enter count must stay at 1.
        zone.OnTriggerEnter(player);
        Assert.Equal(1, enters);
        // Leaving is not tied to who is in control, so whatever entering opened can still be
        // closed after a change of character.
        zone.OnTriggerExit(player);
        Assert.Equal(1, exits);
    }
}
