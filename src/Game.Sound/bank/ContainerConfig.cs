using System.Text.Json.Serialization;
using IdleGarrow.Content;

namespace VARNIX.Sound;

/// <summary>The random source of the library's offset draws.</summary>
public static class SoundRandom
{
    [ThreadStatic]
    private static Random? shared;

    private static Random Source => shared ??= new Random();

    /// <summary>Uniform in [min, max], both included.</summary>
    public static float Range(float min, float max) => min + (float)Source.NextDouble() * (max - min);

    /// <summary>Uniform integer in [min, max).</summary>
    public static int Range(int min, int max) => Source.Next(min, max);
}

/// <summary>A random offset drawn per use: 0 unless random, 0 for practically equal bounds.</summary>
public sealed class AdditionBasicData
{
    public float addMin;
    public float addMax;
    public bool isRandom;
    public float MinValue;
    public float MaxValue;

    public static bool ApproximatelyEqual(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(0.000001f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    public float GetAddition()
    {
        if (!isRandom || ApproximatelyEqual(addMin, addMax))
            return 0f;
        return SoundRandom.Range(addMin, addMax);
    }

    public void SetValueArea(float min, float max)
    {
        MinValue = min;
        MaxValue = max;
    }

    public float GetMinMaxOffset() => MaxValue - MinValue;

    public AdditionBasicData Clone() => new() { addMin = addMin, addMax = addMax, isRandom = isRandom };
}

/// <summary>The play limit of a container.</summary>
public sealed class AudioLimitBox
{
    public bool ignoreParent;
    public bool limitSound;
    public int limitCount = 1;
    public DiscardType discardType = DiscardType.DiscardOldest;

    public AudioLimitBox Clone() => new() { ignoreParent = ignoreParent, limitSound = limitSound, limitCount = limitCount, discardType = discardType };
}

/// <summary>The mixer group a container's voices play into, a sub-asset of the sound mixer.</summary>
public sealed class MixerGroupBox
{
    public bool isNoParentMixer;
    public bool overrideParent;
    public string audioGroupName = "Master";
    public string fullPath = string.Empty;

    [JsonIgnore]
    private Garrow.Engine.Audio.AudioMixerGroup? mAudioGroup;

    [JsonIgnore]
    public Garrow.Engine.Audio.AudioMixerGroup? AudioGroup
    {
        get
        {
            if (string.IsNullOrEmpty(fullPath))
                fullPath = QZSoundResources.MixerAssetPath;
            if (mAudioGroup is not null && string.Equals(mAudioGroup.Name, audioGroupName, StringComparison.Ordinal))
                return mAudioGroup;
            mAudioGroup = null;
            mAudioGroup = SoundAssetLoader.GetBundleSubAssetByPathAndName<Garrow.Engine.Audio.AudioMixerGroup>(fullPath, audioGroupName);
            return mAudioGroup;
        }
    }
}

/// <summary>Low-pass and high-pass amounts in percent with their per-voice offsets.</summary>
public sealed class AudioPassFilter
{
    public float lpfPercent;
    public float hpfPercent;
    public float cutOffLowPercent;
    public float cutOffHighPercent;
    public AdditionBasicData lpfAdd = new();
    public AdditionBasicData hpfAdd = new();

    public AudioPassFilter Clone() => new() { lpfPercent = lpfPercent, hpfPercent = hpfPercent, lpfAdd = lpfAdd, hpfAdd = hpfAdd };
}

/// <summary>The configuration every container carries.</summary>
public sealed class SoundSourceConfig
{
    public const float MinVolume = -96f;
    public const float MaxVolume = 0f;
    public const float MinPitch = 0f;
    public const float MaxPitch = 3f;
    public const int DefaultPriority = 128;

    public float mDelay;
    public bool priorityOverrideParent;
    public int priority = DefaultPriority;
    public float mVolume;
    public float mPitch = 1f;
    public AdditionBasicData volumeAdd = new();
    public AdditionBasicData pitchAdd = new();
    public AdditionBasicData delayAdd = new();
    public MixerGroupBox? mMixerGroupBox;
    public AudioLimitBox? mAudioLimitBox;
    public AudioPassFilter? mAudioPassFilter;

    /// <summary>Creation defaults by kind (authoring tool): group "Master", limit count 1, and a limiting box for voice and music.</summary>
    public void Init(ContainerType containerType)
    {
        mMixerGroupBox = new MixerGroupBox { audioGroupName = "Master" };
        mAudioLimitBox = new AudioLimitBox { limitCount = 1 };
        mAudioPassFilter = new AudioPassFilter { lpfAdd = new AdditionBasicData(), hpfAdd = new AdditionBasicData() };
        if (containerType is ContainerType.BGM or ContainerType.SoundVoice)
        {
            mAudioLimitBox.limitSound = true;
            mAudioLimitBox.discardType = DiscardType.DiscardOldest;
        }
    }

    public float GetDelay() => mDelay;

    public void SetDelay(float delay) => mDelay = delay;

    public int GetPriority() => priority;

    public void SetPriority(int value) => priority = value;

    public float GetBasicVolume() => mVolume;

    public void SetBasicVolume(float volume) => mVolume = Math.Clamp(volume, MinVolume, MaxVolume);

    public float GetBasicPitch() => mPitch;

    public void SetBasicPitch(float pitch) => mPitch = Math.Clamp(pitch, MinPitch, MaxPitch);

    public bool IsRandomPitch => pitchAdd.isRandom;

    public float GetVolumeAdd() => volumeAdd.GetAddition();

    public float GetPitchAdd() => pitchAdd.GetAddition();

    /// <summary>The limit box; an empty field reads as a default box (no limit) that is not stored back.</summary>
    [JsonIgnore]
    public AudioLimitBox AudioLimitBox => mAudioLimitBox ?? new AudioLimitBox();

    [JsonIgnore]
    public MixerGroupBox MixerGroupBox => mMixerGroupBox ??= new MixerGroupBox();

    [JsonIgnore]
    public AudioPassFilter PassFilter => mAudioPassFilter ??= new AudioPassFilter();
}

/// <summary>The 3D settings of a sound container.</summary>
public sealed class SoundSourceConfig3D
{
    public const float DefaultMinDistance = 1f;
    public const float DefaultMaxDistance = 500f;
    public const float DefaultSpread = 180f;

    public float mMinDistance = DefaultMinDistance;
    public float mMaxDistance = DefaultMaxDistance;
    public bool mIsSound3D;
    public float mSpread = DefaultSpread;
    public int mCustomRolloff;

    public void SetMinDistance(float min)
    {
        if (!(min < mMaxDistance))
            SoundLog.LogWarning("3D sound settings: the minimum distance must be less than the maximum distance", LogTag.SystemLog);
        mMinDistance = min;
    }

    public void SetMaxDistance(float max)
    {
        if (!(max > mMinDistance))
            SoundLog.LogWarning("3D sound settings: the maximum distance must be greater than the minimum distance", LogTag.SystemLog);
        mMaxDistance = max;
    }
}

/// <summary>Whether a container repeats, and how often.</summary>
public sealed class LoopModeBox
{
    public bool mIsLoop;
    public LoopsType mLoopsType = LoopsType.Inifinite;
    public int mLoopsCount;

    public void Copy(LoopModeBox src)
    {
        mIsLoop = src.mIsLoop;
        mLoopsType = src.mLoopsType;
        mLoopsCount = src.mLoopsCount;
    }

    /// <summary>
    /// Asked once after each finished play with the caller's count (from 0): raises the count and answers whether
    /// to play again; NoOfLoops with 3 plays three times in all, 0 or 1 once.
    /// </summary>
    public bool GetIsLoop(ref int loopsCount)
    {
        if (!mIsLoop)
            return false;
        loopsCount++;
        return mLoopsType == LoopsType.Inifinite || loopsCount < mLoopsCount;
    }
}

/// <summary>The library's loads, all through the content loader's synchronous load.</summary>
public static class SoundAssetLoader
{
    public static T? LoadAsset<T>(string path) where T : class =>
        string.IsNullOrEmpty(path) ? null : AddressableHelper.LoadAssetAtPath<T>(path);

    public static T? GetBundleSubAssetByPathAndName<T>(string path, string subAssetName) where T : class =>
        string.IsNullOrEmpty(path) ? null : AddressableHelper.LoadAssetAtPath<T>(path, subAssetName);

    public static Garrow.Engine.Audio.AudioClip? LoadClip(string path) => LoadAsset<Garrow.Engine.Audio.AudioClip>(path);

    /// <summary>Starts decoding the clip at a path on a worker when its bundle is open, so <see cref="LoadClip"/> finds it decoded.</summary>
    public static Task DecodeClipAhead(string path) =>
        string.IsNullOrEmpty(path) ? Task.CompletedTask : AddressableHelper.DecodeAhead(path, typeof(Garrow.Engine.Audio.AudioClip));
}
