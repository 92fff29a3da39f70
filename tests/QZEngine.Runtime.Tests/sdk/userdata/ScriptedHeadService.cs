using QZApplication.Runtime.SDK.Data;

namespace QZEngine.Runtime.Tests.SDK.UserData;

/// <summary>The game code's custom-head service as a test scripts it: each mark's record arrives when the test completes it.</summary>
internal sealed class ScriptedHeadService : ICustomHeadService
{
    public Dictionary<string, CustomHeadInfo> Heads { get; } = new(StringComparer.Ordinal);

    public async Task<CustomHeadInfo?> GetCustomHeadInfoAsync(string mark)
    {
        var info = new CustomHeadInfo(mark);
        Heads[mark] = info;
        return await info.Task;
    }

    public string GetTestHead() => string.Empty;

    public CustomHeadInfo GetCustomHeadInfo(string mark) => Heads[mark];

    public void CheckCustomHeadDownloadQueue()
    {
    }

    public string CreateTextureRawData(string mark, string data) => data;

    public void Dispose()
    {
    }
}
