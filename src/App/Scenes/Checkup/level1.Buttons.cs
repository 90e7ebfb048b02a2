namespace Playcare.App.Scenes.Checkup;

// The navigation buttons of the level-up panel; the other buttons and the panel itself are shared.
public sealed partial class level1
{
    /// <summary>Seconds from <see cref="Dental.DentalScene.levelUpCal"/> to the panel.</summary>
    private protected override float LevelUpWait => 1.5f;

    /// <summary>The next-scene button.</summary>
    public void GoTolevel2() => LevelUpPanel.Leave(Engine, "level2", levelUp);

    /// <summary>The replay button.</summary>
    public void GoTolevel1() => LevelUpPanel.Leave(Engine, "level1", levelUp);

    /// <summary>The menu button: the level menu.</summary>
    public void GoToSelection() => LevelUpPanel.Leave(Engine, "Selection2", levelUp);
}
