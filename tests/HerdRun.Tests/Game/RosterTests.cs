/*
 * Holds Roster to the behaviour of a plain List by doing the same operations on both and comparing
 * what they give back. StrikeOff is the counterpart of List.Remove: it takes off the first listing
 * of a member and does nothing for one that is not listed. The tests cover random mixes of
 * operations, walks interrupted by a strike, a sequence that throws halfway, and copying a scene
 * object that holds a roster.
 */
using System.Numerics;
using HerdRun.Game;
using HerdRun.Platform;

namespace HerdRun.Tests.Game;

/// <summary>A crowd's roster reads and writes as a List of its members does, with the fallen struck off between uses.</summary>
public sealed class RosterTests
{
    private static SceneObject[] Pool(int n) => Enumerable.Range(0, n).Select(i => SceneObject.CreateTemplate("m" + i)).ToArray();

    // Random runs of writes and reads on a roster and on a List side by side, the roster's strikes against the List's
    // Remove: a few members over many places, so the same one stands twice, is struck twice, or is struck while not
    // listed and then added.
    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 5)]
    [InlineData(3, 8)]
    [InlineData(4, 30)]
    public void Reads_see_what_a_list_that_removed_each_struck_member_at_once_holds(int seed, int members)
    {
        // Few members over 4000 steps make duplicates and strikes of unlisted members common. The
        // fixed seed makes a failing run repeatable.
        var pool = Pool(members);
        var random = new Random(seed);
        var roster = new Roster();
        var list = new List<SceneObject>();
        SceneObject Any() => pool[random.Next(pool.Length)];

        for (int step = 0; step < 4000; step++)
        {
            // The ranges below share out 0 to 99, and a branch whose condition fails falls through
            // to the next. On an empty list a draw of 64 therefore inserts at 0 instead of
            // removing, and a 75 that misses its one-in-four chance to clear compares the counts.
            int op = random.Next(100);
            var m = Any();
            if (op < 30) { roster.Add(m); list.Add(m); }
            else if (op < 60) { roster.StrikeOff(m); list.Remove(m); }
            else if (op < 63) Assert.Equal(list.Remove(m), roster.Remove(m));
            else if (op < 66 && list.Count > 0) { int at = random.Next(list.Count); roster.RemoveAt(at); list.RemoveAt(at); }
            else if (op < 69) { int at = random.Next(list.Count + 1); roster.Insert(at, m); list.Insert(at, m); }
            else if (op < 71 && list.Count > 0) { int at = random.Next(list.Count); roster[at] = m; list[at] = m; }
            else if (op < 73) { roster.Reverse(); list.Reverse(); }
            else if (op < 75 && list.Count > 0)
            {
                // The upper bound is exclusive, so count runs from 0 to all that is left: with 5
                // listed and at = 3 it is 0, 1 or 2.
                int at = random.Next(list.Count), count = random.Next(list.Count - at + 1);
                roster.RemoveRange(at, count);
                list.RemoveRange(at, count);
            }
            else if (op < 76 && random.Next(4) == 0) { roster.Clear(); list.Clear(); }
            else if (op < 80) Assert.Equal(list.Count, roster.Count);
            else if (op < 84 && list.Count > 0) { int at = random.Next(list.Count); Assert.Same(list[at], roster[at]); }
            else if (op < 88) Assert.Equal(list.IndexOf(m), roster.IndexOf(m));
            else if (op < 90) Assert.Equal(list.Contains(m), roster.Contains(m));
            else if (op < 95) Assert.Equal(list, roster);
            else if (list.Count > 0) Assert.Same(list[^1], roster[^1]);
        }
        // The last operations may have been writes that no read followed, so the whole content is
        // compared once more.
        Assert.Equal(list, roster.ToList());
    }

    // A List's walk fails at its next step once Remove took something off; a strike of a listed member does the same,
    // and one of a member that isn't listed changes nothing.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_walk_fails_after_a_strike_exactly_when_it_would_after_a_removal(bool listed)
    {
        var pool = Pool(5);
        var stranger = SceneObject.CreateTemplate("stranger");
        // The listed victim stands fourth, beyond the second member where the strike comes, so the
        // walk has not reached it yet.
        var victim = listed ? pool[3] : stranger;

        (List<SceneObject> Seen, bool Failed) Walk(IEnumerable<SceneObject> members, Action strike)
        {
            var seen = new List<SceneObject>();
            try
            {
                foreach (var m in members)
                {
                    seen.Add(m);
                    if (seen.Count == 2) strike();
                }
                return (seen, false);
            }
            catch (InvalidOperationException)
            {
                // The exception is turned into a result so that both walks can be compared. A
                // listed victim gives two seen and a failure; the stranger gives all five and
                // none.
                return (seen, true);
            }
        }

        var list = pool.ToList();
        var roster = new Roster(pool);
        var byList = Walk(list, () => list.Remove(victim));
        var byRoster = Walk(roster, () => roster.StrikeOff(victim));
        Assert.Equal(listed, byList.Failed);
        Assert.Equal(byList.Failed, byRoster.Failed);
        Assert.Equal(byList.Seen, byRoster.Seen);
        Assert.Equal(list, roster);
    }

    /// <summary>
    /// AddRange on a lazy sequence appends item by item, so a List keeps what arrived before the
    /// exception. Any bookkeeping the roster has for strikes must include those members as well.
    /// </summary>
    [Fact]
    public void Members_a_failing_sequence_gave_before_it_failed_are_listed_and_struck_as_in_a_list()
    {
        var pool = Pool(4);
        IEnumerable<SceneObject> FailsAfterTwo()
        {
            yield return pool[1];
            yield return pool[2];
            throw new InvalidOperationException("no more");
        }
        var list = new List<SceneObject> { pool[0] };
        var roster = new Roster([pool[0]]);
        Assert.Throws<InvalidOperationException>(() => list.AddRange(FailsAfterTwo()));
        Assert.Throws<InvalidOperationException>(() => roster.AddRange(FailsAfterTwo()));
        // Both now hold pool 0, 1, 2, 3; the two removals below leave 0, 1.
        list.Add(pool[3]);
        roster.Add(pool[3]);
        list.Remove(pool[2]);
        roster.StrikeOff(pool[2]);
        list.Remove(pool[3]);
        roster.StrikeOff(pool[3]);
        Assert.Equal(list, roster);
        // Adding a roster to itself must double it, giving 0, 1, 0, 1, and not fail or run on
        // because it grows while being read.
        roster.AddRange(roster);
        list.AddRange(list);
        Assert.Equal(list, roster);
    }

    /// <summary>
    /// Gives a scene object a roster field, so that copying the object has a roster to carry over.
    /// </summary>
    public sealed class Listing : Behaviour
    {
        public Roster Members = new();
    }

    [Fact]
    public void A_copy_lists_its_own_members_in_the_same_order_the_copied_ones_swapped_for_their_copies()
    {
        SceneObject? outside = null;
        using var host = new HeadlessHost(new HostOptions()).Load("T", e => outside = e.CreateObject("outside"));
        var template = SceneObject.CreateTemplate("crowd");
        var a = template.CreateChild("a");
        var b = template.CreateChild("b");
        var listing = template.AddComponent<Listing>();
        // The strike takes off only the first b, so outside, a, b remain. It comes before the
        // copy, which must not bring the struck listing back.
        listing.Members.AddRange([b, outside!, a, b]);
        listing.Members.StrikeOff(b);

        var copy = host.Engine.Copy(template, Vector3.Zero, Quaternion.Identity);
        var copied = copy.Require<Listing>().Members;
        Assert.NotSame(listing.Members, copied);
        // Children a and b are replaced by the copy's own children, 0 and 1; outside is not part
        // of the template and stays the same object.
        Assert.Equal([outside!, copy.GetChild(0), copy.GetChild(1)], copied);
        copied.StrikeOff(outside!);
        // Striking from the copy's roster leaves the template's at 3, so the two share no storage.
        Assert.Equal(3, listing.Members.Count);
        Assert.Equal(2, copied.Count);
    }
}
