/*
 * Pins down the exact texts and exception types of AssertHelper. Failures feeds the table test
 * with one failing call per row, a separate fact covers the null check with its different
 * exception type, and the last fact runs calls that must return quietly.
 */
using QZEngine.Runtime.Utils;

namespace QZEngine.Runtime.Tests.Logging;

public class AssertHelperTests
{
    /// <summary>
    /// Two distinct plain objects, equal only to themselves.
    /// </summary>
    private static readonly object s_a = new(), s_b = new();

    /// <summary>
    /// Each row holds a label, a failing call and its text. Extra information is appended in
    /// brackets, and passing null explicitly still gives "[]", unlike leaving it out. The two lists
    /// have equal contents but are separate instances, so they count as unequal.
    /// </summary>
    public static TheoryData<string, Action, string> Failures => new()
    {
        { "IsTrue", () => AssertHelper.IsTrue(false), "args is false" },
        { "IsTrue info", () => AssertHelper.IsTrue(false, "size"), "args is false[size]" },
        { "IsTrue null info", () => AssertHelper.IsTrue(false, null), "args is false[]" },
        { "IsFalse", () => AssertHelper.IsFalse(true, "f"), "args is true[f]" },
        { "AreEqual objects", () => AssertHelper.AreEqual(new List<int> { 1 }, new List<int> { 1 }), "they are not equal" },
        { "AreEqual info", () => AssertHelper.AreEqual(s_a, s_b, "i"), "they are not equal[i]" },
        { "AreEqual ints", () => AssertHelper.AreEqual(3, 4), "they are not equal" },
        { "AreNotEqual", () => AssertHelper.AreNotEqual(s_a, s_a, "x"), "they are equal[x]" },
        { "IsNotNullOrEmpty", () => AssertHelper.IsNotNullOrEmpty(""), "string is null or empty" },
        { "IsNull", () => AssertHelper.IsNull(s_a, "n"), "args is not null[n]" },
        { "IsNullOrEmpty", () => AssertHelper.IsNullOrEmpty("t"), "args is not null or empty" },
        { "Fail", () => AssertHelper.Fail("my own text"), "my own text" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Failing_assertion_throws_its_fixed_text(string name, Action assertion, string message)
    {
        // Assert.Throws wants exactly Exception; a derived type would fail the row.
        var error = Assert.Throws<Exception>(assertion);

        Assert.True(message == error.Message, name);
    }

    [Fact]
    public void Missing_object_raises_the_argument_null_kind_named_by_the_text()
    {
        var plain = Assert.Throws<ArgumentNullException>(() => AssertHelper.IsNotNull(null));
        var withInfo = Assert.Throws<ArgumentNullException>(() => AssertHelper.IsNotNull(null, "player"));

        // The one-string constructor of ArgumentNullException takes a parameter name, which is why
        // the text is found in ParamName.
        Assert.Equal("args is null", plain.ParamName);
        Assert.Equal("args is null[player]", withInfo.ParamName);
    }

    [Fact]
    public void Passing_assertions_do_nothing()
    {
        // Nothing is asserted here, since any exception thrown by these calls fails the test.
        AssertHelper.IsTrue(true);
        AssertHelper.IsFalse(false, "i");
        AssertHelper.AreEqual(s_a, s_a);
        AssertHelper.AreEqual(3, 3);
        AssertHelper.AreNotEqual(s_a, s_b);
        AssertHelper.IsNotNull(s_a);
        AssertHelper.IsNotNullOrEmpty("s");
        AssertHelper.IsNull(null);
        AssertHelper.IsNullOrEmpty(null);
    }
}
