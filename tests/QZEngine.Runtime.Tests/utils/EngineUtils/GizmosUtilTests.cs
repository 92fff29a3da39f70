/*
 * Checks what GizmosUtil records and how it treats the current colour. Pass runs a callback inside
 * one engine gizmo pass and returns the recorded commands, and Lines reduces them to end points.
 * The colour and the Enable switch are static, so they are reset around every test. Drawing takes
 * an editor platform, Enable and a running gizmo pass; separate tests take each of these away.
 */
using System.Numerics;
using Platform.Engine;
using QZEngine.Runtime.EngineUtils;
using QZEngine.Runtime.Tests.Platform;
using Tree = QZEngine.Runtime.EngineUtils.AlgoUtils.QuadTree.QuadTree;

namespace QZEngine.Runtime.Tests.Utils.EngineUtils;

public sealed class GizmosUtilTests : EngineServicesFixture
{
    /// <summary>
    /// Red is the colour handed to the calls and blue the one set beforehand, so a call that draws
    /// in the wrong colour or fails to restore the old one shows up.
    /// </summary>
    private static readonly Vector4 s_red = new(1f, 0f, 0f, 1f);
    private static readonly Vector4 s_blue = new(0f, 0f, 1f, 0.5f);

    /// <summary>
    /// Lets a test run its own code from the engine's OnDrawGizmos callback; without a delegate it
    /// draws nothing.
    /// </summary>
    private sealed class Drawer : ScriptBehaviour
    {
        public Action? Draw;

        protected internal override void OnDrawGizmos() => Draw?.Invoke();
    }

    public GizmosUtilTests()
    {
        GizmosUtil.ResetForTests();
        Tree.ResetForTests();
        // The base setup is overridden with an editor profile, because under a player profile the
        // calls draw nothing.
        Application.Configure(PlatformProfile.For(RuntimePlatform.WindowsEditor, Path.Combine(Root, "app"), Path.Combine(Root, "data")));
        GizmosUtil.Enable = true;
    }

    public override void Dispose()
    {
        // Clears the static state again, so the colour, the switch and the quad tree settings do
        // not reach the next test.
        GizmosUtil.ResetForTests();
        Tree.ResetForTests();
        base.Dispose();
    }

    /// <summary>Runs one gizmo pass that calls <paramref name="draw"/> with the colour set to blue; answers the recorded commands.</summary>
    private static GizmoCommand[] Pass(Action draw)
    {
        var drawer = new GameObject("gizmos").AddComponent<Drawer>();
        drawer.Draw = () =>
        {
            // Set inside the pass and before the test's calls, so each test starts from a known
            // previous colour.
            GizmosUtil.color = s_blue;
            draw();
        };
        // Each pass records from an empty list, so two passes in one test do not mix their
        // commands.
        EngineLoop.RunGizmos();
        // Destroyed at once, or this drawer would run its delegate again in the next pass of the
        // same test.
        EngineObject.DestroyImmediate(drawer.GameObject);
        return Gizmos.Commands.ToArray();
    }

    private static (Vector3, Vector3)[] Lines(GizmoCommand[] commands)
    {
        // Checks kind and colour on the way, so callers compare only the end points. It suits
        // calls drawn in red.
        Assert.All(commands, c => Assert.Equal((GizmoKind.Line, s_red), (c.Kind, c.Color)));
        return commands.Select(c => (c.From, c.To)).ToArray();
    }

    /// <summary>
    /// A point on the ground plane, with y at 0.
    /// </summary>
    private static Vector3 P(float x, float z) => new(x, 0f, z);

    [Fact]
    public void Rectangles_are_closed_outlines_in_the_given_colour()
    {
        var fromCorners = Lines(Pass(() => GizmosUtil.DrawRect(P(0, 0), P(0, 1), P(2, 1), P(2, 0), s_red)));
        var fromBounds = Lines(Pass(() => GizmosUtil.DrawRectMinMax(1f, 3f, -2f, 5f, s_red)));

        Assert.Equal([(P(0, 0), P(0, 1)), (P(0, 1), P(2, 1)), (P(2, 1), P(2, 0)), (P(2, 0), P(0, 0))], fromCorners);
        // The bounds are given as min x, max x, min z, max z, so 1, 3, -2, 5 spans x from 1 to 3
        // and z from -2 to 5.
        Assert.Equal([(P(1, -2), P(1, 5)), (P(1, 5), P(3, 5)), (P(3, 5), P(3, -2)), (P(3, -2), P(1, -2))], fromBounds);
    }

    /// <summary>
    /// Each point's x equals its index, so a wrong edge names the index that went wrong.
    /// </summary>
    private static readonly Vector3[] s_five = [P(0, 0), P(1, 0), P(2, 0), P(3, 0), P(4, 0)];

    [Fact]
    public void A_polygon_range_is_drawn_closed_back_to_its_start()
    {
        var lines = Lines(Pass(() => GizmosUtil.DrawPolygon(s_five, s_red, 1, 3)));

        // Both ends of the range are included: 1 to 3 uses three points, and the last line runs
        // from point 3 back to point 1.
        Assert.Equal([(s_five[1], s_five[2]), (s_five[2], s_five[3]), (s_five[3], s_five[1])], lines);
    }

    /// <summary>
    /// The rows are an end past the last index 4, a negative start, a range of one point, a
    /// reversed range and an empty array.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 5)]
    [InlineData(5, -1, 3)]
    [InlineData(5, 2, 2)]
    [InlineData(5, 3, 1)]
    [InlineData(0, 0, 0)]
    public void A_polygon_range_outside_the_points_draws_nothing(int count, int start, int end)
    {
        var points = s_five[..count];
        Assert.Empty(Pass(() =>
        {
            GizmosUtil.DrawPolygon(points, s_red, start, end);
            // A refused call must also leave the current colour alone, which is checked while the
            // pass is still running.
            Assert.Equal(s_blue, GizmosUtil.color);
        }));
    }

    [Fact]
    public void A_point_list_is_drawn_closed_and_an_empty_one_not_at_all()
    {
        var lines = Lines(Pass(() => GizmosUtil.DrawPolygonEx(new List<Vector3> { s_five[0], s_five[1], s_five[2] }, s_red)));
        var none = Pass(() => GizmosUtil.DrawPolygonEx(new List<Vector3>(), s_red));

        Assert.Equal([(s_five[0], s_five[1]), (s_five[1], s_five[2]), (s_five[2], s_five[0])], lines);
        Assert.Empty(none);
    }

    [Fact]
    public void A_frustum_and_rays_are_recorded_as_given()
    {
        var commands = Pass(() =>
        {
            GizmosUtil.DrawFrustum(new Vector3(1, 2, 3), 45f, 50f, 0.5f, 16f / 9f, s_red);
            GizmosUtil.DrawRay(new Ray(new Vector3(1, 1, 1), new Vector3(0, 0, 4)), s_red);
            GizmosUtil.DrawRay(new Vector3(1, 1, 1), new Vector3(0, 0, 4), s_red);
        });

        Assert.Equal(3, commands.Length);
        var f = commands[0];
        Assert.Equal((GizmoKind.Frustum, new Vector3(1, 2, 3), 45f, 50f, 0.5f, 16f / 9f, s_red), (f.Kind, f.Center, f.Fov, f.MaxRange, f.MinRange, f.Aspect, f.Color));
        // The Ray type normalises its direction, so (0, 0, 4) ends one unit away at z = 2. The
        // overload taking origin and direction uses the full length and ends at z = 5.
        Assert.Equal([(new Vector3(1, 1, 1), new Vector3(1, 1, 2)), (new Vector3(1, 1, 1), new Vector3(1, 1, 5))], Lines(commands[1..]));
    }

    /// <summary>
    /// These names select the cases in Call, and a name without a case there throws. Add a new
    /// drawing call in both places so that the colour and switch theories cover it.
    /// </summary>
    public static TheoryData<string> Calls => new() { "line", "rect", "rectMinMax", "polygon", "polygonEx", "wireSphere", "sphere", "wireCube", "cube", "frustum", "ray", "rayFrom" };

    /// <summary>
    /// Makes one valid call per name, with arguments that do draw something, so an empty result
    /// comes from the switch or platform and not from the input.
    /// </summary>
    private static void Call(string name, Vector4 colour)
    {
        switch (name)
        {
            case "line": GizmosUtil.DrawLine(Vector3.Zero, Vector3.One, colour); break;
            case "rect": GizmosUtil.DrawRect(P(0, 0), P(0, 1), P(1, 1), P(1, 0), colour); break;
            case "rectMinMax": GizmosUtil.DrawRectMinMax(0f, 1f, 0f, 1f, colour); break;
            case "polygon": GizmosUtil.DrawPolygon(s_five, colour, 0, 4); break;
            case "polygonEx": GizmosUtil.DrawPolygonEx(s_five, colour); break;
            case "wireSphere": GizmosUtil.DrawWireSphere(Vector3.One, 2f, colour); break;
            case "sphere": GizmosUtil.DrawSphere(Vector3.One, 2f, colour); break;
            case "wireCube": GizmosUtil.DrawWireCube(Vector3.One, Vector3.One, colour); break;
            case "cube": GizmosUtil.DrawCube(Vector3.One, Vector3.One, colour); break;
            case "frustum": GizmosUtil.DrawFrustum(Vector3.Zero, 60f, 10f, 1f, 1f, colour); break;
            case "ray": GizmosUtil.DrawRay(new Ray(Vector3.Zero, Vector3.UnitX), colour); break;
            case "rayFrom": GizmosUtil.DrawRay(Vector3.Zero, Vector3.UnitX, colour); break;
            default: throw new ArgumentOutOfRangeException(nameof(name));
        }
    }

    [Theory]
    [MemberData(nameof(Calls))]
    public void Each_call_draws_in_its_colour_and_restores_the_previous_one(string name)
    {
        // Starts as neither red nor blue, so the last check fails if the delegate did not run.
        var after = Vector4.Zero;
        var commands = Pass(() =>
        {
            Call(name, s_red);
            after = GizmosUtil.color;
        });

        Assert.NotEmpty(commands);
        Assert.All(commands, c => Assert.Equal(s_red, c.Color));
        Assert.Equal(s_blue, after);
    }

    [Theory]
    [MemberData(nameof(Calls))]
    public void Disabled_or_in_a_player_no_call_draws_or_touches_the_colour(string name)
    {
        GizmosUtil.Enable = false;
        Assert.Empty(Pass(() => Call(name, s_red)));

        // Switched on again so that the second half depends on the player platform alone.
        GizmosUtil.Enable = true;
        Application.Configure(PlatformProfile.For(RuntimePlatform.WindowsPlayer, Path.Combine(Root, "app"), Path.Combine(Root, "data")));
        Assert.Empty(Pass(() => Call(name, s_red)));
        Assert.Equal(s_blue, GizmosUtil.color);
    }

    [Fact]
    public void Outside_a_gizmo_pass_nothing_is_recorded_and_the_colour_is_kept()
    {
        // Leaves one recorded command behind; the calls outside the pass must keep the count at
        // that one.
        Assert.Single(Pass(() => GizmosUtil.DrawLine(Vector3.Zero, Vector3.One, s_red)));
        GizmosUtil.color = s_blue;

        GizmosUtil.DrawRect(P(0, 0), P(0, 1), P(1, 1), P(1, 0), s_red);
        GizmosUtil.DrawFrustum(Vector3.Zero, 60f, 10f, 1f, 1f, s_red);

        Assert.Single(Gizmos.Commands.ToArray());
        Assert.Equal(s_blue, GizmosUtil.color);
    }

    [Fact]
    public void A_quad_tree_outlines_itself_in_the_gizmos_by_default()
    {
        // The constructor has reset the quad tree's static settings, so its default drawing is
        // what runs. An empty tree gives four cyan edges, slightly above the ground at y = 0.1,
        // the first along the 8 units of width.
        var tree = new Tree(new global::Platform.Engine.Rect(0f, 0f, 8f, 4f), 8, 7);

        var commands = Pass(tree.DebugDraw);

        Assert.Equal(4, commands.Length);
        Assert.All(commands, c => Assert.Equal((GizmoKind.Line, new Vector4(0f, 1f, 1f, 1f)), (c.Kind, c.Color)));
        Assert.Equal((new Vector3(0f, 0.1f, 0f), new Vector3(8f, 0.1f, 0f)), (commands[0].From, commands[0].To));
    }
}
