/*
 * Keeps a local position, rotation and scale, and derives the world matrix and rotation from them
 * on demand. Setters store the local value and call MarkDirty, which flags the whole subtree; the
 * next world read calls Refresh, which first brings the ancestors up to date through Parent. World
 * setters convert into the parent's space and go through the local setters, so the checks for bad
 * numbers apply there too. SetParent changes the links on both sides and can restore the world
 * placement afterwards.
 */
using System.Numerics;

namespace Vorn.Engine;

/// <summary>
/// Placement of a scene object in its parent's space. Axes: right-handed, +Y up, forward is −Z,
/// right is +X. Euler angles are degrees (pitch about X, yaw about Y, roll about Z), applied as
/// yaw, then pitch, then roll; a positive yaw turns counter-clockwise seen from above.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 world = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    /// <summary>
    /// Starts true so that the first world read computes the matrix. When this is true, it is true
    /// for all descendants as well; MarkDirty relies on that.
    /// </summary>
    private bool dirty = true;
    private int version;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => children;

    public int ChildCount => children.Count;

    /// <summary>Changes whenever this transform or an ancestor moves (renderers and physics compare it).</summary>
    public int Version
    {
        get
        {
            // The version rises when the matrix is rebuilt, so pending changes must be applied
            // before it is read. Several changes between two reads raise it by one.
            Refresh();
            return version;
        }
    }

    public Transform GetChild(int index) => children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent != null)
            {
                t = t.Parent;
            }

            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            // A value with NaN or infinity is logged and the old position stays.
            localPosition = Sanitize(value, localPosition);
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = SanitizeRotation(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = Sanitize(value, localScale);
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => ToEuler(localRotation);
        set => LocalRotation = FromEuler(value);
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return world.Translation;
        }
        set
        {
            value = Sanitize(value, Position);
            if (Parent == null)
            {
                LocalPosition = value;
            }
            else
            {
                // Brings the world point into the parent's space. If the parent has a zero scale
                // on an axis, the matrix has no inverse and Invert fills the result with NaN;
                // LocalPosition then rejects the point and keeps its old value.
                Matrix4x4.Invert(Parent.WorldMatrix, out var inv);
                LocalPosition = Vector3.Transform(value, inv);
            }
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return worldRotation;
        }
        set
        {
            value = SanitizeRotation(value);
            // World rotation is the parent's times the local one, so the parent's inverse on the
            // left leaves the local part. Normalising stops rounding errors from building up.
            LocalRotation = Parent == null ? value : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * value);
        }
    }

    public Vector3 EulerAngles
    {
        get => ToEuler(Rotation);
        set => Rotation = FromEuler(value);
    }

    /// <summary>Scale in world space, ignoring rotation skew.</summary>
    public Vector3 LossyScale => Parent == null ? localScale : Parent.LossyScale * localScale;

    public Matrix4x4 WorldMatrix
    {
        get
        {
            Refresh();
            return world;
        }
    }

    public Vector3 Forward => Vector3.Transform(-Vector3.UnitZ, Rotation);

    public Vector3 Back => -Forward;

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Turns the transform so that its forward axis points at the target.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - Position;
        // A target at the transform's own position gives no direction, so the rotation stays as it
        // is.
        if (dir.LengthSquared() < 1e-12f)
        {
            return;
        }

        Rotation = LookRotation(dir, up);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>Moves by a vector in world space.</summary>
    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>Rotates by Euler degrees about the local axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = Quaternion.Normalize(localRotation * FromEuler(eulerDegrees));

    /// <summary>Rotates about a world axis through the transform's position.</summary>
    public void RotateAround(Vector3 axis, float degrees) =>
        Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f) * Rotation);

    /// <summary>
    /// Uses the full matrix, so position and scale apply, unlike TransformDirection.
    /// </summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 worldPoint)
    {
        Matrix4x4.Invert(WorldMatrix, out var inv);
        return Vector3.Transform(worldPoint, inv);
    }

    /// <summary>
    /// Rotation alone is applied, so the vector keeps its length whatever the scale.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 worldDir) => Vector3.Transform(worldDir, Quaternion.Inverse(Rotation));

    /// <summary>Sets the parent; with keepWorld the object stays where it is in the world.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent)
        {
            return;
        }

        // Walks up from the new parent before anything is changed. Finding this transform there
        // means a cycle, which would make Root and Refresh run without end.
        for (var p = parent; p != null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException("A transform cannot become a child of itself or of its own descendant.");
            }
        }

        // World values and activity must be read before the links change, since afterwards they
        // would depend on the new parent.
        Vector3 pos = Position;
        Quaternion rot = Rotation;
        Vector3 scale = LossyScale;
        bool wasActive = SceneObject.ActiveInHierarchy;

        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        if (parent != null && parent.SceneObject.Scene != SceneObject.Scene)
        {
            SceneObject.MoveToScene(parent.SceneObject.Scene);
        }

        if (keepWorld)
        {
            Position = pos;
            Rotation = rot;
            // Divides out the new parent's scale: a world scale of 2 under a parent scaled by 4
            // becomes a local 0.5. Where the parent's scale is about zero, the world value is
            // taken over unchanged.
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
        }

        // Without keepWorld no setter has run, so this call is what makes the subtree pick up the
        // new parent.
        MarkDirty();
        SceneObject.OnHierarchyActivityMayHaveChanged(wasActive);
    }

    /// <summary>Finds a descendant by name, searching breadth-first; "a/b" paths are followed.</summary>
    public Transform? Find(string name)
    {
        if (name.Contains('/', StringComparison.Ordinal))
        {
            Transform? t = this;
            foreach (var part in name.Split('/'))
            {
                // Each part is matched against direct children only, beginning with this
                // transform's own. Once a part is missing, the result stays null for the rest of
                // the path.
                t = t?.FindChild(part);
            }

            return t;
        }

        var queue = new Queue<Transform>(children);
        while (queue.Count > 0)
        {
            var t = queue.Dequeue();
            if (t.SceneObject.Name == name)
            {
                return t;
            }

            foreach (var c in t.children)
            {
                queue.Enqueue(c);
            }
        }

        return null;
    }

    public Transform? FindChild(string name)
    {
        foreach (var c in children)
        {
            if (c.SceneObject.Name == name)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>
    /// The walk begins at this transform, so it counts as a child of itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.Parent)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    internal void DetachForDestroy()
    {
        Parent?.children.Remove(this);
        Parent = null;
    }

    public static Quaternion FromEuler(Vector3 degrees)
    {
        const float d = MathF.PI / 180f;
        // The library takes yaw, pitch, roll, hence the order Y, X, Z.
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * d, degrees.X * d, degrees.Z * d);
    }

    public static Vector3 ToEuler(Quaternion q)
    {
        // Inverse of CreateFromYawPitchRoll (yaw Y, pitch X, roll Z), in degrees 0..360.
        const float r = 180f / MathF.PI;
        float sinPitch = 2f * ((q.W * q.X) - (q.Y * q.Z));
        // Rounding can push the sine slightly past 1, where Asin gives NaN, so such values become
        // exactly 90 degrees up or down.
        float pitch = MathF.Abs(sinPitch) >= 1f ? MathF.CopySign(MathF.PI / 2f, sinPitch) : MathF.Asin(sinPitch);
        float yaw = MathF.Atan2(2f * ((q.W * q.Y) + (q.X * q.Z)), 1f - (2f * ((q.X * q.X) + (q.Y * q.Y))));
        float roll = MathF.Atan2(2f * ((q.W * q.Z) + (q.X * q.Y)), 1f - (2f * ((q.X * q.X) + (q.Z * q.Z))));
        // Angles come back in the 0 to 360 range, so a pitch set as -30 is read as 330.
        return new Vector3(Wrap(pitch * r), Wrap(yaw * r), Wrap(roll * r));
    }

    /// <summary>A rotation whose forward (−Z) points along dir with the given up.</summary>
    public static Quaternion LookRotation(Vector3 dir, Vector3 up)
    {
        if (dir.LengthSquared() < 1e-12f)
        {
            return Quaternion.Identity;
        }

        var f = Vector3.Normalize(dir);
        // With up almost parallel to the direction, the sideways axis cannot be worked out, so
        // another up is chosen. Looking straight down with +Y as up gives f.Y = -1 and switches to
        // +Z.
        if (MathF.Abs(Vector3.Dot(f, Vector3.Normalize(up))) > 0.9999f)
        {
            up = MathF.Abs(f.Y) > 0.9f ? Vector3.UnitZ : Vector3.UnitY;
        }

        var m = Matrix4x4.CreateWorld(Vector3.Zero, f, up);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    private static float Wrap(float deg)
    {
        // The remainder keeps the sign of its input: 370 gives 10, while -30 stays -30 and needs
        // the added 360.
        deg %= 360f;
        return deg < 0 ? deg + 360f : deg;
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;

    private static Vector3 Sanitize(Vector3 v, Vector3 fallback)
    {
        if (float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z))
        {
            return v;
        }

        Log.Warning("Ignoring a non-finite transform value " + v + " (kept " + fallback + ").");
        return fallback;
    }

    private static Quaternion SanitizeRotation(Quaternion q)
    {
        float len = q.LengthSquared();
        // Catches NaN, infinity and the all-zero quaternion, which cannot be normalised. Unlike
        // Sanitize, this falls back to the identity and not to the previous value.
        if (!float.IsFinite(len) || len < 1e-12f)
        {
            Log.Warning("Ignoring an invalid rotation " + q + ".");
            return Quaternion.Identity;
        }

        // Renormalises only when the squared length is off by more than 0.0001, so good rotations
        // are stored unchanged.
        return MathF.Abs(len - 1f) > 1e-4f ? Quaternion.Normalize(q) : q;
    }

    private void MarkDirty()
    {
        // Stopping here is correct because a clean transform cannot sit below a dirty one: Refresh
        // cleans the ancestors first. Repeated changes between reads therefore do not walk the
        // subtree again.
        if (dirty)
        {
            return;
        }

        dirty = true;
        foreach (var c in children)
        {
            c.MarkDirty();
        }
    }

    private void Refresh()
    {
        if (!dirty)
        {
            return;
        }

        // Vectors multiply from the left, so scale applies first, then rotation, then translation,
        // and the parent's matrix last. Quaternions compose the other way round, which is why the
        // parent's rotation stands on the left below.
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (Parent == null)
        {
            world = local;
            worldRotation = localRotation;
        }
        else
        {
            world = local * Parent.WorldMatrix;
            worldRotation = Quaternion.Normalize(Parent.Rotation * localRotation);
        }

        version++;
        dirty = false;
    }
}
