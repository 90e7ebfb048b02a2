using System.Numerics;
using Playcare.Platform;

namespace Playcare.App.Scenes.Cavity;

/// <summary>
/// Plays "level2" from its start to the level-up panel the way a player would, through the driver's input
/// only: four times a hole is tapped and the cream rubbed in over several drags; the spray is held on its
/// target; the lens passes over the x-ray and the tick is clicked; the gel is rubbed in; each remover sweeps
/// its spots; the hard dust is scraped; four times the pliers go to a tooth and then to the tray, a choice is
/// pressed and the tick clicked. It waits by watching the scene (colliders, locks, moves), never by calling it.
/// </summary>
public sealed class CavityWalkthrough : IWalkthrough
{
    /// <summary>Frames of rubbing after which the player lets go and takes the tool again.</summary>
    private const int FramesPerDrag = 120;

    /// <summary>The cap on any single wait, in seconds of game time.</summary>
    private const float WaitCap = 20f;

    private static readonly Vector3 Wiggle = new(0.08f, 0.04f, 0f);

    public string Scene => "level2";

    public float ExpectedSeconds => 120f;

    public bool Play(PlayerDriver driver)
    {
        var run = new Run(driver);
        for (var i = 0; i < 4; i++)
        {
            driver.Mark($"hole {i + 1}");
            var hole = $"/Holes/{i}";
            run.Until(() => run.Collider(hole).Enabled);
            driver.Tap(hole);
            run.WaitArmed("/cream");
            run.RubUntil("/cream", "/cream", "/zoomInHole/cavity", () => !driver.Find(hole).IsActiveSelf);
        }

        driver.Mark("spray");
        run.WaitArmed("/spray2");
        run.RubUntil("/spray2", "/spray2", "/spryaCollider2", () => run.Tool("/spray2").isStop);

        driver.Mark("x-ray");
        run.WaitArmed("/xRay");
        run.Bring("/xRay", "/xRay", "/xRayImage", () => driver.Find("/Canvas/tickBtn2").IsActiveInTree);
        run.LetGo();
        driver.Click("/Canvas/tickBtn2");

        driver.Mark("gel");
        run.WaitArmed("/gel");
        run.RubUntil("/gel", "/gel", "/xRayImage", () => run.Tool("/gel").isStop);

        driver.Mark("green spots");
        run.SpotStage("/dirtremover", "/dirtremover/dirtCollider", "/DustGreen");
        driver.Mark("black spots");
        run.SpotStage("/dotremover", "/dotremover/dotCollider", "/DustBlack");

        driver.Mark("hard dust");
        run.WaitArmed("/dustRemover");
        run.RubUntil("/dustRemover", "/dustRemover/dustCollider", "/dustHard", () => run.Tool("/dustRemover").isStop);

        for (var i = 0; i < 4; i++)
        {
            driver.Mark($"tooth {i + 1}");
            run.PickAndDrop("/plas", "/plas/plasCollider", $"/{i}", "/tray");
            run.Until(() => driver.Find("/Canvas/zoomInteeth").IsActiveInTree);
            driver.Tap($"/Canvas/zoomInteeth/choices/choice{(i % 3) + 1}");
            run.Until(() => driver.Find("/Canvas/zoomInteeth/tickBtn1").IsActiveInTree);
            driver.Click("/Canvas/zoomInteeth/tickBtn1");
        }

        driver.Mark("level up");
        return driver.RunUntil(() => driver.Find("/Canvas/levelUp").IsActiveInTree, WaitCap);
    }

    /// <summary>The player's hand over one run of the scene.</summary>
    private sealed class Run(PlayerDriver driver)
    {
        private readonly Engine engine = driver.Engine;

        public BoxTrigger Collider(string path) => driver.Get<BoxTrigger>(path);

        public level2DragTool Tool(string path) => driver.Get<level2DragTool>(path);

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

        /// <summary>Presses the tool and holds its contact point on the target with small moves until <paramref name="done"/>.</summary>
        public void Bring(string tool, string contact, string target, Func<bool> done, int maxFrames = 600)
        {
            var aim = Press(tool, contact, target);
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

        /// <summary>Rubs the tool's contact point on the target in several drags, letting go between them, until <paramref name="done"/>.</summary>
        public void RubUntil(string tool, string contact, string target, Func<bool> done)
        {
            for (var drag = 0; !done(); drag++)
            {
                if (drag > 40)
                {
                    throw new DriverException($"\"{tool}\" on \"{target}\" did not finish in stage \"{driver.Stage}\"");
                }
                Rub(tool, contact, target, done);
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
                var spotPath = spots + "/" + set.GetChild(i).Name;
                RubUntil(tool, tip, spotPath, () => !Collider(spotPath).Enabled || stageOver());
            }
        }

        /// <summary>One pick and its drop on the tray, holding the tool throughout and waiting while it works by itself.</summary>
        public void PickAndDrop(string tool, string contact, string item, string tray)
        {
            WaitArmed(tool);
            var aim = Press(tool, contact, item);
            // Along the tray first, then straight up, so the tip passes no other tooth on its way.
            driver.DragTo(new Vector3(aim.X, driver.Find(tool).WorldPosition.Y, aim.Z), 12);
            driver.DragTo(aim, 12);
            Until(() => Tool(tool).isStop);
            Until(() => !Tool(tool).isStop && Collider(tray).Enabled);
            driver.RunFrames(2);
            driver.DragTo(Aim(tool, contact, tray), 25);
            Until(() => Tool(tool).isStop);
            LetGo();
        }

        private void Rub(string tool, string contact, string target, Func<bool> done)
        {
            var aim = Press(tool, contact, target);
            driver.DragTo(aim, 15);
            for (var f = 0; f < FramesPerDrag && !done(); f += 4)
            {
                driver.DragTo(aim + Wiggle, 2);
                driver.DragTo(aim - Wiggle, 2);
            }
            driver.Release();
            Until(() => !Tool(tool).isDone);
        }

        /// <summary>Presses the tool and returns where the pointer must go for its contact point to lie on the target.</summary>
        private Vector3 Press(string tool, string contact, string target)
        {
            driver.PressOn(tool);
            return Aim(tool, contact, target);
        }

        /// <summary>Where the pointer goes for the contact point (its trigger's centre) of the held tool to lie on the target's.</summary>
        private Vector3 Aim(string tool, string contact, string target)
        {
            var toolObj = driver.Find(tool);
            var offset = Centre(driver.Find(contact)) - toolObj.WorldPosition;
            var aim = Centre(driver.Find(target)) - offset;
            return new Vector3(aim.X, aim.Y, toolObj.WorldPosition.Z);
        }

        private static Vector3 Centre(SceneObject obj) =>
            obj.Get<Trigger2D>() is { } trigger ? obj.LocalToWorld(new Vector3(trigger.Offset, 0f)) : obj.WorldPosition;
    }
}
