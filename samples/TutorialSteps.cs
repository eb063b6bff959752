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
        scene.AddUntilStep("the tutorial is done", TapEveryBeat(input,
            static () => GameArchitecture.Interface.GetSystem<GuideManager>(autoCreate: false) is not { CurModel: not EGuideModel.None },
            static () =>
            {
                var ui = GameArchitecture.Interface.GetSystem<UISystem>(autoCreate: false);
                return ui?.GetOpenedPanel<SystemDialogView>() is { ClickArea: { } area } ? RectTransformUtility.GetScreenRect(area).Center
                    : ui?.GetOpenedPanel<GuideClickView>() is { Shape: not GuideHoleShape.None } click ? click.HoleCentre : null;
            }), limit);
    }

    /// <summary>
    /// A step that presses where <paramref name="target"/> points and releases on the next frame, a beat of 40 frames
    /// between taps (a dialog takes taps only after its guard), until <paramref name="done"/>; no target, no tap.
    /// </summary>
    public static Func<bool> TapEveryBeat(ScriptOverlayInput input, Func<bool> done, Func<Vector2?> target)
    {
        ArgumentNullException.ThrowIfNull(input);
        var pressed = false;
        var wait = 0;
        return () =>
        {
            if (done())
                return true;
            if (pressed)
            {
                input.Release();
                pressed = false;
                return false;
            }
            if (++wait < 40)
                return false;
            wait = 0;
            if (target() is { } p)
            {
                input.PressAt(p);
                pressed = true;
            }
            return false;
        };
    }
}
