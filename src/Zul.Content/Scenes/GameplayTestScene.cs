using Zul.Content.Gameplay;
using Zul.Platform.Procedural;

namespace Zul.Content.Scenes;

/// <summary>
/// A flat yard with a few boxes and the whole gameplay rig: the HUD, the keys, the cameras, the
/// spawner and the hub, as on the map. The saved character and car are used when their templates
/// exist; otherwise a plain stand-in person and car take their place.
/// </summary>
public static class GameplayTestScene
{
    public const string Name = "gameplay-test";

    [SceneBuilder(Name)]
    public static IEnumerator Build(SceneBuildContext ctx)
    {
        Chao();
        Caixas();
        ctx.Progress = 0.5f;
        yield return null;

        var rig = GameplayRig.Build(ctx);
        bool temPessoas = GameplayNames.NomePlayers.Any(n => Resources.Load("Player/" + n) is not null);
        bool temCarros = GameplayNames.NomeCarros.Any(n => Resources.Load("Carros/" + n) is not null);
        if (!temPessoas || !temCarros) GameplayStandIns.Register();
        var s = rig.Spawner;
        if (!temPessoas)
        {
            s.nomePlayers.Clear();
            s.nomePlayers.AddRange(Enumerable.Repeat(GameplayStandIns.Pessoa, 7));
        }
        if (!temCarros)
        {
            s.nomeCarros.Clear();
            s.nomeCarros.Add(GameplayStandIns.CarroNome);
            s.nomeCaminhao.Clear();
            s.nomeCaminhao.Add(GameplayStandIns.CarroNome);
        }
        ctx.Progress = 1f;
    }

    static Material Standard(string name, Color c, float gloss, Texture2D? tex = null)
    {
        var m = Material.Create(ShaderLibrary.Standard, name);
        m.Color = c;
        m.SetFloat("_Glossiness", gloss);
        if (tex is not null) m.MainTexture = tex;
        return m;
    }

    static void Chao()
    {
        var asfalto = new TextureBuilder(256, 256, 31).Fill(new Color(0.34f, 0.35f, 0.37f))
            .Noise(new Color(0.3f, 0.31f, 0.33f), new Color(0.4f, 0.41f, 0.43f), 48f, 3, 0.7f).Grain(0.05f);
        asfalto.Line(0, 128, 256, 128, 3f, new Color(0.92f, 0.86f, 0.5f, 0.9f));
        var mat = Standard("Asfalto", Color.White, 0.15f, asfalto.ToTexture("asfalto"));
        mat.MainTextureScale = new Vector2(30f, 30f);
        var b = new MeshBuilder();
        Primitives.Plane(b, Vector3.Zero, new Vector2(240f, 240f), 4, 4);
        var go = new GameObject("Chao");
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = b.ToMesh("chao");
        r.SharedMaterials = [mat];
        var col = go.AddComponent<BoxCollider>();
        // A 1 m thick collider centred at -0.5 has its top at y = 0, level with the drawn plane.
        col.Center = new Vector3(0f, -0.5f, 0f);
        col.Size = new Vector3(240f, 1f, 240f);
    }

    static void Caixas()
    {
        var grupo = new GameObject("Caixas");
        (Vector3 Pos, Vector3 Size, Color Cor)[] caixas =
        [
            (new Vector3(-9f, 1.5f, 9f), new Vector3(3f, 3f, 3f), new Color(0.95f, 0.6f, 0.2f)),
            (new Vector3(8f, 1f, 12f), new Vector3(4f, 2f, 2f), new Color(0.25f, 0.55f, 0.9f)),
            (new Vector3(12f, 2.5f, -6f), new Vector3(2f, 5f, 2f), new Color(0.3f, 0.75f, 0.45f)),
            (new Vector3(-14f, 0.75f, -8f), new Vector3(6f, 1.5f, 3f), new Color(0.85f, 0.85f, 0.88f)),
            (new Vector3(2f, 0.4f, 20f), new Vector3(10f, 0.8f, 4f), new Color(0.75f, 0.3f, 0.5f)),
        ];
        int i = 0;
        foreach (var (pos, size, cor) in caixas)
        {
            var b = new MeshBuilder();
            Primitives.Box(b, Vector3.Zero, size);
            var go = new GameObject("Caixa" + i++);
            go.Transform.SetParent(grupo.Transform, false);
            // Each height in the table is half the box's own, because mesh and collider are
            // centred on the object: a 5 m tall box at y = 2.5 rests on the ground.
            go.Transform.Position = pos;
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = b.ToMesh("caixa");
            r.SharedMaterials = [Standard("Caixa", cor, 0.4f)];
            go.AddComponent<BoxCollider>().Size = size;
        }
    }
}
