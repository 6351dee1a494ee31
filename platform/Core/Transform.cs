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
    /// a component added. Whoever keeps notes about a subtree (the renderer's reach) knows from it when they are stale.
    /// Moves and turns do not count.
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
        set => _localPosition = value;
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set => _localRotation = Quaternion.Normalize(value);
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set => _localScale = value;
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

    /// <summary>The local-to-world matrix (row-vector convention: v * M).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            var m = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
            return Parent == null ? m : m * Parent.LocalToWorld;
        }
    }

    public Vector3 Position
    {
        get => Parent == null ? _localPosition : Parent.TransformPoint(_localPosition);
        set => _localPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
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
        MarkContentChanged();
        Scene?.OnParentChanged(GameObject, oldParent != null, parent != null);
        Scene?.Physics.MarkStructureDirty(); // a collider may now move with another rigid body
        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Safe(worldScale.X, ps.X), Safe(worldScale.Y, ps.Y), Safe(worldScale.Z, ps.Z));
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
    }

    internal void DetachForDestroy()
    {
        Parent?.ChildList.Remove(this);
        Parent?.MarkContentChanged();
        Parent = null;
    }
}
