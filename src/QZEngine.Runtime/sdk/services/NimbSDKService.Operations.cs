/*
 * Thin wrappers that pass account, binding, e-mail, sharing and consent requests to the native
 * SDK, using the native object, logger and web app id held by the rest of the class. A call
 * normally returns before its outcome is known. Successful logins, bindings and unbindings come
 * back later as JSON through ReceiveNativeSDKEvent, which updates the player data and then tells
 * the OnSDKEvent subscribers. Only getOpenAppUrl hands a native answer straight to its caller.
 */
using System.Globalization;
using nimbrelsdk;
using Platform.Assets;
using EngineDebug = Platform.Engine.Debug;

namespace QZEngine.Runtime.SDK.Services;

// The account, binding, e-mail, sharing and consent operations: a banner line, then the native call. The
// lines carry e-mail addresses and account ids, never a password, token or verification code.
public sealed partial class NimbSDKService
{
    public void SelectPic(bool isCamera) => _nativeSDK.selectPic(isCamera);

    /// <summary>
    /// A guest login is the same native call as LoginByThird, with the fixed type TOURIST in place
    /// of the caller's type.
    /// </summary>
    public void LoginByGuest()
    {
        _logger.Info(Banner + "autoLogin" + BannerEnd);
        _nativeSDK.login(NimbrelSDK.TOURIST);
    }

    public void LoginByThird(string type)
    {
        _logger.Info(Banner + "ZqSDKLogin" + BannerEnd + "{0}", type);
        _nativeSDK.login(type);
    }

    /// <summary>
    /// No token is returned here; INotificationService describes it as arriving later, inside a
    /// native result.
    /// </summary>
    public void RequireRemotePushToken() => _nativeSDK.getFireBaseToken();

    public void BindPlatform(string type)
    {
        _logger.Info(Banner + "BindPlatform" + BannerEnd + "{0}", type);
        _nativeSDK.bind(type);
    }

    /// <summary>
    /// A success returns as UNBINDSUCCESS, whose JSON replaces ExtraParam1 of the player data just
    /// as a login's does.
    /// </summary>
    public void UnbindPlatform(string type) => _nativeSDK.unbind(type);

    public void LoadQuestionData(string queJson) => _nativeSDK.loadQuestionData(queJson);

    public void OpenQuesitonWeb()
    {
        _logger.Info(Banner + "OpenQuesitonWeb" + BannerEnd);
        _nativeSDK.openQuesitonWeb();
    }

    public void BindEmail(string account, string email, string password, string code)
    {
        // Only the account and address go into the line; the password and code go to the native
        // call alone. Keep it so when adding arguments.
        _logger.Info(Banner + "BindEmail" + BannerEnd + " {0} {1}", account, email);
        _nativeSDK.BindEmail(account, email, password, code);
    }

    public void GetEmailCode(string email, string language)
    {
        _logger.Info(Banner + "GetEmailCode" + BannerEnd + " {0} {1}", email, language);
        _nativeSDK.getEmailCode(email, language);
    }

    public void VerifyEmailCode(string email, string code)
    {
        _logger.Info(Banner + "VerifyEmailCode" + BannerEnd + " {0}", email);
        _nativeSDK.verifyEmailCode(email, code);
    }

    public void CheckBindEmailStatus(string accountId)
    {
        _logger.Info(Banner + "CheckBindEmailStatus" + BannerEnd + " {0}", accountId);
        _nativeSDK.checkBindEmailStatus(accountId);
    }

    public void CheckBindAccountStatus(string email)
    {
        _logger.Info(Banner + "CheckBindAccountStatus" + BannerEnd + " {0}", email);
        _nativeSDK.checkBindAccountStatus(email);
    }

    public void LoginByEmail(string email, string password)
    {
        _logger.Info(Banner + "LoginByEmail" + BannerEnd + " {0}", email);
        _nativeSDK.loginByEmail(email, password);
    }

    public void UpdatePwdbyEmail(string authToken, string password)
    {
        // Both arguments are secrets, so the line names only the operation.
        _logger.Info(Banner + "UpdatePwdbyEmail" + BannerEnd + " ");
        _nativeSDK.updatePwdbyEmail(authToken, password);
    }

    public void UploadLog() => _logger.Info("=======NimbSDKModule========UploadLog" + BannerEnd);

    public void loginNewAccount()
    {
        _logger.Info("=======NimbSDKModule========loginNewAccount" + BannerEnd);
        _nativeSDK.loginNewAccount();
    }

    public void QRCodeScan(string role_id, string role_name)
    {
        // _webAppId is 0 until InitNativeSDK has read a usable value from the channel
        // configuration, so a scan is meant to follow initialisation.
        EngineDebug.Log(string.Format(CultureInfo.InvariantCulture, Banner + "QRCodeScan" + BannerEnd + "{0} {1} {2}", _webAppId, role_id, role_name));
        _nativeSDK.QRCodeScan(_webAppId, role_id, role_name);
    }

    public void unBindEmail(string auth_token)
    {
        _logger.Info(Banner + "unBindEmail" + BannerEnd);
        _nativeSDK.unBindEmail(auth_token);
    }

    public void CaptureScreenshot(string path, float x, float y, float w, float h)
        => EngineDebug.Log(Banner + "CaptureScreenshot" + BannerEnd + path);

    public Texture2D GetScreenCapture(string path) => throw new NotImplementedException();

    public void SocialShare(string shareChannels, int shareType, string sharePath, string shareText)
    {
        // The caller's texts are format arguments, so braces in shareText print literally. The
        // invariant culture keeps the number's form the same on every device.
        EngineDebug.Log(string.Format(CultureInfo.InvariantCulture, Banner + "SocialShare" + BannerEnd + "{0} {1} {2} {3}", shareChannels, shareType, sharePath, shareText));
        _nativeSDK.Share(shareChannels, shareType, sharePath, shareText);
    }

    public string? getOpenAppUrl()
    {
        // One native read serves both the log and the caller, so the two cannot differ; a null
        // prints as nothing and is returned as null.
        var url = _nativeSDK.getOpenAppUrl();
        EngineDebug.Log(Banner + "getOpenAppUrl" + BannerEnd + url);
        return url;
    }

    public void openDMA(string userProtocol, string privateProtocol, bool needSecondaryPopup)
    {
        EngineDebug.Log(string.Format(CultureInfo.InvariantCulture, Banner + "openDMA" + BannerEnd + "{0} {1} {2}", userProtocol, privateProtocol, needSecondaryPopup));
        _nativeSDK.openDMA(userProtocol, privateProtocol, needSecondaryPopup);
    }
}
