using System.Numerics;
using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>The crowd's member soldier, the friend that waits to join, the armed friend, and the blood effect.</summary>
public static class MemberTemplates
{
    public const float MemberRadius = 0.3f;
    /// <summary>How high above a member's feet its body volume sits.</summary>
    public const float BodyHeight = 0.5f;
    /// <summary>The distance between neighbours in the square the crowd stands in at a wave's line.</summary>
    public const float GridSpacing = 2f;
    /// <summary>The crowd's origin lies half a member below the road: ring members are lifted onto it by half their height.</summary>
    public const float CrowdHeight = -0.5f;
    public const float WaitingFriendRadius = 1.2f;

    private static readonly ParticleLook BloodLook = new(Palette.Blood, StartSize: 0.16f, Lifetime: 0.5f, Speed: 3.5f, Gravity: 9f)
    {
        BurstOnPlay = 14,
        PlayOnCreate = true,
    };

    public static SceneObject Blood()
    {
        var t = SceneObject.CreateTemplate("Blood");
        var p = Parts.Particles(t, BloodLook);
        // A burst under every touch: it goes once its drops have fallen, and its copy serves the next touch.
        p.EndWhenDone = true;
        t.RecycleCopies = true;
        return t;
    }

    public static SceneObject Member(SceneObject blood)
    {
        var t = SceneObject.CreateTemplate("Member");
        t.Tag = Tags.MainPlayer;
        t.AddComponent<ModelRenderer>().Model = Characters.Member;
        t.AddComponent<Animator>().controller = Characters.PlayerIdle;
        AddBody(t, GameLayers.Members, MemberRadius);
        var point = t.CreateChild("BloodPoint");
        point.Transform.LocalPosition = new Vector3(0, 0.7f, 0);
        var member = t.AddComponent<MainPlayer>();
        member.bloodPrefeb = blood;
        member.Pos = point;
        return t;
    }

    /// <summary>
    /// A friend: tagged "Friends" while it waits on the track, its member behaviour off until it joins.
    /// Child 0 is the team band it puts on when it joins; child 1 is its body.
    /// </summary>
    public static SceneObject Friend(SceneObject parent, SceneObject blood, string tag = Tags.Friends, int layer = GameLayers.Items)
    {
        var t = parent.CreateChild("Friend");
        t.Tag = tag;
        t.AddComponent<Animator>().controller = Characters.FriendIdle;
        AddBody(t, layer, tag == Tags.Friends ? WaitingFriendRadius : MemberRadius);
        var band = Parts.Shape(t, "TeamBand", ShapeKind.Cylinder, Characters.PlayerBlue, new Vector3(0.44f, 0.08f, 0.3f), new Vector3(0, 0.78f, 0));
        band.SetActive(false);
        var body = t.CreateChild("Body");
        body.AddComponent<ModelRenderer>().Model = Characters.Friend;
        body.AddComponent<Animator>().controller = Characters.FriendModel;
        var point = t.CreateChild("BloodPoint");
        point.Transform.LocalPosition = new Vector3(0, 0.7f, 0);
        var member = t.AddComponent<MainPlayer>();
        member.bloodPrefeb = blood;
        member.Pos = point;
        member.enabled = false;
        return t;
    }

    /// <summary>An armed friend: walks while the crowd runs; once it stands, fires player's shots every 6 s.</summary>
    public static SceneObject FiringFriend(SceneObject? parent = null)
    {
        var friend = Parts.Placed(parent, "FiringFriend");
        friend.AddComponent<ModelRenderer>().Model = Characters.FiringFriend;
        var anim = friend.AddComponent<Animator>();
        anim.controller = Characters.FriendModel;

        var gunObject = friend.CreateChild("Firing");
        ShotTemplates.AutomaticGun(gunObject, ShotTemplates.PlayerShot, ShotTemplates.PlayerShotForce, new Vector3(0.22f, 0.62f, 0.6f));

        var behaviour = friend.AddComponent<ForFiringFriend>();
        behaviour.Firing = gunObject;
        behaviour.Frf = anim;
        return friend;
    }

    private static void AddBody(SceneObject t, int layer, float radius)
    {
        var volume = t.AddComponent<SphereVolume>();
        volume.Radius = radius;
        volume.Center = new Vector3(0, BodyHeight, 0);
        volume.Layer = layer;
    }
}
