/*
 * Checks the moving parts of the fight's stage and the rules by which its views show buttons,
 * numbers and icons. The stage tests build game objects on a headless engine, move or tick them by
 * hand and read back positions and flags. Most view tests call static functions that turn a state
 * and a few counts into what is shown, so they need no view. The last class goes through the
 * battle fixture to show that a fight cannot start over a running loot.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Hosting;
using IdleGarrow.Battle;
using IdleGarrow.Tables;

namespace Garrow.Game.Tests.Battle;

/// <summary>The stage's layers, scrolling objects and fighter controllers, on a headless engine.</summary>
public sealed class StageTests : IDisposable
{
    /// <summary>
    /// Game objects and the effect pool need a running engine, so it is created first and disposed
    /// last.
    /// </summary>
    private readonly HeadlessHost host = new();

    public void Dispose()
    {
        BattleTables.Forget();
        host.Dispose();
    }

    // tiles of width w laid edge to edge from x0, in list order
    private static BackgroundMoveInfo Layer(int tiles, float w = 4f, float x0 = 0f, float speed = 1f)
    {
        var layer = new BackgroundMoveInfo { moveSpeed = speed };
        for (var i = 0; i < tiles; i++)
        {
            var go = new GameObject("Tile" + i);
            go.Transform.Position = new Vector3(x0 + i * w, 0, 0);
            var tile = go.AddComponent<BackgroundController>();
            var right = new GameObject("Right");
            right.Transform.SetParent(go.Transform, worldPositionStays: false);
            right.Transform.LocalPosition = new Vector3(w, 0, 0);
            tile.rightPointNode = right.Transform;
            layer.backgroundList.Add(tile);
        }
        layer.Init();
        return layer;
    }

    /// <summary>
    /// Gives positions in list order, not from left to right, so a wrapped tile keeps its place in
    /// the array.
    /// </summary>
    private static float[] Xs(BackgroundMoveInfo layer) => layer.backgroundList.Select(t => t.Transform.Position.X).ToArray();

    /// <summary>
    /// Every street's road markings lie where the street fight shows the road: wholly above the fight panel or wholly
    /// below it. A centre line under the panel showed only its ends, as pale slivers in the gaps beside the panel's
    /// edges (the panel is 1040 of the screen's 1080 units wide).
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void TheStreetsRoadMarkingsAreNeverHalfHiddenUnderTheFightPanel(int street)
    {
        // Both template sets have to be registered before the battle view can be found by its
        // panel path.
        IdleGarrow.UI.UiTemplates.EnsureRegistered();
        BattleViewTemplates.EnsureRegistered();
        var view = Templates.Get(IdleGarrow.UI.UISystem.PanelPath(nameof(BattleView)))!.Instantiate();
        var hud = view.GetComponentsInChildren<Garrow.Engine.UI.RectTransform>(includeInactive: true).First(t => t.GameObject.Name == "Hud");
        // the panel stands on the canvas's bottom edge plus its offset, in units of the 1920-unit reference height
        var (panelBottom, panelTop) = (hud.AnchoredPosition.Y, hud.AnchoredPosition.Y + hud.SizeDelta.Y);
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(Garrow.Game.Tests.Tables.ShippedContent.RepoRoot, "content", "scenes", "street_" + street + ".json")));
        var objects = new List<(string Name, float Y, System.Text.Json.JsonElement Node)>();
        // Positions in the scene file are relative to the parent, so the heights are added up on
        // the way down; an object without a position sits at its parent's height.
        void Walk(System.Text.Json.JsonElement node, float y)
        {
            var at = y + (node.TryGetProperty("position", out var p) ? p[1].GetSingle() : 0f);
            objects.Add((node.GetProperty("name").GetString()!, at, node));
            if (node.TryGetProperty("children", out var children))
                foreach (var c in children.EnumerateArray())
                    Walk(c, at);
        }
        foreach (var o in doc.RootElement.GetProperty("objects").EnumerateArray())
            Walk(o, 0f);
        var camera = objects.Single(o => o.Name == "Camera");
        var size = camera.Node.GetProperty("components")[0].GetProperty("fields").GetProperty("OrthographicSize").GetSingle();
        // Maps canvas units to world height: 0 is the camera's bottom edge and 1920 its top. With
        // a camera at 0 and size 5, 960 units give -5 + 0.5 x 10 = 0.
        float World(float units) => camera.Y - size + units / 1920f * 2 * size;
        var (hidden0, hidden1) = (World(panelBottom), World(panelTop));
        var lines = objects.Where(o => o.Name == "Line").ToList();
        // Without this check a street whose lines were renamed would pass, as the loop would have
        // nothing to look at.
        Assert.NotEmpty(lines);
        foreach (var line in lines)
        {
            // The size is read from the object's first component, so the order of components in
            // the scene file matters here, as it does for the camera above.
            var h = line.Node.GetProperty("components")[0].GetProperty("fields").GetProperty("Size")[1].GetSingle();
            var (low, high) = (line.Y - h / 2, line.Y + h / 2);
            Assert.True(high <= hidden0 || low >= hidden1,
                "street " + street + ": the road line at " + low + ".." + high + " lies under the fight panel (" + hidden0 + ".." + hidden1 + ")");
        }
        EngineObject.Destroy(view);
    }

    [Fact]
    public void ALayerWithoutTilesHasNoLeaderAndNeverMoves()
    {
        var layer = Layer(0);
        Assert.Null(layer.Leading);
        layer.Move(-1f, 1f);
        Assert.Equal(0f, layer.MoveDuration(-1f, 1f));
    }

    /// <summary>
    /// After the move the first tile stands at -0.5. Of three tiles the last one, at 7.5, ends at
    /// 11.5, and the first is attached there. A single tile is its own trailing tile and goes to
    /// its own right edge, 3.5.
    /// </summary>
    public static TheoryData<int, float[]> Wraps => new()
    {
        // tiles, x of each tile after the leading tile passed the line at x 0 once (a frame of 0.5 s at speed 1)
        { 1, [3.5f] },
        { 2, [7.5f, 3.5f] },
        { 3, [11.5f, 3.5f, 7.5f] },
    };

    [Theory]
    [MemberData(nameof(Wraps))]
    public void TheLeadingTileWrapsBehindTheTrailingOne(int tiles, float[] after)
    {
        var layer = Layer(tiles);
        layer.Move(0f, 0.5f);
        Assert.Equal(after, Xs(layer));
        Assert.Equal(tiles == 1 ? 0 : 1, layer.CurrentIndex);
    }

    [Fact]
    public void TwoTilesAlternateAndThreeCycleInListOrder()
    {
        var two = Layer(2);
        var leaders = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            // Four units are exactly one tile width, so each call takes the leading tile past the
            // line and passes the lead to the next in the list.
            two.Move(0f, 4f);
            leaders.Add(two.CurrentIndex);
        }
        Assert.Equal([1, 0, 1, 0], leaders);
        var three = Layer(3);
        leaders.Clear();
        for (var i = 0; i < 4; i++)
        {
            three.Move(0f, 4f);
            leaders.Add(three.CurrentIndex);
        }
        Assert.Equal([1, 2, 0, 1], leaders);
    }

    [Fact]
    public void AFrameCarryingTwoTilesPastTheLineWrapsOnlyTheLeadingOne()
    {
        var layer = Layer(3);
        // The tiles stand at -5, -1 and 3 after the move, and the first goes to 3 + 4 = 7. One
        // call wraps at most one tile.
        layer.Move(0f, 5f);
        // both the first and the second tile are left of the line; only the first wrapped
        Assert.Equal([7f, -1f, 3f], Xs(layer));
        // A frame of no time still checks the new leader, so the tile at -1 follows to 7 + 4 = 11.
        layer.Move(0f, 0f);
        Assert.Equal([7f, 11f, 3f], Xs(layer));
    }

    [Fact]
    public void TheEasedApproachStopsShortByTheLastFrame()
    {
        var layer = Layer(2, x0: 10f);
        // Sets up a glide of 8 units to the left over one second, which the MoveDuration calls
        // then play frame by frame.
        layer.SetTargetPosByDeltaX(-8f, 1f, EasingCurve.Linear());
        var moved = 0f;
        // 0.3 s frames: 0.3, 0.6, 0.9 move; 1.2 passes the end and moves nothing
        for (var i = 0; i < 4; i++)
            moved += layer.MoveDuration(-100f, 0.3f);
        // MoveDuration returns the distance covered in its frame as a positive number. The line at
        // -100 is far away, so no tile wraps and the position can be compared directly.
        Assert.Equal(8f * 0.9f, moved, 3);
        Assert.Equal(10f - 7.2f, layer.backgroundList[0].Transform.Position.X, 3);
        Assert.Equal(0f, layer.MoveDuration(-100f, 0.3f));
    }

    /// <summary>
    /// The object moves left by the step: 3 - 1 = 2 is still before the line, 3 - 1.5 = 1.5 lies on
    /// it and already counts.
    /// </summary>
    [Theory]
    // from x 3 towards the line at x 1.5
    [InlineData(1f, false)]
    [InlineData(1.5f, true)]
    [InlineData(2f, true)]
    public void AnObjectAtOrPastTheRemovalLineIsMarked(float step, bool marked)
    {
        var go = new GameObject("Grave");
        var grave = go.AddComponent<GraveController>();
        grave.Init(new Vector3(3f, 0, 0));
        Assert.False(grave.CheckCanRemove());
        // Moving only sets the mark; the object is still there afterwards and can be asked.
        grave.Move(step, 1.5f);
        Assert.Equal(marked, grave.CheckCanRemove());
    }

    [Fact]
    public void ABrokenGuardMayGoThreeUnscaledSecondsAfterItFell()
    {
        var guard = new GameObject("Guard").AddComponent<TreasureEnemyController>();
        guard.Init(new Vector3(5f, 1f, 0f));
        guard.PlayDead();
        // Falling also moves the guard to depth -2, away from the 0 it was given.
        Assert.Equal(-2f, guard.Transform.Position.Z);
        // The wait adds up over the ticks: 2.9 seconds is too short, and the further 0.2 brings it
        // to 3.1.
        guard.Tick(2.9f);
        Assert.False(guard.CheckCanRemove());
        guard.Tick(0.2f);
        Assert.True(guard.CheckCanRemove());
    }

    /// <summary>
    /// Makes an enemy whose Hp is both its current value and its maximum, so a cure has a limit to
    /// stop at.
    /// </summary>
    private static BattleEnemyController Fighter(float hp)
    {
        var c = new GameObject("Enemy").AddComponent<BattleEnemyController>();
        var data = new PropertyData();
        data.ChangePropertyValue(IdleGarrow.State.CharacterProperty.Hp, hp, true);
        c.Init([data]);
        return c;
    }

    [Fact]
    public void HurtStopsAtZeroAndCureAtTheMaximum()
    {
        var c = Fighter(100f);
        // Hurt returns whether the fighter is out of Hp: 60 are left here, so the answer is false.
        Assert.False(c.Hurt(40f));
        c.Cure(500f);
        Assert.Equal(100f, c.GetPropertyData()!.GetCurrentPropertyValueByType(IdleGarrow.State.CharacterProperty.Hp));
        Assert.True(c.Hurt(250f));
        Assert.Equal(0f, c.GetPropertyData()!.GetCurrentPropertyValueByType(IdleGarrow.State.CharacterProperty.Hp));
        // A hit of 0 on a fighter already at zero still reports it as dead.
        Assert.True(c.Hurt(0f));
    }

    [Fact]
    public void AWeaponGoesToTheHandItsLookNamesAndBareHandsUseTheFistLook()
    {
        // The looks are loaded before the fighter is made, since it already asks for its
        // bare-handed look, key 9999, before any weapon is shown.
        BattleTables.Load<BattleWeaponShowInfoTemplateByte, BattleWeaponShowInfoTemplate>(
            new BattleWeaponShowInfoTemplate { key = "9999", animationName = "fist" },
            new BattleWeaponShowInfoTemplate { key = "1", hand = 1, animationName = "weapon1" },
            new BattleWeaponShowInfoTemplate { key = "2", hand = 2, animationName = "weapon2" });
        Assert.Equal("gunL", BattleCharacterControllerBase.HandSlot(new BattleEquipmentTemplate { key = "a", battleWeaponShowInfoId = "1" }));
        Assert.Equal("gunR", BattleCharacterControllerBase.HandSlot(new BattleEquipmentTemplate { key = "b", battleWeaponShowInfoId = "2" }));
        // A weapon that names no look goes to the right hand.
        Assert.Equal("gunR", BattleCharacterControllerBase.HandSlot(new BattleEquipmentTemplate { key = "c" }));
        var c = Fighter(10f);
        Assert.Equal("9999", c.GetCurrentWeaponShowInfo()!.key);
        c.ShowWeapon(new BattleEquipmentTemplate { key = "a", battleWeaponShowInfoId = "1" }, true);
        Assert.Equal("1", c.GetCurrentWeaponShowInfo()!.key);
    }

    /// <summary>
    /// Short names get the stage's own prefix, a plain name gets only the folder, and a full path
    /// stays as it is.
    /// </summary>
    [Theory]
    [InlineData(AttackBaseCmd.BlockEffect, "Particles/Arena_Block")]
    [InlineData(AttackBaseCmd.CritEffect, "Particles/Arena_Crit")]
    [InlineData(AttackBaseCmd.StealEffect, "Particles/Arena_Steal")]
    [InlineData(AttackBaseCmd.RegenEffect, "Particles/Arena_Regen")]
    [InlineData("fx_hit", "Particles/fx_hit")]
    [InlineData("Particles/fx_muzzle", "Particles/fx_muzzle")]
    public void AnEffectAFightStepNamesIsOneOfTheStagesBursts(string named, string path)
    {
        // the turn routine names its own four by a short name: they were looked up as "Particles/crit" and never shown
        Assert.Equal(path, BattleStageTemplates.EffectPath(named));
        using var log = new Framework.LogCapture();
        var burst = BattleStageTemplates.PlayEffect(BattleStageTemplates.EffectPath(named), new Vector3(1, 1, 0));
        Assert.NotNull(burst);
        Assert.DoesNotContain(log.Lines, l => l.Text.Contains("no effect", StringComparison.Ordinal));
    }

    [Fact]
    public void AHitsBurstComesBackFromThePoolAtFullColour()
    {
        var first = BattleStageTemplates.PlayEffect("Particles/Arena_Crit", new Vector3(2, 1, 0));
        Assert.NotNull(first);
        // Read before any frame runs, while the burst has not begun to fade.
        var full = first.GetComponent<Garrow.Engine.Rendering.SpriteRenderer>()!.Color.A;
        host.RunFrames(60); // the burst fades out and goes back to the pool
        // Inactive but not destroyed means that the burst is waiting for reuse.
        Assert.False(first.ActiveSelf);
        Assert.False(first.IsDestroyed);

        var again = BattleStageTemplates.PlayEffect("Particles/Arena_Crit", new Vector3(5, 1, 0));
        host.RunFrames(1);
        Assert.NotNull(again);
        Assert.Same(first, again);
        Assert.True(again.ActiveSelf);
        Assert.Equal(5f, again.Transform.Position.X);
        // The reused burst has already lived one frame and may have faded a little, hence the
        // margin of a tenth; the faded-out value left from its first use would fail clearly.
        Assert.True(again.GetComponent<Garrow.Engine.Rendering.SpriteRenderer>()!.Color.A > full * 0.9f);
    }
}

/// <summary>The HUD's and the result views' rules.</summary>
public sealed class BattleViewRuleTests
{
    /// <summary>
    /// Looting needs an idle state and at least one hammer. A fight needs only the idle state, and
    /// the hammer upgrade is closed during a fight alone.
    /// </summary>
    public static TheoryData<BattleState, int, bool, bool, bool> Buttons => new()
    {
        // state, hammers, loot, fight, hammer upgrade
        { BattleState.None, 0, false, true, true },
        { BattleState.None, 3, true, true, true },
        { BattleState.Fight, 0, false, false, false },
        { BattleState.Fight, 3, false, false, false },
        { BattleState.Loot, 3, false, false, true },
        { BattleState.AutoLoot, 3, false, false, true },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void TheButtonsFollowTheStateAndTheHammers(BattleState state, int hammers, bool loot, bool fight, bool upgrade)
    {
        var s = BattleView.ButtonsFor(state, hammers, 1, 3);
        Assert.Equal((loot, fight, upgrade), (s.Loot, s.Fight, s.HammerUpgrade));
        // The stop button belongs to the automatic loot only.
        Assert.Equal(state == BattleState.AutoLoot, s.Stop);
    }

    /// <summary>
    /// Both conditions must hold: level 2 with shop level 3 hides the button, and so does shop
    /// level 4 on level 1.
    /// </summary>
    [Theory]
    [InlineData(1, 3, false)]
    [InlineData(1, 4, false)]
    [InlineData(2, 3, false)]
    [InlineData(2, 4, true)]
    public void AutoLootShowsFromTheSecondBattleLevelAboveShopLevelThree(int count, int shopLevel, bool shown) =>
        Assert.Equal(shown, BattleView.ButtonsFor(BattleState.None, 5, count, shopLevel).AutoShown);

    /// <summary>
    /// A difference of 1 or less counts as no change and gives 0; anything larger gives only its
    /// direction, so a drop of 50 is -1.
    /// </summary>
    [Theory]
    [InlineData(100f, 101f, 0)]
    [InlineData(100f, 99f, 0)]
    [InlineData(100f, 101.5f, 1)]
    [InlineData(100f, 50f, -1)]
    public void APowerChangeOfOneIsWrittenAtOnce(float before, float after, int change) =>
        Assert.Equal(change, BattleView.PowerChange(before, after));

    /// <summary>
    /// A single point of difference is enough to leave white; there is no tolerance as in the power
    /// change above.
    /// </summary>
    [Fact]
    public void TheEnemyPowerIsWhiteWhenThePowersAreEqual()
    {
        Assert.Equal(Garrow.Engine.Rendering.Color.White, EnemyInfoView.PowerColor(120f, 120f));
        Assert.NotEqual(Garrow.Engine.Rendering.Color.White, EnemyInfoView.PowerColor(119f, 120f));
    }

    /// <summary>
    /// Three levels share an icon and fill its stars one by one, so level 4 starts the second icon
    /// with one star.
    /// </summary>
    [Theory]
    [InlineData(1, 1, "icon_big1")]
    [InlineData(3, 3, "icon_big1")]
    [InlineData(4, 1, "icon_big2")]
    public void HammerLevelsShowTheirStarsAndIcon(int level, int stars, string icon)
    {
        Assert.Equal(stars, StreetFightLevelUpView.HammerStars(level));
        Assert.Equal(icon, StreetFightLevelUpView.HammerIcon(level));
    }

    [Theory]
    // the counter beside the hammer icon reads the hammers held, nothing else
    [InlineData(0, "0")]
    [InlineData(10, "10")]
    [InlineData(12500, "12.50k")]
    public void TheHammerCounterReadsTheHammersHeld(int count, string text) => Assert.Equal(text, BattleView.HammerText(count));
}

/// <summary>A fight asked for while one runs, or while a loot runs, changes nothing.</summary>
public sealed class FightOverFightTests : IDisposable
{
    private readonly BattleFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void StartFightActsOnlyWhileNothingRuns()
    {
        f.SceneLoaded();
        f.BattleModel.ChangeHammerCount(2);
        // The engine is not stepped after this, so the loot is still under way when the fight is
        // asked for.
        f.Battle.ToLoot(false);
        var command = f.Battle.CurrentCommand;
        f.Battle.StartFight();
        Assert.Equal(BattleState.Loot, f.Battle.currentBattleState);
        // The running command must be the same object: a restarted loot would leave the state
        // equal but replace it.
        Assert.Same(command, f.Battle.CurrentCommand);
        // Of the two hammers only the one for the loot is gone; the refused fight costs nothing.
        Assert.Equal(1, f.Battle.GetCurrentHammerCount());
    }
}
