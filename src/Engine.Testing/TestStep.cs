namespace Garrow.Engine.Testing;

/// <summary>What a <see cref="TestStep"/> does each frame it runs.</summary>
public enum TestStepKind
{
    /// <summary>Runs an action once.</summary>
    Action,

    /// <summary>Checks a condition once; false fails the scene.</summary>
    Assert,

    /// <summary>Waits (frame by frame) until a condition holds; a condition still false after its time-out fails the scene.</summary>
    Until,

    /// <summary>Lets game time pass.</summary>
    Wait,

    /// <summary>Saves the last drawn frame as a PNG.</summary>
    Screenshot,
}

/// <summary>
/// One step of a <see cref="VisualTestScene"/>. <paramref name="Time"/> is the wait of a wait step, or the time-out of
/// an until step, in game time (the frame clock's unscaled seconds).
/// </summary>
public sealed record TestStep(TestStepKind Kind, string Description, Action? Action, Func<bool>? Condition, TimeSpan Time, string? Path);
