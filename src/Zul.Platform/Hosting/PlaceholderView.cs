/*
 * Draws a small test scene straight through Raylib. Draw sets up the camera, ground and text, and
 * passes the box to DrawLitBox, which works out the shading on the CPU. Nothing is kept between
 * calls, and the caller must already have begun a Raylib frame.
 */
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Zul.Platform;

/// <summary>What the window shows before any scene draws: a sky, a ground, a lit box turning slowly, the frame rate.</summary>
public static class PlaceholderView
{
    static readonly Vector3 Sun = Vector3.Normalize(new Vector3(0.55f, 0.8f, 0.35f));

    public static void Draw()
    {
        Raylib.ClearBackground(new RlColor(135, 190, 235, 255));
        var cam = new Camera3D(new Vector3(6f, 4.5f, 8f), new Vector3(0, 0.8f, 0), Vector3.UnitY, 45f, CameraProjection.Perspective);
        Raylib.BeginMode3D(cam);
        Raylib.DrawPlane(Vector3.Zero, new Vector2(60, 60), new RlColor(96, 160, 88, 255));
        float angle = (float)(Time.UnscaledTime * 0.4);
        DrawLitBox(new Vector3(0, 1f, 0), new Vector3(2f, 2f, 2f), angle, new RlColor(220, 60, 50, 255));
        Raylib.EndMode3D();
        Raylib.DrawText("Zul", 24, 20, 40, RlColor.White);
        Raylib.DrawText($"{Raylib.GetFPS()} fps", 24, 68, 20, RlColor.White);
    }

    static void DrawLitBox(Vector3 centre, Vector3 size, float yaw, RlColor baseColor)
    {
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        var h = size / 2f;
        Span<Vector3> corners = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            // Bits 0, 1 and 2 of i pick the sign of X, Y and Z, so corner 5 (binary 101) is +X,
            // -Y, +Z. The face table below relies on this numbering.
            var local = new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z);
            corners[i] = centre + Vector3.Transform(local, rot);
        }
        // Each face: four corner indices wound counter-clockwise seen from outside, and its normal.
        ReadOnlySpan<int> faces = [1, 3, 7, 5, 0, 4, 6, 2, 2, 6, 7, 3, 0, 1, 5, 4, 4, 5, 7, 6, 0, 2, 3, 1];
        ReadOnlySpan<float> normals = [1, 0, 0, -1, 0, 0, 0, 1, 0, 0, -1, 0, 0, 0, 1, 0, 0, -1];
        for (int f = 0; f < 6; f++)
        {
            var n = Vector3.Transform(new Vector3(normals[f * 3], normals[f * 3 + 1], normals[f * 3 + 2]), rot);
            // Both vectors have length 1, so light runs from 0.35 on faces turned away from the
            // sun to 1 facing it, and the colour stays within a byte: red 220 drops to about 77 in
            // shade.
            float light = 0.35f + 0.65f * MathF.Max(0f, Vector3.Dot(n, Sun));
            var c = new RlColor((byte)(baseColor.R * light), (byte)(baseColor.G * light), (byte)(baseColor.B * light), (byte)255);
            var a = corners[faces[f * 4]];
            var b = corners[faces[f * 4 + 1]];
            var cc = corners[faces[f * 4 + 2]];
            var d = corners[faces[f * 4 + 3]];
            Raylib.DrawTriangle3D(a, b, cc, c);
            Raylib.DrawTriangle3D(a, cc, d, c);
            // Repeats both triangles with the winding reversed, so back-face culling cannot hide
            // the face from either side.
            Raylib.DrawTriangle3D(a, cc, b, c);
            Raylib.DrawTriangle3D(a, d, cc, c);
        }
    }
}
