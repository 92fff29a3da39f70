namespace Platform.Audio;

/// <summary>
/// What the audio runtime needs of a sound output (the Raylib backend's, plugged in by its host). Clip ids and
/// voice ids are the device's own; a failed load or play answers -1 and the runtime goes on silently for it.
/// Every call on an id the device no longer knows does nothing. Main thread only.
/// </summary>
internal interface IAudioDevice
{
    /// <summary>Decodes (or, streamed, prepares to stream) the clip at <paramref name="offset"/> in <paramref name="bytes"/>; the bytes stay unchanged while loaded.</summary>
    int LoadClip(byte[] bytes, int offset, int length, AudioClipFormat format, bool streamed);

    /// <summary>Stops every voice of the clip and frees it.</summary>
    void UnloadClip(int clip);

    /// <summary>Starts the clip once from its beginning at <paramref name="volume"/> (0 to 1); answers the voice.</summary>
    int Play(int clip, float volume);

    /// <summary>Stops and frees a voice.</summary>
    void Stop(int voice);

    void SetPaused(int voice, bool paused);

    void SetVolume(int voice, float volume);

    /// <summary>Once per frame: refills the streams.</summary>
    void Update();
}
