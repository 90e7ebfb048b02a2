using System.Numerics;
using Playcare.Platform.Ads;

namespace Playcare.Platform;

/// <summary>The pointer and key injection a driver uses; the engine's input path, or a fake in tests.</summary>
internal interface IPlayerInput
{
    void Down(Vector2 screen);

    void Move(Vector2 screen);

    void Up(Vector2 screen);

    void Cancel();

    void Back();
}

/// <summary>What a driver handed the engine: a pointer action, the back key, or the full-screen ad's close button.</summary>
public enum DriverInputKind
{
    Down,
    Move,
    Up,
    Cancel,
    Back,
    CloseAd,
}

/// <summary>
/// One input of a driver, after <paramref name="Frame"/> frames of the engine (handled by the next frame), at a
/// screen point (pixels, origin bottom-left) for the pointer kinds: enough to play the same game again from
/// another front end.
/// </summary>
public readonly record struct DriverInput(long Frame, DriverInputKind Kind, Vector2 Screen);

/// <summary>A walkthrough step that cannot be done: no object at a path, a release with nothing held, a run past its cap.</summary>
public sealed class DriverException(string message) : InvalidOperationException(message);

/// <summary>
/// Drives an engine the way a player would: pointer presses, moves and releases at screen or world points
/// or on objects, held for frames; button clicks by path; the back key; and running frames on a fixed
/// simulated frame time (1/60 s by default).
/// </summary>
/// <remarks>
/// Input goes only through the engine's input path (<see cref="PointerRouter"/>), queued between frames and
/// handled in phase 4 of the next frame, so every action here runs at least the frame that handles it.
/// The single pointer is touch 0 as well, so these presses are the touches too. A step that cannot be done
/// throws <see cref="DriverException"/>, which ends the walkthrough with its message.
/// </remarks>
public sealed class PlayerDriver
{
    private readonly IPlayerInput input;
    private double frameSeconds;

    /// <summary>A driver that injects through <c>engine.Input</c> and runs frames of the given length.</summary>
    public PlayerDriver(Engine engine, double frameSeconds = 1 / 60.0)
        : this(engine, null!, frameSeconds)
    {
        input = new EngineInput(engine, this);
    }

    internal PlayerDriver(Engine engine, IPlayerInput input, double frameSeconds)
    {
        Engine = engine;
        this.input = input;
        FrameSeconds = frameSeconds;
    }

    public Engine Engine { get; }

    /// <summary>
    /// The real-time length of every frame this driver runs, in seconds (above 0). Frames run through
    /// <see cref="Engine.Step(double)"/>, which carries the fraction of a tick, so sixty frames of 1/60 s
    /// are exactly one second here as in every other host.
    /// </summary>
    public double FrameSeconds
    {
        get => frameSeconds;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            frameSeconds = value;
        }
    }

    /// <summary>The most frames one run call may take before it gives up with a <see cref="DriverException"/>.</summary>
    public long MaxFramesPerRun { get; set; } = 1_000_000;

    /// <summary>Frames this driver has run.</summary>
    public long FramesRun { get; private set; }

    /// <summary>Where the driver's pointer is, in screen pixels (origin bottom-left).</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Whether the driver holds the pointer down.</summary>
    public bool IsHeld { get; private set; }

    /// <summary>The walkthrough's current stage, as last given to <see cref="Mark"/>.</summary>
    public string Stage { get; private set; } = "";

    /// <summary>Raised for every input the driver hands the engine, in order (a recording to play in the page).</summary>
    public event Action<DriverInput>? InputSent;

    /// <summary>
    /// Raised before every frame the driver runs, ahead of the ads' due callbacks, so that with
    /// <see cref="FrameDone"/> it brackets exactly what a host's frame runs (per-frame measurements).
    /// </summary>
    public event Action<PlayerDriver>? FrameStarting;

    /// <summary>Raised after every frame the driver runs (progress display).</summary>
    public event Action<PlayerDriver>? FrameDone;

    /// <summary>Raised when a walkthrough names its next stage.</summary>
    public event Action<PlayerDriver, string>? StageStarted;

    /// <summary>
    /// The simulated ads SDK the game runs with, if any. A stepped one has its due callbacks run right before
    /// every frame the driver runs. While it shows a full-screen ad, that ad covers the screen as in the
    /// player: presses fail until <see cref="CloseAd"/>.
    /// </summary>
    public SimulatedAdsSdk? Ads { get; set; }

    /// <summary>Whether a full-screen ad covers the screen.</summary>
    public bool AdOnScreen => Ads?.HasFullScreen == true;

    // ---------- ads ----------

    /// <summary>
    /// Closes the full-screen ad on screen with its close button, as a player does, and runs the frame that
    /// follows. Throws when no ad is on screen.
    /// </summary>
    public void CloseAd()
    {
        if (Ads is null || !Ads.CloseFullScreen())
        {
            throw new DriverException("close the ad: no full-screen ad is on screen");
        }
        InputSent?.Invoke(new DriverInput(Engine.Clock.Frame, DriverInputKind.CloseAd, default));
        Frame();
    }

    // ---------- running frames ----------

    /// <summary>Names the walkthrough's next stage, for progress and failure messages; runs no frame.</summary>
    public void Mark(string stage)
    {
        Stage = stage;
        StageStarted?.Invoke(this, stage);
    }

    /// <summary>Runs n frames.</summary>
    public void RunFrames(int n)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(n);
        for (var i = 0; i < n; i++)
        {
            Frame();
        }
    }

    /// <summary>Runs frames until at least this much game time has passed.</summary>
    public void RunSeconds(float seconds)
    {
        var target = Engine.Clock.GameTicks + SimClock.ToTicks(Math.Max(0f, seconds));
        var frames = 0L;
        while (Engine.Clock.GameTicks < target)
        {
            if (++frames > MaxFramesPerRun)
            {
                throw new DriverException($"RunSeconds({seconds}) ran {MaxFramesPerRun} frames and game time did not get there (time scale {Engine.Clock.TimeScale})");
            }
            Frame();
        }
    }

    /// <summary>
    /// Runs frames until the condition holds (checked first, then after each frame) or the cap passes;
    /// true if it held. The cap is simulated unscaled time, so it ends even when the game's time is stopped.
    /// </summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        if (condition())
        {
            return true;
        }
        var limit = Engine.Clock.RealTicks + SimClock.ToTicks(Math.Max(0f, maxSeconds));
        while (Engine.Clock.RealTicks < limit)
        {
            Frame();
            if (condition())
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Runs frames until the condition holds, as <see cref="RunUntil"/>; past the cap it throws a
    /// <see cref="DriverException"/> that names the stage and <paramref name="what"/> was awaited.
    /// </summary>
    public void WaitFor(Func<bool> condition, float maxSeconds, string what)
    {
        if (!RunUntil(condition, maxSeconds))
        {
            throw new DriverException($"waited {maxSeconds} s in stage \"{Stage}\" for {what}");
        }
    }

    private void Frame()
    {
        FrameStarting?.Invoke(this);
        Ads?.RunDue();
        Engine.Step(frameSeconds);
        FramesRun++;
        FrameDone?.Invoke(this);
    }

    // ---------- finding things ----------

    /// <summary>
    /// The object at a scene path such as "/Canvas/Panel/Button", active or not. Throws when there is none or
    /// when siblings share a name on the way, so a walkthrough never presses the wrong one of two.
    /// </summary>
    public SceneObject Find(string path)
    {
        var parts = path.Length > 1 && path[0] == '/' ? path[1..].Split('/') : [];
        if (parts.Length == 0 || Array.Exists(parts, p => p.Length == 0))
        {
            throw new DriverException($"\"{path}\" is not an object path (write \"/Root/Child\")");
        }
        IReadOnlyList<SceneObject> level = Engine.Roots;
        SceneObject? at = null;
        for (var i = 0; i < parts.Length; i++)
        {
            at = null;
            foreach (var o in level)
            {
                if (o.IsAlive && o.Name == parts[i])
                {
                    if (at is not null)
                    {
                        throw new DriverException($"\"{path}\" is ambiguous: two objects named \"{parts[i]}\" on the way");
                    }
                    at = o;
                }
            }
            if (at is null)
            {
                throw new DriverException($"no object at \"{path}\" in scene \"{Engine.Scenes.ActiveName}\"");
            }
            level = at.Children;
        }
        return at!;
    }

    /// <summary>The first component of kind T on the object at a path; throws when there is none.</summary>
    public T Get<T>(string path) where T : class =>
        Find(path).Get<T>() ?? throw new DriverException($"\"{path}\" has no {typeof(T).Name}");

    /// <summary>Screen pixels of a world point, through the main camera (the engine's default view without one).</summary>
    public Vector2 ToScreen(Vector3 world)
    {
        if (Engine.MainCamera is { } cam)
        {
            return cam.WorldToScreen(world);
        }
        var k = Engine.Screen.Height / 10f;
        return new Vector2((world.X * k) + (Engine.Screen.Width / 2f), (world.Y * k) + (Engine.Screen.Height / 2f));
    }

    /// <summary>
    /// The screen point at which the driver presses an object: the centre of its UI rectangle, else of its
    /// trigger, else its position.
    /// </summary>
    public Vector2 PointOn(SceneObject obj)
    {
        if (!obj.IsAlive)
        {
            throw new DriverException($"cannot press a destroyed object \"{obj.Name}\"");
        }
        if (obj.Get<UiRect>() is { } rect)
        {
            var centre = new Vector3((0.5f - rect.Pivot.X) * rect.Size.X, (0.5f - rect.Pivot.Y) * rect.Size.Y, 0f);
            return ToScreen(obj.LocalToWorld(centre));
        }
        if (obj.Get<Trigger2D>() is { } trigger)
        {
            return ToScreen(obj.LocalToWorld(new Vector3(trigger.Offset, 0f)));
        }
        return ToScreen(obj.WorldPosition);
    }

    // ---------- pointer ----------

    /// <summary>Pointer down at a screen point; the press is handled in the next frame, which this runs.</summary>
    public void PressAt(Vector2 screen)
    {
        if (IsHeld)
        {
            throw new DriverException($"press at {screen}: the pointer is already held (release it first)");
        }
        if (AdOnScreen)
        {
            throw new DriverException($"press at {screen}: a full-screen ad covers the screen (close it first)");
        }
        PointerPosition = screen;
        IsHeld = true;
        input.Down(screen);
        Frame();
    }

    /// <summary>Pointer down at a world point, through the main camera; runs the frame that handles it.</summary>
    public void PressAtWorld(Vector3 world) => PressAt(ToScreen(world));

    /// <summary>Pointer down on an object (see <see cref="PointOn"/>); runs the frame that handles it.</summary>
    public void PressOn(SceneObject obj) => PressAt(PointOn(obj));

    /// <summary>Pointer down on the object at a scene path.</summary>
    public void PressOn(string path) => PressOn(Find(path));

    /// <summary>Moves the held pointer to a world point in even steps over the given frames.</summary>
    public void DragTo(Vector3 world, int frames) => DragToScreen(ToScreen(world), frames);

    /// <summary>Moves the held pointer onto an object (see <see cref="PointOn"/>) in even steps over the given frames.</summary>
    public void DragOnto(string path, int frames) => DragToScreen(PointOn(Find(path)), frames);

    /// <summary>Moves the held pointer to a screen point in even steps over the given frames (at least one).</summary>
    public void DragToScreen(Vector2 screen, int frames)
    {
        if (!IsHeld)
        {
            throw new DriverException($"drag to {screen}: the pointer is not held (press first)");
        }
        frames = Math.Max(1, frames);
        var from = PointerPosition;
        for (var i = 1; i <= frames; i++)
        {
            var p = i == frames ? screen : Vector2.Lerp(from, screen, i / (float)frames);
            PointerPosition = p;
            input.Move(p);
            Frame();
        }
    }

    /// <summary>Moves the pointer, held or not, to a screen point; runs the frame that handles it.</summary>
    public void MoveTo(Vector2 screen)
    {
        PointerPosition = screen;
        input.Move(screen);
        Frame();
    }

    /// <summary>
    /// Where the pointer must go, while it holds <paramref name="held"/> by the point it pressed, for
    /// <paramref name="contact"/> (the held object itself or one of its children; the centre of its trigger
    /// when it has one) to lie on the world point <paramref name="spot"/>. The answer keeps the held object's z.
    /// </summary>
    public static Vector3 AimFor(SceneObject held, SceneObject contact, Vector3 spot)
    {
        var offset = contact.WorldPosition - held.WorldPosition;
        if (contact.Get<Trigger2D>() is { } trigger)
        {
            offset += contact.LocalToWorld(new Vector3(trigger.Offset, 0f)) - contact.WorldPosition;
        }
        var aim = spot - offset;
        return new Vector3(aim.X, aim.Y, held.WorldPosition.Z);
    }

    /// <summary>
    /// Rubs: moves the held pointer to <paramref name="aim"/> + <paramref name="wiggle"/> and back to
    /// <paramref name="aim"/> − <paramref name="wiggle"/>, two frames each, until <paramref name="done"/> holds
    /// (checked before each pass) or <paramref name="maxFrames"/> have run; true if it held.
    /// </summary>
    public bool WiggleAt(Vector3 aim, Vector3 wiggle, int maxFrames, Func<bool> done)
    {
        for (var f = 0; f < maxFrames && !done(); f += 4)
        {
            DragTo(aim + wiggle, 2);
            DragTo(aim - wiggle, 2);
        }
        return done();
    }

    /// <summary>Keeps the pointer held where it is for n frames.</summary>
    public void Hold(int frames)
    {
        if (!IsHeld)
        {
            throw new DriverException("hold: the pointer is not held (press first)");
        }
        RunFrames(frames);
    }

    /// <summary>Pointer up where the pointer is; runs the frame that handles it.</summary>
    public void Release()
    {
        if (!IsHeld)
        {
            throw new DriverException("release: the pointer is not held");
        }
        IsHeld = false;
        input.Up(PointerPosition);
        Frame();
    }

    /// <summary>
    /// A quick flick's end: the held pointer moves to a screen point and is let go there in the same frame
    /// (as a fast finger's last move and its lift often arrive together); runs the frame that handles it.
    /// </summary>
    public void ReleaseAt(Vector2 screen)
    {
        if (!IsHeld)
        {
            throw new DriverException("release: the pointer is not held");
        }
        IsHeld = false;
        PointerPosition = screen;
        input.Move(screen);
        input.Up(screen);
        Frame();
    }

    /// <summary>Cancels the held touch (the pressed object gets its release); runs the frame that handles it.</summary>
    public void Cancel()
    {
        if (!IsHeld)
        {
            throw new DriverException("cancel: the pointer is not held");
        }
        IsHeld = false;
        input.Cancel();
        Frame();
    }

    /// <summary>Presses on an object, holds for the given frames, and releases (a tap when 0).</summary>
    public void Tap(string path, int holdFrames = 0)
    {
        PressOn(path);
        Hold(holdFrames);
        Release();
    }

    /// <summary>Presses at a screen point and releases in the next frame.</summary>
    public void TapAt(Vector2 screen)
    {
        PressAt(screen);
        Release();
    }

    /// <summary>
    /// Presses and releases on the UI button at a scene path (a click), running the frames. The button must
    /// be active; the press lands on its rectangle's centre, through the camera.
    /// </summary>
    public void Click(string buttonPath)
    {
        var obj = Find(buttonPath);
        if (!obj.IsActiveInTree)
        {
            throw new DriverException($"click \"{buttonPath}\": the object is not active");
        }
        var at = PointOn(obj);
        PressAt(at);
        Release();
    }

    /// <summary>Presses the back key; runs the frame that handles it.</summary>
    public void Back()
    {
        input.Back();
        Frame();
    }

    private void Sent(DriverInputKind kind, Vector2 screen) => InputSent?.Invoke(new DriverInput(Engine.Clock.Frame, kind, screen));

    private sealed class EngineInput(Engine engine, PlayerDriver driver) : IPlayerInput
    {
        public void Down(Vector2 screen)
        {
            driver.Sent(DriverInputKind.Down, screen);
            engine.Input.Down(screen);
        }

        public void Move(Vector2 screen)
        {
            driver.Sent(DriverInputKind.Move, screen);
            engine.Input.Move(screen);
        }

        public void Up(Vector2 screen)
        {
            driver.Sent(DriverInputKind.Up, screen);
            engine.Input.Up(screen);
        }

        public void Cancel()
        {
            driver.Sent(DriverInputKind.Cancel, default);
            engine.Input.Cancel();
        }

        public void Back()
        {
            driver.Sent(DriverInputKind.Back, default);
            engine.Input.Back();
        }
    }
}
