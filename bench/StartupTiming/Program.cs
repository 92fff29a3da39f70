using System.Diagnostics;
using System.Globalization;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Utils;
using QZTools.BundleBuilder;
using QZTools.LocalBackend;

namespace QZBench.StartupTiming;

/// <summary>
/// Cold start of the built App, timed by the App itself ("--timings"): milliseconds from the process start to the
/// first drawn frame and to the game entry, the median of five runs each, for three roads: the build's own update
/// from 1.0.0 to 1.0.1 (a fresh data folder per run), no update (a data folder already at 1.0.1), and an update
/// of 100 files (1.0.1 rebuilt with 100 more per-file bundles, served by a local backend started here). The
/// reference in the same run is the bare process start and exit of the App ("--help"). With no display the App
/// runs headless, so its first frame is drawn nowhere; run it under "xvfb-run -a" for the window.
/// </summary>
internal static class Program
{
    private const int Port = LocalBackendOptions.DefaultPort;
    private const int ManyFiles = 100;

    private static int Main(string[] args)
    {
        var runs = 5;
        var configuration = "Release";
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--runs") runs = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            else if (args[i] == "--configuration") configuration = args[i + 1];
        }

        var repo = RepositoryRoot();
        var app = Path.Combine(repo, "src", "App", "bin", configuration, "net10.0", "App.dll");
        if (!File.Exists(app))
        {
            Console.Error.WriteLine("StartupTiming: no built App at " + app + "; build it first: dotnet build src/App -c " + configuration);
            return 1;
        }

        var window = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        var work = Directory.CreateTempSubdirectory("qz-startup-timing-").FullName;
        try
        {
            Console.WriteLine($"App {app}, {(window ? "window" : "headless (no DISPLAY)")}, {runs} runs each, median in ms");
            var reference = Median(Enumerable.Range(0, runs).Select(_ => Wall(app, "--help")).ToList());
            Console.WriteLine($"reference: process start and exit (--help)       {reference,7:F0}");

            var update = Road(app, window, runs, _ => Path.Combine(work, "update-" + Guid.NewGuid().ToString("N")));
            Report("update 1.0.0 -> 1.0.1 (the build's own)", update, reference);

            var kept = Path.Combine(work, "kept");
            Run(app, window, kept);
            var quiet = Road(app, window, runs, _ => kept);
            Report("no update", quiet, reference);

            var cdn = BuildManyFileUpdate(repo, configuration, work);
            var host = TaskRun(() => LocalBackendHost.StartAsync(new LocalBackendOptions { Port = Port, CdnRoot = cdn }));
            try
            {
                var many = Road(app, window, runs, i =>
                {
                    host.Cdn!.ResetLog();
                    return Path.Combine(work, "many-" + i.ToString(CultureInfo.InvariantCulture));
                });
                var files = host.Cdn!.Requests.Count(r => !r.Path.Contains("version_list", StringComparison.Ordinal));
                Report($"update of {files} files (last run)", many, reference);
            }
            finally
            {
                TaskRun(async () =>
                {
                    await host.DisposeAsync();
                    return 0;
                });
            }
            return 0;
        }
        finally
        {
            Directory.Delete(work, true);
        }
    }

    private static List<(double FirstFrame, double EnterGame)> Road(string app, bool window, int runs, Func<int, string> data)
    {
        var results = new List<(double, double)>();
        for (var i = 0; i < runs; i++) results.Add(Run(app, window, data(i)));
        return results;
    }

    private static void Report(string name, List<(double FirstFrame, double EnterGame)> runs, double reference)
    {
        var first = Median(runs.Select(r => r.FirstFrame).ToList());
        var enter = Median(runs.Select(r => r.EnterGame).ToList());
        Console.WriteLine($"{name,-48} first frame {first,7:F0} ({first / reference:F2}x ref)   enter game {enter,7:F0} ({enter / reference:F2}x ref)");
    }

    private static (double FirstFrame, double EnterGame) Run(string app, bool window, string data)
    {
        var args = new List<string> { "--game-frames", "1", "--timings", "--data", data };
        if (!window) args.Insert(0, "--headless");
        var (exit, output) = Start(app, args);
        if (exit != 0) throw new InvalidOperationException("the App exited " + exit + ":\n" + output);
        double Timing(string what)
        {
            var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("timing " + what + " ", StringComparison.Ordinal))
                       ?? throw new InvalidOperationException("no timing " + what + " in:\n" + output);
            return double.Parse(line["timing ".Length..].Split(' ')[1], CultureInfo.InvariantCulture);
        }
        return (Timing("first-frame"), Timing("enter-game"));
    }

    private static double Wall(string app, params string[] args)
    {
        var clock = Stopwatch.StartNew();
        Start(app, args);
        return clock.Elapsed.TotalMilliseconds;
    }

    private static (int Exit, string Output) Start(string app, IEnumerable<string> args)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(app);
        foreach (var arg in args) info.ArgumentList.Add(arg);
        using var process = Process.Start(info)!;
        var error = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output + TaskRun(() => error));
    }

    // 1.0.1 of the sample with 100 more text files in a folder the rules pack one bundle per file, signed with the
    // App build's development key, as a CDN folder.
    private static string BuildManyFileUpdate(string repo, string configuration, string work)
    {
        var overlay = Path.Combine(work, "overlay");
        var folder = Path.Combine(overlay, "ui", "sheets");
        Directory.CreateDirectory(folder);
        var random = new Random(7);
        for (var i = 0; i < ManyFiles; i++)
        {
            var bytes = new byte[4096];
            random.NextBytes(bytes);
            File.WriteAllText(Path.Combine(folder, "timing_" + i.ToString("D3", CultureInfo.InvariantCulture) + ".txt"), Convert.ToBase64String(bytes));
        }

        var output = Path.Combine(work, "many");
        var options = new BuildOptions
        {
            ProjectDir = Path.Combine(repo, "samples", "Game"), OutputDir = output, Version = "1.0.1", Stage = StageFiles.LocalStage,
            SigningKeyFile = Path.Combine(repo, "src", "App", "obj", "sample", "1.0.0", StageFiles.DevelopmentKeyFile),
            CodeModules = [Path.Combine(repo, "samples", "Game", "QZGame.Runtime.Booststrap", "bin", configuration, "net10.0", "QZGame.Runtime.Booststrap.dll")],
            OverlayDirs = [overlay],
        };
        new BundleBuild(options, new QZLogger(LoggerKeys.BuildBundle, new LogService(), LogLevel.Warning, null)).Run();
        return Path.Combine(output, "cdn");
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values.Count % 2 == 1 ? values[values.Count / 2] : (values[values.Count / 2 - 1] + values[values.Count / 2]) / 2;
    }

    private static T TaskRun<T>(Func<Task<T>> work) => Platform.Tasks.TaskReads.WaitOnPool(Task.Run(work));

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "QZShell.slnx"))) return dir.FullName;
        }
        throw new InvalidOperationException("the repository root was not found");
    }
}
