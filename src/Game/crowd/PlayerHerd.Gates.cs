using System.Collections;
using System.Numerics;
using HerdRun.Platform;

namespace HerdRun.Game;

public sealed partial class PlayerHerd
{
    public const float FinishSpeed = 35f;
    public const float GridHeight = -0.017f;
    public const float GameCompleteDelay = 2f;

    /// <summary>The count the counter showed as the level-complete panel opened, before the last member goes; the panel's number.</summary>
    public int BroughtHome { get; private set; } = -1;

    protected override void OnTriggerEntered(TriggerVolume other)
    {
        var o = other.Object;
        if (o.CompareTag(Tags.Add)) PassAdd(o);
        else if (o.CompareTag(Tags.Subtract)) PassSubtract(o);
        else if (o.CompareTag(Tags.Multiply)) PassMultiply(o);
        else if (o.CompareTag(Tags.Divide)) PassDivide(o);
        else if (o.CompareTag(Tags.Braces)) ReachBraces(o);
        else if (o.CompareTag(Tags.Finish)) ReachFinish();
        else if (o.CompareTag(Tags.Friends)) PickUpFriend(o);
    }

    private static int GateNumber(SceneObject gate) => gate.GetComponent<MathematicsOpreation>()?.num ?? 0;

    private (CrowdState After, GateEffect Effect) Pass(SceneObject gate) =>
        new CrowdState(numberOfInstances, Total).Pass(gate.Tag, GateNumber(gate));

    private void PassAdd(SceneObject gate)
    {
        PlaySound(SoundManager.ins?.Increase);
        var (after, _) = Pass(gate);
        Total = after.Total;
        Destroy(gate);
        if (Trigger is { } trigger) trigger.Radius = 0.3f;
        AddRing(Total);
        if (Trigger is { } grown) grown.Radius += 0.3f;
        Pulse();
        numberOfInstances = after.Count;
        ShowCount();
        EmptyCrowdTest();
    }

    private void PassSubtract(SceneObject gate)
    {
        PlaySound(SoundManager.ins?.Decrease);
        var (after, effect) = Pass(gate);
        Total = after.Total;
        Destroy(gate);
        if (effect == GateEffect.RemovesOne)
        {
            PlaySound(SoundManager.ins?.Decrease);
            Pulse();
            Destroy(gate);
            LoseOne(after);
            return;
        }
        numberOfInstances = after.Count;
        Pulse();
        for (int k = Total; k >= 1; k--) RemovePosition(k);
        TrimRosterToCount();
        RadiusSize -= 2f;
        ShowCount();
        EmptyCrowdTest();
    }

    private void PassMultiply(SceneObject gate)
    {
        PlaySound(SoundManager.ins?.Increase);
        var (after, _) = Pass(gate);
        Total = after.Total;
        Destroy(gate);
        AddRing(Total);
        Pulse();
        if (Trigger is { } trigger) trigger.Radius += 0.3f;
        numberOfInstances = after.Count;
        ShowCount();
        EmptyCrowdTest();
    }

    private void PassDivide(SceneObject gate)
    {
        var (after, effect) = Pass(gate);
        if (effect == GateEffect.RemovesOne)
        {
            Pulse();
            PlaySound(SoundManager.ins?.Decrease);
            Destroy(gate);
            LoseOne(after);
            return;
        }
        if (effect == GateEffect.Nothing)
        {
            Destroy(gate);
            return;
        }
        PlaySound(SoundManager.ins?.Decrease);
        Total = after.Total;
        Destroy(gate);
        Pulse();
        int q = numberOfInstances - after.Count;
        numberOfInstances = after.Count;
        for (int k = q; k >= 1; k--)
        {
            RemovePosition(k);
            EmptyCrowdTest();
        }
        TrimRosterToCount();
        RadiusSize -= 2f;
        ShowCount();
    }

    // A subtract or divide gate that asks for more than the crowd has takes the member at position 1.
    private void LoseOne(CrowdState after)
    {
        RemovePosition(1);
        numberOfInstances = after.Count;
        TrimRosterToCount();
        EmptyCrowdTest();
        RadiusSize -= 2f;
        ShowCount();
    }

    private void ReachBraces(SceneObject braces)
    {
        Destroy(braces);
        Sphereofplayer?.SetActive(false);
        if (braces.Parent?.GetComponent<EnemyInstantiate>() is { } wave) wave.enabled = true;

        int count = numberOfInstances;
        SquareGrid.Place(herd, count, Transform.Position, spacing, GridHeight);
        _lineShot = herd.Count > 0 ? herd[0].GetComponentInChildren<Bullet>()?.bulletPrefeb : null;

        AnimChild = 0;
        movSpeed = 0f;
        var stance = Controller(2);
        for (AnimChild = 0; AnimChild < count; AnimChild++)
            if (AnimChild < herd.Count) SetController(herd[AnimChild], stance);
    }

    // From the line on (at the wave, then on the run to the finish) every member fires at every tap. A volley's shots
    // are made a few frames ahead, a share a frame, so a tap finds them waiting rather than building thousands in its
    // own frame; after the first volleys the shots of the ended ones come back in time and nothing more is made.
    [NotCopied] private SceneObject? _lineShot;
    private const int ShotsMadeAFrame = 1024;

    private void KeepVolleyReady()
    {
        if (_lineShot is null || Input.PrimaryWentDown) return;
        Engine.KeepReady(_lineShot, herd.Count, ShotsMadeAFrame);
    }

    private void ReachFinish()
    {
        _lineShot = null;
        movSpeed = FinishSpeed;
        PlaySound(SoundManager.ins?.GameComplete);
        StartRoutine(isGameComplete());
    }

    private void PickUpFriend(SceneObject friend)
    {
        float x = Random.Range(-6f, 6f);
        float y = friend.Transform.Position.Y;
        float d = Random.Range(-6f, 6f);
        float z = Transform.Position.Z + d;
        friend.Transform.Rotation = Quaternion.Identity;
        herd.Add(friend);
        friend.Transform.Position = new Vector3(x, y, z);
        friend.Transform.SetParent(Transform, keepWorld: true);
        if (friend.GetComponent<MainPlayer>() is { } member) member.enabled = true;
        if (friend.GetComponent<TriggerVolume>() is { } volume) JoinAsMember(volume);
        friend.Tag = newMemeber.IsLive() ? newMemeber!.Tag : Tags.MainPlayer;
        if (friend.ChildCount > 0) friend.GetChild(0).SetActive(true);
        if (friend.ChildCount > 1 && friend.GetChild(1).GetComponent<Animator>() is { } model) model.SetTrigger(AnimationTriggers.Walk);
        numberOfInstances += 1;
        numberOfFriends += 1;
        ShowCount();
        if (FriendsAnim.Length > 1) SetController(friend, FriendsAnim[1]);
    }

    /// <summary>Two seconds after the finish: the level-complete panel, one member fewer, the crowd stops.</summary>
    public IEnumerator isGameComplete()
    {
        yield return Wait.ForSeconds(GameCompleteDelay);
        var game = GameManager.instance.IsLive() ? GameManager.instance : null;
        game?.MissionComplete?.SetActive(false);
        game?.LevelComplete?.SetActive(true);
        BroughtHome = numberOfInstances;
        // The last soldier standing stays: a won level must not turn into an empty, failed crowd.
        if (newMemeber is { } last && herd.Count > 1)
        {
            herd.Remove(last);
            Destroy(last);
        }
        movSpeed = 0f;
    }

    /// <summary>Destroys the member at roster position <paramref name="k"/> and takes it off the roster; a missing position is skipped.</summary>
    private void RemovePosition(int k)
    {
        if (k < 0 || k >= herd.Count) return;
        var member = herd[k];
        Destroy(member);
        herd.RemoveAt(k);
    }

    // A roster too short for a removal loses what it has, so the roster always matches the count.
    private void TrimRosterToCount()
    {
        int keep = Math.Max(numberOfInstances, 0);
        while (herd.Count > keep) RemovePosition(herd.Count - 1);
    }

    // A waiting friend is easy to reach; once in the crowd its body is a member's, meeting what members meet.
    private static void JoinAsMember(TriggerVolume volume)
    {
        volume.Layer = GameLayers.Members;
        if (volume is SphereVolume sphere) sphere.Radius = MemberTemplates.MemberRadius;
    }

    private static void PlaySound(AudioClip? clip) => SoundManager.ins?.SoundPlay(clip);
}
