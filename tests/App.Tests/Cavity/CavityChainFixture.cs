using System.Numerics;
using Playcare.App.Scenes.Cavity;
using Playcare.Platform;

namespace Playcare.App.Tests.Cavity;

/// <summary>
/// What the chains that only scene data starts need, added to the shipped scene in code: their tools off the
/// screen (collider off, locked, idle pulse off), their targets with colliders off, and one button per chain
/// head bound to it, as scene data would bind them ("/Canvas/Heads/pluckerCome" and so on).
/// </summary>
internal static class CavityChainFixture
{
    public static readonly string[] Heads = ["pluckerCome", "holeRemoverCome", "pasteCome", "pipeCome", "decGridCome", "tickBtnPress1"];

    public static void Add(Engine e, level2 s)
    {
        SceneObject Obj(string name, float x, float y, SceneObject? parent = null)
        {
            var o = e.CreateObject(name, parent);
            o.LocalPosition = new Vector3(x, y, 0f);
            return o;
        }
        SceneObject Target(string name, float x, float y, float size, string? tag = null, SceneObject? parent = null)
        {
            var o = Obj(name, x, y, parent);
            if (tag is not null)
            {
                o.Tag = tag;
            }
            o.Add<SpriteRenderer>();
            var box = o.Add<BoxTrigger>();
            box.Size = new Vector2(size, size);
            box.Enabled = false;
            return o;
        }
        SceneObject Tool(string name, float x, float y, bool dispatcher = true, bool effect = true, bool locked = true)
        {
            var o = Target(name, x, y, 0.8f);
            o.Add<PhysicsBody>();
            var pulse = o.Add<ScaleHelper2>();
            pulse.FinalScale = new Vector3(1.08f, 1.08f, 0f);
            pulse.Enabled = false;
            o.Add<level2DragTool>().isStop = locked;
            if (dispatcher)
            {
                o.Add<level2Collider>();
            }
            if (effect)
            {
                Obj(name + "Effect", 0f, 0.5f, o).Add<ParticleEmitter>();
            }
            return o;
        }
        AudioSource Sound(string name)
        {
            var a = Obj(name, 0f, 0f).Add<AudioSource>();
            a.Clip = new AudioClipAsset(name) { Length = 1f };
            return a;
        }
        SceneObject Hidden(string name, SceneObject parent)
        {
            var o = Obj(name, 0f, 0.5f, parent);
            o.Add<SpriteRenderer>();
            o.SetActivation(false);
            return o;
        }

        // ---- chain 1, leaves ----
        s.plucker = Tool("plucker", 20f, -5f, effect: false);
        for (var i = 0; i < 3; i++)
        {
            Hidden($"heldLeaf{i}", s.plucker);
        }
        s.pluckerOpen = Obj("pluckerOpen", 0f, 0f, s.plucker);
        s.pluckerOpen.Add<SpriteRenderer>().Enabled = false;
        var leaves = Obj("Leaves", 0f, 0f);
        s.leaves = [.. new[] { -2f, 0f, 2f }.Select((x, i) => Target($"leaf{i}", x, 1.2f, 0.4f, "Done", leaves))];
        foreach (var leaf in s.leaves)
        {
            leaf.Add<HeartBeatAnimationEffect>().Enabled = false;
        }

        // ---- chain 2, hole remover: five holes, the fourth finished ends it ----
        s.holeRemover = Tool("holeRemover", 20f, -4.9f, dispatcher: false);
        Obj("holeCollider", 0f, 0.8f, s.holeRemover).Add<BoxTrigger>().Size = new Vector2(0.3f, 0.3f);
        s.holeRemover.GetChild(1).Add<level2Collider>();
        var holes = Obj("HoleSpots", 0f, 0f);
        s.holes = [.. Enumerable.Range(0, 5).Select(i => Target($"spot{i}", -4f + (2f * i), 1.8f, 0.3f, "circle4", holes))];

        // ---- chain 3, paste to germ gun ----
        s.pasteTube = Tool("tube", 22f, -5.4f, effect: false);
        s.brush = Tool("brush", 22f, -5.5f, effect: false);
        Hidden("brushingA", s.brush);
        Hidden("brushingB", s.brush);
        s.yellow = Target("yellow", 0f, 2.6f, 1f);
        foreach (var foam in new[] { "foamA", "foamB", "edge" })
        {
            Obj(foam, 0f, 0f, s.yellow).Add<SpriteRenderer>().Color = Rgba.White.WithAlpha(0f);
        }
        var table = Obj("tableClips", 0f, 0f);
        var clips = table.Add<ClipAnimator>();
        clips.Clips = [new AnimationClipAsset("pasteMove") { Length = 1.5f }, new AnimationClipAsset("needleMoveBack") { Length = 1f }];
        clips.PlayOnActivate = false;
        s.tableItems = table;
        s.openMouth = Obj("openMouth", 0f, 0f);
        s.openMouth.SetActivation(false);
        s.shower = Tool("shower", 22f, -5.6f);
        s.water = Target("water", 4f, 2.6f, 1f);
        s.waterScreen = Target("waterScreen", 6f, 2.6f, 1f);
        s.waterScreen.Add<Image>().Color = Rgba.White.WithAlpha(0f);
        s.towel = Tool("towel", 22f, -5f, effect: false);
        s.magnifierM = Tool("magnifierM", 22f, -4.8f, effect: false);
        s.magMovePos = new Vector3(4f, 2.2f, 0f);
        var germs = Obj("Germs", 0f, 0f);
        s.germsM = [.. Enumerable.Range(0, 3).Select(i => { var g = Obj($"germ{i}", 3.5f + (0.5f * i), 2.6f, germs); g.SetActivation(false); return g; })];
        s.gun = Tool("gun", 22f, -5f);
        s.germParticle = Obj("germParticle", 0f, 0f).Add<ParticleEmitter>();
        s.teethBubbles = Obj("teethBubbles", 0f, 0f).Add<ParticleEmitter>();
        s.rubSoundTeeth = Sound("rubTeethSound");
        s.showerSound = Sound("showerSound");
        s.CRemoverSound = Sound("germGunSound");

        // ---- chain 4, suction pipe to blood pressure ----
        s.pipeM = Tool("pipeM", 24f, -6.5f);
        s.oxygenMask = Tool("oxygenMask", 24f, -6.6f, effect: false);
        s.maskCollider = Target("maskCollider", 8f, 2.6f, 1f);
        s.oxyBtn = Target("oxyBtn", 8f, 1f, 0.6f);
        s.oxyBtn.Add<level2DragTool>().isStop = true;
        s.ZoomInStetho = Obj("ZoomInStetho", 24f, -5f);
        var listening = Obj("listening", 0f, 0f, s.ZoomInStetho);
        listening.SetActivation(false);
        var listeningPulse = listening.Add<ScaleHelper2>();
        listeningPulse.FinalScale = new Vector3(1.2f, 1.2f, 0f);
        listeningPulse.Enabled = false;
        s.stethoScope = Tool("stethoScope", 24f, -5.2f, effect: false);
        s.stethoCollider = Target("stethoCollider", 10f, 2.6f, 1f);
        s.bp = Tool("bp", 24f, -5.2f, effect: false, locked: false);
        s.bpCollider = Target("bpCollider", 12f, 2.6f, 1f);
        s.bp2 = Target("bp2", 12f, 1f, 0.7f);
        s.bp2.Add<level2DragTool>().isStop = true;
        var bulbPulse = s.bp2.Add<ScaleHelper2>();
        bulbPulse.FinalScale = new Vector3(1.15f, 1.15f, 1f);
        bulbPulse.Enabled = false;
        s.bp2.SetActivation(false);
        s.bp3 = Obj("bp3", 13f, 1.5f);
        s.bp3.SetActivation(false);
        s.needle = Obj("needle", 0f, 0f, s.bp3);
        s.maskParticle = Obj("maskParticle", 0f, 0f).Add<ParticleEmitter>();
        s.maskSound = Sound("maskSound");
        s.stethoSound = Sound("stethoSound");
        s.bPSound = Sound("pumpSound");

        // ---- chain 5, decoration grid: two grids, nine layers ----
        s.decGrids = [Obj("grid0", -30f, 0f), Obj("grid1", -30f, 0f)];
        s.gridBtns = Obj("gridBtns", -30f, 3f);
        s.gridPos1 = Obj("gridPos1", 5f, 3f);
        s.gridPos2 = Obj("gridPos2", 5f, 0f);
        var layers = Enumerable.Range(1, 9).Select(i => { var l = Obj($"dec{i}", 0f, 0f); l.Add<SpriteRenderer>().Enabled = false; return l; }).ToArray();
        (s.dec1, s.dec2, s.dec3, s.dec4, s.dec5, s.dec6, s.dec7, s.dec8, s.dec9) = (layers[0], layers[1], layers[2], layers[3], layers[4], layers[5], layers[6], layers[7], layers[8]);
        s.decSprites5 = [new SpriteAsset("star0"), new SpriteAsset("star1"), new SpriteAsset("star2"), new SpriteAsset("star3")];
        s.tickBtnDec = Obj("tickBtnDec", 0f, 0f);
        s.tickBtnDec.SetActivation(false);
        s.decApplySound = Sound("decApplySound");

        // ---- one button per chain head, bound as scene data binds it ----
        var canvas = e.FindPath("/Canvas")!;
        var heads = Obj("Heads", 0f, 0f, canvas);
        var type = ComponentType.Of(typeof(level2));
        for (var i = 0; i < Heads.Length; i++)
        {
            var b = Obj(Heads[i], -700f, 300f - (110f * i), heads);
            b.Add<UiRect>().Size = new Vector2(100f, 100f);
            b.Add<Image>();
            b.Add<Button>().Click.Bind(new BoundCall(s, type.Find(Heads[i])!, CallArg.None, false));
        }
    }
}
