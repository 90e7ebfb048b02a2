using System.Collections;
using Playcare.App.Scenes.Stages;
using Playcare.Platform;

namespace Playcare.App.Scenes.Braces;

// Chain 7, which no code of the scene starts: the decoration grid, into the level-up panel.
public sealed partial class level3
{
    public SceneObject[] decGrids = [];
    public SceneObject? gridBtns;
    public SceneObject? gridPos1;
    public SceneObject? gridPos2;
    public SceneObject? dec1;
    public SceneObject? dec2;
    public SceneObject? dec3;
    public SceneObject? dec4;
    public SceneObject? dec5;
    public SceneObject? dec6;
    public SceneObject? dec7;
    public SceneObject? dec8;
    public SceneObject? dec9;
    public SpriteAsset[] decSprites1 = [];
    public SpriteAsset[] decSprites2 = [];
    public SpriteAsset[] decSprites3 = [];
    public SpriteAsset[] decSprites4 = [];
    public SpriteAsset[] decSprites5 = [];
    public SpriteAsset[] decSprites6 = [];
    public SpriteAsset[] decSprites7 = [];
    public SpriteAsset[] decSprites8 = [];
    public SpriteAsset[] decSprites9 = [];
    public SceneObject? tickBtnDec;

    /// <summary>The number of the tab or item pressed last (set by code).</summary>
    public int current;

    public AudioSource? decApplySound;

    internal DecorationGrid grid = null!;

    private void ResolveGrid() => grid = new DecorationGrid(
        Engine, decGrids, gridBtns, gridPos1, gridPos2,
        [dec1, dec2, dec3, dec4, dec5, dec6, dec7, dec8, dec9],
        [decSprites1, decSprites2, decSprites3, decSprites4, decSprites5, decSprites6, decSprites7, decSprites8, decSprites9],
        tickBtnDec, clickSound, decApplySound, kit.Celebration);

    /// <summary>Head of chain 7: the grids and the tab bar slide in.</summary>
    public IEnumerator decGridCome() => grid.Come();

    /// <summary>A tab: its grid slides in, every other grid out.</summary>
    public void decgridIn1() => current = grid.Tab() ?? current;

    public void changeDec1() => current = grid.Item(1) ?? current;

    public void changeDec2() => current = grid.Item(2) ?? current;

    public void changeDec3() => current = grid.Item(3) ?? current;

    public void changeDec4() => current = grid.Item(4) ?? current;

    public void changeDec5() => current = grid.Item(5) ?? current;

    public void changeDec6() => current = grid.Item(6) ?? current;

    public void changeDec7() => current = grid.Item(7) ?? current;

    public void changeDec8() => current = grid.Item(8) ?? current;

    public void changeDec9() => current = grid.Item(9) ?? current;

    /// <summary>The grid's tick: the level-up panel 2 s later; nothing moves.</summary>
    public void tickPress11() => StartRoutine(levelUpCal());

    /// <summary>The tick with finish: the grids go away, a burst, then the level-up panel (3.9 s in all).</summary>
    public IEnumerator tickBtnPress1() => grid.Finish(() => StartRoutine(levelUpCal()));
}
