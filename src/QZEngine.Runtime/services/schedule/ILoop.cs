namespace QZEngine.Runtime.Meta;

/// <summary>Something advanced once per frame by the frame's scaled time, in seconds.</summary>
public interface ILoop
{
    void Update(float deltaTime);
}
