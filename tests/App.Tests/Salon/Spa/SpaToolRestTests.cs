using System.Numerics;
using Playcare.App.Scenes.Salon.Spa;
using Playcare.Platform;

namespace Playcare.App.Tests.Salon.Spa;

/// <summary>
/// A spent tool goes back to the very place it lay in the tray, and that place is drawn whole on the screen
/// at both a phone held sideways and a desktop window: a rest a little off its tray place showed it dropped
/// somewhere new.
/// </summary>
public class SpaToolRestTests
{
    public static TheoryData<string, float, float, float> Rests => new()
    {
        // tool, rest x, rest y (world, the tray's space), screen width / height
        { "/towel", SpaStages.TowelRest.X, SpaStages.TowelRest.Y, 844f / 390f },
        { "/towel", SpaStages.TowelRest.X, SpaStages.TowelRest.Y, 1280f / 720f },
        { "/shower", SpaStages.ShowerRest.X, SpaStages.ShowerRest.Y, 844f / 390f },
        { "/shower", SpaStages.ShowerRest.X, SpaStages.ShowerRest.Y, 1280f / 720f },
    };

    [Theory]
    [MemberData(nameof(Rests))]
    public void A_tools_rest_is_its_tray_place_and_lies_whole_on_the_screen(string tool, float x, float y, float aspect)
    {
        var rig = SalonRig.Open("Level1");
        var o = rig.Find(tool);
        Assert.Equal(new Vector3(x, y, 0f), o.WorldPosition);

        var cam = rig.Engine.MainCamera!;
        var half = new Vector2(cam.OrthographicSize * aspect, cam.OrthographicSize);
        var centre = new Vector2(cam.Object.WorldPosition.X, cam.Object.WorldPosition.Y);
        var sprite = o.Get<SpriteRenderer>()!.Sprite!;
        var size = sprite.PixelSize / sprite.PixelsPerUnit / 2f * new Vector2(o.WorldScale.X, o.WorldScale.Y);
        Assert.InRange(x - size.X, centre.X - half.X, centre.X + half.X);
        Assert.InRange(x + size.X, centre.X - half.X, centre.X + half.X);
        Assert.InRange(y - size.Y, centre.Y - half.Y, centre.Y + half.Y);
        Assert.InRange(y + size.Y, centre.Y - half.Y, centre.Y + half.Y);
    }
}
