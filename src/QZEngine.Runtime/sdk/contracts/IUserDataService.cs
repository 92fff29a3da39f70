namespace QZEngine.Runtime.SDK;

/// <summary>The identity of the current player, pushed to the native SDK when it changes. Main thread only.</summary>
public interface IUserDataService
{
    string AccountId { get; set; }

    string RoleID { get; set; }

    string UserName { get; set; }

    string ServerID { get; set; }

    string LanguageID { get; set; }

    string Language { get; set; }

    /// <summary>The current avatar picture as base64 text of a PNG file.</summary>
    string? HeadIcon { get; }

    /// <summary>The raw login result; the SDK service sets it to the whole JSON text of an account change.</summary>
    string? ExtraParam1 { get; set; }

    string? ExtraParam2 { get; set; }

    Avatar? UserAvatar { get; set; }

    /// <summary>Sets role, name and server at once; <paramref name="userData"/> may carry "LanguageId", "HeadPath" and "isUserNormalHead".</summary>
    void UpdateUserInfo(string roleID, string userName, string serverId, string userData);

    /// <summary>Pushes the identity to the native SDK.</summary>
    void SyncUserInfo();
}
