using System.Numerics;
using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>The road of a level: the track with its rails, the finish, hints and the welcoming party beyond the finish.</summary>
public static class TrackTemplates
{
    /// <summary>Half the width the level's items stand on: gates, obstacles and enemies keep within it.</summary>
    public const float HalfWidth = 10f;
    /// <summary>
    /// Half the width of the road drawn: wider than the items' track, so the rings of a crowd steered to a
    /// bound (7) stay on the asphalt instead of spilling over the rails onto the grass.
    /// </summary>
    public const float RoadHalfWidth = 14f;
    public const float StartZ = -25f;
    /// <summary>About half the finish banner's "FINISH" in world units (font 80 at 0.03 a pixel).</summary>
    public const float BannerHalfWidth = 4f;
    /// <summary>Track left after the finish line: the crowd runs on at 35 for two seconds.</summary>
    public const float RunOut = 95f;
    public const float StripeLength = 10f;

    /// <summary>
    /// The road in short tiles (alternating shades give a sense of speed) with dashed lane lines, candy-striped
    /// rails along both edges, mown grass beside it and trees beyond the rails.
    /// </summary>
    public static void Track(SceneObject level, float length)
    {
        float end = length + RunOut;
        int tile = 0;
        for (float z = StartZ; z < end; z += StripeLength, tile++)
        {
            var shade = tile % 2 == 0 ? Palette.Track : Palette.TrackStripe;
            Parts.Shape(level, "Road", ShapeKind.Box, shade, new Vector3(RoadHalfWidth * 2, 0.2f, StripeLength), new Vector3(0, -0.1f, z + StripeLength / 2));
        }
        for (float z = StartZ + 3f; z < end; z += 8f)
            foreach (float x in new[] { -HalfWidth / 3, HalfWidth / 3 })
                Parts.Shape(level, "Lane", ShapeKind.Box, Palette.LaneLine, new Vector3(0.22f, 0.02f, 3f), new Vector3(x, 0.005f, z), lit: false);

        const float grassTile = 20f;
        int band = 0;
        for (float z = StartZ - 60f; z < end + 60f; z += grassTile, band++)
            foreach (float side in new[] { -1f, 1f })
                Parts.Shape(level, "Grass", ShapeKind.Box, band % 2 == 0 ? Palette.Grass : Palette.GrassBand,
                    new Vector3(60f, 0.2f, grassTile), new Vector3(side * (RoadHalfWidth + 30f), -0.15f, z + grassTile / 2));

        const float railPiece = 5f;
        int piece = 0;
        for (float z = StartZ; z < end; z += railPiece, piece++)
            foreach (float side in new[] { -1f, 1f })
                Parts.Shape(level, "Rail", ShapeKind.Box, piece % 2 == 0 ? Palette.Rail : Palette.RailStripe,
                    new Vector3(0.4f, 0.5f, railPiece), new Vector3(side * (RoadHalfWidth + 0.2f), 0.25f, z + railPiece / 2));

        Trees(level, end);
    }

    // Scenery only: the same trees every time a level loads, so a level looks like itself.
    private static void Trees(SceneObject level, float end)
    {
        var rng = new GameRandom(97);
        for (float z = StartZ; z < end + 40f; z += 9f)
            foreach (float side in new[] { -1f, 1f })
            {
                if (rng.Value < 0.25f) continue;
                var at = new Vector3(side * rng.Range(RoadHalfWidth + 3f, RoadHalfWidth + 14f), 0, z + rng.Range(-3f, 3f));
                float height = rng.Range(1.8f, 3.2f);
                float crown = rng.Range(2.2f, 3.4f);
                Parts.Shape(level, "Trunk", ShapeKind.Cylinder, Palette.Trunk, new Vector3(0.45f, height, 0.45f), at + new Vector3(0, height / 2, 0));
                Parts.Shape(level, "Crown", ShapeKind.Sphere, rng.Value < 0.5f ? Palette.Leaves : Palette.LeavesLight,
                    new Vector3(crown, crown * 0.9f, crown), at + new Vector3(0, height + crown * 0.3f, 0));
            }
    }

    /// <summary>A chequered line across the track under an arch; its volume is the finish.</summary>
    public static SceneObject Finish(SceneObject level, float z)
    {
        var finish = level.CreateChild("Finish");
        finish.Tag = Tags.Finish;
        finish.Transform.LocalPosition = new Vector3(0, 0, z);
        var volume = finish.AddComponent<BoxVolume>();
        volume.Size = new Vector3(HalfWidth * 2 + 4, 6f, 1f);
        volume.Center = new Vector3(0, 1.5f, 0);
        volume.Layer = GameLayers.Items;
        finish.AddComponent<Scenes.FinishCheer>();

        const int tiles = 20;
        float tile = RoadHalfWidth * 2 / tiles;
        for (int row = 0; row < 2; row++)
            for (int i = 0; i < tiles; i++)
            {
                var color = (i + row) % 2 == 0 ? Rgba.White : Rgba.Hex(0x1b1b1b);
                Parts.Shape(finish, "Tile", ShapeKind.Box, color, new Vector3(tile, 0.03f, tile), new Vector3(-RoadHalfWidth + (i + 0.5f) * tile, 0.02f, (row - 0.5f) * tile), lit: false);
            }
        var archColor = Rgba.Hex(0xff4f9a);
        Parts.Shape(finish, "ArchLeft", ShapeKind.Box, archColor, new Vector3(0.8f, 7f, 0.8f), new Vector3(-RoadHalfWidth - 0.6f, 3.5f, 0));
        Parts.Shape(finish, "ArchRight", ShapeKind.Box, archColor, new Vector3(0.8f, 7f, 0.8f), new Vector3(RoadHalfWidth + 0.6f, 3.5f, 0));
        var top = Parts.Shape(finish, "ArchTop", ShapeKind.Box, archColor, new Vector3(RoadHalfWidth * 2 + 2.2f, 1.4f, 0.8f), new Vector3(0, 7.4f, 0));
        var banner = Parts.WorldLabel(finish, "Banner", "FINISH", new Vector3(0, 7.4f, -0.5f), new Vector2(600, 100), 0.03f, 80f, Rgba.White);
        // The camera follows the crowd high over the arch: its top and banner step aside rather than sweep the view.
        const float passing = 14f;
        var inFront = finish.AddComponent<InFrontOfView>();
        inFront.label = banner.Object.Parent;
        inFront.halfSpan = RoadHalfWidth + 1.1f - BannerHalfWidth;
        inFront.halfWidth = BannerHalfWidth;
        var near = finish.AddComponent<NearLabel>();
        near.label = banner.Object.Parent;
        near.range = 160f;
        near.passing = passing;
        var clear = finish.AddComponent<NearLabel>();
        clear.label = top;
        clear.range = float.PositiveInfinity;
        clear.passing = passing;
        return finish;
    }

    /// <summary>A teaching hint where what it explains stands; the screen shows it as the crowd nears. It goes by itself after <paramref name="life"/> seconds.</summary>
    public static SceneObject Hint(SceneObject level, string text, Vector3 at, float life)
    {
        var hint = level.CreateChild("Hint");
        hint.Transform.LocalPosition = at;
        hint.AddComponent<Life_Script>().life = life;
        hint.AddComponent<ScreenHint>().text = text;
        return hint;
    }

    /// <summary>
    /// A welcoming party beyond the finish: a cheering group held behind a barrier. The barrier is an obstacle,
    /// so the group scatters onto the track at once, and the barrier goes two seconds later.
    /// </summary>
    public static SceneObject Party(SceneObject level, float z, int count)
    {
        var fan = SceneObject.CreateTemplate("Fan");
        fan.AddComponent<ModelRenderer>().Model = Characters.Friend;
        fan.AddComponent<Animator>().controller = Characters.FriendModel;

        var party = level.CreateChild("Party");
        party.Transform.LocalPosition = new Vector3(0, 0, z);
        var volume = party.AddComponent<SphereVolume>();
        volume.Radius = 1f;
        volume.Layer = GameLayers.Groups;
        var group = party.AddComponent<NewPlayer>();
        group.prefab = fan;
        group.numberOfInstances = count;

        var barrier = level.CreateChild("PartyBarrier");
        barrier.Tag = Tags.Obs;
        barrier.Transform.LocalPosition = new Vector3(0, 0, z);
        var bar = barrier.AddComponent<BoxVolume>();
        bar.Size = new Vector3(3f, 1f, 1f);
        bar.Center = new Vector3(0, 0.5f, 0);
        bar.Layer = GameLayers.Obstacles;
        Parts.Shape(barrier, "Bar", ShapeKind.Box, Palette.Hazard, new Vector3(3f, 1f, 0.3f), new Vector3(0, 0.5f, 0));
        return party;
    }
}
