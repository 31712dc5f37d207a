using HerdRun.Desktop;

namespace HerdRun.Tests.Desktop;

public class RecentCacheTests
{
    // Each frame asks for the keys in its string; the result lists what was served from the cache per frame.
    [Theory]
    [InlineData("a|a|a", "-|-|a")]          // kept from the second frame running, served from the third
    [InlineData("a|b|a|b", "-|-|-|-")]      // never two frames running: never kept
    [InlineData("ab|ab|ab", "--|--|ab")]
    [InlineData("a||a|a", "-||-|-")]        // a frame's gap forgets it was asked for
    public void Keeps_what_is_asked_for_frame_after_frame(string frames, string served)
    {
        var cache = new RecentCache<char, int>(8, _ => { });
        var got = new List<string>();
        foreach (var frame in frames.Split('|'))
        {
            var line = "";
            foreach (char key in frame)
            {
                if (cache.TryGet(key, out _)) line += key;
                else
                {
                    line += '-';
                    if (cache.WorthKeeping(key)) cache.Add(key, key);
                }
            }
            got.Add(line);
            cache.NextFrame();
        }
        Assert.Equal(served, string.Join('|', got));
    }

    [Fact]
    public void A_counter_that_keeps_changing_stays_within_its_bound_and_releases_all_it_drops()
    {
        var live = new HashSet<int>();
        var cache = new RecentCache<int, int>(4, v => Assert.True(live.Remove(v), $"{v} released twice"));
        for (int value = 0; value < 1000; value++)
        {
            // Each value shown for three frames, beside a title that never changes.
            for (int f = 0; f < 3; f++)
            {
                foreach (int key in new[] { -1, value })
                    if (!cache.TryGet(key, out _) && cache.WorthKeeping(key) && live.Add(key)) cache.Add(key, key);
                cache.NextFrame();
            }
            Assert.True(cache.Count <= 4);
        }
        Assert.True(cache.TryGet(-1, out _), "the title, used every frame, was dropped for the counter's old values");
        Assert.Equal(live.Count, cache.Count);
        cache.Clear();
        Assert.Empty(live);
    }
}
