/*
 * Checks how trigger volumes, physics bodies and transforms behave, by building small scenes in a
 * headless host, changing something and comparing what follows. In the touch tests, recorders
 * write lines such as "m.trigger:wall" (the told part's label, then the other object's name) to a
 * shared Journal, so both the count and the order of calls can be checked. Physics takes up a
 * changed place when the host steps, so those tests step before they read the log. The transform
 * tests compare poses, some of them kept from earlier, with ones worked out afresh, mostly without
 * any tolerance, because a shortcut has to give the same floats as the full calculation.
 */
using System.Numerics;
using HerdRun.Platform;
using static HerdRun.Tests.Platform.EngineTestKit;

namespace HerdRun.Tests.Platform;

public class TriggerAndTransformTests
{
    /// <summary>
    /// The mover advances one unit a step and the wall fills z 4.5 to 5.5, so an overlap can last
    /// for several steps. Exactly one line for each side therefore shows that a pair is reported
    /// when it begins to overlap and not again while it lasts.
    /// </summary>
    [Fact]
    public void A_pair_enters_once_per_overlap_on_both_sides_and_again_after_separating()
    {
        var log = new Journal();
        SceneObject? mover = null, wall = null, twin = null;
        using var host = Host().Load("T", e =>
        {
            mover = e.CreateObject("mover");
            mover.AddComponent<SphereVolume>().Radius = 0.5f;
            Add(mover, log, "m");
            wall = e.CreateObject("wall");
            wall.Transform.Position = new Vector3(0, 0, 5);
            wall.AddComponent<BoxVolume>().Size = new Vector3(4, 4, 1);
            Add(wall, log, "w");
            // Stands at the origin, where the mover starts, so only the layer rule keeps these two
            // from meeting.
            twin = e.CreateObject("twin");
            twin.AddComponent<SphereVolume>().Layer = 3;
            Add(twin, log, "t");
        });
        // Must come before the first step, which would otherwise find the mover and the twin in
        // the same place.
        host.Engine.Physics.Layers.SetMeet(0, 3, false);
        host.Step();
        log.Clear();
        // Run through the wall and out, then back in.
        for (int i = 0; i < 10; i++) { mover!.Transform.Position += new Vector3(0, 0, 1); host.Step(); }
        Assert.Equal(["m.trigger:wall", "w.trigger:mover"], log.Where(l => l.Contains("trigger")));
        log.Clear();
        // The mover had run on to z 10, clear of the wall, so this jump back into it begins a new
        // overlap: two lines, one for each side, however many of the three steps it lasts.
        mover!.Transform.Position = new Vector3(0, 0, 5);
        host.Step(3);
        Assert.Equal(2, log.Count(l => l.Contains("trigger")));

        // An inactive volume meets nothing; coming back while overlapping is a new entry.
        log.Clear();
        wall!.SetActive(false);
        host.Step(2);
        wall.SetActive(true);
        host.Step(2);
        Assert.Equal(["m.trigger:wall"], log.Where(l => l.StartsWith("m.trigger")));
        Assert.DoesNotContain(log, l => l.StartsWith("t.trigger")); // layer 3 meets neither
    }

    /// <summary>
    /// Making room must carry over the pairs that touch at that moment. If it forgot them, the next
    /// step would take the resting overlap for a new one and tell "a" of "b" a second time.
    /// </summary>
    [Fact]
    public void Room_made_for_contacts_keeps_the_pairs_touching_now()
    {
        var log = new Journal();
        SceneObject? a = null;
        using var host = Host().Load("T", e =>
        {
            a = e.CreateObject("a");
            a.AddComponent<SphereVolume>();
            Add(a, log, "a");
            e.CreateObject("b").AddComponent<SphereVolume>();
        });
        host.Step(2);
        Assert.Equal(["a.trigger:b"], log.Where(l => l.Contains("trigger")));
        log.Clear();

        host.Engine.Physics.KeepRoomForContacts(10_000);
        // The largest possible request has to go through as well, without throwing and without
        // losing the pair.
        host.Engine.Physics.KeepRoomForContacts(int.MaxValue);
        host.Step(2);
        Assert.DoesNotContain(log, l => l.Contains("trigger"));
        // Parting and meeting again shows that the pair is still followed after the room was made:
        // had its end been missed, the return would log nothing.
        a!.Transform.Position = new Vector3(5, 0, 0);
        host.Step();
        a.Transform.Position = Vector3.Zero;
        host.Step();
        Assert.Equal(["a.trigger:b"], log.Where(l => l.Contains("trigger")));
    }

    // A member of a crowd, kept still for a while, then brought onto an enemy by one change of what its world
    // shape hangs on: the change must be seen on the next step however it came.
    [Theory]
    [InlineData("the crowd moves")]
    [InlineData("the member moves in the crowd")]
    [InlineData("the crowd turns")]
    [InlineData("the radius grows")]
    [InlineData("the centre shifts")]
    [InlineData("the member changes crowds")]
    [InlineData("the crowd is put under a moved object")]
    [InlineData("the object the crowd stands under moves")]
    [InlineData("the crowd moves after it turned")]
    [InlineData("the member and then the crowd move in one frame")]
    public void A_still_volume_meets_as_soon_as_what_places_it_changes(string change)
    {
        // The radii add up to 1, and the member at (3,0,0) is about 4.24 from the enemy at
        // (0,0,3), so nothing meets at first. Nearly every change below puts the member's centre
        // exactly on the enemy: moving the crowd to (-3,0,3), for example, gives (-3,0,3) +
        // (3,0,0) = (0,0,3).
        var log = new Journal();
        SceneObject? crowd = null, member = null, holder = null;
        using var host = Host().Load("T", e =>
        {
            crowd = e.CreateObject("crowd");
            member = e.CreateObject("member", crowd);
            member.Transform.LocalPosition = new Vector3(3, 0, 0);
            member.AddComponent<SphereVolume>().Radius = 0.5f;
            Add(member, log, "m");
            var enemy = e.CreateObject("enemy");
            enemy.Transform.Position = new Vector3(0, 0, 3);
            enemy.AddComponent<SphereVolume>().Radius = 0.5f;
            holder = e.CreateObject("holder");
            holder.Transform.Position = new Vector3(-3, 0, 3);
            // The base stands at the origin, so hanging the crowd under it moves nothing yet; it
            // only adds a level above the crowd whose later move has to reach the member.
            if (change == "the object the crowd stands under moves") crowd.Transform.SetParent(e.CreateObject("base").Transform);
            // Turned a quarter, the member stands behind the crowd, six from the enemy.
            if (change == "the crowd moves after it turned") crowd.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        });
        // Several steps with nothing changing, so that the volume really has been still by the
        // time the change comes. The check after them makes sure that the touch found at the end
        // is owed to the change.
        host.Step(6);
        Assert.DoesNotContain("m.trigger:enemy", log);

        var volume = member!.Require<SphereVolume>();
        switch (change)
        {
            case "the crowd moves": crowd!.Transform.Position = new Vector3(-3, 0, 3); break;
            case "the member moves in the crowd": member.Transform.LocalPosition = new Vector3(0, 0, 3); break;
            // A quarter turn the other way takes the member's (3,0,0) to (0,0,3), while the
            // crowd's own place stays the same.
            case "the crowd turns": crowd!.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2); break;
            // The one case where no centre moves: 4.5 + 0.5 = 5 now reaches over the distance of
            // 4.24.
            case "the radius grows": volume.Radius = 4.5f; break;
            case "the centre shifts": volume.Center = new Vector3(-3, 0, 3); break;
            // With keepWorld false the local (3,0,0) is kept and read under the holder at
            // (-3,0,3), which lands the member on the enemy. Keeping the world place would leave
            // it where it was and nothing would meet.
            case "the member changes crowds": member.Transform.SetParent(holder!.Transform, keepWorld: false); break;
            case "the crowd is put under a moved object": crowd!.Transform.SetParent(holder!.Transform, keepWorld: false); break;
            case "the object the crowd stands under moves": crowd!.Parent!.Transform.Position = new Vector3(-3, 0, 3); break;
            // The turned member sits at (0,0,-3) from its crowd, so a crowd at (0,0,6) brings it
            // to (0,0,3). An offset remembered from before the turn would put it at (3,0,6) and
            // miss.
            case "the crowd moves after it turned": crowd!.Transform.Position = new Vector3(0, 0, 6); break;
            case "the member and then the crowd move in one frame":
                // Both changes have to count. The member's alone leaves it at (6,0,0), the crowd's
                // alone at (-3,0,3), and neither touches the enemy; together they give (0,0,3).
                member.Transform.LocalPosition = new Vector3(6, 0, 0);
                crowd!.Transform.Position = new Vector3(-6, 0, 3);
                break;
        }
        host.Step(2);
        Assert.Contains("m.trigger:enemy", log);
    }

    // A soldier walking in its crowd has its world shapes carried from its new place alone: whatever else changed
    // around it, what the world keeps must be the shape worked out from scratch, bit for bit.
    [Theory]
    [InlineData("the soldier walks")]
    [InlineData("the soldier walks twice between steps")]
    [InlineData("the soldier walks as the crowd turns")]
    [InlineData("the crowd turns, then the soldier walks")]
    [InlineData("the soldier walks and turns")]
    [InlineData("the soldier walks as the crowd grows")]
    [InlineData("the soldier walks as the crowd moves")]
    [InlineData("the soldier walks as its centre shifts")]
    [InlineData("the soldier walks, then joins another crowd")]
    [InlineData("the crowd is put under another object, then the soldier walks")]
    [InlineData("the soldier leaves its crowd, then walks")]
    public void A_walking_soldiers_kept_shapes_are_the_fresh_ones(string change)
    {
        SceneObject? crowd = null, soldier = null, other = null;
        // Three volumes that hang on the soldier in different ways: a sphere with its centre off
        // the object's, a box left at its defaults, and a sphere on a child one level further
        // down.
        var volumes = new List<TriggerVolume>();
        using var host = Host().Load("T", e =>
        {
            crowd = e.CreateObject("crowd");
            // Uneven numbers, a tilted turn and a different scale on each axis make the results
            // round, so a calculation done in another order is likely to show in the last bits.
            crowd.Transform.Position = new Vector3(1.7f, 0.3f, -22.9f);
            crowd.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(2.6f, 0.1f, -0.05f);
            crowd.Transform.LocalScale = new Vector3(1.1f, 0.9f, 1.3f);
            soldier = e.CreateObject("soldier", crowd);
            soldier.Transform.LocalPosition = new Vector3(-0.37f, 0, 3.3f);
            soldier.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.9f);
            soldier.Transform.LocalScale = new Vector3(0.8f, 1.2f, 0.7f);
            var body = soldier.AddComponent<SphereVolume>();
            body.Center = new Vector3(0.1f, 0.6f, -0.05f);
            body.Radius = 0.33f;
            volumes.Add(body);
            volumes.Add(soldier.AddComponent<BoxVolume>());
            var head = e.CreateObject("head", soldier);
            head.Transform.LocalPosition = new Vector3(0, 1.7f, 0.2f);
            volumes.Add(head.AddComponent<SphereVolume>());
            other = e.CreateObject("other");
            other.Transform.Position = new Vector3(-5, 0, 4);
            other.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.4f);
        });
        // The physics world must already keep shapes for these volumes, or the step after the
        // change would work them out for the first time and the test would say nothing about
        // carrying them along.
        host.Step(2);
        var walk = new Vector3(0.013f, 0, -0.021f);
        var t = soldier!.Transform;
        switch (change)
        {
            // Position is the place in the world, so under a turned and scaled crowd the write has
            // to be taken back through the parent to reach the soldier's local place.
            case "the soldier walks": t.Position += walk; break;
            case "the soldier walks twice between steps": t.Position += walk; t.Position += walk; break;
            case "the soldier walks as the crowd turns":
                t.Position += walk;
                crowd!.Transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
                break;
            case "the crowd turns, then the soldier walks":
                crowd!.Transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
                // The step lets physics take up the crowd's turn by itself, so that the walk is
                // the only change left for the next step. The case before it leaves both changes
                // to the same step.
                host.Step();
                t.Position += walk;
                break;
            case "the soldier walks and turns": t.Position += walk; t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.9f); break;
            case "the soldier walks as the crowd grows": t.Position += walk; crowd!.Transform.LocalScale = new Vector3(1.6f); break;
            case "the soldier walks as the crowd moves": t.Position += walk; crowd!.Transform.Position += new Vector3(0, 0, 0.4f); break;
            case "the soldier walks as its centre shifts": t.Position += walk; volumes[0].Center = new Vector3(0, 0.2f, 0.3f); break;
            case "the soldier walks, then joins another crowd":
                t.Position += walk;
                t.SetParent(other!.Transform);
                break;
            case "the crowd is put under another object, then the soldier walks":
                crowd!.Transform.SetParent(other!.Transform);
                host.Step();
                t.Position += walk;
                break;
            case "the soldier leaves its crowd, then walks":
                t.SetParent(null);
                host.Step();
                t.Position += walk;
                break;
        }
        // Only one step is given: the kept shapes have to be right on the first step after the
        // change, not some steps later.
        host.Step();

        // WorldShape is the side worked out from the transforms, KeptShapeOf the one physics
        // holds. All three volumes are checked, since a change can reach the soldier's own and
        // miss the one on its head.
        foreach (var v in volumes)
            Assert.Equal(Bits(v.WorldShape()), Bits(host.Engine.Physics.KeptShapeOf(v)));
    }

    /// <summary>
    /// Writes a shape as text with its floats as raw bits, so the comparison allows no rounding
    /// difference, tells 0 from -0, and shows in a failure message which part is off.
    /// </summary>
    private static string Bits(VolumeShape s) =>
        $"{s.Layer} {s.IsBox} {BitsOf(s.Center)} {BitConverter.SingleToInt32Bits(s.Radius):x} {BitsOf(s.HalfSize)}";

    private static string BitsOf(Vector3 v) =>
        $"{BitConverter.SingleToInt32Bits(v.X):x},{BitConverter.SingleToInt32Bits(v.Y):x},{BitConverter.SingleToInt32Bits(v.Z):x}";

    // A running crowd moves its members by what it keeps of them: a member that left must stay where it is, one that
    // joined must move with the rest.
    [Fact]
    public void A_moving_crowd_carries_the_members_it_has_now()
    {
        // The crowd's last run to (-3,0,3) puts whatever stands at its local (3,0,0) on the enemy
        // at (0,0,3). The run is made twice: once after "first" has left that spot, when nothing
        // may meet, and once after "second" has taken it, when exactly one touch must come.
        var log = new Journal();
        SceneObject? crowd = null, holder = null;
        using var host = Host().Load("T", e =>
        {
            crowd = e.CreateObject("crowd");
            var first = e.CreateObject("first", crowd);
            first.Transform.LocalPosition = new Vector3(3, 0, 0);
            first.AddComponent<SphereVolume>().Radius = 0.5f;
            // One that stays, far behind, so the crowd still carries volumes when the first leaves.
            var rear = e.CreateObject("rear", crowd);
            rear.Transform.LocalPosition = new Vector3(0, 0, -20);
            rear.AddComponent<SphereVolume>().Radius = 0.5f;
            var enemy = e.CreateObject("enemy");
            enemy.Transform.Position = new Vector3(0, 0, 3);
            enemy.AddComponent<SphereVolume>().Radius = 0.5f;
            Add(enemy, log, "e");
            holder = e.CreateObject("holder");
        });
        var engine = host.Engine;
        void RunTo(Vector3 at) { crowd!.Transform.Position = at; host.Step(2); }
        // Two runs with "first" still a member, so the crowd has already carried it before it
        // leaves. At the end "first" stands at (3,0,0), about 4.24 from the enemy.
        RunTo(new Vector3(0, 0, -10));
        RunTo(Vector3.Zero);

        // Crowd and holder are both at the origin here, so the change of parent does not move
        // "first". If the crowd still carried it, the next run would bring it onto the enemy.
        engine.Objects.First(o => o.Name == "first").Transform.SetParent(holder!.Transform);
        host.Step(2);
        RunTo(new Vector3(-3, 0, 3));
        Assert.DoesNotContain(log, l => l.Contains("trigger"));

        RunTo(Vector3.Zero);
        // Joins while the crowd stands at the origin again and after its members have been carried
        // several times, so the newcomer has to get into what the crowd already keeps.
        var second = engine.CreateObject("second", crowd);
        second.Transform.LocalPosition = new Vector3(3, 0, 0);
        second.AddComponent<SphereVolume>().Radius = 0.5f;
        host.Step(2);
        RunTo(new Vector3(-3, 0, 3));
        Assert.Equal(["e.trigger:second"], log.Where(l => l.Contains("trigger")));
    }

    // Adds a part that handles touches too, as it is touched.
    private sealed class Grower : Behaviour
    {
        /// <summary>
        /// Set by the tests right after AddComponent, before any touch can come.
        /// </summary>
        public Journal? Journal;

        protected override void OnTriggerEntered(TriggerVolume other)
        {
            Journal?.Add("grower.trigger");
            // Runs while the touch is still being told, and once for each touch, so the object
            // gains a further "late" part every time. The new part stands behind those already
            // there.
            EngineTestKit.Add(Object, Journal!, "late");
        }
    }

    // Every part that handles touches is told in the order of the parts, whatever stands between them (past the 64
    // a touch looks up by place too); one that joins in a touch is told from the next one on.
    [Theory]
    [InlineData(0, false)]
    [InlineData(3, false)]
    [InlineData(70, false)]
    [InlineData(3, true)]
    [InlineData(70, true)]
    public void A_touch_is_told_to_each_part_that_handles_it_in_order(int between, bool oneJoins)
    {
        var log = new Journal();
        using var host = Host().Load("T", e =>
        {
            var a = e.CreateObject("a");
            Add(a, log, "first");
            // Parts that write nothing to the log and only push "last" further back. With 70 of
            // them it stands beyond the first 64 places, with 3 well within them.
            for (int i = 0; i < between; i++) a.AddComponent<ParticleSystem>();
            if (oneJoins) a.AddComponent<Grower>().Journal = log;
            a.AddComponent<SphereVolume>();
            Add(a, log, "last");
            var b = e.CreateObject("b");
            b.Transform.Position = new Vector3(0, 0, 3);
            b.AddComponent<SphereVolume>();
        });
        host.Step();
        // Brought over only after a step spent apart, so the touch comes when all the parts are
        // already in place.
        host.Engine.Objects.First(o => o.Name == "b").Transform.Position = Vector3.Zero;
        host.Step(2);
        // A "late.trigger:b" line is missing on purpose: the part that joined during the touch
        // must not hear of it, even though it stands behind parts that are still being told.
        string[] told = oneJoins ? ["first.trigger:b", "grower.trigger", "last.trigger:b"] : ["first.trigger:b", "last.trigger:b"];
        Assert.Equal(told, log.Where(l => l.Contains("trigger")));
    }

    // The only part that handles touches adds another as it is touched: that one hears of the next touch, not this one.
    [Fact]
    public void A_sole_part_that_adds_one_leaves_it_for_the_next_touch()
    {
        var log = new Journal();
        SceneObject? a = null, b = null;
        using var host = Host().Load("T", e =>
        {
            a = e.CreateObject("a");
            a.AddComponent<SphereVolume>();
            a.AddComponent<Grower>().Journal = log;
            b = e.CreateObject("b");
            b.Transform.Position = new Vector3(0, 0, 3);
            b.AddComponent<SphereVolume>();
        });
        // Brings b onto a and takes it away again. Ending apart matters, because the next call
        // then makes a new overlap and not the rest of an old one.
        void Touch()
        {
            b!.Transform.Position = Vector3.Zero;
            host.Step(2);
            b.Transform.Position = new Vector3(0, 0, 3);
            host.Step(2);
        }
        Touch();
        Assert.Equal(["grower.trigger"], log.Where(l => l.Contains("trigger")));
        Touch();
        // The second touch reaches the grower and the part added in the first one. It also adds
        // another "late", which stays silent until a third touch, hence three lines in all and not
        // four.
        Assert.Equal(["grower.trigger", "grower.trigger", "late.trigger:b"], log.Where(l => l.Contains("trigger")));
    }

    /// <summary>
    /// The first touch is told while "a" has a single part to tell. Whatever the engine remembers
    /// from it about who handles touches must take in the part added later, or "added" would hear
    /// nothing.
    /// </summary>
    [Fact]
    public void A_part_added_after_a_touch_is_told_of_the_next()
    {
        var log = new Journal();
        SceneObject? a = null, b = null;
        using var host = Host().Load("T", e =>
        {
            a = e.CreateObject("a");
            a.AddComponent<SphereVolume>();
            Add(a, log, "first");
            b = e.CreateObject("b");
            b.AddComponent<SphereVolume>();
        });
        host.Step(2);
        b!.Transform.Position = new Vector3(0, 0, 3);
        host.Step(2);
        Add(a!, log, "added");
        b.Transform.Position = Vector3.Zero;
        host.Step(2);
        // The first line is from the overlap at the start, when both stood at the origin; the
        // other two are from the second touch, in the order of the parts.
        Assert.Equal(["first.trigger:b", "first.trigger:b", "added.trigger:b"], log.Where(l => l.Contains("trigger")));
    }

    /// <summary>
    /// Turning off a behaviour silences that behaviour alone. The volume on the same object stays
    /// on, so the pair still meets and the other side is told as usual.
    /// </summary>
    [Fact]
    public void Trigger_calls_skip_disabled_behaviours()
    {
        var log = new Journal();
        Recorder? sleeper = null;
        using var host = Host().Load("T", e =>
        {
            var a = e.CreateObject("a");
            a.AddComponent<SphereVolume>();
            sleeper = Add(a, log, "a");
            sleeper.enabled = false;
            var b = e.CreateObject("b");
            b.Transform.Position = new Vector3(0, 0, 3);
            b.AddComponent<SphereVolume>();
            Add(b, log, "b");
        });
        host.Step();
        // The sleeper has been disabled since the scene was built, so it is already off when the
        // two meet.
        host.Engine.Objects.First(o => o.Name == "b").Transform.Position = Vector3.Zero;
        host.Step(2);
        Assert.Equal(["b.trigger:a"], log.Where(l => l.Contains("trigger")));
    }

    /// <summary>
    /// An impulse changes velocity by itself divided by the mass, here 10 / 2 = 5 along z. The
    /// velocity is compared exactly, so nothing may slow the body on its way, while the place gets
    /// a small range around the 5 units it covers in a second.
    /// </summary>
    [Fact]
    public void Physics_bodies_take_impulses_and_move_every_step()
    {
        PhysicsBody? body = null;
        using var host = Host().Load("T", e =>
        {
            body = e.CreateObject("bullet").AddComponent<PhysicsBody>();
            body.Mass = 2;
        });
        body!.AddImpulse(new Vector3(0, 0, 10));
        host.StepSeconds(1f);
        Assert.Equal(5f, body.Velocity.Z);
        Assert.InRange(body.Transform.Position.Z, 4.8f, 5.1f);
    }

    /// <summary>
    /// Follows one child through its life: placed under a parent, taken off it, turned towards a
    /// point and moved along its own axes. Each stage starts from the result of the one before, so
    /// the order of the blocks matters.
    /// </summary>
    [Fact]
    public void Transforms_compose_reparent_and_turn_to_face_a_point()
    {
        using var host = Host().Load("T", _ => { });
        var e = host.Engine;
        var parent = e.CreateObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2); // forward becomes +x
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = e.CreateObject("c", parent);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // Scale comes first, then the turn, then the parent's place: (0,0,1) doubles to (0,0,2),
        // turns to (2,0,0) and lands at (12,0,0). Going back through InverseTransformPoint below
        // has to undo all three.
        AssertNear(new Vector3(12, 0, 0), child.Transform.Position);
        AssertNear(Vector3.UnitX, child.Transform.Forward);
        AssertNear(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(child.Transform.Position));

        // Without a parent the local values are the world values, so the child has to take over
        // the parent's scale of 2 to look the same as before.
        child.Transform.SetParent(null, keepWorld: true);
        AssertNear(new Vector3(12, 0, 0), child.Transform.Position);
        AssertNear(new Vector3(2, 2, 2), child.Transform.LocalScale);

        child.Transform.LookAt(new Vector3(12, 0, -5));
        AssertNear(-Vector3.UnitZ, child.Transform.Forward);
        AssertNear(Vector3.UnitY, child.Transform.Up);
        // The child now faces -z, so two units forward lead to z -2. Its scale of 2 does not
        // stretch the distance, or it would end at -4.
        child.Transform.Translate(new Vector3(0, 0, 2)); // along its own forward
        AssertNear(new Vector3(12, 0, -2), child.Transform.Position);
    }

    /// <summary>
    /// GetPositionAndRotation gets both values in one go, and they must equal what the Position and
    /// Rotation getters give. Depth 0 asks the root itself, the larger depths a chain of children
    /// below it.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(3, false)]
    [InlineData(0, true)]
    [InlineData(4, true)]
    public void Position_and_rotation_from_one_walk_are_the_bits_of_the_two_getters(int depth, bool bodyMovesRoot)
    {
        using var host = Host().Load("T", _ => { });
        var e = host.Engine;
        var root = e.CreateObject("root");
        root.Transform.Position = new Vector3(3.1f, -0.7f, 12.9f);
        root.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, -1.1f, 0.45f);
        if (bodyMovesRoot)
        {
            // A shot's root: its place lives in the physics world's arrays once it has moved there.
            root.AddComponent<PhysicsBody>().AddImpulse(new Vector3(1.3f, 0.2f, 40f));
            // The body has to have moved the root by the time the pose is asked for, so a place
            // written before these steps would be out of date.
            host.Step(3);
        }
        var t = root.Transform;
        for (int i = 0; i < depth; i++)
        {
            // Each child hangs under the last one, so t ends at the deepest. Every level gets its
            // own offset, turn and uneven scale, and none of them cancels out another.
            var child = e.CreateObject("c" + i, t.Object);
            child.Transform.LocalPosition = new Vector3(0.22f * (i + 1), 0.62f, -0.35f / (i + 1));
            child.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1, i, 2)), 0.7f + i);
            child.Transform.LocalScale = new Vector3(1f + 0.1f * i, 0.9f, 1.3f);
            t = child.Transform;
        }

        // Asked before the two getters are read, so it can't lean on anything they may have worked
        // out.
        t.GetPositionAndRotation(out var position, out var rotation);

        Assert.Equal(t.Position, position);
        Assert.Equal(t.Rotation, rotation);
    }

    // A muzzle three levels down, its pose kept, then one change somewhere on its way up (or beside it): the kept pose
    // must give what a fresh walk gives, bit for bit.
    [Theory]
    [InlineData("nothing")]
    [InlineData("move the root")]
    [InlineData("move the root, ask, move it again")]
    [InlineData("move the root, ask, turn it")]
    [InlineData("move the root, ask, scale it")]
    [InlineData("move the root, ask, move the muzzle")]
    [InlineData("turn the middle")]
    [InlineData("scale the muzzle's parent")]
    [InlineData("move the muzzle")]
    [InlineData("move the middle to another root")]
    [InlineData("hang the root under another, then move that")]
    [InlineData("take the muzzle's parent off, then move it")]
    [InlineData("move the middle away and back, then move the old root")]
    [InlineData("copy the tree")]
    public void A_kept_pose_is_the_fresh_walk_after_any_change_above_it(string change)
    {
        using var host = Host().Load("T", _ => { });
        var e = host.Engine;
        var root = e.CreateObject("root");
        root.Transform.Position = new Vector3(3.1f, -0.7f, 12.9f);
        root.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, -1.1f, 0.45f);
        // A chain of root, middle, holder and muzzle. The changes below strike at each of these
        // levels, and "other" stands apart as a second root to move things to.
        var middle = Placed(e, "middle", root, 1);
        var holder = Placed(e, "holder", middle, 2);
        var muzzle = Placed(e, "muzzle", holder, 3);
        var other = e.CreateObject("other");
        other.Transform.Position = new Vector3(-4f, 1.5f, 0.25f);
        other.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.8f);
        var kept = new KeptPose();
        // Fills the kept pose before anything changes. Without this call the Get after the switch
        // would be the first, and there would be no old pose that could be wrongly handed out.
        kept.Get(muzzle.Transform, out _, out _);

        // The muzzle in every case but the copy, which asks for its own.
        var asked = muzzle.Transform;
        switch (change)
        {
            case "nothing": break;
            case "move the root": root.Transform.Position += new Vector3(0, 0, 0.25f); break;
            case "move the root, ask, move it again":
                root.Transform.Position += new Vector3(0, 0, 0.25f);
                // Asking between two changes renews the kept pose, so the second change is the
                // only one left to notice. A pose that only looked for changes since its first use
                // would be caught here.
                kept.Get(muzzle.Transform, out _, out _);
                root.Transform.Position += new Vector3(-1.3f, 0.1f, 7.77f);
                break;
            case "move the root, ask, turn it":
                root.Transform.Position += new Vector3(0, 0, 0.25f);
                kept.Get(muzzle.Transform, out _, out _);
                root.Transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.2f);
                break;
            case "move the root, ask, scale it":
                root.Transform.Position += new Vector3(0, 0, 0.25f);
                kept.Get(muzzle.Transform, out _, out _);
                root.Transform.LocalScale = new Vector3(1.25f);
                break;
            case "move the root, ask, move the muzzle":
                root.Transform.Position += new Vector3(0, 0, 0.25f);
                kept.Get(muzzle.Transform, out _, out _);
                muzzle.Transform.LocalPosition += Vector3.UnitY;
                break;
            case "turn the middle": middle.Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.1f); break;
            case "scale the muzzle's parent": holder.Transform.LocalScale = new Vector3(1.5f); break;
            case "move the muzzle": muzzle.Transform.LocalPosition += Vector3.UnitX; break;
            // With keepWorld false the muzzle really moves with its new root; keeping the world
            // pose would leave little for a stale one to get wrong.
            case "move the middle to another root": middle.Transform.SetParent(other.Transform, keepWorld: false); break;
            case "hang the root under another, then move that":
                // The chain gains a level on top after the pose was first kept. The later move is
                // made on "other", so it is noticed only if the new top of the chain is watched
                // too.
                root.Transform.SetParent(other.Transform);
                kept.Get(muzzle.Transform, out _, out _);
                other.Transform.Position += new Vector3(2, 0, 0);
                break;
            case "take the muzzle's parent off, then move it":
                // The opposite case: the chain gets shorter and the holder becomes a root of its
                // own, whose later move still has to reach the muzzle.
                holder.Transform.SetParent(null);
                kept.Get(muzzle.Transform, out _, out _);
                holder.Transform.Position += new Vector3(0, 1, 0);
                break;
            case "move the middle away and back, then move the old root":
                // Both changes of parent keep the local values, so the middle ends up where it
                // began. The turn of the old root afterwards must still count, although the muzzle
                // had been under another root in between.
                middle.Transform.SetParent(other.Transform, keepWorld: false);
                middle.Transform.SetParent(root.Transform, keepWorld: false);
                kept.Get(muzzle.Transform, out _, out _);
                root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
                break;
            case "copy the tree":
                // The same KeptPose is now asked for a different transform. It must answer for the
                // copy's muzzle, whose tree stands at (9,0,9), and not hand out what it keeps for
                // the first one.
                var copy = e.Copy(root, new Vector3(9, 0, 9), Quaternion.Identity);
                asked = copy.FindInTree("muzzle")!.Transform;
                break;
        }
        kept.Get(asked, out var position, out var rotation);

        // The measure is a fresh walk over the chain, which the test above holds against the
        // separate getters.
        asked.GetPositionAndRotation(out var fresh, out var freshRotation);
        Assert.Equal(fresh, position);
        Assert.Equal(freshRotation, rotation);
    }

    /// <summary>
    /// Gives 18 rows, each of three kinds of root with each of six points. The points sit at the
    /// edges of what a float can hold: 3e38 is still finite, but doubled under the root scaled by
    /// two it overflows to infinity, and 1e-40 is below the smallest normal float.
    /// </summary>
    public static TheoryData<string, float, float, float> PointsUnderARoot()
    {
        var data = new TheoryData<string, float, float, float>();
        (float, float, float)[] points =
        [
            (float.NegativeZero, 0f, float.NegativeZero), (1e-40f, float.NegativeZero, 5f), (3e38f, -3e38f, 1f),
            (float.PositiveInfinity, 1f, 2f), (float.NaN, 0f, 1f), (0.1f, -0.7f, 12.9f),
        ];
        foreach (var root in new[] { "unturned at scale one", "turned a little", "scaled by two" })
            foreach (var (x, y, z) in points) data.Add(root, x, y, z);
        return data;
    }

    // The full turn and scale, as written out by hand, against what the transforms give: bit for bit, negative zeros,
    // tiny and huge numbers, infinities and NaN included.
    [Theory]
    [MemberData(nameof(PointsUnderARoot))]
    public void A_point_under_a_root_and_back_are_the_bits_of_the_full_turn(string root, float x, float y, float z)
    {
        using var host = Host().Load("T", _ => { });
        var e = host.Engine;
        var r = e.CreateObject("root");
        // The negative zero keeps signs in play: -0 + -0 stays -0, but -0 + 0 gives 0, so skipping
        // an addition or a turn can change the bits of the result.
        var place = new Vector3(3.1f, float.NegativeZero, 12.9f);
        r.Transform.Position = place;
        // A thousandth of a radian is small enough to be mistaken for no turn at all, yet it must
        // still be carried out in full.
        if (root == "turned a little") r.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1e-3f);
        if (root == "scaled by two") r.Transform.LocalScale = new Vector3(2f);
        var child = e.CreateObject("child", r);
        var point = new Vector3(x, y, z);
        child.Transform.LocalPosition = point;
        var turn = r.Transform.LocalRotation;
        var scale = r.Transform.LocalScale;

        // Scale, turn and shift are all carried out here, even for a root with no turn and a scale
        // of one. A shorter way through the transforms for such a root is right only if it ends in
        // the same bits.
        var placed = place + Vector3.Transform(point * scale, turn);
        AssertSameBits(placed, child.Transform.Position);
        AssertSameBits(placed, r.Transform.TransformPoint(point));

        // Undoes the steps in reverse order: take off the place, turn back, then divide by the
        // scale. The same numbers are now read as a point in the world, so this is not a round
        // trip of the result above.
        var back = Vector3.Transform(point - place, Quaternion.Inverse(turn));
        back = new Vector3(back.X / scale.X, back.Y / scale.Y, back.Z / scale.Z);
        AssertSameBits(back, r.Transform.InverseTransformPoint(point));
    }

    // Writing a place or a turn back counts as no change only for the very same bits: a negative zero over a positive
    // one is a change (it carries into what is worked out below), the same NaN is none.
    [Theory]
    [InlineData(1f, 2f, 3f, 4f, true, true)]
    [InlineData(-0f, 2f, 3f, 4f, false, false)]
    [InlineData(1f, -0f, 3f, 4f, false, false)]
    [InlineData(1f, 2f, 3.0000002f, 4f, false, false)]
    [InlineData(1f, 2f, 3f, -0f, true, false)]
    [InlineData(float.NaN, 2f, 3f, 4f, true, true)]
    public void Same_bits_are_the_same_floats_bit_for_bit(float x, float y, float z, float w, bool samePlace, bool sameTurn)
    {
        // The place to compare with is (1,2,3), or has NaN as its x when the row does. The row
        // with 3.0000002 is the next float after 3, so even the smallest possible step has to
        // count as a change.
        var place = new Vector3(float.IsNaN(x) ? x : 1f, 2f, 3f);
        Assert.Equal(samePlace, Transform.SameBits(place, new Vector3(x, y, z)));
        // The turn reuses the place as its first three parts and adds a fixed 4. A row that
        // differs only in w is therefore the same place but another turn.
        Assert.Equal(sameTurn, Transform.SameBits(new Quaternion(place, 4f), new Quaternion(x, y, z, w)));
    }

    /// <summary>
    /// Compares the floats as integers, because comparing them as numbers would treat 0 and -0 as
    /// equal. A NaN matches here only if its bits are the same on both sides.
    /// </summary>
    private static void AssertSameBits(Vector3 expected, Vector3 actual)
    {
        int[] Bits(Vector3 v) => [BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z)];
        Assert.Equal(Bits(expected), Bits(actual));
    }

    /// <summary>
    /// Makes a child whose offset, turn and scale all depend on i, so that no two levels of a chain
    /// are alike. For i = 1 the offset is (0.22, 0.62, -0.35) and the scale (1.1, 0.9, 1.3). i must
    /// not be 0, because the z offset divides by it.
    /// </summary>
    private static SceneObject Placed(Engine e, string name, SceneObject parent, int i)
    {
        var o = e.CreateObject(name, parent);
        o.Transform.LocalPosition = new Vector3(0.22f * i, 0.62f, -0.35f / i);
        o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1, i, 2)), 0.7f + i);
        o.Transform.LocalScale = new Vector3(1f + 0.1f * i, 0.9f, 1.3f);
        return o;
    }

    /// <summary>
    /// For results that go through a turn and may be off by a rounding error; the limit is on the
    /// distance between the two points, not on each axis. A NaN fails, since no comparison with it
    /// is true.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
