using System.Numerics;
using Playcare.Platform;

namespace Playcare.App.Scenes.Stages;

/// <summary>
/// The player's hand in a game scene's walkthrough: the moves every stage model asks of a player (bring a
/// tool onto its target, rub until the stage ends, sweep a remover over a set of spots, pick and drop on a
/// tray, hold a button), through the driver's input only. It waits by watching the scene (colliders, stage
/// locks, glides, moves), never by calling it. Any drag script built on <see cref="DragCore{TScene, TTool}"/> will do.
/// </summary>
public sealed class StageWalk(PlayerDriver driver)
{
    /// <summary>Frames of rubbing after which the player lets go and takes the tool again.</summary>
    public const int FramesPerDrag = 170;

    /// <summary>The cap on any single wait, in seconds of game time.</summary>
    public const float WaitCap = 20f;

    private static readonly Vector3 Wiggle = new(0.06f, 0.03f, 0f);

    private readonly Engine engine = driver.Engine;

    public PlayerDriver Driver { get; } = driver;

    /// <summary>
    /// Whether a tool that its drag script holds by its tip (<see cref="StageTool.HeldAtTip"/>) is aimed by that
    /// tip, as a player aims it: the finger goes where the tip must be. Off: the finger goes where the tool's
    /// middle would put its contact on the target.
    /// </summary>
    public bool AimsByTip { get; init; }

    public BoxTrigger Collider(string path) => Driver.Get<BoxTrigger>(path);

    /// <summary>The stage lock of the drag script at a path.</summary>
    public bool Locked(string path) => Driver.Get<IDragState>(path).StageLocked;

    /// <summary>Waits for the scene to get ready, at most <see cref="WaitCap"/>.</summary>
    public void Until(Func<bool> condition) => Driver.WaitFor(condition, WaitCap, "the scene to get ready");

    /// <summary>Waits until the tool is armed and has come to rest on the tray.</summary>
    public void WaitArmed(string tool)
    {
        var obj = Driver.Find(tool);
        var drag = Driver.Get<IDragState>(tool);
        var box = Collider(tool);
        Until(() => obj.IsActiveInTree && box.Enabled && !drag.StageLocked && !drag.Gliding
            && !engine.Tweens.Has(obj, TweenChannel.Position));
    }

    /// <summary>
    /// Waits until the tool is armed and at rest where the player can reach it: on the screen, with neither it
    /// nor any of its parents (a tool set sliding in) still moving.
    /// </summary>
    public void WaitArmedInView(string tool)
    {
        WaitArmed(tool);
        var obj = Driver.Find(tool);
        Until(() => OnScreen(obj) && !Moving(obj) && obj.Get<BoxTrigger>() is { Enabled: true });
    }

    /// <summary>
    /// A counting stage: holds the tool and brings its contact point onto each target of the set in turn,
    /// skipping the ones already spent (collider off or hidden), until <paramref name="stageOver"/>; then lets go.
    /// </summary>
    public void TouchEach(string tool, string contact, string targets, Func<bool> stageOver) =>
        TouchEach(tool, contact, [.. Driver.Find(targets).Children], stageOver);

    /// <summary>A counting stage over targets in the given order (the spots of several holders, say).</summary>
    public void TouchEach(string tool, string contact, IReadOnlyList<SceneObject> targets, Func<bool> stageOver)
    {
        WaitArmedInView(tool);
        Driver.PressOn(tool);
        for (var i = 0; i < targets.Count && !stageOver(); i++)
        {
            var target = targets[i];
            if (!target.IsActiveInTree || target.Get<Trigger2D>() is not { Enabled: true } trigger)
            {
                continue;
            }
            var aim = PlayerDriver.AimFor(HeldPoint(tool), Driver.Find(contact), target.WorldPosition);
            Driver.DragTo(aim, 12);
            if (!Driver.WiggleAt(aim, Wiggle, FramesPerDrag, () => !trigger.Enabled || stageOver()))
            {
                throw new DriverException($"\"{tool}\" on \"{target.Path}\" did not count in stage \"{Driver.Stage}\"");
            }
        }
        if (!stageOver())
        {
            throw new DriverException($"\"{tool}\" touched every target but its stage \"{Driver.Stage}\" did not end");
        }
        LetGo();
    }

    /// <summary>Whether the object's position lies on the screen.</summary>
    public bool OnScreen(SceneObject obj)
    {
        var p = Driver.ToScreen(obj.WorldPosition);
        return p.X >= 0f && p.Y >= 0f && p.X <= engine.Screen.Width && p.Y <= engine.Screen.Height;
    }

    /// <summary>Whether the object or one of its parents is being moved by a tween.</summary>
    public bool Moving(SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            if (engine.Tweens.Has(o, TweenChannel.Position))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Presses the tool and drags it so that its contact point (its own collider, or its tip) lies on the
    /// target, then holds it there with small moves until <paramref name="done"/>.
    /// </summary>
    public void Bring(string tool, string contact, string target, Func<bool> done, int maxFrames = 600)
    {
        var aim = Press(tool, contact, Driver.Find(target).WorldPosition);
        Driver.DragTo(aim, 20);
        if (!Driver.WiggleAt(aim, Wiggle, maxFrames, done))
        {
            throw new DriverException($"\"{tool}\" on \"{target}\" did not finish in stage \"{Driver.Stage}\"");
        }
    }

    /// <summary>Lets go of the tool and waits for its return glide, if any, to end.</summary>
    public void LetGo()
    {
        if (Driver.IsHeld)
        {
            Driver.Release();
        }
        Driver.RunFrames(30);
    }

    /// <summary>A rub stage: rub the tool on its target until its collider goes off, letting go between drags.</summary>
    public void RubStage(string tool, string target)
    {
        WaitArmed(tool);
        var stageOver = () => !Collider(tool).Enabled;
        while (!stageOver())
        {
            Rub(tool, tool, target, stageOver);
        }
        LetGo();
    }

    /// <summary>
    /// A spot or mask stage: the tool's tip sweeps each spot of the set in turn (a spot's trigger of any shape
    /// goes off once it is done) until the tool is locked; spots past the stage's end are never needed.
    /// </summary>
    public void SpotStage(string tool, string tip, string spots)
    {
        WaitArmed(tool);
        var set = Driver.Find(spots);
        var stageOver = () => Locked(tool);
        for (var i = 0; i < set.ChildCount && !stageOver(); i++)
        {
            var spotPath = spots + "/" + set.GetChild(i).Name;
            var trigger = Driver.Get<Trigger2D>(spotPath);
            while (trigger.Enabled && !stageOver())
            {
                Rub(tool, tip, spotPath, () => !trigger.Enabled);
            }
            LetGo();
        }
    }

    /// <summary>
    /// A mask stage or a wipe: the tool is pressed once and held while its contact point visits each spot of
    /// the set (the children of <paramref name="spots"/>) whose trigger is on, rubbing it until its trigger goes
    /// off, until <paramref name="done"/> holds (by default: the tool is locked); then it is let go. One press
    /// for the whole set, since a wipe tool starts its wipe again at every press.
    /// </summary>
    public void MaskStage(string tool, string contact, string spots, Func<bool>? done = null)
    {
        var set = Driver.Find(spots);
        var held = Driver.Find(tool);
        var point = Driver.Find(contact);
        var stageOver = done ?? (() => Locked(tool));
        Driver.PressOn(held);
        for (var i = 0; i < set.ChildCount && !stageOver(); i++)
        {
            var spot = set.GetChild(i);
            if (spot.Get<Trigger2D>() is not { } trigger || !trigger.Enabled || !spot.IsActiveInTree)
            {
                continue;
            }
            var aim = PlayerDriver.AimFor(HeldPoint(tool), point, spot.WorldPosition);
            Driver.DragTo(aim, 12);
            Driver.WiggleAt(aim, Wiggle, FramesPerDrag, () => !trigger.Enabled || stageOver());
        }
        if (!stageOver())
        {
            throw new DriverException($"\"{tool}\" over the spots of \"{spots}\" did not finish in stage \"{Driver.Stage}\"");
        }
        LetGo();
    }

    /// <summary>
    /// A placing stage: each piece in turn, once it is armed on the tray, is pressed and dragged onto its own
    /// drop place until the fitting switches it off.
    /// </summary>
    public void PlaceEach(IReadOnlyList<string> pieces, IReadOnlyList<string> places)
    {
        for (var i = 0; i < pieces.Count; i++)
        {
            WaitArmed(pieces[i]);
            var piece = Driver.Find(pieces[i]);
            Driver.PressOn(piece);
            var aim = PlayerDriver.AimFor(piece, piece, Driver.Find(places[i]).WorldPosition);
            Driver.DragTo(aim, 20);
            Until(() => !piece.IsActiveSelf);
            LetGo();
        }
    }

    /// <summary>
    /// A take-off stage: each piece, once its collider is on, is pressed and dragged onto the tray (spread
    /// along it by <paramref name="spread"/> per piece, from its left end) until the tray takes it.
    /// </summary>
    public void TakeEachOff(IReadOnlyList<string> pieces, string tray, float spread)
    {
        var trayObject = Driver.Find(tray);
        var width = trayObject.Get<BoxTrigger>() is { } box ? box.Size.X * trayObject.WorldScale.X : 0f;
        for (var i = 0; i < pieces.Count; i++)
        {
            // The piece leaves its path when the tray takes it, so it is resolved once.
            var piece = Driver.Find(pieces[i]);
            var drag = piece.Get<IDragState>()!;
            var collider = piece.Get<BoxTrigger>()!;
            Until(() => collider.Enabled && !drag.StageLocked && !engine.Tweens.Has(trayObject, TweenChannel.Position));
            Driver.PressOn(piece);
            var x = (-width / 2f) + (spread * (i + 0.5f));
            Driver.DragTo(trayObject.WorldPosition + new Vector3(x, 0f, 0f), 20);
            Until(() => drag.StageLocked);
            LetGo();
        }
    }

    /// <summary>Brings an armed tool onto its target until its stage locks it, then lets go.</summary>
    public void PlaceStage(string tool, string contact, string target)
    {
        WaitArmed(tool);
        Bring(tool, contact, target, () => Locked(tool));
        LetGo();
    }

    /// <summary>One pick and its drop on the tray, holding the tool throughout and waiting while it works by itself.</summary>
    public void PickAndDrop(string tool, string contact, string item, string tray)
    {
        WaitArmed(tool);
        var aim = Press(tool, contact, Driver.Find(item).WorldPosition);
        Driver.DragTo(aim, 20);
        Until(() => Locked(tool));
        Until(() => !Locked(tool) && Collider(tray).Enabled);
        Driver.RunFrames(2);
        var offset = Driver.Find(contact).WorldPosition - HeldPoint(tool).WorldPosition;
        Driver.DragTo(Driver.Find(tray).WorldPosition - offset, 25);
        Until(() => Locked(tool));
        LetGo();
    }

    /// <summary>The hold step: press and hold the button, let go half-way, press again until its stage is done.</summary>
    public void HoldButton(string button)
    {
        Until(() => Collider(button).Enabled && !Locked(button));
        Driver.PressOn(button);
        Driver.Hold(200);
        Driver.Release();
        Driver.RunFrames(20);
        Driver.PressOn(button);
        Until(() => Locked(button));
        Driver.Release();
    }

    /// <summary>Taps the object at a path each time it is shown with its collider on, <paramref name="times"/> times.</summary>
    public void TapWhenReady(string path, int times)
    {
        var obj = Driver.Find(path);
        for (var tap = 1; tap <= times; tap++)
        {
            Until(() => obj.IsActiveInTree && Collider(path).Enabled);
            Driver.Tap(path);
        }
    }

    private void Rub(string tool, string contact, string target, Func<bool> done)
    {
        var aim = Press(tool, contact, Driver.Find(target).WorldPosition);
        Driver.DragTo(aim, 15);
        Driver.WiggleAt(aim, Wiggle, FramesPerDrag, done);
        Driver.Release();
        var drag = Driver.Get<IDragState>(tool);
        Until(() => !drag.Gliding);
    }

    /// <summary>Presses the tool and returns where the pointer must go for its contact point to lie on <paramref name="spot"/>.</summary>
    private Vector3 Press(string tool, string contact, Vector3 spot)
    {
        Driver.PressOn(tool);
        return PlayerDriver.AimFor(HeldPoint(tool), Driver.Find(contact), spot);
    }

    /// <summary>What of the tool lies under the finger while it is held: its tip where it is aimed by its tip, else the tool.</summary>
    private SceneObject HeldPoint(string tool)
    {
        var obj = Driver.Find(tool);
        var held = Driver.Get<IDragState>(tool).Tool;
        return AimsByTip && held.HeldAtTip && obj.ChildCount > held.TipChild ? obj.GetChild(held.TipChild) : obj;
    }
}

/// <summary>What the walkthroughs check after the player's actions; each failed check logs one line.</summary>
public static class WalkthroughCheck
{
    /// <summary>Logs the failure and returns false; true when the check holds.</summary>
    public static bool That(Engine engine, bool holds, string what)
    {
        if (!holds)
        {
            engine.Log.Error($"walkthrough: expected {what}");
        }
        return holds;
    }

    /// <summary>
    /// Whether a load of <paramref name="scene"/> was asked for since the log held <paramref name="logMark"/>
    /// lines: a scene of the list must now be active; a name the list lacks must have been refused with a
    /// log line naming it (the engine keeps the current scene).
    /// </summary>
    public static bool LoadRequested(Engine engine, string scene, int logMark)
    {
        if (engine.Scenes.Contains(scene))
        {
            return That(engine, engine.Scenes.ActiveName == scene, $"the scene \"{scene}\" to be loaded");
        }
        var lines = engine.Log.Entries;
        var quoted = "\"" + scene + "\"";
        for (var i = logMark; i < lines.Count; i++)
        {
            if (lines[i].Level != LogLevel.Info && lines[i].Text.Contains(quoted, StringComparison.Ordinal))
            {
                return true;
            }
        }
        return That(engine, false, $"a load of \"{scene}\" to be asked for");
    }

    /// <summary>
    /// Closes the ad overlay at <paramref name="overlayPath"/> with its "CloseButton" child, as a player
    /// would, and checks that the overlay is gone.
    /// </summary>
    public static bool CloseAdOverlay(PlayerDriver driver, string overlayPath)
    {
        driver.Click(overlayPath + "/CloseButton");
        return That(driver.Engine, driver.Engine.FindPath(overlayPath) is { IsActiveSelf: false }, "the ad overlay closed");
    }
}
