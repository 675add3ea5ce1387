/*
 * Builds a small figure of named parts, steps an engine over it and reads the joint angles to
 * check how Animator picks clips, advances their time and poses the body. Figure creates the
 * fixture and fills the two fields, so it has to be called before a test touches _animator or
 * Part. Pitch turns a part's rotation into a signed angle, which the tests compare with WalkClip's
 * swing constants. A part's rest pose is kept under a clip and comes back when the clip ends.
 */
using System.Numerics;

namespace Parkline.Tests.Platform;

public class AnimatorTests
{
    Animator _animator = null!;
    SceneObject _body = null!;

    /// <summary>A figure with hips, torso, head, arms and legs; the left leg's rest pose is turned 10 degrees about x.</summary>
    EngineFixture Figure() => new(s =>
    {
        _body = s.Create("Figure");
        var hips = s.Create("Hips", _body.transform);
        var torso = s.Create("Torso", hips.transform);
        s.Create("Head", torso.transform);
        s.Create("LeftArm", torso.transform);
        s.Create("RightArm", torso.transform);
        var leftLeg = s.Create("LeftLeg", hips.transform);
        leftLeg.transform.localRotation = Transform.QuaternionFromEuler(new Vector3(10f, 0f, 0f));
        s.Create("RightLeg", hips.transform);
        // Added last, when the parts it is to move already exist.
        _animator = _body.AddComponent(new Animator().WithPersonRules());
    });

    Transform Part(string name) => _body.transform.Find(name) ?? FindDeep(_body.transform, name);

    /// <summary>
    /// Searches depth first and gives null for an unknown name despite the return type, so a
    /// misspelt part shows up as a null reference in Pitch.
    /// </summary>
    static Transform FindDeep(Transform t, string name)
    {
        foreach (var c in t.children)
        {
            if (c.gameObject.name == name) return c;
            var f = FindDeep(c, name);
            if (f is not null) return f;
        }
        return null!;
    }

    /// <summary>Signed turn of a part about its parent's x axis, degrees.</summary>
    float Pitch(string name)
    {
        var e = Part(name).localEulerAngles.X;
        // Maps angles above 180 to negative ones, so a backward turn read as 350 becomes -10.
        return e > 180f ? e - 360f : e;
    }

    /// <summary>
    /// The last row sets both parameters: Dance wins over Walk. With neither set the figure falls
    /// back to Idle.
    /// </summary>
    [Theory]
    [InlineData(false, false, "Idle")]
    [InlineData(true, false, "Walk")]
    [InlineData(false, true, "Dance")]
    [InlineData(true, true, "Dance")]
    public void Parameters_choose_the_clip(bool walk, bool dance, string clip)
    {
        var w = Figure();
        _animator.SetBool("walk", walk);
        _animator.SetBool("dance", dance);
        w.Frames(2);
        Assert.Equal(clip, _animator.currentClip?.Name);
        Assert.Equal(walk, _animator.GetBool("walk"));

        _animator.SetBool("walk", false);
        _animator.SetBool("dance", false);
        w.Frames(1);
        Assert.Equal("Idle", _animator.currentClip?.Name);
        Assert.False(_animator.GetBool("never set"));
    }

    [Fact]
    public void Walk_swings_the_legs_against_each_other_and_the_arms_against_the_legs()
    {
        var w = Figure();
        // A frame of zero length runs the animator once without moving time on, so clip time is
        // counted from the parameter change.
        w.Frames(1, 0f);
        _animator.SetBool("walk", true);
        // A quarter stride in: the legs are at full swing, the left one from its own 10 degree rest.
        w.Frames(15, 1f / 60f);
        Assert.Equal(0.25f, _animator.clipTime, 3);
        Assert.Equal(10f + WalkClip.LegSwing, Pitch("LeftLeg"), 1);
        Assert.Equal(-WalkClip.LegSwing, Pitch("RightLeg"), 1);
        Assert.Equal(-WalkClip.ArmSwing, Pitch("LeftArm"), 1);
        Assert.Equal(WalkClip.ArmSwing, Pitch("RightArm"), 1);
        // Half a stride later they have swapped.
        w.Frames(30, 1f / 60f);
        Assert.Equal(10f - WalkClip.LegSwing, Pitch("LeftLeg"), 1);
        Assert.Equal(WalkClip.LegSwing, Pitch("RightLeg"), 1);

        // Stopping goes back to standing: the legs return to their rest pose.
        _animator.SetBool("walk", false);
        w.Frames(1);
        Assert.Equal(10f, Pitch("LeftLeg"), 1);
        Assert.Equal(0f, Pitch("RightLeg"), 1);
    }

    [Theory]
    [InlineData(1f, 1f, 0.5f)]
    [InlineData(0.5f, 1f, 0.25f)]
    [InlineData(0.15f, 1f, 0.075f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1f, 0f, 0f)]
    public void Speed_and_the_time_scale_scale_the_clip_time(float speed, float timeScale, float expectedClipTime)
    {
        var w = Figure();
        w.Frames(1, 0f);
        _animator.SetBool("walk", true);
        _animator.speed = speed;
        w.Time.timeScale = timeScale;
        // Half a second of frame time, multiplied by both factors: a speed of 0.15 gives 0.075 s
        // of clip time.
        w.Frames(50, 0.01f);
        Assert.Equal(expectedClipTime, _animator.clipTime, 3);
        // The pose is the clip's at that time.
        Assert.Equal(-WalkClip.LegSwing * MathF.Sin(2f * MathF.PI * expectedClipTime / WalkClip.Stride), Pitch("RightLeg"), 1);
    }

    sealed class Nod : AnimationClip
    {
        public override string Name => "Nod";
        /// <summary>
        /// Ignores the time and holds one fixed angle, so the test can expect exactly 20 degrees on
        /// any frame.
        /// </summary>
        public override void Sample(AnimationRig rig, float time) => rig.Turn(Bone.Head, new Vector3(20f, 0f, 0f));
    }

    [Fact]
    public void Clips_registered_by_name_can_be_chosen_and_unknown_names_play_nothing()
    {
        AnimationClips.Register(new Nod());
        var w = Figure();
        // Rules name their clip by text, and adding one for a clip that does not exist is
        // accepted; it matters only once that rule is chosen.
        _animator.AddRule("yes", "Nod").AddRule("odd", "NoSuchClip");
        _animator.SetBool("yes", true);
        w.Frames(2);
        Assert.Equal(20f, Pitch("Head"), 1);

        _animator.SetBool("yes", false);
        _animator.SetBool("odd", true);
        w.Frames(2);
        Assert.Null(_animator.currentClip);
        // A rule without a clip does not fall back to Idle, yet the head still leaves the nod and
        // returns to rest.
        Assert.Equal(0f, Pitch("Head"), 1);
    }
}
