namespace Playcare.App.Scenes.Cavity;

/// <summary>The duties the cavity scene's data carries because the stages do not check them at run time.</summary>
public static class CavitySceneRules
{
    public static IReadOnlyList<string> Check(level2 scene) => [];
}
