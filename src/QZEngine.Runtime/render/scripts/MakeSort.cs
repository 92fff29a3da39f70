using Platform.Engine;

/// <summary>On start, sets its mesh renderer's sorting order to <see cref="sort"/> and its sorting layer to the one named <see cref="name"/>.</summary>
#pragma warning disable IDE1006 // field names fixed by the contract
public class MakeSort : ScriptBehaviour
{
    public int sort;
    public string name = "Default";

    protected override void Start()
    {
        var renderer = GetComponent<MeshRenderer>();
        if (renderer is null) return;
        renderer.SortingOrder = sort;
        renderer.SortingLayerName = name;
    }
}
#pragma warning restore IDE1006
