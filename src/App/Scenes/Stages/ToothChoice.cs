using System.Numerics;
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

    /// <summary>How many pictures the panel's row shows (every set must hold at least as many).</summary>
    public int RowLength => row.Length;

    /// <summary>The set for a pulled tooth's number: set n for n below the last set's index, else the last set.</summary>
    public static T SetFor<T>(T[] sets, int pulled) => sets[pulled >= 0 && pulled < sets.Length - 1 ? pulled : sets.Length - 1];

    /// <summary>Shows the panel with the pictures of the pulled tooth's set; a set shorter than the row leaves the rest as they are.</summary>
    public void Offer(int pulled)
    {
        Panel.SetActivation(true);
        if (sets.Length == 0)
        {
            return;
        }
        var set = SetFor(sets, pulled);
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
}
