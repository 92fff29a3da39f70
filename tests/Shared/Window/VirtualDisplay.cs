using System.Diagnostics;
using System.Runtime.InteropServices;

namespace QZShell.Tests;

/// <summary>
/// The X display window tests draw on: the one in DISPLAY, or an Xvfb server started once per test process
/// and stopped when the process exits. With CI=true a missing display is a failure, never a skip.
/// </summary>
internal static class VirtualDisplay
{
    /// <summary>Start of every window test's skip reason; CI looks for it.</summary>
    public const string SkipPrefix = "Window test skipped: ";

    /// <summary>Screen size of the Xvfb server started here.</summary>
    public const int XvfbWidth = 1280;
    public const int XvfbHeight = 1024;

    private static readonly Lazy<(string? Display, string? Error)> s_display = new(Start, LazyThreadSafetyMode.ExecutionAndPublication);
    private static Process? s_xvfb;

    public static bool IsCi => Environment.GetEnvironmentVariable("CI") is { } ci
        && (ci.Equals("true", StringComparison.OrdinalIgnoreCase) || ci == "1");

    /// <summary>True when the display is an Xvfb server this process started (its size is then known).</summary>
    public static bool OwnsServer => s_xvfb != null;

    /// <summary>Why window tests cannot run here, or null when they can (or must, under CI).</summary>
    public static string? SkipReason()
    {
        if (IsCi) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (FindXvfb() != null) return null;
        return "no DISPLAY is set and Xvfb is not installed (apt-get install xvfb xauth libgl1 libgl1-mesa-dri)";
    }

    /// <summary>The display to use, e.g. ":99"; throws with the reason when there is none.</summary>
    public static string Acquire()
    {
        var (display, error) = s_display.Value;
        return display ?? throw new InvalidOperationException("No display for window tests: " + error);
    }

    /// <summary>Points this process (managed and native environment) at the display.</summary>
    public static void UseInThisProcess(string display)
    {
        Environment.SetEnvironmentVariable("DISPLAY", display);
        if (setenv("DISPLAY", display, 1) != 0) throw new InvalidOperationException("setenv DISPLAY failed");
    }

    private static (string?, string?) Start()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing)) return (existing, null);

        var xvfb = FindXvfb();
        if (xvfb == null) return (null, "DISPLAY is not set and Xvfb is not on PATH (apt-get install xvfb)");

        // -displayfd picks a free display number and prints it once the server accepts connections.
        var info = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{XvfbWidth}x{XvfbHeight}x24", "-nolisten", "tcp" })
            info.ArgumentList.Add(a);
        var process = Process.Start(info);
        if (process == null) return (null, "Xvfb did not start");
        process.ErrorDataReceived += static (_, _) => { };
        process.BeginErrorReadLine();
        WatchForCrash(process.Id);

        var line = process.StandardOutput.ReadLineAsync();
        if (!Platform.Tasks.TaskReads.WaitOnPool(line, TimeSpan.FromSeconds(15)) || Platform.Tasks.TaskReads.ReadCompleted(line) is not { } number || !int.TryParse(number, out var n))
        {
            TryKill(process);
            return (null, "Xvfb did not report a display within 15 s");
        }

        var socket = $"/tmp/.X11-unix/X{n}";
        var deadline = Stopwatch.StartNew();
        while (!File.Exists(socket) && deadline.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(20);
        if (!File.Exists(socket))
        {
            TryKill(process);
            return (null, $"Xvfb reported display :{n} but {socket} never appeared");
        }

        s_xvfb = process;
        AppDomain.CurrentDomain.ProcessExit += static (_, _) => TryKill(s_xvfb);
        return ($":{n}", null);
    }

    // Stops the server should this process die without running its exit handlers (a crashed test host).
    private static void WatchForCrash(int serverId)
    {
        var info = new ProcessStartInfo("/bin/sh") { UseShellExecute = false };
        info.ArgumentList.Add("-c");
        info.ArgumentList.Add("while kill -0 \"$1\" 2>/dev/null && kill -0 \"$2\" 2>/dev/null; do sleep 1; done; kill \"$2\" 2>/dev/null");
        info.ArgumentList.Add("sh");
        info.ArgumentList.Add(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        info.ArgumentList.Add(serverId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        using var watcher = Process.Start(info);
    }

    private static string? FindXvfb()
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin";
        foreach (var folder in path.Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, "Xvfb");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    private static void TryKill(Process? process)
    {
        if (process == null) return;
        try
        {
            if (!process.HasExited) process.Kill();
            process.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);
}
