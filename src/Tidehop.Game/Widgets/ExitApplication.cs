using Tidehop.Engine.Objects;

namespace Tidehop.Game.Widgets;

/// <summary>Ends the application (bound to a Quit control).</summary>
public sealed class ExitApplication : Component
{
    public void OnExit() => RequireWorld.App.Quit();
}
