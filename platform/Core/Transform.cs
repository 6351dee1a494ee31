using System.Numerics;

namespace Talvorin.Platform;

/// <summary>
/// Position, rotation and scale relative to a parent. The world is right-handed with y up:
/// +z is forward ("north"), +x is right ("east"); a positive turn about y swings forward toward +x.
/// </summary>
public sealed class Transform : Component
{
    internal readonly List<Transform> ChildList = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // The local and local-to-world matrices, kept until a pose changes. A transform whose world matrix is
    // out of date has every descendant's out of date too, so marking stops where it meets one already marked.
    private Matrix4x4 _localMatrix, _worldMatrix;
    private bool _localStale = true, _worldStale = true;
    private int _worldStamp;
    private int _subtreeStamp;
    private int _ownPoseChanges;

    // Smooth drawing of motion that happens in fixed steps: the pose before and after the latest step.
    private bool _interpolate;
    private Vector3 _beforeStepPosition, _afterStepPosition;
    private Quaternion _beforeStepRotation = Quaternion.Identity, _afterStepRotation = Quaternion.Identity;

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => ChildList;

    public int ChildCount => ChildList.Count;

    public Transform GetChild(int index) => ChildList[index];

    public Transform Root => Parent == null ? this : Parent.Root;

    /// <summary>
    /// Counts changes to what this subtree holds: a child moved in or out, an object in it switched on or off,
    /// a component added, a shape renderer's solid changed. Whoever keeps notes about a subtree (the renderer's reach)
    /// knows from it when they are stale. Moves and turns do not count.
    /// </summary>
    public int ContentVersion { get; private set; }

    /// <summary>A note the renderer keeps about this object between frames; the game never reads it.</summary>
    public object? DrawNote { get; set; }

    /// <summary>Tells this object and everything above it that their subtrees changed.</summary>
    internal void MarkContentChanged()
    {
        for (var t = this; t != null; t = t.Parent) t.ContentVersion++;
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            var same = value == _localPosition;
            _localPosition = value;
            if (!same) LocalPoseChanged();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            var normal = Quaternion.Normalize(value);
            var same = normal == _localRotation;
            _localRotation = normal;
            if (!same) LocalPoseChanged();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            var same = value == _localScale;
            _localScale = value;
            if (!same) LocalPoseChanged();
        }
    }

    /// <summary>
    /// Changes whenever this object's place in the world may have changed: its own pose, a parent's, or its parent.
    /// Whoever keeps something worked out from the world pose compares it with the stamp they noted then.
    /// Setting a pose to the value it already has changes nothing.
    /// </summary>
    public int WorldStamp
    {
        get
        {
            if (_worldStale) RefreshWorld();
            return _worldStamp;
        }
    }

    /// <summary>
    /// Changes whenever a local pose in this subtree changes, its own included. With <see cref="WorldStamp"/> (for what
    /// lies above) and <see cref="ContentVersion"/> (for what the subtree holds) it tells whether anything under this
    /// object may stand anywhere else than when the stamps were noted.
    /// </summary>
    public int SubtreeStamp => _subtreeStamp;

    /// <summary>
    /// Changes whenever a local pose below this object changes, its own left out: what hangs under an object that
    /// moves as one stands still against it while this holds.
    /// </summary>
    public int StampBelow => _subtreeStamp - _ownPoseChanges;

    /// <summary>Scale, then turn, then move, as one matrix (row-vector convention), kept until the local pose changes.</summary>
    public Matrix4x4 LocalMatrix
    {
        get
        {
            if (_localStale)
            {
                _localMatrix = Compose(_localScale, _localRotation, _localPosition);
                _localStale = false;
            }
            return _localMatrix;
        }
    }

    /// <summary>Scale, then turn, then move, as one matrix: the rotation's rows stretched by the scale, the translation below them.</summary>
    public static Matrix4x4 Compose(Vector3 scale, Quaternion rotation, Vector3 position)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        m.M11 *= scale.X;
        m.M12 *= scale.X;
        m.M13 *= scale.X;
        m.M21 *= scale.Y;
        m.M22 *= scale.Y;
        m.M23 *= scale.Y;
        m.M31 *= scale.Z;
        m.M32 *= scale.Z;
        m.M33 *= scale.Z;
        m.M41 = position.X;
        m.M42 = position.Y;
        m.M43 = position.Z;
        return m;
    }

    private void LocalPoseChanged()
    {
        _localStale = true;
        MarkWorldChanged();
        _ownPoseChanges++;
        for (var t = this; t != null; t = t.Parent) t._subtreeStamp++;
    }

    /// <summary>Marks this object's world matrix, and every descendant's, out of date.</summary>
    private void MarkWorldChanged()
    {
        if (_worldStale) return; // its descendants are marked already, and nobody has read its stamp since
        _worldStale = true;
        _worldStamp++;
        for (var i = 0; i < ChildList.Count; i++) ChildList[i].MarkWorldChanged();
    }

    private void RefreshWorld()
    {
        var local = LocalMatrix;
        _worldMatrix = Parent == null ? local : local * Parent.LocalToWorld;
        _worldStale = false;
    }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => LocalRotation = MathUtil.Euler(value);
    }

    /// <summary>On the scene's list of interpolated transforms.</summary>
    internal bool InterpolationTracked;

    /// <summary>
    /// Whether the object is drawn between its poses before and after the latest fixed step, so motion
    /// made in fixed steps looks smooth at any frame rate. A pose changed outside fixed steps (a tween,
    /// a frame hook) is drawn as it is.
    /// </summary>
    public bool Interpolate
    {
        get => _interpolate;
        set
        {
            if (_interpolate == value) return;
            _interpolate = value;
            BeforeFixedStep();
            AfterFixedStep();
            if (value) Scene?.TrackInterpolated(this);
        }
    }

    internal void BeforeFixedStep()
    {
        _beforeStepPosition = _localPosition;
        _beforeStepRotation = _localRotation;
    }

    internal void AfterFixedStep()
    {
        _afterStepPosition = _localPosition;
        _afterStepRotation = _localRotation;
    }

    private bool DrawsBetweenSteps => _interpolate && _localPosition == _afterStepPosition && _localRotation == _afterStepRotation;

    /// <summary>
    /// Whether the pose drawn this frame differs from the pose itself: the object is drawn between its poses
    /// before and after the latest fixed step, and that step moved or turned it.
    /// </summary>
    public bool MovesBetweenSteps => DrawsBetweenSteps && (_beforeStepPosition != _afterStepPosition || _beforeStepRotation != _afterStepRotation);

    /// <summary>The local position to draw, <paramref name="alpha"/> of the way from the pose before the latest fixed step.</summary>
    public Vector3 DrawLocalPosition(float alpha) => DrawsBetweenSteps ? Vector3.Lerp(_beforeStepPosition, _localPosition, alpha) : _localPosition;

    public Quaternion DrawLocalRotation(float alpha) => DrawsBetweenSteps ? Quaternion.Slerp(_beforeStepRotation, _localRotation, alpha) : _localRotation;

    /// <summary>The world position to draw (see <see cref="Interpolate"/>).</summary>
    public Vector3 DrawPosition(float alpha)
    {
        var local = DrawLocalPosition(alpha);
        return Parent == null ? local : Vector3.Transform(local * Parent.LossyScale, Parent.DrawRotation(alpha)) + Parent.DrawPosition(alpha);
    }

    public Quaternion DrawRotation(float alpha) => Parent == null ? DrawLocalRotation(alpha) : Parent.DrawRotation(alpha) * DrawLocalRotation(alpha);

    /// <summary>The local-to-world matrix (row-vector convention: v * M), worked out again only after a pose up the chain changed.</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_worldStale) RefreshWorld();
            return _worldMatrix;
        }
    }

    public Vector3 Position
    {
        get => Parent == null ? _localPosition : Parent.TransformPoint(_localPosition);
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => Parent == null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.Euler(value);
    }

    /// <summary>The product of the scales up the parent chain (exact when no parent is rotated against a non-uniform scale).</summary>
    public Vector3 LossyScale => Parent == null ? _localScale : _localScale * Parent.LossyScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathUtil.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local)
    {
        var p = Vector3.Transform(local * _localScale, _localRotation) + _localPosition;
        return Parent == null ? p : Parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = Parent == null ? world : Parent.InverseTransformPoint(world);
        return Vector3.Transform(p - _localPosition, Quaternion.Inverse(_localRotation)) / _localScale;
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var dir = worldPoint - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathUtil.LookRotation(dir, worldUp);
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.Parent)
        {
            if (t == other) return true;
        }
        return false;
    }

    public Transform? Find(string name)
    {
        foreach (var child in ChildList)
        {
            if (child.GameObject.Name == name) return child;
        }
        return null;
    }

    /// <summary>Moves the object under a new parent, by default keeping where it stands in the world.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        if (parent != null && parent.IsChildOf(this)) throw new InvalidOperationException($"{Name} cannot become a child of its own descendant {parent.Name}.");
        var wasActive = Scene != null && GameObject.ActiveInHierarchy;
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        var oldParent = Parent;
        Parent?.ChildList.Remove(this);
        Parent?.MarkContentChanged();
        Parent = parent;
        parent?.ChildList.Add(this);
        MarkWorldChanged();
        MarkContentChanged();
        Scene?.OnParentChanged(GameObject, oldParent != null, parent != null);
        Scene?.Physics.MarkStructureDirty(); // a collider may now move with another rigid body
        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Safe(worldScale.X, ps.X), Safe(worldScale.Y, ps.Y), Safe(worldScale.Z, ps.Z));
        }
        var isActive = Scene != null && GameObject.ActiveInHierarchy;
        if (wasActive != isActive) Scene!.OnActiveChanged(GameObject, isActive);
    }

    private static float Safe(float a, float b) => b == 0 ? a : a / b;

    internal void CopyLocalFrom(Transform source)
    {
        _localPosition = source._localPosition;
        _localRotation = source._localRotation;
        _localScale = source._localScale;
        LocalPoseChanged();
    }

    internal void DetachForDestroy()
    {
        Parent?.ChildList.Remove(this);
        Parent?.MarkContentChanged();
        Parent = null;
        MarkWorldChanged();
    }
}
