namespace IdleGarrow.Battle;

public sealed partial class BattleSystem
{
    /// <summary>
    /// What dresses the street fight's hero in the leader's look; the battle stage sets it when it draws the hero.
    /// Until then a leader change only saves the new leader.
    /// </summary>
    public static Action<BattleSystem>? RefreshActorSkinPlace { get; set; }

    /// <summary>Dresses the fight's hero as the current leader (a named place until the battle stage fills it).</summary>
    public void RefreshActorSkin() => RefreshActorSkinPlace?.Invoke(this);
}
