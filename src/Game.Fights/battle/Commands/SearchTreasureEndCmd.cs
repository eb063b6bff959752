using IdleGarrow.App;

namespace IdleGarrow.Battle;

/// <summary>The loot ends: <see cref="LootEndEvent"/>, the stage back to walking, the hero home.</summary>
public sealed class SearchTreasureEndCmd : CommandBase
{
    public SearchTreasureEndCmd() => commandType = BattleCommandType.SearchTreasureEndCmd;

    public override void ExecuteCommand(object[]? args)
    {
        var battle = Battle;
        battle.SendBattleEvent(new LootEndEvent());
        battle.ToNormal(true);
        if (battle.GetActor() is { } actor)
            battle.Presentation.Move(actor, BattleMove.ToOriginalPoint, 1.5f);
    }
}
