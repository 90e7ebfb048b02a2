/*
 * Checks the built nail-art scene against what the controller's steps take for granted and reports
 * each breach by field or method name with the rule it breaks. Check is the entry: it first
 * decides whether the scene has any nail-art part, then reports unset fields, and only when the
 * required ones are set runs the checks that read through them. Those cover the sprays and their
 * spots, the finger layers, the preview and its targets, the numbers in button names, the grid
 * items and the camera. Nothing in the scene is changed; the helpers share only the controller and
 * the report callback.
 */
using System.Numerics;
using Playcare.Platform;

namespace Playcare.App.Scenes.Salon.NailArt;

/// <summary>
/// The duties the nail art's scene data carries because no step checks them while it runs, checked on the
/// built scene by the loader and <c>playcare check</c> through the controller's scene-data check.
/// </summary>
/// <remarks>
/// The rules: the objects the steps reach are set and have the parts the steps use; every button and grid
/// item whose name the steps read as a number has a decimal name within the list it indexes; grid items stay
/// locked in their grids; the close-up has its five layers, each with a fixed copy and spray spots; the
/// preview and the hand targets share one tag, not the teeth mode's "dummy", and only the preview has a
/// body; the sprays' tips carry the names their contact rules read; the camera starts where the zoom returns it.
/// </remarks>
internal static class NailArtSceneRules
{
    /// <summary>
    /// The order matters: the helpers called after the missing-field return use the required
    /// objects without null tests, so a new check that reads one of them belongs below that return,
    /// and a new required object belongs in the table.
    /// </summary>
    public static void Check(Level2Manager s, SceneDataCheck check)
    {
        void Fail(string field, string what) => check.Fail(field, what);

        var required = new (string Field, object? Value)[]
        {
            (nameof(s.UpperGridPos), s.UpperGridPos), (nameof(s.UpperGrid2), s.UpperGrid2), (nameof(s.BracletGrid), s.BracletGrid),
            (nameof(s.ToneGrid), s.ToneGrid), (nameof(s.NaiGrid), s.NaiGrid), (nameof(s.MaskingTool), s.MaskingTool),
            (nameof(s.lowerLayer), s.lowerLayer), (nameof(s.lowerLayer2), s.lowerLayer2), (nameof(s.TattoMaskParent), s.TattoMaskParent),
            (nameof(s.ringsGrid), s.ringsGrid), (nameof(s.TattoGrid), s.TattoGrid), (nameof(s.TattoTool), s.TattoTool),
            (nameof(s.FingerButtons), s.FingerButtons), (nameof(s.SecondWorking), s.SecondWorking), (nameof(s.Grid2Parent), s.Grid2Parent),
            (nameof(s.finger), s.finger), (nameof(s.done2), s.done2), (nameof(s.DecoratedHand), s.DecoratedHand),
            (nameof(s.dummySprite), s.dummySprite), (nameof(s.tatto), s.tatto), (nameof(s.ringF), s.ringF),
        };
        // All five must be unset for the scene to count as teeth only. If just one is set, say
        // BracletGrid, the scene is held to the full nail-art list and the other unset fields are
        // reported.
        if (Array.TrueForAll(new object?[] { s.finger, s.TattoTool, s.MaskingTool, s.BracletGrid, s.lowerLayer }, o => o is null))
        {
            CheckTeeth(s, Fail); // a scene of the teeth mode alone: no nail-art step can run
            return;
        }
        // A flag instead of a return inside the loop, so that each unset field gets its own report
        // before the check stops.
        var missing = false;
        foreach (var (field, value) in required)
        {
            if (value is null)
            {
                Fail(field, "is not set; the nail art's steps reach it");
                missing = true;
            }
        }
        // Runs ahead of the missing-field return because it needs only teeth and brush, neither of
        // which is in the required table.
        CheckTeeth(s, Fail);
        if (missing)
        {
            return;
        }
        // Done takes its scroll view from this grid and switches on the grid's parent; it skips
        // either one quietly when absent, so the gap would not show as an error there.
        if (s.BracletGrid.Get<ScrollView>() is null || s.BracletGrid.Parent is null)
        {
            Fail(nameof(s.BracletGrid), "needs a ScrollView and a parent that holds the part-one grids");
        }
        CheckTip(s.MaskingTool, NailArtTables.LayerTip, nameof(s.MaskingTool), Fail);
        CheckTip(s.TattoTool, NailArtTables.TattooTip, nameof(s.TattoTool), Fail);
        CheckSpots(s.TattoMaskParent, nameof(s.TattoMaskParent), Fail);
        CheckLayers(s, Fail);
        CheckPreview(s, Fail);
        CheckNumbers(s, check);
        CheckGridItems(s, Fail);
        // The comparison is exact, with no tolerance: a camera at z -10.01 fails just as a missing
        // one does.
        if (MainCamera(s.Engine) is not { } camera || camera.Object.WorldPosition != new Vector3(0f, 0f, -10f) || camera.OrthographicSize != NailArtTables.FullSize)
        {
            Fail("", "the main camera must start at (0, 0, -10) with size 6.4: the zoom returns it there");
        }
    }

    /// <summary>The camera marked main (the scene is checked before any frame picks it).</summary>
    private static Camera? MainCamera(Engine engine)
    {
        // Looks at root objects only, so a main camera placed under another object is not found
        // and the camera rule reports it. The first match wins.
        foreach (var root in engine.Roots)
        {
            if (root.Get<Camera>() is { IsMain: true } camera)
            {
                return camera;
            }
        }
        return null;
    }

    /// <summary>Every tooth has its colour picture (child 0) and its spot holder (child 1) with spots the brush can count.</summary>
    private static void CheckTeeth(Level2Manager s, Action<string, string> fail)
    {
        foreach (var tooth in s.teeth)
        {
            // The child count is tested before child 0 is read, and the continue keeps GetChild(1)
            // below from running on a tooth with fewer than two children. Child 0 needs its
            // renderer because colorRub copies that picture onto the tooth itself.
            if (tooth is null || tooth.Get<SpriteRenderer>() is null || tooth.ChildCount < 2 || tooth.GetOnChild<SpriteRenderer>(0) is null)
            {
                fail(nameof(s.teeth), $"the tooth {tooth?.Path ?? "(unset)"} needs a SpriteRenderer, its colour picture (child 0, a SpriteRenderer) and its spot holder (child 1)");
                continue;
            }
            foreach (var spot in tooth.GetChild(1).Children)
            {
                // SetReveal and SetCircle skip a spot that lacks the part they switch, so without
                // this check such a spot would fail silently while the brush is in use.
                if (spot.Get<RevealMask>() is null || spot.Get<CircleTrigger>() is null)
                {
                    fail(nameof(s.teeth), $"the tooth spot {spot.Path} needs a RevealMask and a CircleTrigger");
                }
            }
        }
        // The brush is optional: an unset one passes, and brushBlink and PutBrushAway both allow
        // for that.
        if (s.brush is { } brush && (brush.ChildCount == 0 || brush.GetChild(0).Name != NailArtTables.BrushTip))
        {
            fail(nameof(s.brush), $"the brush needs its tip \"{NailArtTables.BrushTip}\" as child 0: its contact rule reads that name");
        }
    }

    /// <summary>
    /// Tool and tip are judged separately, so one spray can give two reports under the same field.
    /// The caller must pass a tool that is set.
    /// </summary>
    private static void CheckTip(SceneObject tool, string tip, string field, Action<string, string> fail)
    {
        if (tool.Get<Drag2>() is null || tool.Get<BoxTrigger>() is null || tool.Get<PhysicsBody>() is null)
        {
            fail(field, $"{tool.Path} needs a Drag2, a BoxTrigger and a PhysicsBody");
        }
        if (tool.ChildCount == 0 || tool.GetChild(0) is not { } child || child.Name != tip || child.Get<BoxTrigger>() is null || child.Get<Drag2>() is null)
        {
            fail(field, $"{tool.Path} needs its tip \"{tip}\" as child 0, with a BoxTrigger and a Drag2: its contact rule reads that name");
        }
    }

    /// <summary>
    /// Serves both the tattoo spots and the spots of each finger layer. These need a BoxTrigger,
    /// unlike the tooth spots, which need a CircleTrigger.
    /// </summary>
    private static void CheckSpots(SceneObject holder, string field, Action<string, string> fail)
    {
        foreach (var spot in holder.Children)
        {
            if (spot.Tag != NailArtTables.SpotTag || spot.Get<RevealMask>() is null || spot.Get<BoxTrigger>() is null || spot.Get<PhysicsBody>() is not null)
            {
                fail(field, $"the spray spot {spot.Path} must be tagged \"mask\" with a RevealMask and a BoxTrigger, and no body");
            }
        }
    }

    private static void CheckLayers(Level2Manager s, Action<string, string> fail)
    {
        var f = s.finger.Object;
        // The finger must have exactly this many layers, while a DFingers entry below may have
        // more children than that. A wrong count does not stop the check of the layers that are
        // there.
        if (f.ChildCount != Level2Manager.LayerCount)
        {
            fail(nameof(s.finger), $"has {f.ChildCount} layers, needs {Level2Manager.LayerCount}");
        }
        foreach (var layer in f.Children)
        {
            if (layer.Get<SpriteRenderer>() is null || layer.ChildCount < 2 || layer.GetOnChild<SpriteRenderer>(0) is null)
            {
                fail(nameof(s.finger), $"the layer {layer.Path} needs a SpriteRenderer, its fixed copy (child 0, a SpriteRenderer) and its spot parent (child 1)");
                continue;
            }
            CheckSpots(layer.GetChild(1), nameof(s.finger), fail);
        }
        for (var i = 0; i < s.DFingers.Length; i++)
        {
            // Reported by index, since an unset entry has no path to show.
            var d = s.DFingers[i];
            if (d is null || d.ChildCount < Level2Manager.LayerCount)
            {
                fail(nameof(s.DFingers), $"entry {i} needs {Level2Manager.LayerCount} children that take the layers");
            }
        }
    }

    private static void CheckPreview(Level2Manager s, Action<string, string> fail)
    {
        var p = s.dummySprite;
        if (p.Get<SpriteRenderer>() is null || p.Get<BoxTrigger>() is null || p.Get<PhysicsBody>() is null || p.Get<Drag2>() is null || p.ChildCount == 0)
        {
            fail(nameof(s.dummySprite), "the preview needs a SpriteRenderer, a BoxTrigger, a PhysicsBody, a Drag2 and a child 0 that carries the item number");
        }
        if (p.Tag == Level2Manager.TeethTargetTag)
        {
            fail(nameof(s.dummySprite), "the nail-art preview must not be tagged \"dummy\": drops on \"dummy\" targets run the teeth branches");
        }
        foreach (var (field, target) in new[] { (nameof(s.tatto), s.tatto), (nameof(s.ringF), s.ringF) })
        {
            // Targets are compared with the preview's own tag, not a fixed one, so retagging the
            // preview means retagging both targets. Together with the "dummy" test above, this
            // also keeps the targets off the teeth tag.
            if (target.Tag != p.Tag || target.Get<SpriteRenderer>() is null || target.Get<BoxTrigger>() is null)
            {
                fail(field, $"the target {target.Path} needs a SpriteRenderer, a BoxTrigger and the preview's tag \"{p.Tag}\"");
            }
            if (target.Get<Trigger2D>()?.Body is not null)
            {
                fail(field, $"the target {target.Path} must have no body: only the preview carries one");
            }
        }
    }

    /// <summary>Every button whose name a handler reads must name an entry of the list it indexes.</summary>
    private static void CheckNumbers(Level2Manager s, SceneDataCheck check)
    {
        // Collects the nail shapes a child can pick. Shape 0 is counted even when no button names
        // it, so the list is never empty and AcrossShapes always has a length to return.
        var shapes = new List<int> { 0 };
        FrameChecks.ForEachButtonCalling(s, nameof(s.ChangeNail), b =>
        {
            // Unreadable names are passed over here because the ChangeNail rule below reports
            // them.
            if (FloatMath.TryParseName(b.Name, out var n))
            {
                shapes.Add(n);
            }
        });
        // Takes the shortest set, since one button number must work for each shape. With sets of
        // 12, 10 and 12 pictures the result is 10: button "9" passes and "10" fails.
        int AcrossShapes(Func<int, SpriteAsset?[]> set)
        {
            var least = int.MaxValue;
            foreach (var n in shapes)
            {
                least = Math.Min(least, set(n).Length);
            }
            return least;
        }
        // Where a number indexes two lists, the count is the shorter one.
        var rules = new (string Method, int Count, string What)[]
        {
            (nameof(s.ChangeTone), s.handsTone.Length, "handsTone"),
            (nameof(s.ChangeNail), Math.Min(s.HandNailSprites.Length, s.DefaultNailSprite.Length), "HandNailSprites and DefaultNailSprite"),
            (nameof(s.SelectFinger), s.DFingers.Length, "DFingers"),
            (nameof(s.SelectDecoGrid), Math.Min(s.DecoGrids.Length, s.finger.Object.ChildCount), "DecoGrids and the layers of finger"),
            (nameof(s.ChangeColor), Math.Min(AcrossShapes(s.ColourSetFor), s.NailToolSprites.Length), "the colour sets and NailToolSprites"),
            (nameof(s.ChangePatter), s.PatternSprites.Length, "PatternSprites"),
            (nameof(s.ChangeRainbow), AcrossShapes(s.RainbowSetFor), "the rainbow sets"),
            (nameof(s.Changestone), s.StonesSprites.Length, "StonesSprites"),
            (nameof(s.ChangeRing), s.RingSprites.Length, "RingSprites"),
            (nameof(s.decGridCome), s.decGrids.Length, "decGrids"),
        };
        foreach (var tone in s.ToneByCharacter)
        {
            // The unsigned cast covers both ends in one test: -1 becomes a huge number and fails.
            // With 4 tones, 0 to 3 pass.
            if ((uint)tone >= (uint)s.handsTone.Length)
            {
                check.Fail(nameof(s.ToneByCharacter), $"each character's tone is a number within handsTone (0 to {s.handsTone.Length - 1}), not {tone}");
            }
        }
        foreach (var (method, count, what) in rules)
        {
            FrameChecks.ForEachButtonCalling(s, method, b =>
            {
                if (!FloatMath.TryParseName(b.Name, out var n) || n < 0 || n >= count)
                {
                    check.Fail(method, $"the button {b.Path} is read as a number within {what} (0 to {count - 1})");
                }
            });
        }
    }

    /// <summary>Grid items: locked in their grid, with a preview, and named within their category's pictures.</summary>
    private static void CheckGridItems(Level2Manager s, Action<string, string> fail)
    {
        // The category is the name of the item's parent object, matched exactly, so renaming a
        // grid takes its items out of the number check.
        var lists = new (string Category, int Count)[]
        {
            ("bracelet", s.BraceletSprite.Length), ("tatto", s.TattoSprite.Length), ("ringF", s.ringFSprite.Length),
            ("NailStone", s.StonesSprites.Length), ("fingerring", s.RingSprites.Length), ("braces", s.bracesSprite.Length),
        };
        foreach (var root in s.Engine.Roots)
        {
            Visit(root);
        }

        // Walks the whole tree, each object before its children, so items are found at any depth.
        void Visit(SceneObject o)
        {
            if (o.Tag == NailArtTables.GridItemTag && o.Get<Drag2>() is { } drag)
            {
                if (!drag.isStop || drag.dragged is null)
                {
                    fail("", $"the grid item {o.Path} needs its Drag2 locked (isStop), so it stays in its grid, and its dragged preview set");
                }
                // An item without a parent gets an empty category, which matches no list; it is
                // still held to the lock and preview rule above.
                var category = o.Parent?.Name ?? "";
                foreach (var (name, count) in lists)
                {
                    if (name == category && (!FloatMath.TryParseName(o.Name, out var n) || n < 0 || n >= count))
                    {
                        fail("", $"the grid item {o.Path} is read as a number within the {name} pictures (0 to {count - 1})");
                    }
                }
            }
            foreach (var c in o.Children)
            {
                Visit(c);
            }
        }
    }
}
