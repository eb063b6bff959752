/*
 * Creates short-lived toasts in four forms that share one path. Each Create method picks a
 * template, packs its values into a single message string and passes Show a fill method that knows
 * that template's child paths. Show takes an object from UiUtils, gives it the next sorting order
 * and calls Rise, which fills the texts and starts the movement. The process of releasing a
 * sorting order runs through ReleaseLayer, from the rise or from OnDestroy.
 */
using System.Globalization;
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Tweening;
using Garrow.Engine.UI;
using IdleGarrow.State;
using IdleGarrow.Tables;
using Keelwork;

namespace IdleGarrow.UI;

/// <summary>
/// A toast that rises and vanishes: pooled under the UI root, sorted above every panel (from 3000 up, one step per
/// toast alive), risen over 1.5 s and given back to the pool.
/// </summary>
public sealed class MessageBox : Component
{
    public const string LevelUpSound = "SFX_Common_Battle_LevelUp";

    /// <summary>The canvas order of the next toast; counts the toasts alive above 3000.</summary>
    private static readonly HostValue<int> defaultLayerValue = new(3000);
    /// <summary>
    /// With no toast alive the next one gets 3000 and the counter moves to 3001; each release
    /// lowers it by one.
    /// </summary>
    public static int DefaultLayer { get => defaultLayerValue.Value; set => defaultLayerValue.Value = value; }

    /// <summary>Where toasts go: the current container's UI overlay (its UI system's root).</summary>
    internal static Transform? ToastRoot() => UiOverlay.Of(Architecture.CurrentArchitecture).ToastRoot();

    public string message = "";
    public Tween? MoveTween;
    /// <summary>
    /// True while this toast still owes the counter one decrement.
    /// </summary>
    private bool holdsLayer;

    public static MessageBox? Create(string message) => Show(ToastTemplates.Plain, "MessageBox", message, 200, FillPlain);

    public static MessageBox? CreateProfit(string afterProfit, string deltaProfit) =>
        Show(ToastTemplates.Profit, "MessageProfitBox", FormatProfit(GameUtils.GetLanguage("363"), afterProfit, deltaProfit), 50, FillProfit);

    // a translated text with a broken placeholder must not take the toast (and its caller) down
    internal static string FormatProfit(string format, string afterProfit, string deltaProfit)
    {
        // With a broken format, values "500" and "20" come out as "500 (+20)", and the error is
        // logged.
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, afterProfit, deltaProfit);
        }
        catch (FormatException)
        {
            Log.Error("[MessageBox] language text 363 is not a valid format: " + format);
            return afterProfit + " (+" + deltaProfit + ")";
        }
    }

    public static MessageBox? CreateScienceLevel(string afterLevel, string newLevel)
    {
        // The two levels travel as one comma-separated string that FillScience splits again, so
        // neither may contain a comma. The sound plays even when no toast could be created.
        var box = Show(ToastTemplates.ScienceLevel, "MessageScienceLevelUpBox", afterLevel + "," + newLevel, 50, FillScience);
        UiAudio.Play(LevelUpSound);
        return box;
    }

    public static MessageBox? CreateCraftLevel(string afterLevel, string newLevel, string afterRank, string newRank)
    {
        // The order of the four parts is fixed, because FillCraft reads them by index: 0 and 1 are
        // levels, 2 and 3 are ranks. A comma inside a value would shift the rest.
        var box = Show(ToastTemplates.CraftLevel, "MessageCraftLevelUpBox", string.Join(',', afterLevel, newLevel, afterRank, newRank), 50, FillCraft);
        UiAudio.Play(LevelUpSound);
        return box;
    }

    private static MessageBox? Show(ObjectTemplate? template, string objectName, string message, float rise, Action<MessageBox> fill)
    {
        var root = ToastRoot();
        if (template is null || root is null)
        {
            Log.Error("[MessageBox] no toast template or UI root: " + objectName);
            return null;
        }
        var go = UiUtils.CreateDefaultObject(template, root, true, true, true);
        if (go is null)
            return null;
        go.SetActive(true);
        // This call makes sure a canvas exists, which is why the next line can rely on finding
        // one.
        go.GetOrAddComponent<Canvas>().OverrideSorting = true;
        go.GetComponent<Canvas>()!.SortingOrder = DefaultLayer;
        DefaultLayer++;
        go.Name = objectName;
        var box = go.GetOrAddComponent<MessageBox>();
        // Set together with the counter step above and before Rise, so that the release callback
        // finds a layer to give back.
        box.holdsLayer = true;
        box.message = message;
        box.Rise(rise, fill);
        return box;
    }

    private void Rise(float rise, Action<MessageBox> fill)
    {
        // The offset is added to the current position, so a reused object has to arrive here at
        // its base position.
        Transform.LocalPosition += new Vector3(0, 400, 0);
        if (Transform is RectTransform rt)
            rt.SizeDelta = ToastTemplates.PlainSize;
        fill(this);
        // A reused toast may still hold a tween, which must not go on moving it alongside the new
        // one.
        MoveTween?.Kill();
        MoveTween = ToastRise.Start(this, rise, ReleaseLayer, () => MoveTween = null);
    }

    /// <summary>
    /// Reached from both the rise and OnDestroy; the flag lets the first call lower the counter and
    /// turns later ones into no-ops, so one toast never gives back two steps.
    /// </summary>
    private void ReleaseLayer()
    {
        if (!holdsLayer)
            return;
        holdsLayer = false;
        DefaultLayer--;
    }

    protected override void OnDestroy() => ReleaseLayer();

    private static void SetText(Component c, string path, string value)
    {
        if (c.Transform.Find(path)?.GameObject.GetComponent<Text>() is { } t)
            t.Value = value;
    }

    private static void FillPlain(MessageBox b) => SetText(b, "Text", b.message);

    private static void FillProfit(MessageBox b) => SetText(b, "Panel/Text", b.message);

    private static void FillScience(MessageBox b)
    {
        var parts = b.message.Split(',');
        SetText(b, "Panel/Level_1", parts[0]);
        // A message without a comma gives a single part, and the second level is then blank.
        SetText(b, "Panel/Level_2", parts.Length > 1 ? parts[1] : "");
    }

    private static void FillCraft(MessageBox b)
    {
        var parts = b.message.Split(',');
        // Fewer than four parts leave the toast's texts and panels as they were.
        if (parts.Length < 4)
            return;
        SetText(b, "LevelPanel/Level_1", parts[0]);
        SetText(b, "LevelPanel/Level_2", parts[1]);
        // Bonuses are shown only when the rank changes: "9,10,1,2" shows both panels, while
        // "8,9,1,1" hides them and leaves just the levels. Setting them both ways also corrects
        // the state of a reused object.
        var same = parts[2] == parts[3];
        var offline = b.Transform.Find("OfflinePanel")?.GameObject;
        var profit = b.Transform.Find("ProfitPanel")?.GameObject;
        offline?.SetActive(!same);
        profit?.SetActive(!same);
        if (same)
            return;
        var bonus = PreloadResourceData.craftLevelBouns;
        // Both ranks must be in the table, since each panel compares the old value with the new
        // one.
        if (!bonus.TryGetValue(parts[2], out var after) || !bonus.TryGetValue(parts[3], out var next))
        {
            // ranks outside the craft table: show the levels only
            Log.Error("[MessageBox] craft rank not in the craft table: " + parts[2] + " / " + parts[3]);
            offline?.SetActive(false);
            profit?.SetActive(false);
            return;
        }
        var hours = GameUtils.GetLanguage("346");
        SetText(b, "OfflinePanel/offlineText_1", after.offlineTime.ToString(CultureInfo.InvariantCulture) + hours);
        SetText(b, "OfflinePanel/offlineText_2", next.offlineTime.ToString(CultureInfo.InvariantCulture) + hours);
        SetText(b, "ProfitPanel/profitText_1", UIFonts.Percent(after.rewardBonus, 2));
        SetText(b, "ProfitPanel/profitText_2", UIFonts.Percent(next.rewardBonus, 2));
    }
}
