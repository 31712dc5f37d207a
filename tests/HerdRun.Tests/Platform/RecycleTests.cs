/*
 * Destroys large batches of copies made from templates with RecycleCopies set, then copies the
 * template again and checks that what comes back has nothing left of its last life. Reuse is
 * proved by identity: a test keeps the destroyed objects in a list and asks whether the new copy
 * is one of them, while RecycledReady tells how many are waiting. Destroyed copies become ready
 * through a step, so the tests destroy, step, and only then copy again. The small behaviours below
 * supply what a past life could leak: counters, a child reference, logged callbacks and a running
 * routine.
 */
using System.Collections;
using System.Numerics;
using HerdRun.Platform;
using static HerdRun.Tests.Platform.EngineTestKit;

namespace HerdRun.Tests.Platform;

/// <summary>Copies of a recycled template come back from destroyed ones, and must be indistinguishable from fresh copies.</summary>
public class RecycleTests
{
    // Enough copies ending together to sweep the engine's lists at the end of the frame.
    private const int Volley = 1100;

    /// <summary>
    /// Writes its callbacks into a journal shared with the test, so one list shows which ran and in
    /// what order. Copies carrying it do get recycled, although Hits changes during a life, because
    /// its fields can be set again from the template; Tally shows the opposite case.
    /// </summary>
    public sealed class Shot : Behaviour
    {
        public Journal? Journal;
        public int Hits;
        /// <summary>
        /// On the template this points at the template's own child. A copy must point at its own
        /// child instead, in its first life and in later ones.
        /// </summary>
        public SceneObject? Tip;

        protected override void OnCreated() => Journal?.Add($"created {Object.Name}");
        protected override void OnFirstFrame() => Journal?.Add($"first {Object.Name}");
        protected override void OnTriggerEntered(TriggerVolume other) { Hits++; Journal?.Add($"hit {Object.Name}"); }
    }

    /// <summary>
    /// Seen is marked as not copied, so refilling a copy from its template could not reset it.
    /// Having this component is enough to keep a copy from being recycled, even though nothing here
    /// ever changes Seen.
    /// </summary>
    public sealed class Tally : Behaviour
    {
        [NotCopied] public int Seen;
    }

    /// <summary>
    /// Starts a routine in its first frame, so a copy has to live through one step before it counts
    /// as having had a routine.
    /// </summary>
    public sealed class Waiter : Behaviour
    {
        protected override void OnFirstFrame() => StartRoutine(Wait());
        private static IEnumerator Wait() { yield return null; }
    }

    /// <summary>
    /// Copies from inside a frame call, where the test itself can't act, since its own code runs
    /// between steps. Template must be set before the first step, and ??= keeps it to a single copy
    /// however many frames follow.
    /// </summary>
    public sealed class CopiesOnFrame : Behaviour
    {
        public SceneObject? Template;
        public SceneObject? Made;

        protected override void OnFrame() => Made ??= Copy(Template!);
    }

    private static SceneObject BurstTemplate()
    {
        var t = SceneObject.CreateTemplate("burst");
        t.RecycleCopies = true;
        t.AddComponent<ParticleSystem>();
        return t;
    }

    /// <summary>
    /// Builds the tree most tests recycle: a root with a body, a small volume and a Shot, and one
    /// child that Shot.Tip refers to. The journal is shared by reference, so every copy writes to
    /// the list the test reads.
    /// </summary>
    private static SceneObject ShotTemplate(Journal journal)
    {
        var t = SceneObject.CreateTemplate("shot");
        t.Tag = "Shot";
        t.RecycleCopies = true;
        t.AddComponent<PhysicsBody>();
        t.AddComponent<SphereVolume>().Radius = 0.1f;
        var shot = t.AddComponent<Shot>();
        shot.Journal = journal;
        shot.Tip = t.CreateChild("tip");
        return t;
    }

    /// <summary>
    /// Gives a whole volley one short life and returns the destroyed objects, in the order they
    /// were made, for later identity checks. The first step lets the copies be created and run
    /// their first frame; the second ends them and makes them ready if they may be recycled.
    /// </summary>
    private static List<SceneObject> FireAndEnd(HeadlessHost host, SceneObject template, Vector3 at)
    {
        // ToList makes the copies once, here. Left lazy, the query would make another volley each
        // time it was enumerated.
        var shots = Enumerable.Range(0, Volley).Select(_ => host.Engine.Copy(template, at, Quaternion.Identity)).ToList();
        host.Step();
        foreach (var s in shots)
        {
            // Leaves traces a fresh copy would not have, a push on the body and a count of 99, so
            // a missed reset shows up in the next life.
            s.Require<PhysicsBody>().AddImpulse(new Vector3(0, 0, 50));
            s.Require<Shot>().Hits = 99;
            host.Engine.Destroy(s);
        }
        host.Step();
        return shots;
    }

    /// <summary>
    /// The volley lives at the origin, ten units from the wall, and the recycled copy is placed
    /// right on the wall. Its trigger hit therefore belongs to the new life, and the journal is
    /// cleared in between so only that life is compared.
    /// </summary>
    [Fact]
    public void A_recycled_copy_starts_as_a_fresh_copy_would()
    {
        var journal = new Journal();
        var template = ShotTemplate(journal);
        using var host = Host().Load("T", e =>
        {
            var wall = e.CreateObject("wall");
            wall.Transform.Position = new Vector3(0, 0, 10);
            wall.AddComponent<SphereVolume>().Radius = 1f;
        });
        var first = FireAndEnd(host, template, Vector3.Zero);
        Assert.Equal(Volley, host.Engine.RecycledReady);

        journal.Clear();
        var again = host.Engine.Copy(template, new Vector3(0, 0, 10), Quaternion.Identity);
        Assert.Contains(again, first);
        // The copy was taken from the waiting ones, so 1100 ready becomes 1099.
        Assert.Equal(Volley - 1, host.Engine.RecycledReady);
        host.Step();

        Assert.True(again.IsLive());
        // The impulse of the last life is gone; without a reset the copy would drift off the place
        // it was just given.
        Assert.Equal(Vector3.Zero, again.Require<PhysicsBody>().Velocity);
        Assert.Equal(new Vector3(0, 0, 10), again.Position);
        var shot = again.Require<Shot>();
        Assert.Same(again.GetChild(0), shot.Tip);
        // Created, first frame and the wall's trigger, all again, and nothing left of the last life.
        Assert.Equal(["created shot", "first shot", "hit shot"], journal);
        // One hit from the wall. A count carried over would read 100, the 99 set before the end
        // plus this one.
        Assert.Equal(1, shot.Hits);
        Assert.Same(again, host.Engine.FindWithTag("Shot"));
        // The 1099 still waiting have the same name, and must not show up among the engine's
        // objects.
        Assert.Single(host.Engine.Objects, o => o.Name == "shot");
    }

    // Each copy moved, turned and scaled in its last life (and its child too); the next life stands where a fresh copy of
    // the same tree stands, to the bit, placed alone or under a parent.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_recycled_copy_takes_place_turn_and_scale_as_a_fresh_copy_does(bool underParent)
    {
        // Both trees are built by the same code and differ only in RecycleCopies, so the copy of
        // the second is the yardstick for the first. Root and child both have a pose away from the
        // default, so a reset to identity instead of to the template's values would be noticed.
        static SceneObject Tree(bool recycles)
        {
            var t = SceneObject.CreateTemplate("posed");
            t.RecycleCopies = recycles;
            t.Transform.LocalPosition = new Vector3(0.3f, -1.7f, 2.2f);
            t.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.1f, -0.3f);
            t.Transform.LocalScale = new Vector3(1.5f, 0.5f, 2f);
            t.AddComponent<SphereVolume>().Radius = 0.1f;
            var tip = t.CreateChild("tip");
            tip.Transform.LocalPosition = new Vector3(0, 0, 0.35f);
            tip.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.9f);
            return t;
        }
        var recycled = Tree(recycles: true);
        var fresh = Tree(recycles: false);
        using var host = Host().Load("T", _ => { });
        var e = host.Engine;
        var parent = e.CreateObject("parent");
        // The parent is moved, turned and unevenly scaled, so a world pose worked out without it
        // would not match in the case that uses it.
        parent.Transform.Position = new Vector3(-2f, 0.5f, 7f);
        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.1f);
        parent.Transform.LocalScale = new Vector3(0.8f, 1.2f, 1f);
        var last = Enumerable.Range(0, Volley).Select(_ => e.Copy(recycled)).ToList();
        host.Step();
        foreach (var s in last)
        {
            s.Transform.Position += new Vector3(4, 5, 6);
            s.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 2f);
            s.Transform.LocalScale = new Vector3(3f);
            // The child is changed too, so putting only the root right would not be enough.
            s.GetChild(0).Transform.LocalScale = new Vector3(0.25f);
            e.Destroy(s);
        }
        host.Step();

        var at = new Vector3(1.25f, 0.75f, -3.5f);
        var turn = Quaternion.CreateFromYawPitchRoll(-0.7f, 0.2f, 0.05f);
        var again = e.Copy(recycled, at, turn, underParent ? parent : null);
        var copy = e.Copy(fresh, at, turn, underParent ? parent : null);

        Assert.Contains(again, last);
        // Compares root and child in both local and world terms. The world values would expose a
        // pose remembered from the last life even where the local ones agree.
        foreach (var (a, b) in new[] { (again.Transform, copy.Transform), (again.GetChild(0).Transform, copy.GetChild(0).Transform) })
        {
            Assert.Equal(b.LocalPosition, a.LocalPosition);
            Assert.Equal(b.LocalRotation, a.LocalRotation);
            Assert.Equal(b.LocalScale, a.LocalScale);
            Assert.Equal(b.Position, a.Position);
            Assert.Equal(b.Rotation, a.Rotation);
        }
    }

    /// <summary>
    /// Each copy is given two ends, one in a second and one now. The immediate one recycles it,
    /// while the delayed request is still due at a moment when the object may be living its next
    /// life.
    /// </summary>
    [Fact]
    public void A_destroy_asked_for_in_an_earlier_life_does_not_end_the_next()
    {
        var journal = new Journal();
        var template = ShotTemplate(journal);
        using var host = Host().Load("T", _ => { });
        var shots = Enumerable.Range(0, Volley).Select(_ => host.Engine.Copy(template, Vector3.Zero, Quaternion.Identity)).ToList();
        foreach (var s in shots)
        {
            host.Engine.Destroy(s, 1f);
            host.Engine.Destroy(s);
        }
        host.Step();
        Assert.Equal(Volley, host.Engine.RecycledReady);

        var again = host.Engine.Copy(template, Vector3.Zero, Quaternion.Identity);
        host.Engine.Destroy(again, 2f);
        // 1.5 s is past the old request's 1 s but short of the new one's 2 s, so only a leftover
        // request could have ended the copy by now. The further second passes 2 s, and the request
        // made in this life must still work.
        host.StepSeconds(1.5f);
        Assert.True(again.IsLive());
        host.StepSeconds(1f);
        Assert.False(again.IsLive());
    }

    /// <summary>
    /// Here no test code destroys the copies: particles live 0.2 s, so the 0.5 s wait outlasts them
    /// and EndWhenDone ends each object, which must lead to recycling just as Destroy does.
    /// </summary>
    [Fact]
    public void A_burst_that_ends_itself_comes_back_empty_and_plays_again()
    {
        var burst = SceneObject.CreateTemplate("burst");
        burst.RecycleCopies = true;
        var p = burst.AddComponent<ParticleSystem>();
        p.PlayOnCreate = true;
        p.EndWhenDone = true;
        p.BurstOnPlay = 5;
        p.Lifetime = 0.2f;
        using var host = Host().Load("T", _ => { });
        var first = Enumerable.Range(0, Volley).Select(_ => host.Engine.Copy(burst, Vector3.Zero, Quaternion.Identity)).ToList();
        host.Step();
        // Taken after exactly one step, as the second reading is below, so both bursts are
        // compared at the same age.
        var firstBurst = first[0].Require<ParticleSystem>().Particles.Select(q => q.Velocity).ToList();
        Assert.Equal(5, firstBurst.Count);
        host.StepSeconds(0.5f);
        Assert.All(first, o => Assert.False(o.IsLive()));
        Assert.Equal(Volley, host.Engine.RecycledReady);

        var again = host.Engine.Copy(burst, Vector3.Zero, Quaternion.Identity);
        Assert.Contains(again, first);
        // Checked before any step: the copy is handed out with no particles, and PlayOnCreate
        // throws the new burst in the step that follows.
        Assert.Empty(again.Require<ParticleSystem>().Particles);
        host.Step();
        // The same burst a fresh copy would throw, drop for drop.
        Assert.Equal(firstBurst, again.Require<ParticleSystem>().Particles.Select(q => q.Velocity));
    }

    [Fact]
    public void After_a_frame_that_destroys_thousands_the_next_frame_still_copies_from_the_recycled_ones()
    {
        var template = BurstTemplate();
        using var host = Host().Load("T", _ => { });
        // One more than the threshold, the smallest number that counts as above it. The copier
        // then asks during the very next frame, so the sparks must be ready by the time frame
        // calls run.
        var sparks = Enumerable.Range(0, Engine.SweepNextFrameAbove + 1).Select(_ => host.Engine.Copy(template)).ToList();
        host.Step();
        foreach (var s in sparks) host.Engine.Destroy(s);
        host.Step();

        var copier = host.Engine.CreateObject("copier").AddComponent<CopiesOnFrame>();
        copier.Template = template;
        host.Step();
        Assert.Contains(copier.Made, sparks);
        Assert.Equal(sparks.Count - 1, host.Engine.RecycledReady);
        // Made is the only particle system listed, so neither the waiting sparks nor their
        // components are still found by type.
        Assert.Equal([copier.Made!], host.Engine.All<ParticleSystem>().Select(p => p.Object));
    }

    /// <summary>
    /// Each case spoils an otherwise recyclable template in one way. The strings must match the
    /// conditions below exactly: an unmatched one would leave the template as it was, and the
    /// volley would be recycled after all.
    /// </summary>
    [Theory]
    [InlineData("a component with state of its own")]
    [InlineData("a routine was started on it")]
    [InlineData("the template doesn't ask for it")]
    public void Copies_that_could_carry_their_past_are_never_recycled(string why)
    {
        var journal = new Journal();
        var template = ShotTemplate(journal);
        if (why == "a component with state of its own") template.AddComponent<Tally>();
        if (why == "a routine was started on it") template.AddComponent<Waiter>();
        if (why == "the template doesn't ask for it") template.RecycleCopies = false;
        using var host = Host().Load("T", _ => { });
        var first = FireAndEnd(host, template, Vector3.Zero);

        Assert.Equal(0, host.Engine.RecycledReady);
        Assert.DoesNotContain(host.Engine.Copy(template, Vector3.Zero, Quaternion.Identity), first);
    }

    /// <summary>
    /// Batches come back as a stack, the last one swept first, but inside a batch the copies keep
    /// the order they were destroyed in. Those made by KeepReady are used only when no returned
    /// copy is left.
    /// </summary>
    [Fact]
    public void The_copies_back_last_serve_first_each_sweep_in_order_and_those_made_ahead_after_them()
    {
        var template = ShotTemplate(new Journal());
        using var host = Host().Load("T", _ => { });
        var e = host.Engine;
        // Apart, so the step finds no pairs among thousands.
        List<SceneObject> Take(int n) => Enumerable.Range(0, n).Select(i => e.Copy(template, new Vector3(i, 0, 0), Quaternion.Identity)).ToList();
        // Each call ends one batch and steps once, so every batch gets a sweep of its own.
        void End(IEnumerable<SceneObject> shots)
        {
            foreach (var s in shots) e.Destroy(s);
            host.Step();
        }
        var (a, b, c) = (Take(Volley), Take(Volley), Take(Volley));
        host.Step();
        End(a);
        End(b);
        // KeepReady takes a total, not an addition: 2200 are waiting after a and b, so asking for
        // 2203 makes three more.
        e.KeepReady(template, e.RecycledReady + 3);
        var firstOfB = Take(100);
        End(c);

        // Takes all that is waiting: 1100 of c, the 1000 left of b, 1100 of a and the three made
        // ahead, 3203 in all.
        var taken = Take(3 * Volley - 100 + 3);

        Assert.Equal(b.Take(100), firstOfB);
        Assert.Equal(c.Concat(b.Skip(100)).Concat(a), taken.Take(3 * Volley - 100));
        Assert.DoesNotContain(taken.TakeLast(3), s => a.Contains(s) || b.Contains(s) || c.Contains(s));
    }

    /// <summary>
    /// With recycling off, KeepReady makes nothing, and the later copy must still behave the same;
    /// hence the expected 0 and the floor at zero further down.
    /// </summary>
    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 0)]
    public void Copies_made_ahead_wait_unseen_then_start_as_fresh_copies(bool recycles, int ready)
    {
        var journal = new Journal();
        var template = ShotTemplate(journal);
        template.RecycleCopies = recycles;
        using var host = Host().Load("T", e =>
        {
            var wall = e.CreateObject("wall");
            wall.Transform.Position = new Vector3(0, 0, 10);
            wall.AddComponent<SphereVolume>().Radius = 1f;
        });
        host.Engine.KeepReady(template, 3);
        // Asking for fewer than are waiting neither adds to them nor drops any, so three stay
        // ready.
        host.Engine.KeepReady(template, 2);
        host.Step();
        Assert.Equal(ready, host.Engine.RecycledReady);
        Assert.DoesNotContain(host.Engine.Objects, o => o.Name == "shot");
        Assert.Null(host.Engine.FindWithTag("Shot"));
        // Waiting copies have not had OnCreated called, even after a step; the call comes once the
        // copy is really handed out.
        Assert.Empty(journal);

        var shot = host.Engine.Copy(template, new Vector3(0, 0, 10), Quaternion.Identity);
        Assert.Equal(Math.Max(0, ready - 1), host.Engine.RecycledReady);
        host.Step();
        Assert.Equal(["created shot", "first shot", "hit shot"], journal);
        Assert.Same(shot.GetChild(0), shot.Require<Shot>().Tip);
        Assert.Same(shot, host.Engine.FindWithTag("Shot"));
        Assert.Single(host.Engine.Objects, o => o.Name == "shot");
    }

    /// <summary>
    /// Either side can change after a copy was destroyed: the template, or the waiting object
    /// through a reference someone kept. Both are tried on the root and one level down, so
    /// comparing only the root's components would not do.
    /// </summary>
    [Theory]
    [InlineData("the template gained a component")]
    [InlineData("a part of the template gained a child")]
    [InlineData("the waiting copy gained a component")]
    [InlineData("a part of the waiting copy lost its child")]
    public void A_waiting_copy_whose_tree_no_longer_matches_its_template_is_not_refilled(string change)
    {
        var journal = new Journal();
        var template = ShotTemplate(journal);
        // Gives the tip a child of its own, so there is something below the root's children to
        // lose.
        template.GetChild(0).CreateChild("spark");
        using var host = Host().Load("T", _ => { });
        var first = FireAndEnd(host, template, Vector3.Zero);
        var waiting = first[^1];
        switch (change)
        {
            case "the template gained a component": template.AddComponent<Tally>(); break;
            case "a part of the template gained a child": template.GetChild(0).CreateChild("flash"); break;
            case "the waiting copy gained a component": waiting.AddComponent<Tally>(); break;
            case "a part of the waiting copy lost its child": waiting.GetChild(0).GetChild(0).Transform.SetParent(null); break;
        }

        // Every other waiting copy still has the old shape too when the template changed; the one changed itself is passed over.
        var copies = Enumerable.Range(0, Volley).Select(_ => host.Engine.Copy(template, Vector3.Zero, Quaternion.Identity)).ToList();
        bool templateChanged = change.StartsWith("the template") || change.StartsWith("a part of the template");
        // After a template change none of the 1100 fits. After a change to one waiting copy the
        // other 1099 are reused, and the last request gets a new object.
        Assert.Equal(templateChanged ? 0 : Volley - 1, copies.Count(first.Contains));
        Assert.DoesNotContain(waiting, copies);
        Assert.All(copies, c => Assert.Equal(template.ComponentList.Count, c.ComponentList.Count));
        Assert.All(copies, c => Assert.Equal(template.GetChild(0).ChildCount, c.GetChild(0).ChildCount));
    }

    /// <summary>
    /// Only the soldiers are destroyed; the bursts end as their children. They must still be
    /// recycled, and be cut loose from the dead parents, or a later copy would start out under one.
    /// </summary>
    [Fact]
    public void A_recycled_copy_that_goes_down_with_its_parent_serves_again_apart_from_it()
    {
        var burst = BurstTemplate();
        using var host = Host().Load("T", _ => { });
        var soldiers = Enumerable.Range(0, Volley).Select(_ => host.Engine.CreateObject("soldier")).ToList();
        var bursts = soldiers.Select(s => host.Engine.Copy(burst, Vector3.Zero, Quaternion.Identity, s)).ToList();
        host.Step();
        foreach (var s in soldiers) host.Engine.Destroy(s);
        host.Step();

        Assert.All(bursts, b => Assert.False(b.IsLive()));
        Assert.Equal(Volley, host.Engine.RecycledReady);
        Assert.All(soldiers, s => Assert.Equal(0, s.ChildCount));
        var again = host.Engine.Copy(burst);
        Assert.Contains(again, bursts);
        Assert.Null(again.Parent);
        Assert.True(again.IsLive());
    }
}
