using Platform.Rendering;

namespace Platform.Engine;

/// <summary>Sorting layers, property blocks and the list of live renderers the backend draws.</summary>
public abstract partial class Renderer
{
    private static readonly List<Renderer> s_all = new();

    private MaterialPropertyBlock? _propertyBlock;

    private protected Renderer() => s_all.Add(this);

    /// <summary>
    /// The id of <see cref="SortingLayerName"/> among the layers of <see cref="SortingLayer"/>; a name no layer has
    /// sorts as "Default" (0). Setting an id sets the name of that layer ("Default" for an unknown id).
    /// </summary>
    public int SortingLayerID
    {
        get => System.Math.Max(0, SortingLayer.NameToID(SortingLayerName));
        set => SortingLayerName = SortingLayer.IDToName(value) ?? SortingLayer.DefaultName;
    }

    /// <summary>True when a non-empty property block was set.</summary>
    public bool HasPropertyBlock() => _propertyBlock is { IsEmpty: false };

    /// <summary>Fills <paramref name="properties"/> with a copy of this renderer's block (empty when none was set).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock properties)
    {
        ArgumentNullException.ThrowIfNull(properties);
        if (_propertyBlock is null) properties.Clear();
        else properties.CopyFrom(_propertyBlock);
    }

    /// <summary>Keeps a copy of <paramref name="properties"/> to draw with; null removes the block.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? properties)
    {
        if (properties is null)
        {
            _propertyBlock = null;
            return;
        }
        _propertyBlock ??= new MaterialPropertyBlock();
        _propertyBlock.CopyFrom(properties);
    }

    /// <summary>The block the backend draws with, or null.</summary>
    internal MaterialPropertyBlock? PropertyBlock => _propertyBlock;

    /// <summary>This renderer's own material instances (see <see cref="Material"/>) into <paramref name="results"/>, which is cleared first.</summary>
    public void GetMaterials(List<Material> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (Material is { } own) results.Add(own);
    }

    /// <summary>This renderer's own material instances; a new array per call (see <see cref="GetMaterials"/> for frame code).</summary>
    public Material[] Materials => Material is { } own ? new[] { own } : Array.Empty<Material>();

    /// <summary>Every live renderer in creation order.</summary>
    internal static List<Renderer> AllRenderers => s_all;

    protected override void OnObjectDestroyed() => s_all.Remove(this);

    internal override void ResetCopiedState(GameObject owner)
    {
        base.ResetCopiedState(owner);
        if (_propertyBlock is not null)
        {
            var block = new MaterialPropertyBlock();
            block.CopyFrom(_propertyBlock);
            _propertyBlock = block;
        }
        s_all.Add(this);
    }

    /// <summary>Forgets every renderer; for tests.</summary>
    internal static void ResetAll() => s_all.Clear();
}
