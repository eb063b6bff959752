using System.Numerics;
using Garrow.Engine;

namespace IdleGarrow.Shop;

/// <summary>The show animation of a tip: a short pop from 70 % to full size each time it is enabled.</summary>
public sealed class TipPulse : Component
{
    public const float Duration = 0.15f;
    private float time;

    protected override void OnEnable()
    {
        time = 0f;
        Transform.LocalScale = new Vector3(0.7f, 0.7f, 1f);
    }

    protected override void Update()
    {
        time += EngineTime.DeltaTime;
        var k = Math.Clamp(time / Duration, 0f, 1f);
        var s = 0.7f + 0.3f * k;
        Transform.LocalScale = new Vector3(s, s, 1f);
        if (k >= 1f)
            Enabled = false;
    }
}
