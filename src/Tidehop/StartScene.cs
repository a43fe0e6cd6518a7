using Tidehop.Desktop;

namespace Tidehop;

/// <summary>Which scene the program opens first.</summary>
public static class StartScene
{
    /// <summary>
    /// The game's own start scene. This is the one place to change when the game registers its scenes (for
    /// example <c>Tidehop.Game.GameEntry.StartScene</c>); until then the program opens the showcase.
    /// </summary>
    public static string GameStartScene => ShowcaseScene.Name;

    /// <summary><c>--showcase</c> wins, then <c>--scene NAME</c>, then the game's start scene.</summary>
    public static string Choose(CommandLine commandLine) =>
        commandLine.Showcase ? ShowcaseScene.Name : commandLine.Scene ?? GameStartScene;
}
