/*
 * Turns the argument list into an immutable options record and rejects wrong input with a message
 * instead of an exception. TryParse walks the arguments once: it splits off an inline value,
 * refuses repeats, sets flags itself and hands options with a value to TryApplyValue, which checks
 * the text and swaps in a changed copy of the record. Rules that span two options are checked
 * after the walk. IsSupported is a separate question about profile and editor, which TryParse does
 * not ask, so a successful parse can still describe a run that the system does not support.
 */
using System.Globalization;

namespace QZApplication.App;

/// <summary>The App's command line.</summary>
internal sealed record AppOptions
{
    /// <summary>
    /// This text is not generated from the parser, so a new option has to be added here as well as
    /// in IsKnown, in the switch of TryParse and, if it takes a value, in TryApplyValue.
    /// </summary>
    public const string Usage =
        """
        Usage: App [options]
          --frames N         run N frames, then exit 0
          --game-frames N    once the game is entered, run N more frames, then exit 0
          --timings          print the milliseconds from the process start to the first frame and to the game entry
          --input FILE       play the scripted input of FILE from the game entry on (taps, drags, wheel, notification taps)
          --frame-stats      print the allocation per frame, the frame-time percentiles and the memory of the game's frames at exit
          --headless         no window; the frame clock still steps at the target frame rate
          --screenshot PATH  write a PNG of the last frame to PATH (needs the window: not with --headless)
          --data DIR         persistent data folder
          --install DIR      the folder of the app package and the local CDN (default: the App's own folder)
          --editor           run as the editor on the project's sources (no hot update at start)
          --project DIR      the project of an editor run (default: the sample game of the App's source tree)
          --profile NAME     platform profile: android (default), ios, windows, macos; windows and macos
                             only with --editor (the players are android and ios)
          --screen WxH       emulated phone screen in pixels (default 1080x1920)
          --help             print this text
        Options take their value as the next argument or after '=' (--frames=30).
        """;

    /// <summary>Largest side accepted for <c>--screen</c>.</summary>
    public const int MaxScreenSide = 16384;

    /// <summary>
    /// Compared with the lower-cased value of --profile, so entries must be lower case; IsSupported
    /// also matches these exact spellings.
    /// </summary>
    private static readonly string[] s_profiles = { "android", "ios", "windows", "macos" };

    /// <summary>Frames to run; 0 runs until the window closes or the engine quits.</summary>
    public int Frames { get; init; }

    /// <summary>Frames to run after the game entry before exiting; 0 runs on.</summary>
    public int GameFrames { get; init; }

    /// <summary>Print "timing first-frame MS" and "timing enter-game MS".</summary>
    public bool Timings { get; init; }

    /// <summary>The scripted input file played from the game entry on, or none.</summary>
    public string? InputScript { get; init; }

    /// <summary>Print the frame statistics of the game's frames at exit.</summary>
    public bool FrameStats { get; init; }

    /// <summary>
    /// After a successful parse this is never true together with a ScreenshotPath.
    /// </summary>
    public bool Headless { get; init; }

    /// <summary>
    /// The path as typed, checked only for its .png ending and for NUL characters; null when no
    /// screenshot is asked for.
    /// </summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>
    /// Kept as typed, unlike InstallFolder and ProjectFolder, so a relative path stays relative
    /// here; null when the option is absent.
    /// </summary>
    public string? DataFolder { get; init; }

    /// <summary>The folder of "app-package.zip" and "local-cdn/", or null for the App's own folder.</summary>
    public string? InstallFolder { get; init; }

    /// <summary>
    /// Required by ProjectFolder, and lets IsSupported accept the windows and macos profiles.
    /// </summary>
    public bool Editor { get; init; }

    /// <summary>The project folder of an editor run (full path), or null for the sample game of the App's source tree.</summary>
    public string? ProjectFolder { get; init; }

    /// <summary>Lower-case profile name, one of android, ios, windows, macos.</summary>
    public string Profile { get; init; } = "android";

    /// <summary>The phone screen size, or null to keep the engine's default.</summary>
    public (int Width, int Height)? Screen { get; init; }

    /// <summary>
    /// Only recorded: parsing goes on after --help, so a later wrong argument still makes the whole
    /// parse fail.
    /// </summary>
    public bool Help { get; init; }

    /// <summary>Parses the command line; on failure <paramref name="error"/> says which argument is wrong and why.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out AppOptions options, out string error)
    {
        // Starts from the defaults. On failure the caller gets the options applied before the
        // wrong argument, so the result is meaningful only when true is returned.
        options = new AppOptions();
        error = string.Empty;
        // Holds names without their inline values, so "--frames=3 --frames 4" counts as a repeat.
        // Names are case-sensitive, and -h and --help count as two different ones.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inlineValue = null;
            // Only the first '=' splits: "--data=a=b" gives the name --data and the value "a=b".
            // Arguments with a single dash are not split, so "-h=1" ends up as an unknown option.
            var equals = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && equals > 0)
            {
                inlineValue = arg[(equals + 1)..];
                arg = arg[..equals];
            }

            if (!seen.Add(arg) && IsKnown(arg))
            {
                error = $"option {arg} is given more than once";
                return false;
            }

            switch (arg)
            {
                case "--headless":
                case "--timings":
                case "--frame-stats":
                case "--editor":
                case "--help":
                case "-h":
                    // Null means that no '=' was present; "--headless=" has an empty inline value
                    // and is refused too.
                    if (inlineValue != null)
                    {
                        error = $"option {arg} takes no value";
                        return false;
                    }
                    // The last arm stands for both --help and -h. A flag added to the case labels
                    // without an arm of its own would therefore switch on Help.
                    options = arg switch
                    {
                        "--headless" => options with { Headless = true },
                        "--editor" => options with { Editor = true },
                        "--timings" => options with { Timings = true },
                        "--frame-stats" => options with { FrameStats = true },
                        _ => options with { Help = true },
                    };
                    break;

                case "--frames":
                case "--game-frames":
                case "--screenshot":
                case "--input":
                case "--data":
                case "--install":
                case "--project":
                case "--profile":
                case "--screen":
                    string value;
                    // An empty inline value is still a value: "--frames=" fails the number check
                    // rather than taking the next argument. Without '=', the next argument is
                    // consumed whatever it looks like, so "--frames --headless" reports
                    // '--headless' as a bad number.
                    if (inlineValue != null) value = inlineValue;
                    else if (i + 1 < args.Count) value = args[++i];
                    else
                    {
                        error = $"option {arg} needs a value";
                        return false;
                    }
                    if (!TryApplyValue(ref options, arg, value, out error)) return false;
                    break;

                default:
                    error = arg.StartsWith('-') ? $"unknown option {arg}" : $"unexpected argument '{arg}'";
                    return false;
            }
        }

        // Checked after the loop so that the order of the arguments does not matter: --project may
        // come before --editor.
        if (options.ProjectFolder != null && !options.Editor)
        {
            error = "--project names the project of an editor run and needs --editor";
            return false;
        }
        if (options.Headless && options.ScreenshotPath != null)
        {
            error = "--screenshot needs the window and cannot be combined with --headless";
            return false;
        }
        return true;
    }

    /// <summary>
    /// Whether the system runs the combination of <see cref="Profile"/> and <see cref="Editor"/>: the Android and iOS
    /// players and the editor of every profile; the file service has no rule for a Windows or macOS player.
    /// </summary>
    public static bool IsSupported(AppOptions options, out string error)
    {
        error = string.Empty;
        // With --editor each parsed profile passes; without it, windows and macos fall through to
        // the message.
        if (options.Editor || options.Profile is "android" or "ios") return true;
        error = $"--profile {options.Profile} without --editor is a {options.Profile} player, which the system does not run; " + SupportedCombinations;
        return false;
    }

    /// <summary>The profile and editor combinations the App runs, as its messages name them.</summary>
    public const string SupportedCombinations =
        "it runs the android and ios players (--profile android, --profile ios) and the editors (--editor with --profile android, ios, windows or macos)";

    /// <summary>
    /// Must list the same names as the case labels in TryParse. An option missing here would still
    /// parse, but its repeats would go unreported and the last one would win.
    /// </summary>
    private static bool IsKnown(string arg) => arg is "--headless" or "--editor" or "--help" or "-h" or "--timings" or "--frame-stats"
        or "--input" or "--frames" or "--game-frames" or "--screenshot" or "--data" or "--install" or "--project" or "--profile" or "--screen";

    /// <summary>
    /// Expects a name that TryParse has already matched. On failure the options stay as they were;
    /// on success error is empty.
    /// </summary>
    private static bool TryApplyValue(ref AppOptions options, string name, string value, out string error)
    {
        error = string.Empty;
        switch (name)
        {
            case "--frames":
                // NumberStyles.None allows digits only, so "+5", "-1" and " 5" fail, as does a
                // number too large for int. Zero is refused because the property uses 0 for no
                // limit.
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                {
                    error = $"--frames needs a positive whole number, not '{value}'";
                    return false;
                }
                options = options with { Frames = frames };
                return true;

            case "--game-frames":
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var gameFrames) || gameFrames < 1)
                {
                    error = $"--game-frames needs a positive whole number, not '{value}'";
                    return false;
                }
                options = options with { GameFrames = gameFrames };
                return true;

            case "--screenshot":
                // The ending is compared without regard to case, so "shot.PNG" passes.
                if (value.Length == 0 || !value.EndsWith(".png", StringComparison.OrdinalIgnoreCase)
                    || value.IndexOf('\0', StringComparison.Ordinal) >= 0)
                {
                    error = $"--screenshot needs a path ending in .png, not '{value}'";
                    return false;
                }
                options = options with { ScreenshotPath = value };
                return true;

            case "--input":
                if (value.Length == 0 || value.IndexOf('\0', StringComparison.Ordinal) >= 0)
                {
                    error = "--input needs a file path";
                    return false;
                }
                options = options with { InputScript = value };
                return true;

            case "--data":
                if (value.Length == 0 || value.IndexOf('\0', StringComparison.Ordinal) >= 0)
                {
                    error = "--data needs a folder path";
                    return false;
                }
                options = options with { DataFolder = value };
                return true;

            case "--install":
                if (value.Length == 0 || value.IndexOf('\0', StringComparison.Ordinal) >= 0)
                {
                    error = "--install needs a folder path";
                    return false;
                }
                // Made absolute against the current directory at parse time, so a later change of
                // directory does not move it. The check above matters here: GetFullPath throws on
                // an empty path or a NUL character.
                options = options with { InstallFolder = Path.GetFullPath(value) };
                return true;

            case "--project":
                if (value.Length == 0 || value.IndexOf('\0', StringComparison.Ordinal) >= 0)
                {
                    error = "--project needs a folder path";
                    return false;
                }
                options = options with { ProjectFolder = Path.GetFullPath(value) };
                return true;

            case "--profile":
                // Accepts any casing, so "iOS" is stored as "ios", while the error message quotes
                // the text as typed.
                var profile = value.ToLowerInvariant();
                if (Array.IndexOf(s_profiles, profile) < 0)
                {
                    error = $"unknown profile '{value}' (android, ios, windows, macos)";
                    return false;
                }
                options = options with { Profile = profile };
                return true;

            // Reached by any name without a case above, so a new option with a value needs its own
            // case or its value would be read as a screen size.
            default: // --screen
                if (!TryParseSize(value, out var width, out var height))
                {
                    error = $"--screen needs WIDTHxHEIGHT in pixels (1 to {MaxScreenSide}), not '{value}'";
                    return false;
                }
                options = options with { Screen = (width, height) };
                return true;
        }
    }

    private static bool TryParseSize(string value, out int width, out int height)
    {
        // Both outputs need a value up front because the && chain below can stop before either
        // parse runs.
        width = height = 0;
        var x = value.IndexOfAny(['x', 'X']);
        // Requires at least one character before the first x. "1080x1920" splits at index 4 into
        // 1080 and 1920; "x1920" fails here, "1080x" on its empty height, and "1x2x3" because
        // "2x3" is not a number.
        return x > 0
            && int.TryParse(value.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(value.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 1 and <= MaxScreenSide
            && height is >= 1 and <= MaxScreenSide;
    }
}
