using System.Numerics;
using Garrow.Engine.Rendering;

namespace IdleGarrow.UI;

/// <summary>Pushes a holder's sprite or texture to the graphic its object carries.</summary>
public interface IAdapter
{
    Vector2 TargetPos { get; }

    void SetSprite(Sprite? sprite, bool isSetNativeSize);

    void SetTexture(Texture? texture, bool isSetNativeSize);
}
