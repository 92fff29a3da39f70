namespace QZEngine.Runtime.Utils.Common;

/// <summary>Array and list helpers. Main thread: the shared generator holds no lock.</summary>
public static class Collection
{
#pragma warning disable IDE1006 // Names kept as the runtime's contract with game code spells them.
    private static readonly Random _random = new();
#pragma warning restore IDE1006

    /// <summary>True for the same array (or both null), or two arrays of equal length with pairwise equal elements.</summary>
    public static bool ArraysEqual<T>(T[]? a1, T[]? a2)
    {
        if (ReferenceEquals(a1, a2)) return true;
        if (a1 is null || a2 is null || a1.Length != a2.Length) return false;
        var comparer = EqualityComparer<T>.Default;
        for (var i = 0; i < a1.Length; i++)
        {
            if (!comparer.Equals(a1[i], a2[i])) return false;
        }
        return true;
    }

    /// <summary>A uniformly chosen element, or the default of <typeparamref name="T"/> for an empty list.</summary>
    public static T? GetRandomItemFromList<T>(IList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        return list.Count == 0 ? default : list[_random.Next(0, list.Count)];
    }

    /// <summary>The member of <typeparamref name="T"/> named by <paramref name="e"/> (exact name or number); any other text throws <see cref="ArgumentException"/>.</summary>
    public static T ToEnum<T>(string e) where T : struct, Enum => Enum.Parse<T>(e);
}
