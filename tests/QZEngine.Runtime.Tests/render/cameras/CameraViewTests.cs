/*
 * Checks that CameraView recomputes its camera's footprint on the ground when the camera changes,
 * and passes the size and the corners to a listener. MakeView puts an orthographic camera 10 units
 * up, looking straight down, and records each notice in _calls. FrameDriver then runs the frames
 * in which the view notices changes. The first frame fills mCorners silently, so tests that expect
 * a notice run one frame before they change anything.
 */
using System.Numerics;
using Platform.Engine;
using QZEngine.Runtime.Cameras;
using QZEngine.Runtime.Tests.Utils.Common;
using QZShell.Tests;

namespace QZEngine.Runtime.Tests.Render.Cameras;

public sealed class CameraViewTests : SceneFixture
{
    /// <summary>
    /// The size is stored by value, but the corners are a reference to the view's own array, so
    /// older entries show the newest footprint.
    /// </summary>
    private readonly List<(float Size, Vector3[] Corners)> _calls = new();

    private (Camera Camera, CameraView View) MakeView()
    {
        var go = new GameObject("camera");
        var camera = go.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 5f;
        go.Transform.Position = new Vector3(0, 10, 0);
        go.Transform.EulerAngles = new Vector3(90, 0, 0);
        var view = go.AddComponent<CameraView>();
        view.SetCameraParameterChangedListener((size, corners) => _calls.Add((size, corners)));
        return (camera, view);
    }

    [Fact]
    public void The_first_frame_computes_the_footprint_without_telling_the_listener()
    {
        var (_, view) = MakeView();
        FrameDriver.Frames(3);
        Assert.Empty(_calls);
        Assert.Equal(5, view.mCorners.Length);
        // Looking straight down, the top of the view points along world +Z, so an upper corner
        // lies at the orthographic size, 5. Entry 4 is the centre, right below the camera.
        Assert.Equal(5f, view.mCorners[2].Z, 3);
        Assert.Equal(0f, view.mCorners[4].Length(), 3);
    }

    [Fact]
    public void Changes_are_taken_one_kind_per_frame_in_order_kind_position_angles_size()
    {
        var (camera, view) = MakeView();
        FrameDriver.Frames(1);

        // Three changes are made before one frame, but each frame handles only one. The notices
        // therefore arrive over three frames, with the size last.
        camera.Transform.Position = new Vector3(1, 10, 0);
        camera.Transform.EulerAngles = new Vector3(80, 0, 0);
        camera.OrthographicSize = 6f;
        FrameDriver.Frames(1);
        Assert.Single(_calls);
        FrameDriver.Frames(1);
        Assert.Equal(2, _calls.Count);
        FrameDriver.Frames(1);
        Assert.Equal(3, _calls.Count);
        Assert.Equal(6f, _calls[2].Size);
        // With nothing left to take, further frames stay silent.
        FrameDriver.Frames(3);
        Assert.Equal(3, _calls.Count);
        // Always the component's own array, rewritten in place.
        Assert.All(_calls, c => Assert.Same(view.mCorners, c.Corners));

        camera.Orthographic = false;
        FrameDriver.Frames(1);
        Assert.Equal(4, _calls.Count);
    }

    [Theory]
    [InlineData(0.001f, false)]
    [InlineData(0.0005f, false)]
    [InlineData(0.0015f, true)]
    [InlineData(-0.002f, true)]
    public void A_size_change_of_at_most_a_thousandth_is_no_change(float delta, bool notifies)
    {
        var (camera, _) = MakeView();
        FrameDriver.Frames(1);
        camera.OrthographicSize = 5f + delta;
        // The second frame shows that a change is reported once and not repeated.
        FrameDriver.Frames(2);
        Assert.Equal(notifies ? 1 : 0, _calls.Count);
    }

    [Fact]
    public void A_cleared_listener_hears_nothing_while_the_footprint_still_follows()
    {
        var (camera, view) = MakeView();
        FrameDriver.Frames(1);
        view.ClearCameraParameterChangedListener();
        camera.Transform.Position = new Vector3(2, 10, 0);
        FrameDriver.Frames(1);
        Assert.Empty(_calls);
        Assert.Equal(2f, view.mCorners[4].X, 3);
    }

    [Theory]
    [InlineData(false, 5)]
    [InlineData(true, 9)]
    public void In_the_editor_the_guide_lines_show_the_footprint_the_centre_ray_and_on_request_the_frustum(bool showFrustum, int lines)
    {
        // Set before the view is created and run, because the guide lines belong to the editor
        // platform.
        Application.Configure(PlatformProfile.For(RuntimePlatform.WindowsEditor, Path.Combine(Root, "project"), Path.Combine(Root, "data")));
        var (_, view) = MakeView();
        view.mShowFrustum = showFrustum;
        FrameDriver.Frames(1);

        EngineLoop.RunGizmos();

        // Showing the frustum adds four lines to the basic five.
        Assert.Equal(lines, Gizmos.Commands.Length);
        Assert.Equal(new Vector4(0, 1, 0, 1), Gizmos.Commands[0].Color);
        // The camera is 10 above the ground and looks straight down, so the distance is 10 and the
        // offset points down by as much.
        Assert.Equal(10f, view.mForwardDist, 3);
        Assert.Equal(new Vector3(0, -10, 0).Y, view.mCenterOffset.Y, 3);
    }
}
