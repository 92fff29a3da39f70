namespace QZEngine.Runtime.Meta.Data;

/// <summary>A disposable data object; every database row is one, and a store disposes a row when it leaves.</summary>
public interface IData : IDisposable
{
}
