/*
 * Gathers who is playing from login and role data and hands the native SDK a full copy after an
 * accepted change. The stored properties share two helpers: SetCachedValue writes the field, then
 * the preference, then calls SyncUserInfo, and GetCachedValue falls back to the preference while
 * the field is empty. Setting UserAvatar starts one of three icon routines; the bundle and remote
 * ones run unawaited and end by setting HeadIcon and syncing again, so the SDK may first get the
 * new role with the earlier picture. The reference in _avatar ties them together: after its await,
 * a routine goes on only while that reference is its own.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.DependencyInjection;
using nimbrelsdk;
using Platform.Assets;
using Platform.Engine;
using QZApplication.Runtime.SDK.Data;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Utils;

namespace QZEngine.Runtime.SDK.Services;

/// <summary>
/// The identity of the current player: account, role, name, server and language kept in player preferences,
/// pushed whole to the native SDK ("updateUserInfo") whenever one of them changes, with the avatar picture as
/// base64 PNG text. Avatar pictures load asynchronously; each routine serves one avatar and writes
/// <see cref="HeadIcon"/> only while that avatar is still the current one, so a late answer for an older
/// avatar is dropped. A bundle picture's asset reference is held while its avatar is current and given back
/// when the avatar is replaced or the service is disposed. Main thread only.
/// </summary>
public sealed class UserDataService : IUserDataService, IDisposable
{
    public const string Account_Key = "UDC_Account";
    public const string UserId_Key = "UDC_UserId";
    public const string UserName_Key = "UDC_UserName";
    public const string ServerId_Key = "UDC_ServerId";
    public const string Language_Key = "UDC_Language";
    public const string DefaultLanguage = "en";
    public const string DefaultHeadResource = "default_head";

    private const string Banner = "=======QZCustomServiceModule=========";
    private const string PictureBanner = Banner + "SetTexturePngBase64String=================";

    /// <summary>
    /// Shared by all instances, and null until a conversion has succeeded, so a failed attempt is
    /// repeated on the next use.
    /// </summary>
    private static string? s_defaultIconData;

    private string _accountId = string.Empty;
    private string _userId;
    private string _userName;
    private string _serverId;
    private string _language;
    private string? _loginRawData;
    private string _languageID = "99";
    private Avatar? _avatar;
    private readonly IDeviceService _deviceService;
    private readonly INimbSDKService _sdkService;
    private readonly IQZLogger _logger;
    private readonly NimbrelSDK _nativeSDK;
    private CancellationTokenSource? _downloadRemoteSource;
    /// <summary>
    /// Asset path whose loader reference this service owns; null when there is none to give back.
    /// </summary>
    private string? _heldBundlePicture;
    private bool _disposed;

    public UserDataService(IDeviceService deviceService, INimbSDKService sdkService, [FromKeyedServices(LoggerKeys.SDK)] IQZLogger logger, NimbrelSDK nativeSDK)
    {
        ArgumentNullException.ThrowIfNull(deviceService);
        ArgumentNullException.ThrowIfNull(sdkService);
        ArgumentNullException.ThrowIfNull(logger);
        ArgumentNullException.ThrowIfNull(nativeSDK);
        _deviceService = deviceService;
        _sdkService = sdkService;
        _logger = logger;
        _nativeSDK = nativeSDK;
        // Loading these fields lets SetCachedValue skip a value that was already stored. The
        // account is not loaded here, so its first set after a start is written and pushed even
        // when it equals the stored one.
        _userId = deviceService.GetPlayerData(UserId_Key, string.Empty);
        _userName = deviceService.GetPlayerData(UserName_Key, string.Empty);
        _serverId = deviceService.GetPlayerData(ServerId_Key, string.Empty);
        _language = deviceService.GetPlayerData(Language_Key, DefaultLanguage);
    }

    /// <summary>The base64 PNG text of the built-in default avatar, made on first use and kept.</summary>
    public static string? DefaultIconData => s_defaultIconData;

    public string AccountId
    {
        get => GetCachedValue(_accountId, Account_Key, string.Empty);
        set => SetCachedValue(value, ref _accountId, Account_Key);
    }

    public string RoleID
    {
        get => GetCachedValue(_userId, UserId_Key, string.Empty);
        set => SetCachedValue(value, ref _userId, UserId_Key);
    }

    public string UserName
    {
        // The field starts empty when no name is stored, and the getter then answers "anonymous"
        // without storing it.
        get => GetCachedValue(_userName, UserName_Key, "anonymous");
        set => SetCachedValue(value, ref _userName, UserName_Key);
    }

    public string ServerID
    {
        get => GetCachedValue(_serverId, ServerId_Key, string.Empty);
        set => SetCachedValue(value, ref _serverId, ServerId_Key);
    }

    public string LanguageID
    {
        // Kept in memory only: setting it neither writes a preference nor triggers a sync, unlike
        // Language.
        get => _languageID;
        set => _languageID = value;
    }

    public string Language
    {
        get => GetCachedValue(_language, Language_Key, DefaultLanguage);
        set => SetCachedValue(value, ref _language, Language_Key);
    }

    public string? HeadIcon { get; private set; }

    public string? ExtraParam2 { get; set; }

    /// <summary>The raw login result. A JSON text with "data"."account_id" sets the account; a text that is not JSON is kept and logged, and changes nothing else.</summary>
    public string? ExtraParam1
    {
        get => _loginRawData;
        set
        {
            _loginRawData = value;
            if (!string.IsNullOrEmpty(value))
            {
                try
                {
                    // A number is taken as well as a string: {"data":{"account_id":12}} gives
                    // "12". A missing part gives null and leaves the account as it was, while a
                    // root or "data" that is not an object throws InvalidOperationException into
                    // the catch below.
                    var account = Text(JsonNode.Parse(value)?["data"]?["account_id"]);
                    if (!string.IsNullOrEmpty(account)) AccountId = account;
                }
                catch (Exception e) when (e is JsonException or InvalidOperationException)
                {
                    _logger.Error("ExtraParam1 is not JSON");
                    return;
                }
            }
            SyncUserInfo();
        }
    }

    public Avatar? UserAvatar
    {
        get => _avatar;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            // An equal avatar keeps the old reference, so a load already running for it still
            // counts as current and is not started twice.
            if (value.Equals(_avatar)) return;
            // Replaced before any new work starts, because older routines compare this reference
            // after their await. Going from A to B and back to a new A still drops the first A's
            // answer, as the objects differ.
            _avatar = value;
            ReleaseBundlePicture();
            var running = _downloadRemoteSource;
            _downloadRemoteSource = null;
            // The head service is given no token, so cancelling only marks the source; the routine
            // sees the mark after its await and leaves HeadIcon alone.
            running?.Cancel();
            if (value.IsDefault) UseDefaultIcon();
            else if (value.IsRemote) _ = UseRemoteIcon(value);
            else _ = UseBundleIcon(value);
        }
    }

    public void UpdateUserInfo(string roleID, string userName, string serverId, string userData)
    {
        // These three setters store and push on their own, so the values stay applied even if
        // userData is empty or cannot be parsed. Null or empty arguments leave the earlier values
        // in place.
        RoleID = roleID;
        UserName = userName;
        ServerID = serverId;
        _logger.Info(Banner + "UpdateUserInfo================= " + roleID + " " + userName + " " + serverId);
        // Text without both braces cannot hold a JSON object, so it is skipped without an error
        // entry.
        if (string.IsNullOrEmpty(userData) || !userData.Contains('{') || !userData.Contains('}')) return;
        try
        {
            var json = JsonNode.Parse(userData)!;
            var language = Text(json["LanguageId"]);
            if (language is not null) Language = language;
            // Only the JSON literal true counts; 1, "true" or a missing field gives false.
            var remote = json["isUserNormalHead"] is JsonValue flag && flag.GetValueKind() is JsonValueKind.True;
            UserAvatar = new Avatar(Text(json["HeadPath"]), remote);
            SyncUserInfo();
            _logger.Info(Banner + "UpdateUserInfo=================userData " + HeadIcon + " " + Language);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NullReferenceException)
        {
            _logger.Error(Banner + "UpdateUserInfo=================userData parse failed.");
        }
    }

    public void SyncUserInfo()
    {
        // Reads through the getters, so an empty field is filled from the preferences or its
        // default. HeadIcon may still be null here, before a first picture is ready.
        _nativeSDK.UpdateRoleInfo(Language, AccountId, AccountId, RoleID, ServerID, UserName, HeadIcon!, _sdkService.SDKDeviceID!);
        _logger.Info(Banner + "SyncRoleInfo================= " + Language + " " + RoleID + " " + AccountId + " " + ServerID + " " + UserName + " " + HeadIcon);
    }

    /// <summary>Cancels a running download and gives back the held picture reference; a second call does nothing.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        // Set first, so that a routine still waiting drops its result; a bundle load that ends
        // later gives back its own reference.
        _disposed = true;
        var running = _downloadRemoteSource;
        _downloadRemoteSource = null;
        running?.Cancel();
        ReleaseBundlePicture();
    }

    /// <summary>Forgets the default avatar text. For tests.</summary>
    internal static void ResetForTests() => s_defaultIconData = null;

    private string GetCachedValue(string current, string key, string defaultValue)
        => string.IsNullOrEmpty(current) ? _deviceService.GetPlayerData(key, defaultValue) : current;

    private void SetCachedValue(string? value, ref string field, string key)
    {
        // Null and empty are ignored, so a stored value can be replaced but not cleared. An
        // unchanged value causes no write and no push.
        if (string.IsNullOrEmpty(value) || value == field) return;
        // Must come before the sync, which reads this field back through its getter.
        field = value;
        _deviceService.SetPlayerData(key, value);
        SyncUserInfo();
    }

    private void UseDefaultIcon()
    {
        if (s_defaultIconData is null)
        {
            var texture = Resources.Load<Texture2D>(DefaultHeadResource);
            // Without the texture HeadIcon stays as it was and nothing is pushed.
            if (texture is null) return;
            try
            {
                s_defaultIconData = AvatarPictures.ToPngBase64(texture);
            }
            catch (InvalidOperationException)
            {
                _logger.Info(PictureBanner + "ToBase64String failed.");
            }
        }
        HeadIcon = s_defaultIconData;
        SyncUserInfo();
    }

    private async Task UseBundleIcon(Avatar avatar)
    {
        var path = avatar.Path!;
        IAssetLoader loader;
        Texture2D? texture;
        try
        {
            loader = QZServices.GetRequired<IUniBundleService>().Loader;
            texture = await loader.GetAssetAsync<Texture2D>(path, Priority.Normal, false, false);
        }
        catch (Exception e)
        {
            _logger.LogException(e);
            // The failure matters only to the current avatar; for an older one the default would
            // overwrite the newer picture.
            if (ReferenceEquals(_avatar, avatar) && !_disposed) UseDefaultIcon();
            return;
        }
        if (!ReferenceEquals(_avatar, avatar) || _disposed)
        {
            // A newer avatar took over while this one loaded: its picture is dropped.
            if (texture is not null) loader.ReleaseAssetByName<Texture2D>(path);
            return;
        }
        if (texture is null)
        {
            _logger.Info(PictureBanner + "tex is null.");
            UseDefaultIcon();
            return;
        }
        // Recorded before the conversion, so the reference is also given back later when the
        // texture turns out to be unreadable and the default is shown.
        _heldBundlePicture = path;
        try
        {
            HeadIcon = AvatarPictures.ToPngBase64(texture);
        }
        catch (InvalidOperationException)
        {
            _logger.Info(PictureBanner + "tex.isReadable = false.");
            UseDefaultIcon();
            return;
        }
        SyncUserInfo();
    }

    private async Task UseRemoteIcon(Avatar avatar)
    {
        // Owned by this routine, which disposes it in the finally block; the field only lends it
        // to the setter and Dispose for cancelling.
        var source = new CancellationTokenSource();
        _downloadRemoteSource = source;
        try
        {
            var heads = QZServices.Get<ICustomHeadService>();
            if (heads is null)
            {
                UseDefaultIcon();
                return;
            }
            CustomHeadInfo? info;
            try
            {
                info = await heads.GetCustomHeadInfoAsync(avatar.Path!);
            }
            catch (Exception e)
            {
                _logger.LogException(e);
                // A failed request is treated like a missing record and ends in the default icon,
                // provided the avatar is still current.
                info = null;
            }
            if (source.IsCancellationRequested || !ReferenceEquals(_avatar, avatar) || _disposed) return;
            if (info?.RawData is not null) HeadIcon = info.RawData;
            else
            {
                UseDefaultIcon();
                return;
            }
            SyncUserInfo();
        }
        finally
        {
            // A newer remote avatar may have put its own source here, which must stay cancellable.
            // Clearing our own before disposal keeps others from calling Cancel on a disposed
            // source.
            if (ReferenceEquals(_downloadRemoteSource, source)) _downloadRemoteSource = null;
            source.Dispose();
        }
    }

    private void ReleaseBundlePicture()
    {
        var held = _heldBundlePicture;
        // Cleared before the release, so one reference is given back once. Without a bundle
        // service the release is skipped.
        _heldBundlePicture = null;
        if (held is not null) QZServices.Get<IUniBundleService>()?.Loader.ReleaseAssetByName<Texture2D>(held);
    }

    /// <summary>
    /// Strings give their content and other kinds their JSON text, so 7 becomes "7" and true
    /// becomes "true"; a missing field and a JSON null both give null.
    /// </summary>
    private static string? Text(JsonNode? node) => node is null ? null
        : node.GetValueKind() == JsonValueKind.String ? node.GetValue<string>() : node.ToJsonString();
}
