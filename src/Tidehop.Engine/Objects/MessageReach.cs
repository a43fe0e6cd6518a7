namespace Tidehop.Engine.Objects;

/// <summary>Which descendants a broadcast named message reaches.</summary>
public enum MessageReach
{
    /// <summary>The object and its active descendants; nothing when the object itself is inactive.</summary>
    ActiveDescendants,

    /// <summary>The object and every descendant, inactive ones and what lies under them included.</summary>
    AllDescendants,
}
