namespace Playcare.App.Scenes.Braces;

// The navigation buttons of the level-up panel; the other buttons and the panel itself are shared.
public sealed partial class level3
{
    /// <summary>Seconds from <see cref="Dental.DentalScene.levelUpCal"/> to the panel.</summary>
    private protected override float LevelUpWait => 2f;

    /// <summary>The replay button.</summary>
    public void GoTolevel3() => LevelUpPanel.Leave(Engine, "level3", levelUp);

    /// <summary>The next-scene button; until the next scene is listed the load is refused with one log line and the scene stays.</summary>
    public void GoToLevel4() => LevelUpPanel.Leave(Engine, "level4", levelUp);

    /// <summary>The menu button: the level menu.</summary>
    public void GoToSelection() => LevelUpPanel.Leave(Engine, "Selection2", levelUp);
}
