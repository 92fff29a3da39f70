namespace App.Tests;

/// <summary>
/// Runs the built App executable as a child process on the tests' install (<see cref="TestInstall"/>, given
/// first as "--install") and collects its exit code and output.
/// </summary>
internal static class AppProcess
{
    public static Task<ChildProcess.Result> RunAsync(IReadOnlyDictionary<string, string?> environment, params string[] args) =>
        ChildProcess.RunAsync("App", "App.dll", OnTestInstall(args), environment);

    /// <summary>A run allowed up to <paramref name="limit"/>.</summary>
    public static Task<ChildProcess.Result> RunAsync(IReadOnlyDictionary<string, string?> environment, TimeSpan limit, params string[] args) =>
        ChildProcess.RunAsync("App", "App.dll", OnTestInstall(args), environment, limit: limit);

    /// <summary>
    /// Starts the App, waits for its first line on the standard output (the start-up line, printed once it
    /// listens for signals), sends it SIGTERM and collects what it did until it exited.
    /// </summary>
    public static Task<ChildProcess.Result> RunUntilTerminatedAsync(IReadOnlyDictionary<string, string?> environment, params string[] args) =>
        ChildProcess.RunAsync("App", "App.dll", OnTestInstall(args), environment, terminateAfterFirstLine: true);

    private static string[] OnTestInstall(string[] args) => ["--install", TestInstall.Folder, .. args];
}
