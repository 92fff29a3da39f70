using System.Globalization;
using System.Text;
using System.Text.Json;
using QZEngine.Runtime.EngineUtils;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Net;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Utils;
using Util = QZGame.Runtime.App.HotUpdate.Util;

namespace QZEngine.Runtime.HotUpdate;

/// <summary>
/// The host side of the hot update. The update check posts {"device_id","version","pkg_version"} (written by a
/// JSON writer) to the gate's "/auth/checkupdate" with a 5-second time-out; a reply that is not a JSON object
/// with readable "isWhiteDevice", "UpdateType" and "target", or whose "target" is below the local version on a
/// stage with signed lists (no rollback), becomes an error response "invalid checkupdate reply: " + the reason,
/// which the caller retries like a network failure. The HTTP service, the device id source and the step
/// reporter are looked up in <see cref="QZServices"/> at each use. Main thread only.
/// </summary>
public sealed class HotUpdateSource : IHotUpdateSource
{
    public const string InvalidReply = "invalid checkupdate reply: ";
    private const int CheckTimeOutSeconds = 5;

    private readonly IUniBundleService _downloader;
    private string? _whiteDeviceHost;
    private string? _host;

    public HotUpdateSource(IUniBundleService downloader)
    {
        _downloader = downloader ?? throw new ArgumentNullException(nameof(downloader));
    }

    public async Task<IHotUpdateResponse> RequestHotUpdateRspAsync(string inAppVersion, string localVersion)
    {
        Util.RecordLoadingStep("Begin CheckUpdate");
        var http = QZServices.GetRequired<IHttpService>();
        var deviceId = QZServices.Get<ISDKDeviceIdSource>()?.SDKDeviceID ?? string.Empty;
        var url = GateConfig.GateUrl() + "/auth/checkupdate";
        var result = await http.PostJsonAsync(url, Body(deviceId, localVersion, inAppVersion), CheckTimeOutSeconds);
        Util.RecordLoadingStep("End CheckUpdate");

        if (result.IsError) return HotUpdateResponse.Failed(result.Error!);
        var text = result.RspStr;
        Platform.Engine.Debug.LogError(text);
        var response = HotUpdateResponse.Read(text);
        if (!response.IsError && GateConfig.VersionListPublicKey() is not null && response.RemoteVersion < new Version(SafeVersion(localVersion)))
            response = HotUpdateResponse.Failed(InvalidReply + "target " + response.RemoteVersion + " is below the local version " + localVersion);
        if (!response.IsError && !string.IsNullOrEmpty(response.Country)) Utils.DeviceService.Country = response.Country;
        return response;
    }

    public string? GetHotUpdateHost(bool isWhiteDevice)
    {
        if (isWhiteDevice) return _whiteDeviceHost ??= GateConfig.GetHotUpdateUrl(true);
        return _host ??= GateConfig.GetHotUpdateUrl(false);
    }

    public void DownloadDynamicFile(string filePath) => Forget(_downloader.DownloadFile(filePath, Priority.Low, null));

    public ValueTask WaitToNextFrame() => _downloader.CancelAbleFrameDelay(1);

    public void UseNextGate() => GateConfig.UseNextHost();

    public void UseNextCDN(string url, string errorDetail)
    {
        GateConfig.UseNextCDN();
        _host = null;
        _whiteDeviceHost = null;
    }

    public void ReportLoginStep(LoginStep step, string value) => QZServices.Get<ILoginStepReporter>()?.ReportLoginStep(step, value);

    /// <summary>The request body: the three members as JSON strings in their order.</summary>
    public static string Body(string deviceId, string localVersion, string inAppVersion)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(128);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("device_id", deviceId);
            writer.WriteString("version", localVersion);
            writer.WriteString("pkg_version", inAppVersion);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static string SafeVersion(string text) => Version.TryParse(text, out var version) ? version.String : string.Empty;

    private static async void Forget(ValueTask<bool> task)
    {
        try
        {
            await task;
        }
        catch (OperationCanceledException)
        {
            // The bundle service was disposed.
        }
        catch (Exception e)
        {
            QZServices.Get<IQZLogger>(LoggerKeys.HotUpdate)?.Error("dynamic download failed: {0}", e.Message);
        }
    }

    /// <summary>One reply of the gate, or a failure.</summary>
    public sealed class HotUpdateResponse : IHotUpdateResponse
    {
        private HotUpdateResponse(string errorDetail) => ErrorDetail = errorDetail;

        public bool IsWhiteDevice { get; private init; }

        public UpdateType UpdateType { get; private init; }

        public Version? RemoteVersion { get; private init; }

        public string? Country { get; private init; }

        public Version? PreDownloadVersion { get; private init; }

        public string ErrorDetail { get; }

        public bool IsError => ErrorDetail.Length > 0;

        public static HotUpdateResponse Failed(string errorDetail) => new(errorDetail);

        /// <summary>Reads a reply body; what cannot be read becomes an error response naming the reason.</summary>
        public static HotUpdateResponse Read(string text)
        {
            Dictionary<string, string> members;
            try
            {
                using var document = JsonDocument.Parse(text);
                if (document.RootElement.ValueKind != JsonValueKind.Object)
                    return Failed(InvalidReply + "not a JSON object (" + document.RootElement.ValueKind.ToString().ToLowerInvariant() + ")");
                members = new Dictionary<string, string>(StringComparer.Ordinal);
                foreach (var member in document.RootElement.EnumerateObject()) members[member.Name] = Text(member.Value);
            }
            catch (JsonException e)
            {
                return Failed(InvalidReply + "not JSON (" + e.Message + ")");
            }

            foreach (var required in new[] { "isWhiteDevice", "UpdateType", "target" })
            {
                if (!members.ContainsKey(required)) return Failed(InvalidReply + "no \"" + required + "\"");
            }

            var typeText = members["UpdateType"];
            var type = 0;
            if (typeText.Length > 0 && !int.TryParse(typeText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out type))
                return Failed(InvalidReply + "\"UpdateType\" is not a decimal integer: " + typeText);
            if (!TryVersion(members["target"], out var target)) return Failed(InvalidReply + "\"target\" is not a.b.c: " + members["target"]);
            Version? preDownload = null;
            if (members.TryGetValue("preDownload", out var preText) && !TryVersion(preText, out preDownload))
                return Failed(InvalidReply + "\"preDownload\" is not a.b.c: " + preText);

            return new HotUpdateResponse(string.Empty)
            {
                IsWhiteDevice = members["isWhiteDevice"] == "True",
                UpdateType = (UpdateType)type,
                RemoteVersion = target,
                Country = members.TryGetValue("country", out var country) ? country : null,
                PreDownloadVersion = preDownload,
            };
        }

        public override string ToString() =>
            "HotUpdateResponse { IsWhiteDevice = " + IsWhiteDevice + ", UpdateType = " + UpdateType + ", RemoteVersion = " + RemoteVersion +
            ", Country = " + Country + ", PreDownloadVersion = " + PreDownloadVersion + ", ErrorDetail = " + ErrorDetail + " }";

        // Empty text is 0.0.0; anything else must be exactly three numeric parts.
        private static bool TryVersion(string text, out Version version)
        {
            version = Version.NullVersion;
            if (text.Length == 0) return true;
            if (text.Split('.').Length != 3) return false;
            return Version.TryParse(text, out version);
        }

        // Every member as text: a JSON true as "True", a number as its digits, a string as it stands.
        private static string Text(JsonElement value) => value.ValueKind switch
        {
            JsonValueKind.String => value.GetString() ?? string.Empty,
            JsonValueKind.True => "True",
            JsonValueKind.False => "False",
            JsonValueKind.Null => string.Empty,
            _ => value.GetRawText(),
        };
    }
}
