/*
 * Turns each presentation call into a line of text, so a fight can run and be checked without a
 * stage. The members format their arguments and pass the line to Add, which stores it while Record
 * is on. Move alone also uses the routine host, because fight logic may wait for its callback.
 */
using System.Globalization;
using IdleGarrow.State;
using IdleGarrow.Tables;

namespace IdleGarrow.Battle;

/// <summary>
/// The presentation with nothing on screen: every call is written to <see cref="Calls"/> as one line, and a move
/// ends (its callback runs) after its game-time duration on the routine host.
/// </summary>
public sealed class HeadlessBattlePresentation(IBattleRoutineHost host) : IBattlePresentation
{
    public List<string> Calls { get; } = [];

    /// <summary>Whether calls are recorded (off for long scripted runs that only want the end state).</summary>
    public bool Record { get; set; } = true;

    /// <summary>
    /// The line is already built on arrival, so turning Record off saves the storing, not the
    /// formatting.
    /// </summary>
    private void Add(string line)
    {
        if (Record)
            Calls.Add(line);
    }

    /// <summary>
    /// Invariant culture keeps lines equal on every machine: 0.3 is written "0.3" even where the
    /// decimal sign is a comma.
    /// </summary>
    private static string F(float v) => v.ToString(CultureInfo.InvariantCulture);

    public void Animate(BattleFighter fighter, string animation) => Add(fighter.Name + " animate " + animation);

    public void Move(BattleFighter fighter, BattleMove move, float seconds, Action? done = null)
    {
        Add(fighter.Name + " move " + move + " " + F(seconds));
        // Independent of Record, so timing is the same with recording off. Even a move of 0
        // seconds goes through the host instead of calling back inside Move.
        if (done is not null)
            host.After(seconds, done);
    }

    public void Sound(BattleFighter fighter, string eventName) => Add(fighter.Name + " sound " + eventName);

    public void Effect(BattleFighter fighter, string effect) => Add(fighter.Name + " effect " + effect);

    /// <summary>
    /// Number 12 with text 5 ends in "tip 12 text 5"; without a number two spaces stand before
    /// "text".
    /// </summary>
    public void JumpTip(BattleFighter fighter, float? number, string? textId) =>
        Add(fighter.Name + " tip " + (number is { } n ? F(n) : "") + (textId is null ? "" : " text " + textId));

    /// <summary>
    /// Writes the HP at the moment of the call, so later damage does not alter the line.
    /// </summary>
    public void HpBar(BattleFighter fighter, BattleHpBar change) => Add(fighter.Name + " hp " + change + " " + F(fighter.Hp));

    public void Debuff(BattleFighter fighter, CharacterProperty debuff, bool shown) => Add(fighter.Name + " debuff " + debuff + " " + shown);

    public void Weapon(BattleFighter fighter, BattleWeaponShowInfoTemplate? show) => Add(fighter.Name + " weapon " + (show?.key ?? "none"));

    public void Bullet(BattleFighter fighter, string bulletId, float seconds) => Add(fighter.Name + " bullet " + bulletId + " " + F(seconds));

    /// <summary>
    /// The fighter is left out of the line; only the change is recorded.
    /// </summary>
    public void Stage(BattleStageObject change, BattleFighter? fighter = null) => Add("stage " + change);

    public void OpenFirstVictoryBox(string boxId, int victoryLevel) => Add("view box " + boxId + " level " + victoryLevel);

    public void OpenVictoryView(string leftBoxId, string rightBoxId, int type) => Add("view victory " + leftBoxId + " " + rightBoxId + " " + type);

    public void OpenDefeatPack(string packId) => Add("view pack " + packId);

    public void OpenConfirm(string titleId, string textId) => Add("view confirm " + titleId + " " + textId);

    public void ShowGearCompare(BattleNormalUnitItem newGear) => Add("view gear " + newGear.data.Id);
}
