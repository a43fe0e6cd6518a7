using Tidehop.Engine;
using Tidehop.Engine.Scenes;
using Tidehop.Game.Scenes;
namespace Tidehop.Game;

/// <summary>
/// The game's entry for hosts: the start scene's name, the names of all its scenes, and <see cref="Register"/>,
/// which sets up a new world (layers, one-per-app services) and registers every scene. Hosts call it through
/// <c>EngineHostOptions.Installers.Add(GameEntry.Register)</c>.
/// </summary>
public static class GameEntry
{
    public const string StartScene = BootScene.Name;

    // One table, so the names a host can offer (a command line, its help) are exactly the scenes registered.
    private static readonly (string Name, Action<Scene> Build)[] Scenes =
    {
        (BootScene.Name, BootScene.Build),
        (MenuScene.Name, MenuScene.Build),
        (ShopScene.Name, ShopScene.Build),
        (CameraRigScene.Name, CameraRigScene.Build),
        (KitsScene.Name, KitsScene.Build),
        (RaceScene.Name, RaceScene.Build),
        (DailyRaceScene.Name, DailyRaceScene.Build),
    };

    /// <summary>The names of the game's scenes, in the order they are registered.</summary>
    public static IReadOnlyList<string> SceneNames { get; } = Array.ConvertAll(Scenes, scene => scene.Name);

    /// <summary>
    /// Start-up work that needs no world and is safe on any thread: the JSON metadata of the stored records that the
    /// start scene reads. A host runs it on a pool thread while its window opens, so the main thread's first reads
    /// find it made. A failure here is left to those reads to report.
    /// </summary>
    public static void WarmUp()
    {
        try { Profiles.ProfileRecords.WarmUp(); }
        catch (Exception) { }
    }

    public static void Register(World world)
    {
        GameHostSetup.Install(world);
        // Texts in the stored (or the system's) language and size from the first frame on.
        Localization.GameText.Of(world);
        foreach (var (name, build) in Scenes)
            if (!world.Scenes.IsKnown(name)) world.Scenes.Register(name, build);
    }
}
