using System.Diagnostics;
using System.Text;
using Platform.Engine;
using Debug = Platform.Engine.Debug;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Utils;

namespace QZEngine.Runtime.EngineUtils.Perf;

/// <summary>
/// A nested stopwatch that records start and stop lines into a text and writes it to "{prefix}_Tracker.txt".
/// Does nothing while <see cref="Enable"/> is false. Main thread only.
/// </summary>
public sealed class Tracker : Singleton<Tracker>
{
#pragma warning disable IDE1006 // Names kept as the runtime's contract with game code spells them.
    private readonly StringBuilder sb = new();
    private readonly Stopwatch sw = new();
    private readonly Stack<long> timeStack = new();
#pragma warning restore IDE1006

    public bool Enable { get; set; }

    /// <summary>The text recorded so far.</summary>
    public string Text => sb.ToString();

    public void Init()
    {
    }

    public void StartWatch(string tag)
    {
        if (!Enable) return;
        sb.Append("StartWatch: ").Append(tag).Append('\n');
        if (timeStack.Count == 0) sw.Restart();
        timeStack.Push(sw.ElapsedTicks);
    }

    /// <summary>Closes the innermost open <see cref="StartWatch"/>, recording the high-resolution ticks since it; throws when none is open.</summary>
    public void StopWatch(string tag)
    {
        if (!Enable) return;
        var start = timeStack.Pop();
        sb.AppendFormat("StopWatch: {0} -: {1}", tag, sw.ElapsedTicks - start).Append('\n');
        if (timeStack.Count == 0) sw.Stop();
    }

    /// <summary>Writes the text to the console as "info: " + text and to the trace file, replacing it.</summary>
    public void Print(string prefix)
    {
        if (!Enable) return;
        var path = Application.IsEditor
            ? Application.DataPath + "/../../GameOuts/" + prefix + "_Tracker.txt"
            : Application.PersistentDataPath + "/" + prefix + "_Tracker.txt";
        var text = sb.ToString();
        Debug.Log("info: " + text);
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            File.WriteAllText(path, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var logger = QZServices.Get<IQZLogger>(LoggerKeys.Default);
            if (logger is not null) logger.Error("Tracker could not write {0}: {1}", path, e.Message);
            else Debug.LogError("Tracker could not write " + path + ": " + e.Message);
        }
    }

    public void Clear()
    {
        if (!Enable) return;
        sb.Clear();
    }
}
