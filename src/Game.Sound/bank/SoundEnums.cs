namespace VARNIX.Sound;

/// <summary>The kind of a container node; stored in the node and in its container.</summary>
public enum ContainerType
{
    Root = 0,
    ActorMixer = 1,
    SwitchContainer = 2,
    RandomContainer = 3,
    SequenceContainer = 4,
    BlendContainer = 5,
    SoundSFX = 6,
    SoundVoice = 7,
    SoundEmpty = 8,
    BGM = 9,
    ClipContainer = 10,
    VirtualFolder = 11,
}

public enum PlayModeType
{
    Step = 0,
    Continue = 1,
}

public enum RandomMode
{
    Standard = 0,
    Shuffle = 1,
}

public enum SequenceMode
{
    Restart = 0,
    Reverse = 1,
}

/// <summary>How a looping container counts its plays (the first name keeps the stored spelling).</summary>
public enum LoopsType
{
    Inifinite = 0,
    NoOfLoops = 1,
}

public enum DiscardType
{
    DiscardOldest = 0,
    DiscardNewest = 1,
}

/// <summary>The fade curves of voices and value tweens.</summary>
public enum CurveEase
{
    Logarithmic1 = 0,
    Sine = 1,
    Logarithmic2 = 2,
    Linear = 3,
    SCurve = 4,
    Exponential1 = 5,
    ReciprocalSine = 6,
    Exponential2 = 7,
}

public enum AudioTreeType
{
    Root = 0,
    Mixers = 1,
    Containers = 2,
}

public enum MixerNodeType
{
    Root = 0,
    Mixer = 1,
    GroupMaster = 2,
    Group = 3,
}

public enum SoundEventType
{
    Root = 0,
    EventFolder = 1,
    SoundEvent = 2,
}

/// <summary>The 37 action kinds of a sub-event.</summary>
public enum ExecuteSoundType
{
    Play = 0,
    Stop = 1,
    StopAll = 2,
    Pause = 3,
    PauseAll = 4,
    Resume = 5,
    ResumeAll = 6,
    Break = 7,
    SetVolume = 8,
    ResetVolume = 9,
    ResetVolumeAll = 10,
    SetPitch = 11,
    ResetPitch = 12,
    ResetPitchAll = 13,
    Mute = 14,
    UnMute = 15,
    UnMuteAll = 16,
    MuteBGM = 17,
    UnMuteBGM = 18,
    MuteOther = 19,
    UnMuteOther = 20,
    SetLPF = 21,
    ResetLPF = 22,
    ResetLPFAll = 23,
    SetHPF = 24,
    ResetHPF = 25,
    ResetHPFAll = 26,
    MuteSFX = 27,
    UnMuteSFX = 28,
    MuteVO = 29,
    UnMuteVO = 30,
    SetGameParameter = 31,
    ResetGameParameter = 32,
    EnableState = 33,
    DisableState = 34,
    SetState = 35,
    SetSwitch = 36,
}

public enum SetValueType
{
    Relative = 0,
    Absolute = 1,
}

public enum ExecuteType
{
    Normal = 0,
    ControlAll = 1,
    GameSyncs = 2,
    NoEnterTreeEvent = 3,
}

/// <summary>The actions the authoring tool offers when it makes an event from a container.</summary>
public enum CreateEventByContainerType
{
    Play = 0,
    Play_Mutex_Self = 1,
    Stop = 2,
    Pause = 3,
    Resume = 4,
    Break = 5,
    SetVolume = 6,
    ResetVolume = 7,
    SetPitch = 8,
    ResetPitch = 9,
    Mute = 10,
    UnMute = 11,
    SetLPF = 12,
    ResetLPF = 13,
    SetHPF = 14,
    ResetHPF = 15,
}

public enum GameSyncsElementType
{
    Root = 0,
    VirtualFolder = 1,
    Group = 2,
    MinUnit = 3,
}

public enum InterpolationMode
{
    None = 0,
    SlewRate = 1,
    FilteringOverTime = 2,
}

public enum ExpandType
{
    Expand = 0,
    Hide = 1,
}

/// <summary>The sound library's log tags.</summary>
public enum LogTag
{
    All = 0,
    SystemLog = 1,
    EventLog = 2,
    SubEventLog = 3,
    SoundLog = 4,
    TestLog = 5,
    CaptureLog = 6,
}
