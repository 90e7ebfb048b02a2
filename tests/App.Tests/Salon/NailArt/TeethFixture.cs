/*
 * Supplies a self-contained scene as JSON text and opens it headless, for tests that play the
 * teeth mode through clicks and drags. Open parses the text against the app's component types,
 * refuses it if the scene checks report anything, then builds a host and a rig around one engine
 * and runs a frame. It reads nothing from the shipped scenes folder and keeps nothing between
 * calls, so each caller gets a scene, host and rig of its own. The objects are bound to one
 * another by path, so a rename in the text has to be followed through its bindings.
 */
using Playcare.Platform;
using Playcare.Platform.Testing;

namespace Playcare.App.Tests.Salon.NailArt;

/// <summary>
/// A small scene of the nail-art controller's teeth mode, which no nail-art step reaches: three teeth (the
/// third with three spots only), the colouring brush, six decoration grids with their tabs, design, sticker
/// and braces items with their targets, colour buttons of both families and a button bound to
/// <c>showHandDeco</c>. It binds them as a scene would, so the mode runs through the player's input.
/// </summary>
internal static class TeethFixture
{
    /// <summary>
    /// References are paths from the root: renaming /Targets/design0 also means editing the
    /// controller's teethDesigns. Tabs 0, 1 and 3 are named by the decGrids index of the grids that
    /// hold items; g2, g4 and g5 are bare. The spots' masks and triggers, the targets' renderers
    /// and triggers, the brush and the hints start switched off, so one seen on was switched on at
    /// run time. Neighbouring spots are 0.6 apart with radius 0.1, and the brush tip is a 0.2 box:
    /// centred on s0 it reaches 0.1 towards s1, whose circle begins at 0.5. The teeth have 4 + 4 +
    /// 3 = 11 spots.
    /// </summary>
    public const string Json = """
    {
      "name": "Teeth",
      "assets": {
        "sprites": {
          "tooth": {"size": [80, 100], "shape": "roundrect", "color": "#ffffff"},
          "spot": {"size": [30, 30], "shape": "ellipse"},
          "c1a": {}, "c1b": {}, "c1c": {}, "c2a": {}, "c2b": {}, "c2c": {}, "m1a": {}, "m1b": {}, "m1c": {},
          "d1a": {}, "d1b": {}, "d2a": {}, "d2b": {}, "b0": {}, "b1": {}, "icon0": {}, "icon1": {}, "brushPic": {"size": [40, 160]}
        },
        "audio": {"brush": {"length": 1}, "apply": {"length": 0.5}, "voice": {"length": 1}}
      },
      "objects": [
        {"name": "Main Camera", "pos": [0, 0, -10], "components": [{"type": "Camera", "IsMain": true, "OrthographicSize": 6.4}]},
        {"name": "SoundBank", "components": [{"type": "SoundsManagerr", "ApplySound": "/SoundBank/apply", "ExpressionSound": ["/SoundBank/voice"]}],
         "children": [{"name": "apply", "components": [{"type": "AudioSource", "Clip": "apply"}]}, {"name": "voice", "components": [{"type": "AudioSource", "Clip": "voice"}]}]},
        {"name": "Controller", "components": [
          {"type": "AudioSource", "Clip": "brush"},
          {"type": "Level2Manager", "UpperGridPos": "/Canvas/UpperGridPos", "dummySprite": "/dummySprite", "ApplyEffect": "/ApplyEffect",
           "handIndi": ["/hints/h0", "/hints/h1", "/hints/h2", "/hints/h3", "/hints/h4", "/hints/h5"],
           "teethDesigns": ["/Targets/design0", "/Targets/design1"], "steakers": ["/Targets/sticker0"], "braces": ["/Targets/braces0"],
           "teeth": ["/Teeth/tooth0", "/Teeth/tooth1", "/Teeth/tooth2"],
           "teethDesignSprites1": ["d1a", "d1b"], "teethDesignSprites2": ["d2a", "d2b"], "bracesSprite": ["b0", "b1"],
           "teethColorSprites1": ["c1a", "c1b", "c1c"], "teethColorSprites2": ["c2a", "c2b", "c2c"], "teethColorMSprites1": ["m1a", "m1b", "m1c"],
           "decGrids": ["/Canvas/g0", "/Canvas/g1", "/Canvas/g2", "/Canvas/g3", "/Canvas/g4", "/Canvas/g5"],
           "brush": "/brush", "rubSound": "/Controller",
           "DecoratedHand": "/DecoratedHand", "FingerButtons": "/Canvas/FingerButtons", "Grid2Parent": "/Canvas/Grid2Parent"}]},
        {"name": "ApplyEffect", "components": [{"type": "ParticleEmitter", "Duration": 0.5, "Lifetime": 0.5}]},
        {"name": "hints", "children": [
          {"name": "h0", "active": false}, {"name": "h1", "active": false}, {"name": "h2", "active": false},
          {"name": "h3", "active": false}, {"name": "h4", "active": false}, {"name": "h5", "active": false}]},
        {"name": "DecoratedHand", "active": false},
        {"name": "Teeth", "pos": [0, 2], "children": [
          {"name": "tooth0", "pos": [-3, 0], "components": [{"type": "SpriteRenderer", "Sprite": "tooth"}], "children": [
            {"name": "colour", "components": [{"type": "SpriteRenderer"}]},
            {"name": "0", "children": [
              {"name": "s0", "tag": "mask", "pos": [-0.3, 0.3], "components": [{"type": "RevealMask", "enabled": false, "Shape": "spot"}, {"type": "CircleTrigger", "enabled": false, "Radius": 0.1}]},
              {"name": "s1", "tag": "mask", "pos": [0.3, 0.3], "components": [{"type": "RevealMask", "enabled": false, "Shape": "spot"}, {"type": "CircleTrigger", "enabled": false, "Radius": 0.1}]},
              {"name": "s2", "tag": "mask", "pos": [-0.3, -0.3], "components": [{"type": "RevealMask", "enabled": false, "Shape": "spot"}, {"type": "CircleTrigger", "enabled": false, "Radius": 0.1}]},
              {"name": "s3", "tag": "mask", "pos": [0.3, -0.3], "components": [{"type": "RevealMask", "enabled": false, "Shape": "spot"}, {"type": "CircleTrigger", "enabled": false, "Radius": 0.1}]}]}]},
          {"name": "tooth1", "pos": [0, 0], "components": [{"type": "SpriteRenderer", "Sprite": "tooth"}], "children": [
            {"name": "colour", "components": [{"type": "SpriteRenderer"}]},
            {"name": "0", "children": [
              {"name": "s0", "tag": "mask", "pos": [-0.3, 0.3], "components": [{"type": "RevealMask", "enabled": false, "Shape": "spot"}, {"type": "CircleTrigger", "enabled": false, "Radius": 0.1}]},
              {"name": "s1", "tag": "mask", "pos": [0.3, 0.3], "components": [{"type": "RevealMask", "enabled": false, "Shape": "spot"}, {"type": "CircleTrigger", "enabled": false, "Radius": 0.1}]},
              {"name": "s2", "tag": "mask", "pos": [-0.3, -0.3], "components": [{"type": "RevealMask", "enabled": false, "Shape": "spot"}, {"type": "CircleTrigger", "enabled": false, "Radius": 0.1}]},
              {"name": "s3", "tag": "mask", "pos": [0.3, -0.3], "components": [{"type": "RevealMask", "enabled": false, "Shape": "spot"}, {"type": "CircleTrigger", "enabled": false, "Radius": 0.1}]}]}]},
          {"name": "tooth2", "pos": [3, 0], "components": [{"type": "SpriteRenderer", "Sprite": "tooth"}], "children": [
            {"name": "colour", "components": [{"type": "SpriteRenderer"}]},
            {"name": "0", "children": [
              {"name": "s0", "tag": "mask", "pos": [-0.3, 0.3], "components": [{"type": "RevealMask", "enabled": false, "Shape": "spot"}, {"type": "CircleTrigger", "enabled": false, "Radius": 0.1}]},
              {"name": "s1", "tag": "mask", "pos": [0.3, 0.3], "components": [{"type": "RevealMask", "enabled": false, "Shape": "spot"}, {"type": "CircleTrigger", "enabled": false, "Radius": 0.1}]},
              {"name": "s2", "tag": "mask", "pos": [-0.3, -0.3], "components": [{"type": "RevealMask", "enabled": false, "Shape": "spot"}, {"type": "CircleTrigger", "enabled": false, "Radius": 0.1}]}]}]}]},
        {"name": "Targets", "pos": [0, -1], "children": [
          {"name": "design0", "tag": "Finish", "pos": [-4, 0], "components": [{"type": "SpriteRenderer", "enabled": false}, {"type": "BoxTrigger", "enabled": false}]},
          {"name": "design1", "tag": "Finish", "pos": [-2, 0], "components": [{"type": "SpriteRenderer", "enabled": false}, {"type": "BoxTrigger", "enabled": false}]},
          {"name": "sticker0", "tag": "Finish", "pos": [0, 0], "components": [{"type": "SpriteRenderer", "enabled": false}, {"type": "BoxTrigger", "enabled": false}]},
          {"name": "braces0", "tag": "Finish", "pos": [2, 0], "components": [{"type": "SpriteRenderer", "enabled": false}, {"type": "BoxTrigger", "enabled": false}]}]},
        {"name": "brush", "active": false, "pos": [6, -3], "components": [
          {"type": "SpriteRenderer", "Sprite": "brushPic"}, {"type": "BoxTrigger", "enabled": false, "Size": [0.4, 1.6]}, {"type": "PhysicsBody"},
          {"type": "ScaleHelper2", "enabled": false, "FinalScale": [1.05, 1.05, 1]}, {"type": "Drag2", "isStop": true}],
         "children": [{"name": "brushCollider", "tag": "tool", "pos": [0, 0.7], "components": [{"type": "BoxTrigger", "Size": [0.2, 0.2]}, {"type": "Drag2"}]}]},
        {"name": "dummySprite", "tag": "dummy", "components": [
          {"type": "SpriteRenderer", "SortingOrder": 20, "enabled": false}, {"type": "BoxTrigger", "enabled": false, "Size": [0.6, 0.6]}, {"type": "PhysicsBody"}, {"type": "Drag2"}],
         "children": [{"name": "0"}]},
        {"name": "Canvas", "components": [{"type": "Canvas"}, {"type": "UiRect", "Size": [1920, 1080]}], "children": [
          {"name": "UpperGridPos", "pos": [0, -200]},
          {"name": "FingerButtons"},
          {"name": "Grid2Parent"},
          {"name": "g0", "pos": [0, -700], "components": [{"type": "UiRect", "Size": [600, 200]}, {"type": "ScrollView", "Content": "/Canvas/g0/design"}], "children": [
            {"name": "design", "components": [{"type": "UiRect", "Size": [600, 200]}], "children": [
              {"name": "0", "tag": "GridItem", "pos": [-100, 0], "components": [{"type": "UiRect", "Size": [150, 150]}, {"type": "Image", "Sprite": "icon0"}, {"type": "BoxTrigger", "Size": [150, 150]}, {"type": "Drag2", "isStop": true, "dragged": "/dummySprite"}],
               "children": [{"name": "icon", "components": [{"type": "Image", "Sprite": "icon0", "HitTarget": false}]}]},
              {"name": "1", "tag": "GridItem", "pos": [100, 0], "components": [{"type": "UiRect", "Size": [150, 150]}, {"type": "Image", "Sprite": "icon1"}, {"type": "BoxTrigger", "Size": [150, 150]}, {"type": "Drag2", "isStop": true, "dragged": "/dummySprite"}],
               "children": [{"name": "icon", "components": [{"type": "Image", "Sprite": "icon1", "HitTarget": false}]}]}]}]},
          {"name": "g1", "pos": [0, -700], "components": [{"type": "UiRect", "Size": [600, 200]}, {"type": "ScrollView", "Content": "/Canvas/g1/steaker"}], "children": [
            {"name": "steaker", "components": [{"type": "UiRect", "Size": [600, 200]}], "children": [
              {"name": "0", "tag": "GridItem", "components": [{"type": "UiRect", "Size": [150, 150]}, {"type": "Image", "Sprite": "icon1"}, {"type": "BoxTrigger", "Size": [150, 150]}, {"type": "Drag2", "isStop": true, "dragged": "/dummySprite"}],
               "children": [{"name": "icon", "components": [{"type": "Image", "Sprite": "icon1", "HitTarget": false}]}]}]}]},
          {"name": "g2", "pos": [0, -700], "components": [{"type": "UiRect", "Size": [600, 200]}]},
          {"name": "g3", "pos": [0, -700], "components": [{"type": "UiRect", "Size": [600, 200]}, {"type": "ScrollView", "Content": "/Canvas/g3/braces"}], "children": [
            {"name": "braces", "components": [{"type": "UiRect", "Size": [600, 200]}], "children": [
              {"name": "1", "tag": "GridItem", "components": [{"type": "UiRect", "Size": [150, 150]}, {"type": "Image", "Sprite": "icon0"}, {"type": "BoxTrigger", "Size": [150, 150]}, {"type": "Drag2", "isStop": true, "dragged": "/dummySprite"}],
               "children": [{"name": "icon", "components": [{"type": "Image", "Sprite": "icon0", "HitTarget": false}]}]}]}]},
          {"name": "g4", "pos": [0, -700], "components": [{"type": "UiRect", "Size": [600, 200]}]},
          {"name": "g5", "pos": [0, -700], "components": [{"type": "UiRect", "Size": [600, 200]}]},
          {"name": "Tabs", "pos": [0, 400], "children": [
            {"name": "0", "pos": [-500, 0], "components": [{"type": "UiRect", "Size": [120, 120]}, {"type": "Image"}, {"type": "Button", "Click": [{"target": "/Controller", "method": "decGridCome"}]}]},
            {"name": "1", "pos": [-300, 0], "components": [{"type": "UiRect", "Size": [120, 120]}, {"type": "Image"}, {"type": "Button", "Click": [{"target": "/Controller", "method": "decGridCome"}]}]},
            {"name": "3", "pos": [-100, 0], "components": [{"type": "UiRect", "Size": [120, 120]}, {"type": "Image"}, {"type": "Button", "Click": [{"target": "/Controller", "method": "decGridCome"}]}]}]},
          {"name": "Colours", "pos": [0, 250], "children": [
            {"name": "1", "pos": [300, 0], "components": [{"type": "UiRect", "Size": [120, 120]}, {"type": "Image"}, {"type": "Button", "Click": [{"target": "/Controller", "method": "colorBtnPress"}]}]},
            {"name": "12", "pos": [500, 0], "components": [{"type": "UiRect", "Size": [120, 120]}, {"type": "Image"}, {"type": "Button", "Click": [{"target": "/Controller", "method": "colorBtnPress"}]}]}]},
          {"name": "MColours", "pos": [0, 100], "children": [
            {"name": "0", "pos": [300, 0], "components": [{"type": "UiRect", "Size": [120, 120]}, {"type": "Image"}, {"type": "Button", "Click": [{"target": "/Controller", "method": "colorBtnPress2"}]}]}]},
          {"name": "handDeco", "pos": [800, 400], "components": [{"type": "UiRect", "Size": [120, 120]}, {"type": "Image"}, {"type": "Button", "Click": [{"target": "/Controller", "method": "showHandDeco"}]}]}]}
      ]
    }
    """;

    /// <summary>The fixture loaded headless on the shared rig, one physics step a frame, its first frame run.</summary>
    public static (HeadlessHost Host, SceneRig Rig) Open()
    {
        // The catalog is built from the app's assembly because the text names components by type,
        // such as "Level2Manager" and "Drag2", and those names have to be matched to classes.
        // Parsing anew on each call gives every test a fresh scene, so teeth coloured or items
        // dropped in one test do not show up in the next.
        var scene = SceneFile.FromText("Teeth", Json, new ComponentCatalog(typeof(AppInfo).Assembly));
        // The text is written by hand and bound by strings, so a mistyped path or type is an easy
        // slip. Checking before the host exists lets it show as a scene problem, not as a click
        // that does nothing halfway through a test. The shipped "Level4" file goes through the
        // same CheckAll in its own test, so a rule added there applies to this scene too.
        var problems = scene.CheckAll();
        if (problems.Count > 0)
        {
            // All the problems go into one message, a line each, so several slips can be mended
            // after a single run. Throwing the test framework's own exception makes the calling
            // test fail with that text, although Open is a helper and not a test.
            throw new Xunit.Sdk.XunitException(string.Join("\n", problems));
        }
        // The host is given its scenes as a list with this one in it, where the other tests load a
        // folder, so no StartScene is named and the shipped scenes are not there to switch to. The
        // assembly is passed again because the catalog above served only the parsing and the
        // checks. FrameSeconds is the same constant the rig gets on the next line; keep the two
        // equal, or the frames the host's driver runs and those the rig counts would stand for
        // different lengths of time.
        var host = new HeadlessHost([scene], new HostOptions { Assemblies = [typeof(AppInfo).Assembly], FrameSeconds = SceneRig.PhysicsFrame });
        // Built on the host's engine and not on one of its own, so host and rig are two views of
        // the same running scene: frames run through the rig move the objects, the log and the
        // clock that the host shows. NailArtRig pairs them in the same way, which lets the teeth
        // tests use the same pressing, dragging and waiting helpers.
        var rig = new SceneRig(host.Engine, SceneRig.PhysicsFrame);
        // Run here so that callers all begin from the same point, one frame after the host was
        // built, as NailArtRig.Open does for the shipped scene. A test that counts frames or
        // seconds counts them from after this one. It has to follow the rig's construction, since
        // the rig is what runs the frame.
        rig.Frames(1);
        // Both are handed back because tests need both: the host for its engine, log and driver,
        // the rig for finding objects and running frames. Callers can take the pair apart by
        // position, host first.
        return (host, rig);
    }
}
