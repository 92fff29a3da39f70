using Platform.Engine;
using Platform.Rendering;
using Platform.Tasks;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>
/// Runs the engine in a native window: the phone screen scaled to fit the display (bars of
/// <see cref="LetterboxColor"/> where the window's shape differs), one engine tick per loop
/// paced at the engine's target frame rate, a drawn frame whenever the engine's render interval asks for one,
/// the cameras' picture (see <see cref="RaylibRenderDevice"/>) behind the UI,
/// the pointer mapped back to phone-screen pixels (the pressed mouse is finger 0) and the system clipboard
/// attached. Window focus is reported as focus, minimising as pause, and a close request ends the loop with
/// the quit callbacks before everything is destroyed. Raylib allows one window per process; run one host at a
/// time, on the thread that initialised the engine loop. The audio device is opened (on a pool thread) while the window
/// opens and plugged into the audio runtime with the window when the machine has a sound output; without one the
/// runtime stays silent and keeps its state.
/// </summary>
public sealed class RaylibWindowHost
{
    private readonly WindowHostOptions _options;
    private readonly RaylibDrawSurface _surface = new();
    private RaylibTextureDevice? _textures;
    private RaylibFonts? _fonts;
    private RaylibRenderDevice? _render;
    private RaylibAudioDevice? _audio;
    private volatile bool _stopRequested;
    private bool _focused = true;
    private bool _paused;
    private bool _vsync;
    private bool _open;
    private bool _openFailed;
    private string _title;
    private int _screenWidth;
    private int _screenHeight;

    public RaylibWindowHost(WindowHostOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.MaxFrames < 0) throw new ArgumentOutOfRangeException(nameof(options), "MaxFrames must not be negative");
        _options = options;
        _title = options.Title;
    }

    /// <summary>Frames ticked and drawn by the last <see cref="Run"/>.</summary>
    public int FramesRun { get; private set; }

    /// <summary>The size of the window's drawing area in pixels, once open.</summary>
    public (int Width, int Height) WindowSize { get; private set; }

    /// <summary>Where the window was placed on the display, in display pixels.</summary>
    public (int X, int Y) WindowPosition { get; private set; }

    /// <summary>The mapping between the phone screen and the window's drawing area, once open.</summary>
    public ScreenViewport Viewport => _surface.Viewport;

    /// <summary>Asks the loop to stop as if the window were closed; safe from any thread (e.g. a Ctrl+C handler).</summary>
    public void RequestStop() => _stopRequested = true;

    /// <summary>
    /// Opens the window and runs frames until the window closes, the engine quits, a stop is requested or
    /// <see cref="WindowHostOptions.MaxFrames"/> are done; then shuts the engine down and closes the window.
    /// Answers the process exit code: 0, or 1 when the window could not open (the engine is shut down all the
    /// same) or the screenshot failed.
    /// </summary>
    public int Run()
    {
        FramesRun = 0;
        var opened = Open();
        _openFailed = false;
        if (!opened)
        {
            EngineLoop.Shutdown();
            return 1;
        }
        var exitCode = 0;
        try
        {
            exitCode = Loop();
        }
        finally
        {
            EngineLoop.Shutdown();
            Close();
        }
        return exitCode;
    }

    /// <summary>
    /// Opens the window ahead of <see cref="Run"/>, which then uses it, so that the caller can do other work on
    /// other threads while the GL driver starts. False when it cannot open (the reason is logged; <see cref="Run"/>
    /// then answers 1 without trying again). Opening an open window does nothing. On the thread that runs the host.
    /// </summary>
    public bool Open()
    {
        if (_open) return true;
        if (_openFailed) return false;
        _openFailed = !OpenWindow();
        return !_openFailed;
    }

    /// <summary>Closes a window that <see cref="Open"/> opened and nothing ran in; nothing when closed. <see cref="Run"/> closes its own.</summary>
    public void Close()
    {
        if (!_open) return;
        DetachToolkit();
        DetachAudio();
        _open = false;
        CloseWindow();
    }

    /// <summary>The window's title: <see cref="WindowHostOptions.Title"/> until set.</summary>
    public void SetTitle(string title)
    {
        ArgumentNullException.ThrowIfNull(title);
        if (title == _title) return;
        _title = title;
        if (_open) SetWindowTitle(title);
    }

    /// <summary>The render device of the open window; null while closed.</summary>
    internal RaylibRenderDevice? RenderDevice => _render;

    /// <summary>Plugs the render device, and the textures, fonts and the grayscale shader of the UI toolkit, into the open window.</summary>
    private void AttachToolkit()
    {
        _render = new RaylibRenderDevice();
        RenderTexture.Device = _render;
        _textures = new RaylibTextureDevice();
        Assets.Texture2D.Device = _textures;
        _fonts = new RaylibFonts();
        UI.TextMetrics.Measurer = _fonts;
        _surface.Textures = _textures;
        _surface.Fonts = _fonts;
        _surface.LoadShaders();
    }

    private void DetachToolkit()
    {
        _render?.Dispose();
        if (ReferenceEquals(RenderTexture.Device, _render)) RenderTexture.Device = null;
        _render = null;
        _surface.UnloadShaders();
        _textures?.ReleaseAll();
        if (ReferenceEquals(Assets.Texture2D.Device, _textures)) Assets.Texture2D.Device = null;
        if (ReferenceEquals(UI.TextMetrics.Measurer, _fonts)) UI.TextMetrics.Reset();
        _fonts?.Dispose();
        _surface.Textures = null;
        _surface.Fonts = null;
        _textures = null;
        _fonts = null;
    }

    // The sound output opens on a pool thread while the main thread opens the window: neither needs the other,
    // and each can take a good part of the time to the first frame (a sound server that answers slowly, a
    // software GL driver).
    private static Task<RaylibAudioDevice?> BeginOpenAudio() => Task.Run(static () => RaylibAudioDevice.TryOpen(out var device) ? device : null);

    private void AttachAudio(Task<RaylibAudioDevice?> opening)
    {
        _audio = TaskReads.WaitOnPool(opening);
        if (_audio is null)
        {
            Debug.Log("Audio: no sound output; the audio runtime plays silently.");
            return;
        }

        Audio.AudioRuntime.Device = _audio;
    }

    private void DetachAudio()
    {
        if (_audio is null) return;
        if (ReferenceEquals(Audio.AudioRuntime.Device, _audio)) Audio.AudioRuntime.Device = null;
        _audio.Dispose();
        _audio = null;
    }

    private bool OpenWindow()
    {
        if (!DisplayProbe.TryHold(out var probe, out var reason))
        {
            Debug.LogError("Window: cannot open a window: " + reason + ". On a machine without a display run under 'xvfb-run -a', or pass --headless.");
            return false;
        }
        Task<RaylibAudioDevice?> audio;
        try
        {
            SetTraceLogLevel(TraceLogLevel.Warning);
            audio = BeginOpenAudio();
            // Hidden until it has its final size, so it never flashes at a provisional one.
            SetConfigFlags(ConfigFlags.HiddenWindow);
            _screenWidth = Screen.Width;
            _screenHeight = Screen.Height;
            var (width, height) = ScreenViewport.WindowSizeFor(_screenWidth, _screenHeight, 0, 0);
            InitWindow(Math.Max(1, width / 4), Math.Max(1, height / 4), _title);
        }
        finally
        {
            DisplayProbe.Release(probe);
        }
        if (!IsWindowReady())
        {
            TaskReads.WaitOnPool(audio)?.Dispose();
            Debug.LogError("Window: the window could not be opened.");
            return false;
        }
        // Escape is the phone's back key for the game, not a way to quit.
        SetExitKey(KeyboardKey.Null);
        // The loop paces frames itself so that frames left undrawn keep the rate too.
        SetTargetFPS(0);
        _vsync = false;
        _open = true;
        Clipboard.Attach(ReadClipboard, WriteClipboard);
        AttachToolkit();
        AttachAudio(audio);
        FitWindowToDisplay();
        ClearWindowState(ConfigFlags.HiddenWindow);
        return true;
    }

    private void FitWindowToDisplay()
    {
        var monitor = GetCurrentMonitor();
        var displayWidth = GetMonitorWidth(monitor);
        var displayHeight = GetMonitorHeight(monitor);
        var (width, height) = _options.FixedWindowSize ?? ScreenViewport.WindowSizeFor(_screenWidth, _screenHeight, displayWidth, displayHeight);
        SetWindowSize(width, height);
        if (displayWidth > 0 && displayHeight > 0)
        {
            var origin = GetMonitorPosition(monitor);
            WindowPosition = ((int)origin.X + (displayWidth - width) / 2, (int)origin.Y + (displayHeight - height) / 2);
            SetWindowPosition(WindowPosition.X, WindowPosition.Y);
        }
        UpdateViewport(width, height);
    }

    private void UpdateViewport(int width, int height)
    {
        WindowSize = (width, height);
        _surface.Viewport = ScreenViewport.Fit(_screenWidth, _screenHeight, width, height);
    }

    private int Loop()
    {
        var exitCode = 0;
        var captured = false;
        var pacer = new FramePacer();
        while (true)
        {
            if (WindowShouldClose() || _stopRequested) break;

            pacer.SetRate(Application.TargetFrameRate > 0 ? Application.TargetFrameRate : _options.DefaultFrameRate);
            ApplyVSync();
            TrackWindowState();
            TrackScreenAndWindowSize();
            if (IsKeyPressed(KeyboardKey.F3)) FrameRenderers.FrameTimeOverlayEnabled = !FrameRenderers.FrameTimeOverlayEnabled;
            FeedInput();

            var delta = pacer.BeginFrame();
            EngineLoop.Tick(delta);
            FrameRenderers.FrameTime.Record(delta);
            FramesRun++;

            var lastFrame = EngineLoop.QuitRequested || (_options.MaxFrames > 0 && FramesRun >= _options.MaxFrames);
            var capture = lastFrame && WantsCapture;
            if (capture || EngineLoop.WillRenderCurrentFrame)
            {
                if (!DrawFrame(capture)) exitCode = 1;
                captured |= capture;
            }
            else
            {
                // A frame left undrawn keeps the last picture on screen; input still arrives.
                PollInputEvents();
            }
            if (lastFrame) break;

            var wait = pacer.EndFrame();
            if (wait > TimeSpan.Zero) WaitTime(wait.TotalSeconds);
        }

        // Closed by the user or a stop request: the picture of the last frame is drawn once more and kept.
        if (WantsCapture && !captured && !DrawFrame(capture: true)) exitCode = 1;
        return exitCode;
    }

    // The display's vertical blank can only slow frames further; the frame-rate deadline still applies.
    private void ApplyVSync()
    {
        var vsync = Screen.VSyncCount > 0;
        if (vsync == _vsync) return;
        _vsync = vsync;
        if (vsync) SetWindowState(ConfigFlags.VSyncHint);
        else ClearWindowState(ConfigFlags.VSyncHint);
    }

    private void TrackWindowState()
    {
        var focused = IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            EngineLoop.SetFocus(focused);
        }
        var minimised = IsWindowMinimized();
        if (minimised != _paused)
        {
            _paused = minimised;
            EngineLoop.SetPause(minimised);
        }
    }

    private void TrackScreenAndWindowSize()
    {
        if (Screen.Width != _screenWidth || Screen.Height != _screenHeight)
        {
            _screenWidth = Screen.Width;
            _screenHeight = Screen.Height;
            FitWindowToDisplay();
            return;
        }
        var width = GetScreenWidth();
        var height = GetScreenHeight();
        if (width != WindowSize.Width || height != WindowSize.Height) UpdateViewport(width, height);
    }

    private void FeedInput()
    {
        var viewport = _surface.Viewport;
        var position = viewport.WindowToScreen(GetMousePosition());
        var left = IsMouseButtonDown(MouseButton.Left);
        Input.FeedMouse(position, left, IsMouseButtonDown(MouseButton.Right), IsMouseButtonDown(MouseButton.Middle), GetMouseWheelMove());
        // The pressed mouse is finger 0, as a phone would report it.
        if (left) Input.FeedTouch(0, position);
        // Raylib reports the pressed mouse as touch point 0 too; other points are real touches.
        var touches = GetTouchPointCount();
        for (var i = 0; i < touches; i++)
        {
            var id = GetTouchPointId(i);
            if (id != 0) Input.FeedTouch(id, viewport.WindowToScreen(GetTouchPosition(i)));
        }
        Input.FeedKey(KeyCode.Escape, IsKeyDown(KeyboardKey.Escape));
        FeedTextInput();
    }

    /// <summary>Typed characters and editing keys go to the toolkit's focused text input in the next stage frame.</summary>
    private static void FeedTextInput()
    {
        for (var c = GetCharPressed(); c > 0; c = GetCharPressed())
        {
            if (c <= char.MaxValue) UI.ToolkitInput.FeedChar((char)c);
        }
        var control = IsKeyDown(KeyboardKey.LeftControl) || IsKeyDown(KeyboardKey.RightControl);
        if (Pressed(KeyboardKey.Backspace)) UI.ToolkitInput.FeedKey(UI.TextEditKey.Backspace);
        if (Pressed(KeyboardKey.Delete)) UI.ToolkitInput.FeedKey(UI.TextEditKey.Delete);
        if (Pressed(KeyboardKey.Left)) UI.ToolkitInput.FeedKey(UI.TextEditKey.Left);
        if (Pressed(KeyboardKey.Right)) UI.ToolkitInput.FeedKey(UI.TextEditKey.Right);
        if (IsKeyPressed(KeyboardKey.Home)) UI.ToolkitInput.FeedKey(UI.TextEditKey.Home);
        if (IsKeyPressed(KeyboardKey.End)) UI.ToolkitInput.FeedKey(UI.TextEditKey.End);
        if (IsKeyPressed(KeyboardKey.Enter) || IsKeyPressed(KeyboardKey.KpEnter)) UI.ToolkitInput.FeedKey(UI.TextEditKey.Enter);
        if (control && IsKeyPressed(KeyboardKey.C)) UI.ToolkitInput.FeedKey(UI.TextEditKey.Copy);
        if (control && IsKeyPressed(KeyboardKey.V)) UI.ToolkitInput.FeedKey(UI.TextEditKey.Paste);
    }

    private static bool Pressed(KeyboardKey key) => IsKeyPressed(key) || IsKeyPressedRepeat(key);

    private bool WantsCapture => _options.ScreenshotPath != null || _options.WindowScreenshotPath != null;

    /// <summary>
    /// The colour of the bars around the phone screen: black, or a mid grey when the phone's clear colour is
    /// itself close to black, so the phone's edges always show.
    /// </summary>
    internal static RenderColor LetterboxColor(RenderColor phoneClear) =>
        Math.Max(phoneClear.R, Math.Max(phoneClear.G, phoneClear.B)) >= 48 ? new RenderColor(0, 0, 0) : new RenderColor(72, 72, 72);

    private bool DrawFrame(bool capture)
    {
        if (capture) return DrawCapturedFrame();
        _render?.RenderCameras();
        BeginDrawing();
        ClearPhoneArea();
        DrawCameraPicture(_surface.Viewport);
        FrameRenderers.RenderFrame(_surface);
        _surface.EndFrame();
        EngineLoop.RunGui();
        EndDrawing();
        return true;
    }

    /// <summary>The cameras' picture over the phone screen's area, when a camera drew to the screen.</summary>
    private void DrawCameraPicture(ScreenViewport viewport)
    {
        if (_render is not { HasScreenPicture: true } render) return;
        var texture = render.ScreenTexture;
        // A render target's rows run bottom-up: a negative source height shows it upright.
        DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height),
            new Rectangle(viewport.OffsetX, viewport.OffsetY, viewport.ScreenWidth * viewport.Scale, viewport.ScreenHeight * viewport.Scale),
            System.Numerics.Vector2.Zero, 0f, Color.White);
    }

    /// <summary>Clears the window to the bar colour and the phone screen's area to the clear colour.</summary>
    private void ClearPhoneArea()
    {
        var clear = FrameRenderers.ClearColor;
        ClearBackground(RaylibDrawSurface.ToRaylib(LetterboxColor(clear)));
        var viewport = _surface.Viewport;
        DrawRectangleRec(new Rectangle(viewport.OffsetX, viewport.OffsetY, viewport.ScreenWidth * viewport.Scale, viewport.ScreenHeight * viewport.Scale),
            RaylibDrawSurface.ToRaylib(clear));
    }

    /// <summary>
    /// The last frame, drawn once at the phone's own resolution into an off-screen target: that picture is the
    /// screenshot, and the window shows it scaled between its bars.
    /// </summary>
    private bool DrawCapturedFrame()
    {
        var (width, height) = (_screenWidth, _screenHeight);
        var target = LoadRenderTexture(width, height);
        if (!IsRenderTextureValid(target))
        {
            Debug.LogError($"Window: cannot draw the screenshot at {width}x{height}");
            return false;
        }
        var ok = true;
        try
        {
            var windowViewport = _surface.Viewport;
            _surface.Viewport = ScreenViewport.Fit(width, height, width, height);
            _render?.RenderCameras();
            BeginTextureMode(target);
            ClearBackground(RaylibDrawSurface.ToRaylib(FrameRenderers.ClearColor));
            DrawCameraPicture(_surface.Viewport);
            FrameRenderers.RenderFrame(_surface);
            _surface.EndFrame();
            EngineLoop.RunGui();
            EndTextureMode();
            _surface.Viewport = windowViewport;
            if (_options.ScreenshotPath is { } path) ok = SaveScreenshot(path, target.Texture);

            BeginDrawing();
            ClearPhoneArea();
            // A render target's rows run bottom-up: a negative source height shows it upright.
            DrawTexturePro(target.Texture, new Rectangle(0, 0, width, -height),
                new Rectangle(windowViewport.OffsetX, windowViewport.OffsetY, width * windowViewport.Scale, height * windowViewport.Scale),
                System.Numerics.Vector2.Zero, 0f, Color.White);
            if (_options.WindowScreenshotPath is { } windowPath) ok &= SaveWindowScreenshot(windowPath);
            EndDrawing();
        }
        finally
        {
            UnloadRenderTexture(target);
        }
        return ok;
    }

    // Null while the window is closed: the engine then answers from its own copy.
    private string? ReadClipboard() => _open ? GetClipboardText_() : null;

    private void WriteClipboard(string text)
    {
        if (_open) SetClipboardText(text);
    }

    private static bool SaveScreenshot(string path, Texture2D texture)
    {
        if (!PrepareFolder(path)) return false;
        var image = LoadImageFromTexture(texture);
        try
        {
            ImageFlipVertical(ref image);
            // The phone screen is opaque: blending may have left alpha below 255 in the target.
            ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            return Export(image, path);
        }
        finally
        {
            UnloadImage(image);
        }
    }

    // Reads the back buffer before the swap: after it, its content is undefined.
    private static bool SaveWindowScreenshot(string path)
    {
        if (!PrepareFolder(path)) return false;
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        try
        {
            return Export(image, path);
        }
        finally
        {
            UnloadImage(image);
        }
    }

    private static bool PrepareFolder(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("Window: cannot write the screenshot " + path + ": " + e.Message);
            return false;
        }
    }

    private static bool Export(Image image, string path)
    {
        var saved = ExportImage(image, Path.GetFullPath(path));
        if (!saved) Debug.LogError("Window: could not write the screenshot " + path);
        return saved;
    }
}
