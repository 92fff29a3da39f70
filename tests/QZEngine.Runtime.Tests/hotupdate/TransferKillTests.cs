/*
 * Checks that an update cut off by the death of its process ends in one whole version, not a mix.
 * The KillHarness constructor publishes 1.0.1 and 1.0.2 and has a child bring a template
 * installation to 1.0.1. Run times a full update on one copy, then gives each round its own copy:
 * a child is killed on the way to 1.0.2, a second child recovers, and Check compares the live
 * files with the list. Rounds share the template, which they just read, and the counters.
 */
using System.Diagnostics;
using System.Globalization;
using QZEngine.Runtime.HotUpdate;
using QZEngine.Runtime.Utils.Common;
using Xunit.Abstractions;

namespace QZEngine.Runtime.Tests.HotUpdate;

/// <summary>
/// A child process stages a soft update from the local CDN and moves it into the live folder, and is killed at
/// random points; after each kill a fresh start (another child) must reach the old or the new version with
/// every file of that version matching its list.
/// </summary>
public sealed class TransferKillTests : IClassFixture<HotUpdateBackend>, IDisposable
{
    private const int Kills = 50;

    private readonly HotUpdateBackend _backend;
    private readonly ITestOutputHelper _output;
    private readonly string _folder = Directory.CreateTempSubdirectory("qz-kill-").FullName;

    public TransferKillTests(HotUpdateBackend backend, ITestOutputHelper output)
    {
        _backend = backend;
        _output = output;
        backend.Reset();
    }

    /// <summary>
    /// Clean-up is best effort: a file still in use raises IOException, and that must not turn a
    /// passed test into a failed one.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void A_run_killed_at_any_point_leaves_the_old_or_the_new_version_whole()
    {
        var harness = new KillHarness(_backend, _folder);
        var result = harness.Run(Kills, seed: 20261227);

        _output.WriteLine(result.ToString());
        Assert.Equal(Kills, result.Old + result.New);
        // Both outcomes must occur. If each kill came too early or too late, the rounds would say
        // nothing about the switch between the versions.
        Assert.True(result.Old > 0 && result.New > 0, result.ToString());
    }
}

/// <summary>The kill loop shared by the suite's test and the longer soak program.</summary>
public sealed class KillHarness
{
    private const string LiveBundles = "data/files/Bundles/iOS/";

    private readonly HotUpdateBackend _backend;
    private readonly string _folder;
    private readonly string _template;

    public KillHarness(HotUpdateBackend backend, string folder)
    {
        _backend = backend;
        _folder = folder;
        _template = Path.Combine(folder, "template");
        var inApp = SyntheticVersions.Files(30, 6000, seed: 1);
        var v1 = new Dictionary<string, byte[]>(inApp, StringComparer.Ordinal);
        var v2 = new Dictionary<string, byte[]>(inApp, StringComparer.Ordinal);
        // Version 1.0.1 replaces f00 to f14. The comparison is ordinal on the full name, so
        // "f14.bin" is below "f15" while "f15.bin", being longer, is not.
        foreach (var (name, bytes) in SyntheticVersions.Files(30, 6000, seed: 2)) if (string.CompareOrdinal(name, "f15") < 0) v1[name] = bytes;
        // Version 1.0.2 replaces f05 to f29 and keeps the in-app f00 to f04. Since 1.0.1 changed
        // those five, the update must also undo live files, not just add them: a leftover f00.bin
        // from 1.0.1 would be wrong in 1.0.2.
        foreach (var (name, bytes) in SyntheticVersions.Files(30, 6000, seed: 3)) if (string.CompareOrdinal(name, "f05") >= 0) v2[name] = bytes;
        v2["DllBytes/Game.bytes"] = "code 2"u8.ToArray();
        SyntheticVersions.Publish(backend.CdnRoot, HotUpdateTest.Platform, "1.0.1", v1);
        SyntheticVersions.Publish(backend.CdnRoot, HotUpdateTest.Platform, "1.0.2", v2);

        var install = Path.Combine(_template, "install/Data/Raw/");
        foreach (var (name, bytes) in inApp) Write(install + HotUpdateTest.BundlesPath + name, bytes);
        IOUtils.WriteFile(install + HotUpdateTest.BundlesPath + "version_list", System.Text.Encoding.UTF8.GetBytes(SyntheticVersions.ListText(inApp)), true);
        Write(install + "version.txt", "1.0.0"u8.ToArray());
        Write(install + "stage", "Develop"u8.ToArray());
        Write(install + "config.json", System.Text.Encoding.UTF8.GetBytes(
            "{\"Develop\":{\"Gate\":\"" + backend.Host.BaseUrl + "\",\"Hotupdate\":\"" + backend.CdnUrl() + "\"}}"));
        // Brings the template from the in-app 1.0.0 to 1.0.1, so the rounds start from an
        // installation that already has live files. Exit code 0 is not enough; the child must also
        // print DONE.
        var (code, output) = Child("run", _template, "1.0.1", null);
        if (code != 0 || !output.Contains("DONE", StringComparison.Ordinal)) throw new InvalidOperationException("the template run failed: " + output);
    }

    /// <summary>
    /// Old and New add up to the number of rounds. Recovered overlaps them: it counts rounds where
    /// the transfer marker was on disk after the kill.
    /// </summary>
    public sealed record Result(int Old, int New, int Recovered, double FullRunMilliseconds, int Seed)
    {
        public override string ToString() =>
            string.Create(CultureInfo.InvariantCulture, $"kills: old {Old}, new {New}, finished by the next start {Recovered}; full run {FullRunMilliseconds:0} ms; seed {Seed}");
    }

    /// <summary>Runs <paramref name="kills"/> kill-and-restart rounds; fails at the first inconsistent state.</summary>
    public Result Run(int kills, int seed)
    {
        // The timing run uses its own copy, so the template stays at 1.0.1 for the rounds.
        var probe = Copy("probe");
        var watch = Stopwatch.StartNew();
        var (code, _) = Child("run", probe, "1.0.2", null);
        // Includes starting the child process, as the kill delay does too, so the two can be
        // compared.
        var full = watch.Elapsed.TotalMilliseconds;
        if (code != 0) throw new InvalidOperationException("the full run failed");
        Directory.Delete(probe, true);

        int old = 0, @new = 0, recovered = 0;
        // Rounds run four at a time; each draws its kill point from its own seeded generator. Points fall in the
        // later two thirds of a full run, past most of the process start, where the staging and the transfer run.
        Parallel.For(0, kills, new ParallelOptions { MaxDegreeOfParallelism = 4 }, i =>
        {
            // The factor lies between 0.35 and 1.05: with a full run of 1000 ms, kills fall
            // between 350 and 1050 ms, and a child that ends sooner is simply not killed. Seeding
            // with seed + i makes the point independent of the order in which the parallel rounds
            // run.
            var killAt = TimeSpan.FromMilliseconds(full * (0.35 + 0.7 * new Random(seed + i).NextDouble()));
            var root = Copy("round-" + i.ToString(CultureInfo.InvariantCulture));
            Child("run", root, "1.0.2", killAt);
            // Read before the recovering child starts, because finishing the transfer removes the
            // staging folder and the marker with it.
            var pending = File.Exists(Path.Combine(root, "data/files/PreHotUpdate", FileVersionList.TransferMarkerFileName));
            var (recoverCode, recoverOutput) = Child("recover", root, "1.0.2", null);
            if (recoverCode != 0) throw new InvalidOperationException("round " + i + ": the next start failed: " + recoverOutput);
            var version = Check(root, i);
            // Interlocked, since rounds on several threads update the same counters. Check answers
            // one of two versions, so the else branch means 1.0.2.
            if (version == "1.0.1") Interlocked.Increment(ref old);
            else Interlocked.Increment(ref @new);
            if (pending) Interlocked.Increment(ref recovered);
            // Reached when the round has passed; a failing round throws earlier and its folder is
            // not deleted here.
            Directory.Delete(root, true);
        });
        return new Result(old, @new, recovered, full, seed);
    }

    // The live version and every file of it as its list says; answers the version.
    private static string Check(string root, int round)
    {
        var version = File.ReadAllText(Path.Combine(root, "data/files/version.txt")).Trim();
        if (version is not ("1.0.1" or "1.0.2")) throw new InvalidOperationException("round " + round + ": live version " + version);
        var list = new FileVersionDict(File.ReadAllBytes(Path.Combine(root, LiveBundles, "version_list." + version)), null);
        var inApp = new FileVersionDict(File.ReadAllBytes(Path.Combine(root, "install/Data/Raw/", HotUpdateTest.BundlesPath, "version_list")), null);
        foreach (var entry in list.Entries)
        {
            var live = Path.Combine(root, LiveBundles, entry.Name);
            // A live copy takes precedence over the packed file, so it is hashed when present;
            // otherwise the packed list gives the hash. In 1.0.2, f00.bin may be missing from the
            // live folder, but if it is there it must have the in-app content.
            var hash = File.Exists(live) ? IOUtils.WyHashFile(live).ToString(CultureInfo.InvariantCulture) : inApp[entry.Name];
            if (hash != entry.FileHash) throw new InvalidOperationException("round " + round + ": " + entry.Name + " does not match version " + version);
        }
        return version;
    }

    private string Copy(string name)
    {
        var target = Path.Combine(_folder, name);
        // Goes file by file, so empty folders in the template are not carried over.
        foreach (var file in Directory.GetFiles(_template, "*", SearchOption.AllDirectories))
            Write(Path.Combine(target, Path.GetRelativePath(_template, file)), File.ReadAllBytes(file));
        return target;
    }

    private static void Write(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    // Runs the child; with a kill time, kills it then (when it still runs) and answers -1.
    private static (int Code, string Output) Child(string mode, string root, string version, TimeSpan? killAfter)
    {
        var start = new ProcessStartInfo(ChildProcess.DotnetHost(), "\"" + Path.Combine(AppContext.BaseDirectory, "HotUpdate.KillChild.dll") + "\" " + mode + " \"" + root + "\" " + version)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var process = Process.Start(start)!;
        // Both streams are read from the start, because a child that fills a pipe nobody empties
        // would block and not exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (killAfter is { } after)
        {
            // True means the child ended before its kill time; it then takes the normal path below
            // and its real exit code is returned.
            if (!process.WaitForExit(after))
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
                return (-1, string.Empty);
            }
        }
        // A child that hangs is killed after 60 seconds. The second wait makes sure it has ended,
        // because ExitCode throws while a process is still running.
        if (!process.WaitForExit(TimeSpan.FromSeconds(60))) process.Kill(true);
        process.WaitForExit();
        return (process.ExitCode, global::Platform.Tasks.TaskReads.WaitOnPool(stdout) + global::Platform.Tasks.TaskReads.WaitOnPool(stderr));
    }
}
