using System.Numerics;
using Playcare.Platform;

namespace Playcare.App.Scenes.Salon;

/// <summary>
/// The "Well done!" card an activity shows when the child has finished it: it pops up over the counter or the
/// trays, leaving the finished work in view, stays a moment and fades. It sounds with the stage end that
/// calls it (the completion sound and voice line already play then), so it only draws: it switches its own
/// images and texts on and off and scales its own object, and never activates anything.
/// </summary>
public sealed class PraiseCard : Component
{
    /// <summary>Seconds the card stays in full view.</summary>
    public float Seconds = 2.5f;

    /// <summary>Seconds of the pop at the start and of the fade at the end.</summary>
    public const float EdgeSeconds = 0.3f;

    /// <summary>The card of the scene the engine in effect plays; absent once the scene is replaced.</summary>
    public static readonly Registration<PraiseCard> instance = new();

    private Image[] images = [];
    private Text[] texts = [];
    private Rgba[] textColours = [];
    private float shownFor = -1f;
    private float heldFor;
    private bool untilTouched;

    /// <summary>The card of the scene being played, or null in a scene without one.</summary>
    public static PraiseCard? Current => instance.Value;

    /// <summary>Whether the card is in view now (popping, shown or fading).</summary>
    public bool Showing => shownFor >= 0f;

    protected override void OnCreate()
    {
        instance.Set(this);
        var imageList = new List<Image>();
        var textList = new List<Text>();
        Collect(Object, imageList, textList);
        images = [.. imageList];
        texts = [.. textList];
        textColours = [.. texts.Select(t => t.Color)];
        Draw(0f);
    }

    /// <summary>Shows the card from its start: it pops up, stays <see cref="Seconds"/> and fades.</summary>
    public void Show()
    {
        shownFor = 0f;
        untilTouched = false;
        Draw(0f);
    }

    /// <summary>
    /// The card that ends an activity: it pops up as <see cref="Show"/> does, then stays in full view until the
    /// child next touches the screen, and only then fades. A card that faded on its own read as one more
    /// step's praise, not as the end. A touch counts only once the card has been in full view for
    /// <see cref="Seconds"/>: a child tapping on at her work (a tab, a finger, the next arrow) took it away
    /// within a blink, before it could be read.
    /// </summary>
    public void ShowUntilTouched()
    {
        Show();
        untilTouched = true;
        heldFor = 0f;
    }

    /// <summary>
    /// Fades a card shown by <see cref="Show"/> from now (a child gone on to the next thing, where it would
    /// lie over her work); the lasting end card of <see cref="ShowUntilTouched"/> is left as it is.
    /// </summary>
    public void FadeBrief()
    {
        if (Showing && !untilTouched)
        {
            shownFor = MathF.Max(shownFor, EdgeSeconds + Seconds);
        }
    }

    /// <summary>Each frame while shown: the pop, the stay and the fade.</summary>
    protected override void OnFrame()
    {
        if (shownFor < 0f)
        {
            return;
        }
        shownFor += Engine.Clock.Delta;
        if (untilTouched && shownFor > EdgeSeconds)
        {
            heldFor += Engine.Clock.Delta;
            if (heldFor < Seconds || !Engine.Input.PressedThisFrame)
            {
                shownFor = EdgeSeconds; // held in full view
            }
            else
            {
                untilTouched = false;
                shownFor = EdgeSeconds + Seconds; // touched: it fades from here
            }
        }
        var total = Seconds + (2f * EdgeSeconds);
        if (shownFor >= total)
        {
            shownFor = -1f;
            Draw(0f);
            return;
        }
        var popped = MathF.Min(1f, shownFor / EdgeSeconds);
        // A little overshoot as it lands, the way the game's panels pop.
        var scale = 0.6f + (0.4f * popped) + (0.12f * MathF.Sin(popped * MathF.PI));
        Object.LocalScale = new Vector3(scale, scale, 1f);
        Draw(MathF.Min(popped, MathF.Min(1f, (total - shownFor) / EdgeSeconds)));
    }

    private void Draw(float alpha)
    {
        var on = alpha > 0f;
        foreach (var image in images)
        {
            image.Enabled = on;
            image.Alpha = alpha;
        }
        for (var i = 0; i < texts.Length; i++)
        {
            texts[i].Enabled = on;
            var c = textColours[i];
            texts[i].Color = new Rgba(c.R, c.G, c.B, c.A * alpha);
        }
    }

    private static void Collect(SceneObject obj, List<Image> images, List<Text> texts)
    {
        if (obj.Get<Image>() is { } image)
        {
            images.Add(image);
        }
        if (obj.Get<Text>() is { } text)
        {
            texts.Add(text);
        }
        foreach (var child in obj.Children)
        {
            Collect(child, images, texts);
        }
    }
}
