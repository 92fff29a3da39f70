namespace Platform.UI;

/// <summary>The editing keys a text input handles.</summary>
public enum TextEditKey
{
    Backspace,
    Delete,
    Left,
    Right,
    Home,
    End,
    Enter,
    Copy,
    Paste,
}
