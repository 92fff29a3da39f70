using System.Globalization;
using Platform.Tasks;
using QZEngine.Runtime.Tests.HotUpdate;

namespace QZBench.HotUpdateSoak;

/// <summary>
/// The long soak of the crash-safe transfer (not run in CI): the kill loop of the suite's kill test with
/// 1,000 kill points (or the count given), against the local backend. Usage: HotUpdateSoak [kills] [seed]
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var kills = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1000;
        var seed = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1;
        var backend = new HotUpdateBackend();
        TaskReads.WaitOnPool(Task.Run(backend.InitializeAsync));
        var folder = Directory.CreateTempSubdirectory("qz-soak-").FullName;
        try
        {
            var started = DateTime.UtcNow;
            var result = new KillHarness(backend, folder).Run(kills, seed);
            Console.WriteLine(result + "; " + (DateTime.UtcNow - started).TotalSeconds.ToString("0", CultureInfo.InvariantCulture) + " s");
            return 0;
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine("FAILED: " + e.Message);
            return 1;
        }
        finally
        {
            TaskReads.WaitOnPool(Task.Run(backend.DisposeAsync));
            Directory.Delete(folder, true);
        }
    }
}
