using Platform.Engine;
using QZEngine.Runtime.AssetWrapper.ResLoader;
using QZEngine.Runtime.AssetWrapper.ResWrapper.Command;
using QZEngine.Runtime.Meta;
using QZEngine.Runtime.Services;
using QZEngine.Runtime.Utils;

namespace QZEngine.Runtime.AssetWrapper.ResWrapper;

/// <summary>
/// The wrapper of one plain asset of type <typeparamref name="T"/>: fresh, then loading, then loaded or failed;
/// released is final. Commands pushed while it loads are queued and run in order right after the loader's finish
/// event; commands on a released or failed wrapper are dropped and given back to their pools. Every get goes
/// through the loader's counted face and <see cref="Release"/> gives exactly <see cref="LoadTimes"/> back.
/// Frame-loop thread only. Released wrappers are not reused.
/// </summary>
public class ResWrapperBase<T> : IResWrapper<T>, IDisposable where T : EngineObject
{
    /// <summary>The awaited attempts of an asynchronous load, for every kind of wrapper.</summary>
    private protected const int AsyncAttempts = 3;

    public int ObjID { get; protected set; }

    public ResWrapperRef WrapperRef { get; protected set; }

    public Priority Priority { get; protected set; }

    public string AssetPath { get; protected set; } = string.Empty;

    /// <summary>The loader that made the wrapper; none after release.</summary>
    public IResWrapperLoaderWithPool? Loader { get; protected set; }

    /// <summary>The loaded asset; none before a successful load and after release.</summary>
    public T? Obj { get; protected set; }

    /// <summary>The commands queued while loading; none until the first is queued.</summary>
    public Queue<IResWrapperUpdateCommand<T>>? Commands { get; protected set; }

    public bool Loaded { get; protected set; }

    public bool Loading { get; protected set; }

    /// <summary>Whether the wrapper asks the asset loader for its own copy of the asset.</summary>
    public bool Copy { get; protected set; }

    /// <summary>The gets this wrapper made; its release gives back exactly this many.</summary>
    public uint LoadTimes { get; protected set; }

    public bool IsReleased { get; protected set; }

    /// <summary>Fills the wrapper and takes the next handle number from <paramref name="loader"/>; answers the wrapper.</summary>
    public ResWrapperBase<T> Update(string path, IResWrapperLoaderWithPool loader, Priority priority, bool copy)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(loader);
        ObjID = loader.ValidWrapperId;
        WrapperRef = new ResWrapperRef(ObjID);
        AssetPath = path;
        Loader = loader;
        Priority = priority;
        Copy = copy;
        return this;
    }

    EngineObject? IResWrapper.GetGO() => GetGO();

    public virtual T? GetGO() => Obj;

    /// <summary>One blocking get; finishes with success when the asset is present, with failure otherwise.</summary>
    public virtual void LoadSync()
    {
        if (Loaded || IsReleased || Loader is not { } loader) return;
        LoadTimes++;
        Obj = loader.GetAsset<T>(AssetPath, Priority, false, Copy);
        MarkFinish(Obj);
    }

    /// <summary>
    /// Up to three awaited gets, each counted; stops before an attempt once the wrapper is released or loaded.
    /// An exception of an attempt is logged and counts as an attempt that yielded nothing.
    /// </summary>
    public virtual async Task LoadAsync()
    {
        if (Loaded || IsReleased) return;
        Loading = true;
        T? result = null;
        for (var attempts = AsyncAttempts; attempts > 0; attempts--)
        {
            if (Loaded || IsReleased || Loader is not { } loader) break;
            LoadTimes++;
            try
            {
                result = await loader.GetAssetAsync<T>(AssetPath, Priority, false, Copy);
                if (result) break;
            }
            catch (Exception e)
            {
                LogLoadFailure(AssetPath, e);
            }
        }

        if (Loaded || IsReleased) return;
        if (!Obj) Obj = result;
        MarkFinish(Obj);
    }

    /// <summary>
    /// Ends the load: sets the flags, tells the loader (whose finish event runs before any queued command) and,
    /// when loaded and not released, runs the queued commands in order. Nothing when released or already loaded.
    /// </summary>
    public virtual void MarkFinish(bool loadSuccess)
    {
        if (IsReleased || Loaded) return;
        Loading = false;
        Loaded = loadSuccess;
        Loader?.WrapperLoadFinish(WrapperRef, loadSuccess);
        if (IsReleased || !Loaded) return;
        RunQueuedCommands();
    }

    /// <summary>Runs what was queued during the load; a command that releases the wrapper ends the run.</summary>
    private protected virtual void RunQueuedCommands()
    {
        var queue = Commands;
        while (queue is not null && ReferenceEquals(queue, Commands) && queue.Count > 0 && !IsReleased)
        {
            var command = queue.Dequeue();
            try
            {
                command.Execute(this);
            }
            finally
            {
                CommandPool.Return(command);
            }
        }

        if (!IsReleased) ResetCommands();
    }

    /// <summary>Gives every reference back; nothing when already released.</summary>
    public void Release()
    {
        if (IsReleased) return;
        WillRelease();
        Loaded = false;
        Loading = false;
        IsReleased = true;
        Obj = null;
        Loader = null;
    }

    /// <summary>The release of this kind of wrapper: drop the queued commands and give the counted gets back.</summary>
    protected virtual void WillRelease()
    {
        ResetCommands();
        Loader?.ReleaseAssetByName<T>(AssetPath, LoadTimes);
    }

    /// <summary>Runs <paramref name="command"/> at once when loaded, queues it while loading with <paramref name="isDoAlways"/>, drops it otherwise.</summary>
    public void PushCommand(IResWrapperUpdateCommand<T> command, bool isDoAlways)
    {
        ArgumentNullException.ThrowIfNull(command);
        if (IsReleased)
        {
            CommandPool.Return(command);
            return;
        }

        if (Loading && isDoAlways)
        {
            DoPushCommand(command);
            return;
        }

        if (Loaded)
        {
            try
            {
                command.Execute(this);
            }
            finally
            {
                CommandPool.Return(command);
            }

            return;
        }

        CommandPool.Return(command);
    }

    /// <summary>Appends to the queue, taking the queue from the loader on first use.</summary>
    public void DoPushCommand(IResWrapperUpdateCommand<T> command)
    {
        var queue = Commands;
        if (queue is null)
        {
            queue = Loader?.GetQueue<IResWrapperUpdateCommand<T>>() ?? new Queue<IResWrapperUpdateCommand<T>>();
            Commands = queue;
        }

        queue.Enqueue(command);
    }

    /// <summary>Gives every queued command back to its pool and the queue back to the loader.</summary>
    public void ResetCommands()
    {
        var queue = Commands;
        if (queue is null) return;
        Commands = null;
        while (queue.Count > 0) CommandPool.Return(queue.Dequeue());
        Loader?.ReturnQueue(queue);
    }

    public virtual void ReturnToPool(bool disable)
    {
    }

    public virtual void GetFromPool()
    {
    }

    /// <summary>Resets the handle, flags, path, loader and queue.</summary>
    public virtual void Dispose()
    {
        ResetCommands();
        ObjID = 0;
        WrapperRef = new ResWrapperRef(0);
        Copy = false;
        Priority = default;
        AssetPath = string.Empty;
        Loader = null;
        Obj = null;
        Loaded = Loading = IsReleased = false;
        LoadTimes = 0;
        GC.SuppressFinalize(this);
    }

    /// <summary>Writes the wrappers' load-failure line on the "Default" logger.</summary>
    private protected static void LogLoadFailure(string path, Exception e) =>
        QZServices.Get<IQZLogger>(LoggerKeys.Default)?.Error("Load asset from GLoader failed {0} {1}", path, e);
}
