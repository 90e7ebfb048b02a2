using Playcare.Platform;

namespace Playcare.App.Scenes.Salon.Spa;

/// <summary>
/// The duties the spa scenes' data carries because the stages do not check them while they run, checked on the
/// built scene by the loader and <c>playcare check</c>. A scene holds the hand-care part (it has a soap tool),
/// the nail part (it has a damaged nail), or both; each part present must be complete.
/// </summary>
/// <remarks>
/// The rules: the objects each part's stages reach are set; the shower has its water and its tip, the towel
/// its picture in hand, the face-mask and wax tips are found under their tools; six strips, each named by the
/// number of its piece under <c>removingparent</c>, tagged "strip", with a hint mark and a rubbed picture; the
/// strip collider carries the rubbing script; the controls the photo flash switches on are shown; every nail has exactly four spots and a tag that is the number of
/// its circle mark; there are at least as many nails as the stages count.
/// </remarks>
public static class SpaSceneRules
{
    public static IReadOnlyList<string> Check(Level1Manager s)
    {
        var problems = new List<string>();
        void Problem(SceneObject? at, string what) => problems.Add($"{at?.Path ?? s.Object.Path}: {what}");
        void Needs(object? field, string name, string why)
        {
            if (field is null)
            {
                Problem(null, $"{name} must be set: {why}");
            }
        }

        Needs(s.StatusSlider, nameof(s.StatusSlider), "every counting stage shows its progress on it");
        Stages.SceneRules.ShownControls(s.HideItems, Problem);
        if (s.SoapTool is not null)
        {
            CheckHandCare(s, Problem, Needs);
        }
        if (s.DamagedNail is not null)
        {
            CheckNails(s, Problem, Needs);
        }
        return problems;
    }

    private static void CheckHandCare(Level1Manager s, Action<SceneObject?, string> problem, Action<object?, string, string> needs)
    {
        const string Part = "the hand-care part uses it";
        needs(s.SoapBubbleParent, nameof(s.SoapBubbleParent), Part);
        needs(s.waterDropParent, nameof(s.waterDropParent), Part);
        needs(s.Towel, nameof(s.Towel), Part);
        needs(s.maskParent, nameof(s.maskParent), Part);
        needs(s.ThirdToolSet, nameof(s.ThirdToolSet), Part);
        needs(s.waxmaskParent, nameof(s.waxmaskParent), Part);
        needs(s.stripTool, nameof(s.stripTool), Part);
        needs(s.removingparent, nameof(s.removingparent), Part);
        if (s.ShowerTool is not { ChildCount: >= 2 } shower || shower.GetChild(1).Name != "showerCollider")
        {
            problem(s.ShowerTool, "the shower needs its water as child 0 and its tip \"showerCollider\" as child 1");
        }
        if (s.Towel is { ChildCount: 0 } towel)
        {
            problem(towel, "the towel needs its picture in hand as child 0");
        }
        if (s.MaskTool?.FindChild("maskToolCollider") is null)
        {
            problem(s.MaskTool, "the face-mask tool needs its tip child \"maskToolCollider\"");
        }
        if (Level1Manager.FindIn(s.ThirdToolSet, "waxToolCollider") is not { Parent: not null })
        {
            problem(s.ThirdToolSet, "the wax tool set needs the wax tool with its tip \"waxToolCollider\"");
        }
        if (s.stripCollider is not { } rubber || rubber.Get<DressUp.Drag3>() is null || rubber.Get<PhysicsBody>() is null)
        {
            problem(s.stripCollider, "the strip collider needs the rubbing script Drag3 and a physics body");
        }
        CheckStrips(s, problem);
    }

    private static void CheckStrips(Level1Manager s, Action<SceneObject?, string> problem)
    {
        if (s.stParent is not { } strips)
        {
            problem(null, $"{nameof(s.stParent)} must hold the six strips");
            return;
        }
        if (strips.ChildCount != Spa.SpaStages.Strips)
        {
            problem(strips, $"holds {strips.ChildCount} strips; the strip stages lay, rub and peel six");
        }
        var pieces = s.removingparent?.ChildCount ?? 0;
        foreach (var strip in strips.Children)
        {
            if (!FloatMath.TryParseName(strip.Name, out var piece) || (uint)piece >= (uint)pieces)
            {
                problem(strip, $"a strip's name must be the number of its piece under removingparent (0 to {pieces - 1})");
            }
            if (strip.Tag != "strip")
            {
                problem(strip, $"a strip must start tagged \"strip\", not \"{strip.Tag}\"");
            }
            if (strip.ChildCount < 2 || strip.GetOnChild<SpriteRenderer>(1) is null || strip.Get<BoxTrigger>() is null)
            {
                problem(strip, "a strip needs a box collider, its hint mark as child 0 and its rubbed picture as child 1");
            }
        }
    }

    private static void CheckNails(Level1Manager s, Action<SceneObject?, string> problem, Action<object?, string, string> needs)
    {
        const string Part = "the nail part uses it";
        needs(s.NailsParent, nameof(s.NailsParent), Part);
        needs(s.NailCutter, nameof(s.NailCutter), Part);
        needs(s.Nailfiler, nameof(s.Nailfiler), Part);
        needs(s.OilDropParent, nameof(s.OilDropParent), Part);
        needs(s.MassageHand, nameof(s.MassageHand), Part);
        needs(s.DummyCollider, nameof(s.DummyCollider), Part);
        needs(s.LevelDonePanel, nameof(s.LevelDonePanel), Part);
        needs(s.FourthSet, nameof(s.FourthSet), Part);
        needs(s.FifththSet, nameof(s.FifththSet), Part);
        if (Level1Manager.FindIn(s.FourthSet, "DamageNailTool") is not { } nailTool)
        {
            problem(s.FourthSet, "the nail tool set needs the tool \"DamageNailTool\"");
        }
        else if (Level1Manager.FindIn(nailTool, "nailToolCollider") is null)
        {
            problem(nailTool, "the nail tool needs its brush \"nailToolCollider\", the only part of it that lifts a broken nail");
        }
        if (Level1Manager.FindIn(s.FifththSet, "OilBottle") is null)
        {
            problem(s.FifththSet, "the oil tool set needs the tool \"OilBottle\"");
        }
        if (s.ShowerTool is not { ChildCount: > 0 })
        {
            problem(s.ShowerTool, "the oil stage hides child 0 of the shower: the scene needs a shower with a child 0");
        }
        if (s.NailCutter?.GetOnChild<ParticleEmitter>(1) is null || s.Nailfiler?.GetOnChild<ParticleEmitter>(0) is null)
        {
            problem(s.NailCutter, "the cutter needs its sparks on child 1 and the filer its dust on child 0");
        }
        foreach (var spot in s.DamagedNail!.Children)
        {
            if (spot.ChildCount == 0)
            {
                problem(spot, "a spot of the damaged nail needs a child 0 (the piece that comes off)");
            }
        }
        if (s.NailsParent is not { } nails)
        {
            return;
        }
        if (nails.ChildCount < Math.Max(1, s.NumbeberOfNail))
        {
            problem(nails, $"holds {nails.ChildCount} nails; the cutting and filing end at {s.NumbeberOfNail} finished nails");
        }
        foreach (var nail in nails.Children)
        {
            if (nail.ChildCount != Stages.NameCounter.FinishedAt)
            {
                problem(nail, $"a nail needs exactly {Stages.NameCounter.FinishedAt} spots, not {nail.ChildCount}: it is finished at its fourth");
            }
            if (!FloatMath.TryParseName(nail.Tag, out var mark) || (uint)mark >= (uint)s.CutterCircles.Length)
            {
                problem(nail, $"a nail's tag must be the number of its circle mark (0 to {s.CutterCircles.Length - 1}), not \"{nail.Tag}\"");
            }
            foreach (var spot in nail.Children)
            {
                if (spot.Tag != "mask" || spot.Get<BoxTrigger>() is null || spot.Get<RevealMask>() is null)
                {
                    problem(spot, "a nail spot must be tagged \"mask\" with a box collider and a reveal mask");
                }
            }
        }
    }
}
