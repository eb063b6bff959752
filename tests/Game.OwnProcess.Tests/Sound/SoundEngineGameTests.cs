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
            // the floor's own effects (a customer's bubble, a payment) may sound beside it; the beds are what is checked
            static List<string> Beds(SoundEngine e) => e.PlayingLeaves().FindAll(n => n.StartsWith("Bed_", StringComparison.Ordinal));
            var bed1 = Assert.Single(Beds(engine));
            Assert.Equal("Bed_Level_1", bed1);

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
            Assert.Equal([bed1], Beds(engine));

            // a click is heard within 20 ms (the frame's blocks)
            UiAudio.Play("SFX_Common_UI_ButtonClick");
            run.Host.Step();
            Assert.True(Db(mixer, "SFX") > -30f, "click peak " + Db(mixer, "SFX"));

            // level 2 has its own bed
            SoundManager.ModifyStateChange("Level", "2");
            run.Host.RunFrames(10);
            Assert.Equal(["Bed_Level_2"], Beds(engine));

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

    [Fact]
    public void After_each_level_change_the_new_level_s_bed_sounds()
    {
        // the change stops every voice behind its loading view; the music must come back, and as the new level's bed
        SoundFixture.Unload();
        using var run = new ShopRun(data.Path);
        run.StartShop();
        ((Keelwork.Architecture)run.Container).ReplaceUtility<IdleGarrow.Shop.IDeveloperBuild>(new Garrow.Game.Tests.Shop.LevelChange.LevelChangeFlowTests.DeveloperBuild(true));
        var mixer = run.Host.Runtime.Audio.Mixer;
        var engine = Assert.IsType<SoundEngine>(run.Container.GetUtility<ISoundEventPlayer>());
        static List<string> Beds(SoundEngine e) => e.PlayingLeaves().FindAll(n => n.StartsWith("Bed_", StringComparison.Ordinal));
        run.Host.RunFrames(60);
        Assert.Equal(["Bed_Level_1"], Beds(engine));
        foreach (var (delta, level) in new[] { (1, 2), (1, 3), (-2, 1) })
        {
            Assert.True(IdleGarrow.Shop.LevelChangeFlow.ForceToNextLevel(run.Flow, delta));
            Assert.True(run.Host.RunUntil(() =>
            {
                IdleGarrow.Shop.LevelChangeFlow.PressStart(run.Container);
                return !run.Stage.isChangeLevel && !run.Flow.isLoading;
            }, 3000));
            run.Host.RunFrames(120);
            Assert.Equal(level, run.User.GetCurrentLevelId());
            Assert.Equal(level.ToString(System.Globalization.CultureInfo.InvariantCulture), engine.GetState("Level"));
            Assert.Equal(["Bed_Level_" + level], Beds(engine));
            Assert.True(RmsDb(mixer, "BGM") > -40f, "BGM on level " + level + ": " + RmsDb(mixer, "BGM"));
        }
    }

    [Fact]
    public void The_clips_named_ahead_for_a_level_are_the_ones_its_music_starts()
    {
        SoundFixture.Unload();
        using var run = new ShopRun(data.Path);
        run.StartShop();
        var engine = Assert.IsType<SoundEngine>(run.Container.GetUtility<ISoundEventPlayer>());
        Assert.Equal("1", engine.GetState("Level"));
        // level 1's bed is read already: nothing is left to decode for it
        Assert.Empty(engine.ClipPathsFor("BGM_Main_Brooklyn", "Level", "1"));
        var ahead = new Dictionary<string, string>();
        foreach (var level in (string[])["2", "3"])
            ahead[level] = Assert.Single(engine.ClipPathsFor("BGM_Main_Brooklyn", "Level", level));
        Assert.NotEqual(ahead["2"], ahead["3"]);
        // naming them changed nothing: the same bed plays, and the state is still level 1's
        Assert.Equal("1", engine.GetState("Level"));
        Assert.Equal(["Bed_Level_1"], engine.PlayingLeaves().FindAll(n => n.StartsWith("Bed_", StringComparison.Ordinal)));

        // decoded ahead, then played: the bed the event starts is the leaf that clip belongs to (it is read now)
        Assert.Equal(1, SoundManager.DecodeClipsAhead("BGM_Main_Brooklyn", "Level", "2"));
        SoundManager.ModifyStateChange("Level", "2");
        run.Host.RunFrames(10);
        Assert.Equal(["Bed_Level_2"], engine.PlayingLeaves().FindAll(n => n.StartsWith("Bed_", StringComparison.Ordinal)));
        Assert.Empty(engine.ClipPathsFor("BGM_Main_Brooklyn", "Level", "2"));
        Assert.Equal([ahead["3"]], engine.ClipPathsFor("BGM_Main_Brooklyn", "Level", "3"));
    }

    public static TheoryData<string> Actions => new() { "limit-discard-oldest", "mutex", "stop-all-fades", "mute-top-mixer", "sfx-mute" };

    [Theory]
    [MemberData(nameof(Actions))]
    public void The_bank_s_actions_act_on_the_mix(string kind)
    {
        SoundFixture.Unload();
        using var run = new ShopRun(data.Path);
        run.StartShop();
        var mixer = run.Host.Runtime.Audio.Mixer;
        var engine = Assert.IsType<SoundEngine>(run.Container.GetUtility<ISoundEventPlayer>());
        switch (kind)
        {
            case "limit-discard-oldest":
            {
                // what sounds already (the bed, a floor effect of the start) stays; at most four shots join it
                var sounding = engine.PlayingLeaves().Count;
                for (var i = 0; i < 6; i++)
                    SoundManager.ExecuteEvent("sfx_attack");
                Assert.InRange(engine.PlayingLeaves().Count - sounding, 1, 4);
                run.Host.Step();
                Assert.True(mixer.ActiveVoices <= sounding + 4);
                break;
            }
            case "mutex":
            {
                var before = engine.PlayingLeaves().Count;
                SoundManager.ExecuteEvent("sfx_hit");
                SoundManager.ExecuteEvent("sfx_hit");
                Assert.Equal(before + 1, engine.PlayingLeaves().Count);
                run.Host.RunFrames(3); // past the 0.03 s mutex
                var later = engine.PlayingLeaves().Count;
                SoundManager.ExecuteEvent("sfx_hit");
                Assert.Equal(later + 1, engine.PlayingLeaves().Count);
                break;
            }
            case "stop-all-fades":
                SoundManager.ExecuteEvent("Special_SFX_Stop");
                run.Host.RunFrames(6); // 0.1 s into a 0.3 s fade: still sounding, quieter
                Assert.True(mixer.ActiveVoices > 0, "the fade ended early");
                run.Host.RunFrames(20);
                Assert.Empty(engine.PlayingLeaves());
                Assert.Equal(0, mixer.ActiveVoices);
                break;
            case "mute-top-mixer":
                SoundManager.ExecuteEvent("Special_SFX_Mute");
                run.Host.RunFrames(20);
                Assert.True(Db(mixer, "BGM") < -90f, "BGM under the muted mixer " + Db(mixer, "BGM"));
                Assert.False(SoundManager.IsBGMMute()); // not the saved flag
                SoundManager.ExecuteEvent("Special_SFX_UnMute");
                run.Host.RunFrames(20);
                Assert.True(RmsDb(mixer, "BGM") > -40f);
                break;
            case "sfx-mute":
                UiAudio.Play("MuteSFX");
                UiAudio.Play("SFX_Common_UI_ButtonClick");
                run.Host.RunFrames(8); // the meter's 100 ms window has passed
                Assert.True(Db(mixer, "SFX") < -90f, "SFX after the mute " + Db(mixer, "SFX"));
                Assert.True(SoundManager.IsSfxMute());
                UiAudio.Play("UnMuteSFX");
                Assert.False(SoundManager.IsSfxMute());
                break;
        }
    }
}
