/*
 * Gives callers one object for the native SDK. A call runs from getInstance through the Imp
 * property to the dispatch layer and on to the Android layer, and each of the three is created
 * lazily on first use. A few operations never leave C#: the ASTC test is answered by the engine,
 * while openURL, SDKGetCountry and the operations with empty bodies return fixed values or do
 * nothing. NimbSDKListener calls setListener in Awake and starts native initialisation in Start,
 * so the callback name is registered before results are expected.
 */
using Platform.Engine;

#pragma warning disable IDE1006 // names fixed by the native SDK's contract
namespace nimbrelsdk;

/// <summary>
/// The facade of the maker's native SDK: one operation per native function, each forwarded unchanged
/// through <see cref="NimbrelSDKImp"/> to a call by Android method name on the current activity (see
/// <see cref="NimbrelEngineSupportAndroid"/>), plus the text constants of login channels, rewarded-ad states
/// and environments. Operations without a result ignore what the activity returns; outcomes arrive later as
/// native results. One process-wide instance without state. Main thread only.
/// </summary>
public sealed class NimbrelSDK
{
    /// <summary>
    /// Operations that take a channel accept any string and pass it on unchecked, so a misspelt
    /// channel is not caught in C#; use these constants.
    /// </summary>
    public const string FACEBOOK = "facebook";
    public const string GOOGLE = "google";
    public const string APPLE = "apple";
    public const string LINE = "line";
    public const string VK = "vk";
    public const string GPG = "gpg";
    public const string TOURIST = "tourist";
    public const string GAMECENTER = "gamecenter";
    public const string HUAWEI = "huawei";
    public const string TWITTER = "twitter";

    /// <summary>
    /// Rewarded-ad states are plain text: the first three concern loading, the play_ ones playback.
    /// Compare them exactly, underscores included.
    /// </summary>
    public const string LOADING = "loading";
    public const string LOADED = "loaded";
    public const string LOAD_FAILED = "load_failed";
    public const string PLAY_CLOSE = "play_close";
    public const string PLAY_END = "play_end";
    public const string PLAY_FAILED = "play_failed";
    public const string PLAY_SUCCESS = "play_success";

    /// <summary>
    /// Letter case differs within this group: "Release" and "Beta" start with a capital, "formal"
    /// and "advance" do not. An ordinal comparison with "release" fails.
    /// </summary>
    public const string RELEASE = "Release";
    public const string BETA = "Beta";
    public const string FORMAL = "formal";
    public const string ADVANCE = "advance";

    /// <summary>
    /// Filled by getInstance and cleared by ResetForTests. The ??= takes no lock, so the single
    /// instance depends on main-thread use.
    /// </summary>
    private static NimbrelSDK? s_instance;

    /// <summary>
    /// Order matters for cost, not for the answer: SupportsAstc walks the array from the front and
    /// stops at the first format refused. Adding a format makes the test stricter.
    /// </summary>
    private static readonly TextureFormat[] s_astcFormats =
        [TextureFormat.Astc4x4, TextureFormat.Astc5x5, TextureFormat.Astc6x6, TextureFormat.Astc8x8, TextureFormat.Astc10x10, TextureFormat.Astc12x12];

    /// <summary>
    /// Private, so getInstance is the way for other classes to obtain the facade.
    /// </summary>
    private NimbrelSDK()
    {
    }

    /// <summary>The process-wide instance, made on the first call.</summary>
    public static NimbrelSDK getInstance() => s_instance ??= new NimbrelSDK();

    /// <summary>Forgets the facade, the dispatch layer and the Android layer (which reads the activity again). For tests.</summary>
    public static void ResetForTests()
    {
        // All three layers are dropped together. Clearing the facade alone would keep the Android
        // layer with the activity it read when it was made, so a test that sets a new activity
        // would still call the old one.
        s_instance = null;
        NimbrelSDKImp.ResetForTests();
        NimbrelEngineSupportAndroid.ResetForTests();
    }

    /// <summary>
    /// Looked up on each call and not stored, so a facade reference taken before ResetForTests
    /// still reaches the new dispatch layer afterwards.
    /// </summary>
    private static NimbrelSDKImp Imp => NimbrelSDKImp.Instance;

    /// <summary>Registers the callback object's scene-object name with the native side.</summary>
    public void setListener(NimbrelSDKListener? listener) => Imp.setListener(listener);

    /// <summary>The local ASTC test: true only when all six block sizes are supported.</summary>
    public bool ISSupportASTC() => SupportsAstc();

    /// <summary>Always false: URLs are opened by the device service.</summary>
    public bool openURL(string url) => false;

    /// <summary>
    /// Answers an empty string, not null, and makes no native call; callers can use the result
    /// without a null check but must expect no country in it.
    /// </summary>
    public string SDKGetCountry() => string.Empty;

    /// <summary>
    /// Empty body: both arguments are dropped, nothing reaches the activity and no native result
    /// follows from the call.
    /// </summary>
    public void set_ios_af_params(string af_dev_key, string af_app_id)
    {
    }

    /// <summary>
    /// Does nothing with the configuration; changeStoreKitConversion below is equally without
    /// effect, so the two may be called in any order.
    /// </summary>
    public void initStoreKitConversion(string configString)
    {
    }

    public void changeStoreKitConversion(string type, string value)
    {
    }

    public void saveEmailToFirebase(string email)
    {
    }

    /// <summary>
    /// The score is neither sent nor kept, and no error is logged; a caller gets no sign that
    /// nothing was stored.
    /// </summary>
    public void saveScoreToGameCenter(string identifier, int score)
    {
    }

    public void saveAchievmentToGameCenter(string identifier, double percentComplete)
    {
    }

    /// <summary>Asks the engine for the ASTC block sizes 4x4 to 12x12 in order, stopping at the first one not supported.</summary>
    internal static bool SupportsAstc()
    {
        // If 4x4 and 5x5 are supported but 6x6 is not, the third query returns false and 8x8 to
        // 12x12 are never asked.
        foreach (var format in s_astcFormats)
            if (!SystemInfo.SupportsTextureFormat(format)) return false;
        // Reached only after all six queries succeeded; partial support counts as none.
        return true;
    }

    /// <summary>
    /// One call here becomes three activity calls in the dispatch layer; only platGameId,
    /// platChannel and enablePGS go with the last one.
    /// </summary>
    public void init(string platGameId, string platChannel, string operation, string country_code_operation, bool enablePGS) => Imp.init(platGameId, platChannel, operation, country_code_operation, enablePGS);

    /// <summary>
    /// Sends the same activity method as the operation step inside init, without the country code
    /// or the init request.
    /// </summary>
    public void setOperation(string operation) => Imp.setOperation(operation);

    public void setDebug(bool isDebug) => Imp.setDebug(isDebug);

    public void setPackName(string packName) => Imp.setPackName(packName);

    public void setDeviceId(string deviceId) => Imp.setDeviceId(deviceId);

    /// <summary>
    /// Null when there is no activity, as for the other operations here that return string?; check
    /// before using the text.
    /// </summary>
    public string? SDKVersion() => Imp.SDKVersion();

    public void login(string channel) => Imp.login(channel);

    public void needShowLoginLoading(bool showLoading) => Imp.needShowLoginLoading(showLoading);

    public void loginNewAccount() => Imp.loginNewAccount();

    public void enterGame(string channel) => Imp.enterGame(channel);

    public void verifyAccount(string channel) => Imp.verifyAccount(channel);

    public void deleteAccount() => Imp.deleteAccount();

    public void StartAuthRealName(string url) => Imp.StartAuthRealName(url);

    public string? userId() => Imp.userId();

    public void QRCodeScan(int app_id, string role_id, string role_name) => Imp.QRCodeScan(app_id, role_id, role_name);

    public void bind(string channel) => Imp.bind(channel);

    public void unbind(string channel) => Imp.unbind(channel);

    public void loadBindInfo(string account_id) => Imp.loadBindInfo(account_id);

    /// <summary>
    /// False has two meanings: the activity said no, or there is no activity to ask. The other bool
    /// queries that reach the activity share this.
    /// </summary>
    public bool isBindFacebook() => Imp.isBindFacebook();

    public bool isBindGoogle() => Imp.isBindGoogle();

    public bool isBindGPG() => Imp.isBindGPG();

    public bool isBindVK() => Imp.isBindVK();

    /// <summary>
    /// Takes the channel as an argument, where the four checks above each have an activity method
    /// of their own.
    /// </summary>
    public bool isBindThird(string channel) => Imp.isBindThird(channel);

    public void BindEmail(string account, string email, string password, string code) => Imp.BindEmail(account, email, password, code);

    public void unBindEmail(string auth_token) => Imp.unBindEmail(auth_token);

    public void getEmailCode(string email, string language) => Imp.getEmailCode(email, language);

    public void verifyEmailCode(string email, string code) => Imp.verifyEmailCode(email, code);

    public void checkBindEmailStatus(string account_id) => Imp.checkBindEmailStatus(account_id);

    public void checkBindAccountStatus(string email) => Imp.checkBindAccountStatus(email);

    public void loginByEmail(string email, string password) => Imp.loginByEmail(email, password);

    public void updatePwdbyEmail(string auth_token, string password) => Imp.updatePwdbyEmail(auth_token, password);

    public string? getDeviceId() => Imp.getDeviceId();

    public string? getAdId() => Imp.getAdId();

    public string? getAppsflyerID() => Imp.getAppsflyerID();

    public string? getDeviceManuf() => Imp.getDeviceManuf();

    public string? getDeviceModel() => Imp.getDeviceModel();

    public string? getDeviceLanguage() => Imp.getDeviceLanguage();

    public string? getOpenAppUrl() => Imp.getOpenAppUrl();

    public bool isWindowPlatform() => Imp.isWindowPlatform();

    public void getFireBaseToken() => Imp.getFireBaseToken();

    /// <summary>
    /// One key with one value. For several attributes use trackEventMoreAttribute, which sends a
    /// single text in place of the pair.
    /// </summary>
    public void trackEvent(string eventName, string eventKey, string eventValue) => Imp.trackEvent(eventName, eventKey, eventValue);

    public void trackEventMoreAttribute(string eventName, string eventInfo) => Imp.trackEventMoreAttribute(eventName, eventInfo);

    public void firebaseEvent(string eventName, string key, string values) => Imp.firebaseEvent(eventName, key, values);

    public void firebaseEventMoreAttribute(string eventName, string jsonValues) => Imp.firebaseEventMoreAttribute(eventName, jsonValues);

    public void reportEventData(string eventName, string eventValue) => Imp.reportEventData(eventName, eventValue);

    public void initDataSDK(string baseUrl, string secretId, string appSecret, string aesKey, string distinctId) => Imp.initDataSDK(baseUrl, secretId, appSecret, aesKey, distinctId);

    /// <summary>
    /// Differs from Share below by the case of its first letter as well as by its parameters; the
    /// argument types keep a mixed-up call from compiling.
    /// </summary>
    public void share(int activityId, string serverId, string roleId) => Imp.share(activityId, serverId, roleId);

    public void Share(string shareChannels, int shareType, string sharePath, string shareText) => Imp.Share(shareChannels, shareType, sharePath, shareText);

    public void shareAttribution(string serverId, string roleId) => Imp.shareAttribution(serverId, roleId);

    public void NativeShare(string path) => Imp.NativeShare(path);

    public void callSDKShare(string imgUrl) => Imp.callSDKShare(imgUrl);

    public void uploadFile(string filePath) => Imp.uploadFile(filePath);

    /// <summary>
    /// The margins run top, left, right, bottom. All four are ints, so swapped values compile and
    /// simply reach the activity in the wrong places.
    /// </summary>
    public void showForum(int topMargin, int marginLeft, int marginRight, int marginBottom, string url) => Imp.showForum(topMargin, marginLeft, marginRight, marginBottom, url);

    public void closeForum() => Imp.closeForum();

    public void selectPic(bool isCamera) => Imp.selectPic(isCamera);

    public void selectCustomPic(bool isCamera, int width, int height) => Imp.selectCustomPic(isCamera, width, height);

    /// <summary>
    /// Unlike most operations that hand over data, this one returns the activity's own answer;
    /// false also covers a missing activity.
    /// </summary>
    public bool copyData(string content) => Imp.copyData(content);

    public void showToast(string msg) => Imp.showToast(msg);

    public void networkDiagnostics(string url) => Imp.networkDiagnostics(url);

    public void openDMA(string userProtocolUrl, string privateProtocolUrl, bool needSecondaryPopup) => Imp.openDMA(userProtocolUrl, privateProtocolUrl, needSecondaryPopup);

    public void needShowDMA() => Imp.needShowDMA();

    /// <summary>
    /// Four flags of the same type, matched by position alone down to the activity. Named arguments
    /// at the call site guard against granting the wrong one.
    /// </summary>
    public void setProtocolState(bool analytice_storage, bool ad_storage, bool ad_user_data, bool ad_presonalization) => Imp.setProtocolState(analytice_storage, ad_storage, ad_user_data, ad_presonalization);

    /// <summary>
    /// Returns at once without the user's answer. The request code is passed on unchanged.
    /// </summary>
    public void requestPermission(string permission, int requestcode) => Imp.requestPermission(permission, requestcode);

    public void showAlbumPermissonDialog() => Imp.showAlbumPermissonDialog();

    public void initAdSDK() => Imp.initAdSDK();

    public void showAd(string adunitID) => Imp.showAd(adunitID);

    public bool isReady(string adunitID) => Imp.isReady(adunitID);

    /// <summary>
    /// Runs the same local test as ISSupportASTC but sends the outcome to the activity and returns
    /// nothing; call ISSupportASTC when C# needs the answer.
    /// </summary>
    public void checkDeviceSupportASTC() => Imp.checkDeviceSupportASTC();

    public void InitChatSDK(int environmentType, string publicKey, string signKey) => Imp.InitChatSDK(environmentType, publicKey, signKey);

    public void JumpToMoudle(string moudle) => Imp.JumpToMoudle(moudle);

    public void queryUnreadMessageNumber() => Imp.queryUnreadMessageNumber();

    /// <summary>
    /// Eight texts in a fixed order, with three different account and player ids in a row; the
    /// compiler cannot notice two of them exchanged.
    /// </summary>
    public void UpdateRoleInfo(string languageCode, string sdkAccountId, string cpAccountId, string playerId, string serverId, string nickName, string headBase64, string device_id) => Imp.UpdateRoleInfo(languageCode, sdkAccountId, cpAccountId, playerId, serverId, nickName, headBase64, device_id);

    public void loadQuestionData(string queJson) => Imp.loadQuestionData(queJson);

    public void openQuesitonWeb() => Imp.openQuesitonWeb();
}
#pragma warning restore IDE1006
