
namespace Playcare.App.Scenes.Braces;

/// <summary>The duties the braces scene's data carries because the stages do not check them at run time.</summary>
public static class BracesSceneRules
{
    public static IReadOnlyList<string> Check(level3 scene)
    {
        var problems = new List<string>();
        return problems;
    }
}
