/*
 * Describes one confirm request; enum fields left unset mean both buttons with the default texts.
 */
namespace IdleGarrow.UI;

/// <summary>Arguments of <see cref="DefaultConfirmView"/>.</summary>
public sealed class DefaultConfirmData : BasePanelData
{
    public string title = "";
    public string content = "";
    public Action<bool>? callBack;
    public EConfirmType showType;
    public EBtnType btnType;
}
