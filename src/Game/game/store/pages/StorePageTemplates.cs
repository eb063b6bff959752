using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.UI;
using IdleGarrow.UI;
using static IdleGarrow.Main.MainLook;

namespace IdleGarrow.Store;

/// <summary>The templates of the store pages and the level-bonus panel, at their panel paths.</summary>
public static class StorePageTemplates
{
    // this feature's captions
    public const string BonusTitleId = "51000", BonusEmptyId = "51001", BonusOfferId = "51002";

    public static readonly Vector2 BonusCell = new(900, 190);

    private static readonly (string Path, Action<UiBuilder> Build)[] all =
    [
        (UISystem.PanelPath(nameof(LevelBounsView)), BuildLevelBounsView),
    ];

    public static void EnsureRegistered()
    {
        foreach (var (path, build) in all)
        {
            if (!Templates.Exists(path))
                UiTemplates.RegisterUi(path, build);
        }
    }

    private static Vector2 V(float x, float y) => new(x, y);

    // ---- level bonuses

    private static void BuildLevelBounsView(UiBuilder b)
    {
        b.Stretch().Canvas(0).Image(null, Dim);
        var view = b.GameObject.AddComponent<LevelBounsView>();
        view.hideOnClose = true;
        // a tap beside the panel closes it
        view.closeArea = AddButton(b);
        view.closeArea.needClickAudio = false;
        b.Child("Panel", out var panel, p => p.Size(980, 1500).Panel());
        Caption(Label(panel, "Title", "", 56, V(0, 680), V(760, 80), UiLook.Ink), BonusTitleId, "Level bonuses");
        view.closeButton = TextButton(panel, "Close", "✕", V(430, 680), V(90, 90), UiLook.Danger, out _, 48);

        panel.Child("Offer", out var offer, o => o.Pos(0, 500));
        view.immediatelyItem = ViewWidgets.LevelBonusCellOn(offer, BonusCell);
        offer.Child("Tag", t => t.Size(260, 44).Pos(-BonusCell.X / 2 + 150, BonusCell.Y / 2 + 4).Image(UiLook.ButtonSprite, UiLook.Gold, raycastTarget: false));
        Caption(Label(offer, "TagText", "", 28, V(-BonusCell.X / 2 + 150, BonusCell.Y / 2 + 4), V(250, 40), UiLook.Ink), BonusOfferId, "Instant offer");

        const float listHeight = 1040;
        panel.Child("List", out var list, l => l.Size(BonusCell.X + 20, listHeight).Pos(0, -170).ScrollView(out _));
        view.scrollView = ViewWidgets.ListOn<LevelBounsScrollView, LevelBounsItem>(list, BonusCell,
            cell => ViewWidgets.LevelBonusCellOn(cell, BonusCell), V(0, 12));
        view.scrollView.paddingLeft = 10;
        view.scrollView.paddingTop = 10;

        panel.Child("Empty", out var empty, e => e.Size(800, 200).Pos(0, -170).Active(false));
        Caption(Label(empty, "Text", "", 40, V(0, 0), V(780, 180), UiLook.Ink, bold: false), BonusEmptyId, "Every bonus of this level is bought");
        view.emptyMark = empty.GameObject;
    }
}
