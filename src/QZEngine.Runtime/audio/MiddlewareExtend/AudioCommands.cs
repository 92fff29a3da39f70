namespace QZEngine.Runtime.Audio.MiddlewareExtend;

/// <summary>The command names of <see cref="AudioBankManager.ExecuteCommand"/>.</summary>
public static class AudioCommands
{
    public const string LoadBank = "LoadBank";
    public const string UnloadBank = "UnloadBank";
}
