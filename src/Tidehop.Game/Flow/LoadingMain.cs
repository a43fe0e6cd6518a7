using Tidehop.Engine.Objects;

namespace Tidehop.Game.Flow;

/// <summary>Moves a scene on by itself: before its first frame it asks the first <see cref="LoadScene"/> for <see cref="sceneName"/>.</summary>
public sealed class LoadingMain : Component
{
    public string sceneName = "";

    protected override void OnStart()
    {
        var loader = FindFirst<LoadScene>();
        if (loader == null) Log.Error("No scene loader to load: " + sceneName);
        else loader.LoadThisScene(sceneName);
    }
}
