using Zul.Content.Gameplay;
using Zul.Game.Flow;
using Zul.Game.Save;
using Zul.Game.Vehicles;
using Zul.Game.Shops;
using Zul.Platform.UI;

namespace Zul.Content.Tests.Gameplay;

/// <summary>
/// The gameplay test scene run headless on a 1280×720 screen: the rig, the HUD, the saved person and
/// car (car 0 unless a test picks another), with scripted keys, pad buttons and pointer clicks.
/// </summary>
public abstract class GameplaySceneTest : IDisposable
{
    protected readonly HeadlessHost Host;
    protected readonly List<string> Problems = new();

    protected GameplaySceneTest(int screenW = 1280, int screenH = 720)
    {
        Log.ToStderr = false;
        Log.ClearRecent();
        Log.Written += Note;
        Preferences.Store = new MemoryPreferencesStore();
        Screen.SetSizeForHost(screenW, screenH);
        ZulContent.Install();
        Host = new HeadlessHost(new HostOptions { HeadlessFrameTime = 1f / 60f });
        VirtualInput.Clear();
        Host.LoadScene(Zul.Content.Scenes.GameplayTestScene.Name);
        Host.StepUntil(() => GameController.Instance is { } gc && gc.playerComponentes.player is not null, 600);
        Host.Step(2);
    }

    void Note(LogLevel level, string text)
    {
        if (level == LogLevel.Error) Problems.Add(text);
    }

    protected ScriptedInputSource In => Host.Engine.GetSystem<InputSystem>().Scripted;
    protected GameController Hub => GameController.Instance!;
    protected FuncaoCarroUI Funcoes => FuncaoCarroUI.Instance!;
    protected CameraPrint Print => CameraPrint.Instance!;
    protected HudKeys Keys => EngineObject.FindFirstObjectByType<HudKeys>()!;
    protected GameplayHud Hud => Keys.Hud!;

    protected void Step(int frames = 1) => Host.Step(frames);

    protected void PressKey(KeyCode k)
    {
        In.Press(k);
        Step(2);
    }

    protected void PressPad(GamepadButton b)
    {
        In.PressPad(b);
        Step(2);
    }

    protected static Vector2 Centre(System.Drawing.RectangleF r) => new(r.X + r.Width / 2f, r.Y + r.Height / 2f);

    /// <summary>Clicks the centre of a HUD element with the mouse, through the event system.</summary>
    protected void Click(GameObject go)
    {
        var at = Centre(go.Rt().ScreenRect);
        In.MoveMouse(at);
        Step();
        In.HoldMouse(0);
        Step();
        In.ReleaseMouse(0);
        Step();
    }

    /// <summary>Starts the yard again with car <paramref name="id"/> as the saved choice.</summary>
    protected void UsarCarro(int id)
    {
        SaveController.Instance!.SetCarroEscolhido(id);
        Host.LoadScene(Zul.Content.Scenes.GameplayTestScene.Name);
        Host.StepUntil(() => GameController.Instance is { } gc && gc.playerComponentes.player is not null && Carro.Instance?.carro.idCarro == id, 600);
        Host.Step(2);
        Assert.Equal(id, Carro.Instance!.carro.idCarro);
    }

    /// <summary>Walks into the car's driver door zone (the enter button shows).</summary>
    protected void WalkToDriverDoor()
    {
        In.Hold(KeyCode.W);
        Host.StepUntil(() => Hub.auxCarro.bntEntrarCarro!.GameObject.ActiveInHierarchy, 600);
        In.Release(KeyCode.W);
        Step(10);
    }

    /// <summary>Gets in as driver with the F key and waits until seated.</summary>
    protected void GetInAsDriver()
    {
        WalkToDriverDoor();
        PressKey(KeyCode.F);
        Host.StepUntil(() => Hub.dentroCarro, 600);
        Step(30);
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        Log.Written -= Note;
        Screen.SetSizeForHost(1280, 720);
        VirtualInput.Clear();
        GC.SuppressFinalize(this);
    }
}
