namespace QZGame.Runtime.App.HotUpdate;

/// <summary>A game code module or its metadata could not be loaded; the game entry stops and the next entry starts over.</summary>
public sealed class CodeModuleLoadException : Exception
{
    public CodeModuleLoadException(string message)
        : base(message)
    {
    }

    public CodeModuleLoadException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
