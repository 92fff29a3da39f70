using Platform.Engine;
using EngineDebug = Platform.Engine.Debug;
using QZEngine.Runtime.Utils;

namespace QZEngine.Runtime.Tests.Logging;

/// <summary>
/// Resets the sink, scripts its clock (12:34:56.7891234 on 5 March 2025), points its folders at a fresh
/// temporary folder, silences the console echo and captures the console.
/// </summary>
public abstract class LogTestBase : IDisposable
{
    private readonly TextWriter? _normal = EngineDebug.NormalOutput;
    private readonly TextWriter? _error = EngineDebug.ErrorOutput;
    private readonly System.Globalization.CultureInfo _culture = System.Globalization.CultureInfo.CurrentCulture;

    internal ScriptedClock Clock { get; } = new(new DateTime(2025, 3, 5, 12, 34, 56).AddTicks(7891234));
    protected string Root { get; } = Path.Combine(Path.GetTempPath(), "qzlog-" + Guid.NewGuid().ToString("N"));
    protected ConsoleCapture Capture { get; }

    protected LogTestBase()
    {
        Directory.CreateDirectory(Root);
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
        EngineLogEnvironment.Reset();
        EngineLogEnvironment.Clock = Clock;
        EngineLogEnvironment.PersistentDataPath = () => Path.Combine(Root, "data");
        EngineLogEnvironment.WorkingDirectory = () => Path.Combine(Root, "work");
        EngineLog.ResetForTests();
        EngineDebug.NormalOutput = null;
        EngineDebug.ErrorOutput = null;
        Capture = EngineDebug.BeginCapture();
    }

    protected const string Stamp = "[12:34:56.7891]";

    protected IReadOnlyList<ConsoleMessage> Messages => Capture.Messages;

    public virtual void Dispose()
    {
        Capture.Dispose();
        EngineLog.ResetForTests();
        EngineLogEnvironment.Reset();
        EngineLog.ResetForTests();
        EngineDebug.NormalOutput = _normal;
        EngineDebug.ErrorOutput = _error;
        System.Globalization.CultureInfo.CurrentCulture = _culture;
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
        GC.SuppressFinalize(this);
    }
}
