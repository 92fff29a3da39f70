namespace QZGame.Runtime.ActionReporter;

/// <summary>A player action of the game code; the reporter carries these members without reading them.</summary>
public interface IPlayerAction
{
    bool IsReported { get; set; }

    string UUID { get; set; }
}
