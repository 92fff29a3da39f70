using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Utils;

namespace QZEngine.Runtime.SDK.Components;

/// <summary>
/// Enriches attribution payloads with the player's identity: the extra parameters, then the key of every
/// filter that serves the event, in chain order (an existing key keeps its place and takes the new value).
/// Written as compact JSON with non-ASCII characters as they stand. One process-wide instance; main thread only.
/// </summary>
public sealed class AFEventFilter
{
    private static readonly JsonSerializerOptions s_writer = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

#pragma warning disable IDE1006 // the instance's name
    private static AFEventFilter? _instance;
#pragma warning restore IDE1006

    private readonly List<IAFParamFilter> _filters =
    [
        new EmptyFilter(), new DeviceIdFilter(), new AdvertisingIdFilter(), new AccountIdFilter(),
        new RoleIdIdFilter(), new UserNameFilter(), new ServerIdFilter(), new DeviceOSFilter(),
    ];

    private AFEventFilter()
    {
    }

    public static AFEventFilter GetInstance() => _instance ??= new AFEventFilter();

    /// <summary>Whether any filter serves <paramref name="eventName"/>.</summary>
    public bool NeedProcess(string eventName)
    {
        foreach (var filter in _filters)
            if (filter.InFilter(eventName)) return true;
        return false;
    }

    /// <summary>The enriched payload as compact JSON, or the empty text when enriching or writing fails (logged).</summary>
    public string Process(string eventName, string extraParams = "")
    {
        var obj = new JsonObject();
        if (!string.IsNullOrEmpty(extraParams) && extraParams.Contains('{') && extraParams.Contains('}'))
        {
            try
            {
                if (JsonNode.Parse(extraParams) is JsonObject parsed)
                {
                    foreach (var (key, value) in parsed) obj[key] = value?.DeepClone();
                }
                else
                {
                    Log.Error("【AFEventFilter】Invalid Parameter：" + extraParams);
                }
            }
            catch (JsonException)
            {
                Log.Error("【AFEventFilter】Invalid Parameter：" + extraParams);
            }
        }
        try
        {
            foreach (var filter in _filters) filter.ProcessParam(eventName, obj);
            var json = obj.ToJsonString(s_writer);
            Log.Info("【AFEventFilter】Process Event：" + eventName + " " + json);
            return json;
        }
        catch (Exception e) when (e is InvalidOperationException or JsonException or ArgumentException)
        {
            Log.Error("【AFEventFilter】Json Format Failed.");
            return string.Empty;
        }
    }

    private static IQZLogger Log => QZServices.GetRequired<IQZLogger>(LoggerKeys.SDK);
}
