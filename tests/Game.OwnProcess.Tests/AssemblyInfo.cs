// The game tests that need a process of their own, run by the solution's test command beside the game tests
// instead of alone after them:
// - the tests that hold a small sound bank as the loaded one: the loaded bank's assets (the root, the game syncs,
//   the container lookup, the global setting) are one per process, and every shop start reads them;
// - the steady shop floor and a fight drawn on the stage, which count what their main thread allocates: beside the
//   hundreds of other game tests their windows took in the odd burst of a kilobyte or more that they do not
//   take alone;
// (The seeded replays ran here too until their plays stopped depending on what ran beside them: every frame of a
// replay counts as calm, so a slow frame on a loaded machine no longer moves a repeat task, and the scene flow's
// flags and the engine's hooks are the replay's own container's and host's. They run with the game tests now.)
// Here the classes run one after another, each with its own host scope, using the game tests' harnesses.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
[assembly: Garrow.Game.Tests.OwnHostScope]

namespace Garrow.Game.Tests.Sound
{
    /// <summary>The tests that hold a bank as the loaded one (the loaded bank is one per process).</summary>
    [CollectionDefinition(Name, DisableParallelization = true)]
    public sealed class SoundBankCollection
    {
        public const string Name = "sound bank";
    }
}
