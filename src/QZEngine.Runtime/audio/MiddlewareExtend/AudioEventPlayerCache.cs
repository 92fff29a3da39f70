using Platform.Engine;

namespace QZEngine.Runtime.Audio.MiddlewareExtend;

/// <summary>
/// The pool of players: every player ever created and not yet released, newest last (a stack), under
/// <see cref="AudioRoot"/>. It only grows until <see cref="Release"/>, so its size is the most players busy at
/// one time. Main thread only.
/// </summary>
public static class AudioEventPlayerCache
{
    private static readonly List<AudioEventPlayer> s_audioCache = new();

    /// <summary>The transform players are created under; set by the manager's Init.</summary>
    public static Transform? AudioRoot { get; set; }

    /// <summary>The players, oldest first (the top of the stack is the last).</summary>
    public static IReadOnlyList<AudioEventPlayer> AudioCache => s_audioCache;

    /// <summary>The most recently created free player, or a new one under <see cref="AudioRoot"/>.</summary>
    public static AudioEventPlayer Get() => Get(null);

    /// <summary>As <see cref="Get()"/>, never handing out <paramref name="reserved"/> (the music player, for sounds).</summary>
    internal static AudioEventPlayer Get(AudioEventPlayer? reserved)
    {
        for (var i = s_audioCache.Count - 1; i >= 0; i--)
        {
            var player = s_audioCache[i];
            if (ReferenceEquals(player, reserved) || !player) continue;
            if (player.IsFree) return player;
        }

        var gameObject = new GameObject("FmodBehaviour");
        if (AudioRoot) gameObject.Transform.SetParent(AudioRoot, false);
        var created = gameObject.AddComponent<AudioEventPlayer>();
        s_audioCache.Add(created);
        return created;
    }

    /// <summary>The frame step of every player, newest first.</summary>
    public static void LateUpdate(float elapseSeconds)
    {
        for (var i = s_audioCache.Count - 1; i >= 0; i--)
        {
            if (i >= s_audioCache.Count) continue;
            var player = s_audioCache[i];
            if (player) player.LateUpdateTime(elapseSeconds);
        }
    }

    /// <summary>Destroys the scene object of every player that still exists and empties the pool.</summary>
    public static void Release()
    {
        while (s_audioCache.Count > 0)
        {
            var player = s_audioCache[^1];
            s_audioCache.RemoveAt(s_audioCache.Count - 1);
            if (player) EngineObject.Destroy(player.GameObject);
        }
    }

    /// <summary>Forgets the pool and the root without destroying anything, for tests.</summary>
    internal static void ResetForTests()
    {
        s_audioCache.Clear();
        AudioRoot = null;
    }
}
