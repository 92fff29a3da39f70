/*
 * Gives game code the native SDK's event names as shared strings, so that callers need not repeat
 * the literals. The fields carry no initialisers: the static constructor fills them together,
 * once, on first use of the class, and readonly bars assignment after that. Callers have nothing
 * to set up first.
 */
#pragma warning disable IDE1006 // names fixed by the native SDK's contract
namespace nimbrelsdk;

/// <summary>The names of the native SDK's events, for the game code (set once by the static constructor).</summary>
public static class NimbEvent
{
    /// <summary>
    /// As static readonly fields, not constants, these are read at run time: callers already built
    /// pick up a changed text, but cannot use the fields as case labels or attribute arguments.
    /// </summary>
    public static readonly string INITSUCCESS;
    public static readonly string INITFAILED;
    public static readonly string LOGINSUCCESS;
    public static readonly string LOGINFAILED;
    public static readonly string CANCELLOGIN;
    public static readonly string BINDSUCCESS;
    public static readonly string BINDFAILED;
    public static readonly string BINDCANCEL;
    public static readonly string UNBINDFAILED;
    public static readonly string UNBINDSUCCESS;
    public static readonly string UNBINDCANCEL;
    public static readonly string FIREBASETOKEN;
    public static readonly string REWARDADLOADSTATECHANGED;
    public static readonly string REWARDADPLAYSTATECHANGED;
    public static readonly string VERIFYRESULT;
    public static readonly string SIMPEHEAD;
    public static readonly string BINDINFO;
    public static readonly string QUESTIONINFO;
    public static readonly string FINISHQUESTION;
    public static readonly string GET_EMAIL_CODE;
    public static readonly string CHECK_BIND_STATUS;
    public static readonly string VERIFY_EMAIL_CODE;
    public static readonly string UPDATE_PWD_RESULT;
    public static readonly string DELETE_ACCOUNT_RESULT;
    public static readonly string DIAGNOSISNETWORKEND;
    public static readonly string CHECK_BIND_ACCOUNT_STATUS;
    public static readonly string UNREAD_MESSGE_NUM;
    public static readonly string DMA_AUTH_RESULT;

    /// <summary>
    /// A field declared above but not assigned here still compiles and stays null, so a new name
    /// needs both lines.
    /// </summary>
    static NimbEvent()
    {
        INITSUCCESS = "onInitSuccess";
        INITFAILED = "onInitFailed";
        LOGINSUCCESS = "onNimbLoginSuccess";
        LOGINFAILED = "onNimbLoginFailed";
        CANCELLOGIN = "onNimbCancelLogin";
        BINDSUCCESS = "onNimbBindSuccess";
        BINDFAILED = "onNimbBindFailed";
        BINDCANCEL = "onNimbBindCancel";
        // The unbind texts follow no single pattern: failure and success begin with "unbindNimb",
        // cancel is "onNimbUnBindCancel", so none can be derived from its bind counterpart.
        UNBINDFAILED = "unbindNimbFailed";
        UNBINDSUCCESS = "unbindNimbSuccess";
        UNBINDCANCEL = "onNimbUnBindCancel";
        FIREBASETOKEN = "fireBaseToken";
        REWARDADLOADSTATECHANGED = "onRewardLoadStateChanged";
        REWARDADPLAYSTATECHANGED = "onRewardPlayStateChanged";
        VERIFYRESULT = "verifyResult";
        SIMPEHEAD = "customHead";
        BINDINFO = "loadBindInfo";
        QUESTIONINFO = "loadQuestionDataForResult";
        FINISHQUESTION = "finishExamine";
        GET_EMAIL_CODE = "getEmailCode";
        CHECK_BIND_STATUS = "checkBindStatus";
        VERIFY_EMAIL_CODE = "verifyEmailCode";
        UPDATE_PWD_RESULT = "updatePwdResult";
        DELETE_ACCOUNT_RESULT = "deleteResult";
        // The capital "O" matters: == on strings is case-sensitive, so "onNetDiagnoFinished" would
        // not match.
        DIAGNOSISNETWORKEND = "OnNetDiagnoFinished";
        CHECK_BIND_ACCOUNT_STATUS = "checkBindAccountStatus";
        UNREAD_MESSGE_NUM = "nimbUnReadMessage";
        DMA_AUTH_RESULT = "dma_auth_result";
    }
}
#pragma warning restore IDE1006
