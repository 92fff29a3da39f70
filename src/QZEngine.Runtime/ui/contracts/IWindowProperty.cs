namespace QZEngine.Runtime.UI;

/// <summary>The presentation state of one raw window.</summary>
public interface IWindowProperty
{
    string? PkgName { get; set; }

    string? UIName { get; set; }

    string? Fullname { get; set; }

    /// <summary>The layer; <see cref="UILayer.NormalLayer"/> until set; setting applies the sorting order (even to the value it reads).</summary>
    UILayer Layer { get; set; }

    /// <summary>Until set, true exactly on <see cref="UILayer.TipLayer"/>; setting true starts the popup animation.</summary>
    bool IsPlayPopupAnim { get; set; }

    bool IsShowing { get; }

    /// <summary>Shows the raw window as a popup of the toolkit's root next to <paramref name="target"/>.</summary>
    void ShowPopup(object? target, bool closeUntilUpEvent);

    void HidePopup();

    /// <summary>Until set, true for <see cref="UILayer.MainLayer"/> and <see cref="UILayer.NormalLayer"/>.</summary>
    bool IsFullScreen { get; set; }

    bool IsBanEsc2Hide { get; set; }

    bool IsInitiativeShow { get; set; }

    bool IsInitiativeHide { get; set; }

    object[]? Args { get; set; }

    string? URL { get; set; }
}
