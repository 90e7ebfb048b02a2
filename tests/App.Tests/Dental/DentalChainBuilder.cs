using System.Numerics;
using Playcare.App.Scenes.Dental;
using Playcare.Platform;

namespace Playcare.App.Tests.Dental;

/// <summary>
/// The pieces the dental chain fixtures add to a shipped scene in code, as scene data would give them: plain
/// objects, targets with their colliders off, tool bodies with their idle pulse off, sounds, hidden pictures,
/// and one button per chain head bound to the controller.
/// </summary>
internal sealed class DentalChainBuilder(Engine e)
{
    public SceneObject Obj(string name, float x, float y, SceneObject? parent = null)
    {
        var o = e.CreateObject(name, parent);
        o.LocalPosition = new Vector3(x, y, 0f);
        return o;
    }

    public SceneObject Target(string name, float x, float y, float size, string? tag = null, SceneObject? parent = null)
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

    /// <summary>A tool's body off the screen: a target with a physics body and its idle pulse off; the scene adds its scripts.</summary>
    public SceneObject ToolBody(string name, float x, float y)
    {
        var o = Target(name, x, y, 0.8f);
        o.Add<PhysicsBody>();
        var pulse = o.Add<ScaleHelper2>();
        pulse.FinalScale = new Vector3(1.08f, 1.08f, 0f);
        pulse.Enabled = false;
        return o;
    }

    public AudioSource Sound(string name)
    {
        var a = Obj(name, 0f, 0f).Add<AudioSource>();
        a.Clip = new AudioClipAsset(name) { Length = 1f };
        return a;
    }

    public SceneObject Hidden(string name, SceneObject parent)
    {
        var o = Obj(name, 0f, 0.5f, parent);
        o.Add<SpriteRenderer>();
        o.SetActivation(false);
        return o;
    }

    /// <summary>The care chain's dial with its needle (hidden) and the chain's burst and sounds.</summary>
    public void MeterAndCareSounds(DentalChainScene s)
    {
        s.bp3 = Obj("bp3", 13f, 1.5f);
        s.bp3.SetActivation(false);
        s.needle = Obj("needle", 0f, 0f, s.bp3);
        s.maskParticle = Obj("maskParticle", 0f, 0f).Add<ParticleEmitter>();
        s.maskSound = Sound("maskSound");
        s.stethoSound = Sound("stethoSound");
        s.bPSound = Sound("pumpSound");
    }

    /// <summary>The decoration grid's two grids, its tab bar and the two anchors, off the screen.</summary>
    public void GridPlaces(DentalScene s)
    {
        s.decGrids = [Obj("grid0", -30f, 0f), Obj("grid1", -30f, 0f)];
        s.gridBtns = Obj("gridBtns", -30f, 3f);
        s.gridPos1 = Obj("gridPos1", 5f, 3f);
        s.gridPos2 = Obj("gridPos2", 5f, 0f);
    }

    /// <summary>One button per chain head under "/Canvas/Heads", each bound to its method, as scene data binds it.</summary>
    public void BindHeads(SceneObject canvas, Component scene, ComponentType type, string[] names)
    {
        var heads = Obj("Heads", 0f, 0f, canvas);
        for (var i = 0; i < names.Length; i++)
        {
            var b = Obj(names[i], -700f, 300f - (110f * i), heads);
            b.Add<UiRect>().Size = new Vector2(100f, 100f);
            b.Add<Image>();
            b.Add<Button>().Click.Bind(new BoundCall(scene, type.Find(names[i])!, CallArg.None, false));
        }
    }
}
