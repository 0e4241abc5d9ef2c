/*
 * Builds the city map as a scene of its own and adds a main camera that jumps between preset
 * viewpoints. Build steps the map builder through to its end, sets up the camera, then adjusts the
 * finished map for night if asked. After that PreviewViews runs on each update, works out an index
 * into Views and moves the camera only when that index changes.
 */
namespace Zul.Content.World;

/// <summary>
/// The map seen from a few fixed viewpoints, for looking at the city without the game. The view is
/// picked with ZUL_CITY_VIEW=n; without it the views change every 40 frames. ZUL_CITY_NIGHT=1 turns the night on.
/// </summary>
public static class CityPreviewScene
{
    /// <summary>
    /// An entry's position, counted from 0, is the number that selects it, so inserting a view
    /// renumbers the ones after it.
    /// </summary>
    public static readonly (Vector3 Eye, Vector3 Target, string About)[] Views =
    [
        (new(60f, 28f, -905f), new(0f, 20f, -600f), "from the beach towards the seafront"),
        (new(-6f, 7f, -640f), new(26f, 1f, -672f), "the car workshop and the spawn"),
        (new(140f, 220f, -420f), new(0f, 0f, 200f), "over downtown"),
        (new(3f, 3.5f, -545f), new(3f, 4f, -300f), "down the avenue at street level"),
        (new(620f, 14f, -990f), new(520f, 0f, -900f), "the pier and the beach"),
        (new(1300f, 60f, 360f), new(1460f, 0f, 580f), "the dirt road and the lookout"),
        (new(-178f, 12f, -380f), new(-178f, 2f, -320f), "the dealership"),
        (new(340f, 40f, -230f), new(420f, 5f, -180f), "the construction site"),
        (new(-1100f, 420f, -1500f), new(0f, 0f, 0f), "the whole city"),
        (new(-500f, 14f, 380f), new(-541f, 2f, 420f), "the square with the fountain and the bandstand"),
        (new(-717f, 3f, 690f), new(-722f, 3f, 900f), "a suburban street"),
    ];

    [SceneBuilder("city-preview")]
    public static IEnumerator Build(SceneBuildContext ctx)
    {
        // The builder's yields are passed on one by one. The map has to be finished before the
        // root objects are searched for it below.
        var inner = MapaNovoBuilder.Build(ctx, MapaNovoBuilder.DefaultSeed);
        while (inner.MoveNext()) yield return inner.Current;
        var go = new GameObject("Preview Camera") { Tag = Camera.MainCameraTag };
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.NearClipPlane = 0.3f;
        cam.FarClipPlane = 4000f;
        var cycler = go.AddComponent<PreviewViews>();
        // This must come before Apply(0). An unset or unparsable variable leaves Fixed at -1,
        // which means cycling.
        if (int.TryParse(Environment.GetEnvironmentVariable("ZUL_CITY_VIEW"), out int v)) cycler.Fixed = v;
        cycler.Apply(0);
        // ZUL_CITY_NIGHT=1 shows the city by night: dark sky, weak moonlight, the street lights on.
        var map = ctx.Scene.GetRootGameObjects().Select(g => g.GetComponent<MapaNovoMap>()).FirstOrDefault(m => m is not null);
        if (Environment.GetEnvironmentVariable("ZUL_CITY_NIGHT") == "1" && map is not null)
        {
            map.Sky?.SetFloat("_Clima", 1f);
            if (map.Sun is { } sun) { sun.Intensity = 0.25f; sun.Color = new Color(0.6f, 0.7f, 1f); }
            map.MatAguaPraia?.SetColor("_Color", CityMaterials.AguaNoite);
            map.SetStreetLights(true);
        }
    }

    sealed class PreviewViews : Behaviour
    {
        public int Fixed = -1;
        /// <summary>
        /// No view has index -1, so the first Apply always places the camera.
        /// </summary>
        int shown = -1;

        public void Apply(int frame)
        {
            // With 11 views a fixed 13 wraps to 13 % 11 = 2. When cycling, frame 85 gives 85 / 40
            // = 2, and frame 440 is back at view 0.
            int k = Fixed >= 0 ? Fixed % Views.Length : frame / 40 % Views.Length;
            if (k == shown) return;
            shown = k;
            Transform.Position = Views[k].Eye;
            Transform.LookAt(Views[k].Target);
            MapaNovoMap.Current?.GetComponent<CityLod>()?.Refresh();
        }

        public override void Update() => Apply((int)Time.FrameCount);
    }
}
