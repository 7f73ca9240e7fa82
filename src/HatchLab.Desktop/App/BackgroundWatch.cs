namespace HatchLab.Desktop.App;

/// <summary>
/// Decides when the game is in the background: the window is minimised, or it had the focus and lost it. Under a
/// bare X server a window may never get the focus at all; it must not count as unfocused for its whole run.
/// </summary>
internal sealed class BackgroundWatch
{
    private bool _hadFocus;

    public bool InBackground { get; private set; }

    /// <summary>Takes this frame's window state; true when <see cref="InBackground"/> changed.</summary>
    public bool Update(bool minimised, bool focused)
    {
        _hadFocus |= focused;
        bool background = minimised || (_hadFocus && !focused);
        if (background == InBackground) return false;
        InBackground = background;
        return true;
    }
}
