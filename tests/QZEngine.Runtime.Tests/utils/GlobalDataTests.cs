/*
 * Checks a static store of text values by key, including what it logs. The store outlives a test,
 * so it is reset both before and after each one.
 */
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Tests.TestSupport;
using QZEngine.Runtime.Utils;

namespace QZEngine.Runtime.Tests.Utils;

public sealed class GlobalDataTests : DefaultLoggerFixture
{
    public GlobalDataTests() => GlobalData.ResetForTests();

    public override void Dispose()
    {
        GlobalData.ResetForTests();
        base.Dispose();
    }

    [Fact]
    public void A_key_never_set_gives_the_empty_text_and_deleting_it_does_nothing()
    {
        Assert.Equal("", GlobalData.GetData("missing"));
        // Deleting an unknown key must neither throw nor log.
        GlobalData.DelData("missing");
        Assert.Empty(Logged);
    }

    [Fact]
    public void Setting_a_key_again_replaces_the_value_with_one_warning()
    {
        GlobalData.SetData("k", "1");
        GlobalData.SetData("k", "2");

        Assert.Equal("2", GlobalData.GetData("k"));
        // Only the second set warns; the first set, the reads and the earlier calls add no line.
        Assert.Equal([(LogLevel.Warning, "SetDataCache repeat key: k")], Logged);
        GlobalData.DelData("k");
        Assert.Equal("", GlobalData.GetData("k"));
    }
}
