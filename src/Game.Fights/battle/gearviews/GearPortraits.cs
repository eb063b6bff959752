using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Animation;
using Garrow.Engine.UI;
using IdleGarrow.UI;
using Keelwork;

namespace IdleGarrow.Battle;

/// <summary>
/// Pets and vehicles drawn on their panels as the fight stage draws them: the stage's rig of the pet or vehicle,
/// rendered by a render-in-UI rig owned by the panel into a raw image. Without the rig (a headless run, a template
/// the build lacks) nothing is drawn and the panel keeps the icon.
/// </summary>
public static class GearPortraits
{
    /// <summary>How much closer than on the stage the panels show a pet and a vehicle.</summary>
    public const float PetScale = 3f, VehicleScale = 3f;

    /// <summary>How far a pet is lowered in its picture, so the close-up keeps its head in frame (world units).</summary>
    public const float PetDrop = 0.5f;

    /// <summary>The stage's template of a pet prefab.</summary>
    public static string PetPath(string? prefab) => BattlePetController.TemplateFolder + (prefab ?? "");

    /// <summary>The stage's template of a vehicle prefab.</summary>
    public static string VehiclePath(string? prefab) => BattleVehiclesController.TemplateFolder + (prefab ?? "");

    /// <summary>Draws the rig at <paramref name="path"/> into <paramref name="image"/> for <paramref name="owner"/>; true when it is drawn.</summary>
    public static bool Show(IArchitecture? container, string owner, string path, RawImage? image, float scale = 1f, float drop = 0f)
    {
        var rigs = container?.GetSystem<RenderSkeletonInUISystem>(autoCreate: false);
        rigs?.RemoveRenderSkeletonInUI(owner);
        if (rigs is null || image is null || !BattleStageTemplates.WithRigs)
            return false;
        BattleStageTemplates.EnsureRegistered();
        if (!Templates.Exists(path))
            return false;
        CharacterArt.UseAsRigSprites();
        var rig = rigs.CreateRenderSkeletonInUI(owner, -1);
        rig?.Init2(path, new Vector3(0, -drop, 0));
        if (rig?.Model is null)
        {
            rigs.RemoveRenderSkeletonInUI(owner);
            return false;
        }
        // the stage's rigs are drawn at fight size: the panel's picture is a close-up
        rig.Model.Transform.LocalScale = new Vector3(scale, scale, scale);
        rig.ShowIn(image);
        return true;
    }

    /// <summary>Drops the rig the panel owns.</summary>
    public static void Hide(IArchitecture? container, string owner) =>
        container?.GetSystem<RenderSkeletonInUISystem>(autoCreate: false)?.RemoveRenderSkeletonInUI(owner);
}
