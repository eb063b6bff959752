/*
 * Tests the rules kept by the bank's data records: how delays, priorities and state offsets
 * resolve along the container tree, and how loops, clip lists, play lists, switches, parameter
 * curves and sub-events answer for given input. Many tests build a record in memory and call it
 * directly; those that need a tree compile the fixture bank, in places with edited text. The
 * sub-event test is the one that loads the bank into static state, so it unloads it in a finally
 * block. Routines that normally spread over frames are stepped by hand, so no host is needed.
 */
using VARNIX.Sound;

namespace Garrow.Game.Tests.Sound;

[Collection(SoundBankCollection.Name)]
public class SoundRecordTests
{
    [Fact]
    public void Delays_sum_up_the_tree_raising_a_negative_running_sum_before_each_ancestor()
    {
        var bank = SoundFixture.Compile(containers: SoundFixture.Containers
            .Replace("\"name\": \"Top\", \"kind\": \"ActorMixer\"", "\"name\": \"Top\", \"kind\": \"ActorMixer\", \"delay\": 0.3", StringComparison.Ordinal)
            .Replace("\"name\": \"Effects\", \"kind\": \"ActorMixer\"", "\"name\": \"Effects\", \"kind\": \"ActorMixer\", \"delay\": -0.5", StringComparison.Ordinal)
            .Replace("\"name\": \"Chord\", \"kind\": \"BlendContainer\"", "\"name\": \"Chord\", \"kind\": \"BlendContainer\", \"delay\": 0.2", StringComparison.Ordinal));
        var chord = bank.Tree.GetContainerTreeElementByName("Chord")!;
        // Chord's 0.2 plus Effects' -0.5 gives -0.3, which is raised to 0 before Top adds its 0.3.
        // Clamping just once at the end would give 0 instead of 0.3.
        Assert.Equal(0.3f, ContainerChain.GetDelay(chord), 5);
        // a virtual folder ends the chain: the loose click waits only its own 0.2 s
        var loose = bank.Tree.GetContainerTreeElementByName("Loose_Click")!;
        Assert.Equal(0.2f, ContainerChain.GetDelay(loose), 5);
        Assert.Equal(["Loose_Click"], ContainerChain.GetChain(loose).Select(n => n.name));
        Assert.Equal(["Chord_Low", "Chord", "Effects", "Top"], ContainerChain.GetChain(bank.Tree.GetContainerTreeElementByName("Chord_Low")!).Select(n => n.name));
        // priority: the top mixer has no parent mixer; nothing overrides below it
        Assert.Equal(128, ContainerChain.GetPriority(chord));
    }

    [Fact]
    public void Offsets_bounds_and_clamps()
    {
        // Equal bounds mean no offset at all: -3 to -3 yields 0, not -3. With isRandom off the
        // bounds are ignored and the answer is 0 too.
        var equal = new AdditionBasicData { isRandom = true, addMin = -3, addMax = -3 };
        Assert.Equal(0f, equal.GetAddition());
        Assert.Equal(0f, new AdditionBasicData { isRandom = false, addMin = -6, addMax = 0 }.GetAddition());
        var range = new AdditionBasicData { isRandom = true, addMin = -6, addMax = 0 };
        // The offset is drawn at random, so one call would prove little; the range is sampled 200
        // times.
        for (var i = 0; i < 200; i++)
            Assert.InRange(range.GetAddition(), -6f, 0f);
        var config = new SoundSourceConfig();
        // The setters clamp without an error: a volume of 5 is cut to 0, and pitch is held between
        // 0 and 3.
        config.SetBasicVolume(5);
        Assert.Equal(0f, config.mVolume);
        config.SetBasicPitch(-1);
        Assert.Equal(0f, config.mPitch);
        config.SetBasicPitch(4);
        Assert.Equal(3f, config.mPitch);
        Assert.Equal((1, false), (config.AudioLimitBox.limitCount, config.AudioLimitBox.limitSound));
        // With equal ends the axis has zero width, and a plain (value - min) / (max - min) would
        // divide by zero. The ratio is 0 instead, and a value off the axis such as 7 must not turn
        // into NaN either.
        var axis = new RTPCXAxis { minValue = 5, maxValue = 5, defaultValue = 5 };
        Assert.Equal(0f, axis.CurValueRatio);
        Assert.False(float.IsNaN(axis.GetValueRatio(7)));
    }

    /// <summary>
    /// The count is the total number of plays, not of repeats: 3 answers true, true, false. Counts
    /// of 1 and 0 both end after the first play, and the infinite kind ignores its count.
    /// </summary>
    [Theory]
    [InlineData(false, LoopsType.Inifinite, 0, new[] { false })]
    [InlineData(true, LoopsType.NoOfLoops, 2, new[] { true, false })]
    [InlineData(true, LoopsType.NoOfLoops, 3, new[] { true, true, false })]
    [InlineData(true, LoopsType.NoOfLoops, 1, new[] { false })]
    [InlineData(true, LoopsType.NoOfLoops, 0, new[] { false })]
    [InlineData(true, LoopsType.Inifinite, 0, new[] { true, true, true, true })]
    public void The_loop_rule(bool loop, LoopsType kind, int count, bool[] answers)
    {
        var box = new LoopModeBox { mIsLoop = loop, mLoopsType = kind, mLoopsCount = count };
        var n = 0;
        foreach (var expected in answers)
            Assert.Equal(expected, box.GetIsLoop(ref n));
        // The counter belongs to the caller. It moves on with each call, the one that answers
        // false included, but stays at 0 when looping is off.
        Assert.Equal(loop ? answers.Length : 0, n);
        // An empty container refuses to loop even when its own box has looping switched on.
        Assert.False(new SoundEmptyContainer { mLoopModeBox = new LoopModeBox { mIsLoop = true } }.GetIsLoop(ref n));
    }

    [Fact]
    public void Creation_defaults_by_kind()
    {
        Assert.Equal(DiscardType.DiscardNewest, ContainerBase.Create(ContainerType.BGM)!.GetAudioLimitBox().discardType);
        Assert.True(ContainerBase.Create(ContainerType.BGM)!.GetAudioLimitBox().limitSound);
        Assert.Equal(DiscardType.DiscardOldest, ContainerBase.Create(ContainerType.SoundVoice)!.GetAudioLimitBox().discardType);
        Assert.False(ContainerBase.Create(ContainerType.SoundSFX)!.GetAudioLimitBox().limitSound);
        var sfx = (QZSoundConfig)ContainerBase.Create(ContainerType.SoundSFX)!;
        sfx.mSoundSourceConfig3D.mMinDistance = 40;
        // The 40 written to the 3D settings does not reach the getter, which still answers 1 for
        // this newly created effect.
        Assert.Equal((1f, 500f, 0f), (sfx.GetMinDistance(), sfx.GetMaxDistance(), sfx.GetSpread()));
        var seq = ContainerBase.Create(ContainerType.SequenceContainer)!;
        ((SequenceContainer)seq).mPlayModeType = PlayModeType.Continue;
        // Read the mode through the getter, not the field: the field says Continue, yet this new
        // sequence still reports Step.
        Assert.Equal(PlayModeType.Step, seq.GetPlayMode());
        // A negative length reads back as 0, so it cannot shorten a total it is added to.
        Assert.Equal(0f, new SoundEmptyContainer { mEmptyLength = -2 }.GetClipLength());
        Assert.Equal("Empty Sound", new SoundEmptyContainer().GetClipName());
        // A virtual folder has no container of its own, so Create gives null and callers that pass
        // a kind through must check for it.
        Assert.Null(ContainerBase.Create(ContainerType.VirtualFolder));
    }

    [Fact]
    public void Clip_lists_keep_their_use_index_through_removals_and_a_record_completes_from_the_clip()
    {
        ReferenceClipBox Box(int count, int use)
        {
            var b = new ReferenceClipBox();
            for (var i = 0; i < count; i++)
                b.AddEmpty();
            // Set last, because adding an entry can move the index, as AddClip does further down.
            b.useIndex = use;
            return b;
        }
        // Removing an entry before the one in use shifts the index down (4 becomes 3), removing
        // the one in use resets it to 0, and removing a later one leaves it alone.
        var box = Box(5, 4);
        box.RemoveByIndex(2);
        Assert.Equal(3, box.useIndex);
        box = Box(5, 4);
        box.RemoveByIndex(4);
        Assert.Equal(0, box.useIndex);
        box = Box(5, 0);
        box.RemoveByIndex(3);
        Assert.Equal(0, box.useIndex);
        box = Box(3, 0);
        box.AddClip("x", null);
        // The added clip becomes the one in use: after three entries it sits at index 3.
        Assert.Equal(3, box.useIndex);
        Assert.Null(box.GetClipItemInfo(7));
        Assert.Equal(string.Empty, Box(0, 0).GetClipName());

        // a record with end 0 and loop end 0 on a 2.5 s clip reads back as 2.5 and 2.5, its length from its start
        var record = new ClipInfo { startTime = 0.5f };
        ReferenceClipItemInfo.Complete(record, 2.5f);
        Assert.Equal((2.5f, 2.5f, 2f), (record.endTime, record.loopEnd, record.ClipLength));
        var kept = new ClipInfo { endTime = 1f, loopEnd = 0.8f };
        // Just the zeros are filled in, so an end of 1 and a loop end of 0.8 survive on a 2.5 s
        // clip.
        ReferenceClipItemInfo.Complete(kept, 2.5f);
        Assert.Equal((1f, 0.8f), (kept.endTime, kept.loopEnd));
        // a cleared path ("null" in any case) loads nothing and still gives a record
        var item = new ReferenceClipItemInfo { clipFullPath = "NULL" };
        Assert.Null(item.GetReferenceClip());
        var info = item.GetClipInfo();
        Assert.Equal((CurveEase.Linear, 0f), (info.fadeInEase, info.ClipLength));
    }

    [Fact]
    public void A_voice_container_falls_back_to_its_English_clips()
    {
        var voice = new SoundVoiceContainer { mReferenceMultiClipBox = new ReferenceMultiClipBox() };
        voice.mReferenceMultiClipBox.GetOrAddBox(VARNIX.QZLanguage.English).clipInfoList.Add(new ReferenceClipItemInfo { nameStr = "hello_en" });
        Assert.Equal("hello_en", voice.GetEnglishClipName());
        // This lookup does not create a missing language, unlike GetOrAddBox, so a language
        // without clips gives null.
        Assert.Null(voice.mReferenceMultiClipBox.GetReferenceClipBoxByLanguage(VARNIX.QZLanguage.French));
        // the game runs in English here: English is the current language, so no fallback is taken
        Assert.False(RuntimeUtils.HasEnglishVoice("Hello", voice));
        Assert.False(RuntimeUtils.HasEnglishVoice("Click", new SoundSfxContainer()));
    }

    /// <summary>
    /// Reverse turns round without playing an end twice: four entries run 0, 1, 2, 3, 2, 1, 0, a
    /// cycle of six steps. With a single entry there is nowhere to turn and the index stays 0.
    /// </summary>
    [Theory]
    [InlineData(SequenceMode.Restart, 3, new[] { 0, 1, 2, 0, 1, 2 })]
    [InlineData(SequenceMode.Reverse, 4, new[] { 0, 1, 2, 3, 2, 1, 0, 1 })]
    [InlineData(SequenceMode.Reverse, 3, new[] { 0, 1, 2, 1, 0, 1, 2 })]
    [InlineData(SequenceMode.Reverse, 1, new[] { 0, 0, 0 })]
    public void Sequence_steps(SequenceMode mode, int count, int[] indexes)
    {
        var seq = new SequenceContainer { mSequenceMode = mode };
        for (var i = 0; i < count; i++)
            seq._sequencePlayListBox.playList.Add("id" + i);
        // GetStepIndex advances the sequence on each call, so the lambda ignores its input and the
        // expected array just sets how many calls are made.
        Assert.Equal(indexes, indexes.Select(_ => seq.GetStepIndex()));
    }

    /// <summary>
    /// The target is a gap counted before the entry is taken out: moving P from 0 to 2 puts it in
    /// front of R, giving QPR, and it takes 3 to reach the end.
    /// </summary>
    [Theory]
    [InlineData(0, 2, "QPR")]
    [InlineData(0, 3, "QRP")]
    [InlineData(2, 0, "RPQ")]
    public void Play_list_moves(int index, int to, string result)
    {
        var box = new SequencePlayListBox { playList = ["P", "Q", "R"] };
        Assert.True(box.Move(index, to));
        Assert.Equal(result, string.Concat(box.playList));
    }

    [Fact]
    public void Play_list_removals()
    {
        var box = new SequencePlayListBox { playList = ["P", "Q", "R"] };
        // Both indexes refer to the list as it was before the call. Removing 0 and then 1 from the
        // shrinking list would leave Q instead of R.
        box.Remove([0, 1]);
        Assert.Equal(["R"], box.playList);
        box.Remove(0);
        // An emptied list has no current step, which is shown as -1; the first entry added brings
        // the index back to 0.
        Assert.Equal((-1, -1), (box.playStepIndex, box.PlayStepIndex));
        box.Add("S");
        Assert.Equal(0, box.playStepIndex);
        // An index outside the list is answered with false, not with an exception.
        Assert.False(box.Move(5, 0));
    }

    [Fact]
    public void State_offsets_blend_over_the_transition()
    {
        // The fixture gives this state group an offset for state 1; state 2 is added with volume 0
        // so that there is a second listed state to blend to.
        var bank = SoundFixture.Compile(containers: SoundFixture.Containers.Replace(
            "\"Level\": { \"1\": { \"volume\": -6 } }", "\"Level\": { \"1\": { \"volume\": -6 }, \"2\": { \"volume\": 0 } }", StringComparison.Ordinal));
        var node = bank.Tree.GetContainerTreeElementByName("Bed_2")!;
        var states = new FixedStates();
        node.StateSource = states;
        var group = SoundBankCompiler.StateGroupGuid("Level");
        states.Set(group, SoundBankCompiler.StateGuid("Level", "1"), 1f);
        Assert.Equal(-6f, node.GetStateBoxVolume());
        states.Set(group, SoundBankCompiler.StateGuid("Level", "2"), 0.5f);
        // The blend starts from the offset of the state being left: halfway from -6 to 0 is -3,
        // and at 1 the new offset holds in full.
        Assert.Equal(-3f, node.GetStateBoxVolume());
        states.Set(group, SoundBankCompiler.StateGuid("Level", "2"), 1f);
        Assert.Equal(0f, node.GetStateBoxVolume());
        // no state set: a blend towards 0; a state the box does not list: 0 at once
        states.Set(group, string.Empty, 1f);
        Assert.Equal(0f, node.GetStateBoxVolume());
        states.Set(group, "unlisted", 0.5f);
        Assert.Equal(0f, node.GetStateBoxVolume());
        // switched off, the box adds nothing whatever the state
        states.Set(group, SoundBankCompiler.StateGuid("Level", "1"), 1f);
        bank.Containers["Bed_2"]._enableState = false;
        Assert.Equal(0f, node.GetStateBoxVolume());
    }

    [Fact]
    public void A_switch_follows_its_game_parameter_with_exclusive_upper_bounds()
    {
        var bank = SoundFixture.Compile();
        var surface = GameSyncsAsset.GetElementByName(bank.GameSyncs.switchElements, "Surface")!;
        // The bounds meet at 5: Stone includes it, while Wood stops just short, so 4.99 is still
        // Wood.
        Assert.Equal(bank.GameSyncs.switchElements.Single(s => s.name == "Stone").UniqueID, surface.SwitchForValue(5));
        Assert.Equal(bank.GameSyncs.switchElements.Single(s => s.name == "Wood").UniqueID, surface.SwitchForValue(4.99f));
        // A value that no range covers gives null, so the caller has to cope with having no
        // switch.
        Assert.Null(surface.SwitchForValue(10));
    }

    [Fact]
    public void An_RTPC_curve_maps_the_axis_onto_its_property_and_caches_per_value()
    {
        var axis = new RTPCXAxis { minValue = 0, maxValue = 100, defaultValue = 100 };
        var item = new RTPCItem { rtpcYAxisType = CurveYAxisType.Volume.index, curve = new KeyedCurve(), CurveXAxis = axis };
        item.curve.AddKey(0, 0.5f);
        item.curve.AddKey(1, 0.75f);
        // The axis starts at its default of 100, which is ratio 1; the curve gives 0.75 there, and
        // the volume scale turns that into 48.
        Assert.Equal(48f, item.GetVolume(), 3);
        // An item drives one property alone, so a volume item adds 0 to pitch.
        Assert.Equal(0f, item.GetPitch());
        var box = new RTPCBox { curveDataList = [item, item.Clone()] };
        box.curveDataList[1].CurveXAxis = axis;
        // The box adds up its items: two that each give 48 make 96.
        Assert.Equal(96f, box.GetVolume(), 3);
        var pitch = new RTPCItem { rtpcYAxisType = CurveYAxisType.Pitch.index, CurveXAxis = axis };
        pitch.InitCurve();
        Assert.Equal(0f, pitch.GetPitch(), 4);
        // The result is cached per axis value, so this change must renew it: the same item that
        // gave 0 at the top of the axis now gives -3 at the bottom.
        axis.CurValue = 0;
        Assert.Equal(-3f, pitch.GetPitch(), 4);
        // keyed curve: Hermite between keys, ends held
        Assert.Equal(0.625f, item.curve.Evaluate(0.5f), 4);
        Assert.Equal(0.75f, item.curve.Evaluate(3f));
        Assert.Equal(0.5f, item.curve.Evaluate(-1f));
    }

    [Fact]
    public void Smoothing_by_slew_rate_and_by_filtering_over_time()
    {
        var slew = new RTPCXAxis { defaultValue = 0, interpolationMode = (int)InterpolationMode.SlewRate, slewRateAttack = 50 };
        var steps = 0;
        // The routine is advanced by hand, one MoveNext for each frame. A step is 0.4, so covering
        // the distance of 10 takes 10 / 0.4 = 25 steps.
        var routine = slew.SlewRateRoutine(0, 10, 0.5f);
        var first = true;
        while (routine.MoveNext())
        {
            steps++;
            if (first)
                Assert.Equal(0.4f, slew.CurValue, 4);
            first = false;
        }
        Assert.Equal(25, steps);
        Assert.Equal(10f, slew.CurValue, 4);

        var filter = new RTPCXAxis { defaultValue = 100, interpolationMode = (int)InterpolationMode.FilteringOverTime, filteringRelease = 20 };
        var frames = 0;
        // The value falls here, so the release setting applies rather than the attack: 20 steps,
        // however far there is to go, ending on the target exactly.
        var down = filter.FilteringRoutine(100, 0, 5);
        while (down.MoveNext())
            frames++;
        Assert.Equal(20, frames);
        Assert.Equal(0f, filter.CurValue);

        // without a host, or with mode None, the value is set at once; within 0.001 nothing happens
        slew.ModifyCurValue(3, host: null);
        Assert.Equal(3f, slew.CurValue);
        // 3.0005 is 0.0005 away from the current value, inside the 0.001 threshold, so the call
        // leaves 3 in place.
        slew.ModifyCurValue(3.0005f, host: null);
        Assert.Equal(3f, slew.CurValue);
    }

    [Fact]
    public void Sub_event_records_derive_their_target_and_times()
    {
        var bank = SoundFixture.Load();
        try
        {
            var click = bank.Events["Click"].elementList[0];
            Assert.True(click.InitTargetData().IsEffect);
            Assert.Equal("Clicks", click.TargetData.TargetName);
            var state = bank.Events["Level_Two"].elementList[0];
            // A state target is named by its group and state joined with one backslash, here
            // Level\2.
            Assert.Equal("Level\\2", state.InitTargetData().TargetName);
            Assert.Equal(ExecuteType.GameSyncs, state.TargetData.subEventExecuteType);
            // A Play record with no target has nothing to act on and reports no effect, while
            // MuteBGM needs no target and does.
            var cleared = new SubSoundEvent { executeSoundType = ExecuteSoundType.Play };
            Assert.False(cleared.InitTargetData().IsEffect);
            Assert.True(new SubSoundEvent { executeSoundType = ExecuteSoundType.MuteBGM }.InitTargetData().IsEffect);
            // The roll must be strictly below the probability: at 50, a roll of 49 passes and 50
            // fails. At 0 even a roll of 0 fails, so the sub-event cannot run.
            var prob = new SubSoundEvent { mProbability = 50 };
            Assert.True(prob.IsProbability(49));
            Assert.False(prob.IsProbability(50));
            Assert.False(new SubSoundEvent { mProbability = 0 }.IsProbability(0));
            // The base of 0.5 plus an offset between -1 and 0 could fall to -0.5, so the sum has
            // to be held at 0 or above; it is sampled because the offset is random.
            var timed = new SubSoundEvent { mSubEventDelay = 0.5f, delayAdd = new AdditionBasicData { isRandom = true, addMin = -1, addMax = 0 } };
            for (var i = 0; i < 100; i++)
                Assert.InRange(timed.DelayTime, 0f, 0.5f);
            // the ignore list covers the ignored container and everything below it, by name
            var stop = bank.Events["Stop_All"].elementList[0];
            Assert.True(stop.TraverseAllElementCheckIsIgnore(bank.Tree.GetContainerTreeElementByName("Bed_2")!));
            Assert.False(stop.TraverseAllElementCheckIsIgnore(bank.Tree.GetContainerTreeElementByName("Click_A")!));
        }
        finally
        {
            SoundFixture.Unload();
        }
    }

    /// <summary>
    /// Gives a container node its state values directly, so a test can stop a transition at any
    /// percentage without running frames.
    /// </summary>
    private sealed class FixedStates : IStateGroupSource
    {
        private readonly Dictionary<string, StateGroupRuntime> states = new();

        /// <summary>
        /// Replaces the group's entry; percent is how far the transition has come, from 0 to 1.
        /// </summary>
        public void Set(string group, string state, float percent) => states[group] = new StateGroupRuntime(state, percent);

        /// <summary>
        /// A group that was not set answers false, meaning that no state is known for it.
        /// </summary>
        public bool TryGetState(string groupGuid, out StateGroupRuntime state) => states.TryGetValue(groupGuid, out state);
    }
}
