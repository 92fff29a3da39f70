using QZEngine.Runtime.Utils;

namespace QZTools.BundleBuilder;

internal static class Program
{
    private const string Usage = """
        usage: BundleBuilder --project DIR --out DIR [--platform Android|iOS|Windows|MacOS] [--version M.S.F]
                             [--app-files DIR] [--encrypt on|off] [--package NAME]
                             [--stage NAME] [--gate-config FILE] [--sign-key FILE]
        Builds the bundles of DIR/Assets/BundleResources by its packing rules into OUT/Bundles/<platform>/,
        the app package OUT/<package> and the CDN folder OUT/cdn/<main>.<sub>/Bundles/<platform>/.
        --stage writes the in-app "stage" file, --gate-config packs FILE as "config.json" (the stage "Local"
        gets one for the local backend), --sign-key signs the CDN's version lists with the PEM P-256 key
        (the stage "Local" makes a development key in OUT when none is given).
        """;

    internal static int Main(string[] args)
    {
        BuildOptions options;
        try
        {
            options = Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }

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
    }

    internal static BuildOptions Parse(string[] args)
    {
        string? project = null, output = null, platform = null, version = null, appFiles = null, package = null;
        string? stage = null, gateConfig = null, signKey = null;
        bool? encrypt = null;
        for (var i = 0; i < args.Length; i++)
        {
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
                case "--encrypt":
                    encrypt = value switch { "on" => true, "off" => false, _ => throw new ArgumentException("--encrypt takes on or off") };
                    break;
                default: throw new ArgumentException("unknown option " + args[i]);
            }

            i++;
        }

        if (project == null || output == null) throw new ArgumentException("--project and --out are required");
        var options = new BuildOptions
        {
            ProjectDir = project, OutputDir = output, AppFilesDir = appFiles, BundleEncrypt = encrypt,
            Stage = stage, GateConfigFile = gateConfig, SigningKeyFile = signKey,
        };
        if (platform != null) options = options with { Platform = platform };
        if (version != null) options = options with { Version = version };
        if (package != null) options = options with { PackageName = package };
        return options;
    }
}
