/*
 * Times ray casts and a camera projection over a scene of colliders that Setup builds once. The
 * benchmarks just read the scene, so their order does not matter.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform.Engine;

namespace QZBench.Engine;

/// <summary>A physics ray cast and a camera ray over a scene of turned, scaled boxes and spheres; neither may allocate.</summary>
[MemoryDiagnoser]
public class RaycastBenchmarks
{
    private Camera _camera = null!;

    [Params(1000)]
    public int Colliders { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.ResetForTests();
        Debug.NormalOutput = null;
        EngineLoop.Initialize();
        // The fixed seed gives the same scene in each run, which keeps results comparable.
        var random = new Random(7);
        var parent = new GameObject("parent");
        // Scale and turn on the parent make the colliders' world transforms depend on two levels.
        parent.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
        parent.Transform.EulerAngles = new Vector3(0, 20, 0);
        for (var i = 0; i < Colliders; i++)
        {
            var go = new GameObject("c" + i);
            go.Transform.SetParent(parent.Transform, false);
            // The upper bounds are exclusive: x and y run from -50 to 49, z from 10 to 199 in the
            // parent's space.
            go.Transform.LocalPosition = new Vector3(random.Next(-50, 50), random.Next(-50, 50), random.Next(10, 200));
            go.Transform.EulerAngles = new Vector3(random.Next(360), random.Next(360), 0);
            if (i % 2 == 0) go.AddComponent<BoxCollider>();
            else go.AddComponent<SphereCollider>();
        }
        // ScreenRaycast finds the camera through Camera.Main, which depends on this tag.
        var cameraObject = new GameObject("camera") { Tag = Camera.MainCameraTag };
        _camera = cameraObject.AddComponent<Camera>();
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.ResetForTests();

    [Benchmark]
    public bool Raycast() => Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _);

    [Benchmark]
    public bool ScreenRaycast() => Physics.Raycast(Camera.Main!.ScreenPointToRay(new Vector3(500, 900, 0)), out _);

    [Benchmark]
    public Vector3 WorldToScreen() => _camera.WorldToScreenPoint(new Vector3(3, 4, 50));
}
