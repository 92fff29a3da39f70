/*
 * Checks what a gizmo pass records and when recording is allowed. A Drawer behaviour carries the
 * test's drawing code, EngineLoop.RunGizmos calls it through OnDrawGizmos, and Gizmos.Commands
 * then exposes the recorded shapes. Recording needs both an editor profile and a running pass, so
 * tests that expect commands call UseEditor before RunGizmos. Colour, matrix and command list are
 * static state shared by the drawers.
 */
using System.Numerics;
using Platform.Engine;

namespace Platform.Tests.Engine;

public sealed class GizmosTests : EngineFixture
{
    private static readonly Vector4 s_red = new(1f, 0f, 0f, 1f);

    /// <summary>Runs the action from its gizmo callback; the behaviour stays for later passes.</summary>
    private sealed class Drawer : ScriptBehaviour
    {
        public Action? Draw;

        /// <summary>
        /// Draw is null until Add assigns it after AddComponent has returned, hence the conditional
        /// call.
        /// </summary>
        protected internal override void OnDrawGizmos() => Draw?.Invoke();
    }

    private static Drawer Add(Action draw)
    {
        var drawer = new GameObject("gizmos").AddComponent<Drawer>();
        drawer.Draw = draw;
        return drawer;
    }

    /// <summary>
    /// Switches from the fixture's profile to an editor one; without this call the draws in a pass
    /// leave no commands, as the player test shows.
    /// </summary>
    private void UseEditor() =>
        Application.Configure(PlatformProfile.For(RuntimePlatform.WindowsEditor, Path.Combine(Root, "app"), Path.Combine(Root, "data")));

    [Fact]
    public void A_pass_in_the_editor_records_each_shape_with_the_colour_and_matrix_of_its_call()
    {
        UseEditor();
        var moved = Matrix4x4.CreateTranslation(5f, 0f, 0f);
        // Colour changes after the first shape and the matrix after the second, so the commands
        // reveal whether each one captured the state at its own call or the final state of the
        // pass.
        Add(() =>
        {
            Gizmos.DrawLine(new Vector3(1, 2, 3), new Vector3(4, 5, 6));
            Gizmos.Color = s_red;
            Gizmos.DrawRay(new Vector3(1, 1, 1), new Vector3(0, 2, 0));
            Gizmos.Matrix = moved;
            Gizmos.DrawWireSphere(new Vector3(0, 1, 0), 2f);
            Gizmos.DrawSphere(new Vector3(0, 2, 0), 3f);
            Gizmos.DrawWireCube(new Vector3(1, 0, 0), new Vector3(1, 2, 3));
            Gizmos.DrawCube(new Vector3(2, 0, 0), new Vector3(4, 5, 6));
            Gizmos.DrawFrustum(new Vector3(0, 0, -1), 60f, 100f, 0.3f, 1.5f);
        });

        EngineLoop.RunGizmos();
        var c = Gizmos.Commands.ToArray();

        Assert.Equal(
            [GizmoKind.Line, GizmoKind.Line, GizmoKind.WireSphere, GizmoKind.Sphere, GizmoKind.WireCube, GizmoKind.Cube, GizmoKind.Frustum],
            c.Select(x => x.Kind));
        Assert.Equal((new Vector3(1, 2, 3), new Vector3(4, 5, 6), Vector4.One, Matrix4x4.Identity), (c[0].From, c[0].To, c[0].Color, c[0].Matrix));
        // A ray is stored as a line whose end is start plus direction: (1, 1, 1) + (0, 2, 0) = (1,
        // 3, 1).
        Assert.Equal((new Vector3(1, 1, 1), new Vector3(1, 3, 1), s_red, Matrix4x4.Identity), (c[1].From, c[1].To, c[1].Color, c[1].Matrix));
        Assert.Equal((new Vector3(0, 1, 0), 2f), (c[2].Center, c[2].Radius));
        Assert.Equal((new Vector3(0, 2, 0), 3f), (c[3].Center, c[3].Radius));
        Assert.Equal((new Vector3(1, 0, 0), new Vector3(1, 2, 3)), (c[4].Center, c[4].Size));
        Assert.Equal((new Vector3(2, 0, 0), new Vector3(4, 5, 6)), (c[5].Center, c[5].Size));
        // The far range comes before the near one in DrawFrustum, so 100 must land in MaxRange and
        // 0.3 in MinRange.
        Assert.Equal((new Vector3(0, 0, -1), 60f, 100f, 0.3f, 1.5f), (c[6].Center, c[6].Fov, c[6].MaxRange, c[6].MinRange, c[6].Aspect));
        // The first two commands were recorded before the matrix was set, so only the five after
        // them carry both values.
        Assert.All(c.Skip(2), x => Assert.Equal((s_red, moved), (x.Color, x.Matrix)));
    }

    [Fact]
    public void Each_pass_starts_afresh_and_its_commands_stay_readable_until_the_next()
    {
        UseEditor();
        var frame = 0;
        Add(() =>
        {
            frame++;
            // On the second pass these two checks prove that the red colour and the scale left by
            // the first pass were dropped.
            Assert.Equal(Vector4.One, Gizmos.Color);
            Assert.Equal(Matrix4x4.Identity, Gizmos.Matrix);
            Gizmos.DrawLine(Vector3.Zero, new Vector3(frame, 0, 0));
            Gizmos.Color = s_red;
            Gizmos.Matrix = Matrix4x4.CreateScale(2f);
        });

        EngineLoop.RunGizmos();
        // An ordinary frame between the passes must not clear the recorded commands.
        EngineLoop.Tick(0.02f);
        Assert.Equal(1, Gizmos.Commands.Length);
        EngineLoop.RunGizmos();

        Assert.Equal(2, frame);
        var only = Assert.Single(Gizmos.Commands.ToArray());
        // The second pass drew to x = 2; a single command with that end shows the list was
        // replaced and not extended.
        Assert.Equal(new Vector3(2, 0, 0), only.To);
        Assert.Equal(Vector4.One, only.Color);
        // The engine catches an exception thrown in a callback and logs it, so a failed assertion
        // inside the lambda would otherwise go unnoticed. This line turns it into a test failure.
        Assert.DoesNotContain(Console.Messages, m => m.Type == LogType.Exception);
    }

    [Fact]
    public void Draws_outside_a_gizmo_pass_are_ignored()
    {
        UseEditor();
        Add(() => Gizmos.DrawLine(Vector3.Zero, Vector3.One));
        EngineLoop.RunGizmos();

        // These draws neither throw nor add to the list; the one command left is the line to (1,
        // 1, 1) drawn inside the pass.
        Gizmos.DrawLine(Vector3.Zero, Vector3.UnitX);
        Gizmos.DrawCube(Vector3.Zero, Vector3.One);
        Gizmos.DrawFrustum(Vector3.Zero, 60f, 10f, 1f, 1f);

        Assert.Equal(Vector3.One, Assert.Single(Gizmos.Commands.ToArray()).To);
    }

    [Fact]
    public void A_player_calls_the_gizmo_callbacks_but_records_nothing()
    {
        var called = 0;
        Add(() =>
        {
            called++;
            Gizmos.DrawLine(Vector3.Zero, Vector3.One);
            Gizmos.DrawWireSphere(Vector3.Zero, 1f);
        });

        // UseEditor is left out on purpose, so the pass runs under the fixture's own profile: the
        // callback runs, yet its draws are dropped.
        EngineLoop.RunGizmos();

        Assert.Equal(1, called);
        Assert.Equal(0, Gizmos.Commands.Length);
    }

    [Fact]
    public void A_nested_pass_is_refused_and_leaves_the_running_pass_intact()
    {
        UseEditor();
        Add(() =>
        {
            Gizmos.DrawLine(Vector3.Zero, Vector3.One);
            // Throws inside the callback, so the line after it is not reached and the outer pass
            // ends with one command.
            EngineLoop.RunGizmos();
            Gizmos.DrawLine(Vector3.One, Vector3.Zero);
        });

        EngineLoop.RunGizmos();

        Assert.Equal(1, Gizmos.Commands.Length);
        Assert.Contains(Console.Messages, m => m.Type == LogType.Exception && m.Message.Contains("not re-entrant", StringComparison.Ordinal));
        // The outer pass must have closed despite the exception; if it were still open, this draw
        // would raise the count to 2.
        Gizmos.DrawLine(Vector3.Zero, Vector3.UnitY);
        Assert.Equal(1, Gizmos.Commands.Length);
    }

    [Fact]
    public void A_draw_from_another_thread_during_a_pass_fails_instead_of_racing_the_list()
    {
        UseEditor();
        Exception? failure = null;
        Add(() =>
        {
            var t = new Thread(() =>
            {
                // An exception that escapes a thread's entry method ends the process, so it is
                // caught here and handed to the test thread.
                try
                {
                    Gizmos.DrawLine(Vector3.Zero, Vector3.One);
                }
                catch (Exception e)
                {
                    failure = e;
                }
            });
            t.Start();
            // Waiting here keeps the pass open while the other thread draws, and makes failure
            // readable afterwards.
            t.Join();
        });

        EngineLoop.RunGizmos();

        Assert.IsType<InvalidOperationException>(failure);
        Assert.Equal(0, Gizmos.Commands.Length);
    }

    [Fact]
    public void The_engine_reset_forgets_commands_colour_and_matrix()
    {
        UseEditor();
        Add(() => Gizmos.DrawLine(Vector3.Zero, Vector3.One));
        // Leaves one command behind, so the reset has something to clear.
        EngineLoop.RunGizmos();
        Gizmos.Color = s_red;
        Gizmos.Matrix = Matrix4x4.CreateScale(3f);

        EngineLoop.ResetForTests();

        Assert.Equal(0, Gizmos.Commands.Length);
        Assert.Equal(Vector4.One, Gizmos.Color);
        Assert.Equal(Matrix4x4.Identity, Gizmos.Matrix);
    }
}
