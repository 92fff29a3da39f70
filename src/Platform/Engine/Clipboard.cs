namespace Platform.Engine;

/// <summary>The system copy buffer. The host attaches the real one; without a host the text is kept in memory.</summary>
public static class Clipboard
{
    private static string s_text = string.Empty;
    private static Func<string?>? s_read;
    private static Action<string>? s_write;

    public static string Text
    {
        get => s_read?.Invoke() ?? s_text;
        set
        {
            s_text = value ?? string.Empty;
            s_write?.Invoke(s_text);
        }
    }

    /// <summary>Connects the system clipboard (main thread).</summary>
    internal static void Attach(Func<string?> read, Action<string> write)
    {
        s_read = read ?? throw new ArgumentNullException(nameof(read));
        s_write = write ?? throw new ArgumentNullException(nameof(write));
    }

    internal static void Reset()
    {
        s_text = string.Empty;
        s_read = null;
        s_write = null;
    }
}
