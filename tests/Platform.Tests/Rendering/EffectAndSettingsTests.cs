/*
 * Checks the numeric rules behind camera effects, quality settings, fog and lights: clamping,
 * refusal of bad input, falloff curves and the choice of lights. Most tests set a value, read it
 * back and compare it with a figure worked out by hand. The light tests go from the strength at a
 * point, to whether a box can be reached, to which lamps a box or a camera gets. Quality settings
 * are static while fog belongs to a scene, so the two are reached in different ways.
 */
using Xunit;

namespace QuietHalls.Platform.Tests.Rendering;

public sealed class EffectAndSettingsTests : RenderTestBase
{
    /// <summary>
    /// Values outside the range end at its nearest limit, as 20 becomes 10 and 0 becomes 0.1 for
    /// _ThickDistort. _Amount also goes to whole numbers (456.7 gives 457). NaN has no nearest
    /// limit, so it is refused and the old value stays.
    /// </summary>
    [Theory]
    [InlineData("BadTV", "_ThickDistort", 3f, 20f, 10f)]
    [InlineData("BadTV", "_ThickDistort", 3f, 0f, 0.1f)]
    [InlineData("BadTV", "_FineDistort", 1f, 4.5f, 4.5f)]
    [InlineData("Scanlines", "_Grayscale", 0f, 3f, 1f)]
    [InlineData("Scanlines", "_Amount", 800f, 50f, 100f)]
    [InlineData("Scanlines", "_Amount", 800f, 456.7f, 457f)]
    [InlineData("Scanlines", "_Strength", 0.9f, -1f, 0f)]
    [InlineData("Scanlines", "_Noise", 0.4f, 2.5f, 2f)]
    [InlineData("Scanlines", "_Speed", 5f, 11f, 10f)]
    [InlineData("Scanlines", "_Speed", 5f, float.NaN, 5f)]
    public void Effect_values_start_at_their_defaults_and_stay_in_range(string kind, string name, float start, float set, float expected)
    {
        var fx = kind == "BadTV" ? CameraEffect.BadTv() : CameraEffect.Scanlines();
        Assert.Equal(start, fx.GetFloat(name), 4);
        fx.SetFloat(name, set);
        Assert.Equal(expected, fx.GetFloat(name), 4);
    }

    [Fact]
    public void An_unknown_effect_value_is_reported_and_changes_nothing()
    {
        var fx = CameraEffect.BadTv();
        Assert.False(fx.SetFloat("_Warp", 1f));
        Assert.True(LogContains("_Warp"));
        // The count is checked so that an unknown name cannot slip in as a new parameter.
        Assert.Equal(2, fx.parameters.Count);
    }

    /// <summary>
    /// 3 lies midway between 2 and 4 and goes to the lower one; 16 and -5 end at the limits 8 and
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(3, 2)]
    [InlineData(4, 4)]
    [InlineData(16, 8)]
    [InlineData(-5, 0)]
    public void Anti_aliasing_takes_the_nearest_supported_sample_count_and_waits_for_a_restart(int set, int expected)
    {
        QualitySettings.antiAliasing = set;
        Assert.Equal(expected, QualitySettings.antiAliasing);
        // A restart is due only when the chosen count differs from the one in force, which is 0
        // here, so the -5 case asks for none.
        Assert.Equal(expected != 0, QualitySettings.antiAliasingNeedsRestart);
    }

    [Fact]
    public void Quality_changes_bump_the_version_only_when_something_changes()
    {
        // Code that watches Version can skip work while it stands still, so writing the value
        // already held must not move it. The later check asks only that it grew, not by how much.
        var v = QualitySettings.Version;
        QualitySettings.targetFrameRate = -1;   // already the default
        Assert.Equal(v, QualitySettings.Version);
        QualitySettings.targetFrameRate = 144;
        QualitySettings.globalTextureMipmapLimit = 9;
        Assert.Equal(3, QualitySettings.globalTextureMipmapLimit);
        Assert.True(QualitySettings.Version > v);
        QualitySettings.SetResolution(10, 10, false);
        Assert.Equal((1280, 720), QualitySettings.resolution);
    }

    /// <summary>
    /// Linear fog is (end - distance) / (end - start), held between 0 and 1: (30 - 20) / 20 = 0.5.
    /// With density 0.05 at distance 10 the product is 0.5, so the exponential mode gives e^-0.5 =
    /// 0.60653 and the squared one e^-0.25 = 0.77880.
    /// </summary>
    [Theory]
    [InlineData(FogMode.Linear, 5f, 1f)]
    [InlineData(FogMode.Linear, 20f, 0.5f)]
    [InlineData(FogMode.Linear, 40f, 0f)]
    [InlineData(FogMode.Exponential, 10f, 0.60653f)]
    [InlineData(FogMode.ExponentialSquared, 10f, 0.77880f)]
    public void Fog_thins_what_is_seen_with_distance(FogMode mode, float distance, float visible)
    {
        var rs = RenderSettings.For(Engine.ActiveScene);
        rs.fog = true; rs.fogMode = mode; rs.fogDensity = 0.05f; rs.fogStartDistance = 10f; rs.fogEndDistance = 30f;
        Assert.Equal(visible, rs.Visibility(distance), 4);
        rs.fog = false;
        Assert.Equal(1f, rs.Visibility(distance));
    }

    [Fact]
    public void Each_scene_has_its_own_lighting_and_fog()
    {
        // Current has to be the very object kept for the active scene, as the Same check at the
        // end shows; the fog switched on here must not appear in the template scene's settings.
        var a = RenderSettings.Current;
        a.fog = true;
        Engine.SceneSource = null;
        var other = RenderSettings.For(Engine.TemplateScene);
        Assert.False(other.fog);
        Assert.Same(a, RenderSettings.For(Engine.ActiveScene));
    }

    /// <summary>
    /// The expected values fit (1 - (d / range)²)²: at half the range that is 0.75² = 0.5625. The
    /// spot shines along +Z with a half angle of 20 degrees; the point (5, 0, 1) is about 79
    /// degrees off the beam. A directional light has no falloff with distance.
    /// </summary>
    [Theory]
    [InlineData(LightType.Point, 0, 0, 0, 1f)]
    [InlineData(LightType.Point, 5, 0, 0, 0.5625f)]
    [InlineData(LightType.Point, 10, 0, 0, 0f)]
    [InlineData(LightType.Spot, 0, 0, 5, 0.5625f)]   // along the beam
    [InlineData(LightType.Spot, 5, 0, 1, 0f)]        // outside the cone
    [InlineData(LightType.Directional, 100, 0, 0, 1f)]
    public void Light_reach_falls_off_to_the_range_and_the_cone_edge(LightType type, float x, float y, float z, float expected)
    {
        var l = Make("Lamp").AddComponent<Light>();
        l.type = type; l.range = 10f; l.spotAngle = 40f;
        Assert.Equal(expected, l.Reach(new System.Numerics.Vector3(x, y, z)), 3);
    }

    // A thing is drawn with only the lights that can reach it; one left out must get no light at
    // any of its points, and one a light reaches must not be left out.
    [Theory]
    [InlineData(LightType.Point, 10.4, 0, 0, 1, true)]     // the box's near face is inside the range
    [InlineData(LightType.Point, 11.6, 0, 0, 1, false)]
    [InlineData(LightType.Point, 8, 8, 0, 1, false)]       // the corner is out of reach
    [InlineData(LightType.Spot, 0, 0, 9, 1, true)]         // in the beam
    [InlineData(LightType.Spot, 0, 0, 11.5, 1, false)]     // beyond the range
    [InlineData(LightType.Spot, 0, 0, -3, 1, false)]       // behind the lamp
    [InlineData(LightType.Spot, 5, 0, 2, 1, false)]        // beside the cone
    [InlineData(LightType.Spot, 2.8, 0, 5, 2, true)]       // the cone's edge crosses the box
    [InlineData(LightType.Spot, 0.5, 0, 0, 2, true)]       // the lamp is inside the box
    [InlineData(LightType.Directional, 100, 0, 0, 1, true)]
    public void A_light_is_given_to_what_it_can_reach(LightType type, float x, float y, float z, float size, bool reaches)
    {
        var l = Make("Lamp").AddComponent<Light>();
        l.type = type; l.range = 10f; l.spotAngle = 40f;
        // The size decides the close cases. At x = 10.4 a unit box starts at 9.9, inside the range
        // of 10; at (8, 8) its nearest edge is 7.5 * √2 = 10.6 away. At depth 5 the cone is 5 *
        // tan(20) = 1.82 wide, and the box of size 2 at 2.8 starts at 1.8.
        var box = new Bounds(new System.Numerics.Vector3(x, y, z), new System.Numerics.Vector3(size));
        Assert.Equal(reaches, l.CanReach(box));
        // Never left out while some point of the box is lit.
        if (!reaches)
            for (var i = 0; i < 1000; i++)
            {
                // The three decimal digits of i become grid steps from 0 to 9, so t runs from -0.5
                // to 0.5 on each axis and the 1000 points include the box's faces and corners.
                var t = new System.Numerics.Vector3(i % 10, i / 10 % 10, i / 100) / 9f - new System.Numerics.Vector3(0.5f);
                Assert.Equal(0f, l.Reach(box.center + t * size));
            }
    }

    [Fact]
    public void A_thing_gets_the_nearest_eight_lamps_that_reach_it_wherever_they_stand_in_the_list()
    {
        // Ten lamps far away come first in the list, then the three over the box: the box is lit
        // by the three (a lamp that cannot reach takes no place among the eight).
        var lamps = new List<Light>();
        for (var i = 0; i < 13; i++)
        {
            var l = Make($"Lamp{i}").AddComponent<Light>();
            l.type = LightType.Point; l.range = 5f;
            // Lamps 0 to 9 stand at x = 100 to 280; lamps 10 to 12 stand at x = -1, 0 and 1, two
            // above the box.
            l.transform.position = i < 10 ? new System.Numerics.Vector3(100 + 20 * i, 0, 0) : new System.Numerics.Vector3(i - 11, 2, 0);
            lamps.Add(l);
        }
        var box = new Bounds(System.Numerics.Vector3.Zero, System.Numerics.Vector3.One);
        // Bit i of the mask stands for lamps[i], so the three lamps at indices 10 to 12 give 0b111
        // shifted by 10.
        Assert.Equal(0b111UL << 10, Light.ChooseLamps(lamps, box, null, 8, out var count));
        Assert.Equal(3, count);
        // A piece of a batch takes, of the batch's eight, those that reach the piece.
        var batch = new Bounds(new System.Numerics.Vector3(150, 0, 0), new System.Numerics.Vector3(400, 2, 2));
        // The batch spans x = -50 to 350. All ten far lamps are within 130 of its centre and the
        // three near the box about 150 away, so the eight places go to far lamps, none of which
        // reaches the box.
        var mask = Light.ChooseLamps(lamps, box, batch, 8, out count);
        Assert.Equal(0UL, mask & (0b111UL << 10));   // the batch's eight are the far lamps
        Assert.Equal(0, count);
    }

    [Fact]
    public void Lights_for_a_camera_are_the_strongest_sun_the_nearest_lamps_and_the_nearest_spot()
    {
        Light Add(LightType t, float x, float intensity = 1f)
        {
            var l = Make("L").AddComponent<Light>();
            l.type = t; l.intensity = intensity; l.range = 2f;
            l.transform.position = new System.Numerics.Vector3(x, 0, 0);
            return l;
        }
        // The weak sun is added first, so taking the first directional light found would fail;
        // intensity decides.
        var weakSun = Add(LightType.Directional, 0, 0.2f);
        var sun = Add(LightType.Directional, 0, 0.9f);
        var lamps = Enumerable.Range(0, 6).Select(i => Add(LightType.Point, i * 10)).ToArray();
        var farSpot = Add(LightType.Spot, 50);
        var nearSpot = Add(LightType.Spot, 31);
        lamps[0].enabled = false;
        var points = new List<Light>();
        // From x = 28 the nearest enabled lamps are at 30, 20 and 40, at distances 2, 8 and 12.
        // Their range is only 2, so this choice goes by distance and not by reach, unlike
        // ChooseLamps.
        Rendering.PickLights(new System.Numerics.Vector3(28, 0, 0), points, 3, out var s, out var spot);
        Assert.Same(sun, s);
        Assert.Same(nearSpot, spot);
        // Both sides are sorted by position, so the test fixes which lamps are picked but not
        // their order.
        Assert.Equal(new[] { lamps[3], lamps[2], lamps[4] }.OrderBy(l => l.transform.position.X), points.OrderBy(l => l.transform.position.X));
        _ = weakSun; _ = farSpot;
    }
}
