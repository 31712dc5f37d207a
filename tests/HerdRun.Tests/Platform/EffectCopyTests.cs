/*
 * Plays scripted scenes twice, once with Copy and once with CopyEffect, and compares a text
 * picture of the scene after each frame. Run builds the scene and hooks Play to a Script
 * behaviour, so every case acts from inside the engine's frame calls, then takes a Snapshot once
 * the frame has ended. Play and Run share one Stage, whose root and parent a case may replace, so
 * steps must read them from it each time. What a case reads in mid-frame goes to Seen and is
 * compared after the frames. Two further tests look at the ready copies and at KeptPlace directly.
 */
using System.Numerics;
using HerdRun.Platform;
using static HerdRun.Tests.Platform.EngineTestKit;

namespace HerdRun.Tests.Platform;

/// <summary>
/// An effect copied with <see cref="Engine.CopyEffect"/> is built only when needed, or not at all when its parent goes
/// first: each case runs twice, once with a plain copy, and everything that can be seen must match after every frame.
/// </summary>
public class EffectCopyTests
{
    /// <summary>Runs a step of the case in the frame calls of the given frame.</summary>
    public sealed class Script : Behaviour
    {
        public Action<Engine, int>? Run;
        /// <summary>
        /// Counts this behaviour's own calls from 0. It agrees with the loop counter in Run because
        /// the script object exists before the first Step and no case switches it off.
        /// </summary>
        private int _frame;

        protected override void OnFrame() => Run?.Invoke(Engine, _frame++);
    }

    /// <summary>Runs an action as its object is destroyed.</summary>
    public sealed class OnGone : Behaviour
    {
        /// <summary>
        /// Called at the frame's end, when destroys take effect, so it can change the scene while
        /// other objects still wait for their turn to go.
        /// </summary>
        public Action<Engine>? Run;

        protected override void OnDestroyed() => Run?.Invoke(Engine);
    }

    /// <summary>
    /// Cases feeds every value to the theory, so a new one runs by itself; without an arm for it in
    /// Play, both runs would be idle and the comparison would pass without testing anything.
    /// </summary>
    public enum Case
    {
        ParentStays,
        /// <summary>
        /// Acts in three frames: the tree goes, is rebuilt, and goes again with one more copy asked
        /// for after the Destroy call.
        /// </summary>
        ParentGoesThatFrame,
        ParentGoesNextFrame,
        ChildrenOfTheGoneParentRead,
        ChildrenOfTheGoneParentReadAfterASweep,
        RoomKeptWhileSomeWait,
        ChildrenReadFirst,
        SystemAddedAfter,
        ParentSwitchedOffFirst,
        ParentMovedOutOfTheTreeThatGoes,
        CopiedAsSomethingGoes,
        /// <summary>
        /// The tree holding the effect is itself copied in the same frame, so its copy must come
        /// out as if the effect were a plain child.
        /// </summary>
        LiveParentCopied,
        RunsAtOnePlace,
        TemplateGainsAPartLater,
    }

    private sealed class Stage
    {
        /// <summary>
        /// Not fixed for the run: ParentGoesThatFrame puts a new root and parent here in frame 1.
        /// </summary>
        public required SceneObject Root, Parent, Other, Template;
        /// <summary>
        /// Run adds these after its 40 frame pictures, so a mismatch at index 40 or above comes
        /// from here.
        /// </summary>
        public readonly List<string> Seen = new();
    }

    /// <summary>
    /// A lifetime of 0.25 s is about 15 frames of 0.017 s, well inside the 40 frames that Run
    /// watches.
    /// </summary>
    private static SceneObject Blood(bool recycled)
    {
        var t = SceneObject.CreateTemplate("blood");
        t.RecycleCopies = recycled;
        var p = t.AddComponent<ParticleSystem>();
        p.PlayOnCreate = true;
        p.EndWhenDone = true;
        p.BurstOnPlay = 14;
        p.Lifetime = 0.25f;
        p.Rate = 30;
        return t;
    }

    /// <summary>
    /// The one place where the two runs part ways, except in CopiedAsSomethingGoes, which makes the
    /// same choice with no turn.
    /// </summary>
    private static void Put(Engine e, Stage s, bool putOff, Vector3 at)
    {
        // The axis is normalized because CreateFromAxisAngle expects a unit vector. A slanted axis
        // gives the turn a part on all three axes under the turned, unevenly scaled root.
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1, 2, 3)), 0.7f);
        if (putOff) e.CopyEffect(s.Template, at, rotation, s.Parent);
        else e.Copy(s.Template, at, rotation, s.Parent);
    }

    // What a case does in the frame calls of each frame.
    private static void Play(Case c, Engine e, Stage s, bool putOff, int frame)
    {
        // Worked out on every call, even in frames without a step, so it may read the place of a
        // parent that is already destroyed. It is also fixed before a case moves the parent.
        var at = s.Parent.Transform.Position + new Vector3(0.1f, 0.6f, 0.3f);
        switch (c, frame)
        {
            case (Case.ParentStays, 0):
                Put(e, s, putOff, at);
                Put(e, s, putOff, at + Vector3.UnitX);
                // Walks off after the copies, before their first frame: they go with it.
                s.Parent.Transform.Position += new Vector3(0.5f, 0, 1.25f);
                break;
            // Destroy only takes effect at the frame's end, so the second copy in frame 2 goes
            // under a parent that is still live but already due to go.
            case (Case.ParentGoesThatFrame, 0 or 2):
                Put(e, s, putOff, at);
                e.Destroy(s.Root);
                if (frame == 2) Put(e, s, putOff, at);
                break;
            case (Case.ParentGoesThatFrame, 1):
                // Its tree rebuilt under a new root: a live parent again.
                s.Root = e.CreateObject("root2");
                s.Parent = e.CreateObject("parent2", s.Root);
                s.Parent.Transform.LocalPosition = new Vector3(1, 2, 3);
                break;
            case (Case.ParentGoesNextFrame, 0):
                Put(e, s, putOff, at);
                break;
            // Only the parent goes, a frame late, so the effect has been through one frame end and
            // one Snapshot before it is destroyed.
            case (Case.ParentGoesNextFrame, 1):
                e.Destroy(s.Parent);
                break;
            case (Case.ChildrenOfTheGoneParentRead or Case.ChildrenOfTheGoneParentReadAfterASweep, 0):
                Put(e, s, putOff, at);
                Put(e, s, putOff, at);
                e.Destroy(s.Root);
                break;
            case (Case.RoomKeptWhileSomeWait, 0):
                Put(e, s, putOff, at);
                // Asked for between two copies, so the first must come through the change of room
                // and the second must fit in after it.
                e.KeepRoomForEffects(5000);
                Put(e, s, putOff, at);
                e.Destroy(s.Root);
                break;
            case (Case.RoomKeptWhileSomeWait, 1):
                // Some went with their parent, unbuilt.
                e.KeepRoomForEffects(20000);
                // Ids are listed rather than counted, so a copy that got another id or place in
                // the order shows up too.
                s.Seen.Add(string.Join(",", Enumerable.Range(0, s.Parent.ChildCount).Select(i => s.Parent.GetChild(i).Id)));
                break;
            case (Case.ChildrenOfTheGoneParentReadAfterASweep, 1):
                // Enough destroys to sweep at the frame's end.
                for (int i = 0; i < 1000; i++) e.Destroy(e.CreateObject("filler"));
                break;
            // One case reads with no sweep forced; the other reads a frame later, after the
            // fillers made frame 1 end with one. Components[0] can be cast because Blood adds the
            // particle system first.
            case (Case.ChildrenOfTheGoneParentRead, 1) or (Case.ChildrenOfTheGoneParentReadAfterASweep, 2):
                // Until the next sweep a destroyed object still holds what went with it.
                s.Seen.Add(string.Join(",", Enumerable.Range(0, s.Parent.ChildCount).Select(i => s.Parent.GetChild(i)).Select(b =>
                    $"{b.Name} {b.IsDestroyed} {((ParticleSystem)b.Components[0]).Particles.Count} {b.Transform.Position}")));
                break;
            case (Case.ChildrenReadFirst, 0):
                Put(e, s, putOff, at);
                // The parent starts without children, so the copy just made must already count as
                // 1 and be the last child, in the very frame it was asked for.
                s.Seen.Add($"{s.Parent.ChildCount} {s.Parent.GetChild(s.Parent.ChildCount - 1).Name}");
                Put(e, s, putOff, at);
                // The same question through the transform, which is another way to reach children
                // and must also include the second copy.
                s.Seen.Add(string.Join(",", s.Parent.Transform.Children.Select(t => t.Object.Name)));
                e.Destroy(s.Root);
                break;
            case (Case.SystemAddedAfter, 0):
                Put(e, s, putOff, at);
                // Snapshot lists particle systems in the engine's order, so this one must stand
                // between the two effects even if the first was not built yet.
                var spark = s.Other.AddComponent<ParticleSystem>();
                spark.PlayOnCreate = true;
                Put(e, s, putOff, at);
                // A plain copy without a parent in both runs, made while effects may still wait.
                e.Copy(s.Template, Vector3.One, Quaternion.Identity);
                break;
            case (Case.ParentSwitchedOffFirst, 0):
                Put(e, s, putOff, at);
                // Off before the effect had its first frame, and on again in frame 3, so a waiting
                // effect must neither play early nor be forgotten.
                s.Root.SetActive(false);
                break;
            case (Case.ParentSwitchedOffFirst, 3):
                s.Root.SetActive(true);
                break;
            case (Case.ParentMovedOutOfTheTreeThatGoes, 0):
                Put(e, s, putOff, at);
                // The other goes first, and as it goes it takes the parent out of the tree that goes after it.
                s.Other.AddComponent<OnGone>().Run = _ =>
                {
                    s.Parent.Transform.Position += new Vector3(2, 0, 0);
                    s.Parent.Transform.SetParent(null);
                };
                // These two calls must keep their order: the other way round, the parent would be
                // gone before the action could take it out of the tree.
                e.Destroy(s.Other);
                e.Destroy(s.Root);
                break;
            case (Case.CopiedAsSomethingGoes, 0):
                // The copy is asked for from within the destroys at the frame's end, after the
                // frame calls are over, with the place captured in frame 0.
                s.Other.AddComponent<OnGone>().Run = engine =>
                {
                    if (putOff) engine.CopyEffect(s.Template, at, Quaternion.Identity, s.Parent);
                    else engine.Copy(s.Template, at, Quaternion.Identity, s.Parent);
                };
                e.Destroy(s.Other);
                break;
            case (Case.RunsAtOnePlace, 0):
                // Bursts at one place, one elsewhere between them, and an object made between two that would run.
                for (int i = 0; i < 3; i++) Put(e, s, putOff, at);
                Put(e, s, putOff, at + Vector3.UnitX);
                Put(e, s, putOff, at);
                e.CreateObject("between");
                Put(e, s, putOff, at);
                Put(e, s, putOff, at);
                break;
            case (Case.RunsAtOnePlace, 1):
                Put(e, s, putOff, at);
                Put(e, s, putOff, at);
                e.Destroy(s.Root);
                break;
            case (Case.RunsAtOnePlace, 2):
                // Nine copies are listed, seven from frame 0 and two from frame 1. The object
                // "between" and the probe from Snapshot took ids among them, so ids handed to a
                // whole run of bursts must leave those out.
                s.Seen.Add(string.Join(",", Enumerable.Range(0, s.Parent.ChildCount).Select(i => s.Parent.GetChild(i)).Select(b => $"{b.Id} {b.IsDestroyed}")));
                break;
            case (Case.TemplateGainsAPartLater, 0):
                // Asked for before the template has the new part. A plain copy from this frame
                // lacks it, so the one put off must not add a line to Seen either.
                Put(e, s, putOff, at);
                break;
            case (Case.TemplateGainsAPartLater, 1):
                // No longer an effect that can wait: this frame's copy is a plain one, and it has its end.
                s.Template.AddComponent<OnGone>().Run = _ => s.Seen.Add("a copy with the new part went");
                Put(e, s, putOff, at);
                e.Destroy(s.Root);
                break;
            case (Case.LiveParentCopied, 0):
                Put(e, s, putOff, at);
                e.Copy(s.Root, new Vector3(-4, 0, 0), Quaternion.Identity);
                e.Destroy(s.Root);
                break;
        }
    }

    /// <summary>
    /// Returns 40 frame pictures followed by the lines in Seen. Both runs must make their objects
    /// in the same order, since ids are part of the picture.
    /// </summary>
    private static List<string> Run(Case c, bool putOff, bool recycled)
    {
        using var host = Host().Load("T", _ => { });
        var e = host.Engine;
        var root = e.CreateObject("root");
        // Turned and unevenly scaled, so placing an effect in the world under the parent takes
        // real arithmetic, and a different order of operations would show in the bits.
        root.Transform.Position = new Vector3(3, 0, -2);
        root.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f);
        root.Transform.LocalScale = new Vector3(1.5f, 1, 0.75f);
        var parent = e.CreateObject("parent", root);
        parent.Transform.LocalPosition = new Vector3(0.3f, 0.5f, 7.1f);
        var s = new Stage { Root = root, Parent = parent, Other = e.CreateObject("other"), Template = Blood(recycled) };
        // Three stand ready before the first frame, so most cases stay within them while the nine
        // copies of RunsAtOnePlace go beyond.
        if (recycled) e.KeepReady(s.Template, 3);
        e.CreateObject("script").AddComponent<Script>().Run = (engine, frame) => Play(c, engine, s, putOff, frame);
        var seen = new List<string>();
        for (int frame = 0; frame < 40; frame++)
        {
            // One whole frame with its destroys, so the picture shows what the frame left behind.
            host.Step();
            seen.Add($"frame {frame}: " + Snapshot(e));
        }
        seen.AddRange(s.Seen);
        return seen;
    }

    // All that can be seen of the scene: each object with its id, place and parent, each one's children in order,
    // and every particle system in the engine's order with its drops to the bit.
    private static string Snapshot(Engine e)
    {
        // Compares bit patterns, not rounded text: 1 prints as 3f800000, and 0 and -0 differ as 0
        // and 80000000.
        static string Bits(Vector3 v) => $"{BitConverter.SingleToInt32Bits(v.X):x}/{BitConverter.SingleToInt32Bits(v.Y):x}/{BitConverter.SingleToInt32Bits(v.Z):x}";
        var objects = e.Objects.Select(o =>
            $"{o.Id} {o.Name} under {o.Parent?.Id} {o.ActiveInHierarchy} {Bits(o.Transform.LocalPosition)} {o.Transform.LocalRotation} " +
            $"[{string.Join(",", Enumerable.Range(0, o.ChildCount).Select(i => o.GetChild(i).Id))}]");
        var systems = e.All<ParticleSystem>().Select(p =>
            $"{p.Object.Id} {p.IsPlaying}: {string.Join(" ", p.Particles.Select(q => $"{Bits(q.Position)} {Bits(q.Velocity)} {q.Age} {q.Life} {q.Size}"))}");
        // The probe's id tells whether an unbuilt effect used up its id as a plain copy does. Join
        // has read both lazy queries before the probe is made, so it appears only in later
        // pictures, one more each frame, alike in both runs.
        return string.Join("\n", objects.Concat(systems)) + $"\nnext id {e.CreateObject("probe").Id}";
    }

    public static TheoryData<Case, bool> Cases()
    {
        var data = new TheoryData<Case, bool>();
        foreach (var c in Enum.GetValues<Case>())
        {
            data.Add(c, false);
            data.Add(c, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_effect_copied_to_be_built_when_needed_looks_the_same_as_a_plain_copy_in_every_frame(Case c, bool recycled)
    {
        var plain = Run(c, putOff: false, recycled);
        var putOff = Run(c, putOff: true, recycled);
        // Checked first, so a missing or extra Seen line fails here and the loop below can't run
        // past the shorter list.
        Assert.Equal(plain.Count, putOff.Count);
        for (int i = 0; i < plain.Count; i++) Assert.Equal(plain[i], putOff[i]);
    }

    [Fact]
    public void An_effect_whose_parent_goes_in_the_frame_it_was_copied_is_never_built()
    {
        foreach (bool putOff in new[] { false, true })
        {
            using var host = Host().Load("T", _ => { });
            var e = host.Engine;
            var template = Blood(recycled: true);
            // The ready count starts at 1 and falls to 0 once a copy is taken, which is how
            // building can be seen from outside.
            e.KeepReady(template, 1);
            var root = e.CreateObject("root");
            var parent = e.CreateObject("parent", root);
            e.CreateObject("script").AddComponent<Script>().Run = (engine, frame) =>
            {
                if (frame != 0) return;
                if (putOff) engine.CopyEffect(template, Vector3.One, Quaternion.Identity, parent);
                else engine.Copy(template, Vector3.One, Quaternion.Identity, parent);
                engine.Destroy(root);
            };
            host.Step();
            // A copy built and destroyed waits for the next sweep before it is ready again; one never built never left.
            Assert.Equal(putOff ? 1 : 0, e.RecycledReady);
        }
    }

    // A place kept under a parent, then one change on the way up, beside it, or in what is asked: what it gives must
    // be where a plain copy placed in the world lands under that parent, bit for bit.
    [Theory]
    [InlineData("nothing")]
    [InlineData("move the parent")]
    [InlineData("turn the root")]
    [InlineData("scale the middle")]
    [InlineData("move the middle to another root")]
    [InlineData("hang the root under another, then move that")]
    [InlineData("another place")]
    [InlineData("another turn")]
    [InlineData("another parent")]
    public void A_kept_place_under_a_parent_is_where_a_plain_copy_lands_after_any_change(string change)
    {
        using var host = Host().Load("T", _ => { });
        var e = host.Engine;
        var root = e.CreateObject("root");
        root.Transform.Position = new Vector3(3.1f, -0.7f, 12.9f);
        root.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, -1.1f, 0.45f);
        var middle = e.CreateObject("middle", root);
        middle.Transform.LocalPosition = new Vector3(0.5f, 1.25f, -2f);
        middle.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1, 2, 2)), 0.9f);
        middle.Transform.LocalScale = new Vector3(1.2f, 0.9f, 1.3f);
        var parent = e.CreateObject("parent", middle);
        parent.Transform.LocalPosition = new Vector3(-0.3f, 0.2f, 0.7f);
        var other = e.CreateObject("other");
        other.Transform.Position = new Vector3(-4f, 1.5f, 0.25f);
        var world = new Vector3(3.3f, 0.6f, 11.7f);
        var turn = Quaternion.CreateFromYawPitchRoll(1.1f, 0.2f, -0.3f);
        var kept = new KeptPlace();
        // The answer is thrown away: this call only fills the kept place, so the next one must
        // notice what changed since.
        kept.Under(parent.Transform, world, turn, out _, out _);

        switch (change)
        {
            case "nothing": break;
            case "move the parent": parent.Transform.LocalPosition += new Vector3(0, 0, 0.25f); break;
            case "turn the root": root.Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.1f); break;
            case "scale the middle": middle.Transform.LocalScale = new Vector3(1.5f); break;
            // With keepWorld false the local place stays as it is, so everything below moves in
            // the world though no local value changed.
            case "move the middle to another root": middle.Transform.SetParent(other.Transform, keepWorld: false); break;
            case "hang the root under another, then move that":
                root.Transform.SetParent(other.Transform);
                // Asked again between the changes, so what is kept already knows the new top of
                // the tree and only a move of that top is left to notice.
                kept.Under(parent.Transform, world, turn, out _, out _);
                other.Transform.Position += new Vector3(2, 0, 0);
                break;
            case "another place": world += new Vector3(0.125f, 0, 0); break;
            case "another turn": turn = Quaternion.Identity; break;
            // Later lines use the variable, so both the kept place and the plain copy are asked
            // under middle.
            case "another parent": parent = middle; break;
        }
        kept.Under(parent.Transform, world, turn, out var local, out var localTurn);

        var copy = e.Copy(SceneObject.CreateTemplate("plain"), world, turn, parent);
        Assert.Equal(copy.Transform.LocalPosition, local);
        Assert.Equal(copy.Transform.LocalRotation, localTurn);
    }
}
