using System.Buffers.Binary;
using Platform.Audio;

namespace Platform.Tests.Audio;

/// <summary>Banks and clips for the audio tests: tones of known lengths, a minimal Ogg Vorbis container, a master bank with the four mix parameters.</summary>
internal static class AudioBanks
{
    public static readonly Guid Music = Guid.Parse("6b1f4c3e-1d2a-4f5b-9c8d-7e6f5a4b3c2d");
    public static readonly Guid Click = Guid.Parse("0f4e3d2c-1b0a-4987-8765-43210fedcba9");
    public static readonly Guid Chime = Guid.Parse("11111111-2222-3333-4444-555555555555");

    /// <summary>Music 2 s (streamed), click 0.25 s and chime 0.5 s (Ogg), the volume and mute parameters and a labelled "stage".</summary>
    public static byte[] Master()
    {
        var writer = new AudioBankWriter();
        var music = writer.AddClip(AudioClipFormat.Wav, WaveTone.Create(220, 2.0, sampleRate: 8000));
        var click = writer.AddClip(AudioClipFormat.Wav, WaveTone.Create(880, 0.25, sampleRate: 8000));
        var chime = writer.AddClip(AudioClipFormat.Ogg, Ogg(sampleRate: 8000, samples: 4000));
        writer.AddEvent(Music, music, AudioBus.Music, streamed: true);
        writer.AddEvent(Click, click, AudioBus.Sound, streamed: false);
        writer.AddEvent(Chime, chime, AudioBus.Sound, streamed: false);
        writer.AddContinuousParameter("musicVolume", 1, AudioParameterEffect.MusicVolume);
        writer.AddContinuousParameter("soundVolume", 1, AudioParameterEffect.SoundVolume);
        writer.AddLabelledParameter("musicMuted", ["false", "true"], 0, AudioParameterEffect.MusicMute);
        writer.AddLabelledParameter("soundMuted", ["false", "true"], 0, AudioParameterEffect.SoundMute);
        writer.AddLabelledParameter("stage", ["calm", "battle", "boss"], 1);
        return writer.ToArray();
    }

    /// <summary>A bank of one sound event <paramref name="id"/> of <paramref name="seconds"/>.</summary>
    public static byte[] OneSound(Guid id, double seconds)
    {
        var writer = new AudioBankWriter();
        writer.AddEvent(id, writer.AddClip(AudioClipFormat.Wav, WaveTone.Create(440, seconds, sampleRate: 8000)), AudioBus.Sound, false);
        return writer.ToArray();
    }

    /// <summary>
    /// An Ogg stream of two pages: a Vorbis identification header, then a last page whose granule position is
    /// <paramref name="samples"/>. Its packets decode to nothing; the container is what the bank reader checks.
    /// </summary>
    public static byte[] Ogg(int sampleRate, long samples)
    {
        var id = new byte[30];
        id[0] = 1;
        "vorbis"u8.CopyTo(id.AsSpan(1));
        id[11] = 1;
        BinaryPrimitives.WriteUInt32LittleEndian(id.AsSpan(12), (uint)sampleRate);
        id[28] = 0xB8;
        id[29] = 1;
        return [.. Page(2, 0, 0, id), .. Page(4, samples, 1, [0x05, 0x01, 0x02])];
    }

    private static byte[] Page(byte flags, long granule, uint sequence, byte[] body)
    {
        var page = new byte[27 + 1 + body.Length];
        "OggS"u8.CopyTo(page);
        page[5] = flags;
        BinaryPrimitives.WriteInt64LittleEndian(page.AsSpan(6), granule);
        BinaryPrimitives.WriteUInt32LittleEndian(page.AsSpan(14), 0x51A7);
        BinaryPrimitives.WriteUInt32LittleEndian(page.AsSpan(18), sequence);
        page[26] = 1;
        page[27] = (byte)body.Length;
        body.CopyTo(page, 28);
        BinaryPrimitives.WriteUInt32LittleEndian(page.AsSpan(22), AudioClipProbe.OggCrc(page));
        return page;
    }
}
