/*
 * Plays the demo fight headlessly from a fixed seed until both areas have fallen, then checks the
 * captures, flags, progress and guards it ends with. The fight leaves entries in static tables and
 * globals, so the finally block puts them back even when an assertion throws.
 */
using Garrow.Engine.Hosting;
using Garrow.Samples.Shop.Combat;
using IdleGarrow.App;
using IdleGarrow.Shop;
using IdleGarrow.Tables;
using Keelwork;

namespace Garrow.Game.Tests.Shop.Combat;

public class CombatDemoRunTests
{
    [Fact]
    public void A_seeded_fight_captures_both_areas_in_order_raises_their_flags_and_leaves_a_guard_in_each()
    {
        using var host = new HeadlessHost(1.0 / 60.0);
        var parts = CombatDemo.Build(seed: 24);
        try
        {
            var captures = new List<int>();
            parts.Architecture.RegisterEvent<CaptureAreaFinishEvent>(e => captures.Add(e.index));

            // 120 simulated seconds at 60 frames a second, 7200 frames, bound the run; the result
            // is asserted so that a stalled fight fails here rather than in the checks below.
            Assert.True(host.RunUntil(() => parts.Floor.AreaIndex == 2, maxFrames: 60 * 120));

            Assert.Equal([0, 1], captures);
            Assert.All(parts.Enemies.GetAreas(), a => Assert.True(a.captureFlag!.ActiveSelf));
            Assert.Equal(1f, parts.Enemies.GetEnemyProgress());
            Assert.Equal(0, parts.Enemies.GetLevelEnemyData().currentBossWeight);
            // one guard per ordinary group: area 0 has one, area 1 one (its boss group gets none)
            Assert.Equal(2, parts.Floor.Gunners.Count(g => g.isGuard && !g.GetIsDead()));
        }
        finally
        {
            PreloadResourceData.weaponInfoDic.Remove(CombatDemo.ClawWeapon);
            PreloadResourceData.weaponInfoDic.Remove(CombatDemo.GunWeapon);
            DemoGunner.Random = SharedRandomSource.Instance;
            Architecture.CurrentArchitecture = null;
        }
    }
}
