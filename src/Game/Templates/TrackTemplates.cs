using System.Numerics;
using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>The road of a level: the track with its rails, the finish, hints and the welcoming party beyond the finish.</summary>
public static class TrackTemplates
{
    public const float HalfWidth = 10f;
    public const float StartZ = -25f;
    /// <summary>Track left after the finish line: the crowd runs on at 35 for two seconds.</summary>
    public const float RunOut = 95f;
    public const float StripeLength = 10f;

    /// <summary>The road in short tiles (alternating shades give a sense of speed), grass beside it and rails along both edges.</summary>
    public static void Track(SceneObject level, float length)
    {
        float end = length + RunOut;
        int tile = 0;
        for (float z = StartZ; z < end; z += StripeLength, tile++)
        {
            var shade = tile % 2 == 0 ? Palette.Track : Palette.TrackStripe;
            Parts.Shape(level, "Road", ShapeKind.Box, shade, new Vector3(HalfWidth * 2, 0.2f, StripeLength), new Vector3(0, -0.1f, z + StripeLength / 2));
        }
        const float grassTile = 40f;
        for (float z = StartZ - 60f; z < end + 60f; z += grassTile)
            foreach (float side in new[] { -1f, 1f })
                Parts.Shape(level, "Grass", ShapeKind.Box, Palette.Grass, new Vector3(60f, 0.2f, grassTile), new Vector3(side * (HalfWidth + 30f), -0.15f, z + grassTile / 2));
        const float railPiece = 12f;
        foreach (float side in new[] { -1f, 1f })
            for (float z = StartZ; z < end; z += railPiece)
            {
                Parts.Shape(level, "Rail", ShapeKind.Box, Palette.Rail, new Vector3(0.35f, 0.5f, railPiece), new Vector3(side * (HalfWidth + 0.18f), 0.25f, z + railPiece / 2));
                Parts.Shape(level, "RailPost", ShapeKind.Box, Palette.HazardDark, new Vector3(0.45f, 0.7f, 0.45f), new Vector3(side * (HalfWidth + 0.18f), 0.35f, z));
            }
    }

    /// <summary>A chequered line across the track under an arch; its volume is the finish.</summary>
    public static SceneObject Finish(SceneObject level, float z)
    {
        var finish = level.CreateChild("Finish");
        finish.Tag = "Finish";
        finish.Transform.LocalPosition = new Vector3(0, 0, z);
        var volume = finish.AddComponent<BoxVolume>();
        volume.Size = new Vector3(HalfWidth * 2 + 4, 6f, 1f);
        volume.Center = new Vector3(0, 1.5f, 0);
        volume.Layer = GameLayers.Items;

        const int tiles = 20;
        float tile = HalfWidth * 2 / tiles;
        for (int row = 0; row < 2; row++)
            for (int i = 0; i < tiles; i++)
            {
                var color = (i + row) % 2 == 0 ? Rgba.White : Rgba.Hex(0x1b1b1b);
                Parts.Shape(finish, "Tile", ShapeKind.Box, color, new Vector3(tile, 0.03f, tile), new Vector3(-HalfWidth + (i + 0.5f) * tile, 0.02f, (row - 0.5f) * tile), lit: false);
            }
        var archColor = Rgba.Hex(0xff4f9a);
        Parts.Shape(finish, "ArchLeft", ShapeKind.Box, archColor, new Vector3(0.8f, 7f, 0.8f), new Vector3(-HalfWidth - 0.6f, 3.5f, 0));
        Parts.Shape(finish, "ArchRight", ShapeKind.Box, archColor, new Vector3(0.8f, 7f, 0.8f), new Vector3(HalfWidth + 0.6f, 3.5f, 0));
        Parts.Shape(finish, "ArchTop", ShapeKind.Box, archColor, new Vector3(HalfWidth * 2 + 2.2f, 1.4f, 0.8f), new Vector3(0, 7.4f, 0));
        var banner = Parts.WorldLabel(finish, "Banner", "FINISH", new Vector3(0, 7.4f, -0.5f), new Vector2(600, 100), 0.03f, 80f, Rgba.White);
        var near = finish.AddComponent<NearLabel>();
        near.label = banner.Object.Parent;
        near.range = 160f;
        return finish;
    }

    /// <summary>A floating hint that goes away by itself after <paramref name="life"/> seconds.</summary>
    public static SceneObject Hint(SceneObject level, string text, Vector3 at, float life)
    {
        var hint = level.CreateChild("Hint");
        hint.Transform.LocalPosition = at;
        hint.AddComponent<Life_Script>().life = life;
        var label = Parts.WorldLabel(hint, "Text", text, Vector3.Zero, new Vector2(700, 140), 0.02f, 72f, Rgba.White, Rgba.Hex(0x1e2a44, 170));
        var near = hint.AddComponent<NearLabel>();
        near.label = label.Object.Parent;
        near.range = 70f;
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
        barrier.Tag = "Obs";
        barrier.Transform.LocalPosition = new Vector3(0, 0, z);
        var bar = barrier.AddComponent<BoxVolume>();
        bar.Size = new Vector3(3f, 1f, 1f);
        bar.Center = new Vector3(0, 0.5f, 0);
        bar.Layer = GameLayers.Obstacles;
        Parts.Shape(barrier, "Bar", ShapeKind.Box, Palette.Hazard, new Vector3(3f, 1f, 0.3f), new Vector3(0, 0.5f, 0));
        return party;
    }
}
