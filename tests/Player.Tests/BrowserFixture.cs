/*
 * Launches one chromium that the tests of the "browser" collection share. xUnit awaits
 * InitializeAsync before those tests and DisposeAsync after them, so Browser is usable only in
 * between.
 */
using Microsoft.Playwright;

namespace Playcare.Player.Tests;

/// <summary>One headless chromium for the browser tests, driven through Playwright.</summary>
public sealed class BrowserFixture : IAsyncLifetime
{
    private IPlaywright? playwright;

    public IBrowser Browser { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        // Found before Playwright starts, because this can throw or take minutes to install.
        var executable = Chromium.Executable;
        playwright = await Playwright.CreateAsync();
        Browser = await playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
        {
            ExecutablePath = executable,
            Headless = true,
            Args = ["--no-sandbox", "--disable-gpu", "--disable-dev-shm-usage", "--mute-audio", "--autoplay-policy=no-user-gesture-required"],
        });
    }

    public async Task DisposeAsync()
    {
        // Browser stays null if the launch failed.
        if (Browser is not null)
        {
            await Browser.CloseAsync();
        }
        playwright?.Dispose();
    }
}

[CollectionDefinition(Name)]
public sealed class BrowserCollection : ICollectionFixture<BrowserFixture>
{
    public const string Name = "browser";
}
