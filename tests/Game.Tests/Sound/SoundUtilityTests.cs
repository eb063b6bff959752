/*
 * Pins the values that the RuntimeUtils helpers return for fades, decibels, filter cut-offs,
 * rounding and a few small rules. These tests pass plain numbers in and need no bank. The last
 * test compiles the fixture with extra limits and checks which ancestors of a sound count towards
 * its limits. It works on the compiled tree directly and never installs the bank, so it leaves
 * nothing to unload.
 */
using VARNIX.Sound;

namespace Garrow.Game.Tests.Sound;

public class SoundUtilityTests
{
    /// <summary>
    /// The expected values can be checked by hand: at half way Sine gives 1 - 0.5^3 = 0.875,
    /// Logarithmic1 gives 1 - 0.5^5 = 0.96875 and Exponential2 gives 0.5^5 = 0.03125. A duration of
    /// 0 counts as finished whatever the time, and an undefined curve value gives 1.
    /// </summary>
    [Theory]
    // every curve at its ends, half way and with a duration of 0
    [InlineData(CurveEase.Linear, 0f, 1f, 0f)]
    [InlineData(CurveEase.Linear, 0.5f, 1f, 0.5f)]
    [InlineData(CurveEase.Linear, 1f, 1f, 1f)]
    [InlineData(CurveEase.SCurve, 0.5f, 1f, 0.5f)]
    [InlineData(CurveEase.SCurve, 0.25f, 1f, 0.125f)]
    [InlineData(CurveEase.Sine, 0.5f, 1f, 0.875f)]
    [InlineData(CurveEase.Sine, 0f, 1f, 0f)]
    [InlineData(CurveEase.Logarithmic1, 0.5f, 1f, 0.96875f)]
    [InlineData(CurveEase.Logarithmic1, 0.995f, 1f, 1f)]
    [InlineData(CurveEase.Logarithmic2, 0.5f, 1f, 0.70710678f)]
    [InlineData(CurveEase.Exponential1, 0.5f, 1f, 0.29289322f)]
    [InlineData(CurveEase.ReciprocalSine, 0.5f, 1f, 0.125f)]
    [InlineData(CurveEase.Exponential2, 0f, 1f, 0f)]
    [InlineData(CurveEase.Exponential2, 0.5f, 1f, 0.03125f)]
    [InlineData(CurveEase.Exponential2, 1f, 1f, 1f)]
    [InlineData(CurveEase.Exponential1, 0f, 0f, 1f)]
    [InlineData(CurveEase.Sine, 0.3f, 0f, 1f)]
    [InlineData((CurveEase)99, 0.3f, 1f, 1f)]
    public void Fade_curves(CurveEase ease, float time, float duration, float expected) =>
        Assert.Equal(expected, RuntimeUtils.EvaluateIn(ease, time, duration), 4);

    [Fact]
    public void Every_curve_rises_from_0_to_1_and_a_zero_duration_is_done()
    {
        // The curves come from the enum itself, so a newly added one is tested without a new row.
        foreach (var ease in Enum.GetValues<CurveEase>())
        {
            // The start may miss 0 by a thousandth, but the end must be exactly 1, or a finished
            // fade would stay short of full level.
            Assert.InRange(RuntimeUtils.EvaluateIn(ease, 0f, 2f), 0f, 0.001f);
            Assert.Equal(1f, RuntimeUtils.EvaluateIn(ease, 2f, 2f));
            Assert.Equal(1f, RuntimeUtils.EvaluateIn(ease, 0f, 0f));
            var half = RuntimeUtils.EvaluateIn(ease, 1f, 2f);
            Assert.InRange(half, 0.001f, 0.999f);
        }
    }

    /// <summary>
    /// The rule is 20 * log10(volume), rounded to the given digits: 0.5 gives -6.0206, which one
    /// digit turns into -6. Volume 0 gives the floor of -96 instead of minus infinity.
    /// </summary>
    [Theory]
    [InlineData(0f, 2, -96f)]
    [InlineData(1f, 2, 0f)]
    [InlineData(0.5f, 1, -6f)]
    [InlineData(0.1f, 0, -20f)]
    public void Volume_to_decibels(float volume, int digits, float db) => Assert.Equal(db, RuntimeUtils.VolumeToDB(volume, digits), 3);

    /// <summary>
    /// The inverse, 10^(db / 20), held between 0 and 1: -96 and below is silence, and 6 dB is cut
    /// to 1 rather than amplifying.
    /// </summary>
    [Theory]
    [InlineData(-96f, 0f)]
    [InlineData(-200f, 0f)]
    [InlineData(6f, 1f)]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    public void Decibels_to_volume(float db, float volume) => Assert.Equal(volume, RuntimeUtils.DBToVolume(db), 4);

    /// <summary>
    /// -95.9 dB is about 1.6e-5, so only the floor itself may snap to 0.
    /// </summary>
    [Fact]
    public void Just_above_the_floor_is_just_above_silence() => Assert.InRange(RuntimeUtils.DBToVolume(-95.9f), 1e-6f, 1e-4f);

    /// <summary>
    /// Both cut-offs follow a cube between 10 and 22000 Hz. At 50 percent that is 10 + 21990 *
    /// 0.5^3 = 2758.75, where the falling low-pass and the rising high-pass meet.
    /// </summary>
    [Theory]
    [InlineData(0f, 22000f, 10f)]
    [InlineData(50f, 2758.75f, 2758.75f)]
    [InlineData(100f, 10f, 22000f)]
    public void Filter_percent_to_cut_off(float percent, float lowPassHz, float highPassHz)
    {
        Assert.Equal(lowPassHz, RuntimeUtils.PercentToCutOffHighFrequency(percent), 2);
        Assert.Equal(highPassHz, RuntimeUtils.PercentToCutOffLowFrequency(percent), 2);
    }

    /// <summary>
    /// 2.5 goes down to 2 while 3.5 goes up to 4. 0.125 is exact in binary, so it is a true half
    /// and goes to 0.12.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 0, 2f)]
    [InlineData(3.5f, 0, 4f)]
    [InlineData(-2.5f, 0, -2f)]
    [InlineData(0.125f, 2, 0.12f)]
    [InlineData(1.234f, 1, 1.2f)]
    public void Rounding_sends_halves_to_the_even_neighbour(float value, int digits, float expected) =>
        Assert.Equal(expected, RuntimeUtils.RoundValueSaveDigits(value, digits), 4);

    [Fact]
    public void Small_rules()
    {
        Assert.Equal(1.3f, RuntimeUtils.CeilValueAndSaveDigits(1.21f, 1), 4);
        Assert.Equal(1.2f, RuntimeUtils.FloorValueAndSaveDigits(1.29f, 1), 4);
        Assert.Equal(2f, RuntimeUtils.GetNewClipLengthByPitch(4f, 2f));
        // Pitch 0 keeps the length, where a plain division would give infinity.
        Assert.Equal(4f, RuntimeUtils.GetNewClipLengthByPitch(4f, 0f));
        Assert.Equal(7.5f, RuntimeUtils.MapRange(0.5f, 5f, 10f));
        Assert.Equal(3f, RuntimeUtils.GetTheLimitValue(9f, 1f, 3f));
        Assert.True(RuntimeUtils.IsNullOrEmpty("NULL"));
        Assert.True(RuntimeUtils.IsNullOrEmpty(null));
        Assert.False(RuntimeUtils.IsNullOrEmpty("nul"));
        Assert.Equal(CurveYAxisType.None, CurveYAxisType.ConvertToCurveYAxisType(9));
        Assert.Equal((0f, 0.5f), CurveYAxisType.Pitch.GetNormalizeDefaultYExtremum());
        Assert.Equal(ExecuteSoundType.Play, RuntimeUtils.CreateEventByContainerTypeToExecuteSoundType(CreateEventByContainerType.Play_Mutex_Self));
        // These two counts fail when the enum grows, which prompts a decision on whether the new
        // member controls all sounds.
        Assert.Equal(16, Enum.GetValues<ExecuteSoundType>().Count(RuntimeUtils.IsControlAll));
        Assert.Equal(37, Enum.GetValues<ExecuteSoundType>().Length);
        var undo = new UndoBasicData<float>();
        undo.Init(1f);
        undo.SetVaryValue(3f);
        undo.ResetValue();
        Assert.Equal(1f, undo.VaryValue);
        undo.SetVaryValue(3f);
        undo.SetVaryToSrc();
        Assert.Equal(3f, undo.SrcValue);
    }

    [Fact]
    public void Limit_nodes_climb_to_an_ignore_parent_box_and_stop_at_a_folder()
    {
        // Click_A already has a limit in the fixture; these add one to its parent and one to its
        // grandparent, so all three levels can show up.
        var bank = SoundFixture.Compile(containers: SoundFixture.Containers
            .Replace("\"name\": \"Clicks\", \"kind\": \"RandomContainer\"", "\"name\": \"Clicks\", \"kind\": \"RandomContainer\", \"limit\": { \"count\": 3 }", StringComparison.Ordinal)
            .Replace("\"name\": \"Effects\", \"kind\": \"ActorMixer\"", "\"name\": \"Effects\", \"kind\": \"ActorMixer\", \"limit\": { \"count\": 8 }", StringComparison.Ordinal));
        var tree = bank.Tree;
        ContainerTreeElement Node(string n) => tree.GetContainerTreeElementByName(n)!;
        Assert.Equal(["Click_A", "Clicks", "Effects"], RuntimeUtils.GetLimitNodes(Node("Click_A")).Select(n => n.name));
        // Set on the compiled config, so the next walk sees it without another compile.
        bank.Containers["Clicks"].mSoundSourceConfig.mAudioLimitBox!.ignoreParent = true;
        Assert.Equal(["Click_A", "Clicks"], RuntimeUtils.GetLimitNodes(Node("Click_A")).Select(n => n.name));
        // Click_B has no limit of its own, yet it still matches the one on its parent. Steps fails
        // because it is a sibling branch, not an ancestor.
        Assert.True(RuntimeUtils.CheckMatch(Node("Clicks"), Node("Click_B")));
        Assert.False(RuntimeUtils.CheckMatch(Node("Effects"), Node("Click_B")), "the ignore-parent box hides the limit above it");
        Assert.False(RuntimeUtils.CheckMatch(Node("Steps"), Node("Click_B")));
        // a container below a virtual folder does not see the limits above the folder
        Assert.Empty(RuntimeUtils.GetLimitNodes(Node("Loose_Click")));
    }
}
