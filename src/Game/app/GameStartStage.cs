namespace IdleGarrow.App;

/// <summary>Where the start-up stands, from the content launch to the running game.</summary>
public enum GameStartStage
{
    /// <summary>The content launch runs (awake and start phases).</summary>
    Launching,

    /// <summary>A/B group, server time, user id and account check.</summary>
    SigningIn,

    /// <summary>The save folder of the current login is put in place.</summary>
    OpeningSaves,

    /// <summary>The launch-time tables load in time slices.</summary>
    LoadingTables,

    /// <summary>The game root registers its utility, models and systems.</summary>
    RegisteringGame,

    /// <summary>The first scene is being loaded.</summary>
    StartingGame,

    /// <summary>The game container runs.</summary>
    GameReady,

    /// <summary>The start-up stopped (a failed launch, or too little storage); nothing more follows.</summary>
    Stopped,
}
