/*
 * Supplies the common ground of the car tests: a preferences store that records which keys are
 * touched, and a base class that sets up a headless engine, the controllers, the asset sources and
 * a complete car built from code. The constructor installs the store, the log listener and the
 * engine in static places, and Dispose takes them out again, so derived tests start from fresh
 * state. A test calls BuildCar, lets frames pass through Host or Settle, and reads the result
 * through the material helpers. Asset names equal their keys, which lets tests tell from a name
 * what was loaded.
 */
using Zul.Game.Save;
using Zul.Game.Vehicles;

namespace Zul.Game.Tests.Vehicles;

/// <summary>A preferences store in memory that logs every read ("get key") and write ("set key").</summary>
public sealed class RecordingStore : IPreferencesStore
{
    readonly MemoryPreferencesStore inner = new();

    /// <summary>Where the entries go; null records nothing.</summary>
    public List<string>? Log;

    /// <summary>
    /// Reading the values here adds nothing to the log, so a test can inspect the store without
    /// disturbing what it records.
    /// </summary>
    public IReadOnlyDictionary<string, PreferenceValue> Values => inner.Values;

    /// <summary>
    /// Only neighbouring duplicates merge. Reading, writing and reading a key leaves three entries,
    /// but writing it twice in a row leaves one, so the log shows the order of access and not the
    /// number of calls.
    /// </summary>
    void Note(string what)
    {
        // A colour read asks for the key twice (has, then get): one entry.
        if (Log is null || (Log.Count > 0 && Log[^1] == what)) return;
        Log.Add(what);
    }

    /// <summary>
    /// The entry is made whether or not the key exists, so a read that falls back to the default is
    /// recorded as well.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) { Note("get " + key); return inner.GetInt(key, defaultValue); }
    public void SetInt(string key, int value) { Note("set " + key); inner.SetInt(key, value); }
    public float GetFloat(string key, float defaultValue = 0) { Note("get " + key); return inner.GetFloat(key, defaultValue); }
    public void SetFloat(string key, float value) { Note("set " + key); inner.SetFloat(key, value); }
    public string GetString(string key, string defaultValue = "") { Note("get " + key); return inner.GetString(key, defaultValue); }
    public void SetString(string key, string value) { Note("set " + key); inner.SetString(key, value); }
    /// <summary>
    /// Logged with the same word as a read; with any other word the pair of has and get would no
    /// longer merge into one entry.
    /// </summary>
    public bool HasKey(string key) { Note("get " + key); return inner.HasKey(key); }
    /// <summary>
    /// Deletions pass through without an entry.
    /// </summary>
    public void DeleteKey(string key) => inner.DeleteKey(key);
    public void DeleteAll() => inner.DeleteAll();
    public bool HasPendingChanges => inner.HasPendingChanges;
    public void Flush() => inner.Flush();
    public void Dispose() => inner.Dispose();
}

/// <summary>
/// A headless engine with a recording preferences store, a save store, the wheel catalogue, catalogue
/// textures and meshes (loaded at once unless a test adds latency or failures), box and engine-sound
/// templates, and a builder of fixture cars in the shape the car expects.
/// </summary>
public abstract class CarTest : IDisposable
{
    /// <summary>
    /// Sets both the number of box templates and the number of position markers on a car, which
    /// must stay equal because a box is placed by the marker of its number. Tests use boxes up to
    /// 17, so it cannot go below 18.
    /// </summary>
    public const int Caixas = 20;
    /// <summary>
    /// Counts the engine sound templates and the names listed on the car, so that every listed name
    /// has a template.
    /// </summary>
    public const int RoncosCount = 5;

    /// <summary>
    /// A field initialiser runs before the constructor body, so this holds the setting from before
    /// the test changed it; Dispose puts it back.
    /// </summary>
    readonly bool stderrBefore = Log.ToStderr;

    protected CarTest()
    {
        Log.ToStderr = false;
        Log.ClearRecent();
        // Attached before the host is created, so problems logged during its creation are
        // collected too.
        Log.Written += Note;
        // Switched off only while the host is constructed, and on again for everything that
        // follows.
        HostModules.Enabled = false;
        // A fixed frame of 1/60 s makes the timing repeatable: the default Settle of 0.25 s comes
        // to 15 frames.
        Host = new HeadlessHost(new HostOptions { HeadlessFrameTime = 1f / 60f });
        HostModules.Enabled = true;
        Store = new RecordingStore();
        // In place before the save controller and any car exist, so that their reads and writes
        // pass through the recording store.
        Preferences.Store = Store;

        Assets = Host.Engine.Assets;
        Assets.InlineProviders = true;
        // Any key under these prefixes yields a 1 by 1 texture named after the key, so a test can
        // expect the name skin/3 without real assets.
        foreach (var prefixo in new[] { "interior/", "forro/", "decal/", "skin/", "caixa/", "falante/" })
            Assets.RegisterPrefix(prefixo, key => new Texture2D(1, 1, key));
        Assets.RegisterPrefix("roda/", key => new Mesh(key));

        Save = new GameObject("SaveController").AddComponent<SaveController>();
        // Two separate instances, so that a test can tell by identity which mirror texture a
        // material shows.
        Save.retrovisorFake = new Texture2D(1, 1, "retrovisorFake");
        Save.retrovisorRealista = new Texture2D(1, 1, "retrovisorRealista");

        Rodas = new GameObject("RodasController").AddComponent<RodasController>();
        // The position in the list is the wheel number, so choosing wheel 7 loads the mesh roda/7.
        for (int i = 0; i < 83; i++) Rodas.meshSkinsRodas.rodas.Add("roda/" + i);

        for (int i = 0; i < Caixas; i++)
        {
            // The lambda runs later, when a box is made. It needs its own copy, because the loop
            // variable is shared and would by then be 20 for every template.
            int n = i;
            Resources.Register("CaixaSom/Caixa" + n, new Template("Caixa" + n, () => BuildBox(n)));
        }
        for (int i = 0; i < RoncosCount; i++)
        {
            int n = i;
            Resources.Register("Roncos/Ronco" + n, new Template("Ronco" + n, () => BuildRonco(n)));
        }
    }

    /// <summary>Warnings and errors logged while the test ran (exceptions caught by the engine among them).</summary>
    protected List<string> Problems { get; } = new();

    void Note(LogLevel level, string text)
    {
        // Everything above or beside Info counts, so an empty list at the end of a test means that
        // no warning or error was logged.
        if (level != LogLevel.Info) Problems.Add(text);
    }

    protected HeadlessHost Host { get; }
    protected RecordingStore Store { get; }
    protected AssetCatalogueCore Assets { get; }
    protected SaveController Save { get; }
    protected RodasController Rodas { get; }

    protected static Material NewMaterial(string name) => Material.Create("Zul/Standard", name);

    /// <summary>
    /// The false argument keeps the local transform, so a new child sits at its parent's origin.
    /// Children are found by position in some tests, which makes the order of calls matter.
    /// </summary>
    protected static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    /// <summary>
    /// Creates new materials on every call, so a change to one renderer cannot show up on another.
    /// The order of names fixes the material indices.
    /// </summary>
    static T WithMaterials<T>(GameObject go, params string[] names) where T : Renderer, new()
    {
        var r = go.AddComponent<T>();
        r.SharedMaterials = names.Select(n => (Material?)NewMaterial(n)).ToArray();
        return r;
    }

    /// <summary>
    /// The parameters are added before the controller is assigned, so the animator receives a
    /// complete one.
    /// </summary>
    protected static Animator WithAnimator(GameObject go, string name, Action<AnimatorController> parameters)
    {
        var controller = new AnimatorController(name);
        parameters(controller);
        var a = go.AddComponent<Animator>();
        a.Controller = controller;
        return a;
    }

    /// <summary>
    /// Box 0 stands for the empty trunk: it gets the component, marked semSom, and nothing else.
    /// The others have all four texture parts plus body, LED, light and an inactive collider.
    /// </summary>
    static GameObject BuildBox(int n)
    {
        var root = new GameObject("Caixa" + n);
        var comp = root.AddComponent<ComponenteSom>();
        comp.semSom = n == 0;
        if (n == 0) return root;
        comp.corCaixa = comp.corCorneta = comp.corTwister = comp.TexturaFundoAltoFalante = true;
        comp.skinnedMesh = WithMaterials<SkinnedMeshRenderer>(Child(root, "Corpo"), "CaixaSom");
        comp.meshRenderer = WithMaterials<MeshRenderer>(Child(root, "Led"), "Led");
        comp.pointLight = Child(root, "Luz").AddComponent<Light>();
        comp.colisorSom = Child(root, "Colisor");
        comp.colisorSom.SetActive(false);
        return root;
    }

    /// <summary>
    /// The template starts with the car driving the sound, the slider driver off and the turbo
    /// inactive, so any other state in a test was set by the car. Turbo must stay the first child,
    /// since tests fetch it with GetChild(0).
    /// </summary>
    static GameObject BuildRonco(int n)
    {
        var root = new GameObject("Ronco" + n);
        var turbo = Child(root, "Turbo");
        turbo.SetActive(false);
        root.AddComponent<EngineSpeedFromCar>();
        root.AddComponent<EngineSpeedFromSlider>().Enabled = false;
        return root;
    }

    /// <summary>
    /// A fixture car: body of three parts (paint and glass materials), four wheel mounts with wheel and
    /// low-detail wheel, four doors with lining groups (three linings each), flags, markers for every
    /// box, mounts, neon, mirror, hitch, skin items 2..6 with beacon animators and a siren, the tarp,
    /// the soft top, sound effects and the catalogues. <paramref name="configure"/> runs before the car
    /// comes alive (as a template builder sets its fields).
    /// </summary>
    protected Carro BuildCar(int id = 5, bool caminhao = false, Action<Carro>? configure = null, bool runEngine = false)
    {
        // The root stays inactive while it is filled, so the components do not start on half-set
        // fields. It is activated as the last step.
        var root = new GameObject("Carro" + id);
        root.SetActive(false);
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = 1200f;
        // A kinematic body is not moved by forces or gravity, so the car stays where it is while
        // frames run.
        rb.IsKinematic = true;
        var kit = root.AddComponent<CarController>();
        kit.RunEngineOnStart = runEngine;
        var car = root.AddComponent<Carro>();
        var c = car.carro;
        c.idCarro = id;
        c.numTracao = 2;
        c.controlesujeira = 0.7f;
        c.animatorCarro = WithAnimator(root, "Corpo", a =>
        {
            // The animator has to know the names and types of the parameters the car sets, so a
            // new animated part needs its entry here.
            foreach (var p in new[] { "portaFL", "portaFR", "portaRL", "portaRR", "capo", "parabrisa", "tetoSolar", "capota", "asaTraseira", "fd", "bd", "ld", "rd", "Impacto" })
                a.AddBool(p);
            foreach (var p in new[] { "vidroFL", "vidroFR", "vidroRL", "vidroRR", "mala" }) a.AddFloat(p);
            a.AddTrigger("efeitoMudarRoda");
            a.AddTrigger("efeitoMudarSom");
        });
        // On each of the three body parts material 0 is the paint and material 1 the glass;
        // BodyMat's index depends on this order.
        for (int i = 0; i < 3; i++)
            c.skinnedMeshRendererCarro.Add(WithMaterials<SkinnedMeshRenderer>(Child(root, "Corpo" + i), "MaterialVeiculos", "Vidro"));
        c.volante = WithMaterials<MeshRenderer>(Child(root, "Volante"), "Volante");
        c.retrovisor = Child(root, "Retrovisor");
        c.engateTransform = Child(root, "Engate").Transform;
        c.colisorCarro.Add(Child(root, "Colisor"));
        c.hoodCamera = Child(root, "HoodCamera");

        var r = car.rodas;
        // Wheel 3 and size 4 are the model's own values, which the tests expect back for a skin
        // without saved parts.
        r.rodaPadrao = 3;
        r.tamanhoPneu = 4;
        r.posRodaFrenteInit = 0.1f;
        r.posRodaTrasInit = 0.2f;
        var mounts = new GameObject?[4];
        // The order FL, FR, RL, RR gives the mounts their indices 0 to 3 and has to match the
        // assignment after the loop.
        string[] nomes = ["FL", "FR", "RL", "RR"];
        for (int i = 0; i < 4; i++)
        {
            var m = Child(root, nomes[i]);
            // The car expects this nesting: mount, then Roda, then the mesh, with the low-detail
            // wheel below the mesh.
            var wheel = Child(Child(m, "Roda"), "RodaMesh");
            WithMaterials<SkinnedMeshRenderer>(wheel, "Roda");
            WithMaterials<MeshRenderer>(Child(wheel, "Lod"), "RodaLod");
            mounts[i] = m;
        }
        (r.FL, r.FR, r.RL, r.RR) = (mounts[0], mounts[1], mounts[2], mounts[3]);
        r.rodasAnimator = WithAnimator(Child(root, "RodasAnim"), "Rodas", a =>
        {
            foreach (var p in new[] { "aro", "tala", "fora_frente", "fora_tras" }) a.AddFloat(p);
        });

        var t = car.texturaCarro;
        t.temDecalque = true;
        // Interiors and linings have the same length because one saved index selects from both
        // lists; valid indices are 0 to 4.
        for (int i = 0; i < 5; i++)
        {
            t.texturaCarroReference.Add("interior/" + i);
            t.texturaForroReference.Add("forro/" + i);
        }
        for (int i = 0; i < 7; i++) t.texturaDecalqueReference.Add("decal/" + i);

        var p = car.portas;
        p.qtdPortas = 4;
        p.qtdVidros = 4;
        p.portaL = Child(root, "PortaL");
        p.portaR = Child(root, "PortaR");
        p.portaL02 = Child(root, "PortaL02");
        p.portaR02 = Child(root, "PortaR02");
        p.forrosL = Forros(root, "ForrosL");
        p.forrosR = Forros(root, "ForrosR");
        p.forrosL02 = Forros(root, "ForrosL02");
        p.forrosR02 = Forros(root, "ForrosR02");
        p.bandeiraFl = Child(root, "BandeiraFl");
        p.bandeiraFr = Child(root, "BandeiraFr");
        p.bandeiraFlSkinned = WithMaterials<SkinnedMeshRenderer>(p.bandeiraFl, "Bandeira");
        p.bandeiraFrSkinned = WithMaterials<SkinnedMeshRenderer>(p.bandeiraFr, "Bandeira");
        p.colPortaFL = Child(root, "ColPortaFL");
        p.colPortaFR = Child(root, "ColPortaFR");
        p.colPortaRL = Child(root, "ColPortaRL");
        p.colPortaRR = Child(root, "ColPortaRR");
        // Door colliders begin inactive, so one found active was switched on by the car.
        foreach (var col in new[] { p.colPortaFL, p.colPortaFR, p.colPortaRL, p.colPortaRR }) col.SetActive(false);

        var s = car.sonsCarro;
        s.sons = Child(root, "Sons");
        for (int i = 0; i < Caixas; i++)
        {
            var marker = Child(root, "Caixa" + i);
            // Each marker is moved and scaled a little further than the last, so no two match:
            // marker 0 has z -1.5 and scale 1, marker 19 has z -1.69 and scale 1.19. A box on the
            // wrong marker is noticed.
            marker.Transform.LocalPosition = new Vector3(0, 0.5f, -1.5f - 0.01f * i);
            marker.Transform.LocalScale = new Vector3(1f + 0.01f * i);
            s.posSons.Add(marker.Transform);
        }
        // Pure red to pure blue makes the halfway colour easy to predict, with 0.5 in both
        // channels.
        s.gradientRGBledSom = new Gradient((0f, new Color(1, 0, 0)), (1f, new Color(0, 0, 1)));

        car.neonCarro.neon = Child(root, "Neon").AddComponent<Light>();
        car.ronco.roncos = Child(root, "Roncos");
        // With no engine sound saved, the car starts with this one, so tests expect Ronco1.
        car.ronco.roncoInicial = 1;
        car.player.posPlayerMotoristaDentro = Child(root, "MotoristaDentro").Transform;
        car.player.posPlayerMotoristaFora = Child(root, "MotoristaFora").Transform;

        var k = car.carroSkin;
        // Seven places let the index equal the skin number; 0 and 1 stay empty because those skins
        // have no item.
        var itens = new GameObject[7];
        var animators = new Animator[7];
        for (int i = 2; i <= 6; i++)
        {
            itens[i] = Child(root, "Skin" + i + "Item");
            itens[i].SetActive(false);
            animators[i] = WithAnimator(itens[i], "Item" + i, a => a.AddBool("giroflex"));
        }
        (k.skin2Item, k.skin3Item, k.skin4Item, k.skin5Item, k.skin6Item) = (itens[2], itens[3], itens[4], itens[5], itens[6]);
        (k.animatorSkin2Item, k.animatorSkin3Item, k.animatorSkin4Item, k.animatorSkin5Item, k.animatorSkin6Item) =
            (animators[2], animators[3], animators[4], animators[5], animators[6]);
        var sirene = Child(root, "Sirene").AddComponent<AudioSource>();
        sirene.PlayOnAwake = false;
        // 4410 samples at 44100 Hz make 0.1 s of silence on one channel.
        sirene.Clip = AudioClip.Create("sirene", 4410, 1, 44100, new float[4410]);
        k.giroFlexAudio = sirene;
        // The index is the skin number. Entry 0 keeps the numbering aligned, although skin 0 shows
        // no texture.
        for (int i = 0; i < 8; i++) k.skinsTextura.Add("skin/" + i);

        var e = car.extraCarro;
        e.temLona = true;
        e.lonaAnimator = WithAnimator(Child(root, "Lona"), "Lona", a => a.AddBool("abrirLona"));
        e.boxColiderLona = Child(root, "ColisorLona");
        e.colisorCapota = Child(root, "ColisorCapota");

        var fx = Child(root, "Efeitos");
        fx.AddComponent<AudioSource>().PlayOnAwake = false;
        car.eventosCarroAnimacao = fx.AddComponent<EventosCarroAnimacao>();

        // These names must match the templates registered in the constructor, or the car would ask
        // for a sound that does not exist.
        for (int i = 0; i < RoncosCount; i++) car.scriptableObj.roncosInstance.nomeRoncos.Add("Ronco" + i);
        for (int i = 0; i < 10; i++) car.scriptableObj.texturasCaixaSom.texturaReference.Add("caixa/" + i);
        for (int i = 0; i < 5; i++) car.scriptableObj.texturasCaixaSom.altoFalanteReference.Add("falante/" + i);

        car.caminhao.caminhao = caminhao;
        // Runs after all defaults, so a test's values win, and before activation, so the start
        // already uses them.
        configure?.Invoke(car);
        // Activation brings the components alive; the work of the first frames still needs
        // Host.Step or Settle from the caller.
        root.SetActive(true);
        return car;
    }

    /// <summary>
    /// Three linings per door let a test check that a texture goes to the first one, child 0.
    /// </summary>
    static GameObject Forros(GameObject root, string name)
    {
        var g = Child(root, name);
        for (int i = 0; i < 3; i++) WithMaterials<MeshRenderer>(Child(g, name + "_" + i), "Forro");
        return g;
    }

    /// <summary>Material <paramref name="index"/> of body part <paramref name="part"/>.</summary>
    protected static Material BodyMat(Carro car, int part, int index = 0) => car.carro.skinnedMeshRendererCarro[part]!.GetSharedMaterial(index)!;

    /// <summary>
    /// BuildCar does not fill this list; the car collects its wheels itself, so call this after the
    /// car has come alive. The index follows the order FL, FR, RL, RR.
    /// </summary>
    protected static Material WheelMat(Carro car, int i) => car.rodas.skineedMeshRendererRodas[i]!.GetSharedMaterial(0)!;

    protected static Material LodMat(Carro car, int i) => car.rodas.meshRendererRodasLod[i]!.GetSharedMaterial(0)!;

    /// <summary>Key of a car part: prefix, model, "_", current skin.</summary>
    protected static string Key(string prefix, Carro car) => prefix + car.carro.idCarro + "_" + car.carroSkin.numSkin;

    /// <summary>Steps past the 0.1 s deferrals and the loads they start.</summary>
    protected void Settle(float seconds = 0.25f) => Host.RunFor(seconds);

    /// <summary>
    /// The host goes first, while the listener and the recording store are still in place for
    /// anything its shutdown does. A fresh memory store then replaces the recording one, so no
    /// saved value reaches the next test.
    /// </summary>
    public void Dispose()
    {
        Host.Dispose();
        Log.Written -= Note;
        Preferences.Store = new MemoryPreferencesStore();
        Log.ToStderr = stderrBefore;
        GC.SuppressFinalize(this);
    }
}
