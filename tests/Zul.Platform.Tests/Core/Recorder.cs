/*
 * Provides the recording components and the base class that engine tests build on. A Recorder
 * writes each lifecycle call into one static journal, and EngineTest empties that journal, sets up
 * a fresh host for every test and offers helpers to create recorders and read their calls. Because
 * the journal and the preferences store are static, tests that use them must not overlap.
 */
namespace Zul.Platform.Tests.Core;

/// <summary>A component that writes every lifecycle call it receives into a shared journal.</summary>
public class Recorder : Behaviour
{
    public static readonly List<string> Journal = new();
    public string Id = "?";

    void Note(string what) => Journal.Add($"{Id}.{what}");

    public override void Awake() => Note("Awake");
    public override void OnEnable() => Note("OnEnable");
    public override void Start() => Note("Start");
    public override void FixedUpdate() => Note("FixedUpdate");
    public override void Update() => Note("Update");
    public override void LateUpdate() => Note("LateUpdate");
    public override void OnDisable() => Note("OnDisable");
    public override void OnDestroy() => Note("OnDestroy");
    public override void OnApplicationQuit() => Note("OnApplicationQuit");
}

/// <summary>
/// Lower values run first, so this type precedes recorders without the attribute, and the one with
/// 100 follows them.
/// </summary>
[ExecutionOrder(-100)]
public sealed class EarlyRecorder : Recorder { }

[ExecutionOrder(100)]
public sealed class LateRecorder : Recorder { }

public sealed class PlainRecorder : Recorder { }

public abstract class EngineTest : IDisposable
{
    protected readonly HeadlessHost Host;

    protected EngineTest()
    {
        Log.ToStderr = false;
        Recorder.Journal.Clear();
        // Set before the host is created, so each test begins with its own in-memory preferences.
        Preferences.Store = new MemoryPreferencesStore();
        Host = new HeadlessHost(new HostOptions { HeadlessFrameTime = 0.02f });
    }

    protected static List<string> Journal => Recorder.Journal;

    /// <summary>
    /// The dot in the prefix keeps id "a" from matching "ab.Update"; for "a.Start" the cut at
    /// length 1 + 1 leaves "Start".
    /// </summary>
    protected static string[] Calls(string id) => Recorder.Journal.Where(j => j.StartsWith(id + ".", StringComparison.Ordinal)).Select(j => j[(id.Length + 1)..]).ToArray();

    protected static T Make<T>(string id, Transform? parent = null) where T : Recorder, new()
    {
        var go = new GameObject(id);
        // Parenting comes before AddComponent, so the component wakes under its final parent. Its
        // Id is set afterwards, so calls made while it is being added are recorded under "?".
        if (parent is not null) go.Transform.SetParent(parent, false);
        var r = go.AddComponent<T>();
        r.Id = id;
        return r;
    }

    public virtual void Dispose() => Host.Dispose();
}
