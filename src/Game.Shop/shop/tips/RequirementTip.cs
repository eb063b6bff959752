using System.Globalization;
using Garrow.Engine;
using Garrow.Engine.UI;
using IdleGarrow.App;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Shop;

/// <summary>The product pictures of the customers' bubbles, by furniture id (a feature or a test registers its own).</summary>
public interface IProductIcons
{
    string? IconOf(string furnitureId);
}

/// <summary>
/// The bubble over a customer: the icon of the wanted product and the count still needed. It fades in and out over
/// 0.2 s; equipping or taking off the product's slot changes its icon while it shows.
/// </summary>
public sealed class RequirementTip : FloatBase
{
    /// <summary>The icon shown when the product's picture has no sheet.</summary>
    public const string PlaceholderIcon = "icon_1";

    private static readonly HostValue<HashSet<string>> warnedIdsValue = HostValue.Made<HashSet<string>>(static () => new HashSet<string>(StringComparer.Ordinal));
    private static HashSet<string> warnedIds => warnedIdsValue.Value;

    public DynamicTextureHolder? spHolder;
    public Text? countTxt;
    public CanvasGroup? canvasGroup;
    private TipFade changeSeq;
    private string resId = string.Empty;

    /// <summary>
    /// The product picture of a furniture id in <paramref name="architecture"/>: its <see cref="IProductIcons"/> when a
    /// feature that knows the worn equipment registered one, else the equipment icon of the piece's default weapon.
    /// </summary>
    public static string? IconOf(IArchitecture architecture, string furnitureId) =>
        architecture.GetUtility<IProductIcons>() is { } icons
            ? icons.IconOf(furnitureId)
            : Equipment.EquipmentFormulas.GetIdleEquipmentConfigByFurnitureId(architecture, furnitureId)?.equipmentIcon;

    public string ResId => resId;

    public string IconName => spHolder?.SpriteName ?? string.Empty;

    public float Alpha => canvasGroup?.Alpha ?? 1f;

    protected override void OnInit()
    {
        if (Architecture.CurrentArchitecture is null)
            return;
        RegisterEvent<EquipEquipmentEvent>(e => OnSlotChanged(e.slot)).UnRegisterWhenSceneObjectDestroyed(this);
        RegisterEvent<DisEquipEquipmentEvent>(e => OnSlotChanged(e.slot)).UnRegisterWhenSceneObjectDestroyed(this);
    }

    public void ShowTip(string requirementId, int count, bool startHidden)
    {
        ShowTip();
        resId = requirementId;
        RefreshIcon();
        SetCount(count);
        changeSeq.Kill();
        if (canvasGroup is not null)
            canvasGroup.Alpha = 0f;
        if (!startHidden)
            FadeShowRequirement();
    }

    public void SetCount(int count)
    {
        if (countTxt is not null)
            countTxt.Value = CountText(count);
    }

    public void FadeShowRequirement() => changeSeq.Start(canvasGroup?.Alpha ?? 0f, 1f, 0.2f);

    public void FadeHideRequirement() => changeSeq.Start(canvasGroup?.Alpha ?? 1f, 0f, 0.2f);

    protected override void Logic()
    {
        if (changeSeq.Running)
        {
            changeSeq.Step(DeltaTime);
            if (canvasGroup is not null)
                canvasGroup.Alpha = changeSeq.Value;
        }
    }

    private void OnSlotChanged(int slot)
    {
        if (isShow && slot.ToString(CultureInfo.InvariantCulture) == resId)
            RefreshIcon();
    }

    /// <summary>
    /// Shows the product's icon; a product without a sheet row gets the placeholder (one log line per id) instead of
    /// keeping the previous customer's icon.
    /// </summary>
    public void RefreshIcon()
    {
        if (spHolder is null)
            return;
        var icon = IconOf(GetArchitecture(), resId);
        if (string.IsNullOrEmpty(icon) || GameUtils.GetImageAtlas(icon) is null)
        {
            if (warnedIds.Add(resId))
                LogWarning("no icon sheet row for the product of furniture " + resId + "; a placeholder is shown");
            icon = PlaceholderIcon;
        }
        if (spHolder.SpriteName != icon)
            UiUtils.SetSprite(spHolder, icon);
    }

    // PERF: the counts a wish can have are few; their texts are made once
    private static readonly string[] countTexts = Enumerable.Range(0, 32).Select(i => "x" + i.ToString(CultureInfo.InvariantCulture)).ToArray();

    private static string CountText(int count) => count >= 0 && count < countTexts.Length ? countTexts[count] : "x" + count.ToString(CultureInfo.InvariantCulture);

    /// <summary>Forgets which ids were already reported (tests).</summary>
    public static void ResetWarnings() => warnedIds.Clear();
}
