using Garrow.Engine.Audio;
using Garrow.Game.Tests.App.Startup;
using Garrow.Game.Tests.Shop.Scene;
using IdleGarrow.UI;
using VARNIX.Sound;

namespace Garrow.Game.Tests.Sound;

/// <summary>The real game, headless: its clicks and its level music reach the mixer, and the saved mutes silence them across a restart.</summary>
[Collection(SoundBankCollection.Name)]
public sealed class SoundEngineGameTests : IDisposable
{
    private readonly TempFolder data = new();

    public void Dispose()
    {
        SoundFixture.Unload();
        data.Dispose();
    }

    private static float Db(AudioMixer mixer, string group) => AudioMixer.GainToDb(mixer.GetGroupPeak(mixer.FindGroup(group)));

    private static float RmsDb(AudioMixer mixer, string group) => AudioMixer.GainToDb(mixer.GetGroupRms(mixer.FindGroup(group)));

    [Fact]
    public void Clicks_and_the_level_bed_sound_and_a_saved_music_mute_holds_across_a_restart()
    {
        SoundFixture.Unload();
        using (var run = new ShopRun(data.Path))
        {
            run.StartShop();
            var mixer = run.Host.Runtime.Audio.Mixer;
            var engine = Assert.IsType<SoundEngine>(run.Container.GetUtility<ISoundEventPlayer>());
            Assert.Equal("1", engine.GetState("Level"));
            var bed1 = Assert.Single(engine.PlayingLeaves());

            // a steady bed: the BGM group's RMS over a few seconds stays within a few dB
            var levels = new List<float>();
            for (var i = 0; i < 6; i++)
            {
                run.Host.RunFrames(30);
                levels.Add(RmsDb(mixer, "BGM"));
            }
            Assert.All(levels, l => Assert.InRange(l, -40f, 0f));
            Assert.InRange(levels.Max() - levels.Min(), 0f, 6f);

            // a second start of the music adds no second bed
            SoundManager.ExecuteEvent("BGM_Main_Brooklyn");
            run.Host.RunFrames(2);
            Assert.Single(engine.PlayingLeaves(), n => n == bed1);

            // a click is heard within 20 ms (the frame's blocks)
            UiAudio.Play("SFX_Common_UI_ButtonClick");
            run.Host.Step();
            Assert.True(Db(mixer, "SFX") > -30f, "click peak " + Db(mixer, "SFX"));

            // level 2 has its own bed
            SoundManager.ModifyStateChange("Level", "2");
            run.Host.RunFrames(10);
            Assert.DoesNotContain(bed1, engine.PlayingLeaves());
            Assert.Single(engine.PlayingLeaves(), n => n != bed1);

            // the settings toggle: silent within 0.1 s (the meter's window plus the frame)
            UiAudio.Play("MuteBGM");
            run.Host.RunFrames(7);
            Assert.True(Db(mixer, "BGM") < -90f, "BGM after the mute " + Db(mixer, "BGM"));
            Assert.True(SoundManager.IsBGMMute());
        }
        SoundFixture.Unload();
        using (var again = new ShopRun(data.Path))
        {
            again.StartShop();
            var mixer = again.Host.Runtime.Audio.Mixer;
            again.Host.RunFrames(30);
            Assert.True(SoundManager.IsBGMMute());
            Assert.True(Db(mixer, "BGM") < -90f, "BGM after a restart " + Db(mixer, "BGM"));
            UiAudio.Play("UnMuteBGM");
            again.Host.RunFrames(10);
            Assert.True(RmsDb(mixer, "BGM") > -40f, "BGM after the unmute " + RmsDb(mixer, "BGM"));
        }
    }
}
