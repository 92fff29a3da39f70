namespace Platform.Engine;

/// <summary>
/// Implemented by stored data that the engine turns into live values: <see cref="OnAfterDeserialize"/> runs once
/// the stored fields are filled, <see cref="OnBeforeSerialize"/> before they are written. Main thread.
/// </summary>
public interface ISerializationCallbackReceiver
{
    void OnBeforeSerialize();

    void OnAfterDeserialize();
}
