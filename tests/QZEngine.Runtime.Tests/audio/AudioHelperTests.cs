/*
 * Checks how the static audio helper forwards calls: to neutral answers while nothing is
 * installed, then to whichever implementation was set last. The tests install managers through
 * SetIAudioExtend and compare the helper's answers with the manager and the shared player cache.
 */
using QZEngine.Runtime.Audio.MiddlewareExtend;
using QZEngine.Runtime.Module.Audio;

namespace QZEngine.Runtime.Tests.Audio;

public sealed class AudioHelperTests : AudioManagerTest
{
    [Fact]
    public void Before_an_implementation_is_installed_calls_answer_neutral_values_and_warn_once()
    {
        var helper = AudioHelper.Instance;

        OnMainThread(() =>
        {
            Assert.Equal(-1, helper.PlaySound("ui_click_lite", false, false));
            Assert.Equal(-1, helper.PlayMusic("bgm", true, 0));
            Assert.False(helper.StopAllAudio());
            Assert.Equal(0f, helper.MusicVolume);
            helper.SoundMute = true;
            helper.OnLateUpdate(0.1f);
        });

        // Six calls were made above, yet one warning is expected.
        Assert.Single(LoggedLines, l => l.Level == Meta.LogLevel.Warning && l.Text.StartsWith("AudioHelper:", StringComparison.Ordinal));
    }

    [Fact]
    public void Calls_go_to_the_installed_implementation_and_a_second_one_leaves_the_first_playing()
    {
        Init();
        var helper = AudioHelper.Instance;
        helper.SetIAudioExtend(Manager);

        var music = Main(() => helper.PlayMusic("bgm", true, 0));
        OnMainThread(() => helper.MusicVolume = 0.5f);
        Assert.Equal(0.5f, Main(() => Manager.MusicVolume));
        helper.SetIAudioExtend(new AudioBankManager());
        OnMainThread(() => helper.OnLateUpdate(0.05f));
        // 30 frames of 0.05 s make 1.5 s, longer than the 1 s music clip, so a player still busy
        // afterwards has outlived one pass.
        Step(30);

        Assert.Equal(1, music);
        Assert.False(AudioEventPlayerCache.AudioCache.Single(p => p.Uuid == music).IsFree);
        // The second manager was never initialised, so -1 shows that calls now reach it and not
        // the first.
        Assert.Equal(-1, Main(() => helper.PlaySound("ui_click_lite", false, false)));
    }
}
