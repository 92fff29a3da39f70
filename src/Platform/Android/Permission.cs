using Platform.Engine;

namespace Platform.Android;

/// <summary>
/// Android runtime permissions on the desktop: a table of the permissions granted so far, and the answer the
/// user gives to a request (<see cref="SetAnswer"/>, granted unless set). A request answers through one of
/// its callbacks at the start of the next frame, never inside the call. Main thread only.
/// </summary>
public static class Permission
{
    private static readonly HashSet<string> s_granted = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, PermissionState> s_answers = new(StringComparer.Ordinal);
    private static readonly List<(string Name, PermissionCallbacks? Callbacks)> s_pending = new();
    private static bool s_hooked;

    public static bool HasUserAuthorizedPermission(string permission)
    {
        ArgumentNullException.ThrowIfNull(permission);
        return s_granted.Contains(permission);
    }

    /// <summary>Asks the user; the answer arrives through <paramref name="callbacks"/> on the next frame.</summary>
    public static void RequestUserPermission(string permission, PermissionCallbacks? callbacks = null)
    {
        ArgumentNullException.ThrowIfNull(permission);
        s_pending.Add((permission, callbacks));
        if (!s_hooked)
        {
            EngineLoop.FrameEnded += Answer;
            s_hooked = true;
        }
    }

    /// <summary>Sets the answer the user gives to requests of <paramref name="permission"/>.</summary>
    public static void SetAnswer(string permission, PermissionState answer)
    {
        ArgumentNullException.ThrowIfNull(permission);
        s_answers[permission] = answer;
    }

    /// <summary>Forgets grants, answers and pending requests. For tests.</summary>
    public static void Reset()
    {
        s_granted.Clear();
        s_answers.Clear();
        s_pending.Clear();
        if (s_hooked) EngineLoop.FrameEnded -= Answer;
        s_hooked = false;
    }

    private static void Answer()
    {
        EngineLoop.FrameEnded -= Answer;
        s_hooked = false;
        var requests = s_pending.ToArray();
        s_pending.Clear();
        foreach (var (name, callbacks) in requests)
        {
            var answer = s_answers.TryGetValue(name, out var a) ? a : PermissionState.Granted;
            if (answer == PermissionState.Granted) s_granted.Add(name);
            else s_granted.Remove(name);
            try
            {
                callbacks?.Raise(answer, name);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }
}
