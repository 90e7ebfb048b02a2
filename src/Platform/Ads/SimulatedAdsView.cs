namespace Playcare.Platform.Ads;

/// <summary>What a front end draws of a visible banner.</summary>
public sealed record SimulatedBannerView(string AdUnitId, BannerSize Size, BannerAnchor Position, bool Loaded);

/// <summary>What a front end draws of the full-screen ad on screen; it offers a close action.</summary>
public sealed record SimulatedFullScreenView(AdKind Format, string AdUnitId);

/// <summary>A snapshot of what the simulated SDK has on screen; <see cref="Version"/> grows with every change.</summary>
public sealed record SimulatedAdsView(long Version, IReadOnlyList<SimulatedBannerView> Banners, SimulatedFullScreenView? FullScreen);
