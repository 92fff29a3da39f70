namespace Platform.UI;

/// <summary>What releasing an item's asset does to the engine object behind it.</summary>
public enum DestroyMethod
{
    /// <summary>Destroys the engine object.</summary>
    Destroy,

    /// <summary>Leaves the engine object alone (its owner, an asset loader, releases it).</summary>
    Custom,

    /// <summary>Drops the reference only.</summary>
    None,
}
