using System.Numerics;
using QZGame.Runtime.App.HotUpdate;

namespace QZEngine.Runtime.Tests.HotUpdate.Loading;

public sealed class LoadingCanvasTests
{
    // Widths that paint the canvas in one band, in bands of several rows, and one row a band (a row wider than a band).
    [Theory]
    [InlineData(8)]
    [InlineData(300)]
    [InlineData(5000)]
    public void Shapes_composite_in_the_order_given_on_every_row_of_every_band(int width)
    {
        const int height = 60;
        var canvas = new LoadingCanvas(width, height);
        canvas.Fill(static _ => new Vector4(1, 0, 0, 1));
        // Half-transparent blue over the rows 20 to 39 (inclusive); then opaque green over the rows 30 to 49.
        canvas.FillIn(new Vector2(0, 21), new Vector2(width, 39), static p => System.Math.Max(20 - p.Y, p.Y - 40), static _ => new Vector4(0, 0, 1, 0.5f));
        canvas.FillIn(new Vector2(0, 31), new Vector2(width, 49), static p => System.Math.Max(30 - p.Y, p.Y - 50), static _ => new Vector4(0, 1, 0, 1));
        canvas.Glow(new Vector2(0.5f, 55.5f), 3, new Vector4(1, 1, 1, 1));

        var rgba = canvas.ToRgba();

        Assert.Equal(width * height * 4, rgba.Length);
        (byte, byte, byte, byte) At(int x, int y)
        {
            var i = (y * width + x) * 4;
            return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
        }
        for (var y = 0; y < height; y++)
        {
            // Clear of the glow in the bottom left corner.
            var x = y >= 52 ? width - 1 : y % width;
            var expected = y switch
            {
                < 20 => ((byte)255, (byte)0, (byte)0, (byte)255),
                < 30 => ((byte)128, (byte)0, (byte)128, (byte)255),
                < 50 => ((byte)0, (byte)255, (byte)0, (byte)255),
                _ => ((byte)255, (byte)0, (byte)0, (byte)255),
            };
            Assert.True(expected == At(x, y), $"row {y}, column {x}: {At(x, y)} instead of {expected}");
        }
        // The glow's centre is fully white; its light falls off to nothing three pixels away.
        Assert.Equal(((byte)255, (byte)255, (byte)255, (byte)255), At(0, 55));
        Assert.Equal(((byte)255, (byte)0, (byte)0, (byte)255), At(0, 59));
    }
}
