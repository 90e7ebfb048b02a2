using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Tiny;

/// <summary>The trigger dispatcher on the straw: (own name, touched name) to the controller's step.</summary>
public sealed class TinyCollider : Component, IContactHandler
{
    private static readonly ContactRules<Tiny> Rules = new(
        [],
        [new("straw", MatchBy.Name, "water", true, static (s, o) => s.RubWater(o))],
        static s => s.Hint);

    private readonly ContactCore<Tiny> core = new(Tiny.instance, Rules);

    public void OnContactStart(Trigger2D other) => core.Start(Object, other.Object);

    public void OnContactStep(Trigger2D other) => core.Step(Object, other.Object);
}
