using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Animation;
using Garrow.Engine.Rendering;
using Garrow.Engine.Tweening;
using IdleGarrow.Shop;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Battle;

/// <summary>
/// A fighter on the battle stage: it wraps the fight's <see cref="BattleFighter"/> (whose property data it shares by
/// reference) and performs the moves it is told to: walk, jump to the attack point, show a weapon, float numbers,
/// fill or drain its HP bar, fall. It decides nothing about the fight.
/// </summary>
public abstract class BattleCharacterControllerBase : AbstractComponentController
{
    public const string LeftHandSlot = "gunL";
    public const string RightHandSlot = "gunR";
    public const string WeaponFolder = "Entities/Weapons/";

    public Animator? animator;
    public SpriteRig? rig;
    public Transform? floatNode;
    public Transform? hitPoint;
    public Transform? leftShootPoint;
    public Transform? rightShootPoint;
    public GameObject? poisonEffectNode;
    public GameObject? stunEffectNode;

    protected PropertyData? _propertyData;
    private TweenHandle moveTween;
    private HpBarTip? hpBar;
    protected BattleEquipmentTemplate? _currentWeaponConfig;
    protected bool _currentIsMelee;
    private readonly Dictionary<CharacterProperty, int> deBuffCountDic = [];

    /// <summary>The fight's state of this fighter (set by <see cref="Bind"/>).</summary>
    public BattleFighter? Fighter { get; private set; }

    /// <summary>The stage it stands on (its anchors).</summary>
    public BattleSceneStaticObjectController? Stage { get; set; }

    public HpBarTip? HpBar => hpBar;

    public bool IsMoving => moveTween.IsActive;

    private static readonly HostValue<Dictionary<(RigData? Rig, string Prefix, string Action), string>> stateNamesValue =
        HostValue.Made<Dictionary<(RigData? Rig, string Prefix, string Action), string>>(static () => []);
    private static Dictionary<(RigData? Rig, string Prefix, string Action), string> stateNames => stateNamesValue.Value;

    public void Bind(BattleFighter fighter)
    {
        Fighter = fighter;
        Init([fighter.Property]);
    }

    public virtual void Init(object?[] args)
    {
        _propertyData = args.Length > 0 ? args[0] as PropertyData : null;
        deBuffCountDic.Clear();
        deBuffCountDic[CharacterProperty.Poison] = 0;
        deBuffCountDic[CharacterProperty.Stun] = 0;
        HideAllEffect();
    }

    public abstract BattleSideType GetSide();

    public abstract Vector3 GetAttackPosition();

    public abstract Vector3 GetOriginalPosition();

    public PropertyData? GetPropertyData() => _propertyData;

    public BattleEquipmentTemplate? GetCurrentWeaponConfig() => _currentWeaponConfig;

    /// <summary>The look of the current weapon; the bare-hands row "9999" when there is none (or it has no look).</summary>
    public BattleWeaponShowInfoTemplate? GetCurrentWeaponShowInfo()
    {
        var table = BattleWeaponShowInfoTemplateByte.Instance;
        if (table is null)
            return null;
        if (_currentWeaponConfig is { battleWeaponShowInfoId.Length: > 0 } w && table.Tem(w.battleWeaponShowInfoId) is { } row)
            return row;
        return table.Tem(BattleFighter.FistShowInfoId);
    }

    public void ChangeSkin(string? skinName) => FigureRigs.ChangeSkin(rig, skinName);

    /// <summary>Shows a weapon row as the current weapon.</summary>
    public void ShowWeapon(BattleEquipmentTemplate? weapon, bool melee)
    {
        _currentWeaponConfig = weapon;
        _currentIsMelee = melee;
        RefreshShowWeapon();
    }

    public void RefreshShowWeapon()
    {
        if (_currentWeaponConfig is null)
            return;
        ShowWeaponInHands(rig, _currentWeaponConfig, handMaterials);
    }

    // PERF: the material of each picture a fighter's hand shows, made once per rig material and picture and shared by
    // the fighters (nothing changes them): a fighter switches between its two weapons on most turns, and a new
    // material per switch was 1 KB a turn
    private static readonly HostValue<Dictionary<(Material, Sprite), Material>> handMaterialsValue = HostValue.Made<Dictionary<(Material, Sprite), Material>>(static () => []);
    private static Dictionary<(Material, Sprite), Material> handMaterials => handMaterialsValue.Value;

    /// <summary>
    /// The weapon's picture into "gunL" when its look holds it in hand 1, else into "gunR"; the other hand gets the
    /// empty skin picture. The hand slot a weapon goes to, or null when nothing changed.
    /// </summary>
    public static string? ShowWeaponInHands(SpriteRig? rig, BattleEquipmentTemplate? weapon, Dictionary<(Material, Sprite), Material>? materials = null)
    {
        if (weapon is null)
            return null;
        var slot = HandSlot(weapon);
        if (rig is null)
            return slot;
        var other = slot == LeftHandSlot ? RightHandSlot : LeftHandSlot;
        var picture = WeaponPictures.For(weapon);
        if (rig.HasSlot(other))
            Attach(rig, other, WeaponPictures.EmptyHand, materials);
        if (rig.HasSlot(slot))
            Attach(rig, slot, picture, materials);
        return slot;
    }

    // a picture into a hand, with the material kept for it when the caller keeps them
    private static void Attach(SpriteRig rig, string slot, Sprite picture, Dictionary<(Material, Sprite), Material>? materials)
    {
        if (materials is null)
        {
            rig.SetAttachment(slot, picture);
            return;
        }
        var key = (rig.SharedMaterial, picture);
        if (!materials.TryGetValue(key, out var material) || material.IsDestroyed)
        {
            material = rig.SharedMaterial.Instantiate();
            material.MainTexture = picture.Texture;
            materials[key] = material;
        }
        rig.SetAttachment(slot, picture, material);
    }

    /// <summary>"gunL" for a weapon whose look has hand 1, "gunR" for every other hand.</summary>
    public static string HandSlot(BattleEquipmentTemplate weapon)
    {
        var show = string.IsNullOrEmpty(weapon.battleWeaponShowInfoId) ? null : BattleWeaponShowInfoTemplateByte.Instance?.Tem(weapon.battleWeaponShowInfoId);
        return show?.hand == 1 ? LeftHandSlot : RightHandSlot;
    }

    // ---- animation ----

    /// <summary>Plays the weapon's state for an action ("Walk", "Idle", "Attack", "Dead"), from its start.</summary>
    public void PlayAnimation(string aniName)
    {
        if (animator is null)
            return;
        var prefix = GetCurrentWeaponShowInfo()?.animationName;
        animator.Play(StateName(prefix, aniName), 0, 0f);
    }

    // the weapon's own state for an action ("Gun_Attack"), or the plain one when the rig has none; kept per rig, weapon
    // prefix and action for every fighter, so an attack does not build the name again (a fighter with a blade and a
    // gun switches between them on most turns, and the pool hands out more than one copy of a fighter)
    private string StateName(string? prefix, string aniName)
    {
        if (string.IsNullOrEmpty(prefix))
            return aniName;
        var rigData = animator?.Rig?.Data;
        var names = stateNames;
        if (!names.TryGetValue((rigData, prefix, aniName), out var state))
        {
            state = prefix + "_" + aniName;
            if (rigData?.States.ContainsKey(state) != true)
                state = aniName;
            names[(rigData, prefix, aniName)] = state;
        }
        return state;
    }

    public void SetAnimatorSpeed(float speed)
    {
        if (animator is not null)
            animator.Speed = speed;
    }

    // ---- moves ----

    // PERF: the moves are state tweens (the controller and the points are their state, the lambdas static), so a
    // fight's hops and walks allocate nothing once their tween objects are warm
    private void StoreMove(TweenHandle tween)
    {
        moveTween.Kill();
        moveTween = tween;
    }

    /// <summary>A jump of power 1 to a point over <paramref name="seconds"/> (not stored: jumps run to their end).</summary>
    public void JumpTo(Vector3 target, float seconds, Action? landed = null) =>
        Tweens.To((c: this, start: Transform.Position, target, landed), static _ => 0f, static (s, f) =>
        {
            var p = Vector3.Lerp(s.start, s.target, f);
            p.Y += 4f * f * (1f - f);
            s.c.Transform.Position = p;
        }, 1f, Math.Max(seconds, 0.0001f), Ease.Linear, landed is null ? null : static s => s.landed!());

    public void JumpToAttackPoint(float seconds = 0.5f) => JumpTo(GetAttackPosition(), seconds);

    public void MoveToOriginalPoint(float duration, bool needRestoreIdle)
    {
        PlayAnimation("Walk");
        if (duration <= 0f)
        {
            moveTween.Kill();
            Transform.Position = GetOriginalPosition();
            if (needRestoreIdle)
                PlayAnimation("Idle");
            return;
        }
        StoreMove(Transform.TweenMove(GetOriginalPosition(), duration, Tweens.DefaultEase, this, needRestoreIdle ? restoreIdle : null));
    }

    private static readonly Action<BattleCharacterControllerBase> restoreIdle = static c => c.PlayAnimation("Idle");

    /// <summary>A straight stored move to a point along x only.</summary>
    protected void MoveX(float x, float seconds, Ease ease) =>
        StoreMove(Tweens.To(this, static c => c.Transform.Position.X, static (c, v) =>
        {
            var p = c.Transform.Position;
            c.Transform.Position = new Vector3(v, p.Y, p.Z);
        }, x, Math.Max(seconds, 0.0001f), ease));

    // ---- health ----

    public void ResetHp() => _propertyData?.ResetValueFromMax(CharacterProperty.Hp);

    /// <summary>Takes damage (HP stops at 0); the bar, if shown, drains. True when the fighter is at 0 HP.</summary>
    public bool Hurt(float hurt)
    {
        if (_propertyData is null)
            return true;
        _propertyData.ChangePropertyValue(CharacterProperty.Hp, -hurt, false);
        hpBar?.SetBarProgress(_propertyData.GetHpRate(), false);
        return _propertyData.GetCurrentPropertyValueByType(CharacterProperty.Hp) <= 0;
    }

    /// <summary>Heals (HP stops at the maximum); the bar, if shown, jumps.</summary>
    public void Cure(float cure)
    {
        if (_propertyData is null)
            return;
        _propertyData.ChangePropertyValue(CharacterProperty.Hp, cure, false);
        hpBar?.SetBarProgress(_propertyData.GetHpRate(), true);
    }

    /// <summary>Shows the bar at the current HP rate; a bar still shown is released first.</summary>
    public void ShowHpBar()
    {
        HideHpBar();
        if (PreloadResourceData.battleHpBarItemPrefab is not { } template || GetArchitecture().GetSystem<FloatTipSystem>(autoCreate: false) is not { } tips)
            return;
        if (tips.GetTip<HpBarTip>(template) is not { } bar)
            return;
        hpBar = bar;
        if (floatNode is not null)
            bar.SetPosNode(floatNode);
        else
            bar.SetWorldPos(Transform.Position);
        bar.ShowTip();
        bar.SetFighter(BarName, GetSide() == BattleSideType.Actor, PlayerName is not null);
        bar.SetBarProgress(_propertyData?.GetHpRate() ?? 1f, true);
    }

    /// <summary>The name over this fighter's HP bar.</summary>
    protected virtual string FighterName() => string.Empty;

    /// <summary>
    /// A player's own name to show over the bar instead of the fighter's table name (the arena's opponent, a rig of
    /// the hero's with no battle level row); null for the table's name.
    /// </summary>
    public string? PlayerName { get; set; }

    /// <summary>The name the HP bar shows: the player's name when one is set, else the fighter's own.</summary>
    public string BarName => PlayerName ?? FighterName();

    /// <summary>Refreshes the shown bar to the current HP after the fight changed it: a rise jumps, a fall drains.</summary>
    public void RefreshHpBar()
    {
        if (hpBar is null)
            return;
        var rate = _propertyData?.GetHpRate() ?? 0f;
        hpBar.SetBarProgress(rate, rate > hpBar.HpFill);
    }

    public void HideHpBar()
    {
        if (hpBar is null)
            return;
        hpBar.Hide();
        hpBar = null;
    }

    public int GetDeBuffCountByType(CharacterProperty type) => deBuffCountDic.GetValueOrDefault(type);

    public void SetDeBuffCountByType(CharacterProperty type, int count) => deBuffCountDic[type] = count;

    public void ResetDeBuff()
    {
        deBuffCountDic[CharacterProperty.Poison] = 0;
        deBuffCountDic[CharacterProperty.Stun] = 0;
    }

    public void SetStunEffectVisible(bool v) => stunEffectNode?.SetActive(v);

    public void SetPoisonEffectVisible(bool v) => poisonEffectNode?.SetActive(v);

    /// <summary>
    /// A change of the fight's HP bar: shown (only while its stage is on screen), hidden, or refreshed.
    /// </summary>
    public void ApplyHpBar(BattleHpBar change, bool stageShown)
    {
        switch (change)
        {
            case BattleHpBar.Show:
                if (stageShown)
                    ShowHpBar();
                break;
            case BattleHpBar.Hide:
                HideHpBar();
                break;
            default:
                RefreshHpBar();
                break;
        }
    }

    /// <summary>A stun or poison mark on or off.</summary>
    public void ShowDebuff(CharacterProperty debuff, bool shown)
    {
        if (debuff == CharacterProperty.Stun)
            SetStunEffectVisible(shown);
        else
            SetPoisonEffectVisible(shown);
    }

    /// <summary>The weapon the fighter holds now; no weapon counts as melee (bare hands).</summary>
    public void ShowCurrentWeapon(BattleFighter fighter) =>
        ShowWeapon(fighter.currentWeapon, fighter.currentWeapon is null || ReferenceEquals(fighter.currentWeapon, fighter.meleeWeapon));

    public void HideAllEffect()
    {
        SetStunEffectVisible(false);
        SetPoisonEffectVisible(false);
    }

    // ---- tips ----

    /// <summary>A rising number and word over the fighter (1.5 s with a number, 1.2 s text only).</summary>
    public void ShowJumpTip(double? value, string? tipContent)
    {
        if (PreloadResourceData.battleJumpItemPrefab is not { } template || BattleJumpLabels.Of(GetArchitecture()) is not { } labels)
            return;
        if (labels.Take(template) is not { } tip)
            return;
        tip.SetWorldPos((floatNode ?? Transform).Position);
        tip.ShowTip(value is null ? 1.2f : 1.5f, tipContent, value);
    }

    public virtual void ShowFailed()
    {
    }

    public void ShowVictory()
    {
    }

    protected override void OnDestroy()
    {
        moveTween.Kill();
        HideHpBar();
        base.OnDestroy();
    }
}

/// <summary>The hero on the battle stage, with its pet and vehicle.</summary>
public sealed class BattleActorController : BattleCharacterControllerBase
{
    public const string TemplatePath = "Entities/Battle/Actor/Actor";

    private BattlePetController? petController;
    private BattleVehiclesController? vehiclesController;

    public override BattleSideType GetSide() => BattleSideType.Actor;

    protected override string FighterName() => GameUtils.GetLanguage(BattleTexts.You, "You");

    public override Vector3 GetAttackPosition() => Stage?.actorAttackPoint?.Position ?? Transform.Position;

    public override Vector3 GetOriginalPosition() => Stage?.actorGeneratePoint?.Position ?? Transform.Position;

    public BattlePetController? GetPetController() => petController;

    public BattleVehiclesController? GetVehiclesController() => vehiclesController;

    /// <summary>args: the hero's property data and the leader's skin name.</summary>
    public override void Init(object?[] args)
    {
        base.Init(args);
        ChangeSkin(args.Length > 1 ? args[1] as string : null);
        ShowWeapon(Fighter?.meleeWeapon, true);
    }

    /// <summary>The look of the player's leader role.</summary>
    public void RefreshSkin()
    {
        if (GetArchitecture().GetSystem<UserDataSystem>(autoCreate: false)?.GetActorInfo() is { } row)
            ChangeSkin(row.skinName);
    }

    public void MoveToTreasurePoint(float time)
    {
        var x = (Stage?.treasureTargetPoint?.Position.X ?? Transform.Position.X) - 1.8f;
        MoveX(x, time, Ease.OutQuad);
    }

    /// <summary>Back home after a defeat: walk, stun mark off, HP full.</summary>
    public void Restore()
    {
        MoveToOriginalPoint(0.3f, false);
        SetStunEffectVisible(false);
        ResetHp();
    }

    public override void ShowFailed()
    {
        PlayAnimation("Dead");
        SetStunEffectVisible(true);
    }

    public void SetPet(BattlePetController? pet) => petController = pet;

    public void SetVehicles(BattleVehiclesController? vehicles) => vehiclesController = vehicles;
}

/// <summary>The enemy of the current battle level.</summary>
public sealed class BattleEnemyController : BattleCharacterControllerBase
{
    public const string TemplateFolder = "Entities/Battle/Enemy/";

    public bool isBoss;
    private BattleLevelTemplate? config;

    public override BattleSideType GetSide() => BattleSideType.Enemy;

    public override Vector3 GetAttackPosition() => Stage?.enemyAttackPoint?.Position ?? Transform.Position;

    public override Vector3 GetOriginalPosition() => Stage?.zombieTargetPoint?.Position ?? Transform.Position;

    public BattleLevelTemplate? GetConfig() => config;

    protected override string FighterName() =>
        string.IsNullOrEmpty(config?.enemyName) ? string.Empty : GameUtils.GetLanguage(config.enemyName, string.Empty);

    /// <summary>args: the enemy's property data and its battle level row.</summary>
    public override void Init(object?[] args)
    {
        base.Init(args);
        config = args.Length > 1 ? args[1] as BattleLevelTemplate : null;
        ChangeSkin(config?.skinName);
        _currentWeaponConfig = Fighter?.meleeWeapon;
        _currentIsMelee = true;
        // a boss shows its weapon only from its first attack
        if (!isBoss)
            RefreshShowWeapon();
    }

    /// <summary>The melee weapon shown at once (the enemy panel's picture).</summary>
    public void RefreshWeaponImmediately(BattleLevelTemplate config) => ShowWeapon(BattleConfig.EquipmentRow(config.weaponMelee), true);

    /// <summary>Back to the spawn point with a jump; HP full on landing.</summary>
    public void JumpToOriginalPosition() =>
        JumpTo(Stage?.enemyGeneratePoint?.Position ?? Transform.Position, 0.5f, ResetHp);
}

/// <summary>
/// The hero's pet on the stage, beside the hero at its anchor: it walks and idles with the hero and, on its attack,
/// hops at the enemy (melee) or hops in place and shoots (long range). It holds its fight values for the look only;
/// the fight itself reads the hero's <see cref="BattlePetInfo"/>.
/// </summary>
public sealed class BattlePetController : Component
{
    public const string TemplateFolder = "Entities/Battle/Pet/";

    public Animator? animator;
    public Transform? attackPoint;
    public BattleSceneStaticObjectController? Stage { get; set; }

    private float atk;
    private float attackProbability;

    public string WeaponId { get; private set; } = string.Empty;

    public bool IsLongRange { get; private set; }

    public float Atk => atk;

    public float AttackProbability => attackProbability;

    /// <summary>Hops made so far (a look the tests can count).</summary>
    public int AttackCount { get; private set; }

    public void Init(string weaponId, bool isLongRange, float atk, float attackProbability)
    {
        WeaponId = weaponId;
        IsLongRange = isLongRange;
        this.atk = atk;
        this.attackProbability = attackProbability;
    }

    public void PlayAnimation(string state) => animator?.Play(state);

    /// <summary>The attack's look: "pet_attack" and a hop toward the target (melee) or in place (long range), then home.</summary>
    public void Attack(Vector3 target)
    {
        AttackCount++;
        PlayAnimation("pet_attack");
        var home = Stage?.actorPetGeneratePoint?.Position ?? Transform.Position;
        var to = IsLongRange ? home : Vector3.Lerp(home, target with { Z = home.Z }, 0.8f);
        Tweens.To((pet: this, home, to), static _ => 0f, static (s, f) =>
        {
            // out and back in one tween: 0..0.5 toward the target, 0.5..1 home again
            var k = f < 0.5f ? f * 2f : (1f - f) * 2f;
            var p = Vector3.Lerp(s.home, s.to, k);
            p.Y += 0.8f * k * (1f - k) * 4f * 0.5f;
            s.pet.Transform.Position = p;
        }, 1f, 0.45f, Ease.Linear, static s =>
        {
            s.pet.Transform.Position = s.home;
            s.pet.PlayAnimation("Walk");
        });
    }
}

/// <summary>The hero's vehicle on the stage, under the hero's anchor, running while the street scrolls.</summary>
public sealed class BattleVehiclesController : Component
{
    public const string TemplateFolder = "Entities/Battle/Vehicles/";

    public Animator? animator;

    public void PlayAnimation(string state) => animator?.Play(state);
}
