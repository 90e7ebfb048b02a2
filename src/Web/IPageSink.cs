namespace Playcare.Web;

/// <summary>
/// Everything a <see cref="PageSession"/> sends the page: the frame's words, the new entries of the frame's
/// tables (<see cref="PageFrame.ITableSink"/>), the ads stand-in's view and the rare controls. In the page
/// each call goes into the page's scripts (<see cref="PageInterop"/>); in tests, into a record.
/// </summary>
internal interface IPageSink : PageFrame.ITableSink
{
    /// <summary>The frame's words (see <see cref="PageFrame"/>), once per frame, valid during the call only.</summary>
    void Frame(ReadOnlySpan<int> words);

    /// <summary>
    /// The ads stand-in's view, when it has changed: five strings a banner (unit, width, height, anchor, "1"
    /// when loaded), and the full-screen ad's format and unit ("" when none is up).
    /// </summary>
    void Ads(string[] banners, string format, string unit);

    /// <summary>
    /// A rare message: an address to open ("url"), the end of the game ("quit"), a line for the console at
    /// warning level ("warn"), the browser keeping no progress ("storage"), a scene that could not be opened
    /// ("broken", or "lost" when it is the list's first, with the cause).
    /// </summary>
    void Control(string type, string text);
}
