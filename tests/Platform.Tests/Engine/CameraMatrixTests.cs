/*
 * Checks that the camera's view and projection matrices agree with its viewport functions. Most
 * tests take a world point from the viewport mapping, send it through the matrices and compare the
 * result after dividing by w. The camera is turned about all three axes, so a wrong multiplication
 * order or sign would show in the numbers. The last test covers the stability of Euler angles over
 * frames instead.
 */
using System.Numerics;
using Platform.Engine;

namespace Platform.Tests.Engine;

/// <summary>The camera's matrices follow one convention (row vectors: model * view * projection) and agree with its viewport mapping.</summary>
public sealed class CameraMatrixTests : EngineFixture
{
    /// <summary>
    /// Sets both the orthographic size and the field of view, so one helper serves both
    /// projections.
    /// </summary>
    private static Camera MakeCamera(bool orthographic)
    {
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.OrthographicSize = 4f;
        camera.FieldOfView = 50f;
        camera.NearClipPlane = 0.5f;
        camera.FarClipPlane = 100f;
        camera.Transform.Position = new Vector3(3, 7, -12);
        camera.Transform.EulerAngles = new Vector3(25, 40, 10);
        return camera;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void One_world_point_through_view_then_projection_lands_where_the_viewport_mapping_puts_it(bool orthographic)
    {
        var camera = MakeCamera(orthographic);
        var world = camera.ViewportToWorldPoint(new Vector3(0.8f, 0.3f, 20f));

        var viewProjection = camera.WorldToCameraMatrix * camera.ProjectionMatrix;
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        // Dividing by w turns clip coordinates into the -1 to 1 range.
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;

        // Maps -1..1 onto the viewport's 0..1: 0.8 comes from 0.6 * 0.5 + 0.5. The final 3 is the
        // number of decimals compared.
        Assert.Equal(0.8f, ndc.X * 0.5f + 0.5f, 3);
        Assert.Equal(0.3f, ndc.Y * 0.5f + 0.5f, 3);
        // Camera space looks along -Z: the point 20 units ahead has camera-space z = -20.
        Assert.Equal(-20f, Vector3.Transform(world, camera.WorldToCameraMatrix).Z, 3);
        Assert.InRange(ndc.Z, -1f, 1f);
    }

    /// <summary>
    /// The depths 0.5 and 100 are the near and far planes set in the helper. Depth runs from -1 to
    /// 1, not from 0 to 1 as with the projection builders of System.Numerics.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f, -1f)]
    [InlineData(false, 100f, 1f)]
    [InlineData(true, 0.5f, -1f)]
    [InlineData(true, 100f, 1f)]
    public void Depth_runs_from_minus_one_at_the_near_plane_to_one_at_the_far_plane(bool orthographic, float depth, float expected)
    {
        var camera = MakeCamera(orthographic);
        var world = camera.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, depth));
        var clip = Vector4.Transform(new Vector4(world, 1f), camera.WorldToCameraMatrix * camera.ProjectionMatrix);
        Assert.Equal(expected, clip.Z / clip.W, 3);
    }

    [Fact]
    public void A_model_matrix_composes_on_the_left()
    {
        var camera = MakeCamera(false);
        var plane = new GameObject("plane");
        plane.Transform.Position = new Vector3(1, 2, 3);
        plane.Transform.EulerAngles = new Vector3(0, 90, 0);
        plane.Transform.LocalScale = new Vector3(2, 2, 2);
        var local = new Vector3(0.5f, 0f, 0.25f);

        // With row vectors the leftmost matrix acts first, so the model matrix has to stand before
        // view and projection.
        var mvp = plane.Transform.LocalToWorldMatrix * camera.WorldToCameraMatrix * camera.ProjectionMatrix;
        // Takes the point to world space through the transform itself, which gives a result that
        // doesn't depend on the model matrix.
        var direct = Vector4.Transform(new Vector4(plane.Transform.TransformPoint(local), 1f), camera.WorldToCameraMatrix * camera.ProjectionMatrix);
        var composed = Vector4.Transform(new Vector4(local, 1f), mvp);

        // Compares before the division by w, so an error in w counts as well; the tolerance
        // absorbs float rounding.
        Assert.True(Vector4.Distance(direct, composed) < 1e-3f, $"{direct} vs {composed}");
    }

    [Fact]
    public void Euler_angles_read_back_the_same_every_frame_while_the_rotation_is_unchanged()
    {
        var camera = MakeCamera(true);
        // The values lie close to where angles wrap round, 359.99 and 0.0001, where converting
        // back from a rotation could easily jump.
        camera.Transform.EulerAngles = new Vector3(30, 359.99f, 0.0001f);
        var first = camera.Transform.EulerAngles;
        for (var i = 0; i < 5; i++)
        {
            Frames(1);
            // The comparison is exact, and against the first value read back rather than the one
            // set, so even a tiny drift between frames fails.
            Assert.Equal(first, camera.Transform.EulerAngles);
        }
    }
}
