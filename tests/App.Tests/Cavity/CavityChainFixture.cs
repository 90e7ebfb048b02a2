/*
 * Builds the objects that level2's data-started chains work on and stores them in the scene's own
 * fields, so that a test can click a button and run a chain from its head. Add goes through the
 * chains in turn, making each parent before its children, and the local Tool function gives the
 * draggable tools their common set of components. Objects that a chain is to reveal or animate
 * begin inactive, transparent or with their component disabled, so a test can see the change. The
 * last step binds one button to each name in Heads, after the fields have been filled.
 */
using System.Numerics;
using Playcare.App.Scenes.Cavity;
using Playcare.App.Tests.Dental;
using Playcare.Platform;

namespace Playcare.App.Tests.Cavity;

/// <summary>
/// What the chains that only scene data starts need, added to the shipped scene in code: their tools off the
/// screen (collider off, locked, idle pulse off), their targets with colliders off, and one button per chain
/// head bound to it, as scene data would bind them ("/Canvas/Heads/pluckerCome" and so on).
/// </summary>
internal static class CavityChainFixture
{
    /// <summary>
    /// These strings serve as method names on level2 as well as button names under "/Canvas/Heads",
    /// so renaming a chain head means changing its entry here.
    /// </summary>
    public static readonly string[] Heads = ["pluckerCome", "holeRemoverCome", "pasteCome", "pipeCome", "decGridCome", "tickBtnPress1"];

    public static void Add(Engine e, level2 s)
    {
        var k = new DentalChainBuilder(e);
        // Makes a tool body with a drag component, locked unless told otherwise. The dispatcher
        // and the particle child are optional because some tools carry their dispatcher elsewhere
        // or have no effect of their own.
        SceneObject Tool(string name, float x, float y, bool dispatcher = true, bool effect = true, bool locked = true)
        {
            var o = k.ToolBody(name, x, y);
            o.Add<level2DragTool>().isStop = locked;
            if (dispatcher)
            {
                o.Add<level2Collider>();
            }
            if (effect)
            {
                k.Obj(name + "Effect", 0f, 0.5f, o).Add<ParticleEmitter>();
            }
            return o;
        }

        // ---- chain 1, leaves ----
        s.plucker = Tool("plucker", 20f, -5f, effect: false);
        for (var i = 0; i < 3; i++)
        {
            k.Hidden($"heldLeaf{i}", s.plucker);
        }
        s.pluckerOpen = k.Obj("pluckerOpen", 0f, 0f, s.plucker);
        // The object stays active and only its renderer is off, so the open plucker is shown by
        // enabling the renderer.
        s.pluckerOpen.Add<SpriteRenderer>().Enabled = false;
        var leaves = k.Obj("Leaves", 0f, 0f);
        // The spread runs the lambda once for each x, giving leaf0 at -2, leaf1 at 0 and leaf2 at
        // 2, all tagged "Done".
        s.leaves = [.. new[] { -2f, 0f, 2f }.Select((x, i) => k.Target($"leaf{i}", x, 1.2f, 0.4f, "Done", leaves))];
        foreach (var leaf in s.leaves)
        {
            leaf.Add<HeartBeatAnimationEffect>().Enabled = false;
        }

        // ---- chain 2, hole remover: five holes, the fourth finished ends it ----
        s.holeRemover = Tool("holeRemover", 20f, -4.9f, dispatcher: false);
        k.Obj("holeCollider", 0f, 0.8f, s.holeRemover).Add<BoxTrigger>().Size = new Vector2(0.3f, 0.3f);
        // The dispatcher sits on a child, which is why Tool was told to leave it off the body. The
        // index depends on creation order: Tool adds the effect child before holeCollider is
        // added, so dropping the effect or inserting another child earlier would move the
        // dispatcher to the wrong object.
        s.holeRemover.GetChild(1).Add<level2Collider>();
        var holes = k.Obj("HoleSpots", 0f, 0f);
        // The x positions are -4, -2, 0, 2 and 4. All five spots share the tag "circle4", so the
        // tag alone does not tell them apart.
        s.holes = [.. Enumerable.Range(0, 5).Select(i => k.Target($"spot{i}", -4f + (2f * i), 1.8f, 0.3f, "circle4", holes))];

        // ---- chain 3, paste to germ gun ----
        s.pasteTube = Tool("tube", 22f, -5.4f, effect: false);
        s.brush = Tool("brush", 22f, -5.5f, effect: false);
        k.Hidden("brushingA", s.brush);
        k.Hidden("brushingB", s.brush);
        s.yellow = k.Target("yellow", 0f, 2.6f, 1f);
        foreach (var foam in new[] { "foamA", "foamB", "edge" })
        {
            // White with zero alpha keeps the foam active but invisible until its alpha is raised.
            k.Obj(foam, 0f, 0f, s.yellow).Add<SpriteRenderer>().Color = Rgba.White.WithAlpha(0f);
        }
        var table = k.Obj("tableClips", 0f, 0f);
        var clips = table.Add<ClipAnimator>();
        // Clips are identified by name and last 1.5 s and 1 s here; these lengths matter to any
        // test that times the chain. Automatic play is turned off so that neither starts by
        // itself.
        clips.Clips = [new AnimationClipAsset("pasteMove") { Length = 1.5f }, new AnimationClipAsset("needleMoveBack") { Length = 1f }];
        clips.PlayOnActivate = false;
        s.tableItems = table;
        s.openMouth = k.Obj("openMouth", 0f, 0f);
        s.openMouth.SetActivation(false);
        s.shower = Tool("shower", 22f, -5.6f);
        s.water = k.Target("water", 4f, 2.6f, 1f);
        s.waterScreen = k.Target("waterScreen", 6f, 2.6f, 1f);
        s.waterScreen.Add<Image>().Color = Rgba.White.WithAlpha(0f);
        s.towel = Tool("towel", 22f, -5f, effect: false);
        s.magnifierM = Tool("magnifierM", 22f, -4.8f, effect: false);
        s.magMovePos = new Vector3(4f, 2.2f, 0f);
        var germs = k.Obj("Germs", 0f, 0f);
        // The germs stand at x 3.5, 4 and 4.5, around the magnifier's stop at x 4, and are
        // inactive until revealed.
        s.germsM = [.. Enumerable.Range(0, 3).Select(i => { var g = k.Obj($"germ{i}", 3.5f + (0.5f * i), 2.6f, germs); g.SetActivation(false); return g; })];
        s.gun = Tool("gun", 22f, -5f);
        s.germParticle = k.Obj("germParticle", 0f, 0f).Add<ParticleEmitter>();
        s.teethBubbles = k.Obj("teethBubbles", 0f, 0f).Add<ParticleEmitter>();
        s.rubSoundTeeth = k.Sound("rubTeethSound");
        s.showerSound = k.Sound("showerSound");
        s.CRemoverSound = k.Sound("germGunSound");

        // ---- chain 4, suction pipe to blood pressure ----
        s.pipeM = Tool("pipeM", 24f, -6.5f);
        s.oxygenMask = Tool("oxygenMask", 24f, -6.6f, effect: false);
        s.maskCollider = k.Target("maskCollider", 8f, 2.6f, 1f);
        s.oxyBtn = k.Target("oxyBtn", 8f, 1f, 0.6f);
        // A fixed target that also carries a drag component, locked from the start; the same
        // arrangement is used for bp2 below.
        s.oxyBtn.Add<level2DragTool>().isStop = true;
        s.ZoomInStetho = k.Obj("ZoomInStetho", 24f, -5f);
        var listening = k.Obj("listening", 0f, 0f, s.ZoomInStetho);
        listening.SetActivation(false);
        var listeningPulse = listening.Add<ScaleHelper2>();
        listeningPulse.FinalScale = new Vector3(1.2f, 1.2f, 0f);
        listeningPulse.Enabled = false;
        s.stethoScope = Tool("stethoScope", 24f, -5.2f, effect: false);
        s.stethoCollider = k.Target("stethoCollider", 10f, 2.6f, 1f);
        // The one tool here created unlocked, so its chain does not depend on a separate unlocking
        // step.
        s.bp = Tool("bp", 24f, -5.2f, effect: false, locked: false);
        s.bpCollider = k.Target("bpCollider", 12f, 2.6f, 1f);
        s.bp2 = k.Target("bp2", 12f, 1f, 0.7f);
        s.bp2.Add<level2DragTool>().isStop = true;
        var bulbPulse = s.bp2.Add<ScaleHelper2>();
        bulbPulse.FinalScale = new Vector3(1.15f, 1.15f, 1f);
        bulbPulse.Enabled = false;
        s.bp2.SetActivation(false);
        k.MeterAndCareSounds(s);

        // ---- chain 5, decoration grid: two grids, nine layers ----
        k.GridPlaces(s);
        // ToArray runs the creating lambda exactly once per layer. Left as a lazy query, each
        // enumeration would add nine more objects to the scene. Layer i is stored at index i - 1,
        // so dec1 is layers[0] and dec9 is layers[8].
        var layers = Enumerable.Range(1, 9).Select(i => { var l = k.Obj($"dec{i}", 0f, 0f); l.Add<SpriteRenderer>().Enabled = false; return l; }).ToArray();
        (s.dec1, s.dec2, s.dec3, s.dec4, s.dec5, s.dec6, s.dec7, s.dec8, s.dec9) = (layers[0], layers[1], layers[2], layers[3], layers[4], layers[5], layers[6], layers[7], layers[8]);
        s.decSprites5 = [new SpriteAsset("star0"), new SpriteAsset("star1"), new SpriteAsset("star2"), new SpriteAsset("star3")];
        s.tickBtnDec = k.Obj("tickBtnDec", 0f, 0f);
        s.tickBtnDec.SetActivation(false);
        s.decApplySound = k.Sound("decApplySound");

        // ---- one button per chain head, bound as scene data binds it ----
        k.BindHeads(e.FindPath("/Canvas")!, s, ComponentType.Of(typeof(level2)), Heads);
    }
}
