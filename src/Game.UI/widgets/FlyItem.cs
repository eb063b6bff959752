using System.Collections;
using System.Numerics;
using Garrow.Engine;
using IdleGarrow.State;
using IdleGarrow.Tables;
using Keelwork;

namespace IdleGarrow.UI;

/// <summary>A burst of reward icons flying from where a reward appeared to the counter that takes it; pooled.</summary>
public sealed class FlyItem : Component
{
    public const string TemplatePath = "UI/Prefab/Widget/Common/FlyItem";

    public List<FlySubItem> itemList = new();

    public static FlyItem? ShowFly(string iconName, Vector3 startPos, Vector3 targetPos, int count)
    {
        // the parent of bursts: the float tip panel's fly node (the UI root when that panel is not open)
        var parent = UiOverlay.Of(Architecture.CurrentArchitecture).FlyParent();
        var template = PreloadResourceData.flyItemPrefab ?? FlyTemplate();
        if (parent is null || template is null)
        {
            Log.Error("[FlyItem] no fly template or no float tip panel to fly under");
            return null;
        }
        var go = UiUtils.CreateDefaultObject(template, parent, true, true, true);
        var fly = go?.GetComponent<FlyItem>();
        fly?.Fly(iconName, startPos, targetPos, count);
        return fly;
    }

    public void Fly(string iconName, Vector3 startPos, Vector3 targetPos, int count)
    {
        Transform.Position = startPos;
        var n = Math.Min(count, itemList.Count);
        for (var i = 0; i < n; i++)
            itemList[i].Fly(iconName, targetPos);
        StartCoroutine(Free());
    }

    public IEnumerator Free()
    {
        yield return new WaitForSeconds(1.5f);
        UiUtils.SetFreeObject(GameObject);
    }

    private static ObjectTemplate? FlyTemplate()
    {
        UiTemplates.EnsureRegistered();
        return Templates.Get(TemplatePath);
    }
}
