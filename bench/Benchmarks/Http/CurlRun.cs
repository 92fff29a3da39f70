/*
 * Runs curl as a child process with the caller's arguments and throws if it exits with a code
 * other than 0. The --fail option makes curl report an HTTP error such as 404 through that code,
 * so an error page is not timed as a download.
 */
using System.Diagnostics;

namespace QZBench.Http;

/// <summary>Runs the curl client of the machine to its end; its bodies go to /dev/null.</summary>
internal static class CurlRun
{
    public static async Task RunAsync(params string[] arguments)
    {
        var start = new ProcessStartInfo("curl")
        {
            UseShellExecute = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        start.ArgumentList.Add("--silent");
        start.ArgumentList.Add("--fail");
        // ArgumentList passes each entry as one argument, so paths with spaces need no quoting.
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("curl did not start");
        await process.WaitForExitAsync().ConfigureAwait(false);
        if (process.ExitCode != 0) throw new InvalidOperationException("curl failed with exit code " + process.ExitCode);
    }
}
