namespace Garrow.Engine.Audio;

/// <summary>
/// One group of a sound mixer: a name, its parent group (none for the master) and its authored volume in decibels.
/// Voices are routed to a group by reference; the mixer that sums the groups is built on top of this.
/// </summary>
public sealed class AudioMixerGroup
{
    public AudioMixerGroup(string name, string? parentName, float volumeDb)
    {
        Name = name;
        ParentName = parentName;
        VolumeDb = volumeDb;
    }

    public string Name { get; }

    /// <summary>The parent group's name; null for the master group.</summary>
    public string? ParentName { get; }

    /// <summary>The authored volume, decibels.</summary>
    public float VolumeDb { get; set; }

    public bool Mute { get; set; }

    public override string ToString() => Name;
}
