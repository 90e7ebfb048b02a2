using System.Numerics;
using Playcare.Platform;

namespace Playcare.App.Scenes.Stages;

/// <summary>
/// Alpha changes of pictures. Every change reads the colour, replaces its alpha and writes the whole colour
/// back, so red, green and blue are kept. A missing picture is skipped.
/// </summary>
public static class Pictures
{
    public static void SetAlpha(SpriteRenderer? sprite, float alpha)
    {
        if (sprite is not null)
        {
            sprite.Color = sprite.Color.WithAlpha(alpha);
        }
    }

    public static void SetAlpha(Image? image, float alpha)
    {
        if (image is not null)
        {
            image.Color = image.Color.WithAlpha(alpha);
        }
    }

    public static float Alpha(SpriteRenderer? sprite) => sprite?.Color.A ?? 0f;

    /// <summary>Shows or hides an object's own picture (not its activation).</summary>
    public static void Show(SpriteRenderer? sprite, bool on)
    {
        if (sprite is not null)
        {
            sprite.Enabled = on;
        }
    }

    public static void SetCollider(BoxTrigger? collider, bool on)
    {
        if (collider is not null)
        {
            collider.Enabled = on;
        }
    }

    /// <summary>Plays a sound unless it is already playing (the rub steps' looping-by-hand).</summary>
    public static void PlayIfIdle(AudioSource? sound)
    {
        if (sound is not null && !sound.IsPlaying)
        {
            sound.Play();
        }
    }

    /// <summary>Plays a particle effect unless it is already playing (a tool's sparks while it works).</summary>
    public static void PlayIfIdle(ParticleEmitter? effect)
    {
        if (effect is not null && !effect.IsPlaying)
        {
            effect.Play();
        }
    }

    /// <summary>Plays a particle effect on <paramref name="at"/>: moved there first, so a burst marks what it praises.</summary>
    public static void PlayAt(ParticleEmitter? effect, SceneObject at)
    {
        if (effect is not null)
        {
            effect.Object.WorldPosition = at.WorldPosition;
            effect.Play();
        }
    }
}

/// <summary>
/// One scene object with its picture and box collider, resolved once. The spot, leaf, tooth and germ arrays
/// of the stages are held as sets of these.
/// </summary>
public sealed class Target
{
    public Target(SceneObject obj)
    {
        Object = obj;
        Sprite = obj.Get<SpriteRenderer>();
        Collider = obj.Get<BoxTrigger>();
        Trigger = Collider ?? obj.Get<Trigger2D>();
        Image = obj.Get<Image>();
    }

    public SceneObject Object { get; }

    public SpriteRenderer? Sprite { get; }

    public BoxTrigger? Collider { get; }

    /// <summary>Its trigger of any shape: the box collider, or else a circle (a mask spot's).</summary>
    public Trigger2D? Trigger { get; }

    public Image? Image { get; }

    public void SetCollider(bool on) => Pictures.SetCollider(Collider, on);

    /// <summary>The known target when the touched object is it, else a target resolved for the touched object.</summary>
    public static Target Pick(Target known, SceneObject touched) => known.Object == touched ? known : new Target(touched);
}

/// <summary>An ordered set of targets (spots, leaves, candidate teeth, germs), resolved once.</summary>
public sealed class TargetSet
{
    private readonly Target[] items;

    public TargetSet(SceneObject?[]? objects)
    {
        var list = new List<Target>();
        if (objects is not null)
        {
            foreach (var o in objects)
            {
                if (o is not null)
                {
                    list.Add(new Target(o));
                }
            }
        }
        items = [.. list];
    }

    public int Count => items.Length;

    public Target this[int index] => items[index];

    /// <summary>The target for a touched object: the set's own entry, or a fresh one for an object outside it.</summary>
    public Target For(SceneObject obj)
    {
        foreach (var t in items)
        {
            if (t.Object == obj)
            {
                return t;
            }
        }
        return new Target(obj);
    }

    /// <summary>
    /// The element nearest to <paramref name="from"/> (in x and y) that is still to do: active in the tree
    /// with its trigger (box, or circle for a mask spot) on; null when none is. Allocates nothing.
    /// </summary>
    public SceneObject? NearestOpen(Vector3 from)
    {
        SceneObject? best = null;
        var bestDistance = float.MaxValue;
        foreach (var t in items)
        {
            if (t.Trigger is not { Enabled: true } || !t.Object.IsActiveInTree)
            {
                continue;
            }
            var d = t.Object.WorldPosition - from;
            var distance = (d.X * d.X) + (d.Y * d.Y);
            if (distance < bestDistance)
            {
                best = t.Object;
                bestDistance = distance;
            }
        }
        return best;
    }

    /// <summary>Switches the collider of every element, in index order.</summary>
    public void SetColliders(bool on)
    {
        foreach (var t in items)
        {
            t.SetCollider(on);
        }
    }

    /// <summary>Activates or deactivates every element, in index order.</summary>
    public void SetActive(bool on)
    {
        foreach (var t in items)
        {
            t.Object.SetActivation(on);
        }
    }
}
