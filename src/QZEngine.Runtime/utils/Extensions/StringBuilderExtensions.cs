/*
 * Builds indented text on a caller's StringBuilder. The public methods all go through Indent,
 * which returns the same builder so the append can chain on.
 */
using System.Globalization;
using System.Text;

namespace QZEngine.Runtime.Utils.Extensions;

/// <summary>Indented appends: each writes the indent unit of four blanks <c>indent</c> times first (none for 0 or less).</summary>
public static class StringBuilderExtensions
{
    private const string IndentUnit = "    ";

    public static StringBuilder Write(this StringBuilder builder, int indent, string? text) =>
        Indent(builder, indent).Append(text);

    /// <summary>
    /// A null text appends nothing, leaving just the indent and Environment.NewLine.
    /// </summary>
    public static StringBuilder WriteLine(this StringBuilder builder, int indent, string? text) =>
        Indent(builder, indent).Append(text).AppendLine();

    /// <summary>The indent, then the composite-formatted text (invariant culture).</summary>
    public static StringBuilder WriteFormat(this StringBuilder builder, int indent, string format, params object?[] args) =>
        Indent(builder, indent).AppendFormat(CultureInfo.InvariantCulture, format, args);

    /// <summary>
    /// Literal braces in format must be doubled; a malformed format throws FormatException after
    /// the indent is already written.
    /// </summary>
    public static StringBuilder WriteLineFormat(this StringBuilder builder, int indent, string format, params object?[] args) =>
        Indent(builder, indent).AppendFormat(CultureInfo.InvariantCulture, format, args).AppendLine();

    private static StringBuilder Indent(StringBuilder builder, int indent)
    {
        // Extension methods can be called on null, so this check covers every public method.
        ArgumentNullException.ThrowIfNull(builder);
        for (var i = 0; i < indent; i++) builder.Append(IndentUnit);
        return builder;
    }
}
