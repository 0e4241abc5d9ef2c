/*
 * Provides what the character tests share: a headless engine with a floor, a way to spawn a
 * person, a log collector and a recorder for animation events. The constructor installs the
 * content before it creates the host, then starts collecting log messages. A test calls Spawn,
 * steps the host directly or through Settle, and reads Problems at the end. Log, Preferences and
 * HostModules are static state, so Dispose has to detach the log handler.
 */
using Zul.Content.Characters;
using Zul.Game.Character;

namespace Zul.Content.Tests.Characters;

/// <summary>Records the animation events that reach a person's object, with the clip time they came at.</summary>
public sealed class CarEventRecorder : Behaviour
{
    public List<(string Name, float Time)> Calls { get; } = new();

    /// <summary>
    /// The time stored is the engine's time since start; to get an offset within a clip, subtract
    /// the time at which the clip began.
    /// </summary>
    void Add(string name) => Calls.Add((name, (float)Time.TimeSinceStart));

    /// <summary>
    /// The method names are what events are matched by, and nameof keeps the recorded text equal to
    /// them when one is renamed.
    /// </summary>
    public void AbrirPortaL() => Add(nameof(AbrirPortaL));
    public void FecharPortaL() => Add(nameof(FecharPortaL));
    public void AbrirPortaCaronaL() => Add(nameof(AbrirPortaCaronaL));
    public void FecharPortaCaronaL() => Add(nameof(FecharPortaCaronaL));
    public void AbrirPortaCaronaR() => Add(nameof(AbrirPortaCaronaR));
    public void FecharPortaCaronaR() => Add(nameof(FecharPortaCaronaR));
    public void SETENTER() => Add(nameof(SETENTER));
    public void SETEXIT() => Add(nameof(SETEXIT));
    public void SETENTERCARONA() => Add(nameof(SETENTERCARONA));
    public void SETEXITCARONA() => Add(nameof(SETEXITCARONA));
    public void Entrar() => Add(nameof(Entrar));
    public void Sair() => Add(nameof(Sair));
    public void EntrarCarona() => Add(nameof(EntrarCarona));
    public void SairCarona() => Add(nameof(SairCarona));

    public IEnumerable<string> Names => Calls.Select(c => c.Name);
}

/// <summary>A headless engine with the game's content and a floor to stand on.</summary>
public abstract class CharacterTest : IDisposable
{
    protected CharacterTest()
    {
        Log.ToStderr = false;
        Preferences.Store = new MemoryPreferencesStore();
        ZulContent.Install();
        // The flag is off only while the host is constructed and is switched back on straight
        // after, as it is static.
        HostModules.Enabled = false;
        Host = new HeadlessHost();
        HostModules.Enabled = true;
        // Start-up messages are dropped and the handler is attached only now, so Problems covers
        // the test itself and not the engine's start.
        Log.ClearRecent();
        Log.Written += Collect;
        var floor = new GameObject("Chao");
        // The box is 1 high and centred at -0.5, which puts the walking surface at y = 0.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 100f);
    }

    protected HeadlessHost Host { get; }

    /// <summary>
    /// Locked at each use, since a message may be logged from another thread while a test reads the
    /// list.
    /// </summary>
    readonly List<(LogLevel Level, string Text)> problems = new();

    void Collect(LogLevel level, string text)
    {
        if (level != LogLevel.Info) lock (problems) problems.Add((level, text));
    }

    /// <summary>Warnings and errors logged since the test began.</summary>
    protected string[] Problems()
    {
        lock (problems) return problems.Select(p => $"{p.Level}: {p.Text}").ToArray();
    }

    public void Dispose()
    {
        // Detached before the host goes down, so messages from the shutdown are not collected and
        // the static event does not keep this test alive.
        Log.Written -= Collect;
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>A person from the resource store, its appearance controller and its model.</summary>
    protected (GameObject Root, PersonagemController Pc, CharacterModelView Model) Spawn(string name, Vector3? at = null, Action<GameObject>? before = null)
    {
        var template = Resources.Load(CharacterKeys.ResourcePath(name)) ?? throw new InvalidOperationException($"no template for {name}");
        var root = EngineObject.Instantiate(template);
        if (at is { } p) root.Transform.Position = p;
        // Lets a test alter the person after it is placed and before Spawn looks up its parts; no
        // frame is stepped in here.
        before?.Invoke(root);
        var pc = root.Transform.GetChild(1).GameObject.GetComponent<PersonagemController>()!;
        return (root, pc, new CharacterModelView(root));
    }

    protected static Animator AnimatorOf(GameObject root) => root.GetComponent<Animator>()!;

    /// <summary>Runs frames until the person stands on the floor, idle.</summary>
    protected void Settle(GameObject root)
    {
        var mover = root.GetComponent<CharacterMover>()!;
        var anim = AnimatorOf(root);
        // Being in the idle state is not enough: a blend may still be running, so the transition
        // must have ended too.
        Assert.True(Host.StepUntil(() => mover.IsGrounded && anim.IsInState(CharacterAnimations.Locomocao) && !anim.IsInTransition(), 120), "the person never stood still");
    }

}

/// <summary>Finds the bones of a built person by their names.</summary>
public sealed class CharacterModelView(GameObject root)
{
    public Transform Bone(int bone)
    {
        // The look is found by the object's name, so the root must keep its catalogue name; a
        // renamed person makes First throw.
        var look = CharacterCatalog.All.First(l => l.Name == root.Name);
        return root.Transform.Find(new CharacterRig(look).PathOf(bone)) ?? throw new InvalidOperationException($"no bone {bone}");
    }
}
