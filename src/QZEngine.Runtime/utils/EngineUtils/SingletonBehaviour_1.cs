using Platform.Engine;

namespace QZEngine.Runtime.EngineUtils;

/// <summary>
/// Base of a behaviour that exists once per process: <see cref="Instance"/> creates it on first use on a new
/// scene object named after <typeparamref name="T"/>, kept across scene loads. Main thread only.
/// </summary>
public abstract class SingletonBehaviour<T> : ScriptBehaviour where T : SingletonBehaviour<T>
{
#pragma warning disable IDE1006 // Names kept as the runtime's contract with game code spells them.
    private static T? _instance;
#pragma warning restore IDE1006

    /// <summary>The held instance; a new one when none is held or the held one was destroyed.</summary>
    public static T Instance
    {
        get
        {
            // The engine's equality: a destroyed instance compares equal to null and is replaced.
            if (_instance == null)
            {
                var go = new GameObject(typeof(T).Name);
                _instance = go.AddComponent<T>();
                DontDestroyOnLoad(go);
            }

            return _instance;
        }
    }

    /// <summary>Drops the held instance without destroying it; the next <see cref="Instance"/> makes a new one.</summary>
    public static void CleanInstance() => _instance = null;
}
