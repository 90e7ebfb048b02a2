namespace Playcare.Web;

/// <summary>What the page asks of the game; the numbers the page sends to <see cref="PageGame.Input"/>.</summary>
public enum PageInputKind
{
    Down, Move, Up, Cancel, Back, Hidden, Visible, AdClose, AdClick, BannerTap,

    /// <summary>The home button of the card a scene that could not be opened shows: back to the list's first scene.</summary>
    Home,
}

/// <summary>One input as the page sent it: its kind and, for a pointer, where in screen pixels (not yet kept to the screen).</summary>
internal readonly record struct PageInput(PageInputKind Kind, float X, float Y);
