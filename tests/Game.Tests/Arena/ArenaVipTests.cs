/*
 * Asks ArenaVip.IsVip about small containers: one with no store, one with a stub store at a chosen
 * level, and one with the installed shop floor, whose own StoreFights answers.
 */
using IdleGarrow.Arena;
using IdleGarrow.Battle;
using IdleGarrow.Store;
using Keelwork;

namespace Garrow.Game.Tests.Arena;

/// <summary>The own head's VIP mark: the store's VIP level, read through the fights' seam to the store above them.</summary>
public sealed class ArenaVipTests
{
    [Theory]
    [InlineData(null, false)] // no store answers in the container: no mark
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(7, true)]
    public void TheMarkShowsForAVipLevelAboveZero(int? level, bool vip)
    {
        var c = new Architecture();
        // A null level registers nothing, so the container has no store at all, while 0 registers
        // a store at level zero; the two stay separate cases.
        if (level is { } l)
            c.RegisterUtility<IFightsStore>(new Levels(l));
        Assert.Equal(vip, ArenaVip.IsVip(c));
        // No container counts as no VIP, whatever level the case has.
        Assert.False(ArenaVip.IsVip(null));
    }

    [Fact]
    public void TheStoresOwnAnswerReadsNoLevelWithoutItsVipSystem()
    {
        var c = new Architecture();
        StoreShopFloor.Install(c);
        Assert.IsType<StoreFights>(c.GetUtility<IFightsStore>());
        Assert.False(ArenaVip.IsVip(c));
        Assert.Equal("", FightsStore.Of(c)!.GearPackId());
    }

    private sealed class Levels(int level) : IFightsStore
    {
        public string GearPackId() => "";

        public string HammerLevelPackId() => "";

        public void OpenDefeatPack(string packId) { }

        public void OpenHammerLevelPack(string packId) { }

        public void ShowHammerLevelPack(Garrow.Engine.GameObject slot, string packId) { }

        public string ArenaPackId() => "";

        public void OpenArenaPack(string packId) { }

        public int BuyBox(string boxId) => 0;

        /// <summary>
        /// The case's level comes back here; the other members only fill out the interface.
        /// </summary>
        public int VipLevel() => level;
    }
}
