using System.Numerics;

namespace Vorn.Engine.Animation;

/// <summary>
/// Keyframed local rotation and/or position of one joint, found by name (or by an "a/b" path)
/// under the animated character. Key times are in seconds from the start of the clip.
/// </summary>
public sealed class JointCurve
{
    private readonly List<float> rotTimes = new();
    private readonly List<Quaternion> rotKeys = new();
    private readonly List<float> posTimes = new();
    private readonly List<Vector3> posKeys = new();
    private readonly List<float> sclTimes = new();
    private readonly List<Vector3> sclKeys = new();

    internal JointCurve(string path, AnimationClip owner)
    {
        Path = path;
        Owner = owner;
    }

    public string Path { get; }

    public KeyInterpolation Interpolation { get; set; } = KeyInterpolation.Smooth;

    public bool HasRotation => rotKeys.Count > 0;

    public bool HasPosition => posKeys.Count > 0;

    public bool HasScale => sclKeys.Count > 0;

    /// <summary>Position keys are offsets from the joint's rest position (so one clip fits characters of any size).</summary>
    public bool RelativePosition { get; set; }

    public int RotationKeyCount => rotKeys.Count;

    public int PositionKeyCount => posKeys.Count;

    internal AnimationClip Owner { get; }

    /// <summary>Adds (or replaces) a rotation key given as Euler angles in degrees.</summary>
    public JointCurve Rot(float time, float x, float y, float z) => Rot(time, Transform.FromEuler(new Vector3(x, y, z)));

    public JointCurve Rot(float time, Quaternion rotation)
    {
        Insert(rotTimes, rotKeys, time, Quaternion.Normalize(rotation));
        return this;
    }

    /// <summary>Adds (or replaces) a local position key.</summary>
    public JointCurve Pos(float time, float x, float y, float z) => Pos(time, new Vector3(x, y, z));

    public JointCurve Pos(float time, Vector3 position)
    {
        Insert(posTimes, posKeys, time, position);
        return this;
    }

    /// <summary>Adds (or replaces) a position key that is an offset from the rest position.</summary>
    public JointCurve Offset(float time, float x, float y, float z)
    {
        RelativePosition = true;
        return Pos(time, new Vector3(x, y, z));
    }

    /// <summary>Adds (or replaces) a local scale key.</summary>
    public JointCurve Scale(float time, float uniform) => Scale(time, new Vector3(uniform));

    public JointCurve Scale(float time, Vector3 scale)
    {
        Insert(sclTimes, sclKeys, time, scale);
        return this;
    }

    public bool SampleScale(float time, out Vector3 scale)
    {
        if (sclKeys.Count == 0)
        {
            scale = Vector3.One;
            return false;
        }

        Locate(sclTimes, time, out int a, out int b, out float f);
        scale = a == b ? sclKeys[a] : Vector3.Lerp(sclKeys[a], sclKeys[b], f);
        return true;
    }

    public bool SampleRotation(float time, out Quaternion rotation)
    {
        int n = rotKeys.Count;
        if (n == 0)
        {
            rotation = Quaternion.Identity;
            return false;
        }

        Locate(rotTimes, time, out int a, out int b, out float f);
        rotation = a == b ? rotKeys[a] : Quaternion.Slerp(rotKeys[a], rotKeys[b], f);
        return true;
    }

    public bool SamplePosition(float time, out Vector3 position)
    {
        int n = posKeys.Count;
        if (n == 0)
        {
            position = Vector3.Zero;
            return false;
        }

        Locate(posTimes, time, out int a, out int b, out float f);
        position = a == b ? posKeys[a] : Vector3.Lerp(posKeys[a], posKeys[b], f);
        return true;
    }

    // Finds the two keys around the time and the blend between them. A looping clip whose last key
    // lies before its end wraps from that key back to the first one.
    private void Locate(List<float> times, float t, out int a, out int b, out float f)
    {
        int n = times.Count;
        f = 0;
        if (n == 1 || t <= times[0] && !(Owner.Loop && times[0] > 0))
        {
            a = b = 0;
            return;
        }

        float length = Owner.Length;
        if (t >= times[n - 1] || t < times[0])
        {
            if (!Owner.Loop || length <= times[n - 1] - times[0])
            {
                a = b = t < times[0] ? 0 : n - 1;
                return;
            }

            // Wrap segment: last key → first key one clip length later.
            float start = times[n - 1];
            float end = times[0] + length;
            float tt = t < times[0] ? t + length : t;
            a = n - 1;
            b = 0;
            f = Shape((tt - start) / (end - start));
            return;
        }

        int lo = 0;
        int hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= t)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        a = lo;
        b = hi;
        float span = times[hi] - times[lo];
        f = Shape(span > 0 ? (t - times[lo]) / span : 0);
    }

    private float Shape(float f)
    {
        f = Math.Clamp(f, 0f, 1f);
        return Interpolation switch
        {
            KeyInterpolation.Step => 0f,
            KeyInterpolation.Smooth => f * f * (3f - (2f * f)),
            _ => f,
        };
    }

    private static void Insert<T>(List<float> times, List<T> keys, float time, T value)
    {
        int i = 0;
        while (i < times.Count && times[i] < time - 1e-6f)
        {
            i++;
        }

        if (i < times.Count && MathF.Abs(times[i] - time) <= 1e-6f)
        {
            keys[i] = value;
            return;
        }

        times.Insert(i, time);
        keys.Insert(i, value);
    }
}
