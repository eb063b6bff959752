/*
 * Checks both ends of the sound path: that a full start-up run leaves the bank loaded, with its
 * events, clip, mixer group and state group resolvable, and that UI code hands its event names to
 * the ISoundEventPlayer registered in the container. Both tests work on process-wide state, so
 * each resets that state before use. The bank is unloaded again in Dispose, and the architecture
 * is reset in a finally block. The shared collection keeps the sound test classes from running at
 * the same time.
 */
using Garrow.Engine;
using Garrow.Game.Tests.App.Startup;
using IdleGarrow.App;
using IdleGarrow.UI;
using Keelwork;
using VARNIX.Sound;

namespace Garrow.Game.Tests.Sound;

[Collection(SoundBankCollection.Name)]
public sealed class SoundLaunchTests : IDisposable
{
    private readonly TempFolder data = new();

    public void Dispose()
    {
        SoundFixture.Unload();
        data.Dispose();
    }

    [Fact]
    public void A_normal_start_loads_the_shipped_bank_through_the_content_loader()
    {
        // A bank left loaded by an earlier test would let the IsLoaded check pass without this
        // start having loaded anything.
        SoundFixture.Unload();
        using var run = new StartupRun(data.Path);
        Assert.Equal(GameStartStage.GameReady, run.RunToEnd());
        Assert.True(QZSoundResources.IsLoaded);
        Assert.NotNull(QZSoundSystem.Instance);
        Assert.NotNull(QZSoundSystem.Instance!.BehaviourIfAlive);

        // names with ":" come through the staging files; the event's target container loads by its name
        var button = SoundManager.FindSoundEvent(SoundPlayedNames.CommonButton)!;
        var click = button.elementList.Single().containerTreeElement!;
        var sfx = Assert.IsType<SoundSfxContainer>(click.referenceContainer);
        var clip = sfx.GetClip()!;
        Assert.Equal(44100, clip.SampleRate);
        Assert.InRange(clip.Length, 0.05, 0.2);
        Assert.Equal(clip.Length, sfx.mReferenceClipBox!.GetClipItemInfo()!.GetActualLength(), 4);
        Assert.Equal("SFX", sfx.mSoundSourceConfig.MixerGroupBox.AudioGroup!.Name);
        Assert.True(QZSoundResources.instance!.mixerListAsset!.GetMasterID() > 0);
        Assert.NotNull(SoundManager.FindSoundEvent(SoundPlayedNames.BackgroundMusic));
        Assert.NotNull(SoundManager.FindSoundEvent("MuteBGM"));

        var listing = SoundBankListing.Describe();
        Assert.Contains("(every played name found)", listing, StringComparison.Ordinal);
        Assert.Contains("state group \"Level\": 1, 2, 3, 4, 5, 6", listing, StringComparison.Ordinal);
        Assert.DoesNotContain("(does not load)", listing, StringComparison.Ordinal);
        Assert.DoesNotContain("(asset missing)", listing, StringComparison.Ordinal);
    }

    [Fact]
    public void The_UI_sends_its_events_to_the_container_player()
    {
        GameArchitecture.ResetForTests();
        try
        {
            var recorder = new Recorder();
            GameArchitecture.Interface.RegisterUtility<ISoundEventPlayer>(recorder);
            UiAudio.Play(new ButtonSoundEffect().buttonSoundEventName);
            UiAudio.Play(Voice.BgMusicName_Play);
            Assert.Equal([SoundPlayedNames.CommonButton, SoundPlayedNames.BackgroundMusic], recorder.Names);
        }
        finally
        {
            // The recorder is registered in a static container; left there, it would swallow the
            // events of later tests.
            GameArchitecture.ResetForTests();
        }
    }

    /// <summary>
    /// Keeps the names in call order and ignores the parent, so the routing can be checked without
    /// a bank or a mixer.
    /// </summary>
    private sealed class Recorder : ISoundEventPlayer
    {
        public List<string> Names { get; } = [];

        public void ExecuteEvent(string eventName, Transform? parent) => Names.Add(eventName);
    }
}
