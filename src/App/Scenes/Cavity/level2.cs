using System.Collections;
using Playcare.App.Scenes.Dental;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Cavity;

/// <summary>
/// The cavity scene's controller: four holes filled with cream, spray, x-ray with its tick, gel, green and
/// black spots, hard dust and four teeth replaced from the choice panel, closed by the level-up panel; plus
/// five chains that only scene data can start. The drag script <see cref="level2DragTool"/> and the trigger
/// dispatcher <see cref="level2Collider"/> call its stage methods by these names; each stage hands its own
/// objects and constants to the shared models.
/// </summary>
/// <remarks>
/// The run has no state variable: which tool is armed and which routine runs say where it stands. Every call
/// comes on the main thread. The fields are scene data unless marked "set by code".
/// </remarks>
public sealed partial class level2 : DentalChainScene, ISceneDataCheck
{
    /// <summary>The scene controller's registration; reads as absent once the scene is replaced.</summary>
    public static readonly Registration<level2> instance = new();

    /// <summary>The static read accessor of the registration.</summary>
    public static level2? Instance => instance.Value;

    /// <summary>
    /// Resolves every tool, target and set once, at the scene's creation step, so that no stage looks a
    /// component up while it runs.
    /// </summary>
    protected override void OnCreate()
    {
        ResolveKit();
        ResolveHoles();
        ResolveXRay();
        ResolveSpots();
        ResolveTeeth();
        ResolveChains();
        NextHint.MarkTools(CavitySceneRules.ToolFields(this));
    }

    /// <summary>The scene's start-up, once before its first frame: register, show the coins, hide the slider, start <see cref="adLoad"/>.</summary>
    protected override void OnStart()
    {
        instance.Set(this);
        isSound = SceneFrame.SoundAtStart(this, isSound, SoundOff);
        GameSceneStart.Open(Engine.Store, TotalCoins, statusSlider, ref fillValue);
        StartRoutine(adLoad());
    }

    /// <summary>Waits 0.1 s, starts <see cref="holeBlink"/>, then asks the ads controller, if one is registered, for its interstitial.</summary>
    public IEnumerator adLoad() => GameSceneStart.AdLoad(this, holeBlink);

    /// <summary>The scene data's duties that no stage checks while it runs (see <see cref="CavitySceneRules"/>).</summary>
    public void CheckSceneData(SceneDataCheck check) => check.FailAll(CavitySceneRules.Check(this));

    /// <summary>
    /// Reads an object's name as the decimal number the scene data gives it (holes, teeth); any other name
    /// logs one line and the caller does nothing.
    /// </summary>
    private bool TryReadNumber(SceneObject obj, int below, out int number)
    {
        if (FloatMath.TryParseName(obj.Name, out number) && number >= 0 && number < below)
        {
            return true;
        }
        Engine.Log.Error($"level2: \"{obj.Path}\" must be named by a number below {below}");
        return false;
    }
}
