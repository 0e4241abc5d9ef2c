/*
 * Applies the car's look by writing recorded values into its materials and by showing or hiding
 * attached objects. Most public setters store a value and then call a matching Aplicar method,
 * which reads only the stored state and can therefore be run alone to restore it. Skins, interiors
 * and decals take a longer path: Aplicar starts a texture load, and a callback writes the result
 * once Concluido accepts the handle. Body paint uses material 0 and glass uses material 1 of the
 * same renderers. Callbacks read shared fields when they run, so changes made during a load affect
 * what they apply.
 */
namespace Zul.Game.Vehicles;

// Paint, skins, glass, interior, decals and flags.
public sealed partial class Carro
{
    /// <summary>
    /// Written as the body colour while a skin is shown; carro.corCarro keeps the chosen paint, so
    /// returning to skin 0 can restore it.
    /// </summary>
    static readonly Color Branco = new(1f, 1f, 1f, 1f);

    /// <summary>Applies paint or skin 0.1 s later (callers write and save the colour, gloss or metallic first).</summary>
    public void MudarCorCarro()
    {
        Traco(nameof(MudarCorCarro));
        // The colour and skin number are read when the delay ends, not when this is called.
        StartCoroutine(Depois(0.1f, MudarCorCarroAplicar));
    }

    /// <summary>Skin 0: the paint with gloss and metallic. Any other skin: loads its texture.</summary>
    public void MudarCorCarroAplicar()
    {
        Traco(nameof(MudarCorCarroAplicar));
        // The body keeps its present look until the load ends in ObjectTextureLoadDone, which does
        // the rest of the work.
        if (carroSkin.numSkin != 0)
        {
            Carregar<Texture>(carroSkin.skinsTextura, carroSkin.numSkin, ObjectTextureLoadDone);
            return;
        }
        // The field isn't cleared after the release, so the IsValid test decides whether a later
        // skin 0 call releases the handle again.
        if (OperationHandleSkin is { } skin && skin.IsValid())
        {
            Log.Info("DESCARREGOU A TEXTURA DA SKIN QUANDO TIROU A SKIN DO CARRO");
            skin.Release();
        }
        foreach (var r in carro.skinnedMeshRendererCarro)
        {
            var m = Mat(r, 0);
            m?.SetTexture("_Skin", null);
            m?.SetColor("_CorVeiculo", carro.corCarro);
        }
        Ativar(carroSkin.skin2Item, false);
        Ativar(carroSkin.skin3Item, false);
        Ativar(carroSkin.skin4Item, false);
        Ativar(carroSkin.skin5Item, false);
        Ativar(carroSkin.skin6Item, false);
        // Both flags must fall together with the items, because the car panel shows its siren
        // button from them.
        carroSkin.policiaAtiva = false;
        carroSkin.ambulanciaAtiva = false;
        BrilhoMetalicoCorpo();
        // Keeps the vector copy in step with corCarro; both the paint path and the skin path
        // refresh it.
        carro.vectorCorCarro = ConvertColorToVector3(carro.corCarro);
    }

    /// <summary>The skin texture has loaded: shown on the body, with the skin's items and flags.</summary>
    public void ObjectTextureLoadDone(LoadHandle<Texture> handle)
    {
        Traco(nameof(ObjectTextureLoadDone));
        // Concluido receives the handle field by reference and decides whether to go on; on false
        // the body, items and flags stay as they were.
        if (!Concluido(handle, ref OperationHandleSkin)) return;
        var textura = handle.Result;
        foreach (var r in carro.skinnedMeshRendererCarro) Mat(r, 0)?.SetColor("_CorVeiculo", Branco);
        foreach (var r in carro.skinnedMeshRendererCarro) Mat(r, 0)?.SetTexture("_Skin", textura);

        // MostrarItensSkin only ever sets these flags to true, so they are cleared first. Going
        // from police skin 2 to skin 5 would otherwise leave policiaAtiva on.
        carroSkin.policiaAtiva = false;
        carroSkin.ambulanciaAtiva = false;
        MostrarItensSkin(carroSkin.numSkin);

        BrilhoMetalicoCorpo();
        carro.vectorCorCarro = ConvertColorToVector3(carro.corCarro);
        Log.Info("CARREGADA TEXTURA");
    }

    /// <summary>
    /// A flag rises only if the model also has the matching policia or ambulancia setting. Skin 1
    /// has a texture but no item, so it passes 0 to hide all five. A number outside 1..6 matches no
    /// case and leaves the items untouched.
    /// </summary>
    void MostrarItensSkin(int skin)
    {
        var k = carroSkin;
        switch (skin)
        {
            case 2:
                ItensSkin(2);
                if (k.policia) k.policiaAtiva = true;
                break;
            case 3:
                ItensSkin(3);
                if (k.policia) k.policiaAtiva = true;
                break;
            case 4:
                ItensSkin(4);
                break;
            case 5:
                ItensSkin(5);
                if (k.ambulancia) k.ambulanciaAtiva = true;
                break;
            case 6:
                ItensSkin(6);
                break;
            case 1:
                ItensSkin(0);
                break;
        }
    }

    /// <summary>Shows the item of skin <paramref name="mostrado"/> (2..6) and hides the others; 0 hides all.</summary>
    void ItensSkin(int mostrado)
    {
        Ativar(carroSkin.skin2Item, mostrado == 2);
        Ativar(carroSkin.skin3Item, mostrado == 3);
        Ativar(carroSkin.skin4Item, mostrado == 4);
        Ativar(carroSkin.skin5Item, mostrado == 5);
        Ativar(carroSkin.skin6Item, mostrado == 6);
    }

    /// <summary>
    /// Shared by the plain paint and the skins, so gloss and metallic chosen for the paint also
    /// apply over a skin.
    /// </summary>
    void BrilhoMetalicoCorpo()
    {
        foreach (var r in carro.skinnedMeshRendererCarro)
        {
            var m = Mat(r, 0);
            m?.SetFloat("_Brilho", carro.corCarro_Glossiness);
            m?.SetFloat("_Metalico", carro.corCarro_Metallic);
        }
    }

    public void MudarCorVidro()
    {
        Traco(nameof(MudarCorVidro));
        MudarCorVidroAplicar();
    }

    /// <summary>The glass colour, alpha included, on material 1 of the three body parts.</summary>
    public void MudarCorVidroAplicar()
    {
        Traco(nameof(MudarCorVidroAplicar));
        // Slot 1 is the glass; slot 0 of the same renderer is the paint and must not be touched
        // here.
        foreach (var r in carro.skinnedMeshRendererCarro)
            if (Mat(r, 1) is { } vidro) vidro.Color = carro.corVidro;
        carro.vectorCorVidro = ConvertColorToVector3(carro.corVidro);
    }

    /// <summary>Records the interior texture and loads it 0.1 s later (the workshop saves it).</summary>
    public void ColocarTexturaCarro(int value)
    {
        Traco(nameof(ColocarTexturaCarro));
        texturaCarro.numTexturaCarro = value;
        StartCoroutine(Depois(0.1f, ColocarTexturaCarroAplicar));
    }

    /// <summary>Loads the interior texture and, except on the tow truck, the matching door-lining texture.</summary>
    public void ColocarTexturaCarroAplicar()
    {
        Traco(nameof(ColocarTexturaCarroAplicar));
        // Read once so that the interior and the door lining are loaded with the same index.
        int n = texturaCarro.numTexturaCarro;
        Carregar<Texture>(texturaCarro.texturaCarroReference, n, ObjectTextureCarro);
        if (!caminhao.caminhao) Carregar<Texture>(texturaCarro.texturaForroReference, n, ObjectTextureForro);
    }

    public void ObjectTextureCarro(LoadHandle<Texture> handle)
    {
        Traco(nameof(ObjectTextureCarro));
        if (!Concluido(handle, ref OperationHandleObjectTextureCarro)) return;
        foreach (var r in carro.skinnedMeshRendererCarro) Mat(r, 0)?.SetTexture("_Textura", handle.Result);
        // The steering wheel is a separate renderer and needs the interior texture as well.
        Mat(carro.volante, 0)?.SetTexture("_Textura", handle.Result);
    }

    public void ObjectTextureForro(LoadHandle<Texture> handle)
    {
        Traco(nameof(ObjectTextureForro));
        if (!Concluido(handle, ref OperationHandleObjectForroCarro)) return;
        var t = handle.Result;
        Forro(portas.forrosL, t);
        Forro(portas.forrosR, t);
        // The second pair of linings is handled only on four-door cars.
        if (QuatroPortas)
        {
            Forro(portas.forrosL02, t);
            Forro(portas.forrosR02, t);
        }
    }

    /// <summary>
    /// The renderer is taken from a child of the group, not from the group itself, and the texture
    /// goes to the material's main slot instead of "_Textura". A missing group, child or renderer
    /// ends in no write.
    /// </summary>
    static void Forro(GameObject? grupo, Texture? t)
    {
        var r = Filho(grupo.IsAlive() ? grupo.Transform : null)?.GameObject.GetComponent<Renderer>();
        Mat(r, 0)?.SetTexture(Material.MainTextureName, t);
    }

    /// <summary>Records the decal and applies it 0.1 s later (the workshop saves it).</summary>
    public void ColocarDecalqueCarro(int value)
    {
        Traco(nameof(ColocarDecalqueCarro));
        // Stored before the delay starts, because the delayed step reads the field. Calling with 3
        // and then 5 within 0.1 s makes both delayed steps find 5.
        texturaCarro.numDecalqueCarro = value;
        StartCoroutine(Depois(0.1f, ColocarDecalqueCarroAplicar));
    }

    /// <summary>Decal 0 removes the decal at once; any other starts its load.</summary>
    public void ColocarDecalqueCarroAplicar()
    {
        Traco(nameof(ColocarDecalqueCarroAplicar));
        int n = texturaCarro.numDecalqueCarro;
        if (n != 0)
        {
            Carregar<Texture>(texturaCarro.texturaDecalqueReference, n, ObjectTextureDecalqueCarro);
            return;
        }
        // Removing the decal needs no load: the handle is released, then the switch is turned off
        // and the texture cleared on each body part.
        Liberar(OperationHandleObjectDecalquesCarros);
        foreach (var r in carro.skinnedMeshRendererCarro)
        {
            var m = Mat(r, 0);
            m?.SetFloat("_DecalquesOn", 0f);
            m?.SetTexture("_Decalque", null);
        }
    }

    public void ObjectTextureDecalqueCarro(LoadHandle<Texture> handle)
    {
        Traco(nameof(ObjectTextureDecalqueCarro));
        if (!Concluido(handle, ref OperationHandleObjectDecalquesCarros)) return;
        foreach (var r in carro.skinnedMeshRendererCarro)
        {
            var m = Mat(r, 0);
            m?.SetFloat("_DecalquesOn", 1f);
            m?.SetTexture("_Decalque", handle.Result);
        }
        // Reapplies the stored tint along with the new decal, so callers needn't set the colour
        // again after changing the design.
        MudarCorDecalqueCarroAplicar();
    }

    public void MudarCorDecalqueCarro()
    {
        Traco(nameof(MudarCorDecalqueCarro));
        MudarCorDecalqueCarroAplicar();
    }

    public void MudarCorDecalqueCarroAplicar()
    {
        Traco(nameof(MudarCorDecalqueCarroAplicar));
        foreach (var r in carro.skinnedMeshRendererCarro) Mat(r, 0)?.SetColor("_CorDecalque01", texturaCarro.corDecalqueCarro);
        texturaCarro.vectorCorDecalqueCarro = ConvertColorToVector3(texturaCarro.corDecalqueCarro);
    }

    public void InstalarBandeiraFr(bool value)
    {
        Traco(nameof(InstalarBandeiraFr));
        portas.bandeiraFrInstalada = value;
        InstalarBandeiraFrAplicar();
    }

    public void InstalarBandeiraFrAplicar()
    {
        Traco(nameof(InstalarBandeiraFrAplicar));
        Ativar(portas.bandeiraFr, portas.bandeiraFrInstalada);
    }

    public void InstalarBandeiraFl(bool value)
    {
        Traco(nameof(InstalarBandeiraFl));
        portas.bandeiraFlInstalada = value;
        InstalarBandeiraFlAplicar();
    }

    public void InstalarBandeiraFlAplicar()
    {
        Traco(nameof(InstalarBandeiraFlAplicar));
        Ativar(portas.bandeiraFl, portas.bandeiraFlInstalada);
    }

    public void NumBandeira(int value)
    {
        Traco(nameof(NumBandeira));
        portas.numBandeira = value;
        NumBandeiraAplicar();
    }

    /// <summary>The flag design on the left flag, then the right.</summary>
    public void NumBandeiraAplicar()
    {
        Traco(nameof(NumBandeiraAplicar));
        // The design is written whether or not the flags are installed, so a flag shown later
        // already carries it.
        Mat(portas.bandeiraFlSkinned, 0)?.SetFloat("_Bandeiras", portas.numBandeira);
        Mat(portas.bandeiraFrSkinned, 0)?.SetFloat("_Bandeiras", portas.numBandeira);
    }
}
