using System.Numerics;

namespace Garrow.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and the ordered list of its children.
/// The world matrix is cached and recomputed only after a change to this transform or one of its parents.
/// Matrices use System.Numerics' row-vector convention: world = local * parentWorld.
/// </summary>
public class Transform : Component
{
    private readonly List<Transform> children = new();
    private Transform? parent;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localEulerAngles;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private bool worldDirty = true;
    private Vector3 lossyScale = Vector3.One;
    // the Version the kept lossy scale was computed at (none yet)
    private int lossyScaleVersion = -1;

    /// <summary>Bumped whenever this transform's world matrix may have changed; cheap change detection for caches.</summary>
    public int Version { get; private set; }

    // the draw epoch counts the frames' UI list builds; a change stamps this transform and its parents with the
    // current epoch, so a canvas whose root carries a stamp newer than its last build knows its subtree changed
    private static int drawEpoch = 1;

    /// <summary>
    /// The draw epoch of the latest change to anything a canvas draws in this subtree (a move, a parent or sibling
    /// change, an activation, a graphic's mesh or colour): see <see cref="MarkDrawChanged"/>.
    /// </summary>
    internal int DrawStamp { get; private set; } = 1;

    /// <summary>The current draw epoch; changes from now on carry it.</summary>
    internal static int DrawEpoch => Volatile.Read(ref drawEpoch);

    /// <summary>Starts a new draw epoch: a canvas calls it after it read the stamps of its subtree.</summary>
    internal static void AdvanceDrawEpoch() => Interlocked.Increment(ref drawEpoch);

    /// <summary>
    /// Stamps this transform and every parent with the current draw epoch. PERF: a parent already stamped in this
    /// epoch has all of its own parents stamped too, so the walk stops there; a frame's many changes under one panel
    /// cost one walk to the root and a step each after that.
    /// </summary>
    internal void MarkDrawChanged()
    {
        var epoch = drawEpoch;
        for (var t = this; t is not null && t.DrawStamp != epoch; t = t.parent)
            t.DrawStamp = epoch;
    }

    // after a move to a new parent: the new parents are stamped even though this transform may already be
    private void MarkDrawChangedForced()
    {
        DrawStamp = 0;
        MarkDrawChanged();
    }

    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    public IReadOnlyList<Transform> Children => children;
    public Transform Root => parent is null ? this : parent.Root;

    public Transform GetChild(int index) => children[index];

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = value; localEulerAngles = ToEuler(value); MarkDirty(); }
    }

    /// <summary>Euler angles in degrees (z is the 2D rotation). Kept as set, so values beyond 360 survive.</summary>
    public Vector3 LocalEulerAngles
    {
        get => localEulerAngles;
        set
        {
            localEulerAngles = value;
            const float deg = MathF.PI / 180f;
            localRotation = Quaternion.CreateFromYawPitchRoll(value.Y * deg, value.X * deg, value.Z * deg);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (worldDirty)
                RecomputeWorld();
            return localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        set => LocalPosition = parent is null ? value : Vector3.Transform(value, parent.WorldToLocalMatrix);
    }

    public Quaternion Rotation
    {
        get => parent is null ? localRotation : Quaternion.Concatenate(localRotation, parent.Rotation);
        set => LocalRotation = parent is null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(parent.Rotation));
    }

    /// <summary>World scale, ignoring skew.</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (parent is null)
                return localScale;
            // PERF: colliders and sprites ask for it many times a frame; every change that could alter it (a scale,
            // a parent, a parent's scale) bumps Version, so the product of the chain is kept until then
            if (lossyScaleVersion != Version)
            {
                lossyScale = localScale * parent.LossyScale;
                lossyScaleVersion = Version;
            }
            return lossyScale;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    /// <summary>Moves this transform under <paramref name="newParent"/> (null for a scene root), appended as last child.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, parent))
            return;
        for (var p = newParent; p is not null; p = p.parent)
        {
            if (ReferenceEquals(p, this))
                throw new InvalidOperationException("A transform cannot be parented under itself or its children.");
        }
        var world = worldPositionStays ? LocalToWorldMatrix : default;
        var wasActive = GameObject.ActiveInHierarchy;
        var oldScene = GameObject.Scene;

        if (parent is not null)
        {
            parent.MarkDrawChanged();
            parent.children.Remove(this);
        }
        else
            oldScene?.RemoveRoot(GameObject);

        parent = newParent;
        if (newParent is not null)
        {
            newParent.children.Add(this);
            GameObject.SetSceneRecursive(newParent.GameObject.Scene);
        }
        else
        {
            var scene = oldScene ?? GameObject.Runtime.Scenes.ActiveScene;
            scene.AddRoot(GameObject);
            GameObject.SetSceneRecursive(scene);
        }

        if (worldPositionStays)
        {
            var parentInv = newParent is null ? Matrix4x4.Identity : newParent.WorldToLocalMatrix;
            var local = world * parentInv;
            if (Matrix4x4.Decompose(local, out var s, out var r, out var t))
            {
                localScale = s;
                localRotation = r;
                localEulerAngles = ToEuler(r);
                localPosition = t;
            }
        }
        MarkDirty();
        MarkDrawChangedForced();
        OnParentChanged();
        GameObject.Runtime.RefreshActiveState(GameObject, wasActive);
    }

    public int GetSiblingIndex()
    {
        if (parent is not null)
            return parent.children.IndexOf(this);
        return GameObject.Scene?.RootIndexOf(GameObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (parent is null)
        {
            GameObject.Scene?.SetRootIndex(GameObject, index);
            OnSiblingOrderChanged();
            return;
        }
        var list = parent.children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        parent.MarkDrawChanged();
        parent.OnSiblingOrderChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a '/'-separated path of names, relative to this transform; inactive children count.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var child in current.children)
            {
                if (child.GameObject.Name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next is null)
                return null;
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
        {
            if (ReferenceEquals(t, other))
                return true;
        }
        return false;
    }

    /// <summary>The '/'-separated names from the root down to this transform.</summary>
    public string GetPath() => parent is null ? GameObject.Name : parent.GetPath() + "/" + GameObject.Name;

    /// <summary>Called after this transform moved to another parent.</summary>
    protected virtual void OnParentChanged() { }

    /// <summary>Called when the order of this transform's children changed.</summary>
    protected virtual void OnSiblingOrderChanged() { }

    /// <summary>Marks the world matrix of this transform and its subtree stale.</summary>
    protected void MarkDirty()
    {
        // the stamp goes on this transform and its parents only: a canvas tells a subtree that merely moved along
        // with a parent (a scrolled list's cells) by its world matrix, so it can shift what it drew instead of
        // walking it again
        MarkDrawChanged();
        MarkWorldDirty();
    }

    private void MarkWorldDirty()
    {
        Version++;
        // children may still hold fresh matrices computed from our old one, even when ours is already stale
        worldDirty = true;
        for (var i = 0; i < children.Count; i++)
            children[i].MarkWorldDirty();
    }

    /// <summary>The matrix from this transform's local space to its parent's; subclasses add their own offsets.</summary>
    protected virtual Matrix4x4 ComputeLocalMatrix() =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    private void RecomputeWorld()
    {
        var local = ComputeLocalMatrix();
        localToWorld = parent is null ? local : local * parent.LocalToWorldMatrix;
        worldDirty = false;
    }

    internal void DetachChildForDestroy(Transform child)
    {
        MarkDrawChanged();
        children.Remove(child);
    }

    internal void ClearParentForDestroy() => parent = null;

    private static Vector3 ToEuler(Quaternion q)
    {
        // roll (z) is what a 2D game rotates; x and y follow the same yaw-pitch-roll order as the setter
        var sinrCosp = 2 * (q.W * q.Z + q.X * q.Y);
        var cosrCosp = 1 - 2 * (q.Z * q.Z + q.X * q.X);
        var z = MathF.Atan2(sinrCosp, cosrCosp);
        var sinp = 2 * (q.W * q.X - q.Y * q.Z);
        var x = MathF.Abs(sinp) >= 1 ? MathF.CopySign(MathF.PI / 2, sinp) : MathF.Asin(sinp);
        var sinyCosp = 2 * (q.W * q.Y + q.Z * q.X);
        var cosyCosp = 1 - 2 * (q.X * q.X + q.Y * q.Y);
        var y = MathF.Atan2(sinyCosp, cosyCosp);
        const float rad = 180f / MathF.PI;
        return new Vector3(x * rad, y * rad, z * rad);
    }
}
