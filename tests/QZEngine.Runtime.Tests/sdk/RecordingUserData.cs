using QZEngine.Runtime.SDK;

namespace QZEngine.Runtime.Tests.SDK;

/// <summary>Player data that only keeps what it is given; the SDK service's account changes land in <see cref="ExtraParam1"/>.</summary>
internal sealed class RecordingUserData : IUserDataService
{
    public string AccountId { get; set; } = string.Empty;

    public string RoleID { get; set; } = string.Empty;

    public string UserName { get; set; } = string.Empty;

    public string ServerID { get; set; } = string.Empty;

    public string LanguageID { get; set; } = string.Empty;

    public string Language { get; set; } = "en";

    public string? HeadIcon => null;

    public string? ExtraParam1 { get; set; }

    public string? ExtraParam2 { get; set; }

    public Avatar? UserAvatar { get; set; }

    public void UpdateUserInfo(string roleID, string userName, string serverId, string userData) => throw new NotSupportedException();

    public void SyncUserInfo() => throw new NotSupportedException();
}
