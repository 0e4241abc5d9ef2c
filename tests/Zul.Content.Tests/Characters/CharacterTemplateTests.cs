/*
 * Checks the character templates that the spawner instantiates by name: their place in the
 * catalogue, how a spawned person is wired, changing body and outfit, and the gallery scene. The
 * base class supplies a headless host with a floor, Spawn for the person under test and Problems
 * for what was logged since. The tests spawn or load a scene, step frames so that components can
 * settle, then read the live objects. Loading a style or outfit takes several frames, so that test
 * waits for a log line or a texture name before it compares.
 */
using Zul.Content.Characters;
using Zul.Game.Character;
using ZulCharacter;

namespace Zul.Content.Tests.Characters;

public sealed class CharacterTemplateTests : CharacterTest
{
    /// <summary>
    /// Gives the theory one case per catalogue entry, so a character added to the catalogue is
    /// tested without a change here.
    /// </summary>
    public static TheoryData<string> Names => new(CharacterCatalog.All.Select(l => l.Name));

    [Fact]
    public void The_spawner_names_are_the_seven_playable_and_the_two_easter_egg_characters()
    {
        Assert.Equal(["Leo", "Leticia", "Enzo", "Paty", "Wilson", "Sarah", "Cleiton"], CharacterCatalog.NomePlayers);
        // The order counts, because the loop below uses the index as the id: the seven players are
        // 0 to 6, NomeNPC is 7 and NomeNPC2 is 8.
        var all = CharacterCatalog.NomePlayers.Append(CharacterCatalog.NomeNPC).Append(CharacterCatalog.NomeNPC2).ToArray();
        Assert.Equal(9, all.Distinct().Count());
        // Only the expected side is sorted, so Paths must itself return ordinal order, and any
        // extra resource under Player/ makes this fail.
        Assert.Equal(all.Select(n => "Player/" + n).OrderBy(p => p, StringComparer.Ordinal), Resources.Paths("Player/"));
        for (int id = 0; id < 9; id++) Assert.Equal(all[id], CharacterCatalog.NameOf(id));
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void A_template_is_a_person_with_its_appearance_controller_on_child_1(string name)
    {
        var look = CharacterCatalog.All.First(l => l.Name == name);
        // Starts 2 cm above the floor, whose top is at y = 0; the 40 frames let the person drop,
        // ground and reach the idle state.
        var (root, pc, model) = Spawn(name, new Vector3(0, 0.02f, 0));
        Host.Step(40);

        Assert.Equal("Player", root.Tag);
        var mover = root.GetComponent<CharacterMover>()!;
        var animator = AnimatorOf(root);
        // Compared by reference, so For has to hand out one shared controller per look and not
        // build a new one at each call.
        Assert.Same(CharacterAnimations.For(look), animator.Controller);
        var motor = root.GetComponent<Character>()!;
        Assert.NotNull(root.GetComponent<PlayerController>());
        Assert.NotNull(root.GetComponent<PlayerInput>());
        Assert.NotNull(root.GetComponent<CharacterAnimator>());
        Assert.Same(pc, root.Transform.GetChild(1).GameObject.GetComponent<PersonagemController>());
        Assert.Same(pc, root.GetComponent<PlayerController>()!.personagemController);

        // The person stands on the floor, idle, its animator bound without complaint.
        Assert.True(mover.IsGrounded);
        Assert.InRange(root.Transform.Position.Y, -0.05f, 0.05f);
        Assert.True(animator.IsBound);
        Assert.Equal(CharacterAnimations.Locomocao, animator.GetCurrentStateName());
        Assert.Empty(Problems());

        Assert.Equal(look.Id, pc.idPlayer);
        // Ids below PlayableCount belong to the players; from PlayableCount upward the flag must
        // be set.
        Assert.Equal(look.Id >= CharacterCatalog.PlayableCount, pc.npcJogavel);
        Assert.False(pc.personagemMenu);
        var p = pc.personagem;
        Assert.Same(root, p.player);
        Assert.Same(animator, p.playerAnimator);
        Assert.Same(mover, p.playerCharacterController);
        Assert.Same(motor, p.playerCharacter);
        Assert.Same(root.Transform.GetChild(0).GameObject, p.charPlayer);
        Assert.NotNull(p.boxColliderPlayer);
        Assert.True(p.boxColliderPlayer!.IsTrigger);
        var body = p.personagemSkined!;
        Assert.Equal(Bone.Count, body.Bones.Length);
        Assert.NotNull(body.SharedMesh);
        Assert.NotNull(body.Material!.MainTexture);

        // Hat and first-person anchor ride on the head; the ragdoll is off under the hips.
        var head = model.Bone(Bone.Head);
        Assert.Same(head, pc.chapeu!.Transform.Parent);
        Assert.Same(head, pc.cameraAux.camPrimeiraPessoa!.Parent);
        var eventos = p.charPlayer!.GetComponent<EventosAnimacaoPlayer>()!;
        Assert.Same(model.Bone(Bone.Hips), eventos.playerHips);
        // Passing true also collects inactive objects, so a ragdoll part that is switched off is
        // still counted and checked.
        var ragdoll = eventos.playerHips!.GameObject.GetComponentsInChildren<Rigidbody>(true);
        Assert.Equal(11, ragdoll.Length);
        Assert.All(ragdoll, rb => Assert.True(rb.IsKinematic));
        Assert.All(eventos.playerHips.GameObject.GetComponentsInChildren<Collider>(true), c => Assert.False(c.Enabled));

        // Camera targets above the feet, in order of height; IK targets parked under PlayerIKs.
        var aux = pc.cameraAux;
        Transform[] anchors = [aux.seguir01!, aux.focus01!, aux.seguir02!, aux.focus02!, aux.camPrimeiraPessoa!];
        Assert.All(anchors, a => Assert.True(a.IsChildOf(root.Transform)));
        // The first-person anchor sits on the head bone and moves with the idle pose, so focus01
        // may be up to 5 cm above it.
        Assert.True(aux.seguir01!.Position.Y < aux.focus01!.Position.Y && aux.focus01.Position.Y < aux.camPrimeiraPessoa!.Position.Y + 0.05f);
        // The range scales with the look: a person 1.80 tall needs the eye anchor between 1.44 and
        // 1.80.
        Assert.InRange(aux.camPrimeiraPessoa.Position.Y, look.Height * 0.8f, look.Height);
        Transform[] targets = [pc.ik.HandIKL!, pc.ik.HandPoleL!, pc.ik.HandIKR!, pc.ik.HandPoleR!, pc.ik.LegIKL!, pc.ik.LegPoleL!, pc.ik.LegIKR!, pc.ik.LegPoleR!];
        Assert.Equal(8, targets.Distinct().Count());
        Assert.All(targets, t => Assert.Same(pc.playerIKs!.Transform, t.Parent));
        PositionConstraint[] limbs = [pc.ikRig.HandIKL!, pc.ikRig.HandIKR!, pc.ikRig.LegIKL!, pc.ikRig.LegIKR!];
        // Each limb's constraint must follow its own target; both lists run left hand, right hand,
        // left leg, right leg, so a swapped pair fails.
        Assert.Equal([pc.ik.HandIKL, pc.ik.HandIKR, pc.ik.LegIKL, pc.ik.LegIKR], limbs.Select(c => c.GetSource(0).SourceTransform));
        Assert.Same(pc.rigBuilder, pc.rigDoCaralho!.GameObject);
        // With weight 0 the rig leaves the animated pose alone until something raises it.
        Assert.Equal(0f, pc.rigDoCaralho.Weight);

        // Five body meshes and eleven outfits per style, all in the catalogue.
        Assert.Equal(Enumerable.Range(0, 5).Select(s => CharacterKeys.Mesh(look.Id, s)), pc.meshSkins.skin.Select(r => r.Key));
        for (int s = 0; s < 5; s++)
        {
            // DoEstilo picks the row of one style; its eleven entries must be in outfit order,
            // since the outfit number is the index.
            var outfits = pc.texturaSkin.DoEstilo(s)!;
            Assert.Equal(Enumerable.Range(0, 11).Select(o => CharacterKeys.Outfit(look.Id, s, o)), outfits.Select(r => r.Key));
        }
        Assert.All(pc.meshSkins.skin, r => Assert.True(AssetCatalogue.Exists(r.Key)));
    }

    [Fact]
    public void Changing_style_and_outfit_loads_them_from_the_catalogue_and_the_handles_are_released()
    {
        // Sarah is sixth in NomePlayers, so her id is 5, the first argument of the asset calls
        // below.
        var (_, pc, _) = Spawn("Sarah");
        Host.Step(2);
        var body = pc.personagem.personagemSkined!;

        pc.TrocarSkinPersonagem(3);
        Assert.True(Host.StepUntil(() => Log.Contains("CARREGADO O MESH DO PERSONAGEM COM SUCESSO"), 20));
        Host.Step(2);
        // The body wears its own mesh object over the catalogue's vertex array: the vertices are
        // the same reference, the mesh is not.
        Assert.Same(CharacterAssets.Body(5, 3).Vertices, body.SharedMesh!.Vertices);
        Assert.NotSame(CharacterAssets.Body(5, 3), body.SharedMesh);
        // A change of style also puts on outfit 0 of the new style.
        Assert.Equal(CharacterAssets.Outfit(5, 3, 0).Pixels, ((Texture2D)body.Material!.MainTexture!).Pixels);

        pc.TrocarRoupaPersonagem(7);
        // The old texture stays on until the new one has loaded, so the wait is on the name's
        // ending, style 3 and outfit 7.
        Assert.True(Host.StepUntil(() => body.Material.MainTexture!.Name.EndsWith("3-7", StringComparison.Ordinal), 20));
        Assert.Equal(CharacterAssets.Outfit(5, 3, 7).Pixels, ((Texture2D)body.Material.MainTexture!).Pixels);
        // One body and one outfit remain held; the handle of outfit 3-0, replaced by 3-7, must be
        // gone by now.
        Assert.Equal(2, AssetCatalogue.LiveHandles);

        pc.LimparOperationHadlesDaMemoria();
        Assert.Equal(0, AssetCatalogue.LiveHandles);
        Assert.Empty(Problems());
    }

    [Fact]
    public void Every_copy_has_its_own_body_material()
    {
        var (_, a, _) = Spawn("Leo");
        var (_, b, _) = Spawn("Leo", new Vector3(2, 0, 0));
        // With a shared material, changing the outfit of one copy would change the other as well.
        Assert.NotSame(a.personagem.personagemSkined!.SharedMaterial, b.personagem.personagemSkined!.SharedMaterial);
    }

    [Fact]
    public void The_gallery_shows_all_nine()
    {
        Host.LoadScene("character-gallery");
        Host.Step(30);
        var people = EngineObject.FindObjectsByType<PersonagemController>();
        Assert.Equal(9, people.Length);
        // Both sides are sorted because the order in which the scene search finds people does not
        // matter here.
        Assert.Equal(CharacterCatalog.All.Select(l => l.Id).Order(), people.Select(p => p.idPlayer).Order());
        Assert.Empty(Problems());
    }
}
