/*
 * Checks the drag script of the cake tools through press, drag, release and glide home. Tests that
 * go by row take a short name, which PathOf turns into an object path, and Pressable opens a fresh
 * baking rig with that object armed. The set-up and undo tests call OnPointerPress and
 * OnPointerRelease directly, while the tests of position send a finger through rig.Play. A release
 * only has something to undo after a press, so the release tests press first. Two flags on the
 * tool steer the end: isStop makes a release do nothing, and isDone is true while the glide home
 * is still running.
 */
using System.Numerics;
using Playcare.App.Scenes.Cake;
using Playcare.Platform;

namespace Playcare.App.Tests.Cake;

/// <summary>
/// The cake drag script row by row: what each press sets up and each release undoes, the hold buttons kept in
/// place, the locked release, and the 0.3-unit return glide.
/// </summary>
public class CakeDragTests
{
    /// <summary>The object each row answers to, by the row's name or tag.</summary>
    private static string PathOf(string row) => row switch
    {
        "handle" => "/machine/handle",
        "pot" => "/Cutters/2",
        "band" => "/tray/1",
        "cone" => "/ConeHolder/cone",
        "dummy" => "/cakeEat",
        _ => "/" + row,
    };

    /// <summary>
    /// An object without a ScaleHelper2 counts as not pulsing, so a check for no pulse passes on
    /// it. A check that expects a pulse has to ask for the component first.
    /// </summary>
    private static bool Pulsing(CakeRig rig, string path) => rig.Find(path).Get<ScaleHelper2>()?.Enabled ?? false;

    /// <summary>
    /// The angle about Z in world space, in degrees, so a turn of a parent counts too.
    /// </summary>
    private static float Turn(CakeRig rig, string path) => rig.Find(path).WorldEuler.Z;

    /// <summary>
    /// Leaves room for the rounding of added offsets. The landing test compares exactly instead,
    /// because there the position must be the stored one.
    /// </summary>
    private static void IsAt(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{actual} is not at {expected}");

    /// <summary>The pressed object shown and armed, with the hint shown so a row can be seen to hide it.</summary>
    private static (CakeRig Rig, level5DragTool Tool) Pressable(string row)
    {
        var rig = CakeRig.Baking();
        var path = PathOf(row);
        rig.Arm(path);
        rig.ShowHint();
        return (rig, rig.Tool(path));
    }

    [Fact]
    public void The_cream_knife_s_hint_points_at_a_cream_spot()
    {
        var (rig, tool) = Pressable("knife2");
        tool.OnPointerPress();
        rig.Frames(1);
        var hint = rig.Scene.handIndi;
        // The sprite's height times its pivot is the distance from the lower edge up to the pivot,
        // and the object's scale brings it to world size. A sprite 2 units high with its pivot at
        // 0.5 and a scale of 0.8 has its fingertip 0.8 below the object's position.
        var hand = hint.Get<SpriteRenderer>()!.Sprite!;
        // The hand points down with its fingertip at the middle of its lower edge.
        var fingertip = hint.WorldPosition - new Vector3(0f, hand.WorldSize.Y * hand.Pivot.Y * hint.WorldScale.Y, 0f);
        var spots = rig.Find("/dollCake/creamSpots");
        // Starting from the largest float lets the first spot win. With no spots at all it stays
        // there and the last assertion fails, so an empty parent cannot pass.
        var nearest = float.MaxValue;
        var reach = 0f;
        for (var i = 0; i < spots.ChildCount; i++)
        {
            var spot = spots.GetChild(i);
            // Depth is flattened on both sides, because a difference in Z would lengthen the
            // distance without being seen on the screen.
            var d = Vector3.Distance(fingertip with { Z = 0f }, spot.WorldPosition with { Z = 0f });
            if (d < nearest)
            {
                nearest = d;
                // The radius is in the spot's own units, so it is scaled to world units before it
                // is compared: 0.5 at a scale of 0.4 reaches 0.2. It is kept together with the
                // distance, so both belong to the same spot.
                reach = spot.Get<CircleTrigger>()!.Radius * spot.WorldScale.X;
            }
        }
        Assert.True(nearest <= reach, $"the fingertip at {fingertip} is {nearest} from the nearest cream spot, whose trigger reaches {reach}");
    }

    /// <summary>
    /// The spatula and the piping bag are held by their working end from the press itself: pressed anywhere on
    /// their length, the blade's end or the nozzle comes under the finger before it moves, where it used to stay
    /// a blade's length away until the first drag step.
    /// </summary>
    [Theory]
    [InlineData("knife2", 0f)]
    [InlineData("knife2", -0.4f)]
    [InlineData("cone", 0f)]
    [InlineData("cone", 0.4f)]
    public void The_spatula_and_the_piping_bag_have_their_working_end_under_the_finger_from_the_press(string row, float along)
    {
        var (rig, _) = Pressable(row);
        var tool = rig.Find(PathOf(row));
        // The finger is moved along the tool's length, down for the spatula and up for the piping
        // bag, so a grip at the object's own position cannot pass by chance.
        var finger = tool.WorldPosition + new Vector3(0f, along, 0f);
        rig.Play.Driver.PressAtWorld(finger);
        // The working end is the tool's first child. It is read before any drag, so only the press
        // can have brought it under the finger.
        var tip = tool.GetChild(0).WorldPosition;
        Assert.True(Vector2.Distance(new(finger.X, finger.Y), new(tip.X, tip.Y)) < 0.05f, $"the working end is at {tip}, the finger at {finger}");
    }

    /// <summary>
    /// A topping is held by the point pressed: dragged, it moves with the finger by as much as the finger, where
    /// its middle used to jump under the finger at the first move.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.2f, -0.15f)]
    [InlineData(-0.2f, 0.2f)]
    public void A_topping_keeps_the_point_pressed_under_the_finger(float x, float y)
    {
        var (rig, _) = Pressable("band");
        var topping = rig.Find(PathOf("band"));
        var start = topping.WorldPosition;
        var finger = start + new Vector3(x, y, 0f);
        rig.Play.Driver.PressAtWorld(finger);
        // The same move is expected whatever point was pressed. Pressed at (0.2, -0.15) from the
        // middle, the topping still ends at its start plus (-1.5, 1); had its middle jumped to the
        // finger, it would end (0.2, -0.15) further on.
        var move = new Vector3(-1.5f, 1f, 0f);
        rig.Play.Driver.DragTo(finger + move, 4);
        IsAt(start + move, topping.WorldPosition);
    }

    /// <summary>
    /// Every row named here needs its own case in the test's switch. A row without one reaches the
    /// default and throws, so it cannot pass unchecked.
    /// </summary>
    public static TheoryData<string> PressRows =>
    [
        "choclate", "handle", "stove", "doughBtn", "powder", "powder2", "jug", "milk", "egg", "sugar", "spoon", "grander",
        "bowl", "roller", "pot", "glue", "glitter", "knife", "knife2", "band", "cone", "dummy",
    ];

    [Theory]
    [MemberData(nameof(PressRows))]
    public void A_press_sets_up_the_stage_of_the_pressed_object(string row)
    {
        var (rig, tool) = Pressable(row);
        var s = rig.Scene;
        var path = PathOf(row);
        tool.OnPointerPress();
        // The click sound and the shine belong to every press, whatever the row, and are there
        // before a frame has run.
        Assert.Equal(1, rig.Plays("/Sounds/clickSound"));
        Assert.Equal(1, rig.Bursts("/magicShine"));
        rig.Frames(1);
        switch (row)
        {
            case "choclate":
                Assert.Equal(1, rig.ClipPlays("handIndiMachine"));
                Assert.True(rig.Collider("/machine").Enabled);
                break;
            // The three hold buttons set a working flag that the release clears again, so their
            // work is tied to the time they are held.
            case "handle":
                Assert.False(rig.HintShown);
                Assert.True(s.isMachineWorking);
                break;
            case "stove":
                Assert.False(rig.HintShown);
                Assert.True(s.isStoveWorking);
                break;
            case "doughBtn":
                Assert.False(rig.HintShown);
                Assert.True(s.isDoughWorking);
                break;
            // The six ingredients share one set-up: the bowl's trigger goes on and the hint moves
            // to the bowl's hintPlace.
            case "powder" or "powder2" or "jug" or "milk" or "egg" or "sugar":
                Assert.Equal(1, rig.ClipPlays("handIndiBowl"));
                Assert.True(rig.Collider("/bowl").Enabled);
                IsAt(rig.Find("/bowl/hintPlace").WorldPosition, s.handIndi.WorldPosition);
                break;
            // These two stir, so their target is the child bowlCollider and not the bowl, whose
            // own trigger serves the ingredients. The tool is tilted to 36 degrees while it is
            // held.
            case "spoon" or "grander":
                Assert.True(s.arrow!.IsActiveSelf);
                Assert.Equal(1, rig.ClipPlays("handIndiBowl"));
                Assert.True(rig.Collider("/bowl/bowlCollider").Enabled);
                Assert.Equal(36f, Turn(rig, path), 3);
                break;
            case "bowl":
                Assert.Equal(1, rig.ClipPlays("handIndiStove2"));
                Assert.True(rig.Collider("/stove").Enabled);
                break;
            case "roller":
                Assert.False(rig.HintShown);
                Assert.True(rig.Collider("/doughCake").Enabled);
                break;
            // The object's number leads to its place: /Cutters/2 sets itemCount to 2 and opens
            // places/2, /tray/1 sets it to 1 and opens toppings/1. The sorting order of 80 is only
            // for the time it is held; the release puts back 12 or 22.
            case "pot" or "band":
                var place = row == "pot" ? "/Cutters/places/2" : "/dollCake/toppings/1";
                Assert.Contains(rig.Engine.Log.Entries, l => l.Text == row);
                Assert.Equal(row == "pot" ? 2 : 1, s.itemCount);
                Assert.True(rig.Find(place).IsActiveSelf);
                Assert.True(rig.Collider(place).Enabled);
                Assert.Equal(80, rig.Find(path).Get<SpriteRenderer>()!.SortingOrder);
                break;
            case "glue":
                IsAt(s.shapes[0].WorldPosition + new Vector3(0f, 0.9f, 0f), s.handIndi.WorldPosition);
                Assert.True(rig.HintShown);
                break;
            // The press shows two children of the first shape, but the release hides only child 4
            // and leaves child 0 on. The jar's trigger is on only while it is held and tilted.
            case "glitter":
                Assert.True(s.shapes[0].GetChild(0).IsActiveSelf);
                Assert.True(s.shapes[0].GetChild(4).IsActiveSelf);
                Assert.True(rig.Collider("/glitter/glitterCollider").Enabled);
                Assert.Equal(90f, Turn(rig, path), 3);
                break;
            case "knife":
                Assert.True(s.dollCake.GetChild(2).IsActiveSelf);
                Assert.True(s.dollCake.GetChild(0).Get<BoxTrigger>()!.Enabled);
                break;
            case "knife2":
                IsAt(s.dollCake.WorldPosition + new Vector3(-0.17f, 0.56f, 0f), s.handIndi.WorldPosition);
                Assert.True(rig.Collider("/knife2/knifeCollider").Enabled);
                break;
            case "cone":
                Assert.True(rig.Find("/dollCake/shadowDec1").IsActiveSelf);
                Assert.True(rig.Collider("/ConeHolder/cone/coneCollider").Enabled);
                break;
            // The cake is eaten by the press alone: its collider goes off and the first bite
            // disappears at once, with no drag or release needed.
            case "dummy":
                Assert.False(rig.Collider("/cakeEat").Enabled);
                Assert.False(rig.Find("/cakeEat/bite0").IsActiveSelf);
                Assert.Equal(1, rig.Plays("/ToolSounds/eatSound"));
                break;
            default:
                throw new ArgumentException(row);
        }
        // A held tool stops pulsing. The hold buttons and the cake that is eaten are left out, so
        // nothing is claimed here about their pulse after a press.
        if (row is not ("handle" or "stove" or "doughBtn" or "dummy"))
        {
            Assert.False(Pulsing(rig, path));
        }
    }

    /// <summary>
    /// The rows of the press test without dummy, which has no case in this switch and would throw.
    /// </summary>
    public static TheoryData<string> ReleaseRows =>
    [
        "choclate", "handle", "stove", "bowl", "doughBtn", "powder", "jug", "powder2", "milk", "egg", "sugar", "spoon", "grander",
        "roller", "pot", "glue", "glitter", "knife", "knife2", "band", "cone",
    ];

    [Theory]
    [MemberData(nameof(ReleaseRows))]
    public void A_release_undoes_the_set_up_and_starts_the_glide(string row)
    {
        var (rig, tool) = Pressable(row);
        var s = rig.Scene;
        var path = PathOf(row);
        tool.OnPointerPress();
        rig.Frames(3);
        // Some presses hide the hint. Showing it again just before the release makes its state
        // afterwards the release's doing alone.
        rig.ShowHint();
        // No frame runs between the release and the checks, so they see what the release itself
        // did, before the glide has taken a step.
        tool.OnPointerRelease();
        switch (row)
        {
            case "choclate":
                Assert.False(rig.HintShown);
                Assert.False(rig.Collider("/machine").Enabled);
                break;
            // The hold buttons leave the hint on, unlike most tools, and only clear their working
            // flag. The handle also springs back to 10 degrees, measured against its parent.
            case "handle":
                Assert.True(rig.HintShown);
                Assert.False(s.isMachineWorking);
                Assert.Equal(10f, rig.Find(path).LocalEuler.Z, 3);
                break;
            case "stove":
                Assert.True(rig.HintShown);
                Assert.False(s.isStoveWorking);
                break;
            // Besides clearing the flag, the release has to stop the table's clip, which would
            // otherwise go on moving with nobody holding the button.
            case "doughBtn":
                Assert.True(rig.HintShown);
                Assert.False(s.isDoughWorking);
                Assert.False(rig.Find("/table").Get<ClipAnimator>()!.IsPlaying);
                break;
            case "bowl":
                Assert.False(rig.HintShown);
                Assert.False(rig.Collider("/stove").Enabled);
                break;
            case "powder" or "powder2" or "jug" or "milk" or "egg" or "sugar":
                Assert.False(rig.HintShown);
                Assert.False(rig.Collider("/bowl").Enabled);
                break;
            // The two do not rest alike: the spoon goes from 36 degrees to -36, the grander from
            // 36 to 0. Both return to the shared RestOrder.
            case "spoon" or "grander":
                Assert.False(s.arrow!.IsActiveSelf);
                Assert.False(rig.HintShown);
                Assert.False(rig.Collider("/bowl/bowlCollider").Enabled);
                Assert.Equal(row == "spoon" ? -36f : 0f, Turn(rig, path), 3);
                Assert.Equal(level5.RestOrder, rig.Find(path).Get<SpriteRenderer>()!.SortingOrder);
                break;
            case "roller":
                Assert.False(rig.HintShown);
                Assert.False(rig.Collider("/doughCake").Enabled);
                break;
            // The place is hidden again and its trigger switched off, so an empty place shows and
            // answers only while its piece is held.
            case "pot" or "band":
                var place = row == "pot" ? "/Cutters/places/2" : "/dollCake/toppings/1";
                Assert.False(rig.Find(place).IsActiveSelf);
                Assert.False(rig.Collider(place).Enabled);
                Assert.Equal(row == "pot" ? 12 : 22, rig.Find(path).Get<SpriteRenderer>()!.SortingOrder);
                break;
            case "glue":
                Assert.False(rig.HintShown);
                break;
            case "glitter":
                Assert.False(rig.HintShown);
                Assert.False(s.shapes[0].GetChild(4).IsActiveSelf);
                Assert.True(s.shapes[0].GetChild(0).IsActiveSelf);
                Assert.False(rig.Collider("/glitter/glitterCollider").Enabled);
                Assert.Equal(0f, Turn(rig, path), 3);
                break;
            case "knife":
                Assert.False(s.dollCake.GetChild(2).IsActiveSelf);
                Assert.False(s.dollCake.GetChild(0).Get<BoxTrigger>()!.Enabled);
                break;
            case "knife2":
                // Kept as it stands: the release repeats the press.
                IsAt(s.dollCake.WorldPosition + new Vector3(-0.17f, 0.56f, 0f), s.handIndi.WorldPosition);
                Assert.True(rig.HintShown);
                Assert.True(rig.Collider("/knife2/knifeCollider").Enabled);
                break;
            case "cone":
                Assert.False(rig.Find("/dollCake/shadowDec1").IsActiveSelf);
                Assert.False(rig.Collider("/ConeHolder/cone/coneCollider").Enabled);
                break;
            default:
                throw new ArgumentException(row);
        }
        // The pulse comes back for a tool that is waiting to be picked up again. The hold buttons,
        // the spatula and the piping bag stay without it.
        var pulses = row is not ("handle" or "stove" or "doughBtn" or "knife2" or "cone");
        // Objects that carry no ScaleHelper2 are passed over, since Pulsing would report false for
        // them even where a pulse is expected.
        if (rig.Find(path).Has<ScaleHelper2>())
        {
            Assert.Equal(pulses, Pulsing(rig, path));
        }
        // Every row ends with the glide under way, the hold buttons included.
        Assert.True(tool.isDone);
    }

    [Fact]
    public void A_locked_tool_s_release_runs_no_row_and_starts_no_glide()
    {
        var (rig, jug) = Pressable("jug");
        jug.OnPointerPress();
        // The lock is set between press and release, as a routine started by a contact does while
        // the finger is still down. From then on the routine owns the tool, so the release must
        // not switch the bowl's trigger off or send the jug home.
        jug.isStop = true;
        rig.ShowHint();
        jug.OnPointerRelease();
        Assert.True(rig.HintShown);
        Assert.True(rig.Collider("/bowl").Enabled);
        Assert.False(jug.isDone);
    }

    /// <summary>The glitter jar, tilted on its side when held, colours under the finger: its mouth (the tip that touches the spots) follows the pointer.</summary>
    [Fact]
    public void The_held_glitter_jar_pours_under_the_finger()
    {
        var rig = CakeRig.Baking();
        rig.Frames(150);
        rig.Arm("/glitter");
        var jar = rig.Find("/glitter");
        rig.Play.Press(jar);
        var to = jar.WorldPosition + new Vector3(-0.7f, 0.4f, 0f);
        rig.Play.DragTo(to, 5);
        Assert.Equal(90f, Turn(rig, "/glitter"), 3);
        // The first child is the mouth. With the jar turned by 90 degrees it lies to the side of
        // the jar's own position, which is why the jar has to sit more than 0.3 to the right of
        // the finger.
        var mouth = jar.GetChild(0).WorldPosition;
        Assert.True(Vector2.Distance(new Vector2(to.X, to.Y), new Vector2(mouth.X, mouth.Y)) < 1e-3f, $"the mouth {mouth} is not under the finger {to}");
        Assert.True(jar.WorldPosition.X > to.X + 0.3f, "the tilted jar lies beside the finger, its mouth under it");
        rig.Play.Release();
        Assert.Equal(0f, Turn(rig, "/glitter"), 3);
    }

    [Theory]
    [InlineData("/machine/handle")]
    [InlineData("/stove")]
    [InlineData("/doughBtn")]
    [InlineData("/jug")]
    public void Dragging_moves_a_tool_to_the_pointer_but_keeps_the_hold_buttons_in_place(string path)
    {
        var rig = CakeRig.Baking();
        // The start position is read only after these frames, so a movement during them cannot be
        // taken for following the pointer.
        rig.Frames(150);
        rig.Arm(path);
        var obj = rig.Find(path);
        var before = obj.WorldPosition;
        rig.Play.Press(obj);
        // The pointer goes about 0.81 units away (0.7 across, 0.4 up). A button that followed it
        // would be far outside the 0.1 allowed below for its shake.
        var to = before + new Vector3(-0.7f, 0.4f, 0f);
        rig.Play.DragTo(to, 5);
        if (path == "/jug")
        {
            // The tool takes the pointer's X and Y but keeps its own depth, so dragging does not
            // change its Z.
            IsAt(new Vector3(to.X, to.Y, before.Z), obj.WorldPosition);
        }
        else
        {
            // A hold button moves only as its own shake (and its machine's) moves it.
            Assert.True(Vector3.Distance(before, obj.WorldPosition) < 0.1f, $"{path} followed the pointer");
        }
        rig.Play.Release();
    }

    /// <summary>
    /// Full steps of 0.3 and then a shorter last one: 1.4 takes four steps and a rest of 0.2, so 5
    /// frames; 0.9 takes 3; 0.2 is less than one step and takes 1.
    /// </summary>
    [Theory]
    [InlineData(1.4f, 5)]
    [InlineData(0.9f, 3)]
    [InlineData(0.2f, 1)]
    public void A_released_tool_glides_back_0_3_units_a_frame_and_lands_exactly_where_it_was_pressed(float away, int frames)
    {
        var rig = CakeRig.Baking();
        rig.Arm("/jug");
        var jug = rig.Find("/jug");
        jug.LocalPosition = new Vector3(2.08f, -3.65f, 0f);
        var home = jug.WorldPosition;
        rig.Play.Press(jug);
        rig.Play.DragTo(home + new Vector3(-away, 0f, 0f), 4);
        rig.Play.Release();
        // If the glide is still running after the release, the further frames are counted and the
        // release's own frame is added: 4 + 1 for 1.4 units. For 0.2 units isDone is already false
        // here, which gives 0 + 1.
        var drag = rig.Tool("/jug");
        // The frame that handles the release takes the first step.
        Assert.Equal(frames, (drag.isDone ? rig.FramesUntil(() => !drag.isDone) : 0) + 1);
        // Compared without tolerance: the last step must land on the stored start and not just
        // near it, or a tool would drift a little with each drag.
        Assert.Equal(home, jug.WorldPosition);
        Assert.Equal(home, drag.startPos);
    }
}
