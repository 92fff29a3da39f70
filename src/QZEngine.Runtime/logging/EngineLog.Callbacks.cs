using Cysharp.Text;
using QZEngine.Runtime.Meta;
using EngineDebug = Platform.Engine.Debug;
using EngineLogType = Platform.Engine.LogType;

namespace QZEngine.Runtime.Utils;

public static partial class EngineLog
{
    /// <summary>A subscriber to the engine's console messages: the text, the engine's stack-trace text and the level.</summary>
    public delegate void LogCallback(string condition, string stackTrace, LogLevel type);

    // Copy-on-write subscriber lists, swapped by compare-and-swap; readers take a snapshot.
    private static LogCallback[] s_logCallbacks = Array.Empty<LogCallback>();
    private static Action<string>[] s_errorHandlers = Array.Empty<Action<string>>();

    // One lock for every delivery, so a subscriber never runs on two threads at once, whatever the list version.
    private static readonly object s_deliveryGate = new();
    private static readonly object s_hookGate = new();
    private static volatile bool s_hooked;
    private static EngineDebug.LogCallback? s_engineCallback;

    /// <summary>
    /// Raised on the logging thread with every Error line (time stamp and text, no location). A subscriber that
    /// throws is reported on the error channel and the line is still written.
    /// </summary>
    public static event Action<string>? LogErrorEvent
    {
        add
        {
            if (value is not null) AddTo(ref s_errorHandlers, value);
        }
        remove
        {
            if (value is not null) RemoveLastFrom(ref s_errorHandlers, value);
        }
    }

    /// <summary>
    /// Subscribes to every console message of the process, delivered on the writing thread under one lock.
    /// A subscriber must not wait for another thread that is logging.
    /// </summary>
    public static void AddLogCallback(LogCallback callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        EnsureHooked();
        AddTo(ref s_logCallbacks, callback);
    }

    /// <summary>Removes the most recent subscription equal to the callback; nothing when there is none.</summary>
    public static void RemoveLogCallback(LogCallback callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        EnsureHooked();
        RemoveLastFrom(ref s_logCallbacks, callback);
    }

    private static void EnsureHooked()
    {
        if (s_hooked) return;
        lock (s_hookGate)
        {
            if (s_hooked) return;
            EngineDebug.MessageReceivedThreaded += GetEngineLogCallback();
            s_hooked = true;
        }
    }

    private static EngineDebug.LogCallback GetEngineLogCallback() => s_engineCallback ??= OnEngineMessage;

    private static void OnEngineMessage(string condition, string stackTrace, EngineLogType type)
    {
        var level = type switch
        {
            EngineLogType.Error => LogLevel.Error,
            EngineLogType.Warning => LogLevel.Warning,
            _ => LogLevel.Info,
        };
        OnLogCallback(condition, stackTrace, level);
    }

    private static void OnLogCallback(string condition, string stackTrace, LogLevel type)
    {
        if (Volatile.Read(ref s_logCallbacks).Length == 0) return;
        lock (s_deliveryGate)
        {
            var callbacks = Volatile.Read(ref s_logCallbacks);
            for (var i = 0; i < callbacks.Length; i++)
            {
                try
                {
                    callbacks[i](condition, stackTrace, type);
                }
                catch (Exception e)
                {
                    // Not on the engine console: that would come back into this delivery.
                    Console.Error.WriteLine(ZString.Concat("LogCallback subscriber failed: ", e.ToString()));
                }
            }
        }
    }

    private static void RaiseLogError(Action<string>[] handlers, string line)
    {
        for (var i = 0; i < handlers.Length; i++)
        {
            try
            {
                handlers[i](line);
            }
            catch (Exception e)
            {
                // Straight to the console: through the sink this would raise the event again.
                EngineDebug.LogError(ZString.Concat("LogErrorEvent subscriber failed: ", e.ToString()));
            }
        }
    }

    private static void AddTo<T>(ref T[] field, T item) where T : Delegate
    {
        while (true)
        {
            var current = Volatile.Read(ref field);
            var next = new T[current.Length + 1];
            Array.Copy(current, next, current.Length);
            next[^1] = item;
            if (ReferenceEquals(Interlocked.CompareExchange(ref field, next, current), current)) return;
        }
    }

    private static void RemoveLastFrom<T>(ref T[] field, T item) where T : Delegate
    {
        while (true)
        {
            var current = Volatile.Read(ref field);
            var index = current.Length - 1;
            while (index >= 0 && !current[index].Equals(item)) index--;
            if (index < 0) return;
            var next = new T[current.Length - 1];
            Array.Copy(current, 0, next, 0, index);
            Array.Copy(current, index + 1, next, index, current.Length - index - 1);
            if (ReferenceEquals(Interlocked.CompareExchange(ref field, next, current), current)) return;
        }
    }
}
