using System.Numerics;

namespace Tidehop.Engine.Objects;

/// <summary>
/// Told when a transform's world placement goes stale (it or a parent moved, turned, was rescaled or re-parented)
/// or its object's layer changes: the 2D physics keeps what it worked out of a circle until then.
/// </summary>
internal interface ITransformWatcher
{
    void TransformChanged();
}

/// <summary>
/// Placement of a scene object: parent, ordered children, and local position, rotation and scale. World values
/// are computed from the parent chain on demand and cached until something in the chain changes.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    // Sibling positions are asked for by every ordered search; they are renumbered lazily after a change.
    private bool childIndicesStale;
    private int cachedSiblingIndex = -1;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 worldMatrix = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    private bool worldDirty = true;
    // Counts the recomputations of the world placement: a reader that keeps what it derived from the placement
    // (the 2D physics keeps each circle's centre and scaled radius) knows it is current while the placement is
    // not stale and the count is the one it saw. A change anywhere up the chain marks this placement stale.
    private uint placementVersion;
    // Told at each change of the world placement (from current to stale) and of the object's layer.
    internal ITransformWatcher? Watcher;
    // The inverse of the world matrix, made for a transform whose children are placed in world terms (a backdrop
    // layer following the camera every frame) and kept until the world matrix changes.
    private InverseCache? inverse;

    private sealed class InverseCache
    {
        public Matrix4x4 Matrix;
        public bool Invertible;
        public bool Valid;
    }

    internal Transform(SceneObject owner) { SceneObject = owner; }

    /// <summary>The scene object this transform places.</summary>
    public SceneObject SceneObject { get; }

    public Transform? Parent { get; private set; }

    /// <summary>Children in sibling order.</summary>
    public IReadOnlyList<Transform> Children => children;

    public int ChildCount => children.Count;

    /// <summary>
    /// Makes room for <paramref name="count"/> children up front, so attaching them later allocates nothing: for
    /// slots that take pooled objects during play, set up while the scene is built.
    /// </summary>
    public void ReserveChildren(int count) => children.EnsureCapacity(count);

    public Transform GetChild(int index) => children[index];

    /// <summary>Position of this transform among its parent's children (or among its scene's roots).</summary>
    public int SiblingIndex => Parent != null ? Parent.IndexOfChild(this) : SceneObject.RootIndex;

    private int IndexOfChild(Transform child)
    {
        if (childIndicesStale)
        {
            for (int i = 0; i < children.Count; i++) children[i].cachedSiblingIndex = i;
            childIndicesStale = false;
        }
        int index = child.cachedSiblingIndex;
        return (uint)index < (uint)children.Count && children[index] == child ? index : children.IndexOf(child);
    }

    public Transform Root { get { var t = this; while (t.Parent != null) t = t.Parent; return t; } }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (localScale != value) UI.UiChanges.BumpIfUi(SceneObject);
            localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (z applied first, then x, then y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => EulerMath.ToEuler(localRotation);
        set => LocalRotation = EulerMath.FromEuler(value);
    }

    /// <summary>World rotation as Euler angles in degrees (z applied first, then x, then y).</summary>
    public Vector3 EulerAngles
    {
        get => EulerMath.ToEuler(Rotation);
        set => Rotation = EulerMath.FromEuler(value);
    }

    /// <summary>Local-to-world matrix (row-vector convention: p' = p × M).</summary>
    public Matrix4x4 WorldMatrix { get { UpdateWorld(); return worldMatrix; } }

    public Vector3 Position
    {
        get { UpdateWorld(); return worldMatrix.Translation; }
        set
        {
            LocalPosition = Parent == null ? value : ToLocalSpace(Parent, value);
        }
    }

    public Quaternion Rotation
    {
        get { UpdateWorld(); return worldRotation; }
        set
        {
            LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
        }
    }

    /// <summary>Approximate world scale (product of the local scales up the chain).</summary>
    public Vector3 LossyScale
    {
        get { var s = localScale; for (var p = Parent; p != null; p = p.Parent) s *= p.localScale; return s; }
    }

    /// <summary>Forward (+z), right (+x) and up (+y) in world space.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => ToLocalSpace(this, world);

    /// <summary>
    /// A world point in the local space of <paramref name="t"/>. A placement scaled to zero on an axis has no
    /// inverse (it would give NaN for good); along such an axis the offset is kept unscaled, so values stay finite.
    /// </summary>
    private static Vector3 ToLocalSpace(Transform t, Vector3 world)
    {
        if (t.TryGetInverseWorld(out var inverse)) return Vector3.Transform(world, inverse);
        var d = Vector3.Transform(world - t.Position, Quaternion.Inverse(t.Rotation));
        var s = t.LossyScale;
        return new Vector3(s.X != 0 ? d.X / s.X : d.X, s.Y != 0 ? d.Y / s.Y : d.Y, s.Z != 0 ? d.Z / s.Z : d.Z);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation) { Position = position; Rotation = rotation; }

    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>
    /// Moves this transform under <paramref name="newParent"/> (null: to its scene's roots). With
    /// <paramref name="keepWorldPlacement"/> the world position, rotation and scale stay as they were.
    /// </summary>
    public void SetParent(Transform? newParent, bool keepWorldPlacement = true)
    {
        if (newParent == Parent) return;
        (SceneObject.World ?? newParent?.SceneObject.World)?.RefuseWhileDrawing("re-parented");
        for (var p = newParent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{SceneObject.Name}' under its own descendant.");

        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (keepWorldPlacement) { worldPos = Position; worldRot = Rotation; worldScale = LossyScale; }

        var oldParent = Parent;
        var world = SceneObject.World ?? newParent?.SceneObject.World ?? oldParent?.SceneObject.World;
        if (world != null) world.SearchVersion++;
        UI.UiChanges.BumpIfUi(SceneObject);
        UI.UiChanges.BumpIfUi(oldParent?.SceneObject);
        UI.UiChanges.BumpIfUi(newParent?.SceneObject);
        if (oldParent != null && oldParent.children.Remove(this)) oldParent.childIndicesStale = true;
        else SceneObject.DetachFromSceneRoots();
        Parent = newParent;
        if (newParent != null) { newParent.children.Add(this); newParent.childIndicesStale = true; }
        SceneObject.OnParentChanged(oldParent, newParent);

        if (keepWorldPlacement)
        {
            var parentScale = newParent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(
                parentScale.X != 0 ? worldScale.X / parentScale.X : worldScale.X,
                parentScale.Y != 0 ? worldScale.Y / parentScale.Y : worldScale.Y,
                parentScale.Z != 0 ? worldScale.Z / parentScale.Z : worldScale.Z);
            MarkDirty();
            Rotation = worldRot;
            Position = worldPos;
        }
        else MarkDirty();
    }

    /// <summary>Moves this transform to the given position among its siblings.</summary>
    public void SetSiblingIndex(int index)
    {
        UI.UiChanges.BumpIfUi(SceneObject);
        if (SceneObject.World != null) SceneObject.World.SearchVersion++;
        if (Parent == null) { SceneObject.SetRootIndex(index); return; }
        Parent.children.Remove(this);
        Parent.children.Insert(Math.Clamp(index, 0, Parent.children.Count), this);
        Parent.childIndicesStale = true;
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a direct child by name.</summary>
    public Transform? Find(string name)
    {
        for (int i = 0; i < children.Count; i++)
            if (children[i].SceneObject.Name == name) return children[i];
        return null;
    }

    /// <summary>True when <paramref name="ancestor"/> is this transform or above it.</summary>
    public bool IsChildOf(Transform ancestor)
    {
        for (var t = this; t != null; t = t.Parent) if (t == ancestor) return true;
        return false;
    }

    /// <summary>Rotates so that forward points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target, Vector3? worldUp = null)
    {
        var forward = target - Position;
        if (forward.LengthSquared() < 1e-12f) return;
        Rotation = EulerMath.LookRotation(Vector3.Normalize(forward), worldUp ?? Vector3.UnitY);
    }

    /// <summary>The world placement's recompute count, as of the last time the placement was worked out.</summary>
    internal uint PlacementVersion => placementVersion;

    /// <summary>
    /// True when the world matrix and the local scales up the chain are as they were when
    /// <see cref="PlacementVersion"/> read <paramref name="seen"/> (read after a world value, so it was current).
    /// </summary>
    internal bool PlacementUnchangedSince(uint seen) => !worldDirty && placementVersion == seen;

    internal void MarkDirty()
    {
        if (worldDirty) return;
        worldDirty = true;
        Watcher?.TransformChanged();
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.worldDirty) child.MarkDirty(); // a stale child's own children are stale already
        }
    }

    /// <summary><see cref="Matrix4x4.Invert"/> of the world matrix, computed once per change of it.</summary>
    private bool TryGetInverseWorld(out Matrix4x4 result)
    {
        UpdateWorld();
        var cache = inverse ??= new InverseCache();
        if (!cache.Valid)
        {
            cache.Invertible = Matrix4x4.Invert(worldMatrix, out cache.Matrix);
            cache.Valid = true;
        }
        result = cache.Matrix;
        return cache.Invertible;
    }

    private void UpdateWorld()
    {
        if (!worldDirty) return;
        if (inverse != null) inverse.Valid = false;
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (Parent == null) { worldMatrix = local; worldRotation = localRotation; }
        else { worldMatrix = local * Parent.WorldMatrix; worldRotation = Parent.Rotation * localRotation; }
        worldDirty = false;
        placementVersion++;
    }
}
