using System.Numerics;
using HerdRun.Platform;
using static HerdRun.Tests.Platform.EngineTestKit;

namespace HerdRun.Tests.Platform;

/// <summary>
/// A shot flying under its body, and what may happen to it in flight: its position, volume and state must stay
/// true whichever way the engine carries them (a childless root's body moves it without touching the object).
/// </summary>
public class FlyingShotTests
{
    private const float Speed = 10f;

    // The shot starts at the origin flying +z at 10 units a second; the target waits at z = 6. At 0.2 s the change
    // comes, at 0.4 s anything turned off comes back, and the flight is looked at after a second.
    [Theory]
    [InlineData("nothing", true, 10f)]
    [InlineData("put under a turned, moved parent", true, 10f)]
    [InlineData("a child with a volume hung under it", true, 10f)]
    [InlineData("turned off for a while", true, 8f)]
    [InlineData("its body disabled for a while", true, 8f)]
    [InlineData("its volume disabled until past the target", false, 10f)]
    [InlineData("placed elsewhere", false, -10f)]
    [InlineData("its centre off its axis", false, 10f)]
    [InlineData("turned with its centre off its axis", true, 10f)]
    [InlineData("copied", true, 10f)]
    public void A_shot_in_flight_goes_and_meets_as_what_happens_to_it_says(string change, bool hits, float z)
    {
        var log = new Journal();
        SceneObject? shot = null, holder = null;
        using var host = Host().Load("T", e =>
        {
            shot = e.CreateObject("shot");
            var volume = shot.AddComponent<SphereVolume>();
            volume.Radius = 0.5f;
            // Off to the side unless the turn brings it back onto the target's line.
            if (change.Contains("centre off")) volume.Center = new Vector3(3, 0, 0);
            shot.AddComponent<PhysicsBody>();
            var target = e.CreateObject("target");
            target.Transform.Position = new Vector3(0, 0, 6);
            target.AddComponent<SphereVolume>().Radius = 0.5f;
            Add(target, log, "t");
            holder = e.CreateObject("holder");
            holder.Transform.Position = new Vector3(2, 1, -3);
            holder.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        });
        shot!.Require<PhysicsBody>().AddImpulse(new Vector3(0, 0, Speed));
        host.StepSeconds(0.2f);
        var body = shot.Require<PhysicsBody>();
        var vol = shot.Require<SphereVolume>();
        SceneObject? copy = null;
        switch (change)
        {
            case "put under a turned, moved parent": shot.Transform.SetParent(holder!.Transform); break;
            case "a child with a volume hung under it":
                var tip = host.Engine.CreateObject("tip", shot);
                tip.AddComponent<SphereVolume>().Radius = 0.2f;
                break;
            case "turned off for a while": shot.SetActive(false); break;
            case "its body disabled for a while": body.enabled = false; break;
            case "its volume disabled until past the target": vol.enabled = false; break;
            case "placed elsewhere": shot.Transform.Position = new Vector3(0, 0, -20 + Speed * 0.2f); break;
            case "turned with its centre off its axis": shot.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2); break;
            case "copied": copy = host.Engine.Copy(shot); break;
        }
        host.StepSeconds(0.2f);
        shot.SetActive(true);
        body.enabled = true;
        host.StepSeconds(0.6f);
        vol.enabled = true;
        host.Step();

        var hitsSeen = log.Where(l => l.StartsWith("t.trigger")).ToList();
        if (hits) Assert.Contains("t.trigger:shot", hitsSeen);
        else Assert.Empty(hitsSeen);
        Assert.InRange(shot.Position.Z, z - 0.4f, z + 0.4f);
        Assert.InRange(shot.Position.X, -0.01f, 0.01f);
        if (change == "a child with a volume hung under it") Assert.Contains("t.trigger:tip", hitsSeen);
        if (copy is not null)
        {
            Assert.Equal(2, hitsSeen.Count);
            Assert.Equal(body.Velocity, copy.Require<PhysicsBody>().Velocity);
            Assert.Equal(shot.Position, copy.Position);
        }
    }

    [Fact]
    public void A_recycled_shot_starts_where_it_is_fired_and_not_where_its_last_life_ended()
    {
        var log = new Journal();
        var template = SceneObject.CreateTemplate("shot");
        template.RecycleCopies = true;
        template.AddComponent<PhysicsBody>();
        template.AddComponent<SphereVolume>().Radius = 0.1f;
        using var host = Host().Load("T", e =>
        {
            var wall = e.CreateObject("wall");
            wall.Transform.Position = new Vector3(0, 0, -10);
            wall.AddComponent<SphereVolume>().Radius = 1f;
            Add(wall, log, "w");
        });
        // A volley big enough to be swept at once, flown far off, then ended.
        var volley = Enumerable.Range(0, 1100).Select(_ => host.Engine.Copy(template, new Vector3(50, 0, 0), Quaternion.Identity)).ToList();
        foreach (var s in volley) s.Require<PhysicsBody>().AddImpulse(new Vector3(0, 0, 40));
        host.StepSeconds(0.5f);
        foreach (var s in volley) host.Engine.Destroy(s);
        host.Step();
        Assert.Equal(volley.Count, host.Engine.RecycledReady);

        var again = host.Engine.Copy(template, Vector3.Zero, Quaternion.Identity);
        Assert.Contains(again, volley);
        Assert.Equal(Vector3.Zero, again.Position);
        again.Require<PhysicsBody>().AddImpulse(new Vector3(0, 0, -Speed));
        host.StepSeconds(1f);
        Assert.InRange(again.Position.Z, -10.4f, -9.6f);
        Assert.Equal(["w.trigger:shot"], log.Where(l => l.StartsWith("w.trigger")));
    }
}
