using System.Numerics;
using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>
/// The small building blocks every template and scene is made of: points, shaped children, volumes,
/// world canvases and their labels, particle looks, and items that sleep until the crowd comes near.
/// </summary>
public static class Parts
{
    /// <summary>What a level places is built under the level's template when one is given, else as a template of its own.</summary>
    public static SceneObject Placed(SceneObject? parent, string name) =>
        parent?.CreateChild(name) ?? SceneObject.CreateTemplate(name);

    /// <summary>An empty child at a local point: a muzzle, a blood point, a centre to scatter around.</summary>
    public static SceneObject Point(SceneObject parent, string name, Vector3 at)
    {
        var p = parent.CreateChild(name);
        p.Transform.LocalPosition = at;
        return p;
    }

    public static SceneObject Shape(SceneObject parent, string name, ShapeKind kind, Rgba color, Vector3 size, Vector3 at,
        bool translucent = false, bool lit = true)
    {
        var o = Point(parent, name, at);
        var shape = o.AddComponent<MeshShape>();
        shape.Shape = kind;
        shape.Color = color;
        shape.Size = size;
        shape.Translucent = translucent;
        shape.Lit = lit;
        return o;
    }

    /// <summary>A sphere volume on <paramref name="layer"/>, centred at <paramref name="center"/> above the object's origin.</summary>
    public static SphereVolume Volume(SceneObject o, float radius, int layer, Vector3 center)
    {
        var v = o.AddComponent<SphereVolume>();
        v.Radius = radius;
        v.Center = center;
        v.Layer = layer;
        return v;
    }

    /// <summary>A child that fills its parent's rectangle.</summary>
    public static SceneObject Stretched(SceneObject parent, string name)
    {
        var o = parent.CreateChild(name);
        o.AddComponent<UIRect>().Stretch();
        return o;
    }

    /// <summary>A canvas of <paramref name="size"/> reference pixels that floats at <paramref name="at"/> and faces the camera.</summary>
    public static SceneObject WorldCanvas(SceneObject parent, string name, Vector3 at, Vector2 size, float worldScale)
    {
        var o = Point(parent, name, at);
        var canvas = o.AddComponent<Canvas>();
        canvas.Mode = CanvasMode.World;
        canvas.Size = size;
        canvas.WorldScale = worldScale;
        return o;
    }

    /// <summary>A label on a world canvas, on a rounded backdrop when one is given.</summary>
    public static TextLabel WorldLabel(SceneObject parent, string name, string text, Vector3 at, Vector2 size, float worldScale,
        float fontSize, Rgba color, Rgba? backdrop = null)
    {
        var root = WorldCanvas(parent, name, at, size, worldScale);
        if (backdrop is { } tint)
        {
            var image = Stretched(root, "Backdrop").AddComponent<UIImage>();
            image.sprite = new Sprite(name + "Backdrop", tint, SpriteShape.RoundedRect, "", 0.5f);
            image.Tint = Rgba.White;
        }
        var label = Stretched(root, "Text").AddComponent<TextLabel>();
        label.text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Outline = true;
        return label;
    }

    /// <summary>A particle system with <paramref name="look"/> on <paramref name="o"/>.</summary>
    public static ParticleSystem Particles(SceneObject o, ParticleLook look)
    {
        var p = o.AddComponent<ParticleSystem>();
        look.ApplyTo(p);
        return p;
    }

    /// <summary>How far ahead of the crowd a sleeping item wakes: beyond the fog's start, so it fades in rather than pops up.</summary>
    public const float WakeRange = 100f;

    /// <summary>
    /// A holder under <paramref name="parent"/> whose item (built by <paramref name="build"/> under it) stays switched off
    /// until the crowd comes within <paramref name="range"/>. Returns the holder; place the holder, not the item.
    /// </summary>
    public static SceneObject Asleep(SceneObject parent, string name, Func<SceneObject, SceneObject> build, float range = WakeRange)
    {
        var holder = parent.CreateChild(name);
        var item = build(holder);
        item.SetActive(false);
        var wake = holder.AddComponent<WakeNear>();
        wake.sleeper = item;
        wake.range = range;
        return holder;
    }
}

/// <summary>What a particle effect looks like and how it emits; unset numbers keep the particle system's own defaults.</summary>
public sealed record ParticleLook(Rgba Color, float StartSize, float Lifetime, float Speed, float Gravity)
{
    public int? BurstOnPlay { get; init; }
    public float Rate { get; init; }
    public int? MaxParticles { get; init; }
    public bool PlayOnCreate { get; init; }
    public bool Additive { get; init; }

    public void ApplyTo(ParticleSystem p)
    {
        p.Color = Color;
        p.StartSize = StartSize;
        p.Lifetime = Lifetime;
        p.Speed = Speed;
        p.Gravity = Gravity;
        if (BurstOnPlay is { } burst) p.BurstOnPlay = burst;
        if (Rate != 0) p.Rate = Rate;
        if (MaxParticles is { } max) p.MaxParticles = max;
        if (PlayOnCreate) p.PlayOnCreate = true;
        if (Additive) p.Additive = true;
    }
}
