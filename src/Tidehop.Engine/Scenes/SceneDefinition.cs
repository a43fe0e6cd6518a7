namespace Tidehop.Engine.Scenes;

/// <summary>
/// A named scene: code that creates the scene's objects and fills their settings. The objects' hooks run only
/// after the whole scene has been built.
/// </summary>
public sealed class SceneDefinition
{
    private readonly Action<Scene> build;

    public SceneDefinition(string name, Action<Scene> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    internal void Build(Scene scene) => build(scene);
}
