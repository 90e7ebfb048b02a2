using System.Runtime.InteropServices.JavaScript;

namespace Playcare.Web;

/// <summary>
/// What the engine hands the page's renderer (the module "playcare" the page registers before it starts the
/// game). The frame is one span of 32-bit words per frame; strings go over only when they are new.
/// </summary>
internal static partial class PageInterop
{
    public const string Module = "playcare";

    /// <summary>The frame's words (see <see cref="PageFrame"/>), valid during the call only.</summary>
    [JSImport("frame", Module)]
    public static partial void Frame([JSMarshalAs<JSType.MemoryView>] Span<int> words);

    /// <summary>A text of the frame's string table: item texts and sound clip names refer to it by number.</summary>
    [JSImport("text", Module)]
    public static partial void Text(int id, string text);

    /// <summary>A picture of the frame's picture table, as the renderer's asset tuple.</summary>
    [JSImport("asset", Module)]
    public static partial void Asset(int index, string name, string shape, int rgba, string label, string picture);

    /// <summary>A scene was loaded: the tables start afresh, with the scene's name.</summary>
    [JSImport("scene", Module)]
    public static partial void Scene(string name);

    /// <summary>
    /// The ads stand-in's view: five strings a banner (unit, width, height, anchor, "1" when loaded), and the
    /// full-screen ad's format and unit ("" when none is up).
    /// </summary>
    [JSImport("ads", Module)]
    public static partial void Ads(string[] banners, string format, string unit);

    /// <summary>
    /// A rare message: an address to open ("url"), the end of the game ("quit"), a line for the console at
    /// warning level ("warn"), the browser keeping no progress ("storage"), a scene that could not be opened
    /// ("broken", with the cause).
    /// </summary>
    [JSImport("control", Module)]
    public static partial void Control(string type, string text);
}
