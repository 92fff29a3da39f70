/*
 * Parses string properties under the invariant culture, so "1.5" reads alike on every machine; the
 * flag reader takes a fallback instead of reporting failure.
 */
using System.Globalization;

namespace Platform.UI;

/// <summary>Reads numbers and flags of widget properties; a value that does not parse counts as absent.</summary>
internal static class WidgetProperties
{
    internal static bool TryFloat(IReadOnlyDictionary<string, string> properties, string key, out float value)
    {
        value = 0;
        // Parsing accepts "NaN" and turns "1e99" into infinity, hence the finite check; use the
        // value only on true.
        return properties.TryGetValue(key, out var text)
            && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value)
            && float.IsFinite(value);
    }

    internal static bool TryInt(IReadOnlyDictionary<string, string> properties, string key, out int value)
    {
        value = 0;
        return properties.TryGetValue(key, out var text) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>
    /// The match is exact: "True" or "1" gives false, and the fallback serves a missing key.
    /// </summary>
    internal static bool Flag(IReadOnlyDictionary<string, string> properties, string key, bool fallback)
        => properties.TryGetValue(key, out var text) ? text == "true" : fallback;
}
