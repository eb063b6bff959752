using Garrow.Engine;
using Garrow.Engine.Animation;

namespace IdleGarrow.UI;

/// <summary>A timeline clip that plays a sound event when the timeline reaches it.</summary>
public sealed class PlayAudioAsset : PlayableAsset
{
    public string audioName = string.Empty;

    public override IPlayableBehaviour CreatePlayable() => new PlayAudioBehaviour { audioName = audioName };
}

/// <summary>Logs each timeline callback and plays its sound event when its clip starts.</summary>
public sealed class PlayAudioBehaviour : IPlayableBehaviour
{
    public string audioName = string.Empty;

    public void OnPlayableCreate() => Log.Info("OnPlayableCreate");

    public void OnGraphStart() => Log.Info("OnGraphStart");

    public void OnBehaviourPause() => Log.Info("OnBehaviourPause");

    public void OnBehaviourPlay()
    {
        Log.Info("OnBehaviourPlay");
        UiAudio.Play(audioName);
    }

    public void PrepareFrame(float localTime) => Log.Info("PrepareFrame");

    public void ProcessFrame(float localTime) => Log.Info("ProcessFrame");

    public void OnGraphStop() => Log.Info("OnGraphStop");

    public void OnPlayableDestroy() => Log.Info("OnPlayableDestroy");
}
