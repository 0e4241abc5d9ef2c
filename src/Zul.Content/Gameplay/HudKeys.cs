/*
 * Polls the keyboard and gamepad each frame and turns a press into a click or slider move on the
 * HUD. Bind must run first: it builds one binding per key-map row, in an order that also sets
 * priority, and stores closures over the given HUD. Update then walks those bindings and calls Act
 * for each key or button that went down. Act checks through Usable that the target can be reached
 * and reports whether it did something. A press that did something is marked used for the rest of
 * that frame, while a refused one is offered to later rows sharing the key.
 */
using Zul.Platform.UI;

namespace Zul.Content.Gameplay;

/// <summary>
/// The HUD's keys and pad buttons (<see cref="HudKeyMap"/>): a key presses the HUD control it stands
/// for, exactly as a tap would, and only while that control could be tapped (shown, usable, and for
/// the car's functions while the driver may open the panel). While the exit, out-of-fuel or help
/// panel is open only the panel's keys answer. One press acts once: the control it pressed may show
/// the next one (getting in shows the exit button), which waits for the next press.
/// </summary>
public sealed class HudKeys : Behaviour
{
    /// <summary>What one key-map row acts on.</summary>
    public sealed class Binding
    {
        /// <summary>
        /// Update reads only the context and the id from the row. The key texts in it are for
        /// display, so changing them does not change which keys are polled.
        /// </summary>
        public required HudKeyRow Row { get; init; }
        /// <summary>
        /// The order matters: Act receives the position in this array, and several rows work out
        /// their target or direction from it.
        /// </summary>
        public KeyCode[] Keys { get; init; } = [];
        public GamepadButton[] Pad { get; init; } = [];

        /// <summary>Every control this row stands for (also what the key map covers).</summary>
        public List<GameObject> Covers { get; } = new();

        /// <summary>Acts for the key at <c>index</c> of <see cref="Keys"/> (or -1 for a pad button); true when something was done.</summary>
        public Func<int, bool>? Act { get; init; }
    }

    /// <summary>
    /// Kept in the order Bind adds them, which is the order Update tries them. When two rows share
    /// a key and both could act, the earlier one wins.
    /// </summary>
    readonly List<Binding> bindings = new();
    /// <summary>
    /// Keys that already acted in the current Update. Without this set, F could get the player in
    /// through "enterDriver" and straight out again through "exitCar", whose button may have just
    /// appeared.
    /// </summary>
    readonly HashSet<KeyCode> usedKeys = new();
    readonly HashSet<GamepadButton> usedPad = new();

    /// <summary>
    /// Null until Bind has run, and Update does nothing while it is null.
    /// </summary>
    public GameplayHud? Hud { get; private set; }

    /// <summary>
    /// Includes the rows that are only listed, whose Act is null, so a caller must check Act before
    /// invoking it.
    /// </summary>
    public IReadOnlyList<Binding> Bindings => bindings;

    /// <summary>Binds every row of the key map to the HUD's controls.</summary>
    public void Bind(GameplayHud hud)
    {
        Hud = hud;
        // Clearing first lets Bind run again for another HUD without leaving closures that press
        // the old one's controls.
        bindings.Clear();
        var h = hud;

        // Fails loudly when an object has no Selectable. For targets resolved while binding, a
        // wrong name in the layout therefore shows up in Bind and not at the first key press.
        Selectable Sel(string name) => h[name].GetComponent<Selectable>() ?? throw new InvalidOperationException($"'{name}' is not a control");
        Selectable[] Sels(params string[] names) => names.Select(Sel).ToArray();
        GameObject[] Objs(params string[] names) => names.Select(n => h[n]).ToArray();

        // A row that presses the first usable of its controls.
        void Press(string id, KeyCode[] keys, GamepadButton[] pad, Selectable[] targets, GameObject[]? through = null, Selectable? gate = null)
        {
            // Targets are resolved once, here, but their usability is checked at each press. The
            // index is ignored, so every key and pad button of the row does the same thing.
            var b = new Binding
            {
                Row = HudKeyMap.Row(id), Keys = keys, Pad = pad,
                Act = _ => PressFirst(targets, through, gate),
            };
            b.Covers.AddRange(targets.Select(t => t.GameObject));
            bindings.Add(b);
        }

        // A row with one control per key (doors 1–4, windows 5–8, music sources).
        void PerKey(string id, KeyCode[] keys, Selectable[] targets, GameObject[]? through, Selectable? gate, Func<Selectable, bool>? act = null)
        {
            // Key i belongs to target i, so both arrays must keep the same order: with the doors,
            // Alpha3 has index 2 and presses "porta3". The range check also refuses -1, the index
            // used for pad buttons. Act defaults to Click, which only accepts buttons, so sliders
            // need their own action.
            var b = new Binding
            {
                Row = HudKeyMap.Row(id), Keys = keys,
                Act = i => i >= 0 && i < targets.Length && Usable(targets[i], through, gate) && (act ?? Click)(targets[i]),
            };
            b.Covers.AddRange(targets.Select(t => t.GameObject));
            bindings.Add(b);
        }

        // A row read by the input mapping or the vehicle kit: listed, not pressed here.
        void Kit(string id, params GameObject[] covers)
        {
            // Act stays null, which makes Update skip the row. It is added so that its controls
            // still count as covered.
            var b = new Binding { Row = HudKeyMap.Row(id) };
            b.Covers.AddRange(covers);
            bindings.Add(b);
        }

        var painelCarro = h["painelCarro"];
        var abrirPainel = Sel("bntPainelCarro");
        var painelCarretinha = h["painelCarretinha"];
        var abrirCarretinha = Sel("bntAbrirPainelCarretinha");

        // Anywhere.
        {
            // Toggles the overlay directly instead of pressing one of the two buttons, so it needs
            // no usability check. It returns true in every case, which uses up the key.
            var help = new Binding { Row = HudKeyMap.Row("help"), Keys = [KeyCode.F1], Act = _ => { h.AlternarAjuda(); return true; } };
            help.Covers.AddRange(Objs("bntAjuda", "bntFecharAjuda"));
            bindings.Add(help);
        }
        Press("photo", [KeyCode.P], [GamepadButton.Select], Sels("bntPrintPlayer", "bntLogoPlayer", "bntPrint", "bntLogo"));
        // Only the pad button is polled here, since Keys is left empty and the row's "Esc" is just
        // text. Unlike other Kit rows it has an Act, and that is what makes Update run it.
        bindings.Add(new Binding
        {
            Row = HudKeyMap.Row("exitGame"), Pad = [GamepadButton.Start],
            Act = _ => { h.MostrarSair(); return true; },
        });
        // Enter is shared with "confirm". They cannot both run in one Update, because this row is
        // skipped while a panel is open and "confirm" is skipped while none is.
        Press("enterPlace", [KeyCode.Return, KeyCode.KeypadEnter], [],
            Sels("bntEntrarOficina", "bntEntrarPosto", "bntEntrarOficinaCarretinha", "bntEntrarLojaRoupa", "bntEntrarMurtelVeiculos"));

        // Panels.
        Press("confirm", [KeyCode.Return, KeyCode.KeypadEnter], [GamepadButton.South], Sels("bntSairSim", "bntAbastecerAds"));
        {
            var close = new Binding
            {
                Row = HudKeyMap.Row("close"), Keys = [KeyCode.Backspace], Pad = [GamepadButton.East],
                Act = _ =>
                {
                    // Help is tested first, so with another panel open as well, one press closes
                    // the help only. The toggle can only close here because of the test around it.
                    if (h.AjudaAberta) { h.AlternarAjuda(); return true; }
                    return PressFirst(Sels("bntSairNao", "bntFecharGasolina"), null, null);
                },
            };
            close.Covers.AddRange(Objs("bntSairNao", "bntFecharGasolina", "bntFecharAjuda"));
            bindings.Add(close);
        }

        // On foot.
        Kit("walk", Objs("joystick_0_Region", "joystickPlayer"));
        Kit("look", Objs("areaOlharPlayer"));
        Kit("jump", Objs("bntJump"));
        Press("enterDriver", [KeyCode.F], [GamepadButton.East], Sels("bntEntrarCarro"));
        Press("enterPassenger", [KeyCode.R], [GamepadButton.LeftShoulder], Sels("bntEntrarCarroCarona"));
        Press("view", [KeyCode.V], [GamepadButton.North], Sels("bntMudarCamera"));
        Press("dance", [KeyCode.Z], [], Sels("DanceButton"));
        {
            var caixa = new Binding
            {
                Row = HudKeyMap.Row("emoteBox"), Keys = [KeyCode.Y], Pad = [GamepadButton.RightShoulder],
                Act = _ => PressFirst(Sels("bntEmotes"), null, null),
            };
            // Only "bntEmotes" is pressed by this row. The close buttons inside the boxes are
            // added for coverage alone.
            caixa.Covers.Add(h["bntEmotes"]);
            foreach (var box in Caixas(h)) caixa.Covers.AddRange(Filhos(box, "bntFecharEmotes"));
            bindings.Add(caixa);
        }
        {
            // Digits press the emotes of the open box: 1–8 the full-body ones, Shift + 1–5 those that walk,
            // 0 the character's own (with Shift, its walking one).
            KeyCode[] digits = [KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3, KeyCode.Alpha4, KeyCode.Alpha5, KeyCode.Alpha6, KeyCode.Alpha7, KeyCode.Alpha8, KeyCode.Alpha9];
            // Has the same order and length as the digit row, so a position means the same emote
            // in both. The slices below need at most nine emotes of each kind; with more, Bind
            // throws.
            KeyCode[] keypad = [KeyCode.Keypad1, KeyCode.Keypad2, KeyCode.Keypad3, KeyCode.Keypad4, KeyCode.Keypad5, KeyCode.Keypad6, KeyCode.Keypad7, KeyCode.Keypad8, KeyCode.Keypad9];
            var emotes = GameplayHud.Emotes;
            // The split sets the numbering: names "emote1" up to this count are the full-body
            // ones, and the walking ones follow. Objects in the boxes must be numbered that way,
            // whatever the order of the list.
            int dancas = emotes.Count(m => !m.PodeAndar);
            int andando = emotes.Count - dancas;
            bool OpenBox(string name, out Selectable? s)
            {
                // Searches the boxes shown at the time of the press, so the same digit reaches
                // whichever character's box is open. With no box open it finds nothing, and the
                // digit stays free for the doors and windows.
                s = null;
                foreach (var box in Caixas(h).Where(b => b.ActiveInHierarchy))
                    if (Filhos(box, name).FirstOrDefault()?.GetComponent<Selectable>() is { } found && Usable(found, null, null)) { s = found; return true; }
                return false;
            }
            bool EmoteKey(int i, int count, bool walking)
            {
                // Both emote rows see the same digit, and Shift decides which one refuses it.
                if (Shift() != walking) return false;
                // Keys holds the digits followed by the keypad, so the remainder folds both onto
                // one number. With 8 full-body and 5 walking emotes, Shift + Keypad3 has index 7:
                // 7 % 5 = 2, and 8 + 2 + 1 gives "emote11".
                int n = i % count;
                int index = walking ? dancas + n + 1 : n + 1;
                return OpenBox("emote" + index, out var s) && Click(s!);
            }
            var emote = new Binding
            {
                Row = HudKeyMap.Row("emote"), Keys = [.. digits[..dancas], .. keypad[..dancas]],
                Act = i => EmoteKey(i, dancas, walking: false),
            };
            var walk = new Binding
            {
                Row = HudKeyMap.Row("emoteWalk"), Keys = [.. digits[..andando], .. keypad[..andando]],
                Act = i => EmoteKey(i, andando, walking: true),
            };
            var own = new Binding
            {
                Row = HudKeyMap.Row("emoteEx"), Keys = [KeyCode.Alpha0, KeyCode.Keypad0],
                Act = _ =>
                {
                    foreach (var box in Caixas(h).Where(b => b.ActiveInHierarchy))
                    {
                        bool andar = Shift();
                        // Names starting with "emoteExAndar" also start with "emoteEx", so the
                        // first test has to equal the Shift state exactly: without Shift it
                        // excludes the walking emote, with Shift it demands it. Inactive buttons
                        // are searched too, and Usable then drops them.
                        var ex = box.GetComponentsInChildren<Button>(true).Select(b => b.GameObject).FirstOrDefault(g =>
                            g.Name.StartsWith("emoteExAndar", StringComparison.Ordinal) == andar && g.Name.StartsWith("emoteEx", StringComparison.Ordinal)
                            && Usable(g.GetComponent<Selectable>()!, null, null));
                        if (ex is not null) return Click(ex.GetComponent<Selectable>()!);
                    }
                    return false;
                },
            };
            foreach (var box in Caixas(h))
            {
                for (int n = 1; n <= dancas; n++) emote.Covers.AddRange(Filhos(box, "emote" + n));
                for (int n = dancas + 1; n <= emotes.Count; n++) walk.Covers.AddRange(Filhos(box, "emote" + n));
                own.Covers.AddRange(box.GetComponentsInChildren<Button>(true).Select(b => b.GameObject).Where(g => g.Name.StartsWith("emoteEx", StringComparison.Ordinal)));
            }
            bindings.Add(emote);
            bindings.Add(walk);
            bindings.Add(own);
        }
        Press("glasses", [KeyCode.G], [GamepadButton.LeftStick], Sels("bntOculos"));
        Press("companion", [KeyCode.X], [GamepadButton.RightStick], Sels("bntCompanheiro"));
        Press("towBed", [KeyCode.U], [], Sels("bntUsarReboque"));
        // Opener and closer share the key, and the first usable one is pressed. T also serves
        // "trunk" further down, which gets the key only if neither of these acted.
        Press("trailerPanel", [KeyCode.T], [], Sels("bntAbrirPainelCarretinha", "bntFecharCarretinha"));
        GameObject[] viaCarretinha = [painelCarretinha];
        // The trailer panel may be closed, but its opener must be usable. The same pair of
        // conditions guards the three rows after this one.
        Press("trailerTrunk", [KeyCode.K], [], Sels("bntPortaMalaCarretinha"), viaCarretinha, abrirCarretinha);
        Press("trailerRamp", [KeyCode.B], [], Sels("bntReboque"), viaCarretinha, abrirCarretinha);
        Press("trailerLeds", [KeyCode.J], [], Sels("bntOnOffLed"), viaCarretinha, abrirCarretinha);
        Press("trailerRgb", [KeyCode.N], [], Sels("bntOnOffRGB"), viaCarretinha, abrirCarretinha);

        // Driving.
        Kit("drive", Objs("bntAceleradorNormal", "bntAceleradorPrecisao", "bntFreio"));
        Kit("steer", Objs("bntEsquerda", "bntDireita", "volante", "joystickCarro"));
        Kit("lookCar", Objs("areaOlharCarro"));
        Kit("handbrake", Objs("bntFreioMao"));
        Kit("gears", Objs("marchaUp", "marchaDown"));
        Kit("headlights", Objs("bntFarol"));
        Kit("carCamera", Objs("bntCameraCarro"));
        Press("exitCar", [KeyCode.F], [GamepadButton.East], Sels("botaoSairCarro", "botaoSairCarona"));
        Press("horn", [KeyCode.K], [GamepadButton.LeftStick], Sels("bntBuzina"));
        Press("carPanel", [KeyCode.O], [GamepadButton.RightStick], Sels("bntPainelCarro", "bntFecharPainelCarro"));

        // Car functions: usable while the panel's opener is, whether or not the panel is open.
        GameObject[] viaPainel = [painelCarro];
        PerKey("doors", [KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3, KeyCode.Alpha4], Sels("porta1", "porta2", "porta3", "porta4"), viaPainel, abrirPainel);
        GameObject[] viaVidros = [h["painelVidros"]];
        // These targets are sliders, which Click would refuse, so AlternarSlider is passed as the
        // action. Only the windows panel itself may be hidden; any other hidden parent blocks the
        // key.
        PerKey("windows", [KeyCode.Alpha5, KeyCode.Alpha6, KeyCode.Alpha7, KeyCode.Alpha8],
            Sels("VidroSliderFL", "VidroSliderFR", "VidroSliderRL", "VidroSliderRR"), viaVidros, abrirPainel, AlternarSlider);
        Press("windowsPanel", [KeyCode.V], [], Sels("bntVidros"), viaPainel, abrirPainel);
        Press("hood", [KeyCode.H], [], Sels("bntCapo"), viaPainel, abrirPainel);
        Press("trunk", [KeyCode.T], [], Sels("bntAbrirPortaMala"), viaPainel, abrirPainel);
        Press("sunroof", [KeyCode.R], [], Sels("bntTetoSolar"), viaPainel, abrirPainel);
        Press("softTop", [KeyCode.X], [], Sels("bntCapota"), viaPainel, abrirPainel);
        Press("spoiler", [KeyCode.Z], [], Sels("bntAerofolio"), viaPainel, abrirPainel);
        Press("tarp", [KeyCode.Y], [], Sels("bntLona"), viaPainel, abrirPainel);
        Press("wipers", [KeyCode.I], [], Sels("bntLimpador"), viaPainel, abrirPainel);
        Press("neon", [KeyCode.N], [], Sels("bntLigarNeon"), viaPainel, abrirPainel);
        Press("neonPulse", [KeyCode.U], [], Sels("bntNeonOSC"), viaPainel, abrirPainel);
        Press("leds", [KeyCode.J], [], Sels("bntLigarLed"), viaPainel, abrirPainel);
        Press("ledColours", [KeyCode.G], [], Sels("bntLigarRGB"), viaPainel, abrirPainel);
        Press("beacon", [KeyCode.B], [], Sels("bntSirene"), viaPainel, abrirPainel);
        Press("suspensionPanel", [KeyCode.Alpha9, KeyCode.Keypad9], [], Sels("bntSuspensao"), viaPainel, abrirPainel);
        // Zero is also the key of "emoteEx", which is tried earlier but refuses when no emote box
        // offers a usable button, leaving the key for this row.
        Press("cameraPanel", [KeyCode.Alpha0, KeyCode.Keypad0], [], Sels("bntFovCam"), viaPainel, abrirPainel);
        Press("musicPanel", [KeyCode.M], [], Sels("bntMusic"), viaPainel, abrirPainel);
        PerKey("musicSource", [KeyCode.Comma, KeyCode.Period, KeyCode.Slash], Sels("bntPlaylist", "bntRadio", "bntArquivo"), [h["painelMusica"]], abrirPainel);
        {
            // The slider of the open side panel (trunk lid, camera distance, front suspension, trailer trunk).
            var passo = new Binding
            {
                Row = HudKeyMap.Row("sliderStep"), Keys = [KeyCode.Minus, KeyCode.KeypadMinus, KeyCode.Equals, KeyCode.KeypadPlus],
                Act = i => StepOpen(Sels("slideAbrirPortaMala", "sliderFovCam", "suspFrente", "slideAbrirPortaMalaCarretinha"), i >= 2 ? 1 : -1),
            };
            // Must name the same sliders as the Act above, which looks them up again at each
            // press. There, indexes 0 and 1 are the minus keys and 2 and 3 the plus keys.
            passo.Covers.AddRange(Objs("slideAbrirPortaMala", "sliderFovCam", "suspFrente", "slideAbrirPortaMalaCarretinha"));
            bindings.Add(passo);
            var tras = new Binding
            {
                Row = HudKeyMap.Row("rearStep"), Keys = [KeyCode.LeftBracket, KeyCode.RightBracket],
                Act = i => StepOpen(Sels("suspTras"), i == 1 ? 1 : -1),
            };
            tras.Covers.Add(h["suspTras"]);
            bindings.Add(tras);
        }
    }

    static bool Shift() => Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);

    /// <summary>
    /// Lazy, so the boxes are looked up in the HUD again on each enumeration. A new character's box
    /// has to be named here for the emote keys to reach it.
    /// </summary>
    static IEnumerable<GameObject> Caixas(GameplayHud h) =>
        new[] { "emoteLeo", "emoteLeticia", "emoteEnzo", "emotePatricia", "emoteWilson", "emoteSarah", "emoteCleiton" }.Select(n => h[n]);

    /// <summary>
    /// Includes inactive objects and the root itself, so closed boxes can be covered while binding.
    /// Callers that press a result must check Usable first.
    /// </summary>
    static IEnumerable<GameObject> Filhos(GameObject root, string name) =>
        root.GetComponentsInChildren<RectTransform>(true).Select(r => r.GameObject).Where(g => g.Name == name);

    /// <summary>
    /// Whether a tap could reach <paramref name="s"/>: usable, on a shown canvas, every object above
    /// it shown but those in <paramref name="through"/> (a closed panel the keys reach into), and the
    /// <paramref name="gate"/> control usable too.
    /// </summary>
    public static bool Usable(Selectable s, GameObject[]? through, Selectable? gate)
    {
        // These checks hold even for a control inside an exempt panel: being reachable through a
        // closed panel does not make a disabled control pressable.
        if (!s.IsAlive() || !s.Enabled || !s.IsInteractable()) return false;
        for (var t = s.Transform; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            // Reads ActiveSelf level by level because ActiveInHierarchy would already be false
            // below a closed panel, leaving no way to exempt just that one. For the hood, a hidden
            // "painelCarro" is passed over, but a hidden parent above it still refuses.
            if (!go.ActiveSelf && (through is null || Array.IndexOf(through, go) < 0)) return false;
        }
        // The gate gets no exemption, so its whole parent chain must be shown. This stops keys
        // from reaching into a closed panel that the player could not open at that moment.
        return gate is null || Usable(gate, null, null);
    }

    static bool Click(Selectable s)
    {
        // Invokes the handler directly without asking whether the button is reachable, so callers
        // must have checked Usable. Returning false for other controls leaves the key free for
        // another target or row.
        if (s is Button b)
        {
            b.OnClick.Invoke();
            return true;
        }
        return false;
    }

    static bool PressFirst(Selectable[] targets, GameObject[]? through, Selectable? gate)
    {
        foreach (var t in targets)
            if (Usable(t, through, gate) && Click(t)) return true;
        return false;
    }

    /// <summary>A window key: fully down when it is up (at or under half), fully up otherwise.</summary>
    static bool AlternarSlider(Selectable s)
    {
        if (s is not Slider sl) return false;
        // The value 1 is fully down. A window at 0.5 goes to 1, one at 0.6 goes to 0, and a second
        // press always reverses the first.
        sl.NormalizedValue = sl.NormalizedValue <= 0.5f ? 1f : 0f;
        return true;
    }

    /// <summary>Moves the first shown slider a tenth of its range.</summary>
    static bool StepOpen(Selectable[] sliders, int direction)
    {
        foreach (var s in sliders)
        {
            // Hidden sliders are skipped, so the array order decides only when several are shown.
            if (s is not Slider sl || !sl.GameObject.ActiveInHierarchy || !Usable(sl, null, null)) continue;
            // Clamping keeps the ends in range: 0.95 plus a step becomes 1. At the end the press
            // still counts as done, so the key is not passed on to a later row.
            sl.NormalizedValue = MathUtil.Clamp01(sl.NormalizedValue + 0.1f * direction);
            return true;
        }
        return false;
    }

    bool PanelOpen()
    {
        // Before Bind there is no HUD to ask, so no panel counts as open.
        if (Hud is not { } h) return false;
        return h.AjudaAberta || Shown(h.Hub.painelSairGame) || Shown(h.Hub.painelGasolinaADS);
    }

    static bool Shown(GameObject? go) => go.IsAlive() && go!.ActiveInHierarchy;

    public override void Update()
    {
        // While a text field has focus nothing is polled, otherwise typing a letter would also
        // press the control bound to it.
        if (Hud is null || InputField.AnyFocused) return;
        usedKeys.Clear();
        usedPad.Clear();
        // Read once before the loop, so the whole frame uses one answer. If pad B closes a panel,
        // the "enterDriver" row on the same button is still skipped in that frame.
        bool panel = PanelOpen();
        foreach (var b in bindings)
        {
            if (b.Act is null) continue;
            // Help is let through so that F1 can close the overlay it opened. Beyond Panels the
            // context is not tested: on foot and driving rows are told apart only by which
            // controls are usable.
            bool panelRow = b.Row.Context == HudKeyContext.Panels || b.Row.Id == "help";
            if (panel && !panelRow) continue;
            if (!panel && b.Row.Context == HudKeyContext.Panels) continue;
            for (int i = 0; i < b.Keys.Length; i++)
            {
                var k = b.Keys[i];
                // GetKeyDown is true only in the frame the key goes down, so holding a key does
                // not repeat the action.
                if (usedKeys.Contains(k) || !Input.GetKeyDown(k)) continue;
                // Marked only on success. K, for example, is first offered to the trailer trunk
                // and falls through to the horn when that refuses.
                if (b.Act(i)) usedKeys.Add(k);
            }
            foreach (var p in b.Pad)
            {
                if (usedPad.Contains(p) || !Input.GetGamepadButtonDown(p)) continue;
                // Pad buttons have no position to report, so -1 is passed. They are tracked apart
                // from the keys but follow the same first-come rule.
                if (b.Act(-1)) usedPad.Add(p);
            }
        }
    }
}
