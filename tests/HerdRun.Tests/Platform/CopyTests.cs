/*
 * Checks what copying a template into a running engine does to references and placement. A
 * behaviour with one field for each kind of link is filled in on a template, copied, and the
 * copy's fields are compared with the template's. The rule under test is that links into the
 * copied tree move to the copies, links out of it stay shared, and lists and arrays become new
 * containers.
 */
using System.Numerics;
using HerdRun.Platform;
using static HerdRun.Tests.Platform.EngineTestKit;

namespace HerdRun.Tests.Platform;

public class CopyTests
{
    public sealed class Links : Behaviour
    {
        public SceneObject? Inside;
        public Links? Peer;
        public SceneObject? Outside;
        public SceneObject? TemplateRef;
        public AudioClip? Clip;
        public List<SceneObject> Team = new();
        public SceneObject[] Row = [];
        public int[] Numbers = [];
        public int Health = 5;
        /// <summary>
        /// Private, so the copy can only get it right if non-public fields are carried over too.
        /// </summary>
        private int _secret;
        public Action? OnPoke;
        public int Pokes;

        public void SetSecret(int v) => _secret = v;
        public int Secret => _secret;
        public void Poke() => Pokes++;
    }

    [Fact]
    public void References_inside_the_tree_point_to_the_copies_and_the_rest_is_shared_or_copied()
    {
        var clip = new AudioClip("c", new float[10]);
        var blood = SceneObject.CreateTemplate("blood");
        SceneObject? outside = null;
        using var host = Host().Load("T", e => outside = e.CreateObject("outside"));

        var root = SceneObject.CreateTemplate("soldier");
        root.Tag = "MainPlayer";
        var gun = root.CreateChild("gun");
        gun.SetActive(false);
        var a = root.AddComponent<Links>();
        var b = gun.AddComponent<Links>();
        a.Inside = gun; a.Peer = b; a.Outside = outside; a.TemplateRef = blood; a.Clip = clip;
        a.Team = [gun, outside!]; a.Row = [root]; a.Numbers = [1, 2]; a.Health = 3; a.SetSecret(42);
        // The delegate is bound to a component inside the tree, so its target has to be moved to
        // the copy like any other reference.
        a.OnPoke = b.Poke;

        var copy = host.Engine.Copy(root, new Vector3(1, 2, 3), Quaternion.Identity);
        var ca = copy.Require<Links>();
        var cgun = copy.GetChild(0);

        Assert.Equal("MainPlayer", copy.Tag);
        Assert.False(cgun.ActiveSelf);
        Assert.Same(cgun, ca.Inside);
        Assert.Same(cgun.Require<Links>(), ca.Peer);
        Assert.Same(outside, ca.Outside);
        Assert.Same(blood, ca.TemplateRef);
        Assert.Same(clip, ca.Clip);
        Assert.Equal([cgun, outside!], ca.Team);
        Assert.NotSame(a.Team, ca.Team);
        // The array holds the root itself, which must become the copy's root.
        Assert.Same(copy, ca.Row[0]);
        ca.Numbers[0] = 9;
        Assert.Equal(1, a.Numbers[0]);
        Assert.Equal((3, 42), (ca.Health, ca.Secret));
        ca.OnPoke!();
        // Calling the copied delegate must poke the copied gun and leave the template's count at
        // 0.
        Assert.Equal((1, 0), (cgun.Require<Links>().Pokes, b.Pokes));
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
    }

    [Fact]
    public void A_copy_under_a_parent_keeps_the_given_world_place_and_its_own_scale()
    {
        SceneObject? crowd = null;
        using var host = Host().Load("T", e =>
        {
            crowd = e.CreateObject("crowd");
            crowd.Transform.Position = new Vector3(0, -0.5f, 40);
        });
        var t = SceneObject.CreateTemplate("m");
        t.Transform.LocalScale = new Vector3(1, 2, 1);
        var m = host.Engine.Copy(t, new Vector3(3, -0.5f, 40), Quaternion.Identity, crowd);
        Assert.Same(crowd, m.Parent);
        // The given place is in world space: (3, -0.5, 40) less the parent's (0, -0.5, 40) leaves
        // (3, 0, 0).
        Assert.Equal(new Vector3(3, 0, 0), m.Transform.LocalPosition);
        Assert.Equal(new Vector3(1, 2, 1), m.Transform.LocalScale);
        crowd!.Transform.Position += new Vector3(0, 0, 10);
        // Moving the parent afterwards carries the copy along, from z 40 to 50.
        Assert.Equal(new Vector3(3, -0.5f, 50), m.Transform.Position);
    }
}
