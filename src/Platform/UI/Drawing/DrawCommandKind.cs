namespace Platform.UI;

/// <summary>What one command of the toolkit's draw list draws.</summary>
public enum DrawCommandKind
{
    FillRect,
    FillRoundRect,
    FillEllipse,
    Image,
    Text,

    /// <summary>Clips what follows to the command's rectangle (intersected with the clip in force) until the matching <see cref="PopClip"/>.</summary>
    PushClip,

    PopClip,
}
