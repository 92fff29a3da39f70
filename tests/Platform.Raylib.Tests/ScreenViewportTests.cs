using System.Numerics;
using Platform.Raylib;

namespace Platform.Raylib.Tests;

public class ScreenViewportTests
{
    [Theory]
    [InlineData(1080, 1920, 1280, 1024, 518, 922)]   // tall phone on a short display: height limits
    [InlineData(1080, 1920, 1920, 1080, 547, 972)]
    [InlineData(1920, 1080, 1280, 1024, 1152, 648)]  // landscape: width limits
    [InlineData(1080, 1920, 3840, 2160, 1080, 1920)] // never magnified past one pixel per pixel
    [InlineData(200, 100, 1280, 1024, 200, 100)]
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]       // unknown display: natural size
    [InlineData(16384, 1, 1280, 1024, 1152, 1)]      // a side never rounds to nothing
    public void The_window_fits_the_display_keeping_the_aspect_ratio(int sw, int sh, int dw, int dh, int ww, int wh)
    {
        Assert.Equal((ww, wh), ScreenViewport.WindowSizeFor(sw, sh, dw, dh));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 1920f)]           // window top-left is the screen's top-left, y from the bottom
    [InlineData(540f, 960f, 1080f, 0f)]       // window bottom-right
    [InlineData(270f, 480f, 540f, 960f)]      // centre
    public void Window_positions_map_to_screen_pixels_from_the_bottom_left(float wx, float wy, float sx, float sy)
    {
        var viewport = ScreenViewport.Fit(1080, 1920, 540, 960);

        var screen = viewport.WindowToScreen(new Vector2(wx, wy));

        Assert.Equal(sx, screen.X, 3);
        Assert.Equal(sy, screen.Y, 3);
    }

    [Fact]
    public void A_window_of_another_shape_centres_the_screen_between_bars()
    {
        // 1080x1920 in 1000x960: scale 0.5, 540 wide, bars of 230 on each side.
        var viewport = ScreenViewport.Fit(1080, 1920, 1000, 960);

        Assert.Equal(0.5f, viewport.Scale, 5);
        Assert.Equal(230f, viewport.OffsetX, 3);
        Assert.Equal(0f, viewport.OffsetY, 3);
        Assert.Equal(new Vector2(0, 1920), viewport.WindowToScreen(new Vector2(230, 0)));
        Assert.Equal(new Vector2(1080, 0), viewport.WindowToScreen(new Vector2(770, 960)));
        // A pointer over a bar lies outside the screen, as it would off a phone's edge.
        Assert.True(viewport.WindowToScreen(new Vector2(100, 480)).X < 0);

        var drawn = viewport.ScreenTopLeftToWindow(1080, 1920);
        Assert.Equal(new Vector2(770, 960), drawn);
    }
}
