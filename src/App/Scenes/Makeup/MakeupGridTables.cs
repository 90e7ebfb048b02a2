namespace Playcare.App.Scenes.Makeup;

/// <summary>A make-up layer (<c>dec1</c> to <c>dec8</c>) hidden and a baked layer (index into <c>backItmes</c>) shown.</summary>
internal readonly record struct LayerSwap(int Layer, int Baked);

/// <summary>
/// What one face reset covers, in order: every spot of the six mask sets is put away, and after set k the
/// swap <see cref="AfterSet"/>[k − 1]; then the swaps of <see cref="Then"/>; then the brushes hidden, in
/// <see cref="Brushes"/> order. Every reset hides the slider and draws an armed wipe's baked layer again; none touches the count, <c>isToolDone</c> or the wipe flags.
/// </summary>
internal sealed record FaceReset(string Name, LayerSwap[] AfterSet, LayerSwap[] Then, Brush[] Brushes);

/// <summary>
/// One item-button handler (<c>changeDec1</c> to <c>changeDec10</c>): its category, the scales of its grid's
/// buttons, and the stage its item starts (none for the accessories, which go on at once).
/// </summary>
internal sealed record ItemRow(int Category, float Unselected, float Selected, Brush? Stage);

/// <summary>The tables of the girl, tab and item buttons.</summary>
internal static class MakeupGridTables
{
    private static readonly LayerSwap[] SixSets = [new(1, 0), new(2, 1), new(3, 2), new(4, 3), new(5, 4), new(6, 5)];

    /// <summary>The make-up reset: before every make-up stage and at both switches of nail mode.</summary>
    public static readonly FaceReset Mask = new(
        "resetMask",
        SixSets,
        [new(7, 6)],
        [Brush.Blush, Brush.Liner, Brush.Lip, Brush.Lip2, Brush.Eyebrow, Brush.Shadow, Brush.Lash, Brush.Blush2]);

    /// <summary>The girl button's reset: the only one that also covers the glow layer.</summary>
    public static readonly FaceReset Girl = new(
        "girl",
        SixSets,
        [new(7, 6), new(8, 7)],
        [Brush.Blush, Brush.Liner, Brush.Lip, Brush.Eyebrow, Brush.Shadow, Brush.Lash, Brush.Lip2]);

    /// <summary>The tab button's reset: after the sixth set it swaps the glow layer, and it leaves the eyebrow and glitter layers, the lash and glow brushes.</summary>
    public static readonly FaceReset Tab = new(
        "tab",
        [new(1, 0), new(2, 1), new(3, 2), new(4, 3), new(5, 4), new(8, 5)],
        [],
        [Brush.Blush, Brush.Blush2, Brush.Lip, Brush.Eyebrow, Brush.Shadow, Brush.Liner]);

    /// <summary>The item buttons, by category (row K − 1 is <c>changeDecK</c>): the eight make-up items as their stages give them, then the two accessories.</summary>
    public static readonly ItemRow[] Items =
    [
        .. MakeupStages.Rows.Select(static r => new ItemRow(r.Layer, r.Unselected, r.Selected, r.Brush)),
        new(9, 0.9f, 1f, null),
        new(10, 0.9f, 1f, null),
    ];
}
