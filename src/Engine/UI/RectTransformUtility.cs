using System.Numerics;
using Garrow.Engine.Rendering;

namespace Garrow.Engine.UI;

/// <summary>Conversions between screen points (pixels, y down) and rect transforms.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// The point in <paramref name="rect"/>'s local space under <paramref name="screenPoint"/>. With a camera the
    /// screen point is taken through that camera (the UI camera of a camera canvas); without one, through the
    /// canvas the rect belongs to. False when the rect has no canvas and no camera is given.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        localPoint = default;
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, camera, out var world))
            return false;
        var local = rect.InverseTransformPoint(world);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    /// <summary>The world point on <paramref name="rect"/>'s plane under a screen point.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector3 worldPoint)
    {
        if (camera is not null)
        {
            worldPoint = camera.ScreenToWorldPoint(screenPoint) with { Z = rect.Position.Z };
            return true;
        }
        var canvas = CanvasOf(rect);
        if (canvas is null)
        {
            worldPoint = default;
            return false;
        }
        worldPoint = canvas.ScreenToWorldPoint(screenPoint) with { Z = rect.Position.Z };
        return true;
    }

    /// <summary>Whether a screen point lies inside the rect (seen through the camera, or the rect's own canvas).</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera = null)
    {
        if (!ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local))
            return false;
        var r = rect.Rect;
        return local.X >= r.XMin && local.X <= r.XMax && local.Y >= r.YMin && local.Y <= r.YMax;
    }

    /// <summary>Same test through a canvas (the event system's path).</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Canvas canvas)
    {
        var world = canvas.ScreenToWorldPoint(screenPoint) with { Z = rect.Position.Z };
        var local = rect.InverseTransformPoint(world);
        var r = rect.Rect;
        return local.X >= r.XMin && local.X <= r.XMax && local.Y >= r.YMin && local.Y <= r.YMax;
    }

    /// <summary>Screen pixels of a world point, through a camera or (with none) the given canvas.</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 world, Canvas? canvas = null)
    {
        if (camera is not null)
            return camera.WorldToScreenPoint(world);
        return canvas?.WorldToScreenPoint(world) ?? new Vector2(world.X, world.Y);
    }

    /// <summary>Whether the transform is a rect transform (a UI object).</summary>
    public static bool IsRectTransform(Transform transform) => transform is RectTransform;

    /// <summary>The screen rectangle (y down) covered by a rect.</summary>
    public static Rect GetScreenRect(RectTransform rect)
    {
        var canvas = CanvasOf(rect);
        return canvas is null ? rect.Rect : RectMask2D.ScreenRectOf(rect, canvas.WorldToScreenMatrix, Vector4.Zero);
    }

    internal static Canvas? CanvasOf(Transform t)
    {
        for (var p = (Transform?)t; p is not null; p = p.Parent)
        {
            var c = p.GameObject.GetComponent<Canvas>();
            if (c is not null && c.IsActiveAndEnabled)
                return c.RootCanvas;
        }
        return null;
    }
}
