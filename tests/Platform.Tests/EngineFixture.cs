using Platform.Engine;

namespace Platform.Tests;

/// <summary>
/// A fresh engine per test: reset, a profile whose folders live in a new temporary directory, a silent
/// console with a capture, and the loop bound to the test thread.
/// </summary>
public abstract class EngineFixture : IDisposable
{
    private readonly ProcessReset _reset = new(ProcessReset.Engine);

    protected EngineFixture()
    {
        Root = Directory.CreateTempSubdirectory("qz-engine-").FullName;
        Profile = PlatformProfile.AndroidPlayer(Path.Combine(Root, "app-package.zip"), Path.Combine(Root, "data"));
        Application.Configure(Profile);
        Debug.NormalOutput = null;
        Debug.ErrorOutput = null;
        Console = Debug.BeginCapture();
        EngineLoop.Initialize();
    }

    protected string Root { get; }

    protected PlatformProfile Profile { get; }

    protected ConsoleCapture Console { get; }

    /// <summary>Runs frames of a fixed real duration.</summary>
    protected static void Frames(int count, float seconds = 0.02f) => FrameDriver.Frames(count, seconds);

    public virtual void Dispose()
    {
        Console.Dispose();
        _reset.Dispose();
        try
        {
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
        }
        GC.SuppressFinalize(this);
    }
}
