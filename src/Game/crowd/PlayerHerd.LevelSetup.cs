/*
 * Gives the levels listed in a table their starting extras; a level without an entry changes
 * nothing. Friends join the roster first, then the trigger radius is set and the ring added.
 */
using HerdRun.Platform;

namespace HerdRun.Game;

public sealed partial class PlayerHerd
{
    /// <summary>What some levels give the crowd on its first frame: friends that join, a trigger radius, a ring.</summary>
    private sealed record LevelSetup(int[] Friends, float? TriggerRadius, int Ring);

    private static readonly Dictionary<int, LevelSetup> LevelSetups = new()
    {
        [6] = new([0], 0.6f, 0),
        [7] = new([0], null, 2),
        [8] = new([], null, 5),
        [10] = new([0, 1], 1.0f, 0),
        [11] = new([], null, 5),
        [12] = new([2], null, 2),
        [13] = new([3], null, 2),
    };

    private void ApplyLevelSetup(int level)
    {
        if (!LevelSetups.TryGetValue(level, out var setup)) return;

        var friends = new List<SceneObject>();
        foreach (int index in setup.Friends)
        {
            // An index past the end or a friend no longer live is left out with a warning; the
            // rest still join.
            if (index < frd.Length && frd[index].IsLive()) friends.Add(frd[index]);
            else Log.Warn($"PlayerHerd: level {level} wants friend {index}, but the crowd has only {frd.Length}.");
        }
        foreach (var friend in friends) friend.SetActive(true);
        // Only the roster grows here: OnFrame takes numberOfInstances from herd.Count, which
        // brings the friends into the count.
        foreach (var friend in friends) herd.Add(friend);
        foreach (var friend in friends)
        {
            if (friend.GetComponent<MainPlayer>() is { } member) member.enabled = true;
            if (friend.ChildCount > 1 && friend.GetChild(1).GetComponent<Animator>() is { } model) model.SetTrigger(AnimationTriggers.Walk);
        }

        if (setup.TriggerRadius is { } radius && Trigger is { } trigger) trigger.Radius = radius;
        // Level 7 asks for 2: RadiusSize goes up by 2 and two members are placed at that radius.
        if (setup.Ring > 0) AddRing(setup.Ring);
    }
}
