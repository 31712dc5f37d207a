using System.Numerics;
using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>The level's final wave: its soldiers with their health bars, its "Braces" line, its panel and its barrier.</summary>
public static class WaveTemplates
{
    /// <summary>How far ahead of its "Braces" line a wave's soldiers are centred, and where its barrier stands.</summary>
    public const float WaveDepth = 35f;
    public const float BarrierDistance = 65f;

    /// <summary>
    /// A wave soldier's reach. It ends its walk on the crowd's origin, the middle of the square the crowd stands in, and
    /// that place is empty whenever the square's columns or rows are even: the nearest members then stand half a grid
    /// diagonal away, and higher, since the soldier walks down to the origin below the road. Its volume reaches them from
    /// there, so every soldier of a wave is touched in the end.
    /// </summary>
    public static readonly float WaveSoldierRadius = ReachFromCrowdOrigin(MemberTemplates.GridSpacing);
    private const float WaveSoldierBodyHeight = 0.55f;
    private const float ReachMargin = 0.1f;

    /// <summary>The barrier's animation asset; only whether it is enabled matters to the game.</summary>
    public static readonly AnimationController BarrierOpen = new("BarrierOpen", "open");

    /// <summary>A soldier of the wave: tag "Enemy_Health", <paramref name="health"/> points, a bar above its head.</summary>
    public static SceneObject WaveSoldier(int health = 3, int speed = 1)
    {
        var soldier = SceneObject.CreateTemplate("WaveSoldier");
        soldier.Tag = Tags.EnemyHealth;
        var anim = EnemySoldierParts.Character(soldier, Characters.WaveSoldier);
        Parts.Volume(soldier, WaveSoldierRadius, GameLayers.Enemies, new Vector3(0, WaveSoldierBodyHeight, 0));
        var behaviour = soldier.AddComponent<EnemyHealth>();
        behaviour.EnemyAnim = anim;
        behaviour.health = health;
        behaviour.speed = speed;
        behaviour.Bloodprefeb = EnemySoldierParts.Blood;
        behaviour.BloodTr = Parts.Point(soldier, "BloodPoint", new Vector3(0, 0.6f, 0));

        var bar = Parts.WorldCanvas(soldier, "HealthBar", new Vector3(0, 1.45f, 0), new Vector2(110, 16), 0.01f);
        var slider = Parts.Stretched(bar, "Bar").AddComponent<Slider>();
        slider.minValue = 0;
        slider.maxValue = Math.Max(health, 1);
        slider.value = health;
        slider.Fill = Rgba.Hex(0xe8403a);
        behaviour.helathBar = slider;
        return soldier;
    }

    /// <summary>
    /// The final wave of <paramref name="total"/> soldiers, waiting behind its "Braces" line (the object's origin).
    /// Its soldiers scatter around <see cref="WaveDepth"/> ahead of the line; its barrier at
    /// <see cref="BarrierDistance"/> sinks when the wave is cleared; its panel counts the soldiers left.
    /// </summary>
    public static SceneObject Wave(int total, int soldierHealth = 3, int soldierSpeed = 1, float lineWidth = 24f, SceneObject? parent = null)
    {
        var root = Parts.Placed(parent, "Wave");
        var wave = root.AddComponent<EnemyInstantiate>();
        wave.enabled = false;
        wave.cubePrefab = WaveSoldier(soldierHealth, soldierSpeed);
        wave.TotalEnemy = total;

        var line = root.CreateChild("Braces");
        line.Tag = Tags.Braces;
        var box = line.AddComponent<BoxVolume>();
        box.Size = new Vector3(lineWidth, 3f, 0.6f);
        box.Center = new Vector3(0, 1f, 0);
        box.Layer = GameLayers.Items;
        var stripe = line.AddComponent<MeshShape>();
        stripe.Size = new Vector3(lineWidth, 0.04f, 0.35f);
        stripe.Offset = new Vector3(0, 0.02f, 0);
        stripe.Color = Rgba.White;
        stripe.Lit = false;

        wave.pos = EnemySoldierParts.FacingCentre(root, new Vector3(0, 0, WaveDepth));
        (wave.panel, wave.Enemies, wave.totalEnemies) = WavePanel(root, total);
        wave.ObsAnim = Barrier(root, lineWidth);
        return root;
    }

    // Hung under the wave so that every copy of the wave takes its own panel along; it steps out when copied.
    private static (SceneObject Panel, Slider Left, TextLabel Count) WavePanel(SceneObject wave, int total)
    {
        var panel = wave.CreateChild("WavePanel");
        var canvas = panel.AddComponent<Canvas>();
        canvas.SortOrder = 5;
        panel.AddComponent<ScreenPanel>();
        panel.SetActive(false);

        var back = panel.CreateChild("Backdrop");
        back.AddComponent<UIRect>().Place(new Vector2(0.5f, 0), new Vector2(0, 380), new Vector2(760, 130));
        back.AddComponent<UIImage>().sprite = new Sprite("WavePanel", Rgba.Hex(0x1d2333, 255));

        var caption = back.CreateChild("Caption");
        caption.AddComponent<UIRect>().Place(new Vector2(0.5f, 0), new Vector2(0, 32), new Vector2(700, 50));
        var title = caption.AddComponent<TextLabel>();
        title.text = "ENEMIES LEFT";
        title.FontSize = 38;

        var bar = back.CreateChild("Slider");
        bar.AddComponent<UIRect>().Place(new Vector2(0.5f, 0), new Vector2(-50, 88), new Vector2(560, 34));
        var slider = bar.AddComponent<Slider>();
        slider.minValue = 0;
        slider.maxValue = Math.Max(total, 0);
        slider.value = total;
        slider.Fill = Characters.EnemyRed;

        var count = back.CreateChild("Left");
        count.AddComponent<UIRect>().Place(new Vector2(0.5f, 0), new Vector2(300, 88), new Vector2(120, 60));
        var label = count.AddComponent<TextLabel>();
        label.text = CountText.Of(Math.Max(total, 0));
        label.FontSize = 48;

        return (panel, slider, label);
    }

    private static Animator Barrier(SceneObject wave, float width)
    {
        var barrier = Parts.Point(wave, "Barrier", new Vector3(0, 0, BarrierDistance));
        var wall = barrier.AddComponent<MeshShape>();
        wall.Size = new Vector3(width, 2.2f, 0.8f);
        wall.Offset = new Vector3(0, 1.1f, 0);
        wall.Color = Rgba.Hex(0xf2f2f2);
        var band = barrier.AddComponent<MeshShape>();
        band.Size = new Vector3(width + 0.02f, 0.5f, 0.82f);
        band.Offset = new Vector3(0, 1.4f, 0);
        band.Color = Characters.EnemyRed;
        var anim = barrier.AddComponent<Animator>();
        anim.controller = BarrierOpen;
        anim.enabled = false;
        barrier.AddComponent<BarrierOpening>().gate = anim;
        return anim;
    }

    private static float ReachFromCrowdOrigin(float spacing)
    {
        float across = spacing * MathF.Sqrt(2f) / 2f;
        float up = (PlayerHerd.GridHeight + MemberTemplates.BodyHeight) - (MemberTemplates.CrowdHeight + WaveSoldierBodyHeight);
        return MathF.Sqrt(across * across + up * up) - MemberTemplates.MemberRadius + ReachMargin;
    }
}
