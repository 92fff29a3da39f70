namespace QZEngine.Runtime.UI;

/// <summary>A peer backed by a table of named values, offered to the game code; the system has no implementation and never calls it.</summary>
public interface IRawViewPeerScript : IRawViewPeer
{
    object GetTable();

    bool IsDisposed();

    void Dispose();

    void Set<TKey, TValue>(TKey key, TValue value);

    void Get<TKey, TValue>(TKey key, out TValue value);

    IRawViewPeerScript GetAsPeerTable<TKey>(TKey key);
}
