namespace Tidehop.Engine.Objects;

/// <summary>Anything that can be cloned into a scene: a <see cref="Template"/> or a live scene object.</summary>
public interface IObjectSource
{
    /// <summary>The source's own name (clones are named differently).</summary>
    string SourceName { get; }

    /// <summary>Builds a fresh, detached object tree with the source's settings.</summary>
    SceneObject CreateDetachedCopy();
}

/// <summary>
/// A named recipe for an object tree: the builder creates detached objects and fills their settings. Every
/// clone gets a fresh tree, so clones never share state.
/// </summary>
public sealed class Template : IObjectSource
{
    private readonly Func<SceneObject> build;

    public Template(string name, Func<SceneObject> build)
    {
        Name = name;
        this.build = build;
    }

    /// <summary>Convenience: the builder receives a fresh root object named after the template.</summary>
    public Template(string name, Action<SceneObject> fill)
        : this(name, () => { var root = new SceneObject(name); fill(root); return root; }) { }

    public string Name { get; }

    string IObjectSource.SourceName => Name;

    public SceneObject CreateDetachedCopy()
    {
        var root = build();
        if (root.World != null) throw new InvalidOperationException($"Template '{Name}' must build a detached object, not a live one.");
        root.Name = Name;
        return root;
    }

    public override string ToString() => $"Template {Name}";
}
