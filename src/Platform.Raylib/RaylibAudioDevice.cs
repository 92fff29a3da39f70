/*
 * Keeps clips and voices in two dictionaries under integer ids, so callers hold no native handle.
 * LoadClip turns encoded bytes into a clip id, Play turns a clip id into a voice id, and the later
 * calls look the id up; an unknown id is ignored, or answered with -1 by Play. A voice borrows its
 * clip's memory, so UnloadClip and Dispose both end the voices before they free the clip. Streamed
 * voices also need Update called regularly while they play.
 */
using System.Runtime.InteropServices;
using Platform.Audio;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>
/// The audio runtime's sound output over Raylib's audio device. A clip loaded whole is decoded once into a
/// sound, and each voice plays an alias of it so voices of one clip overlap; a streamed clip keeps a native copy
/// of its bytes (the decoder reads them while it plays) and each voice opens its own non-looping stream over
/// them, refilled by <see cref="Update"/>. Main thread only; one device per process.
/// </summary>
internal sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private readonly Dictionary<int, Clip> _clips = new();
    private readonly Dictionary<int, Voice> _voices = new();
    /// <summary>
    /// Ids of the streamed voices only, so that Update need not walk the whole-clip voices. Play
    /// adds an id and StopVoice removes it.
    /// </summary>
    private readonly List<int> _streamVoices = new();
    private readonly List<int> _scratch = new();
    private int _nextClip;
    private int _nextVoice;
    private bool _disposed;

    private RaylibAudioDevice()
    {
    }

    /// <summary>Opens the audio device; false (and nothing left open) when the machine has no usable sound output.</summary>
    public static bool TryOpen(out RaylibAudioDevice? device)
    {
        device = null;
        InitAudioDevice();
        // A failed start leaves nothing open to close.
        if (!IsAudioDeviceReady()) return false;

        device = new RaylibAudioDevice();
        return true;
    }

    /// <summary>
    /// Returns the new clip's id, or -1 when the device is disposed, the length is not positive or
    /// the bytes of a whole clip cannot be decoded. A streamed clip is not decoded here, so bad
    /// data in it shows only when Play returns -1.
    /// </summary>
    public int LoadClip(byte[] bytes, int offset, int length, AudioClipFormat format, bool streamed)
    {
        if (_disposed || length <= 0) return -1;
        var data = (byte*)NativeMemory.Alloc((nuint)length);
        Marshal.Copy(bytes, offset, (IntPtr)data, length);
        var clip = new Clip { Format = format, Streamed = streamed, Data = data, Length = length };
        if (!streamed)
        {
            // Decoding gives the wave samples of its own, so the encoded copy can be freed at
            // once, even when the decode failed. Data stays null for a whole clip from here on.
            var wave = LoadWave(format, data, length);
            NativeMemory.Free(data);
            clip.Data = null;
            if (!IsWaveValid(wave)) return -1;
            clip.Sound = LoadSoundFromWave(wave);
            UnloadWave(wave);
            if (!IsSoundValid(clip.Sound)) return -1;
        }

        // Counting up before use makes the first id 1 and keeps the id of an unloaded clip from
        // naming a newer one.
        var id = ++_nextClip;
        _clips.Add(id, clip);
        return id;
    }

    public void UnloadClip(int clip)
    {
        if (!_clips.Remove(clip, out var entry)) return;
        // Stop removes from _voices, which must not change while it is enumerated, so the ids are
        // gathered first and stopped in a second loop.
        _scratch.Clear();
        foreach (var (id, voice) in _voices)
        {
            if (voice.Clip == clip) _scratch.Add(id);
        }

        foreach (var id in _scratch) Stop(id);
        // Only now does no alias share the sound's samples and no stream read the native bytes.
        if (entry.Streamed) NativeMemory.Free(entry.Data);
        else UnloadSound(entry.Sound);
    }

    public int Play(int clip, float volume)
    {
        if (!_clips.TryGetValue(clip, out var entry)) return -1;
        var voice = new Voice { Clip = clip, Streamed = entry.Streamed };
        if (entry.Streamed)
        {
            fixed (byte* type = FileType(entry.Format)) voice.Music = LoadMusicStreamFromMemory((sbyte*)type, entry.Data, entry.Length);
            if (!IsMusicValid(voice.Music)) return -1;
            // Raylib loops a music stream unless told otherwise.
            voice.Music.Looping = false;
            SetMusicVolume(voice.Music, volume);
            PlayMusicStream(voice.Music);
        }
        else
        {
            // An alias shares the sample data but has its own volume and play position, so setting
            // one voice leaves the clip's others alone.
            voice.Sound = LoadSoundAlias(entry.Sound);
            SetSoundVolume(voice.Sound, volume);
            PlaySound(voice.Sound);
        }

        var id = ++_nextVoice;
        _voices.Add(id, voice);
        if (entry.Streamed) _streamVoices.Add(id);
        return id;
    }

    /// <summary>
    /// A voice that plays to its end is not removed by itself: its entry and native handle stay
    /// until Stop, UnloadClip or Dispose.
    /// </summary>
    public void Stop(int voice)
    {
        if (_voices.Remove(voice, out var entry)) StopVoice(voice, entry);
    }

    public void SetPaused(int voice, bool paused)
    {
        if (!_voices.TryGetValue(voice, out var entry)) return;
        if (entry.Streamed)
        {
            if (paused) PauseMusicStream(entry.Music);
            else ResumeMusicStream(entry.Music);
        }
        else
        {
            if (paused) PauseSound(entry.Sound);
            else ResumeSound(entry.Sound);
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out var entry)) return;
        if (entry.Streamed) SetMusicVolume(entry.Music, volume);
        else SetSoundVolume(entry.Sound, volume);
    }

    public void Update()
    {
        for (var i = 0; i < _streamVoices.Count; i++)
        {
            if (_voices.TryGetValue(_streamVoices[i], out var voice)) UpdateMusicStream(voice.Music);
        }
    }

    /// <summary>Frees every voice and clip and closes the device.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // StopVoice leaves _voices alone, which is what allows calling it inside this loop; the
        // dictionary is cleared afterwards.
        foreach (var (id, voice) in _voices) StopVoice(id, voice);
        _voices.Clear();
        foreach (var clip in _clips.Values)
        {
            if (clip.Streamed) NativeMemory.Free(clip.Data);
            else UnloadSound(clip.Sound);
        }

        _clips.Clear();
        CloseAudioDevice();
    }

    /// <summary>
    /// Frees the native side of a voice; taking it out of _voices is the caller's part.
    /// </summary>
    private void StopVoice(int id, Voice voice)
    {
        if (voice.Streamed)
        {
            StopMusicStream(voice.Music);
            UnloadMusicStream(voice.Music);
            _streamVoices.Remove(id);
        }
        else
        {
            StopSound(voice.Sound);
            UnloadSoundAlias(voice.Sound);
        }
    }

    private static Wave LoadWave(AudioClipFormat format, byte* data, int length)
    {
        fixed (byte* type = FileType(format)) return LoadWaveFromMemory((sbyte*)type, data, length);
    }

    /// <summary>
    /// Raylib picks the decoder by file extension and reads it as a C string, hence the written-out
    /// zero byte. A format other than Ogg is read as WAV.
    /// </summary>
    private static ReadOnlySpan<byte> FileType(AudioClipFormat format) => format == AudioClipFormat.Ogg ? ".ogg\0"u8 : ".wav\0"u8;

    private sealed class Clip
    {
        public AudioClipFormat Format;
        public bool Streamed;
        public byte* Data;
        public int Length;
        public Sound Sound;
    }

    private sealed class Voice
    {
        public int Clip;
        public bool Streamed;
        public Sound Sound;
        public Music Music;
    }
}
