using System.Numerics;

namespace QZEngine.Runtime.EngineUtils.AlgoUtils.QuadTree;

/// <summary>An entry of a <see cref="QuadTree"/>: a position and the node that takes or gives it up.</summary>
public interface IQuadTreeEntity
{
    Vector2 Position { get; }

    void OnAdd(QuadTree node);

    void OnRemove(QuadTree node);
}
