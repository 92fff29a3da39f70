using StbImageSharp;
using Platform.Assets;

namespace Platform.Web;

/// <summary>
/// Keeps the body in memory and decodes it (PNG, JPEG, BMP, TGA...) into RGBA32 pixels on the transfer thread
/// once it arrived whole; a body that is not an image ends the request with a data-processing error.
/// <see cref="Texture"/> makes the texture on the main thread.
/// </summary>
public sealed class DownloadHandlerTexture : DownloadHandler
{
    private readonly DownloadHandlerBuffer _buffer = new();
    private ImageResult? _image;
    private Texture2D? _texture;

    public override byte[]? Data => _buffer.Data;

    /// <summary>The decoded texture (made and uploaded on first read, main thread); none until the body was decoded.</summary>
    public Texture2D? Texture
    {
        get
        {
            if (_texture is null && _image is { } image)
            {
                _texture = new Texture2D("WebTexture", image.Width, image.Height, image.Data);
                _texture.Upload();
                _image = null;
            }

            return _texture;
        }
    }

    protected internal override bool OnResponse(long statusCode, long contentLength) => _buffer.OnResponse(statusCode, contentLength);

    protected internal override bool ReceiveData(ReadOnlySpan<byte> data) => _buffer.ReceiveData(data);

    protected internal override void CompleteContent()
    {
        try
        {
            _image = ImageResult.FromMemory(_buffer.Data, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new IOException("The body is not an image: " + e.Message, e);
        }
    }
}
