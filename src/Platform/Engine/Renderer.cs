using Platform.Rendering;

namespace Platform.Engine;

/// <summary>
/// Base of the components that draw. <see cref="SharedMaterial"/> may be shared with other renderers;
/// <see cref="Material"/> gives this renderer its own copy on first access. Main thread.
/// </summary>
public abstract partial class Renderer : Component
{
    private Material? _sharedMaterial;
    private Material? _instance;
    // The id of the renderer the instance was made for: a copy of this renderer has its own id and makes its own.
    private int _instanceOwnerId;
    private string _sortingLayerName = DefaultSortingLayer;

    public bool Enabled { get; set; } = true;

    /// <summary>The material as assigned, possibly shared.</summary>
    public Material? SharedMaterial
    {
        get => _sharedMaterial;
        set
        {
            _sharedMaterial = value;
            if (!ReferenceEquals(value, _instance)) _instance = null;
        }
    }

    /// <summary>
    /// This renderer's own material: on first access a copy of the shared one named "… (Instance)", which then
    /// becomes the shared material too; null without a shared material. Setting assigns that material as its own.
    /// </summary>
    public Material? Material
    {
        get
        {
            if (_sharedMaterial is null) return null;
            if (_instance is null || _instanceOwnerId != GetInstanceID() || !ReferenceEquals(_instance, _sharedMaterial))
            {
                var copy = new Material(_sharedMaterial) { Name = _sharedMaterial.Name + " (Instance)" };
                _sharedMaterial = copy;
                _instance = copy;
                _instanceOwnerId = GetInstanceID();
            }
            return _instance;
        }
        set
        {
            _sharedMaterial = value;
            _instance = value;
            _instanceOwnerId = value is null ? 0 : GetInstanceID();
        }
    }

    /// <summary>Order within the sorting layer; higher draws later.</summary>
    public int SortingOrder { get; set; }

    /// <summary>The name of the sorting layer; "Default" unless set (null reads as "Default").</summary>
    public string SortingLayerName
    {
        get => _sortingLayerName;
        set => _sortingLayerName = string.IsNullOrEmpty(value) ? DefaultSortingLayer : value;
    }

    /// <summary>The sorting layer every renderer starts on.</summary>
    public const string DefaultSortingLayer = SortingLayer.DefaultName;
}
