/*
 * Runs several walks as one by keeping an index to the current enumerator, which MoveNext advances
 * and Reset sets back to 0.
 */
using System.Collections;

namespace QZEngine.Runtime.UniBundles;

/// <summary>Chains enumerators: every element of the first, then of the second, and so on.</summary>
public sealed class CompositeEnumerator<T> : IEnumerator<T>
{
    private readonly IEnumerator<T>[] _enumerators;
    private int _currentEnumeratorIndex;

    public CompositeEnumerator(IEnumerable<IEnumerator<T>> enumerators)
    {
        ArgumentNullException.ThrowIfNull(enumerators);
        _enumerators = enumerators.ToArray();
    }

    /// <summary>
    /// Throws IndexOutOfRangeException once MoveNext has run past the last enumerator.
    /// </summary>
    public T Current => _enumerators[_currentEnumeratorIndex].Current;

    public void Dispose()
    {
        // The chain owns the enumerators passed in and ends them here, even those not reached.
        foreach (var enumerator in _enumerators) enumerator.Dispose();
    }

    /// <summary>
    /// Skips empty walks: with lengths 0 and 2, the first call moves the index to 1, the third to 2
    /// and returns false.
    /// </summary>
    public bool MoveNext()
    {
        while (_currentEnumeratorIndex < _enumerators.Length && !_enumerators[_currentEnumeratorIndex].MoveNext()) _currentEnumeratorIndex++;
        return _currentEnumeratorIndex < _enumerators.Length;
    }

    object? IEnumerator.Current => Current;

    public void Reset()
    {
        foreach (var enumerator in _enumerators) enumerator.Reset();
        _currentEnumeratorIndex = 0;
    }
}
