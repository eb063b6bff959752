using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.World;
using IdleGarrow.Battle;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Arena;

/// <summary>
/// The arena duel drawn: the arena's stage (a street document of its own, far from the street fight's, with its own
/// camera), the hero at the hero's place and the opponent, facing it, where the street fight's enemy stands. Every
/// move's callback runs on the routine host after the move's duration, exactly as headless, so a drawn duel ends at
/// the same game time. Each side's pet, vehicle and banner stand with it as the street fight's pet and vehicle stand
/// with the hero: the hero's at the stage's pet and vehicle places, the opponent's mirrored about it, facing the hero.
/// </summary>
public sealed class ArenaStagePresentation : IPvpBattlePresentation
{
    public const string ActorPath = PvpBattleSystem.ActorTemplate;
    public const string EnemyPath = PvpBattleSystem.EnemyTemplate;

    /// <summary>Arena n's stage: one of the street documents, moved away from the street fight's stage.</summary>
    public static readonly IReadOnlyList<(string Path, string Scene, Vector3 Offset)> Stages =
    [
        (PvpBattleSystem.StageTemplate + "1", "street_1", new Vector3(0, 400, 0)),
        (PvpBattleSystem.StageTemplate + "2", "street_2", new Vector3(0, 400, 0)),
        (PvpBattleSystem.StageTemplate + "3", "street_3", new Vector3(0, 400, 0)),
    ];

    private IBattleRoutineHost? host;
    private GameObject? stageObject;
    private BattleSceneStaticObjectController? stage;
    private BattleActorController? actor;
    private BattleEnemyController? enemy;
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private readonly List<GameObject> companions = [];
    private BattlePetController? actorPet, enemyPet;

    /// <summary>What the stage shows beside the fighters: each side's pet, vehicle and banner objects.</summary>
    public IReadOnlyList<GameObject> Companions => companions;

    // where a banner stands from its fighter, on the hero's side (the opponent's mirrored)
    private static readonly Vector3 bannerOffset = new(-0.75f, 0f, 0.1f);

    public BattleSceneStaticObjectController? StageController => stage;

    /// <summary>The drawn opponent while a duel is shown.</summary>
    public BattleEnemyController? Opponent => enemy;

    /// <summary>The drawn hero while a duel is shown.</summary>
    public BattleActorController? Hero => actor;

    /// <summary>Where the duel's fighters stand in the camera's view: this share of its height from the top.</summary>
    public const float FeetFromTop = 0.55f;

    /// <summary>
    /// Frames the duel on the street document's camera. The document frames the street fight, whose panel covers
    /// the lower two thirds of the screen, so its fighters stand in the top third; the duel has no panel, and that
    /// framing left two thirds of bare road and the sky's colour under the road's foot. The camera rises until the
    /// fighters stand a little below the middle, with the buildings and sky above them, and no higher than keeps
    /// the road's foot at or below the view's bottom edge.
    /// </summary>
    public static void FrameDuel(BattleSceneStaticObjectController stage)
    {
        if (stage.currentCamera is not { } camera || stage.actorGeneratePoint is not { } feet)
            return;
        var half = camera.OrthographicSize;
        var y = feet.Position.Y + half * (2 * FeetFromTop - 1);
        if (RoadFoot(stage) is { } foot)
            y = MathF.Max(y, foot + half);
        var at = camera.Transform.Position;
        camera.Transform.Position = at with { Y = y };
    }

    /// <summary>The lowest edge of the street's near layer (the road), in world units; null when it draws nothing.</summary>
    public static float? RoadFoot(BattleSceneStaticObjectController stage)
    {
        float? foot = null;
        foreach (var tile in stage.closeBackgroundMoveInfo?.backgroundList ?? [])
        {
            if (tile is null)
                continue;
            foreach (var r in tile.GameObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
            {
                // a picture not loaded yet (its sheet still on its way) covers its laid-out size about its centre
                var bottom = r.Sprite is not null ? r.WorldBounds.YMin : r.Transform.Position.Y - r.Size.Y / 2;
                foot = foot is { } f ? MathF.Min(f, bottom) : bottom;
            }
        }
        return foot;
    }

    public void ShowStage(PvpBattleSystem system, string stageTemplate, BattlePvpActorController actorSide, BattlePvpEnemyController enemySide)
    {
        HideStage();
        host = system.Routines;
        BattleStageTemplates.EnsureArenaRegistered(Stages, ActorPath, EnemyPath);
        var path = Templates.Exists(stageTemplate) ? stageTemplate : Stages[0].Path;
        if (Templates.Get(path) is not { } template)
        {
            Report("no arena stage " + stageTemplate + "; the duel is not drawn");
            return;
        }
        stageObject = template.Instantiate();
        stage = stageObject.GetComponentInChildren<BattleSceneStaticObjectController>(includeInactive: true);
        if (stage is null)
        {
            Report("the arena stage " + path + " has no stage component; the duel is not drawn");
            EngineObject.Destroy(stageObject);
            stageObject = null;
            return;
        }
        stage.InitLayers();
        SetCamera(true);
        FrameDuel(stage);
        actor = Spawn<BattleActorController>(ActorPath, stage.actorGeneratePoint);
        if (actor is not null && actorSide.Fighter is { } hero)
        {
            actor.Stage = stage;
            actor.Bind(hero);
            actor.ChangeSkin(actorSide.SkinName.Length > 0 ? actorSide.SkinName : null);
            actor.PlayAnimation("Idle");
        }
        enemy = Spawn<BattleEnemyController>(EnemyPath, stage.zombieTargetPoint ?? stage.enemyGeneratePoint);
        if (enemy is not null && enemySide.Fighter is { } opponent)
        {
            enemy.Stage = stage;
            enemy.Bind(opponent);
            enemy.ChangeSkin(enemySide.SkinName.Length > 0 ? enemySide.SkinName : null);
            // the opponent is another player, drawn on the hero's rig with no battle level row: its bar shows its player name
            enemy.PlayerName = enemySide.PlayerName;
            enemy.PlayAnimation("Idle");
        }
        if (actor is not null)
            actorPet = PlaceCompanions(actorSide, actor, mirrored: false);
        if (enemy is not null)
            enemyPet = PlaceCompanions(enemySide, enemy, mirrored: true);
    }

    /// <summary>A side's pet, vehicle and banner beside its fighter; the pet, for its attacks.</summary>
    private BattlePetController? PlaceCompanions(BattlePvpCharacterControllerBase side, BattleCharacterControllerBase fighter, bool mirrored)
    {
        var home = stage!.actorGeneratePoint?.Position ?? fighter.Transform.Position;
        var at = fighter.Transform.Position;
        // a place of the hero's side, for this side: the same offset from the fighter, mirrored for the opponent
        Vector3 Place(Transform? heroPlace, Vector3 fallback)
        {
            var offset = heroPlace is null ? fallback : heroPlace.Position - home;
            return at + (mirrored ? new Vector3(-offset.X, offset.Y, offset.Z) : offset);
        }
        BattlePetController? pet = null;
        if (side.PetId.Length > 0 && GearRows.Pet(side.PetId) is { } petRow && side.Fighter?.pet is { } info)
        {
            pet = Companion<BattlePetController>(BattlePetController.TemplateFolder + petRow.petPrefab, Place(stage.actorPetGeneratePoint, new Vector3(-0.6f, 0f, 0f)), mirrored);
            if (pet is not null)
            {
                pet.Init(petRow.petWeaponShowInfoId, !info.isMelee, info._atk, info.attackProbability);
                pet.Stage = stage;
                pet.PlayAnimation("Idle");
            }
        }
        if (side.VehiclesId.Length > 0 && GearRows.Vehicle(side.VehiclesId) is { } vehicleRow)
            Companion<BattleVehiclesController>(BattleVehiclesController.TemplateFolder + vehicleRow.vehiclePrefab, Place(stage.actorVehiclesGeneratePoint, Vector3.Zero), mirrored)?.PlayAnimation("Run");
        if (side.FlagSkin.Length > 0)
            Companion<Transform>(BattleStageTemplates.BannerPath(side.FlagSkin), Place(null, bannerOffset), mirrored);
        if (fighter is BattleActorController hero)
            hero.SetPet(pet);
        return pet;
    }

    private T? Companion<T>(string path, Vector3 at, bool mirrored) where T : Component
    {
        var c = Spawn<T>(path, null);
        if (c is null)
            return null;
        c.Transform.Position = at;
        if (mirrored)
        {
            var scale = c.Transform.LocalScale;
            c.Transform.LocalScale = new Vector3(-MathF.Abs(scale.X), scale.Y, scale.Z);
        }
        companions.Add(c.GameObject);
        return c;
    }

    public void HideStage()
    {
        actor?.HideHpBar();
        enemy?.HideHpBar();
        if (actor is not null)
            UiUtils.SetFreeObject(actor.GameObject);
        if (enemy is not null)
            UiUtils.SetFreeObject(enemy.GameObject);
        foreach (var go in companions)
            UiUtils.SetFreeObject(go);
        companions.Clear();
        actorPet = enemyPet = null;
        actor = null;
        enemy = null;
        SetCamera(false);
        if (stageObject is not null && !stageObject.IsDestroyed)
            EngineObject.Destroy(stageObject);
        stageObject = null;
        stage = null;
    }

    private void SetCamera(bool on)
    {
        if (stage?.currentCamera is not { } camera)
            return;
        camera.Enabled = on;
        if (camera.GetComponent<AudioListener>() is { } listener)
            listener.Enabled = on;
    }

    private void Report(string message)
    {
        if (reported.Add(message))
            TaggedLog.Error(nameof(ArenaStagePresentation), message);
    }

    private T? Spawn<T>(string path, Transform? point) where T : Component
    {
        if (Templates.Get(path) is not { } template || stage is null)
        {
            Report("no arena stage object " + path);
            return null;
        }
        var go = UiUtils.CreateDefaultObject(template, stage.Transform, needResetScale: false);
        if (go is null)
            return null;
        if (point is not null)
            go.Transform.Position = point.Position;
        var c = go.GetComponent<T>();
        if (c is null)
        {
            Report("the arena stage object " + path + " has no " + typeof(T).Name);
            UiUtils.SetFreeObject(go);
        }
        return c;
    }

    private BattleCharacterControllerBase? Of(BattleFighter fighter) =>
        actor?.Fighter == fighter ? actor : enemy?.Fighter == fighter ? enemy : null;

    public void Animate(BattleFighter fighter, string animation)
    {
        if (Of(fighter) is not { } c)
            return;
        switch (animation)
        {
            case "Walk" or "Idle" or "Attack" or "Dead":
                c.PlayAnimation(animation);
                break;
            case "Victory":
                c.ShowVictory();
                c.PlayAnimation("Idle");
                break;
            case "Failed":
                c.ShowFailed();
                break;
            case "HideAllEffect":
                c.HideAllEffect();
                break;
            case "PetAttack" when (ReferenceEquals(c, actor) ? actorPet : enemyPet) is { } pet:
                // the hero's pet goes where the street fight's goes; the opponent's at the hero
                var target = ReferenceEquals(c, actor) ? enemy?.GetAttackPosition() : (actor?.hitPoint ?? actor?.Transform)?.Position;
                pet.Attack(target ?? pet.Transform.Position);
                break;
        }
    }

    public void Move(BattleFighter fighter, BattleMove move, float seconds, Action? done = null)
    {
        var c = Of(fighter);
        switch (move)
        {
            case BattleMove.ToAttackPoint when c is not null:
                c.JumpToAttackPoint(seconds);
                break;
            case BattleMove.ToOriginalPoint when c is not null:
                c.MoveToOriginalPoint(seconds, true);
                break;
        }
        if (done is not null)
            host?.After(seconds, done);
    }

    public void Sound(BattleFighter fighter, string eventName)
    {
        if (!string.IsNullOrEmpty(eventName))
            UiAudio.Play(eventName);
    }

    public void Effect(BattleFighter fighter, string effect)
    {
        if (Of(fighter) is not { } c || string.IsNullOrEmpty(effect))
            return;
        BattleStageTemplates.PlayEffect(BattleStageTemplates.EffectPath(effect), (c.hitPoint ?? c.Transform).Position);
    }

    public void JumpTip(BattleFighter fighter, float? number, string? textId) => Of(fighter)?.ShowJumpTip(number, textId);

    public void HpBar(BattleFighter fighter, BattleHpBar change) => Of(fighter)?.ApplyHpBar(change, stageShown: true);

    public void Debuff(BattleFighter fighter, CharacterProperty debuff, bool shown) => Of(fighter)?.ShowDebuff(debuff, shown);

    public void Weapon(BattleFighter fighter, BattleWeaponShowInfoTemplate? show) => Of(fighter)?.ShowCurrentWeapon(fighter);

    public void Bullet(BattleFighter fighter, string bulletId, float seconds)
    {
        if (Of(fighter) is not { } from)
            return;
        BattleCharacterControllerBase? to = ReferenceEquals(from, actor) ? enemy : actor;
        if (to is null)
            return;
        BattleStageTemplates.FireBullet((from.rightShootPoint ?? from.hitPoint ?? from.Transform).Position, (to.hitPoint ?? to.Transform).Position, seconds);
    }

    public void Stage(BattleStageObject change, BattleFighter? fighter = null) { }

    public void OpenFirstVictoryBox(string boxId, int victoryLevel) { }

    public void OpenVictoryView(string leftBoxId, string rightBoxId, int type) { }

    public void OpenDefeatPack(string packId) { }

    public void OpenConfirm(string titleId, string textId) { }

    public void ShowGearCompare(BattleNormalUnitItem newGear) { }
}
