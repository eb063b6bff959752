/*
 * Carries the texts and callbacks of one confirm question from the caller to the dialog, which
 * copies them.
 */
namespace IdleGarrow.UI;

/// <summary>Arguments of <see cref="ToggleConfirmView"/>.</summary>
public sealed class ToggleConfirmData : BasePanelData
{
    public string title = "";
    public string content = "";
    public string toggleDesc = "";
    public Action<bool>? callBack;
    public Action<bool>? toggleCallBack;
    public bool needOverturn;
}
