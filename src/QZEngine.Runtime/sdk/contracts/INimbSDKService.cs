using Platform.Assets;
using Platform.Engine;

#pragma warning disable IDE1006 // names fixed by the native SDK's contract
namespace QZEngine.Runtime.SDK;

/// <summary>
/// The native SDK as one service: native-result and device events, device and advertising ids, the callback
/// object, logins, binding, the e-mail account, sharing, consent and identity operations. Main thread only.
/// </summary>
public interface INimbSDKService
{
    event NimbSDKEventAction OnSDKEvent;

    event DeviceCustomEventAction OnDeviceEvent;

    /// <summary>The native device id, asked anew at every read.</summary>
    string? SDKDeviceID { get; }

    /// <summary>The device service's unique device identifier.</summary>
    string UDID { get; }

    /// <summary>The advertising id, asked anew at every read.</summary>
    string? ADID { get; }

    /// <summary>Remembers <paramref name="obj"/> as the callback object and gives it the listener unless it has one.</summary>
    void SetListener(GameObject obj);

    /// <summary>The remembered object's name; empty when there is none or it was destroyed.</summary>
    string HandlerName { get; }

    /// <summary>Raises <see cref="OnDeviceEvent"/> without logging.</summary>
    void OnNimbDeviceEvent(string eventName, string? data);

    void SelectPic(bool isCamera);

    void LoginByGuest();

    void LoginByThird(string type);

    void RequireRemotePushToken();

    void BindPlatform(string type);

    void UnbindPlatform(string type);

    void LoadQuestionData(string queJson);

    void OpenQuesitonWeb();

    void BindEmail(string account, string email, string password, string code);

    void GetEmailCode(string email, string language);

    void VerifyEmailCode(string email, string code);

    void CheckBindEmailStatus(string accountId);

    void CheckBindAccountStatus(string email);

    void LoginByEmail(string email, string password);

    void UpdatePwdbyEmail(string authToken, string password);

    bool IsSdkInited();

    void UploadLog();

    void loginNewAccount();

    void QRCodeScan(string role_id, string role_name);

    void unBindEmail(string auth_token);

    void CaptureScreenshot(string path, float x, float y, float w, float h);

    /// <summary>Not implemented on any platform: always throws <see cref="NotImplementedException"/>.</summary>
    Texture2D GetScreenCapture(string path);

    void SocialShare(string shareChannels, int shareType, string sharePath, string shareText);

    string? getOpenAppUrl();

    void openDMA(string userProtocol, string privateProtocol, bool needSecondaryPopup);
}
#pragma warning restore IDE1006
