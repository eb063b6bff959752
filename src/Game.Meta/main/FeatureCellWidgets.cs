using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using IdleGarrow.State;

namespace IdleGarrow.UI;

/// <summary>The list cells of the mail and the level bonuses, built from the view widgets' parts.</summary>
public static class FeatureCellWidgets
{
    /// <summary>The red point's red, dark enough for its white "!" to read at 5:1.</summary>
    public static Color RedPointRed { get; } = new(0.78f, 0.22f, 0.2f, 1);

    /// <summary>The level bonus's buy button: dark while the bonus can be bought, pale while it cannot.</summary>
    public static Color BuyReady { get; } = UiLook.Sky;

    public static Color BuyOutOfReach { get; } = Color.White;

    public static MailItem MailCellOn(UiBuilder b, Vector2 size)
    {
        b.Size(size.X, size.Y).Image(UiLook.PanelSprite, UiLook.Paper);
        var cell = b.GameObject.AddComponent<MailItem>();
        cell.detailBtn = ViewWidgets.ButtonOn(b);
        cell.mailIconGo = ViewWidgets.Badge(b, "Unread", "\u2709", UiLook.Danger, size.Y * 0.6f, new Vector2(-size.X / 2 + size.Y * 0.5f, 0));
        cell.mailReadIconGo = ViewWidgets.Badge(b, "Read", "\u2709", UiLook.Muted, size.Y * 0.6f, new Vector2(-size.X / 2 + size.Y * 0.5f, 0));
        cell.titleText = ViewWidgets.TextOn(b, "Title", new Vector2(size.X - 320, size.Y * 0.5f), new Vector2(0, size.Y * 0.16f), 34, bold: true, align: TextAnchor.MiddleLeft);
        cell.sendTimeText = ViewWidgets.TextOn(b, "Time", new Vector2(size.X - 320, size.Y * 0.4f), new Vector2(0, -size.Y * 0.22f), 26, new Color(0.4f, 0.4f, 0.45f, 1), TextAnchor.MiddleLeft);
        cell.itemIcon = ViewWidgets.Badge(b, "Gift", "\u2605", UiLook.Gold, size.Y * 0.45f, new Vector2(size.X / 2 - size.Y * 0.5f, 0));
        return cell;
    }

    public static LevelBounsItem LevelBonusCellOn(UiBuilder b, Vector2 size)
    {
        b.Size(size.X, size.Y).Image(UiLook.PanelSprite, UiLook.Paper);
        var cell = b.GameObject.AddComponent<LevelBounsItem>();
        cell.bgHolder = b.GameObject.AddComponent<DynamicTextureHolder>();
        cell.iconHolder = ViewWidgets.Holder(b, "Icon", size.Y * 0.7f, new Vector2(-size.X / 2 + size.Y * 0.55f, 0));
        // the corner badge sits on the picture's top corner and ends short of the name's first letter
        var nameLeft = -size.X * 0.05f - size.X * 0.25f;
        var badge = size.Y * 0.3f;
        cell.jiaobiaoHolder = ViewWidgets.Holder(b, "Badge", badge, new Vector2(nameLeft - badge * 0.5f - 6f, size.Y * 0.28f));
        cell.nameText = ViewWidgets.TextOn(b, "Name", new Vector2(size.X * 0.5f, size.Y * 0.4f), new Vector2(-size.X * 0.05f, size.Y * 0.18f), 32, bold: true, align: TextAnchor.MiddleLeft);
        cell.effectText = ViewWidgets.TextOn(b, "Effect", new Vector2(size.X * 0.5f, size.Y * 0.4f), new Vector2(-size.X * 0.05f, -size.Y * 0.2f), 26, new Color(0.35f, 0.35f, 0.4f, 1), TextAnchor.MiddleLeft);
        b.Child("Buy", out var buy, x => x.Size(size.X * 0.26f, size.Y * 0.56f).Pos(size.X * 0.34f, 0).Image(UiLook.ButtonSprite, UiLook.Sky));
        cell.buyButton = ViewWidgets.ButtonOn(buy);
        cell.priceText = ViewWidgets.TextOn(buy, "Price", new Vector2(size.X * 0.18f, size.Y * 0.5f), new Vector2(size.X * 0.03f, 0), 32, Color.White, bold: true);
        // the price's currency as its own icon, the same pictures as the resource bar's counters
        cell.coinIcon = IdleGarrow.Main.MainLook.Icon(buy, "Coin", CurrencyMarks.IconNames[1], size.Y * 0.34f, new Vector2(-size.X * 0.09f, 0)).GameObject;
        cell.diamondIcon = IdleGarrow.Main.MainLook.Icon(buy, "Diamond", CurrencyMarks.IconNames[0], size.Y * 0.34f, new Vector2(-size.X * 0.09f, 0)).GameObject;
        cell.rvIcon = ViewWidgets.Badge(buy, "Rv", "\u25B6", UiLook.Accent, size.Y * 0.3f, new Vector2(-size.X * 0.09f, 0));
        cell.coinIcon.SetActive(true);
        cell.diamondIcon.SetActive(false);
        cell.rvIcon.SetActive(false);
        cell.redPoint = ViewWidgets.Badge(b, "RedPoint", "!", RedPointRed, 36, new Vector2(size.X / 2 - 24, size.Y / 2 - 20));
        // a bonus out of reach keeps its button opaque: pale, so that its red price reads on it
        cell.buyButton.Colors = ColorBlock.Default with { DisabledColor = Color.White };
        return cell;
    }
}
