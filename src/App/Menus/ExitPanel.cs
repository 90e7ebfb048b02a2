using System.Numerics;
using Playcare.Platform;

namespace Playcare.App;

/// <summary>
/// The persistent exit-dialog object. Child 0 is the exit dialog (shown at local (0, 0, 0), parked at
/// (1700, 0, 0)); child 1 is the music object, active unless "bgsound" holds 1. The first one created
/// registers and survives every scene load; a later copy destroys itself in its creation step. The shown
/// dialog holds the pointer (<see cref="PointerRouter.OpenDialog"/>): nothing of the game under it takes a
/// press, and a drag that was running when the back key came ends there, until No.
/// </summary>
public sealed class ExitPanel : Component, ISceneDataCheck
{
    /// <summary>Where the parked dialog stands, outside the visible area.</summary>
    public static readonly Vector3 ParkedPosition = new(1700f, 0f, 0f);

    private static readonly Registration<ExitPanel> Registered = new();

    private SceneObject? dialog;
    private SceneObject? music;

    /// <summary>The live exit-dialog object, or null before the first is created and once it is destroyed.</summary>
    public static ExitPanel? Instance => Registered.Value;

    /// <summary>
    /// A copy created while another is registered destroys its own object (dialog and music included) and
    /// gets no further calls; otherwise the object goes to the root, registers and is kept across loads.
    /// </summary>
    protected override void OnCreate()
    {
        if (!Registered.ClaimPersistent(this))
        {
            return;
        }
        dialog = Object.ChildCount > 0 ? Object.GetChild(0) : null;
        music = Object.ChildCount > 1 ? Object.GetChild(1) : null;
    }

    /// <summary>Every frame: the back key shows the dialog; the music follows "bgsound".</summary>
    protected override void OnFrame()
    {
        if (Engine.Input.BackPressed && dialog is not null)
        {
            dialog.SetActivation(true);
            dialog.LocalPosition = Vector3.Zero;
            Engine.Input.OpenDialog(dialog);
        }
        music?.SetActivation(Engine.Store.GetInt(SceneFrame.SoundKey) != 1);
    }

    /// <summary>The dialog's No button: parks the dialog (active, out of sight).</summary>
    public void No()
    {
        if (dialog is not null)
        {
            dialog.SetActivation(true);
            dialog.LocalPosition = ParkedPosition;
            Engine.Input.CloseDialog(dialog);
        }
    }

    /// <summary>The dialog's Yes button: asks the platform to quit.</summary>
    public void ExitApplication() => Engine.App.Quit();

    /// <summary>Scene-data duty: exactly two children, the dialog and then the music object.</summary>
    public void CheckSceneData(SceneDataCheck check)
    {
        if (Object.ChildCount != 2)
        {
            check.Fail($"needs exactly two children (the dialog, then the music object), has {Object.ChildCount}");
        }
    }
}
