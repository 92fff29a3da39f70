using System.Collections;
using System.Collections.Concurrent;
using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.Tests.Http;

/// <summary>
/// A stand-in frame loop for the tests of this folder: a main-thread synchronization context pumped once
/// per frame and a routine host stepped once per frame. Frames advance only when something was posted, so
/// waiting costs no fixed sleep.
/// </summary>
internal sealed class FrameDriver : SynchronizationContext, ICoroutineService
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _posted = new();
    private readonly SemaphoreSlim _signal = new(0);
    private readonly List<IEnumerator> _routines = new();

    public int Frames { get; private set; }

    public override void Post(SendOrPostCallback d, object? state)
    {
        _posted.Enqueue((d, state));
        _signal.Release();
    }

    public override void Send(SendOrPostCallback d, object? state) => throw new NotSupportedException();

    public void StartCoroutine(IEnumerator routine) => _routines.Add(routine);

    public IEnumerator WaitForSeconds(float seconds)
    {
        yield return null;
    }

    /// <summary>One frame: pump what was posted before it, then step every routine once.</summary>
    public void Tick()
    {
        Frames++;
        var previous = Current;
        SetSynchronizationContext(this);
        try
        {
            for (var count = _posted.Count; count > 0 && _posted.TryDequeue(out var item); count--)
            {
                item.Callback(item.State);
            }
            for (var i = _routines.Count - 1; i >= 0; i--)
            {
                if (!_routines[i].MoveNext()) _routines.RemoveAt(i);
            }
        }
        finally
        {
            SetSynchronizationContext(previous);
        }
    }

    /// <summary>Ticks until <paramref name="done"/> holds, waiting for posts between frames; fails after 20 s.</summary>
    public void RunUntil(Func<bool> done)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        Tick();
        while (!done())
        {
            var left = deadline - DateTime.UtcNow;
            if (left <= TimeSpan.Zero) throw new TimeoutException("The frame loop did not reach its condition.");
            _signal.Wait(left < TimeSpan.FromMilliseconds(50) ? left : TimeSpan.FromMilliseconds(50));
            Tick();
        }
    }

    /// <summary>Runs <paramref name="start"/> on the frame loop and ticks until its task ends.</summary>
    public T Run<T>(Func<Task<T>> start)
    {
        var task = StartOnLoop(start);
        RunUntil(() => task.IsCompleted);
        return task.GetAwaiter().GetResult();
    }

    public void Run(Func<Task> start)
    {
        var task = StartOnLoop(start);
        RunUntil(() => task.IsCompleted);
        task.GetAwaiter().GetResult();
    }

    private TTask StartOnLoop<TTask>(Func<TTask> start)
    {
        var previous = Current;
        SetSynchronizationContext(this);
        try
        {
            return start();
        }
        finally
        {
            SetSynchronizationContext(previous);
        }
    }
}
