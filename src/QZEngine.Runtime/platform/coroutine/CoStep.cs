using System.Collections;
using Platform.Engine;
using EngineCoroutine = Platform.Engine.Coroutine;

namespace QZEngine.Runtime.Utils.Coroutine;

/// <summary>
/// The step function the engine runs for one record: advances the caller's routine one step per engine wait,
/// polls custom wait values, holds while suspended, and ends when the record finishes. Nested routines are run
/// here rather than by the engine, so that an exception anywhere in the routine is caught and the record removed.
/// </summary>
internal sealed class CoStep : IEnumerator
{
    private readonly CoWarp _warp;
    private readonly List<IEnumerator> _stack = new(2);

    public CoStep(CoWarp warp)
    {
        _warp = warp;
        _stack.Add(warp.It);
    }

    public object? Current { get; private set; }

    public bool MoveNext()
    {
        Current = null;
        if (!_warp.IsFinished && _warp.mIsRunning) Advance();
        if (_warp.IsFinished)
        {
            CoUtil.Finish(_warp);
            _stack.Clear();
            return false;
        }
        if (!_warp.mIsRunning) Current = HeldWait(_stack[^1].Current);
        return true;
    }

    public void Reset() => throw new NotSupportedException();

    private void Advance()
    {
        while (true)
        {
            var top = _stack[^1];
            if (top.Current is IYieldObject wait && !wait.IsDone()) return;

            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                CoUtil.Fail(_warp, e);
                return;
            }
            if (_warp.IsFinished) return;
            if (!moved)
            {
                _stack.RemoveAt(_stack.Count - 1);
                if (_stack.Count == 0)
                {
                    _warp.isFinished = true;
                    return;
                }
                continue;
            }

            var value = top.Current;
            if (value is IEnumerator nested and not IYieldObject)
            {
                _stack.Add(nested);
                continue;
            }
            // A custom wait value is polled here once per frame; the engine sees a one-frame wait.
            Current = value is IYieldObject ? null : value;
            return;
        }
    }

    // While suspended the time waits are handed to the engine again; anything else becomes a one-frame wait,
    // since a finished routine handle would have the engine step this function again at once.
    private static object? HeldWait(object? current) =>
        current is WaitForSeconds or WaitForSecondsRealtime || current is EngineCoroutine { IsFinished: false } ? current : null;
}
