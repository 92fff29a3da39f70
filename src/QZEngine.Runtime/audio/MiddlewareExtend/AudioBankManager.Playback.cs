/*
 * Starts, pauses and stops music and sounds on pooled players. A play first passes
 * EnsureEventPrepared, then takes a player, starts the event on it and returns the player's Uuid,
 * which later pause and stop calls compare against. Music uses the single MusicEventPlayer, while
 * sounds use the players listed in soundCaches, and the calls for all sounds walk that list.
 * Reading MusicEventPlayer takes a player from the pool when there is none, so even a pause or
 * stop can do that.
 */
using System.Numerics;
using Platform.Engine;

namespace QZEngine.Runtime.Audio.MiddlewareExtend;

public sealed partial class AudioBankManager
{
    /// <summary>
    /// Answers -1 when the event is unknown or its banks were not loaded at the time of the call.
    /// In the second case the banks are requested but the play is not remembered, so the caller
    /// must call again, even if a bank finished loading during this call.
    /// </summary>
    public int PlayMusic(string path, bool isLoop, float delay)
    {
        if (!EnsureEventPrepared(path, out var data)) return -1;
        // DebugLog tests the flag too; testing it here avoids building the text when debugging is
        // off.
        if (_openDebug) DebugLog("[Fmod Debug]PlayMusic " + path + ".");
        var player = MusicEventPlayer;
        player.PlayMusic(data!, isLoop, delay);
        return player.Uuid;
    }

    /// <summary>
    /// Starts nothing and requests no bank; the -1 reads as "not started" to the caller.
    /// </summary>
    public int PlayMusic3D(Transform target, string path, bool isLoop, float delay) => -1;

    public int PlayMusic3D(Vector3 position, string path, bool isLoop, float delay) => -1;

    /// <summary>Pauses or resumes the music when <paramref name="musicId"/> is its id; true in every case.</summary>
    public bool PauseMusic(int musicId, bool pause)
    {
        var player = MusicEventPlayer;
        if (musicId == player.Uuid) player.SetPaused(pause);
        return true;
    }

    public bool PauseAllMusic(bool pause)
    {
        MusicEventPlayer.SetPaused(pause);
        return true;
    }

    /// <summary>Stops the music when <paramref name="musicId"/> is its id; true in every case.</summary>
    public bool StopMusic(int musicId)
    {
        var player = MusicEventPlayer;
        if (musicId == player.Uuid) player.Stop();
        return true;
    }

    public bool StopAllMusic()
    {
        MusicEventPlayer.Stop();
        return true;
    }

    public int PlaySound(string path, bool isReduceMusic, bool mutex)
    {
        if (!EnsureEventPrepared(path, out var data)) return -1;
        if (_openDebug) DebugLog("[Fmod Debug]PlaySound " + path + ".");
        var player = GetOrCreateFreeAudioEventPlayer();
        player.PlayMusic(data!, false, 0);
        player.PlayFinishCallBack(null);
        return player.Uuid;
    }

    public int PlaySound3D(Transform target, string path, bool isReduceMusic, bool mutex)
    {
        if (!EnsureEventPrepared(path, out var data)) return -1;
        var player = GetOrCreateFreeAudioEventPlayer();
        player.PlayMusic3D(target, data!, false, 0);
        player.PlayFinishCallBack(null);
        return player.Uuid;
    }

    public int PlaySound3D(Vector3 position, string path, bool isReduceMusic, bool mutex)
    {
        if (!EnsureEventPrepared(path, out var data)) return -1;
        var player = GetOrCreateFreeAudioEventPlayer();
        player.PlayMusic3D(position, data!, false, 0);
        player.PlayFinishCallBack(null);
        return player.Uuid;
    }

    /// <summary>Pauses or resumes the sound of <paramref name="soundId"/>; false when no sound player holds it.</summary>
    public bool PauseSound(int soundId, bool pause)
    {
        // The music player is kept out of soundCaches, so passing the music's id here finds
        // nothing and answers false.
        var player = SoundPlayer(soundId);
        if (player is null) return false;
        player.SetPaused(pause);
        return true;
    }

    public bool PauseAllSound(bool pause)
    {
        // The list keeps players whose sounds have ended, so they get the call as well. An empty
        // list still answers true.
        for (var i = 0; i < soundCaches.Count; i++) soundCaches[i].SetPaused(pause);
        return true;
    }

    /// <summary>Stops the sound of <paramref name="soundId"/>; false when no sound player holds it.</summary>
    public bool StopSound(int soundId)
    {
        var player = SoundPlayer(soundId);
        if (player is null) return false;
        player.Stop();
        return true;
    }

    /// <summary>Stops every sound player whose latest event has the path <paramref name="name"/>.</summary>
    public void StopSound(string name)
    {
        for (var i = 0; i < soundCaches.Count; i++)
        {
            var player = soundCaches[i];
            // A player without an event is skipped. The comparison is case-sensitive and expects
            // the path given to PlaySound; two players on the same path both stop.
            if (player.EventData is { } data && data.Path == name) player.Stop();
        }
    }

    public bool StopAllSound()
    {
        for (var i = 0; i < soundCaches.Count; i++) soundCaches[i].Stop();
        return true;
    }

    public bool PauseAllAudio(bool pause)
    {
        PauseAllMusic(pause);
        PauseAllSound(pause);
        return true;
    }

    public bool StopAllAudio()
    {
        StopAllMusic();
        StopAllSound();
        return true;
    }

    /// <summary>
    /// Stopping must come before forgetting: once the field and the list are emptied, no id or loop
    /// here reaches those players, and they would play on. Sound ids handed out earlier then answer
    /// false, and the next music call takes a player from the pool again.
    /// </summary>
    public void CleanAudios()
    {
        StopAllMusic();
        StopAllSound();
        musicEventPlayer = null;
        soundCaches.Clear();
    }

    /// <summary>A free pooled player other than the music player, listed once among the sound players.</summary>
    private AudioEventPlayer GetOrCreateFreeAudioEventPlayer()
    {
        // Passes the field, not the MusicEventPlayer property, so that playing a sound does not
        // claim a music player when there is none.
        var player = AudioEventPlayerCache.Get(musicEventPlayer);
        // The pool can hand back a player that is already listed; a second entry would make the
        // loops pause or stop it twice.
        if (!soundCaches.Contains(player)) soundCaches.Add(player);
        return player;
    }

    /// <summary>
    /// Matches the id each listed player holds now, and gives null when none does.
    /// </summary>
    private AudioEventPlayer? SoundPlayer(int soundId)
    {
        for (var i = 0; i < soundCaches.Count; i++)
        {
            if (soundCaches[i].Uuid == soundId) return soundCaches[i];
        }

        return null;
    }
}
