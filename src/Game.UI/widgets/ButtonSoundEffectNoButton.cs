using Garrow.Engine;
using Garrow.Engine.UI;

namespace IdleGarrow.UI;

/// <summary>Plays a sound event when its object is clicked (any clickable graphic, no button needed).</summary>
public sealed class ButtonSoundEffectNoButton : Component, IPointerClickHandler
{
    public enum ButtonType
    {
        None = 0,
        Voice = 1,
    }

    public string buttonSoundEventName = "SFX_Common_UI_ButtonClick";
    public ButtonType type = ButtonType.Voice;

    public void PlayVoice() => UiAudio.Play(buttonSoundEventName);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (type == ButtonType.Voice)
            PlayVoice();
    }
}
