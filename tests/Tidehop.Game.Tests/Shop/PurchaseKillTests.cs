/*
 * Tests that a purchase survives a sudden process kill as a whole. The parent seeds a store, then
 * in rounds starts a child that buys outfits, kills it at a random moment, reopens the same store
 * file and compares coins with outfits. Parent and child share only that file and the child's
 * output lines, which pace the kills. The child must have exited before the parent opens the
 * store, and the parent closes it again before the next round.
 */
using System.Diagnostics;
using Tidehop.Engine.Services;
using Tidehop.Game.Profiles;
namespace Tidehop.Game.Tests.Shop;

public sealed class PurchaseKillTests
{
    /// <summary>
    /// Ample for the run: a price is at most 7 + 4 = 11, so 200 outfits cost no more than 2,200.
    /// </summary>
    private const int StartCoins = 100_000;

    /// <summary>
    /// A child process buys outfit after outfit in the real shop and is killed without warning in the middle of a
    /// purchase, again and again, for more than 200 purchases: every time the store opens whole, and the coins
    /// paid always match the outfits owned (nothing taken without the outfit, no outfit without its price), and
    /// nothing owned before a kill is lost.
    /// </summary>
    [Fact]
    public void A_kill_during_a_purchase_never_takes_coins_without_the_outfit()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tidehop-buykill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var path = Path.Combine(folder, StoredSettings.FileName);
            using (var store = StoredSettings.Open(path, new Log()))
                store.SetString(PlayerProfile.Key, "{\"bestScore\":0,\"totalCoins\":" + StartCoins + ",\"cohort\":1}");
            // The fixed seed repeats the purchase counts and wait fractions from run to run; the
            // real timing of the child still varies.
            var random = new Random(11);
            var owned = new HashSet<int>();
            int rounds = 0;
            while (owned.Count < 200 && rounds < 200)
            {
                rounds++;
                using (var process = StartChild(path))
                {
                    int buysBeforeKill = random.Next(1, 6);
                    var deadline = DateTime.UtcNow.AddSeconds(60);
                    while (DateTime.UtcNow < deadline)
                    {
                        var line = process.StandardOutput.ReadLine();
                        if (line == null) Assert.Fail("child stopped: " + process.StandardError.ReadToEnd());
                        if (line == "done") break;
                        // With a count of 3, two lines are passed over and the third starts the
                        // wait before the kill.
                        if (--buysBeforeKill > 0) continue;
                        // Somewhere inside this purchase (it takes a few milliseconds with its writes).
                        long until = (long)(random.NextDouble() * 0.006 * Stopwatch.Frequency);
                        // A busy wait, because a thread sleep is too coarse to hit a point within
                        // 6 ms.
                        var clock = Stopwatch.StartNew();
                        while (clock.ElapsedTicks < until) { }
                        break;
                    }
                    process.Kill(entireProcessTree: true);
                    process.WaitForExit();
                }

                var log = new Log();
                var captured = new CapturedLog();
                log.AddSink(captured);
                using var reopened = StoredSettings.Open(path, log);
                // Any line logged while opening counts as damage to the store.
                Assert.Empty(captured.Lines);
                Assert.True(JsonCodec.TryFromJson<PlayerProfileData>(reopened.GetString(PlayerProfile.Key), out var profile, out var error), error);
                var equip = reopened.GetString(ShopEquipProfile.Key);
                Assert.True(JsonCodec.TryFromJson<Equiped>(equip, out var record, out error), error + ": " + equip);
                var now = new HashSet<int>(record!.purchasedIDs ?? new List<int>());
                Assert.Superset(owned, now);
                // This price rule has to match the child's item table. Outfits 1, 2 and 5 cost 8 +
                // 9 + 7 = 24 and must leave 99,976 coins.
                int paid = now.Sum(id => 7 + id % 5);
                Assert.True(profile!.totalCoins + paid == StartCoins,
                    $"round {rounds}: {profile.totalCoins} coins with {now.Count} outfits owned worth {paid}");
                owned = now;
            }
            Assert.True(owned.Count >= 200, $"only {owned.Count} purchases in {rounds} rounds");
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    private static Process StartChild(string storePath)
    {
        // DOTNET_HOST_PATH, set by the dotnet command line, keeps the child on the same host;
        // otherwise dotnet is looked up on the path.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tidehop.AdsKillChild.dll"));
        start.ArgumentList.Add(storePath);
        start.ArgumentList.Add("purchases");
        return Process.Start(start)!;
    }
}
