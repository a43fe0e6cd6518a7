/*
 * Checks the order in which an SdkThread runs posted work: by due time first, then by order of
 * posting. The test blocks the thread, queues work out of order, and releases it.
 */
using Tidehop.Sdk.Ads;

namespace Tidehop.Game.Tests.Ads;

public class SdkThreadTests
{
    [Fact]
    public void Work_runs_in_the_order_due_and_in_posted_order_for_the_same_time()
    {
        var ran = new List<string>();
        var gate = new ManualResetEventSlim();
        var done = new ManualResetEventSlim();
        using var thread = new SdkThread("sdk-test", e => throw e);
        // The first item holds the thread, so everything after it is waiting together when it lets go.
        thread.Post(() => gate.Wait());
        // Posted before the others but due last, so its signal also marks the end of the whole
        // queue.
        thread.Post(() => { lock (ran) ran.Add("late"); done.Set(); }, delaySeconds: 0.2);
        thread.Post(() => { lock (ran) ran.Add("soon"); }, delaySeconds: 0.05);
        for (int i = 0; i < 5; i++)
        {
            // The lambda captures a variable, not its value. Without a copy per pass, the items
            // could all read the loop's later value of i.
            int n = i;
            thread.Post(() => { lock (ran) ran.Add("now" + n); });
        }
        gate.Set();
        Assert.True(done.Wait(TimeSpan.FromSeconds(10)));
        lock (ran) Assert.Equal(new[] { "now0", "now1", "now2", "now3", "now4", "soon", "late" }, ran);
    }
}
