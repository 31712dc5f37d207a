/*
 * Puts the ad manager's callbacks under load: six threads raise paid events for one second while
 * the main thread steps frames and queries which ads are available. The events are numbered per
 * thread, so the log file can be checked afterwards for lost, merged or repeated lines. The check
 * is valid only after the threads are joined, the last frame has run and the log is flushed.
 */
using HerdRun.Game;
using HerdRun.Platform;
using Xunit.Abstractions;

namespace HerdRun.Tests.Game.Ads;

[Collection("Scenes")]
public class AdStressTests(ITestOutputHelper output)
{
    [Fact]
    public void Callbacks_from_many_threads_for_a_second_reach_the_log_twice_each_while_the_main_thread_picks_ads()
    {
        using var f = new AdsFixture();
        f.Host.Step();
        var banner = f.Primary.Banners[0];
        var (interstitial, rewarded, rewardedInterstitial) = f.AllReady();
        const int threads = 6;
        // An exception that escapes a raw thread would end the test process, so the workers
        // collect theirs here and the main thread asserts on them later.
        var errors = new System.Collections.Concurrent.ConcurrentQueue<Exception>();
        // Each thread writes only its own slot, and the totals are read after the joins, so no
        // lock is needed.
        var sent = new int[threads];
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(1));

        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            try
            {
                for (int i = 0; !stop.IsCancellationRequested; i++)
                {
                    // Each paid line is unique, so every one can be counted; loads replace the held ads as a whole.
                    var value = new AdValue("T" + t, i);
                    switch (i % 4)
                    {
                        case 0: banner.Raise("paid", value: value); break;
                        case 1: interstitial.Raise("paid", value: value); break;
                        case 2: rewarded.Raise("paid", value: value); break;
                        case 3: rewardedInterstitial.Raise("paid", value: value); break;
                    }
                    // Even threads replace the held rewarded ad and odd ones the rewarded
                    // interstitial, on i = 0, 50, 100 and so on. Paid events keep going to the ads
                    // from AllReady, whose lines must still arrive.
                    if (i % 50 == 0) f.Primary.Answer(t % 2 == 0 ? FullScreenKind.Rewarded : FullScreenKind.RewardedInterstitial);
                    sent[t] = i + 1;
                }
            }
            catch (Exception e) { errors.Enqueue(e); }
        })).ToList();
        workers.ForEach(w => w.Start());
        while (!stop.IsCancellationRequested)
        {
            f.Host.Step();
            // The single bar does not short-circuit, so both queries run on every pass and race
            // with the replacements.
            _ = f.Sdk.isVideoAdsAvailable() | f.Sdk.isInterstitalAvailable();
        }
        workers.ForEach(w => w.Join());
        // This step writes the copies queued since the loop's last frame; without it some messages
        // would be counted once.
        f.Host.Step();
        f.Host.Log.Flush();

        Assert.Empty(errors);
        output.WriteLine($"{sent.Sum()} paid callbacks from {threads} threads in a second, each logged twice");
        var counts = File.ReadLines(Path.Combine(f.Host.DataDir, "herdrun.log"))
            .Select(AdsFixture.MessageOf)
            .Where(m => m.Contains(" (currency: T", StringComparison.Ordinal))
            .GroupBy(m => m)
            .ToDictionary(g => g.Key, g => g.Count());
        // Thread and number make each message distinct, such as T2 with 7, so the number of groups
        // must equal the number of callbacks sent.
        Assert.Equal(sent.Sum(), counts.Count);
        Assert.True(sent.Sum() > 1000, $"only {sent.Sum()} callbacks in a second");
        Assert.All(counts, c => Assert.Equal(2, c.Value));
        Assert.DoesNotContain(f.Host.LogLines, l => l.Contains(" ERROR "));
    }
}
