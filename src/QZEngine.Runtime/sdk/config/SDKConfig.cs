using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.DependencyInjection;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Utils;

namespace QZEngine.Runtime.SDK;

/// <summary>
/// The channel configuration: the in-app file "channel.csc", the base64 text of the UTF-8 text of one JSON
/// object, read once at construction. Every value reads as text; a missing key reads as none. A missing or
/// invalid file is logged (the reason only, never the content) and reads as an empty object. The values
/// include app keys of outside services: none is ever logged. Main thread only.
/// </summary>
public sealed class SDKConfig
{
    public const string ConfigFileName = "channel.csc";

    private readonly IFileService _fileService;
    private readonly JsonObject _ins;

    public SDKConfig(IFileService fileService, [FromKeyedServices(LoggerKeys.SDK)] IQZLogger logger)
    {
        ArgumentNullException.ThrowIfNull(fileService);
        ArgumentNullException.ThrowIfNull(logger);
        _fileService = fileService;
        _ins = Read(_fileService, logger);
    }

    /// <summary>The whole configuration.</summary>
    public JsonNode Config => _ins;

    public string? GameId => GetValue("GameId");

    public string? Channel => GetValue("Channel");

    /// <summary>The crash reporter's app key for every stage but production.</summary>
    public string? CrashReportDevelopKey => GetValue("BuglyDevelopKey");

    /// <summary>The crash reporter's app key for production stages.</summary>
    public string? CrashReportProductionKey => GetValue("BuglyProductionKey");

    public string? DefaultLanguageCode => GetValue("DefaultLanguageCode");

    /// <summary>The mark of the loading screen's logo ("ui://HotUpdate/LOGO_" followed by it).</summary>
    public string? ResourcesMark => GetValue("ResourcesMark");

    public string? AppsFlyerDevKey => GetValue("AppsFlyerDevKey");

    /// <summary>One decimal number, or two joined by "|" (non-production first, then production).</summary>
    public string? WebAppId => GetValue("WebAppId");

    public string? PGSId => GetValue("PGSId");

    /// <summary>The text of <paramref name="key"/> (a non-text value in its JSON form); none when absent.</summary>
    public string? GetValue(string key)
    {
        var node = _ins[key];
        if (node is null) return null;
        return node.GetValueKind() == JsonValueKind.String ? node.GetValue<string>() : node.ToJsonString();
    }

    public bool IsPGSEnabled() => !string.IsNullOrEmpty(PGSId);

    private static JsonObject Read(IFileService files, IQZLogger logger)
    {
        var text = files.GetFileContent(ConfigFileName, FileSearchPath.InApp);
        if (text is null)
        {
            logger.Error("channel.csc missing or invalid: {0}", "the file is missing");
            return new JsonObject();
        }
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(text.Trim());
        }
        catch (FormatException)
        {
            logger.Error("channel.csc missing or invalid: {0}", "not base64");
            return new JsonObject();
        }
        try
        {
            var decoded = new UTF8Encoding(false, true).GetString(bytes);
            if (JsonNode.Parse(decoded) is JsonObject config) return config;
            logger.Error("channel.csc missing or invalid: {0}", "not a JSON object");
        }
        catch (Exception e) when (e is JsonException or DecoderFallbackException)
        {
            logger.Error("channel.csc missing or invalid: {0}", "not JSON");
        }
        return new JsonObject();
    }
}
