namespace IdleGarrow.Shop;

/// <summary>
/// The loading view as the scene flow drives it: the player's id, the bar, the completion (which runs the view's
/// completion callback) and closing. The drawn launch view implements it until the game's own loading view exists.
/// </summary>
public interface ILoadingView
{
    void ShowUid(string userId);

    void SetProgress(float progress);

    /// <summary>The bar is full; the view calls its completion callback (at once when this is no level change).</summary>
    void Complete(Action? onComplete);

    void Close();
}
