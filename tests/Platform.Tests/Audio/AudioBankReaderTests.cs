/*
 * Checks the bank reader in both directions: a bank made by the writer reads back with the same
 * contents, and a damaged one is refused with no bank and a telling error. For the refusals,
 * Damage takes a small valid bank and breaks one thing in it, chosen by the name in the Breaches
 * table. The table's second column is a part of the message the reader must then give.
 */
using System.Buffers.Binary;
using Platform.Audio;

namespace Platform.Tests.Audio;

public sealed class AudioBankReaderTests
{
    [Fact]
    public void A_written_bank_reads_back_with_its_events_parameters_and_clip_lengths()
    {
        var bytes = AudioBanks.Master();

        Assert.True(AudioBankReader.TryRead(bytes, out var bank, out var error), error);

        Assert.Equal([AudioBanks.Music, AudioBanks.Click, AudioBanks.Chime], bank!.Events.Select(e => e.Id));
        Assert.Equal(new AudioBankEvent(AudioBanks.Music, 0, AudioBus.Music, true), bank.Events[0]);
        // The second value is the clip's index in the bank, so Chime plays clip 2, the Ogg one
        // checked below.
        Assert.Equal(new AudioBankEvent(AudioBanks.Chime, 2, AudioBus.Sound, false), bank.Events[2]);
        Assert.Equal([2.0, 0.25, 0.5], bank.Clips.Select(c => c.Seconds));
        Assert.Equal(AudioClipFormat.Ogg, bank.Clips[2].Format);
        var stage = bank.Parameters.Single(p => p.Name == "stage");
        Assert.Equal((AudioParameterKind.Labelled, 1f), (stage.Kind, stage.Default));
        Assert.Equal(["calm", "battle", "boss"], stage.Labels);
        Assert.Equal(AudioParameterEffect.MusicMute, bank.Parameters.Single(p => p.Name == "musicMuted").Effect);
        var wav = bank.Clips[1];
        // A clip's offset counts from the start of the whole bank, so it must point at the RIFF
        // mark that opens the WAV data.
        Assert.Equal("RIFF"u8.ToArray(), bytes.AsSpan(wav.Offset, 4).ToArray());
    }

    public static TheoryData<string, string> Breaches => new()
    {
        { "magic", "magic" },
        { "version", "version" },
        { "event count", "event table is cut short" },
        { "clip index", "names clip 7 of 1" },
        { "bus", "unknown bus" },
        { "flags", "unknown flags" },
        { "duplicate event", "repeats a GUID" },
        { "clip length", "runs past the end" },
        { "trailing byte", "bytes follow the last clip" },
        { "wav data", "no whole frames" },
        { "ogg checksum", "fails its checksum" },
        { "cut", "cut short" },
    };

    [Theory]
    [MemberData(nameof(Breaches))]
    public void A_breach_refuses_the_bank_with_its_reason(string breach, string reason)
    {
        var bytes = Damage(breach);

        Assert.False(AudioBankReader.TryRead(bytes, out var bank, out var error));
        Assert.Null(bank);
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    /// <summary>
    /// An event record starts with a 16-byte GUID, followed by the clip index at 16, the bus at 18
    /// and the flags at 19. With one event, the clip record follows directly at clipStart: one
    /// byte, a four-byte length, then the data.
    /// </summary>
    private static byte[] Damage(string breach)
    {
        var one = AudioBanks.OneSound(AudioBanks.Click, 0.1);
        var clipStart = AudioBankFormat.HeaderLength + AudioBankFormat.EventLength;
        switch (breach)
        {
            case "magic":
                one[0] = (byte)'X';
                return one;
            case "version":
                one[4] = 9;
                return one;
            case "event count":
                BinaryPrimitives.WriteUInt16LittleEndian(one.AsSpan(6), 4000);
                return one;
            case "clip index":
                BinaryPrimitives.WriteUInt16LittleEndian(one.AsSpan(AudioBankFormat.HeaderLength + 16), 7);
                return one;
            case "bus":
                one[AudioBankFormat.HeaderLength + 18] = 2;
                return one;
            case "flags":
                one[AudioBankFormat.HeaderLength + 19] = 0x80;
                return one;
            case "duplicate event":
            {
                var writer = new AudioBankWriter();
                var clip = writer.AddClip(AudioClipFormat.Wav, WaveTone.Create(440, 0.1));
                writer.AddEvent(AudioBanks.Click, clip, AudioBus.Sound, false);
                writer.AddEvent(AudioBanks.Chime, clip, AudioBus.Sound, false);
                var bytes = writer.ToArray();
                // The writer gets two different ids and the first GUID is copied over the second
                // afterwards, leaving the rest of the bank valid.
                bytes.AsSpan(AudioBankFormat.HeaderLength, 16).CopyTo(bytes.AsSpan(AudioBankFormat.HeaderLength + AudioBankFormat.EventLength));
                return bytes;
            }
            case "clip length":
                // The whole bank's length is always too long for a clip, since the header and the
                // event come before its data.
                BinaryPrimitives.WriteUInt32LittleEndian(one.AsSpan(clipStart + 1), (uint)one.Length);
                return one;
            case "trailing byte":
                return [.. one, 0];
            // The clip's data starts 5 bytes into its record, and 40 is where a plain 44-byte WAV
            // header keeps the data size. Three bytes make one and a half 16-bit samples.
            case "wav data":
                // The data chunk's size made odd for 16-bit frames.
                BinaryPrimitives.WriteUInt32LittleEndian(one.AsSpan(clipStart + 5 + 40), 3);
                return one;
            case "ogg checksum":
            {
                var writer = new AudioBankWriter();
                writer.AddEvent(AudioBanks.Chime, writer.AddClip(AudioClipFormat.Ogg, AudioBanks.Ogg(8000, 100)), AudioBus.Sound, false);
                var bytes = writer.ToArray();
                // Flips one bit near the end of the Ogg data, so lengths still agree and only the
                // page checksum can reveal it.
                bytes[^2] ^= 0x10;
                return bytes;
            }
            // Serves "cut", one byte short of a full header. A misspelt breach name would also end
            // up here.
            default:
                return one[..(AudioBankFormat.HeaderLength - 1)];
        }
    }
}
