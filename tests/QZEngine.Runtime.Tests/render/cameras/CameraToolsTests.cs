using System.Numerics;
using Platform.Engine;
using QZEngine.Runtime.EngineUtils.Cameras;
using QZEngine.Runtime.Tests.Utils.Common;

namespace QZEngine.Runtime.Tests.Render.Cameras;

public sealed class CameraToolsTests : SceneFixture
{
    // The default screen is 1080 x 1920: aspect 0.5625.
    private const float Aspect = 1080f / 1920f;

    private static Camera MakeCamera(bool orthographic, Vector3 position, Vector3 euler, float size = 5f)
    {
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.OrthographicSize = size;
        camera.FieldOfView = 60f;
        camera.Transform.Position = position;
        camera.Transform.EulerAngles = euler;
        return camera;
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    public static TheoryData<Vector3, Vector3, Vector3, Vector3, bool, Vector3> RayPlaneCases => new()
    {
        // origin, direction, plane normal, plane point, hit, intersection
        { new(0, 10, 0), new(0, -1, 0), Vector3.UnitY, Vector3.Zero, true, new(0, 0, 0) },
        { new(1, 10, 2), new(0, -5, 5), Vector3.UnitY, Vector3.Zero, true, new(1, 0, 12) },
        { new(0, 10, 0), new(0, -1, 0), new(0, 7, 0), new(0, 4, 0), true, new(0, 4, 0) },
        // Pointing away from the plane: t < 0.
        { new(0, 10, 0), new(0, 1, 0), Vector3.UnitY, Vector3.Zero, false, Vector3.Zero },
        // Parallel to the plane.
        { new(0, 10, 0), new(1, 0, 0), Vector3.UnitY, Vector3.Zero, false, Vector3.Zero },
        // Starting on the plane: t = 0 is no hit.
        { new(3, 0, 0), new(0, -1, 0), Vector3.UnitY, Vector3.Zero, false, Vector3.Zero },
        // A tilted plane x = 2.
        { new(-4, 1, 1), new(1, 0, 0), new(-3, 0, 0), new(2, 9, 9), true, new(2, 1, 1) },
    };

    [Theory]
    [MemberData(nameof(RayPlaneCases))]
    public void A_ray_hits_a_plane_only_ahead_of_its_origin(Vector3 origin, Vector3 direction, Vector3 normal, Vector3 point, bool hit, Vector3 expected)
    {
        var ray = new Ray(origin, direction);
        Assert.Equal(hit, CameraTools.GetRayPlaneIntersectionOut(normal, point, ray, out var outHit));
        var refHit = new Vector3(99, 99, 99);
        Assert.Equal(hit, CameraTools.GetRayPlaneIntersectionRef(normal, point, ray, ref refHit));
        AssertClose(expected, outHit);
        AssertClose(expected, refHit);
    }

    public static TheoryData<bool, Vector3, Vector3, bool, Vector3[]> FootprintCases
    {
        get
        {
            var oh = 5f * Aspect;
            var pv = 10f * MathF.Tan(MathF.PI / 6f);
            var ph = pv * Aspect;
            return new()
            {
                // Orthographic, looking straight down from 10 up: the view rectangle itself.
                { true, new(0, 10, 0), new(90, 0, 0), true, new Vector3[] { new(-oh, 0, -5), new(oh, 0, -5), new(oh, 0, 5), new(-oh, 0, 5), Vector3.Zero } },
                // Orthographic, moved: the footprint moves with it.
                { true, new(4, 3, -2), new(90, 0, 0), true, new Vector3[] { new(4 - oh, 0, -7), new(4 + oh, 0, -7), new(4 + oh, 0, 3), new(4 - oh, 0, 3), new(4, 0, -2) } },
                // Perspective, looking straight down: the frustum's section at depth 10.
                { false, new(0, 10, 0), new(90, 0, 0), true, new Vector3[] { new(-ph, 0, -pv), new(ph, 0, -pv), new(ph, 0, pv), new(-ph, 0, pv), Vector3.Zero } },
                // Perspective, tilted 30 degrees: the top edge runs parallel to the ground and misses; entry 2 is zero, 3 and 4 keep their old values.
                { false, new(0, 10, 0), new(30, 0, 0), false, new Vector3[] { new(-ph, 0, 10f / MathF.Tan(MathF.PI / 3f)), new(ph, 0, 10f / MathF.Tan(MathF.PI / 3f)), Vector3.Zero, new(7, 7, 7), new(7, 7, 7) } },
                // Orthographic, looking along the ground: the first corner misses at once.
                { true, new(0, 10, 0), new(0, 0, 0), false, new Vector3[] { Vector3.Zero, new(7, 7, 7), new(7, 7, 7), new(7, 7, 7), new(7, 7, 7) } },
            };
        }
    }

    [Theory]
    [MemberData(nameof(FootprintCases))]
    public void The_footprint_on_the_ground_is_the_four_corners_and_the_centre(bool orthographic, Vector3 position, Vector3 euler, bool hit, Vector3[] expected)
    {
        var camera = MakeCamera(orthographic, position, euler);
        var corners = Enumerable.Repeat(new Vector3(7, 7, 7), 5).ToArray();

        Assert.Equal(hit, CameraTools.GetPlaneCornersEx(Vector3.UnitY * 3f, Vector3.Zero, camera, ref corners, 1f, 1f));

        for (var i = 0; i < 5; i++) AssertClose(expected[i], corners[i]);
    }

    [Fact]
    public void A_corner_array_of_four_or_fewer_entries_is_replaced_and_the_scales_widen_an_orthographic_footprint()
    {
        var camera = MakeCamera(true, new Vector3(0, 10, 0), new Vector3(90, 0, 0));
        var four = new Vector3[4];
        var corners = four;
        Assert.True(CameraTools.GetPlaneCorners(CameraTools.groundPlane, camera, ref corners, 2f, 3f));
        Assert.NotSame(four, corners);
        Assert.Equal(5, corners.Length);
        AssertClose(new Vector3(-5f * Aspect * 3f, 0, -10f), corners[0]);

        Assert.True(CameraTools.GetPlaneCornersCenterOut(CameraTools.groundPlane, camera, out var centre));
        AssertClose(Vector3.Zero, centre);
    }

    [Theory]
    [InlineData(0f, 0f, 5f, true)]
    [InlineData(2.8f, 4.9f, 5f, true)]
    [InlineData(3f, 0f, 5f, false)]
    // Behind the camera: the viewport coordinates fall inside [0, 1], yet the point is not in view.
    [InlineData(0.1f, 0.1f, -5f, false)]
    public void A_point_is_in_view_in_front_of_the_camera_and_inside_its_viewport(float x, float y, float z, bool expected)
    {
        var camera = MakeCamera(true, Vector3.Zero, Vector3.Zero);
        var viewport = camera.WorldToViewportPoint(new Vector3(x, y, z));
        if (z < 0) Assert.InRange(viewport.X, 0f, 1f);
        Assert.Equal(expected, CameraTools.IsInCameraView(new Vector3(x, y, z), camera));
    }

    [Theory]
    // From above: the view's bottom-left corner is moved to minDist before the ground.
    [InlineData(10f, 90f, 2f, 2f)]
    // From below the ground: one unit behind it.
    [InlineData(-3f, 90f, 2f, 1f)]
    // Looking along the ground: the ray is parallel and the camera stays.
    [InlineData(10f, 0f, 2f, 10f)]
    public void An_orthographic_camera_is_placed_against_the_ground(float height, float pitch, float minDist, float expectedHeight)
    {
        var camera = MakeCamera(true, new Vector3(0, height, 0), new Vector3(pitch, 0, 0));
        CameraTools.CheckFrustumCorners(camera, minDist);
        AssertClose(new Vector3(0, expectedHeight, 0), camera.Transform.Position);
    }

    [Fact]
    public void Corners_at_another_size_leave_the_camera_as_it_was()
    {
        var camera = MakeCamera(true, new Vector3(0, 10, 0), new Vector3(90, 0, 0));

        var corners = CameraTools.GetCorners(camera, 3f, 2f, 1f, 1f);

        Assert.Equal(5f, camera.OrthographicSize);
        AssertClose(new Vector3(0, 10, 0), camera.Transform.Position);
        AssertClose(new Vector3(-3f * Aspect, 0, -3), corners[0]);
        AssertClose(new Vector3(3f * Aspect, 0, 3), corners[2]);
    }
}
