using System.Numerics;
using HerdRun.Game;
using HerdRun.Platform;

namespace HerdRun.Tests.Game;

[Collection("Scenes")]
public sealed class GateTests
{
    // kind, n, crowd, Total before, count after, roster positions removed, ring radius change, trigger radius after, effect plays
    [Theory]
    [InlineData("Add", 5, 10, 0, 15, "", 2f, 0.6f, 1)]
    [InlineData("Subtract", 3, 10, 0, 7, "1,2,3", -2f, 0.6f, 1)]
    [InlineData("Subtract", 12, 10, 0, 9, "1", -2f, 0.6f, 2)]
    [InlineData("Multiply", 3, 10, 0, 30, "", 2f, 0.9f, 1)]
    [InlineData("Multiply", 1, 10, 0, 10, "", 2f, 0.9f, 1)]
    [InlineData("Divide", 2, 10, 5, 5, "1,2,3,4,5", -2f, 0.6f, 1)]
    [InlineData("Divide", 3, 10, 0, 7, "1,2,3", -2f, 0.6f, 1)]
    [InlineData("Divide", 2, 15, 30, 14, "1", -2f, 0.6f, 1)]
    // Rosters too short for the removal lose what they have, so roster and count agree at 0.
    [InlineData("Subtract", 1, 1, 0, 0, "0", -2f, 0.6f, 1)]
    [InlineData("Subtract", 10, 10, 0, 0, "0,1,2,3,4,5,6,7,8,9", -2f, 0.6f, 1)]
    [InlineData("Subtract", 5, 1, 0, 0, "0", -2f, 0.6f, 2)]
    [InlineData("Divide", 2, 1, 5, 0, "0", -2f, 0.6f, 1)]
    [InlineData("Divide", 1, 4, 0, 0, "0,1,2,3", -2f, 0.6f, 1)]
    // An "Add" of nothing or less adds nobody and removes nobody; the next frame counts the roster again.
    [InlineData("Add", 0, 5, 0, 5, "", 2f, 0.6f, 1)]
    [InlineData("Add", -2, 5, 0, 5, "", 2f, 0.6f, 1)]
    // Nothing divides by zero.
    [InlineData("Divide", 0, 6, 0, 6, "", 0f, 0.6f, 0)]
    public void A_gate_changes_roster_count_ring_and_sound(string kind, int n, int crowd, int totalBefore, int countAfter,
        string removed, float radiusChange, float triggerAfter, int plays)
    {
        using var f = new GameFixture();
        f.GrowTo(crowd);
        f.Crowd.Total = totalBefore;
        var before = f.Crowd.herd.ToList();
        float radius = f.Crowd.RadiusSize;
        int played = f.Effects.PlayCount;

        var gate = GateTemplates.Gate(f.AtCrowd(), kind, n, 6f);
        f.Host.Step();

        Assert.True(gate.IsDestroyed);
        Assert.Equal(countAfter.ToString(), f.Label);
        Assert.Equal(radius + radiusChange, f.Crowd.RadiusSize);
        Assert.Equal(triggerAfter, f.TriggerRadius, 4);
        Assert.Equal(plays, f.Effects.PlayCount - played);
        if (plays > 0)
        {
            var sounds = SoundManager.ins!;
            Assert.Same(kind is "Add" or "Multiply" ? sounds.Increase : sounds.Decrease, f.Effects.clip);
        }

        var gone = Enumerable.Range(0, before.Count).Where(i => !f.Crowd.herd.Contains(before[i]));
        Assert.Equal(removed, string.Join(",", gone));
        Assert.All(gone, i => Assert.True(before[i].IsDestroyed));

        // New members stand on a ring at the new radius, feet on the ground.
        var centre = f.Crowd.Transform.Position;
        foreach (var m in f.Crowd.herd.Except(before))
        {
            var d = m.Transform.Position - centre;
            Assert.Equal(MathF.Abs(f.Crowd.RadiusSize), new Vector2(d.X, d.Z).Length(), 3);
            Assert.Equal(0f, m.Transform.Position.Y, 4);
        }

        f.Host.Step();
        Assert.Equal(countAfter, f.Crowd.herd.Count);
        Assert.Equal(countAfter, PlayerHerd.numberOfInstances);
        Assert.Equal(countAfter == 0, f.Game.LevelFailed.ActiveSelf);
    }
}
