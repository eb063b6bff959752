using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using IdleGarrow.State;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Shop;

/// <summary>
/// A bullet in the air: from the ammunition stock to an employee taking bullets for one piece (0.5 s, easing out,
/// then the "+3" jump tip at the employee), or thrown by a carrier from its stack onto the stock (0.2 s on an arc
/// 1.5 high). It follows a moving target, returns to the pool when it lands and keeps no closure.
/// </summary>
public sealed class BulletFlyItem : Component
{
    public const string TemplatePath = "Entities/Requirement/BulletFlyItem";
    public const float FlySeconds = 0.5f;
    public const float ThrowSeconds = 0.2f;
    public const float ThrowHeight = 1.5f;
    public const string BulletTipText = "+3";
    public const string BulletTipIcon = "icon_4";

    /// <summary>The bullet's picture (its template's renderer; the atlas sprite "icon_4" once the atlas is there).</summary>
    public SpriteRenderer? spHolder;

    private Vector3 from;
    private Vector3 to;
    private Transform? target;
    private float elapsed;
    private float duration;
    private float height;
    private bool easeOut;
    private bool tipAtEnd;

    /// <summary>True while the bullet is in the air.</summary>
    public bool IsFlying { get; private set; }

    /// <summary>Where the bullet is bound (the target's position while it has one).</summary>
    public Vector3 Destination => target is { IsDestroyed: false } t ? t.Position : to;

    /// <summary>
    /// The flight of <c>FeatureUtils.ShowBulletFlyTo</c>: a bullet from the stock to <paramref name="node"/>, and the
    /// jump tip there when it lands. False when there is no bullet template or no stock point (the caller shows the
    /// tip alone).
    /// </summary>
    public static bool FlyFromStockTo(Transform node)
    {
        StaffTemplates.EnsureRegistered();
        var template = PreloadResourceData.sceneFlyItemPrefab ?? Templates.Get(TemplatePath);
        if (template is null || CharacterSystem.StaffOf(Architecture.CurrentArchitecture)?.GetProductMatPoint(0) is not { } stock)
            return false;
        var go = UiUtils.CreateDefaultObject(template, StaffEffects.NodeOf(Architecture.CurrentArchitecture));
        if (go?.GetComponent<BulletFlyItem>() is not { } item)
        {
            UiUtils.SetFreeObject(go);
            return false;
        }
        item.Fly(stock, node, Vector3.Zero, FlySeconds, 0f, easeOut: true, tipAtEnd: true);
        return true;
    }

    /// <summary>Starts a flight from <paramref name="from"/> to <paramref name="target"/> (or to <paramref name="to"/> without one).</summary>
    public void Fly(Vector3 from, Transform? target, Vector3 to, float seconds, float height, bool easeOut, bool tipAtEnd)
    {
        this.from = from;
        this.target = target;
        this.to = to;
        elapsed = 0f;
        duration = Math.Max(seconds, 0.0001f);
        this.height = height;
        this.easeOut = easeOut;
        this.tipAtEnd = tipAtEnd;
        IsFlying = true;
        Transform.Position = from;
        StaffTemplates.DressBullet(spHolder);
    }

    // a bullet freed in the air (a level change) lands nowhere when it is reused
    protected override void OnDisable()
    {
        IsFlying = false;
        target = null;
    }

    protected override void Update()
    {
        if (!IsFlying)
            return;
        elapsed += EngineTime.DeltaTime;
        var u = Math.Clamp(elapsed / duration, 0f, 1f);
        var k = easeOut ? 1f - (1f - u) * (1f - u) * (1f - u) : u;
        var p = Vector3.Lerp(from, Destination, k);
        if (height > 0f)
            p.Y += height * 4f * u * (1f - u);
        Transform.Position = p;
        if (u < 1f)
            return;
        IsFlying = false;
        var tipAt = tipAtEnd ? target : null;
        target = null;
        UiUtils.SetFreeObject(GameObject);
        if (tipAt is { IsDestroyed: false })
            FeatureUtils.ShowJumpTip(BulletTipText, BulletTipIcon, tipAt);
    }
}
