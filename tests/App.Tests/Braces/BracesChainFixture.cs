using System.Numerics;
using Playcare.App.Scenes.Braces;
using Playcare.Platform;

namespace Playcare.App.Tests.Braces;

/// <summary>
/// What the braces-only chain and the tooth chain need, added to the shipped scene in code: their tools off
/// the screen (collider off, locked, idle pulse off), their targets with colliders off, and one button per
/// chain head bound to it, as scene data would bind them ("/Canvas/Heads/iceCome" and so on).
/// </summary>
internal static class BracesChainFixture
{
    public static readonly string[] Heads =
        ["iceCome", "pluckerCome", "dotRemoverCome", "holeRemoverCome", "pasteCome", "gunCome", "pipeCome", "decGridCome", "tickBtnPress1", "showerCome"];

    public static void Add(Engine e, level3 s)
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
        SceneObject Tool(string name, float x, float y, string? tip = null)
        {
            var o = Target(name, x, y, 0.8f);
            o.Add<PhysicsBody>();
            var pulse = o.Add<ScaleHelper2>();
            pulse.FinalScale = new Vector3(1.08f, 1.08f, 0f);
            pulse.Enabled = false;
            o.Add<level3DragTool>().isStop = true;
            Obj(name + "Effect", 0f, 0.5f, o).Add<ParticleEmitter>();
            var contact = tip is null ? o : Obj(tip, 0f, 0.8f, o);
            if (tip is not null)
            {
                contact.Add<BoxTrigger>().Size = new Vector2(0.3f, 0.3f);
            }
            contact.Add<level3Collider>();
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

        // ---- the braces-only chain ----
        s.ice = Tool("ice", 20f, -5.26f);
        s.swelling = Target("swelling", -4f, 3f, 1f);
        s.iceParticle = Obj("iceParticle", 0f, 0f).Add<ParticleEmitter>();
        s.magnifierM = Tool("magnifierM", 20f, -4.8f);
        s.dummyMag = Target("dummyMag", -2f, 3f, 1f);
        s.magnifier2 = Hidden("magnifier2", Obj("View", 0f, 3f));
        s.bgMag = Hidden("bgMag", s.magnifier2.Parent!);
        s.dragSound = Sound("dragSound");
        var germs = Obj("Germs", 0f, 3f);
        s.germsM = [.. Enumerable.Range(0, 6).Select(i =>
        {
            var g = Target($"germ{i}", -3f + i, 0f, 0.6f, "dummy2", germs);
            g.Add<level3DragTool>();
            g.SetActivation(false);
            return g;
        })];
        s.germParticle = Obj("germParticle", 0f, 0f, germs).Add<ParticleEmitter>();
        s.killSound = Sound("killSound");
        s.gel = Tool("gel", 20f, -5.42f);
        s.creamDrop = Obj("creamDrop", -2f, 3f);
        s.creamDrop.Add<SpriteRenderer>().Color = Rgba.White.WithAlpha(0f);
        s.creamFill = Obj("creamFill", -2f, 3f);
        s.creamFill.Add<SpriteRenderer>().Color = Rgba.White.WithAlpha(0f);
        s.creamSpreader = Tool("creamSpreader", 20f, -5f, "creamCollider");
        s.creamSpreaderSound = Sound("creamSpreaderSound");

        // ---- chain 2, black spots, teeth and x-ray ----
        s.dotRemover = Tool("dotremover", 20f, -5.29f, "dotCollider");
        var dust = Obj("DustBlack", 0f, 3f);
        s.dustBlack = [.. Enumerable.Range(0, 4).Select(i => Target($"dot{i}", -3f + (2f * i), 0f, 0.4f, "band", dust))];
        s.dotRemoverSound = Sound("dotRemoverSound");
        s.plas = Tool("plas", 20f, -5.41f);
        e.Destroy(s.plas.GetChild(0));
        Hidden("heldTooth0", s.plas);
        Hidden("heldTooth1", s.plas);
        var plasCollider = Obj("plasCollider", 0f, 0.8f, s.plas);
        plasCollider.Add<BoxTrigger>().Size = new Vector2(0.3f, 0.3f);
        plasCollider.Add<level3Collider>();
        s.plas.Get<level3Collider>()!.Enabled = false;
        s.plasOpen = Obj("plasOpen", 0f, 0f, s.plas);
        s.plasOpen.Add<SpriteRenderer>().Enabled = false;
        s.tray = Target("tray", 20f, -5.61f, 1.5f);
        var teeth = Obj("TeethPick", 0f, 4f);
        s.teethPick = [.. Enumerable.Range(0, 3).Select(i => Target($"{i}", -3f + (3f * i), 0f, 0.5f, "Respawn", teeth))];
        s.pickSound = Sound("pickSound");
        var canvas = e.FindPath("/Canvas")!;
        s.zoomInteeth = Obj("zoomInteeth", 0f, 0f, canvas);
        var rowParent = Obj("row", 0f, 0f, Obj("pictures", 0f, 0f, s.zoomInteeth));
        for (var i = 0; i < 2; i++)
        {
            var p = Obj($"picture{i}", -100f + (200f * i), 100f, rowParent);
            p.Add<UiRect>().Size = new Vector2(150f, 150f);
            p.Add<Image>();
        }
        var choices = Obj("choices", 0f, 0f, s.zoomInteeth);
        for (var i = 0; i < 2; i++)
        {
            var c = Obj($"choice{i}", -100f + (200f * i), -100f, choices);
            c.Tag = "dummy1";
            c.Add<UiRect>().Size = new Vector2(150f, 150f);
            c.Add<Image>();
            c.Add<BoxTrigger>().Size = new Vector2(150f, 150f);
            c.Add<level3DragTool>();
        }
        s.zoomInteeth.SetActivation(false);
        s.teethSprites1 = [new SpriteAsset("white0"), new SpriteAsset("white1")];
        s.teethSprites2 = [new SpriteAsset("gold0"), new SpriteAsset("gold1")];
        var type = ComponentType.Of(typeof(level3));
        SceneObject TickButton(string name, string method, float y)
        {
            var b = Obj(name, 600f, y, canvas);
            b.Add<UiRect>().Size = new Vector2(120f, 120f);
            b.Add<Image>();
            b.Add<Button>().Click.Bind(new BoundCall(s, type.Find(method)!, CallArg.None, false));
            b.SetActivation(false);
            return b;
        }
        s.tickBtn1 = TickButton("tickBtn1", "tick1Press", -300f);
        s.xRay = Tool("xRay", 20f, -5f);
        s.xRayImage = Target("xRayImage", 2f, 3f, 1f);
        s.xRayImage.SetActivation(false);
        s.tickBtn2 = TickButton("tickBtn2", "tickPress2", -420f);
        s.xRaySound = Sound("xRaySound");

        // ---- the braces-only chain's hard dust and pimples ----
        s.dustRemover = Tool("dustRemover", 20f, -5.21f, "dustCollider");
        s.dustHard = Target("dustHard", -1f, 3f, 1f);
        Obj("dustPiece", 0.2f, 0f, s.dustHard).Add<SpriteRenderer>();
        s.pRemover = Tool("pRemover", 20f, -4.81f, "pimpleCollider");
        var pimples = Obj("Pimples", 0f, 2f);
        s.pimples = [.. Enumerable.Range(0, 5).Select(i => Target($"pimple{i}", -4f + (2f * i), 0f, 0.3f, "circle4", pimples))];

        // ---- chain 1, leaves and green spots ----
        s.plucker = Tool("plucker", 20f, -5.66f);
        e.Destroy(s.plucker.GetChild(0));
        for (var i = 0; i < 3; i++)
        {
            Hidden($"heldLeaf{i}", s.plucker);
        }
        s.pluckerOpen = Obj("pluckerOpen", 0f, 0f, s.plucker);
        s.pluckerOpen.Add<SpriteRenderer>().Enabled = false;
        var leaves = Obj("Leaves", 0f, 3.5f);
        s.leaves = [.. new[] { -2f, 0f, 2f }.Select((x, i) => Target($"leaf{i}", x, 0f, 0.4f, "Done", leaves))];
        s.dirtRemover = Tool("dirtremover", 20f, -5f, "dirtCollider");
        var green = Obj("DustGreen", 0f, 1f);
        s.dustGreen = [.. Enumerable.Range(0, 5).Select(i => Target($"green{i}", -4f + (2f * i), 0f, 0.3f, "circle3", green))];
        s.dirtRemoverSound = Sound("dirtRemoverSound");

        // ---- chain 3, hole remover ----
        s.holeRemover = Tool("holeRemover", 20f, -4.93f, "holeCollider");
        var holes = Obj("RemoverHoles", 0f, -1f);
        s.holes = [.. Enumerable.Range(0, 5).Select(i => Target($"spot{i}", -4f + (2f * i), 0f, 0.3f, "circle4", holes))];

        // ---- chains 4 and 5, paste to towel and the germ gun ----
        s.pasteTube = Tool("tube", 22f, -5.38f);
        s.brush = Tool("brush", 22f, -5.49f);
        s.yellow = Target("yellow", 0f, 2.6f, 1f);
        Obj("foam", 0f, 0f, s.yellow).Add<SpriteRenderer>().Color = Rgba.White.WithAlpha(0f);
        s.openMouth = Obj("openMouth", 0f, 0f);
        s.openMouth.SetActivation(false);
        s.shower = Tool("shower", 22f, -5.6f);
        s.water = Target("water", 4f, 2.6f, 1f);
        s.waterScreen = Target("waterScreen", 6f, 2.6f, 1f);
        var screenImage = s.waterScreen.Add<Image>();
        screenImage.Color = Rgba.White.WithAlpha(0f);
        screenImage.HitTarget = false;
        s.towel = Tool("towel", 22f, -5f);
        s.gun = Tool("gun", 22f, -5f);
        s.teethBubbles = Obj("teethBubbles", 0f, 0f).Add<ParticleEmitter>();
        s.rubSoundTeeth = Sound("rubTeethSound");
        s.showerSound = Sound("showerSound");
        s.CRemoverSound = Sound("germGunSound");

        // ---- chain 6, suction pipe to blood pressure ----
        s.pipeM = Tool("pipeM", 24f, -6.5f);
        s.oxygenMask = Tool("oxygenMask", 24f, -6.6f);
        s.maskCollider = Target("maskCollider", 8f, 2.6f, 1f);
        s.oxyBtn = Target("oxyBtn", 8f, 1f, 0.6f);
        s.oxyBtn.Add<level3DragTool>().isStop = true;
        s.ZoomInStetho = Obj("ZoomInStetho", 24f, -5f);
        var listening = Obj("listening", 0f, 0f, s.ZoomInStetho);
        listening.SetActivation(false);
        listening.Add<ScaleHelper2>().Enabled = false;
        s.stethoScope = Tool("stethoScope", 24f, -5.2f);
        s.stethoCollider = Target("stethoCollider", 10f, 2.6f, 1f);
        s.bp = Tool("bp", 24f, -5.2f);
        s.bp.Get<level3DragTool>()!.isStop = false;
        s.bpCollider = Target("bpCollider", 12f, 2.6f, 1f);
        s.bp2 = Target("bp2", 12f, 1f, 0.7f);
        s.bp2.Add<level3DragTool>().isStop = true;
        s.bp2.Add<ScaleHelper2>().Enabled = false;
        s.bp2.SetActivation(false);
        s.bp3 = Obj("bp3", 13f, 1.5f);
        s.bp3.SetActivation(false);
        s.needle = Obj("needle", 0f, 0f, s.bp3);
        s.maskParticle = Obj("maskParticle", 0f, 0f).Add<ParticleEmitter>();
        s.maskSound = Sound("maskSound");
        s.stethoSound = Sound("stethoSound");
        s.bPSound = Sound("pumpSound");

        // ---- chain 7, decoration grid ----
        s.decGrids = [Obj("grid0", -30f, 0f), Obj("grid1", -30f, 0f)];
        s.gridBtns = Obj("gridBtns", -30f, 3f);
        s.gridPos1 = Obj("gridPos1", 5f, 3f);
        s.gridPos2 = Obj("gridPos2", 5f, 0f);
        s.tickBtnDec = Obj("tickBtnDec", 0f, 0f);
        s.tickBtnDec.SetActivation(false);

        // ---- one button per chain head, bound as scene data binds it ----
        var heads = Obj("Heads", 0f, 0f, canvas);
        for (var i = 0; i < Heads.Length; i++)
        {
            var b = Obj(Heads[i], -700f, 300f - (110f * i), heads);
            b.Add<UiRect>().Size = new Vector2(100f, 100f);
            b.Add<Image>();
            b.Add<Button>().Click.Bind(new BoundCall(s, type.Find(Heads[i])!, CallArg.None, false));
        }
    }
}
