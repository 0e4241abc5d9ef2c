using Zul.Game.Save;

namespace Zul.Game.Vehicles;

// Wheels, tyres and wheel colour.
public sealed partial class Carro
{
    /// <summary>Saves and records the wheel model, then loads its mesh.</summary>
    public void MudarRodaCarro(int roda)
    {
        Traco(nameof(MudarRodaCarro));
        if (SaveController.Instance is { } s) s.SetPeca(carro.idCarro, s.pecaCarro.roda, roda);
        rodas.rodaSelecionada = roda;
        MudarRodaCarroAplicar();
    }

    /// <summary>Loads the selected wheel mesh from the wheel catalogue.</summary>
    public void MudarRodaCarroAplicar()
    {
        Traco(nameof(MudarRodaCarroAplicar));
        if (RodasController.Instance is not { } catalogo)
        {
            Log.Info(FalhaCarregar);
            return;
        }
        Carregar<Mesh>(catalogo.meshSkinsRodas.rodas, rodas.rodaSelecionada, ObjectMeshLoadDone);
    }

    /// <summary>The wheel mesh has loaded: on the four wheels, with the saved geometry, colour and tyre size.</summary>
    public void ObjectMeshLoadDone(LoadHandle<Mesh> handle)
    {
        Traco(nameof(ObjectMeshLoadDone));
        if (!Concluido(handle, ref OperationHandleRoda)) return;
        foreach (var r in rodas.skineedMeshRendererRodas)
            if (r.IsAlive()) r.SharedMesh = handle.Result;

        if (SaveController.Instance is { } s)
        {
            int id = carro.idCarro;
            var peca = s.pecaCarro;
            TamanhoAro(s.GetPecaFloat(id, peca.tamanhoAro));
            PosicaoRodaCarroFrente(s.GetPecaFloat(id, peca.offSetRoda_Dianteira));
            PosicaoRodaCarroTras(s.GetPecaFloat(id, peca.offSetRoda_Traseira));
            TalaRoda(s.GetPecaFloat(id, peca.talaRoda));
        }
        MudarCorRodaAplicar();
        MudarTamanhoRoda(rodas.tamanhoPneu);
        Log.Info("CARREGADO MESH DA RODA COM SUCESSO");
    }

    /// <summary>Records and saves the tyre size, then applies it.</summary>
    public void MudarTamanhoRoda(int tamanho)
    {
        Traco(nameof(MudarTamanhoRoda));
        rodas.tamanhoPneu = tamanho;
        if (SaveController.Instance is { } s) s.SetPeca(carro.idCarro, s.pecaCarro.tamanhoRoda, tamanho);
        MudarTamanhoRodaAplicar();
    }

    /// <summary>Scales the four wheel mounts and sets the kit's wheel radius from the tyre table.</summary>
    public void MudarTamanhoRodaAplicar()
    {
        Traco(nameof(MudarTamanhoRodaAplicar));
        if (tamanhoRodas.Tamanho(rodas.tamanhoPneu, out float pneu, out float coll))
        {
            rodas.tamanhoRoda = pneu;
            rodas.tamanhoRodaColl = coll;
        }
        // An unknown size keeps the last one; with none applied yet, the wheels stay as they are.
        if (rodas.tamanhoRoda <= 0f) return;

        var escala = new Vector3(rodas.tamanhoRoda);
        foreach (var montagem in (ReadOnlySpan<GameObject?>)[rodas.FL, rodas.FR, rodas.RL, rodas.RR])
            if (montagem.IsAlive()) montagem.Transform.LocalScale = escala;

        if (Kit is { } kit)
        {
            kit.WheelFL.Radius = rodas.tamanhoRodaColl;
            kit.WheelFR.Radius = rodas.tamanhoRodaColl;
            kit.WheelRL.Radius = rodas.tamanhoRodaColl;
            kit.WheelRR.Radius = rodas.tamanhoRodaColl;
        }
    }

    public void TamanhoAro(float tamanho)
    {
        Traco(nameof(TamanhoAro));
        RodasFloat("aro", tamanho);
    }

    public void TalaRoda(float value)
    {
        Traco(nameof(TalaRoda));
        RodasFloat("tala", value);
    }

    public void PosicaoRodaCarroFrente(float posRoda)
    {
        Traco(nameof(PosicaoRodaCarroFrente));
        RodasFloat("fora_frente", posRoda);
    }

    public void PosicaoRodaCarroTras(float posRoda)
    {
        Traco(nameof(PosicaoRodaCarroTras));
        RodasFloat("fora_tras", posRoda);
    }

    void RodasFloat(string parametro, float valor)
    {
        if (rodas.rodasAnimator.IsAlive()) rodas.rodasAnimator.SetFloat(parametro, valor);
    }

    public void MudarCorRoda()
    {
        Traco(nameof(MudarCorRoda));
        MudarCorRodaAplicar();
    }

    /// <summary>Colour, gloss and metallic on each wheel and its low-detail wheel.</summary>
    public void MudarCorRodaAplicar()
    {
        Traco(nameof(MudarCorRodaAplicar));
        for (int i = 0; i < 4; i++)
        {
            CorRoda(i < rodas.skineedMeshRendererRodas.Count ? rodas.skineedMeshRendererRodas[i] : null);
            CorRoda(i < rodas.meshRendererRodasLod.Count ? rodas.meshRendererRodasLod[i] : null);
        }
        rodas.vectorCorRoda = ConvertColorToVector3(rodas.corRoda);
    }

    void CorRoda(Renderer? r)
    {
        if (Mat(r, 0) is not { } m) return;
        m.SetColor("_CorRoda", rodas.corRoda);
        m.SetFloat("_Brilho", rodas.corRoda_Glossiness);
        m.SetFloat("_Metalico", rodas.corRoda_Metallic);
    }
}
