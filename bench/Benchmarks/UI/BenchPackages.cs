using System.Text;

namespace QZBench.UI;

/// <summary>Package definitions for the toolkit benchmarks.</summary>
internal static class BenchPackages
{
    /// <summary>A package with "Grid" and "Plain": components of <paramref name="children"/> 20x20 graphs in rows of 40 (so 1 + children objects).</summary>
    public static string Grid(string name, int children)
    {
        var sb = new StringBuilder();
        for (var i = 0; i < children; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append("{\"id\":\"g").Append(i).Append("\",\"name\":\"g").Append(i).Append("\",\"type\":\"graph\",\"x\":")
                .Append(i % 40 * 25).Append(",\"y\":").Append(i / 40 * 25).Append(",\"width\":20,\"height\":20}");
        }
        var items = sb.ToString();
        return "{\"format\":1,\"id\":\"" + name + "\",\"name\":\"" + name + "\",\"items\":["
            + "{\"id\":\"grid\",\"name\":\"Grid\",\"type\":\"component\",\"width\":1000,\"height\":1000,\"children\":[" + items + "]},"
            + "{\"id\":\"plain\",\"name\":\"Plain\",\"type\":\"component\",\"width\":1000,\"height\":1000,\"children\":[" + items + "]}]}";
    }
}
