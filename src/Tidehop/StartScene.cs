using Tidehop.Desktop;

namespace Tidehop;

/// <summary>Which scene the program opens first, and which scenes it can open.</summary>
public static class StartScene
{
    /// <summary>The game's own start scene.</summary>
    public static string GameStartScene => Tidehop.Game.GameEntry.StartScene;

    /// <summary>Every scene <c>--scene</c> accepts: the game's scenes and the engine showcase.</summary>
    public static IReadOnlyList<string> KnownScenes { get; } = [.. Tidehop.Game.GameEntry.SceneNames, ShowcaseScene.Name];

    /// <summary><c>--showcase</c> wins, then <c>--scene NAME</c>, then the game's start scene.</summary>
    public static string Choose(CommandLine commandLine) =>
        commandLine.Showcase ? ShowcaseScene.Name : commandLine.Scene ?? GameStartScene;
}
