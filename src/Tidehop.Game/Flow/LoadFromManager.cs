using Tidehop.Engine.Objects;

namespace Tidehop.Game.Flow;

/// <summary>Hands its scene name to the first active <see cref="LoadScene"/> (bound to buttons such as Play).</summary>
public sealed class LoadFromManager : Component
{
    /// <summary>The scene to load.</summary>
    public string name = "";

    public void OnLoadScene()
    {
        var loader = FindFirst<LoadScene>();
        if (loader == null) Log.Error("No scene loader to load: " + name);
        else loader.LoadThisScene(name);
    }
}
