namespace Playcare.Platform;

/// <summary>Plays named animation clips on its object; clip events call methods by name on the object's components.</summary>
public sealed class ClipAnimator : Component
{
    public AnimationClipAsset[] Clips { get; set; } = [];

    /// <summary>The clip that <see cref="PlayCurrent"/> plays; the first clip when null.</summary>
    public string? CurrentClip { get; set; }

    public bool PlayOnActivate { get; set; } = true;

    public void PlayCurrent() => throw new NotImplementedException();

    public void PlayClip(string name) => throw new NotImplementedException();

    public void SetClip(string name) => throw new NotImplementedException();

    public void StopClip() => throw new NotImplementedException();

    public bool IsPlaying => false;
}

/// <summary>An animation state machine stand-in: an enabled flag and a state played by name on layer 0.</summary>
public sealed class StateAnimator : Component
{
    public string[] States { get; set; } = [];

    public string? CurrentState { get; private set; }

    public void PlayState(string name) => CurrentState = name;
}
