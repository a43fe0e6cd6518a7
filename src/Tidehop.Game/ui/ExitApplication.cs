using Tidehop.Engine.Objects;

namespace Tidehop.Game.Ui;

/// <summary>Ends the application (bound to a Quit control).</summary>
public sealed class ExitApplication : Component
{
    public void OnExit() => RequireWorld.App.Quit();
}
