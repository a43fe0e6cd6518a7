using Tidehop.Engine.Objects;

namespace Tidehop.Game.Core;

/// <summary>One line of the pool's pre-fill table: clone <see cref="ob"/> <see cref="totalObjects"/> times and file the clones under <see cref="objectName"/>.</summary>
[Serializable]
public sealed class InitPoolValue
{
    /// <summary>What to clone: a template or a scene object.</summary>
    public IObjectSource? ob;

    /// <summary>How many clones to make.</summary>
    public int totalObjects;

    /// <summary>The key the clones are filed under; it must match the key they are later asked for by.</summary>
    public string objectName = "";

    /// <summary>Clone as a UI element under the scene's UI canvas.</summary>
    public bool isUI;
}
