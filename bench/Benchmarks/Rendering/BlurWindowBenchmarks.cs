using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Platform.Engine;
using Platform.Raylib;
using Platform.Rendering;
using QZShell.Tests;

namespace QZBench.Rendering;

/// <summary>
/// 300 unpaced frames in the real window on the virtual display at the phone's 1080 x 1920, a camera over a
/// small scene post-processed by the dual Kawase blur (4 levels, down-scaling 2), beside the same frames with a
/// plain full-size blit as the camera's only effect (the reference). Opening and closing the window is part of
/// each run; milliseconds per frame are a run's time over 300, and the ratio of the two is the blur's cost.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 3)]
public class BlurWindowBenchmarks
{
    private const int Frames = 300;

    [Params("PlainBlit", "DualKawaseBlur")]
    public string Effect { get; set; } = "PlainBlit";

    [GlobalSetup]
    public void Setup() => VirtualDisplay.UseInThisProcess(VirtualDisplay.Acquire());

    [Benchmark]
    public int Run()
    {
        EngineLoop.ResetForTests();
        Debug.NormalOutput = null;
        Screen.SetResolution(1080, 1920, false);
        Screen.VSyncCount = 0;
        Application.TargetFrameRate = 100000;
        EngineLoop.Initialize();
        var go = new GameObject("camera");
        var camera = go.AddComponent<Camera>();
        camera.Orthographic = true;
        go.Transform.Position = new Vector3(0, 0, -10);
        for (var i = 0; i < 6; i++)
        {
            var cube = GameObject.CreatePrimitive(PrimitiveType.Cube);
            cube.Transform.Position = new Vector3(i - 2.5f, i % 3 - 1, 0);
            cube.Transform.EulerAngles = new Vector3(20 * i, 30 * i, 0);
        }
        go.SetActive(false);
        if (Effect == "DualKawaseBlur")
            go.AddComponent<DualKawaseBlur>().dualKawaseMat = new Material(Shader.Find(EffectShaders.DualKawaseBlur)!);
        else
            go.AddComponent<PlainBlit>();
        go.SetActive(true);
        var host = new RaylibWindowHost(new WindowHostOptions { MaxFrames = Frames });
        host.Run();
        EngineLoop.ResetForTests();
        return host.FramesRun;
    }

    private sealed class PlainBlit : ScriptBehaviour, IRenderImageEffect
    {
        public void OnRenderImage(RenderTexture source, RenderTexture? destination) => Graphics.Blit(source, destination);
    }
}
