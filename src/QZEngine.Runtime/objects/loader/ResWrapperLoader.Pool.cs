/*
 * Instances that game code has finished with are parked here and reused when the same path is
 * requested again, which avoids loading a new one. MountGOLoader has to run first, because it
 * picks the maker whose handles the other methods resolve and release. LoadGOFromPool then takes a
 * parked instance or asks the maker for a new one, and ReturnGOToPool puts it back. Tick thins out
 * paths that are no longer requested, and ClearAllGOInPool empties one path or all of them. The
 * queues and the parked set must change together, since the set alone decides whether a return is
 * accepted.
 */
using Platform.Engine;
using QZEngine.Runtime.AssetWrapper.ResWrapper;
using QZEngine.Runtime.AssetWrapper.ResWrapper.Command;
using QZEngine.Runtime.AssetWrapper.Runtime;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.AssetWrapper.ResLoader;

/// <summary>
/// The instance pool: parked instances per path, oldest first, handed out again by path; handles are the instance
/// maker's. A handle is parked at most once, and a parked instance that game code released is skipped.
/// </summary>
public sealed partial class ResWrapperLoader
{
    private readonly AssetLoadFinish _forwardPoolFinish;
    private readonly Dictionary<string, Queue<GOWrapperBase>> _poolCache = new(StringComparer.Ordinal);
    /// <summary>
    /// Last time each path was requested, in the time service's seconds. Tick also writes it after
    /// a release, but returning an instance does not.
    /// </summary>
    private readonly Dictionary<string, long> _touchTime = new(StringComparer.Ordinal);
    /// <summary>
    /// Handles created through LoadGOFromPool; only their load results are passed on to
    /// WrapperInPoolLoadFinish.
    /// </summary>
    private readonly HashSet<ResWrapperRef> _idSet = new();
    private readonly HashSet<GOWrapperBase> _parked = new(ReferenceEqualityComparer.Instance);
    private readonly List<string> _pathsToRemove = new();
    private readonly List<string> _pathsToTouch = new();
    private readonly List<Queue<GOWrapperBase>> _queueScratch = new();
    private IResWrapperLoader? _goLoader;
    private ITimeService? _timeService;
    private bool _tickToRelease;
    private int _interval;
    private long _lastTickTime;

    public event AssetLoadFinish? WrapperInPoolLoadFinish;

    /// <summary>The number of instances parked under <paramref name="assetPath"/>.</summary>
    public int ParkedCount(string assetPath) => _poolCache.TryGetValue(assetPath, out var queue) ? queue.Count : 0;

    /// <summary>Whether <paramref name="assetPath"/> has an entry in the pool (parked instances or an empty queue).</summary>
    public bool HasPoolPath(string assetPath) => _poolCache.ContainsKey(assetPath);

    /// <summary>
    /// Mount calls this with its goLoaderId. The id -1 makes this loader its own maker. An unknown
    /// id returns false and leaves the maker unset, so LoadGOFromPool then hands out InvalidRef.
    /// </summary>
    public bool MountGOLoader(int loaderId)
    {
        if (_goLoader is not null) throw new InvalidOperationException("mounted");
        _timeService = QZServices.GetRequired<ITimeService>();
        if (loaderId == -1)
        {
            _goLoader = this;
            LoadFinishCallback += _forwardPoolFinish;
            return true;
        }

        var maker = QZServices.GetRequired<AssetWrapperService>().GetLoader(loaderId);
        if (maker is null) return false;
        _goLoader = maker;
        maker.LoadFinishCallback += _forwardPoolFinish;
        return true;
    }

    public ResWrapperRef LoadGOFromPool(string assetPath, bool isAsync, Transform? parent, bool instantiateInWorldSpace)
    {
        ArgumentNullException.ThrowIfNull(assetPath);
        var maker = _goLoader;
        if (maker is null) return ResWrapperRef.InvalidRef;
        // The request counts even when nothing is parked. The time service is set here because
        // mounting stores it before the maker.
        _touchTime[assetPath] = _timeService!.LocalSeconds;
        var wrapper = TakeParked(assetPath);
        if (wrapper is not null)
        {
            wrapper.GetFromPool();
            // Needed because the instance may have been deactivated when it was parked.
            wrapper.PushCommand(GetCommand<SetActiveCommand>().Update(true, string.Empty), true);
            if (parent is not null) wrapper.PushCommand(GetCommand<SetTransParentCommand>().Update(parent, true, string.Empty), true);
            if (!isAsync) wrapper.LoadSync();
            return wrapper.WrapperRef;
        }

        var handle = maker.LoadGO(assetPath, isAsync, Priority.Normal, parent, instantiateInWorldSpace);
        _idSet.Add(handle);
        return handle;
    }

    public void ReturnGOToPool(ResWrapperRef wrapperRef, bool disable)
    {
        if (_goLoader?.GetWrapperByRef(wrapperRef) is not GOWrapperBase wrapper) return;
        // A second return of the same instance stops here; otherwise it would be queued twice and
        // handed to two callers.
        if (!_parked.Add(wrapper)) return;
        if (disable) wrapper.PushCommand(GetCommand<SetActiveCommand>().Update(false, string.Empty), true);
        else wrapper.PushCommand(GetCommand<SetPosCommand>().Update(-1000f, -1000f, -1000f, string.Empty), true);
        wrapper.ReturnToPool(disable);
        if (!_poolCache.TryGetValue(wrapper.AssetPath, out var queue))
        {
            queue = Pools.GetUnsafePool<Queue<GOWrapperBase>>().Get();
            _poolCache.Add(wrapper.AssetPath, queue);
        }

        queue.Enqueue(wrapper);
    }

    /// <summary>
    /// An empty path means the whole pool, which is how Dispose calls it. Dispose must do so before
    /// it drops the maker and the pool service, as ReleaseAll needs both.
    /// </summary>
    public void ClearAllGOInPool(string assetPath)
    {
        ArgumentNullException.ThrowIfNull(assetPath);
        if (_poolService is null) return;
        if (assetPath.Length == 0)
        {
            _queueScratch.AddRange(_poolCache.Values);
            _poolCache.Clear();
            try
            {
                foreach (var queue in _queueScratch) ReleaseAll(queue);
            }
            finally
            {
                _queueScratch.Clear();
            }

            _idSet.Clear();
            _parked.Clear();
            if (_goLoader is not null) _goLoader.LoadFinishCallback -= _forwardPoolFinish;
            return;
        }

        if (_poolCache.Remove(assetPath, out var pathQueue)) ReleaseAll(pathQueue);
    }

    /// <summary>
    /// One expiry pass, at most once per more than <c>_interval</c> seconds: every path not requested for more than
    /// <see cref="ExpireTime"/> seconds (or never requested) releases its oldest parked instance; empty paths leave.
    /// </summary>
    public void Tick()
    {
        if (!_tickToRelease || _timeService is null) return;
        var now = _timeService.LocalSeconds;
        // With an interval of 5 and a last pass at 100, a call at 105 returns and one at 106 runs.
        if (now - _lastTickTime <= _interval) return;
        if (_poolCache.Count == 0) return;
        _lastTickTime = now;
        foreach (var (path, queue) in _poolCache)
        {
            // A path that was only ever returned to (never requested) expires like one requested long ago.
            var touched = _touchTime.TryGetValue(path, out var time);
            // Released instances at the front go first, so the one dequeued below is still live.
            DropReleased(queue);
            if (queue.Count == 0)
            {
                _pathsToRemove.Add(path);
                continue;
            }

            // At time 100 a path requested at 90 is kept, while one requested at 89 loses an
            // instance.
            if (touched && time >= now - ExpireTime) continue;
            var oldest = queue.Dequeue();
            _parked.Remove(oldest);
            _goLoader?.ReleaseAssetByRef(oldest.WrapperRef);
            // A path with instances left is stamped with the current time, so its next release
            // waits more than ExpireTime seconds again. A path left empty is removed after the
            // loop, as the dictionary is still being enumerated.
            if (queue.Count > 0) _pathsToTouch.Add(path);
            else _pathsToRemove.Add(path);
        }

        try
        {
            foreach (var path in _pathsToRemove)
            {
                if (_poolCache.Remove(path, out var queue)) Pools.GetUnsafePool<Queue<GOWrapperBase>>().Return(queue);
            }

            foreach (var path in _pathsToTouch) _touchTime[path] = now;
        }
        finally
        {
            _pathsToRemove.Clear();
            _pathsToTouch.Clear();
        }
    }

    private void ForwardPoolFinish(ResWrapperRef wrapperRef, bool isSuccess)
    {
        // The maker reports all its loads, including those not requested through the pool, hence
        // the filter.
        if (_idSet.Contains(wrapperRef)) WrapperInPoolLoadFinish?.Invoke(wrapperRef, isSuccess);
    }

    // The oldest parked instance of the path that game code has not released meanwhile.
    private GOWrapperBase? TakeParked(string assetPath)
    {
        // A queue emptied here stays under its path, for a later return to refill or Tick to
        // remove.
        if (!_poolCache.TryGetValue(assetPath, out var queue)) return null;
        while (queue.Count > 0)
        {
            var wrapper = queue.Dequeue();
            _parked.Remove(wrapper);
            if (!wrapper.IsReleased) return wrapper;
        }

        return null;
    }

    /// <summary>
    /// Stops at the first live instance, so released ones behind it stay until they reach the
    /// front.
    /// </summary>
    private void DropReleased(Queue<GOWrapperBase> queue)
    {
        while (queue.Count > 0 && queue.Peek().IsReleased) _parked.Remove(queue.Dequeue());
    }

    private void ReleaseAll(Queue<GOWrapperBase> queue)
    {
        while (queue.Count > 0)
        {
            var wrapper = queue.Dequeue();
            _parked.Remove(wrapper);
            _goLoader?.ReleaseAssetByRef(wrapper.WrapperRef);
        }

        // The queue is empty by now, so its next user starts clean.
        _poolService?.GetUnsafePool<Queue<GOWrapperBase>>().Return(queue);
    }
}
