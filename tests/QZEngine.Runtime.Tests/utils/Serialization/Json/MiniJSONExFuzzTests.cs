/*
 * Runs mutated JSON texts through the MiniJSONEx views and then through JsonDictionaryReader, with
 * an allocation limit handed to the runner. The views only have to return, while a text that the
 * reader accepts must also survive writing and reading again with its value types intact. The
 * parsed counter, shared with the callback, shows afterwards that the run met both accepted and
 * refused texts.
 */
using QZEngine.Runtime.Utils.Serialization.Json;

namespace QZEngine.Runtime.Tests.Utils.Serialization.Json;

public sealed class MiniJSONExFuzzTests
{
    private const int Cases = 4000;
    private const long MaxAllocatedBytes = 4L * 1024 * 1024;

    private static readonly string[] s_seeds =
    {
        """{"code":0,"msg":"ok","data":{"url":"http://127.0.0.1/cdn","list":[1,2.5,-3E2,true,null,"\u00e9\ud83d\ude00"]},"n":null}""",
        """[{"Dir":"Assets/BundleResources/ui","Strategy":1,"HashPath":true},{"Dir":"b","NameStrip":"_v[0-9]+"},7,"x",[]]""",
        """{"a":"1","b":"2","c":{"d":[[[]]]},"e":9223372036854775807,"f":-9223372036854775808,"g":1.0}""",
        """["a\"b\\c\n","\u0000",0,-0,1e-5,123456789012345678901234567890]""",
    };

    [Fact]
    public void Mutated_and_truncated_texts_give_views_or_empty_containers_and_values_round_trip_with_their_types()
    {
        var parsed = 0;

        FuzzCases.Run(FuzzCases.MutateText(s_seeds, Cases, seed: 19), json =>
        {
            MiniJSONEx.DeserializeToDictSS(json);
            MiniJSONEx.DeserializeToListDictSS(json);
            MiniJSONEx.DeserializeToDictSD(json);
            MiniJSONEx.DeserializeToList(json);
            MiniJSONEx.DeserializeToListS(json);
            // This view turns value texts into keys, so a mutation can produce a clash. The other
            // views are called outside the try because they may not throw on bad text.
            try
            {
                MiniJSONEx.DeserializeToReverseDictSS(json);
            }
            catch (ArgumentException)
            {
                // Documented: two members with the same value text.
            }

            if (!JsonDictionaryReader.TryParse(json, out var value)) return;
            parsed++;
            var written = JsonDictionaryReader.ToJson(value);
            Assert.True(JsonDictionaryReader.TryParse(written, out var again), "the written text reads back: " + written);
            // The second writing is compared with the first, not with json, whose spacing and
            // number spelling may differ from the writer's.
            Assert.Equal(written, JsonDictionaryReader.ToJson(again));
            Assert.Equal(Types(value), Types(again));
        }, MaxAllocatedBytes);

        // With no accepted text the round-trip checks would never have run; with all 4000
        // accepted, malformed input would not have been exercised.
        Assert.InRange(parsed, 1, Cases - 1);
    }

    /// <summary>
    /// Leaves out keys and values, which the text comparison already covers, and keeps only nesting
    /// and scalar types.
    /// </summary>
    private static string Types(object? value) => value switch
    {
        null => "null",
        Dictionary<string, object?> map => "{" + string.Join(",", map.Select(p => Types(p.Value))) + "}",
        List<object?> list => "[" + string.Join(",", list.Select(Types)) + "]",
        _ => value.GetType().Name,
    };
}
