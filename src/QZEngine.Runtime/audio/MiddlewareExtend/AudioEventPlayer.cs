using System.Numerics;
using Platform.Audio;
using Platform.Engine;
using EngineDebug = Platform.Engine.Debug;

namespace QZEngine.Runtime.Audio.MiddlewareExtend;

/// <summary>
/// Plays one configured event on its own scene object ("FmodBehaviour"): a start takes a new id from the
/// process-wide start counter, waits out its delay (paused time not counted), follows a target when asked,
/// and restarts a looping event when it ends, keeping its id. The manager drives it through
/// <see cref="LateUpdateTime"/>. Main thread only.
/// </summary>
#pragma warning disable IDE1006 // Names kept as the runtime's contract with game code spells them.
public sealed class AudioEventPlayer : ScriptBehaviour
{
    private static int s_startCounter;

    private EventInstance instanceCache;
    private Transform? transformCache;
    private AudioEventData? _eventData;
    private bool isLoop;
    private float delay;
    private bool pauseAudio;
    private bool follow;
    private Transform? followTrans;
    private float dataTime;
    private bool isActive;
    private Action? playFinishCallBack;
    private bool delayFinish;
#pragma warning restore IDE1006

    /// <summary>The id of the player's latest start; 0 before the first.</summary>
    public int Uuid { get; private set; }

    /// <summary>The event of the latest start.</summary>
    public AudioEventData? EventData => _eventData;

    /// <summary>True when the player holds no valid instance or its instance has stopped.</summary>
    public bool IsFree
    {
        get
        {
            if (!instanceCache.IsValid) return true;
            instanceCache.GetPlaybackState(out var state);
            return state == PlaybackState.Stopped;
        }
    }

    /// <summary>Whether the player is paused by the manager, for tests.</summary>
    internal bool IsPaused => pauseAudio;

    /// <summary>The started instance, for tests.</summary>
    internal EventInstance Instance => instanceCache;

    /// <summary>The player's own transform, taken when the component was created.</summary>
    internal Transform? OwnTransform => transformCache;

    /// <summary>Puts the start counter back to 0, for tests.</summary>
    internal static void ResetForTests() => s_startCounter = 0;

    /// <summary>Stores the action every stop calls; none clears it.</summary>
    public void PlayFinishCallBack(Action? callback) => playFinishCallBack = callback;

    public void PlayMusic(AudioEventData data, bool loopMusic, float delayTime) => InitData(data, loopMusic, delayTime);

    /// <summary>Starts with the player's scene object following <paramref name="target"/>.</summary>
    public void PlayMusic3D(Transform target, AudioEventData data, bool loopMusic, float delayTime)
    {
        followTrans = target;
        follow = true;
        InitData(data, loopMusic, delayTime);
    }

    /// <summary>Starts with the player's scene object placed at <paramref name="position"/>.</summary>
    public void PlayMusic3D(Vector3 position, AudioEventData data, bool loopMusic, float delayTime)
    {
        Transform.Position = position;
        follow = false;
        InitData(data, loopMusic, delayTime);
    }

    public void SetPaused(bool pause)
    {
        pauseAudio = pause;
        instanceCache.SetPaused(pause);
    }

    /// <summary>Ends the player's instance at once and calls the completion action.</summary>
    public void Stop()
    {
        isActive = false;
        if (instanceCache.IsValid)
        {
            instanceCache.Stop(true);
            instanceCache.Release();
        }

        playFinishCallBack?.Invoke();
    }

    /// <summary>The frame step: the delayed start, following, and the end (a stop, then a restart when looping).</summary>
    public void LateUpdateTime(float elapseSeconds)
    {
        if (delay > 0 && !delayFinish && !pauseAudio)
        {
            var t = dataTime + elapseSeconds;
            if (dataTime < delay && delay <= t)
            {
                Play();
                delayFinish = true;
            }

            dataTime = t;
        }

        if (follow && followTrans && transformCache) transformCache!.Position = followTrans!.Position;
        if (isActive && IsFree)
        {
            Stop();
            if (isLoop) Play();
        }
    }

    protected override void Awake() => transformCache = Transform;

    protected override void OnDestroy() => Stop();

    private void InitData(AudioEventData data, bool loop, float delayTime)
    {
        Uuid = ++s_startCounter;
        delayFinish = false;
        dataTime = 0;
        _eventData = data;
        isLoop = loop;
        delay = delayTime;
        if (delayTime <= 0) Play();
    }

    private void Play()
    {
        if (instanceCache.IsValid)
        {
            instanceCache.Stop(true);
            instanceCache.Release();
        }

        instanceCache = default;
        if (_eventData is null)
        {
            EngineDebug.LogError("Exception FmodBehaviour.Play: the player has no event");
            return;
        }

        var result = AudioRuntime.CreateInstance(_eventData.Guid, out var instance);
        if (result != AudioResult.Ok)
        {
            EngineDebug.LogError("Exception FmodBehaviour.Play: the event " + _eventData.Path + " (" + _eventData.Guid + ") cannot be created: " + result);
            return;
        }

        instanceCache = instance;
        if (!instance.IsValid) return;
        isActive = true;
        instance.Start();
    }
}
