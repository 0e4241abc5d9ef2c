/*
 * Run registers tiny generated textures, meshes and templates under the keys the car asks for,
 * builds a complete car in code, and saves a value for every part. It then calls Init repeatedly
 * on that same car, timing only the call and letting the engine run between calls. The keys, list
 * lengths and saved numbers in Run, SaveEveryPart and Carro must agree, because a saved number
 * selects an entry that has to exist. A final check compares four rebuilt parts with the saved
 * choices, and the previous preference store is put back at the end.
 */
using System.Diagnostics;
using Zul.Game.Save;
using Zul.Game.Vehicles;

namespace Zul.Bench;

/// <summary>
/// Main-thread cost of a car's start-up (<see cref="Carro.Init"/>) with every part saved: skin, paint,
/// glass, wheel, tyre size, suspension and camber, sound box with LEDs and textures, engine sound with
/// turbo, neon, linings, decal, flags, hitch. The loads it starts finish between runs, untimed.
/// </summary>
public static class CarInitBench
{
    /// <summary>
    /// Odd, so index 150 of the sorted samples is the exact median; the 90th percentile uses index
    /// 301 * 9 / 10 = 270.
    /// </summary>
    const int Runs = 301;
    const int WarmUp = 30;

    public static void Run(string[] args)
    {
        // Kept so the finally block can restore the caller's store, even when a run throws.
        var previous = Preferences.Store;
        // Off only while the host is constructed; it is turned on again before the save store, the
        // wheel catalogue and the car are created.
        HostModules.Enabled = false;
        var host = new HeadlessHost(new HostOptions { HeadlessFrameTime = 1f / 60f });
        HostModules.Enabled = true;
        try
        {
            Preferences.Store = new MemoryPreferencesStore();
            var assets = host.Engine.Assets;
            // Each loader answers any key under its prefix with a 4x4 texture named after the key.
            // That keeps load cost small and lets the final check recognise "skin/3" by name.
            foreach (var prefixo in new[] { "interior/", "forro/", "decal/", "skin/", "caixa/", "falante/" })
                assets.RegisterPrefix(prefixo, key => new Texture2D(4, 4, key));
            assets.RegisterPrefix("roda/", key => new Mesh(key));
            for (int i = 0; i < 20; i++)
            {
                // A for loop has one shared variable, so the delayed factory needs its own copy.
                // Without it, every template would build with i at its final value of 20.
                int n = i;
                Resources.Register("CaixaSom/Caixa" + n, new Template("Caixa" + n, () => Caixa(n)));
            }
            for (int i = 0; i < 5; i++)
            {
                int n = i;
                Resources.Register("Roncos/Ronco" + n, new Template("Ronco" + n, () => Ronco(n)));
            }

            var save = new GameObject("SaveController").AddComponent<SaveController>();
            var rodas = new GameObject("RodasController").AddComponent<RodasController>();
            // Entries 0 to 82, which covers the saved wheel 17.
            for (int i = 0; i < 83; i++) rodas.meshSkinsRodas.rodas.Add("roda/" + i);

            var car = Carro();
            // The car runs for a frame and half a second before anything is saved, so its first
            // start-up happens without the saved parts and the Init calls below are what apply
            // them.
            host.Step(1);
            host.RunFor(0.5f);
            SaveEveryPart(save, car);

            var samples = new double[Runs];
            // Starts at -30: rounds -30 to -1 warm up the code, and rounds 0 to 300 are recorded.
            for (int r = -WarmUp; r < Runs; r++)
            {
                var sw = Stopwatch.StartNew();
                car.Init();
                sw.Stop();
                if (r >= 0) samples[r] = sw.Elapsed.TotalNanoseconds;
                // Outside the stopwatch, and needed before the next round so that loads from one
                // Init do not overlap the following one.
                host.RunFor(0.2f);
            }
            Array.Sort(samples);
            Measure.Report("Carro.Init, every part saved (loads excluded)", samples[Runs / 2]);
            Console.WriteLine($"  (90th percentile {samples[Runs * 9 / 10] / 1e3:0.0} µs over {Runs} runs)");
            // The runs must have rebuilt the saved car, not stopped early.
            bool inteiro = car.sonsCarro.caixaSomObj?.Name == "Caixa6" && car.ronco.roncoObj?.Name == "Ronco3"
                           && car.OperationHandleRoda?.Result?.Name == "roda/17" && car.OperationHandleSkin?.Result?.Name == "skin/3";
            // The expected names follow from SaveEveryPart: sound box 6, engine sound 3, wheel 17
            // and skin 3. Change a number there and the matching name must change too. A missing
            // object compares as unequal and gives the warning rather than an exception.
            if (!inteiro) Console.WriteLine("  warning: the car was not rebuilt as saved; the number is meaningless");
        }
        finally
        {
            // The host goes first, so anything written during its disposal still reaches the
            // memory store and not the restored one.
            host.Dispose();
            Preferences.Store = previous;
        }
    }

    static void SaveEveryPart(SaveController s, Carro car)
    {
        // Everything is saved under the car's own id, 7 as built by Carro(); a different id would
        // leave Init without these values.
        int id = car.carro.idCarro;
        var p = s.pecaCarro;
        var c = s.coresPeca;
        s.SetSkinCarro(id, 3);
        car.carroSkin.numSkin = 3;
        // Indices must fit the lists built elsewhere: interior 2 of 5, wheel 17 of 83, decal 4 of
        // 7, sound box 6 of 20, engine sound 3 of 5. Wheel, tyre size and traction also differ
        // from the car's initial 1, 4 and 2, so applying them is a real change.
        foreach (var (slot, v) in new[] { (p.interior, 2), (p.roda, 17), (p.tamanhoRoda, 9), (p.decalque, 4), (p.somPortaMala, 6), (p.ronco, 3), (p.forroPortaFrente, 2), (p.forroPortaTras, 1), (p.tracao, 3), (p.numBandeira, 5) })
            s.SetPeca(id, slot, v);
        foreach (var slot in new[] { p.neon, p.ledSom, p.engate, p.bandeiraFl, p.bandeiraFr, p.turbo })
            s.SetPecaBoll(id, slot, true);
        foreach (var (slot, v) in new[] { (p.suspensaoFrente, 0.2f), (p.suspensaoTras, 0.25f), (p.cambagemFrente, -3f), (p.cambagemTras, -2f), (p.tamanhoAro, 0.6f), (p.offSetRoda_Dianteira, 0.1f), (p.offSetRoda_Traseira, 0.15f), (p.talaRoda, 0.4f) })
            s.SetPecaFloat(id, slot, v);
        foreach (var slot in new[] { c.carro, c.roda, c.vidro, c.farol, c.decalque, c.neon, c.ledSom })
            s.SetCor(id, slot, new Color(0.2f, 0.4f, 0.6f, 1f));
        s.SetAlfaVidro(id, 0.7f);
        s.SetMetalic(id, c.carro, 0.5f);
        s.SetSmoothnes(id, c.carro, 0.8f);
        s.SetMetalic(id, c.roda, 0.4f);
        s.SetSmoothnes(id, c.roda, 0.3f);
        // Texture 2 is valid in both sound-box lists, which hold 10 and 5 entries.
        for (int m = 0; m < 4; m++) s.SetTexturaSom(id, m, 2);
    }

    static Material Mat(string name) => Material.Create("Zul/Standard", name);

    static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    /// <summary>
    /// Every name becomes a new material, so no two renderers share one, and the order of names is
    /// the order of material slots.
    /// </summary>
    static T Render<T>(GameObject go, params string[] materials) where T : Renderer, new()
    {
        var r = go.AddComponent<T>();
        r.SharedMaterials = materials.Select(n => (Material?)Mat(n)).ToArray();
        return r;
    }

    static Animator Anim(GameObject go, params string[] bools) => Anim(go, bools, []);

    static Animator Anim(GameObject go, string[] bools, string[] floats)
    {
        // The controller gets only named parameters, with no states or clips.
        var ctrl = new AnimatorController(go.Name);
        foreach (var b in bools) ctrl.AddBool(b);
        foreach (var f in floats) ctrl.AddFloat(f);
        var a = go.AddComponent<Animator>();
        a.Controller = ctrl;
        return a;
    }

    static GameObject Caixa(int n)
    {
        var root = new GameObject("Caixa" + n);
        var comp = root.AddComponent<ComponenteSom>();
        // Box 0 carries the component but no renderers or light. The saved box 6 takes the full
        // path, so its LED and light are present.
        if (n == 0) return root;
        comp.skinnedMesh = Render<SkinnedMeshRenderer>(Child(root, "Corpo"), "CaixaSom");
        comp.meshRenderer = Render<MeshRenderer>(Child(root, "Led"), "Led");
        comp.pointLight = Child(root, "Luz").AddComponent<Light>();
        return root;
    }

    static GameObject Ronco(int n)
    {
        var root = new GameObject("Ronco" + n);
        // Starts inactive, while SaveEveryPart saves the turbo as fitted.
        Child(root, "Turbo").SetActive(false);
        root.AddComponent<EngineSpeedFromCar>();
        root.AddComponent<EngineSpeedFromSlider>().Enabled = false;
        return root;
    }

    static Carro Carro()
    {
        var root = new GameObject("Carro7");
        // Kept inactive until the last step, so the components do not start while their references
        // and lists are still being filled.
        root.SetActive(false);
        root.AddComponent<Rigidbody>().IsKinematic = true;
        root.AddComponent<CarController>().RunEngineOnStart = false;
        var car = root.AddComponent<Carro>();
        var c = car.carro;
        c.idCarro = 7;
        c.numTracao = 2;
        c.animatorCarro = Anim(root, "portaFL", "portaFR", "portaRL", "portaRR", "capo");
        // Three body renderers with two slots each, body material first and glass second.
        for (int i = 0; i < 3; i++) c.skinnedMeshRendererCarro.Add(Render<SkinnedMeshRenderer>(Child(root, "Corpo" + i), "MaterialVeiculos", "Vidro"));
        c.volante = Render<MeshRenderer>(Child(root, "Volante"), "Volante");
        c.retrovisor = Child(root, "Retrovisor");
        c.engateTransform = Child(root, "Engate").Transform;

        // This order must match the assignment to FL, FR, RL and RR after the loop, which takes
        // the mounts by index.
        string[] nomes = ["FL", "FR", "RL", "RR"];
        var mounts = new GameObject[4];
        for (int i = 0; i < 4; i++)
        {
            mounts[i] = Child(root, nomes[i]);
            var wheel = Child(Child(mounts[i], "Roda"), "RodaMesh");
            Render<SkinnedMeshRenderer>(wheel, "Roda");
            Render<MeshRenderer>(Child(wheel, "Lod"), "RodaLod");
        }
        (car.rodas.FL, car.rodas.FR, car.rodas.RL, car.rodas.RR) = (mounts[0], mounts[1], mounts[2], mounts[3]);
        car.rodas.rodasAnimator = Anim(Child(root, "RodasAnim"), [], ["aro", "tala", "fora_frente", "fora_tras"]);
        car.rodas.tamanhoPneu = 4;
        car.rodas.rodaPadrao = 1;

        for (int i = 0; i < 5; i++)
        {
            // The key prefixes must be among those registered in Run, or the loads would find no
            // loader.
            car.texturaCarro.texturaCarroReference.Add("interior/" + i);
            car.texturaCarro.texturaForroReference.Add("forro/" + i);
        }
        for (int i = 0; i < 7; i++) car.texturaCarro.texturaDecalqueReference.Add("decal/" + i);
        for (int i = 0; i < 8; i++) car.carroSkin.skinsTextura.Add("skin/" + i);

        var p = car.portas;
        p.qtdPortas = 4;
        (p.portaL, p.portaR, p.portaL02, p.portaR02) = (Child(root, "PortaL"), Child(root, "PortaR"), Child(root, "PortaL02"), Child(root, "PortaR02"));
        (p.forrosL, p.forrosR, p.forrosL02, p.forrosR02) = (Forros(root, "L"), Forros(root, "R"), Forros(root, "L02"), Forros(root, "R02"));
        p.bandeiraFl = Child(root, "BandeiraFl");
        p.bandeiraFr = Child(root, "BandeiraFr");
        p.bandeiraFlSkinned = Render<SkinnedMeshRenderer>(p.bandeiraFl, "Bandeira");
        p.bandeiraFrSkinned = Render<SkinnedMeshRenderer>(p.bandeiraFr, "Bandeira");

        car.sonsCarro.sons = Child(root, "Sons");
        // One mounting point per registered sound box. These children are also named "Caixa0" to
        // "Caixa19", but the final check reads caixaSomObj and not these points.
        for (int i = 0; i < 20; i++) car.sonsCarro.posSons.Add(Child(root, "Caixa" + i).Transform);
        car.neonCarro.neon = Child(root, "Neon").AddComponent<Light>();
        car.ronco.roncos = Child(root, "Roncos");
        car.player.posPlayerMotoristaDentro = Child(root, "Dentro").Transform;
        car.player.posPlayerMotoristaFora = Child(root, "Fora").Transform;
        car.carroSkin.skin3Item = Child(root, "Skin3Item");
        car.extraCarro.temLona = true;
        // Bare names, matching the templates registered as "Roncos/Ronco0" to "Roncos/Ronco4".
        for (int i = 0; i < 5; i++) car.scriptableObj.roncosInstance.nomeRoncos.Add("Ronco" + i);
        for (int i = 0; i < 10; i++) car.scriptableObj.texturasCaixaSom.texturaReference.Add("caixa/" + i);
        for (int i = 0; i < 5; i++) car.scriptableObj.texturasCaixaSom.altoFalanteReference.Add("falante/" + i);
        // Must stay last: only now is every reference in place for the components to start with.
        root.SetActive(true);
        return car;
    }

    static GameObject Forros(GameObject root, string lado)
    {
        var g = Child(root, "Forros" + lado);
        for (int i = 0; i < 3; i++) Render<MeshRenderer>(Child(g, "Forro" + i), "Forro");
        return g;
    }
}
