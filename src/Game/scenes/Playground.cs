using System.Numerics;
using HerdRun.Platform;

namespace HerdRun.Game.Scenes;

/// <summary>The ground the playground's drivers keep to: x and z limits in world units.</summary>
public readonly record struct PlaygroundArea(float MinX, float MaxX, float MinZ, float MaxZ);

/// <summary>What a built playground holds, for scenes and tests to reach.</summary>
public sealed record PlaygroundParts(Joystickbg Stick, SceneObject Hero, SceneObject Cart, SceneObject Plane, IReadOnlyList<SceneObject> Clouds);

/// <summary>
/// A little playground in front of a menu: one on-screen stick drives a hero who turns and runs, a mirror cart
/// that slides and paints a trail, and a paper plane that never lands; clouds drift by overhead.
/// </summary>
public static class Playground
{
    public const float HeroSpeed = 3.2f;
    public const float HeroTurnRate = 320f;
    public const float CartSpeed = 2f;

    /// <summary>The home screen's playground: the road between the menu's top and the title's tagline.</summary>
    public static readonly PlaygroundArea HomeArea = new(-2.6f, 2.6f, 4f, 16f);

    /// <summary>
    /// The playground on the home screen, its stick on the main menu (so it hides with it) in the free corner
    /// left of the level button and above the round switches.
    /// </summary>
    public static PlaygroundParts OnHome(Engine engine, SceneObject menu) =>
        Build(engine, menu, HomeArea, Vector2.Zero, new Vector2(112, 1512), 200);

    /// <summary>
    /// Builds the playground on <paramref name="area"/>, with its stick on <paramref name="canvas"/> at the given
    /// anchor and position. The stick is made first, so its keys are read before anything moves in a frame.
    /// </summary>
    public static PlaygroundParts Build(Engine engine, SceneObject canvas, PlaygroundArea area, Vector2 stickAnchor, Vector2 stickPosition, float stickDiameter)
    {
        var stick = JoystickUi.Create(canvas, stickAnchor, stickPosition, stickDiameter);
        var root = engine.CreateObject("Playground");
        float midX = (area.MinX + area.MaxX) / 2;

        // The hero turns toward the stick and runs while it is held; a fence keeps it on the playground.
        var hero = root.CreateChild("Hero");
        hero.Transform.Position = new Vector3(midX, 0, area.MinZ + (area.MaxZ - area.MinZ) * 0.1f);
        hero.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI); // says hello to the camera
        hero.Transform.LocalScale = new Vector3(1.5f);
        hero.AddComponent<ModelRenderer>().Model = Characters.Member;
        hero.AddComponent<Animator>().controller = RunWhileMoving.Controller;
        var rotation = hero.AddComponent<PlayerRotation>();
        (rotation.joystick, rotation.speed, rotation.rotationSpeed) = (stick, HeroSpeed, HeroTurnRate);
        Fence(hero, area, wrap: false);
        hero.AddComponent<RunWhileMoving>(); // after the fence: running into it stands the hero still

        // The cart faces the camera and slides along its own axes without turning, so it mirrors the stick
        // (and the hero) and paints the mirror image of the hero's path.
        var cart = root.CreateChild("Cart");
        cart.Transform.Position = new Vector3(area.MinX + (area.MaxX - area.MinX) * 0.8f, 0, area.MinZ + (area.MaxZ - area.MinZ) * 0.25f);
        cart.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        PlaygroundTemplates.Cart(cart);
        var painter = cart.AddComponent<Player>();
        (painter.js, painter.moveSpeed, painter.trailPrefab) = (stick, CartSpeed, PlaygroundTemplates.PaintBlock());
        Fence(cart, area, wrap: false);

        // The paper plane never stops: it follows the stick, and heads off up the screen when the stick rests.
        var plane = root.CreateChild("PaperPlane");
        plane.Transform.Position = new Vector3(area.MinX + (area.MaxX - area.MinX) * 0.2f, 2.4f, area.MinZ + (area.MaxZ - area.MinZ) * 0.3f);
        PlaygroundTemplates.PaperPlane(plane);
        var flight = plane.AddComponent<JoystickMovement>();
        (flight.joystick, flight.speed, flight.rotationSpeed) = (stick, 2.4f, 110f);
        Fence(plane, area, wrap: true);

        // Clouds drift sideways across the sky and come round again.
        var clouds = new List<SceneObject>();
        var rng = new GameRandom(31);
        var sky = new PlaygroundArea(-40f, 40f, 0f, 200f);
        for (int i = 0; i < 5; i++)
        {
            var cloud = root.CreateChild("Cloud");
            cloud.Transform.Position = new Vector3(-32f + i * 16f + rng.Range(-4f, 4f), rng.Range(7f, 11f), rng.Range(38f, 60f));
            cloud.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
            PlaygroundTemplates.CloudPuff(cloud, rng.Range(2.4f, 3.6f));
            cloud.AddComponent<trailScript>().moveSpeed = rng.Range(0.5f, 1.1f);
            Fence(cloud, sky, wrap: true);
            clouds.Add(cloud);
        }
        return new PlaygroundParts(stick, hero, cart, plane, clouds);
    }

    private static void Fence(SceneObject o, PlaygroundArea area, bool wrap)
    {
        var bound = o.AddComponent<StayInPlayground>();
        (bound.MinX, bound.MaxX, bound.MinZ, bound.MaxZ, bound.Wrap) = (area.MinX, area.MaxX, area.MinZ, area.MaxZ, wrap);
    }
}
