using Garrow.Engine.Audio;
using Garrow.Engine.Hosting;
using VARNIX;
using VARNIX.Sound;

namespace Garrow.Game.Tests.Sound;

/// <summary>
/// The sound engine's control actions over a small bank on a stepped mixer: pause and resume (by play id and for
/// all), break, delayed actions, value changes and their resets, and the clip's own timing. Levels are read off
/// the mix: the clips are constant levels, so a sample is the voice's gain.
/// </summary>
[Collection(SoundBankCollection.Name)]
public sealed class SoundEngineActionTests : IDisposable
{
    private const string Containers = """
        { "children": [
          { "name": "Top", "kind": "ActorMixer", "group": "Master", "noParentMixer": true, "children": [
            { "name": "Fx", "kind": "ActorMixer", "group": "SFX", "children": [
              { "name": "Tone", "kind": "SoundSFX", "clip": "level" },
              { "name": "Loop", "kind": "SoundSFX", "clip": "short", "loop": true },
              { "name": "Faded", "kind": "SoundSFX", "clip": "level",
                "clipInfo": { "startTime": 0.5, "endTime": 2.5, "fadeInTime": 0.2, "fadeOutTime": 0.4, "fadeOutEase": "SCurve" } },
              { "name": "Hiss", "kind": "SoundSFX", "clip": "hiss" },
              { "name": "Calm", "kind": "SoundSFX", "clip": "level", "states": { "Level": { "2": { "volume": -12 } } } },
              { "name": "Tail", "kind": "SoundSFX", "clip": "level", "clipInfo": { "endTime": 1, "endBlankLength": 0.5 } },
              { "name": "Gapped", "kind": "SoundSFX", "clip": "short", "loop": true, "clipInfo": { "endBlankLength": 0.25 } },
              { "name": "Line", "kind": "SoundVoice", "clip": "level", "voices": { "French": "line_fr" } },
              { "name": "Steps", "kind": "SwitchContainer",
                "switch": { "type": "Switch", "group": "Surface", "default": "Wood", "assign": { "Wood": ["Step_Wood"], "Stone": ["Step_Stone"] } },
                "children": [ { "name": "Step_Wood", "kind": "SoundSFX", "clip": "level" }, { "name": "Step_Stone", "kind": "SoundSFX", "clip": "level" } ] },
              // an RTPC curve's values are normalised over -96..96 dB: 0.5 is 0 dB, 0.4375 is -12 dB
              { "name": "Motor", "kind": "SoundSFX", "clip": "level", "rtpc": [ { "property": "Volume", "parameter": "Speed", "keys": [[0, 0.5], [1, 0.4375]] } ] } ] } ] } ] }
        """;

    private const string Events = "event\tkind\ttarget\tdelay\tfade\tset\tvalueType\tprobability\tmutex\tignore\n"
        + "Tone\tPlay\tTone\t\t\t\t\t\t\t\n"
        + "Late_Tone\tPlay\tTone\t2\t\t\t\t\t\t\n"
        + "Stop_Tone\tStop\tTone\t\t\t\t\t\t\t\n"
        + "Stop_Tone_Later\tStop\tTone\t1\t\t\t\t\t\t\n"
        + "Pause_Tone\tPause\tTone\t\t\t\t\t\t\t\n"
        + "Resume_Tone\tResume\tTone\t\t\t\t\t\t\t\n"
        + "Pause_All\tPauseAll\t\t\t\t\t\t\t\t\n"
        + "Resume_All\tResumeAll\t\t\t\t\t\t\t\t\n"
        + "Loop\tPlay\tLoop\t\t\t\t\t\t\t\n"
        + "Break_Loop\tBreak\tLoop\t\t\t\t\t\t\t\n"
        + "Quieter\tSetVolume\tFx\t\t\t-6\t\t\t\t\n"
        + "Down_To_Minus_12\tSetVolume\tFx\t\t1\t-12\tAbsolute\t\t\t\n"
        + "Reset_Volume\tResetVolume\tFx\t\t\t\t\t\t\t\n"
        + "Reset_All_Volumes\tResetVolumeAll\t\t\t\t\t\t\t\t\n"
        + "Pitch_Up\tSetPitch\tTone\t\t\t5\t\t\t\t\n"
        + "Reset_Pitch\tResetPitch\tTone\t\t\t\t\t\t\t\n"
        + "Close_Filter\tSetLPF\tHiss\t\t\t50\tAbsolute\t\t\t\n"
        + "Open_Filter\tResetLPF\tHiss\t\t\t\t\t\t\t\n"
        + "Faded\tPlay\tFaded\t\t\t\t\t\t\t\n"
        + "Hiss\tPlay\tHiss\t\t\t\t\t\t\t\n"
        + "Steps\tPlay\tSteps\t\t\t\t\t\t\t\n"
        + "On_Stone\tSetSwitch\tSurface/Stone\t\t\t\t\t\t\t\n"
        + "Speed_2\tSetGameParameter\tSpeed\t\t\t2\tAbsolute\t\t\t\n"
        + "Speed_7\tSetGameParameter\tSpeed\t\t\t7\tAbsolute\t\t\t\n"
        + "Full_Speed_In_A_Second\tSetGameParameter\tSpeed\t\t1\t10\tAbsolute\t\t\t\n"
        + "Speed_Back\tResetGameParameter\tSpeed\t\t\t\t\t\t\t\n"
        + "Motor\tPlay\tMotor\t\t\t\t\t\t\t\n"
        + "Calm\tPlay\tCalm\t\t\t\t\t\t\t\n"
        + "Level_1\tSetState\tLevel/1\t\t\t\t\t\t\t\n"
        + "Level_2\tSetState\tLevel/2\t\t\t\t\t\t\t\n"
        + "Tail\tPlay\tTail\t\t\t\t\t\t\t\n"
        + "Gapped\tPlay\tGapped\t\t\t\t\t\t\t\n"
        + "Break_Gapped\tBreak\tGapped\t\t\t\t\t\t\t\n"
        + "Faded_Slowly\tPlay\tFaded\t\t1.8\t\t\t\t\t\n"
        + "Stop_All_Now\tStopAll\t\t\t\t\t\t\t\t\n"
        + "Line\tPlay\tLine\t\t\t\t\t\t\t\n";

    private readonly HeadlessHost host = new();
    private readonly SoundEngine engine = new();
    private readonly AudioMixer mixer;
    private readonly SoundBankContent bank;
    private float lastSample;

    public SoundEngineActionTests()
    {
        SoundFixture.Unload();
        bank = SoundBankCompiler.Compile(new SoundBankCompiler.Source(SoundFixture.Mixer, Containers, Events, SoundFixture.GameSyncs,
            new Dictionary<string, float> { ["level"] = 4f, ["short"] = 0.5f, ["hiss"] = 2f, ["line_fr"] = 4f }));
        Assert.Empty(bank.Problems);
        SoundGlobalSetting.Use(new SoundGlobalSetting { rootPath = bank.RootPath });
        SoundManager.ClearCacheForTests();
        bank.UseAsLoaded();
        mixer = host.Runtime.Audio.Mixer;
        foreach (var node in bank.Tree.treeElements)
        {
            if (node.referenceContainer is QZSoundConfig)
                engine.PrimeLeaf(mixer, node, ClipFor(node.m_Name));
        }
        // the voice line chooses its clip by language: the English one at full level, the French one at half of it
        engine.PrimeClip(bank.ClipPath("level"), ClipFor("Line"));
        engine.PrimeClip(bank.ClipPath("line_fr"), new AudioClip("line_fr", Enumerable.Repeat(0.25f, 176_400).ToArray(), 1, 44_100));
    }

    public void Dispose()
    {
        SettingAsset.Current.Language = QZLanguage.English;
        SoundFixture.Unload();
        host.Dispose();
    }

    private static AudioClip ClipFor(string leaf) => leaf switch
    {
        // the short loops count their passes: its level rises by 0.1 over each half-second pass
        "Loop" or "Gapped" => new AudioClip("short", Enumerable.Range(0, 22_050).Select(i => 0.1f + 0.1f * i / 22_050f).ToArray(), 1, 44_100),
        "Hiss" => new AudioClip("hiss", Enumerable.Range(0, 88_200).Select(i => 0.5f * MathF.Sin(i * 2 * MathF.PI * 10_000 / 44_100)).ToArray(), 1, 44_100),
        _ => new AudioClip("level", Enumerable.Repeat(0.5f, 176_400).ToArray(), 1, 44_100),
    };

    /// <summary>Mixes for the time, stepping the engine each block as the driver does each frame; the block peak of the last block.</summary>
    private float Run(double seconds)
    {
        var peak = 0f;
        for (var b = 0; b < Math.Round(seconds * 100); b++)
        {
            engine.OnUpdate();
            var block = mixer.MixBlock();
            peak = 0f;
            for (var s = 0; s < block.Length; s += 2)
                peak = Math.Max(peak, Math.Abs(block[s]));
            lastSample = block[^2];
        }
        return peak;
    }

    private void Play(string name, SoundPlayData? data = null) => engine.ExecuteEvent(name, null, data);

    [Fact]
    public void APauseHoldsAVoiceAndAPlayStillToComeAndResumeGoesOnFromThere()
    {
        Play("Late_Tone");
        Run(1);
        Play("Pause_Tone");
        Assert.Equal(0f, Run(2));
        Play("Resume_Tone");
        Assert.Equal(0f, Run(0.9)); // its second of delay is still to come
        Assert.Equal(0.5f, Run(0.2), 3);
        Play("Pause_All");
        Assert.Equal(0f, Run(0.5));
        Play("Resume_All");
        Assert.Equal(0.5f, Run(0.1), 3);
    }

    [Fact]
    public void PlayDataAimsAnActionAtTheInstanceItStarted()
    {
        var first = new SoundPlayData();
        var second = new SoundPlayData();
        Play("Tone", first);
        Play("Tone", second);
        Assert.NotEqual(first.GetID("Tone"), second.GetID("Tone"));
        Assert.Equal(1f, Run(0.1), 3);
        Play("Pause_Tone", first);
        Assert.Equal(0.5f, Run(0.1), 3);
        Play("Stop_Tone", second);
        Assert.Equal(0f, Run(0.1));
        Play("Resume_Tone", first);
        Assert.Equal(0.5f, Run(0.1), 3);
        Play("Stop_Tone"); // no data: every instance
        Assert.Equal(0f, Run(0.1));
        Assert.Empty(engine.PlayingLeaves());
    }

    [Fact]
    public void ADelayedStopWaitsForItsDelayAndAStopEndsAPlayStillToCome()
    {
        Play("Tone");
        Play("Stop_Tone_Later");
        Assert.Equal(1, engine.WaitingActions);
        Assert.Equal(0.5f, Run(0.9), 3);
        Assert.Equal(0f, Run(0.2));
        Play("Late_Tone");
        Run(1);
        Play("Stop_Tone");
        Assert.Equal(0f, Run(2));
        Assert.Empty(engine.PlayingLeaves());
    }

    [Fact]
    public void BreakLetsTheLoopFinishThePassItIsIn()
    {
        Play("Loop");
        Run(1.2); // 0.2 s into its third pass
        Assert.Single(engine.PlayingLeaves());
        Play("Break_Loop");
        Run(0.25);
        Assert.Single(engine.PlayingLeaves());
        Assert.True(lastSample > 0.18f, "the pass goes on to its end: " + lastSample);
        Run(0.1);
        Assert.Empty(engine.PlayingLeaves());
    }

    /// <summary>Changes of the effects mixer's volume and the change in dB they leave (each set is -6 dB, relative).</summary>
    public static TheoryData<string[], float> VolumeChanges => new()
    {
        { ["Quieter"], -6f },
        { ["Quieter", "Quieter"], -12f },
        { ["Quieter", "Reset_Volume"], 0f },
        { ["Reset_Volume"], 0f },
        { ["Quieter", "Reset_All_Volumes"], 0f },
    };

    [Theory]
    [MemberData(nameof(VolumeChanges))]
    public void AVolumeChangeReachesTheVoicesUnderItsContainer(string[] changes, float db)
    {
        var level = 0.5f * MathF.Pow(10f, db / 20f);
        Play("Tone");
        Run(0.05);
        foreach (var change in changes)
            Play(change);
        Assert.Equal(level, Run(0.05), 2);
        Play("Tone"); // a voice started after the change has it too
        Assert.Equal(2 * level, Run(0.05), 2);
    }

    [Fact]
    public void AnAbsoluteVolumeMovesOverItsFadeAndASecondEqualSetDoesNotRestartIt()
    {
        var fx = ContainerNamed("Fx");
        Play("Tone");
        Play("Down_To_Minus_12");
        Run(0.5);
        Play("Down_To_Minus_12");
        Assert.InRange(engine.GetRunTimeValue(fx, "Volume"), -7f, -5f);
        Run(0.6);
        Assert.Equal(-12f, engine.GetRunTimeValue(fx, "Volume"));
        Assert.Equal(0.5f * MathF.Pow(10f, -12f / 20f), Run(0.05), 3);
    }

    [Fact]
    public void APitchIsHeldToThreeAndItsResetGoesBack()
    {
        var tone = ContainerNamed("Tone");
        Play("Pitch_Up");
        Assert.Equal(3f, engine.GetRunTimeValue(tone, "Pitch"));
        Play("Reset_Pitch");
        Assert.Equal(1f, engine.GetRunTimeValue(tone, "Pitch"));
        Play("Reset_Pitch"); // a second reset does nothing
        Assert.Equal(1f, engine.GetRunTimeValue(tone, "Pitch"));
    }

    [Fact]
    public void AHalfClosedLowPassCutsTenKilohertzAndItsResetOpensIt()
    {
        Play("Hiss");
        var open = Run(0.2);
        Play("Close_Filter");
        var closed = Run(0.2);
        Play("Open_Filter");
        var again = Run(0.2);
        Assert.True(AudioMixer.GainToDb(closed) < AudioMixer.GainToDb(open) - 12f, $"open {open}, closed {closed}");
        Assert.Equal(open, again, 2);
    }

    [Fact]
    public void AClipPlaysItsTrimmedPartWithItsOwnFades()
    {
        Play("Faded");
        var levels = new List<float>();
        for (var i = 0; i < 24; i++)
            levels.Add(Run(0.1));
        // each entry is the level at the end of a tenth of a second: 0.09 s, 0.19 s, ...
        Assert.Equal(0.225f, levels[0], 3); // fading in over 0.2 s, in a line
        Assert.Equal(0.5f, levels[2], 3);
        Assert.Equal(0.5f, levels[15], 3); // the fade-out starts 0.4 s before the trimmed end
        for (var i = 16; i < 20; i++)
            Assert.True(levels[i] < levels[i - 1], "falling " + string.Join(" ", levels));
        Assert.InRange(levels[17], 0.25f, 0.35f); // the S-curve: past its middle at 0.21 s before the end
        Assert.Equal(0f, levels[20]); // the trimmed end: 2 s after the start
        Assert.Empty(engine.PlayingLeaves());
    }

    [Fact]
    public void ASwitchContainerFollowsItsSwitchGroupSetByNameOrByItsParameter()
    {
        Play("Steps");
        Run(0.05);
        Assert.Equal(["Step_Wood"], engine.PlayingLeaves()); // nobody set the group yet: its default
        Play("On_Stone");
        Run(0.05);
        Assert.Equal(["Step_Stone"], engine.PlayingLeaves());
        Play("Speed_2"); // speed 0-5 is wood
        Run(0.05);
        Assert.Equal(["Step_Wood"], engine.PlayingLeaves());
        Assert.Equal("Wood", engine.GetSwitch("Surface"));
        Play("Speed_7");
        Run(0.05);
        Assert.Equal(["Step_Stone"], engine.PlayingLeaves());
    }

    [Fact]
    public void AParameterMovesTheVolumeOfItsCurveWhileTheVoicePlaysAndItsResetTakesItBack()
    {
        Play("Motor");
        Assert.Equal(0.5f, Run(0.1), 3);
        Play("Full_Speed_In_A_Second");
        Run(0.5);
        Assert.InRange(SoundEngine.GetGameParameter("Speed"), 4.5f, 5.5f);
        Assert.Equal(0.5f * MathF.Pow(10f, -6f / 20f), Run(0.01), 1);
        Run(0.6);
        Assert.Equal(10f, SoundEngine.GetGameParameter("Speed"));
        Assert.Equal(0.5f * MathF.Pow(10f, -12f / 20f), Run(0.05), 3);
        Play("Speed_Back");
        Assert.Equal(0f, SoundEngine.GetGameParameter("Speed"));
        Assert.Equal(0.5f, Run(0.05), 3);
    }

    [Fact]
    public void AStateBoxMovesItsVolumeOverTheGroupsTransitionAndAStateWithoutAnEntryAddsNothing()
    {
        Play("Calm");
        Assert.Equal(0.5f, Run(0.1), 3);
        Play("Level_2"); // the group's transition lasts a second; the offset moves in a line in decibels
        Run(0.5);
        Assert.Equal(0.5f * MathF.Pow(10f, -6f / 20f), Run(0.01), 1);
        Run(0.6);
        Assert.Equal(0.5f * MathF.Pow(10f, -12f / 20f), Run(0.05), 3);
        Play("Stop_All_Now");
        Play("Calm"); // a voice started in the state starts at its level
        Assert.Equal(0.5f * MathF.Pow(10f, -12f / 20f), Run(0.05), 3);
        Play("Level_1"); // the box has no entry for state 1
        Assert.Equal(0.5f, Run(0.05), 3);
    }

    [Fact]
    public void AnEndBlankIsSilenceThePlayHoldsAfterEachPass()
    {
        Play("Tail");
        Assert.Equal(0.5f, Run(0.9), 3);
        Assert.Equal(0f, Run(0.2)); // the trimmed end at 1 s, then the blank
        Assert.Equal(["Tail"], engine.PlayingLeaves());
        Run(0.3);
        Assert.Equal(["Tail"], engine.PlayingLeaves());
        Run(0.15);
        Assert.Empty(engine.PlayingLeaves()); // over at 1.5 s

        Play("Gapped"); // half-second passes, each followed by a quarter-second of silence
        var levels = new List<float>();
        for (var i = 0; i < 16; i++)
            levels.Add(Run(0.1));
        Assert.All(new[] { 0, 3, 4, 7, 8, 11, 15 }, i => Assert.True(levels[i] > 0.1f, i + ": " + string.Join(" ", levels)));
        Assert.All(new[] { 5, 6, 12, 13, 14 }, i => Assert.Equal(0f, levels[i])); // 0.5-0.75 s, 1.25-1.5 s
        Assert.InRange(levels[7], 0.10f, 0.12f); // the second pass starts over from the loop start at 0.75 s
        Play("Break_Gapped");
        Run(1);
        Assert.Empty(engine.PlayingLeaves());
    }

    [Fact]
    public void ALongPlayFadeHoldsTheClipsFadeOutBackToThePassesLastMoments()
    {
        // 2 s pass, clip fades 0.2 s in and 0.4 s out; a 1.8 s Play fade leaves the fade-out its last 0.2 s
        Play("Faded_Slowly");
        var levels = new List<float>();
        for (var i = 0; i < 21; i++)
            levels.Add(Run(0.1));
        for (var i = 1; i < 18; i++)
            Assert.True(levels[i] > levels[i - 1], "rising " + string.Join(" ", levels));
        Assert.Equal(0.5f * 1.69f / 1.8f, levels[16], 2); // still rising at 1.69 s, where the clip alone would be fading out
        Assert.InRange(levels[18], 0.05f, 0.15f); // from 1.8 s down along the S-curve's last half: at 1.89 s near its quarter
        Assert.Empty(engine.PlayingLeaves());
    }

    [Fact]
    public void AVoiceLinePlaysTheClipOfTheGamesLanguageAndFallsBackToEnglish()
    {
        var played = new List<float>();
        foreach (var language in new[] { QZLanguage.English, QZLanguage.French, QZLanguage.German, QZLanguage.French })
        {
            SettingAsset.Current.Language = language;
            Play("Line");
            played.Add(Run(0.1));
            Play("Stop_All_Now");
            Run(0.05);
        }
        Assert.Equal(new[] { 0.5f, 0.25f, 0.5f, 0.25f }, played.Select(l => MathF.Round(l, 3)));
    }

    private ContainerTreeElement ContainerNamed(string name) => bank.Tree.treeElements.First(e => e.m_Name == name);
}
