/*
 * Keeps the parent-child tree of game objects and turns local poses into world poses. The local
 * position, rotation and scale are what is stored; a world position or rotation that is set is
 * first converted into the parent's space. Each change ends in MarkDirty, which flags the
 * transform and its descendants, and the next world read runs Refresh, which brings the parents up
 * to date before the child. SetParent relinks both sides of the tree and, except for templates,
 * reports the move to the host's Registry and Lifecycle.
 */
using System.Numerics;

namespace Dravimo.Engine;

/// <summary>
/// Position, rotation and scale of a game object, relative to its parent. World values are cached and
/// recomputed lazily when this transform or a parent moves. Left-handed: x right, y up, z forward.
/// </summary>
public class Transform : Component
{
    private Vector3 localPos;
    private Quaternion localRot = Quaternion.Identity;
    private Vector3 localScl = Vector3.One;
    internal Transform? parentTransform;
    /// <summary>
    /// Must mirror parentTransform: a child is in its parent's list exactly while its
    /// parentTransform points there. New children are appended, so list order is sibling order.
    /// </summary>
    internal readonly List<Transform> children = new(2);

    /// <summary>
    /// While true, the three world values below are stale. Starts true so that the first world read
    /// computes them.
    /// </summary>
    private bool worldDirty = true;
    private Vector3 worldPos;
    private Quaternion worldRot = Quaternion.Identity;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;

    /// <summary>Increments whenever this transform's world pose may have changed (used by caches such as renderers).</summary>
    public int Version { get; private set; }

    public Vector3 localPosition { get => localPos; set { localPos = Check(value, nameof(localPosition)); MarkDirty(); } }

    public Quaternion localRotation { get => localRot; set { localRot = Quaternion.Normalize(Check(value)); MarkDirty(); } }

    public Vector3 localScale { get => localScl; set { localScl = Check(value, nameof(localScale)); MarkDirty(); } }

    public Vector3 position
    {
        get { Refresh(); return worldPos; }
        set
        {
            value = Check(value, nameof(position));
            // With a parent at (10, 0, 0), unrotated and of scale 2, setting world (14, 0, 0)
            // stores local (2, 0, 0).
            localPos = parentTransform is null ? value : parentTransform.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion rotation
    {
        get { Refresh(); return worldRot; }
        set
        {
            value = Quaternion.Normalize(Check(value));
            // Refresh computes world = parent * local, so the local rotation is inverse(parent) *
            // world, in that order.
            localRot = parentTransform is null ? value : Quaternion.Normalize(Quaternion.Inverse(parentTransform.rotation) * value);
            MarkDirty();
        }
    }

    /// <summary>World rotation as Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 eulerAngles { get => rotation.ToEulerAngles(); set => rotation = QuaternionExtensions.Euler(value); }

    public Vector3 localEulerAngles { get => localRot.ToEulerAngles(); set => localRotation = QuaternionExtensions.Euler(value); }

    /// <summary>The world scale, approximated as the product of the local scales up the chain.</summary>
    public Vector3 lossyScale
    {
        get
        {
            // Walked afresh on each read, so it needs no Refresh: a local scale of 2 under a
            // parent of 3 gives 6.
            var s = localScl;
            for (var p = parentTransform; p is not null; p = p.parentTransform)
                s *= p.localScl;
            return s;
        }
    }

    /// <summary>
    /// The setter replaces the whole rotation from the direction alone; any earlier roll about it
    /// is lost.
    /// </summary>
    public Vector3 forward { get => Vector3.Transform(Vector3.UnitZ, rotation); set => rotation = QuaternionExtensions.LookRotation(value, Vector3.UnitY); }

    public Vector3 right { get => Vector3.Transform(Vector3.UnitX, rotation); set => rotation = QuaternionExtensions.FromToRotation(Vector3.UnitX, value); }

    public Vector3 up { get => Vector3.Transform(Vector3.UnitY, rotation); set => rotation = QuaternionExtensions.FromToRotation(Vector3.UnitY, value); }

    /// <summary>Local-to-world matrix (System.Numerics row-vector convention: translation in M41..M43).</summary>
    public Matrix4x4 localToWorldMatrix { get { Refresh(); return localToWorld; } }

    /// <summary>
    /// Falls back to identity when the matrix has no inverse, for example when one axis has scale
    /// 0.
    /// </summary>
    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Transform? parent { get => parentTransform; set => SetParent(value, true); }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentTransform is not null)
                t = t.parentTransform;
            return t;
        }
    }

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    /// <summary>The child with this name; "a/b" walks down a path.</summary>
    public Transform? Find(string path)
    {
        // Takes the first child that matches each part and never backtracks: with two children
        // named "a", "a/b" searches only the first.
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.children)
            {
                if (c.gameObject.name == part)
                {
                    next = c;
                    break;
                }
            }
            if (next is null)
                return null;
            t = next;
        }
        return t;
    }

    /// <summary>
    /// Roots have no sibling list and report 0.
    /// </summary>
    public int GetSiblingIndex() => parentTransform?.children.IndexOf(this) ?? 0;

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentTransform)
            return;
        // Walks up from the new parent, so passing this transform itself is caught too. A cycle
        // would make upward loops such as root and lossyScale run forever.
        for (var p = newParent; p is not null; p = p.parentTransform)
        {
            if (p == this)
                throw new InvalidOperationException($"Cannot parent '{name}' under its own descendant '{newParent!.name}'.");
        }
        if (newParent is not null && newParent.gameObject.isTemplate != gameObject.isTemplate)
            throw new InvalidOperationException($"Cannot parent '{name}' under '{newParent.name}': templates and scene objects do not mix.");
        var go = gameObject;
        // Activity and world pose must be read before relinking; afterwards a stale cache would be
        // recomputed against the new parent.
        var wasActive = go.activeInHierarchy;
        var worldP = position;
        var worldR = rotation;
        var worldS = lossyScale;
        parentTransform?.children.Remove(this);
        parentTransform = newParent;
        newParent?.children.Add(this);
        // An object detached to the root keeps the scene it was in.
        if (newParent is not null && !go.isTemplate)
            go.host.Registry.AdoptScene(go, newParent.gameObject.scene);
        // Without this step the local values stay as they are, and the world pose follows the new
        // parent.
        if (worldPositionStays)
        {
            localPos = newParent is null ? worldP : newParent.InverseTransformPoint(worldP);
            localRot = newParent is null ? worldR : Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * worldR);
            // World scale 6 under a parent of world scale 3 becomes local scale 2.
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScl = new Vector3(SafeDiv(worldS.X, ps.X), SafeDiv(worldS.Y, ps.Y), SafeDiv(worldS.Z, ps.Z));
        }
        // Must come before the Lifecycle call, so that code run by it reads the new pose.
        MarkDirty();
        if (!go.isTemplate)
            go.host.Lifecycle.OnActiveInHierarchyMaybeChanged(go, wasActive);
    }

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        rotation = rot;
        position = pos;
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 p)
    {
        // Needed because worldPos and worldRot are read directly below. The steps undo
        // translation, then rotation, then scale.
        Refresh();
        var local = Vector3.Transform(p - worldPos, Quaternion.Inverse(worldRot));
        var s = lossyScale;
        return new Vector3(SafeDiv(local.X, s.X), SafeDiv(local.Y, s.Y), SafeDiv(local.Z, s.Z));
    }

    /// <summary>Rotates a direction from local to world space (scale ignored).</summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);

    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    /// <summary>Transforms a vector by rotation and scale, not position.</summary>
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var dir = worldPoint - position;
        // Closer than about 0.000001 units there is no usable direction, so the rotation is kept.
        if (dir.LengthSquared() < 1e-12f)
            return;
        rotation = QuaternionExtensions.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    /// <summary>Rotates by Euler angles in degrees, in local space by default.</summary>
    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var q = QuaternionExtensions.Euler(eulers);
        // The right-hand factor applies first: localRot * q turns about the object's own axes, q *
        // rotation about the world's.
        if (relativeTo == Space.Self)
            localRotation = localRot * q;
        else
            rotation = q * rotation;
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    /// <summary>Rotates about an axis by an angle in degrees.</summary>
    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        // Normalizing a zero axis would give NaN, so Y is used instead.
        var a = axis.LengthSquared() > 0 ? Vector3.Normalize(axis) : Vector3.UnitY;
        var q = Quaternion.CreateFromAxisAngle(a, angle * Mathf.Deg2Rad);
        if (relativeTo == Space.Self)
            localRotation = localRot * q;
        else
            rotation = q * rotation;
    }

    /// <summary>
    /// Self turns the offset by the rotation but ignores scale, so the distance is in world units.
    /// </summary>
    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
        => position += relativeTo == Space.Self ? TransformDirection(translation) : translation;

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so a transform counts as a child of itself.
        for (var t = this; t is not null; t = t.parentTransform)
        {
            if (t == other)
                return true;
        }
        return false;
    }

    /// <summary>Attaches a freshly cloned transform under a parent without callbacks (the clone is not awake yet).</summary>
    internal void SetParentForClone(Transform newParent)
    {
        // Local values are kept, so the clone sits relative to the new parent as it did before.
        parentTransform?.children.Remove(this);
        parentTransform = newParent;
        newParent.children.Add(this);
        if (!gameObject.isTemplate)
            gameObject.host.Registry.AdoptScene(gameObject, newParent.gameObject.scene);
        MarkDirty();
    }

    internal void SetLocalPose(Vector3 p, Quaternion r, Vector3 s)
    {
        // Stored without Check or normalizing: callers must pass finite values and a unit
        // rotation. The pose is marked dirty once, not three times.
        localPos = p;
        localRot = r;
        localScl = s;
        MarkDirty();
    }

    private void MarkDirty()
    {
        Version++;
        // A stale leaf has nothing left to flag. A stale transform with children still recurses,
        // so that their Version rises too.
        if (worldDirty && children.Count == 0)
            return;
        worldDirty = true;
        for (var i = 0; i < children.Count; i++)
            children[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!worldDirty)
            return;
        // Row vectors apply the leftmost matrix first: scale, then rotation, then translation.
        var local = Matrix4x4.CreateScale(localScl) * Matrix4x4.CreateFromQuaternion(localRot) * Matrix4x4.CreateTranslation(localPos);
        if (parentTransform is null)
        {
            worldPos = localPos;
            worldRot = localRot;
            localToWorld = local;
        }
        else
        {
            // Reading this property refreshes the parent chain, which makes the direct read of
            // parentTransform.worldRot below current. Keep it first.
            var pm = parentTransform.localToWorldMatrix;
            worldPos = Vector3.Transform(localPos, pm);
            worldRot = Quaternion.Normalize(parentTransform.worldRot * localRot);
            localToWorld = local * pm;
        }
        worldDirty = false;
    }

    /// <summary>
    /// Gives 0 instead of infinity or NaN for a flattened axis, so stored values stay finite.
    /// </summary>
    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-8f ? 0f : a / b;

    private Vector3 Check(Vector3 v, string what)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            throw new ArgumentException($"{what} of '{name}' must be finite, got {v}.");
        return v;
    }

    private Quaternion Check(Quaternion q)
    {
        // Runs before Normalize, which would turn a zero quaternion into NaN and spread it to the
        // children.
        if (!float.IsFinite(q.X) || !float.IsFinite(q.Y) || !float.IsFinite(q.Z) || !float.IsFinite(q.W) || q.LengthSquared() < 1e-12f)
            throw new ArgumentException($"rotation of '{name}' must be a finite, non-zero quaternion, got {q}.");
        return q;
    }
}

/// <summary>The space a rotation or translation is expressed in.</summary>
public enum Space
{
    World,
    Self,
}
