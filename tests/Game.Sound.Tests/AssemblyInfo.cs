// The tests that hold a sound bank of their own as the loaded one. The loaded bank's assets (the root, the game
// syncs, the container lookup, the global setting) are one per process, and every shop start in the game tests
// reads them, so these run in a process of their own beside the game tests instead of alone after them. Within this
// process they still run one after another (the sound bank collection).
[assembly: Garrow.Game.Tests.OwnHostScope]

namespace Garrow.Game.Tests.Sound
{
    /// <summary>The tests that hold a bank as the loaded one: one after another, as the loaded bank is one per process.</summary>
    [CollectionDefinition(Name, DisableParallelization = true)]
    public sealed class SoundBankCollection
    {
        public const string Name = "sound bank";
    }
}
