using QZEngine.Runtime.Meta;

namespace QZApplication.Runtime.SDK.Data;

/// <summary>
/// Custom avatars, implemented by the game code. The shell calls only <see cref="GetCustomHeadInfoAsync"/>:
/// the awaited record, or null, is final for that mark, and a record whose RawData is not null carries the
/// picture file as base64 text.
/// </summary>
public interface ICustomHeadService : IService, IDisposable
{
    string GetTestHead();

    CustomHeadInfo GetCustomHeadInfo(string mark);

    Task<CustomHeadInfo?> GetCustomHeadInfoAsync(string mark);

    void CheckCustomHeadDownloadQueue();

    string CreateTextureRawData(string mark, string data);
}
