using System.Runtime.CompilerServices;
using Garrow.Engine;
using Garrow.Engine.Rendering;

namespace IdleGarrow.UI;

/// <summary>The grey look of a button that keeps taking taps (the equipment's and the talents' views).</summary>
public static class GreyButtons
{
    private static readonly ConditionalWeakTable<CustomButton, StrongBox<Color>> originalColours = new();

    /// <summary>Greys the button or gives it back its own look: the flag and a dimmed colour of its image.</summary>
    public static void Grey(CustomButton? button, bool grey)
    {
        if (button is null)
            return;
        var image = button.Image;
        if (image is not null && !originalColours.TryGetValue(button, out _))
            originalColours.Add(button, new StrongBox<Color>(image.Color));
        if (grey)
            button.SetGrey();
        else
            button.SetOriginal();
        if (image is not null && originalColours.TryGetValue(button, out var box))
        {
            var c = box.Value;
            image.Color = grey ? new Color(c.R * 0.55f + 0.2f, c.G * 0.55f + 0.2f, c.B * 0.55f + 0.2f, c.A) : c;
        }
    }

    public static bool IsGrey(CustomButton? button) => button?.isGery == true;
}
