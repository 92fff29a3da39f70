namespace QZEngine.Runtime.Audio.MiddlewareExtend;

/// <summary>Kinds of global parameter; declared for game code, used by no operation.</summary>
public enum ParameterType
{
    Continuous = 0,
    Discrete = 1,
    Labeled = 2,
}
