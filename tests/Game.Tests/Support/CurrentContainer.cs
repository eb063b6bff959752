using Keelwork;

namespace Garrow.Game.Tests;

/// <summary>
/// A container made the current one (where static callers such as the toasts, the UI sounds and the culture widgets
/// look) until the scope ends; the one current before comes back then.
/// </summary>
internal sealed class CurrentContainer : IDisposable
{
    private readonly IArchitecture? previous;

    public CurrentContainer(Architecture? container = null)
    {
        previous = Architecture.CurrentArchitecture;
        Container = container ?? new Architecture();
        Architecture.CurrentArchitecture = Container;
    }

    public Architecture Container { get; }

    /// <summary>Records the sound events played through the container (those <paramref name="keep"/> takes) in <paramref name="sounds"/>.</summary>
    public CurrentContainer RecordSounds(List<string> sounds, Func<string, bool>? keep = null)
    {
        Container.ReplaceUtility<VARNIX.Sound.ISoundEventPlayer>(new SoundRecorder(sounds, keep));
        return this;
    }

    public void Dispose() => Architecture.CurrentArchitecture = previous;

    private sealed class SoundRecorder(List<string> sounds, Func<string, bool>? keep) : VARNIX.Sound.ISoundEventPlayer
    {
        public void ExecuteEvent(string eventName, Garrow.Engine.Transform? parent)
        {
            if (keep is null || keep(eventName))
                sounds.Add(eventName);
        }
    }
}
