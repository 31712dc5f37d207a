using HerdRun.Platform;
using static HerdRun.Tests.Platform.EngineTestKit;

namespace HerdRun.Tests.Platform;

/// <summary>The end-of-frame sweep takes out what was destroyed or retagged, whichever lists it sweeps.</summary>
public class SweepTests
{
    // Enough destroyed in one frame to sweep at its end.
    private const int Many = 700;

    [Fact]
    public void A_sweep_leaves_only_live_entries_and_objects_under_the_tags_they_carry_now()
    {
        SceneObject? renamed = null, keeper = null;
        using var host = Host().Load("T", e =>
        {
            for (int i = 0; i < Many; i++)
            {
                var shot = e.CreateObject("shot");
                shot.Tag = "Shot";
                shot.AddComponent<SphereVolume>();
                shot.AddComponent<PhysicsBody>();
            }
            var box = e.CreateObject("box");
            box.AddComponent<BoxVolume>();
            // A component destroyed on its own, on an object that stays.
            keeper = e.CreateObject("keeper");
            keeper.Tag = "Shot";
            keeper.AddComponent<PhysicsBody>();
            renamed = e.CreateObject("renamed");
            renamed.Tag = "Shot";
        });
        var engine = host.Engine;
        var shots = engine.Objects.Where(o => o.Name == "shot").ToList();
        foreach (var s in shots.Skip(1)) engine.Destroy(s);
        engine.Destroy(keeper!.Require<PhysicsBody>());
        renamed!.Tag = "Other";
        host.Step();

        // Destroyed entries are out of the lists themselves, not only skipped by the loops that read them.
        Assert.All(engine.Registered(typeof(TriggerVolume)), c => Assert.False(c.IsDestroyed));
        Assert.Equal(2, engine.Registered(typeof(TriggerVolume)).Count);
        Assert.Single(engine.Registered(typeof(PhysicsBody)));
        Assert.Single(engine.Registered(typeof(BoxVolume)));
        Assert.Equal(Many - 1, shots.Count(s => s.IsDestroyed));
        Assert.Equal(2, engine.Physics.VolumeCount);

        // The first live "Shot" in creation order is the one shot left; then the keeper, never the renamed one.
        Assert.Same(shots[0], engine.FindWithTag("Shot"));
        engine.Destroy(shots[0]);
        host.Step();
        Assert.Same(keeper, engine.FindWithTag("Shot"));
        Assert.Same(renamed, engine.FindWithTag("Other"));
        renamed.Tag = "Shot";
        keeper.SetActive(false);
        Assert.Same(renamed, engine.FindWithTag("Shot"));
        Assert.Null(engine.FindWithTag("Other"));
    }
}
