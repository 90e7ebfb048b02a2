using System.Collections;
using System.Numerics;
using Playcare.App.Scenes.Dental;
using Playcare.Platform;

namespace Playcare.App.Scenes.Stages;

/// <summary>
/// The replacement-tooth choice after a pulled tooth is dropped: a panel offers pictures from the set that
/// belongs to the pulled tooth; pressing a choice marks it (larger), puts its picture in the empty socket and,
/// a moment later, plays the burst and shows the tick button. Resolved once when the scene starts.
/// </summary>
/// <remarks>
/// Panel layout: child 0's child 0 holds the picture row the sets fill (UI images, in order); child 1 holds
/// the choices whose scale marks the current one.
/// </remarks>
public sealed class ToothChoice
{
    private static readonly Vector3 Plain = Vector3.One;
    private static readonly Vector3 Marked = new(1.2f, 1.2f, 1.2f);

    private readonly SpriteAsset[][] sets;
    private readonly Image?[] row;
    private readonly SceneObject[] choices;

    /// <summary>The choice panel and its picture sets: tooth n takes set n, the last set serves every other number.</summary>
    public ToothChoice(SceneObject panel, SpriteAsset[][] sets)
    {
        Panel = panel;
        this.sets = sets;
        var rowParent = panel.GetChild(0).GetChild(0);
        row = new Image?[rowParent.ChildCount];
        for (var i = 0; i < row.Length; i++)
        {
            row[i] = rowParent.GetChild(i).Get<Image>();
        }
        var choiceParent = panel.GetChild(1);
        choices = new SceneObject[choiceParent.ChildCount];
        for (var i = 0; i < choices.Length; i++)
        {
            choices[i] = choiceParent.GetChild(i);
        }
    }

    public SceneObject Panel { get; }

    /// <summary>The choice pressed last (none before the first press).</summary>
    public SceneObject? Chosen { get; private set; }

    /// <summary>
    /// When set, only tooth n below the number of sets takes set n and any other number keeps the row as it
    /// is; by default the last set serves every other number.
    /// </summary>
    public bool OthersKeepPictures { get; init; }

    /// <summary>How many pictures the panel's row shows (every set must hold at least as many).</summary>
    public int RowLength => row.Length;

    /// <summary>The set for a pulled tooth's number: set n for n below the last set's index, else the last set.</summary>
    public static T SetFor<T>(T[] sets, int pulled) => sets[pulled >= 0 && pulled < sets.Length - 1 ? pulled : sets.Length - 1];

    /// <summary>Shows the panel with the pictures of the pulled tooth's set; a set shorter than the row leaves the rest as they are.</summary>
    public void Offer(int pulled)
    {
        Panel.SetActivation(true);
        if (sets.Length == 0 || (OthersKeepPictures && (pulled < 0 || pulled >= sets.Length)))
        {
            return;
        }
        var set = OthersKeepPictures ? sets[pulled] : SetFor(sets, pulled);
        for (var i = 0; i < row.Length && i < set.Length; i++)
        {
            if (row[i] is { } image)
            {
                image.Sprite = set[i];
            }
        }
    }

    /// <summary>
    /// A press on a choice: every choice back to plain size, the pressed one marked; the socket shown with the
    /// choice's picture, white with its alpha kept.
    /// </summary>
    public void Choose(SceneObject pressed, SceneObject? socket)
    {
        foreach (var choice in choices)
        {
            choice.LocalScale = Plain;
        }
        pressed.LocalScale = Marked;
        Chosen = pressed;
        if (socket is null)
        {
            return;
        }
        socket.SetActivation(true);
        if (socket.Get<SpriteRenderer>() is { } picture)
        {
            picture.Sprite = pressed.Get<Image>()?.Sprite;
            picture.Color = Rgba.White.WithAlpha(picture.Color.A);
        }
    }

    /// <summary>
    /// A press on a choice of <paramref name="choice"/> (none: only the sounds and the button): the click, the
    /// choice marked and in the socket; 0.2 s later the burst (on the socket where <paramref name="burstOnSocket"/>,
    /// the tooth just put in) and the tick button. No coin.
    /// </summary>
    public static IEnumerator Replace(StageKit kit, ToothChoice? choice, AudioSource? click, SceneObject pressed, SceneObject? socket, SceneObject? tick, bool burstOnSocket = false)
    {
        click?.Play();
        choice?.Choose(pressed, socket);
        yield return Wait.Seconds(0.2f);
        kit.Celebration.Play(CelebrationOrder.SoundThenBurst, burstOnSocket ? socket : null);
        tick?.SetActivation(true);
    }

    /// <summary>
    /// The pull of a picked tooth named by its number: the number picks the panel's pictures (an unreadable
    /// name logs one line and reads as -1, which no set has), the tooth becomes the socket, the pliers grip it
    /// and it goes away.
    /// </summary>
    public static IEnumerator Pull(Component scene, SceneObject pliers, Target pulled, ref int picked, out SceneObject socket)
    {
        var tooth = pulled.Object;
        if (!FloatMath.TryParseName(tooth.Name, out picked))
        {
            picked = -1;
            scene.Engine.Log.Error($"{scene.GetType().Name}: tooth \"{tooth.Path}\" must be named by a number");
        }
        socket = tooth;
        return ToothPull.Pull(pliers, pulled, static t => t.Object.SetActivation(false));
    }

    /// <summary>
    /// The tick after a choice, once per showing of the button: the panel goes; below <paramref name="count"/>
    /// teeth the pick turn comes back and <paramref name="again"/> runs, else the count starts again and
    /// <paramref name="done"/> runs.
    /// </summary>
    public static void Tick(SceneObject? tick, SceneObject? panel, IPickAndDropScene scene, int count, Action again, Action done)
    {
        if (!TickButton.Take(tick))
        {
            return;
        }
        panel?.SetActivation(false);
        if (scene.Dropped < count)
        {
            scene.TrayTurn = false;
            again();
            return;
        }
        scene.Dropped = 0;
        done();
    }
}
