using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using QZEngine.Runtime.HotUpdate;

namespace QZTools.BundleBuilder;

/// <summary>
/// The in-app files of a stage: "stage", "config.json" (given, or made for the stage "Local"), and the key
/// that signs the CDN's version lists, whose public half goes into the stage's section.
/// </summary>
public static class StageFiles
{
    public const string LocalStage = "Local";
    public const string StageEntry = "assets/stage";
    public const string ConfigEntry = "assets/config.json";

    /// <summary>The development key of a "Local" build, in the output folder (a private key: never committed).</summary>
    public const string DevelopmentKeyFile = "version-list-dev-key.pem";

    /// <summary>The local backend's default port, where the stage "Local" finds the gate (root) and the CDN ("/cdn").</summary>
    public const int LocalBackendPort = 18080;

    /// <summary>
    /// The signing key of the build: the given PEM file, else for the stage "Local" the development key in the
    /// output folder (made on the first build), else none.
    /// </summary>
    /// <exception cref="BuildFailedException">The key file is missing or not a P-256 private key.</exception>
    public static ECDsa? Signer(BuildOptions options)
    {
        var path = options.SigningKeyFile;
        if (path is null)
        {
            if (!string.Equals(options.Stage, LocalStage, StringComparison.Ordinal)) return null;
            path = Path.Combine(options.OutputDir, DevelopmentKeyFile);
            if (!File.Exists(path))
            {
                using var made = ECDsa.Create(ECCurve.NamedCurves.nistP256);
                Directory.CreateDirectory(options.OutputDir);
                File.WriteAllText(path, made.ExportPkcs8PrivateKeyPem());
            }
        }

        if (!File.Exists(path)) throw new BuildFailedException("no signing key file " + path);
        var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(File.ReadAllText(path));
            if (key.KeySize != 256) throw new BuildFailedException(path + ": not a P-256 key");
            return key;
        }
        catch (Exception e) when (e is ArgumentException or CryptographicException)
        {
            key.Dispose();
            throw new BuildFailedException(path + ": not a PEM ECDSA private key (" + e.Message + ")", e);
        }
        catch
        {
            key.Dispose();
            throw;
        }
    }

    /// <summary>Adds "stage" and "config.json" to the package entries, the public key of <paramref name="signer"/> in the stage's section.</summary>
    public static void AddTo(Dictionary<string, byte[]> package, BuildOptions options, ECDsa? signer)
    {
        if (options.Stage is { } stage) package[StageEntry] = Encoding.UTF8.GetBytes(stage);

        JsonObject? config = null;
        if (options.GateConfigFile is { } file)
        {
            if (!File.Exists(file)) throw new BuildFailedException("no gate configuration file " + file);
            try
            {
                config = JsonNode.Parse(File.ReadAllText(file)) as JsonObject;
            }
            catch (System.Text.Json.JsonException e)
            {
                throw new BuildFailedException(file + ": not JSON (" + e.Message + ")", e);
            }
            if (config is null) throw new BuildFailedException(file + ": not a JSON object");
        }
        else if (string.Equals(options.Stage, LocalStage, StringComparison.Ordinal))
        {
            config = LocalConfig(options.LocalPort);
        }
        else if (package.TryGetValue(ConfigEntry, out var packed) && signer is not null)
        {
            config = JsonNode.Parse(packed) as JsonObject;
        }

        if (config is null) return;
        if (signer is not null)
        {
            var stageName = options.Stage ?? throw new BuildFailedException("a signed build needs --stage to name the section of its key");
            if (config[stageName] is not JsonObject section) throw new BuildFailedException("the gate configuration has no section \"" + stageName + "\"");
            section[QZEngine.Runtime.Net.GateConfig.VersionListPublicKeyKey] = VersionListSignature.ExportPublicKey(signer);
        }
        package[ConfigEntry] = Encoding.UTF8.GetBytes(config.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }));
    }

    /// <summary>The gate configuration of the stage "Local": gate and CDN on the local backend's <paramref name="port"/> (its default one unless given).</summary>
    public static JsonObject LocalConfig(int port = LocalBackendPort)
    {
        var root = "http://127.0.0.1:" + port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var cdn = root + "/cdn";
        return new JsonObject
        {
            [LocalStage] = new JsonObject
            {
                ["Gate"] = root,
                ["Hotupdate"] = cdn,
                ["WhiteHotupdate"] = cdn,
                ["BackupGates"] = new JsonArray(),
                ["BackupHotupdates"] = new JsonArray(),
                ["GPStore"] = string.Empty,
            },
            ["WindowsHotupdateUrl"] = cdn,
        };
    }
}
