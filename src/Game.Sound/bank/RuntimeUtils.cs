/*
 * Turns stored numbers and container settings into the values and decisions that sound playback
 * works with. CurveYAxisType is a fixed table filled while the type initialises; an RTPCItem finds
 * its kind there by stored number and uses the kind's range to turn a 0 to 1 curve result into a
 * property value. UndoBasicData is a small holder in which an edit stays apart until it is
 * committed or dropped. RuntimeUtils holds static rules: arithmetic for fades, levels and
 * cut-offs, walks along the container tree, and tests on action kinds. It stores nothing itself,
 * but HasEnglishVoice changes the container it is given.
 */
namespace VARNIX.Sound;

/// <summary>What an RTPC curve drives, with the value range its normalised curve maps onto. Equal by index.</summary>
public readonly struct CurveYAxisType : IEquatable<CurveYAxisType>
{
    /// <summary>
    /// Must stay above the kinds below: static initialisers run in textual order, and each Make
    /// call adds to this list, so a later position would leave it null at the first Add.
    /// </summary>
    private static readonly List<CurveYAxisType> cacheList = [];

    /// <summary>
    /// Index -1 keeps this apart from the real kinds, and its empty name makes RTPCItem.IsBoth
    /// false for an item whose stored number is unknown.
    /// </summary>
    public static readonly CurveYAxisType None = Make(-1, string.Empty, -1f, 0f, 0f, 0f);
    /// <summary>
    /// From here to Volume the index is both the number stored in RTPCItem.rtpcYAxisType and the
    /// slot in that class's seven-element cache. Renumbering would change what stored curves drive,
    /// and an index above 6 needs a larger cache.
    /// </summary>
    public static readonly CurveYAxisType InitialDelay = Make(0, "Initial Delay", -360f, 360f, 0f, 0f);
    public static readonly CurveYAxisType Priority = Make(1, "Priority", -256f, 256f, 0f, 0f);
    /// <summary>
    /// The range is in percent; RTPCItem.GetValue multiplies this kind alone by 0.01, so its
    /// callers receive -1 to 1.
    /// </summary>
    public static readonly CurveYAxisType SpeakerPanning = Make(2, "Speaker Panning", -100f, 100f, 0f, 0f);
    public static readonly CurveYAxisType HighPassFilter = Make(3, "Voice High-pass Filter", -100f, 100f, 50f, 50f);
    public static readonly CurveYAxisType LowPassFilter = Make(4, "Voice Low-pass Filter", -100f, 100f, 50f, 50f);
    public static readonly CurveYAxisType Pitch = Make(5, "Voice Pitch", -3f, 3f, -3f, 0f);
    public static readonly CurveYAxisType Volume = Make(6, "Voice Volume", -96f, 96f, 0f, 0f);

    public readonly string EditorShowName;
    public readonly int index;
    public readonly float minValue;
    public readonly float maxValue;
    /// <summary>
    /// The default ends are in the property's own units, not normalised;
    /// GetNormalizeDefaultYExtremum converts them to curve heights.
    /// </summary>
    public readonly float defaultMin;
    public readonly float defaultMax;

    private CurveYAxisType(int index, string name, float min, float max, float defaultMin, float defaultMax)
    {
        this.index = index;
        EditorShowName = name;
        minValue = min;
        maxValue = max;
        this.defaultMin = defaultMin;
        this.defaultMax = defaultMax;
    }

    private static CurveYAxisType Make(int index, string name, float min, float max, float dMin, float dMax)
    {
        var made = new CurveYAxisType(index, name, min, max, dMin, dMax);
        cacheList.Add(made);
        return made;
    }

    public static IReadOnlyList<CurveYAxisType> All => cacheList;

    /// <summary>
    /// Clamping n first keeps a Hermite curve that overshoots its keys inside the range. For
    /// Volume, 0.5 gives -96 + 0.5 * 192 = 0, so a flat curve at half height leaves the volume sum
    /// unchanged.
    /// </summary>
    public float NormalizeToValue(float n) => minValue + Math.Clamp(n, 0f, 1f) * (maxValue - minValue);

    /// <summary>
    /// The inverse of NormalizeToValue for the two default ends, which RTPCItem.InitCurve places as
    /// keys at times 0 and 1. Pitch gives (-3 + 3) / 6 = 0 and (0 + 3) / 6 = 0.5; the low-pass kind
    /// gives (50 + 100) / 200 = 0.75 twice.
    /// </summary>
    public (float, float) GetNormalizeDefaultYExtremum()
    {
        var span = maxValue - minValue;
        // An empty range, as in a default struct value, would otherwise divide by zero.
        if (span <= 0f)
            return (0f, 0f);
        return ((defaultMin - minValue) / span, (defaultMax - minValue) / span);
    }

    /// <summary>
    /// A linear search, since the stored number is matched against each kind's index and not its
    /// list position: None sits first, so InitialDelay with index 0 is at position 1. Unknown
    /// numbers give None instead of throwing.
    /// </summary>
    public static CurveYAxisType ConvertToCurveYAxisType(int index)
    {
        foreach (var kind in cacheList)
        {
            if (kind.index == index)
                return kind;
        }
        return None;
    }

    /// <summary>
    /// Because only the index counts, a default struct value, whose index is 0, equals InitialDelay
    /// and not None.
    /// </summary>
    public bool Equals(CurveYAxisType other) => index == other.index;

    public override bool Equals(object? obj) => obj is CurveYAxisType other && Equals(other);

    public override int GetHashCode() => index;

    public static bool operator ==(CurveYAxisType a, CurveYAxisType b) => a.index == b.index;

    public static bool operator !=(CurveYAxisType a, CurveYAxisType b) => a.index != b.index;
}

/// <summary>A value with a committed and a working copy.</summary>
public sealed class UndoBasicData<T> where T : struct
{
    public T mSrcValue;
    public T mVaryValue;

    public T SrcValue => mSrcValue;

    public T VaryValue => mVaryValue;

    public void Init(T v) => mSrcValue = mVaryValue = v;

    public void SetAllValue(T v) => Init(v);

    public void SetVaryValue(T v) => mVaryValue = v;

    public void SetSrcValue(T v) => mSrcValue = v;

    /// <summary>
    /// Commits the working copy. After Init(1) and SetVaryValue(3), this leaves both at 3, while
    /// ResetValue would drop the edit and leave both at 1.
    /// </summary>
    public void SetVaryToSrc() => mSrcValue = mVaryValue;

    public void ResetValue() => mVaryValue = mSrcValue;
}

/// <summary>The sound library's numeric and lookup rules: fade curves, decibels, cut-offs, limits, rounding, kind tests.</summary>
public static class RuntimeUtils
{
    public const float HalfPai = MathF.PI / 2f;
    public const float DoublePai = MathF.PI * 2f;

    /// <summary>Whether the game runs (the library's "play mode"); the bank is only ever used while it does.</summary>
    public static bool IsPlaying => true;

    /// <summary>The fraction of the way along a fade curve; 1 once time reaches the duration (also for duration 0).</summary>
    public static float EvaluateIn(CurveEase ease, float time, float duration)
    {
        // Has to come before the division: with time at or past the duration, a zero duration
        // never reaches it.
        if (time >= duration)
            return 1f;
        double t = time / duration;
        // Runs from -1 at the start up to 0 at the end, which lets the ease-out cubic and the
        // rising power of two finish at 1.
        var a = t - 1.0;
        // Go by the formulas when choosing a shape, not by the names. Sine is a cubic ease-out (t
        // = 0.5 gives 0.875), Logarithmic2 a quarter sine wave, and ReciprocalSine a cubic ease-in
        // (0.125). The two power-of-two cases miss an end by 2^-10, so Logarithmic1 snaps to 1
        // within 0.01 of the duration and Exponential2 is set to 0 at time 0. An unlisted ease
        // counts as finished.
        double r = ease switch
        {
            CurveEase.Logarithmic1 => MathF.Abs(time - duration) < 0.01f ? 1.0 : 1.0 - Math.Pow(2.0, -10.0 * time / duration),
            CurveEase.Sine => a * a * a + 1.0,
            CurveEase.Logarithmic2 => Math.Sin(t * HalfPai),
            CurveEase.Linear => t,
            CurveEase.SCurve => SCurve(time / (duration * 0.5)),
            CurveEase.Exponential1 => 1.0 - Math.Cos(t * HalfPai),
            CurveEase.ReciprocalSine => t * t * t,
            CurveEase.Exponential2 => time == 0f ? 0.0 : Math.Pow(2.0, 10.0 * a),
            _ => 1.0,
        };
        return (float)r;

        // Takes u from 0 to 2, hence the halved duration at the call. Two parabolas meet at u = 1,
        // where both give 0.5, and the second reaches 1 at u = 2.
        static double SCurve(double u) => u < 1.0 ? 0.5 * u * u : -0.5 * ((u - 1.0) * (u - 3.0) - 1.0);
    }

    public static float VolumeToDB(float volume, int digits)
    {
        // The logarithm of 0 is negative infinity, so silence is given the floor of -96, which
        // DBToVolume maps back to 0.
        if (volume == 0f)
            return -96f;
        return RoundValueSaveDigits(20f * MathF.Log10(volume), digits);
    }

    public static float DBToVolume(float dB)
    {
        if (dB <= -96f)
            return 0f;
        // Capping at 0 dB means the result does not exceed 1: -20 gives 0.1, and +6 gives 1.
        return MathF.Pow(10f, Math.Min(dB, 0f) / 20f);
    }

    /// <summary>Low-pass percent to its cut-off: 0 % leaves 22000 Hz, 100 % closes to 10 Hz.</summary>
    public static float PercentToCutOffHighFrequency(float percent)
    {
        var r = 1f - percent / 100f;
        // The cube makes the cut-off fall fast at first: 50 % gives x = 0.875 and about 2759 Hz. A
        // negative percent makes x negative and leaves the filter open; above 100 the Min holds it
        // at 10 Hz.
        var x = 1f - r * r * r;
        return x < 0f ? 22000f : 22000f - 21990f * Math.Min(x, 1f);
    }

    /// <summary>High-pass percent to its cut-off: 0 % leaves 10 Hz, 100 % rises to 22000 Hz.</summary>
    public static float PercentToCutOffLowFrequency(float percent)
    {
        var p = percent / 100f;
        // The cube makes the rise slow at first: 50 % gives x = 0.125 and about 2759 Hz, the same
        // point the low-pass rule reaches at its half.
        var x = p * p * p;
        return x < 0f ? 10f : 10f + 21990f * Math.Min(x, 1f);
    }

    /// <summary>
    /// Expects value as a fraction and does not clamp it: 0.25 over 10 to 20 gives 12.5, and 2
    /// gives 30.
    /// </summary>
    public static float MapRange(float value, float min, float max) => (max - min) * value + min;

    /// <summary>
    /// Unlike Math.Clamp, this does not throw when min is above max; the min test comes first and
    /// wins for a value below it.
    /// </summary>
    public static float GetTheLimitValue(float value, float min, float max) => value < min ? min : value > max ? max : value;

    /// <summary>
    /// A pitch of 2 halves the length. Zero or negative pitch returns the length unchanged,
    /// avoiding a division by zero or a negative length.
    /// </summary>
    public static float GetNewClipLengthByPitch(float length, float pitch) => pitch <= 0f ? length : length / pitch;

    public static float RoundValueSaveDigits(float value, int digits)
    {
        var a = Math.Pow(10, digits);
        // Ties go to the even neighbour: 0.125 to two digits becomes 12.5, then 12, then 0.12.
        return (float)(Math.Round(value * a, MidpointRounding.ToEven) / a);
    }

    public static float CeilValueAndSaveDigits(float value, int digits)
    {
        var a = Math.Pow(10, digits);
        return (float)(Math.Ceiling(value * a) / a);
    }

    public static float FloorValueAndSaveDigits(float value, int digits)
    {
        var a = Math.Pow(10, digits);
        // Floors towards negative infinity, so -1.21 to one digit gives -1.3, not -1.2.
        return (float)(Math.Floor(value * a) / a);
    }

    /// <summary>
    /// The word "null" in any letter case also counts as empty.
    /// </summary>
    public static bool IsNullOrEmpty(string? text) => string.IsNullOrEmpty(text) || string.Equals(text, "null", StringComparison.OrdinalIgnoreCase);

    public static QZLanguage GetNowLanguage() => SettingAsset.Current.Language;

    /// <summary>
    /// One enum name is left out of the count, so adding a member to QZLanguage raises the result
    /// by one.
    /// </summary>
    public static int GetSoundLanguageCount() => Enum.GetNames<QZLanguage>().Length - 1;

    /// <summary>Whether a voice container without a clip in the current language may fall back to English (and switches it).</summary>
    public static bool HasEnglishVoice(string containerName, ContainerBase? config)
    {
        if (config is not SoundVoiceContainer voice)
            return false;
        // A container already switched answers at once, so the warnings and the switch below are
        // not repeated.
        if (voice.HasUseEnglishVoice())
        {
            SoundLog.Log("Using the English voice", LogTag.SystemLog);
            return true;
        }
        var now = GetNowLanguage();
        if (now == QZLanguage.English)
        {
            SoundLog.LogError("No voice asset for container " + containerName + " in the current language (English)", LogTag.SystemLog);
            return false;
        }
        SoundLog.LogWarning(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "No {1} voice asset for container {0}, trying the English one", containerName, now), LogTag.SystemLog);
        if (!string.IsNullOrEmpty(voice.GetEnglishClipName()))
        {
            SoundLog.LogWarning("Container " + containerName + ": using its English voice asset", LogTag.SystemLog);
            // This changes the container itself, so later calls take the early exit above.
            voice.SetUseEnglishVoice();
            return true;
        }
        SoundLog.LogError("No voice asset for container " + containerName + " in English", LogTag.SystemLog);
        return false;
    }

    /// <summary>The limiting containers from the element upward, stopping after an ignore-parent box or before a folder or the root.</summary>
    public static List<ContainerTreeElement> GetLimitNodes(ContainerTreeElement element, List<ContainerTreeElement>? list = null)
    {
        // A list passed in is appended to, not cleared; entries run from the element towards the
        // root.
        list ??= [];
        var current = element;
        while (current is not null)
        {
            var box = current.GetAudioLimitBox();
            if (box is { limitSound: true })
                list.Add(current);
            // Tested after the add, so a box that both limits and ignores its parent is still
            // listed itself. It ends the walk even when that box sets no limit.
            if (box is { ignoreParent: true })
                break;
            if (current.parent is not ContainerTreeElement up || up.containerType is ContainerType.VirtualFolder or ContainerType.Root)
                break;
            current = up;
        }
        return list;
    }

    /// <summary>Whether a playing element counts against a limit node: some element on its way up bears the node's name.</summary>
    public static bool CheckMatch(ContainerTreeElement node, ContainerTreeElement element)
    {
        var current = element;
        while (current is not null)
        {
            // Relies on depth shrinking on the way up: once above the node's level, no match can
            // follow. For a node at depth 2 and an element at depth 4, levels 4, 3 and 2 are
            // compared and level 1 gives false.
            if (current.depth < node.depth)
                return false;
            if (string.Equals(current.name, node.name, StringComparison.Ordinal))
                return true;
            // Checked after the name, so an element that ignores its parent can still match by its
            // own name. Unlike GetLimitNodes, this walk passes through virtual folders and stops
            // only before the root.
            if (current.GetAudioLimitBox() is { ignoreParent: true })
                return false;
            if (current.parent is not ContainerTreeElement up || up.containerType == ContainerType.Root)
                return false;
            current = up;
        }
        return false;
    }

    /// <summary>Calls the action for every descendant, depth first, each before its children.</summary>
    public static void GetAllChild(TreeElement element, Action<TreeElement> action)
    {
        if (element.children is null)
            return;
        foreach (var child in element.children)
        {
            // The element passed in first is not reported itself. The action runs while this child
            // collection is being enumerated, so it should not add to or remove from it.
            action(child);
            GetAllChild(child, action);
        }
    }

    public static ReferenceClipItemInfo? GetClipItemInfo(ContainerTreeElement element) => element.referenceContainer switch
    {
        SoundSfxContainer sfx => sfx.GetClipItemInfo(),
        SoundVoiceContainer voice => voice.GetClipItemInfo(),
        _ => null,
    };

    public static bool IsExecuteAllSound(ExecuteSoundType t) => t is ExecuteSoundType.StopAll or ExecuteSoundType.PauseAll
        or ExecuteSoundType.ResumeAll or ExecuteSoundType.ResetVolumeAll or ExecuteSoundType.ResetPitchAll
        or ExecuteSoundType.UnMuteAll or ExecuteSoundType.ResetLPFAll or ExecuteSoundType.ResetHPFAll;

    public static bool IsNoEnterEvent(ExecuteSoundType t) => t is ExecuteSoundType.MuteBGM or ExecuteSoundType.UnMuteBGM
        or ExecuteSoundType.MuteOther or ExecuteSoundType.UnMuteOther or ExecuteSoundType.MuteSFX
        or ExecuteSoundType.UnMuteSFX or ExecuteSoundType.MuteVO or ExecuteSoundType.UnMuteVO;

    public static bool IsControlAll(ExecuteSoundType t) => IsExecuteAllSound(t) || IsNoEnterEvent(t);

    public static bool IsControlGameParameter(ExecuteSoundType t) => t is ExecuteSoundType.SetGameParameter or ExecuteSoundType.ResetGameParameter;

    public static bool IsControlContainerState(ExecuteSoundType t) => t is ExecuteSoundType.EnableState or ExecuteSoundType.DisableState;

    public static bool IsControlStateOrSwitch(ExecuteSoundType t) => t is ExecuteSoundType.SetState or ExecuteSoundType.SetSwitch;

    public static bool IsGameSyncsType(ExecuteSoundType t) => IsControlGameParameter(t) || IsControlStateOrSwitch(t);

    /// <summary>
    /// A range test on the enum's numeric values, so reordering members, or adding one between
    /// these two, changes the answer.
    /// </summary>
    public static bool IsNoAffectedBySpecialEventType(ExecuteSoundType t) => t >= ExecuteSoundType.SetGameParameter && t <= ExecuteSoundType.SetSwitch;

    /// <summary>Whether an action kind needs a container of the tree as its target.</summary>
    public static bool NeedsContainer(ExecuteSoundType t) => !IsControlAll(t) && !IsGameSyncsType(t);

    /// <summary>
    /// Kinds without a case here, including ones added later, become Play.
    /// </summary>
    public static ExecuteSoundType CreateEventByContainerTypeToExecuteSoundType(CreateEventByContainerType t) => t switch
    {
        CreateEventByContainerType.Stop => ExecuteSoundType.Stop,
        CreateEventByContainerType.Pause => ExecuteSoundType.Pause,
        CreateEventByContainerType.Resume => ExecuteSoundType.Resume,
        CreateEventByContainerType.Break => ExecuteSoundType.Break,
        CreateEventByContainerType.SetVolume => ExecuteSoundType.SetVolume,
        CreateEventByContainerType.ResetVolume => ExecuteSoundType.ResetVolume,
        CreateEventByContainerType.SetPitch => ExecuteSoundType.SetPitch,
        CreateEventByContainerType.ResetPitch => ExecuteSoundType.ResetPitch,
        CreateEventByContainerType.Mute => ExecuteSoundType.Mute,
        CreateEventByContainerType.UnMute => ExecuteSoundType.UnMute,
        CreateEventByContainerType.SetLPF => ExecuteSoundType.SetLPF,
        CreateEventByContainerType.ResetLPF => ExecuteSoundType.ResetLPF,
        CreateEventByContainerType.SetHPF => ExecuteSoundType.SetHPF,
        CreateEventByContainerType.ResetHPF => ExecuteSoundType.ResetHPF,
        _ => ExecuteSoundType.Play,
    };
}
