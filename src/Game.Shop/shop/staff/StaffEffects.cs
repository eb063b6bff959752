using System.Numerics;
using Garrow.Engine;
using IdleGarrow.State;
using Keelwork;

namespace IdleGarrow.Shop;

/// <summary>One-shot effects of the staff, placed under the scene's effect node and freed after a while.</summary>
public static class StaffEffects
{
    public const float EffectSeconds = 1.5f;

    /// <summary>The effect node of the level <paramref name="architecture"/> loaded (the current container's when none is named), or null.</summary>
    public static Transform? NodeOf(IArchitecture? architecture) =>
        SceneStaticObjectController.Of(architecture ?? Architecture.CurrentArchitecture)?.effectNode;

    public static void Play(ObjectTemplate? template, Vector3 position, IArchitecture? architecture = null)
    {
        if (template is null)
            return;
        var go = UiUtils.CreateDefaultObject(template, NodeOf(architecture));
        if (go is null)
            return;
        go.Transform.Position = position;
        (go.GetComponent<TimedFree>() ?? go.AddComponent<TimedFree>()).Restart(EffectSeconds);
    }
}

/// <summary>Returns its object to the pool after a number of seconds.</summary>
public sealed class TimedFree : Component
{
    private float left;

    public void Restart(float seconds) => left = seconds;

    protected override void Update()
    {
        left -= EngineTime.DeltaTime;
        if (left <= 0f)
            UiUtils.SetFreeObject(GameObject);
    }
}

/// <summary>Error lines of the staff, each written once per key until reset.</summary>
public static class StaffLog
{
    private static readonly HostValue<HashSet<string>> reportedValue = HostValue.Made<HashSet<string>>(static () => new HashSet<string>(StringComparer.Ordinal));
    private static HashSet<string> reported => reportedValue.Value;

    public static void Once(string key, string message)
    {
        if (reported.Add(key))
            TaggedLog.Error("Staff", message);
    }

    public static void Reset() => reported.Clear();
}
