using Platform.Engine;

namespace Platform.Tests;

/// <summary>
/// A fresh engine per test: reset, a profile whose folders live in a new temporary directory, a silent
/// console with a capture, and the loop bound to the test thread.
/// </summary>
public abstract class EngineFixture : IDisposable
{
    protected EngineFixture()
    {
        EngineLoop.ResetForTests();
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

    /// <summary>Makes the test thread's context the main-thread one (the test runner installs its own around each test).</summary>
    protected static void UseMainThreadContext() => SynchronizationContext.SetSynchronizationContext(Platform.Tasks.MainThreadContext.Instance);

    /// <summary>Runs frames of a fixed real duration.</summary>
    protected static void Frames(int count, float seconds = 0.02f)
    {
        for (var i = 0; i < count; i++) EngineLoop.Tick(seconds);
    }

    public virtual void Dispose()
    {
        Console.Dispose();
        EngineLoop.ResetForTests();
        Debug.NormalOutput = global::System.Console.Out;
        Debug.ErrorOutput = global::System.Console.Error;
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
