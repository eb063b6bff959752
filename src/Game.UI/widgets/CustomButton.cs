using System.Numerics;
using Garrow.Engine.Rendering;
using Garrow.Engine.Tweening;
using Garrow.Engine.UI;

namespace IdleGarrow.UI;

/// <summary>
/// The game's button: a click cooldown (the image stops taking touches for <see cref="waitTime"/> after a click),
/// an optional press scale, a click sound, and a grey look that swaps the sprite without disabling the button.
/// </summary>
public class CustomButton : Button
{
    public const string ClickSound = "SFX_Common_UI_ButtonClick";

    /// <summary>Sprite shown while grey or disabled.</summary>
    public Sprite? disableSprite;

    private Sprite? originalSprite;
    private bool isClick;

    /// <summary>Animate the scale on press and selection.</summary>
    public bool clickScaleChange;

    /// <summary>Click cooldown in seconds.</summary>
    public float waitTime;

    public bool needClickAudio = true;

    private float curWaitTime;

    /// <summary>The grey look is on.</summary>
    public bool isGery;

    private Vector3 normalScale = Vector3.One;
    private Vector3 pressScale = new(0.9f, 0.9f, 0.9f);

    /// <summary>
    /// Listeners of a tap on the button while it is drawn as not answering (not interactable): where the game says
    /// why, so a dimmed button is never a tap dropped without a word.
    /// </summary>
    public UIEvent OnRefusedClick { get; } = new();

    public override void OnPointerClick(PointerEventData eventData)
    {
        if (eventData is not null && eventData.Button == InputButton.Left && IsActiveAndEnabled && !IsInteractable())
        {
            OnRefusedClick.Invoke();
            return;
        }
        base.OnPointerClick(eventData!);
    }

    /// <summary>The cooldown of the last click is running.</summary>
    public bool IsCoolingDown => isClick;

    protected override void Awake()
    {
        base.Awake();
        originalSprite = GetComponent<Image>()?.Sprite;
        OnClick.AddListener(OnSelfClick);
    }

    private void OnSelfClick()
    {
        isClick = true;
        curWaitTime = 0;
        if (TargetGraphic is { } g)
            g.RaycastTarget = false;
        if (needClickAudio)
            UiAudio.Play(ClickSound);
    }

    protected override void Update()
    {
        if (!isClick)
            return;
        curWaitTime += (float)Garrow.Engine.EngineTime.DeltaTime;
        if (curWaitTime >= waitTime)
        {
            isClick = false;
            if (TargetGraphic is { } g)
                g.RaycastTarget = true;
        }
    }

    protected override void DoStateTransition(SelectionState state, bool instant)
    {
        base.DoStateTransition(state, instant);
        var img = Image;
        switch (state)
        {
            case SelectionState.Normal:
                if (isGery)
                    return;
                if (disableSprite is not null && img is not null)
                    img.OverrideSprite = originalSprite;
                break;
            case SelectionState.Disabled:
                if (disableSprite is not null && img is not null)
                    img.OverrideSprite = disableSprite;
                break;
        }
        if (!clickScaleChange)
            return;
        if (state == SelectionState.Selected)
            Transform.TweenScale(normalScale, 0.1f).SetEase(Ease.Linear);
        else if (state == SelectionState.Pressed)
            Transform.TweenScale(pressScale, 0.1f).SetEase(Ease.Linear);
    }

    public void SetGrey()
    {
        if (isGery)
            return;
        isGery = true;
        if (disableSprite is not null && Image is { } img)
            img.OverrideSprite = disableSprite;
    }

    public void SetOriginal()
    {
        if (!isGery)
            return;
        isGery = false;
        if (disableSprite is not null && Image is { } img)
            img.OverrideSprite = originalSprite;
    }
}
