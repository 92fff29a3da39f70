using System.Collections;
using System.Reflection;
using System.Text;

namespace QZEngine.Runtime.Net;

/// <summary>
/// The base of every game-server message; the concrete messages come from the game code. Its two members are
/// fields, not properties, so the reflection dump of <see cref="ToString"/> never walks into them.
/// </summary>
public abstract class NetMessage
{
#pragma warning disable IDE1006, CA1051 // the field names and their visibility are the contract game code reads
    /// <summary>On a response: the request message it answers, set just before the response callback runs; none for pushes.</summary>
    public NetMessage? NetRequest;

    /// <summary>Indentation depth of the text dump; 1 after construction and after every dump.</summary>
    public int tab = 1;
#pragma warning restore IDE1006, CA1051

    /// <summary>An indented dump of the public properties, for debug logs only (reads them by reflection).</summary>
    public override string ToString()
    {
        var text = new StringBuilder();
        Dump(text);
        return text.ToString();
    }

    private void Dump(StringBuilder text)
    {
        var type = GetType();
        text.Append(type.Name).Append(":{\n");
        foreach (var property in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (property.GetIndexParameters().Length != 0 || !property.CanRead) continue;
            Tabs(text, tab);
            var value = property.GetValue(this);
            if (value is null)
            {
                text.Append(property.Name).Append(" = Null }");
                continue;
            }

            text.Append(property.Name).Append(" = ");
            switch (value)
            {
                case NetMessage nested:
                    tab++;
                    text.Append("{\n");
                    Tabs(text, tab);
                    nested.tab = tab + 1;
                    text.Append(nested.ToString());
                    tab--;
                    Tabs(text, tab);
                    text.Append("}\n");
                    break;
                case IDictionary dictionary:
                    tab++;
                    text.Append("{\n");
                    foreach (DictionaryEntry entry in dictionary)
                    {
                        Tabs(text, tab);
                        text.Append('[').Append(entry.Key).Append("] : ").Append(TextOf(entry.Value)).Append(",\n");
                    }

                    tab--;
                    Tabs(text, tab);
                    text.Append(" }\n");
                    break;
                case IEnumerable list when value is not string:
                    tab++;
                    text.Append("[\n");
                    foreach (var element in list)
                    {
                        Tabs(text, tab);
                        text.Append(TextOf(element)).Append(",\n");
                    }

                    tab--;
                    Tabs(text, tab);
                    text.Append(" ]\n");
                    break;
                default:
                    text.Append(value).Append(",\n");
                    break;
            }
        }

        Tabs(text, tab - 1);
        text.Append('}');
        tab = 1;
    }

    private string? TextOf(object? value)
    {
        if (value is NetMessage message) message.tab = tab + 1;
        return value?.ToString();
    }

    private static void Tabs(StringBuilder text, int count)
    {
        if (count > 0) text.Append('\t', count);
    }
}
