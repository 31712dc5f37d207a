/*
 * Tests how a wave of soldiers spawns, is counted down, is cleared and shares the screen and the
 * crowd's speed with the rest of the level. The wave idles until a test sets enabled, and its
 * soldiers, panel and counters are ready after the next step. Most tests therefore load the scene,
 * enable the wave, step, and then read the wave's own fields. Layers are configured first in each
 * scene, before the objects that touch one another are built.
 */
using System.Numerics;
using HerdRun.Game;
using HerdRun.Platform;
using static HerdRun.Tests.Game.Enemies.CombatKit;

namespace HerdRun.Tests.Game.Enemies;

[Collection("Scenes")]
public class WaveTests
{
    [Fact]
    public void The_wave_counts_a_soldier_at_its_first_touch_while_its_health_bar_steps_down_to_its_fall()
    {
        EnemyInstantiate? wave = null;
        SceneObject? bullet = null;
        AudioSource? sound = null;
        using var host = Host().Load("T", e =>
        {
            GameLayers.Configure(e);
            sound = Sound(e);
            wave = Wave(e, 3, health: 3);
            bullet = Probe(e, "Bullet", GameLayers.PlayerShots, Away);
        });
        host.Step();
        Assert.False(wave!.panel!.ActiveSelf); // idle until the crowd reaches its line
        Assert.Empty(wave.herd);

        wave.enabled = true;
        host.Step();
        Assert.True(wave.panel.ActiveSelf);
        // The slider's maximum, its value and the text all start from the same count of 3, and the
        // loop below expects value and text to follow TotalEnemy.
        Assert.Equal((3f, 3f, "3"), (wave.Enemies!.maxValue, wave.Enemies.value, wave.totalEnemies!.text));
        var soldiers = wave.herd.ToArray();
        var first = soldiers[0].Require<EnemyHealth>();
        var bar = first.helathBar!;

        (int WaveCount, float Bar, bool Fallen)[] expected = [(2, 2, false), (2, 1, false), (2, 0, true), (2, 0, true)];
        // With health 3, the first touch takes the wave from 3 to 2 and the bar to 2. The second
        // and third touches lower only the bar, to 1 and 0, and the soldier falls at 0. The fourth
        // changes nothing on screen.
        foreach (var step in expected)
        {
            TouchAt(host, bullet!, soldiers[0].Transform.Position + BodyCentre);
            // The bullet has to leave before the next round, so that each TouchAt begins a new
            // contact and counts as one touch.
            MoveAway(host, bullet!);
            Assert.Equal(step.WaveCount, wave.TotalEnemy);
            Assert.Equal("" + step.WaveCount, wave.totalEnemies.text);
            Assert.Equal(step.WaveCount, wave.Enemies.value);
            Assert.Equal(step.Bar, bar.value);
            Assert.Equal(step.Fallen, first.EnemyAnim!.State == "death");
        }
        // Fell once, at exactly 0; the fourth touch only took health below it.
        Assert.Equal(-1, first.health);
        Assert.False(bar.enabled);
        // One blood effect and one sound for four touches: both belong to the fall, not to the
        // hit.
        Assert.Equal(1, Bloods(soldiers[0]));
        Assert.Equal(1, sound!.PlayCount);

        // A second soldier has its own first touch, so the wave drops from 2 to 1 while that
        // soldier still has 2 of its 3 health.
        TouchAt(host, bullet!, soldiers[1].Transform.Position + BodyCentre);
        Assert.Equal(1, wave.TotalEnemy);
        Assert.Equal(2, soldiers[1].Require<EnemyHealth>().health);
    }

    [Fact]
    public void A_cleared_wave_repeats_its_steps_every_frame_so_the_finish_cannot_hold_the_crowd()
    {
        GameManager? game = null;
        PlayerHerd? crowd = null;
        EnemyInstantiate? wave = null;
        using var host = Host().Load("T", e =>
        {
            GameLayers.Configure(e);
            game = Manager(e);
            crowd = Crowd(e, Vector3.Zero, new Vector3(1, 0, 0)); // two, so the finish's routine leaves one
            // A wave of 0 is cleared in its first enabled frame, so no soldier has to be shot.
            wave = Wave(e, 0);
            var finish = e.CreateObject("Finish");
            finish.Tag = "Finish";
            finish.Transform.Position = new Vector3(0, 0, 60);
            var line = finish.AddComponent<BoxVolume>();
            line.Size = new Vector3(30, 4, 1);
            line.Layer = GameLayers.Items;
        });
        host.Step();
        wave!.enabled = true;
        host.Step();

        var barrier = wave.ObsAnim!;
        Assert.True(barrier.enabled);
        Assert.False(wave.panel!.ActiveSelf);
        Assert.True(game!.MissionComplete.ActiveSelf);
        Assert.Equal(30f, crowd!.movSpeed);

        // Undoing two of the effects by hand and stepping once shows that the wave applies them
        // again in each frame, not just at the moment it is cleared.
        game.MissionComplete.SetActive(false);
        crowd.movSpeed = 0;
        host.Step();
        Assert.True(game.MissionComplete.ActiveSelf);
        Assert.Equal(30f, crowd.movSpeed);

        // The finish's 35 lasts only until the wave's frame; its routine's 0 until the next one.
        Assert.True(host.StepUntil(() => crowd.Transform.Position.Z > 61f, 5f));
        Assert.Equal(30f, crowd.movSpeed);
        Assert.True(host.StepUntil(() => game.LevelComplete.ActiveSelf, 5f));
        // The routine's 0 is still visible here because it was written after the wave's turn in
        // this frame. One step later the wave has put 30 back.
        Assert.Equal(0f, crowd.movSpeed);
        host.Step();
        Assert.Equal(30f, crowd.movSpeed);
    }

    // The soldier walks straight down the middle of the square to the crowd's origin; with even columns or rows that
    // is a gap between members, and at the origin itself an empty place.
    [Theory]
    [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)] [InlineData(5)] [InlineData(6)]
    [InlineData(8)] [InlineData(10)] [InlineData(16)] [InlineData(24)] [InlineData(40)]
    public void A_wave_soldier_that_walks_into_the_middle_of_the_crowds_square_is_touched(int members)
    {
        SceneObject? soldier = null;
        using var host = Host().Load("T", e =>
        {
            GameLayers.Configure(e);
            // The crowd is a bare object tagged "Player" without a PlayerHerd, so the members stay
            // exactly where the grid puts them and only the soldier moves.
            var crowd = e.CreateObject("Crowd");
            crowd.Tag = "Player";
            crowd.Transform.Position = new Vector3(0, MemberTemplates.CrowdHeight, 0);
            var template = MemberTemplates.Member(MemberTemplates.Blood());
            var herd = Enumerable.Range(0, members).Select(_ => e.Copy(template, Vector3.Zero, Quaternion.Identity, crowd)).ToList();
            SquareGrid.Place(herd, members, crowd.Transform.Position, MemberTemplates.GridSpacing, PlayerHerd.GridHeight);
            soldier = e.Copy(WaveTemplates.WaveSoldier(health: 3, speed: 4), new Vector3(0, 0, 16), Quaternion.Identity);
        });
        // At speed 4 the soldier needs about 4 s for the 16 units to the origin, so 8 s leaves it
        // standing there for roughly another 4 s.
        host.StepSeconds(8f);
        Assert.Equal(MemberTemplates.CrowdHeight, soldier!.Transform.Position.Y, 3); // it stands on the origin
        // Any health below 3 is enough. The test asks whether some member's volume reaches the
        // soldier, not how often.
        Assert.True(soldier.Require<EnemyHealth>().health < 3, $"a soldier standing in a square of {members} was never touched");
    }

    [Fact]
    public void Once_the_pause_panel_showed_the_wave_panel_stays_hidden()
    {
        GameManager? game = null;
        EnemyInstantiate? wave = null;
        using var host = Host().Load("T", e =>
        {
            GameLayers.Configure(e);
            game = Manager(e);
            Crowd(e, Vector3.Zero);
            wave = Wave(e, 4);
        });
        host.Step();
        wave!.enabled = true;
        host.Step(3);
        Assert.True(wave.panel!.ActiveSelf);

        game!.isPause();
        host.Step();
        Assert.False(wave.panel.ActiveSelf);
        game.isResume();
        // Thirty frames after resuming, the panel is still hidden, so the hiding outlasts the
        // pause itself. The count of 4 shows that the wave lost no soldier meanwhile.
        host.Step(30);
        Assert.False(wave.panel.ActiveSelf);
        Assert.Equal(4, wave.TotalEnemy);
    }

    [Fact]
    public void Both_spawners_scatter_on_the_ground_across_the_track_within_25_of_their_point()
    {
        // The point is off-centre, above the ground and turned by about 143 degrees, so a spawner
        // that used its x, its height or its turned axes for the scatter would miss the ranges
        // below.
        var point = new Vector3(7, 3, 100);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2.5f);
        EnemyInstantiate? wave = null;
        DifferentEnemy? gunmen = null;
        using var host = Host().Load("T", e =>
        {
            GameLayers.Configure(e);
            wave = Wave(e, 300);
            wave.pos!.Transform.SetPositionAndRotation(point, turn);
            gunmen = e.Copy(GunmanTemplates.GunmanSpawner(300, gunmanSpeed: 0), new Vector3(-4, 2, 0), Quaternion.Identity)
                .Require<DifferentEnemy>();
            gunmen.pos!.Transform.SetPositionAndRotation(point, turn);
            // Switched off on the prefab, so that the soldiers copied from it do not fire during
            // the test.
            gunmen.cubePrefab!.GetComponent<EnemyBullet>()!.enabled = false;
        });
        wave!.enabled = true;
        host.Step();

        // Wave soldiers stand free in the scene, while gunmen are children of their spawner; the
        // second value is the parent to expect.
        foreach (var (soldiers, owner) in new[] { (wave.herd, (SceneObject?)null), (gunmen!.herd, gunmen.Object) })
        {
            Assert.Equal(300, soldiers.Count);
            Assert.All(soldiers, s =>
            {
                var p = s.Transform.Position;
                Assert.Equal(0f, p.Y, 5);
                Assert.InRange(p.X, -10f, 10f);
                Assert.InRange(p.Z, point.Z - 25f, point.Z + 25f);
                // The dot product of two unit quaternions is near 1 when they are the same
                // rotation, so each soldier must face exactly as its point does.
                Assert.True(Quaternion.Dot(turn, s.Transform.Rotation) > 0.99999f);
                Assert.Same(owner, s.Parent);
            });
            // Spread over the whole ranges, not about the point's own x.
            Assert.True(soldiers.Min(s => s.Transform.Position.X) < -9f && soldiers.Max(s => s.Transform.Position.X) > 9f);
            // The edge bands are 2 deep in a range of 50. If the draws are uniform, 300 soldiers
            // miss one of them with a chance of about 0.96^300, or 5 in a million.
            Assert.True(soldiers.Min(s => s.Transform.Position.Z) < point.Z - 23f && soldiers.Max(s => s.Transform.Position.Z) > point.Z + 23f);
        }
    }
}
