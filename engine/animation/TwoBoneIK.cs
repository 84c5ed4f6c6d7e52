using System.Numerics;

namespace Vorn.Engine.Animation;

/// <summary>
/// Places the end of a two-joint limb (upper → lower → end) on a target by bending the middle
/// joint to the needed angle and swinging the upper joint onto the target line. The bend stays in
/// the limb's current plane; a straight limb bends towards <c>pole</c>.
/// </summary>
public static class TwoBoneIK
{
    public static void Solve(Transform upper, Transform lower, Transform end, Vector3 target, float weight, Vector3 pole)
    {
        if (weight <= 0)
        {
            return;
        }

        Vector3 a = upper.Position;
        Vector3 b = lower.Position;
        Vector3 c = end.Position;
        Vector3 t = Vector3.Lerp(c, target, Math.Clamp(weight, 0f, 1f));

        float lab = Vector3.Distance(a, b);
        float lcb = Vector3.Distance(b, c);
        if (lab < 1e-5f || lcb < 1e-5f)
        {
            return;
        }

        float lat = Math.Clamp(Vector3.Distance(a, t), MathF.Abs(lab - lcb) + 1e-4f, lab + lcb - 1e-4f);

        float current = Angle(a - b, c - b);
        float wanted = MathF.Acos(Math.Clamp(((lab * lab) + (lcb * lcb) - (lat * lat)) / (2 * lab * lcb), -1f, 1f));

        Vector3 n = Vector3.Cross(b - a, c - b);
        if (n.LengthSquared() < 1e-10f)
        {
            // Straight limb: pick the plane so that the middle joint ends up towards the pole.
            n = Vector3.Cross(b - a, -pole);
            if (n.LengthSquared() < 1e-10f)
            {
                n = Vector3.Cross(b - a, Vector3.UnitX);
            }
        }

        n = Vector3.Normalize(n);
        lower.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(n, current - wanted) * lower.Rotation);

        c = end.Position;
        var swing = FromTo(c - a, t - a);
        upper.Rotation = Quaternion.Normalize(swing * upper.Rotation);
    }

    /// <summary>
    /// Places a two-joint limb outright, whatever its pose: the end on <paramref name="target"/> (or
    /// as near as the limb reaches, along the line to it) and the middle joint bent towards
    /// <paramref name="pole"/> (a direction), e.g. an elbow held out to the side. Each joint is
    /// swung the shortest way from where it points now, so its twist is kept.
    /// </summary>
    public static void Place(Transform upper, Transform lower, Transform end, Vector3 target, Vector3 pole)
    {
        Vector3 a = upper.Position;
        float lab = Vector3.Distance(a, lower.Position);
        float lbc = Vector3.Distance(lower.Position, end.Position);
        Vector3 toTarget = target - a;
        float reach = toTarget.Length();
        if (lab < 1e-5f || lbc < 1e-5f || reach < 1e-6f)
        {
            return;
        }

        Vector3 n = toTarget / reach;
        float d = Math.Clamp(reach, MathF.Abs(lab - lbc) + 1e-4f, lab + lbc - 1e-4f);
        float cos = Math.Clamp(((lab * lab) + (d * d) - (lbc * lbc)) / (2 * lab * d), -1f, 1f);
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - (cos * cos)));
        Vector3 side = pole - (n * Vector3.Dot(pole, n));
        if (side.LengthSquared() < 1e-10f)
        {
            side = Vector3.Cross(n, MathF.Abs(n.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        }

        side = Vector3.Normalize(side);
        Vector3 elbow = a + (n * (lab * cos)) + (side * (lab * sin));
        Vector3 hand = a + (n * d);
        upper.Rotation = Quaternion.Normalize(FromTo(lower.Position - a, elbow - a) * upper.Rotation);
        Vector3 b = lower.Position;
        lower.Rotation = Quaternion.Normalize(FromTo(end.Position - b, hand - b) * lower.Rotation);
    }

    /// <summary>The shortest rotation taking direction <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float lf = from.Length();
        float lt = to.Length();
        if (lf < 1e-8f || lt < 1e-8f)
        {
            return Quaternion.Identity;
        }

        from /= lf;
        to /= lt;
        float d = Vector3.Dot(from, to);
        if (d < -0.99999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, from);
            if (axis.LengthSquared() < 1e-6f)
            {
                axis = Vector3.Cross(Vector3.UnitY, from);
            }

            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }

        var cr = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(cr, 1 + d));
    }

    private static float Angle(Vector3 u, Vector3 v)
    {
        float l = u.Length() * v.Length();
        return l < 1e-10f ? 0 : MathF.Acos(Math.Clamp(Vector3.Dot(u, v) / l, -1f, 1f));
    }
}
