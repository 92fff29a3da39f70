/*
 * Runs the bundle build from the command line: Main has Parse turn the arguments into
 * BuildOptions, creates a logger and starts BundleBuild with both. The exit code is 0 for a
 * finished build or the help text, 1 for a failed build and 2 for a bad command line. Argument
 * errors go to standard error because no logger exists yet at that point; build failures go to the
 * log.
 */
using QZEngine.Runtime.Utils;

namespace QZTools.BundleBuilder;

internal static class Program
{
    /// <summary>
    /// The defaults named here are plain text and Parse does not set them, so a default changed
    /// elsewhere must be changed here by hand.
    /// </summary>
    private const string Usage = """
        Usage: BundleBuilder --project DIR --out DIR [options]
        Builds the bundles of DIR/Assets/BundleResources by its packing rules into OUT/Bundles/<platform>/,
        the app package OUT/<package> and the CDN folder OUT/cdn/<main>.<sub>/Bundles/<platform>/.
          --project DIR        the project folder (required)
          --out DIR            the output folder, made when missing (required; not a file)
          --platform NAME      Android, iOS, Windows or MacOS (default Android)
          --version M.S.F      the build's version (default 1.0.0)
          --app-files DIR      files packed into the app package under "assets/" (default none)
          --encrypt on|off     disguise the bundles (default: as the project's engine settings say)
          --package NAME       file name of the app package (default app-package.zip)
          --stage NAME         writes the in-app "stage" file (default none)
          --gate-config FILE   packs FILE as the in-app "config.json" (default none; the stage "Local"
                               gets one for the local backend)
          --local-port N       the port of the stage "Local"'s gate and CDN on 127.0.0.1 (default 18080)
          --sign-key FILE      signs the CDN's version lists with this PEM P-256 key (default none; the
                               stage "Local" makes a development key in OUT)
          --overlay DIR        lays DIR over the project's resources: its files replace or add resources
                               at the same paths (repeatable, later wins; default none)
          --code-module FILE   packs the built code module FILE below "DllBytes/" (repeatable, in load
                               order; default none)
          --help               print this text
        """;

    internal static int Main(string[] args)
    {
        // Help is recognised only as the sole argument; next to other options "--help" reaches
        // Parse, which rejects it.
        if (args is ["--help"] or ["-h"])
        {
            Console.Out.WriteLine(Usage);
            return 0;
        }
        BuildOptions options;
        try
        {
            options = Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("BundleBuilder: " + e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        // Tested before the build starts, so that a path taken by a file ends as a usage error
        // with code 2. A folder that does not exist yet passes.
        if (File.Exists(options.OutputDir))
        {
            Console.Error.WriteLine("BundleBuilder: --out " + Path.GetFullPath(options.OutputDir) + " is a file; give a folder");
            return 2;
        }

        // Disposed when Main returns, which is after the catch blocks below have written to the
        // log.
        using var loggers = new QZLoggerFactory(new LogService());
        var log = loggers.GetLogger(LoggerKeys.BuildBundle);
        try
        {
            new BundleBuild(options, log).Run();
            return 0;
        }
        catch (BuildFailedException e)
        {
            log.Error("build failed: {0}", e.Message);
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // File system errors such as a missing file or a denied folder count as a failed
            // build. Other exception types pass the filter and end the process with their stack
            // trace.
            log.Error("build failed: {0}", e.Message);
            return 1;
        }
    }

    /// <summary>
    /// Reads the arguments as pairs of option and value, in any order. A repeated option keeps its
    /// last value, except "--code-module" and "--overlay", which collect their values in the order
    /// given. Bad input ends in an ArgumentException, which Main turns into the usage text.
    /// </summary>
    internal static BuildOptions Parse(string[] args)
    {
        string? project = null, output = null, platform = null, version = null, appFiles = null, package = null;
        string? stage = null, gateConfig = null, signKey = null;
        bool? encrypt = null;
        var codeModules = new List<string>();
        var overlays = new List<string>();
        int? localPort = null;
        for (var i = 0; i < args.Length; i++)
        {
            // Fetched before the option's name is looked at, so a last argument without a follower
            // is reported as needing a value even when its name is unknown.
            var value = i + 1 < args.Length ? args[i + 1] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--project": project = value; break;
                case "--out": output = value; break;
                case "--platform": platform = value; break;
                case "--version": version = value; break;
                case "--app-files": appFiles = value; break;
                case "--package": package = value; break;
                case "--stage": stage = value; break;
                case "--gate-config": gateConfig = value; break;
                case "--sign-key": signKey = value; break;
                case "--code-module": codeModules.Add(value); break;
                case "--overlay": overlays.Add(value); break;
                case "--local-port":
                    // NumberStyles.None admits digits only, so "+80", "-1" and " 80" fail to
                    // parse, while "0" and "65536" parse but fail the range test.
                    localPort = int.TryParse(value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var port) && port is > 0 and <= 65535
                        ? port
                        : throw new ArgumentException("--local-port takes a port from 1 to 65535");
                    break;
                case "--encrypt":
                    // Without this option encrypt stays null, which is distinct from "off" and
                    // leaves the choice to the project's settings.
                    encrypt = value switch { "on" => true, "off" => false, _ => throw new ArgumentException("--encrypt takes on or off") };
                    break;
                default: throw new ArgumentException("unknown option " + args[i]);
            }

            // Steps over the value; with the loop's own increment, i goes 0, 2, 4 and stands on an
            // option name each time.
            i++;
        }

        if (project == null || output == null) throw new ArgumentException("--project and --out are required");
        var options = new BuildOptions
        {
            ProjectDir = project, OutputDir = output, AppFilesDir = appFiles, BundleEncrypt = encrypt,
            Stage = stage, GateConfigFile = gateConfig, SigningKeyFile = signKey, CodeModules = codeModules, OverlayDirs = overlays,
        };
        // These four are set only when given, because assigning a null would replace the default
        // that BuildOptions brings along.
        if (platform != null) options = options with { Platform = platform };
        if (version != null) options = options with { Version = version };
        if (package != null) options = options with { PackageName = package };
        if (localPort != null) options = options with { LocalPort = localPort.Value };
        return options;
    }
}
