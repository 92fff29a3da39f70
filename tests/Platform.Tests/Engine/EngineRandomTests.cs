/*
 * Pins the contract of EngineRandom: reseeding with the same value replays the sequence, an
 * integer range excludes its upper end, so Range(0, 3) yields 0 to 2, and equal ends return that
 * value.
 */
using Platform.Engine;

namespace Platform.Tests.Engine;

public sealed class EngineRandomTests : EngineFixture
{
    [Fact]
    public void A_seed_repeats_the_sequence_and_ranges_keep_their_ends()
    {
        EngineRandom.InitState(7);
        var first = Enumerable.Range(0, 20).Select(_ => EngineRandom.Range(0, 3)).ToArray();
        EngineRandom.InitState(7);
        Assert.Equal(first, Enumerable.Range(0, 20).Select(_ => EngineRandom.Range(0, 3)));
        Assert.All(first, v => Assert.InRange(v, 0, 2));
        Assert.Equal(5, EngineRandom.Range(5, 5));
        Assert.Equal(2f, EngineRandom.Range(2f, 2f));
        for (var i = 0; i < 200; i++) Assert.InRange(EngineRandom.Range(-1f, 1f), -1f, 1f);
    }
}
