/*
 * Times one gizmo pass over 100 objects, each carrying a component that issues the same four shape
 * draws. Setup starts the engine, switches the drawing on and creates the objects; Pass then only
 * runs the gizmo callbacks again. The switch and the engine loop are static state, so Cleanup
 * turns the one off and resets the other.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform.Engine;
using QZEngine.Runtime.EngineUtils;

namespace QZBench.Utils;

/// <summary>One editor gizmo pass of 100 behaviours drawing polygons, spheres and frustums; it must not allocate once warm.</summary>
[MemoryDiagnoser]
public class GizmosUtilBenchmarks
{
    private const int Behaviours = 100;

    private sealed class Drawer : ScriptBehaviour
    {
        private static readonly Vector3[] s_polygon = [new(0, 0, 0), new(1, 0, 0), new(1, 0, 1), new(0, 0, 1), new(-1, 0, 0.5f)];
        private static readonly Vector4 s_colour = new(0f, 1f, 0f, 1f);

        protected internal override void OnDrawGizmos()
        {
            GizmosUtil.DrawPolygon(s_polygon, s_colour, 0, s_polygon.Length - 1);
            GizmosUtil.DrawRectMinMax(-1f, 1f, -1f, 1f, s_colour);
            GizmosUtil.DrawWireSphere(Vector3.Zero, 2f, s_colour);
            GizmosUtil.DrawFrustum(Vector3.Zero, 60f, 10f, 0.3f, 1.5f, s_colour);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.ResetForTests();
        Debug.NormalOutput = null;
        var root = Path.Combine(Path.GetTempPath(), "qz-gizmo-bench");
        Application.Configure(PlatformProfile.For(RuntimePlatform.LinuxEditor, Path.Combine(root, "app"), Path.Combine(root, "data")));
        EngineLoop.Initialize();
        GizmosUtil.Enable = true;
        for (var i = 0; i < Behaviours; i++) new GameObject("g" + i).AddComponent<Drawer>();
        // Untimed passes first, so that storage which grows on first use is not counted against
        // the measured ones.
        for (var i = 0; i < 3; i++) EngineLoop.RunGizmos();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        GizmosUtil.Enable = false;
        EngineLoop.ResetForTests();
    }

    [Benchmark]
    public int Pass()
    {
        EngineLoop.RunGizmos();
        // Returning the count hands BenchmarkDotNet a result that depends on the pass.
        return Gizmos.Commands.Length;
    }
}
