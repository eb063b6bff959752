/*
 * Asks a yes/no question and reports the answer as a bool. Awake wires both buttons once to
 * Answer, while InitWithPanelData sets texts, buttons and callback for each request. Answer
 * consumes the stored callback, runs it and then closes the panel through the UI system that owns
 * the view.
 */
using Garrow.Engine.UI;
using IdleGarrow.State;

namespace IdleGarrow.UI;

/// <summary>The generic confirm dialog: a title, a text and OK and/or Cancel; the callback runs once.</summary>
public sealed class DefaultConfirmView : AnimationViewBase
{
    public Text? titleTxt;
    public CustomButton? cancelBtn;
    public CustomButton? okBtn;
    public Text? okText;
    public Text? cancelText;
    public Text? contentTxt;
    private Action<bool>? callBack;
    private EBtnType btnType = EBtnType.Default;

    protected override void Awake()
    {
        cancelBtn?.OnClick.AddListener(() => Answer(false));
        okBtn?.OnClick.AddListener(() => Answer(true));
    }

    private void Answer(bool ok)
    {
        // The field is cleared before the call, so a second click, or a callback that leads back
        // here, finds null and does not report twice.
        var cb = callBack;
        callBack = null;
        cb?.Invoke(ok);
        (Owner as AbstractUISystem ?? GetSystem<UISystem>()).ClosePanel<DefaultConfirmView>();
    }

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        if (data is not DefaultConfirmData d)
            return;
        // A null or empty title falls back to language text 362.
        if (titleTxt is not null)
            titleTxt.Value = string.IsNullOrEmpty(d.title) ? GameUtils.GetLanguage("362") : d.title;
        if (contentTxt is not null)
            contentTxt.Value = d.content;
        callBack = d.callBack;
        switch (d.showType)
        {
            case EConfirmType.Both:
                Show(okBtn, true);
                Show(cancelBtn, true);
                break;
            case EConfirmType.OnlyOk:
                Show(okBtn, true);
                Show(cancelBtn, false);
                break;
            case EConfirmType.OnlyCancel:
                Show(okBtn, false);
                Show(cancelBtn, true);
                break;
        }
        btnType = d.btnType;
        // The button type changes the wording but not the result: for SelectRecord, "Server" sits
        // on the OK button and reports true, "Local" on the cancel button and reports false. An
        // unlisted value yields nulls, which leave the current button texts in place.
        var texts = btnType switch
        {
            EBtnType.Default => (GameUtils.GetLanguage("41", "OK"), GameUtils.GetLanguage("196", "Cancel")),
            EBtnType.SelectRecord => (GameUtils.GetLanguage("197", "Server"), GameUtils.GetLanguage("198", "Local")),
            EBtnType.BindAccount => (GameUtils.GetLanguage("199", "OK"), GameUtils.GetLanguage("196", "Cancel")),
            EBtnType.TestPurchase => (GameUtils.GetLanguage("50001", "Buy (test)"), GameUtils.GetLanguage("196", "Cancel")),
            _ => ((string?)null, (string?)null),
        };
        if (texts.Item1 is not null && okText is not null)
            okText.Value = texts.Item1;
        if (texts.Item2 is not null && cancelText is not null)
            cancelText.Value = texts.Item2;
    }

    private static void Show(CustomButton? b, bool on) => b?.GameObject.SetActive(on);
}
