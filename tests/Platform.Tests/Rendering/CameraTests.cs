/*
 * Checks how cameras map between world and screen, which camera counts as the main one and in
 * which order cameras draw. Conversions are tested mostly as round trips or at the centre of the
 * view, where the answer is known without repeating the projection maths. The selection and order
 * tests change tags, depths and enabled states on live cameras and ask again after each change.
 * ScreenPointTests adds the step from window pixels, whose y runs downwards, to screen points,
 * whose y runs upwards.
 */
using System.Numerics;
using Xunit;

namespace QuietHalls.Platform.Tests.Rendering;

public sealed class CameraTests : RenderTestBase
{
    public static TheoryData<Vector3, Vector3, float, Vector3> Poses => new()
    {
        // camera position, camera euler angles, field of view, a world point in view
        { Vector3.Zero, Vector3.Zero, 60f, new Vector3(1, 0.5f, 6) },
        { new Vector3(3, 1.6f, -2), new Vector3(15, 40, 0), 75f, new Vector3(5, 1, 3) },
        { new Vector3(-4, 10, 0), new Vector3(80, 0, 0), 40f, new Vector3(-4.5f, 0, 1.5f) },
        { new Vector3(0, 2, 0), new Vector3(0, 200, 10), 90f, new Vector3(-1, 2.5f, -6) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void World_to_screen_and_back_along_the_screen_ray_finds_the_same_point(Vector3 pos, Vector3 euler, float fov, Vector3 world)
    {
        var cam = MakeCamera(pos, euler, fov: fov);
        var screen = cam.WorldToScreenPoint(world);
        Assert.True(screen.Z > 0, "the point is in front of the camera");
        Assert.InRange(screen.X, 0, Screen.width);
        Assert.InRange(screen.Y, 0, Screen.height);

        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var toPoint = world - ray.origin;
        // The point lies on the ray: no sideways offset.
        var along = Vector3.Dot(toPoint, ray.direction);
        // The dot product gives the distance along a ray of unit direction to the spot nearest the
        // point. If the two coincide, the ray passes through the point.
        Near(world, ray.GetPoint(along), 1e-3f);

        // The Z of the screen point carries the depth, so the same vector is enough to find the
        // world point again.
        Near(world, cam.ScreenToWorldPoint(screen), 1e-3f);
    }

    [Fact]
    public void The_centre_ray_starts_on_the_near_plane_and_runs_along_the_camera_forward()
    {
        var cam = MakeCamera(new Vector3(1, 2, 3), new Vector3(20, 30, 0));
        cam.nearClipPlane = 0.5f;
        var ray = cam.ViewportPointToRay(new Vector2(0.5f, 0.5f));
        Near(cam.transform.forward, ray.direction);
        // The ray starts at the near plane, 0.5 ahead of the camera, and not at the camera's own
        // position.
        Near(cam.transform.position + cam.transform.forward * 0.5f, ray.origin);
    }

    [Theory]
    [InlineData(1f, 0f, true)]    // right of a camera looking along +Z
    [InlineData(-1f, 0f, false)]
    [InlineData(0f, 1f, null)]    // above: centred across
    public void Screen_x_grows_to_the_right_and_y_upwards(float x, float y, bool? right)
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        var s = cam.WorldToScreenPoint(new Vector3(x, y, 5));
        // The row with null checks neither side, since its point lies on the centre line; the
        // other two rows have y 0 and skip the height check.
        if (right == true) Assert.True(s.X > Screen.width / 2f);
        if (right == false) Assert.True(s.X < Screen.width / 2f);
        if (y > 0) Assert.True(s.Y > Screen.height / 2f);
    }

    [Fact]
    public void Points_behind_the_camera_report_a_negative_depth()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -3)).Z < 0);
    }

    [Fact]
    public void A_target_texture_sets_the_pixel_size_the_camera_works_in()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        cam.targetTexture = new RenderTexture(256, 128);
        Assert.Equal(2f, cam.aspect);
        var s = cam.WorldToScreenPoint(new Vector3(0, 0, 4));
        // A point straight ahead lands in the middle of the 256 by 128 texture, with its distance
        // of 4 as the depth.
        Near(new Vector3(128, 64, 4), s);
    }

    [Fact]
    public void Main_camera_is_the_enabled_one_tagged_MainCamera_else_the_first_enabled()
    {
        Assert.Null(Camera.main);
        var first = MakeCamera(Vector3.Zero, Vector3.Zero, "First");
        var tagged = MakeCamera(Vector3.Zero, Vector3.Zero, "Eyes");
        // No camera carries the tag yet, so the first enabled one is chosen.
        Assert.Same(first, Camera.main);

        tagged.sceneObject.tag = Camera.MainCameraTag;
        Assert.Same(tagged, Camera.main);

        tagged.enabled = false;
        Assert.Same(first, Camera.main);
        // An inactive object rules its camera out just as a disabled camera does, which leaves
        // none to choose.
        first.sceneObject.SetActive(false);
        Assert.Null(Camera.main);
    }

    [Fact]
    public void Cameras_draw_into_textures_first_then_by_depth_with_ties_kept_in_switch_on_order()
    {
        var a = MakeCamera(Vector3.Zero, Vector3.Zero, "A"); a.depth = 0;
        var b = MakeCamera(Vector3.Zero, Vector3.Zero, "B"); b.depth = -2;
        var c = MakeCamera(Vector3.Zero, Vector3.Zero, "C"); c.depth = 0;
        var monitor = MakeCamera(Vector3.Zero, Vector3.Zero, "Monitor"); monitor.depth = 5; monitor.targetTexture = new RenderTexture(64, 64);
        // The monitor comes first despite its depth of 5, because it draws into a texture. A and C
        // tie at 0 and keep the order they were made in.
        Assert.Equal(new[] { monitor, b, a, c }, Rendering.CamerasInDrawOrder().ToArray());

        b.depth = 1;
        Assert.Equal(new[] { monitor, a, c, b }, Rendering.CamerasInDrawOrder().ToArray());
    }

    [Theory]
    [InlineData(75f, 75f)]
    [InlineData(200f, 179f)]
    [InlineData(float.NaN, 60f)]
    public void Field_of_view_stays_inside_what_a_perspective_can_show(float set, float expected)
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        cam.fieldOfView = set;
        // Too wide an angle is cut to 179. NaN fails every comparison, so a plain clamp would let
        // it through; it becomes 60 instead.
        Assert.Equal(expected, cam.fieldOfView);
    }

    [Fact]
    public void A_cloned_camera_gets_its_own_effects()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        cam.effects.Add(CameraEffect.BadTv());
        var copy = SceneObject.Instantiate(cam.sceneObject).GetComponent<Camera>()!;
        copy.effects[0].SetFloat("_ThickDistort", 9f);
        // The effect starts at 3. Had the clone shared the list or the effect object, the 9 would
        // show up here.
        Assert.Equal(3f, cam.effects[0].GetFloat("_ThickDistort"));
    }
}

public sealed class ScreenPointTests : RenderTestBase
{
    [Fact]
    public void A_mouse_pixel_at_the_top_of_the_window_casts_a_ray_upwards()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        // Window y 0 is the top edge, so it must become the largest screen y. Without that flip
        // the ray would point down.
        var top = cam.ScreenPointToRay(Screen.FromWindowPixel(new Vector2(Screen.width / 2f, 0)));
        // A Y part of 0.3 in a unit direction is a tilt of about 17 degrees, so a nearly level ray
        // does not pass.
        Assert.True(top.direction.Y > 0.3f);
        var bottom = cam.ScreenPointToRay(Screen.FromWindowPixel(new Vector2(Screen.width / 2f, Screen.height)));
        Assert.True(bottom.direction.Y < -0.3f);
    }
}
