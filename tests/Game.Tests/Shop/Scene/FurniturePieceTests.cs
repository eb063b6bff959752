/*
 * Checks that a furniture piece's objects follow its saved record: the unlock stand, pedestal,
 * parts, boxes, sounds and upgrade marks. Each test puts records into an in-memory economy, builds
 * pieces from bare game objects and calls OnInit, which reads the record and sets the first look.
 * Later changes are made to the record or the coin by the test itself, followed by OnUnlock,
 * OnLevelUp or a coin event, because the economy double performs no purchases. The economy and a
 * sound recorder must be registered in GameArchitecture before a piece is initialised, which the
 * constructor does.
 */
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Engine.Rendering;
using IdleGarrow.App;
using IdleGarrow.Save;
using IdleGarrow.Shop;
using Keelwork;

namespace Garrow.Game.Tests.Shop.Scene;

/// <summary>Two pieces over saved records: what each shows at level start, after an unlock and a level-up, and the upgrade marks.</summary>
public sealed class FurniturePieceTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Economy economy = new();
    /// <summary>
    /// Shared with the recorder, so a test can clear it between steps and compare just the sounds
    /// that follow.
    /// </summary>
    private readonly List<string> sounds = new();

    private sealed class SoundRecorder(List<string> sounds) : VARNIX.Sound.ISoundEventPlayer
    {
        public void ExecuteEvent(string eventName, Transform? parent) => sounds.Add(eventName);
    }

    public FurniturePieceTests()
    {
        GameArchitecture.ResetForTests();
        _ = GameArchitecture.Interface;
        // Registered after the reset, since a reset architecture would not hold this instance.
        GameArchitecture.Interface.RegisterUtility<IShopEconomy>(economy);
        ((Architecture)GameArchitecture.Interface).ReplaceUtility<VARNIX.Sound.ISoundEventPlayer>(new SoundRecorder(sounds));
    }

    public void Dispose()
    {
        host.Dispose();
        GameArchitecture.ResetForTests();
    }

    /// <summary>
    /// Builds the smallest hierarchy a piece needs: stand with red point, pedestal, arrow and four
    /// parts with a box each. The marks, pedestal, parts and boxes start hidden, so seeing one
    /// active means the piece switched it on. OnInit is left to the caller, who must add the record
    /// first.
    /// </summary>
    private static FurnitureController Piece(string id)
    {
        var root = new GameObject("Furniture" + id);
        var piece = root.AddComponent<FurnitureController>();
        piece.furnitureId = id;
        var stand = new GameObject("Unlock");
        stand.Transform.SetParent(root.Transform, false);
        piece.unlockController = stand.AddComponent<FurnitureUnlockController>();
        var red = new GameObject("RedPoint");
        red.Transform.SetParent(stand.Transform, false);
        red.SetActive(false);
        piece.unlockController.redPoint = red;
        var pedestal = new GameObject("Pedestal");
        pedestal.Transform.SetParent(root.Transform, false);
        pedestal.SetActive(false);
        piece.pedestalController = pedestal.AddComponent<FurniturePedestalController>();
        // The arrow is not assigned to the piece here, yet tests read piece.upgradeArrow, so the
        // piece has to find this child by its name.
        var arrow = new GameObject(FurnitureController.UpgradeArrowName);
        arrow.Transform.SetParent(root.Transform, false);
        arrow.SetActive(false);
        for (var i = 1; i <= 4; i++)
        {
            var partGo = new GameObject("Part" + i);
            partGo.Transform.SetParent(root.Transform, false);
            var part = partGo.AddComponent<FurniturePartController>();
            // Part indexes start at 1, matching the Index values that Economy.Add gives the saved
            // parts.
            part.partIndex = i;
            part.furnitureController = piece;
            part.spriteRenderer.Add(partGo.AddComponent<SpriteRenderer>());
            var pack = new GameObject("Pack");
            pack.Transform.SetParent(partGo.Transform, false);
            pack.SetActive(false);
            part.packModel = pack;
            partGo.SetActive(false);
            piece.furnitureParts.Add(part);
        }
        return piece;
    }

    /// <summary>
    /// One letter per part in list order: '-' hidden, 'B' a box that can be unpacked, 'U' shown and
    /// unpacked. Two boxes and two hidden parts read "BB--".
    /// </summary>
    private static string Looks(FurnitureController p) =>
        string.Concat(p.furnitureParts.Select(x => !x.GameObject.ActiveSelf ? '-' : x.CheckCanUnPack() ? 'B' : 'U'));

    [Fact]
    public void ALockedPieceShowsOnlyItsStandEvenWithPackedPartsSaved()
    {
        // Level 0 means locked. The first two parts are saved in state 1, which would show as
        // boxes on an unlocked piece, so the locked level has to win over the part states.
        economy.Add("1", 0, 1, 1, 0, 0);
        var piece = Piece("1");
        piece.OnInit(null);
        Assert.True(piece.unlockController!.GameObject.ActiveSelf);
        Assert.False(piece.pedestalController!.GameObject.ActiveSelf);
        Assert.Equal("----", Looks(piece));
    }

    [Fact]
    public void AnUnlockPackingTwoPartsShowsThePedestalAndTwoBoxesWithATipEachAndALevelUpOnlyPays()
    {
        var record = economy.Add("1", 0, 0, 0, 0, 0);
        // A second, already unlocked piece with two parts in state 2; it shows that events on the
        // first piece leave its neighbour alone.
        economy.Add("2", 3, 2, 2, 0, 0);
        var piece = Piece("1");
        var other = Piece("2");
        piece.OnInit(null);
        other.OnInit(null);
        Assert.Equal("UU--", Looks(other));
        // Drops whatever initialisation played, so the list below holds the unlock's sounds alone.
        sounds.Clear();

        // The economy holds this same record object, so changing it here is what the piece reads
        // back in OnUnlock.
        record.Level = 1;
        record.Parts[0].State = record.Parts[1].State = 1;
        piece.OnUnlock();
        Assert.False(piece.unlockController!.GameObject.ActiveSelf);
        Assert.True(piece.pedestalController!.GameObject.ActiveSelf);
        Assert.Equal("BB--", Looks(piece));
        // The order matters as well: the cash sound comes first, then one tip for each of the two
        // boxes.
        Assert.Equal([FurnitureController.CashSound, FurniturePartController.TipSound, FurniturePartController.TipSound], sounds);

        // a level-up that opens nothing: the cash sound only, the boxes are not packed again
        sounds.Clear();
        record.Level = 2;
        piece.OnLevelUp();
        Assert.Equal([FurnitureController.CashSound], sounds);
        Assert.Equal("BB--", Looks(piece));
        Assert.Equal("UU--", Looks(other));
    }

    /// <summary>
    /// The price is 100 and the top level 20. At level 1, 99 coins fall short and 100 suffice; at
    /// level 20 even 1000 coins show nothing. At level 0 with 100 coins the economy still answers
    /// that an upgrade is possible, so it is the piece that keeps the arrow hidden.
    /// </summary>
    [Theory]
    [InlineData(1, 99, false, false)]   // coin one short of the price
    [InlineData(1, 100, true, true)]    // coin covers the price
    [InlineData(20, 1000, false, false)] // at the top level
    [InlineData(0, 100, true, false)]   // locked: the stand's red point, never the arrow
    public void TheRedPointAndTheArrowShowExactlyWhenAnUpgradeIsAffordable(int level, double coin, bool red, bool arrow)
    {
        economy.Add("1", level, level > 0 ? 2 : 0, 0, 0, 0);
        // Set before OnInit, because the marks are first worked out there.
        economy.Coin = coin;
        var piece = Piece("1");
        piece.OnInit(null);
        Assert.Equal(red, piece.unlockController!.redPoint!.ActiveSelf);
        Assert.Equal(arrow, piece.upgradeArrow!.ActiveSelf);
    }

    [Fact]
    public void ACoinGainThatReachesThePriceShowsTheMarks()
    {
        economy.Add("1", 1, 2, 0, 0, 0);
        economy.Coin = 99;
        var piece = Piece("1");
        piece.OnInit(null);
        Assert.False(piece.upgradeArrow!.ActiveSelf);
        economy.Coin = 100;
        // Setting Coin on the double tells nobody; the marks are refreshed by this event.
        GameArchitecture.Interface.SendEvent(new CoinChangeEvent());
        Assert.True(piece.upgradeArrow.ActiveSelf);
    }

    /// <summary>Records in memory; every price is 100, the top level 20.</summary>
    private sealed class Economy : NoShopEconomy
    {
        private readonly Dictionary<string, FurnitureDataT> records = new();

        public double Coin { get; set; }

        /// <summary>
        /// Stores the record and returns the same object, so a test can change it later. The states
        /// fill parts 1, 2, 3 and so on in order, and adding an id again replaces its record.
        /// </summary>
        public FurnitureDataT Add(string id, int level, params int[] states)
        {
            var r = new FurnitureDataT { Id = id, Level = level, Parts = states.Select((s, i) => new FurniturePartDataT { Index = i + 1, State = s }).ToList() };
            records[id] = r;
            return r;
        }

        public override IReadOnlyList<int> StarThresholds => [5, 10, 15, 20];
        public override int MaxLevel => 20;
        public override FurnitureDataT? GetFurnitureData(string id) => records.GetValueOrDefault(id);
        /// <summary>
        /// The assignment sets the out parameter and yields 0, so the price is 100 for any id,
        /// known or not.
        /// </summary>
        public override double GetFurnitureLevelUpCost(string id, out int unlockLevel) => (unlockLevel = 0) + 100;
        /// <summary>
        /// An unknown id cannot be upgraded. Level 0 is not excluded here, so a locked piece with
        /// enough coin counts as affordable too.
        /// </summary>
        public override bool CheckCanUpgrade(string id) => records.TryGetValue(id, out var r) && r.Level < MaxLevel && Coin >= 100;
        public override int GetFurnitureStar(string id) => 0;
        public override int GetCurrentLevelMaxStar() => 4;
        public override double GetFurnitureProfit(string id) => 0;
        public override float GetFurnitureProfitTime(string id, bool isProtagonis) => 1;
        public override int GetAllFurnitureLevel() => records.Values.Sum(r => r.Level);
        public override void DoFurnitureUnlock(string id) { }
        /// <summary>
        /// Reports that no upgrade took place; tests raise the level on the record themselves.
        /// </summary>
        public override bool DoFurnitureUpgrade(string id) => false;
        public override PartPickResult DoFurniturePartSelected(IFurniturePart part) => PartPickResult.NothingUnpacked;
        public override void AfterSceneInit() { }
        public override void DoFurnitureAutoUnlock() { }
        public override bool CheckCoin(double price) => Coin >= price;
        public override int CurrentLevelId => 1;
    }
}
