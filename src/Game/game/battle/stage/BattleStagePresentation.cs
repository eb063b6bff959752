/*
 * Draws the street fight by tying the battle's fighters to controllers on a stage object and
 * passing the battle's calls on to them. Bind comes first, then LoadStage; until a stage is
 * loaded, PlaceActor, Stage and UpdateMove do nothing. Of finds the controller of a fighter, and
 * drawing calls for a fighter without one are dropped, while Move still schedules its callback so
 * the fight goes on. UpdateMove scrolls the layers and shifts graves, bodies and the guard by the
 * same step, and UnloadStage clears all of it before the next level.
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

    private BattleSystem? _battle;
    private IBattleRoutineHost? _host;
    private GameObject? _stageObject;
    private BattleSceneStaticObjectController? _stage;
    private BattleActorController? _actor;
    private BattleEnemyController? _enemy;
    private TreasureEnemyController? _currentTreasureEnemy;
    private readonly List<GraveController> _graveList = [];
    private readonly List<TreasureEnemyController> _enemyBodyList = [];
    /// <summary>
    /// Messages already logged; UnloadStage does not clear it, so a missing object is reported once
    /// for the life of this presentation and not at every level.
    /// </summary>
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);

    public BattleSceneStaticObjectController? StageController => _stage;

    public BattleActorController? Actor => _actor;

    public BattleEnemyController? Enemy => _enemy;

    public TreasureEnemyController? CurrentTreasureEnemy => _currentTreasureEnemy;

    public IReadOnlyList<GraveController> Graves => _graveList;

    public IReadOnlyList<TreasureEnemyController> Bodies => _enemyBodyList;

    public bool Shown { get; private set; }

    /// <summary>
    /// Has to run before the fight: without the host Move drops its callback, and without the
    /// battle there is no enemy or guard row to read.
    /// </summary>
    public void Bind(BattleSystem battle, IBattleRoutineHost host)
    {
        _battle = battle;
        _host = host;
    }

    // ---- the stage ----

    /// <summary>Creates the stage of a level's battle scene away from the shop floor, its camera off. False (logged once) without one.</summary>
    public bool LoadStage(string battleScene)
    {
        // The old stage goes first, so a failed load leaves no stage at all and not the one of the
        // previous level.
        UnloadStage();
        BattleStageTemplates.EnsureRegistered();
        var path = StageFolder + battleScene;
        if (Templates.Get(path) is not { } template)
        {
            ReportMissing("no battle stage " + path + "; the street fight is not drawn");
            return false;
        }
        _stageObject = template.Instantiate();
        // Inactive children are searched too, so a stage component on a switched-off object is
        // still found.
        _stage = _stageObject.GetComponentInChildren<BattleSceneStaticObjectController>(includeInactive: true);
        if (_stage is null)
        {
            ReportMissing("the battle stage " + path + " has no stage component; the street fight is not drawn");
            // Nothing would hold the object after this return, so it is destroyed here and the
            // field cleared.
            EngineObject.Destroy(_stageObject);
            _stageObject = null;
            return false;
        }
        _stage.InitLayers();
        // Missing anchors are only logged and the stage is still used; the code that reads an
        // anchor copes with null, for example by using the stage's own position.
        if (_stage.MissingAnchors() is { Count: > 0 } missing)
            ReportMissing("the battle stage " + path + " lacks " + string.Join(", ", missing));
        // The new stage takes over the remembered visibility, so a level loaded while the stage is
        // hidden keeps its camera off.
        SetCamera(Shown);
        return true;
    }

    /// <summary>Before a level change: the stage and everything on it go.</summary>
    public void UnloadStage()
    {
        // The objects placed on the stage are released while the stage still exists; the stage
        // object itself is destroyed last.
        foreach (var g in _graveList)
            GameUtils.SetFreeObject(g.GameObject);
        _graveList.Clear();
        foreach (var b in _enemyBodyList)
            GameUtils.SetFreeObject(b.GameObject);
        _enemyBodyList.Clear();
        if (_currentTreasureEnemy is not null)
            GameUtils.SetFreeObject(_currentTreasureEnemy.GameObject);
        _currentTreasureEnemy = null;
        // The bars are hidden while the controllers are still known, since the references are
        // dropped just below.
        _actor?.HideHpBar();
        _enemy?.HideHpBar();
        _actor = null;
        _enemy = null;
        // The object may already have been destroyed elsewhere, so the flag is checked as well as
        // null.
        if (_stageObject is not null && !_stageObject.IsDestroyed)
            EngineObject.Destroy(_stageObject);
        _stageObject = null;
        _stage = null;
    }

    /// <summary>The stage camera and its listener on or off (the shop's go the other way).</summary>
    public void Show(bool on)
    {
        // Stored even without a stage, because LoadStage and HpBar read it later. Health bars come
        // back only during a fight; shown in any other state, the stage leaves them as they are.
        Shown = on;
        SetCamera(on);
        if (!on)
        {
            _actor?.HideHpBar();
            _enemy?.HideHpBar();
        }
        else if (_battle?.currentBattleState == BattleState.Fight)
        {
            _actor?.ShowHpBar();
            _enemy?.ShowHpBar();
        }
    }

    private void SetCamera(bool on)
    {
        if (_stage?.currentCamera is not { } camera)
            return;
        camera.Enabled = on;
        // The listener follows the camera, so sound is heard from the stage only while the stage
        // is the view that is on.
        if (camera.GetComponent<AudioListener>() is { } listener)
            listener.Enabled = on;
    }

    private void ReportMissing(string message)
    {
        if (_reportedMissing.Add(message))
            TaggedLog.Error(nameof(BattleStagePresentation), message);
    }

    /// <summary>The hero at its place, in the leader's skin, walking.</summary>
    public void PlaceActor(BattleFighter fighter, string? skinName)
    {
        if (_stage is null)
            return;
        // The previous hero is released before the new one is spawned, so there is only one. If
        // the spawn fails the field is null and later calls for the hero draw nothing.
        if (_actor is not null)
            GameUtils.SetFreeObject(_actor.GameObject);
        _actor = Spawn<BattleActorController>(BattleActorController.TemplatePath, _stage.actorGeneratePoint);
        if (_actor is null)
            return;
        _actor.Stage = _stage;
        _actor.Bind(fighter);
        _actor.ChangeSkin(skinName);
        _actor.PlayAnimation("Walk");
    }

    public void RefreshActorSkin() => _actor?.RefreshSkin();

    /// <summary>The pet's object again; the hero has no pet on the stage until the pets are built.</summary>
    public void ReplacePet() => _actor?.SetPet(null);

    /// <summary>The vehicle's object again; the hero has no vehicle on the stage until the vehicles are built.</summary>
    public void ReplaceVehicles() => _actor?.SetVehicles(null);

    /// <summary>Weapons again after a gear change (the kind in hand stays).</summary>
    public void RefreshActorWeapon(BattleFighter fighter)
    {
        if (_actor is null)
            return;
        // Melee is picked when nothing is in hand, when the weapon in hand is the fighter's melee
        // weapon, or when the fighter has no long-range weapon. Only a hero holding another
        // weapon, with a long-range one available, is shown with the long-range one.
        var melee = _actor.GetCurrentWeaponConfig() is not { } w || ReferenceEquals(w, fighter.meleeWeapon) || fighter.longRangeWeapon is null;
        _actor.ShowWeapon(melee ? fighter.meleeWeapon : fighter.longRangeWeapon, melee);
    }

    /// <summary>
    /// Needs a loaded stage, as the object is created on its transform. Returns null when the
    /// template, the object or the component is missing, so callers must check before they use the
    /// result.
    /// </summary>
    private T? Spawn<T>(string path, Transform? point) where T : Component
    {
        if (Templates.Get(path) is not { } template)
        {
            ReportMissing("no stage object " + path);
            return null;
        }
        var go = GameUtils.CreateDefaultObject(template, _stage!.Transform, needResetScale: false);
        if (go is null)
            return null;
        // Without an anchor the object stays where it was created.
        if (point is not null)
            go.Transform.Position = point.Position;
        var c = go.GetComponent<T>();
        if (c is null)
        {
            ReportMissing("the stage object " + path + " has no " + typeof(T).Name);
            // The caller gets null and could not release the object, so it is released here.
            GameUtils.SetFreeObject(go);
        }
        return c;
    }

    /// <summary>
    /// Matches by fighter, the hero first. Null means the fighter is not drawn, for example after
    /// RemoveEnemy or when no stage was loaded.
    /// </summary>
    private BattleCharacterControllerBase? Of(BattleFighter fighter)
    {
        if (_actor?.Fighter == fighter)
            return _actor;
        if (_enemy?.Fighter == fighter)
            return _enemy;
        return null;
    }

    // ---- the frame ----

    /// <summary>
    /// One frame of scrolling: the near layer at its speed while walking or fighting, by its eased approach while
    /// looting; the far layers always; then graves, bodies and the current guard by the near layer's step.
    /// </summary>
    public void UpdateMove(BattleState state, float deltaTime, float unscaledDeltaTime)
    {
        if (_stage is not { } stage)
            return;
        // Without a loop line the limit is negative infinity, which no position can lie to the
        // left of.
        var loopX = stage.loopLinePoint?.Position.X ?? float.NegativeInfinity;
        var near = stage.closeBackgroundMoveInfo;
        float step;
        if (state is BattleState.None or BattleState.Fight)
        {
            near.Move(loopX, deltaTime);
            // The same distance the near layer's speed covers: speed 3 over 0.02 seconds gives
            // 0.06. Graves, bodies and the guard use this step to keep pace with the ground.
            step = near.moveSpeed * deltaTime;
        }
        else
        {
            // While looting, the layer's own eased move reports how far it went, so the objects
            // follow the easing too.
            step = near.MoveDuration(loopX, deltaTime);
        }
        for (var i = 0; i < stage.otherBackgroundMoveInfoList.Count; i++)
            stage.otherBackgroundMoveInfoList[i].Move(loopX, deltaTime);
        // Runs from the end because RemoveAt shifts the later entries; going forward would skip
        // the one after a removed grave.
        for (var i = _graveList.Count - 1; i >= 0; i--)
        {
            var g = _graveList[i];
            if (g.CheckCanRemove())
            {
                GameUtils.SetFreeObject(g.GameObject);
                _graveList.RemoveAt(i);
                continue;
            }
            g.Move(step, loopX);
        }
        for (var i = _enemyBodyList.Count - 1; i >= 0; i--)
        {
            var b = _enemyBodyList[i];
            // Bodies are timed by unscaled time, so a changed game speed does not alter how long
            // they last. The tick comes before the check, so its result counts in the same frame.
            b.Tick(unscaledDeltaTime);
            if (b.CheckCanRemove())
            {
                GameUtils.SetFreeObject(b.GameObject);
                _enemyBodyList.RemoveAt(i);
                continue;
            }
            b.Move(step, loopX);
        }
        // The guard is only moved here; it leaves the field through Stage, either as a body or by
        // removal.
        _currentTreasureEnemy?.Move(step, loopX);
    }

    // ---- the presentation ----

    public void Animate(BattleFighter fighter, string animation)
    {
        var c = Of(fighter);
        if (c is null)
            return;
        // Names not listed are ignored, such as the "PetIdle" that CheckOrderCmd sends. "Speed2"
        // also starts the walk, while "Speed1" only restores the speed and leaves the running
        // animation alone.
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
                c.SetAnimatorSpeed(2f);
                c.PlayAnimation("Walk");
                break;
            case "Speed1":
                c.SetAnimatorSpeed(1f);
                break;
        }
    }

    public void Move(BattleFighter fighter, BattleMove move, float seconds, Action? done = null)
    {
        var c = Of(fighter);
        // A move is drawn only when the controller is of the kind the case asks for.
        // JumpToOriginalPosition takes no time of its own, yet its callback still waits the given
        // seconds.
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
                enemy.JumpToOriginalPosition();
                break;
            case BattleMove.ToTreasurePoint when c is BattleActorController actor:
                actor.MoveToTreasurePoint(seconds);
                break;
        }
        // Stands outside the switch so that the callback is scheduled even when nothing was drawn;
        // otherwise a fight without a stage would stop at its first move.
        if (done is not null)
            _host?.After(seconds, done);
    }

    public void Sound(BattleFighter fighter, string eventName)
    {
        // The fighter is not looked up, so the sound plays even for one that has no controller.
        if (!string.IsNullOrEmpty(eventName))
            UiAudio.Play(eventName);
    }

    public void Effect(BattleFighter fighter, string effect)
    {
        if (Of(fighter) is not { } c || string.IsNullOrEmpty(effect))
            return;
        // Takes a full path or a bare name; the folder is put in front only when it is missing, so
        // it is never doubled.
        var path = effect.StartsWith(AttackBaseCmd.ParticlesFolder, StringComparison.Ordinal) ? effect : AttackBaseCmd.ParticlesFolder + effect;
        BattleStageTemplates.PlayEffect(path, (c.hitPoint ?? c.Transform).Position);
    }

    public void JumpTip(BattleFighter fighter, float? number, string? textId) => Of(fighter)?.ShowJumpTip(number, textId);

    public void HpBar(BattleFighter fighter, BattleHpBar change)
    {
        if (Of(fighter) is not { } c)
            return;
        switch (change)
        {
            case BattleHpBar.Show:
                // Ignored while the stage is hidden, so no bar appears over another view; Show
                // brings the bars back if the fight is still on.
                if (Shown)
                    c.ShowHpBar();
                break;
            case BattleHpBar.Hide:
                c.HideHpBar();
                break;
            default:
                c.RefreshHpBar();
                break;
        }
    }

    public void Debuff(BattleFighter fighter, CharacterProperty debuff, bool shown)
    {
        if (Of(fighter) is not { } c)
            return;
        // Only stun has its own effect; any other property passed here switches the poison effect.
        if (debuff == CharacterProperty.Stun)
            c.SetStunEffectVisible(shown);
        else
            c.SetPoisonEffectVisible(shown);
    }

    public void Weapon(BattleFighter fighter, BattleWeaponShowInfoTemplate? show)
    {
        // The weapon comes from the fighter's currentWeapon, not from the show argument, so that
        // field must be set before this call. No weapon counts as melee.
        if (Of(fighter) is { } c)
            c.ShowWeapon(fighter.currentWeapon, fighter.currentWeapon is null || ReferenceEquals(fighter.currentWeapon, fighter.meleeWeapon));
    }

    public void Bullet(BattleFighter fighter, string bulletId, float seconds)
    {
        if (Of(fighter) is not { } from)
            return;
        // Of returns only the hero or the enemy, so the target is the other one. If that side is
        // not on the stage, no bullet is drawn.
        var to = ReferenceEquals(from, _actor) ? (BattleCharacterControllerBase?)_enemy : _actor;
        if (to is null)
            return;
        // The bullet leaves from the right shoot point, else the hit point, else the controller's
        // own position; the target falls back in the same way.
        var start = (from.rightShootPoint ?? from.hitPoint ?? from.Transform).Position;
        BattleStageTemplates.FireBullet(start, (to.hitPoint ?? to.Transform).Position, seconds);
    }

    public void Stage(BattleStageObject change, BattleFighter? fighter = null)
    {
        if (_stage is null)
            return;
        switch (change)
        {
            case BattleStageObject.Enemy when fighter is not null:
                PlaceEnemy(fighter);
                break;
            case BattleStageObject.RemoveEnemy:
                if (_enemy is not null)
                {
                    _enemy.HideHpBar();
                    GameUtils.SetFreeObject(_enemy.GameObject);
                    _enemy = null;
                }
                break;
            case BattleStageObject.Grave:
                // The grave takes the enemy's position, so it must be asked for before
                // RemoveEnemy; afterwards there is no position and no grave appears.
                if (_enemy is not null && Templates.Get(BattleStageTemplates.GravePath) is { } grave
                    && GameUtils.CreateDefaultObject(grave, _stage.Transform)?.GetComponent<GraveController>() is { } g)
                {
                    g.Init(_enemy.Transform.Position);
                    _graveList.Add(g);
                }
                break;
            case BattleStageObject.TreasureGuard:
                PlaceTreasureGuard();
                break;
            case BattleStageObject.TreasureGuardDead:
                if (_currentTreasureEnemy is not null)
                {
                    _currentTreasureEnemy.PlayDead();
                    // The dead guard moves to the body list, which frees the field for the next
                    // guard while UpdateMove scrolls the body and releases it later.
                    _enemyBodyList.Add(_currentTreasureEnemy);
                    _currentTreasureEnemy = null;
                }
                break;
            case BattleStageObject.RemoveTreasureGuard:
                // Unlike TreasureGuardDead, this releases the guard at once and leaves no body.
                if (_currentTreasureEnemy is not null)
                {
                    GameUtils.SetFreeObject(_currentTreasureEnemy.GameObject);
                    _currentTreasureEnemy = null;
                }
                break;
        }
    }

    private void PlaceEnemy(BattleFighter fighter)
    {
        if (_enemy is not null)
            GameUtils.SetFreeObject(_enemy.GameObject);
        var row = _battle?.GetEnemyPropertyInfo()?.GetConfig();
        // Without an enemy row the "Enemy1" template is used, so a missing row still gives an
        // enemy to look at.
        _enemy = Spawn<BattleEnemyController>(BattleEnemyController.TemplateFolder + (row?.enemyPrefab ?? "Enemy1"), _stage!.enemyGeneratePoint);
        if (_enemy is null)
            return;
        _enemy.Stage = _stage;
        _enemy.Bind(fighter);
        _enemy.Init([fighter.Property, row]);
        _enemy.PlayAnimation("Idle");
    }

    /// <summary>
    /// Replaces the guard and aims the near layer at it. With the generate point at X 8 and the
    /// target point at X 3 the layer gets a shift of -(8 - 3) = -5, which carries the guard those 5
    /// units during the loot walk.
    /// </summary>
    private void PlaceTreasureGuard()
    {
        if (_currentTreasureEnemy is not null)
            GameUtils.SetFreeObject(_currentTreasureEnemy.GameObject);
        // Cleared before the row is read, so each early return below leaves no guard and not a
        // released one.
        _currentTreasureEnemy = null;
        var row = _battle?.GetCurrentTreasureEnemy();
        if (row is null)
            return;
        if (Templates.Get(GuardFolder + row.prefabName) is not { } template)
        {
            ReportMissing("no treasure guard " + GuardFolder + row.prefabName);
            return;
        }
        var guard = GameUtils.CreateDefaultObject(template, _stage!.Transform)?.GetComponent<TreasureEnemyController>();
        if (guard is null)
            return;
        guard.Init(_stage.treasureGeneratePoint?.Position ?? _stage.Transform.Position);
        guard.ChangeSkin(row.skinName);
        guard.ChangeShowWeapon(row);
        guard.PlayIdle();
        // Set only once the guard is fully dressed and placed, so UpdateMove never moves a
        // half-built one.
        _currentTreasureEnemy = guard;
        // the near layer brings the guard to the hero over the loot walk
        if (_stage.treasureGeneratePoint is { } from && _stage.treasureTargetPoint is { } to)
            _stage.closeBackgroundMoveInfo.SetTargetPosByDeltaX(-(from.Position.X - to.Position.X));
    }

    /// <summary>
    /// The screen calls are handed to the battle's Screens and do nothing before Bind.
    /// </summary>
    public void OpenFirstVictoryBox(string boxId, int victoryLevel) => _battle?.Screens.OpenFirstVictoryBox(boxId, victoryLevel);

    public void OpenVictoryView(string leftBoxId, string rightBoxId, int type) => _battle?.Screens.OpenVictoryView(leftBoxId, rightBoxId, type);

    public void OpenDefeatPack(string packId) => _battle?.Screens.OpenDefeatPack(packId);

    public void OpenConfirm(string titleId, string textId) => _battle?.Screens.OpenConfirm(titleId, textId);

    public void ShowGearCompare(BattleNormalUnitItem newGear) => _battle?.Screens.ShowGearCompare(newGear);
}
