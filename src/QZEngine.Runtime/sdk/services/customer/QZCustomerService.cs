/*
 * Runs the support chat and keeps the unread count of the current role. Init must come first for
 * polling and for the conversation page, which do nothing until it has finished. A count takes an
 * indirect path: FetchUnReadMessageCount or a push asks the native SDK, the answer returns through
 * OnNimbSDKEventAction, and SetUnreadMessageCount checks the role, stores the number and tells
 * game code, then device listeners. Opening the conversation uses that same last step with a count
 * of zero.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.DependencyInjection;
using nimbrelsdk;
using QZApplication.Runtime.SDK.Object;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Utils;

namespace QZEngine.Runtime.SDK.Services.Customer.Custom;

/// <summary>
/// The support chat on the native SDK: initialisation with the stage's parameters, the conversation and FAQ
/// pages, and the unread count of the current role, polled sparingly and republished to game code and device
/// listeners. Its native-result handler is subscribed once, however often <see cref="Init"/> or a restart runs.
/// Main thread only.
/// </summary>
public sealed class QZCustomerService : ICustomerService, IGameModule
{
    public const string JumpKeyConversation = "Online";
    public const string JumpKeyFaq = "GameFAQ";

    /// <summary>
    /// Counted in calls of FetchUnReadMessageCount, not in seconds, so the real pause depends on
    /// how often it is called.
    /// </summary>
    private const int FetchInterval = 240;
    private const string Banner = "=======QZCustomServiceModule=========";

    /// <summary>
    /// Set as the last step of Init; if an earlier step throws, it keeps its previous value.
    /// </summary>
    private bool _isSdkInited;
    private readonly IQZLogger _logger;
    private readonly IUserDataService _dataService;
    private readonly INimbSDKService _sdkService;
    private readonly NimbrelSDK _nativeSDK;
    /// <summary>
    /// Calls still to be skipped before the next query; starting at 0 lets the first call through.
    /// </summary>
    private int _fetchUnReadMessageDelay;
    /// <summary>
    /// Kept in a field so that removal and adding in Resubscribe use the same delegate.
    /// </summary>
    private readonly NimbSDKEventAction _handler;

    public QZCustomerService([FromKeyedServices(LoggerKeys.SDK)] IQZLogger logger, IUserDataService dataService, INimbSDKService sdkService, NimbrelSDK nativeSDK)
    {
        _logger = logger;
        _dataService = dataService;
        _sdkService = sdkService;
        _nativeSDK = nativeSDK;
        _handler = OnNimbSDKEventAction;
    }

    /// <summary>
    /// AfterGameReStart empties this, so rebuilt game code has to subscribe again.
    /// </summary>
    public event Action<int>? OnUnReadMessageCountChanged;

    /// <summary>
    /// Raised with true when the native SDK reports its initialisation, not when Init returns.
    /// </summary>
    public event Action<bool>? OnCustomerServiceInitialized;

    /// <summary>
    /// Written only by SetUnreadMessageCount; it survives a restart, so new subscribers can read
    /// the last count.
    /// </summary>
    public int UnReadMessageCount { get; private set; }

    public GameModulePriority Priority => GameModulePriority.Low;

    /// <summary>Initialises the native chat with the stage's parameter set; the support parameter asset must exist.</summary>
    public void Init()
    {
        _logger.Info("=======QZCustomServiceModule=================Init=================");
        // A missing asset and a missing parameter set both throw here, before the native chat is
        // touched.
        var parameter = CustomServiceParameters.GetInstance()?.GetParameter()
            ?? throw new InvalidOperationException("the support parameter asset is missing");
        _nativeSDK.InitChatSDK(parameter.EnvironmentType, parameter.PrivateKey ?? string.Empty, parameter.SignKey ?? string.Empty);
        Resubscribe();
        _isSdkInited = true;
    }

    /// <summary>After <see cref="Init"/>, queries the native count on the first call and then on every 241st.</summary>
    public void FetchUnReadMessageCount()
    {
        // Tested before the countdown, so calls made before Init do not use it up.
        if (!_isSdkInited) return;
        // The first call goes from 0 to -1 and queries, then stores 240. The next 240 calls count
        // down from 239 to 0 and return; the one after reaches -1 and queries again.
        if (--_fetchUnReadMessageDelay >= 0) return;
        _fetchUnReadMessageDelay = FetchInterval;
        _nativeSDK.queryUnreadMessageNumber();
    }

    public void ShowElva()
    {
        _logger.Info(Banner + "ShowElva=================");
        ShowConversation();
    }

    public void ShowConversation()
    {
        if (!_isSdkInited) return;
        _nativeSDK.JumpToMoudle(JumpKeyConversation);
        _logger.Info(Banner + "openChatModule=================");
        // The count drops to zero at once, without waiting for a native answer; with no current
        // role the call changes nothing.
        SetUnreadMessageCount(_dataService.RoleID, 0);
    }

    public void ShowOperation(string storyNode, int index)
    {
        _logger.Info(Banner + "ShowOperation================= {0} {1}", storyNode, index);
        _nativeSDK.JumpToMoudle(storyNode);
    }

    public void ShowFAQSection(string sectionPublishId)
    {
        _logger.Info(Banner + "ShowFAQSection================= " + sectionPublishId);
        _nativeSDK.JumpToMoudle(sectionPublishId);
    }

    public void ShowFAQs()
    {
        _logger.Info(Banner + "ShowFAQs=================");
        _nativeSDK.JumpToMoudle(JumpKeyFaq);
    }

    public void ShowSingleFAQ(string faqId)
    {
        _logger.Info(Banner + "ShowSingleFAQ================= " + faqId);
        _nativeSDK.JumpToMoudle(faqId);
    }

    public string GetLanguageMark() => "sdk";

    public void GameAwake()
    {
    }

    public void GameStart()
    {
    }

    public void GameEnter()
    {
    }

    public void GameDispose()
    {
    }

    public void BeforeGameReStart(bool needRefresh)
    {
    }

    /// <summary>Drops the count subscribers of the rebuilt game code and keeps exactly one native-result subscription.</summary>
    public void AfterGameReStart(bool needRefresh)
    {
        OnUnReadMessageCountChanged = null;
        Resubscribe();
    }

    public void GameQuit()
    {
    }

    private void Resubscribe()
    {
        // Removing a handler that is not subscribed has no effect, so this pair suits the first
        // Init as well as repeats and leaves one subscription.
        _sdkService.OnSDKEvent -= _handler;
        _sdkService.OnSDKEvent += _handler;
    }

    /// <summary>Accepts a count for <paramref name="userId"/> when that is the current role.</summary>
    private void SetUnreadMessageCount(string? userId, int msgCount)
    {
        _logger.Info(Banner + "SetUnreadMessageCount================= {0} {1}", userId, msgCount);
        // A late answer for role "1000" is dropped once "1001" is current. The empty test also
        // stops two missing ids from matching each other.
        if (string.IsNullOrEmpty(userId) || userId != _dataService.RoleID) return;
        // Stored before the handlers run, so a handler that reads the property sees the new count.
        UnReadMessageCount = msgCount;
        var handlers = OnUnReadMessageCountChanged;
        if (handlers is not null)
        {
            // Handlers are called one by one, because a plain event call would stop at the first
            // exception and skip the rest.
            foreach (var handler in handlers.GetInvocationList())
            {
                try
                {
                    ((Action<int>)handler)(msgCount);
                }
                catch (Exception e)
                {
                    _logger.LogException(e);
                }
            }
        }

        // Sent even when game code has no subscriber, and still sent after one has failed.
        _sdkService.OnNimbDeviceEvent("SetUnreadMessageCount", msgCount.ToString(CultureInfo.InvariantCulture));
    }

    private void OnNimbSDKEventAction(string eventName, string code, string message, string result)
    {
        // A result with another code is ignored without a log line.
        if (code != "20000") return;
        switch (eventName)
        {
            case "nimbUnReadMessage":
                var data = Data(result);
                // Null when the result is no JSON object or has no badge; both cases end in the
                // error branch below.
                var badge = data?["badge"];
                int count;
                // Accepts the number 3 and the text "3" alike; 2.5, "abc" or a missing badge is
                // logged and the previous count stays.
                if (badge is JsonValue value && (value.TryGetValue(out count) || (value.TryGetValue(out string? text) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out count))))
                {
                    // The badge was read from data, so data is not null here. ToString lets the id
                    // be a JSON number or a text.
                    SetUnreadMessageCount(data!["cp_active_player_id"]?.ToString(), count);
                }
                else
                {
                    _logger.Error(Banner + "nimbUnReadMessage without a readable badge");
                }

                break;
            case "RemoteNotification":
                // A push carries no count from here; it only starts a query, outside the
                // countdown, whose answer comes back as "nimbUnReadMessage".
                _nativeSDK.queryUnreadMessageNumber();
                break;
            case "nimbCustomerSdkInit":
                var initialized = OnCustomerServiceInitialized;
                if (initialized is null) break;
                foreach (var handler in initialized.GetInvocationList())
                {
                    try
                    {
                        ((Action<bool>)handler)(true);
                    }
                    catch (Exception e)
                    {
                        _logger.LogException(e);
                    }
                }

                break;
        }
    }

    /// <summary>The "data" object of a native result; none (logged) when the text is no JSON object.</summary>
    private JsonObject? Data(string result)
    {
        try
        {
            // A missing or non-object "data" gives an empty object. Valid JSON of another kind,
            // such as [1], gives null without reaching the catch.
            return JsonNode.Parse(result) is JsonObject root ? root["data"] as JsonObject ?? new JsonObject() : null;
        }
        catch (JsonException)
        {
            _logger.Error(Banner + "a native result that is no JSON object");
            return null;
        }
    }
}
