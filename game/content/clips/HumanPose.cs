using System.Numerics;

namespace Vorn.Game.Content.Clips;

/// <summary>
/// One pose of a humanoid rig: Euler angles in degrees per joint (limbs hang along −Y at rest:
/// +X swings a limb forward, −X bends a knee back) and an offset of the hips from their rest place.
/// </summary>
internal sealed class HumanPose
{
    public Vector3 HipsOffset;
    public Vector3 Hips;
    public Vector3 Spine;
    public Vector3 Chest;
    public Vector3 Neck;
    public Vector3 Head;
    public Vector3 UpperArmL;
    public Vector3 LowerArmL;
    public Vector3 HandL;
    public Vector3 UpperArmR;
    public Vector3 LowerArmR;
    public Vector3 HandR;
    public Vector3 UpperLegL;
    public Vector3 LowerLegL;
    public Vector3 FootL;
    public Vector3 UpperLegR;
    public Vector3 LowerLegR;
    public Vector3 FootR;

    /// <summary>Relaxed standing: arms slightly away from the body, elbows a little bent.</summary>
    /// <summary>Every joint's angles and the hip offset blended from <paramref name="a"/> to <paramref name="b"/> by <paramref name="t"/>.</summary>
    public static HumanPose Lerp(HumanPose a, HumanPose b, float t) => new()
    {
        HipsOffset = Vector3.Lerp(a.HipsOffset, b.HipsOffset, t),
        Hips = Vector3.Lerp(a.Hips, b.Hips, t),
        Spine = Vector3.Lerp(a.Spine, b.Spine, t),
        Chest = Vector3.Lerp(a.Chest, b.Chest, t),
        Neck = Vector3.Lerp(a.Neck, b.Neck, t),
        Head = Vector3.Lerp(a.Head, b.Head, t),
        UpperArmL = Vector3.Lerp(a.UpperArmL, b.UpperArmL, t),
        LowerArmL = Vector3.Lerp(a.LowerArmL, b.LowerArmL, t),
        HandL = Vector3.Lerp(a.HandL, b.HandL, t),
        UpperArmR = Vector3.Lerp(a.UpperArmR, b.UpperArmR, t),
        LowerArmR = Vector3.Lerp(a.LowerArmR, b.LowerArmR, t),
        HandR = Vector3.Lerp(a.HandR, b.HandR, t),
        UpperLegL = Vector3.Lerp(a.UpperLegL, b.UpperLegL, t),
        LowerLegL = Vector3.Lerp(a.LowerLegL, b.LowerLegL, t),
        FootL = Vector3.Lerp(a.FootL, b.FootL, t),
        UpperLegR = Vector3.Lerp(a.UpperLegR, b.UpperLegR, t),
        LowerLegR = Vector3.Lerp(a.LowerLegR, b.LowerLegR, t),
        FootR = Vector3.Lerp(a.FootR, b.FootR, t),
    };

    public static HumanPose Stand() => new()
    {
        UpperArmL = new Vector3(0, 0, -7),
        UpperArmR = new Vector3(0, 0, 7),
        LowerArmL = new Vector3(12, 0, 0),
        LowerArmR = new Vector3(12, 0, 0),
    };

    /// <summary>Writes this pose as keys at a time of the clip.</summary>
    public void Key(Vorn.Engine.Animation.AnimationClip clip, float time)
    {
        clip.Joint("Hips").Offset(time, HipsOffset.X, HipsOffset.Y, HipsOffset.Z).Rot(time, Hips.X, Hips.Y, Hips.Z);
        clip.Joint("Spine").Rot(time, Spine.X, Spine.Y, Spine.Z);
        clip.Joint("Chest").Rot(time, Chest.X, Chest.Y, Chest.Z);
        clip.Joint("Neck").Rot(time, Neck.X, Neck.Y, Neck.Z);
        clip.Joint("Head").Rot(time, Head.X, Head.Y, Head.Z);
        clip.Joint("UpperArm.L").Rot(time, UpperArmL.X, UpperArmL.Y, UpperArmL.Z);
        clip.Joint("LowerArm.L").Rot(time, LowerArmL.X, LowerArmL.Y, LowerArmL.Z);
        clip.Joint("Hand.L").Rot(time, HandL.X, HandL.Y, HandL.Z);
        clip.Joint("UpperArm.R").Rot(time, UpperArmR.X, UpperArmR.Y, UpperArmR.Z);
        clip.Joint("LowerArm.R").Rot(time, LowerArmR.X, LowerArmR.Y, LowerArmR.Z);
        clip.Joint("Hand.R").Rot(time, HandR.X, HandR.Y, HandR.Z);
        clip.Joint("UpperLeg.L").Rot(time, UpperLegL.X, UpperLegL.Y, UpperLegL.Z);
        clip.Joint("LowerLeg.L").Rot(time, LowerLegL.X, LowerLegL.Y, LowerLegL.Z);
        clip.Joint("Foot.L").Rot(time, FootL.X, FootL.Y, FootL.Z);
        clip.Joint("UpperLeg.R").Rot(time, UpperLegR.X, UpperLegR.Y, UpperLegR.Z);
        clip.Joint("LowerLeg.R").Rot(time, LowerLegR.X, LowerLegR.Y, LowerLegR.Z);
        clip.Joint("Foot.R").Rot(time, FootR.X, FootR.Y, FootR.Z);
    }
}
