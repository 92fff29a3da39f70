/*
 * Feeds 3000 mutated copies of two valid banks to the audio runtime. Each must either be refused
 * with a format error and stay unloaded, or load, play and unload normally. The fixed seed makes a
 * failing case repeatable.
 */
using Platform.Audio;
using Platform.Engine;

namespace Platform.Tests.Audio;

public sealed class AudioBankFuzzTests : EngineFixture
{
    private const int Cases = 3000;
    /// <summary>
    /// Limit handed to the fuzz runner, so that a damaged length field cannot pass unnoticed by
    /// causing a huge allocation.
    /// </summary>
    private const long MaxAllocatedBytes = 8L * 1024 * 1024;

    [Fact]
    public void Mutated_banks_load_or_fail_with_an_error_result_and_loaded_ones_play()
    {
        var seeds = new[] { AudioBanks.Master(), AudioBanks.OneSound(AudioBanks.Click, 0.05) };
        var loaded = 0;

        FuzzCases.Run(FuzzCases.Mutate(seeds, Cases, seed: 36), bytes =>
        {
            var result = AudioRuntime.LoadBank(bytes, "Fuzz");
            if (result != AudioResult.Ok)
            {
                Assert.Equal(AudioResult.FormatError, result);
                Assert.False(AudioRuntime.IsBankLoaded("Fuzz"));
                return;
            }

            loaded++;
            AudioRuntime.WaitForSampleLoading();
            foreach (var id in new[] { AudioBanks.Music, AudioBanks.Click, AudioBanks.Chime })
            {
                // Mutation may have changed or removed an event, so an id that is not found is
                // skipped.
                if (AudioRuntime.CreateInstance(id, out var instance) != AudioResult.Ok) continue;
                instance.Start();
                AudioRuntime.Update(0.1f);
                instance.Release();
            }

            AudioRuntime.SetParameterLabel("musicMuted", "true");
            AudioRuntime.SetParameter("stage", 2);
            Assert.Equal(AudioResult.Ok, AudioRuntime.UnloadBank("Fuzz"));
        }, MaxAllocatedBytes, () => EngineRuntime.MainThreadId = Environment.CurrentManagedThreadId);

        // Both outcomes must occur, or one branch went untested.
        Assert.InRange(loaded, 1, Cases - 1);
        Assert.All(Console.Messages, m => Assert.NotEqual(LogType.Exception, m.Type));
    }
}
