namespace QZEngine.Runtime.Services;

/// <summary>The lifecycle contract of a service driven by a game module service.</summary>
public interface IGameModule
{
    GameModulePriority Priority { get; }

    /// <summary>Right after the container is built.</summary>
    void GameAwake();

    /// <summary>At the first frame, before the hot update.</summary>
    void GameStart();

    /// <summary>When the game is entered.</summary>
    void GameEnter();

    /// <summary>When the main behaviour is destroyed.</summary>
    void GameDispose();

    /// <summary>Before the player scopes are replaced.</summary>
    void BeforeGameReStart(bool needRefresh);

    /// <summary>After the modules were collected again.</summary>
    void AfterGameReStart(bool needRefresh);

    /// <summary>When the application quits.</summary>
    void GameQuit();
}
