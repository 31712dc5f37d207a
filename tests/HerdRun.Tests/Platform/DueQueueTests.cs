using HerdRun.Platform;

namespace HerdRun.Tests.Platform;

/// <summary>
/// The orders a volley's end keeps: delayed destroys come due in the framework priority queue's order, ties included
/// (their calls may copy or draw), and the recycled copies go back in the order they were made.
/// </summary>
public class DueQueueTests
{
    [Theory]
    [InlineData("5 3 4 1 2")]
    [InlineData("4 3 2 1")]
    [InlineData("10 2 7 3")]
    [InlineData("2 9 4 4 3")]
    [InlineData("900 1 5 2")]
    [InlineData("130 64 63 1 65 128 2")]
    [InlineData("60 2 60 9 33")]
    [InlineData("90000 1 5 2")]
    [InlineData("1 2 3")]
    [InlineData("1 3 3 4")]
    [InlineData("8")]
    public void Copies_go_back_in_the_order_they_were_made(string ids)
    {
        var objects = ids.Split(' ').Select(id => new SceneObject(id, null, isTemplate: true) { Id = long.Parse(id) }).ToList();
        var all = objects.ToHashSet();
        new CreationOrder().Sort(objects);
        Assert.Equal(objects.Select(o => o.Id).Order(), objects.Select(o => o.Id));
        Assert.True(all.SetEquals(objects) && objects.Count == all.Count);
    }

    // Times from a handful of values, so most come due together (a volley's shots end at one time).
    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 7)]
    [InlineData(3, 40)]
    [InlineData(4, 1000)]
    public void Things_come_due_in_the_order_the_framework_queue_gives_them(int seed, int times)
    {
        var random = new Random(seed);
        var ours = new DueQueue<int>();
        var theirs = new PriorityQueue<int, double>();
        var taken = (Ours: new List<int>(), Theirs: new List<int>());
        double now = 0;
        for (int step = 0, next = 0; step < 4000; step++)
        {
            int roll = random.Next(100);
            if (roll < 60)
            {
                for (int k = random.Next(1, 30); k > 0; k--, next++)
                {
                    double due = now + random.Next(times) * 0.25 + (roll < 3 ? double.PositiveInfinity : 0);
                    ours.Enqueue(next, due);
                    theirs.Enqueue(next, due);
                }
            }
            else if (roll < 98)
            {
                now += random.Next(4) * 0.25;
                while (ours.TryTakeDue(now, out int item)) taken.Ours.Add(item);
                while (theirs.TryPeek(out int item, out double due) && due <= now) taken.Theirs.Add(theirs.Dequeue());
            }
            else
            {
                // A scene load keeps some, put back in the heap's own order.
                var kept = ours.Unordered().Where(e => e.Item % 3 != 0).ToList();
                Assert.Equal(theirs.UnorderedItems.Where(e => e.Element % 3 != 0).Select(e => (e.Element, e.Priority)), kept);
                ours.Clear();
                theirs.Clear();
                foreach (var (item, due) in kept)
                {
                    ours.Enqueue(item, due);
                    theirs.Enqueue(item, due);
                }
            }
            Assert.Equal(theirs.Count, ours.Count);
        }
        Assert.True(taken.Theirs.Count > 1000);
        Assert.Equal(taken.Theirs, taken.Ours);
    }
}
