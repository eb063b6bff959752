using System.Globalization;
using Garrow.Engine.UI;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;

namespace IdleGarrow.Equipment;

/// <summary>
/// What the worn pieces give together: the total profit bonus and, per attribute, the summed values of every worn
/// piece. It shows the state of its opening and follows no later change while it stays open.
/// </summary>
public sealed class IdleEquipmentIncreaseView : AnimationViewBase
{
    /// <summary>The fixed text of the profit row's caption.</summary>
    public const string TotalBonusText = "39";

    public CustomButton? closeButton;
    public Text? totalText;

    /// <summary>Row 0 is the profit row; rows 1 onward show the attributes by id.</summary>
    public List<IdleEquipmentEntry> entries = [];

    private readonly SortedDictionary<int, int> totals = [];
    private bool created;

    /// <summary>The attribute totals of the last opening, by attribute id (tests read it).</summary>
    public IReadOnlyDictionary<int, int> Totals => totals;

    private UISystem? Ui => Owner as UISystem ?? GetSystem<UISystem>(autoCreate: false);

    public override void InitWithPanelData(BasePanelData? data)
    {
        base.InitWithPanelData(data);
        if (!created)
        {
            created = true;
            closeButton?.OnClick.AddListener(() => Ui?.ClosePanel<IdleEquipmentIncreaseView>());
        }
        Build();
    }

    private void Build()
    {
        var model = GetModel<IdleEquipmentModel>();
        var tables = EquipmentServices.Tables(GetArchitecture());
        var sum = 0f;
        totals.Clear();
        if (model is not null)
        {
            foreach (var piece in model.GetAlreadyEquiped())
            {
                if (tables.Template(piece.TempId ?? string.Empty) is not { } row)
                    continue;
                sum += model.GetEquipmentBaseProfit(row.rarity, piece.Level);
                foreach (var (id, value) in GameUtils.GetIdleEquipmentAttributeId(row.attrString).Values)
                    totals[id] = totals.TryGetValue(id, out var had) ? had + value : value;
            }
        }
        if (entries.Count > 0)
        {
            // the profit row keeps the whole percentage; it never switches to the short number form
            var percent = Math.Round(sum * 100.0, MidpointRounding.AwayFromZero).ToString(CultureInfo.InvariantCulture);
            entries[0].GameObject.SetActive(true);
            entries[0].Refresh("icon_lv1", GameUtils.GetText(TotalBonusText, "Total bonus"), "+" + percent + "%");
            entries[0].SetUp(false);
        }
        if (totalText is not null)
        {
            totalText.Value = "+" + Tools.GetNumberSampleStr(sum * 100.0) + "%";
            totalText.Color = GameUtils.BonusFigureColor((model?.GetTotalIncrease() ?? 0f) / EquipmentViewKit.TargetShare(GetArchitecture(), tables), UiLook.Accent);
        }
        using var pair = totals.GetEnumerator();
        for (var i = 1; i < entries.Count; i++)
        {
            var row = entries[i];
            if (!pair.MoveNext())
            {
                row.GameObject.SetActive(false);
                continue;
            }
            var (id, total) = (pair.Current.Key, pair.Current.Value);
            var attr = IdleEquipmentAttrTemplateByte.Instance?.Tem(id.ToString(CultureInfo.InvariantCulture));
            row.GameObject.SetActive(true);
            row.Refresh("icon_lv" + ((attr?.attRarity ?? 0) + 1).ToString(CultureInfo.InvariantCulture),
                GameUtils.GetLanguage(attr?.attrName ?? string.Empty), "+" + total.ToString(CultureInfo.InvariantCulture) + "%");
            row.SetUp(false);
        }
    }
}
