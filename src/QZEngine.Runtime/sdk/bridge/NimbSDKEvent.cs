/*
 * Fixes, as compile-time constants, the strings that native results and device events are matched
 * against, plus the integer answers to a permission request. Nothing here runs or holds state. The
 * texts must equal what the native side sends, letter for letter, because C# string comparison is
 * case-sensitive. NimbSDKListener delivers such messages to INativeSDKBridge.
 */
namespace QZEngine.Runtime.SDK.Extend;

/// <summary>
/// The names of the native results and device events, the result codes ("20000" success, "40004" platform
/// maintenance) and the permission-request results. "OnNotificationAction", "OnNimbSDKInitSuccess",
/// "SetUnreadMessageCount" and "RequestUserPermissionResult" travel as device events.
/// </summary>
public static class NimbSDKEvent
{
    /// <summary>
    /// Constants are copied into the assemblies that use them when those are compiled, so after
    /// changing a value, rebuild every dependent assembly.
    /// </summary>
    public const string INITSUCCESS = "onInitSuccess";
    public const string INITFAILED = "onInitFailed";
    public const string LOGINSUCCESS = "onNimbLoginSuccess";
    public const string LOGINFAILED = "onNimbLoginFailed";
    public const string CANCELLOGIN = "onNimbCancelLogin";
    public const string BINDSUCCESS = "onNimbBindSuccess";
    public const string BINDFAILED = "onNimbBindFailed";
    public const string BINDCANCEL = "onNimbBindCancel";
    public const string UNBINDFAILED = "unbindNimbFailed";
    public const string UNBINDSUCCESS = "unbindNimbSuccess";
    public const string UNBINDCANCEL = "onNimbUnBindCancel";
    public const string FIREBASETOKEN = "fireBaseToken";
    public const string REWARDADLOADSTATECHANGED = "onRewardLoadStateChanged";
    public const string REWARDADPLAYSTATECHANGED = "onRewardPlayStateChanged";
    public const string VERIFYRESULT = "verifyResult";
    public const string SIMPEHEAD = "customHead";
    public const string BINDINFO = "loadBindInfo";
    public const string QUESTIONINFO = "loadQuestionDataForResult";
    public const string FINISHQUESTION = "finishExamine";
    public const string GET_EMAIL_CODE = "getEmailCode";
    public const string CHECK_BIND_STATUS = "checkBindStatus";
    public const string VERIFY_EMAIL_CODE = "verifyEmailCode";
    public const string UPDATE_PWD_RESULT = "updatePwdResult";
    public const string DELETE_ACCOUNT_RESULT = "deleteResult";
    public const string DIAGNOSISNETWORKEND = "diagnosisNetworkEnd";
    public const string NIMB_UNREAD_MESSAGE = "nimbUnReadMessage";
    public const string UPLOAD_FILE_RESULT = "uploadFileResult";
    public const string NIMB_REMOTE_NOTIFICATION = "RemoteNotification";
    public const string ON_NIMB_RECEIVE_IDFA = "onNimbReceiveIDFA";
    public const string Customer_Sdk_Init = "nimbCustomerSdkInit";
    /// <summary>
    /// NimbSDKListener passes this same text as a literal, not through the constant, so a change
    /// here has to be repeated there.
    /// </summary>
    public const string ON_NOTIFICATION_ACTION = "OnNotificationAction";
    public const string ON_NIMBSDK_INIT_SUCCESS = "OnNimbSDKInitSuccess";
    public const string SET_UNREAD_MESSAGE_COUNT = "SetUnreadMessageCount";
    public const string SET_FIREBASE_TOKEN = "SetFirebaseToken";
    public const string REQUEST_USER_PERMISSION_RESULT = "RequestUserPermissionResult";
    /// <summary>
    /// Result codes are kept as text, so compare them with strings: the number 20000 does not equal
    /// "20000" without a conversion.
    /// </summary>
    public const string CODE_VALID = "20000";
    public const string PLATFORM_UPGRADE_CODE = "40004";

    /// <summary>
    /// Granted is 0, which is also the default of an int; a result that was never filled in
    /// therefore reads as granted.
    /// </summary>
    public const int PERMISSION_REQUEST_RESULT_GRANTED = 0;
    public const int PERMISSION_REQUEST_RESULT_DENIED = 1;
    public const int PERMISSION_REQUEST_RESULT_DONTASKAGAIN = 2;
}
