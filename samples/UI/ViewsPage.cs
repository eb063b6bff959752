/*
 * Lays out a gallery page of game widgets and fills them from records written in the code and from
 * table rows. Build works down the page: for each section it makes a box through Area, adds the
 * widgets and keeps most of them in a ViewsPageWidgets, which it publishes as Last at the end. One
 * Fakes instance answers the cells with fixed rules and notes their calls; it is offered through a
 * container attached to the content node and, for mail, through each cell's Host. RigPreview
 * creates the skeleton preview in another container.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Animation;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using IdleGarrow.Save;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;
using QZLibraryGameMail;

namespace Garrow.Samples.UI;

/// <summary>What the "views" page built (for tests and the screenshot check).</summary>
public sealed class ViewsPageWidgets
{
    public List<ItemIcon> Rarities { get; } = [];
    public List<ResourcesItem> Resources { get; } = [];
    public PageView? Pager { get; set; }
    public Dropdown? Dropdown { get; set; }
    public List<IdleEquipmentBagItem> BagCells { get; } = [];
    public List<MailItem> Mails { get; } = [];
    /// <summary>
    /// Holds up to two cells, and none when the offer table is not loaded; Tasks depends on its own
    /// table in the same way.
    /// </summary>
    public List<LevelBounsItem> Offers { get; } = [];
    public PassLevelItem? PassRow { get; set; }
    public List<PassTaskItem> Tasks { get; } = [];
    /// <summary>
    /// Stays null when the preview could not be created, while RigImage is set either way.
    /// </summary>
    public RenderSkeletonInUI? Rig { get; set; }
    public RawImage? RigImage { get; set; }
    /// <summary>
    /// Created with each result object, so every Build starts with an empty call list.
    /// </summary>
    public ViewsPage.Fakes Fakes { get; } = new();
}

/// <summary>
/// The gallery's "views" page: item icons of every rarity with counts and stars, resource counters, a pager on its
/// second page, bag cells in each look, read and unread mail, offers the player can and cannot pay, a pass row and
/// its tasks, the open dropdown and a live rig preview, all filled from records of their own.
/// </summary>
public static class ViewsPage
{
    public const string Name = "views";

    /// <summary>
    /// Null until a Build has run to its end; a later Build replaces it.
    /// </summary>
    public static ViewsPageWidgets? Last { get; private set; }

    /// <summary>Recording stand-ins for the systems the cells call.</summary>
    public sealed class Fakes : IBagCellRules, IBagSelection, IMailCellHost, IPassCellHost
    {
        /// <summary>
        /// Calls in the order they came, as plain text: opening the detail of the first filled bag
        /// cell adds "detail 3003:1010".
        /// </summary>
        public List<string> Calls { get; } = [];

        /// <summary>
        /// Looks in the real table, and gives null when that table is not loaded.
        /// </summary>
        public IdleEquipmentTemplate? GetTempInfo(string tempId) => IdleEquipmentTemplateByte.Instance?.Tem(tempId);

        /// <summary>
        /// Ids 1 and 2 are the UniqueId values of the two equipment records in Build, so changing
        /// them there changes which cell looks equipped and which looks better.
        /// </summary>
        public bool IsEquipped(IdleEquipmentDataT item) => item.UniqueId == 1;

        public bool IsBetterThanNow(IdleEquipmentDataT item) => item.UniqueId == 2;

        public bool CanCraftMap(IdleEquipmentDataT item) => true;

        public bool CanCraftRandomMap() => true;

        public void OpenDetail(BagItem item) => Calls.Add("detail " + item.ItemId);

        public bool CheckIsSelect(BagItem item) => false;

        public List<MailContentInfoItem> GetMailContentInfoItemList() => [];

        public List<MailContentInfoItem> GetNotificationContentInfoItemList() => [];

        public void TrackMail(int action, int type, int id) => Calls.Add("track mail " + id);

        /// <summary>
        /// Only notes the claim; null tells the caller that no reward was handed out.
        /// </summary>
        public RewardItem? TryGetLevelReward(int level, EPassRank rank, bool immediateSave)
        {
            Calls.Add("claim " + level + " " + rank);
            return null;
        }

        public void GetTaskReward(string key) => Calls.Add("task " + key);
    }

    /// <summary>
    /// Adds a named box under the content and returns its builder; a null title leaves out the
    /// heading. The heading is 36 high and centred 18 below the top edge: in a box 150 high it sits
    /// at 75 - 18 = 57 and reaches exactly to the edge at 75.
    /// </summary>
    private static UiBuilder Area(RectTransform content, string name, Vector2 size, Vector2 pos, string? title)
    {
        var b = UiBuilder.Wrap(content).Child(name, out var area, a => a.Size(size.X, size.Y).Pos(pos.X, pos.Y));
        _ = b;
        if (title is not null)
            WidgetGallery.Label(area.Rect, "Title", title, 30, new Vector2(0, size.Y / 2 - 18), new Vector2(size.X, 36));
        return area;
    }

    public static void Build(RectTransform content)
    {
        ArgumentNullException.ThrowIfNull(content);
        // Done before any cell is filled, so that their texts can be looked up; a false result
        // does not stop the page.
        TableLoader.LoadLanguageTable();
        var w = new ViewsPageWidgets();
        // the bag cells read their rules from their container: the page's own, holding the fakes
        var scope = new Keelwork.Architecture();
        // Both interfaces are registered with the same object, so calls from either kind of cell
        // land in one list. The registrations come before the first cell is made.
        scope.RegisterUtility<IBagCellRules>(w.Fakes);
        content.GameObject.AddComponent<Keelwork.ArchitectureScopeNode>().Architecture = scope;
        scope.RegisterUtility<IPassCellHost>(w.Fakes);

        // item icons of every rarity, with counts and one or two stars
        var icons = Area(content, "Icons", new Vector2(1060, 150), new Vector2(0, 800), "item icons: rarity 1 to 10");
        for (var r = 1; r <= 10; r++)
        {
            // The lambda captures this copy, which is new on each pass; r is a single variable
            // shared by the whole loop. The index copies in the loops below serve the same
            // purpose.
            var rarity = r;
            // Ten icons at a pitch of 106 run from -477 to -477 + 9 * 106 = 477, which centres the
            // row.
            icons.Child("Icon" + r, out var cell, c => c.Pos(-477 + (rarity - 1) * 106, -20));
            var icon = ViewWidgets.ItemIconOn(cell, 100);
            // The art cycles through four sprites while the rarity keeps rising: rarity 4 uses
            // gear_1004, rarity 5 is back at gear_1001, and rarity 10 uses gear_1002 with a count
            // of 3500.
            icon.InitBattleGear("gear_100" + (1 + (rarity - 1) % 4), rarity, rarity * 350);
            w.Rarities.Add(icon);
        }

        // counters, a tag and the other icon looks
        var bar = Area(content, "Bar", new Vector2(1060, 110), new Vector2(0, 665), null);
        bar.Child("Coins", out var coins, c => c.Pos(-370, 0));
        var coin = ViewWidgets.ResourcesItemOn(coins);
        coin.Init("1001:1001", Tools.GetNumberSampleStr(1234567), _ => { });
        bar.Child("Diamonds", out var diamonds, c => c.Pos(-50, 0));
        var diamond = ViewWidgets.ResourcesItemOn(diamonds);
        diamond.Init("1000:1000", "360", _ => { });
        w.Resources.Add(coin);
        w.Resources.Add(diamond);
        bar.Child("Tag", out var tag, c => c.Pos(190, 0));
        ViewWidgets.TagItemOn(tag).SetTip("NEW");
        bar.Child("Equip", out var equip, c => c.Pos(330, 0));
        var equipIcon = ViewWidgets.ItemIconOn(equip, 100);
        // Null when the table is not loaded or no row has a forge id; InitEquipment then receives
        // that null.
        var forged = IdleEquipmentTemplateByte.Instance?.Data.FirstOrDefault(x => !string.IsNullOrEmpty(x.forgeId));
        equipIcon.InitEquipment(forged, 0, isForged: false);
        equipIcon.SetLevelShow(true, 7);
        bar.Child("Desc", out var desc, c => c.Pos(460, 0));
        ViewWidgets.ItemIconOn(desc, 100).InitDescReward("item_boost", "x2", 0.6f);

        // a pager on its second page (the second dot lit), and the open dropdown
        var pagerArea = Area(content, "PagerArea", new Vector2(520, 300), new Vector2(-265, 470), "page view: page 2 of 4");
        pagerArea.Child("Pager", out var pagerBox, p => p.Pos(0, -20));
        w.Pager = ViewWidgets.PagerOn(pagerBox, new Vector2(480, 230), 4, (page, i) =>
            page.Child("Text", t => t.Stretch(20, 40, 20, 20).Label("Page " + (i + 1), 56, UiLook.Ink, bold: true)));
        w.Pager.autoInit = false;
        // Pages count from 0, so 1 is the second page, whose text reads "Page 2".
        w.Pager.GotoPage(1, false);
        var dropArea = Area(content, "DropdownArea", new Vector2(520, 300), new Vector2(265, 470), "dropdown, open");
        dropArea.Child("Dropdown", out var dropBox, d => d.Pos(0, 76));
        w.Dropdown = ViewWidgets.DropdownOn(dropBox, new Vector2(420, 58), 3);
        // The callback passes the chosen index back to Refresh. It reads the dropdown from w when
        // it runs, after the assignment above.
        w.Dropdown.Init(["English", "中文", "Deutsch"], 0, i => w.Dropdown!.Refresh(i));
        w.Dropdown.Show();

        // bag cells: empty, equipped (selected), a better blueprint (better mark and red point), materials
        var bag = Area(content, "Bag", new Vector2(1060, 240), new Vector2(0, 205), "bag cells: empty, selected, better, red point");
        BagItem?[] items =
        [
            null,
            new BagItem { ItemId = "3003:1010", Count = 1, ItemData = new IdleEquipmentDataT { UniqueId = 1, TempId = "1010", Level = 12, ForgeState = true } },
            new BagItem { ItemId = "3003:1011", Count = 1, ItemData = new IdleEquipmentDataT { UniqueId = 2, TempId = "1011", Level = 1, ForgeState = false } },
            new BagItem { ItemId = IdleEquipmentModel.RandomMapItemId, Count = 3 },
        ];
        for (var i = 0; i < items.Length; i++)
        {
            var index = i;
            // Four cells at a pitch of 220 stand at -330, -110, 110 and 330, centred in the area.
            bag.Child("Cell" + i, out var cellBox, c => c.Pos(-330 + index * 220, -18));
            var cell = ViewWidgets.BagCellOn(cellBox, 180);
            cell.UpdateIndexBag(i, items[i]);
            w.BagCells.Add(cell);
        }

        // mail: unread with a gift, read
        var mail = Area(content, "Mail", new Vector2(1060, 280), new Vector2(0, -50), "mail: unread, read");
        MailContentInfoItem[] mails =
        [
            new() { id = 1, type = 1, isRead = false, title = "Welcome to the street", sendTime = 1_767_000_000, mailRewardItemList = [new MailAttachmentItem { type = 1000, id = "1000", count = 50 }] },
            new() { id = 2, type = 1, isRead = true, title = "Season results", sendTime = 1_766_500_000 },
        ];
        for (var i = 0; i < mails.Length; i++)
        {
            var index = i;
            // Rows 110 high at a pitch of 122 leave a gap of 12, at y 40 and -82.
            mail.Child("Mail" + i, out var m, c => c.Pos(0, 40 - index * 122));
            var cell = FeatureCellWidgets.MailCellOn(m, new Vector2(960, 110));
            // Set before UpdateIndex, so the cell already has its host when it is filled.
            cell.Host = w.Fakes;
            cell.UpdateIndex(i, mails[i]);
            w.Mails.Add(cell);
        }

        // level bonus offers: affordable (white price) and too dear (red)
        var offers = Area(content, "Offers", new Vector2(1060, 300), new Vector2(0, -340), "offers: affordable, too dear");
        // Without the table the array is empty, and the section keeps its heading but shows no
        // offers.
        var rows = LevelBounsTemplateByte.Instance?.Data.Take(2).ToArray() ?? [];
        for (var i = 0; i < rows.Length; i++)
        {
            var index = i;
            offers.Child("Offer" + i, out var o, c => c.Pos(0, 46 - index * 136));
            var cell = FeatureCellWidgets.LevelBonusCellOn(o, new Vector2(960, 124));
            // The predicate ignores the price it is given: the first offer can be paid and the
            // second cannot, whatever the table says.
            cell.UpdateIndex(i, new SceneBounsUpgradeLevelDataT { Id = rows[i].key }, _ => index == 0, _ => { });
            w.Offers.Add(cell);
        }

        // a pass row and two tasks
        var pass = Area(content, "Pass", new Vector2(1060, 410), new Vector2(0, -705), "pass: a level row and tasks");
        pass.Child("Row", out var row, c => c.Pos(0, 85));
        w.PassRow = ViewWidgets.PassLevelCellOn(row, new Vector2(960, 150));
        w.PassRow.UpdateIndex(0, new PassDataT { CurrenExp = 150, IsPro = true, PassLevelList = [new PassLevelDataT { PassLevel = 1, FreeState = true }] });
        var taskRows = BattlePassDailyTaskTemplateByte.Instance?.Data.Take(2).ToArray() ?? [];
        for (var i = 0; i < taskRows.Length; i++)
        {
            var index = i;
            pass.Child("Task" + i, out var t, c => c.Pos(-100, -55 - index * 118));
            var cell = ViewWidgets.PassTaskCellOn(t, new Vector2(760, 108));
            // A parameter that is not a number leaves target at 0, which the next line allows for.
            _ = int.TryParse(taskRows[i].param0, out var target);
            // The first task stops one short of its target and the second goes two past it:
            // targets of 5 give 4 and 7. With a target of 0, Max keeps the first at 0 instead of
            // -1.
            cell.UpdateIndex(i, taskRows[i], new DailyTaskDataT { TaskID = taskRows[i].key, TaskProgress = index == 0 ? Math.Max(0, target - 1) : target + 2 });
            w.Tasks.Add(cell);
        }

        // a live rig preview in the corner of the pass area
        pass.Child("Rig", out var rigBox, c => c.Size(200, 230).Pos(420, -115).Image(UiLook.PanelSprite, UiLook.Paper));
        // Child hands back the parent's builder, so the new node is looked up by name under it
        // before the RawImage is added.
        w.RigImage = rigBox.Child("Image", out var image, i => i.Size(190, 190).Pos(0, 12)).Rect.Find("Image")!.GameObject.AddComponent<RawImage>();
        // Keeps the picture from catching pointer events meant for what lies beneath it.
        w.RigImage.RaycastTarget = false;
        WidgetGallery.Label(rigBox.Rect, "Caption", "rig", 26, new Vector2(0, -96), new Vector2(190, 30)).Color = UiLook.Ink;
        w.Rig = RigPreview(w.RigImage);
        Last = w;
    }

    /// <summary>
    /// Returns null when the system creates no rig; the caller stores that null and the page still
    /// completes.
    /// </summary>
    private static RenderSkeletonInUI? RigPreview(RawImage image)
    {
        // Selects the sprites before the rig that will use them is created.
        CharacterArt.UseAsRigSprites();
        var rigs = new RenderSkeletonInUISystem();
        // The system gets a fresh container, separate from the page's scope, and its data is reset
        // before the first rig is requested.
        new Architecture().RegisterSystem(rigs);
        rigs.ResetData();
        var rig = rigs.CreateRenderSkeletonInUI(nameof(ViewsPage), 0.8f);
        if (rig is null)
            return null;
        // The result of Init2 is discarded, so ShowIn runs whatever it returned.
        _ = rig.Init2("UI/Model/Hero", new Vector3(0, -0.62f, 0));
        rig.ShowIn(image);
        return rig;
    }
}
