using Platform.Assets;
using Platform.Engine;
using Platform.UI;
using QZEngine.Runtime.SDK.Services;

namespace QZApplication.Runtime.SDK.Data;

#pragma warning disable IDE1006 // names fixed by the head-service contract
/// <summary>
/// One custom avatar as the game's head service delivers it: its mark, state, retry count and the picture
/// file as base64 text, with a toolkit texture and a plain texture made from it on first request (each
/// owned by the record and released by <see cref="Dispose"/>). Main thread only.
/// </summary>
public sealed class CustomHeadInfo : IDisposable
{
    public const int Default_Width = 150;
    public const int Default_Height = 150;

    private readonly TaskCompletionSource<CustomHeadInfo> tcs = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Texture2D? _texture2D;
    private ToolkitTexture? _nTexture;

    public HeadState State;
    public int RetryTime;

    public CustomHeadInfo(string mark) => Mark = mark;

    public CustomHeadInfo(string rawData, HeadState state)
    {
        RawData = rawData;
        State = state;
    }

    public string? Mark { get; }

    /// <summary>The picture file as base64 text; empty after a failure.</summary>
    public string? RawData { get; set; }

    public Task<CustomHeadInfo> Task => tcs.Task;

    public bool IsReady => State == HeadState.Downloaded && !string.IsNullOrEmpty(RawData);

    /// <summary>The toolkit texture of the picture, made on first request; null when not ready or the data does not decode.</summary>
    public ToolkitTexture? NTexture
    {
        get
        {
            if (_nTexture is not null || !IsReady) return _nTexture;
            var texture = AvatarPictures.FromBase64("CustomHead " + Mark, RawData!);
            if (texture is null) return null;
            _nTexture = new ToolkitTexture(texture);
            return _nTexture;
        }
    }

    /// <summary>The plain texture of the picture, made on first request and never shared with <see cref="NTexture"/>.</summary>
    public Texture2D? Texture2D => _texture2D ??= IsReady ? AvatarPictures.FromBase64("CustomHead " + Mark, RawData!) : null;

    public void ResetRawData(string rawData)
    {
        Dispose();
        RawData = rawData;
    }

    public void OnTaskSuccess(string data)
    {
        RawData = data;
        tcs.TrySetResult(this);
    }

    public void OnTaskFailed(string message)
    {
        RawData = string.Empty;
        tcs.TrySetResult(this);
    }

    public void Dispose()
    {
        var toolkit = _nTexture;
        _nTexture = null;
        if (toolkit is not null)
        {
            var native = toolkit.NativeTexture;
            toolkit.Dispose();
            if (native) EngineObject.DestroyImmediate(native);
        }
        var plain = _texture2D;
        _texture2D = null;
        if (plain) EngineObject.DestroyImmediate(plain);
    }
}
#pragma warning restore IDE1006
