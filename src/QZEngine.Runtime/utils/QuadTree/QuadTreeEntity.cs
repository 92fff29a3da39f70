using Platform.Engine;
using System.Numerics;

namespace QZEngine.Runtime.EngineUtils.AlgoUtils.QuadTree;

/// <summary>
/// A quadtree entry with an integer position that remembers its node. A derived class sets
/// <see cref="position"/>; to move an entity, remove it and add it again.
/// </summary>
public class QuadTreeEntity : IQuadTreeEntity
{
    public int ServerId;
    public long UniqueId;
#pragma warning disable IDE1006 // Names kept as the runtime's contract with game code spells them.
    protected Vector2Int position;
    protected QuadTree? treeNode;
#pragma warning restore IDE1006

    public Vector2 Position => new(position.X, position.Y);

    public void OnAdd(QuadTree node) => treeNode = node;

    public void OnRemove(QuadTree node)
    {
        if (ReferenceEquals(treeNode, node)) treeNode = null;
    }

    /// <summary>Removes the entity from the node that holds it; nothing when it is in none.</summary>
    public void RemoveSelf()
    {
        if (treeNode is not null) QuadTree.RemoveEntityFromNode(treeNode, this);
    }
}
