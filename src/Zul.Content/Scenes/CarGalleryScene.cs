/*
 * Builds a viewing scene on the daylight and ground that CarLabScene supplies, then spawns the
 * chosen cars through it. Build reads the view string first, because that decides which ids are
 * spawned and where they stand. It records each position by car id, and Place uses that table to
 * aim a camera, so the cars must be laid out before any camera is placed. Besides the
 * single-camera views, "solo:ID:view" spawns one car alone and "grid:ID,ID:view" gives each listed
 * car its own viewport.
 */
using Zul.Content.Cars;
using Zul.Platform.Procedural;

namespace Zul.Content.Scenes;

/// <summary>
/// Every car model and the tow truck in rows on a plaza, for looking at them. The view is picked with
/// the environment variable ZUL_GALLERY: "all" (default), "row:N" (row N up close), "car:ID" (one car
/// from the front three-quarter), "back:ID", "side:ID", "top:ID".
/// </summary>
public static class CarGalleryScene
{
    public const int PerRow = 7;
    public const float SpacingX = 3.4f;
    public const float SpacingZ = 9f;

    [SceneBuilder("car-gallery")]
    public static IEnumerator Build(SceneBuildContext ctx)
    {
        CarLabScene.DayLighting();
        CarLabScene.Ground(420f);
        yield return null;

        string view = Environment.GetEnvironmentVariable("ZUL_GALLERY") ?? "all";
        var ids = Enumerable.Range(0, CarCatalog.Count).Append(CarCatalog.TowTruckId).ToList();
        bool solo = view.StartsWith("solo:", StringComparison.Ordinal);
        bool grid = view.StartsWith("grid:", StringComparison.Ordinal);
        if (solo) ids = [int.Parse(view.Split(':')[1])];
        if (grid) ids = view.Split(':')[1].Split(',').Select(int.Parse).ToList();
        var positions = new Dictionary<int, Vector3>();
        for (int i = 0; i < ids.Count; i++)
        {
            int row = i / PerRow, col = i % PerRow;
            // Columns are centred on x = 0 and rows run towards negative z: car 9 is row 1, column
            // 2, at x = -3.4, z = -9. Grid cars stand 40 units apart instead, which keeps
            // neighbours away from each close-up.
            var pos = solo ? Vector3.Zero : grid ? new Vector3(i * 40f, 0, 0) : new Vector3((col - (PerRow - 1) / 2f) * SpacingX, 0, -row * SpacingZ);
            positions[ids[i]] = pos;
            var car = CarLabScene.Spawn(ids[i], pos, 0f);
            if (car is not null) GalleryPaint.Paint(car, i);
            ctx.Progress = 0.1f + 0.8f * i / ids.Count;
            if (i % 4 == 3) yield return null;
        }

        if (grid)
        {
            // One view per car, in a grid of viewports.
            string how = view.Split(':').Length > 2 ? view.Split(':')[2] : "car";
            // Three or four cars take two columns and more take three; the row count rounds up, so
            // five cars give (5 + 2) / 3 = 2 rows.
            int n = ids.Count, cols = n <= 2 ? n : n <= 4 ? 2 : 3, rowsN = (n + cols - 1) / cols;
            for (int i = 0; i < n; i++)
            {
                var go = new GameObject(i == 0 ? "Main Camera" : "View " + i) { Tag = i == 0 ? Camera.MainCameraTag : "Untagged" };
                var c = go.AddComponent<Camera>();
                c.FieldOfView = 42f;
                c.FarClipPlane = 300f;
                int cx = i % cols, cy = i / cols;
                // Subtracting from 1 gives the first row the highest y: with five cars, car 0
                // starts at y = 0.5 and car 4 at x = 1/3, y = 0.
                c.Rect = new Vector4((float)cx / cols, 1f - (float)(cy + 1) / rowsN, 1f / cols, 1f / rowsN);
                Place(go.Transform, how + ":" + ids[i], positions);
            }
            ctx.Progress = 1f;
            yield break;
        }
        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.FarClipPlane = 500f;
        if (solo)
        {
            var v = view.Split(':');
            // Reorders the parts into the form Place reads: "solo:12:side" becomes "side:12", and
            // "solo:12" becomes "car:12".
            view = (v.Length > 2 ? v[2] : "car") + ":" + v[1];
        }
        Place(camGo.Transform, view, positions);
        ctx.Progress = 1f;
    }

    /// <summary>
    /// A missing or non-numeric number counts as 0, and an id without a recorded position is viewed
    /// at the origin. Offsets are along world axes, which suits cars spawned at yaw 0.
    /// </summary>
    static void Place(Transform cam, string view, Dictionary<int, Vector3> positions)
    {
        var parts = view.Split(':');
        int n = parts.Length > 1 && int.TryParse(parts[1], out int v) ? v : 0;
        Vector3 at = positions.TryGetValue(n, out var p) ? p : Vector3.Zero;
        switch (parts[0])
        {
            case "row":
            {
                float z = -n * SpacingZ;
                cam.Position = new Vector3(0, 5.5f, z + 9.5f);
                cam.LookAt(new Vector3(0, 0.4f, z));
                break;
            }
            case "car":
                cam.Position = at + new Vector3(3.8f, 1.7f, 5.2f);
                cam.LookAt(at + new Vector3(0, 0.7f, 0));
                break;
            case "back":
                cam.Position = at + new Vector3(-3.6f, 1.8f, -5.0f);
                cam.LookAt(at + new Vector3(0, 0.7f, 0));
                break;
            case "side":
                cam.Position = at + new Vector3(-7f, 1.2f, 0);
                cam.LookAt(at + new Vector3(0, 0.8f, 0));
                break;
            case "top":
                cam.Position = at + new Vector3(-2.5f, 5.5f, -3.5f);
                cam.LookAt(at + new Vector3(0, 0.5f, 0));
                break;
            // "all" has no case of its own and lands here, as does an unknown view name.
            default:
                cam.Position = new Vector3(0, 24f, 17f);
                cam.LookAt(new Vector3(0, 0, -21f));
                break;
        }
    }
}
