namespace QZEngine.Runtime.Utils.Graphic;

/// <summary>The process-wide graphics quality level, read and written by the game code.</summary>
public static class GraphicSetting
{
    public enum Level
    {
        None = 0,
        Low = 1,
        Middle = 2,
        High = 3,
    }

    /// <summary>Starts as <see cref="Level.Low"/>.</summary>
    public static Level GraphicLevel { get; set; } = Level.Low;

    internal static void ResetForTests() => GraphicLevel = Level.Low;
}
