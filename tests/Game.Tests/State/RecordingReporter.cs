/*
 * Stores the outcomes of save transactions in one list, in arrival order, which the tests read
 * back through filtered views.
 */
using IdleGarrow.State;

namespace Garrow.Game.Tests.State;

/// <summary>Keeps every outcome a transaction reports, in order.</summary>
internal sealed class RecordingReporter : IArchiveReporter
{
    public List<object> Events { get; } = new();

    /// <summary>
    /// Evaluated anew at each enumeration, so a view taken before a save also shows events added
    /// later.
    /// </summary>
    public IEnumerable<SaveArchiveFailedType> FailedTypes => Events.OfType<SaveArchiveFailedEvent>().Select(e => e.type);

    public IEnumerable<(SaveArchiveTestStep, SaveArchiveTestStep)> Steps =>
        Events.OfType<SaveArchiveTestEvent>().Select(e => (e.preStep, e.nextStep));

    public void Succeeded(SaveArchiveSucceedEvent e) => Events.Add(e);
    public void Failed(SaveArchiveFailedEvent e) => Events.Add(e);
    public void Step(SaveArchiveTestEvent e) => Events.Add(e);
    public void Invalid(InvalidArchiveEvent e) => Events.Add(e);
}
