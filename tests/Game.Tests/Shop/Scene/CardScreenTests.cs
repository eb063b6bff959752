using Garrow.Engine;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.Shop;

namespace Garrow.Game.Tests.Shop.Scene;

/// <summary>
/// The furniture card as a player reads it on the running level, in both languages: its type icon beside the
/// title rather than over it, the whole gear line under the portrait (what the bonus is and its percentage), and
/// the level-up toasts that come together each readable, none over another.
/// </summary>
[CasesSideBySide]
public class CardScreenTests
{
    private static FloatView OpenCard(ShopRun shop, int language)
    {
        shop.StartShop();
        if (language != 0)
            IdleGarrow.Main.GameLanguage.Switch(shop.Container, language);
        var card = shop.Panel!;
        card.ShowPanel("1");
        shop.Host.RunFrames(90);
        Assert.True(card.upgradePanelRect!.GameObject.ActiveSelf, "the first piece's upgrade card is not shown");
        return card;
    }

    /// <summary>A text's letters across its box on the screen (the box's height: across is where they meet an icon beside them).</summary>
    internal static Rect Letters(Text text)
    {
        var box = Screen(text.Transform);
        var local = ((RectTransform)text.Transform).Rect;
        var scale = box.Width / local.Width;
        return new Rect(box.X + (text.DrawnBounds.X - local.X) * scale, box.Y, text.DrawnBounds.Width * scale, box.Height);
    }

    /// <summary>That an icon's box and a text's letters share no pixel.</summary>
    internal static void AssertApart(Rect icon, Text text, string what)
    {
        Assert.False(string.IsNullOrEmpty(text.Value), what + ": its text is empty");
        var letters = Letters(text);
        Assert.True(icon.XMax <= letters.XMin + 0.5f || icon.XMin >= letters.XMax - 0.5f || icon.YMin >= letters.YMax - 0.5f || icon.YMax <= letters.YMin + 0.5f,
            $"{what} {icon} lies over the letters of \"{text.Value}\" {letters}");
    }

    internal static Rect Screen(Component c) => Screen(c.Transform);

    internal static Rect Screen(Transform t) => RectTransformUtility.GetScreenRect((RectTransform)t);

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void TheTypeIconStandsBesideTheTitleAndTheGearLineShowsWhole(int language)
    {
        using var data = new TempFolder();
        using var shop = new ShopRun(data.Path);
        var card = OpenCard(shop, language);
        var icon = Screen(card.typeIconHolder!);
        var name = card.upgradeNameText!;
        AssertApart(icon, name, "the type icon");
        // the gear line: one line, all of it inside its box
        var gear = card.equipmentProfitText!;
        Assert.EndsWith("+0%", gear.Value, StringComparison.Ordinal);
        Assert.Equal(1, gear.LineCount);
        var box = ((RectTransform)gear.Transform).Rect;
        foreach (var bonus in new double?[] { null, 0.25, 2.5 })
        {
            gear.Value = FloatView.GearBonusText(bonus);
            Assert.True(gear.PreferredWidth <= box.Width + 0.5f, $"\"{gear.Value}\" needs {gear.PreferredWidth:0} of its {box.Width:0} wide line");
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void TheProfitPerProductHasTheCoinBeforeItOnItsRow(int language)
    {
        using var data = new TempFolder();
        using var shop = new ShopRun(data.Path);
        var card = OpenCard(shop, language);
        var profit = card.profitText!;
        var letters = Letters(profit);
        // a coin drawn on the profit's row, ending where its number begins (the upgrade button's coin is elsewhere)
        var coins = card.upgradePanelRect!.GameObject.GetComponentsInChildren<IdleGarrow.UI.DynamicTextureHolder>(false)
            .Where(h => h.SpriteName == IdleGarrow.UI.CurrencyMarks.IconNames[1] && h.GameObject.GetComponent<Image>()?.Sprite is not null)
            .Select(h => Screen(h))
            .Where(r => r.Center.Y > letters.YMin && r.Center.Y < letters.YMax && r.XMax <= letters.XMin + 0.5f && r.XMax >= letters.XMin - 30f).ToList();
        Assert.True(coins.Count == 1, $"coins before the profit \"{profit.Value}\" {letters}: {coins.Count}");
        AssertApart(coins[0], profit, "the profit's coin");
    }

    [Theory]
    // window size, piece: the card of the stand above it, of a piece of the top row under it
    [InlineData(540, 960, "1")]
    [InlineData(405, 720, "1")]
    [InlineData(540, 960, "2")]
    [InlineData(1280, 720, "1")]
    public void TheLevelUpToastsStandOffTheCardWhoseButtonThePlayerKeepsPressing(int width, int height, string piece)
    {
        using var data = new TempFolder();
        using var shop = new ShopRun(data.Path);
        shop.StartShop();
        shop.Host.Resize(width, height);
        shop.Host.RunFrames(3);
        var card = shop.Panel!;
        card.ShowPanel(piece);
        shop.Host.RunFrames(90);
        var shown = card.upgradePanelRect!.GameObject.ActiveSelf ? card.upgradePanelRect : card.unlockPanelRect!;
        for (var i = 0; i < 3; i++)
            shop.Container.SendEvent(new FloatUIExRewardEvent(FurnitureExRewardType.AddProfit));
        var slots = new[] { card.exReward1Go!, card.exReward2Go!, card.exReward3Go! };
        var seen = 0;
        for (var frame = 0; frame < 30; frame++)
        {
            shop.Host.Step();
            var cardRect = Screen(shown);
            foreach (var slot in slots.Where(s => s.ActiveInHierarchy))
            {
                seen++;
                var tip = Screen(slot.Transform);
                Assert.False(tip.Overlaps(cardRect), $"frame {frame}: the tip {slot.Name} {tip} lies over the card {cardRect}");
                Assert.True(tip.YMin >= 0 && tip.YMax <= height, $"the tip {tip} leaves the {width} x {height} screen");
            }
        }
        Assert.True(seen > 0, "no tip was shown");
    }

    [Fact]
    public void ToastsThatComeTogetherStandOneUnderAnotherAndTheCardsTipsWaitTheirTurn()
    {
        using var data = new TempFolder();
        using var shop = new ShopRun(data.Path);
        var card = OpenCard(shop, 0);
        // a piece's level-up with three rewards and two gear profit toasts in the same moment
        for (var i = 0; i < 3; i++)
            shop.Container.SendEvent(new FloatUIExRewardEvent(FurnitureExRewardType.AddProfit));
        IdleGarrow.UI.MessageBox.CreateProfit("10", "2");
        IdleGarrow.UI.MessageBox.CreateProfit("12", "2");
        var slots = new[] { card.exReward1Go!, card.exReward2Go!, card.exReward3Go! };
        var tipsShown = 0;
        var wasShown = new bool[3];
        for (var frame = 0; frame < 400; frame++)
        {
            shop.Host.Step();
            var shown = slots.Where(s => s.ActiveInHierarchy).Select(s => ("card tip " + s.Name, Screen(s.Transform)))
                .Concat(EngineRuntime.Current.Scenes.AllScenes().SelectMany(sc => sc.RootObjects).SelectMany(r => r.GetComponentsInChildren<IdleGarrow.UI.MessageBox>())
                    .Where(b => b.GameObject.ActiveInHierarchy).Select(b => ("toast \"" + b.message + "\"", Screen(b.Transform)))).ToList();
            for (var a = 0; a < shown.Count; a++)
            {
                for (var b = a + 1; b < shown.Count; b++)
                {
                    var (na, ra) = shown[a];
                    var (nb, rb) = shown[b];
                    Assert.False(MathF.Min(ra.XMax, rb.XMax) > MathF.Max(ra.XMin, rb.XMin) && MathF.Min(ra.YMax, rb.YMax) > MathF.Max(ra.YMin, rb.YMin),
                        $"frame {frame}: {na} {ra} lies over {nb} {rb}");
                }
            }
            for (var i = 0; i < 3; i++)
            {
                if (slots[i].ActiveSelf && !wasShown[i])
                    tipsShown++;
                wasShown[i] = slots[i].ActiveSelf;
            }
        }
        // every tip had its turn: none was dropped for waiting
        Assert.Equal(3, tipsShown);
        Assert.Empty(card.unlockTips);
    }
}
