namespace IdleGarrow.Main;

/// <summary>The one-second accumulator the main screen's views refresh by (frame time, not repeat tasks).</summary>
internal static class OneSecondRefresh
{
    /// <summary>Adds a frame's time to <paramref name="timer"/>; true, with the timer reset, once it passes 1 s.</summary>
    public static bool Passed(ref float timer, float deltaTime)
    {
        timer += deltaTime;
        if (timer <= 1f)
            return false;
        timer = 0;
        return true;
    }
}
