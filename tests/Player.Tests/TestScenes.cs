using System.Numerics;
using Playcare.App;
using Playcare.Platform;

namespace Playcare.Player.Tests;

/// <summary>
/// Two small scenes built in code that exercise what the page draws and sends: a title with a backdrop, a
/// logo, a Play button, an exit dialog brought up by the back key, an ads controller and a button that
/// shows a full-screen ad, and an unlabelled star; and a level with a tool to drag onto water while a progress
/// slider grows, and the hand hint above the water.
/// Screen 1920 × 1080, camera at the origin with size 5 (108 pixels per world unit); the canvas has one
/// unit per screen pixel from the screen centre.
/// </summary>
internal static class TestScenes
{
    public const string Title = "TestTitle";
    public const string Level = "TestLevel";

    public static readonly Rgba PlayColor = Hex("#ffcc33");
    public static readonly Rgba DialogColor = Hex("#ffffff");
    public static readonly Rgba WaterColor = Hex("#3d85c6");
    public static readonly Rgba HandColor = Hex("#e8590c");

    /// <summary>The hand hint's picture, in world units: 1.2 × 1.6.</summary>
    public static readonly Vector2 HandSize = new(1.2f, 1.6f);

    private static readonly SpriteAsset TitleBg = new("titleBg") { PixelSize = new Vector2(1920, 1080), PixelsPerUnit = 108, Color = Hex("#8fd3f4"), Label = "Title background" };
    private static readonly SpriteAsset Logo = new("logo") { PixelSize = new Vector2(900, 260), Shape = "roundrect", Color = Hex("#ff7eb6"), Label = "Playcare" };
    private static readonly SpriteAsset PlayPicture = new("playButton") { PixelSize = new Vector2(360, 160), Shape = "roundrect", Color = PlayColor, Label = "Play" };
    private static readonly SpriteAsset AdPicture = new("adButton") { PixelSize = new Vector2(200, 100), Shape = "roundrect", Color = Hex("#b4a7d6"), Label = "Ad" };
    private static readonly SpriteAsset Panel = new("dialogPanel") { PixelSize = new Vector2(1000, 560), Shape = "roundrect", Color = DialogColor, Label = "Exit dialog" };
    private static readonly SpriteAsset LevelBg = new("levelBg") { PixelSize = new Vector2(1920, 1080), PixelsPerUnit = 108, Color = Hex("#f4e1c1"), Label = "Level background" };
    private static readonly SpriteAsset ToolPicture = new("pipe") { PixelSize = new Vector2(60, 180), Shape = "roundrect", Color = Hex("#999999"), Label = "Pipe" };
    private static readonly SpriteAsset WaterPicture = new("water") { PixelSize = new Vector2(300, 100), Shape = "ellipse", Color = WaterColor, Label = "Water" };
    private static readonly SpriteAsset Star = new("star") { PixelSize = new Vector2(120, 120), Shape = "ellipse", Color = Hex("#fff2a8") };
    private static readonly SpriteAsset Hand = new("hand") { PixelSize = HandSize * 100, Shape = "triangle", Color = HandColor, Label = "hand" };
    private static readonly AudioClipAsset Click = new("click") { Length = 0.3f };
    private static readonly AudioClipAsset Theme = new("theme") { Length = 30f, Loop = true };

    /// <summary>The factory of the player over these scenes.</summary>
    public static Engine Create(KeyValueStore store) => new(new EngineOptions
    {
        Store = store,
        Scenes = [new CodeScene(Title, BuildTitle), new CodeScene(Level, BuildLevel)],
    });

    /// <summary>
    /// A scene that changes a large text every frame, so that a page that stops reading soon has a message
    /// stuck on its way.
    /// </summary>
    public static Engine CreateBusy(KeyValueStore store) => new(new EngineOptions
    {
        Store = store,
        Scenes = [new CodeScene("Busy", BuildBusy)],
    });

    public static Rgba Hex(string hex) => Rgba.TryParseHex(hex, out var c) ? c : throw new ArgumentException(hex);

    private static void BuildTitle(Engine e)
    {
        Camera(e);
        Sprite(e, "Background", TitleBg, 0, 0, order: -10);
        Sprite(e, "Star", Star, -7f, 3.5f, order: 0); // no label: nothing is written on it
        var music = e.CreateObject("Music");
        var theme = music.Add<AudioSource>();
        theme.Clip = Theme;
        theme.PlayOnActivate = true;

        var canvas = e.CreateObject("Canvas");
        canvas.Add<Canvas>().SortingOrder = 10;
        UiImage(e, "Logo", canvas, Logo, 0, 250);
        var play = UiImage(e, "PlayButton", canvas, PlayPicture, 0, -200);
        var click = play.Add<AudioSource>();
        click.Clip = Click;
        var sparkle = play.Add<ParticleEmitter>();
        play.Add<Button>().Click.AddListener(() =>
        {
            click.Play();
            sparkle.Play();
            e.Scenes.Load(Level);
        });
        var adButton = UiImage(e, "AdButton", canvas, AdPicture, 800, -440);
        adButton.Add<Button>().Click.AddListener(() => GoogleAdMobController.Instance?.ShowInterstitialAd());

        var exit = e.CreateObject("ExitPanel", canvas);
        exit.Add<BackKeyDialog>();
        var dialog = UiImage(e, "Dialog", exit, Panel, 0, 0);
        var question = e.CreateObject("Question", dialog);
        question.Add<UiRect>().Size = new Vector2(800, 120);
        var text = question.Add<Text>();
        text.Value = "Leave the game?";
        text.FontSize = 60;
        dialog.SetActivation(false);

        // The app's own scenes show the banner; here it shows as soon as it has loaded.
        var ads = e.CreateObject("Ads").Add<GoogleAdMobController>();
        ads.OnAdLoadedEvent.AddListener(ads.ShowBannerAd);
    }

    private static void BuildLevel(Engine e)
    {
        Camera(e);
        Sprite(e, "Background", LevelBg, 0, 0, order: -10);
        var water = Sprite(e, "water", WaterPicture, 2f, -1f, order: 0);
        var tool = Sprite(e, "pipeM", ToolPicture, -5f, -1f, order: 5);
        Sprite(e, "handIndi", Hand, 2f, 0.5f, order: 20); // above the water, pointing at it
        tool.Add<BoxTrigger>().Size = new Vector2(0.6f, 1.8f);
        tool.Add<FollowPointer>();

        var canvas = e.CreateObject("Canvas");
        canvas.Add<Canvas>().SortingOrder = 10;
        var sliderObject = e.CreateObject("statusSlider", canvas);
        sliderObject.LocalPosition = new Vector3(0, 450, 0);
        sliderObject.Add<UiRect>().Size = new Vector2(800, 50);
        var slider = sliderObject.Add<Slider>();
        var progress = e.CreateObject("Progress").Add<RubProgress>();
        progress.Tool = tool;
        progress.Water = water;
        progress.Slider = slider;
    }

    private static void BuildBusy(Engine e)
    {
        Camera(e);
        var canvas = e.CreateObject("Canvas");
        canvas.Add<Canvas>();
        var words = e.CreateObject("Words", canvas);
        words.Add<UiRect>().Size = new Vector2(800, 120);
        words.Add<Churn>().Words = words.Add<Text>();
    }

    private static void Camera(Engine e)
    {
        var cam = e.CreateObject("Main Camera");
        cam.LocalPosition = new Vector3(0, 0, -10);
        cam.Add<Camera>().IsMain = true;
    }

    private static SceneObject Sprite(Engine e, string name, SpriteAsset picture, float x, float y, int order)
    {
        var o = e.CreateObject(name);
        o.LocalPosition = new Vector3(x, y, 0);
        var sr = o.Add<SpriteRenderer>();
        sr.Sprite = picture;
        sr.SortingOrder = order;
        return o;
    }

    private static SceneObject UiImage(Engine e, string name, SceneObject parent, SpriteAsset picture, float x, float y)
    {
        var o = e.CreateObject(name, parent);
        o.LocalPosition = new Vector3(x, y, 0);
        o.Add<UiRect>().Size = picture.PixelSize;
        o.Add<Image>().Sprite = picture;
        return o;
    }
}

/// <summary>Shows the exit dialog (its object's first child) when the back key goes down.</summary>
public sealed class BackKeyDialog : Component
{
    protected override void OnFrame()
    {
        if (Engine.Input.BackPressed && Object.Children.Count > 0)
        {
            Object.Children[0].SetActivation(true);
        }
    }
}

/// <summary>A tool that follows the held pointer, as a drag script does.</summary>
public sealed class FollowPointer : Component, IPointerHandler
{
    public void OnPointerDrag()
    {
        var p = Engine.ScreenToWorld(Engine.Input.Position);
        Object.LocalPosition = new Vector3(p.X, p.Y, 0);
    }
}

/// <summary>
/// Fills the slider a little every frame while the tool is over the water, as a rub step does: toward full
/// by a small share of what is left, so that it keeps growing however long the rub takes.
/// </summary>
public sealed class RubProgress : Component
{
    public SceneObject Tool { get; set; } = null!;

    public SceneObject Water { get; set; } = null!;

    public Slider Slider { get; set; } = null!;

    protected override void OnFrame()
    {
        var d = Tool.WorldPosition - Water.WorldPosition;
        if (MathF.Abs(d.X) < 1.5f && MathF.Abs(d.Y) < 0.8f)
        {
            Slider.Value = FloatMath.Lerp(Slider.Value, 1f, 0.004f);
        }
    }
}

/// <summary>Swaps its text between two long ones every frame: a frame message of a quarter megabyte each time.</summary>
public sealed class Churn : Component
{
    private static readonly string[] Pages = [new string('a', 256 * 1024), new string('b', 256 * 1024)];

    public Text Words { get; set; } = null!;

    protected override void OnFrame() => Words.Value = Pages[Engine.Clock.Frame % 2];
}
