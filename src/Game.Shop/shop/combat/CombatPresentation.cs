using System.Numerics;
using Keelwork;

namespace IdleGarrow.Shop;

/// <summary>
/// What the fighters of one container show while they fight: the bosses' bars, the shots' flashes and bullets, the
/// puff where a fighter falls and the weapon in a hand. The level's combat view answers it; without one nothing is shown.
/// </summary>
public interface ICombatPresentation
{
    /// <summary>Shows the bar of a boss at <paramref name="progress"/>; a null <paramref name="kind"/> removes it.</summary>
    void BossBar(IdleEnemyController enemy, string? kind, float progress);

    /// <summary>A muzzle flash or a hit of <paramref name="fighter"/>'s shot.</summary>
    void Effect(CharacterBase fighter, string name, Vector3 at);

    /// <summary>A bullet of <paramref name="shooter"/> flying for <paramref name="seconds"/>.</summary>
    void Bullet(CharacterBase shooter, string id, Vector3 from, Vector3 to, float seconds);

    /// <summary>The puff where <paramref name="fighter"/> falls.</summary>
    void Death(CharacterBase fighter, Vector3 at);

    /// <summary>Puts <paramref name="picture"/> (null: the default hand) in one hand slot of the character's rig.</summary>
    void ChangeSlot(CharacterBase character, string slot, string? picture, bool perfect);
}

/// <summary>Shows nothing: a container without a level on screen (headless fights, tests).</summary>
public sealed class NoCombatPresentation : ICombatPresentation
{
    public static readonly NoCombatPresentation Instance = new();

    public void BossBar(IdleEnemyController enemy, string? kind, float progress) { }

    public void Effect(CharacterBase fighter, string name, Vector3 at) { }

    public void Bullet(CharacterBase shooter, string id, Vector3 from, Vector3 to, float seconds) { }

    public void Death(CharacterBase fighter, Vector3 at) { }

    public void ChangeSlot(CharacterBase character, string slot, string? picture, bool perfect) { }
}

/// <summary>The presentation place of one container: the combat view installs itself here and leaves at its uninstall.</summary>
public sealed class CombatPresentation
{
    /// <summary>The presentation the fighters use; null shows nothing.</summary>
    public ICombatPresentation? View { get; set; }

    /// <summary>The place of <paramref name="architecture"/>, made on first ask.</summary>
    public static CombatPresentation Place(IArchitecture architecture) =>
        architecture.GetOrRegisterUtility(static () => new CombatPresentation());

    /// <summary>What the fighters of <paramref name="architecture"/> show; the null presentation without a view.</summary>
    public static ICombatPresentation Of(IArchitecture? architecture) =>
        architecture?.GetUtility<CombatPresentation>()?.View ?? NoCombatPresentation.Instance;
}
