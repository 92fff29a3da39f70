using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Utils;
using QZEngine.Runtime.Utils.Common;

namespace QZEngine.Runtime.Net;

/// <summary>
/// Which servers the app talks to: the gate and the CDN of the stage named by the in-app "stage" file, from
/// the in-app "config.json", with the rotation to backup gates and backup CDNs after failures on production
/// stages and the backup gate the game code may persist. Both files are read from the app package only, once
/// per process and again after <see cref="Reset"/>; the rotation state lives for the process. The file and
/// device services are looked up in <see cref="QZServices"/>. Main thread only.
/// </summary>
public static class GateConfig
{
    public const string StageFileName = "stage";
#pragma warning disable IDE1006 // Names kept as the runtime's contract with game code spells them.
    public const string backupKey = "backup_gate_host";
    public const string backupExpireKey = "backup_gate_host_expire";
#pragma warning restore IDE1006

    /// <summary>The key of a stage section holding the base64 SubjectPublicKeyInfo that signs its version lists.</summary>
    public const string VersionListPublicKeyKey = "VersionListPublicKey";

    private const string StageDevelop = "Develop";
    private const string StageRelease = "Release";
    private const string StageLocal = "Local";
    private const string StageProduction = "Production";
    private const long BackupLifetimeSeconds = 3600;

    private static string? s_currentCDN;
    private static int s_backupGateIdx;
    private static int s_backupCDNIdx;
    private static string s_backupGate = string.Empty;

    /// <summary>The stage name; "Develop" until the stage file has been read.</summary>
    public static string Stage { get; set; } = StageDevelop;

    /// <summary>The name of the in-app gate configuration file.</summary>
    public static string ConfigFileName { get; set; } = "config.json";

#pragma warning disable IDE1006 // Names kept as the runtime's contract with game code spells them.
    /// <summary>The parsed gate configuration; none until loaded.</summary>
    public static JsonNode? ins { get; set; }

    /// <summary>A backup gate is in use (production stages only).</summary>
    public static bool useBackup { get; set; }
#pragma warning restore IDE1006

    /// <summary>Forgets the parsed configuration; the rotation state, <see cref="useBackup"/> and the cached CDN stay.</summary>
    public static void Reset() => ins = null;

    /// <summary>Forgets the rotation state and the cached CDN too, as a new process would start (tests).</summary>
    public static void ResetForTests()
    {
        ins = null;
        Stage = StageDevelop;
        ConfigFileName = "config.json";
        useBackup = false;
        s_currentCDN = null;
        s_backupGateIdx = 0;
        s_backupCDNIdx = 0;
        s_backupGate = string.Empty;
    }

    /// <summary>Loads the stage and the configuration once; a missing or malformed file leaves an empty configuration, logged.</summary>
    public static JsonNode LoadFromJson()
    {
        if (ins is not null) return ins;
        var files = QZServices.Get<IFileService>();
        var stage = files?.GetFileContent(StageFileName, FileSearchPath.InApp);
        if (stage is not null) Stage = stage.Trim();
        else Log()?.Error("GateConfig: no in-app file {0}", StageFileName);

        JsonNode? parsed = null;
        var text = files?.GetFileContent(ConfigFileName, FileSearchPath.InApp);
        if (text is null)
        {
            Log()?.Error("GateConfig: no in-app file {0}", ConfigFileName);
        }
        else
        {
            try
            {
                parsed = JsonNode.Parse(text);
            }
            catch (JsonException e)
            {
                Log()?.Error("GateConfig: {0} is not JSON: {1}", ConfigFileName, e.Message);
            }
        }

        ins = parsed as JsonObject ?? new JsonObject();
        LoadBackupCache();
        return ins;
    }

    /// <summary>On production stages, applies the persisted backup gate when it is one of "BackupGates".</summary>
    public static void LoadBackupCache()
    {
        if (!IsProduction()) return;
        var saved = QZServices.Get<IDeviceService>()?.GetPlayerData(backupKey, string.Empty);
        if (string.IsNullOrEmpty(saved)) return;
        var gates = Array("BackupGates");
        for (var i = 0; i < gates.Count; i++)
        {
            if (!string.Equals(gates[i], saved, StringComparison.Ordinal)) continue;
            useBackup = true;
            s_backupGate = gates[i];
            s_backupGateIdx = i;
            return;
        }
    }

    /// <summary>The stage name contains "Production".</summary>
    public static bool IsProduction()
    {
        LoadFromJson();
        return Stage.Contains(StageProduction, StringComparison.Ordinal);
    }

    /// <summary>The current stage's section; none when the configuration has none.</summary>
    public static JsonObject? Config() => LoadFromJson()[Stage] as JsonObject;

    /// <summary>Persists <paramref name="backupGate"/> with an expiry an hour from now and applies it when it is listed.</summary>
    public static void SetBackup(string backupGate)
    {
        QZServices.Get<IQZLogger>(LoggerKeys.Default)?.Info("SetBackup: {0}", backupGate);
        QZServices.Get<IDeviceService>()?.SetPlayerData(backupKey, backupGate ?? string.Empty);
        ExpireBackup();
        LoadBackupCache();
    }

    /// <summary>Writes "backup_gate_host_expire" as now plus 3600 seconds (64-bit seconds since 1970 UTC, decimal).</summary>
    public static void ExpireBackup() =>
        QZServices.Get<IDeviceService>()?.SetPlayerData(backupExpireKey, (NowSeconds() + BackupLifetimeSeconds).ToString(CultureInfo.InvariantCulture));

    /// <summary>True when the stored expiry is empty, absent, unreadable or before now.</summary>
    public static bool IsBackupExpired()
    {
        var text = QZServices.Get<IDeviceService>()?.GetPlayerData(backupExpireKey, string.Empty);
        if (string.IsNullOrEmpty(text)) return true;
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var expire)) return true;
        return expire < NowSeconds();
    }

    /// <summary>The non-empty "BackupGates" entries, in order.</summary>
    public static string[] Hosts()
    {
        var gates = Array("BackupGates");
        var hosts = new List<string>(gates.Count);
        foreach (var gate in gates)
        {
            if (!string.IsNullOrEmpty(gate)) hosts.Add(gate);
        }
        return hosts.ToArray();
    }

    /// <summary>A top-level value as text; none when absent.</summary>
    public static string? RawGet(string key) => Text(LoadFromJson()[key]);

    /// <summary>A value of the current stage's section as text; none when absent.</summary>
    public static string? GetValue(string key) => Text(Config()?[key]);

    /// <summary>The gate base URL: the parsed backup gate in use, else the stage's "Gate".</summary>
    public static string? GateUrl()
    {
        if (IsUseBackup())
        {
            var url = ParseBackupGate(GetBackupHost());
            if (url.Length > 0) return url;
        }
        return GetValue("Gate");
    }

    /// <summary>"host:port:x" as "https://host:443" for port 443, else "http://host:port"; "" for any other form.</summary>
    public static string ParseBackupGate(string? entry)
    {
        if (string.IsNullOrEmpty(entry)) return string.Empty;
        var parts = entry.Split(':');
        if (parts.Length != 3) return string.Empty;
        return (parts[1] == "443" ? "https://" : "http://") + parts[0] + ":" + parts[1];
    }

    public static bool IsUseBackup() => IsProduction() && useBackup;

    public static string GetBackupHost() => s_backupGate;

    /// <summary>The host name of <see cref="GateUrl"/>; "" when it is no URL.</summary>
    public static string GateHost() => HostOf(GateUrl());

    /// <summary>The host name of the stage's "Gate"; "" when it is no URL.</summary>
    public static string DefaultGateHost() => HostOf(GetValue("Gate"));

    /// <summary>On production stages, moves to the next gate of the cycle "Gate", entry 1, ..., entry n-1, "Gate".</summary>
    public static void UseNextHost()
    {
        if (!IsProduction()) return;
        var gates = Array("BackupGates");
        if (gates.Count == 0)
        {
            useBackup = false;
            s_backupGate = string.Empty;
            return;
        }

        s_backupGateIdx++;
        var i = s_backupGateIdx % gates.Count;
        if (i != 0)
        {
            useBackup = true;
            s_backupGate = gates[i];
            QZServices.Get<IQZLogger>(LoggerKeys.Default)?.Error("use backup cdn {0}", s_backupGate);
        }
        else
        {
            useBackup = false;
            s_backupGate = string.Empty;
        }
    }

    /// <summary>On production stages, forgets the cached CDN and counts one more CDN switch.</summary>
    public static void UseNextCDN()
    {
        if (!IsProduction()) return;
        s_currentCDN = null;
        s_backupCDNIdx++;
    }

    /// <summary>
    /// The CDN base URL: the cached one, else after a switch on a production stage the backup CDN of the switch
    /// count modulo their number, else the stage's "Hotupdate" (also when there are no backup CDNs).
    /// </summary>
    public static string? HotUpdateUrl()
    {
        if (s_currentCDN is not null) return s_currentCDN;
        if (IsProduction() && s_backupCDNIdx > 0)
        {
            var backups = Array("BackupHotupdates");
            if (backups.Count > 0)
            {
                var entry = backups[s_backupCDNIdx % backups.Count];
                if (!string.IsNullOrEmpty(entry)) return s_currentCDN = entry;
            }
        }
        s_currentCDN = GetValue("Hotupdate");
        return s_currentCDN;
    }

    public static string? WhiteHotupdateUrl() => GetValue("WhiteHotupdate");

    public static string GetStage()
    {
        LoadFromJson();
        return Stage;
    }

    public static bool IsDev() => GetStage() == StageDevelop;

    public static bool IsRelease() => GetStage() == StageRelease;

    public static bool IsLocal() => GetStage() == StageLocal;

    /// <summary>The host of the current gate URL contains "preversion".</summary>
    public static bool IsPreRelease() => GateHost().Contains("preversion", StringComparison.Ordinal);

    /// <summary>In the editor "WindowsHotupdateUrl" ("" when absent); a white device on a production stage "WhiteHotupdate"; else <see cref="HotUpdateUrl"/>.</summary>
    public static string? GetHotUpdateUrl(bool isWhiteDevice)
    {
        var device = QZServices.Get<IDeviceService>();
        if (device is not null && device.IsEditor()) return RawGet("WindowsHotupdateUrl") ?? string.Empty;
        if (isWhiteDevice && IsProduction()) return WhiteHotupdateUrl();
        return HotUpdateUrl();
    }

    /// <summary>The stage's "VersionListPublicKey"; none when the stage's lists are not signed.</summary>
    public static string? VersionListPublicKey()
    {
        var key = GetValue(VersionListPublicKeyKey);
        return string.IsNullOrWhiteSpace(key) ? null : key;
    }

    private static long NowSeconds() => TimeUtils.Clock.GetUtcNow().ToUnixTimeSeconds();

    private static IQZLogger? Log() => QZServices.Get<IQZLogger>(LoggerKeys.HotUpdate);

    private static string HostOf(string? url) => Uri.TryCreate(url, UriKind.Absolute, out var uri) ? uri.Host : string.Empty;

    private static List<string> Array(string key)
    {
        var list = new List<string>();
        if (Config()?[key] is JsonArray array)
        {
            foreach (var item in array) list.Add(Text(item) ?? string.Empty);
        }
        return list;
    }

    // Values are read as text: a string as it stands, anything else in its JSON form.
    private static string? Text(JsonNode? node) => node switch
    {
        null => null,
        JsonValue value when value.TryGetValue<string>(out var text) => text,
        _ => node.ToJsonString(),
    };
}
