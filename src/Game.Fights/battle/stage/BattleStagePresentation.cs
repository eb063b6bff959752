/*
 * Turns the calls of a street fight into objects on a stage and keeps them moving. Bind comes
 * first, then LoadStage, then the placing of hero, enemy and guard; UpdateMove scrolls the result,
 * and UnloadStage lets it go before another stage is loaded. Calls that name a fighter go through
 * Of, which finds the controller bound to that fighter, so a call about a fighter with no
 * controller draws nothing. The stage field is the gate for placing and scrolling: while it is
 * null those methods return early, but the callbacks given to Move still run, so the fight goes on
 * undrawn.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.World;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Battle;

/// <summary>
/// The street fight drawn on the battle stage: the stage object of the level (its camera, layers and anchors), the
/// hero's and the enemy's controllers over the fight's fighters, the graves, the broken guards and the guard being
/// looted, scrolled every frame by <see cref="UpdateMove"/>. Every move's callback runs on the routine host after the
/// move's duration, exactly as headless, so a drawn fight ends at the same game time as a headless one; the tween
/// that shows the move has the same length.
/// </summary>
public sealed class BattleStagePresentation : IBattlePresentation
{
    public const string StageFolder = "Entities/Battle/SceneBackground/";
    public const string GuardFolder = "Entities/Other/";

    /// <summary>
    /// Null until Bind; the methods here reach it with null checks, so an unbound presentation
    /// finds no pet, vehicle or guard to draw and opens no view.
    /// </summary>
    private BattleSystem? battle;
    private IBattleRoutineHost? host;
    private GameObject? stageObject;
    private BattleSceneStaticObjectController? stage;
    private BattleActorController? actor;
    private BattleEnemyController? enemy;
    /// <summary>
    /// The guard still standing. Once dead it moves to enemyBodyList and this turns null, so a
    /// guard is held in one of the two places and is not scrolled twice in a frame.
    /// </summary>
    private TreasureEnemyController? currentTreasureEnemy;
    private readonly List<GraveController> graveList = [];
    private readonly List<TreasureEnemyController> enemyBodyList = [];
    /// <summary>
    /// Messages already logged. The set outlives a stage change, so loading the same faulty stage
    /// again does not log its message a second time.
    /// </summary>
    private readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);

    public BattleSceneStaticObjectController? StageController => stage;

    public BattleActorController? Actor => actor;

    public BattleEnemyController? Enemy => enemy;

    public TreasureEnemyController? CurrentTreasureEnemy => currentTreasureEnemy;

    public IReadOnlyList<GraveController> Graves => graveList;

    public IReadOnlyList<TreasureEnemyController> Bodies => enemyBodyList;

    /// <summary>
    /// The wanted state of the stage camera, kept even with no stage loaded; LoadStage applies it
    /// to the camera of the new stage.
    /// </summary>
    public bool Shown { get; private set; }

    /// <summary>
    /// Must come before the first Move with a callback, because the host is what runs that callback
    /// after its delay.
    /// </summary>
    public void Bind(BattleSystem battle, IBattleRoutineHost host)
    {
        this.battle = battle;
        this.host = host;
    }

    // ---- the stage ----

    /// <summary>Creates the stage of a level's battle scene away from the shop floor, its camera off. False (logged once) without one.</summary>
    public bool LoadStage(string battleScene)
    {
        // The old stage goes before the new template is looked up, so a failed load leaves no
        // stage at all rather than the previous level's.
        UnloadStage();
        BattleStageTemplates.EnsureRegistered();
        var path = StageFolder + battleScene;
        if (Templates.Get(path) is not { } template)
        {
            ReportMissing("no battle stage " + path + "; the street fight is not drawn");
            return false;
        }
        stageObject = template.Instantiate();
        // Inactive objects are searched too, so a stage saved switched off is still found.
        stage = stageObject.GetComponentInChildren<BattleSceneStaticObjectController>(includeInactive: true);
        if (stage is null)
        {
            ReportMissing("the battle stage " + path + " has no stage component; the street fight is not drawn");
            // Without its component the object has no anchors or camera to use; it is destroyed
            // and the field cleared, so the state is the same as with no template.
            EngineObject.Destroy(stageObject);
            stageObject = null;
            return false;
        }
        // Sets up the layers now rather than relying on Awake having run; the controller's own
        // flag makes a second call do nothing.
        stage.InitLayers();
        // A missing anchor is logged but does not fail the load: what would stand there is still
        // made, without being moved to a point.
        if (stage.MissingAnchors() is { Count: > 0 } missing)
            ReportMissing("the battle stage " + path + " lacks " + string.Join(", ", missing));
        // A level change while the battle is on view must light the new camera, and one made
        // behind the shop must leave it off.
        SetCamera(Shown);
        return true;
    }

    /// <summary>Before a level change: the stage and everything on it go.</summary>
    public void UnloadStage()
    {
        foreach (var g in graveList)
            UiUtils.SetFreeObject(g.GameObject);
        graveList.Clear();
        foreach (var b in enemyBodyList)
            UiUtils.SetFreeObject(b.GameObject);
        enemyBodyList.Clear();
        if (currentTreasureEnemy is not null)
            UiUtils.SetFreeObject(currentTreasureEnemy.GameObject);
        currentTreasureEnemy = null;
        // The bars are hidden, and the pet and vehicle fetched, while the two controllers are
        // still referenced; clearing actor first would leave no way to reach them.
        actor?.HideHpBar();
        enemy?.HideHpBar();
        if (actor?.GetPetController() is { } pet)
            UiUtils.SetFreeObject(pet.GameObject);
        if (actor?.GetVehiclesController() is { } vehicle)
            UiUtils.SetFreeObject(vehicle.GameObject);
        actor = null;
        enemy = null;
        // The stage may already have been destroyed elsewhere, so it is tested before Destroy is
        // called on it.
        if (stageObject is not null && !stageObject.IsDestroyed)
            EngineObject.Destroy(stageObject);
        stageObject = null;
        stage = null;
    }

    /// <summary>The stage camera and its listener on or off (the shop's go the other way).</summary>
    public void Show(bool on)
    {
        // Stored before the camera is touched, so the wish is kept even when there is no stage to
        // apply it to.
        Shown = on;
        SetCamera(on);
        if (!on)
        {
            actor?.HideHpBar();
            enemy?.HideHpBar();
        }
        else if (battle?.currentBattleState == BattleState.Fight)
        {
            // Bars come back only during a fight; shown in another state, the stage leaves them as
            // they are.
            actor?.ShowHpBar();
            enemy?.ShowHpBar();
        }
    }

    /// <summary>
    /// Does nothing without a stage or camera. The listener is looked for on the camera's own
    /// object and may be absent.
    /// </summary>
    private void SetCamera(bool on)
    {
        if (stage?.currentCamera is not { } camera)
            return;
        camera.Enabled = on;
        if (camera.GetComponent<AudioListener>() is { } listener)
            listener.Enabled = on;
    }

    private void ReportMissing(string message)
    {
        // Add returns false for a message already in the set, which is what limits the log to one
        // entry per text.
        if (reportedMissing.Add(message))
            TaggedLog.Error(nameof(BattleStagePresentation), message);
    }

    /// <summary>The hero at its place, in the leader's skin, walking.</summary>
    public void PlaceActor(BattleFighter fighter, string? skinName)
    {
        if (stage is null)
            return;
        if (actor is not null)
        {
            // Pet and vehicle are spawned under the stage, not under the hero, so freeing the hero
            // would leave them standing; they are freed first, while the hero can still name them.
            if (actor.GetPetController() is { } pet)
                UiUtils.SetFreeObject(pet.GameObject);
            if (actor.GetVehiclesController() is { } vehicle)
                UiUtils.SetFreeObject(vehicle.GameObject);
            UiUtils.SetFreeObject(actor.GameObject);
        }
        actor = Spawn<BattleActorController>(BattleActorController.TemplatePath, stage.actorGeneratePoint);
        // A failed spawn leaves actor null, and later calls for the hero then find no controller
        // and return.
        if (actor is null)
            return;
        actor.Stage = stage;
        actor.Bind(fighter);
        actor.ChangeSkin(skinName);
        actor.PlayAnimation("Walk");
        // Last, since both methods hang what they spawn on the new actor and return at once
        // without one.
        ReplacePet();
        ReplaceVehicles();
    }

    public void RefreshActorSkin() => actor?.RefreshSkin();

    /// <summary>The hero's pet object again, from the pet in battle (none without one).</summary>
    public void ReplacePet()
    {
        if (actor is null || stage is null)
            return;
        if (actor.GetPetController() is { } old)
            UiUtils.SetFreeObject(old.GameObject);
        // Cleared before the lookups below, so that an early return leaves the hero with no pet
        // instead of a reference to the freed one.
        actor.SetPet(null);
        var gear = battle?.GetSystem<BattleGearSystem>();
        if (gear?.GetCurrentPetItem() is not { } item || GearRows.Pet(item.unitData.Id) is not { } row)
            return;
        var pet = Spawn<BattlePetController>(BattlePetController.TemplateFolder + row.petPrefab, stage.actorPetGeneratePoint);
        if (pet is null)
            return;
        // The second argument is the value RefreshPetValues hands back as IsLongRange, so a
        // petAttack of 2 makes a long-range pet. A rarity without a row gives an attack chance of
        // 0.
        pet.Init(row.petWeaponShowInfoId, row.petAttack == 2, item.atk, GearRows.PetRarity(item.unitData.Rarity)?.attackProb ?? 0);
        pet.Stage = stage;
        pet.PlayAnimation("Walk");
        actor.SetPet(pet);
    }

    /// <summary>The pet's fight values again after a feed or a fusion (the object stays).</summary>
    public void RefreshPetValues()
    {
        if (actor?.GetPetController() is not { } pet || battle?.GetSystem<BattleGearSystem>().GetCurrentPetItem() is not { } item)
            return;
        // Weapon and range are taken from the pet already on the stage and the rest from the item
        // in battle, so this suits the same pet with new values; another pet needs ReplacePet.
        pet.Init(pet.WeaponId, pet.IsLongRange, item.atk, GearRows.PetRarity(item.unitData.Rarity)?.attackProb ?? 0);
    }

    /// <summary>The hero's vehicle object again, from the vehicle in use (none without one).</summary>
    public void ReplaceVehicles()
    {
        if (actor is null || stage is null)
            return;
        if (actor.GetVehiclesController() is { } old)
            UiUtils.SetFreeObject(old.GameObject);
        // As with the pet, the link is cut before the lookups, so a missing item, row or template
        // leaves the hero on foot.
        actor.SetVehicles(null);
        var item = battle?.GetSystem<BattleGearSystem>().GetCurrentBattleVehiclesItem();
        if (item is null || GearRows.Vehicle(item.vehiclesId) is not { } row)
            return;
        var v = Spawn<BattleVehiclesController>(BattleVehiclesController.TemplateFolder + row.vehiclePrefab, stage.actorVehiclesGeneratePoint);
        if (v is null)
            return;
        v.PlayAnimation("Run");
        actor.SetVehicles(v);
    }

    /// <summary>Weapons again after a gear change (the kind in hand stays).</summary>
    public void RefreshActorWeapon(BattleFighter fighter)
    {
        if (actor is null)
            return;
        // Melee is chosen when nothing is in hand, when the held config is the very object in
        // fighter.meleeWeapon, or when the fighter has no long-range weapon. Holding some other
        // config with a long-range weapon present selects the long-range one.
        var melee = actor.GetCurrentWeaponConfig() is not { } w || ReferenceEquals(w, fighter.meleeWeapon) || fighter.longRangeWeapon is null;
        actor.ShowWeapon(melee ? fighter.meleeWeapon : fighter.longRangeWeapon, melee);
    }

    /// <summary>
    /// Makes an object under the stage and returns its component, or null when the template, the
    /// object or the component is missing. The stage must be loaded: callers test that first, as it
    /// is used here without a check.
    /// </summary>
    private T? Spawn<T>(string path, Transform? point) where T : Component
    {
        if (Templates.Get(path) is not { } template)
        {
            ReportMissing("no stage object " + path);
            return null;
        }
        var go = UiUtils.CreateDefaultObject(template, stage!.Transform, needResetScale: false);
        if (go is null)
            return null;
        // The anchor gives a world position once; the object is not parented to it and does not
        // follow it afterwards.
        if (point is not null)
            go.Transform.Position = point.Position;
        var c = go.GetComponent<T>();
        if (c is null)
        {
            ReportMissing("the stage object " + path + " has no " + typeof(T).Name);
            // An object without its controller could not be tracked or freed later, so it is given
            // back here and null is returned.
            UiUtils.SetFreeObject(go);
        }
        return c;
    }

    /// <summary>
    /// Hero or enemy controller whose Fighter is the given one, else null. Callers treat null as a
    /// fighter that is not drawn.
    /// </summary>
    private BattleCharacterControllerBase? Of(BattleFighter fighter)
    {
        if (actor?.Fighter == fighter)
            return actor;
        if (enemy?.Fighter == fighter)
            return enemy;
        return null;
    }

    // ---- the frame ----

    /// <summary>
    /// One frame of scrolling: the near layer at its speed while walking or fighting, by its eased approach while
    /// looting; the far layers always; then graves, bodies and the current guard by the near layer's step.
    /// </summary>
    public void UpdateMove(BattleState state, float deltaTime, float unscaledDeltaTime)
    {
        if (this.stage is not { } stage)
            return;
        // Without a loop line the limit is negative infinity, and no finite x lies to the left of
        // that.
        var loopX = stage.loopLinePoint?.Position.X ?? float.NegativeInfinity;
        var near = stage.closeBackgroundMoveInfo;
        float step;
        if (state is BattleState.None or BattleState.Fight)
        {
            near.Move(loopX, deltaTime);
            // The step has to match what the near layer moved, or graves and bodies would slide
            // over the ground: at speed 2 and a frame of 0.02 s it is 0.04. While looting,
            // MoveDuration returns the step itself.
            step = near.moveSpeed * deltaTime;
        }
        else
        {
            step = near.MoveDuration(loopX, deltaTime);
        }
        for (var i = 0; i < stage.otherBackgroundMoveInfoList.Count; i++)
            stage.otherBackgroundMoveInfoList[i].Move(loopX, deltaTime);
        // Runs from the back because entries are removed on the way: taking out index 2 of 4
        // shifts index 3 down, and that one has already been handled.
        for (var i = graveList.Count - 1; i >= 0; i--)
        {
            var g = graveList[i];
            if (g.CheckCanRemove())
            {
                UiUtils.SetFreeObject(g.GameObject);
                graveList.RemoveAt(i);
                continue;
            }
            g.Move(step, loopX);
        }
        for (var i = enemyBodyList.Count - 1; i >= 0; i--)
        {
            var b = enemyBodyList[i];
            // Bodies tick on unscaled time, so a changed game speed alters their scrolling but not
            // this clock. The tick precedes the removal test, so a body whose time is up goes in
            // the same frame.
            b.Tick(unscaledDeltaTime);
            if (b.CheckCanRemove())
            {
                UiUtils.SetFreeObject(b.GameObject);
                enemyBodyList.RemoveAt(i);
                continue;
            }
            b.Move(step, loopX);
        }
        // The standing guard is scrolled but neither ticked nor tested for removal; that starts
        // once it is in enemyBodyList.
        currentTreasureEnemy?.Move(step, loopX);
    }

    // ---- the presentation ----

    public void Animate(BattleFighter fighter, string animation)
    {
        var c = Of(fighter);
        if (c is null)
            return;
        // The fight names animations by text; a name with no case here, or one whose guard fails,
        // is ignored.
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
            case "Speed2":
                // The doubled speed stays on the animator until "Speed1" sets it back.
                c.SetAnimatorSpeed(2f);
                c.PlayAnimation("Walk");
                break;
            case "Speed1":
                c.SetAnimatorSpeed(1f);
                break;
            // Applies to a hero that has a pet. With no enemy on the stage the pet attacks towards
            // its own position.
            case "PetAttack" when c is BattleActorController a && a.GetPetController() is { } pet:
                pet.Attack(enemy?.GetAttackPosition() ?? pet.Transform.Position);
                break;
        }
    }

    /// <summary>
    /// Starts the tween that fits the move and the controller, then schedules the callback. A move
    /// that does not fit, such as EnemyWalkIn for the hero, shows nothing.
    /// </summary>
    public void Move(BattleFighter fighter, BattleMove move, float seconds, Action? done = null)
    {
        var c = Of(fighter);
        switch (move)
        {
            case BattleMove.EnemyWalkIn when c is BattleEnemyController enemy:
                enemy.MoveToOriginalPoint(seconds, true);
                break;
            case BattleMove.ToAttackPoint when c is not null:
                c.JumpToAttackPoint(seconds);
                break;
            case BattleMove.ToOriginalPoint when c is not null:
                c.MoveToOriginalPoint(seconds, true);
                break;
            case BattleMove.JumpToOriginalPosition when c is BattleEnemyController enemy:
                // The jump takes no duration, yet the callback below still waits the full seconds,
                // which keeps the fight's timing.
                enemy.JumpToOriginalPosition();
                break;
            case BattleMove.ToTreasurePoint when c is BattleActorController actor:
                actor.MoveToTreasurePoint(seconds);
                break;
        }
        // Outside the switch on purpose of timing: it runs for a fighter that is not drawn too, so
        // the fight's sequence does not hang on whether a tween was started.
        if (done is not null)
            host?.After(seconds, done);
    }

    public void Sound(BattleFighter fighter, string eventName)
    {
        // Does not look for a controller, so the sound plays for a fighter that is not drawn as
        // well; an empty name is skipped.
        if (!string.IsNullOrEmpty(eventName))
            UiAudio.Play(eventName);
    }

    public void Effect(BattleFighter fighter, string effect)
    {
        if (Of(fighter) is not { } c || string.IsNullOrEmpty(effect))
            return;
        // Placed at the hit point, or at the fighter's own position when the controller has none.
        BattleStageTemplates.PlayEffect(BattleStageTemplates.EffectPath(effect), (c.hitPoint ?? c.Transform).Position);
    }

    public void JumpTip(BattleFighter fighter, float? number, string? textId) => Of(fighter)?.ShowJumpTip(number, textId);

    public void HpBar(BattleFighter fighter, BattleHpBar change) => Of(fighter)?.ApplyHpBar(change, Shown);

    public void Debuff(BattleFighter fighter, CharacterProperty debuff, bool shown) => Of(fighter)?.ShowDebuff(debuff, shown);

    public void Weapon(BattleFighter fighter, BattleWeaponShowInfoTemplate? show) => Of(fighter)?.ShowCurrentWeapon(fighter);

    public void Bullet(BattleFighter fighter, string bulletId, float seconds)
    {
        if (Of(fighter) is not { } from)
            return;
        // The target is the other side: the enemy for a shot by the hero, the hero otherwise. The
        // cast gives both branches a common type, which var needs.
        var to = ReferenceEquals(from, actor) ? (BattleCharacterControllerBase?)enemy : actor;
        if (to is null)
            return;
        // Starts at the right shoot point, else the hit point, else the fighter's own position. No
        // bullet flies unless both sides are drawn.
        var start = (from.rightShootPoint ?? from.hitPoint ?? from.Transform).Position;
        BattleStageTemplates.FireBullet(start, (to.hitPoint ?? to.Transform).Position, seconds);
    }

    public void Stage(BattleStageObject change, BattleFighter? fighter = null)
    {
        if (stage is null)
            return;
        switch (change)
        {
            case BattleStageObject.Enemy when fighter is not null:
                PlaceEnemy(fighter);
                break;
            case BattleStageObject.RemoveEnemy:
                if (enemy is not null)
                {
                    enemy.HideHpBar();
                    UiUtils.SetFreeObject(enemy.GameObject);
                    enemy = null;
                }
                break;
            case BattleStageObject.Grave:
                // The grave takes the enemy's position, so this change must arrive before
                // RemoveEnemy; with the enemy gone no grave is made.
                if (enemy is not null && Templates.Get(BattleStageTemplates.GravePath) is { } grave
                    && UiUtils.CreateDefaultObject(grave, stage.Transform)?.GetComponent<GraveController>() is { } g)
                {
                    g.Init(enemy.Transform.Position);
                    graveList.Add(g);
                }
                break;
            case BattleStageObject.TreasureGuard:
                PlaceTreasureGuard();
                break;
            case BattleStageObject.TreasureGuardDead:
                if (currentTreasureEnemy is not null)
                {
                    currentTreasureEnemy.PlayDead();
                    // The body passes to the list, where UpdateMove ticks and scrolls it and frees
                    // it when it may go. Clearing the field makes room for the next guard without
                    // freeing this body.
                    enemyBodyList.Add(currentTreasureEnemy);
                    currentTreasureEnemy = null;
                }
                break;
            case BattleStageObject.RemoveTreasureGuard:
                // Concerns a guard still standing; after TreasureGuardDead the field is null and
                // the body stays in its list.
                if (currentTreasureEnemy is not null)
                {
                    UiUtils.SetFreeObject(currentTreasureEnemy.GameObject);
                    currentTreasureEnemy = null;
                }
                break;
        }
    }

    /// <summary>
    /// Replaces the enemy on the stage. Needs a loaded stage, which Stage has checked.
    /// </summary>
    private void PlaceEnemy(BattleFighter fighter)
    {
        if (enemy is not null)
            UiUtils.SetFreeObject(enemy.GameObject);
        var row = battle?.GetEnemyPropertyInfo()?.GetConfig();
        // Without a config row the prefab "Enemy1" is used, so there is still an enemy to draw.
        enemy = Spawn<BattleEnemyController>(BattleEnemyController.TemplateFolder + (row?.enemyPrefab ?? "Enemy1"), stage!.enemyGeneratePoint);
        if (enemy is null)
            return;
        enemy.Stage = stage;
        enemy.Bind(fighter);
        enemy.Init([fighter.Property, row]);
        enemy.PlayAnimation("Idle");
    }

    private void PlaceTreasureGuard()
    {
        if (currentTreasureEnemy is not null)
            UiUtils.SetFreeObject(currentTreasureEnemy.GameObject);
        // Cleared before the lookups, so a missing row or template leaves no guard instead of a
        // reference to the freed one.
        currentTreasureEnemy = null;
        var row = battle?.GetCurrentTreasureEnemy();
        if (row is null)
            return;
        if (Templates.Get(GuardFolder + row.prefabName) is not { } template)
        {
            ReportMissing("no treasure guard " + GuardFolder + row.prefabName);
            return;
        }
        var guard = UiUtils.CreateDefaultObject(template, stage!.Transform)?.GetComponent<TreasureEnemyController>();
        if (guard is null)
            return;
        // Starts at the generate anchor, or at the stage's own position when that anchor is
        // missing.
        guard.Init(stage.treasureGeneratePoint?.Position ?? stage.Transform.Position);
        guard.ChangeSkin(row.skinName);
        guard.ChangeShowWeapon(row);
        guard.PlayIdle();
        // From here UpdateMove scrolls the guard by the near layer's step. With the generate point
        // at x 12 and the target at x 4, the layer is sent by -(12 - 4) = -8, which carries the
        // guard from 12 to 4. If either anchor is missing, no target is set.
        currentTreasureEnemy = guard;
        // the near layer brings the guard to the hero over the loot walk
        if (stage.treasureGeneratePoint is { } from && stage.treasureTargetPoint is { } to)
            stage.closeBackgroundMoveInfo.SetTargetPosByDeltaX(-(from.Position.X - to.Position.X));
    }

    /// <summary>
    /// This and the view calls below go to the battle's Screens and do not depend on a loaded
    /// stage, so a fight that is not drawn can still open its views.
    /// </summary>
    public void OpenFirstVictoryBox(string boxId, int victoryLevel) => battle?.Screens.OpenFirstVictoryBox(boxId, victoryLevel);

    public void OpenVictoryView(string leftBoxId, string rightBoxId, int type) => battle?.Screens.OpenVictoryView(leftBoxId, rightBoxId, type);

    public void OpenDefeatPack(string packId) => battle?.Screens.OpenDefeatPack(packId);

    public void OpenConfirm(string titleId, string textId) => battle?.Screens.OpenConfirm(titleId, textId);

    public void ShowGearCompare(BattleNormalUnitItem newGear) => battle?.Screens.ShowGearCompare(newGear);
}
