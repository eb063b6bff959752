namespace Garrow.Engine.UI;

/// <summary>
/// An on/off switch: a click flips <see cref="IsOn"/> and shows or hides <see cref="Graphic"/> (the check mark).
/// In a <see cref="ToggleGroup"/> at most one toggle is on.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    private bool isOn;
    private ToggleGroup? group;

    private Graphic? graphic;

    /// <summary>The check mark shown while on.</summary>
    public Graphic? Graphic
    {
        get => graphic;
        set { graphic = value; ShowGraphic(instant: true); }
    }

    /// <summary>Fades the check mark instead of switching it at once.</summary>
    public bool FadeGraphic { get; set; } = true;

    public UIEvent<bool> OnValueChanged { get; } = new();

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            group?.UnregisterToggle(this);
            group = value;
            if (group is not null && IsActiveAndEnabled)
            {
                group.RegisterToggle(this);
                if (isOn)
                    group.NotifyToggleOn(this);
            }
        }
    }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, sendCallback: true);
    }

    /// <summary>Sets the value without calling the listeners (for views that show saved state).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, sendCallback: false);

    private void Set(bool value, bool sendCallback)
    {
        if (isOn == value)
            return;
        var old = isOn;
        isOn = value;
        if (group is not null && IsActiveAndEnabled)
        {
            if (isOn || (!group.AnyTogglesOn() && !group.AllowSwitchOff))
            {
                isOn = true;
                group.NotifyToggleOn(this, sendCallback);
            }
        }
        if (isOn == old)
            return; // the group kept its last toggle on
        ShowGraphic(instant: !IsActiveAndEnabled || !FadeGraphic);
        if (sendCallback)
            OnValueChanged.Invoke(isOn);
    }

    private void ShowGraphic(bool instant)
    {
        graphic?.CrossFadeAlpha(isOn ? 1f : 0f, instant ? 0 : 0.1f, ignoreTimeScale: true);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (group is not null)
        {
            group.RegisterToggle(this);
            if (isOn)
                group.NotifyToggleOn(this, sendCallback: false);
        }
        ShowGraphic(instant: true);
    }

    protected internal override void OnDisable()
    {
        group?.UnregisterToggle(this);
        base.OnDisable();
    }

    private void InternalToggle()
    {
        if (!IsActiveAndEnabled || !IsInteractable())
            return;
        IsOn = !isOn;
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == InputButton.Left)
            InternalToggle();
    }

    public virtual void OnSubmit(BaseEventData eventData) => InternalToggle();
}
