/*
 * Checks how the main camera is chosen and how cameras map between world, viewport and screen. The
 * expected positions assume the fixture's 1080 by 1920 screen, with the origin at the lower left
 * and z as the distance in front of the camera. Some tests compare with values worked out by hand,
 * others send a point through a mapping and back, and the ray tests tie screen points to world
 * points and physics hits.
 */
using System.Numerics;
using Platform.Engine;

namespace Platform.Tests.Engine;

public sealed class CameraTests : EngineFixture
{
    /// <summary>
    /// Tags the object as main unless told otherwise, so cameras made with a name alone can become
    /// the main camera.
    /// </summary>
    private static Camera MakeCamera(string name, string tag = Camera.MainCameraTag)
    {
        var go = new GameObject(name) { Tag = tag };
        return go.AddComponent<Camera>();
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Main_is_the_first_enabled_camera_on_an_active_object_tagged_main()
    {
        Assert.Null(Camera.Main);
        MakeCamera("untagged", GameObject.UntaggedTag);
        Assert.Null(Camera.Main);

        var disabled = MakeCamera("disabled");
        disabled.Enabled = false;
        var hidden = MakeCamera("hidden");
        hidden.GameObject.SetActive(false);
        var first = MakeCamera("first");
        var second = MakeCamera("second");
        // The disabled and the hidden camera were made earlier but don't qualify, so the third one
        // tagged main wins.
        Assert.Same(first, Camera.Main);

        // Once active, the hidden camera takes over, since the order of creation decides and not
        // the order of activation.
        hidden.GameObject.SetActive(true);
        Assert.Same(hidden, Camera.Main);

        EngineObject.DestroyImmediate(hidden.GameObject);
        EngineObject.Destroy(first);
        // Destroy takes effect at the end of the frame, so one has to pass before the second
        // camera moves up.
        Frames(1);
        Assert.Same(second, Camera.Main);

        // The copy takes over the tag and the camera, so it qualifies as soon as the camera it was
        // copied from is gone.
        var copy = EngineObject.Instantiate(second.GameObject).GetComponent<Camera>()!;
        EngineObject.DestroyImmediate(second.GameObject);
        Assert.Same(copy, Camera.Main);
    }

    [Fact]
    public void An_orthographic_camera_maps_its_view_onto_the_whole_screen()
    {
        var camera = MakeCamera("ortho");
        camera.Orthographic = true;
        camera.OrthographicSize = 5f;
        camera.Transform.Position = new Vector3(0, 0, -10);
        // The size is half the view's height; the width follows from the aspect ratio, 5 * 1080 /
        // 1920 = 2.8125.
        var halfWidth = 5f * 1080f / 1920f;

        AssertClose(new Vector3(540, 960, 10), camera.WorldToScreenPoint(Vector3.Zero));
        AssertClose(new Vector3(1080, 1920, 10), camera.WorldToScreenPoint(new Vector3(halfWidth, 5, 0)));
        // The lower left corner of the view is viewport (0, 0), and z is 5 - (-10) = 15 from the
        // camera.
        AssertClose(new Vector3(0, 0, 15), camera.WorldToViewportPoint(new Vector3(-halfWidth, -5, 5)));
        // Going back, depth 12 from a camera at z -10 gives world z 2.
        AssertClose(new Vector3(halfWidth, 0, 2), camera.ViewportToWorldPoint(new Vector3(1, 0.5f, 12)));

        // On a square screen the half width grows to 5, so x = 5 now lands on the right edge. The
        // camera must follow the new size without being touched.
        Screen.SetResolution(1000, 1000, false);
        AssertClose(new Vector3(1000, 500, 10), camera.WorldToScreenPoint(new Vector3(5, 0, 0)));
    }

    [Fact]
    public void A_perspective_camera_widens_its_view_with_depth()
    {
        var camera = MakeCamera("perspective");
        // With 90 degrees the half height equals the depth, as tan 45° is 1. A point 10 up at
        // depth 10 and one 20 up at depth 20 both meet the top edge.
        camera.FieldOfView = 90f;
        var aspect = 1080f / 1920f;

        AssertClose(new Vector3(540, 1920, 10), camera.WorldToScreenPoint(new Vector3(0, 10, 10)));
        AssertClose(new Vector3(540, 1920, 20), camera.WorldToScreenPoint(new Vector3(0, 20, 20)));
        // At depth 4 the left edge is 4 * 0.5625 = 2.25 units from the centre.
        AssertClose(new Vector3(-4 * aspect, 4, 4), camera.ViewportToWorldPoint(new Vector3(0, 1, 4)));
    }

    /// <summary>
    /// Each row is the projection, then pitch, yaw and roll in degrees. The last one is steep and
    /// turned past 180.
    /// </summary>
    public static TheoryData<bool, float, float, float> Views => new()
    {
        { true, 0, 0, 0 },
        { true, 30, 45, 10 },
        { false, 0, 0, 0 },
        { false, 20, -60, 5 },
        { false, 80, 190, -30 },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void Screen_and_world_points_round_trip_for_any_pose(bool orthographic, float pitch, float yaw, float roll)
    {
        var camera = MakeCamera("camera");
        camera.Orthographic = orthographic;
        camera.FieldOfView = 50f;
        camera.Transform.Position = new Vector3(3, 7, -12);
        camera.Transform.EulerAngles = new Vector3(pitch, yaw, roll);

        // Takes the centre, a corner close to the camera, a far point on the right edge and one
        // outside the screen, which must be mapped without clamping.
        foreach (var screen in new[] { new Vector3(540, 960, 10), new Vector3(0, 0, 0.5f), new Vector3(1080, 300, 250), new Vector3(-200, 2500, 3) })
        {
            var world = camera.ScreenToWorldPoint(screen);
            // The tolerance is in pixels here and wider than for world units, since rounding in a
            // world position is scaled up by the screen size.
            AssertClose(screen, camera.WorldToScreenPoint(world), 0.05f);
            AssertClose(world, camera.ViewportToWorldPoint(camera.WorldToViewportPoint(world)), 0.01f);
        }
        // The view centre lies straight ahead at the given depth.
        AssertClose(camera.Transform.Position + camera.Transform.Forward * 10, camera.ScreenToWorldPoint(new Vector3(540, 960, 10)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_screen_ray_starts_on_the_near_plane_and_passes_through_the_point_at_every_depth(bool orthographic)
    {
        var camera = MakeCamera("camera");
        camera.Orthographic = orthographic;
        camera.NearClipPlane = 0.5f;
        camera.Transform.Position = new Vector3(1, 2, 3);
        camera.Transform.EulerAngles = new Vector3(25, 40, 0);
        // The z of 0 has no effect on the ray, which starts at the near plane's depth of 0.5.
        var screen = new Vector3(200, 1500, 0);

        var ray = camera.ScreenPointToRay(screen);

        AssertClose(camera.ScreenToWorldPoint(screen with { Z = 0.5f }), ray.Origin);
        var far = camera.ScreenToWorldPoint(screen with { Z = 40f });
        // Projects the far point onto the ray. The point at that distance equals the far point
        // only if the ray passes through it, and the distance is right only for a direction of
        // length 1, which is checked next.
        var along = Vector3.Dot(far - ray.Origin, ray.Direction);
        AssertClose(far, ray.GetPoint(along), 0.01f);
        Assert.Equal(1f, ray.Direction.Length(), 4);
        // Orthographic rays are all parallel to the view direction; perspective rays fan out, so
        // this holds only for the former.
        if (orthographic) AssertClose(camera.Transform.Forward, ray.Direction);
    }

    [Fact]
    public void A_ray_through_the_screen_centre_hits_what_the_camera_looks_at()
    {
        var camera = MakeCamera("camera");
        camera.Transform.Position = new Vector3(0, 10, 0);
        camera.Transform.EulerAngles = new Vector3(90, 0, 0); // looking down
        var ground = new GameObject("ground");
        // The box is 1 high and centred on the origin, so a ray from above meets its top at y =
        // 0.5 with the normal pointing up.
        ground.AddComponent<BoxCollider>().Size = new Vector3(10, 1, 10);

        Assert.True(Physics.Raycast(Camera.Main!.ScreenPointToRay(new Vector3(540, 960, 0)), out var hit));
        Assert.Same(ground.Transform, hit.Transform);
        AssertClose(new Vector3(0, 0.5f, 0), hit.Point);
        AssertClose(Vector3.UnitY, hit.Normal);
    }
}
