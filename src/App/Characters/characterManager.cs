using System.Globalization;
using Playcare.Platform;

namespace Playcare.App;

#pragma warning disable IDE1006 // the scene data names this component as written

/// <summary>
/// The character look: when its scene starts it reads "characterSelected" (0 when absent) and puts that
/// character's body, hair and dress pictures on its three objects, and its skin on the <see cref="skin"/>
/// objects of a scene that draws the body in pieces; for character 2 it also shows the cap.
/// </summary>
public sealed class characterManager : Component, ISceneDataCheck
{
    /// <summary>The character whose look includes the cap.</summary>
    public const int CapCharacter = 2;

    private static readonly Registration<characterManager> Registered = new();

    /// <summary>The scene's live character look, set when its scene starts; null once destroyed.</summary>
    public static characterManager? instance => Registered.Value;

    /// <summary>The number read from the store at start.</summary>
    public int characterSelected;

    public SceneObject? body;

    public SceneObject? hair;

    public SceneObject? dress;

    /// <summary>Shown for character 2; the dress-up scene hides it.</summary>
    public SceneObject? cap;

    public SpriteAsset[] bodySprites = [];

    public SpriteAsset[] hairSprite = [];

    public SpriteAsset[] dressSprite = [];

    /// <summary>
    /// Further objects that show the character's skin where the scene draws the body in pieces (the head, the
    /// neck, the closed eyes), dressed after <see cref="dress"/>: the face is the chosen friend's too.
    /// </summary>
    public SceneObject[] skin = [];

    /// <summary>The pictures of <see cref="skin"/>, character by character: entry n × (skin count) + k is object k's for character n.</summary>
    public SpriteAsset[] skinSprites = [];

    protected override void OnStart()
    {
        Registered.Set(this);
        changeCharacterSprite();
    }

    /// <summary>
    /// Applies the stored character: logs "characterSelected" followed by the number, sets body, hair and
    /// dress pictures in that order and, for character 2, activates the cap (other numbers leave it alone).
    /// A list without an entry for the number leaves that picture as it is, with one log line.
    /// </summary>
    public void changeCharacterSprite()
    {
        characterSelected = Engine.Store.GetInt(selection1.CharacterKey);
        var n = characterSelected;
        Engine.Log.Info("characterSelected" + n.ToString(CultureInfo.InvariantCulture));
        Dress(body, bodySprites, n, nameof(bodySprites));
        Dress(hair, hairSprite, n, nameof(hairSprite));
        Dress(dress, dressSprite, n, nameof(dressSprite));
        for (var k = 0; k < skin.Length; k++)
        {
            Dress(skin[k], skinSprites, (n * skin.Length) + k, nameof(skinSprites));
        }
        if (n == CapCharacter)
        {
            cap?.SetActivation(true);
        }
    }

    /// <summary>
    /// Scene-data duty: every picture list has an entry for each character of the character menu (0 included),
    /// the skin list one per skin object for each, and every skin object is set.
    /// </summary>
    public void CheckSceneData(SceneDataCheck check)
    {
        const string Why = "one per character button of the character menu, 0 for none chosen";
        FrameChecks.NeedsEntries(check, nameof(bodySprites), bodySprites, selection1.CharacterCount, Why);
        FrameChecks.NeedsEntries(check, nameof(hairSprite), hairSprite, selection1.CharacterCount, Why);
        FrameChecks.NeedsEntries(check, nameof(dressSprite), dressSprite, selection1.CharacterCount, Why);
        FrameChecks.NeedsEntries(check, nameof(skin), skin, 0, "");
        if (skin.Length > 0)
        {
            FrameChecks.NeedsEntries(check, nameof(skinSprites), skinSprites, skin.Length * selection1.CharacterCount,
                $"one per skin object ({skin.Length}) for each character of the character menu, character by character");
        }
    }

    private void Dress(SceneObject? part, SpriteAsset[] pictures, int n, string list)
    {
        if ((uint)n >= (uint)pictures.Length)
        {
            Engine.Log.Warn($"characterManager on {Object.Path}: {list} has no entry {n}");
            return;
        }
        SceneFrame.SetPicture(part, pictures[n]);
    }
}
