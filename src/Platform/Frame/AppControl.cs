namespace Playcare.Platform;

/// <summary>Quitting and opening addresses.</summary>
public sealed class AppControl
{
    private readonly Engine engine;
    private readonly List<string> opened = [];

    internal AppControl(Engine engine) => this.engine = engine;

    /// <summary>The app-store scheme that <see cref="OpenUrl"/> accepts besides https (a setting; none by default).</summary>
    public string? StoreScheme { get; set; }

    /// <summary>Set once quit was asked; the host ends the app after the current frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Addresses handed to the host, in order.</summary>
    public IReadOnlyList<string> OpenedUrls => opened;

    /// <summary>Raised on the main thread for each address accepted; the host opens it.</summary>
    public event Action<string>? UrlOpened;

    public void Quit()
    {
        QuitRequested = true;
        engine.Log.Info("Application quit requested");
    }

    /// <summary>
    /// Opens an absolute https address (or one of the configured store scheme). Anything else, the empty
    /// address included, logs one line and does nothing.
    /// </summary>
    public void OpenUrl(string? address)
    {
        if (string.IsNullOrWhiteSpace(address) || !Uri.TryCreate(address, UriKind.Absolute, out var uri)
            || !(uri.Scheme == Uri.UriSchemeHttps || (!string.IsNullOrEmpty(StoreScheme) && uri.Scheme == StoreScheme)))
        {
            engine.Log.Warn($"OpenUrl ignored: \"{address}\" is not an https or store address");
            return;
        }
        opened.Add(uri.AbsoluteUri);
        UrlOpened?.Invoke(uri.AbsoluteUri);
    }
}
