/*
 * Translates each facade operation into an activity method name and an argument list, then hands
 * both to the Android layer. Call is used where no answer is wanted, CallString for texts (null
 * without an activity) and CallBool for flags (false without one). Most arguments pass through
 * unchanged; the exceptions are init, which becomes three calls, the flags sent as "1" or "2", and
 * the ASTC report, whose value comes from a static test on the facade. The compiler checks neither
 * names nor argument lists, so a mismatch appears only at run time.
 */
#pragma warning disable IDE1006 // names fixed by the native SDK's contract
namespace nimbrelsdk;

/// <summary>
/// The dispatch layer of the native SDK: one forwarding method per facade operation, naming the Android
/// activity method and its arguments in order (texts, ints and flags as they stand). Only the Android
/// target exists. Created on first use, kept for the process, no state. Main thread only.
/// </summary>
public sealed class NimbrelSDKImp
{
    /// <summary>
    /// Set on first use of Instance and emptied by ResetForTests.
    /// </summary>
    private static NimbrelSDKImp? s_instance;

    private NimbrelSDKImp()
    {
    }

    public static NimbrelSDKImp Instance => s_instance ??= new NimbrelSDKImp();

    /// <summary>
    /// Fetched anew for each call, so after a reset the next operation builds a fresh Android layer
    /// and reads the current activity again.
    /// </summary>
    private static NimbrelEngineSupportAndroid Android => NimbrelEngineSupportAndroid.Instance;

    /// <summary>
    /// Clears this layer only; NimbrelSDK.ResetForTests also clears the facade and the Android
    /// layer, which holds the activity.
    /// </summary>
    internal static void ResetForTests() => s_instance = null;

    /// <summary>"requestExit"(); nothing in the shell calls it.</summary>
    public void exit() => Android.Call("requestExit");

    /// <summary>
    /// Does not go through Call: the Android layer first rejects a null or destroyed listener, then
    /// reads its object's name and sends that name, not the listener itself.
    /// </summary>
    public void setListener(NimbrelSDKListener? listener) => Android.setListener(listener);

    /// <summary>"requestCountryCode", "requestABServer", then "requestInit".</summary>
    public void init(string platGameId, string platChannel, string operation, string country_code_operation, bool enablePGS)
    {
        // Country code and operation go out before the init request, so they have been sent by the
        // time it runs. An exception from one call skips those after it; without an activity
        // nothing throws, and each of the three names is logged once.
        Android.Call("requestCountryCode", country_code_operation);
        Android.Call("requestABServer", operation);
        Android.Call("requestInit", platGameId, platChannel, enablePGS);
    }

    /// <summary>
    /// Same activity method as the second step of init; a renamed method must be changed in both
    /// places.
    /// </summary>
    public void setOperation(string operation) => Android.Call("requestABServer", operation);

    /// <summary>
    /// The flag travels as text: true sends "1", false sends "2". Passing the bool itself would ask
    /// for a different Java signature.
    /// </summary>
    public void setDebug(bool isDebug) => Android.Call("requestDebug", isDebug ? "1" : "2");

    public void setPackName(string packName) => Android.Call("setPackageName", packName);

    public void setDeviceId(string deviceId) => Android.Call("setChatDeviceId", deviceId);

    public string? SDKVersion() => Android.CallString("getSDKVersion");

    /// <summary>
    /// A null channel still counts as one argument, because its declared type is string and not an
    /// object array.
    /// </summary>
    public void login(string channel) => Android.Call("requestLogin", channel);

    /// <summary>
    /// Sent as a real boolean, unlike the flag of setDebug; keep the form each activity method
    /// takes.
    /// </summary>
    public void needShowLoginLoading(bool showLoading) => Android.Call("needShowLoginLoading", showLoading);

    public void loginNewAccount() => Android.Call("requestLoginNewAccount");

    public void enterGame(string channel) => Android.Call("enterGame", channel);

    public void verifyAccount(string channel) => Android.Call("verifyAccount", channel);

    public void deleteAccount() => Android.Call("deleteAccount");

    public void StartAuthRealName(string url) => Android.Call("startAuthRealName", url);

    public string? userId() => Android.CallString("getUserId");

    public void QRCodeScan(int app_id, string role_id, string role_name) => Android.Call("qrCodeScan", app_id, role_id, role_name);

    public void bind(string channel) => Android.Call("requestBind", channel);

    public void unbind(string channel) => Android.Call("requestUnBind", channel);

    public void loadBindInfo(string account_id) => Android.Call("requestBindInfo", account_id);

    /// <summary>
    /// Java method names are case-sensitive, so the capital B in "FaceBook" has to stay although
    /// the C# name is written differently.
    /// </summary>
    public bool isBindFacebook() => Android.CallBool("requestIsBindFaceBook");

    public bool isBindGoogle() => Android.CallBool("requestIsBindGoogle");

    public bool isBindGPG() => Android.CallBool("requestIsBindGPG");

    public bool isBindVK() => Android.CallBool("requestIsBindVK");

    public bool isBindThird(string channel) => Android.CallBool("requestIsBind", channel);

    public void BindEmail(string account, string email, string password, string code) => Android.Call("bindEmail", account, email, password, code);

    public void unBindEmail(string auth_token) => Android.Call("unBindEmail", auth_token);

    public void getEmailCode(string email, string language) => Android.Call("getEmailCode", email, language);

    public void verifyEmailCode(string email, string code) => Android.Call("verifyEmailCode", email, code);

    public void checkBindEmailStatus(string account_id) => Android.Call("checkBindEmailStatus", account_id);

    public void checkBindAccountStatus(string email) => Android.Call("checkBindAccountStatus", email);

    /// <summary>
    /// The C# and activity names differ here, as in several other methods; search for the quoted
    /// text when looking for the Android counterpart.
    /// </summary>
    public void loginByEmail(string email, string password) => Android.Call("requestEmailLogin", email, password);

    public void updatePwdbyEmail(string auth_token, string password) => Android.Call("requestUpdatePwd", auth_token, password);

    public string? getDeviceId() => Android.CallString("getDeviceID");

    public string? getAdId() => Android.CallString("getAdId");

    public string? getAppsflyerID() => Android.CallString("getAppsFlyerId");

    public string? getDeviceManuf() => Android.CallString("requestDeviceManuf");

    public string? getDeviceModel() => Android.CallString("requestDeviceModel");

    public string? getDeviceLanguage() => Android.CallString("requestDeviceLanguage");

    public string? getOpenAppUrl() => Android.CallString("getOpenByUrl");

    public bool isWindowPlatform() => Android.CallBool("isWindowsPlatForm");

    public void getFireBaseToken() => Android.Call("getFireBaseToken");

    public void trackEvent(string eventName, string eventKey, string eventValue) => Android.Call("trackEvent", eventName, eventKey, eventValue);

    /// <summary>
    /// Shares the name "trackEvent" with the method above; the argument list tells them apart,
    /// three texts there and two here. Adding or dropping an argument would select another
    /// signature.
    /// </summary>
    public void trackEventMoreAttribute(string eventName, string eventInfo) => Android.Call("trackEvent", eventName, eventInfo);

    public void firebaseEvent(string eventName, string key, string values) => Android.Call("requestFireBaseEvent", eventName, key, values);

    /// <summary>
    /// Two texts under the name that firebaseEvent calls with three, so the argument count again
    /// decides which Java method is meant.
    /// </summary>
    public void firebaseEventMoreAttribute(string eventName, string jsonValues) => Android.Call("requestFireBaseEvent", eventName, jsonValues);

    public void reportEventData(string eventName, string eventValue) => Android.Call("reportEventData", eventName, eventValue);

    public void initDataSDK(string baseUrl, string secretId, string appSecret, string aesKey, string distinctId) => Android.Call("initDataSdk", baseUrl, secretId, appSecret, aesKey, distinctId);

    /// <summary>
    /// Sends (int, text, text) to "share", while Share below sends (text, int, text, text) to the
    /// same name. Turning activityId into a string would no longer match this signature.
    /// </summary>
    public void share(int activityId, string serverId, string roleId) => Android.Call("share", activityId, serverId, roleId);

    public void Share(string shareChannels, int shareType, string sharePath, string shareText) => Android.Call("share", shareChannels, shareType, sharePath, shareText);

    public void shareAttribution(string serverId, string roleId) => Android.Call("uploadShareParams", serverId, roleId);

    public void NativeShare(string path) => Android.Call("sharePic", path);

    public void callSDKShare(string imgUrl) => Android.Call("requestCallSDKShare", imgUrl);

    public void uploadFile(string filePath) => Android.Call("uploadFile", filePath);

    public void showForum(int topMargin, int marginLeft, int marginRight, int marginBottom, string url) => Android.Call("showCommunity", topMargin, marginLeft, marginRight, marginBottom, url);

    public void closeForum() => Android.Call("dismissCommunity");

    public void selectPic(bool isCamera) => Android.Call("selectImage", isCamera ? "1" : "2");

    /// <summary>
    /// Mixes both forms: selectCustomPic(true, 300, 200) sends the text "1" followed by the ints
    /// 300 and 200.
    /// </summary>
    public void selectCustomPic(bool isCamera, int width, int height) => Android.Call("selectCustomImage", isCamera ? "1" : "2", width, height);

    public bool copyData(string content) => Android.CallBool("copy", content);

    public void showToast(string msg) => Android.Call("showMsg", msg);

    public void networkDiagnostics(string url) => Android.Call("networkdiagnostics", url);

    /// <summary>
    /// The quoted name has its letters in another order than the C# method; it is the lookup key,
    /// so do not align it with the C# name.
    /// </summary>
    public void openDMA(string userProtocolUrl, string privateProtocolUrl, bool needSecondaryPopup) => Android.Call("openMDA", userProtocolUrl, privateProtocolUrl, needSecondaryPopup);

    public void needShowDMA() => Android.Call("requestNeedShowDMA");

    public void setProtocolState(bool analytice_storage, bool ad_storage, bool ad_user_data, bool ad_presonalization) => Android.Call("setProtocolState", analytice_storage, ad_storage, ad_user_data, ad_presonalization);

    /// <summary>
    /// The quoted spelling is what the lookup uses; correcting it here alone would break the call.
    /// </summary>
    public void requestPermission(string permission, int requestcode) => Android.Call("requestPermisson", permission, requestcode);

    public void showAlbumPermissonDialog() => Android.Call("showPermissonDialog");

    public void initAdSDK() => Android.Call("requestInitAdSDK");

    public void showAd(string adunitID) => Android.Call("showAd", adunitID);

    public bool isReady(string adunitID) => Android.CallBool("isReady", adunitID);

    /// <summary>
    /// The argument is worked out before Call checks for an activity, so the engine is queried, up
    /// to six times, even when nothing can be sent. The result is not cached and is computed again
    /// on each call.
    /// </summary>
    public void checkDeviceSupportASTC() => Android.Call("supportASTC", NimbrelSDK.SupportsAstc());

    public void InitChatSDK(int environmentType, string publicKey, string signKey) => Android.Call("initConfig", environmentType, publicKey, signKey);

    public void JumpToMoudle(string moudle) => Android.Call("jumpToEntry", moudle);

    public void queryUnreadMessageNumber() => Android.Call("queryUnreadMessageNumber");

    /// <summary>
    /// The order of the eight texts is the contract with "updateUserInfo"; extend or reorder it
    /// only together with the Android method.
    /// </summary>
    public void UpdateRoleInfo(string languageCode, string sdkAccountId, string cpAccountId, string playerId, string serverId, string nickName, string headBase64, string device_id) => Android.Call("updateUserInfo", languageCode, sdkAccountId, cpAccountId, playerId, serverId, nickName, headBase64, device_id);

    public void loadQuestionData(string queJson) => Android.Call("loadQuestionData", queJson);

    public void openQuesitonWeb() => Android.Call("requestOpenWebView");
}
#pragma warning restore IDE1006
