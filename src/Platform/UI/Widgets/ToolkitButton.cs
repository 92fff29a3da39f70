using Platform.Engine;
using QZEngine.Runtime.UI;

namespace Platform.UI;

/// <summary>
/// A component that reacts to clicks. On a click it plays its own sound clip (when it has one), then calls
/// <see cref="playDefaultSound"/> when <see cref="SoundName"/> is empty or <see cref="playSoundByName"/> otherwise (each
/// only when installed), then handles its selection (<see cref="Mode"/>) and its related controller. Its "title"
/// child shows <see cref="Title"/>. With the global touch switch off the stage delivers no click, so nothing of this
/// happens. Main thread only.
/// </summary>
#pragma warning disable IDE1006 // member names fixed by the contract
public class ToolkitButton : ToolkitComponent
{
    /// <summary>Plays a named click sound; installed by the audio service. Assigning none removes every handler.</summary>
    public static SoundNameDelegate? playSoundByName;

    /// <summary>Plays the default click sound; installed by the audio service. Assigning none removes every handler.</summary>
    public static SoundDefaultDelegate? playDefaultSound;

    private string _title = string.Empty;
    private string _soundName = string.Empty;
    private bool _selected;

    public ToolkitButton()
    {
        Opaque = true;
        OnClick.Add(HandleClick);
    }

    /// <summary>Plays a button's own clip at a volume scale; set by the audio backend, none plays nothing.</summary>
    public static Action<EngineObject, float>? PlayClip { get; set; }

    public string Title
    {
        get => _title;
        set
        {
            _title = value ?? string.Empty;
            if (GetChild("title") is ToolkitTextField titleField) titleField.Text = _title;
        }
    }

    /// <summary>The button's own click sound, or none.</summary>
    public EngineObject? Sound { get; set; }

    public float SoundVolumeScale { get; set; } = 1;

    /// <summary>The click-sound name for the hooks; setting none stores the empty text.</summary>
    public string SoundName
    {
        get => _soundName;
        set => _soundName = value ?? string.Empty;
    }

    public ButtonMode Mode { get; set; }

    /// <summary>The selection of a check or radio button; selecting moves <see cref="RelatedController"/> to <see cref="RelatedPage"/>.</summary>
    public bool Selected
    {
        get => _selected;
        set
        {
            if (Mode == ButtonMode.Common || _selected == value) return;
            _selected = value;
            Touch();
            if (value && RelatedController is { isDisposed: false } controller && RelatedPage is not null) controller.SelectedPage = RelatedPage;
        }
    }

    /// <summary>The controller a selected button moves, or none.</summary>
    public ToolkitController? RelatedController { get; set; }

    public string? RelatedPage { get; set; }

    private void HandleClick(EventContext context)
    {
        if (Sound is not null && Sound) PlayClip?.Invoke(Sound, SoundVolumeScale);
        if (_soundName.Length == 0) playDefaultSound?.Invoke();
        else playSoundByName?.Invoke(_soundName);
        switch (Mode)
        {
            case ButtonMode.Check:
                Selected = !_selected;
                break;
            case ButtonMode.Radio:
                Selected = true;
                break;
        }
    }

    protected override void ApplyProperties(IReadOnlyDictionary<string, string> properties)
    {
        base.ApplyProperties(properties);
        if (properties.TryGetValue("title", out var title)) Title = title;
        if (properties.TryGetValue("soundName", out var soundName)) SoundName = soundName;
        if (properties.TryGetValue("mode", out var mode)) Mode = mode switch { "check" => ButtonMode.Check, "radio" => ButtonMode.Radio, _ => ButtonMode.Common };
        if (properties.TryGetValue("page", out var page)) RelatedPage = page;
        if (properties.TryGetValue("sound", out var sound) && ToolkitPackage.GetItemByURL(sound) is { Type: PackageItemType.Sound } item) Sound = item.Asset;
    }

    internal static void ResetHooks()
    {
        playSoundByName = null;
        playDefaultSound = null;
        PlayClip = null;
    }
}
#pragma warning restore IDE1006
