using Playcare.Platform;

namespace Playcare.App.Scenes.Stages;

/// <summary>
/// The pieces of a rub stage's target that wear away where the tool works, not all at once: each contact
/// step's share of the stage is credited to the pieces under the tool's tip (those whose middle lies within
/// <c>reach</c> of it in x), split between them, and a piece fades with its credit only as far as a finished
/// spot's alpha, so a piece rubbed alone looks nearly clean, not gone, until the stage ends and all go. When
/// the stage ends is unchanged: that is the rub step's progress, wherever the tool worked.
/// </summary>
/// <remarks>Resolved once; a step loops over the pieces and allocates nothing.</remarks>
public sealed class WornPieces
{
    private readonly SceneObject tip;
    private readonly SceneObject[] pieces;
    private readonly SpriteRenderer?[] sprites;
    private readonly float[] worn;
    private readonly float reach;

    /// <param name="layer">The pieces: every child of it, each with its picture.</param>
    /// <param name="tip">Where the tool works (its tip), read at each step.</param>
    /// <param name="reach">How far (x) from a piece's middle the tip still works on it.</param>
    public WornPieces(SceneObject layer, SceneObject tip, float reach)
    {
        this.tip = tip;
        this.reach = reach;
        pieces = [.. layer.Children];
        sprites = [.. pieces.Select(p => p.Get<SpriteRenderer>())];
        worn = new float[pieces.Length];
    }

    /// <summary>One contact step worth <paramref name="share"/> of the whole stage, credited where the tip is.</summary>
    public void Work(float share)
    {
        var x = tip.WorldPosition.X;
        var under = 0;
        foreach (var piece in pieces)
        {
            if (MathF.Abs(piece.WorldPosition.X - x) <= reach)
            {
                under++;
            }
        }
        if (under == 0)
        {
            return;
        }
        // A piece is worn through by its own share of the stage's steps, 1 / count of them.
        var each = share * pieces.Length / under;
        for (var i = 0; i < pieces.Length; i++)
        {
            if (MathF.Abs(pieces[i].WorldPosition.X - x) <= reach)
            {
                worn[i] = MathF.Min(1f, worn[i] + each);
                Pictures.SetAlpha(sprites[i], 1f - (worn[i] * (1f - SpotStep.DoneAlpha)));
            }
        }
    }

    /// <summary>The stage's end: every piece gone.</summary>
    public void Clear()
    {
        foreach (var sprite in sprites)
        {
            Pictures.SetAlpha(sprite, 0f);
        }
    }

    /// <summary>How worn piece <paramref name="index"/> is, 0 to 1.</summary>
    public float Worn(int index) => worn[index];
}
