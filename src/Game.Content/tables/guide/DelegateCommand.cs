namespace IdleGarrow.UI;

/// <summary>The named callbacks the tutorial guide waits on.</summary>
public enum DelegateCommand
{
    None = 0,
    DialogComplete = 1,
    OpenGearCompareView = 2,
    DialogueTreeEnd = 3,
    CameraFocusEnd = 4,
    AfterOpenUI = 5,
    SelectedLeader = 6,
    BattleEnd = 7,
}
