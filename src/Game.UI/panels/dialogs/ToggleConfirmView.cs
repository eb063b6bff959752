/*
 * Asks a yes-or-no question and reports the answer through one callback, while a toggle reports
 * each flip at once through another. Awake wires the three buttons, and InitWithPanelData fills in
 * the texts, callbacks and toggle state those clicks work on. Either answer ends in Answer, which
 * closes the panel.
 */
using Garrow.Engine;
using Garrow.Engine.UI;
using IdleGarrow.State;

namespace IdleGarrow.UI;

/// <summary>A confirm dialog with a "don't show again" style toggle.</summary>
public sealed class ToggleConfirmView : AnimationViewBase
{
    /// <summary>The gear comparison's "don't ask again" choice for this run (not saved).</summary>
    private static readonly HostValue<bool> noShowGearToggleViewValue = new();
    public static bool noShowGearToggleView { get => noShowGearToggleViewValue.Value; set => noShowGearToggleViewValue.Value = value; }

    public CustomButton? cancelBtn;
    public CustomButton? okBtn;
    public CustomButton? toggleBtn;
    public GameObject? selectFlag;
    public Text? titleText;
    public Text? okText;
    public Text? cancelText;
    public Text? contentTxt;
    public Text? tipTxt;
    private Action<bool>? callBack;
    private Action<bool>? toggleCallBack;
    private bool needOverturn;
    private bool isOn;

    public bool IsOn => isOn;

    protected override void Awake()
    {
        cancelBtn?.OnClick.AddListener(() => Answer(false));
        okBtn?.OnClick.AddListener(() => Answer(true));
        toggleBtn?.OnClick.AddListener(() =>
        {
            isOn = !isOn;
            toggleCallBack?.Invoke(isOn);
            selectFlag?.SetActive(isOn);
        });
    }

    private void Answer(bool ok)
    {
        // The field is emptied before the call, so a second click, even one made while the
        // callback runs, finds null and the question is answered only once.
        var cb = callBack;
        callBack = null;
        cb?.Invoke(ok);
        (Owner as AbstractUISystem ?? GetSystem<UISystem>()).ClosePanel<ToggleConfirmView>();
    }

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        // Null or another data type leaves the texts, callbacks and toggle as they were.
        if (data is not ToggleConfirmData d)
            return;
        if (titleText is not null)
            titleText.Value = d.title;
        if (contentTxt is not null)
            contentTxt.Value = d.content;
        if (tipTxt is not null)
            tipTxt.Value = d.toggleDesc;
        callBack = d.callBack;
        toggleCallBack = d.toggleCallBack;
        needOverturn = d.needOverturn;
        okBtn?.GameObject.SetActive(true);
        cancelBtn?.GameObject.SetActive(true);
        if (okText is not null)
            okText.Value = GameUtils.GetLanguage("41", "OK");
        if (cancelText is not null)
            cancelText.Value = GameUtils.GetLanguage("196", "Cancel");
        // Reset without calling toggleCallBack, which hears only clicks: the first click after
        // this sends true, the second false.
        isOn = false;
        selectFlag?.SetActive(false);
        if (okBtn is not null)
        {
            // Sibling order is set in both cases, so a panel initialised again does not keep the
            // previous order.
            if (needOverturn)
                okBtn.Transform.SetAsLastSibling();
            else
                okBtn.Transform.SetAsFirstSibling();
        }
    }
}
