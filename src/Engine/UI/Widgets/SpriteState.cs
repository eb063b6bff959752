using Garrow.Engine.Rendering;

namespace Garrow.Engine.UI;

/// <summary>The sprite of each selection state for <see cref="Transition.SpriteSwap"/> (null keeps the image's own).</summary>
public readonly record struct SpriteState(Sprite? HighlightedSprite, Sprite? PressedSprite, Sprite? SelectedSprite, Sprite? DisabledSprite);
