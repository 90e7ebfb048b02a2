using System.Collections;
using System.Numerics;
using Playcare.App.Scenes.Salon;
using Playcare.Platform;

namespace Playcare.App.Scenes.Cake;

/// <summary>
/// The oven scene's bake, which ends the baking half: the batter the child mixed rises in the bowl and turns
/// into the baked cake while the timer turns; then the bake is praised (a burst, the completion sound and the
/// "Well done!" card) and only then does the next button come, so the child is not sent on before the cake is
/// baked. Once baked it stores "cakeBaked" 6, so the cake scene the button leads to decorates this cake. The
/// button goes straight back to the cake scene to decorate it (<see cref="Decorate"/>): through the character
/// menu, a child was sent to choose a girl between baking the cake and decorating it.
/// </summary>
public sealed class OvenBake : Component
{
    /// <summary>The mixed batter in the bowl; it fades out as the cake bakes.</summary>
    public SceneObject batter = null!;

    /// <summary>The baked cake in the bowl; it starts unseen and rises to its own scale.</summary>
    public SceneObject cake = null!;

    /// <summary>The button that leads on; the scene data keeps it hidden until the cake is baked.</summary>
    public SceneObject nextBtn = null!;

    /// <summary>The timer's hand, stopped when the cake is done.</summary>
    public SceneObject? timerHand;

    public ParticleEmitter? burst;
    public AudioSource? doneSound;

    /// <summary>The next button's press sound.</summary>
    public AudioSource? selectSound;

    /// <summary>Seconds the cake bakes.</summary>
    public float BakeSeconds = 4f;

    /// <summary>The scale the cake rises from, as a share of its own.</summary>
    public const float RiseFrom = 0.6f;

    /// <summary>Seconds the cake takes to turn from unseen to solid, at the start of the bake.</summary>
    public const float SolidSeconds = 0.5f;

    /// <summary>Seconds of the next button's pop.</summary>
    public const float PopSeconds = 0.3f;

    /// <summary>Whether the cake is baked (the praise has been given).</summary>
    public bool Baked { get; private set; }

    protected override void OnStart() => StartRoutine(Bake());

    /// <summary>The next button: its press shows and sounds, and the cake scene opens a moment later to decorate the cake.</summary>
    public void Decorate()
    {
        if (SceneFrame.PressFeedback(Engine, selectSound, null) is { } button)
        {
            SceneFrame.Punch(Engine, button, null);
        }
        StartRoutine(SceneFrame.LoadAfter(Engine, SceneFrame.PressLoadDelay, level5.ThisScene));
    }

    /// <summary>The bake, then the praise and the next button.</summary>
    public IEnumerator Bake()
    {
        var risen = cake.LocalScale;
        cake.LocalScale = new Vector3(risen.X * RiseFrom, risen.Y * RiseFrom, risen.Z);
        Engine.Tweens.ScaleTo(cake, risen, BakeSeconds, new TweenOptions { Ease = Ease.SineInOut });
        // The cake turns solid while it is still low in the tin, then rises: fading in over the whole bake, it
        // showed the oven's glow through it for seconds. The batter fades beneath it.
        Engine.Tweens.FadeTo(cake, 1f, SolidSeconds);
        Engine.Tweens.FadeTo(batter, 0f, BakeSeconds);
        yield return Wait.Seconds(BakeSeconds);
        if (timerHand?.Get<Rotate>() is { } turning)
        {
            turning.Enabled = false;
        }
        Baked = true;
        // A baked cake waits to be decorated: the cake scene's next visit decorates, also when the oven was
        // opened without the baking half before it (which stores the same at its hand-over).
        Engine.Store.SetInt(level5.BakedKey, level5.AfterNextScene);
        burst?.Play();
        doneSound?.Play();
        PraiseCard.Current?.Show();
        nextBtn.SetActivation(true);
        var shown = nextBtn.LocalScale;
        Engine.Tweens.ScaleFrom(nextBtn, shown * RiseFrom, PopSeconds, new TweenOptions { Ease = Ease.BackOut });
    }
}
