/*
 * Hooks a click or toggle listener on the first enable and sends its sound through UiAudio,
 * reading the Voice switch at the moment of each event.
 */
using Garrow.Engine;
using Garrow.Engine.UI;

namespace IdleGarrow.UI;

/// <summary>Plays a sound event when its button is clicked or its toggle turns on, while the sound switch is on.</summary>
public sealed class ButtonSoundEffect : Component
{
    public enum UiType
    {
        Button = 0,
        Toggle = 1,
        Transform = 2,
    }

    public enum ButtonType
    {
        Nomal = 0,
    }

    public string buttonSoundEventName = "Common:button";
    public UiType uiType;
    public ButtonType MusicType;
    private bool hooked;

    protected override void OnEnable()
    {
        // Without this guard, disabling and enabling the object again would add a second listener
        // and play the sound twice per click. It also means a change of uiType after the first
        // enable hooks nothing new.
        if (hooked)
            return;
        hooked = true;
        switch (uiType)
        {
            case UiType.Button when GetComponent<Button>() is { } b:
                b.OnClick.AddListener(() =>
                {
                    if (Voice.GetVoice())
                        Play();
                });
                break;
            case UiType.Toggle when GetComponent<Toggle>() is { } t:
                t.OnValueChanged.AddListener(on =>
                {
                    if (on && Voice.GetVoice())
                        Play();
                });
                break;
        }
    }

    public void Play()
    {
        // The Voice check sits in the listeners, so a direct call to Play does not pass through
        // it.
        if (MusicType == ButtonType.Nomal)
            UiAudio.Play(buttonSoundEventName);
    }
}
