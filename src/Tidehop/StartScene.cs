using Tidehop.Desktop;

namespace Tidehop;

/// <summary>Which scene the program opens first.</summary>
public static class StartScene
{
    /// <summary>The game's own start scene.</summary>
    public static string GameStartScene => Tidehop.Game.GameEntry.StartScene;

    /// <summary><c>--showcase</c> wins, then <c>--scene NAME</c>, then the game's start scene.</summary>
    public static string Choose(CommandLine commandLine) =>
        commandLine.Showcase ? ShowcaseScene.Name : commandLine.Scene ?? GameStartScene;
}
