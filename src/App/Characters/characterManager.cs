using System.Globalization;
using Playcare.Platform;

namespace Playcare.App;

#pragma warning disable IDE1006 // the scene data names this component as written

/// <summary>
/// The character look: when its scene starts it reads "characterSelected" (0 when absent) and puts that
/// character's body, hair and dress pictures on its three objects; for character 2 it also shows the cap.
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
        if (n == CapCharacter)
        {
            cap?.SetActivation(true);
        }
    }

    /// <summary>Scene-data duty: every picture list has an entry for each character of the character menu (0 included).</summary>
    public void CheckSceneData(SceneDataCheck check)
    {
        const string Why = "one per character button of the character menu, 0 for none chosen";
        FrameChecks.NeedsEntries(check, nameof(bodySprites), bodySprites, selection1.CharacterCount, Why);
        FrameChecks.NeedsEntries(check, nameof(hairSprite), hairSprite, selection1.CharacterCount, Why);
        FrameChecks.NeedsEntries(check, nameof(dressSprite), dressSprite, selection1.CharacterCount, Why);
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
