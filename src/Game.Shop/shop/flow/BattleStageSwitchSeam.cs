namespace IdleGarrow.Battle;

/// <summary>
/// The scene flow's switch into and out of the street fight: the stage camera, and the fight's view. The scene flow
/// asks it of its container; the fights register theirs (<see cref="IdleGarrow.Shop.GameSceneController"/> sits below them).
/// </summary>
public interface IBattleStageSwitch
{
    void ShowBattle();

    void HideBattle();

    void OpenBattleView();

    void CloseBattleView();

    /// <summary>After the bottom bar's fight tab switched in: a waiting piece, a victory won elsewhere, a hammer level-up.</summary>
    void TabShown();

    /// <summary>Before the fight tab switches out: the HUD's auto-open is cleared.</summary>
    void TabHidden();
}
