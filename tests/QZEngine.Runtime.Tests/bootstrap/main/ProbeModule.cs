using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.Tests.Bootstrap;

/// <summary>What the probe modules of one base root share: the failures to script and the calls they saw, with the module's number.</summary>
internal sealed class ProbeScript
{
    public List<string> Calls { get; } = new();

    /// <summary>How many coming <c>GameStart</c> calls throw.</summary>
    public int StartFailures { get; set; }

    /// <summary>How many coming <c>AfterGameReStart</c> calls throw.</summary>
    public int AfterRestartFailures { get; set; }

    public int Instances { get; set; }
}

/// <summary>A scoped "Engine" module that records its lifecycle in its script and throws where the script says.</summary>
internal sealed class ProbeModule : IGameModule
{
    private readonly ProbeScript _script;
    private readonly int _number;

    public ProbeModule(ProbeScript script)
    {
        _script = script;
        _number = ++script.Instances;
    }

    public GameModulePriority Priority => GameModulePriority.Low;

    public void GameAwake() => Record("GameAwake");

    public void GameStart()
    {
        Record("GameStart");
        if (_script.StartFailures-- > 0) throw new InvalidOperationException("probe start failure");
    }

    public void GameEnter() => Record("GameEnter");

    public void GameDispose() => Record("GameDispose");

    public void BeforeGameReStart(bool needRefresh) => Record("BeforeGameReStart:" + needRefresh);

    public void AfterGameReStart(bool needRefresh)
    {
        Record("AfterGameReStart:" + needRefresh);
        if (_script.AfterRestartFailures-- > 0) throw new InvalidOperationException("probe restart failure");
    }

    public void GameQuit() => Record("GameQuit");

    private void Record(string call) => _script.Calls.Add(call + "#" + _number);
}
