/*
 * Tests the red badges on the UI and the systems that decide when they show. A RedMark asks
 * RedMarkSystem for the state of its kinds and sets its dot and number from the answers; a trigger
 * for a kind refreshes the badges registered under it. Each test starts a headless host and its
 * own architecture, and the badge tests register the system before a badge wakes. The last test
 * covers RedPointSystem, whose event handlers must not multiply when a level changes.
 */
using Garrow.Engine;
using Garrow.Engine.Hosting;
using Garrow.Engine.UI;
using IdleGarrow.UI;
using Keelwork;

namespace Garrow.Game.Tests.UI;

public class BadgeTests
{
    /// <summary>
    /// The number is a child of the dot. Without a number it is still created and assigned but left
    /// inactive, so a badge sees the difference by its active state and not by a null field.
    /// </summary>
    private static (RedMark Mark, Image Dot, Text Number) Badge(bool withNumber, params MarkType[] types)
    {
        var dot = UiBuilder.Create("Dot").Size(30, 30).Image(UiLook.BadgeSprite).GameObject;
        var number = UiBuilder.Create("Num", dot.Transform).Label("").Active(withNumber).GameObject.GetComponent<Text>()!;
        // the template sets the fields before the badge wakes: build it inactive, then show it
        var holder = new GameObject("Holder");
        holder.SetActive(false);
        dot.Transform.SetParent(holder.Transform, false);
        var mark = dot.AddComponent<RedMark>();
        mark.types = types;
        mark.img = dot.GetComponent<Image>();
        mark.text = number;
        holder.SetActive(true);
        return (mark, mark.img!, number);
    }

    /// <summary>
    /// With a number both positive kinds are counted, giving "2"; without one the count ends at 1
    /// although both are positive. When no kind is positive the text reads "0" and the dot is
    /// hidden.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, "2", true)]
    [InlineData(false, true, true, null, true)]
    [InlineData(true, false, false, "0", false)]
    public void BadgeSumsItsKinds(bool withNumber, bool freeBox, bool rvBox, string? text, bool shown)
    {
        using var host = new HeadlessHost();
        var arch = new Architecture();
        var sys = new RedMarkSystem();
        sys.SetCheck(MarkType.ShopFreeBox, () => freeBox);
        sys.SetCheck(MarkType.ShopRvBox, () => rvBox);
        arch.RegisterSystem(sys);
        var (mark, dot, number) = Badge(withNumber, MarkType.ShopFreeBox, MarkType.ShopRvBox);
        Assert.Equal(shown, dot.Enabled);
        if (text is not null)
            Assert.Equal(text, number.Value);
        else
            Assert.Equal(1, mark.count); // stops at the first positive kind
    }

    [Fact]
    public void TriggerRefreshesRegisteredBadgesAndSetTypesRegistersAgain()
    {
        using var host = new HeadlessHost();
        var arch = new Architecture();
        var sys = new RedMarkSystem();
        var tarot = false;
        var sign = false;
        sys.SetCheck(MarkType.TarotOpen, () => tarot);
        sys.SetCheck(MarkType.SignInAward, () => sign);
        arch.RegisterSystem(sys);
        var (mark, dot, _) = Badge(false, MarkType.TarotOpen);
        var states = new List<bool>();
        // The listener is added after the badge woke, so its first state is not in the list. Then
        // come true from the tarot trigger, false from SetTypes because sign is still unset, and
        // true from the sign trigger.
        mark.m_OnStateChange.AddListener(states.Add);
        tarot = true;
        RedMarkSystem.TriggerType(MarkType.TarotOpen);
        Assert.True(dot.Enabled);

        // Replacing the kind refreshes the badge at once and moves its registration, so nothing is
        // left under TarotOpen at the end.
        mark.SetTypes(0, MarkType.SignInAward);
        Assert.False(dot.Enabled);
        sign = true;
        RedMarkSystem.TriggerType(MarkType.SignInAward);
        Assert.True(dot.Enabled); // reached through its new kind
        Assert.Equal(0, sys.RegisteredCount(MarkType.TarotOpen));
        Assert.Equal([true, false, true], states);
    }

    [Fact]
    public void ABadgeWithoutKindsSaysFalseAndLeavesItsDot()
    {
        using var host = new HeadlessHost();
        var arch = new Architecture();
        arch.RegisterSystem(new RedMarkSystem());
        var (mark, dot, _) = Badge(false);
        var states = new List<bool>();
        mark.m_OnStateChange.AddListener(states.Add);
        // Without kinds the refresh still reports false to its listeners but does not touch the
        // dot, which stays enabled as it was built.
        mark.Refresh();
        Assert.Equal([false], states);
        Assert.True(dot.Enabled);
    }

    [Fact]
    public void RedPointHandlersDoNotPileUpOverLevelChanges()
    {
        using var host = new HeadlessHost();
        var arch = new Architecture();
        var points = new RedPointSystem();
        arch.RegisterSystem(points);
        var runs = 0;
        points.CraftEquipmentCheck = () => { runs++; return true; };
        points.AfterSceneInit();
        // Clearing between the two initialisations must drop the first handler; if it stayed, the
        // single event below would run the check twice.
        points.ClearDataAfterChangeLevel();
        points.AfterSceneInit();
        // Initialising may already have run the check, so the counter starts again and measures
        // the event alone.
        runs = 0;
        arch.SendEvent(new IdleGarrow.App.EquipEquipmentEvent());
        Assert.Equal(1, runs);
        Assert.True(points.GetRedPointState(ERedPoint.CraftEquipment));
    }
}
