namespace Garrow.ContentBuilder;

/// <summary>One step of a content-builder command. Steps run in list order; a failed step stops the command.</summary>
internal interface IBuildStep
{
    string Name { get; }

    /// <summary>Runs the step; returns false (after reporting why through the context) when it failed.</summary>
    bool Run(BuildContext context);
}
