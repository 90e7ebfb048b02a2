/*
 * Builds the check-up scene in code on an engine of its own and gives tests that engine, its
 * store, the controller and the trace events it emits. Opening a rig registers a code scene whose
 * builder is Build, starts the engine and wraps it in a SceneRig, through which frames and taps
 * then run. Build creates the objects and fills the controller's fields with them; a test's extra
 * hook runs last and can alter the finished scene. The counting helpers read one event list that
 * grows as the scene runs, so their counts are totals for the whole rig.
 */
using System.Numerics;
using Playcare.App.Scenes.Checkup;
using Playcare.Platform;
using Playcare.Platform.Testing;

namespace Playcare.App.Tests.Checkup;

/// <summary>
/// A check-up scene built in code: every object the controller refers to, with the components the scene
/// file gives it, laid out like the scene (targets on the mouth, tools off-screen right of their slots,
/// colliders off, locked, idle pulses off). Tests step it at 0.02 s so that each frame is one physics step.
/// </summary>
internal sealed class CheckupRig : ITraceSink
{
    /// <summary>
    /// Seconds per frame: 50 frames make one second, and a wait of 4.2 s is 210 frames. The exact
    /// frame counts in the stage tests rest on this value.
    /// </summary>
    public const double Step = 0.02;

    /// <summary>
    /// The order matters here: the sink is attached and the services hook has run before Start, so
    /// events of the start itself are recorded and the scene opens with the test's services in
    /// place. A store passed in can hold values from before the run; null gives a new one.
    /// </summary>
    private CheckupRig(KeyValueStore? store, Action<Engine, level1>? extra, Action<Engine>? services)
    {
        Store = store ?? new KeyValueStore();
        Engine = new Engine(new EngineOptions { Store = Store, Scenes = [new CodeScene("level1", e => Build(e, extra))] });
        Engine.Trace.Sink = this;
        services?.Invoke(Engine);
        Engine.Start();
        Play = new SceneRig(Engine, Step);
    }

    public Engine Engine { get; }

    public KeyValueStore Store { get; }

    /// <summary>
    /// Set inside Build, so it holds null until the engine has run the scene's builder. The extra
    /// hook gets the same object as its second argument.
    /// </summary>
    public level1 Scene { get; private set; } = null!;

    /// <summary>
    /// In order of arrival. Nothing in the rig clears it, so a test that wants the plays of one
    /// action compares the counts before and after.
    /// </summary>
    public List<TraceEvent> Events { get; } = [];

    /// <summary>A rig with its scene open (no frame run yet).</summary>
    public static CheckupRig Open(KeyValueStore? store = null, Action<Engine, level1>? extra = null, Action<Engine>? services = null) =>
        new(store, extra, services);

    /// <summary>
    /// Keeps events of every kind unfiltered; the counters that follow pick theirs out by kind and
    /// then by path or clip name.
    /// </summary>
    public void Record(in TraceEvent e) => Events.Add(e);

    /// <summary>
    /// Matches the full object path, not the clip: the pump sound is counted under
    /// "/Sounds/pumpSound", although its clip is named "pump". A mistyped path counts 0 rather than
    /// failing.
    /// </summary>
    public int Plays(string path) => Events.Count(e => e.Kind == TraceKind.AudioPlay && e.A == path);

    /// <summary>
    /// Also goes by path, so a tool's own emitter is found below the tool, as in
    /// "/shower/showerSpray", and a shared one below "/Effects".
    /// </summary>
    public int Bursts(string path) => Events.Count(e => e.Kind == TraceKind.ParticlePlay && e.A == path);

    /// <summary>
    /// Goes by clip name in the event's second field, whichever object played it.
    /// </summary>
    public int AnimationPlays(string clip) => Events.Count(e => e.Kind == TraceKind.AnimationPlay && e.B == clip);

    /// <summary>The shared stepping and input fixture on this rig's engine, at <see cref="Step"/> per frame.</summary>
    public SceneRig Play { get; }

    public void Frames(int n) => Play.Frames(n);

    public void Frames(int n, double seconds) => Play.Frames(n, seconds);

    /// <summary>Runs frames until the condition holds; returns the frames run, or fails past the cap.</summary>
    public int FramesUntil(Func<bool> condition, int cap = 5000) => Play.FramesUntil(condition, cap);

    /// <summary>A press and release at an object's position through the input path, two frames.</summary>
    public void Tap(SceneObject obj) => Play.Tap(obj);

    public SceneObject Find(string path) => Play.Find(path);

    /// <summary>
    /// Get returns null for a missing component and the ! only quiets the compiler, so asking for
    /// an object without a box fails where the test uses the result, not here.
    /// </summary>
    public BoxTrigger Collider(string path) => Find(path).Get<BoxTrigger>()!;

    public level1DragTool Tool(string path) => Find(path).Get<level1DragTool>()!;

    /// <summary>
    /// Reads the object's own sprite colour only; a fade on a parent or child does not show in it.
    /// </summary>
    public float Alpha(string path) => Find(path).Get<SpriteRenderer>()!.Color.A;

    // ---------- the scene ----------

    private static readonly string[] SoundNames =
    [
        "coins", "click", "completion", "water", "rubTeeth", "dotRemover", "dirtRemover", "crackRemover", "swellRemover",
        "germGun", "drag", "pick", "mask", "stetho", "pump", "capture", "congratz", "levelUp", "spray", "rub", "decApply",
    ];

    /// <summary>
    /// Runs as the code scene's builder. Parents are created before their children, because
    /// CreateObject takes the parent as an argument, and the order of children counts where the
    /// scene rules address them by index.
    /// </summary>
    private void Build(Engine e, Action<Engine, level1>? extra)
    {
        var cam = e.CreateObject("Main Camera");
        cam.LocalPosition = new Vector3(0f, -1.2f, -10f);
        var camera = cam.Add<Camera>();
        // Tests turn world positions into screen points through the engine's MainCamera, so the
        // scene needs one camera marked as main.
        camera.IsMain = true;

        var controller = e.CreateObject("Controller");
        var s = controller.Add<level1>();
        Scene = s;

        var sounds = e.CreateObject("Sounds");
        AudioSource Sound(string name)
        {
            // The suffix goes on the object only. "water" gives the path "/Sounds/waterSound" with
            // a clip named "water".
            var o = e.CreateObject(name + "Sound", sounds);
            var a = o.Add<AudioSource>();
            a.Clip = new AudioClipAsset(name) { Length = 1f };
            return a;
        }
        // Creates the sound objects as a side effect of filling the dictionary. A name listed
        // twice in SoundNames throws here, and a name missing from it throws at the lookup further
        // down.
        var src = SoundNames.ToDictionary(n => n, Sound);

        var effects = e.CreateObject("Effects");
        ParticleEmitter Effect(string name, SceneObject? parent = null)
        {
            // Without a parent the emitter goes under "Effects" and stays there; with a tool as
            // parent it travels with the tool.
            var p = e.CreateObject(name, parent ?? effects).Add<ParticleEmitter>();
            p.Duration = 0.5f;
            p.Lifetime = 0.5f;
            return p;
        }

        // Keys and field names often differ: showerSound plays "water", CRemoverSound "germGun"
        // and bPSound "pump". To count plays, build the path from the key, not from the field.
        s.coinsSound = src["coins"];
        s.clickSound = src["click"];
        s.completion = src["completion"];
        s.showerSound = src["water"];
        s.rubSoundTeeth = src["rubTeeth"];
        s.dotRemoverSound = src["dotRemover"];
        s.dirtRemoverSound = src["dirtRemover"];
        s.crackRemoverSound = src["crackRemover"];
        s.swellRemoverSound = src["swellRemover"];
        s.CRemoverSound = src["germGun"];
        s.dragSound = src["drag"];
        s.pickSound = src["pick"];
        s.maskSound = src["mask"];
        s.stethoSound = src["stetho"];
        s.bPSound = src["pump"];
        s.CaptureSound = src["capture"];
        s.congratzSound = src["congratz"];
        s.levelUpSound = src["levelUp"];
        s.spraySound = src["spray"];
        s.rubSound = src["rub"];
        s.decApplySound = src["decApply"];
        s.explosion = [Effect("burstA"), Effect("burstB")];
        s.explosion1 = Effect("levelUpBurst");
        s.magicShine = Effect("magicShine");
        s.teethBubbles = Effect("teethBubbles");
        s.germParticle = Effect("germParticle");
        s.maskParticle = Effect("maskParticle");
        s.shineParticle = Effect("shineParticle");

        var hint = e.CreateObject("handIndi");
        hint.SetActivation(false);
        var hintAnim = hint.Add<ClipAnimator>();
        hintAnim.Clips = [.. new[] { "handIndiDot", "handIndiDirt", "handIndiCrack", "handIndiSwell" }.Select(n => new AnimationClipAsset(n) { Length = 1f, Loop = true })];
        // Showing the hint starts no clip by itself; one of the four looping clips runs only when
        // code plays it.
        hintAnim.PlayOnActivate = false;
        s.handIndi = hint;

        var table = e.CreateObject("tableItems");
        var tableAnim = table.Add<ClipAnimator>();
        // "bpWaveAni" is the clip the pump test counts, one play for each of the first eight taps.
        tableAnim.Clips = [new AnimationClipAsset("pasteMove") { Length = 1.5f }, new AnimationClipAsset("bpWaveAni") { Length = 1f }];
        tableAnim.PlayOnActivate = false;
        s.tableItems = table;

        // ---- UI ----
        var canvas = e.CreateObject("Canvas");
        canvas.Add<Canvas>();
        var slider = e.CreateObject("statusSlider", canvas);
        s.statusSlider = slider.Add<Slider>();
        var coin = e.CreateObject("coin", canvas);
        var coinAnim = coin.Add<ClipAnimator>();
        coinAnim.Clips = [new AnimationClipAsset("coinTurn") { Length = 0.5f }];
        coinAnim.PlayOnActivate = false;
        s.coin = coin;
        s.TotalCoins = e.CreateObject("TotalCoins", canvas).Add<Text>();
        var soundBtn = e.CreateObject("soundBtn", canvas);
        soundBtn.LocalPosition = new Vector3(-860f, 460f, 0f);
        soundBtn.Add<UiRect>().Size = new Vector2(110f, 110f);
        soundBtn.Add<Image>();
        // The handler is looked up by its name as text, so renaming SoundSwitch on the controller
        // still compiles and breaks only when the scene is built.
        soundBtn.Add<Button>().Click.Bind(new BoundCall(s, ComponentType.Of(typeof(level1)).Find("SoundSwitch")!, CallArg.None, false));
        var photoBtn = e.CreateObject("photoBtn", canvas);
        photoBtn.Add<Image>();
        // These must start active: the scene rules report a photo-flash control that is hidden.
        s.HideItems = [soundBtn, photoBtn, coin];
        s.cameraLight = e.CreateObject("cameraLight", canvas);
        s.cameraLight.SetActivation(false);
        s.levelUp = e.CreateObject("levelUp", canvas);
        s.levelUp.SetActivation(false);
        s.SoundOn = new SpriteAsset("soundOn");
        s.SoundOff = new SpriteAsset("soundOff");

        // ---- targets ----
        SceneObject Target(string name, float x, float y, float w, float h, string? tag = null, SceneObject? parent = null)
        {
            var o = e.CreateObject(name, parent);
            o.LocalPosition = new Vector3(x, y, 0f);
            // An object made without a tag keeps the engine's default one, since null is not
            // assigned.
            if (tag is not null)
            {
                o.Tag = tag;
            }
            o.Add<SpriteRenderer>();
            var box = o.Add<BoxTrigger>();
            box.Size = new Vector2(w, h);
            // A target takes no contact until its stage switches the box on. The water's box, for
            // example, is on only while the pipe is held.
            box.Enabled = false;
            return o;
        }
        SceneObject[] Spots(string group, string prefix, string tag, float y, float w = 0.28f, float h = 0.28f)
        {
            var g = e.CreateObject(group);
            // Four spots 0.8 apart; at the default width of 0.28 that leaves 0.52 free between
            // neighbours. Index 0 is the leftmost and gets the number 1 in its name, so
            // dustBlack[0] is "/DustBlack/dustBlack1".
            float[] xs = [-1.2f, -0.4f, 0.4f, 1.2f];
            return [.. xs.Select((x, i) => Target($"{prefix}{i + 1}", x, y, w, h, tag, g))];
        }

        s.water = Target("water", 0f, -2.3f, 3f, 0.8f);
        s.yellow = Target("yellow", 0f, -1.85f, 3.2f, 0.45f);
        // "plaqueEdge" has to stay last: brushing fades the other two in from alpha 0 and leaves
        // the last child opaque, which a stage test checks.
        foreach (var foam in new[] { "foamLeft", "foamRight", "plaqueEdge" })
        {
            var f = e.CreateObject(foam, s.yellow);
            f.Add<SpriteRenderer>().Color = foam == "plaqueEdge" ? Rgba.White : Rgba.White.WithAlpha(0f);
        }
        s.dustBlack = Spots("DustBlack", "dustBlack", "band", -1.85f);
        // The rules check the tag of each spot; "band", which is right for the black dust, is
        // reported on a green one.
        s.dustGreen = Spots("DustGreen", "dustGreen", "circle3", -2.8f);
        s.cracks = Spots("Cracks", "crack", "Finish", -2.75f);
        s.swelling = Spots("Swellings", "swelling", "Finish", -1.45f);
        var leaves = e.CreateObject("Leaves");
        s.leaves = [.. new[] { -0.9f, 0f, 0.9f }.Select((x, i) => Target($"leaf{i + 1}", x, -1.9f, 0.4f, 0.3f, "Done", leaves))];
        foreach (var leaf in s.leaves)
        {
            // The leaves have their heartbeat switched off at the start, while the teeth below
            // keep theirs as Add leaves it.
            leaf.Add<HeartBeatAnimationEffect>().Enabled = false;
        }
        var teeth = e.CreateObject("TeethPick");
        s.teethPick = [.. new[] { -0.8f, 0f, 0.8f }.Select((x, i) => Target($"tooth{i + 1}", x, -2.85f, 0.44f, 0.56f, "Respawn", teeth))];
        foreach (var tooth in s.teethPick)
        {
            tooth.Add<HeartBeatAnimationEffect>();
        }
        var germs = e.CreateObject("Germs");
        // The germs have neither sprite nor box here, only an object that can be shown and hidden.
        s.germsM = [.. Enumerable.Range(1, 3).Select(i => { var g = e.CreateObject($"germ{i}", germs); g.SetActivation(false); return g; })];
        s.maskCollider = Target("maskCollider", 0f, -2.3f, 1.6f, 1f);
        s.stethoCollider = Target("stethoCollider", 3f, -1.2f, 0.9f, 0.9f);
        s.bpCollider = Target("bpCollider", -3f, -1.2f, 1f, 1f);
        s.spryaCollider2 = Target("spryaCollider2", 2.5f, -3.2f, 0.8f, 0.8f);
        s.waterScreen = Target("waterScreen", 4.5f, -3f, 1f, 1f);
        var wet = s.waterScreen.Add<Image>();
        wet.Color = Rgba.White.WithAlpha(0.8f);
        wet.HitTarget = false;

        // ---- tools ----
        SceneObject Tool(string name, float slotX, float slotY, float w, float h, bool dispatcher = true, bool effect = true, bool locked = true)
        {
            var o = e.CreateObject(name);
            // The slot is where the tool rests once it has come in; it starts 15 units to the
            // right. The gun's slot at x 1.49 puts its start at 16.49, and the rules report a tool
            // that starts on the screen.
            o.LocalPosition = new Vector3(slotX + 15f, slotY, 0f);
            o.Add<SpriteRenderer>();
            var box = o.Add<BoxTrigger>();
            box.Size = new Vector2(w, h);
            // A tool cannot be pressed before its stage enables this box, and the rules report one
            // that starts enabled.
            box.Enabled = false;
            // Required by the rules for a tool. The controller takes the mask's body away once the
            // mask is placed on the mouth.
            o.Add<PhysicsBody>();
            var pulse = o.Add<ScaleHelper2>();
            pulse.FinalScale = new Vector3(1.08f, 1.08f, 0f);
            pulse.loopType = LoopKind.PingPong;
            pulse.time = 0.5f;
            pulse.Enabled = false;
            // isStop is the lock: true keeps the tool from its work, and a finished stage sets it
            // again.
            o.Add<level1DragTool>().isStop = locked;
            if (dispatcher)
            {
                // Goes on the object whose box makes the contact. Tools that work with a tip are
                // built with dispatcher false and carry this component on the tip child instead.
                o.Add<level1Collider>();
            }
            if (effect)
            {
                Effect(name + "Spray", o);
            }
            return o;
        }
        SceneObject Remover(string name, float slotX, float slotY, string tip)
        {
            // The long box is only the handle to grab. With its half height of 0.9 it ends just
            // below the top of the tip, which spans 0.65 to 0.95 above the centre.
            var o = Tool(name, slotX, slotY, 0.36f, 1.8f, dispatcher: false);
            var t = e.CreateObject(tip, o);
            t.LocalPosition = new Vector3(0f, 0.8f, 0f);
            // Unlike the handle's box, this one is not switched off, so the tip can touch spots
            // even on the tool's way back to its slot. That is why the rules report a spot lying
            // on that way.
            t.Add<BoxTrigger>().Size = new Vector2(0.3f, 0.3f);
            t.Add<level1Collider>();
            return o;
        }

        s.pipeM = Tool("pipeM", 0.23f, -5.65f, 0.5f, 1.6f);
        s.brush = Tool("brush", -1.44f, -5.02f, 0.4f, 1.7f, effect: false);
        e.CreateObject("brushingA", s.brush).SetActivation(false);
        e.CreateObject("brushingB", s.brush).SetActivation(false);
        s.pasteTube = Tool("tube", 2.04f, -5.04f, 0.6f, 1.3f, effect: false);
        s.shower = Tool("shower", 0.29f, -5f, 0.7f, 1.5f);
        s.dotRemover = Remover("dotremover", -1.76f, -4.63f, "dotCollider");
        s.dirtRemover = Remover("dirtremover", 1.75f, -4.71f, "dirtCollider");
        s.magnifierM = Tool("magnifierM", -1.9f, -4.7f, 1.1f, 1.5f, effect: false);
        s.gun = Tool("gun", 1.49f, -4.49f, 0.9f, 1.4f);
        s.crackRemover = Remover("crackRemover", -1.58f, -4.95f, "crackCollider");
        s.swellRemover = Remover("swellRemover", 1.32f, -4.93f, "swellCollider");
        s.plucker = Tool("plucker", 1.52f, -4.98f, 0.4f, 1.6f, dispatcher: false, effect: false);
        // The held leaves must be the plucker's first children, at indexes 0 to 2, because the
        // rules expect a hidden leaf picture at child 1. Creating "pluckerOpen" or the tips
        // earlier, or giving this tool an effect, would shift them.
        for (var i = 1; i <= 3; i++)
        {
            var held = e.CreateObject($"heldLeaf{i}", s.plucker);
            held.LocalPosition = new Vector3(0f, 0.8f, 0f);
            held.Add<SpriteRenderer>();
            held.SetActivation(false);
        }
        s.pluckerOpen = e.CreateObject("pluckerOpen", s.plucker);
        // The object stays active and only its renderer is off, unlike the held leaves, which are
        // inactive as a whole.
        s.pluckerOpen.Add<SpriteRenderer>().Enabled = false;
        var pluckerTips = e.CreateObject("pluckerCollider", s.plucker);
        pluckerTips.LocalPosition = new Vector3(0f, 0.8f, 0f);
        pluckerTips.Add<BoxTrigger>().Size = new Vector2(0.3f, 0.3f);
        pluckerTips.Add<level1Collider>();
        s.plas = Tool("plas", 1.39f, -4.76f, 0.5f, 1.7f, dispatcher: false, effect: false);
        // Created before the other children, so it is child 0 of the tool.
        var heldTooth = e.CreateObject("heldTooth", s.plas);
        heldTooth.Add<SpriteRenderer>();
        heldTooth.SetActivation(false);
        var plasTip = e.CreateObject("plasCollider", s.plas);
        plasTip.LocalPosition = new Vector3(0f, 0.85f, 0f);
        plasTip.Add<BoxTrigger>().Size = new Vector2(0.3f, 0.3f);
        plasTip.Add<level1Collider>();
        s.plasOpen = e.CreateObject("plasOpen", s.plas);
        s.plasOpen.Add<SpriteRenderer>().Enabled = false;
        // The slot is chosen against the shift of 15: -14.8 + 15 puts this one at x 0.2, on the
        // screen, so it is hidden instead.
        s.teethN = Tool("teethN", -14.8f, -4.7f, 0.44f, 0.56f, effect: false);
        s.teethN.SetActivation(false);
        s.oxygenMask = Tool("oxygenMask", 0.06f, -5.32f, 1.4f, 1.1f, effect: false);
        // Not built with Tool, because it stands at its final place from the start and needs no
        // body. Its box and lock keep it dead until the mask is on.
        s.oxyBtn = e.CreateObject("oxyBtn");
        s.oxyBtn.LocalPosition = new Vector3(-0.6f, -0.9f, 0f);
        s.oxyBtn.Add<SpriteRenderer>();
        var oxyBox = s.oxyBtn.Add<BoxTrigger>();
        oxyBox.Size = new Vector2(0.6f, 0.6f);
        oxyBox.Enabled = false;
        s.oxyBtn.Add<level1DragTool>().isStop = true;
        s.ZoomInStetho = e.CreateObject("ZoomInStetho");
        s.ZoomInStetho.LocalPosition = new Vector3(16.46f, -4.56f, 0f);
        var listening = e.CreateObject("listening", s.ZoomInStetho);
        listening.SetActivation(false);
        var listeningPulse = listening.Add<ScaleHelper2>();
        listeningPulse.FinalScale = new Vector3(1.2f, 1.2f, 0f);
        listeningPulse.Enabled = false;
        s.stethoScope = Tool("stethoScope", -1.98f, -5f, 0.6f, 1.6f, effect: false);
        // The only tool built unlocked. Its box is still off, so a press cannot reach it before
        // that is enabled.
        s.bp = Tool("bp", -0.25f, -4.85f, 1.1f, 1.4f, effect: false, locked: false);
        // Built as a target, since it is pressed in place and not dragged in; the added drag
        // script gives it the press handler. It stays hidden until the controller swaps it in for
        // "bp".
        s.bp2 = Target("bp2", -2.7f, -1.9f, 0.7f, 0.7f);
        s.bp2.Add<level1DragTool>().isStop = true;
        var bulbPulse = s.bp2.Add<ScaleHelper2>();
        bulbPulse.FinalScale = new Vector3(1.15f, 1.15f, 1f);
        bulbPulse.loopType = LoopKind.PingPong;
        bulbPulse.time = 0.25f;
        bulbPulse.Enabled = false;
        s.bp2.SetActivation(false);
        s.bp3 = e.CreateObject("bp3");
        s.bp3.SetActivation(false);
        // Both trays are named "tray", so each gets a parent of its own to keep the paths apart:
        // "/Tray1/tray" and "/Tray2/tray". They must have no children at the start.
        s.tray = Target("tray", 13.52f, -5f, 2f, 0.6f, parent: e.CreateObject("Tray1"));
        s.tray2 = Target("tray", 13.52f, -5f, 2f, 0.6f, parent: e.CreateObject("Tray2"));
        s.spray2 = Tool("spray2", 0.03f, -4.9f, 0.5f, 1.4f);
        s.towel = Tool("towel", 0f, -5f, 1.2f, 0.8f, effect: false);
        // Last on purpose: every object and field exists by now, so the hook can move, replace or
        // add to them without being overwritten.
        extra?.Invoke(e, s);
    }
}
