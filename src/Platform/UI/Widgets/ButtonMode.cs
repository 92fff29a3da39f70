namespace Platform.UI;

/// <summary>How a button's selection follows clicks.</summary>
public enum ButtonMode
{
    /// <summary>A click selects nothing.</summary>
    Common,

    /// <summary>A click flips the selection.</summary>
    Check,

    /// <summary>A click selects; only another button of the group (its controller) unselects it.</summary>
    Radio,
}
