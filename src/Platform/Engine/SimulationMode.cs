namespace Platform.Engine;

/// <summary>When physics steps.</summary>
public enum SimulationMode
{
    /// <summary>In each fixed step.</summary>
    FixedUpdate,

    /// <summary>Once per frame.</summary>
    Update,

    /// <summary>Only when script code asks (<see cref="Physics.Simulate"/>).</summary>
    Script,
}
