using Tidehop.Engine.Hosting;
using Tidehop.Engine.Services;
using Tidehop.Engine.UI;
using Tidehop.Game;
using Tidehop.Game.Ads;
using Tidehop.Game.Flow;
using Tidehop.Game.Hud;
using Tidehop.Game.Profiles;
using Tidehop.Game.Screens;
using Tidehop.Game.Widgets;
using Tidehop.Sdk.Ads;
// Plays race after race on the store at args[0]: each race end adds 12 coins, then the rewarded video (house
// network, no latency, the shortest video) adds them again. "race N" is printed once the race's coins are
// stored, "reward N" once the reward is; after each line the child waits for a line on its input, so the parent
// knows exactly what is stored when it lets the child go on and kills it. With "purchases" it buys outfits instead
// (see PurchaseChild).
if (args.Length == 2 && args[1] == "purchases") return PurchaseChild.Run(args[0]);
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Tidehop.AdsKillChild <store file> [purchases]");
    return 2;
}
const int RaceCoins = 12;
var log = new Log();
var store = StoredSettings.Open(args[0], log);
var options = new EngineHostOptions { Settings = store, Log = log };
options.Installers.Add(GameHostSetup.Install);
using var host = new HeadlessHost(options);
using var ads = GameAds.Install(host.World, new AdsSettings { LatencySeconds = 0, VideoSeconds = 0.5, Seed = 1 });

for (int race = 1; ; race++)
{
    DuplicateEarnings? offer = null;
    UIManagerProxy? proxy = null;
    host.LoadScene("race " + race, scene =>
    {
        AdsSetup.Ensure(scene);
        var hud = scene.CreateObject("HUD");
        ScreenFactory.CreateCanvas(hud, 10);
        proxy = hud.AddComponent<UIManagerProxy>();
        var button = UiTheme.PillButton(hud, DuplicateEarnings.OfferText, UiTheme.Leaf, null, Anchor.Center, null, null, name: "Double");
        offer = button.SceneObject.AddComponent<DuplicateEarnings>();
        button.OnClick.Add(offer.OnDuplicateEarnings);
    });
    host.Step();
    var profile = PlayerProfile.Instance!;
    profile.AddCoins(RaceCoins);
    proxy!.SetRaceCoins(RaceCoins);
    Console.Out.WriteLine("race " + race);
    Console.Out.Flush();
    if (Console.In.ReadLine() == null) return 0;

    var adapter = host.Find<GameAdsManagerGoogle>()!;
    var until = DateTime.UtcNow.AddSeconds(10);
    while (adapter.rewardedAd?.IsLoaded() != true && DateTime.UtcNow < until) { Thread.Yield(); host.Step(); }
    offer!.OnDuplicateEarnings();
    while (!offer.RewardGranted && DateTime.UtcNow < until) { Thread.Yield(); host.Step(); }
    if (!offer.RewardGranted)
    {
        Console.Error.WriteLine("no reward in race " + race);
        return 1;
    }
    Console.Out.WriteLine("reward " + race);
    Console.Out.Flush();
    if (Console.In.ReadLine() == null) return 0;
    ads.Overlay?.Close();
    host.Step();
}
