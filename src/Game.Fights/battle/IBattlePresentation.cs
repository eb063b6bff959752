namespace IdleGarrow.Battle;

/// <summary>The moves a fighter or a stage object makes; each has a game-time duration.</summary>
public enum BattleMove
{
    /// <summary>The enemy walks in to the fight point.</summary>
    EnemyWalkIn,
    /// <summary>A melee attacker (or pet) jumps to the other fighter.</summary>
    ToAttackPoint,
    /// <summary>Back to the fighter's own place.</summary>
    ToOriginalPoint,
    /// <summary>The enemy jumps back to its spawn point (HP reset).</summary>
    JumpToOriginalPosition,
    /// <summary>The hero walks to the treasure guard.</summary>
    ToTreasurePoint,
    /// <summary>The pet or vehicle takes its place beside the loot.</summary>
    ToLootPoint,
}

/// <summary>A change of a fighter's HP bar.</summary>
public enum BattleHpBar
{
    Show,
    Hide,
    Refresh,
}

/// <summary>Stage objects placed or taken away.</summary>
public enum BattleStageObject
{
    Enemy,
    RemoveEnemy,
    Grave,
    TreasureGuard,
    TreasureGuardDead,
    RemoveTreasureGuard,
}

/// <summary>
/// Everything a fight or a loot shows: walks, jumps, animations, effects, texts over fighters, HP bars, sounds and
/// the views the commands open. The stage draws it; headless, <see cref="HeadlessBattlePresentation"/> records the
/// calls and ends each move after its duration. No call changes a number of the fight.
/// </summary>
public interface IBattlePresentation
{
    /// <summary>Plays an animation ("Walk", "Idle", "Attack", "Victory", "Failed", "Dead").</summary>
    void Animate(BattleFighter fighter, string animation);

    /// <summary>A move over <paramref name="seconds"/> of game time; <paramref name="done"/> runs when it ends.</summary>
    void Move(BattleFighter fighter, BattleMove move, float seconds, Action? done = null);

    void Sound(BattleFighter fighter, string eventName);

    /// <summary>An effect at the fighter's hit point (a "Particles/" path or a preloaded effect's name).</summary>
    void Effect(BattleFighter fighter, string effect);

    /// <summary>A text over the fighter: a signed number, a language text id, or both.</summary>
    void JumpTip(BattleFighter fighter, float? number, string? textId);

    void HpBar(BattleFighter fighter, BattleHpBar change);

    /// <summary>The stun or poison mark of a fighter shown or hidden.</summary>
    void Debuff(BattleFighter fighter, State.CharacterProperty debuff, bool shown);

    /// <summary>The weapon the attacker shows (null: bare hands).</summary>
    void Weapon(BattleFighter fighter, Tables.BattleWeaponShowInfoTemplate? show);

    /// <summary>A bullet from the fighter to the other over the given seconds.</summary>
    void Bullet(BattleFighter fighter, string bulletId, float seconds);

    void Stage(BattleStageObject change, BattleFighter? fighter = null);

    /// <summary>The first victory's box opens directly (box id, the battle level count won).</summary>
    void OpenFirstVictoryBox(string boxId, int victoryLevel);

    void OpenVictoryView(string leftBoxId, string rightBoxId, int type);

    /// <summary>The gear pack on offer after a defeat.</summary>
    void OpenDefeatPack(string packId);

    /// <summary>A confirm dialog with only an OK button.</summary>
    void OpenConfirm(string titleId, string textId);

    /// <summary>The gear comparison view on a looted piece.</summary>
    void ShowGearCompare(BattleNormalUnitItem newGear);
}
