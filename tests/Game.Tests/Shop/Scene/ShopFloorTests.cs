/*
 * Plays whole shop starts on Level1 through simulated taps and drags, then reads the outcome from
 * the save records, the scene objects, the camera and the furniture panel. A tap on a packed part
 * unpacks it, and a tap on an unpacked one starts a camera glide whose FocusEndEvent goes with the
 * card opening, so several tests unpack first and tap again. Between an input and its asserts the
 * host must run enough frames for the glide to finish or, where none is expected, to show itself.
 * Subscribe collects the glide ends and Shot saves screenshots, while the counting classes test a
 * part pick without the scene.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Game.Tests.Framework;
using IdleGarrow.Shop;

namespace Garrow.Game.Tests.Shop.Scene;

/// <summary>Whole starts into the Level1 shop floor, headless: what is drawn, taps, the glide and the furniture card.</summary>
[CasesSideBySide]
public sealed class ShopFloorTests : IDisposable
{
    /// <summary>Where the visual test leaves its screenshots (a temporary folder, never the data folder).</summary>
    public static readonly string ShotDir = Path.Combine(Path.GetTempPath(), "idle-garrow-shop-shots");

    /// <summary>
    /// One folder for each test. Two ShopRuns opened one after the other in the same test share it,
    /// which is how a save passes from the first to the second.
    /// </summary>
    private readonly TempFolder data = new();

    public void Dispose() => data.Dispose();

    [Fact]
    public void AFreshStartEndsOnLevel1WithTheFirstPieceBoughtTwoBoxesAndThreeLockedStands()
    {
        using var log = new LogCapture();
        using var shop = new ShopRun(data.Path);
        shop.StartShop();

        Assert.Equal(StageType.Main, GameSceneController.currentStage);
        Assert.NotNull(SceneManager.GetSceneByName("Level1"));
        Assert.Equal(["1", "2", "3", "4"], shop.Furnitures.furnitures.Select(f => f.furnitureId));
        var first = shop.Piece("1");
        Assert.Equal(1, shop.Record("1").Level);
        // A bought piece has its unlock stand hidden and its pedestal shown. The three pieces in
        // the loop below are still locked: stand on, all parts hidden.
        Assert.False(first.unlockController!.GameObject.ActiveSelf);
        Assert.True(first.pedestalController!.GameObject.ActiveSelf);
        // True marks a box waiting to be opened, so the first two parts are packed and the other
        // two are not available yet.
        Assert.Equal([true, true, false, false], first.furnitureParts.Select(p => p.CheckCanUnPack()));
        foreach (var id in new[] { "2", "3", "4" })
        {
            Assert.True(shop.Piece(id).unlockController!.GameObject.ActiveSelf, id);
            Assert.All(shop.Piece(id).furnitureParts, p => Assert.False(p.GameObject.ActiveSelf));
        }
        // the start dialogue's hold is released although the level has no dialogue
        Assert.False(shop.Stage.banActorBehavior);
        Assert.NotNull(shop.Panel);
        // Narrowed to this scene's name, so warnings about other things do not fail the test.
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning && l.Text.Contains("scene 'Level1'", StringComparison.Ordinal));
        // the level load filled the preload store: its pools and task lists, and the fly template
        Assert.True(log.Has(LogLevel.Info, "Preload finished"));
        Assert.NotEmpty(IdleGarrow.Tables.PreloadResourceData.levelTaskDic[1]);
        Assert.NotNull(IdleGarrow.Tables.PreloadResourceData.flyItemPrefab);
    }

    [Fact]
    public void TappingPartsUnpacksWithoutAGlideOrGlidesToThePieceAndOpensItsCard()
    {
        using var shop = new ShopRun(data.Path);
        shop.StartShop();
        var piece = shop.Piece("1");
        var packed = piece.furnitureParts[0];
        var camStart = shop.Camera.Transform.Position;

        // a packed part: unpacked at once, the camera stays
        shop.Tap(packed.Transform.Position);
        // Nearly as many frames as the 45 given to the real glide below, so a camera that wrongly
        // set off would have moved by now.
        shop.Host.RunFrames(40);
        // 2 is the recorded state of an unpacked part, and the part itself then no longer offers
        // to be unpacked.
        Assert.Equal(2, shop.Record("1").Parts[0].State);
        Assert.False(packed.CheckCanUnPack());
        Assert.Equal(camStart, shop.Camera.Transform.Position);
        Assert.False(shop.Panel!.IsCardShown);

        // the same part, now unpacked: a glide to where the piece and its card show, its end (2) opens the upgrade card
        var ends = new List<int>();
        // The underscore is a real variable here, not a discard: it holds the subscription until
        // the test ends.
        using var _ = Subscribe(shop, ends);
        // Worked out before the tap, while the camera stands still, from the same focus point and
        // framing the glide should end on.
        var lookAt = shop.CameraController.Touch!.FramedPosition(shop.CameraController.FocusPoint(piece.Transform.Position));
        shop.Tap(packed.Transform.Position);
        shop.Host.RunFrames(45);
        // Exactly one end with target state 2: neither a second end nor another state is accepted.
        Assert.Equal([2], ends);
        Assert.Equal(lookAt.Y, shop.Camera.Transform.Position.Y, 0.6f);
        // the card stands above its piece, under the top bar: the coin counter stays in view
        var card = Garrow.Engine.UI.RectTransformUtility.GetScreenRect(shop.Panel!.upgradePanelRect!);
        var counter = Garrow.Engine.UI.RectTransformUtility.GetScreenRect((Garrow.Engine.UI.RectTransform)IdleGarrow.Progress.GuideTargets.Find("ResourcesView/Counter0")!.Transform);
        Assert.False(card.Overlaps(counter), $"the card {card} covers the coin counter {counter}");
        // Screen y is taken to grow downwards, so YMax is the card's lower edge and must not lie
        // below the piece's point.
        Assert.True(card.YMax <= shop.Camera.WorldToScreenPoint(piece.Transform.Position).Y, $"the card {card} is not above its piece");
        Assert.True(shop.Panel.upgradePanelRect!.GameObject.ActiveSelf);
        Assert.Equal("1", shop.Panel.CurrentFurnitureId);
    }

    [Fact]
    public void ADragDuringTheGlideEndsItSilentlyAndAGuidePickChangesNothing()
    {
        using var shop = new ShopRun(data.Path);
        shop.StartShop();
        var part = shop.Piece("1").furnitureParts[1];
        // The first tap opens the box. Without it the second tap would unpack the part and there
        // would be no glide to interrupt.
        shop.Tap(part.Transform.Position);
        shop.Host.RunFrames(5);
        Assert.Equal(2, shop.Record("1").Parts[1].State);
        var ends = new List<int>();
        using var _ = Subscribe(shop, ends);

        shop.Tap(part.Transform.Position);
        // Five frames in, the glide is still under way, as the test above allows it 45.
        shop.Host.RunFrames(5);
        var press = new Vector2(270, 700);
        shop.Host.Input.MoveTo(press);
        shop.Host.Input.Press(press);
        shop.Host.Step();
        // Six positions from 700 down to 600, one frame each. The first repeats the press point,
        // so the pointer really moves five times by 20, 100 in all, which makes it a drag and not
        // a tap.
        for (var y = 700; y >= 600; y -= 20)
        {
            shop.Host.Input.MoveTo(270, y);
            shop.Host.Step();
        }
        shop.Host.Input.Release();
        // Longer than the 45 frames in which an undisturbed glide reports its end, so an empty
        // list means the end was dropped and not merely late.
        shop.Host.RunFrames(60);
        Assert.Empty(ends);
        Assert.False(shop.Panel!.IsCardShown);

        // during a guide step the camera ignores picks: no unpack, no selection
        shop.Container.GetSystem<IdleGarrow.Progress.GuideManager>(autoCreate: false)!.HoldAsGuide();
        var locked = shop.Piece("2");
        // Cleared first, because the earlier taps may have left a selection. A null after the tap
        // then shows that this pick was ignored.
        shop.CameraController.selectedPickableTransform = null;
        shop.Tap(locked.unlockController!.Transform.Position);
        shop.Host.RunFrames(40);
        Assert.Null(shop.CameraController.selectedPickableTransform);
        Assert.Empty(ends);
    }

    [Fact]
    public void VisualTestASeededSaveShowsTheFloorTheCardAndAnUpgradeToLevel10()
    {
        // The inner block closes the first run before the second opens the same folder, so the
        // second starts from what was saved.
        using (var first = new ShopRun(data.Path))
        {
            first.StartShop();
            // Gives 300 coins and puts piece 1 at level 9 with part states 2, 1, 0 and 0:
            // unpacked, waiting to be opened, and two not available yet. The asserts after the
            // restart read back these same values.
            first.Seed(300, ("1", 9, [2, 1, 0, 0]));
        }
        using var shop = new ShopRun(data.Path);
        shop.StartShop();
        // Does nothing if an earlier run already made the folder.
        Directory.CreateDirectory(ShotDir);
        Shot(shop, "1-floor.png");
        var piece = shop.Piece("1");
        Assert.Equal(9, shop.Record("1").Level);
        Assert.Equal(300, shop.User.GetUserData().Coin);
        Assert.Equal([false, true, false, false], piece.furnitureParts.Select(p => p.CheckCanUnPack()));

        // Part 0 was saved as unpacked, so this tap glides to the piece and opens its card.
        shop.Tap(piece.furnitureParts[0].Transform.Position);
        shop.Host.RunFrames(45);
        var panel = shop.Panel!;
        Assert.True(panel.upgradePanelRect!.GameObject.ActiveSelf);
        Assert.Equal("Lv.9", panel.levelText!.Value);
        Shot(shop, "2-card.png");

        // Read before the press, because the cost asked for is that of the step from level 9 to
        // 10. The coins left are later checked against it.
        var price = ShopEconomy.For(shop.Container).GetFurnitureLevelUpCost("1", out _);
        // a short press on the upgrade button: the card stays (the press is inside it) and one level is bought
        var button = Garrow.Engine.UI.RectTransformUtility.GetScreenRect((Garrow.Engine.UI.RectTransform)panel.upgradeButton!.Transform).Center;
        shop.Host.Input.MoveTo(button);
        shop.Host.Input.Press(button);
        // A single frame lies between press and release, so the button is held just long enough
        // for one level.
        shop.Host.Step();
        shop.Host.Input.Release();
        shop.Host.RunFrames(10);
        Assert.True(panel.IsCardShown);
        Assert.Equal(10, shop.Record("1").Level);
        Assert.Equal(300 - price, shop.User.GetUserData().Coin);
        Assert.Equal("Lv.10", panel.levelText.Value);
        // Level 10 makes the third part available: its state was 0 in the seeded save, and now it
        // stands there as a box to open.
        Assert.True(piece.furnitureParts[2].GameObject.ActiveSelf);
        Assert.True(piece.furnitureParts[2].CheckCanUnPack());
        Shot(shop, "3-upgraded.png");
    }

    [Fact]
    public void APartPickSelectsThePieceOnceAndSaysWhetherItOpenedABox()
    {
        using var shop = new ShopRun(data.Path);
        shop.StartShop();
        var economy = ShopEconomy.For(shop.Container);
        Assert.IsType<FurnitureSystemEconomy>(economy);
        var piece = new CountingPiece("1");
        // Part indices count from 1, so this part belongs to Parts[0] in the record. The piece's
        // id "1" leads the economy to that record, whose first box is still packed after a fresh
        // start.
        var part = new CountingPart(piece, 1);

        Assert.Equal(PartPickResult.Unpacked, economy.DoFurniturePartSelected(part));
        Assert.Equal((1, 1), (piece.Selected, part.Unpacked));
        // The box is open now, so the second pick selects the piece again, making 2, but leaves
        // the unpack count at 1.
        Assert.Equal(PartPickResult.NothingUnpacked, economy.DoFurniturePartSelected(part));
        Assert.Equal((2, 1), (piece.Selected, part.Unpacked));
        Assert.Equal(2, shop.Record("1").Parts[0].State);
    }

    private sealed class CountingPiece(string id) : IFurnitureController
    {
        public int Selected { get; private set; }
        public IReadOnlyList<IFurniturePart> Parts => [];
        public void OnInit(object[]? param) { }
        public void OnUnlock() { }
        public void OnLevelUp() { }
        /// <summary>
        /// The one callback that counts; the others are empty because a part pick is judged by
        /// selections alone.
        /// </summary>
        public void OnSelected() => Selected++;
        public void OnDeselected() { }
        public void OnInteractive() { }
        public void OnChangeEquipment() { }
        public string GetFurnitureId() => id;
        public bool GetIsEvent() => false;
    }

    private sealed class CountingPart(IFurnitureController piece, int index) : IFurniturePart
    {
        public int Unpacked { get; private set; }
        public int PartIndex => index;
        public bool IsUsed { get; set; }
        public IFurnitureController Furniture => piece;
        public Vector3 InteractionPoint => Vector3.Zero;
        /// <summary>
        /// Counts the calls and changes no state, so the refusal of a second unpack has to come
        /// from the save record.
        /// </summary>
        public void OnUnpack() => Unpacked++;
    }

    /// <summary>
    /// Without a renderer there is no image and the assert fails, so a test that takes shots needs
    /// one.
    /// </summary>
    private static void Shot(ShopRun shop, string name)
    {
        var image = EngineRuntime.Current.Rendering.Renderer?.CaptureScreen();
        Assert.NotNull(image);
        Png.Save(image!, Path.Combine(ShotDir, name));
    }

    /// <summary>
    /// Adds the target state of each finished glide to the list, from this call on. The handle is
    /// wrapped because a using declaration needs an IDisposable.
    /// </summary>
    private static IDisposable Subscribe(ShopRun shop, List<int> ends)
    {
        var handle = shop.Container.RegisterEvent<FocusEndEvent>(e => ends.Add(e.targetState));
        return new Unsubscribe(handle);
    }

    private sealed class Unsubscribe(Keelwork.IUnRegister handle) : IDisposable
    {
        public void Dispose() => handle.UnRegister();
    }
}
