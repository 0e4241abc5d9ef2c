/*
 * Holds the car's life cycle and the helpers its other features share. Awake makes the car
 * current, subscribes to the vehicle events and prepares the sound box names; Start then runs
 * Init, which reads the saved values into the car's state and calls the methods that apply them.
 * Trucks take a shorter path through Init. Asset loads go through Carregar and end in Concluido,
 * which keeps one handle per slot, so each look holds one loaded asset at a time. One static
 * reference marks the current car, and the event handlers act only on that car.
 */
using Zul.Game.Audio;
using Zul.Game.Character;
using Zul.Game.Flow;
using Zul.Game.Save;

namespace Zul.Game.Vehicles;

/// <summary>
/// A drivable car: owns its customisable parts and their saved state. The last car created is the
/// current one until another takes over through <see cref="SetInstance(Carro)"/>.
/// </summary>
public sealed partial class Carro : Behaviour
{
    /// <summary>
    /// Logged for each failed or out-of-range load, whatever the kind of asset.
    /// </summary>
    const string FalhaCarregar = "SPRITE NAO CARREGADA";

    /// <summary>
    /// May still point at a destroyed car, because OnDestroy does not clear it. Read it through
    /// Instance, which checks that the car is alive.
    /// </summary>
    static Carro? instance;

    // The model's own tyre size and drive code: the save store's defaults for a skin never customised.
    int tamanhoPneuModelo, numTracaoModelo;
    /// <summary>
    /// Set by the first Init that finds a save controller, so the model's values are captured once,
    /// before saved ones overwrite them.
    /// </summary>
    bool modeloLido;

    /// <summary>Test hook: told the name of each operation as it starts.</summary>
    internal Action<string>? traceOperacao;

    /// <summary>The current car, or null when there is none (or it went with its scene).</summary>
    public static Carro? Instance => instance.IsAlive() ? instance : null;

    /// <summary>
    /// Does nothing unless a test has set the hook.
    /// </summary>
    void Traco(string operacao) => traceOperacao?.Invoke(operacao);

    // ---- Creation, start, frames, end ---------------------------------------------------------

    public override void Awake()
    {
        // Each new car takes over here, so after several are created the last to wake is current
        // until PassarInstancia or SetInstance changes it.
        instance = this;
        saveController = SaveController.Instance;
        carro.carroGameObject = GameObject;
        carro.physicsCarScript = GetComponent<CarController>();

        // The engine sound and the driver positions start hidden. InitPersonagem shows them again,
        // except on a menu car, where they stay hidden.
        Ativar(ronco.roncos, false);
        Ativar(player.posPlayerMotoristaDentro, false);
        Ativar(player.posPlayerMotoristaFora, false);

        // These events belong to the type, not to this object, so they outlive the car. Each
        // subscription here needs its removal in OnDestroy, or a destroyed car would still be
        // called.
        VehicleRegistry.EngineStarted += MotorLigou;
        VehicleRegistry.EngineKilled += MotorDesligou;
        VehicleRegistry.CameraModeChanged += CameraMudou;
        VehicleRegistry.SkidMarkLaid += MarcaDePneu;

        // Trucks skip the sound box names; anything they also need must stand above this line.
        if (caminhao.caminhao) return;
        var nomes = sonsCarro.sonsReference;
        for (int j = 0; j < sonsCarro.posSons.Count; j++)
        {
            // The marker's object name doubles as the box model's resource name, so renaming a
            // marker changes which model InstanciarCaixaDeSom loads. A missing marker still fills
            // its entry, which keeps later boxes on their own index.
            string nome = sonsCarro.posSons[j] is { } marcador && marcador.IsAlive() ? marcador.GameObject.Name : "";
            // Overwrites existing entries and appends once the list runs out. This must be done
            // before Init, which uses the list's count and builds the selected box from it.
            if (j < nomes.Count) nomes[j] = nome;
            else nomes.Add(nome);
        }
    }

    public override void Start() => Init();

    public override void Update()
    {
        // An interval of zero or less counts as 1, which also avoids a remainder by zero. With 3,
        // the work runs on frames 3, 6, 9 and so on.
        int passo = interval > 0 ? interval : 1;
        if (Time.FrameCount % passo != 0) return;
        TrabalhoPorFrame(Time.TimeSinceStart);
    }

    public override void OnDestroy()
    {
        // Mirrors the four subscriptions made in Awake.
        VehicleRegistry.EngineStarted -= MotorLigou;
        VehicleRegistry.EngineKilled -= MotorDesligou;
        VehicleRegistry.CameraModeChanged -= CameraMudou;
        VehicleRegistry.SkidMarkLaid -= MarcaDePneu;
    }

    public override void OnApplicationQuit()
    {
        // Everything but the wheel mesh.
        Liberar(OperationHandleSkin);
        Liberar(OperationHandleTexturaCorCaixa);
        Liberar(OperationHandleTexturaCorCorneta);
        Liberar(OperationHandleTexturaCorTwister);
        Liberar(OperationHandleTexturaAltoFalante);
        Liberar(OperationHandleObjectTextureCarro);
        Liberar(OperationHandleObjectForroCarro);
        Liberar(OperationHandleObjectDecalquesCarros);
    }

    // The kit's call-backs go to the current car.
    void MotorLigou(CarController _)
    {
        // The event's controller is ignored: whichever engine started, it is the current car that
        // reacts.
        if (ReferenceEquals(Instance, this)) LigarDesligarShaderCarro(true);
    }

    void MotorDesligou(CarController _)
    {
        if (ReferenceEquals(Instance, this)) LigarDesligarShaderCarro(false);
    }

    void CameraMudou(int modo)
    {
        if (!ReferenceEquals(Instance, this)) return;
        // Mode 1 hides the driver's head; every other mode shows it.
        if (modo == 1) EsconderCabeca();
        else MostrarCabeca();
    }

    void MarcaDePneu(int tipoChao)
    {
        // Only ground type 2 dirties the car.
        if (tipoChao == 2 && ReferenceEquals(Instance, this)) SujarCarro();
    }

    // ---- The current car ----------------------------------------------------------------------

    /// <summary>Makes <paramref name="value"/> the current car; in the gameplay map this car also takes the character's animator.</summary>
    public void SetInstance(Carro? value)
    {
        Traco(nameof(SetInstance));
        // The argument may be null, which leaves no current car. It may also be another car, yet
        // the animator below still goes to the car the method was called on.
        instance = value;
        if (GameController.Instance is not null && PersonagemController.Instance is { } personagem)
            player.playerAnimator = personagem.personagem.playerAnimator;
    }

    /// <summary>Makes this car the current car.</summary>
    public void SetInstance() => SetInstance(this);

    // ---- Start-up -----------------------------------------------------------------------------

    /// <summary>Rebuilds the whole car from the saved parts of its model and skin.</summary>
    public void Init()
    {
        Traco(nameof(Init));
        // Fetches the controller again when the cached one is gone. With none at all, Init stops
        // here and the car keeps its model look; modeloLido stays false, so a later Init can still
        // capture the model's values.
        var s = saveController.IsAlive() ? saveController : saveController = SaveController.Instance;
        if (s is null) return;
        int id = carro.idCarro;
        var peca = s.pecaCarro;
        var cores = s.coresPeca;
        // Defaults come from the model, not from the skin read before.
        if (!modeloLido)
        {
            modeloLido = true;
            tamanhoPneuModelo = rodas.tamanhoPneu;
            numTracaoModelo = carro.numTracao;
        }
        // Init can run again for another skin. Without this reset, a tyre size read for the first
        // skin, say 5 over a model value of 3, would pass for the model's own.
        rodas.tamanhoPneu = tamanhoPneuModelo;
        carro.numTracao = numTracaoModelo;

        // The truck path has no wheel, sound box, engine sound, neon, door lining or decal steps,
        // and does not rebind the wheel animator.
        if (caminhao.caminhao)
        {
            InitPele(s, id);
            InitCorpoFisico(rebind: false);
            InitPersonagem(agendarRodas: false);
            InitSuspensao(s, id);
            InitPintura(s, id);
            InitVidroFarol(s, id);
            carro.numTracao = s.GetPeca(id, peca.tracao);
            carro.retrovisorRealista = false;
            RetrovisorAplicar();
            MudarCorCarro();
            MudarCorVidroAplicar();
            ControleSujeiraCarro();
            InitBandeiras(s, id);
            MudarTracao(carro.numTracao);
            PosInicio();
            return;
        }

        InitCorpoFisico(rebind: true);                                          // 1
        InitPele(s, id);                                                        // 2
        InitPersonagem(agendarRodas: true);                                     // 3
        InitSuspensao(s, id);                                                   // 4
        InitPintura(s, id);                                                     // 5
        // The wheel colour, gloss, metallic and tyre size must be in place before step 23: when
        // the wheel mesh has loaded, ObjectMeshLoadDone applies them from these fields.
        rodas.corRoda = s.GetCor(id, cores.roda);                              // 6
        rodas.vectorCorRoda = ConvertColorToVector3(rodas.corRoda);
        rodas.corRoda_Glossiness = s.GetSmoothnes(id, cores.roda);
        rodas.corRoda_Metallic = s.GetMetalic(id, cores.roda);
        rodas.rodaSelecionada = s.GetPeca(id, peca.roda);                      // 7
        rodas.tamanhoPneu = s.GetPeca(id, peca.tamanhoRoda);
        InitVidroFarol(s, id);                                                  // 8
        texturaCarro.numDecalqueCarro = s.GetPeca(id, peca.decalque);          // 9
        texturaCarro.corDecalqueCarro = s.GetCor(id, cores.decalque);

        // Holds the last valid index, not a count: 19 names give 18, and an empty list gives -1.
        // qtdRoncos and qtdForros are worked out the same way.
        sonsCarro.qtdSons = sonsCarro.sonsReference.Count - 1;                 // 10
        sonsCarro.somSelecionado = s.GetPeca(id, peca.somPortaMala);
        var som = s.coresSom;
        // Read now because step 25 builds the box and hands these four numbers straight to
        // MudarTexturaSomCarro.
        sonsCarro.numTexturaCorCaixa = s.GetTexturaSom(id, som.corCaixa);
        sonsCarro.numTexturaCorCorneta = s.GetTexturaSom(id, som.corCorneta);
        sonsCarro.numTexturaCorTwister = s.GetTexturaSom(id, som.corTwister);
        sonsCarro.numTexturaAltoFalante = s.GetTexturaSom(id, som.AltoFalante);

        ronco.roncoSelecionado = s.GetPeca(id, peca.ronco);                    // 11
        ronco.qtdRoncos = scriptableObj.roncosInstance.nomeRoncos.Count - 1;

        neonCarro.neonCarroInstalado = s.GetPecaBool(id, peca.neon);           // 12
        neonCarro.corNeon = s.GetCor(id, cores.neon);
        neonCarro.vectorCorNeon = ConvertColorToVector3(neonCarro.corNeon);

        // Step 25 lights the new box's LEDs from these values, so they have to be read before it.
        sonsCarro.ledSomCarroInstalado = s.GetPecaBool(id, peca.ledSom);       // 13
        sonsCarro.corLedSom = s.GetCor(id, cores.ledSom);
        sonsCarro.vectorCorLed = ConvertColorToVector3(sonsCarro.corLedSom);

        // Counts the children of the left front lining rig; a car without that rig gets -1.
        portas.qtdForros = (portas.forrosL.IsAlive() ? portas.forrosL.Transform.ChildCount : 0) - 1;   // 14
        portas.forroFrenteSelecionado = s.GetPeca(id, peca.forroPortaFrente);
        portas.forroTrasSelecionado = s.GetPeca(id, peca.forroPortaTras);
        // The linings become children of the doors, so they move with them when a door opens.
        Pendurar(portas.forrosL, portas.portaL);
        Pendurar(portas.forrosR, portas.portaR);
        if (QuatroPortas)
        {
            Pendurar(portas.forrosL02, portas.portaL02);
            Pendurar(portas.forrosR02, portas.portaR02);
        }

        neonCarro.neonCarroLigado = neonCarro.neonCarroInstalado;              // 15
        // An installed neon starts lit; a car without one gets its light disabled.
        NeonCarro(neonCarro.neonCarroInstalado);
        carro.numTracao = s.GetPeca(id, peca.tracao);                          // 16
        // The lit bodies start switched on, before any engine event arrives.
        LigarDesligarShaderCarro(true);                                         // 17
        ColocarDecalqueCarro(texturaCarro.numDecalqueCarro);                   // 18
        carro.engate = s.GetPecaBool(id, peca.engate);                         // 19
        InitBandeiras(s, id);                                                   // 20
        // Finds the wheel renderers that ObjectMeshLoadDone fills, so it must come before the
        // wheel load in step 23.
        PegarRodas();                                                           // 21
        MudarCorCarro();                                                        // 22
        MudarCorVidroAplicar();
        ControleSujeiraCarro();
        // Writes the number just read back to the save, then only starts a load. The wheels get
        // their mesh, geometry and colour when it finishes, which can be after Init has returned.
        MudarRodaCarro(rodas.rodaSelecionada);                                 // 23
        InstanciarRoncoCarro();                                                 // 24
        // Also writes its number back to the save before building the box.
        MudarSomPortaMala(sonsCarro.somSelecionado);                           // 25
        MudarForroPortaFrente(portas.forroFrenteSelecionado);                  // 26
        if (QuatroPortas) MudarForroPortaTras(portas.forroTrasSelecionado);
        // The car starts with the still mirror picture, whatever was shown before.
        carro.retrovisorRealista = false;                                       // 27
        RetrovisorAplicar();
        // Saves the code again and passes it to the kit; a code other than 1, 2 or 3 leaves the
        // kit's drive type as it is.
        MudarTracao(carro.numTracao);                                           // 28
        if (carro.engateTransform.IsAlive()) EngateCarro(carro.engate);        // 29
        PosInicio();
    }

    /// <summary>
    /// The rear linings are handled only on cars with exactly four doors.
    /// </summary>
    bool QuatroPortas => portas.qtdPortas == 4;

    void InitCorpoFisico(bool rebind)
    {
        // Done at the start of the car path, before the wheel load writes rim size, width and
        // offsets into this animator.
        if (rebind && rodas.rodasAnimator.IsAlive()) rodas.rodasAnimator.Rebind();
        var corpo = carro.carroGameObject.IsAlive() ? carro.carroGameObject.GetComponent<Rigidbody>() : null;
        carro.rigidCarro = corpo;
        // Without a rigid body, massRigid keeps its earlier value while rigidCarro becomes null.
        if (corpo is not null) carro.massRigid = corpo.Mass;
    }

    void InitPele(SaveController s, int id)
    {
        carroSkin.numSkin = s.GetSkinCarro(id);
        texturaCarro.numTexturaCarro = s.GetPeca(id, s.pecaCarro.interior);
        ColocarTexturaCarro(texturaCarro.numTexturaCarro);
    }

    void InitPersonagem(bool agendarRodas)
    {
        // A menu car stops here, so it has no driver, does not touch the music mixer and keeps the
        // objects hidden by Awake.
        if (carro.carroMenu) return;
        if (PersonagemController.Instance is { } personagem) player.playerAnimator = personagem.personagem.playerAnimator;
        if (agendarRodas && !carro.carroDentroOficina) Invoke(DesativarAnimatorRodas, 10f);
        // Starts with the same muffling as a closed trunk.
        MixerControllerSOM.Instance?.Abafado(carro.portaMalaAbafaSom);
        Ativar(ronco.roncos, true);
        Ativar(player.posPlayerMotoristaDentro, true);
        Ativar(player.posPlayerMotoristaFora, true);
    }

    void InitSuspensao(SaveController s, int id)
    {
        var peca = s.pecaCarro;
        rodas.valorSuspensaoFrente = s.GetPecaFloat(id, peca.suspensaoFrente);
        rodas.valorSupensaoTras = s.GetPecaFloat(id, peca.suspensaoTras);
        // The kit may be missing. The values are recorded either way, and only the calls on the
        // kit are skipped.
        var kit = Kit;
        kit?.SetFrontSuspensionDistance(rodas.valorSuspensaoFrente);
        kit?.SetRearSuspensionDistance(rodas.valorSupensaoTras);
        rodas.valorCambagemFrente = s.GetPecaFloat(id, peca.cambagemFrente);
        rodas.valorCambagemTras = s.GetPecaFloat(id, peca.cambagemTras);
        kit?.SetFrontCamber(rodas.valorCambagemFrente);
        kit?.SetRearCamber(rodas.valorCambagemTras);
    }

    void InitPintura(SaveController s, int id)
    {
        // Only reads the paint into the car's state; Init calls MudarCorCarro later to apply it.
        carro.corCarro = s.GetCor(id, s.coresPeca.carro);
        carro.vectorCorCarro = ConvertColorToVector3(carro.corCarro);
        carro.corCarro_Glossiness = s.GetSmoothnes(id, s.coresPeca.carro);
        carro.corCarro_Metallic = s.GetMetalic(id, s.coresPeca.carro);
    }

    void InitVidroFarol(SaveController s, int id)
    {
        var vidro = s.GetCor(id, s.coresPeca.vidro);
        // The glass opacity is saved apart from its colour, so it replaces the alpha that came
        // with the colour. The vector holds only red, green and blue, which is why the alpha is
        // kept in alfaVidro as well.
        vidro.A = s.GetAlfaVidro(id);
        carro.corVidro = vidro;
        carro.vectorCorVidro = ConvertColorToVector3(vidro);
        carro.alfaVidro = vidro.A;
        sinalizadores.corFarolCarro = s.GetCor(id, s.coresPeca.farol);
        sinalizadores.vectorCorFarol = ConvertColorToVector3(sinalizadores.corFarolCarro);
        // The headlight colour goes straight to the kit, unlike the glass colour, which waits for
        // MudarCorVidroAplicar.
        Kit?.SetHeadlightColor(sinalizadores.corFarolCarro);
    }

    void InitBandeiras(SaveController s, int id)
    {
        var peca = s.pecaCarro;
        portas.bandeiraFlInstalada = s.GetPecaBool(id, peca.bandeiraFl);
        portas.bandeiraFrInstalada = s.GetPecaBool(id, peca.bandeiraFr);
        portas.numBandeira = s.GetPeca(id, peca.numBandeira);
        InstalarBandeiraFl(portas.bandeiraFlInstalada);
        InstalarBandeiraFr(portas.bandeiraFrInstalada);
        NumBandeiraAplicar();
    }

    void PegarRodas()
    {
        // This order fixes the index of each wheel in both renderer lists: 0 is FL, 1 is FR, 2 is
        // RL and 3 is RR. The padding below makes those four indexes valid before they are
        // written.
        GameObject?[] montagens = [rodas.FL, rodas.FR, rodas.RL, rodas.RR];
        while (rodas.skineedMeshRendererRodas.Count < 4) rodas.skineedMeshRendererRodas.Add(null);
        while (rodas.meshRendererRodasLod.Count < 4) rodas.meshRendererRodasLod.Add(null);
        for (int i = 0; i < 4; i++)
        {
            // Expects a fixed hierarchy: the mount's first child, then that one's first child, is
            // the wheel, and the wheel's own first child is its low-detail version. A missing
            // level yields null, which the code using these lists skips.
            var roda = Filho(Filho(montagens[i].IsAlive() ? montagens[i]!.Transform : null));
            rodas.skineedMeshRendererRodas[i] = roda?.GameObject.GetComponent<SkinnedMeshRenderer>();
            rodas.meshRendererRodasLod[i] = Filho(roda)?.GameObject.GetComponent<Renderer>();
        }
    }

    void PosInicio()
    {
        // A freshly placed car stands still until the character gets in.
        if (easterEgg || carro.carroDentroOficina) return;
        // The hand-over runs later as a coroutine, so Init returns with this car still in its
        // present role.
        StartCoroutine(PassarInstancia());
    }

    IEnumerator PassarInstancia()
    {
        yield return new WaitForSeconds(0.3f);
        // Player control is taken away from this car, not from the one made current below.
        if (Kit is { } kit) kit.CanControl = false;
        var veiculos = VehicleRegistry.Vehicles;
        // Awake made this car current; the first registered vehicle takes that role back if it is
        // a Carro. With an empty registry, or another kind of vehicle in first place, the current
        // car does not change.
        if (veiculos.Count > 0 && veiculos[0].GetComponent<Carro>() is { } primeiro) SetInstance(primeiro);
        easterEgg = false;
    }

    /// <summary>No effect; the workshop calls it on entry.</summary>
    public void AtivarAnimatorRodas() => Traco(nameof(AtivarAnimatorRodas));

    /// <summary>No effect; the workshop calls it on exit and the start-up 10 s after start.</summary>
    public void DesativarAnimatorRodas() => Traco(nameof(DesativarAnimatorRodas));

    // ---- Load handles -------------------------------------------------------------------------

    /// <summary>Releases the nine held loads (before a scene change).</summary>
    public void LimparOperationHadlesDaMemoria()
    {
        // Unlike OnApplicationQuit, this also releases the wheel mesh. A new load slot has to be
        // added here by hand, or its asset stays held.
        Traco(nameof(LimparOperationHadlesDaMemoria));
        Liberar(OperationHandleSkin);
        Liberar(OperationHandleTexturaCorCaixa);
        Liberar(OperationHandleTexturaCorCorneta);
        Liberar(OperationHandleTexturaCorTwister);
        Liberar(OperationHandleTexturaAltoFalante);
        Liberar(OperationHandleObjectTextureCarro);
        Liberar(OperationHandleObjectForroCarro);
        Liberar(OperationHandleObjectDecalquesCarros);
        Liberar(OperationHandleRoda);
    }

    static void Liberar(LoadHandle? handle)
    {
        // Slots that were never filled are null and handles may already be invalid, so callers can
        // pass any slot without checking it.
        if (handle is not null && handle.IsValid()) handle.Release();
    }

    /// <summary>
    /// A finished load for one slot: a success releases the slot's previous handle and takes its
    /// place; a failure is logged and leaves the slot (and the look) as it was.
    /// </summary>
    static bool Concluido<T>(LoadHandle<T> handle, ref LoadHandle<T>? slot) where T : class
    {
        // The failed handle is released here because no slot will take it over.
        if (handle.Status == LoadStatus.Failed)
        {
            Log.Info(FalhaCarregar);
            Liberar(handle);
            return false;
        }
        // An unfinished load, or one with no result, is turned down without a log entry and
        // without touching the slot.
        if (handle.Status != LoadStatus.Succeeded || handle.Result is null) return false;
        // The reference test covers a handle that is reported twice: releasing it would drop the
        // very asset the slot is about to keep.
        if (slot is not null && !ReferenceEquals(slot, handle)) Liberar(slot);
        slot = handle;
        return true;
    }

    /// <summary>Starts the load of entry <paramref name="indice"/>; an index outside the list counts as a failed load.</summary>
    static void Carregar<T>(List<AssetReference> lista, int indice, Action<LoadHandle<T>> concluido) where T : class
    {
        // As an unsigned number, -1 becomes 4294967295, so one comparison rejects negative and too
        // large indexes alike. The callback is then not called, and the slot and the look stay
        // unchanged.
        if ((uint)indice >= (uint)lista.Count)
        {
            Log.Info(FalhaCarregar);
            return;
        }
        // Returns before the asset is there; anything that needs the result belongs in the
        // callback.
        AssetCatalogue.LoadAssetAsync<T>(lista[indice]).Completed += concluido;
    }

    // ---- Drive type, mirror, camera, head, lit bodies ------------------------------------------

    CarController? Kit => carro.physicsCarScript.IsAlive() ? carro.physicsCarScript : null;

    /// <summary>Records and saves the drive code, then applies it.</summary>
    public void MudarTracao(int numTracao)
    {
        Traco(nameof(MudarTracao));
        carro.numTracao = numTracao;
        // Without a save controller the choice is still recorded and applied, but not saved.
        SaveController.Instance?.SetPeca(carro.idCarro, SaveController.Instance.pecaCarro.tracao, numTracao);
        MudarTracaoAplicar();
    }

    /// <summary>Sets the kit's drive type: 3 all-wheel, 2 rear-wheel, 1 front-wheel; other codes leave it.</summary>
    public void MudarTracaoAplicar()
    {
        Traco(nameof(MudarTracaoAplicar));
        // With no live controller there is nothing to set; the code stays in numTracao for a later
        // apply.
        if (Kit is not { } kit) return;
        switch (carro.numTracao)
        {
            case 3: kit.DriveType = Zul.Platform.DriveType.AllWheel; break;
            case 2: kit.DriveType = Zul.Platform.DriveType.RearWheel; break;
            case 1: kit.DriveType = Zul.Platform.DriveType.FrontWheel; break;
        }
    }

    public void Retrovisor(bool value)
    {
        Traco(nameof(Retrovisor));
        // The choice is kept only in the car's state: it is not saved, and Init sets it back to
        // false.
        carro.retrovisorRealista = value;
        RetrovisorAplicar();
    }

    /// <summary>Working mirror on: mirror rig shown with the mirror camera's picture; off: rig hidden, still picture.</summary>
    public void RetrovisorAplicar()
    {
        Traco(nameof(RetrovisorAplicar));
        bool real = carro.retrovisorRealista;
        Ativar(carro.retrovisor, real);
        var s = SaveController.Instance;
        // The picture comes from the save controller, so without one the mirror texture is set to
        // null.
        var imagem = (real ? s?.retrovisorRealista : s?.retrovisorFake) as Texture;
        // The mirror is drawn by the first material of the first body renderer; a model with
        // another material order would get the picture on the wrong part.
        Mat(Corpo(0), 0)?.SetTexture("_RetrovisorTextura", imagem);
    }

    /// <summary>The hub's car camera follows this car (through its controller, on the car's own object).</summary>
    public void SetTargetCamera()
    {
        Traco(nameof(SetTargetCamera));
        // Does nothing where there is no GameController. If this car has no live controller, the
        // target passed is null.
        if (GameController.Instance?.physicsCam is { } cam && cam.IsAlive()) cam.SetTarget(Kit);
    }

    /// <summary>Hides the driver's head (in-car camera view).</summary>
    public void EsconderCabeca()
    {
        Traco(nameof(EsconderCabeca));
        // Without a live animator, such as on a car with no driver, the call has no effect.
        if (player.playerAnimator.IsAlive()) player.playerAnimator.SetBool("semCabecaCarro", true);
    }

    public void MostrarCabeca()
    {
        Traco(nameof(MostrarCabeca));
        // Undoes EsconderCabeca through the same animator flag.
        if (player.playerAnimator.IsAlive()) player.playerAnimator.SetBool("semCabecaCarro", false);
    }

    /// <summary>Models 35, 37 and 39 light up their bodies while the engine runs.</summary>
    public void LigarDesligarShaderCarro(bool value)
    {
        Traco(nameof(LigarDesligarShaderCarro));
        if (carro.idCarro is not (35 or 37 or 39)) return;
        // The shader takes a number as its switch: 1 for lit, 0 for dark. It is set on the first
        // material of each body renderer.
        foreach (var r in carro.skinnedMeshRendererCarro) Mat(r, 0)?.SetFloat("_LigarCarro", value ? 1f : 0f);
    }

    /// <summary>Red, green and blue of a colour.</summary>
    public static Vector3 ConvertColorToVector3(Color cor) => new(cor.R, cor.G, cor.B);

    // ---- Small helpers ------------------------------------------------------------------------

    /// <summary>This renderer's own copy of material <paramref name="index"/>, or null.</summary>
    internal static Material? Mat(Renderer? r, int index)
    {
        // Callers can pass a missing renderer or an index the model lacks and just test for null.
        // With two materials, indexes 0 and 1 pass, while 2 and -1 give null.
        if (!r.IsAlive() || (uint)index >= (uint)r.MaterialCount) return null;
        return index == 0 ? r.Material : r.Materials[index];
    }

    /// <summary>
    /// Null when the model has fewer body renderers; i must not be negative, since only the upper
    /// end is checked.
    /// </summary>
    SkinnedMeshRenderer? Corpo(int i) =>
        i < carro.skinnedMeshRendererCarro.Count ? carro.skinnedMeshRendererCarro[i] : null;

    static void Ativar(GameObject? obj, bool ativo)
    {
        // Parts that a model lacks are simply skipped, so callers need no check of their own.
        if (obj.IsAlive()) obj.SetActive(ativo);
    }

    static void Ativar(Transform? t, bool ativo)
    {
        if (t.IsAlive()) t.GameObject.SetActive(ativo);
    }

    /// <summary>
    /// Accepts null and returns null for a missing child, which lets PegarRodas nest the calls. The
    /// index must not be negative.
    /// </summary>
    static Transform? Filho(Transform? t, int i = 0) =>
        t is not null && t.IsAlive() && i < t.ChildCount ? t.GetChild(i) : null;

    static void Pendurar(GameObject? filho, GameObject? pai)
    {
        // The true argument keeps the child's world placement, so the lining stays where it is
        // while its parent changes. Both objects must exist.
        if (filho.IsAlive() && pai.IsAlive()) filho.Transform.SetParent(pai.Transform, true);
    }

    /// <summary>
    /// Runs the operation once, after the wait. The operation reads the car's state at that time,
    /// not as it was when scheduled.
    /// </summary>
    IEnumerator Depois(float segundos, Action operacao)
    {
        yield return new WaitForSeconds(segundos);
        operacao();
    }
}
