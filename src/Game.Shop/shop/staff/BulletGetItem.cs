using System.Globalization;
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.UI;
using IdleGarrow.State;

namespace IdleGarrow.Shop;

/// <summary>The stack of bullets a carrier holds: one icon per bullet, bottom first, and the count above them.</summary>
public sealed class BulletGetItem : Component
{
    public const string TemplatePath = "Entities/Requirement/BulletGetItem";
    /// <summary>The stack's bullet: the bullet that jumps from the carrier's hands onto the pile, the preload store's jump bullet.</summary>
    public const string IconTemplatePath = "Entities/Other/JumpBullet/JumpBullet";
    public const float IconStep = 0.2f;

    public ObjectTemplate? iconTemplatePrefab;
    public Transform? iconNode;
    public Text? countTxt;

    private readonly List<GameObject> iconList = new();

    public int IconCount => iconList.Count;

    public string CountText { get; private set; } = "";

    public void Init(int count)
    {
        foreach (var icon in iconList)
            UiUtils.SetFreeObject(icon);
        iconList.Clear();
        Refresh(count);
        for (var i = 0; i < count; i++)
        {
            var go = iconTemplatePrefab is null ? new GameObject("Bullet") : UiUtils.CreateDefaultObject(iconTemplatePrefab, iconNode ?? Transform);
            if (go is null)
                continue;
            if (iconTemplatePrefab is null)
                go.Transform.SetParent(iconNode ?? Transform, false);
            go.Transform.LocalPosition = new Vector3(0f, IconStep * i, 0f);
            iconList.Add(go);
        }
    }

    public void Refresh(int count)
    {
        CountText = count.ToString(CultureInfo.InvariantCulture);
        if (countTxt is not null)
            countTxt.Value = CountText;
    }

    /// <summary>
    /// Takes the top icon off the stack and throws it on an arc to <paramref name="to"/> under
    /// <paramref name="airNode"/> (the scene's effect node); it returns to the pool when it lands. False when the
    /// stack is empty.
    /// </summary>
    public bool ThrowTopBullet(Vector3 to, Transform? airNode)
    {
        if (iconList.Count == 0)
            return false;
        var top = iconList[^1];
        iconList.RemoveAt(iconList.Count - 1);
        if (top.GetComponent<BulletFlyItem>() is not { } fly)
        {
            UiUtils.SetFreeObject(top);
            return true;
        }
        var from = top.Transform.Position;
        top.Transform.SetParent(airNode, true);
        fly.Fly(from, null, to, BulletFlyItem.ThrowSeconds, BulletFlyItem.ThrowHeight, easeOut: false, tipAtEnd: false);
        return true;
    }

    /// <summary>Takes the top icon off the stack and frees it; false when the stack is empty.</summary>
    public bool TakeTopBullet()
    {
        if (iconList.Count == 0)
            return false;
        var top = iconList[^1];
        iconList.RemoveAt(iconList.Count - 1);
        UiUtils.SetFreeObject(top);
        return true;
    }
}
