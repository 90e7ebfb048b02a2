namespace Playcare.Platform;

/// <summary>
/// A component that checks its own scene data for what types cannot say: a list that needs an entry per
/// button, a scale that must not be zero, a child that must be there. The loader calls it once the scene's
/// fields are set, before any lifecycle step; each failure is a problem of the file, like a wrong type.
/// </summary>
/// <remarks>
/// When a scene loads, the failures are logged as errors (the scene is already built). <c>playcare check</c>
/// (<see cref="SceneFile.CheckAll"/>) builds each file in a scratch engine that never starts, so only the
/// components' constructors, setters and these checks run. A check reads its own fields and the objects
/// they reference; it changes nothing.
/// </remarks>
public interface ISceneDataCheck
{
    void CheckSceneData(SceneDataCheck check);
}

/// <summary>Collects the failures of one component's <see cref="ISceneDataCheck.CheckSceneData"/>.</summary>
public sealed class SceneDataCheck
{
    private readonly string file;
    private readonly string componentName;
    private readonly Action<SceneProblem> report;

    internal SceneDataCheck(string file, string componentName, Component component, Action<SceneProblem> report)
    {
        this.file = file;
        this.componentName = componentName;
        Component = component;
        this.report = report;
    }

    /// <summary>The component being checked.</summary>
    public Component Component { get; }

    /// <summary>Its object, with the scene's other objects already built around it.</summary>
    public SceneObject Object => Component.Object;

    /// <summary>Reports a problem with one field.</summary>
    public void Fail(string field, string message) => report(new SceneProblem(file, Object.Path, componentName, field, message));

    /// <summary>Reports a problem with the component as a whole.</summary>
    public void Fail(string message) => Fail("", message);
}
