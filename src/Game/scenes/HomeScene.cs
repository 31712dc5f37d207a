using System.Globalization;
using System.Numerics;
using HerdRun.Platform;

namespace HerdRun.Game.Scenes;

/// <summary>A stand-in home screen: the title, a play button into the level, and three buddies to call out.</summary>
public static class HomeScene
{
    public static void Register(Engine engine) => engine.Scenes.Register(SceneNames.Home, Build);

    private static void Build(Engine engine)
    {
        var home = engine.CreateObject("Home").AddComponent<HomeStandIn>();

        var cameraObject = engine.CreateObject("Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.Background = Rgba.Hex(0x5db8ff);
        camera.FogColor = Rgba.Hex(0xc4e4ff);
        cameraObject.Transform.Position = new Vector3(0, 3.4f, -8.5f);
        cameraObject.Transform.LookAt(new Vector3(0, 1.2f, 0));

        var ground = engine.CreateObject("Ground");
        TrackTemplates.Track(ground, 120f);

        var hero = engine.CreateObject("Hero");
        hero.AddComponent<ModelRenderer>().Model = Characters.Member;
        hero.AddComponent<Animator>().controller = Characters.PlayerRun;
        hero.Transform.LocalScale = new Vector3(1.6f);
        hero.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

        var buddies = new SceneObject[3];
        var models = new[] { Characters.Friend, Characters.FiringFriend, Characters.Member };
        for (int i = 0; i < 3; i++)
        {
            var buddy = engine.CreateObject("Buddy" + (i + 1).ToString(CultureInfo.InvariantCulture));
            buddy.AddComponent<ModelRenderer>().Model = models[i];
            buddy.AddComponent<Animator>().controller = Characters.FriendModel;
            buddy.Transform.Position = new Vector3(-2.2f + 2.2f * i, 0, 1.6f);
            buddy.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            buddy.SetActive(false);
            buddies[i] = buddy;
        }
        var selection = engine.CreateObject("FriendsSeletion").AddComponent<FriendsSeletion>();
        selection.Friends = buddies;

        var canvas = UiKit.ScreenCanvas(engine, "Screen", 10);
        UiKit.Label(canvas, "Title", "HerdRun", new Vector2(0.5f, 0f), new Vector2(0, 260), new Vector2(1000, 220), 190f, UiKit.Gold);
        UiKit.Label(canvas, "Tagline", "Lead the herd. Pick the right gates.", new Vector2(0.5f, 0f), new Vector2(0, 420), new Vector2(1000, 80), 50f);
        int level = engine.Settings.GetInt(Store.SelectedLevel) + 1;
        UiKit.Label(canvas, "Level", "Level " + level.ToString(CultureInfo.InvariantCulture), new Vector2(0.5f, 1f), new Vector2(0, -520), new Vector2(600, 90), 60f);
        UiKit.Button(canvas, "Play", "Play", Sprites.IconPlay, Sprites.ButtonGreen, new Vector2(0.5f, 1f), new Vector2(0, -360), new Vector2(620, 200), home.Play, "Space", "Enter");
        UiKit.Label(canvas, "CallBuddies", "Call your buddies", new Vector2(0.5f, 1f), new Vector2(0, -210), new Vector2(800, 60), 42f);
        UiKit.Button(canvas, "BuddyOne", "1", null, Sprites.ButtonBlue, new Vector2(0.5f, 1f), new Vector2(-220, -110), new Vector2(160, 110), selection.isFirst);
        UiKit.Button(canvas, "BuddyTwo", "2", null, Sprites.ButtonBlue, new Vector2(0.5f, 1f), new Vector2(0, -110), new Vector2(160, 110), selection.isSecond);
        UiKit.Button(canvas, "BuddyThree", "3", null, Sprites.ButtonBlue, new Vector2(0.5f, 1f), new Vector2(220, -110), new Vector2(160, 110), selection.isThird);
    }
}
