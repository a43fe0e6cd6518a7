using Tidehop.Engine.Objects;

namespace Tidehop.Game.Screens;

/// <summary>Shows a named screen once <see cref="timeToShow"/> seconds of scaled time have passed.</summary>
public sealed class StartScreenDisplay : Component
{
    public bool showOnStart;
    public string screen = "";
    public float timeToShow;

    protected override void OnUpdate()
    {
        if (!showOnStart) return;
        timeToShow -= Clock.DeltaTime;
        if (timeToShow <= 0f)
        {
            OnShowScreen();
            showOnStart = false;
        }
    }

    public void OnShowScreen() => FindFirst<GameUIManager>()?.Show(screen);

    public void ShowThisScreen(string name) => FindFirst<GameUIManager>()?.Show(name);

    /// <summary>Replaces every loaded scene by <paramref name="scload"/>, without the loading screen.</summary>
    public void OnLoad(string scload) => RequireWorld.Scenes.LoadSceneAsync(scload);
}
