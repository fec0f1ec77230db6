/*
 * Keeps an object's pose as local position, rotation and scale, and derives the world values from
 * the parent chain. Setters change the local fields and call MarkDirty; localToWorldMatrix
 * rebuilds a stale matrix on the next read, cleaning the parent's first. World-space setters
 * convert into the parent's space and then go through the local setters. SetParent relinks a
 * transform and can recompute its local values so that it stays where it was. Matrices use row
 * vectors, so local stands left of parent, while in quaternion products the right factor applies
 * first.
 */
using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// Chooses the axes for Translate and Rotate: those of the world, or the transform's own.
/// </summary>
public enum Space
{
    World,
    Self,
}

/// <summary>
/// Position, rotation and scale of a game object, relative to its parent. World: y up,
/// left-handed, +z forward. Euler angles are degrees, applied z, then x, then y.
/// </summary>
public sealed class Transform : Component
{
    private Vector3 localPos;
    private Quaternion localRot = Quaternion.Identity;
    private Vector3 localScl = Vector3.One;
    private Matrix4x4 world = Matrix4x4.Identity;
    /// <summary>
    /// Starts true, so the first read builds the matrix.
    /// </summary>
    private bool worldDirty = true;
    private Transform? parentTransform;
    internal readonly List<Transform> children = new();

    public Transform? parent
    {
        get => parentTransform;
        set => SetParent(value, true);
    }

    public int childCount => children.Count;

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentTransform != null)
                t = t.parentTransform;
            return t;
        }
    }

    public Vector3 localPosition
    {
        get => localPos;
        set
        {
            localPos = value;
            MarkDirty();
        }
    }

    public Quaternion localRotation
    {
        get => localRot;
        set
        {
            // Normalizing keeps rounding from repeated products from creeping into the matrix as
            // extra scale.
            localRot = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 localScale
    {
        get => localScl;
        set
        {
            localScl = value;
            MarkDirty();
        }
    }

    public Vector3 localEulerAngles
    {
        // The angles are not stored but derived from the quaternion, so a set value may read back
        // as other angles for the same rotation.
        get => MathEx.ToEuler(localRot);
        set => localRotation = MathEx.Euler(value);
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (worldDirty)
            {
                var local = LocalMatrix(localPos, localRot, localScl);
                // Reading the parent's matrix cleans it first, which keeps the rule that nothing
                // under a dirty transform is clean.
                world = parentTransform == null ? local : local * parentTransform.localToWorldMatrix;
                worldDirty = false;
            }

            return world;
        }
    }

    /// <summary>
    /// A matrix with a zero scale on some axis has no inverse; identity is returned then.
    /// </summary>
    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 position
    {
        get => localToWorldMatrix.Translation;
        set => localPosition = parentTransform == null ? value : Vector3.Transform(value, parentTransform.worldToLocalMatrix);
    }

    public Quaternion rotation
    {
        // Built from the chain's quaternions, not from the matrix, whose rows also carry scale.
        get => parentTransform == null ? localRot : parentTransform.rotation * localRot;
        set => localRotation = parentTransform == null ? value : Quaternion.Inverse(parentTransform.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => MathEx.ToEuler(rotation);
        set => rotation = MathEx.Euler(value);
    }

    /// <summary>The scale of the whole chain, ignoring rotation (exact without skew).</summary>
    public Vector3 lossyScale => parentTransform == null ? localScl : parentTransform.lossyScale * localScl;

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = MathEx.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Transform GetChild(int index) => children[index];

    /// <summary>
    /// The root index is used just when there is no parent.
    /// </summary>
    public int GetSiblingIndex() => parentTransform?.children.IndexOf(this) ?? gameObject.RootIndex();

    /// <summary>
    /// Searches direct children, not deeper levels, and returns the first match in sibling order,
    /// or null.
    /// </summary>
    public Transform? Find(string childName)
    {
        foreach (var c in children)
        {
            if (c.gameObject.name == childName)
                return c;
        }

        return null;
    }

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        rotation = worldRotation;
        position = worldPosition;
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentTransform)
            return;
        // The walk begins at newParent itself, so parenting a transform to itself is refused too.
        // A cycle would make the parent walks endless.
        for (var p = newParent; p != null; p = p.parentTransform)
        {
            if (p == this)
                throw new InvalidOperationException($"Cannot parent {gameObject.name} under its own child.");
        }

        // The world values must be read while the old parent is still linked.
        var worldPos = position;
        var worldRot = rotation;
        var worldScale = lossyScale;
        gameObject.DetachFromParent();
        parentTransform = newParent;
        gameObject.AttachToParent();
        if (worldPositionStays)
        {
            var parentScale = newParent?.lossyScale ?? Vector3.One;
            // Divides the new parent's scale out per axis: world scale 2 under a parent of scale 4
            // gives local scale 0.5, and 4 * 0.5 is 2 again.
            localScl = new Vector3(Div(worldScale.X, parentScale.X), Div(worldScale.Y, parentScale.Y), Div(worldScale.Z, parentScale.Z));
            rotation = worldRot;
            position = worldPos;
        }

        // Needed when the local values are kept, since the new parent alone changes the world
        // matrix.
        MarkDirty();
    }

    /// <summary>
    /// Sets the link alone: World.Register adds the child to the parent's list itself, and a new
    /// transform is already dirty.
    /// </summary>
    internal void SetParentRaw(Transform? newParent) => parentTransform = newParent;

    /// <summary>
    /// A Self translation is rotated but not scaled, so its length is in world units: facing +x,
    /// (0, 0, 1) moves one unit along x at any scale.
    /// </summary>
    public void Translate(Vector3 translation, Space relativeTo = Space.Self) =>
        position += relativeTo == Space.Self ? Vector3.Transform(translation, rotation) : translation;

    public void Rotate(Vector3 euler, Space relativeTo = Space.Self)
    {
        var q = MathEx.Euler(euler);
        // With q on the right the turn happens about the object's own axes; on the left, about the
        // world's.
        if (relativeTo == Space.Self)
            localRotation = localRot * q;
        else
            rotation = q * rotation;
    }

    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        // The axis may have any length but zero; the angle is in degrees.
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * MathEx.Deg2Rad);
        if (relativeTo == Space.Self)
            localRotation = localRot * q;
        else
            rotation = q * rotation;
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - position;
        // Closer than about 1e-6 units there is no usable direction, so the rotation stays as it
        // is.
        if (dir.LengthSquared() < 1e-12f)
            return;
        rotation = MathEx.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, worldToLocalMatrix);

    /// <summary>
    /// Applies rotation alone, so unlike TransformPoint it ignores scale and position and keeps the
    /// length.
    /// </summary>
    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, rotation);

    public Vector3 InverseTransformDirection(Vector3 worldDirection) => Vector3.Transform(worldDirection, Quaternion.Inverse(rotation));

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so a transform counts as a child of itself.
        for (var t = this; t != null; t = t.parentTransform)
        {
            if (t == other)
                return true;
        }

        return false;
    }

    internal void CopyLocalFrom(Transform source)
    {
        localPos = source.localPos;
        localRot = source.localRot;
        localScl = source.localScl;
        // Marks this transform but not its children, so it suits one whose children hold no clean
        // matrix.
        worldDirty = true;
    }

    // A dirty transform's descendants are dirty too: a world matrix is only ever cleaned through its
    // parent's, so nothing under a dirty transform can be clean. The walk stops there.
    private void MarkDirty()
    {
        if (worldDirty)
            return;
        worldDirty = true;
        for (var i = 0; i < children.Count; i++)
            children[i].MarkDirty();
    }

    /// <summary>
    /// A zero parent scale cannot be divided out; the world scale is kept, so 3 over 0 gives 3 and
    /// not infinity.
    /// </summary>
    private static float Div(float a, float b) => b == 0 ? a : a / b;

    /// <summary>Scale, then rotation, then translation, written out: the same numbers as multiplying the
    /// three matrices, without the two products (a moving parent makes every child redo this).</summary>
    internal static Matrix4x4 LocalMatrix(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        // Each row is the image of one local axis, so scaling a row scales that axis before
        // rotation. With scale (2, 1, 1), no rotation and position (5, 0, 0), the point (1, 0, 0)
        // lands at x = 7.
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
}
