using System.Numerics;
using Playcare.Platform;

namespace Playcare.App;

#pragma warning disable IDE1006 // the scene data binds the fields as written

/// <summary>
/// Keeps a button that the player must press clear of the banner the ads controller shows at the top of the
/// screen (<see cref="GoogleAdMobController.BannerCover"/>): while the banner would lie over the button, the
/// button stands lower by as much, plus <see cref="gap"/>; with no banner it stands where the scene put it.
/// The button sits directly on a canvas, which spans the screen's height. Every frame, without allocating, so
/// a banner that comes, goes or changes with the screen is followed at once.
/// </summary>
public sealed class ClearOfBanner : Component, ISceneDataCheck
{
    /// <summary>Canvas units kept between the banner's lower edge and the button's upper edge.</summary>
    public float gap = 16f;

    private Vector3 home;
    private float above;
    private Canvas? canvas;

    protected override void OnStart()
    {
        home = Object.LocalPosition;
        canvas = Object.Parent?.Get<Canvas>();
        var rect = Object.Get<UiRect>();
        above = rect is null ? 0f : (1f - rect.Pivot.Y) * rect.Size.Y;
    }

    protected override void OnFrame()
    {
        var drop = 0f;
        var cover = GoogleAdMobController.Instance?.BannerCover ?? 0;
        if (cover > 0 && canvas is not null && Engine.Screen.Height > 0)
        {
            var half = canvas.ReferenceHeight / 2f;
            var bannerEdge = half - (cover * canvas.ReferenceHeight / Engine.Screen.Height);
            drop = MathF.Max(0f, home.Y + above + gap - bannerEdge);
        }
        var at = new Vector3(home.X, home.Y - drop, home.Z);
        if (Object.LocalPosition != at)
        {
            Object.LocalPosition = at;
        }
    }

    /// <summary>Scene-data duties: the button stands on a canvas and has a rectangle to keep clear.</summary>
    public void CheckSceneData(SceneDataCheck check)
    {
        if (Object.Parent?.Get<Canvas>() is null)
        {
            check.Fail("needs to sit directly on a canvas: its place is kept clear in canvas units");
        }
        if (Object.Get<UiRect>() is null)
        {
            check.Fail("needs a UiRect: its upper edge is what is kept clear of the banner");
        }
    }
}
