using System.Drawing;
using Zul.Content.Gameplay;
using Zul.Platform.UI;

namespace Zul.Content.Tests.Gameplay;

/// <summary>
/// The HUD on a 16:9 window at 1280×720 and 1920×1080: every control that can be shown at once lies
/// on the screen, none covers another, and each is at least a touch target (88 units of the
/// 1920×1080 reference) across.
/// </summary>
public abstract class HudLayoutTests : GameplaySceneTest
{
    protected HudLayoutTests(int w, int h) : base(w, h) { }

    /// <summary>A control's screen rectangle, cut by the scroll views it sits in (null: scrolled out of sight).</summary>
    static RectangleF? Visible(GameObject go)
    {
        var r = go.Rt().ScreenRect;
        for (var t = go.Transform.Parent; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<RectMask2D>() is not null)
            {
                r = RectangleF.Intersect(r, t.GameObject.Rt().ScreenRect);
                if (r.Width <= 0 || r.Height <= 0) return null;
            }
        return r;
    }

    /// <summary>The shown controls of the HUD (look areas behind everything left out), with their canvas's scale.</summary>
    List<(GameObject Go, RectangleF Rect, float Scale)> Shown(IEnumerable<Canvas>? only = null)
    {
        var canvases = (only ?? [Hud.canvasPlayer, Hud.canvasCarro, Hud.canvasGeral]).Where(c => c.GameObject.ActiveInHierarchy);
        var list = new List<(GameObject, RectangleF, float)>();
        foreach (var c in canvases)
            foreach (var comp in c.GameObject.GetComponentsInChildren<Component>(false))
            {
                if (comp is not (Selectable or Joystick or SteeringWheel) || comp is Behaviour { IsActiveAndEnabled: false }) continue;
                if (list.Any(x => x.Item1 == comp.GameObject)) continue;
                if (Visible(comp.GameObject) is { } r) list.Add((comp.GameObject, r, c.ScaleFactor));
            }
        return list;
    }

    void AssertLayout(string state, IEnumerable<Canvas>? only = null)
    {
        Step(2);
        var shown = Shown(only);
        Assert.NotEmpty(shown);
        var screen = new RectangleF(0, 0, Screen.Width, Screen.Height);
        var problems = new List<string>();
        foreach (var (go, r, scale) in shown)
        {
            if (r.Left < -0.5f || r.Top < -0.5f || r.Right > screen.Right + 0.5f || r.Bottom > screen.Bottom + 0.5f) problems.Add($"{go.Name} off screen {r}");
            var full = go.Rt().ScreenRect;
            float across = MathF.Min(full.Width, full.Height) / scale;
            if (across < 87.5f) problems.Add($"{go.Name} only {across:0} across");
        }
        for (int i = 0; i < shown.Count; i++)
            for (int j = i + 1; j < shown.Count; j++)
            {
                var (a, ra, _) = shown[i];
                var (b, rb, _) = shown[j];
                if (a.Transform.IsChildOf(b.Transform) || b.Transform.IsChildOf(a.Transform)) continue;
                var x = RectangleF.Intersect(ra, rb);
                if (x.Width > 0.5f && x.Height > 0.5f) problems.Add($"{a.Name} overlaps {b.Name}");
            }
        Assert.True(problems.Count == 0, $"{state} at {Screen.Width}x{Screen.Height}: " + string.Join("; ", problems));
    }

    void ShowAll(params string[] names)
    {
        foreach (var n in names) Hud[n].SetActive(true);
    }

    [Fact]
    public void On_foot_everything_that_can_show_at_once_fits()
    {
        AssertLayout("on foot");
        // Beside a tow truck and a hitched trailer at a shop door, companion chosen, emote box and trailer panel open.
        ShowAll("bntEntrarCarro", "bntEntrarCarroCarona", "bntUsarReboque", "bntAbrirPainelCarretinha", "bntCompanheiro", "DanceButton",
            "bntEntrarLojaRoupa", "caixaEmotes", "painelCarretinha", "slideAbrirPortaMalaCarretinha");
        AssertLayout("on foot, everything shown");
        // The emote boxes scroll rather than spill: every emote of a box can be seen.
        foreach (var box in new[] { "emoteLeo", "emoteCleiton" })
        {
            foreach (var other in new[] { "emoteLeo", "emoteCleiton" }) Hud[other].SetActive(other == box);
            AssertLayout("emote box " + box);
        }
    }

    public static TheoryData<int> Schemes => new() { 0, 1, 2, 3 };

    [Theory]
    [MemberData(nameof(Schemes))]
    public void In_the_car_each_control_scheme_with_each_side_panel_fits(int tipoKit)
    {
        GetInAsDriver();
        VehicleSettings.MobileControlType = tipoKit;
        VehicleSettings.AutomaticGearbox = false;
        Hub.botaoSairCarro!.SetActive(true);
        ShowAll("bntEntrarOficina", "bntTetoSolar", "bntCapota", "bntAerofolio", "bntLona", "bntSirene");
        AssertLayout($"car, scheme {tipoKit}");
        Hud.AlternarPainelCarro();
        AssertLayout($"car, scheme {tipoKit}, functions panel");
        foreach (var lado in new Action[]
        {
            () => Hud.AlternarLateral("painelVidros"),
            () => Hud.AlternarLateral("painelMusica"),
            Hub.MostrarEscondeSlideSuspensaoCarro,
            Hub.MostrarEscondeSlideFovCamera,
            Hub.MostrarEscondeSlidePortaMala,
        })
        {
            Hud.FecharLaterais();
            lado();
            AssertLayout($"car, scheme {tipoKit}, side panel");
        }
        // The precision throttle takes the normal pedal's place.
        Hud["bntAceleradorNormal"].SetActive(false);
        Hud["bntAceleradorPrecisao"].SetActive(true);
        AssertLayout($"car, scheme {tipoKit}, precision throttle");
    }

    [Fact]
    public void The_panels_and_the_key_map_fit()
    {
        Hub.painelSairGame!.SetActive(true);
        AssertLayout("exit panel", [Hud.canvasPaineis]);
        Hub.painelSairGame.SetActive(false);
        Hub.painelGasolinaADS!.SetActive(true);
        AssertLayout("out-of-fuel panel", [Hud.canvasPaineis]);
        Hud.AlternarAjuda();
        AssertLayout("key map", [Hud.canvasAjuda]);
        // Every line of the key map is on the screen.
        foreach (var t in Hud.canvasAjuda.GameObject.GetComponentsInChildren<Text>(false))
        {
            var r = t.Rt().ScreenRect;
            Assert.True(r.Top >= 0 && r.Bottom <= Screen.Height && r.Left >= 0 && r.Right <= Screen.Width, $"'{t.Value}' off screen");
        }
    }
}

public sealed class HudLayout720Tests() : HudLayoutTests(1280, 720);

public sealed class HudLayout1080Tests() : HudLayoutTests(1920, 1080);
