using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using IdleGarrow.Tables;
using IdleGarrow.UI;

namespace IdleGarrow.State;

/// <summary>The game utilities the UI offers: sprite sheets and icons, the grey look, and the object pool's front door.</summary>
public static class UiUtils
{
    public static string GetDynPath(string name) => "UI/Atlas/" + name;

    /// <summary>The sprite sheet of an atlas name (cached for the run), or null.</summary>
    public static DynamicTexture? LoadDyn(string name, bool logError = true)
    {
        if (string.IsNullOrEmpty(name))
            return null;
        return DynamicTextureLoader.Load(GetDynPath(name), logError);
    }

    /// <summary>Shows an icon by sprite name on a holder, switching the holder's sheet when the icon lives on another.</summary>
    public static void SetSprite(DynamicTextureHolder? holder, string? imageName)
    {
        if (holder is null)
            return;
        if (string.IsNullOrEmpty(imageName))
        {
            Log.Error("imageName is null");
            return;
        }
        var current = string.IsNullOrEmpty(holder.SpriteName) ? "" : GameUtils.GetImageAtlas(holder.SpriteName)?.atlasName ?? "";
        var row = GameUtils.GetImageAtlas(imageName);
        if (row is null)
        {
            Log.Error("ImageAtlasTemplateByte has no data for image " + imageName);
            return;
        }
        if (current != row.atlasName || holder.DynamicTextureAsset is null)
            holder.DynamicTextureAsset = LoadDyn(row.atlasName);
        holder.SpriteName = imageName;
    }

    /// <summary>The sprite of a name in the sheet at a path (not cached), or null with an info line.</summary>
    public static Sprite? GetAtlasSprite(string atlasPath, string spriteName)
    {
        var sheet = DynamicTextureLoader.LoadUncached(atlasPath);
        if (sheet is null)
        {
            Log.Info("atlas null, atlas=" + atlasPath);
            return null;
        }
        var info = sheet.GetSpriteInfo(spriteName);
        var sprite = info?.sprite ?? info?.CreateSprite(sheet.texture);
        if (sprite is null)
            Log.Info("image null, atlas=" + atlasPath + " name=" + spriteName);
        return sprite;
    }

    public static void LoadAtlasSprite(Image? image, string atlasName, string spriteName, bool setNativeSize = false)
    {
        if (image is null || image.Sprite?.Name == spriteName)
            return;
        var sprite = GetAtlasSprite(GetDynPath(atlasName), spriteName);
        if (sprite is null)
            return;
        image.Sprite = sprite;
        if (setNativeSize)
            image.SetNativeSize();
    }

    /// <summary>The grey material on an image, or the default one back.</summary>
    public static void SetGrey(Graphic? image, bool isGrey)
    {
        if (image is null)
            return;
        image.Material = isGrey ? PreloadResourceData.greyMaterial as UIMaterial ?? UIMaterial.Grey : image.DefaultMaterial;
    }

    /// <summary>A pooled instance of a template under a parent, active, with reset or template-own local values.</summary>
    public static GameObject? CreateDefaultObject(object prefab, Transform? parent, bool needResetScale = true, bool needResetPosition = true, bool needResetRotation = true)
    {
        var go = ObjectPool.Ensure().GetFreeObject(prefab);
        if (go is null)
            return null;
        go.SetActive(true);
        go.Transform.SetParent(parent, worldPositionStays: false);
        var own = TemplateLocals(prefab);
        go.Transform.LocalPosition = needResetPosition ? Vector3.Zero : own.Position;
        go.Transform.LocalScale = needResetScale ? Vector3.One : own.Scale;
        go.Transform.LocalRotation = needResetRotation ? Quaternion.Identity : own.Rotation;
        return go;
    }

    /// <summary>A pooled instance at a local position, with the template's scale and no rotation.</summary>
    public static GameObject? CreateDefaultObject(object prefab, Transform? parent, Vector3 localPosition)
    {
        var go = ObjectPool.Ensure().GetFreeObject(prefab);
        if (go is null)
            return null;
        go.SetActive(true);
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalScale = TemplateLocals(prefab).Scale;
        go.Transform.LocalRotation = Quaternion.Identity;
        return go;
    }

    public static void SetFreeObject(GameObject? instance)
    {
        if (ObjectPool.HasInstance)
            ObjectPool.Instance!.SetFreeObject(instance);
    }

    private static (Vector3 Position, Vector3 Scale, Quaternion Rotation) TemplateLocals(object prefab) => prefab is GameObject g
        ? (g.Transform.LocalPosition, g.Transform.LocalScale, g.Transform.LocalRotation)
        : (Vector3.Zero, Vector3.One, Quaternion.Identity);

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Camera, RenderedInUi> renderedInUi = new();

    /// <summary>
    /// Renders a camera into a new texture of the size shown by a raw image. Each camera keeps its own: the texture
    /// the call before made for the same camera is released, so calling it again does not pile up textures, and two
    /// views' rigs never take each other's picture away. <see cref="ReleaseRenderedInUI"/> gives a camera's texture
    /// back (the render rigs do it when their owner returns them) and puts the camera's own texture back in place.
    /// </summary>
    public static RenderTexture RednderInUI(RawImage rawImage, Camera camera, int width, int height)
    {
        RenderTexture? original;
        if (renderedInUi.TryGetValue(camera, out var made))
        {
            original = made.Original;
            made.Texture.Release();
        }
        else
        {
            original = camera.TargetTexture;
        }
        var texture = new RenderTexture(width, height, "RenderInUI");
        camera.TargetTexture = texture;
        rawImage.Texture = texture;
        renderedInUi.AddOrUpdate(camera, new RenderedInUi(texture, original));
        return texture;
    }

    /// <summary>Releases the texture <see cref="RednderInUI"/> made for a camera, if any, and gives the camera its own texture back.</summary>
    public static void ReleaseRenderedInUI(Camera? camera)
    {
        if (camera is null || !renderedInUi.TryGetValue(camera, out var made))
            return;
        renderedInUi.Remove(camera);
        made.Texture.Release();
        if (ReferenceEquals(camera.TargetTexture, made.Texture))
            camera.TargetTexture = made.Original is { IsReleased: false } own ? own : null;
    }

    /// <summary>The texture a camera was given for the UI, or null.</summary>
    public static RenderTexture? RenderedInUI(Camera camera) => renderedInUi.TryGetValue(camera, out var made) ? made.Texture : null;

    private sealed record RenderedInUi(RenderTexture Texture, RenderTexture? Original);
}
