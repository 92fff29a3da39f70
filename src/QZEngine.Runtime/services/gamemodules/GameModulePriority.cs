namespace QZEngine.Runtime.Services;

/// <summary>Run order of game modules; higher values run first.</summary>
public enum GameModulePriority
{
    Low = 0,
    Normal = 1,
    High = 2,
}
