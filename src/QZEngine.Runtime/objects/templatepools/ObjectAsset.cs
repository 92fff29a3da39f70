namespace QZEngine.Runtime.EngineUtils.ObjectUtils;

/// <summary>One entry of the game's object data: its id, sprite and template path; the pools read only <see cref="Prefab"/>.</summary>
public record ObjectAsset
{
    public int Id { get; set; }

    public string Atlas { get; set; } = string.Empty;

    public string Sprite { get; set; } = string.Empty;

    /// <summary>The template's path below the pool's folder.</summary>
    public string Prefab { get; set; } = string.Empty;
}
