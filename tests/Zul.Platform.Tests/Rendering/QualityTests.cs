/*
 * Checks that choosing a quality level changes both the settings and the next frame, and that bad
 * input cannot leave the settings in an unusable state. The settings are static, so each test sets
 * the level it needs and the base class resets them around it.
 */
namespace Zul.Platform.Tests.Rendering;

public class QualityTests : RenderTest
{
    public static TheoryData<int, bool, int, int> Table => new()
    {
        // level, sun shadows, anti-aliasing samples, point lights per draw
        { 0, false, 0, 2 },
        { 1, false, 0, 4 },
        { 2, true, 0, 8 },
        { 3, true, 4, 8 },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void Each_level_selects_its_settings_and_the_frame_follows(int level, bool shadows, int aa, int lights)
    {
        QualitySettings.SetQualityLevel(level);
        var q = QualitySettings.Current;
        Assert.Equal(level, QualitySettings.GetQualityLevel());
        Assert.Equal(shadows, q.Shadows);
        Assert.Equal(aa, q.AntiAliasing);
        Assert.Equal(lights, q.PixelLightCount);
        // Draw distance must grow strictly with the level. Level 0 has no lower neighbour, and the
        // short circuit keeps the index from becoming -1.
        Assert.True(level == 0 || q.DrawDistance > QualitySettings.Levels[level - 1].DrawDistance);

        // The scene has a shadowing sun and one caster at every level, so the quality level alone
        // decides whether the frame draws shadows.
        var sun = new GameObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50, 30, 0);
        var l = sun.AddComponent<Light>();
        l.Type = LightType.Directional;
        l.Shadows = LightShadows.Soft;
        Box("caster", new Vector3(0, 0, 8));
        Host.Step(1);
        Assert.Equal(shadows, Frame.ShadowsDrawn);
        Assert.Equal(shadows ? 1 : 0, Frame.ShadowCasters);
    }

    [Fact]
    public void Levels_outside_the_table_are_refused_and_the_render_scale_is_clamped()
    {
        Log.ClearRecent();
        QualitySettings.SetQualityLevel(1);
        // With four levels, 4 is one past the last index. Both refused calls must leave level 1 in
        // place.
        QualitySettings.SetQualityLevel(4);
        QualitySettings.SetQualityLevel(-1);
        Assert.Equal(1, QualitySettings.Level);
        Assert.True(Log.Contains("quality level 4 refused"));
        Assert.Equal(4, QualitySettings.Names.Length);
        QualitySettings.RenderScale = 9f;
        Assert.Equal(2f, QualitySettings.RenderScale);
        // NaN fails every ordering comparison, so a plain clamp would let it through; it has to
        // end as 1.
        QualitySettings.RenderScale = float.NaN;
        Assert.Equal(1f, QualitySettings.RenderScale);
        QualitySettings.RenderScale = 0.5f;
        Assert.Equal(0.5f, QualitySettings.RenderScale);
    }
}
