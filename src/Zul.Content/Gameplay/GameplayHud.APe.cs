/*
 * Builds the on-foot canvas and connects its widgets to the hub. BuildAPe lays out the whole
 * canvas in one pass, leaving the trailer panel and the emote boxes to two helpers, and stores the
 * created objects in fields of the hub's component holders so that code elsewhere can show, hide
 * or restyle them. A click goes straight to a hub method or to one of the two toggles here, which
 * find their panel by the name it was built with, so that name has to change in both places.
 * BuildJoystick and Logo also serve the in-car half of the class.
 */
using Zul.Platform.UI;

namespace Zul.Content.Gameplay;

// The on-foot HUD: joystick region (bottom left), jump (bottom right), the view, emote, dance,
// glasses and companion buttons on the right, the enter buttons the door zones show, the emote
// box, the tow truck's bed button and the trailer panel, and the photo button.
public sealed partial class GameplayHud
{
    /// <summary>An emote of the emote boxes: its caption and the index the character's animator takes.</summary>
    public sealed record EmoteItem(string Nome, float Indice, bool PodeAndar);

    /// <summary>
    /// Captions matched by position: entry i belongs to the emote with index i + 1. If the animator
    /// list is longer than this one, the extra emotes get a numbered caption, so a ninth would read
    /// "Emote 9".
    /// </summary>
    static readonly string[] NomesDancas = ["Wave", "Cheer", "Clap", "Arm wave", "Hip sway", "Funk step", "Spin", "Robot"];
    /// <summary>
    /// Same pairing for the walking emotes, whose indices start again at 1; a sixth would read
    /// "Walk 6".
    /// </summary>
    static readonly string[] NomesAndando = ["Wave", "Clap", "Thumbs up", "Phone", "Fist pump"];

    /// <summary>
    /// The emotes of every box, as the characters' animators hold them: the full-body ones (keys 1–8),
    /// then those that leave the legs walking (Shift + 1–5).
    /// </summary>
    public static readonly IReadOnlyList<EmoteItem> Emotes =
    [
        .. Characters.CharacterEmotes.EmoteNames.Select((_, i) => new EmoteItem(i < NomesDancas.Length ? NomesDancas[i] : "Emote " + (i + 1), i + 1, false)),
        .. Characters.CharacterEmotes.WalkingNames.Select((_, i) => new EmoteItem(i < NomesAndando.Length ? NomesAndando[i] : "Walk " + (i + 1), i + 1, true)),
    ];

    /// <summary>The emote boxes by character id (0–6): box field, exclusive-button field, caption.</summary>
    static readonly (string Caixa, string Exclusivo, string Nome)[] Caixas =
    [
        ("emoteLeo", "emoteExLeo", "Leo"), ("emoteLeticia", "emoteExLeticia", "Leticia"), ("emoteEnzo", "emoteExEnzo", "Enzo"),
        ("emotePatricia", "emoteExPatricia", "Patricia"), ("emoteWilson", "emoteExWilson", "Wilson"),
        ("emoteSarah", "emoteExSarah", "Sarah"), ("emoteCleiton", "emoteExCleiton", "Cleiton"),
    ];

    /// <summary>Opens the emote box of the controlled character, or closes it.</summary>
    public void AlternarCaixaEmotes()
    {
        // The box's own active flag is the open state, so no separate field can drift from it. The
        // hub is told after the box is active and just on opening; closing makes no call.
        var caixa = this["caixaEmotes"];
        bool abrir = !caixa.ActiveSelf;
        caixa.SetActive(abrir);
        if (abrir) Hub.AbrirCaixaEmote();
    }

    /// <summary>Opens or closes the trailer panel.</summary>
    public void AlternarPainelCarretinha()
    {
        var p = this["painelCarretinha"];
        p.SetActive(!p.ActiveSelf);
    }

    /// <summary>
    /// Fills canvasPlayer, so the canvas and the hub with its holders must exist first. The look
    /// area covers the whole screen and blocks touches, which is why it is added before everything
    /// else: the later siblings lie in front of it and still get their own touches.
    /// </summary>
    void BuildAPe()
    {
        var pc = Hub.playerComponentes;
        var c = canvasPlayer.Transform;
        pc.canvasPlayer = canvasPlayer.GameObject;

        // Dragging the empty screen looks around.
        var olhar = HudWidgets.Cover(c, "areaOlharPlayer", Color.Clear, blocks: true);
        Reg(olhar.GameObject.AddComponent<HudLookArea>());

        // Touch controls: the joystick region and the jump button.
        var gamePad = Reg(HudWidgets.Group(c, "gamePadPlayer"));
        // Holds both the joystick region and the jump button, so switching this one object
        // switches all the touch movement controls.
        pc.gamePadPlayer = gamePad;
        var regiao = Reg(UiBuilder.Node(gamePad.Transform, "joystick_0_Region"));
        regiao.Rt().At(Vector2.Zero, new Vector2(300f, 300f), new Vector2(560f, 560f));
        pc.joystickPlayer = BuildJoystick(regiao.Transform, "joystickPlayer", 300f);

        // No callback is passed: the first "Jump" after the object's name is the input the button
        // holds down, and the caption argument is the visible text.
        var pulo = Reg(HudWidgets.HoldButton(gamePad.Transform, "bntJump", "Jump", UiSprites.ArrowUp, UiTheme.Primary, new Vector2(200f, 200f), caption: "Jump"));
        pulo.Rt().At(new Vector2(1f, 0f), new Vector2(-170f, 170f), new Vector2(200f, 200f));
        HudWidgets.KeyHint(pulo, "Space");
        pc.bntJump = pulo.GameObject;

        // The view, emote, dance, glasses and companion buttons (photo mode hides them as one group).
        var cams = Reg(HudWidgets.Group(c, "cams"));
        var ct = cams.Transform;
        var br = new Vector2(1f, 0f);
        // Places a button from the bottom-right corner, so the columns keep their distance from
        // that edge at any screen width. The callers use two columns 150 apart and rows 164 apart
        // (430, 594, 758); a new button has to keep to that grid to avoid overlaps.
        Button Redondo(string name, Sprite icon, string caption, Action onClick, Vector2 at, string key)
        {
            var b = Reg(HudWidgets.RoundButton(ct, name, icon, caption, onClick));
            b.Rt().At(br, at, new Vector2(HudWidgets.Round, HudWidgets.Round));
            HudWidgets.KeyHint(b, key);
            return b;
        }
        Redondo("bntMudarCamera", HudIcons.Visao, "View", Hub.PlayerMudarCamera, new Vector2(-100f, 430f), HudKeyMap.Hint("view"));
        // This field takes the Button itself, while the companion and dance fields take the
        // GameObject.
        pc.bntOculos = Redondo("bntOculos", HudIcons.Oculos, "Glasses", Hub.BotarTirarOculos, new Vector2(-100f, 594f), HudKeyMap.Hint("glasses"));
        pc.bntCompanheiro = Redondo("bntCompanheiro", HudIcons.Companheiro, "Companion", Hub.UsarCompanheiro, new Vector2(-100f, 758f), HudKeyMap.Hint("companion")).GameObject;
        Redondo("bntEmotes", HudIcons.Emote, "Emotes", AlternarCaixaEmotes, new Vector2(-250f, 430f), HudKeyMap.Hint("emoteBox"));
        // The character's motor shows the dance button while it stands on the ground.
        pc.DanceButton = Redondo("DanceButton", HudIcons.Danca, "Dance", Hub.PlayerDanceOnOF, new Vector2(-250f, 594f), HudKeyMap.Hint("dance")).GameObject;

        // Enter buttons, shown by the car's door zones.
        var pill = new Vector2(340f, 112f);
        // With localised set, the label is a text key such as "game.enter_car" and not the words
        // to show. The four pills built here stand in one column at heights 460, 590, 720 and 850:
        // 130 apart with a height of 112, which leaves 18 between neighbours.
        Button Pilula(string name, Sprite icon, string label, Action? onClick, Vector2 at, string key, ButtonStyle style, bool localised = false)
        {
            var b = Reg(HudWidgets.PillButton(ct, name, icon, label, onClick, pill, style, localised));
            b.Rt().At(br, at, pill);
            HudWidgets.KeyHint(b, key);
            return b;
        }
        var aux = Hub.auxCarro;
        aux.bntEntrarCarro = Pilula("bntEntrarCarro", HudIcons.Entrar, "game.enter_car", Hub.EntrarCarro, new Vector2(-560f, 590f), HudKeyMap.Hint("enterDriver"), ButtonStyle.Primary, localised: true);
        aux.bntEntrarCarroCarona = Pilula("bntEntrarCarroCarona", HudIcons.Passageiro, "Passenger", Hub.EntrarCarroCarona, new Vector2(-560f, 460f), HudKeyMap.Hint("enterPassenger"), ButtonStyle.Secondary);
        // Hidden after being stored, so the zones already hold a reference to the button they will
        // show.
        Hide(aux.bntEntrarCarro);
        Hide(aux.bntEntrarCarroCarona);

        // The tow truck's bed, shown by the tow truck's zone.
        var reboque = Pilula("bntUsarReboque", HudIcons.Rampa, "Tow bed", Hub.UsarReboqueCaminhao, new Vector2(-560f, 720f), HudKeyMap.Hint("towBed"), ButtonStyle.Warning);
        // Two fields refer to the same button, one as an object and one as a Button, and must be
        // replaced together.
        Hub.auxCaminhao.bntUsarReboque = reboque.GameObject;
        Hub.auxCaminhao.buttonUsarReboque = reboque;
        Hide(reboque);

        // The trailer panel and its opener (shown while a trailer is hitched).
        var abrirCarretinha = Pilula("bntAbrirPainelCarretinha", HudIcons.Carretinha, "Trailer", AlternarPainelCarretinha, new Vector2(-560f, 850f), HudKeyMap.Hint("trailerPanel"), ButtonStyle.Dark);
        // No hub field is set for this opener, so its name string is the handle other code can go
        // by.
        Hide(abrirCarretinha);
        // This panel and the emote boxes are parented to the cams group, so they vanish with the
        // buttons when that group is hidden.
        BuildPainelCarretinha(ct);

        BuildCaixaEmotes(ct);

        // Photo mode: the photo button and, while the HUD is hidden, the logo that brings it back.
        var print = Reg(HudWidgets.RoundButton(c, "bntPrintPlayer", UiSprites.Camera, "Photo", Print.EsconderMostrarUIPlayer));
        // The photo button and the logo hang directly from the canvas and not from cams, because
        // the logo has to stay visible while that group is hidden. Both call the same toggle, one
        // to hide the HUD and the other to bring it back.
        print.Rt().At(new Vector2(1f, 1f), new Vector2(-100f, -100f), new Vector2(HudWidgets.Round, HudWidgets.Round));
        HudWidgets.KeyHint(print, HudKeyMap.Hint("photo"));
        var logo = Reg(Logo(c, "bntLogoPlayer", Print.EsconderMostrarUIPlayer));
        Hide(logo);
    }

    /// <summary>The watermark shown in photo mode; tapping it brings the HUD back.</summary>
    static Button Logo(Transform parent, string name, Action onClick)
    {
        // Both canvases use this, each passing its own toggle. The method is static and does not
        // register the button; the callers do that with the returned value.
        var size = new Vector2(240f, 96f);
        var b = HudWidgets.PillButton(parent, name, UiSprites.Star, "ZUL", onClick, size, ButtonStyle.Dark);
        b.Rt().At(new Vector2(1f, 1f), new Vector2(-150f, -90f), size);
        HudWidgets.KeyHint(b, HudKeyMap.Hint("photo"));
        return b;
    }

    /// <summary>A floating joystick filling its region: the ring jumps under the finger.</summary>
    GameObject BuildJoystick(Transform region, string name, float ringSize, string horizontal = "Horizontal", string vertical = "Vertical")
    {
        // The region given by the caller sets where a touch is accepted; ringSize sets just the
        // drawing. Both callers keep the default axis names, so the on-foot stick and the car
        // stick feed the same two axes.
        var area = Reg(UiBuilder.Node(region, name));
        area.Rt().Stretch();
        var hit = area.AddComponent<Image>();
        // Invisible but still a touch target, so that a finger anywhere in the region starts the
        // stick, not merely one on the ring.
        hit.Color = Color.Clear;
        hit.RaycastTarget = true;
        var ring = UiBuilder.Image(area.Transform, "Anel", UiSprites.Circle(), new Color(0.1f, 0.14f, 0.24f, 0.3f));
        ring.Rt().At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(ringSize, ringSize));
        var line = UiBuilder.Image(ring.Transform, "Linha", UiSprites.CircleOutline(0.05f), new Color(1f, 1f, 1f, 0.55f));
        line.Rt().Stretch();
        var knob = UiBuilder.Image(ring.Transform, "Botao", UiSprites.Circle(), new Color(1f, 1f, 1f, 0.9f));
        // The knob is 42 % of the ring and its shadow radius half of that, which keeps the shadow
        // round: a ring of 300 gives a knob about 126 wide and a radius of about 63, the cast
        // dropping any fraction.
        knob.Rt().Place(new Vector2(0.5f, 0.5f), new Vector2(ringSize * 0.42f, ringSize * 0.42f));
        knob.ShadowColor = UiTheme.Shadow.WithAlpha(0.35f);
        knob.ShadowRadius = (int)(ringSize * 0.21f);
        knob.ShadowBlur = 10;
        var stick = area.AddComponent<Joystick>();
        // The knob is a child of the ring, so it travels along when the floating mode moves the
        // ring.
        stick.Background = ring.Rt();
        stick.Handle = knob.Rt();
        stick.Mode = JoystickMode.Floating;
        stick.HorizontalAxis = horizontal;
        stick.VerticalAxis = vertical;
        return area;
    }

    /// <summary>
    /// Builds one box per character, all stretched over the same area of one outer node. The toggle
    /// switches the outer node, while the fields filled at the end of the loop let other code
    /// choose which character's box is active inside it.
    /// </summary>
    void BuildCaixaEmotes(Transform parent)
    {
        var caixa = Reg(UiBuilder.Node(parent, "caixaEmotes"));
        caixa.Rt().At(new Vector2(0.5f, 0f), new Vector2(135f, 200f), new Vector2(1020f, 372f));
        var e = Hub.emotesPlayer;
        var ex = Characters.CharacterEmotes.ExclusiveNames;
        var exAndar = Characters.CharacterEmotes.ExclusiveWalkingNames;
        // The position in Caixas is the character id, and the exclusive names, the exclusive index
        // and the switch below rely on it. A new character needs a row at the right position and a
        // case in the switch; without the case its box is built but no hub field refers to it.
        for (int id = 0; id < Caixas.Length; id++)
        {
            var (nomeCaixa, nomeExclusivo, nome) = Caixas[id];
            var box = UiBuilder.Panel(caixa.Transform, nomeCaixa, new Color(0.09f, 0.12f, 0.21f, 0.88f), UiTheme.RadiusLarge);
            box.Rt().Stretch();
            Reg(box.GameObject);
            HudWidgets.CardTitle(box.Transform, "Emotes · " + nome);
            // The name repeats in each box and the button is not passed to Reg, unlike the
            // exclusive buttons, whose names differ by character.
            var fechar = HudWidgets.RoundButton(box.Transform, "bntFecharEmotes", UiSprites.Close, "", AlternarCaixaEmotes, ButtonStyle.Danger, 88f);
            fechar.Rt().At(new Vector2(1f, 1f), new Vector2(-56f, -52f), new Vector2(88f, 88f));

            // Two scrollable rows: the full-body emotes and the character's dance, then the emotes
            // that walk and the character's own.
            const float cell = 106f;
            RectTransform Linha(string nomeLinha, float top, int count)
            {
                var scroll = UiBuilder.ScrollView(box.Transform, nomeLinha, horizontal: true, vertical: false, out var content);
                scroll.Rt().Place(new Vector2(0f, 1f), new Vector2(972f, 136f), new Vector2(24f, -top), new Vector2(0f, 1f));
                // The width follows the number of buttons: eight shared emotes plus the
                // character's own make 9 × 106 + 14 = 968, just inside the 972 of the view, and
                // one more would make the row scroll.
                content.SizeDelta = new Vector2(cell * count + 14f, 0f);
                return content;
            }
            // Used both as a count and as the offset of the first walking emote, so Emotes must
            // keep all full-body entries ahead of the walking ones. The + 1 in each row makes room
            // for the exclusive button.
            int dancas = Emotes.Count(m => !m.PodeAndar);
            var linhaDanca = Linha("Dancas", 98f, dancas + 1);
            var linhaAndar = Linha("Andar", 232f, Emotes.Count - dancas + 1);
            // Places the button by its centre at 8 + 106 × col + 50: column 0 at 58, column 1 at
            // 164. At 92 wide that leaves 14 between neighbours.
            Button Emote(RectTransform linha, int col, string name, Sprite icon, string caption, Action acao, ButtonStyle style, string key)
            {
                var b = HudWidgets.RoundButton(linha.Transform, name, icon, caption, acao, style, 92f, captionWidth: cell);
                b.Rt().Place(new Vector2(0f, 1f), new Vector2(92f, 92f), new Vector2(8f + cell * col + 50f, -54f), new Vector2(0.5f, 0.5f));
                HudWidgets.KeyHint(b, key);
                return b;
            }
            // Names run on through both rows while columns and keys restart. With eight full-body
            // emotes, i = 8 is the first walking one: named "emote9", in column 0 of the second
            // row, with key ⇧1.
            for (int i = 0; i < Emotes.Count; i++)
            {
                var item = Emotes[i];
                // Declared inside the loop, so each button's callback keeps its own index.
                float indice = item.Indice;
                string tecla = (item.PodeAndar ? "⇧" : "") + indice.ToString(System.Globalization.CultureInfo.InvariantCulture);
                if (item.PodeAndar)
                    Emote(linhaAndar, i - dancas, "emote" + (i + 1), HudIcons.Danca, item.Nome, () => Hub.MudarEmotesPodeAndar(indice), ButtonStyle.Secondary, tecla);
                else
                    Emote(linhaDanca, i, "emote" + (i + 1), HudIcons.Emote, item.Nome, () => Hub.MudarEmotes(indice), ButtonStyle.Primary, tecla);
            }
            // The character's own dance and walking emote: index = character id + 1; they work in body style 2.
            float proprio = id + 1;
            // Takes the column after the shared emotes. A character beyond the end of the name
            // list gets the caption "Exclusive" and not an index error. The id is shifted by one
            // for the hub, so character 0 sends 1.
            var exclusivo = Emote(linhaDanca, dancas, nomeExclusivo, UiSprites.Star, id < ex.Count ? ex[id] : "Exclusive",
                () => Hub.MudarEmotesExclusivo(proprio), ButtonStyle.Warning, "0");
            var exclusivoAndar = Emote(linhaAndar, Emotes.Count - dancas, "emoteExAndar" + nome, UiSprites.Star, id < exAndar.Count ? exAndar[id] : "Exclusive",
                () => Hub.MudarEmotesExclusivoPodeAndar(proprio), ButtonStyle.Warning, "⇧0");
            // The hub's fields hold the dance button alone, so the walking button is tied to it
            // through this component and needs no field of its own.
            exclusivoAndar.GameObject.AddComponent<HudMesmoEstado>().Fonte = exclusivo;
            Reg(exclusivo.GameObject);
            Reg(exclusivoAndar.GameObject);
            // Follows the order of Caixas and has no default case, so an id outside 0–6 would be
            // skipped silently.
            switch (id)
            {
                case 0: (e.emoteLeo, e.emoteExLeo) = (box.GameObject, exclusivo); break;
                case 1: (e.emoteLeticia, e.emoteExLeticia) = (box.GameObject, exclusivo); break;
                case 2: (e.emoteEnzo, e.emoteExEnzo) = (box.GameObject, exclusivo); break;
                case 3: (e.emotePatricia, e.emoteExPatricia) = (box.GameObject, exclusivo); break;
                case 4: (e.emoteWilson, e.emoteExWilson) = (box.GameObject, exclusivo); break;
                case 5: (e.emoteSarah, e.emoteExSarah) = (box.GameObject, exclusivo); break;
                case 6: (e.emoteCleiton, e.emoteExCleiton) = (box.GameObject, exclusivo); break;
            }
            // Leaves character 0's box active inside the hidden outer node, so that is the one
            // seen on opening unless another has been selected by then.
            if (id > 0) Hide(box);
        }
        Hide(caixa);
    }

    /// <summary>
    /// Built hidden, with its buttons stored in Funcoes: the trunk and ramp fields take objects,
    /// the two light fields take Buttons.
    /// </summary>
    void BuildPainelCarretinha(Transform parent)
    {
        var f = Funcoes;
        var painel = HudWidgets.Card(parent, "painelCarretinha");
        painel.Rt().At(Vector2.Zero, new Vector2(300f, 800f), new Vector2(540f, 400f));
        Reg(painel.GameObject);
        HudWidgets.CardTitle(painel.Transform, "Trailer");
        var fechar = Reg(HudWidgets.RoundButton(painel.Transform, "bntFecharCarretinha", UiSprites.Close, "", AlternarPainelCarretinha, ButtonStyle.Danger, 88f));
        fechar.Rt().At(new Vector2(1f, 1f), new Vector2(-60f, -54f), new Vector2(88f, 88f));

        // Columns are 126 apart starting at 80, so the four buttons sit at 80, 206, 332 and 458 in
        // a panel 540 wide; a fifth would not fit.
        Button Botao(string name, Sprite icon, string caption, Action onClick, int col, string key)
        {
            var b = Reg(HudWidgets.RoundButton(painel.Transform, name, icon, caption, onClick, ButtonStyle.Dark, HudWidgets.SmallRound));
            b.Rt().At(new Vector2(0f, 1f), new Vector2(80f + col * 126f, -150f), new Vector2(HudWidgets.SmallRound, HudWidgets.SmallRound));
            HudWidgets.KeyHint(b, key);
            return b;
        }
        f.bntPortaMalaCarretinha = Botao("bntPortaMalaCarretinha", HudIcons.PortaMala, "Trunk", Hub.MostrarEscondeSlidePortaMalaCarretinha, 0, HudKeyMap.Hint("trailerTrunk")).GameObject;
        f.bntReboque = Botao("bntReboque", HudIcons.Rampa, "Ramp", Hub.UsarReboque, 1, HudKeyMap.Hint("trailerRamp")).GameObject;
        f.bntOnOffLed = Botao("bntOnOffLed", HudIcons.Led, "LEDs", Hub.LigarDesligarLedSomCarretinha, 2, HudKeyMap.Hint("trailerLeds"));
        f.bntOnOffRGB = Botao("bntOnOffRGB", HudIcons.Rgb, "Colours", Hub.LigarDesligarRGBLedSomCarretinha, 3, HudKeyMap.Hint("trailerRgb"));

        var mala = Reg(HudWidgets.CardSlider(painel.Transform, "slideAbrirPortaMalaCarretinha", "Trunk lid", 0f, 1f, 0f, new Vector2(440f, 88f), cardPadding: -1f, titleHeight: 36f));
        mala.Rt().At(new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(440f, 88f));
        // The new value is dropped and the hub method takes no argument, so the slider has to be
        // reachable through the slidesCarro field set below. The listener is added after the
        // slider has its starting value, so building it does not move the lid.
        mala.OnValueChanged.AddListener(_ => Hub.AbrirPortaMalaCarretinha());
        HudWidgets.KeyHint(mala, HudKeyMap.Hint("sliderStep"));
        Hub.slidesCarro.slideAbrirPortaMalaCarretinha = mala;
        // Hidden apart from the panel: opening the panel shows the buttons alone, and the slider
        // waits for the Trunk button.
        Hide(mala);
        Hide(painel);
    }
}
