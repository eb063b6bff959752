using System.Collections;
using Keelwork;

namespace IdleGarrow.UI;

/// <summary>The base of most views: a close animation on a "CloseAni" child, and optional muting while open.</summary>
public abstract class AnimationViewBase : AbstractBasePanel
{
    /// <summary>How long the close animation runs before the close finishes (game seconds).</summary>
    public float closeDelay = 0.3f;

    /// <summary>The view silences the game's sound while it is open.</summary>
    public bool needMuteAudio;

    /// <summary>The view plays its close animation.</summary>
    public bool needCloseAnimation = true;

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        if (needMuteAudio)
            UiAudio.Play("Special_SFX_Mute");
    }

    public override void OnClose()
    {
        base.OnClose();
        if (needMuteAudio)
            UiAudio.Play("Special_SFX_UnMute");
    }

    public override IEnumerator ShowEffectsOnClose()
    {
        if (!needCloseAnimation)
            yield break;
        Garrow.Engine.Transform? ani = null;
        foreach (var child in Transform.Children)
        {
            if (child.GameObject.Name == "CloseAni")
            {
                ani = child;
                break;
            }
        }
        if (ani is null)
            yield break;
        ani.GameObject.SetActive(true);
        yield return new WaitForSeconds(closeDelay);
    }
}
