namespace QZEngine.Runtime.ConfigTable;

/// <summary>The empty base of tuple structures in generated config code.</summary>
public class TupleStructBase
{
}
