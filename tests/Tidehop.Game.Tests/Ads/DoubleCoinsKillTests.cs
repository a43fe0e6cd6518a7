using System.Diagnostics;
using Tidehop.Engine.Services;
using Tidehop.Game.Profiles;
namespace Tidehop.Game.Tests.Ads;

public sealed class DoubleCoinsKillTests
{
    /// <summary>
    /// A child process races and takes the double coins again and again; it is killed without warning right after
    /// a race's coins were stored, while its reward is under way, at a different moment each round. The stored
    /// total is then always whole: the race's coins, or those and the reward, never part of a write.
    /// </summary>
    [Fact]
    public void AKillDuringTheRewardLeavesTheDoubledTotalStoredOrNotNeverPart()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tidehop-adskill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var path = Path.Combine(folder, StoredSettings.FileName);
            var random = new Random(5);
            int stored = 0;
            double rewardSeconds = double.MaxValue;
            for (int round = 0; round < 8; round++)
            {
                int killInRace = random.Next(2, 4);
                using (var process = StartChild(path))
                {
                    var deadline = DateTime.UtcNow.AddSeconds(60);
                    var clock = Stopwatch.StartNew();
                    while (DateTime.UtcNow < deadline)
                    {
                        var line = process.StandardOutput.ReadLine();
                        if (line == null) Assert.Fail("child stopped: " + process.StandardError.ReadToEnd());
                        stored += 12;
                        if (line!.StartsWith("reward ", StringComparison.Ordinal)) rewardSeconds = Math.Min(rewardSeconds, clock.Elapsed.TotalSeconds);
                        process.StandardInput.WriteLine("go");
                        process.StandardInput.Flush();
                        clock.Restart();
                        if (line == "race " + killInRace)
                        {
                            // Somewhere in the reward: from its start to a little past the quickest one seen.
                            long until = (long)(random.NextDouble() * 1.3 * rewardSeconds * Stopwatch.Frequency);
                            while (clock.ElapsedTicks < until) { }
                            break;
                        }
                    }
                    process.Kill(entireProcessTree: true);
                    process.WaitForExit();
                }

                var log = new Log();
                var captured = new CapturedLog();
                log.AddSink(captured);
                int total;
                using (var store = StoredSettings.Open(path, log))
                {
                    var json = store.GetString(PlayerProfile.Key);
                    Assert.True(Tidehop.Engine.Services.JsonCodec.TryFromJson<PlayerProfileData>(json, out var data, out var error), error);
                    total = data!.totalCoins;
                }
                Assert.Empty(captured.Lines);
                // The race's coins were stored before the kill; the reward's 12 are stored whole or not at all.
                Assert.True(total == stored || total == stored + 12, $"round {round}: stored {total}, confirmed {stored}");
                stored = total;
            }

        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    private static Process StartChild(string storePath)
    {
        var child = Path.Combine(AppContext.BaseDirectory, "Tidehop.AdsKillChild.dll");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardInput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(child);
        start.ArgumentList.Add(storePath);
        return Process.Start(start)!;
    }
}
