namespace Platform.Engine;

/// <summary>
/// A behaviour that takes engine messages (see <see cref="EngineMessages"/>): the engine hands it the name of
/// an allow-listed method and the message text on the main thread, through this interface only.
/// </summary>
public interface IEngineMessageReceiver
{
    /// <summary>Runs the message <paramref name="methodName"/> (one of <see cref="EngineMessages.AllowedMethods"/>) with its text.</summary>
    void ReceiveEngineMessage(string methodName, string? text);
}
