/*
 * Builds in code the objects that the braces chains work on and stores them in the fields of the
 * scene's level3 component. Tests pass Add to the rig as an extra, so it runs while the scene is
 * opened. It goes chain by chain, with local helpers for tools and tick buttons, and ends by
 * binding the chain heads. Object names and parents matter as much as the fields, because the
 * tests reach the objects by path.
 */
using System.Numerics;
using Playcare.App.Scenes.Braces;
using Playcare.App.Tests.Dental;
using Playcare.Platform;

namespace Playcare.App.Tests.Braces;

/// <summary>
/// What the braces-only chain and the tooth chain need, added to the shipped scene in code: their tools off
/// the screen (collider off, locked, idle pulse off), their targets with colliders off, and one button per
/// chain head bound to it, as scene data would bind them ("/Canvas/Heads/iceCome" and so on).
/// </summary>
internal static class BracesChainFixture
{
    /// <summary>
    /// Each entry ends up as a button name under "/Canvas/Heads", which is the path the tests
    /// click. The list goes to BindHeads as it is, so an entry renamed here changes that path as
    /// well.
    /// </summary>
    public static readonly string[] Heads =
        ["iceCome", "pluckerCome", "dotRemoverCome", "holeRemoverCome", "pasteCome", "gunCome", "pipeCome", "decGridCome", "tickBtnPress1", "showerCome"];

    /// <summary>
    /// Parents are made before their children throughout, and the canvas and component type are
    /// fetched before the tick buttons that use them. Keep that order when adding a stage.
    /// </summary>
    public static void Add(Engine e, level3 s)
    {
        var k = new DentalChainBuilder(e);
        // Makes a locked tool with an effect emitter below it. Without a tip the body itself
        // carries the level3Collider; with one, a child 0.8 above the body gets a small trigger of
        // its own and carries it instead. The gel is touched by its body, for example, and the
        // cream spreader by "creamCollider".
        SceneObject Tool(string name, float x, float y, string? tip = null)
        {
            var o = k.ToolBody(name, x, y);
            o.Add<level3DragTool>().isStop = true;
            k.Obj(name + "Effect", 0f, 0.5f, o).Add<ParticleEmitter>();
            var contact = tip is null ? o : k.Obj(tip, 0f, 0.8f, o);
            if (tip is not null)
            {
                contact.Add<BoxTrigger>().Size = new Vector2(0.3f, 0.3f);
            }
            contact.Add<level3Collider>();
            return o;
        }

        // ---- the braces-only chain ----
        s.ice = Tool("ice", 20f, -5.26f);
        s.swelling = k.Target("swelling", -4f, 3f, 1f);
        s.iceParticle = k.Obj("iceParticle", 0f, 0f).Add<ParticleEmitter>();
        s.magnifierM = Tool("magnifierM", 20f, -4.8f);
        s.dummyMag = k.Target("dummyMag", -2f, 3f, 1f);
        s.magnifier2 = k.Hidden("magnifier2", k.Obj("View", 0f, 3f));
        // Placed through the parent of magnifier2, so both hang under "View" and the tests find
        // the magnifier at "/View/magnifier2".
        s.bgMag = k.Hidden("bgMag", s.magnifier2.Parent!);
        s.dragSound = k.Sound("dragSound");
        var germs = k.Obj("Germs", 0f, 3f);
        // Six germs at x = -3 to 2, one more than the five taps that bring the gel, so a test can
        // see that the last one is left over. They start inactive as well as with colliders off,
        // and a test has to wait for both.
        s.germsM = [.. Enumerable.Range(0, 6).Select(i =>
        {
            var g = k.Target($"germ{i}", -3f + i, 0f, 0.6f, "dummy2", germs);
            g.Add<level3DragTool>();
            g.SetActivation(false);
            return g;
        })];
        s.germParticle = k.Obj("germParticle", 0f, 0f, germs).Add<ParticleEmitter>();
        s.killSound = k.Sound("killSound");
        s.gel = Tool("gel", 20f, -5.42f);
        s.creamDrop = k.Obj("creamDrop", -2f, 3f);
        // Drop and fill both start fully transparent. At the end of spreading the fill is at alpha
        // 1 and the drop is back at 0.
        s.creamDrop.Add<SpriteRenderer>().Color = Rgba.White.WithAlpha(0f);
        s.creamFill = k.Obj("creamFill", -2f, 3f);
        s.creamFill.Add<SpriteRenderer>().Color = Rgba.White.WithAlpha(0f);
        s.creamSpreader = Tool("creamSpreader", 20f, -5f, "creamCollider");
        s.creamSpreaderSound = k.Sound("creamSpreaderSound");

        // ---- chain 2, black spots, teeth and x-ray ----
        s.dotRemover = Tool("dotremover", 20f, -5.29f, "dotCollider");
        var dust = k.Obj("DustBlack", 0f, 3f);
        // Spots at x = -3, -1, 1 and 3 under a common parent, whose children the test walks
        // through in this order.
        s.dustBlack = [.. Enumerable.Range(0, 4).Select(i => k.Target($"dot{i}", -3f + (2f * i), 0f, 0.4f, "band", dust))];
        s.dotRemoverSound = k.Sound("dotRemoverSound");
        s.plas = Tool("plas", 20f, -5.41f);
        // The first child goes before the held teeth are added, so it does not stand ahead of them
        // in the child order.
        e.Destroy(s.plas.GetChild(0));
        k.Hidden("heldTooth0", s.plas);
        k.Hidden("heldTooth1", s.plas);
        // The pliers were built without a tip, so their contact child is made by hand here with
        // the same 0.3 trigger that Tool would give it.
        var plasCollider = k.Obj("plasCollider", 0f, 0.8f, s.plas);
        plasCollider.Add<BoxTrigger>().Size = new Vector2(0.3f, 0.3f);
        plasCollider.Add<level3Collider>();
        // Body and tip now both carry a level3Collider. Switching off the one on the body leaves
        // the tip as the only enabled one.
        s.plas.Get<level3Collider>()!.Enabled = false;
        s.plasOpen = k.Obj("plasOpen", 0f, 0f, s.plas);
        s.plasOpen.Add<SpriteRenderer>().Enabled = false;
        s.tray = k.Target("tray", 20f, -5.61f, 1.5f);
        var teeth = k.Obj("TeethPick", 0f, 4f);
        // The teeth are named by their bare index, so their paths are "/TeethPick/0" to
        // "/TeethPick/2", at x = -3, 0 and 3.
        s.teethPick = [.. Enumerable.Range(0, 3).Select(i => k.Target($"{i}", -3f + (3f * i), 0f, 0.5f, "Respawn", teeth))];
        s.pickSound = k.Sound("pickSound");
        var canvas = e.FindPath("/Canvas")!;
        s.zoomInteeth = k.Obj("zoomInteeth", 0f, 0f, canvas);
        // The inner call runs first, which gives the path "zoomInteeth/pictures/row" with the two
        // pictures under the row.
        var rowParent = k.Obj("row", 0f, 0f, k.Obj("pictures", 0f, 0f, s.zoomInteeth));
        for (var i = 0; i < 2; i++)
        {
            var p = k.Obj($"picture{i}", -100f + (200f * i), 100f, rowParent);
            p.Add<UiRect>().Size = new Vector2(150f, 150f);
            p.Add<Image>();
        }
        var choices = k.Obj("choices", 0f, 0f, s.zoomInteeth);
        for (var i = 0; i < 2; i++)
        {
            var c = k.Obj($"choice{i}", -100f + (200f * i), -100f, choices);
            c.Tag = "dummy1";
            c.Add<UiRect>().Size = new Vector2(150f, 150f);
            c.Add<Image>();
            // The trigger has the size of the rectangle, so the whole picture of a choice can be
            // touched.
            c.Add<BoxTrigger>().Size = new Vector2(150f, 150f);
            c.Add<level3DragTool>();
        }
        // Hidden once its content is complete. A test takes its becoming active as the sign that a
        // tooth has reached the tray.
        s.zoomInteeth.SetActivation(false);
        // One sprite set for each round of the tooth chain: the first tooth shows "white0" as its
        // first picture, the second "gold0".
        s.teethSprites1 = [new SpriteAsset("white0"), new SpriteAsset("white1")];
        s.teethSprites2 = [new SpriteAsset("gold0"), new SpriteAsset("gold1")];
        var type = ComponentType.Of(typeof(level3));
        // Makes a hidden button whose click calls a level3 method without an argument. The method
        // is looked up by its name as a string, so renaming it in level3 means changing the string
        // here as well.
        SceneObject TickButton(string name, string method, float y)
        {
            var b = k.Obj(name, 600f, y, canvas);
            b.Add<UiRect>().Size = new Vector2(120f, 120f);
            b.Add<Image>();
            b.Add<Button>().Click.Bind(new BoundCall(s, type.Find(method)!, CallArg.None, false));
            b.SetActivation(false);
            return b;
        }
        s.tickBtn1 = TickButton("tickBtn1", "tick1Press", -300f);
        s.xRay = Tool("xRay", 20f, -5f);
        s.xRayImage = k.Target("xRayImage", 2f, 3f, 1f);
        s.xRayImage.SetActivation(false);
        // The two method names are built differently, tick1Press and tickPress2, and must be given
        // exactly so.
        s.tickBtn2 = TickButton("tickBtn2", "tickPress2", -420f);
        s.xRaySound = k.Sound("xRaySound");

        // ---- the braces-only chain's hard dust and pimples ----
        s.dustRemover = Tool("dustRemover", 20f, -5.21f, "dustCollider");
        s.dustHard = k.Target("dustHard", -1f, 3f, 1f);
        // The piece is a child with its own renderer, so the fading of the hard dust has to reach
        // it separately; the test checks both alphas.
        k.Obj("dustPiece", 0.2f, 0f, s.dustHard).Add<SpriteRenderer>();
        s.pRemover = Tool("pRemover", 20f, -4.81f, "pimpleCollider");
        var pimples = k.Obj("Pimples", 0f, 2f);
        // Five pimples at x = -4 to 4. The green spots and holes below are laid out the same way,
        // and all three sets are finished at the fourth, which leaves one untouched for the tests
        // to look at.
        s.pimples = [.. Enumerable.Range(0, 5).Select(i => k.Target($"pimple{i}", -4f + (2f * i), 0f, 0.3f, "circle4", pimples))];

        // ---- chain 1, leaves and green spots ----
        s.plucker = Tool("plucker", 20f, -5.66f);
        e.Destroy(s.plucker.GetChild(0));
        // One hidden held leaf for each of the three leaves below. Keep the two counts equal.
        for (var i = 0; i < 3; i++)
        {
            k.Hidden($"heldLeaf{i}", s.plucker);
        }
        s.pluckerOpen = k.Obj("pluckerOpen", 0f, 0f, s.plucker);
        s.pluckerOpen.Add<SpriteRenderer>().Enabled = false;
        var leaves = k.Obj("Leaves", 0f, 3.5f);
        s.leaves = [.. new[] { -2f, 0f, 2f }.Select((x, i) => k.Target($"leaf{i}", x, 0f, 0.4f, "Done", leaves))];
        s.dirtRemover = Tool("dirtremover", 20f, -5f, "dirtCollider");
        var green = k.Obj("DustGreen", 0f, 1f);
        s.dustGreen = [.. Enumerable.Range(0, 5).Select(i => k.Target($"green{i}", -4f + (2f * i), 0f, 0.3f, "circle3", green))];
        s.dirtRemoverSound = k.Sound("dirtRemoverSound");

        // ---- chain 3, hole remover ----
        s.holeRemover = Tool("holeRemover", 20f, -4.93f, "holeCollider");
        var holes = k.Obj("RemoverHoles", 0f, -1f);
        s.holes = [.. Enumerable.Range(0, 5).Select(i => k.Target($"spot{i}", -4f + (2f * i), 0f, 0.3f, "circle4", holes))];

        // ---- chains 4 and 5, paste to towel and the germ gun ----
        s.pasteTube = Tool("tube", 22f, -5.38f);
        s.brush = Tool("brush", 22f, -5.49f);
        s.yellow = k.Target("yellow", 0f, 2.6f, 1f);
        k.Obj("foam", 0f, 0f, s.yellow).Add<SpriteRenderer>().Color = Rgba.White.WithAlpha(0f);
        s.openMouth = k.Obj("openMouth", 0f, 0f);
        s.openMouth.SetActivation(false);
        s.shower = Tool("shower", 22f, -5.6f);
        s.water = k.Target("water", 4f, 2.6f, 1f);
        s.waterScreen = k.Target("waterScreen", 6f, 2.6f, 1f);
        // The alpha of this image shows the progress of the rinse: it starts at 0, the shower
        // brings it to 1 and the towel takes it back to 0.
        var screenImage = s.waterScreen.Add<Image>();
        screenImage.Color = Rgba.White.WithAlpha(0f);
        screenImage.HitTarget = false;
        s.towel = Tool("towel", 22f, -5f);
        s.gun = Tool("gun", 22f, -5f);
        s.teethBubbles = k.Obj("teethBubbles", 0f, 0f).Add<ParticleEmitter>();
        s.rubSoundTeeth = k.Sound("rubTeethSound");
        s.showerSound = k.Sound("showerSound");
        // Field and object name differ here, as they do for rubSoundTeeth, so search for both when
        // tracing a sound.
        s.CRemoverSound = k.Sound("germGunSound");

        // ---- chain 6, suction pipe to blood pressure ----
        s.pipeM = Tool("pipeM", 24f, -6.5f);
        s.oxygenMask = Tool("oxygenMask", 24f, -6.6f);
        s.maskCollider = k.Target("maskCollider", 8f, 2.6f, 1f);
        s.oxyBtn = k.Target("oxyBtn", 8f, 1f, 0.6f);
        s.oxyBtn.Add<level3DragTool>().isStop = true;
        s.ZoomInStetho = k.Obj("ZoomInStetho", 24f, -5f);
        var listening = k.Obj("listening", 0f, 0f, s.ZoomInStetho);
        listening.SetActivation(false);
        // Showing the object and switching on its ScaleHelper2 are separate steps, since both
        // start off. The same holds for bp2 below.
        listening.Add<ScaleHelper2>().Enabled = false;
        s.stethoScope = Tool("stethoScope", 24f, -5.2f);
        s.stethoCollider = k.Target("stethoCollider", 10f, 2.6f, 1f);
        s.bp = Tool("bp", 24f, -5.2f);
        // Tool locks what it builds, and the blood pressure tool is unlocked again at once, unlike
        // the others.
        s.bp.Get<level3DragTool>()!.isStop = false;
        s.bpCollider = k.Target("bpCollider", 12f, 2.6f, 1f);
        s.bp2 = k.Target("bp2", 12f, 1f, 0.7f);
        s.bp2.Add<level3DragTool>().isStop = true;
        s.bp2.Add<ScaleHelper2>().Enabled = false;
        s.bp2.SetActivation(false);
        k.MeterAndCareSounds(s);

        // ---- chain 7, decoration grid ----
        k.GridPlaces(s);
        // A plain object without a button. The press that ends the grid comes from the
        // "tickBtnPress1" entry of Heads instead.
        s.tickBtnDec = k.Obj("tickBtnDec", 0f, 0f);
        s.tickBtnDec.SetActivation(false);

        // ---- one button per chain head, bound as scene data binds it ----
        k.BindHeads(canvas, s, type, Heads);
    }
}
