/*
 * Tests the HUD's key map in the gameplay scene: that it covers the controls, stays clear of the
 * game's own input, and that a key acts as a tap on its control would. The first tests compare the
 * bindings with the HUD's objects and the input mapping; the later ones press scripted keys
 * through the base class and read the hub, the car and the animator. Presses within a test build
 * on each other, so their order matters. The last test compares the README's Controls section with
 * the table generated from the map.
 */
using Zul.Content.Gameplay;
using Zul.Game.Save;
using Zul.Game.Vehicles;
using Zul.Platform.UI;

namespace Zul.Content.Tests.Gameplay;

/// <summary>Every HUD control has a key or a pad button, none taken from the character or the car, and a key does what a tap does.</summary>
public sealed class HudKeysTests : GameplaySceneTest
{
    /// <summary>
    /// Looked up at each use and not stored, because the car instance belongs to the loaded scene.
    /// </summary>
    Carro Car => Carro.Instance!;
    Animator PersonAnim => Hub.playerComponentes.AnimPlayer!;

    [Fact]
    public void Every_control_of_the_hud_has_a_row_of_the_key_map()
    {
        var covered = Keys.Bindings.SelectMany(b => b.Covers).ToHashSet();
        // Passing true includes closed panels and hidden buttons, which need a key as much as the
        // visible ones.
        var controls = Hud.Root.GetComponentsInChildren<Component>(true)
            .Where(c => c is Selectable or Joystick or SteeringWheel or HudLookArea)
            .Select(c => c.GameObject).Distinct().ToList();
        // Guards the check below, which would pass with nothing to look at if the search found no
        // controls.
        Assert.True(controls.Count > 80, $"only {controls.Count} controls found");
        var missing = controls.Where(g => !covered.Contains(g)).Select(g => g.Name).ToList();
        Assert.True(missing.Count == 0, "no key: " + string.Join(", ", missing));
        // One binding per row, and each row that the HUD presses has keys or pad buttons.
        Assert.Equal(HudKeyMap.Rows.Select(r => r.Id), Keys.Bindings.Select(b => b.Row.Id));
        // Kit rows are left out here: they may have no keys, pad buttons or action of their own.
        foreach (var b in Keys.Bindings.Where(b => !b.Row.Kit))
            Assert.True(b.Keys.Length + b.Pad.Length > 0 && b.Act is not null, b.Row.Id);
    }

    [Fact]
    public void No_key_or_pad_button_is_taken_from_the_character_or_the_car()
    {
        var m = Host.Engine.GetSystem<InputSystem>().Mapping;
        // Registers the car's names here so that the driving set is complete whether or not a car
        // has done so already.
        CarInputNames.Register(m);
        // These names separate driving from walking. A car input missing from this list would
        // count as taken on foot too.
        string[] carNames = [CarInputNames.Gas, CarInputNames.Brake, CarInputNames.Left, CarInputNames.Right, CarInputNames.Handbrake,
            CarInputNames.GearUp, CarInputNames.GearDown, CarInputNames.Headlights, CarInputNames.CameraMode, CarInputNames.SteeringWheel];
        (HashSet<KeyCode> Keys, HashSet<GamepadButton> Pad) Taken(bool car)
        {
            var keys = new HashSet<KeyCode>();
            var pad = new HashSet<GamepadButton>();
            // On foot the car's axes are skipped; when driving nothing is, so the driving set
            // contains the on-foot set.
            foreach (var a in m.Axes.Where(a => car || !carNames.Contains(a.Name)))
            {
                keys.UnionWith(a.Negative);
                keys.UnionWith(a.Positive);
                if (a.PadNegative is { } n) pad.Add(n);
                if (a.PadPositive is { } p) pad.Add(p);
            }
            foreach (var b in m.Buttons.Where(b => car || !carNames.Contains(b.Name)))
            {
                keys.UnionWith(b.Keys);
                pad.UnionWith(b.PadButtons);
            }
            return (keys, pad);
        }
        var onFoot = Taken(car: false);
        var driving = Taken(car: true);
        // These two lines prove that the sets are filled; with empty sets the loop below would
        // pass for any key map.
        Assert.Contains(KeyCode.E, driving.Keys); // the car's names are in the mapping
        Assert.Contains(KeyCode.Space, onFoot.Keys);
        foreach (var b in Keys.Bindings.Where(b => !b.Row.Kit))
        {
            var ctx = b.Row.Context;
            // Only OnFoot rows may reuse a car key. Rows of other contexts are checked against the
            // larger set, which holds the character's keys as well.
            var taken = ctx == HudKeyContext.OnFoot ? onFoot : driving;
            foreach (var k in b.Keys) Assert.False(taken.Keys.Contains(k), $"{b.Row.Id}: {k} is the game's");
            foreach (var p in b.Pad)
            {
                // A panel's "yes" shares the pad's A with jump and handbrake: the panel holds the HUD then.
                if (ctx == HudKeyContext.Panels && p == GamepadButton.South) continue;
                Assert.False(taken.Pad.Contains(p), $"{b.Row.Id}: pad {p} is the game's");
            }
        }
    }

    [Fact]
    public void The_arrow_keys_and_the_pad_move_the_character_not_the_focus()
    {
        var events = Engine.Current.GetSystem<UiSystem>().Events;
        foreach (var k in new[] { KeyCode.DownArrow, KeyCode.RightArrow, KeyCode.Tab })
        {
            PressKey(k);
            // A selected object would mean that the UI took the key as navigation, and a later
            // submit key could then press that control.
            Assert.Null(events.CurrentSelectedGameObject);
        }
        PressPad(GamepadButton.DpadUp);
        Assert.Null(events.CurrentSelectedGameObject);
        // Holds for inactive controls too: with navigation off on each, a direction key has no
        // neighbour to move the focus to.
        Assert.Empty(Hud.Root.GetComponentsInChildren<Selectable>(true).Where(s => s.Navigation.Mode != NavigationMode.None).Select(s => s.GameObject.Name));
    }

    [Fact]
    public void F_gets_in_and_F_gets_out_one_step_per_press()
    {
        WalkToDriverDoor();
        // F serves both to enter and to leave, and PressKey runs two frames, so a press answered
        // twice would show in the checks below.
        PressKey(KeyCode.F);
        Assert.True(Hub.canvasCarro!.ActiveSelf);
        Assert.True(PersonAnim.GetBool("EntrarCarro")); // getting in, not straight out again
        Host.StepUntil(() => Hub.dentroCarro, 600);
        // Being seated comes before the exit button shows; F can only get out once that button is
        // there.
        Host.StepUntil(() => Hub.botaoSairCarro!.ActiveInHierarchy, 120);
        PressKey(KeyCode.F);
        // The seat is given up within the press itself, while the on-foot HUD returns only later,
        // hence the wait that follows.
        Assert.False(Hub.dentroCarro);
        Assert.False(PersonAnim.GetBool("EntrarCarro"));
        Host.StepUntil(() => Hub.playerComponentes.canvasPlayer!.ActiveSelf, 600);
        // The pad's B does the same.
        Host.StepUntil(() => Hub.auxCarro.bntEntrarCarro!.GameObject.ActiveInHierarchy, 120);
        PressPad(GamepadButton.East);
        Assert.True(PersonAnim.GetBool("EntrarCarro"));
        Assert.Empty(Problems);
    }

    [Fact]
    public void Car_function_keys_work_with_the_panel_closed_for_the_driver_only()
    {
        // On foot the car's keys do nothing.
        PressKey(KeyCode.H);
        // Must be false here, or the same key's effect from the driver's seat below would prove
        // nothing.
        Assert.False(Car.carro._abrirCapo);

        GetInAsDriver();
        Assert.False(Hud["painelCarro"].ActiveSelf);
        PressKey(KeyCode.H);
        Assert.True(Car.carro._abrirCapo);
        PressKey(KeyCode.Alpha2);
        Assert.True(Car.portas.portaFR);
        PressKey(KeyCode.Alpha5);
        // The window key is a toggle on the animator's float: the first press gives 1, the second
        // 0.
        Assert.Equal(1f, Car.carro.animatorCarro!.GetFloat("vidroFL"));
        PressKey(KeyCode.Alpha5);
        Assert.Equal(0f, Car.carro.animatorCarro.GetFloat("vidroFL"));
        PressKey(KeyCode.B);
        Assert.Equal(0, Hub.giroflexValor); // no beacon on this car: its button is hidden

        // A side panel's slider steps with - and =, the rear suspension with [ and ].
        PressKey(KeyCode.Alpha9);
        Assert.True(Hub.slidesCarro.abrirSlideSuspensao);
        // Both values are read before the presses, so the checks test only the direction: = raises
        // the front, [ lowers the rear.
        float front = Funcoes.suspencao.suspFrente!.Value, rear = Funcoes.suspencao.suspTras!.Value;
        PressKey(KeyCode.Equals);
        PressKey(KeyCode.LeftBracket);
        Assert.True(Funcoes.suspencao.suspFrente.Value > front);
        Assert.True(Funcoes.suspencao.suspTras.Value < rear);
        // Follows the value past the slider to the physics wheel, within 0.001.
        Assert.Equal(Funcoes.suspencao.suspFrente.Value, Car.carro.physicsCarScript!.WheelFL.SuspensionDistance, 0.001f);

        // The trunk key opens its slider (closing the suspension panel); - and = move the lid.
        PressKey(KeyCode.T);
        Assert.False(Hub.slidesCarro.abrirSlideSuspensao);
        Assert.True(Hub.slidesCarro.abrirSlidePortaMala);
        // The = key now moves the lid, as it acts on the slider that is open. Five presses reach
        // 0.5, a step of 0.1 from a closed lid.
        for (int i = 0; i < 5; i++) PressKey(KeyCode.Equals);
        Assert.Equal(0.5f, Car.carro.portaMalaFloat, 0.01f);

        // A passenger may not: the vehicle options are not theirs.
        Hud["abrir_OpVeiculo"].SetActive(false);
        // Hiding this button puts the HUD in the state a passenger sees, without seating anyone.
        PressKey(KeyCode.H);
        // Still true from the driver's earlier press, so this H changed nothing.
        Assert.True(Car.carro._abrirCapo);
        Assert.Empty(Problems);
    }

    [Fact]
    public void While_a_panel_is_open_only_its_keys_answer()
    {
        PressPad(GamepadButton.Start);
        Assert.True(Hub.painelSairGame!.ActiveSelf);
        PressKey(KeyCode.V);
        // The camera number stays at 1 because V is ignored under the quit panel; after Backspace
        // closes it, the same key moves on to 2.
        Assert.Equal(1, Hub.playerComponentes.numCamera);
        PressKey(KeyCode.Backspace);
        Assert.False(Hub.painelSairGame.ActiveSelf);
        PressKey(KeyCode.V);
        Assert.Equal(2, Hub.playerComponentes.numCamera);

        PressKey(KeyCode.F1);
        Assert.True(Hud.AjudaAberta);
        PressKey(KeyCode.P);
        // The help panel blocks P in the same way; once it is closed, P hides the UI.
        Assert.False(Print.esconderUI);
        PressKey(KeyCode.Backspace);
        Assert.False(Hud.AjudaAberta);
        PressKey(KeyCode.P);
        Assert.True(Print.esconderUI);
        PressKey(KeyCode.P); // the logo's turn now
        Assert.False(Print.esconderUI);
    }

    [Fact]
    public void Digits_play_the_emotes_of_the_open_box()
    {
        PressKey(KeyCode.Alpha2);
        // The digit 2 also opens a door when driving; on foot with the box closed it must not
        // start an emote.
        Assert.Equal(0f, PersonAnim.GetFloat("emotes")); // the box is closed
        SaveController.Instance!.SetSkinPersonagem(0, 2);
        PressKey(KeyCode.Y);
        Assert.True(Hud["caixaEmotes"].ActiveSelf);
        PressKey(KeyCode.Alpha2);
        // The animator float carries the emote's number, so digit 2 gives 2 and keypad 8 gives 8.
        Assert.Equal(2f, PersonAnim.GetFloat("emotes"));
        PressKey(KeyCode.Keypad8);
        Assert.Equal(8f, PersonAnim.GetFloat("emotes"));
        // Shift stays down for the next two presses and sends the digits to the PodeAndar
        // parameters.
        In.Hold(KeyCode.LeftShift);
        PressKey(KeyCode.Alpha2);
        Assert.Equal(2f, PersonAnim.GetFloat("emotesPodeAndar"));
        PressKey(KeyCode.Alpha0);
        // Key 0 is not emote 0: it plays number 1 of the exclusive emotes, with or without Shift.
        Assert.Equal(1f, PersonAnim.GetFloat("emotesExclusivosPodeAndar"));
        In.Release(KeyCode.LeftShift);
        PressKey(KeyCode.Alpha0);
        Assert.Equal(1f, PersonAnim.GetFloat("emotesExclusivos"));
        PressKey(KeyCode.Y);
        Assert.False(Hud["caixaEmotes"].ActiveSelf);
        PressKey(KeyCode.G);
        Assert.True(Hub.playerComponentes.oculos);
    }

    [Fact]
    public void The_readme_shows_the_key_map()
    {
        // Climbs from the test's output folder to the first parent that holds a README.md; dir
        // ends as null if there is none up to the root.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "README.md"))) dir = dir.Parent;
        Assert.NotNull(dir);
        // Line endings become \n so that the heading searches and the table match on a checkout
        // with \r\n.
        string readme = File.ReadAllText(Path.Combine(dir!.FullName, "README.md")).Replace("\r\n", "\n", StringComparison.Ordinal);
        int at = readme.IndexOf("\n## Controls\n", StringComparison.Ordinal);
        Assert.True(at >= 0, "README has no Controls section");
        // The search starts past this section's own heading, which would otherwise match at once.
        // A result of -1 means Controls is the last section.
        int end = readme.IndexOf("\n## ", at + 5, StringComparison.Ordinal);
        string section = end < 0 ? readme[at..] : readme[at..end];
        // The table must appear character for character, so a changed key map needs the README's
        // table replaced with the new output.
        Assert.Contains(HudKeyMap.MarkdownTable(), section, StringComparison.Ordinal);
    }
}
