using System.Numerics;

namespace Playcare.Platform;

/// <summary>
/// The tweening facility. Requests are made on the main thread; tweens advance in phase 9 on game time.
/// </summary>
public sealed class TweenRunner
{
    private readonly Engine engine;

    internal TweenRunner(Engine engine) => this.engine = engine;

    public void MoveTo(SceneObject obj, Vector3 target, float duration, in TweenOptions options = default) => throw new NotImplementedException();

    public void MoveFrom(SceneObject obj, Vector3 from, float duration, in TweenOptions options = default) => throw new NotImplementedException();

    public void ScaleTo(SceneObject obj, Vector3 target, float duration, in TweenOptions options = default) => throw new NotImplementedException();

    public void ScaleFrom(SceneObject obj, Vector3 from, float duration, in TweenOptions options = default) => throw new NotImplementedException();

    public void RotateTo(SceneObject obj, Vector3 euler, float duration, in TweenOptions options = default) => throw new NotImplementedException();

    public void PunchScale(SceneObject obj, Vector3 amount, float duration, in TweenOptions options = default) => throw new NotImplementedException();

    public void ShakePosition(SceneObject obj, Vector3 amount, float duration, in TweenOptions options = default) => throw new NotImplementedException();

    public void ShakeScale(SceneObject obj, Vector3 amount, float duration, in TweenOptions options = default) => throw new NotImplementedException();

    public void FadeTo(SceneObject obj, float alpha, float duration, in TweenOptions options = default) => throw new NotImplementedException();

    public void ValueTo(SceneObject obj, float from, float to, float duration, in TweenOptions options) => throw new NotImplementedException();

    public void Pause(SceneObject obj) => throw new NotImplementedException();

    public void Resume(SceneObject obj) => throw new NotImplementedException();

    public void Stop(SceneObject obj) => throw new NotImplementedException();

    public int CountOn(SceneObject obj) => 0;

    public bool Has(SceneObject obj, TweenChannel channel) => false;

    public bool IsPaused(SceneObject obj, TweenChannel channel) => false;

    internal void Advance()
    {
        _ = engine;
    }

    internal void OnSubtreeDestroyed(SceneObject root)
    {
    }
}
