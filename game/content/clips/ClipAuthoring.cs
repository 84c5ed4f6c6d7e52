using System.Numerics;
using Vorn.Engine.Animation;

namespace Vorn.Game.Content.Clips;

/// <summary>Turns pose functions of the phase (0…1) into keyframed clips, and the shared gait.</summary>
internal static class ClipAuthoring
{
    /// <summary>A clip keyed <paramref name="keys"/> times over its length from a pose function.</summary>
    public static AnimationClip Sample(string name, float length, bool loop, int keys, Func<float, HumanPose> pose)
    {
        var clip = new AnimationClip(name, length, loop);
        int last = loop ? keys - 1 : keys;
        for (int i = 0; i <= last; i++)
        {
            float p = i / (float)keys;
            pose(p).Key(clip, p * length);
        }

        foreach (var c in clip.Curves)
        {
            c.Interpolation = KeyInterpolation.Linear;
        }

        return clip;
    }

    /// <summary>A clip through a few held poses, eased between (non-cyclic actions).</summary>
    public static AnimationClip Poses(string name, float length, bool loop, params (float At, HumanPose Pose)[] poses)
    {
        var clip = new AnimationClip(name, length, loop);
        foreach (var (at, pose) in poses)
        {
            pose.Key(clip, at * length);
        }

        return clip;
    }

    public static float Sin(float p) => MathF.Sin(2 * MathF.PI * p);

    public static float Cos(float p) => MathF.Cos(2 * MathF.PI * p);

    /// <summary>Smooth 0→1→0 bump over [a, b] of the phase.</summary>
    public static float Bump(float p, float a, float b)
    {
        if (p <= a || p >= b)
        {
            return 0;
        }

        float u = (p - a) / (b - a);
        return MathF.Sin(MathF.PI * u);
    }

    /// <summary>Smooth 0→1 ramp over [a, b].</summary>
    public static float Ramp(float p, float a, float b)
    {
        float u = Math.Clamp((p - a) / (b - a), 0f, 1f);
        return u * u * (3 - (2 * u));
    }

    /// <summary>
    /// A walking or running pose at phase p (left foot lands at 0.25, right at 0.75).
    /// <paramref name="dir"/> is +1 forward, −1 backwards; <paramref name="side"/> ±1 steps sideways instead.
    /// </summary>
    public static HumanPose Gait(float p, float stride, float knee, float armSwing, float elbow, float bob, float lean, float dir = 1, float side = 0)
    {
        var s = HumanPose.Stand();
        float swing = Sin(p) * stride;         // left thigh forward when positive
        float kneeL = -(6 + (knee * MathF.Max(0, Cos(p) * dir)));
        float kneeR = -(6 + (knee * MathF.Max(0, -Cos(p) * dir)));
        if (side == 0)
        {
            s.UpperLegL = new Vector3(swing * dir, 0, 0);
            s.UpperLegR = new Vector3(-swing * dir, 0, 0);
        }
        else
        {
            // Side steps: legs open and close along X, with a little forward swing to read as steps.
            s.UpperLegL = new Vector3(swing * 0.3f, 0, -MathF.Max(0, swing) * 0.8f * side);
            s.UpperLegR = new Vector3(-swing * 0.3f, 0, MathF.Max(0, -swing) * 0.8f * side);
        }

        s.LowerLegL = new Vector3(kneeL, 0, 0);
        s.LowerLegR = new Vector3(kneeR, 0, 0);
        s.FootL = new Vector3(-(s.UpperLegL.X + kneeL) * 0.7f, 0, 0);
        s.FootR = new Vector3(-(s.UpperLegR.X + kneeR) * 0.7f, 0, 0);
        s.UpperArmL = new Vector3(-swing * armSwing * dir, 0, -8);
        s.UpperArmR = new Vector3(swing * armSwing * dir, 0, 8);
        s.LowerArmL = new Vector3(elbow + (MathF.Max(0, -swing) * 0.4f), 0, 0);
        s.LowerArmR = new Vector3(elbow + (MathF.Max(0, swing) * 0.4f), 0, 0);
        s.HipsOffset = new Vector3(0, bob * MathF.Cos(4 * MathF.PI * p), 0);
        s.Hips = new Vector3(0, swing * 0.15f * dir, 0);
        s.Spine = new Vector3(-lean, -swing * 0.2f * dir, 0);
        s.Chest = new Vector3(0, -swing * 0.1f * dir, 0);
        s.Head = new Vector3(lean * 0.6f, swing * 0.1f, 0);
        return s;
    }
}
