namespace Platform.UI;

/// <summary>The global touch switch as the stage reads it once per frame.</summary>
public interface IStageInputSwitch
{
    bool IsTouchEnabled { get; }
}
