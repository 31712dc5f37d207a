using System.Numerics;
using System.Runtime.CompilerServices;
using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>
/// An enemy crowd: a ring of soldiers that walks at the player's crowd, shows how many are left,
/// and vanishes with its soldiers once none is. The soldiers do the fighting themselves.
/// </summary>
public sealed class EnemyHerd : Behaviour
{
    /// <summary>The crowd every crowd soldier reports to: the one that started last.</summary>
    [Slot] public static EnemyHerd? instance;

    public Roster herd = new();
    public SceneObject? EnemyPrefeb;
    /// <summary>Before the first frame, how many soldiers to make; after it, the length of <see cref="herd"/>.</summary>
    public int TotalEnemy;
    public TextLabel? totalEnemies;
    public SceneObject? Sphere;
    public SceneObject? Player;
    public float speed;

    private const float RingRadius = 4f;
    /// <summary>
    /// A ring that meets a packed crowd is touched about this many times per soldier in one step, each touch a
    /// blood burst (3.8 at 2,500 soldiers against 5,000 members).
    /// </summary>
    public const int BurstsPerSoldier = 4;

    protected override void OnFirstFrame()
    {
        Player = FindWithTag(Tags.Player);
        instance = this;
        CreateEnemiesAroundPoint(TotalEnemy, Transform.Position, RingRadius);
        // Made now, as the level starts, rather than all in the steps the crowds touch. A crowd that is not emptied at
        // its first touch bleeds on through the next steps, fallen soldiers touched again too, so a burst a soldier
        // is not enough: the bursts it builds after that would be new objects.
        if (EnemyPrefeb?.GetComponent<WalkingSoldier>()?.bloodPrefeb is { } blood)
            Engine.KeepReady(blood, BurstsPerSoldier * herd.Count);
        // Each of those touches is a pair of volumes that begins to touch in that one step, and an effect noted,
        // as is the blood of each member a soldier takes.
        Engine.Physics.KeepRoomForContacts(BurstsPerSoldier * herd.Count);
        Engine.KeepRoomForEffects((BurstsPerSoldier + 1) * herd.Count);
        // When the count runs out the crowd goes with all its soldiers at once, and with the bursts they bleed by then.
        Engine.KeepRoomForDestroys(Object, BurstsPerSoldier * herd.Count);
        // Soldiers that fall are struck off its list, and members they take off theirs, hundreds between two reads.
        herd.KeepRoomForStrikes(herd.Count);
        // One for one: each soldier can take a member, and each member that falls bleeds.
        if (Player?.GetComponent<PlayerHerd>() is { } crowd)
        {
            crowd.herd.KeepRoomForStrikes(herd.Count);
            foreach (var member in crowd.prefab)
                if (member?.GetComponent<MainPlayer>()?.bloodPrefeb is { } memberBlood)
                    Engine.KeepReady(memberBlood, herd.Count);
        }
    }

    protected override void OnFrame()
    {
        TotalEnemy = herd.Count;
        ShowCount();
        if (Player.IsLive())
            Transform.Position = Orientation.MoveToward(Transform.Position, Player!.Transform.Position, speed * Time.FrameTime);
        if (TotalEnemy == 0) DestroyWithSphere();
    }

    /// <summary>Puts <paramref name="num"/> soldiers on a circle around <paramref name="point"/>, facing the player's crowd.</summary>
    public void CreateEnemiesAroundPoint(int num, Vector3 point, float radius)
    {
        if (Sphere.IsLive())
        {
            Sphere!.SetActive(true);
            if (Sphere.GetComponent<Animator>() is { } pulse) pulse.enabled = true;
        }
        if (num <= 0) return;
        if (EnemyPrefeb is null)
        {
            Log.WarnOnce("EnemyHerd.EnemyPrefeb", $"Enemy crowd \"{Object.Name}\" has no soldier template; it stands empty.");
            return;
        }
        for (int i = 0; i < num; i++)
        {
            var at = Ring.Place(point, radius, i, num);
            var soldier = Copy(EnemyPrefeb, at, Quaternion.Identity, Object);
            herd.Add(soldier);
            if (Player.IsLive()) soldier.Transform.LookAt(Player!.Transform.Position);
            soldier.Transform.Translate(new Vector3(0, 0.5f * soldier.Transform.LocalScale.Y, 0));
        }
    }

    /// <summary>A second ring of the current count around where the crowd stands now. No code calls it: an animation event of the scene's clips can, by name.</summary>
    public void isEnemyInstan() => CreateEnemiesAroundPoint(TotalEnemy, Transform.Position, RingRadius);

    // The crowd's count would index one past the end of the list; the last soldier takes the cue instead.
    protected override void OnTriggerEntered(TriggerVolume other)
    {
        if (!other.Object.CompareTag(Tags.Player) || herd.Count == 0) return;
        var last = herd[^1];
        if (last.IsLive() && last.GetComponent<EnemiesController>()?.EnemyAnim is { } anim && anim.IsLive())
            anim.SetTrigger(AnimationTriggers.EnemyWalk);
    }

    // Every soldier's every frame, and every touch of a clash: compiled for speed from the first call.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void ShowCount()
    {
        if (totalEnemies.IsLive()) totalEnemies!.ShowNumber(TotalEnemy, CountText.Of);
    }

    internal void DestroyWithSphere()
    {
        Destroy(Object);
        Destroy(Sphere);
    }
}
