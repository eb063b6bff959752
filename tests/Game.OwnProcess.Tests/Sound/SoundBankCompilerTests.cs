/*
 * Takes the fixture sound bank along its whole path: authored text is compiled into flat lists and
 * records, staged as files of path and bytes, packed into a bundle and read back through the
 * bundle decoders. Each test that needs a bank compiles its own, so none depends on another's
 * result. Decoding needs SoundBankJson.RegisterDecoders first, which is why the two tests that
 * decode begin with it. The expected names and counts mirror the fixture, so a change there has to
 * be carried over here.
 */
using IdleGarrow.Content;
using IdleGarrow.Tables;
using VARNIX.Sound;

namespace Garrow.Game.Tests.Sound;

/// <summary>
/// xUnit does not run classes of one collection in parallel. The engine tests in this collection
/// replace process-wide sound settings, so they must not overlap with these.
/// </summary>
[Collection(SoundBankCollection.Name)]
public class SoundBankCompilerTests
{
    [Fact]
    public void The_fixture_compiles_to_flat_depth_first_lists_and_one_asset_per_container_and_event()
    {
        var bank = SoundFixture.Compile();
        Assert.Empty(ContentChecker.CheckSoundBank(bank, ["Click", "Level_Two", "MuteBGM"]));

        var tree = bank.Tree.treeElements.Select(e => (e.m_Name, e.m_Depth, e.containerType)).ToList();
        // Depth first: a node is followed at once by its children, one level deeper. Clicks stands
        // at 3, Click_A and Click_B at 4, and Steps at 3 ends that branch. Of the 18 entries the
        // root and the folder Loose get no container asset, which leaves the 16 counted at the end
        // of this test.
        Assert.Equal(
        [
            ("Audio_Mixer", 0, ContainerType.Root), ("Top", 1, ContainerType.ActorMixer),
            ("Music", 2, ContainerType.SwitchContainer), ("Bed_1", 3, ContainerType.BGM), ("Bed_2", 3, ContainerType.BGM),
            ("Effects", 2, ContainerType.ActorMixer), ("Clicks", 3, ContainerType.RandomContainer),
            ("Click_A", 4, ContainerType.SoundSFX), ("Click_B", 4, ContainerType.SoundSFX),
            ("Steps", 3, ContainerType.SequenceContainer), ("Step_1", 4, ContainerType.SoundSFX), ("Step_2", 4, ContainerType.SoundEmpty),
            ("Chord", 3, ContainerType.BlendContainer), ("Chord_Low", 4, ContainerType.SoundSFX),
            ("Loose", 3, ContainerType.VirtualFolder), ("Loose_Click", 4, ContainerType.SoundSFX),
            ("Voices", 2, ContainerType.ActorMixer), ("Hello", 3, ContainerType.SoundVoice),
        ], tree);
        // Level_Two at depth 2 belongs to the folder Music just before it; Stop_All at depth 1 is
        // back outside that folder.
        Assert.Equal(["Event/0", "Click/1", "Music/1", "Level_Two/2", "Stop_All/1"], bank.EventList.soundEventList.Select(e => e.m_Name + "/" + e.m_Depth));
        Assert.Equal(["SoundMixer/0", "Master/1", "BGM/2", "SFX/2", "VO/2"], bank.MixerList.mixerList.Select(e => e.m_Name + "/" + e.m_Depth));
        Assert.Equal(8, bank.EventList.noEnterTreeList.Count);

        var paths = bank.Files().Select(f => f.Path).ToList();
        Assert.Contains("Assets/Game/IdleGarrow/Audio/QZSound/Containers/QZSoundResources.asset", paths);
        Assert.Contains("Assets/Game/IdleGarrow/Audio/QZSound/GameSyncs/GameSyncsAsset.asset", paths);
        Assert.Contains("Assets/Game/IdleGarrow/Audio/QZSound/AudioMixers/SoundMixer.mixer", paths);
        // MuteBGM is not in the event list above, yet it has an asset of its own and passes the
        // check as a played name.
        Assert.Contains("Assets/Game/IdleGarrow/Audio/QZSound/Events/MuteBGM.asset", paths);
        // The path leaves out the folder Music, so events of the same name in two folders would
        // land on one path.
        Assert.Contains("Assets/Game/IdleGarrow/Audio/QZSound/Events/Level_Two.asset", paths);
        // folders and the root have no container asset; every other node has exactly one
        Assert.Equal(16, paths.Count(p => p.Contains("/Containers/", StringComparison.Ordinal) && !p.EndsWith("QZSoundResources.asset", StringComparison.Ordinal)));
    }

    [Fact]
    public void Records_take_the_authored_values_and_keep_the_creation_defaults()
    {
        var bank = SoundFixture.Compile();
        var bed = Assert.IsType<BGMContainer>(bank.Containers["Bed_1"]);
        Assert.True(bed.mLoopModeBox.mIsLoop);
        Assert.Equal(DiscardType.DiscardNewest, bed.mSoundSourceConfig.AudioLimitBox.discardType);
        Assert.Equal("BGM", bed.mSoundSourceConfig.MixerGroupBox.audioGroupName);
        Assert.Equal(128, bed.mSoundSourceConfig.priority);
        Assert.True(bank.Containers["Top"].mSoundSourceConfig.MixerGroupBox.isNoParentMixer);
        Assert.Equal(RandomMode.Shuffle, Assert.IsType<RandomContainer>(bank.Containers["Clicks"]).mRandomMode);
        Assert.Equal(2, bank.Containers["Click_A"].mSoundSourceConfig.AudioLimitBox.limitCount);
        var steps = Assert.IsType<SequenceContainer>(bank.Containers["Steps"]);
        // Steps has only two children, Step_1 and Step_2, so three entries mean that a play list
        // may name a child more than once.
        Assert.Equal(3, steps._sequencePlayListBox.Count);
        var sw = Assert.IsType<SwitchContainer>(bank.Containers["Music"]);
        Assert.Equal("State", sw.selectElementType);
        // The switch holds its group by id, not by name. Single also fails the test if two state
        // groups were called Level.
        Assert.Equal(bank.GameSyncs.stateElements.Single(e => e.m_Name == "Level").UniqueID, sw.selectGroupGuid);
        var click = bank.Events["Click"].elementList.Single();
        Assert.Equal(0.03f, click.MutexList.Single().mutexLength);
        var stop = bank.Events["Stop_All"].elementList.Single();
        Assert.Equal("Music", stop.IgnoreList.Single().referenceContainerBox.referenceName);
        // Level_Two has a Play action as well, so the index matters: the state change must be the
        // first element.
        Assert.Equal(ExecuteSoundType.SetState, bank.Events["Level_Two"].elementList[0].executeSoundType);
        // The target is authored as "Level/2"; the part after the slash ends up here.
        Assert.Equal("2", bank.Events["Level_Two"].elementList[0].selectGameSyncsElementBox.minUnitName);
    }

    [Fact]
    public void Two_compiles_give_identical_bytes_and_ids_derive_from_names()
    {
        var a = SoundFixture.Compile().Files();
        var b = SoundFixture.Compile().Files();
        // The paths are compared in order first, so that index i below stands for the same file in
        // both lists.
        Assert.Equal(a.Select(f => f.Path), b.Select(f => f.Path));
        for (var i = 0; i < a.Count; i++)
            Assert.True(a[i].Bytes.AsSpan().SequenceEqual(b[i].Bytes), a[i].Path + " differs between builds");
        Assert.Equal(SoundBankCompiler.NameGuid("container", "Top"), SoundFixture.Compile().Tree.GetContainerTreeElementByName("Top")!.GetUniqueID());
        // The kind goes into the id along with the name, so a container and an event that are both
        // called Top do not share one.
        Assert.NotEqual(SoundBankCompiler.NameGuid("container", "Top"), SoundBankCompiler.NameGuid("event", "Top"));
    }

    [Fact]
    public void The_stored_assets_read_back_through_the_bundle_decoders()
    {
        SoundBankJson.RegisterDecoders();
        var bank = SoundFixture.Compile();
        var writer = new BundleFileWriter("sound_assets");
        // The sub-assets are worked out from the stored bytes; without them the mixer group could
        // not be looked up by name further down.
        foreach (var (path, bytes) in bank.Files())
            writer.Add(path, bytes, null, ContentPackager.SubAssetsOf(path, bytes));
        // 4410 frames at 44100 a second make a clip of a tenth of a second.
        writer.Add(bank.ClipPath("click"), Wav(4410));
        var file = writer.ToBytes();
        var bundle = LoadedBundle.LoadFromMemory(file, LoadedBundle.ComputeCrc(file))!;

        var root = bundle.Load<QZSoundResources>(QZSoundPaths.Resources(bank.RootPath))!;
        // The order of these three checks matters: reading treeAsset rebuilds the tree and clears
        // the flag, so the flag has to be looked at once before that read and once after it.
        Assert.True(root.isNeedSerialize);
        Assert.Equal(18, root.treeAsset!.treeElements.Count);
        Assert.False(root.isNeedSerialize);
        // The children links are there again after loading: the root's only child is Top, the one
        // node at depth 1.
        Assert.Equal(["Top"], root.treeAsset.treeElements[0].children!.Select(c => c.name));
        // The load asks for the base type, and the asset's own data decides which container class
        // comes back.
        Assert.IsType<SequenceContainer>(bundle.Load<ContainerBase>(QZSoundPaths.Container(bank.RootPath, "Steps")));
        Assert.IsType<SoundVoiceContainer>(bundle.Load<ContainerBase>(QZSoundPaths.Container(bank.RootPath, "Hello")));
        var group = bundle.LoadSubAsset<Garrow.Engine.Audio.AudioMixerGroup>(QZSoundPaths.Mixer(bank.RootPath), "SFX");
        Assert.Equal(("SFX", "Master"), (group!.Name, group.ParentName));
        Assert.Null(bundle.LoadSubAsset<Garrow.Engine.Audio.AudioMixerGroup>(QZSoundPaths.Mixer(bank.RootPath), "Nope"));
        var clip = bundle.Load<Garrow.Engine.Audio.AudioClip>(bank.ClipPath("click"))!;
        Assert.Equal((4410, 44100), (clip.Frames, clip.SampleRate));
        // Both sides are compared as written JSON, which takes in the nested groups and their
        // values without comparing object references.
        Assert.Equal(SoundBankJson.Write(bank.GameSyncs), SoundBankJson.Write(bundle.Load<GameSyncsAsset>(QZSoundPaths.GameSyncs(bank.RootPath))!));
    }

    /// <summary>
    /// Three kinds of damage: valid JSON naming an unknown type, JSON cut off in the middle, and
    /// text that is no JSON. Decoding must give null for each and not throw, since an exception
    /// would fail the test.
    /// </summary>
    [Theory]
    [InlineData("{ \"$type\": \"NoSuchContainer\" }")]
    [InlineData("{ \"mSoundSourceConfig\": ")]
    [InlineData("not json")]
    public void A_damaged_asset_decodes_to_nothing(string text)
    {
        SoundBankJson.RegisterDecoders();
        var entry = new BundleIndexAsset { Path = "Assets/Game/IdleGarrow/Audio/QZSound/Containers/Bad.asset", Kind = BundleAssetKinds.Bytes };
        var asset = new BundleAsset("sound_assets", entry, System.Text.Encoding.UTF8.GetBytes(text));
        Assert.Null(BundleAssetDecoders.Decode(typeof(ContainerBase), asset));
        // an event is a plain record: only text that is no JSON object fails it (an empty event plays nothing)
        if (!text.Contains("$type", StringComparison.Ordinal))
            Assert.Null(BundleAssetDecoders.Decode(typeof(SoundEvent), asset));
        Assert.Null(BundleAssetDecoders.Decode(typeof(Garrow.Engine.Audio.AudioClip), asset));
        Assert.Null(BundleAssetDecoders.DecodeSubAsset(typeof(Garrow.Engine.Audio.AudioMixerGroup), asset, new BundleSubAsset { Name = "SFX" }));
    }

    /// <summary>
    /// The percent sign has to be escaped too, as it starts an escape: otherwise a name that really
    /// contains "%3A" would come back with a colon. Unescaping takes the whole path and leaves its
    /// slashes alone.
    /// </summary>
    [Theory]
    [InlineData("Common:button", "Common%3Abutton")]
    [InlineData("Plain_Name", "Plain_Name")]
    [InlineData("50%", "50%25")]
    public void Names_unsafe_in_file_names_survive_the_staging_files(string name, string staged)
    {
        Assert.Equal(staged, ShippedGroups.EscapeStagedName(name));
        Assert.Equal("Assets/Events/" + name + ".asset", ShippedGroups.UnescapeStagedPath("Assets/Events/" + staged + ".asset"));
    }

    /// <summary>
    /// Builds a silent 16-bit mono WAV in memory: a 44-byte header, then two bytes a frame left at
    /// zero. For 4410 frames that is 8864 bytes, with 8820 in the data size and 8856 in the RIFF
    /// size, which does not count the first eight bytes.
    /// </summary>
    internal static byte[] Wav(int frames)
    {
        var bytes = new byte[44 + frames * 2];
        "RIFF"u8.CopyTo(bytes);
        BitConverter.TryWriteBytes(bytes.AsSpan(4), 36 + frames * 2);
        "WAVEfmt "u8.CopyTo(bytes.AsSpan(8));
        BitConverter.TryWriteBytes(bytes.AsSpan(16), 16);
        // The cast picks the two-byte overload, the width of this header field; a plain int would
        // write four bytes.
        BitConverter.TryWriteBytes(bytes.AsSpan(20), (short)1);
        BitConverter.TryWriteBytes(bytes.AsSpan(22), (short)1);
        BitConverter.TryWriteBytes(bytes.AsSpan(24), 44100);
        // Bytes per second: 44100 frames of two bytes each.
        BitConverter.TryWriteBytes(bytes.AsSpan(28), 88200);
        BitConverter.TryWriteBytes(bytes.AsSpan(32), (short)2);
        BitConverter.TryWriteBytes(bytes.AsSpan(34), (short)16);
        "data"u8.CopyTo(bytes.AsSpan(36));
        BitConverter.TryWriteBytes(bytes.AsSpan(40), frames * 2);
        return bytes;
    }
}
