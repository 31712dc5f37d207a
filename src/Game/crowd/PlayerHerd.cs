using System.Numerics;
using HerdRun.Platform;

namespace HerdRun.Game;

/// <summary>
/// The player's crowd: the roster of members, the count on its label, the ring formation,
/// the per-level set-up, the forward run and sideways drag, and its reactions to what it meets.
/// </summary>
public sealed partial class PlayerHerd : Behaviour
{
    [Slot] public static PlayerHerd? ins;
    public Touch touch;
    public float posX;
    public float Pos_maxX;
    public float Pos_minX;
    public bool istouch;
    public float speed;
    public float movSpeed;
    public SceneObject[] prefab = [];
    [Slot] public static int numberOfInstances;
    [Slot] public static int numberOfFriends;
    public Roster herd = new();
    public TextLabel? numberofPlayer;
    public float spacing = 2f;
    public SceneObject? newMemeber;
    public int Total;
    /// <summary>Set in the scene; no behaviour reads it, and it stays for the scene's assets.</summary>
    public SceneObject[] Allchildern = [];
    public AnimationController[] playerAnim = [];
    public AnimationController[] FriendsAnim = [];
    /// <summary>Kept for the scene's assets: no behaviour reads or writes it.</summary>
    public SceneObject? otherTransform;
    public int numOfCircle = 1;
    /// <summary>Takes <see cref="numOfCircle"/> after every ring member; no behaviour reads it, and it stays for the scene's assets.</summary>
    public int numberOfCircleLast;
    public float RadiusSize = 1f;
    public int AnimChild;
    public SceneObject[] frd = [];
    public SceneObject? Sphereofplayer;
    public Vector3 newSpwan;

    protected override void OnFirstFrame()
    {
        movSpeed = 0f;
        ins = this;
        SpwanBulletAtStart();
        if (AnimChild >= 0 && AnimChild < herd.Count) SetController(herd[AnimChild], Controller(0));
        int level = LevelManager.ins.IsLive() ? LevelManager.ins!.num : 0;
        ApplyLevelSetup(level);
    }

    /// <summary>Writes the count into the counter label.</summary>
    public void ShowCount()
    {
        if (numberofPlayer is not null) numberofPlayer.text = CountText.Of(numberOfInstances);
    }

    /// <summary>An emptied crowd stops and the level fails.</summary>
    private void EmptyCrowdTest()
    {
        if (numberOfInstances is not (0 or -1)) return;
        movSpeed = 0f;
        if (GameManager.instance.IsLive()) GameManager.instance!.LevelFailed?.SetActive(true);
    }

    private SphereVolume? Trigger => Object.GetComponent<SphereVolume>();

    private AnimationController? Controller(int index) => index < playerAnim.Length ? playerAnim[index] : null;

    private static void SetController(SceneObject? member, AnimationController? controller)
    {
        if (controller is null || !member.IsLive()) return;
        if (member!.GetComponent<Animator>() is { } animator) animator.controller = controller;
    }
}
