using System.Numerics;
using Platform.Engine;
using Platform.Tasks;
using Platform.UI;

namespace QZEngine.Runtime.UI;

/// <summary>
/// A handle to one toolkit object that may still be loading: pending parent, position, scale, size, alpha and rotation
/// are applied when it arrives, and the callback runs once. Each <see cref="Load"/> starts a new generation: a load that
/// completes after a later <see cref="Load"/> or a <see cref="Dispose"/> hands its object back through
/// <see cref="DisposeObject"/> with the pool it started with and changes nothing else. Main thread only.
/// </summary>
public sealed class UIObjectWrapper : IDisposable
{
    private string? _pkgName;
    private string? _comName;
    private WrapperState _state;
    private ToolkitObjectPool? _pool;
    private ToolkitObject? _uiObject;
    private ToolkitComponent? _parent;
    private Vector2? _scale;
    private Vector2? _pos;
    private Action<UIObjectWrapper>? _callback;
    private Vector2? _size;
    private float? _rotation;
    private float? _alpha;
    private Transform? _transformParent;
    private bool _worldPositionStays;
    private int _generation;

    public ToolkitObject? Object => _uiObject;

    public bool IsLoaded => _state == WrapperState.Loaded;

    public bool IsReleased => _state == WrapperState.Released;

    public WrapperState State => _state;

    /// <summary>Stores the names, pool and callback and starts <see cref="LoadAsync"/> without awaiting it.</summary>
    public void Load(string pkgName, string comName, ToolkitObjectPool? pool, Action<UIObjectWrapper>? callback)
    {
        _pkgName = pkgName;
        _comName = comName;
        _pool = pool;
        _callback = callback;
        _state = WrapperState.Loading;
        LoadAsync().Forget();
    }

    public async Task LoadAsync()
    {
        var generation = ++_generation;
        var pool = _pool;
        var obj = pool is not null
            ? await ToolkitPackageExtension.GetObjectAsync(pool, "ui://" + _pkgName + "/" + _comName)
            : await ToolkitPackageExtension.CreateObjectAsync(_pkgName!, _comName!);
        if (generation != _generation || _state == WrapperState.Released)
        {
            // A later load or a dispose took over: this object is not ours to keep.
            if (obj is not null) Return(obj, pool);
            return;
        }
        _uiObject = obj;
        _state = WrapperState.Loaded;
        if (obj is null)
        {
            _callback = null;
            return;
        }
        if (_parent is not null) _parent.AddChild(obj);
        if (_transformParent is not null) obj.DisplayObject.SetParent(_transformParent, _worldPositionStays);
        if (_pos is { } pos) obj.xy = pos;
        if (_scale is { } scale) obj.SetScale(scale.X, scale.Y);
        if (_alpha is { } alpha) obj.Alpha = alpha;
        if (_rotation is { } rotation) obj.Rotation = rotation;
        if (_size is { } size) obj.Size = size;
        var callback = _callback;
        _callback = null;
        callback?.Invoke(this);
    }

    public ToolkitComponent? Parent
    {
        get => _parent;
        set
        {
            if (_state == WrapperState.Released) return;
            _parent = value;
            if (Live is { } obj)
            {
                value?.AddChild(obj);
                return;
            }
            _transformParent = null;
            _worldPositionStays = false;
        }
    }

    public void SetParent(Transform? transform, bool worldPositionStays)
    {
        if (_state == WrapperState.Released) return;
        _transformParent = transform;
        _worldPositionStays = worldPositionStays;
        Live?.DisplayObject.SetParent(transform, worldPositionStays);
    }

    public Vector2? XY
    {
        get => Live?.xy ?? _pos;
        set => Apply(ref _pos, value, static (o, v) => o.xy = v);
    }

    public Vector2? Scale
    {
        get => Live is { } o ? new Vector2(o.ScaleX, o.ScaleY) : _scale;
        set => Apply(ref _scale, value, static (o, v) => o.SetScale(v.X, v.Y));
    }

    public Vector2? Size
    {
        get => Live?.Size ?? _size;
        set => Apply(ref _size, value, static (o, v) => o.Size = v);
    }

    public float? Alpha
    {
        get => Live?.Alpha ?? _alpha;
        set => Apply(ref _alpha, value, static (o, v) => o.Alpha = v);
    }

    public float? Rotation
    {
        get => Live?.Rotation ?? _rotation;
        set => Apply(ref _rotation, value, static (o, v) => o.Rotation = v);
    }

    private ToolkitObject? Live => _state == WrapperState.Loaded ? _uiObject : null;

    private void Apply<T>(ref T? field, T? value, Action<ToolkitObject, T> apply) where T : struct
    {
        if (_state == WrapperState.Released) return;
        field = value;
        if (Live is not { } obj) return;
        if (value is null) throw new InvalidOperationException("a loaded object needs a value");
        apply(obj, value.Value);
    }

    /// <summary>Hands the object back: to <paramref name="pool"/> (none: the load's pool) when live, else disposes it; then forgets it.</summary>
    public void DisposeObject(ToolkitObjectPool? pool = null)
    {
        var obj = _uiObject;
        _uiObject = null;
        if (obj is not null) Return(obj, pool ?? _pool);
    }

    private static void Return(ToolkitObject obj, ToolkitObjectPool? pool)
    {
        if (pool is null || pool.IsDisposed) obj.Dispose();
        else pool.ReturnObject(obj);
    }

    public void Dispose()
    {
        _pkgName = null;
        _comName = null;
        DisposeObject(_pool);
        _pool = null;
        _parent = null;
        _transformParent = null;
        _worldPositionStays = false;
        _scale = _pos = _size = null;
        _rotation = _alpha = null;
        _callback = null;
        _state = WrapperState.Released;
    }
}
