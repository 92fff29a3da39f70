using Platform.Engine;

/// <summary>
/// Fills a scene with <see cref="num"/> copies of each of two objects on its first frame, each with its
/// source's local position and Euler angles. Copies are siblings of their source (children of the source's
/// parent), so each source gets exactly <see cref="num"/> copies; the copies of <see cref="obj"/> get their own
/// copy of its mesh-renderer material. Main thread.
/// </summary>
#pragma warning disable IDE1006 // field names fixed by the contract
public class CopySpawner : ScriptBehaviour
{
    public GameObject? obj;
    public GameObject? obj1;
    public int num = 200;

    protected override void Start()
    {
        if (num <= 0) return;
        Spawn(obj, true);
        Spawn(obj1, false);
    }

    private void Spawn(GameObject? source, bool copyMaterial)
    {
        if (source is null) return;
        var from = source.Transform;
        var sourceMaterial = copyMaterial ? source.GetComponent<MeshRenderer>()?.SharedMaterial : null;
        for (var i = 0; i < num; i++)
        {
            var copy = Instantiate(source, from.Parent, false);
            var t = copy.Transform;
            t.LocalPosition = from.LocalPosition;
            t.LocalEulerAngles = from.LocalEulerAngles;
            if (sourceMaterial is not null && copy.GetComponent<MeshRenderer>() is { } renderer)
                renderer.Material = new Material(sourceMaterial);
        }
    }
}
#pragma warning restore IDE1006
