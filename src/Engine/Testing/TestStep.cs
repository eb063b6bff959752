namespace Garrow.Engine.Testing;

/// <summary>What a <see cref="TestStep"/> does each frame it runs.</summary>
public enum TestStepKind
{
    /// <summary>Runs an action once.</summary>
    Action,

    /// <summary>Checks a condition once; false fails the scene.</summary>
    Assert,

    /// <summary>Waits (frame by frame) until a condition holds; too many frames fail the scene.</summary>
    Until,

    /// <summary>Lets frames pass.</summary>
    Wait,

    /// <summary>Saves the last drawn frame as a PNG.</summary>
    Screenshot,
}

/// <summary>One step of a <see cref="VisualTestScene"/>.</summary>
public sealed record TestStep(TestStepKind Kind, string Description, Action? Action, Func<bool>? Condition, int Frames, string? Path);
