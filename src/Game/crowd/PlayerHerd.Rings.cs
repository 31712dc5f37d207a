using System.Numerics;
using HerdRun.Platform;

namespace HerdRun.Game;

public sealed partial class PlayerHerd
{
    /// <summary>Places <paramref name="num"/> new members at equal angles on a ring around <paramref name="point"/>.</summary>
    public void CreateEnemiesAroundPoint(int num, Vector3 point, float radius)
    {
        if (num <= 0 || prefab.Length == 0) return;
        for (int k = 0; k < num; k++)
        {
            var template = prefab[Random.Range(0, prefab.Length)];
            Pulse();
            var place = Ring.Place(point, radius, k, num);
            var member = Copy(template, place, Quaternion.Identity, Object);
            newMemeber = member;
            herd.Add(member);
            member.Transform.Translate(new Vector3(0f, member.Transform.LocalScale.Y * 0.5f, 0f));
            newSpwan = place;
            numberOfCircleLast = numOfCircle;
        }
    }

    /// <summary>Creates the first member, standing where the crowd starts.</summary>
    public void SpwanBulletAtStart()
    {
        if (prefab.Length == 0)
        {
            Log.Warn("PlayerHerd: no member template; the crowd starts empty.");
            return;
        }
        var member = Copy(prefab[0], newSpwan, Quaternion.Identity, Object);
        newMemeber = member;
        herd.Add(member);
    }

    /// <summary>Lines a friend up beside the crowd; no code calls it: it is an entry point for the scene's assets.</summary>
    public void SetPositionInHerd(SceneObject friend)
    {
        friend.Transform.LocalPosition = new Vector3((herd.Count - 1) * 1.5f, 0f, 0f);
    }

    /// <summary>Raises the ring radius by 2 and adds a ring of <paramref name="count"/> around the crowd.</summary>
    private void AddRing(int count)
    {
        RadiusSize += 2f;
        CreateEnemiesAroundPoint(count, Transform.Position, RadiusSize);
    }

    /// <summary>The pulse: the crowd's effect object shows and its animation starts over.</summary>
    private void Pulse()
    {
        if (!Sphereofplayer.IsLive()) return;
        Sphereofplayer!.SetActive(true);
        if (Sphereofplayer.GetComponent<Animator>() is { } animator) animator.enabled = true;
    }
}
