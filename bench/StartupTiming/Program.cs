using System.Diagnostics;
using System.Globalization;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Utils;
using QZTools.BundleBuilder;

namespace QZBench.StartupTiming;

/// <summary>
/// Cold start of the built App, timed by the App itself ("--timings"): milliseconds from the process start to the
/// first drawn frame and to the game entry, the median of five runs each, for three roads on installs of the
/// sample built here as the App's build makes its own, with its two code modules in that build's order (on a free port, given with "--install"): the update from
/// 1.0.0 to 1.0.1 (a fresh data folder per run), no update (a data folder already at 1.0.1), and an update of
/// 100 more files (1.0.1 with 100 more per-file bundles). The reference in the same run is the bare process start
/// and exit of the App ("--help"). With no display the App runs headless, so its first frame is drawn nowhere;
/// run it under "xvfb-run -a" for the window. "--app FILE" times another build of the App (a copy kept for a
/// comparison) in place of the repository's, "--runs N" changes the count of runs.
/// </summary>
internal static class Program
{
    private const int ManyFiles = 100;

    private const int RunTimeout = 120_000;

    private static int Main(string[] args)
    {
        var runs = 5;
        var configuration = "Release";
        string? app = null;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--runs") runs = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            else if (args[i] == "--configuration") configuration = args[i + 1];
            else if (args[i] == "--app") app = Path.GetFullPath(args[i + 1]);
        }

        var repo = RepositoryRoot();
        app ??= Path.Combine(repo, "src", "App", "bin", configuration, "net10.0", "App.dll");
        if (!File.Exists(app))
        {
            Console.Error.WriteLine("StartupTiming: no built App at " + app + "; build it first: dotnet build src/App -c " + configuration);
            return 1;
        }

        var window = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        var work = Directory.CreateTempSubdirectory("qz-startup-timing-").FullName;
        try
        {
            var (own, many) = BuildInstalls(repo, configuration, work);
            Console.WriteLine($"App {app}, {(window ? "window" : "headless (no DISPLAY)")}, {runs} runs each, median in ms");
            var reference = Median(Enumerable.Range(0, runs).Select(_ => Wall(app, "--help")).ToList());
            Console.WriteLine($"reference: process start and exit (--help)       {reference,7:F0}");

            var update = Road(app, own, window, runs, _ => Path.Combine(work, "update-" + Guid.NewGuid().ToString("N")));
            Report($"update 1.0.0 -> 1.0.1 ({Downloads(update.Data)} files)", update.Times, reference);

            var kept = Path.Combine(work, "kept");
            Run(app, own, window, kept);
            var quiet = Road(app, own, window, runs, _ => kept);
            Report($"no update ({Downloads(quiet.Data)} files)", quiet.Times, reference);

            var big = Road(app, many, window, runs, i => Path.Combine(work, "many-" + i.ToString(CultureInfo.InvariantCulture)));
            Report($"update 1.0.0 -> 1.0.1 ({Downloads(big.Data)} files)", big.Times, reference);
            return 0;
        }
        finally
        {
            Directory.Delete(work, true);
        }
    }

    // The files the last run's in-process backend served beside the version lists.
    private static int Downloads(string data) =>
        File.ReadAllLines(Path.Combine(data, "local-backend-requests.log")).Count(l => l.StartsWith("cdn ", StringComparison.Ordinal) && !l.Contains("version_list", StringComparison.Ordinal));

    private static (List<(double FirstFrame, double EnterGame)> Times, string Data) Road(string app, string install, bool window, int runs, Func<int, string> data)
    {
        var results = new List<(double, double)>();
        var last = string.Empty;
        for (var i = 0; i < runs; i++)
        {
            last = data(i);
            results.Add(Run(app, install, window, last));
        }
        return (results, last);
    }

    private static void Report(string name, List<(double FirstFrame, double EnterGame)> runs, double reference)
    {
        var first = Median(runs.Select(r => r.FirstFrame).ToList());
        var enter = Median(runs.Select(r => r.EnterGame).ToList());
        Console.WriteLine($"{name,-48} first frame {first,7:F0} ({first / reference:F2}x ref)   enter game {enter,7:F0} ({enter / reference:F2}x ref)");
    }

    private static (double FirstFrame, double EnterGame) Run(string app, string install, bool window, string data)
    {
        var args = new List<string> { "--install", install, "--game-frames", "1", "--timings", "--data", data };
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
        var reading = process.StandardOutput.ReadToEndAsync();
        // A run that never enters the game (its code failed to load) would draw frames for ever.
        if (!process.WaitForExit(RunTimeout))
        {
            process.Kill(entireProcessTree: true);
            throw new InvalidOperationException("the App did not exit within " + RunTimeout / 1000 + " s:\n" + TaskRun(() => reading) + TaskRun(() => error));
        }
        var output = TaskRun(() => reading);
        return (process.ExitCode, output + TaskRun(() => error));
    }

    // Two installs of the sample for the stage "Local" on a free port, as the App's build makes its own: the app
    // package of 1.0.0 with the CDN of 1.0.1 (its new release text), and with the CDN of a 1.0.1 that also has
    // 100 more text files in a folder the rules pack one bundle per file.
    private static (string Own, string Many) BuildInstalls(string repo, string configuration, string work)
    {
        var port = FreePort();
        string Module(string name) => Path.Combine(repo, "samples", "Game", name, "bin", configuration, "net10.0", name + ".dll");
        var log = new QZLogger(LoggerKeys.BuildBundle, new LogService(), LogLevel.Warning, null);
        var first = new BuildOptions
        {
            ProjectDir = Path.Combine(repo, "samples", "Game"), OutputDir = Path.Combine(work, "1.0.0"), Version = "1.0.0",
            Stage = StageFiles.LocalStage, LocalPort = port, CodeModules = [Module("QZGame.Net"), Module("QZGame.Runtime.Booststrap")],
        };
        var package = new BundleBuild(first, log).Run().PackagePath;

        var welcome = Path.Combine(work, "overlay-own");
        Directory.CreateDirectory(Path.Combine(welcome, "config"));
        File.WriteAllText(Path.Combine(welcome, "config", "welcome.txt"), "Release 1.0.1, brought by the hot update.");
        var many = Path.Combine(work, "overlay-many");
        var folder = Path.Combine(many, "ui", "sheets");
        Directory.CreateDirectory(folder);
        var random = new Random(7);
        for (var i = 0; i < ManyFiles; i++)
        {
            var bytes = new byte[4096];
            random.NextBytes(bytes);
            File.WriteAllText(Path.Combine(folder, "timing_" + i.ToString("D3", CultureInfo.InvariantCulture) + ".txt"), Convert.ToBase64String(bytes));
        }

        string Install(string name, string[] overlays)
        {
            var output = Path.Combine(work, name);
            var options = first with
            {
                OutputDir = output,
                Version = "1.0.1",
                OverlayDirs = overlays,
                SigningKeyFile = Path.Combine(work, "1.0.0", StageFiles.DevelopmentKeyFile),
            };
            new BundleBuild(options, log).Run();
            var install = Path.Combine(work, "install-" + name);
            Directory.CreateDirectory(install);
            File.Copy(package, Path.Combine(install, "app-package.zip"));
            Directory.Move(Path.Combine(output, "cdn"), Path.Combine(install, "local-cdn"));
            return install;
        }

        return (Install("own", [welcome]), Install("many", [welcome, many]));
    }

    private static int FreePort()
    {
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        return ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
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
