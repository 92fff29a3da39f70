using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace QZEngine.Runtime.Utils;

/// <summary>
/// Assertions for programming errors: a failing one throws with a fixed text (the <c>info</c> forms append
/// "[info]") and logs nothing. Stateless; callable from any thread.
/// </summary>
public static class AssertHelper
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void IsTrue(bool args)
    {
        if (!args) Throw("args is false", null, false);
    }

    public static void IsTrue(bool args, string? info)
    {
        if (!args) Throw("args is false", info, true);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void IsFalse(bool args)
    {
        if (args) Throw("args is true", null, false);
    }

    public static void IsFalse(bool args, string? info)
    {
        if (args) Throw("args is true", info, true);
    }

    /// <summary>Fails unless both are the same object (identity, not value equality).</summary>
    public static void AreEqual(object? args1, object? args2)
    {
        if (!ReferenceEquals(args1, args2)) Throw("they are not equal", null, false);
    }

    /// <summary>Fails unless both are the same object (identity, not value equality).</summary>
    public static void AreEqual(object? args1, object? args2, string? info)
    {
        if (!ReferenceEquals(args1, args2)) Throw("they are not equal", info, true);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void AreEqual(int args1, int args2)
    {
        if (args1 != args2) Throw("they are not equal", null, false);
    }

    /// <summary>Fails when both are the same object.</summary>
    public static void AreNotEqual(object? args1, object? args2)
    {
        if (ReferenceEquals(args1, args2)) Throw("they are equal", null, false);
    }

    /// <summary>Fails when both are the same object.</summary>
    public static void AreNotEqual(object? args1, object? args2, string? info)
    {
        if (ReferenceEquals(args1, args2)) Throw("they are equal", info, true);
    }

    /// <summary>Throws <see cref="ArgumentNullException"/> named "args is null" when <paramref name="args"/> is null.</summary>
    public static void IsNotNull([NotNull] object? args)
    {
        if (args is null) ThrowNull(null, false);
    }

    public static void IsNotNull([NotNull] object? args, string? info)
    {
        if (args is null) ThrowNull(info, true);
    }

    public static void IsNotNullOrEmpty([NotNull] string? args)
    {
        if (string.IsNullOrEmpty(args)) Throw("string is null or empty", null, false);
    }

    public static void IsNotNullOrEmpty([NotNull] string? args, string? info)
    {
        if (string.IsNullOrEmpty(args)) Throw("string is null or empty", info, true);
    }

    public static void IsNull(object? args)
    {
        if (args is not null) Throw("args is not null", null, false);
    }

    public static void IsNull(object? args, string? info)
    {
        if (args is not null) Throw("args is not null", info, true);
    }

    public static void IsNullOrEmpty(string? args)
    {
        if (!string.IsNullOrEmpty(args)) Throw("args is not null or empty", null, false);
    }

    public static void IsNullOrEmpty(string? args, string? info)
    {
        if (!string.IsNullOrEmpty(args)) Throw("args is not null or empty", info, true);
    }

    /// <summary>Always throws, with <paramref name="args"/> as the message.</summary>
    [DoesNotReturn]
    public static void Fail(string? args) => throw new Exception(args);

    [DoesNotReturn]
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Throw(string text, string? info, bool withInfo) =>
        throw new Exception(withInfo ? text + FormatInfo(info) : text);

    [DoesNotReturn]
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowNull(string? info, bool withInfo) =>
        throw new ArgumentNullException(withInfo ? "args is null" + FormatInfo(info) : "args is null");

    private static string FormatInfo(string? info) => "[" + info + "]";
}
