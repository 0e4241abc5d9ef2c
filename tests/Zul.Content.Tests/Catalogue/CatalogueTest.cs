using Zul.Content.Catalogue;

namespace Zul.Content.Tests.Catalogue;

/// <summary>A headless engine with the game's content installed; logged warnings and errors are collected.</summary>
public abstract class CatalogueTest : IDisposable
{
    readonly bool stderrBefore = Log.ToStderr;

    protected CatalogueTest()
    {
        Log.ToStderr = false;
        Log.Written += Note;
        Preferences.Store = new MemoryPreferencesStore();
        ZulContent.Install();
        HostModules.Enabled = false;
        Host = new HeadlessHost(new HostOptions { HeadlessFrameTime = 1f / 60f });
        HostModules.Enabled = true;
    }

    protected HeadlessHost Host { get; }

    protected AssetCatalogueCore Assets => Host.Engine.Assets;

    /// <summary>Warnings and errors logged while the test ran.</summary>
    protected List<string> Problems { get; } = new();

    void Note(LogLevel level, string text)
    {
        if (level != LogLevel.Info) lock (Problems) Problems.Add(text);
    }

    /// <summary>Loads every key through the catalogue (providers on worker threads) and returns the handles once all are done.</summary>
    protected List<LoadHandle<T>> LoadAll<T>(IEnumerable<string> keys) where T : class
    {
        var handles = keys.Select(k => AssetCatalogue.LoadAssetAsync<T>(k)).ToList();
        Host.StepUntil(() => handles.All(h => h.IsDone), 600);
        Assert.All(handles, h => Assert.True(h.IsDone, $"'{h.Key}' did not finish loading"));
        return handles;
    }

    protected static void ReleaseAll(IEnumerable<LoadHandle> handles)
    {
        foreach (var h in handles) h.Release();
    }

    protected static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    /// <summary>A hash of a mesh's shape: positions (to 0.1 mm), bones and triangles.</summary>
    protected static long GeometryHash(Mesh m)
    {
        var h = new HashCode();
        foreach (var v in m.Vertices)
        {
            h.Add((int)MathF.Round(v.X * 10000f));
            h.Add((int)MathF.Round(v.Y * 10000f));
            h.Add((int)MathF.Round(v.Z * 10000f));
        }
        foreach (var b in m.BoneIndices) h.Add(b);
        foreach (var s in m.SubMeshes) foreach (var i in s) h.Add(i);
        return ((long)h.ToHashCode() << 20) ^ m.Vertices.Length;
    }

    protected static long PixelHash(Texture2D t)
    {
        var h = new HashCode();
        h.AddBytes(t.Pixels);
        return ((long)h.ToHashCode() << 24) ^ (t.Width * 4096L + t.Height);
    }

    public virtual void Dispose()
    {
        Log.Written -= Note;
        Host.Dispose();
        Log.ToStderr = stderrBefore;
    }
}
