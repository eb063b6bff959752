/*
 * Plays the fight's damage labels on a headless scene that the fixture class builds and disposes.
 * Show takes a label from the pool the architecture holds, places it and starts its rise; the
 * tests then run frames, take again and compare instances. The second test covers the text alone:
 * values that round to one shown text share one string object.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Engine.Rendering;
using Garrow.Game.Tests.Shop.Floor;
using IdleGarrow.Battle;
using IdleGarrow.Shop;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace Garrow.Game.Tests.Battle;

/// <summary>
/// The fight's damage labels: kept switched on between uses and handed out again, never two numbers on one label.
/// </summary>
public sealed class BattleJumpLabelsTests : IDisposable
{
    private readonly FloatTipScene scene = new();

    private HeadlessHost host => scene.Host;

    private Architecture arch => scene.Arch;

    private FloatTipSystem tips => scene.Tips;

    public void Dispose() => scene.Dispose();

    private static BattleJumpTip Show(BattleJumpLabels labels, double value, Vector3 at)
    {
        var tip = labels.Take(PreloadResourceData.battleJumpItemPrefab!)!;
        tip.SetWorldPos(at);
        tip.ShowTip(1.5f, null, value);
        return tip;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // a fighter off screen: its label is not switched off either
    public void LabelsAreHandedOutAgainAfterTheirRiseStillSwitchedOnAndOnlyOnce(bool offScreen)
    {
        var labels = BattleJumpLabels.Of(arch)!;
        var at = offScreen ? new Vector3(40, 0, 0) : Vector3.Zero;
        var a = Show(labels, -12, at);
        var b = Show(labels, 7, at);
        Assert.NotSame(a, b);
        // Seventeen frames outlast the rise, so both labels are back in the pool by themselves,
        // before any call to Hide.
        host.RunFrames(17);
        Assert.Equal(2, labels.FreeCount);
        Assert.All(new[] { a, b }, t => Assert.True(t.IsIdle && t.GameObject.ActiveSelf && !t.IsRemove));
        Assert.Contains(a, tips.Tips);

        // a sweep that hides every tip again must not hand a label out twice
        a.Hide();
        b.Hide();
        var c = Show(labels, -3, Vector3.Zero);
        var d = Show(labels, -4, Vector3.Zero);
        // Two labels are free, so the third take must bring a new one. Had Hide returned a or b to
        // the pool a second time, one of them would appear twice here and the set would count
        // fewer than three.
        var e = Show(labels, -5, Vector3.Zero);
        Assert.Equal(3, new HashSet<BattleJumpTip> { c, d, e }.Count);
        Assert.Contains(a, new[] { c, d });
        Assert.Contains(b, new[] { c, d });
        Assert.Equal(("-3", "-4", "-5"), (c.valueTxt!.Value, d.valueTxt!.Value, e.valueTxt!.Value));
    }

    [Fact]
    public void ValuesOfOneShownTextShareItsString()
    {
        var first = BattleJumpTip.SignedText(-1199.6);
        Assert.Equal("-1.20k", first);
        // Both values round to 1.20 thousand; Same asks for the one string object, not just equal
        // text.
        Assert.Same(first, BattleJumpTip.SignedText(-1204.2));
        Assert.Same(BattleJumpTip.SignedText(12), BattleJumpTip.SignedText(12.3));
        Assert.Equal("+12", BattleJumpTip.SignedText(12.3));
    }
}
