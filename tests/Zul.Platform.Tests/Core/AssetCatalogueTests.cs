/*
 * Tests loading assets by key through handles: when completions arrive, how handles share an
 * asset, how failures are reported and what release does. Tests register factories or templates on
 * the engine's catalogue, ask for them through the static AssetCatalogue and step the host until
 * the handle is done. Every handle has to be released, and LiveHandles returning to 0 shows that
 * none is left.
 */
namespace Zul.Platform.Tests.Core;

public sealed class AssetCatalogueTests : EngineTest
{
    /// <summary>
    /// Records its own disposal, which is how a test sees that the catalogue unloaded the asset.
    /// </summary>
    sealed class Payload(string name) : IDisposable
    {
        public string Name { get; } = name;
        public bool Disposed { get; private set; }
        public void Dispose() => Disposed = true;
    }

    AssetCatalogueCore Assets => Host.Engine.Assets;

    [Fact]
    public void Completions_arrive_on_the_main_thread_in_the_order_loads_finish()
    {
        Assets.Register("slow", () => new Payload("slow"));
        Assets.Register("fast", () => new Payload("fast"));
        // The load requested first takes longer, so finishing order and request order differ and
        // the test can tell them apart.
        Assets.Latency = k => k == "slow" ? 0.5f : 0.1f;
        int mainThread = Environment.CurrentManagedThreadId;
        var order = new List<string>();
        var slow = AssetCatalogue.LoadAssetAsync<Payload>("slow");
        var fast = AssetCatalogue.LoadAssetAsync<Payload>("fast");
        // If the thread check throws, the Add after it is skipped, so the order check below fails
        // even if the exception is caught elsewhere.
        slow.Completed += h => { Assert.Equal(mainThread, Environment.CurrentManagedThreadId); order.Add(h.Result!.Name); };
        fast.Completed += h => order.Add(h.Result!.Name);
        Assert.True(Host.StepUntil(() => slow.IsDone && fast.IsDone, 2000));
        Assert.Equal(new[] { "fast", "slow" }, order);
        Assert.Equal(LoadStatus.Succeeded, slow.Status);
        Assert.Equal(2, AssetCatalogue.LiveHandles);
        slow.Release();
        fast.Release();
        Assert.Equal(0, AssetCatalogue.LiveHandles);
    }

    [Fact]
    public void Handles_share_one_asset_which_is_unloaded_when_the_last_is_released()
    {
        var made = 0;
        // The interlocked count stays right even if the factory runs on another thread.
        Assets.Register("wheel12", () => { Interlocked.Increment(ref made); return new Payload("w"); });
        var a = AssetCatalogue.LoadAssetAsync<Payload>("wheel12");
        Host.StepUntil(() => a.IsDone, 2000);
        var b = AssetCatalogue.LoadAssetAsync<Payload>("wheel12");
        Host.StepUntil(() => b.IsDone, 2000);
        Assert.Same(a.Result, b.Result);
        Assert.Equal(1, made);
        a.Release();
        Assert.False(a.IsValid());
        // One handle is still held, so releasing the other must leave the shared payload usable.
        Assert.False(b.Result!.Disposed);
        b.Release();
        Assert.True(b.Result!.Disposed);
        // By now the count has already reached 0, so a second release that counted again would
        // show up in LiveHandles.
        a.Release(); // twice is harmless
        Assert.Equal(0, AssetCatalogue.LiveHandles);
    }

    /// <summary>
    /// Three ways to fail: a key that was never registered, a working factory overruled by
    /// FailWhen, and a factory that throws. Each must still raise Completed, with no result and a
    /// reason in Error.
    /// </summary>
    [Theory]
    [InlineData("missing-key", false)]
    [InlineData("broken", true)]
    [InlineData("throws", false)]
    public void A_failed_load_reports_the_failed_status_with_a_reason(string key, bool inject)
    {
        Assets.Register("broken", () => new Payload("fine"));
        Assets.Register("throws", () => throw new InvalidDataException("bad bytes"));
        if (inject) Assets.FailWhen = k => k == "broken";
        var h = AssetCatalogue.LoadAssetAsync<Payload>(key);
        LoadStatus seen = LoadStatus.None;
        h.Completed += x => seen = x.Status;
        Assert.True(Host.StepUntil(() => h.IsDone, 2000));
        Assert.Equal(LoadStatus.Failed, seen);
        Assert.Null(h.Result);
        Assert.False(string.IsNullOrEmpty(h.Error));
        h.Release();
        Assert.Equal(0, AssetCatalogue.LiveHandles);
    }

    [Fact]
    public void A_handle_released_before_it_completes_never_calls_back()
    {
        Assets.Register("tex", () => new Payload("t"));
        Assets.Latency = _ => 0.2f;
        var h = AssetCatalogue.LoadAssetAsync<Payload>("tex");
        bool called = false;
        h.Completed += _ => called = true;
        h.Release();
        // Runs well past the 0.2 s latency, so a callback that was still pending would have been
        // made by now.
        Host.RunFor(0.5f);
        Assert.False(called);
        Assert.Equal(0, AssetCatalogue.LiveHandles);
    }

    [Fact]
    public void Instantiate_async_builds_the_template_under_the_parent_and_release_destroys_it()
    {
        var parent = new GameObject("mount");
        Assets.RegisterTemplate("Interior", new Template("Interior", () =>
        {
            var go = new GameObject("Interior");
            go.AddComponent<PlainRecorder>().Id = "interior";
            return go;
        }));
        var h = AssetCatalogue.InstantiateAsync(new AssetReference("Interior"), parent.Transform);
        Assert.True(Host.StepUntil(() => h.IsDone, 2000));
        Assert.Equal(LoadStatus.Succeeded, h.Status);
        Assert.Same(parent.Transform, h.Result!.Transform.Parent);
        // The id is set inside the template's builder, so finding it here, and not the default
        // "?", shows that Awake ran after the whole object was built.
        Assert.Contains("interior.Awake", Journal);
        h.Release();
        // Release only queues the destruction, which is carried out at the end of a frame, so one
        // step is needed before the check.
        Host.Step(1);
        Assert.True(h.Result!.IsDestroyed);
        Assert.Equal(0, AssetCatalogue.LiveHandles);
    }
}
