/*
 * Builds the track's obstacles from simple shapes, each with one box volume on its root object.
 * Block, Roller and Wall get their tagged root and volume from the shared Root helper and then
 * hang visible shapes under it; SwingingObstacle sets up its own root, since its parent is
 * optional. Spinning parts are children, so the hit box stays still while they turn. Origins lie
 * at ground level, with shapes and volumes lifted by half their height.
 */
using System.Numerics;
using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>Obstacles (tag "Obs") that kill the members running into them: spinning blocks, spiked rollers, low walls and swinging bars.</summary>
public static class ObstacleTemplates
{
    /// <summary>
    /// The Obstacles layer decides what can hit this: GameLayers pairs it with members, enemies,
    /// groups and both kinds of shot, but not with the crowd's own volume. Callers pass half the
    /// height as hitCenterY, so the box's bottom rests at y = 0.
    /// </summary>
    private static SceneObject Root(SceneObject parent, string name, Vector3 hitSize, float hitCenterY)
    {
        var o = parent.CreateChild(name);
        o.Tag = Tags.Obs;
        var volume = o.AddComponent<BoxVolume>();
        volume.Size = hitSize;
        volume.Center = new Vector3(0, hitCenterY, 0);
        volume.Layer = GameLayers.Obstacles;
        return o;
    }

    /// <summary>A square block that spins on the spot, striped like a hazard.</summary>
    public static SceneObject Block(SceneObject parent, float width)
    {
        var o = Root(parent, "Block", new Vector3(width, 1.6f, width), 0.8f);
        // At 0.72 of the width the turning block's diagonal roughly matches the still hit box: for
        // width 2 the side is 1.44 and the diagonal about 2.04.
        var spin = Parts.Shape(o, "Spin", ShapeKind.Box, Palette.Hazard, new Vector3(width * 0.72f, 1.6f, width * 0.72f), new Vector3(0, 0.8f, 0));
        Parts.Shape(spin, "Stripe", ShapeKind.Box, Palette.HazardDark, new Vector3(width * 0.74f, 0.3f, width * 0.74f), Vector3.Zero);
        var spinner = spin.AddComponent<Spinner>();
        spinner.Axis = Vector3.UnitY;
        spinner.DegreesPerSecond = 140f;
        return o;
    }

    /// <summary>A spiked roller lying across part of the track, rolling toward the crowd.</summary>
    public static SceneObject Roller(SceneObject parent, float width)
    {
        var o = Root(parent, "Roller", new Vector3(width, 1.4f, 1.4f), 0.7f);
        var drum = o.CreateChild("Drum");
        drum.Transform.LocalPosition = new Vector3(0, 0.7f, 0);
        var spinner = drum.AddComponent<Spinner>();
        spinner.Axis = Vector3.UnitX;
        spinner.DegreesPerSecond = -220f;
        var core = Parts.Shape(drum, "Core", ShapeKind.Cylinder, Palette.HazardDark, new Vector3(1.0f, width, 1.0f), Vector3.Zero);
        // The cylinder's length runs along Y, so a quarter turn about Z lays it along X, the spin
        // axis. The turn is on the core alone; the drum's own axes must stay straight for the
        // spinner and the rings.
        core.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        int spikes = Math.Max(2, (int)(width / 0.9f));
        for (int i = 0; i < spikes; i++)
        {
            // Centres each ring in its equal share of the width: width 4 gives 4 rings at -1.5,
            // -0.5, 0.5 and 1.5. Each is turned 0.7 rad further than the last, so the spikes don't
            // line up.
            float x = -width / 2 + (i + 0.5f) * width / spikes;
            var ring = drum.CreateChild("Spikes" + i);
            ring.Transform.LocalPosition = new Vector3(x, 0, 0);
            ring.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, i * 0.7f);
            Parts.Shape(ring, "Up", ShapeKind.Box, Palette.Spike, new Vector3(0.16f, 1.4f, 0.16f), Vector3.Zero);
            Parts.Shape(ring, "Across", ShapeKind.Box, Palette.Spike, new Vector3(0.16f, 0.16f, 1.4f), Vector3.Zero);
        }
        Parts.Shape(o, "CapLeft", ShapeKind.Box, Palette.Hazard, new Vector3(0.3f, 1.5f, 0.4f), new Vector3(-width / 2 - 0.15f, 0.75f, 0));
        Parts.Shape(o, "CapRight", ShapeKind.Box, Palette.Hazard, new Vector3(0.3f, 1.5f, 0.4f), new Vector3(width / 2 + 0.15f, 0.75f, 0));
        return o;
    }

    /// <summary>A low wall across part of the track, in hazard stripes.</summary>
    public static SceneObject Wall(SceneObject parent, float width)
    {
        var o = Root(parent, "Wall", new Vector3(width, 1.0f, 0.8f), 0.5f);
        // Bricks are about one unit wide and stretch to fill the wall exactly: width 3.4 gives 3
        // bricks of about 1.13. The minimum of 1 keeps a brick in walls that would round to 0.
        int blocks = Math.Max(1, (int)MathF.Round(width / 1.0f));
        float each = width / blocks;
        for (int i = 0; i < blocks; i++)
        {
            var color = i % 2 == 0 ? Palette.Hazard : Palette.HazardDark;
            Parts.Shape(o, "Brick" + i, ShapeKind.Box, color, new Vector3(each, 1.0f, 0.8f), new Vector3(-width / 2 + (i + 0.5f) * each, 0.5f, 0));
        }
        return o;
    }

    /// <summary>A striped bar, tag "Obs", that swings across the track: x = cos(game time) × <paramref name="swing"/>.</summary>
    public static SceneObject SwingingObstacle(float swing, float width = 3f, SceneObject? parent = null)
    {
        var root = Parts.Placed(parent, "SwingingObstacle");
        root.Tag = Tags.Obs;
        var bar = root.AddComponent<MeshShape>();
        bar.Size = new Vector3(width, 1.1f, 0.7f);
        bar.Offset = new Vector3(0, 0.55f, 0);
        bar.Color = Rgba.Hex(0xf2f2f2);
        var band = root.AddComponent<MeshShape>();
        // Slightly taller and deeper than the bar, so the band's faces lie outside the bar's
        // instead of flickering in the same plane.
        band.Size = new Vector3(width * 0.34f, 1.12f, 0.72f);
        band.Offset = new Vector3(0, 0.55f, 0);
        band.Color = Rgba.Hex(0xe53935);
        var box = root.AddComponent<BoxVolume>();
        box.Size = new Vector3(width, 1.1f, 0.7f);
        box.Center = new Vector3(0, 0.55f, 0);
        box.Layer = GameLayers.Obstacles;
        root.AddComponent<ObstacleManager>().speed = swing;
        return root;
    }
}
