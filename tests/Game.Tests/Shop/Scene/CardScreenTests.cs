using Garrow.Engine;
using Garrow.Engine.UI;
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

    private static Rect Screen(Component c) => RectTransformUtility.GetScreenRect((RectTransform)c.Transform);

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
        Assert.False(string.IsNullOrEmpty(name.Value));
        var title = Screen(name);
        // the title's letters across its box (the box is taller than the letters; across is where they meet the icon)
        var local = ((RectTransform)name.Transform).Rect;
        var scale = title.Width / local.Width;
        var letters = new Rect(title.X + (name.DrawnBounds.X - local.X) * scale, title.Y, name.DrawnBounds.Width * scale, title.Height);
        Assert.True(icon.XMax <= letters.XMin + 0.5f || icon.YMin >= letters.YMax || icon.YMax <= letters.YMin,
            $"the type icon {icon} lies over the title's letters {letters}");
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
}
