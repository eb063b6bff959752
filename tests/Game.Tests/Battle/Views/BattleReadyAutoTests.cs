/*
 * Checks which command lines ask for the developer run, and that seeding lifts a low hero to the
 * cap without pulling a higher one down.
 */
using IdleGarrow.Battle;

namespace Garrow.Game.Tests.Battle.Views;

/// <summary>The developer run "--game-battle-ready auto": when it is asked for and what it gives the hero.</summary>
public sealed class BattleReadyAutoTests
{
    /// <summary>
    /// The option and its word must be neighbours in that order; other arguments may stand around
    /// the pair, but a missing word, a different word or the reverse order gives false.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--game-battle-ready", "auto" }, true)]
    [InlineData(new[] { "--data-dir", "x", "--game-battle-ready", "auto", "--frames", "3" }, true)]
    [InlineData(new[] { "--game-battle-ready" }, false)]
    [InlineData(new[] { "--game-battle-ready", "gear" }, false)]
    [InlineData(new[] { "auto", "--game-battle-ready" }, false)]
    public void OnlyTheWordAfterTheOptionAsksForIt(string[] args, bool asked) => Assert.Equal(asked, BattleReadyAuto.Asked(args));

    [Fact]
    public void TheHeroStartsAtTheHammersCapWithFullExperienceAndAHigherHeroIsKept()
    {
        using var f = new BattleFixture(cap: 5, expNeed: 244f);
        BattleReadyAuto.Install(f.Container);
        // Installing a second time must not throw, and the utility must still be found afterwards.
        BattleReadyAuto.Install(f.Container);
        Assert.NotNull(f.Container.GetUtility<BattleReadyAuto>());
        f.BattleModel.Data.BattleActorLevel = 1;
        BattleReadyAuto.SeedHero(f.Container);
        Assert.Equal((5, 244f), (f.BattleModel.Data.BattleActorLevel, f.BattleModel.Data.CurrentActorExp));
        f.BattleModel.Data.BattleActorLevel = 9;
        // Level 9 is above the cap of 5, so setting the level without comparing first would fail
        // here.
        BattleReadyAuto.SeedHero(f.Container);
        Assert.Equal(9, f.BattleModel.Data.BattleActorLevel);
    }
}
