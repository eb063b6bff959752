using System.Numerics;
using Garrow.Engine.Testing;
using Garrow.Engine.UI;
using IdleGarrow.Progress;
using IdleGarrow.UI;
using Keelwork;

namespace Garrow.Samples;

/// <summary>
/// A script's steps that do the tutorial a fresh save starts with, as a player does: tap the dialog on and tap the
/// centre of the guide's highlight until no guide runs. Scripts about other things start from a fresh folder and
/// meet the first guide before anything else.
/// </summary>
public static class TutorialSteps
{
    public static void Add(VisualTestScene scene, ScriptOverlayInput input, TimeSpan limit)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(input);
        var pressed = false;
        var wait = 0;
        scene.AddUntilStep("the tutorial is done", () =>
        {
            var arch = GameArchitecture.Interface;
            if (arch.GetSystem<GuideManager>(autoCreate: false) is not { CurModel: not EGuideModel.None })
                return true;
            if (pressed)
            {
                input.Release();
                pressed = false;
                return false;
            }
            // a beat between taps, as the dialog takes taps only after its guard
            if (++wait < 40)
                return false;
            wait = 0;
            var ui = arch.GetSystem<UISystem>(autoCreate: false);
            Vector2? at = ui?.GetOpenedPanel<SystemDialogView>() is { ClickArea: { } area } ? RectTransformUtility.GetScreenRect(area).Center
                : ui?.GetOpenedPanel<GuideClickView>() is { Shape: not GuideHoleShape.None } click ? click.HoleCentre : null;
            if (at is { } p)
            {
                input.PressAt(p);
                pressed = true;
            }
            return false;
        }, limit);
    }
}
