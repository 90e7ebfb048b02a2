using System.Numerics;
using Playcare.Platform;

namespace Playcare.App.Scenes.Checkup;

/// <summary>
/// Plays "level1" from its start to the level-up panel the way a player would, through the driver's input
/// only: each armed tool is dragged onto its target and rubbed with small moves, letting go now and then;
/// the leaves and the tooth are picked and dropped on the tray; the oxygen button is held; the bulb is
/// tapped nine times. It waits by watching the scene (colliders, locks, moves), never by calling the scene.
/// </summary>
public sealed class CheckupWalkthrough : IWalkthrough
{
    /// <summary>Frames of rubbing after which the player lets go and takes the tool again.</summary>
    private const int FramesPerDrag = 170;

    /// <summary>The cap on any single wait, in seconds of game time.</summary>
    private const float WaitCap = 20f;

    private static readonly Vector3 Wiggle = new(0.06f, 0.03f, 0f);

    public string Scene => "level1";

    public bool Play(PlayerDriver driver)
    {
        var run = new Run(driver);

        driver.Mark("suction pipe");
        run.RubStage("/pipeM", "/water");

        driver.Mark("toothpaste");
        run.WaitArmed("/tube");
        run.Bring("/tube", "/tube", "/brush", () => !run.Collider("/tube").Enabled);
        run.LetGo();

        driver.Mark("brushing");
        run.RubStage("/brush", "/yellow");

        driver.Mark("shower");
        run.RubStage("/shower", "/water");

        driver.Mark("black dust");
        run.SpotStage("/dotremover", "/dotremover/dotCollider", "/DustBlack");
        driver.Mark("green dust");
        run.SpotStage("/dirtremover", "/dirtremover/dirtCollider", "/DustGreen");

        driver.Mark("magnifier");
        run.WaitArmed("/magnifierM");
        run.Bring("/magnifierM", "/magnifierM", "/water", () => run.Tool("/magnifierM").isStop);
        run.LetGo();

        driver.Mark("germ gun");
        run.RubStage("/gun", "/water");

        driver.Mark("cracks");
        run.SpotStage("/crackRemover", "/crackRemover/crackCollider", "/Cracks");
        driver.Mark("swellings");
        run.SpotStage("/swellRemover", "/swellRemover/swellCollider", "/Swellings");

        driver.Mark("leaves");
        for (var i = 1; i <= 3; i++)
        {
            run.PickAndDrop("/plucker", "/plucker", $"/Leaves/leaf{i}", "/Tray1/tray");
        }

        driver.Mark("tooth");
        run.PickAndDrop("/plas", "/plas/plasCollider", "/TeethPick/tooth2", "/Tray2/tray");

        driver.Mark("new tooth");
        run.WaitArmed("/teethN");
        run.Bring("/teethN", "/teethN", "/TeethPick/tooth2", () => run.Tool("/teethN").isStop);
        run.LetGo();

        driver.Mark("oxygen mask");
        run.WaitArmed("/oxygenMask");
        run.Bring("/oxygenMask", "/oxygenMask", "/maskCollider", () => run.Tool("/oxygenMask").isStop);
        run.LetGo();
        run.HoldButton("/oxyBtn");

        driver.Mark("stethoscope");
        run.RubStage("/stethoScope", "/stethoCollider");

        driver.Mark("blood pressure");
        run.Until(() => run.Collider("/bp").Enabled && !driver.Engine.Tweens.Has(driver.Find("/bp"), TweenChannel.Position));
        run.Bring("/bp", "/bp", "/bpCollider", () => !driver.Find("/bp").IsActiveSelf);
        run.LetGo();
        for (var tap = 1; tap <= 9; tap++)
        {
            run.Until(() => driver.Find("/bp2").IsActiveInTree && run.Collider("/bp2").Enabled);
            driver.Tap("/bp2");
        }

        driver.Mark("level up");
        return driver.RunUntil(() => driver.Find("/Canvas/levelUp").IsActiveInTree, WaitCap);
    }

    /// <summary>The player's hand over one run of the scene.</summary>
    private sealed class Run(PlayerDriver driver)
    {
        private readonly Engine engine = driver.Engine;

        public BoxTrigger Collider(string path) => driver.Get<BoxTrigger>(path);

        public level1DragTool Tool(string path) => driver.Get<level1DragTool>(path);

        public void Until(Func<bool> condition)
        {
            if (!driver.RunUntil(condition, WaitCap))
            {
                throw new DriverException($"waited {WaitCap} s in stage \"{driver.Stage}\" for the scene to get ready");
            }
        }

        /// <summary>Waits until the tool is armed and has come to rest on the tray.</summary>
        public void WaitArmed(string tool)
        {
            var obj = driver.Find(tool);
            Until(() => obj.IsActiveInTree && Collider(tool).Enabled && !Tool(tool).isStop
                && !Tool(tool).isDone && !engine.Tweens.Has(obj, TweenChannel.Position));
        }

        /// <summary>
        /// Presses the tool and drags it so that its contact point (its own collider, or its tip) lies on the
        /// target, then holds it there with small moves until <paramref name="done"/>.
        /// </summary>
        public void Bring(string tool, string contact, string target, Func<bool> done, int maxFrames = 600)
        {
            var aim = Press(tool, contact, driver.Find(target).WorldPosition);
            driver.DragTo(aim, 20);
            for (var f = 0; f < maxFrames && !done(); f += 4)
            {
                driver.DragTo(aim + Wiggle, 2);
                driver.DragTo(aim - Wiggle, 2);
            }
            if (!done())
            {
                throw new DriverException($"\"{tool}\" on \"{target}\" did not finish in stage \"{driver.Stage}\"");
            }
        }

        /// <summary>Lets go of the tool and waits for its return glide, if any, to end.</summary>
        public void LetGo()
        {
            if (driver.IsHeld)
            {
                driver.Release();
            }
            driver.RunFrames(30);
        }

        /// <summary>A rub stage: rub the tool on its target until its collider goes off, letting go between drags.</summary>
        public void RubStage(string tool, string target)
        {
            WaitArmed(tool);
            var stageOver = () => !Collider(tool).Enabled;
            while (!stageOver())
            {
                Rub(tool, tool, target, stageOver);
            }
            LetGo();
        }

        /// <summary>A spot stage: the remover's tip rubs each spot of the set in turn until the tool is locked.</summary>
        public void SpotStage(string tool, string tip, string spots)
        {
            WaitArmed(tool);
            var set = driver.Find(spots);
            var stageOver = () => Tool(tool).isStop;
            for (var i = 0; i < set.ChildCount && !stageOver(); i++)
            {
                var spot = set.GetChild(i);
                var spotPath = spots + "/" + spot.Name;
                while (Collider(spotPath).Enabled && !stageOver())
                {
                    Rub(tool, tip, spotPath, () => !Collider(spotPath).Enabled);
                }
                LetGo();
            }
        }

        /// <summary>One pick and its drop on the tray, holding the tool throughout and waiting while it works by itself.</summary>
        public void PickAndDrop(string tool, string contact, string item, string tray)
        {
            WaitArmed(tool);
            var itemObj = driver.Find(item);
            var aim = Press(tool, contact, itemObj.WorldPosition);
            driver.DragTo(aim, 20);
            Until(() => Tool(tool).isStop);
            Until(() => !Tool(tool).isStop && Collider(tray).Enabled);
            driver.RunFrames(2);
            var toolObj = driver.Find(tool);
            var offset = driver.Find(contact).WorldPosition - toolObj.WorldPosition;
            driver.DragTo(driver.Find(tray).WorldPosition - offset, 25);
            Until(() => Tool(tool).isStop);
            LetGo();
        }

        /// <summary>The hold step: press and hold the button, let go half-way, press again until its stage is done.</summary>
        public void HoldButton(string button)
        {
            Until(() => Collider(button).Enabled && !Tool(button).isStop);
            driver.PressOn(button);
            driver.Hold(200);
            driver.Release();
            driver.RunFrames(20);
            driver.PressOn(button);
            Until(() => Tool(button).isStop);
            driver.Release();
        }

        private void Rub(string tool, string contact, string target, Func<bool> done)
        {
            var aim = Press(tool, contact, driver.Find(target).WorldPosition);
            driver.DragTo(aim, 15);
            for (var f = 0; f < FramesPerDrag && !done(); f += 4)
            {
                driver.DragTo(aim + Wiggle, 2);
                driver.DragTo(aim - Wiggle, 2);
            }
            driver.Release();
            Until(() => !Tool(tool).isDone);
        }

        /// <summary>Presses the tool and returns where the pointer must go for its contact point to lie on <paramref name="spot"/>.</summary>
        private Vector3 Press(string tool, string contact, Vector3 spot)
        {
            driver.PressOn(tool);
            var toolObj = driver.Find(tool);
            var contactObj = driver.Find(contact);
            var offset = contactObj.WorldPosition - toolObj.WorldPosition;
            if (contactObj.Get<Trigger2D>() is { } trigger)
            {
                offset += contactObj.LocalToWorld(new Vector3(trigger.Offset, 0f)) - contactObj.WorldPosition;
            }
            var aim = spot - offset;
            return new Vector3(aim.X, aim.Y, toolObj.WorldPosition.Z);
        }
    }
}
