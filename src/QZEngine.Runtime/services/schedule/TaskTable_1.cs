namespace QZEngine.Runtime.Schedule;

/// <summary>
/// Tasks by id, kept in ascending id order so a pass visits them in the order they were scheduled. Appending a
/// newer id is O(1); removals leave holes that <see cref="Compact"/> closes in one sweep. Grows, never shrinks.
/// </summary>
internal sealed class TaskTable<TTask> where TTask : class
{
    private int[] _ids = new int[16];
    private TTask?[] _tasks = new TTask?[16];
    private int _count;
    private bool _hasHoles;

    /// <summary>Entries, holes included.</summary>
    public int Count => _count;

    public int IdAt(int index) => _ids[index];

    /// <summary>The task at <paramref name="index"/>, none for a hole.</summary>
    public TTask? TaskAt(int index) => _tasks[index];

    /// <summary>Stores <paramref name="task"/> under <paramref name="id"/>; answers the task it replaced, if any.</summary>
    public TTask? Set(int id, TTask task)
    {
        if (_count == 0 || id > _ids[_count - 1])
        {
            Insert(_count, id, task);
            return null;
        }

        var index = Array.BinarySearch(_ids, 0, _count, id);
        if (index >= 0)
        {
            var old = _tasks[index];
            _tasks[index] = task;
            return old;
        }

        Insert(~index, id, task);
        return null;
    }

    /// <summary>Takes the task of <paramref name="id"/> out, leaving a hole; false when there is none.</summary>
    public bool TryTake(int id, out TTask? task)
    {
        var index = _count == 0 ? -1 : Array.BinarySearch(_ids, 0, _count, id);
        if (index < 0 || _tasks[index] is null)
        {
            task = null;
            return false;
        }

        task = _tasks[index];
        _tasks[index] = null;
        _hasHoles = true;
        return true;
    }

    /// <summary>Closes the holes left by <see cref="TryTake"/>.</summary>
    public void Compact()
    {
        if (!_hasHoles) return;
        var kept = 0;
        for (var i = 0; i < _count; i++)
        {
            var task = _tasks[i];
            if (task is null) continue;
            _ids[kept] = _ids[i];
            _tasks[kept] = task;
            kept++;
        }

        Array.Clear(_tasks, kept, _count - kept);
        _count = kept;
        _hasHoles = false;
    }

    public void Clear()
    {
        Array.Clear(_tasks, 0, _count);
        _count = 0;
        _hasHoles = false;
    }

    private void Insert(int index, int id, TTask task)
    {
        if (_count == _ids.Length)
        {
            Array.Resize(ref _ids, _count * 2);
            Array.Resize(ref _tasks, _count * 2);
        }

        if (index < _count)
        {
            Array.Copy(_ids, index, _ids, index + 1, _count - index);
            Array.Copy(_tasks, index, _tasks, index + 1, _count - index);
        }

        _ids[index] = id;
        _tasks[index] = task;
        _count++;
    }
}
