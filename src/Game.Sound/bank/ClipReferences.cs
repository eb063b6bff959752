using System.Text.Json.Serialization;
using Garrow.Engine.Audio;

namespace VARNIX.Sound;

/// <summary>The playback record of one clip: trims, fades, loop points and a blank tail (seconds of the clip).</summary>
public sealed class ClipInfo
{
    public float startTime;
    public float endTime;
    public float fadeInTime;
    public float fadeOutTime;
    public float loopStart;
    public float loopEnd;
    public bool overrideWavLoopPoints;
    public float endBlankLength;
    public CurveEase fadeInEase = CurveEase.Linear;
    public CurveEase fadeOutEase = CurveEase.Linear;

    [JsonIgnore]
    public float PlayCursor;

    [JsonIgnore]
    public float ClipLength => endTime - startTime;
}

/// <summary>One clip reference: the clip's path and its playback record.</summary>
public sealed class ReferenceClipItemInfo
{
    public string nameStr = "null";
    public ClipInfo? clipInfo;
    public string clipFullPath = string.Empty;
    public string clipGuid = string.Empty;

    public AudioClip? GetReferenceClip(object? source = null) =>
        RuntimeUtils.IsNullOrEmpty(clipFullPath) ? null : SoundAssetLoader.LoadClip(clipFullPath);

    public float GetClipLength() => GetReferenceClip() is { } clip ? (float)clip.Length : 0f;

    /// <summary>The record, made when missing and completed: an end or loop end of 0 becomes the clip's length.</summary>
    public ClipInfo GetClipInfo(bool forceRefresh = false)
    {
        if (forceRefresh)
            clipInfo = null;
        var info = clipInfo ??= new ClipInfo();
        if (info.endTime == 0f || info.loopEnd == 0f)
            Complete(info, GetClipLength());
        return info;
    }

    /// <summary>An end or loop end of 0 becomes the clip's length (the clip is loaded only when one of them is 0).</summary>
    internal static void Complete(ClipInfo info, float clipLength)
    {
        if (info.endTime == 0f)
            info.endTime = clipLength;
        if (info.loopEnd == 0f)
            info.loopEnd = clipLength;
    }

    public float GetActualLength() => GetClipInfo().ClipLength;

    public void SetClipInfo(ClipInfo info) => clipInfo = info;

    public void Clear()
    {
        clipInfo = null;
        clipGuid = string.Empty;
        clipFullPath = string.Empty;
        nameStr = "null";
    }

    public void Init() => Clear();

    public void Init(string elementName, AudioClip? clip) => Clear();
}

/// <summary>A list of clip references with the one in use.</summary>
public sealed class ReferenceClipBox
{
    public List<ReferenceClipItemInfo> clipInfoList = [];
    public int useIndex;

    private bool InRange(int index) => index >= 0 && index < clipInfoList.Count;

    public void Init()
    {
        clipInfoList = [];
        useIndex = 0;
    }

    public AudioClip? GetClip(object? source = null) => InRange(useIndex) ? clipInfoList[useIndex].GetReferenceClip(source) : null;

    public float GetClipLength() => InRange(useIndex) ? clipInfoList[useIndex].GetClipLength() : 0f;

    public string GetClipName() => InRange(useIndex) ? clipInfoList[useIndex].nameStr : string.Empty;

    /// <summary>The content path of the clip in use (what <see cref="GetClip"/> loads), or null when there is none.</summary>
    public string? GetClipPath() =>
        InRange(useIndex) && !RuntimeUtils.IsNullOrEmpty(clipInfoList[useIndex].clipFullPath) ? clipInfoList[useIndex].clipFullPath : null;

    public AudioClip? GetClipByIndex(int index) => InRange(index) ? clipInfoList[index].GetReferenceClip() : null;

    public string GetClipNameAt(int index) => InRange(index) ? clipInfoList[index].nameStr : string.Empty;

    /// <summary>Index -1 means the use index; none when out of range.</summary>
    public ReferenceClipItemInfo? GetClipItemInfo(int index = -1)
    {
        if (index == -1)
            index = useIndex;
        return clipInfoList.Count == 0 || !InRange(index) ? null : clipInfoList[index];
    }

    public bool HasSetClip() => InRange(useIndex) && clipInfoList[useIndex].GetClipLength() > 0f;

    public List<string> GetAllReferenceClipNameList() => clipInfoList.ConvertAll(static c => c.nameStr);

    public bool CanGetAudioData(int index) => InRange(index);

    public void AddEmpty()
    {
        var item = new ReferenceClipItemInfo();
        item.Clear();
        clipInfoList.Add(item);
    }

    public void AddClip(string elementName, AudioClip? clip)
    {
        AddEmpty();
        useIndex = clipInfoList.Count - 1;
    }

    /// <summary>Removes an in-range reference; the use index follows (reset to 0 when its own reference goes).</summary>
    public void RemoveByIndex(int index)
    {
        if (!InRange(index))
            return;
        clipInfoList.RemoveAt(index);
        if (useIndex == 0)
            return;
        if (index == useIndex)
            useIndex = 0;
        else if (index < useIndex)
            useIndex--;
    }

    public bool RefreshClipIfSame(string clipGuid, string newGuid) => clipInfoList.Exists(c => c.clipGuid == clipGuid);

    public void SetClipByIndex(int index, AudioClip? clip)
    {
    }
}

/// <summary>One language's clip list of a voice container.</summary>
public sealed class ReferenceMultiClipInfo
{
    public QZLanguage language;
    public ReferenceClipBox infoBox = new();
}

/// <summary>Clip lists per language, with the English fallback during play.</summary>
public sealed class ReferenceMultiClipBox
{
    public List<ReferenceMultiClipInfo> clipInfoList = [];

    public void Init(QZLanguage language) => clipInfoList = [new ReferenceMultiClipInfo { language = language, infoBox = new ReferenceClipBox() }];

    public ReferenceClipBox? GetReferenceClipBoxByLanguage(QZLanguage language)
    {
        if (clipInfoList is null)
            return null;
        foreach (var entry in clipInfoList)
        {
            if (entry.language == language)
                return entry.infoBox;
        }
        return null;
    }

    /// <summary>The language's clip; without a box for it, during play, the English one.</summary>
    public AudioClip? GetClip(QZLanguage language, object? source = null)
    {
        var box = GetReferenceClipBoxByLanguage(language);
        if (box is null && language != QZLanguage.English && RuntimeUtils.IsPlaying)
            box = GetReferenceClipBoxByLanguage(QZLanguage.English);
        return box?.GetClip(source);
    }

    public ReferenceClipBox GetOrAddBox(QZLanguage language)
    {
        if (GetReferenceClipBoxByLanguage(language) is { } box)
            return box;
        var made = new ReferenceMultiClipInfo { language = language, infoBox = new ReferenceClipBox() };
        (clipInfoList ??= []).Add(made);
        return made.infoBox;
    }

    public void SetUseIndex(QZLanguage language, int index)
    {
        if (GetReferenceClipBoxByLanguage(language) is { } box)
            box.useIndex = index >= 0 && index < box.clipInfoList.Count ? index : 0;
    }

    public bool RefreshClipIfSame(string clipGuid, string newGuid) =>
        clipInfoList is not null && clipInfoList.Exists(e => e.infoBox.RefreshClipIfSame(clipGuid, newGuid));
}
