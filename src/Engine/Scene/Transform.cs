/*
 * Stores local placement and derives world placement from it on demand. Setters for world values
 * convert into the parent's space and end in the local setters, which call MarkDirty to flag this
 * transform and its descendants. Reading a world value runs UpdateWorld, which first brings the
 * ancestors up to date through the parent's own getters. A clean transform therefore has only
 * clean ancestors, and a dirty one only dirty descendants; MarkDirty relies on this to stop early.
 */
using System.Collections;
using System.Numerics;

namespace Korvessa.Engine;

/// <summary>
/// Placement of a scene object under its parent: local position, rotation and scale, and the world values
/// derived from them (cached until something above changes). Children are kept in order.
/// </summary>
public partial class Transform : Component, IEnumerable<Transform>
{
    internal Transform? parentValue;
    internal readonly List<Transform> children = [];

    private Vector3 _localPositionValue;
    private Quaternion _localRotationValue = Quaternion.Identity;
    private Vector3 _localScaleValue = Vector3.One;
    private Matrix4x4 _worldMatrix = Matrix4x4.Identity;
    /// <summary>
    /// Kept apart from the matrix, which mixes in scale and possibly skew, so rotation never has to
    /// be extracted from it.
    /// </summary>
    private Quaternion _worldRotation = Quaternion.Identity;
    /// <summary>
    /// Starts true so that the first read computes the world values.
    /// </summary>
    private bool _worldDirty = true;

    /// <summary>Bumped on every change of this transform's world placement; renderers compare it to skip work.</summary>
    public int Version { get; private set; }

    public Transform? parent
    {
        get => parentValue;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentValue is not null) t = t.parentValue;
            return t;
        }
    }

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    /// <summary>
    /// Enumerates direct children only. It walks the live list, so adding, removing or reparenting
    /// a child inside the loop makes the next step throw; copy the children first.
    /// </summary>
    public List<Transform>.Enumerator GetEnumerator() => children.GetEnumerator();

    IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => children.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => children.GetEnumerator();

    public Vector3 localPosition
    {
        get => _localPositionValue;
        set
        {
            _localPositionValue = value;
            MarkDirty();
        }
    }

    public Quaternion localRotation
    {
        get => _localRotationValue;
        set
        {
            // Normalized so that repeated multiplication, as in Rotate, does not let the length
            // drift and distort the matrix.
            _localRotationValue = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 localScale
    {
        get => _localScaleValue;
        set
        {
            _localScaleValue = value;
            MarkDirty();
        }
    }

    public Vector3 localEulerAngles
    {
        get => _localRotationValue.eulerAngles;
        set => localRotation = Quaternion.Euler(value);
    }

    public Vector3 position
    {
        get => localToWorldMatrix.Translation;
        // Under a parent at (10, 0, 0) with scale 2 and no rotation, a world X of 14 is stored as
        // local X 2.
        set => localPosition = parentValue is null ? value : parentValue.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get
        {
            UpdateWorld();
            return _worldRotation;
        }
        // World rotation is parent times local, so multiplying by the parent's inverse on the left
        // leaves the local part.
        set => localRotation = parentValue is null ? value : Quaternion.Inverse(parentValue.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => rotation.eulerAngles;
        set => rotation = Quaternion.Euler(value);
    }

    /// <summary>World scale, ignoring any skew from rotated non-uniform parents.</summary>
    public Vector3 lossyScale => parentValue is null ? _localScaleValue : parentValue.lossyScale * _localScaleValue;

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            UpdateWorld();
            return _worldMatrix;
        }
    }

    /// <summary>
    /// Inverted anew on each read. A matrix with no inverse, such as one with a zero scale axis,
    /// yields identity, so InverseTransformPoint then returns its input.
    /// </summary>
    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Quaternion.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, worldToLocalMatrix);

    /// <summary>Rotates a direction from local to world space (scale is not applied).</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(rotation));

    /// <summary>Transforms a vector from local to world space with rotation and scale, without position.</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, localToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 vector) => Vector3.TransformNormal(vector, worldToLocalMatrix);

    public void SetPositionAndRotation(Vector3 newPosition, Quaternion newRotation)
    {
        position = newPosition;
        rotation = newRotation;
    }

    /// <summary>
    /// Self turns the offset by the world rotation but does not scale it, so a length of 1 moves
    /// the object 1 world unit even under a scaled parent.
    /// </summary>
    public void Translate(Vector3 translation, Space relativeTo = Space.Self) =>
        position += relativeTo == Space.Self ? TransformDirection(translation) : translation;

    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var delta = Quaternion.Euler(eulers);
        // Multiplying on the right turns about the object's own axes; on the left, as below, about
        // the world axes.
        if (relativeTo == Space.Self) localRotation = _localRotationValue * delta;
        else rotation = delta * rotation;
    }

    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self) =>
        Rotate(Quaternion.AngleAxis(degrees, axis).eulerAngles, relativeTo);

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var direction = worldPosition - position;
        // Targets within about 1e-6 units give no usable direction, so the rotation is left as it
        // is.
        if (direction.LengthSquared() > 1e-12f) rotation = Quaternion.LookRotation(direction, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);

    /// <summary>
    /// True for the transform itself and for an ancestor at any depth, not just the direct parent.
    /// </summary>
    public bool IsChildOf(Transform candidate)
    {
        for (var t = this; t is not null; t = t.parentValue)
        {
            if (ReferenceEquals(t, candidate)) return true;
        }

        return false;
    }

    /// <summary>The descendant at a path of child names separated by '/' ("a/b/c"), inactive ones included; null when absent.</summary>
    public Transform? Find(string path)
    {
        // An empty path has no parts and returns this transform. Each level takes the first child
        // with the name and never goes back: if two children are called "a" and only the second
        // has a "b", "a/b" gives null.
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var child in current.children)
            {
                if (child.owner.name == part)
                {
                    next = child;
                    break;
                }
            }

            if (next is null) return null;
            current = next;
        }

        return current;
    }

    private void MarkDirty()
    {
        Version++;
        // Already dirty means the descendants are dirty too and had their Version bumped when that
        // happened, so several changes between reads walk the subtree once.
        if (_worldDirty) return;
        _worldDirty = true;
        foreach (var child in children) child.MarkDirty();
    }

    /// <summary>
    /// Visits the whole subtree without the early stop. TakePlaceOf needs this: a new transform
    /// starts dirty but adopts children that may be clean, and MarkDirty would stop before reaching
    /// them.
    /// </summary>
    internal void MarkDirtyForced()
    {
        _worldDirty = true;
        Version++;
        foreach (var child in children) child.MarkDirtyForced();
    }

    private void UpdateWorld()
    {
        if (!_worldDirty) return;
        // Numerics treats vectors as rows, so the leftmost factor applies first: scale, then
        // rotation, then translation, and below that the parent's matrix. Another order would let
        // scale or rotation act on the local position.
        var local = Matrix4x4.CreateScale(_localScaleValue) * Matrix4x4.CreateFromQuaternion(_localRotationValue) *
                    Matrix4x4.CreateTranslation(_localPositionValue);
        if (parentValue is null)
        {
            _worldMatrix = local;
            _worldRotation = _localRotationValue;
        }
        else
        {
            _worldMatrix = local * parentValue.localToWorldMatrix;
            // Quaternion products apply the right factor first, so the order is the reverse of the
            // matrix product above.
            _worldRotation = Quaternion.Normalize(parentValue.rotation * _localRotationValue);
        }

        _worldDirty = false;
    }
}
