using Garrow.Engine;
using Keelwork;

namespace IdleGarrow.UI;

/// <summary>A test panel: logs its text and closes on a click of its start button. No game code opens it.</summary>
public sealed class TapView : AbstractBasePanel
{
    public Transform? startButton;

    protected override void Awake()
    {
        if (startButton is not null)
            EventHandle.RegistEvent<EventHandle.Click>(startButton, _ => (Owner ?? GetSystem<UISystem>()).ClosePanel<TapView>());
    }

    public override void InitWithPanelData(BasePanelData? data)
    {
        if (data is TapPanelData d)
            LogError(d.testStr);
    }
}
