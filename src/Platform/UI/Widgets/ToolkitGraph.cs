/*
 * Keeps the shape, colours, outline width and corner radius of a graph object. Each setter stores
 * its value and then calls Touch, even when the value is unchanged. ApplyProperties assigns
 * through these setters, so values read from text are clamped like those set in code.
 */
using Platform.Rendering;

namespace Platform.UI;

/// <summary>A drawn shape: rectangle, rounded rectangle or ellipse, filled, with an optional outline. Main thread only.</summary>
public class ToolkitGraph : ToolkitObject
{
    private GraphShape _shape = GraphShape.Rectangle;
    private RenderColor _fillColor = RenderColor.White;
    private RenderColor _lineColor = RenderColor.Black;
    private float _lineSize;
    private float _cornerRadius;

    public GraphShape Shape
    {
        get => _shape;
        set { _shape = value; Touch(); }
    }

    public RenderColor FillColor
    {
        get => _fillColor;
        set { _fillColor = value; Touch(); }
    }

    public RenderColor LineColor
    {
        get => _lineColor;
        set { _lineColor = value; Touch(); }
    }

    /// <summary>Outline width in logical pixels; 0 draws none.</summary>
    public float LineSize
    {
        get => _lineSize;
        // A negative width is stored as 0, so -2 reads back as 0.
        set { _lineSize = Math.Max(0, value); Touch(); }
    }

    public float CornerRadius
    {
        get => _cornerRadius;
        set { _cornerRadius = Math.Max(0, value); Touch(); }
    }

    protected override void ApplyProperties(IReadOnlyDictionary<string, string> properties)
    {
        // A missing key keeps the current shape, but an unknown name, even "Rect" with a capital,
        // selects None.
        if (properties.TryGetValue("shape", out var shape))
        {
            Shape = shape switch
            {
                "rect" => GraphShape.Rectangle,
                "roundrect" => GraphShape.RoundedRectangle,
                "ellipse" => GraphShape.Ellipse,
                _ => GraphShape.None,
            };
        }
        // The current colour is the fallback, so a missing or malformed value such as "#FFF"
        // leaves it unchanged.
        FillColor = ToolkitColor.Read(properties, "fill", _fillColor);
        LineColor = ToolkitColor.Read(properties, "line", _lineColor);
        if (WidgetProperties.TryFloat(properties, "lineSize", out var lineSize)) LineSize = lineSize;
        if (WidgetProperties.TryFloat(properties, "radius", out var radius)) CornerRadius = radius;
    }
}
