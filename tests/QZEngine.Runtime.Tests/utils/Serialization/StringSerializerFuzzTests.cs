/*
 * Feeds damaged binary data to StringSerializer and requires each TryDeserialize call to return
 * instead of throwing, with an allocation limit handed to the runner. The seeds are decoded from
 * Base64 before mutation and encoded again afterwards, so the damage hits the payload and is not
 * stopped by the Base64 check.
 */
using QZEngine.Runtime.Utils.Serialization;

namespace QZEngine.Runtime.Tests.Utils.Serialization;

public sealed class StringSerializerFuzzTests : Services.RuntimeServicesBase
{
    private const int Cases = 3000;
    private const long MaxAllocatedBytes = 16L * 1024 * 1024;

    [Fact]
    public void Mutated_and_truncated_texts_give_a_value_or_false_within_bounded_allocation()
    {
        using var serializer = new StringSerializer();
        var seeds = new[]
        {
            serializer.Serialize(new PlainRecord { Id = 7, Name = "n\u00e9", Scores = [1.5, -2], Counts = new() { ["a"] = 1, ["bb"] = 2 } }),
            serializer.Serialize(new Position(3, -4, "label")),
            serializer.Serialize<object>(new object[] { 1, "two", 3.5, true, null!, new object[] { new Dictionary<string, object> { ["k"] = "v" } } }),
            serializer.Serialize(new List<string> { "a", "\ud83d\ude00", "" }),
            serializer.Serialize(new Dictionary<string, long> { ["x"] = long.MaxValue, ["y"] = -1 }),
        }.Select(Convert.FromBase64String).ToArray();
        var accepted = 0;

        FuzzCases.Run(FuzzCases.Mutate(seeds, Cases, seed: 19).Select(Convert.ToBase64String), text =>
        {
            if (serializer.TryDeserialize<object>(text, out _)) accepted++;
            // The results are ignored, since whether damaged bytes still fit a given type is a
            // matter of chance; only an exception would matter.
            serializer.TryDeserialize<PlainRecord>(text, out _);
            serializer.TryDeserialize<Position>(text, out _);
            serializer.TryDeserialize<List<string>>(text, out _);
            serializer.TryDeserialize<Dictionary<string, object>>(text, out _);
        }, MaxAllocatedBytes);

        // Counts the object target alone, and needs at least one accepted and one refused text.
        Assert.InRange(accepted, 1, Cases - 1);
    }
}
