/*
 * Checks how the floating tips over the shop floor and the fight move, fade, stack, hide and get
 * reused. FloatTipScene supplies a headless host at 0.1 s a frame, so a number of frames is a
 * time: five frames are half a second. Most tests take a tip from the pool with GetTip, place it
 * with SetWorldPos or SetPosNode, show it and then read its fields after some frames. A hidden tip
 * goes back to the pool after a frame, and that is how the tests get hold of a used one.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Engine.Rendering;
using IdleGarrow.Shop;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace Garrow.Game.Tests.Shop.Floor;

public sealed class FloatTipTests : IDisposable
{
    /// <summary>
    /// xUnit creates the test class anew for each test, so no test sees another's tips or host.
    /// Dispose must run, because the scene also sets the static current architecture.
    /// </summary>
    private readonly FloatTipScene scene = new();

    private HeadlessHost host => scene.Host;

    private Keelwork.Architecture arch => scene.Arch;

    private FloatTipSystem tips => scene.Tips;

    public void Dispose() => scene.Dispose();

    [Fact]
    public void AJumpTipRisesToZeroInHalfItsTimeAndIsGoneAtOneSecond()
    {
        var tip = FeatureUtils.ShowJumpTip("+6", "icon_03", Vector3.Zero)!;
        Assert.Equal((-60f, 0f), (tip.NodeY, tip.Alpha));
        // The tip climbs 60 units in these five frames. At 0.9 s it is still alive and above 60,
        // and the tenth frame ends it.
        host.RunFrames(5);
        Assert.Equal((0f, 1f), (tip.NodeY, tip.Alpha), new Tolerance());
        host.RunFrames(4);
        Assert.False(tip.isRemove);
        Assert.True(tip.NodeY > 60f);
        host.RunFrames(1);
        Assert.True(tip.isRemove);
        // isRemove only marks the tip; it takes one more frame until it is gone from the system's
        // list.
        host.RunFrames(1);
        Assert.DoesNotContain(tip, tips.Tips);
    }

    [Fact]
    public void PopUpsOfOnePieceStackUpwardAndFadeOutInsteadOfPiling()
    {
        var piece = new GameObject("Piece").Transform;
        var first = FeatureUtils.ShowJumpTip("+23.1", "icon_03", piece)!;
        host.RunFrames(1);
        var second = FeatureUtils.ShowJumpTip("+37.5k", "icon_03", piece)!;
        var elsewhere = FeatureUtils.ShowJumpTip("+5", "icon_03", new GameObject("Other").Transform)!;
        // Stacking is counted per anchor, so the tip over the other object starts at 0 although
        // two are in the air.
        Assert.Equal((0, 1, 0), (first.StackIndex, second.StackIndex, elsewhere.StackIndex));
        // The first tip has already risen for one frame, a fifth of its 60 units, which is 12.
        // Taking that off gives its starting height, and the second tip must start one StackStep
        // above it.
        Assert.Equal(first.NodeY + JumpTip.StackStep - 12f, second.NodeY, 1f);
        // the second half fades out: nearly gone just before the end
        host.RunFrames(8);
        // The first tip is now 0.9 s old; an even fade from 1 at 0.5 s to 0 at 1 s would stand at
        // 0.2.
        Assert.True(first.Alpha < 0.25f, "alpha " + first.Alpha);
        // once the first has risen past its half, a new one starts at the bottom again
        var third = FeatureUtils.ShowJumpTip("+1", "icon_03", piece)!;
        Assert.Equal(0, third.StackIndex);
    }

    /// <summary>
    /// Frame steps add up rounding errors, so the pairs are compared to within 0.001. The hash is
    /// constant because pairs that count as equal must not hash differently.
    /// </summary>
    private sealed class Tolerance : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 1e-3f && MathF.Abs(a.Item2 - b.Item2) < 1e-3f;

        public int GetHashCode((float, float) obj) => 0;
    }

    [Fact]
    public void TwoHitsPointThreeSecondsApartStartOneTrail()
    {
        var tip = tips.GetTip<HpBarTip>(PreloadResourceData.battleHpBarItemPrefab!)!;
        tip.SetWorldPos(Vector3.Zero);
        tip.ShowTip();
        tip.SetBarProgress(0.8f, false);
        host.RunFrames(3);
        // The second hit lands 0.3 s after the first and must not restart the hold. If it did, the
        // trail would still be full at 0.7 s, where 0.8 is expected.
        tip.SetBarProgress(0.6f, false);
        host.RunFrames(2); // 0.5 s after the first hit: still held
        Assert.Equal(1f, tip.TrailFill, 3);
        host.RunFrames(2); // draining at one bar per second
        // Draining began at 0.5 s, so 0.2 s at one bar per second brings the trail from 1 to 0.8.
        Assert.Equal(0.8f, tip.TrailFill, 2);
        // Three more frames could drain 0.3, down to 0.5, but the trail stops at the health fill
        // of 0.6 and the change is over.
        host.RunFrames(3);
        Assert.Equal((0.6f, false), (tip.TrailFill, tip.IsChanging));
        tip.SetBarProgress(0.9f, true); // healing moves both bars at once
        Assert.Equal((0.9f, 0.9f), (tip.HpFill, tip.TrailFill));
    }

    [Theory]
    // a fighter's name over its bar floats over the street (a light awning, the sky): it stands on a plate of its
    // own that the screen check can measure it on; a bar with no name shows no plate
    [InlineData("你", true)]
    [InlineData("Alley Rat", false)]
    [InlineData("", true)]
    public void AFightersNameReadsOnItsOwnPlateOverAnyStreet(string name, bool hero)
    {
        // the tips' view holds the tips on a screen canvas
        var canvas = new GameObject("Tips", new Garrow.Engine.UI.RectTransform()).AddComponent<Garrow.Engine.UI.Canvas>();
        var tip = tips.GetTip<HpBarTip>(PreloadResourceData.battleHpBarItemPrefab!)!;
        // The tip is moved under a screen canvas before it is shown and checked.
        tip.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        tip.SetWorldPos(Vector3.Zero);
        tip.ShowTip();
        tip.SetFighter(name, hero);
        host.RunFrames(2);
        var problems = Garrow.Engine.Testing.ScreenTextCheck.Run(out var shown, out var measured);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        // Both counts matter: a name that was shown but could not be measured would give no
        // problem either, so an empty problem list alone proves little.
        Assert.Equal(name.Length > 0 ? (1, 1) : (0, 0), (shown, measured));
        Assert.Equal(name.Length > 0, tip.namePlate!.GameObject.ActiveSelf);
        if (name.Length > 0)
        {
            // the plate holds the name's letters and sits where the name moved to (the enemy's a row higher)
            var letters = tip.nameText!.DrawnBounds;
            var plate = tip.namePlate.Rect;
            // The name's position depends on whether the fighter is the hero, so the plate has to
            // follow it.
            Assert.Equal(((Garrow.Engine.UI.RectTransform)tip.nameText.Transform).AnchoredPosition, tip.namePlate.AnchoredPosition);
            Assert.True(plate.XMin <= letters.XMin && plate.XMax >= letters.XMax && plate.YMin <= letters.YMin && plate.YMax >= letters.YMax,
                $"plate {plate} does not hold the letters {letters}");
        }
    }

    [Fact]
    public void ATipOffScreenHidesAndComesBackWithoutItsAnimation()
    {
        var anchor = new GameObject("anchor").Transform;
        var tip = tips.GetTip<RequirementTip>(PreloadResourceData.requirementItemPrefab!)!;
        tip.SetPosNode(anchor);
        tip.ShowTip("1", 2, startHidden: false);
        Assert.True(tip.GameObject.ActiveSelf);
        Assert.True(tip.currentAnimator!.Enabled);
        host.RunFrames(3);
        Assert.Equal(1f, tip.Alpha, 3); // faded in over 0.2 s
        // The camera looks at the origin with an orthographic size of 5, so x = 40 is far outside
        // its view.
        anchor.Position = new Vector3(40, 0, 0);
        host.RunFrames(1);
        Assert.False(tip.GameObject.ActiveSelf);
        anchor.Position = Vector3.Zero;
        host.RunFrames(1);
        Assert.True(tip.GameObject.ActiveSelf);
        // The animator was enabled at the first showing; it stays off on the return, so the
        // opening animation does not play again each time the anchor comes back into view.
        Assert.False(tip.currentAnimator.Enabled);
    }

    [Fact]
    public void ABubbleShownDuringAnEmoteStaysClearUntilItFadesIn()
    {
        var tip = tips.GetTip<RequirementTip>(PreloadResourceData.requirementItemPrefab!)!;
        tip.SetWorldPos(Vector3.Zero);
        tip.ShowTip("1", 1, startHidden: true);
        // Half a second is well past the 0.2 s a normal fade-in takes, so an alpha of 0 here means
        // that no fade has started.
        host.RunFrames(5);
        Assert.Equal(0f, tip.Alpha);
        tip.FadeShowRequirement();
        host.RunFrames(2);
        Assert.Equal(1f, tip.Alpha, 3);
    }

    [Fact]
    public void APooledBubbleWithoutAnIconRowShowsThePlaceholderNotTheLastIcon()
    {
        // Product 1 has a usable icon, while any other id gets a sprite name that cannot be found,
        // which must lead to the placeholder.
        arch.ReplaceUtility<IProductIcons>(new Icons(id => id == "1" ? "icon_03" : "no_such_sprite"));
        try
        {
            var tip = tips.GetTip<RequirementTip>(PreloadResourceData.requirementItemPrefab!)!;
            tip.SetWorldPos(Vector3.Zero);
            tip.ShowTip("1", 1, false);
            var first = tip.IconName;
            tip.Hide();
            // The frame after Hide lets the tip return to the pool; the Assert.Same below makes
            // sure that the used bubble is the one being tested.
            host.RunFrames(1);
            var again = tips.GetTip<RequirementTip>(PreloadResourceData.requirementItemPrefab!)!;
            Assert.Same(tip, again);
            again.SetWorldPos(Vector3.Zero);
            again.ShowTip("99", 1, false);
            Assert.Equal("icon_03", first);
            Assert.Equal(RequirementTip.PlaceholderIcon, again.IconName);
        }
        finally
        {
            // The warning state is static and outlives the test, so it is reset even when an
            // assertion fails.
            RequirementTip.ResetWarnings();
        }
    }

    /// <summary>
    /// After five frames a 2 s bar stands at 0.5 / 2 = 0.25. A time of zero or less fills the bar
    /// and ends the tip within the first frame, and its fill can still be read afterwards.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, true)]
    [InlineData(-1f, 1f, true)]
    [InlineData(2f, 0.25f, false)]
    public void AnAutoProgressBarFillsOverItsTime(float seconds, float fillAfterHalfASecond, bool endedAfterOneFrame)
    {
        var tip = tips.GetTip<AutoDestroyProgressTip>(PreloadResourceData.autoProgressItemPrefab!)!;
        tip.SetWorldPos(Vector3.Zero);
        tip.ShowTip(seconds);
        host.RunFrames(1);
        Assert.Equal(endedAfterOneFrame, tip.isRemove);
        host.RunFrames(4);
        Assert.Equal(fillAfterHalfASecond, tip._currentBarImg!.FillAmount, 3);
    }

    /// <summary>
    /// Only a value above zero counts as a gain. Zero takes the minus sign and the loss colour,
    /// hence the "-0".
    /// </summary>
    [Theory]
    [InlineData(0.0, "-0", false)]
    [InlineData(12.0, "+12", true)]
    [InlineData(-5.0, "-5", false)]
    public void ABattleNumberIsSignedAndColouredByItsValue(double value, string text, bool gain)
    {
        var tip = tips.GetTip<BattleJumpTip>(PreloadResourceData.battleJumpItemPrefab!)!;
        tip.SetWorldPos(Vector3.Zero);
        tip.ShowTip(1.5f, "", value);
        Assert.Equal(text, tip.valueTxt!.Value);
        Assert.Equal(gain ? BattleJumpTip.Gain : BattleJumpTip.Loss, tip.valueTxt.Color);
        Assert.Equal("", tip.tipTxt!.Value);
    }

    [Theory]
    [InlineData(0, false, "")]
    [InlineData(1, true, "+1")]
    public void TheCoinOfferShowsItsDiamondLineOnlyWithExtraDiamonds(double diamonds, bool shown, string text)
    {
        // the offer of the test's container: 250 coins, and the video system's extra diamonds
        CoinVideoOffer.Of(arch).canGetCoinCount = 250;
        IdleGarrow.Store.StoreShopFloor.Install(arch);
        arch.GetSystem<IdleGarrow.Store.RewardVideoSystem>().CanGetExtraDiamondCount = (int)diamonds;
        var tip = tips.GetTip<CoinNpcTip>(PreloadResourceData.coinTipItemPrefab!)!;
        tip.SetWorldPos(Vector3.Zero);
        // ShowTip is given no amounts, so the coins and the extra diamonds have to be set before
        // this call.
        tip.ShowTip();
        Assert.Equal("+250", tip.countTxt!.Value);
        Assert.Equal(shown, tip.diamondNode!.ActiveSelf);
        if (shown)
            Assert.Equal(text, tip.countDiamondTxt!.Value);
    }

    [Fact]
    public void EquippingTheBubblesSlotChangesItsIconAndOtherSlotsDoNot()
    {
        var icon = "icon_03";
        arch.ReplaceUtility<IProductIcons>(new Icons(_ => icon));
        var tip = tips.GetTip<RequirementTip>(PreloadResourceData.requirementItemPrefab!)!;
        tip.SetWorldPos(Vector3.Zero);
        tip.ShowTip("2", 1, false);
        // The icon source changes before the first event, so a bubble that reacted to the wrong
        // slot would show the new icon at once. The event's second number is the slot: 3 leaves
        // the bubble for piece 2 alone, 2 refreshes it.
        icon = "emoji02";
        arch.SendEvent(new IdleGarrow.App.EquipEquipmentEvent(1, 3));
        Assert.Equal("icon_03", tip.IconName);
        arch.SendEvent(new IdleGarrow.App.EquipEquipmentEvent(1, 2));
        Assert.Equal("emoji02", tip.IconName);
    }

    [Fact]
    public void TheStockLabelLeadsWithItsIconBesideTheTextAndAReusedTimedWordHasNone()
    {
        var tip = tips.GetTip<WordTip>(PreloadResourceData.wordItemPrefab!)!;
        tip.SetWorldPos(Vector3.Zero);
        tip.ShowContent("10/10", "zidan");
        host.RunFrames(1);
        Assert.Equal("zidan", tip.IconName);
        Assert.True(tip.iconSp!.GameObject.ActiveSelf);
        Assert.Equal("zidan", tip.iconSp.SpriteName);
        var text = tip.wordTxt!.RectTransform!;
        var icon = (Garrow.Engine.UI.RectTransform)tip.iconSp.Transform;
        // icon then text, apart, the row centred on the anchor
        var iconRight = icon.AnchoredPosition.X + icon.SizeDelta.X / 2f;
        // Both positions are centres, so half a width on either side gives the edges. The text's
        // edge comes from its preferred width, the room its letters need.
        var textLeft = text.AnchoredPosition.X - tip.wordTxt.PreferredWidth / 2f;
        Assert.True(iconRight <= textLeft, $"the icon ends at {iconRight}, the text starts at {textLeft}");
        var rowLeft = icon.AnchoredPosition.X - icon.SizeDelta.X / 2f;
        var rowRight = text.AnchoredPosition.X + tip.wordTxt.PreferredWidth / 2f;
        // A row centred on the anchor has its outer edges at opposite distances from 0, so they
        // add up to about 0.
        Assert.Equal(0f, rowLeft + rowRight, 1f);
        // a new stock keeps the row together
        tip.SetContent("7/10");
        // "7/10" is shorter than "10/10", so the row has to be laid out again for the new width.
        Assert.True(icon.AnchoredPosition.X + icon.SizeDelta.X / 2f <= text.AnchoredPosition.X - tip.wordTxt.PreferredWidth / 2f);

        // back in the pool and taken for a timed word: no icon, the text centred
        tip.Hide();
        host.RunFrames(1);
        var again = tips.GetTip<WordTip>(PreloadResourceData.wordItemPrefab!)!;
        again.SetWorldPos(Vector3.Zero);
        again.ShowTip(1f, "Full!");
        // The earlier use set an icon and shifted the text aside to make room for it; the timed
        // word must undo both.
        Assert.Null(again.IconName);
        Assert.False(again.iconSp!.GameObject.ActiveSelf);
        Assert.Equal(0f, again.wordTxt!.RectTransform!.AnchoredPosition.X);
    }

    private sealed class Icons(Func<string, string?> icon) : IProductIcons
    {
        /// <summary>
        /// The function is asked on each call, so a test can change a captured variable and the
        /// next lookup returns the new icon.
        /// </summary>
        public string? IconOf(string furnitureId) => icon(furnitureId);
    }
}
