namespace Playcare.Platform;

/// <summary>A captured picture (8-bit RGB, no mipmaps). The caller disposes it.</summary>
public sealed class Picture : IDisposable
{
    private readonly ScreenInfo owner;

    internal Picture(ScreenInfo owner, int width, int height)
    {
        this.owner = owner;
        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }

    public bool IsDisposed { get; private set; }

    public void Dispose()
    {
        if (!IsDisposed)
        {
            IsDisposed = true;
            owner.LivePictures--;
        }
    }
}

/// <summary>The screen: its size in pixels and end-of-frame capture.</summary>
public sealed class ScreenInfo
{
    internal ScreenInfo()
    {
    }

    public int Width { get; set; } = 1920;

    public int Height { get; set; } = 1080;

    /// <summary>Captures taken so far.</summary>
    public int CaptureCount { get; private set; }

    /// <summary>Pictures handed out and not yet disposed.</summary>
    public int LivePictures { get; internal set; }

    /// <summary>Reads the rendered frame into a new picture. Call it after an end-of-frame wait.</summary>
    public Picture Capture()
    {
        CaptureCount++;
        LivePictures++;
        return new Picture(this, Width, Height);
    }
}
