/*
 * Runs the car's sounding and glowing extras: it builds the trunk sound box and the engine sound
 * from resources, loads the box's textures, and drives the LEDs and the neon. Setters record a
 * choice in the car's state, and some also save it, before an apply method reads that state back
 * and changes the scene. InstanciarCaixaDeSom has to come first for the box, because it sets the
 * renderers and the light that the LED and texture methods work on. Texture choices wait as flags,
 * then load asynchronously and paint whichever box is installed when the load ends.
 * TrabalhoPorFrame animates from elapsed time.
 */
using Zul.Game.Audio;
using Zul.Game.Flow;
using Zul.Game.Save;
using Zul.Game.Shops;

namespace Zul.Game.Vehicles;

// Trunk sound system, LEDs, neon, engine sound and muffling.
public sealed partial class Carro
{
    /// <summary>
    /// Colour painted on the LEDs when they are dark. It goes only to the material or the light, so
    /// corLedSom keeps the chosen colour for the next time they are lit.
    /// </summary>
    static readonly Color Preto = new(0f, 0f, 0f, 1f);

    // Boxes that fit under the tarp, by car model.
    static readonly Dictionary<int, int[]> caixasSobLona = new()
    {
        [0] = [0, 1, 11, 14, 15, 16],
        [2] = [0, 9, 17, 18],
        [8] = [0, 1, 2],
        [10] = [0, 1, 9, 10, 13, 17],
        [17] = [0, 1, 8, 12, 15],
        [21] = [0, 1, 12, 15, 16, 17],
        [23] = [0, 1, 9, 11, 12, 13],
        [25] = [0, 1, 12, 13],
    };

    /// <summary>Records and saves the sound box, then builds it.</summary>
    public void MudarSomPortaMala(int numSom)
    {
        Traco(nameof(MudarSomPortaMala));
        // The builder takes no argument and reads somSelecionado, so the number has to be recorded
        // before the call.
        sonsCarro.somSelecionado = numSom;
        if (SaveController.Instance is { } s) s.SetPeca(carro.idCarro, s.pecaCarro.somPortaMala, numSom);
        InstanciarCaixaDeSom();
    }

    public void MudarSomPortaMalaAplicar()
    {
        Traco(nameof(MudarSomPortaMalaAplicar));
        InstanciarCaixaDeSom();
    }

    /// <summary>Replaces the trunk's box by the selected model, placed by its marker, with LEDs and textures.</summary>
    public void InstanciarCaixaDeSom()
    {
        Traco(nameof(InstanciarCaixaDeSom));
        var sons = sonsCarro;
        int n = sons.somSelecionado;
        // An unknown box keeps the one installed.
        var modelo = (uint)n < (uint)sons.sonsReference.Count ? Resources.Load("CaixaSom/" + sons.sonsReference[n]) : null;
        if (modelo is null)
        {
            Log.Info(FalhaCarregar);
            return;
        }

        // The old box goes only once the new model is known to exist, so a failed load leaves the
        // trunk as it was.
        if (sons.caixaSomObj.IsAlive()) Destroy(sons.caixaSomObj);
        var caixa = Instantiate(modelo, sons.sons.IsAlive() ? sons.sons.Transform : null);
        sons.caixaSomObj = caixa;
        // Markers and model names share one index: box 3 uses sonsReference[3] and posSons[3].
        // Here n cannot be negative, since the range test above has passed. Without a live marker
        // the box keeps the placement it was instantiated with.
        if (n < sons.posSons.Count && sons.posSons[n] is { } marcador && marcador.IsAlive())
        {
            caixa.Transform.LocalPosition = marcador.LocalPosition;
            caixa.Transform.LocalEulerAngles = marcador.LocalEulerAngles;
            caixa.Transform.LocalScale = marcador.LocalScale;
        }

        // Box 0, or a model without a ComponenteSom, gets no renderers and no light. Clearing the
        // three references matters: they would otherwise still point into the destroyed box.
        var comp = caixa.GetComponent<ComponenteSom>();
        if (n != 0 && comp is not null)
        {
            sons.caixaDeSom = comp.skinnedMesh;
            sons.ledsSomMeshRender = comp.meshRenderer;
            // CorLed paints through ledsSomMeshRender, so it can only run after that reference has
            // been set to the new box.
            CorLed(sons.corLedSom);
            sons.LedSom_PointLight = comp.pointLight;
        }
        else
        {
            sons.caixaDeSom = null;
            sons.ledsSomMeshRender = null;
            sons.LedSom_PointLight = null;
        }

        // The new box may or may not fit under the tarp, so the button is checked again after each
        // swap.
        if (extraCarro.temLona) VerificarLonaSomCarro();

        // Read after the references were set, so it tells whether the new box has a body, not the
        // old one.
        bool corpo = sons.caixaDeSom.IsAlive();
        if (sons.ledSomCarroInstalado)
        {
            // The strip has two switches: the renderer's Enabled here, and the colour set by
            // LedSomCarroAplicar. Both are needed to see it lit.
            AtivarMeshRenderLedSom();
            sons.ledSomCarroLigado = true;
            LedSomCarroAplicar();
            if (corpo && sons.LedSom_PointLight.IsAlive())
            {
                sons.LedSom_PointLight.Enabled = true;
                sons.LedSom_PointLight.Color = sons.corLedSom;
            }
        }
        else
        {
            DesativarMeshRenderLedSom();
            // The flag must be false before the apply call, which then paints the strip black and
            // also stops the RGB cycle.
            sons.ledSomCarroLigado = false;
            LedSomCarroAplicar();
            if (corpo && sons.LedSom_PointLight.IsAlive())
            {
                sons.LedSom_PointLight.Enabled = false;
                sons.LedSom_PointLight.Color = Preto;
            }
        }

        // A new box comes with its model's textures, so the four recorded choices are applied
        // again. Each call schedules its own delayed apply; the first to run finds all four flags
        // set and starts the loads, and the later ones find nothing pending.
        if (n != 0)
        {
            MudarTexturaSomCarro(sons.numTexturaCorCaixa, "CorCaixa");
            MudarTexturaSomCarro(sons.numTexturaCorCorneta, "CorCorneta");
            MudarTexturaSomCarro(sons.numTexturaCorTwister, "CorTwister");
            MudarTexturaSomCarro(sons.numTexturaAltoFalante, "AltoFalante");
        }
    }

    /// <summary>The hub's tarp button works only with a box that fits under the tarp.</summary>
    public void VerificarLonaSomCarro()
    {
        Traco(nameof(VerificarLonaSomCarro));
        // A car shown in the menu leaves the button alone, and so does a model that has no entry
        // in caixasSobLona: the button keeps its present state.
        if (carro.carroMenu) return;
        if (!caixasSobLona.TryGetValue(carro.idCarro, out var cabem)) return;
        if (GameController.Instance?.bntsCarro.bntLona is not { } botao || !botao.IsAlive()) return;
        // IndexOf gives -1 for a box not listed. Model 8 lists 0, 1 and 2, so box 2 enables the
        // button and box 3 disables it.
        bool cabe = Array.IndexOf(cabem, sonsCarro.somSelecionado) >= 0;
        // On model 2, an active skin2Item rules the tarp out whatever the box is.
        if (carro.idCarro == 2 && carroSkin.skin2Item.IsAlive() && carroSkin.skin2Item.ActiveSelf) cabe = false;
        botao.Interactable = cabe;
    }

    /// <summary>Records and saves one box part's texture; the loads start 0.1 s later, together.</summary>
    public void MudarTexturaSomCarro(int numCor, string nomeMaterial)
    {
        Traco(nameof(MudarTexturaSomCarro));
        var s = SaveController.Instance;
        int id = carro.idCarro;
        var sons = sonsCarro;
        // Each case saves the number, records it and raises the part's pending flag. A name
        // outside these four changes nothing, and the delayed apply then has nothing new to load.
        switch (nomeMaterial)
        {
            case "CorCaixa":
                s?.SetTexturaSom(id, s.coresSom.corCaixa, numCor);
                sons.numTexturaCorCaixa = numCor;
                sons.corCaixa = true;
                break;
            case "CorCorneta":
                s?.SetTexturaSom(id, s.coresSom.corCorneta, numCor);
                sons.numTexturaCorCorneta = numCor;
                sons.corCorneta = true;
                break;
            case "CorTwister":
                s?.SetTexturaSom(id, s.coresSom.corTwister, numCor);
                sons.numTexturaCorTwister = numCor;
                sons.corTwister = true;
                break;
            case "AltoFalante":
                s?.SetTexturaSom(id, s.coresSom.AltoFalante, numCor);
                sons.numTexturaAltoFalante = numCor;
                sons.corAltoFalante = true;
                break;
        }
        // The apply reads the number when it runs, not when it was asked for. Two choices for one
        // part within 0.1 s therefore give a single load, with the later number.
        StartCoroutine(Depois(0.1f, MudarTexturaSomCarroAplicar));
    }

    /// <summary>Starts the loads of the pending box textures: body, horn, tweeter, cone.</summary>
    public void MudarTexturaSomCarroAplicar()
    {
        Traco(nameof(MudarTexturaSomCarroAplicar));
        var sons = sonsCarro;
        var cat = scriptableObj.texturasCaixaSom;
        // The flag is lowered as the load starts, so another scheduled apply does not start it
        // again. It stays lowered even when the number is outside the catalogue: that choice is
        // logged and not retried.
        if (sons.corCaixa)
        {
            sons.corCaixa = false;
            Carregar<Texture>(cat.texturaReference, sons.numTexturaCorCaixa, ObjectTextureCorCaixaLoadDone);
        }
        if (sons.corCorneta)
        {
            sons.corCorneta = false;
            Carregar<Texture>(cat.texturaReference, sons.numTexturaCorCorneta, ObjectTextureCorCornetaLoadDone);
        }
        if (sons.corTwister)
        {
            sons.corTwister = false;
            Carregar<Texture>(cat.texturaReference, sons.numTexturaCorTwister, ObjectTextureCorTwisterLoadDone);
        }
        if (sons.corAltoFalante)
        {
            sons.corAltoFalante = false;
            // The cone has its own texture list; the other three parts share texturaReference, so
            // the same number means different textures here and there.
            Carregar<Texture>(cat.altoFalanteReference, sons.numTexturaAltoFalante, ObjectTextureAltoFalanteLoadDone);
        }
    }

    public void ObjectTextureCorCaixaLoadDone(LoadHandle<Texture> handle)
    {
        Traco(nameof(ObjectTextureCorCaixaLoadDone));
        // Concluido returns true only for a successful load that has taken over the slot, so the
        // result is not null when it is painted. The three methods below follow the same pattern,
        // each with its own slot and shader property.
        if (Concluido(handle, ref OperationHandleTexturaCorCaixa)) TexturaCaixa("_CorCaixa", handle.Result);
    }

    public void ObjectTextureCorCornetaLoadDone(LoadHandle<Texture> handle)
    {
        Traco(nameof(ObjectTextureCorCornetaLoadDone));
        if (Concluido(handle, ref OperationHandleTexturaCorCorneta)) TexturaCaixa("_CorCorneta", handle.Result);
    }

    public void ObjectTextureCorTwisterLoadDone(LoadHandle<Texture> handle)
    {
        Traco(nameof(ObjectTextureCorTwisterLoadDone));
        if (Concluido(handle, ref OperationHandleTexturaCorTwister)) TexturaCaixa("_CorTwister", handle.Result);
    }

    public void ObjectTextureAltoFalanteLoadDone(LoadHandle<Texture> handle)
    {
        Traco(nameof(ObjectTextureAltoFalanteLoadDone));
        if (Concluido(handle, ref OperationHandleTexturaAltoFalante)) TexturaCaixa("_AltoFalante", handle.Result);
    }

    /// <summary>
    /// Looks the box up at the moment of painting. With box 0 caixaDeSom is null, Mat returns null
    /// and the texture is not applied, though its handle stays in the slot.
    /// </summary>
    void TexturaCaixa(string propriedade, Texture? t) => Mat(sonsCarro.caixaDeSom, 0)?.SetTexture(propriedade, t);

    public void LedSomCarro(bool ledSomCarroLigado)
    {
        Traco(nameof(LedSomCarro));
        // Switches the LEDs without looking at ledSomCarroInstalado; only InstanciarCaixaDeSom
        // ties the two together.
        sonsCarro.ledSomCarroLigado = ledSomCarroLigado;
        LedSomCarroAplicar();
    }

    /// <summary>LEDs on (with a box): strip and light in the LED colour. Otherwise dark, and the RGB cycle stops.</summary>
    public void LedSomCarroAplicar()
    {
        Traco(nameof(LedSomCarroAplicar));
        var sons = sonsCarro;
        bool corpo = sons.caixaDeSom.IsAlive();
        var luz = sons.LedSom_PointLight.IsAlive() ? sons.LedSom_PointLight : null;
        // A lit box returns early, which leaves a running RGB cycle alone.
        if (sons.ledSomCarroLigado && corpo)
        {
            CorLed(sons.corLedSom);
            if (luz is not null)
            {
                luz.Enabled = true;
                luz.Color = sons.corLedSom;
            }
            return;
        }
        if (corpo)
        {
            CorLed(Preto);
            if (luz is not null) luz.Enabled = false;
        }
        // Reached when the LEDs are off or there is no box. If the flag stayed set,
        // TrabalhoPorFrame would paint the strip again on its next run and undo the black.
        sons.rgbLedSom = false;
    }

    void CorLed(Color cor)
    {
        // Paints only the strip's own material; corLedSom and the point light are left to the
        // caller.
        if (Mat(sonsCarro.ledsSomMeshRender, 0) is { } m) m.Color = cor;
    }

    public void AtivarMeshRenderLedSom()
    {
        Traco(nameof(AtivarMeshRenderLedSom));
        // Shows the strip itself. Its colour and the point light are handled separately.
        if (sonsCarro.ledsSomMeshRender.IsAlive()) sonsCarro.ledsSomMeshRender.Enabled = true;
    }

    public void DesativarMeshRenderLedSom()
    {
        Traco(nameof(DesativarMeshRenderLedSom));
        if (sonsCarro.ledsSomMeshRender.IsAlive()) sonsCarro.ledsSomMeshRender.Enabled = false;
    }

    /// <summary>Toggles the RGB cycle; switching it off takes the saved LED colour back.</summary>
    public void LedRGBOnOff()
    {
        Traco(nameof(LedRGBOnOff));
        bool estava = sonsCarro.rgbLedSom;
        // Switching on only raises the flag; TrabalhoPorFrame does the colouring from then on.
        sonsCarro.rgbLedSom = !estava;
        if (estava) DesativarRGBLedSom();
    }

    /// <summary>Reloads the saved LED colour; the LEDs keep the last cycled colour until the next LED apply.</summary>
    public void DesativarRGBLedSom()
    {
        Traco(nameof(DesativarRGBLedSom));
        // The cycle writes its colours into corLedSom, so the player's choice survives only in the
        // save. Without a save controller the last cycled colour remains.
        if (SaveController.Instance is { } s) sonsCarro.corLedSom = s.GetCor(carro.idCarro, s.coresPeca.ledSom);
    }

    public void ChangerColorLedsSom(Color cor)
    {
        Traco(nameof(ChangerColorLedsSom));
        // Records the colour without painting or saving it; LedSomCarroAplicar brings it to the
        // strip and the light.
        sonsCarro.corLedSom = cor;
        sonsCarro.vectorCorLed = ConvertColorToVector3(cor);
    }

    public void NeonCarro(bool neonCarroLigado)
    {
        Traco(nameof(NeonCarro));
        neonCarro.neonCarroLigado = neonCarroLigado;
        NeonCarroAplicar();
    }

    public void NeonCarroAplicar()
    {
        Traco(nameof(NeonCarroAplicar));
        if (!neonCarro.neon.IsAlive()) return;
        neonCarro.neon.Enabled = neonCarro.neonCarroLigado;
        // Switching off leaves the light's colour untouched; corNeon is written again each time it
        // is lit.
        if (neonCarro.neonCarroLigado) neonCarro.neon.Color = neonCarro.corNeon;
    }

    public void OscilarNeonCarro()
    {
        Traco(nameof(OscilarNeonCarro));
        // Flips the flag only; TrabalhoPorFrame writes the light's intensity while it is set.
        neonCarro.oscNeonCarro = !neonCarro.oscNeonCarro;
    }

    public void ChangerColorNeonCarro(Color neon)
    {
        Traco(nameof(ChangerColorNeonCarro));
        neonCarro.corNeon = neon;
        // Painted at once, even while the neon is off, so the colour is ready when it is lit.
        // Nothing is saved here.
        if (neonCarro.neon.IsAlive()) neonCarro.neon.Color = neon;
        neonCarro.vectorCorNeon = ConvertColorToVector3(neon);
    }

    /// <summary>Records the engine sound and builds it (the workshop saves it).</summary>
    public void MudarRonco(int value)
    {
        Traco(nameof(MudarRonco));
        ronco.roncoSelecionado = value;
        InstanciarRoncoCarro();
    }

    public void MudarRoncoAplicar()
    {
        Traco(nameof(MudarRoncoAplicar));
        InstanciarRoncoCarro();
    }

    /// <summary>Replaces the engine sound by the selected one, with the turbo whistle when installed.</summary>
    public void InstanciarRoncoCarro()
    {
        Traco(nameof(InstanciarRoncoCarro));
        var nomes = scriptableObj.roncosInstance.nomeRoncos;
        int n = ronco.roncoSelecionado;
        // An unknown engine sound keeps the one there is.
        var modelo = (uint)n < (uint)nomes.Count ? Resources.Load("Roncos/" + nomes[n]) : null;
        if (modelo is null)
        {
            Log.Info(FalhaCarregar);
            return;
        }

        // As with the sound box, the old sound is destroyed only after its successor has been
        // found.
        if (ronco.roncoObj.IsAlive()) Destroy(ronco.roncoObj);
        var obj = Instantiate(modelo, ronco.roncos.IsAlive() ? ronco.roncos.Transform : null);
        ronco.roncoObj = obj;

        // The model's first child is the turbo whistle. With no child, or no save controller, the
        // object stays as the model defines it.
        if (obj.Transform.ChildCount > 0 && SaveController.Instance is { } s)
            obj.Transform.GetChild(0).GameObject.SetActive(s.GetPecaBool(carro.idCarro, s.pecaCarro.turbo));

        if (carro.carroDentroOficina && Oficina.Instance is not null)
        {
            // In the workshop the rev slider drives the engine sound.
            if (obj.GetComponentInChildren<EngineSpeedFromCar>(true) is { } doCarro) doCarro.Enabled = false;
            // Exactly one of the two drivers should act on the sound. The search includes inactive
            // children, so a driver on a hidden object is found too.
            if (obj.GetComponentInChildren<EngineSpeedFromSlider>(true) is { } doSlider) doSlider.Enabled = true;
            Kit?.StartEngine();
        }
    }

    /// <summary>Closed trunk: the music is muffled when this model says so.</summary>
    public void AbafarSom()
    {
        Traco(nameof(AbafarSom));
        // Models whose portaMalaAbafaSom is false stay unmuffled even with the trunk closed.
        MixerControllerSOM.Instance?.Abafado(carro.portaMalaAbafaSom);
    }

    public void DesabafarSom()
    {
        Traco(nameof(DesabafarSom));
        MixerControllerSOM.Instance?.Abafado(false);
    }

    // ---- Per-frame work -----------------------------------------------------------------------

    /// <summary>0 → 1 → 0 over 2 s.</summary>
    internal static float Triangulo(float t)
    {
        // r is t wrapped into 0 to 2, and the distance from 1 is then turned into a peak. t = 0.5
        // gives 0.5, t = 1 gives 1, t = 1.5 gives 0.5, and t = 3 wraps to 1 and gives 1 again.
        float r = t - 2f * MathF.Floor(t / 2f);
        return 1f - MathF.Abs(r - 1f);
    }

    /// <summary>Neon intensity while pulsing: 20 to 100.</summary>
    internal static float IntensidadeNeon(float t) => 20f + 80f * Triangulo(t);

    /// <summary>Neon pulse and RGB cycle at <paramref name="t"/> seconds since start.</summary>
    internal void TrabalhoPorFrame(float t)
    {
        // The intensity depends on the time and not on the previous frame, so skipped frames do
        // not slow the pulse. At t = 0.5 it is 20 + 80 × 0.5 = 60.
        if (neonCarro.oscNeonCarro && neonCarro.neon.IsAlive())
            neonCarro.neon.Intensity = IntensidadeNeon(t);

        var sons = sonsCarro;
        if (sons.rgbLedSom)
        {
            // Zero would divide by zero, so it counts as 2. The value is the time for one pass
            // through the gradient: with 2, the end is reached at t = 2 and the start again at t =
            // 4.
            float duracao = sons.duracao != 0f ? sons.duracao : 2f;
            // Stored in corLedSom, so an LED apply during the cycle shows the current cycled
            // colour.
            sons.corLedSom = sons.gradientRGBledSom.Evaluate(Triangulo(t / duracao));
            CorLed(sons.corLedSom);
            if (sons.LedSom_PointLight.IsAlive()) sons.LedSom_PointLight.Color = sons.corLedSom;
        }
    }
}
