/*
 * Loads the ui-gallery scene headless and checks its material row: one render texture and caption
 * per preview, and cameras that share the drawing over several frames. The test first matches the
 * panel's images with the captions, then steps one frame at a time and notes which cameras the
 * PreviewScheduler has enabled.
 */
using Zul.Content.Gallery;
using Zul.Platform.UI;

namespace Zul.Content.Tests.Gallery;

/// <summary>The ui-gallery's material row: a live preview per shader family, its cameras taking turns.</summary>
public sealed class UiGalleryTests
{
    [Fact]
    public void Material_row_shows_a_live_preview_per_family_and_its_cameras_take_turns()
    {
        Log.ToStderr = false;
        Preferences.Store = new MemoryPreferencesStore();
        ZulContent.Install();
        using var host = new HeadlessHost(new HostOptions { HeadlessFrameTime = 1f / 60f });
        host.LoadScene("ui-gallery");
        host.Step(1);

        var canvas = EngineObject.FindObjectsByType<Canvas>().Single(c => c.GameObject.Name == "GalleryCanvas");
        var panel = canvas.Transform.Find("MaterialsPanel")!.GameObject;
        var raws = panel.GetComponentsInChildren<RawImage>();
        Assert.Equal(MaterialPreviews.Captions.Length, raws.Length);
        // OfType drops images without a render texture, so the distinct count below fails for a
        // missing texture as well as for a shared one.
        var textures = raws.Select(r => r.Texture).OfType<RenderTexture>().ToList();
        Assert.Equal(raws.Length, textures.Distinct().Count());
        var captions = panel.GetComponentsInChildren<Text>().Select(t => t.Value).ToHashSet();
        // The first argument is the required subset: the panel may hold other texts, such as
        // headings, beside the captions.
        Assert.Superset(MaterialPreviews.Captions.ToHashSet(), captions);

        // Every texture has a camera drawing into it; each camera draws at least once in a cycle, never all at once.
        var scheduler = EngineObject.FindFirstObjectByType<PreviewScheduler>()!;
        Assert.Equal(textures.ToHashSet(), scheduler.Cameras.Select(c => c.TargetTexture!).ToHashSet());
        var drawn = new HashSet<Camera>();
        // Runs as many frames as there are cameras, which is enough for a full cycle even if only
        // one draws per frame.
        for (int f = 0; f < scheduler.Cameras.Length; f++)
        {
            host.Step(1);
            var on = scheduler.Cameras.Where(c => c.IsActiveAndEnabled).ToList();
            Assert.InRange(on.Count, 1, scheduler.PerFrame);
            drawn.UnionWith(on);
        }
        // The set keeps each camera once, so equal counts mean that none was left out of the
        // cycle.
        Assert.Equal(scheduler.Cameras.Length, drawn.Count);
        Assert.True(Log.Recent.All(e => !e.Contains("failed")), "no shader or build step failed");
    }
}
