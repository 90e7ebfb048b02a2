namespace Playcare.App.Scenes.Cavity;

// The navigation buttons of the level-up panel; the other buttons and the panel itself are shared.
public sealed partial class level2
{
    /// <summary>Seconds from <see cref="Dental.DentalScene.levelUpCal"/> to the panel.</summary>
    private protected override float LevelUpWait => 1.5f;

    /// <summary>The replay button.</summary>
    public void GoTolevel2() => LevelUpPanel.Leave(Engine, "level2", levelUp);

    /// <summary>The next-scene button: the braces scene (until it is listed, one log line and the scene stays).</summary>
    public void GoToLevel3() => LevelUpPanel.Leave(Engine, "level3", levelUp);

    /// <summary>The menu button: the level menu.</summary>
    public void GoToSelection() => LevelUpPanel.Leave(Engine, "Selection2", levelUp);
}
