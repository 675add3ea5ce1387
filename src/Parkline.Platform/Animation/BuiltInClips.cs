using System.Numerics;

namespace Parkline.Platform.Animation;

/// <summary>Standing: a slow breath in the chest and a little sway of the arms.</summary>
public sealed class IdleClip : AnimationClip
{
    public const float Period = 3f;

    public override string Name => AnimationClips.Idle;

    public override void Sample(AnimationRig rig, float time)
    {
        float s = MathF.Sin(time * (2f * MathF.PI / Period));
        rig.Turn(Bone.Torso, new Vector3(1.5f * s, 0f, 0f));
        rig.Turn(Bone.Head, new Vector3(-1f * s, 2f * s, 0f));
        rig.Turn(Bone.LeftArm, new Vector3(2f * s, 0f, -3f * s));
        rig.Turn(Bone.RightArm, new Vector3(2f * s, 0f, 3f * s));
        rig.Turn(Bone.Hips, Vector3.Zero);
        rig.Turn(Bone.LeftLeg, Vector3.Zero);
        rig.Turn(Bone.RightLeg, Vector3.Zero);
        rig.Shift(Bone.Hips, Vector3.Zero);
    }
}

/// <summary>Walking: legs swing about the hips, arms against them, the body bobs twice a stride.</summary>
public sealed class WalkClip : AnimationClip
{
    /// <summary>Seconds for one full stride (left and right step).</summary>
    public const float Stride = 1f;
    public const float LegSwing = 30f;
    public const float ArmSwing = 25f;

    public override string Name => AnimationClips.Walk;

    public override void Sample(AnimationRig rig, float time)
    {
        float phase = time * (2f * MathF.PI / Stride);
        float s = MathF.Sin(phase);
        rig.Turn(Bone.LeftLeg, new Vector3(LegSwing * s, 0f, 0f));
        rig.Turn(Bone.RightLeg, new Vector3(-LegSwing * s, 0f, 0f));
        rig.Turn(Bone.LeftArm, new Vector3(-ArmSwing * s, 0f, 0f));
        rig.Turn(Bone.RightArm, new Vector3(ArmSwing * s, 0f, 0f));
        rig.Turn(Bone.Torso, new Vector3(3f, 4f * s, 0f));
        rig.Turn(Bone.Head, new Vector3(-3f, -4f * s, 0f));
        rig.Turn(Bone.Hips, Vector3.Zero);
        // Full height with the legs passing, a little lower with them spread.
        rig.Shift(Bone.Hips, new Vector3(0f, -0.03f * MathF.Abs(s), 0f));
    }
}

/// <summary>Dancing: arms raised and waving, hips swaying, a bounce on every beat.</summary>
public sealed class DanceClip : AnimationClip
{
    /// <summary>Seconds per beat.</summary>
    public const float Beat = 0.5f;

    public override string Name => AnimationClips.Dance;

    public override void Sample(AnimationRig rig, float time)
    {
        float w = 2f * MathF.PI / (2f * Beat);
        float s = MathF.Sin(time * w);
        float lift = MathF.Min(1f, time / Beat);
        float bounce = MathF.Abs(MathF.Sin(time * w));
        rig.Shift(Bone.Hips, new Vector3(0.06f * s, 0.05f * bounce, 0f));
        rig.Turn(Bone.Hips, new Vector3(0f, 15f * s, 8f * s));
        rig.Turn(Bone.Torso, new Vector3(0f, -10f * s, -6f * s));
        rig.Turn(Bone.Head, new Vector3(8f * bounce, 0f, 10f * s));
        // Arms come up over the first beat, then wave out of step with each other.
        rig.Turn(Bone.LeftArm, new Vector3(-150f * lift, 0f, -20f * lift + 25f * s * lift));
        rig.Turn(Bone.RightArm, new Vector3(-150f * lift, 0f, 20f * lift + 25f * s * lift));
        rig.Turn(Bone.LeftLeg, new Vector3(-12f * bounce, 0f, -5f * s));
        rig.Turn(Bone.RightLeg, new Vector3(-12f * bounce, 0f, -5f * s));
    }
}
