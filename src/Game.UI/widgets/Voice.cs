/*
 * Reads and writes the player's switches through GameSetting and starts or pauses background music
 * through UiAudio. Get and Set hold the stored format for all four switches, "1" for on and "0"
 * for off. The music methods that start a track check the music switch first, so it must be stored
 * before they are called.
 */
using Garrow.Engine;
using IdleGarrow.App;
using VARNIX;

namespace IdleGarrow.UI;

/// <summary>The player's four switches (sound effects, music, vibration, touch feedback) and the background music.</summary>
public static class Voice
{
    /// <summary>
    /// These keys name the stored choices; under a changed key the switch would read as on again
    /// until it is next set.
    /// </summary>
    public const string voice = "GameSetting_voice";
    public const string music = "GameSetting_music";
    public const string vibrator = "GameSetting_vibrator";
    public const string touchFeedback = "GameSetting_touchFeedback";

    private static readonly HostValue<string> bgMusicName_PlayValue = new("BGM:bg");
    public static string BgMusicName_Play { get => bgMusicName_PlayValue.Value; set => bgMusicName_PlayValue.Value = value; }
    public const string BgMusicName_Pause = "BGM:bg";
    private static readonly HostValue<bool> isPlayingBackMusicValue = new();
    public static bool IsPlayingBackMusic { get => isPlayingBackMusicValue.Value; set => isPlayingBackMusicValue.Value = value; }
    private static readonly HostValue<bool> isPauseBackMusicValue = new();
    public static bool IsPauseBackMusic { get => isPauseBackMusicValue.Value; set => isPauseBackMusicValue.Value = value; }

    public static bool GetVoice() => Get(voice);

    public static bool GetMusic() => Get(music);

    public static bool GetVibrator() => Get(vibrator);

    public static bool GetTouchFeedback() => Get(touchFeedback);

    public static void SetVoice(bool able) => Set(voice, able);

    public static void SetMusic(bool able, bool DoMusic)
    {
        // Stored before playing, because PlayBgMusic reads the switch back and would stay silent
        // on the old value.
        Set(music, able);
        if (!DoMusic)
            return;
        if (able)
            PlayBgMusic();
        else
            PauseBackMusic();
    }

    public static void SetVibrator(bool able)
    {
        // switching on would vibrate the device once as a sample; the desktop has no vibrator
        Set(vibrator, able);
    }

    public static void SetTouchFeedback(bool able)
    {
        Set(touchFeedback, able);
        // Plays one sample so the player feels the effect of switching on.
        if (able)
            QZNative.Instance.PlayUIImpactFeedback(1);
    }

    public static void PlayBgMusic()
    {
        if (GetMusic())
            UiAudio.Play(BgMusicName_Play);
    }

    /// <summary>
    /// With music off the name isn't kept either, so a later PlayBgMusic plays the track set
    /// before.
    /// </summary>
    public static void PlayNewBgMusic(string musicName)
    {
        if (!GetMusic())
            return;
        BgMusicName_Play = musicName;
        IsPlayingBackMusic = true;
        IsPauseBackMusic = false;
        UiAudio.Play(musicName);
    }

    public static void PauseBackMusic() => PauseBackMusic(BgMusicName_Pause);

    /// <summary>
    /// Pausing is itself an event played through UiAudio, and it happens whatever the music switch
    /// says.
    /// </summary>
    public static void PauseBackMusic(string eventName)
    {
        IsPauseBackMusic = true;
        UiAudio.Play(eventName);
    }

    /// <summary>
    /// A switch that was never stored counts as on; a stored value other than "1" counts as off.
    /// </summary>
    private static bool Get(string key) => GameSetting.GetConfig(key, "1") == "1";

    private static void Set(string key, bool able) => GameSetting.SetConfig(key, able ? "1" : "0");
}
