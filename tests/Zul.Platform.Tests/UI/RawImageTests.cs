/*
 * Checks when a RawImage draws, what size it asks for, and which UV rectangles it accepts. Drawing
 * is judged by the number of quads the UI system reports after a Step, compared with a count taken
 * before the image exists.
 */
using Zul.Platform.UI;

namespace Zul.Platform.Tests.UI;

public class RawImageTests : UiTest
{
    RawImage Raw(Texture? tex)
    {
        var go = UiBuilder.Node(Canvas.Transform, "Raw");
        go.Rt().Place(new Vector2(0, 1), new Vector2(200, 120), new Vector2(10, -10), new Vector2(0, 1));
        var raw = go.AddComponent<RawImage>();
        raw.Texture = tex;
        return raw;
    }

    int QuadsDrawn()
    {
        var ui = Engine.Current.GetSystem<UiSystem>();
        // Makes the UI walk its canvases without a window; the count is only current after the
        // Step that follows.
        ui.TraverseHeadless = true;
        Step();
        return ui.LastQuadCount;
    }

    [Fact]
    public void Shows_a_render_texture_a_picture_or_its_colour_and_nothing_once_the_texture_is_gone()
    {
        int empty = QuadsDrawn();
        var rt = new RenderTexture(160, 100, 24, "preview");
        var raw = Raw(rt);
        Assert.Equal(new Vector2(160, 100), raw.GetPreferredSize(1000));
        Assert.Equal(empty + 1, QuadsDrawn());

        raw.Texture = Texture2D.Solid(Color.White);
        Assert.Equal(empty + 1, QuadsDrawn());
        raw.Texture = null;
        Assert.Equal(empty + 1, QuadsDrawn()); // the plain colour
        raw.Color = Color.Clear;
        Assert.Equal(empty, QuadsDrawn());

        // White again first, so that the missing quad below can only come from the disposed
        // texture.
        raw.Color = Color.White;
        raw.Texture = rt;
        rt.Dispose();
        Assert.Equal(empty, QuadsDrawn());
        // Without a usable texture the preferred size falls back to the image's own box.
        Assert.Equal(new Vector2(200, 120), raw.GetPreferredSize(1000));
    }

    [Fact]
    public void Uv_rect_keeps_its_last_finite_value()
    {
        var raw = Raw(null);
        Assert.Equal(new Rect(0, 0, 1, 1), raw.UvRect);
        raw.UvRect = new Rect(0, 1, 1, -1); // flipped is allowed
        // A rectangle containing NaN is ignored, leaving the flipped one in place.
        raw.UvRect = new Rect(float.NaN, 0, 1, 1);
        Assert.Equal(new Rect(0, 1, 1, -1), raw.UvRect);
    }
}
