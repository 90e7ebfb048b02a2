namespace Playcare.Platform;

// The render list's copy of the scene tree as flat arrays, made again only when the tree changes.
public sealed partial class RenderList
{
    private SceneObject[] nodes = new SceneObject[64];
    private int[] nodeParent = new int[64];
    private int[] nodeEnd = new int[64];
    private int[] nodeParts = new int[64];
    private UiScope[] nodeScope = new UiScope[64];
    private Affine2D[] nodeMatrix = new Affine2D[64];
    private Component[] parts = new Component[64];
    private int nodeCount, partCount;

    // Scroll views of the tree, their content's place (-1 when out of the tree) and viewport's, and per object
    // the view it is the content of (-1 for none) and, each frame, the clip its items are drawn inside.
    private ScrollView[] views = new ScrollView[4];
    private SceneObject?[] viewContent = new SceneObject?[4];
    private SceneObject[] viewViewport = new SceneObject[4];
    private int[] viewContentNode = new int[4];
    private int[] viewViewportNode = new int[4];
    private int viewCount;
    private int[] nodeView = new int[64];
    private int[] nodeClip = new int[64];
    private ClipRect[] clips = new ClipRect[4];
    private int clipCount;
    private int flatVersion = -1;
    private Engine? flatEngine;

    /// <summary>
    /// The tree as flat arrays in visiting order (depth first, children in order): per object its parent's
    /// place, the end of its subtree, and those of its components the list looks at (widget groups, canvases,
    /// buttons and what draws), in their order. Made again only when the engine's tree, component lists,
    /// activation or enabled flags have changed; every flag is still read each frame, so the list is the same
    /// as a walk of the live tree, without type tests of every component and without placing every object
    /// from the root up.
    /// </summary>
    private void Flatten(Engine engine)
    {
        flatVersion = engine.StructureVersion;
        flatEngine = engine;
        flattened = true;
        var oldNodes = nodeCount;
        var oldParts = partCount;
        var oldViews = viewCount;
        nodeCount = 0;
        partCount = 0;
        viewCount = 0;
        var roots = engine.Lifecycle.roots;
        for (var i = 0; i < roots.Count; i++)
        {
            AddNode(roots[i], -1);
        }
        for (var v = 0; v < viewCount; v++)
        {
            var view = views[v];
            viewContent[v] = ContentOf(view);
            viewViewport[v] = ViewportOf(view);
            viewContentNode[v] = NodeOf(viewContent[v]);
            viewViewportNode[v] = NodeOf(viewViewport[v]);
            if (viewContentNode[v] >= 0 && nodeView[viewContentNode[v]] < 0)
            {
                nodeView[viewContentNode[v]] = v;
            }
        }
        // A subtree with a scroll view's content (its clip is made on the way down) or with particle systems
        // (they start and stop on the clock) is always looked into.
        for (var n = nodeCount - 1; n >= 0; n--)
        {
            nodeLooked[n] |= nodeEmits[n] || nodeView[n] >= 0;
            if (nodeLooked[n] && nodeParent[n] >= 0)
            {
                nodeLooked[nodeParent[n]] = true;
            }
        }
        // Objects and components gone from the tree are not kept alive here.
        if (oldNodes > nodeCount)
        {
            Array.Clear(nodes, nodeCount, oldNodes - nodeCount);
        }
        if (oldParts > partCount)
        {
            Array.Clear(parts, partCount, oldParts - partCount);
        }
        Array.Clear(kept, 0, Math.Max(oldParts, partCount));
        if (oldViews > viewCount)
        {
            Array.Clear(views, viewCount, oldViews - viewCount);
            Array.Clear(viewContent, viewCount, oldViews - viewCount);
            Array.Clear(viewViewport, viewCount, oldViews - viewCount);
        }
    }

    private static SceneObject? ContentOf(ScrollView view) => view.Content is { IsAlive: true } c ? c : null;

    private static SceneObject ViewportOf(ScrollView view) => view.Viewport is { IsAlive: true } vp ? vp : view.Object;

    private int NodeOf(SceneObject? obj)
    {
        for (var n = 0; obj is not null && n < nodeCount; n++)
        {
            if (ReferenceEquals(nodes[n], obj))
            {
                return n;
            }
        }
        return -1;
    }

    /// <summary>Whether a scroll view's content or viewport is another than when the tree was made flat (setting them does not change the tree).</summary>
    private bool ViewsMoved()
    {
        for (var v = 0; v < viewCount; v++)
        {
            if (!ReferenceEquals(ContentOf(views[v]), viewContent[v]) || !ReferenceEquals(ViewportOf(views[v]), viewViewport[v]))
            {
                return true;
            }
        }
        return false;
    }

    private void AddNode(SceneObject obj, int parent)
    {
        if (nodeCount == nodes.Length)
        {
            var size = nodes.Length * 2;
            Array.Resize(ref nodes, size);
            Array.Resize(ref nodeParent, size);
            Array.Resize(ref nodeEnd, size);
            Array.Resize(ref nodeParts, size);
            Array.Resize(ref nodeScope, size);
            Array.Resize(ref nodeMatrix, size);
            Array.Resize(ref nodeView, size);
            Array.Resize(ref nodeClip, size);
            Array.Resize(ref nodeSeen, size);
            Array.Resize(ref nodeTreeSeen, size);
            Array.Resize(ref nodeLooked, size);
            Array.Resize(ref nodeFresh, size);
            Array.Resize(ref nodeEmits, size);
            Array.Resize(ref nodePlaying, size);
            Array.Resize(ref nodeItems, size);
        }
        var at = nodeCount++;
        nodes[at] = obj;
        nodeParent[at] = parent;
        nodeView[at] = -1;
        nodeEmits[at] = false;
        nodeLooked[at] = false;
        nodeItems[at] = 0;
        var comps = obj.components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is ScrollView { IsAlive: true } view)
            {
                if (viewCount == views.Length)
                {
                    var size = views.Length * 2;
                    Array.Resize(ref views, size);
                    Array.Resize(ref viewContent, size);
                    Array.Resize(ref viewViewport, size);
                    Array.Resize(ref viewContentNode, size);
                    Array.Resize(ref viewViewportNode, size);
                }
                views[viewCount++] = view;
                continue;
            }
            if (comps[i] is WidgetGroup or Canvas or SpriteRenderer or Button or Image or Slider or Text or ParticleEmitter or RevealMask)
            {
                if (partCount == parts.Length)
                {
                    Array.Resize(ref parts, parts.Length * 2);
                    Array.Resize(ref kept, parts.Length);
                    Array.Resize(ref keptKey, parts.Length);
                    Array.Resize(ref keptMade, parts.Length);
                }
                nodeEmits[at] |= comps[i] is ParticleEmitter;
                parts[partCount++] = comps[i];
            }
        }
        nodeParts[at] = partCount;
        var children = obj.children;
        for (var i = 0; i < children.Count; i++)
        {
            AddNode(children[i], at);
        }
        nodeEnd[at] = nodeCount;
    }
}
