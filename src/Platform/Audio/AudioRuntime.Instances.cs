/*
 * Keeps event instances in a growing table of slots and moves each between stopped and playing.
 * Slot state alone tracks playback: Start sets it, AdvanceInstances counts the time and ends it,
 * and a device voice only follows along, so instances run the same with no device. TryGet checks a
 * handle against its slot's generation, which is raised when the handle dies, so a reused slot
 * does not answer to old handles. A slot goes back to the free stack through Free, once its voice
 * has been stopped.
 */
namespace Platform.Audio;

public static partial class AudioRuntime
{
    private static Slot[] s_slots = new Slot[64];
    /// <summary>
    /// A stack of reusable slot numbers, s_freeCount deep. It is kept as long as s_slots and holds
    /// a slot at most once, so Free cannot run past its end.
    /// </summary>
    private static int[] s_freeSlots = new int[64];
    private static int s_freeCount;
    private static int s_slotCount;

    /// <summary>Instances that occupy a slot: valid ones, and released ones still playing to their end. For tests.</summary>
    internal static int InstanceCount
    {
        get
        {
            var count = 0;
            for (var i = 0; i < s_slotCount; i++)
            {
                if (s_slots[i].Bank is not null) count++;
            }

            return count;
        }
    }

    /// <summary>An instance of the event <paramref name="id"/>, stopped; an unknown GUID answers <see cref="AudioResult.EventNotFound"/> and an invalid handle.</summary>
    public static AudioResult CreateInstance(Guid id, out EventInstance instance)
    {
        if (!s_events.TryGetValue(id, out var entry))
        {
            instance = default;
            return AudioResult.EventNotFound;
        }

        int slot;
        if (s_freeCount > 0)
        {
            slot = s_freeSlots[--s_freeCount];
        }
        else
        {
            // Growth happens only with the free stack empty. The ref to the slot is taken after
            // this, since a ref taken before the resize would point into the old array.
            if (s_slotCount == s_slots.Length)
            {
                Array.Resize(ref s_slots, s_slots.Length * 2);
                Array.Resize(ref s_freeSlots, s_freeSlots.Length * 2);
            }

            slot = s_slotCount++;
        }

        ref var s = ref s_slots[slot];
        s.Bank = entry.Bank;
        s.Clip = entry.Clip;
        s.Bus = entry.Bus;
        s.Length = entry.Bank.Definition.Clips[entry.Clip].Seconds;
        s.Live = true;
        s.Playing = false;
        s.Paused = false;
        s.Position = 0;
        s.Voice = -1;
        // Generation is not reset on reuse: a handle made at slot 3 with generation 0 stops
        // matching once Release raises the slot to 1, and the next instance there gets generation
        // 1.
        instance = new EventInstance(slot, s.Generation);
        return AudioResult.Ok;
    }

    internal static bool IsLive(EventInstance instance) => TryGet(instance, out _);

    internal static AudioResult Start(EventInstance instance)
    {
        if (!TryGet(instance, out var slot)) return AudioResult.InvalidHandle;
        ref var s = ref s_slots[slot];
        // A restart drops the old voice first, otherwise it would sound on with no slot holding
        // its id.
        StopVoice(ref s);
        s.Playing = true;
        s.Position = 0;
        if (s_device is not null)
        {
            EnsureSamples(s.Bank!, s.Clip);
            var clip = s.Bank!.DeviceClips[s.Clip];
            // A clip the device could not load is negative here; the instance then plays silently,
            // yet still ends on time.
            if (clip >= 0)
            {
                s.Voice = s_device.Play(clip, DeviceVolume(s.Bus));
                // Paused outlasts Stop and Start, so a paused instance started again must have its
                // new voice paused too.
                if (s.Voice >= 0 && s.Paused) s_device.SetPaused(s.Voice, true);
            }
        }

        return AudioResult.Ok;
    }

    internal static AudioResult Stop(EventInstance instance)
    {
        if (!TryGet(instance, out var slot)) return AudioResult.InvalidHandle;
        ref var s = ref s_slots[slot];
        s.Playing = false;
        StopVoice(ref s);
        return AudioResult.Ok;
    }

    internal static AudioResult Release(EventInstance instance)
    {
        if (!TryGet(instance, out var slot)) return AudioResult.InvalidHandle;
        ref var s = ref s_slots[slot];
        s.Live = false;
        s.Generation++;
        // A playing instance keeps its slot, without a valid handle, until AdvanceInstances or
        // DropInstancesOf frees it.
        if (!s.Playing) Free(slot);
        return AudioResult.Ok;
    }

    internal static AudioResult SetPaused(EventInstance instance, bool paused)
    {
        if (!TryGet(instance, out var slot)) return AudioResult.InvalidHandle;
        ref var s = ref s_slots[slot];
        s.Paused = paused;
        if (s.Voice >= 0) s_device?.SetPaused(s.Voice, paused);
        return AudioResult.Ok;
    }

    internal static AudioResult GetPaused(EventInstance instance, out bool paused)
    {
        paused = false;
        if (!TryGet(instance, out var slot)) return AudioResult.InvalidHandle;
        paused = s_slots[slot].Paused;
        return AudioResult.Ok;
    }

    internal static AudioResult GetPlaybackState(EventInstance instance, out PlaybackState state)
    {
        state = PlaybackState.Stopped;
        if (!TryGet(instance, out var slot)) return AudioResult.InvalidHandle;
        state = s_slots[slot].Playing ? PlaybackState.Playing : PlaybackState.Stopped;
        return AudioResult.Ok;
    }

    private static bool TryGet(EventInstance instance, out int slot)
    {
        slot = instance.Slot - 1;
        // The default handle gives slot -1, which as a uint is huge and fails this single range
        // test.
        if ((uint)slot >= (uint)s_slotCount) return false;
        ref var s = ref s_slots[slot];
        return s.Live && s.Generation == instance.Generation;
    }

    private static void AdvanceInstances(float seconds)
    {
        for (var i = 0; i < s_slotCount; i++)
        {
            ref var s = ref s_slots[i];
            if (!s.Playing || s.Paused) continue;
            s.Position += seconds;
            if (s.Position < s.Length) continue;
            // With a length of 1.0, a position of 0.9 and a step of 0.2, the sum 1.1 is past the
            // end and is cut back to 1.0.
            s.Position = s.Length;
            s.Playing = false;
            StopVoice(ref s);
            if (!s.Live) Free(i);
        }
    }

    private static void DropInstancesOf(LoadedBank bank)
    {
        for (var i = 0; i < s_slotCount; i++)
        {
            ref var s = ref s_slots[i];
            if (!ReferenceEquals(s.Bank, bank)) continue;
            StopVoice(ref s);
            // Release has already raised the generation of released instances. Free slots have a
            // null bank and were skipped above, so none is freed twice.
            if (s.Live) s.Generation++;
            Free(i);
        }
    }

    private static void PushGains()
    {
        if (s_device is null) return;
        for (var i = 0; i < s_slotCount; i++)
        {
            ref var s = ref s_slots[i];
            if (s.Voice >= 0) s_device.SetVolume(s.Voice, DeviceVolume(s.Bus));
        }
    }

    private static void StopAllVoices()
    {
        for (var i = 0; i < s_slotCount; i++) StopVoice(ref s_slots[i]);
    }

    private static float DeviceVolume(AudioBus bus) => Math.Clamp(GetBusGain(bus), 0f, 1f);

    /// <summary>
    /// Voice is negative when there is none, so a repeated call does nothing. Call it while the
    /// device that made the voice is still set.
    /// </summary>
    private static void StopVoice(ref Slot s)
    {
        if (s.Voice < 0) return;
        s_device?.Stop(s.Voice);
        s.Voice = -1;
    }

    private static void Free(int slot)
    {
        ref var s = ref s_slots[slot];
        s.Bank = null;
        s.Live = false;
        s.Playing = false;
        s_freeSlots[s_freeCount++] = slot;
    }

    private static void ResetInstances()
    {
        s_slots = new Slot[64];
        s_freeSlots = new int[64];
        s_freeCount = 0;
        s_slotCount = 0;
    }

    private struct Slot
    {
        /// <summary>The bank of the instance's event; none for a free slot.</summary>
        public LoadedBank? Bank;
        public int Generation;
        public int Clip;
        public AudioBus Bus;
        public bool Live;
        public bool Playing;
        public bool Paused;
        public double Position;
        public double Length;
        public int Voice;
    }
}
