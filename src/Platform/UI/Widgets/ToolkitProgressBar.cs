/*
 * Reduces a value and a maximum to one share that drives two optional children. Setters,
 * construction and property loading store their input first, then run the same refresh. The bar is
 * scaled from its width at construction, not its current width, so repeated refreshes don't
 * compound.
 */
namespace Platform.UI;

/// <summary>A component showing <see cref="Value"/> of <see cref="Max"/>: its "bar" child is stretched to the share and its "title" child reads the share in percent ("50%"). Main thread only.</summary>
public class ToolkitProgressBar : ToolkitComponent
{
    private double _value;
    private double _max = 100;
    /// <summary>
    /// Stays -1 until a "bar" child is found at construction; while negative, the refresh leaves
    /// the bar alone.
    /// </summary>
    private float _barFullWidth = -1;
    private int _shownPercent = -1;

    public double Value
    {
        get => _value;
        set
        {
            _value = value;
            Update();
        }
    }

    public double Max
    {
        get => _max;
        set
        {
            _max = value;
            Update();
        }
    }

    protected override void OnConstructed()
    {
        if (GetChild("bar") is { } bar) _barFullWidth = bar.Width;
        Update();
    }

    protected override void ApplyProperties(IReadOnlyDictionary<string, string> properties)
    {
        base.ApplyProperties(properties);
        // Writes the fields directly, so the refresh runs once with both values in place.
        if (WidgetProperties.TryFloat(properties, "max", out var max)) _max = max;
        if (WidgetProperties.TryFloat(properties, "value", out var value)) _value = value;
        Update();
    }

    private void Update()
    {
        // A maximum of zero or below gives share 0 instead of dividing; 150 of 100 clamps to 1.
        var share = _max > 0 ? Math.Clamp(_value / _max, 0, 1) : 0;
        if (_barFullWidth >= 0 && GetChild("bar") is { } bar) bar.Width = (float)(_barFullWidth * share);
        if (GetChild("title") is ToolkitTextField title)
        {
            // Midpoints round to even: 1 of 8 is 12.5 and reads "12%".
            var percent = (int)Math.Round(share * 100);
            if (percent != _shownPercent)
            {
                _shownPercent = percent;
                title.Text = percent.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
            }
        }
    }
}
