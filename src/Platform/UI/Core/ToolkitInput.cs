namespace Platform.UI;

/// <summary>
/// Typed characters and editing keys from the host, held for the next stage frame, which hands them to the focused text
/// input (or drops them while the global touch switch is off). Host side only. Main thread only.
/// </summary>
internal static class ToolkitInput
{
    private const int Capacity = 64;

    private static readonly char[] s_chars = new char[Capacity];
    private static readonly TextEditKey[] s_keys = new TextEditKey[Capacity];
    private static int s_charCount;
    private static int s_keyCount;

    /// <summary>A typed character of this frame; beyond 64 per frame the rest are dropped.</summary>
    internal static void FeedChar(char c)
    {
        if (s_charCount < Capacity) s_chars[s_charCount++] = c;
    }

    internal static void FeedKey(TextEditKey key)
    {
        if (s_keyCount < Capacity) s_keys[s_keyCount++] = key;
    }

    /// <summary>Hands the held input to <paramref name="target"/> (none: dropped) and empties the queues.</summary>
    internal static void Deliver(ToolkitTextInput? target)
    {
        if (target is { isDisposed: false })
        {
            for (var i = 0; i < s_charCount; i++) target.HandleChar(s_chars[i]);
            for (var i = 0; i < s_keyCount; i++) target.HandleKey(s_keys[i]);
        }
        s_charCount = 0;
        s_keyCount = 0;
    }

    internal static void Reset()
    {
        s_charCount = 0;
        s_keyCount = 0;
    }
}
