using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.Utils;

/// <summary>
/// The global touch switch by tokens. Turning touch back on clears the UI stage's cached touch target; the
/// stage asks this switch in its own hit testing. Main thread only.
/// </summary>
public sealed class GlobalInputService : IGlobalInputService, IDisposable
{
    /// <summary>Passed to <see cref="EnableInput"/> to release every token.</summary>
    public const int AllTokens = -1;

    private readonly HashSet<int> _tokens = new();
    private readonly ITouchUIProbe _ui;
    private bool _touchAble = true;
    private int _curToken;

    public GlobalInputService(ITouchUIProbe? ui = null) => _ui = ui ?? NoTouchUI.Instance;

    public bool IsTouchEnabled => _touchAble;

    public bool IsTouchOnUI => _ui.IsTouchOnStage;

    public int DisableInput()
    {
        var token = _curToken++;
        _tokens.Add(token);
        _touchAble = false;
        return token;
    }

    public bool EnableInput(int token)
    {
        if (token == AllTokens) _tokens.Clear();
        else _tokens.Remove(token);
        var was = _touchAble;
        _touchAble = _tokens.Count == 0;
        if (was != _touchAble) _ui.ClearStageTouchTarget();
        return _touchAble;
    }

    /// <summary>Drops every token; the switch itself keeps its state.</summary>
    public void Dispose() => _tokens.Clear();
}
