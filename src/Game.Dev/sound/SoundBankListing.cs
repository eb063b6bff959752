/*
 * Writes a readable report of the loaded sound bank to the log, one time per run, when the option
 * is among the arguments. InstallIfAsked adds the component and hands it a readiness test; Update
 * polls that test, then logs the text from Describe line by line. Describe only builds a string
 * from the shared sound assets, so it can also be called without the component, but the assets
 * must be loaded first. It ends by looking up the names from PlayedNames, which joins the names in
 * code with those in the weapon tables.
 */
using System.Globalization;
using System.Text;
using Garrow.Engine;
using Garrow.Engine.Audio;
using IdleGarrow.Tables;

namespace VARNIX.Sound;

/// <summary>
/// The developer option "--game-sound-bank": once the shop shows, the log lists the bank as the game loaded it
/// through the content loader: the root path, the containers per kind, every event with its sub-events, every
/// clip with its length and size, the state group "Level", and whether each name the game plays is found.
/// </summary>
public sealed class SoundBankListing : Component
{
    public const string Option = "--game-sound-bank";

    /// <summary>
    /// Null means there is nothing to wait for: before InstallIfAsked assigns the test, and again
    /// once the listing has begun.
    /// </summary>
    private Func<bool>? ready;

    /// <summary>Lists the bank once <paramref name="gameReady"/> answers true, when the run was started with the option.</summary>
    public static void InstallIfAsked(IReadOnlyList<string> args, GameObject host, Func<bool> gameReady)
    {
        if (!args.Contains(Option))
            return;
        host.AddComponent<SoundBankListing>().ready = gameReady;
    }

    protected override void Update()
    {
        if (ready is null || !ready())
            return;
        // Cleared before Describe runs, so an exception in there cannot make the listing start
        // again on the next update.
        ready = null;
        foreach (var line in Describe().Split('\n'))
            Log.Info("[SoundBank] " + line);
        Enabled = false;
    }

    /// <summary>The listing of the loaded bank (none loaded: says so).</summary>
    public static string Describe()
    {
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        var setting = SoundGlobalSetting.Instance;
        sb.Append("root path \"").Append(setting.rootPath).Append("\" (from the resource \"").Append(SoundGlobalSetting.ResourceName).Append("\")\n");
        // The tree and the event list are both needed below; if either is missing, the report ends
        // after the root path and this note.
        if (QZSoundResources.instance is not { } root || root.treeAsset is not { } tree || root.eventListAsset is not { } events)
        {
            sb.Append("no bank loaded at ").Append(QZSoundResources.ResourcesAssetPath);
            return sb.ToString();
        }
        // The first tree element is left out here, and the total below subtracts one to match.
        var byKind = tree.treeElements.Skip(1).GroupBy(static e => e.containerType).OrderBy(static g => g.Key);
        sb.Append("containers: ").Append(tree.treeElements.Count - 1).Append(" (")
            .Append(string.Join(", ", byKind.Select(g => g.Key + " " + g.Count()))).Append(")\n");
        var loadedContainers = tree.treeElements.Count(static e => e.referenceContainer is not null);
        sb.Append("container assets loaded: ").Append(loadedContainers).Append('\n');
        // The mixer list is optional: without it the line is dropped and the report goes on.
        if (root.mixerListAsset is { } mixers)
            sb.Append("mixer: ").Append(string.Join(" > ", mixers.mixerList.Skip(1).Select(m => m.name + (m.mixerGroup is null ? " (missing)" : "")))).Append(", master id ").Append(mixers.GetMasterID()).Append('\n');
        var eventElements = events.soundEventList.Where(static e => e.soundEventType == SoundEventType.SoundEvent).ToList();
        sb.Append("events: ").Append(eventElements.Count).Append(" in the tree, ").Append(events.noEnterTreeList.Count).Append(" default\n");
        foreach (var e in eventElements)
        {
            var asset = e.referenceEvent;
            sb.Append("  ").Append(e.name).Append(": ");
            // Each sub-event shows its type and target, with "-" for an empty target name; fade
            // and mutex appear only when set, as in "fade 0.5".
            sb.Append(asset is null ? "(asset missing)" : string.Join("; ", asset.elementList.Select(s => s.executeSoundType + " " + (s.InitTargetData().TargetName is { Length: > 0 } t ? t : "-")
                + (s.mFade > 0 ? " fade " + s.mFade.ToString(inv) : "") + (s.MutexList.Count > 0 ? " mutex " + string.Join(",", s.MutexList.Select(m => m.referenceContainerBox.referenceName + "=" + m.mutexLength.ToString(inv))) : ""))));
            sb.Append('\n');
        }
        foreach (var path in events.noEnterTreeList)
        {
            // The list holds paths, while the lookup goes by bare file name: "a/Door.asset" is
            // looked up as "Door".
            var name = Path.GetFileNameWithoutExtension(path);
            sb.Append("  ").Append(name).Append(" (default): ").Append(events.GetDefaultSoundEventByName(name)?.elementList.FirstOrDefault()?.executeSoundType.ToString() ?? "(asset missing)").Append('\n');
        }
        // Keyed by full path, so a clip shared by several containers is listed and counted once. A
        // clip that does not load stays in as null, to be reported below.
        var clips = new SortedDictionary<string, AudioClip?>(StringComparer.Ordinal);
        foreach (var node in tree.treeElements)
        {
            // Voice containers hold a list of clip lists, flattened here; other container kinds
            // give null and add no clips.
            var box = node.referenceContainer switch
            {
                SoundSfxContainer s => s.mReferenceClipBox?.clipInfoList,
                SoundVoiceContainer v => v.mReferenceMultiClipBox?.clipInfoList.SelectMany(static l => l.infoBox.clipInfoList).ToList(),
                _ => null,
            };
            foreach (var clip in box ?? [])
                clips.TryAdd(clip.clipFullPath, clip.GetReferenceClip());
        }
        long total = 0;
        sb.Append("clips: ").Append(clips.Count).Append('\n');
        foreach (var (path, clip) in clips)
        {
            // Two bytes per sample plus 44, in long arithmetic: 1,000 samples make 2,044 bytes,
            // shown as 1 KiB because the division drops the remainder.
            var bytes = clip is null ? 0 : clip.Samples.Length * 2L + 44;
            total += bytes;
            sb.Append("  ").Append(Path.GetFileName(path)).Append(": ")
                .Append(clip is null ? "(does not load)" : clip.Length.ToString("0.000", inv) + " s, " + clip.SampleRate + " Hz, " + (bytes / 1024) + " KiB").Append('\n');
        }
        sb.Append("clips total ").Append(total / 1024).Append(" KiB\n");
        if (GameSyncsAsset.Instance is { } syncs && GameSyncsAsset.GetElementByName(syncs.stateElements, SoundPlayedNames.LevelStateGroup) is { } level)
        {
            sb.Append("state group \"").Append(level.name).Append("\": ").Append(string.Join(", ", (level.children ?? []).Select(static c => c.name)))
                .Append(", transitions ").Append(level.TransitionData.transitionList?.Count ?? 0).Append('\n');
        }
        else
        {
            sb.Append("state group \"").Append(SoundPlayedNames.LevelStateGroup).Append("\" not found\n");
        }
        var played = PlayedNames();
        // Asks SoundManager itself instead of searching the lists above, so the result reflects
        // its own lookup.
        var missing = played.Where(n => SoundManager.FindSoundEvent(n) is null).ToList();
        sb.Append("played names: ").Append(played.Count).Append(", found ").Append(played.Count - missing.Count)
            .Append(missing.Count == 0 ? " (every played name found)" : ", missing: " + string.Join(", ", missing));
        return sb.ToString();
    }

    /// <summary>The names the code plays and the ones the loaded weapon-look tables name.</summary>
    public static List<string> PlayedNames()
    {
        // Copies the names, so the additions below leave SoundPlayedNames.Code unchanged.
        var names = new List<string>(SoundPlayedNames.Code);
        foreach (var row in WeaponShowInfoTemplateByte.Instance?.Data ?? [])
            names.AddRange([row.audioEvent, row.hitAudioEvent]);
        foreach (var row in BattleWeaponShowInfoTemplateByte.Instance?.Data ?? [])
            names.AddRange([row.audioEvent, row.hitAudioEvent]);
        foreach (var row in PetWeaponShowInfoTemplateByte.Instance?.Data ?? [])
            names.AddRange([row.audioEvent, row.hitAudioEvent]);
        // Empty table cells are dropped and repeats merged, so the counts in Describe are of
        // distinct names.
        return names.Where(static n => !string.IsNullOrEmpty(n)).Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal).ToList();
    }
}
