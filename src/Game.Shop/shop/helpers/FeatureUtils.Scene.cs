using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Animation;
using Garrow.Engine.Rendering;
using Garrow.Engine.Tweening;
using Garrow.Engine.UI;
using IdleGarrow.Shop;
using IdleGarrow.Tables;
using IdleGarrow.UI;
using Keelwork;
using VARNIX;

namespace IdleGarrow.State;

/// <summary>A shop-floor character as the neighbour searches see it (customers and idle enemies implement it).</summary>
public interface IAreaCharacter
{
    Vector3 Position { get; }

    /// <summary>An enemy that is dead, or a customer that cannot be attacked, is left out of the search.</summary>
    bool CanBeFound { get; }
}

/// <summary>
/// Small scene and UI actions of the shop floor and the views: tips, dialogs, fly effects, effects and bullets from
/// the pool, positional sound, camera moves, skeleton pictures, neighbour searches and the rewarded video.
/// </summary>
public static partial class FeatureUtils
{
    public const string NameEmptyTextId = "203";

    /// <summary>How many icons a fly to a counter shows.</summary>
    public const int FlyCount = 10;

    // the scene helpers are static: they act on the container that is current (the game's, or a test's)
    private static IArchitecture? Container => Architecture.CurrentArchitecture;

    private static UISystem? Ui(IArchitecture? architecture) => architecture?.GetSystem<UISystem>(autoCreate: false);

    /// <summary>Opens view <paramref name="viewName"/> of the current container by name (<see cref="ViewOpeners"/>); false when nothing opened.</summary>
    public static bool OpenView(string viewName, object? args = null) => Container is { } a && ViewOpeners.Of(a).Open(viewName, args);

    // PERF: keyed weakly, so a destroyed camera takes its entry with it

    // ---- tips and dialogs

    /// <summary>Shows the NPC dialog chain that starts at <paramref name="systemDialogId"/> in the game's container.</summary>
    public static void ShowGameDialog(string systemDialogId, Action? callBack, params object[] args)
    {
        if (Keelwork.Architecture.CurrentArchitecture is { } arch)
            ShowGameDialog(arch, systemDialogId, callBack, args);
        else
            Log.Error("[GameUtils] no container to show dialog " + systemDialogId + " in");
    }

    /// <summary>
    /// Opens the system dialog view of <paramref name="architecture"/>'s panel stack and shows the chain; without a
    /// panel stack the chain ends at once (its callback runs and the dialog's end is dispatched), so nobody waits.
    /// </summary>
    public static void ShowGameDialog(Keelwork.IArchitecture architecture, string systemDialogId, Action? callBack, params object[] args)
    {
        var view = architecture.GetSystem<IdleGarrow.UI.UISystem>(autoCreate: false)?.OpenPanel<IdleGarrow.Progress.SystemDialogView>();
        if (view is not null)
        {
            view.ShowDialog(systemDialogId, callBack, args);
            return;
        }
        Log.Error("[GameUtils] the dialog view did not open for " + systemDialogId + "; the dialog ends");
        callBack?.Invoke();
        architecture.GetSystem<IdleGarrow.UI.DelegateManager>().Dispatch(IdleGarrow.UI.DelegateCommand.DialogComplete);
    }

    /// <summary>An empty name shows the toast of text "203" and is refused.</summary>
    public static bool CheckNameValid(string? name)
    {
        if (!string.IsNullOrEmpty(name))
            return true;
        MessageBox.Create(GameUtils.GetText(NameEmptyTextId, ""));
        return false;
    }

    public static void ShowGet(List<string> idList, long oldPower) => OpenView("GetSupplyShowView", (idList, oldPower));

    /// <summary>Shows or hides the top view, the resource bar and the main view's top mask (each only when open).</summary>
    public static void SetMainTopViewVisible(bool visible) => SetMainTopViewVisible(Container, visible);

    public static void SetMainTopViewVisible(IArchitecture? architecture, bool visible)
    {
        Main.MainScreenViews.Of(architecture)?.SetTopVisible(visible);
    }

    // ---- fly effects

    /// <summary>Icons of an item type fly from a UI position to where that type is counted (see <see cref="FlyTarget"/>).</summary>
    public static void Fly(int type, string spName, Vector3 start) => Fly(Container, type, spName, start);

    public static void Fly(IArchitecture? architecture, int type, string spName, Vector3 start) =>
        FlyItem.ShowFly(spName, start, FlyTarget(architecture, type), FlyCount);

    public static void Fly(string spName, Vector3 start, Vector3 end) => FlyItem.ShowFly(spName, start, end, FlyCount);

    /// <summary>
    /// Where a fly of an item type ends: diamonds, coin and hammers (1000-1002) at their counter on the open resource
    /// bar, or the bar's default point when it shows no such counter; idle abilities (1004) at the main view's
    /// button; anything else (and a type whose view is not open) at the origin.
    /// </summary>
    public static Vector3 FlyTarget(IArchitecture? architecture, int type)
    {
        var views = Main.MainScreenViews.Of(architecture);
        Transform? target = type switch
        {
            >= 1000 and <= 1002 => views?.ResourceBarTarget(type),
            1004 => views?.IdleAbilityButton(),
            _ => null,
        };
        return target?.Position ?? Vector3.Zero;
    }

    public static void BattleGearFlyCoinAndExp(bool onlyExp)
    {
        if (GameSceneController.currentStage != StageType.Battle)
            return;
        if (!onlyExp)
            Fly(1001, "icon_03", Vector3.Zero);
    }

    // ---- effects and bullets

    /// <summary>An effect from the pool at a world position, optionally unrotated and mirrored on x.</summary>
    public static GameObject? PlayAutoDestroyEffect(object prefab, Transform? parent, Vector3 startPos, bool resetWorldRotation, bool needReserve)
    {
        var go = UiUtils.CreateDefaultObject(prefab, parent);
        if (go is null)
            return null;
        go.Transform.Position = startPos;
        if (resetWorldRotation)
            go.Transform.Rotation = Quaternion.Identity;
        var s = go.Transform.LocalScale;
        go.Transform.LocalScale = s with { X = needReserve ? -MathF.Abs(s.X) : MathF.Abs(s.X) };
        return go;
    }

    /// <summary>A bullet from "Particles/" + its effect name, flying straight (type 1) or along a raised curve.</summary>
    public static Tween? CreateBullet(Vector3 start, Vector3 end, Transform? parent, float liveTime, string bulletId)
    {
        var row = BulletTemplateByte.Instance?.Tem(bulletId);
        if (row is null)
        {
            Log.Error("[GameUtils] no bullet row " + bulletId);
            return null;
        }
        var prefab = Templates.Get("Particles/" + row.bulletEffect);
        if (prefab is null || UiUtils.CreateDefaultObject(prefab, parent) is not { } go)
            return null;
        go.Transform.Position = start;
        var d = start - end;
        var right = d.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(d);
        if (right != Vector3.Zero)
            go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(right.Y, right.X));
        Tween tween = row.bulletType == 1
            ? go.Transform.TweenMove(end, liveTime)
            : go.Transform.TweenPath(SceneTools.GetCurveArray(start, end, row.peakHeight), liveTime);
        tween.Ease = Ease.Linear;
        var removeAfter = liveTime + 0.3f;
        Tweens.Sequence().AppendInterval(removeAfter).AppendCallback(() =>
        {
            if (!go.IsDestroyed)
                ObjectPool.Ensure().SetFreeObject(go);
        });
        return tween;
    }

    /// <summary>A bullet flies from the ammunition stock to the node, and "+3" jumps there when it lands (the tip alone without a stock).</summary>
    public static void ShowBulletFlyTo(Transform node)
    {
        if (!BulletFlyItem.FlyFromStockTo(node))
            ShowJumpTip(BulletFlyItem.BulletTipText, BulletFlyItem.BulletTipIcon, node);
    }

    // ---- sound, camera and UI

    /// <summary>A sound event, placed at a target only while the target is on the screen; unplaced without one.</summary>
    public static void PlayAudio(string? eventName, Transform? target)
    {
        if (string.IsNullOrEmpty(eventName))
            return;
        if (target is not null)
        {
            var p = SceneTools.WorldPosToScreenPos(target.Position);
            var cam = Camera.Main;
            if (cam is null || p.X < 0 || p.Y < 0 || p.X > cam.PixelWidth || p.Y > cam.PixelHeight)
                return;
        }
        Container?.GetUtility<VARNIX.Sound.ISoundEventPlayer>()?.ExecuteEvent(eventName, target);
    }

    public static CameraController? GetMainCamera() => CameraController.Of(Container);

    /// <summary>
    /// Glides the main camera to look at the target in the given seconds, linearly: the shop camera looks straight
    /// down, so it moves on x and y and stops where its view stays inside the scene (a drag stops it); a camera
    /// that is not the shop's moves to the target's height.
    /// </summary>
    public static Tween? CameraMoveToLookAt(Vector3 targetPos, float duration)
    {
        if (CameraController.Of(Container) is { IsDestroyed: false } shop)
        {
            shop.MoveToLookAt(targetPos, duration);
            return shop.Glide;
        }
        if (Camera.Main?.Transform is not { } t)
            return null;
        var tween = t.TweenMove(t.Position with { Y = targetPos.Y }, duration);
        tween.Ease = Ease.Linear;
        return tween;
    }

    /// <summary>The shop camera looks straight down the z axis: the node keeps its own z rotation.</summary>
    public static void SetModelAsCameraForward(Transform node, bool needIgnore)
    {
        var z = node.LocalRotation;
        node.LocalRotation = z;
    }


    /// <summary>True when any UI object under the screen point is named <paramref name="targetName"/>.</summary>
    public static bool CheckDownOnTargetUI(float x, float y, string targetName)
    {
        if (EventSystem.Current is not { } system)
            return false;
        var hits = new List<RaycastResult>();
        EventSystem.RaycastAll(new PointerEventData(system) { Position = new Vector2(x, y) }, hits);
        return hits.Exists(h => h.Module is GraphicRaycaster && h.GameObject?.Name == targetName);
    }

    public static void RemoveAllChildren(Transform transform) => SceneTools.DeleteChildrens(transform);

    // ---- skeleton pictures

    public static void ChangSkin(SpriteRig skeleton, string? name)
    {
        if (!string.IsNullOrEmpty(name))
            skeleton.SetSkin(name);
    }

    public static Material? ChangeSlot(SpriteRig skeleton, string slotName, string spritePath)
    {
        var sprite = ContentAssets.Load<Sprite>(spritePath, logError: false);
        if (sprite is null)
        {
            if (skeleton.FindSlot(slotName) is null)
                Log.Error("No slot node named " + slotName);
            else
                Log.Error("Image data is null at path " + spritePath);
            return null;
        }
        return ChangeSlot(skeleton, slotName, sprite);
    }

    public static Material? ChangeSlot(SpriteRig skeleton, string slotName, Sprite? sprite)
    {
        if (skeleton.FindSlot(slotName) is null)
        {
            Log.Error("No slot node named " + slotName);
            return null;
        }
        if (sprite is null)
        {
            Log.Error("The image data passed is null");
            return null;
        }
        return skeleton.SetAttachment(slotName, sprite);
    }

    /// <summary>
    /// Gives a hand slot's own material the look of its weapon: a perfect weapon takes the preload store's wipe
    /// shader and copies the wipe material's properties (its glow), an ordinary one goes back to the rig's shared
    /// look (<paramref name="bare"/>); either way the material keeps its own picture. Without the wipe in the store a
    /// perfect weapon keeps the ordinary look.
    /// </summary>
    public static void WearWeaponLook(Material material, bool perfect, Material bare)
    {
        ArgumentNullException.ThrowIfNull(material);
        ArgumentNullException.ThrowIfNull(bare);
        var texture = material.MainTexture;
        if (perfect && PreloadResourceData.perfectWeaponMaterial is Material wipe && PreloadResourceData.perfectWeaponShader is string shader)
        {
            material.CopyPropertiesFrom(wipe);
            material.ShaderName = shader;
        }
        else
        {
            material.CopyPropertiesFrom(bare);
        }
        material.MainTexture = texture;
    }

    // ---- neighbour searches and scene points

    public static List<T> GetInAreaIdleEnemy<T>(T enemy, float radius, int maxCount, IReadOnlyList<T> list) where T : class, IAreaCharacter =>
        InArea(enemy, radius, maxCount, list);

    public static List<T> GetInAreaCustomer<T>(T customer, float radius, int maxCount, IReadOnlyList<T> list) where T : class, IAreaCharacter =>
        InArea(customer, radius, maxCount, list);

    // the given one first; then, in list order, the others in range (x-y distance), stopping once maxCount are in
    private static List<T> InArea<T>(T self, float radius, int maxCount, IReadOnlyList<T> list) where T : class, IAreaCharacter
    {
        var found = new List<T> { self };
        if (radius <= 0)
            return found;
        foreach (var other in list)
        {
            if (ReferenceEquals(other, self) || !other.CanBeFound)
                continue;
            if (SceneTools.GetDis(self.Position, other.Position, false, true) > radius)
                continue;
            found.Add(other);
            if (found.Count >= maxCount)
                break;
        }
        return found;
    }

    /// <summary>The scene's drop point nearest to a position (z ignored), the first of equal ones; null without any.</summary>
    public static DropPointController? GetClosestDropPoint(Vector3 position)
    {
        DropPointController? best = null;
        var bestDistance = float.MaxValue;
        foreach (var p in SceneStaticObjectController.Of(Container)?.dropPointControllerPoints ?? [])
        {
            if (p is null)
                continue;
            var d = SceneTools.GetDis(position, p.Transform.Position, false, true);
            if (d < bestDistance)
            {
                best = p;
                bestDistance = d;
            }
        }
        return best;
    }

    /// <summary>The customer queue with the fewest customers, the first of equal ones; null without queues.</summary>
    public static CustomerTargetPointController? GetCustomerTargetPointController()
    {
        CustomerTargetPointController? best = null;
        foreach (var q in SceneStaticObjectController.Of(Container)?.customerTargetPointControllers ?? [])
        {
            if (q is not null && (best is null || q.GetCurrentLastPointIndex() < best.GetCurrentLastPointIndex()))
                best = q;
        }
        return best;
    }

    // ---- rewarded video

    /// <summary>
    /// A rewarded video for a placement: with the no-ads debug switch (only while the developer setting is on) or a
    /// skip-ad item it counts as watched at once; otherwise the ads system shows one and its close event follows.
    /// </summary>
    public static void ShowRewardedVideo(string placementName)
    {
        var id = GameUtils.GetRvFromIndexByName(placementName);
        var arch = GameArchitecture.Interface;
        arch.SendEvent(new Store.AdsPopupTrackEvent(3, id, 0));
        if (StageState.Of(arch).debugNoAds && DebugInputSystem.IsEnabled())
        {
            arch.SendEvent(new RewardedVideoCloseEvent(id, true, AdsFailReason.None));
            return;
        }
        var user = arch.GetSystem<UserDataSystem>();
        var store = Store.ShopFloorStore.Of(arch);
        if (user.GetUserData().SkipRvItem > 0)
        {
            store?.MarkSkipRvItem(true);
            user.ChangeSkipRvItem(-1, true);
            arch.SendEvent(new RewardedVideoCloseEvent(id, true, AdsFailReason.None));
            return;
        }
        store?.MarkSkipRvItem(false);
        arch.GetSystem<AdsSystem>().ShowRewardedVideo(id, "");
    }
}
