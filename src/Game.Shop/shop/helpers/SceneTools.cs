using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Animation;
using Garrow.Engine.Physics;
using Garrow.Engine.Rendering;
using Garrow.Engine.Tweening;
using Garrow.Engine.UI;
using IdleGarrow.UI;
using Keelwork;
using VARNIX;

namespace IdleGarrow.State;

/// <summary>
/// Helpers over the scene graph, the two cameras (the scene's main camera and the UI camera), renderers, animation
/// and the UI toolkit, so that screen, world and UI positions line up the same way everywhere.
/// </summary>
public static class SceneTools
{
    public const string UI_LAYER = "UI";
    public const string FURNITURE_TAG = "Furniture";
    public const float RadToDeg = 57.29578f;

    /// <summary>The plane the plane queries use by default (height 0).</summary>
    public static readonly float CalculatePlane;

    private static readonly HostValue<List<RaycastResult>> resultsValue = HostValue.Made<List<RaycastResult>>(static () => new List<RaycastResult>());
    private static List<RaycastResult> results => resultsValue.Value;

    /// <summary>The layer number of "UI".</summary>
    public static int UiLayerNumber => UiBuilder.UiLayer;

    /// <summary>The UI camera of the game's UI (none for a screen-space overlay, whose world units are screen pixels).</summary>
    public static Camera? UiCamera() =>
        GameArchitecture.Exists ? GameArchitecture.Interface.GetSystem<UISystem>(autoCreate: false)?.UICamera : null;

    /// <summary>The rect the UI lives in (the UI root's).</summary>
    public static RectTransform? UiRoot() =>
        GameArchitecture.Exists ? GameArchitecture.Interface.GetSystem<UISystem>(autoCreate: false)?.UIRootRect : null;

    private static Camera? MainCam => EngineRuntime.CurrentOrNull is null ? null : Camera.Main;

    private static PointerEventData? Probe(out EventSystem? system)
    {
        system = EventSystem.Current;
        if (system is null || EngineRuntime.CurrentOrNull is not { } runtime)
            return null;
        return new PointerEventData(system) { Position = runtime.Input.Pointer.Position };
    }

    // ---- pointer checks

    /// <summary>True when some hit under the pointer is reported by a raycaster not on the "MainCamera" object.</summary>
    public static bool IsPointerOverSceneObject()
    {
        if (Probe(out var system) is not { } probe)
            return false;
        var hits = new List<RaycastResult>();
        EventSystem.RaycastAll(probe, hits);
        for (var i = hits.Count - 1; i >= 0; i--)
        {
            if (hits[i].Module?.GameObject.Tag == "MainCamera")
                hits.RemoveAt(i);
        }
        return hits.Count > 0;
    }

    /// <summary>True when the pointer is over an object of the "UI" layer.</summary>
    public static bool IsPointerOverUIObject()
    {
        if (Probe(out var system) is not { } probe)
            return false;
        results.Clear();
        EventSystem.RaycastAll(probe, results);
        var over = false;
        foreach (var r in results)
        {
            if (r.GameObject?.Layer == UiLayerNumber)
            {
                over = true;
                break;
            }
        }
        results.Clear();
        return over;
    }

    /// <summary>True when some hit is on the "UI" layer, or the selected object is.</summary>
    public static bool IsPointerOverUIAndFurnitureObject()
    {
        if (Probe(out var system) is not { } probe)
            return false;
        results.Clear();
        EventSystem.RaycastAll(probe, results);
        var over = results.Exists(r => r.GameObject?.Layer == UiLayerNumber);
        results.Clear();
        return over || system!.CurrentSelectedGameObject?.Layer == UiLayerNumber;
    }

    // ---- coordinate conversions

    public static Vector2 WorldPosToScreenPos(Vector3 worldPos) => MainCam?.WorldToScreenPoint(worldPos) ?? Vector2.Zero;

    public static Vector3 ScreenPosToWorldPos(Vector2 screenPos) => MainCam?.ScreenToWorldPoint(screenPos) ?? Vector3.Zero;

    private static Vector3 UiScreenToWorld(Vector2 screen) => UiCamera() is { } c ? c.ScreenToWorldPoint(screen) : new Vector3(screen, 0);

    private static Vector2 UiWorldToScreen(Vector3 world) => UiCamera() is { } c ? c.WorldToScreenPoint(world) : new Vector2(world.X, world.Y);

    /// <summary>Main camera world to screen, then UI camera screen to world; z is 0.</summary>
    public static Vector3 WorldPosToUiPos(Vector3 worldPos) => UiScreenToWorld(WorldPosToScreenPos(worldPos)) with { Z = 0 };

    public static Vector3 UiPosToWorldPos(Vector3 uiPos) => ScreenPosToWorldPos(UiWorldToScreen(uiPos));

    public static Vector2 UiPosToScreenPos(Vector3 uiPos) => UiWorldToScreen(uiPos);

    public static Vector3 ScreenPosToUiWorldPos(Vector2 screenPos) => UiScreenToWorld(screenPos);

    /// <summary>A world point as a local point of the UI root rect.</summary>
    public static Vector2 WorldToGui(Vector3 worldPosition)
    {
        if (UiRoot() is not { } root)
            return Vector2.Zero;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(root, WorldPosToScreenPos(worldPosition), UiCamera(), out var local);
        return local;
    }

    public static Vector2 UIWorldToLocalUI(Vector3 guiWorldPosition) => UiRoot() is { } root ? UIWorldToLocalUI(root, guiWorldPosition) : Vector2.Zero;

    public static Vector2 UIWorldToLocalUI(RectTransform root, Vector3 guiWorldPosition)
    {
        RectTransformUtility.ScreenPointToLocalPointInRectangle(root, UiWorldToScreen(guiWorldPosition), UiCamera(), out var local);
        return local;
    }

    /// <summary>Puts a UI rect over a scene node: the node's screen point as a local point of the rect's parent, plus the offset.</summary>
    public static void SetPos(Transform? target, RectTransform rectTrans, Vector2 offsetAnchoredPos)
    {
        if (target is null || rectTrans.Parent is not RectTransform parent)
            return;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, WorldPosToScreenPos(target.Position), null, out var local);
        rectTrans.AnchoredPosition = local + offsetAnchoredPos;
    }

    public static float GetScreenSpaceDistance(Camera camera, Vector3 point1, Vector3 point2)
    {
        var a = camera.WorldToScreenPoint(point1);
        var b = camera.WorldToScreenPoint(point2);
        var dz = point1.Z - point2.Z;
        return MathF.Sqrt(Vector2.DistanceSquared(a, b) + dz * dz);
    }

    // ---- planes: the horizontal plane y = plane

    public static Vector3 GetPlaneInteractivePointByPoint(Vector3 point, Vector3 dir, float plane)
    {
        if (MathF.Abs(dir.Y) < 1e-6f)
            return Vector3.Zero;
        return point + dir * (plane - point.Y) / dir.Y;
    }

    public static Vector3 GetPlaneInteractivePointByScreenPoint(Camera camera, Vector2 screenPoint, float plane)
    {
        var ray = camera.ScreenPointToRay(screenPoint);
        return GetPlaneInteractivePointByPoint(ray.Origin, ray.Direction, plane);
    }

    public static Vector3 GetPlaneInteractivePointByViewPoint(Camera camera, Vector2 viewPoint, float plane) =>
        GetPlaneInteractivePointByScreenPoint(camera, new Vector2(viewPoint.X * camera.PixelWidth, viewPoint.Y * camera.PixelHeight), plane);

    // ---- geometry

    public static float GetDis(Vector3 a, Vector3 b, bool ignoreY, bool ignoreZ)
    {
        var d = a - b;
        if (ignoreY)
            d.Y = 0;
        if (ignoreZ)
            d.Z = 0;
        return d.Length();
    }

    /// <summary>The signed angle (degrees) between the two vectors' x-z projections; positive turning from x towards z.</summary>
    public static float VectorAngle(Vector3 from, Vector3 to)
    {
        var a = Math.Sqrt((double)(from.X * from.X + from.Z * from.Z) * (to.X * to.X + to.Z * to.Z));
        if (a < 1e-15)
            return 0f;
        var cos = Math.Clamp((from.X * to.X + from.Z * to.Z) / a, -1.0, 1.0);
        var angle = (float)Math.Acos(cos) * RadToDeg;
        return from.X * to.Z - from.Z * to.X > 0 ? angle : -angle;
    }

    public static float AngleSigned(Vector3 a, Vector3 b, Vector3 n) =>
        MathF.Atan2(Vector3.Dot(n, Vector3.Cross(a, b)), Vector3.Dot(a, b)) * RadToDeg;

    public static Vector3 GetFinalPosByRotYAngle(Vector3 p, Vector3 currentForward, float angleY, float distance) =>
        p + Vector3.Transform(currentForward, Quaternion.CreateFromAxisAngle(Vector3.UnitY, angleY / RadToDeg)) * distance;

    public static Vector3[] GetCurveArray(Vector3 startPos, Vector3 endPos, float fHeight)
    {
        var mid = (startPos + endPos) * 0.5f;
        return [startPos, mid with { Y = mid.Y + fHeight }, endPos];
    }

    public static Vector3[] GetBezierArray(Vector3 startPos, Vector3 endPos, float fHeight)
    {
        var my = (startPos.Y + endPos.Y) * 0.5f;
        var middle = new Vector2((startPos.X + endPos.X) * 0.5f, my);
        var h = Vector2.Distance(new Vector2(startPos.X, startPos.Y), middle);
        var y = h < 1e-6f ? my : my + (endPos.Y - my) * fHeight / h;
        return [startPos, new Vector3(endPos.X, y, startPos.Z), endPos];
    }

    /// <summary>Count points on a circle from the top, counter-clockwise.</summary>
    public static Vector2[] GetCirclePoints(Vector2 center, float radius, int count)
    {
        var points = new Vector2[Math.Max(0, count)];
        for (var i = 0; i < points.Length; i++)
        {
            var a = 2 * MathF.PI / count * i;
            points[i] = center + new Vector2(-radius * MathF.Sin(a), radius * MathF.Cos(a));
        }
        return points;
    }

    public static Vector2 GetRandomPointInsideCircle(float radius, Tables.IRandomSource? random = null)
    {
        random ??= Tables.SharedRandomSource.Instance;
        var d = random.Range(0f, radius);
        var a = random.Range(0f, 2 * MathF.PI);
        return new Vector2(d * MathF.Cos(a), d * MathF.Sin(a));
    }

    // ---- transforms and hierarchy

    public static void InitParent(Transform self, Transform? parent)
    {
        self.SetParent(parent, false);
        self.LocalScale = Vector3.One;
        self.LocalRotation = Quaternion.Identity;
        self.LocalPosition = Vector3.Zero;
    }

    public static void InitParent(RectTransform self, RectTransform? parent)
    {
        InitParent((Transform)self, parent);
        self.OffsetMin = Vector2.Zero;
        self.OffsetMax = Vector2.Zero;
    }

    public static void CopyTransformValue(Transform self, Transform other)
    {
        self.Position = other.Position;
        self.Rotation = other.Rotation;
    }

    public static void DeleteChildrens(Transform self)
    {
        for (var i = self.ChildCount - 1; i >= 0; i--)
            EngineObject.Destroy(self.GetChild(i).GameObject);
    }

    public static List<Transform> GetChilds(Transform target)
    {
        var list = new List<Transform>(target.ChildCount);
        for (var i = 0; i < target.ChildCount; i++)
            list.Add(target.GetChild(i));
        return list;
    }

    /// <summary>The first transform of the active hierarchy (the parent included) with that name.</summary>
    public static Transform? GetChild(Transform parent, string name)
    {
        if (!parent.GameObject.ActiveInHierarchy)
            return null;
        if (parent.GameObject.Name == name)
            return parent;
        for (var i = 0; i < parent.ChildCount; i++)
        {
            if (GetChild(parent.GetChild(i), name) is { } found)
                return found;
        }
        return null;
    }

    public static void ChangeLayer(Transform transform, int layer)
    {
        if (!transform.GameObject.ActiveInHierarchy)
            return;
        transform.GameObject.Layer = layer;
        for (var i = 0; i < transform.ChildCount; i++)
            ChangeLayer(transform.GetChild(i), layer);
    }

    /// <summary>Sets anchors inside [0, 1] keeping the rect's size and place; anything outside changes nothing.</summary>
    public static void SetRtAnchorSafe(RectTransform rt, Vector2 anchorMin, Vector2 anchorMax)
    {
        static bool Unit(float v) => v is >= 0f and <= 1f;
        if (!Unit(anchorMin.X) || !Unit(anchorMin.Y) || !Unit(anchorMax.X) || !Unit(anchorMax.Y))
            return;
        var size = rt.Rect;
        var local = rt.LocalPosition;
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.SetSizeWithCurrentAnchors(0, size.Width);
        rt.SetSizeWithCurrentAnchors(1, size.Height);
        rt.LocalPosition = local;
    }

    public static T GetComponentSafe<T>(GameObject go) where T : Component, new() => go.GetComponent<T>() ?? go.AddComponent<T>();

    // ---- rendering, animation, effects

    /// <summary>Every sprite renderer of the object and its children gets the first material of the list.</summary>
    public static void ChangeRenderMat(GameObject go, IReadOnlyList<Material> matList)
    {
        if (matList.Count == 0)
            return;
        foreach (var r in go.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
            r.Material = matList[0];
    }

    public static void SetRendererEnable(GameObject target, bool enable)
    {
        if (target.GetComponent<Renderer>() is { } r)
            r.Enabled = enable;
    }

    public static void ChangeRendererEnable(GameObject target, bool enable, bool includeChild)
    {
        SetRendererEnable(target, enable);
        if (!includeChild)
            return;
        foreach (var r in target.GetComponentsInChildren<Renderer>(includeInactive: true))
            r.Enabled = enable;
    }

    public static void ChangeTexture(Image image, Sprite? tex) => image.Sprite = tex;

    /// <summary>The day light's global intensity ("_TimeIntensity"): set at once, or faded linearly over 2 s.</summary>
    private static readonly HostValue<float> timeIntensityValue = new(1f);
    public static float TimeIntensity { get => timeIntensityValue.Value; set => timeIntensityValue.Value = value; }

    public static void ChangeDayColor(float rate, bool needFade)
    {
        if (!needFade)
        {
            TimeIntensity = rate;
            return;
        }
        if (rate <= 0.33f)
            TimeIntensity = 0f;
        var t = Tweens.To(() => TimeIntensity, v => TimeIntensity = v, rate, 2f);
        t.Ease = Ease.Linear;
    }

    /// <summary>The animation rests on the first frame of its current state.</summary>
    public static void ResetAni(Animator? animator)
    {
        if (animator?.CurrentState is { } state)
            animator.Play(state, 0, 0f);
    }

    public static float GetAnimatorLength(Animator animator, string name)
    {
        var length = animator.GetClipLength(name);
        Log.Info("[Tools] clip " + name + ": " + length);
        return length;
    }

    public static void ClearTween(Tween? t) => t?.Kill();

    /// <summary>A local rotation tween that adds the x-z angle to the target direction to the local y angle.</summary>
    public static Tween RotToTargetTween(Transform source, Vector3 targetDir, float time)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, source.Rotation);
        var add = VectorAngle(targetDir, forward);
        var startY = 0f;
        var start = source.LocalRotation;
        return Tweens.To(() => startY, v =>
        {
            startY = v;
            source.LocalRotation = start * Quaternion.CreateFromAxisAngle(Vector3.UnitY, v / RadToDeg);
        }, add, time);
    }

    // ---- device and widgets

    public static bool IsNotchScreen()
    {
        if (EngineRuntime.CurrentOrNull?.Input is not { } input || input.ScreenWidth <= 0 || input.ScreenHeight <= 0)
            return false;
        float w = input.ScreenWidth, h = input.ScreenHeight;
        return MathF.Max(w, h) / MathF.Min(w, h) > 1.9f;
    }

    /// <summary>Touch feedback: when the player's setting is on, native action 133 with "time|intensity".</summary>
    public static void Impact(int indensity, float time)
    {
        if (!Voice.GetTouchFeedback())
            return;
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "GetTouchFeedback indensity:{0} / time:{1}", indensity, time));
        QZNative.Instance.CallAction_Void(133, string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}|{1}", time, indensity));
    }

    /// <summary>Shows maxStar children (none for -1), each with its lit star when i &lt; starCount and its empty one otherwise.</summary>
    public static bool SetStar(Transform? parent, int maxStar, int starCount)
    {
        if (parent is null)
            return false;
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            var shown = maxStar != -1 && i < maxStar;
            child.GameObject.SetActive(shown);
            if (!shown)
                continue;
            if (child.ChildCount > 0)
                child.GetChild(0).GameObject.SetActive(i < starCount);
            if (child.ChildCount > 1)
                child.GetChild(1).GameObject.SetActive(i >= starCount);
        }
        return true;
    }

    public static void AddTriggerListener(GameObject obj, EventTriggerType type, Action<BaseEventData> action) =>
        GetComponentSafe<EventTrigger>(obj).Add(type, action);

    public static void RemoveTriggerListener(GameObject obj) => GetComponentSafe<EventTrigger>(obj).Triggers.Clear();
}
