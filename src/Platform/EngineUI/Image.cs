using Platform.Assets;
using Platform.Engine;

namespace Platform.EngineUI;

/// <summary>An engine-UI image component: a sprite, an optional material and a fill amount.</summary>
public sealed class Image : Behaviour
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    /// <summary>The material, or null for the default UI material.</summary>
    public Material? Material { get; set; }

    /// <summary>How much of the image is drawn, 0 to 1 (values outside are clamped).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }
}
