/*
 * Shows the map prefab for the player's current level and keeps the resource bar drawn over it.
 * InitWithPanelData replaces the map and then runs OnResume, which records both sorting orders
 * before raising them; OnClose writes the recorded orders back. The ordersSaved flag pairs those
 * two steps.
 */
using System.Globalization;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Main;

/// <summary>
/// The map of the current level's map, opened from the level-change panel. While it is on top the resource bar
/// stays above it; closing restores both orders.
/// </summary>
public sealed class MapLevelView : AbstractBasePanel
{
    public const string MapFolder = "UI/Prefab/Widget/Map/";

    public CustomButton? closeButton;
    public RectTransform? content;

    private UISystem? ui;
    private int resourcesViewCurrentSortingOrder;
    private int thisViewCurrentSortingOrder;
    private bool created;
    private bool ordersSaved;
    private GameObject? map;

    /// <summary>The template path of the map shown, empty when none loaded.</summary>
    public string MapPath { get; private set; } = "";

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        LanguageCaption.RefreshAll(GameObject);
        ui = GetSystem<UISystem>(autoCreate: false);
        // Guards against a second initialisation of the same instance adding the close handlers
        // twice.
        if (!created)
        {
            created = true;
            closeButton?.OnClick.AddListener(CloseSelf);
            Listen<GotoEvent>(_ => CloseSelf());
        }
        var level = GetModel<UserDataModel>()?.GetUserData().LevelId ?? 1;
        var indexName = LevelTemplateByte.Instance?.Tem(level.ToString(CultureInfo.InvariantCulture))?.levelIndexName ?? "1-1";
        // The part before the dash picks the map: "3-12" gives "3" and the path ends in "Map3". A
        // name with no dash, or one starting with it, is used whole.
        var dash = indexName.IndexOf('-', StringComparison.Ordinal);
        var mapNumber = dash > 0 ? indexName[..dash] : indexName;
        MapPath = MapFolder + "Map" + mapNumber;
        if (map is not null)
            Destroy(map);
        // Cleared so that a missing template leaves no reference to the destroyed map.
        map = null;
        MainScreenTemplates.EnsureRegistered();
        if (Templates.Exists(MapPath) && content is not null)
        {
            map = UiTemplates.Spawn(Templates.Get(MapPath)!, content);
            map.GetComponent<MapPrefab>()?.Init();
        }
        else
            Garrow.Engine.Log.Warning("[MapLevelView] no map template " + MapPath);
        OnResume();
    }

    public override void OnResume()
    {
        var config = GetSystem<GlobalConfigSystem>(autoCreate: false)?.GameConfig ?? new GameConfig();
        var bar = ui?.GetOpenedPanel<ResourcesView>();
        // Only the first resume records; a later one would store the raised orders as the ones to
        // restore.
        if (!ordersSaved)
        {
            ordersSaved = true;
            thisViewCurrentSortingOrder = GetSortingOrder();
            resourcesViewCurrentSortingOrder = bar?.GetSortingOrder() ?? 0;
        }
        // The panel sits 200 below the bar: a configured order of 1000 gives 800 here and 1000
        // there.
        SetSortingOrder(config.resourcesViewOrderInLayer - 200);
        bar?.SetSortingOrder(config.resourcesViewOrderInLayer);
    }

    public override void OnClose()
    {
        if (ordersSaved)
        {
            ui?.GetOpenedPanel<ResourcesView>()?.SetSortingOrder(resourcesViewCurrentSortingOrder);
            SetSortingOrder(thisViewCurrentSortingOrder);
            // Lets the next opening record fresh orders.
            ordersSaved = false;
        }
    }

    private void CloseSelf() => ui?.ClosePanel<MapLevelView>();
}
