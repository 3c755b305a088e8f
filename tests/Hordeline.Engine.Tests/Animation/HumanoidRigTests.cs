/*
 * Builds humanoid bone trees with HumanoidRigBuilder and checks the hierarchy, the rest pose and
 * the inputs the builder refuses. Structure, bad proportions and repeat building are tested on
 * bare GameObjects. Pose tests take the ready character of an AnimationTestScene, because they
 * compare world positions and directions after the joints are combined.
 */
using System.Numerics;
using Hordeline.Engine.Animation;

namespace Hordeline.Engine.Tests.Animation;

public sealed class HumanoidRigTests
{
    [Fact]
    public void BuilderMakesTheBoneTreeWithEachBoneUnderItsJointParent()
    {
        var template = new GameObject("zombie");
        var bones = HumanoidRigBuilder.Build(template);

        Assert.Equal(11, HumanoidRig.Bones.Count);
        foreach (var (bone, parent) in HumanoidRig.Bones.Concat(HumanoidRig.AttachmentPoints))
        {
            var t = template.transform.FindDeep(bone);
            Assert.NotNull(t);
            Assert.Same(bones[bone], t);
            Assert.Same(parent is null ? template.transform : bones[parent], t.parent);
        }
        Assert.Same(bones.shadow, template.transform.Find(HumanoidRig.Shadow));
    }

    [Fact]
    public void ProportionsSetTheRestPoseAndScaleMakesABigOne()
    {
        using var scene = new AnimationTestScene();
        var p = new HumanoidProportions();
        var standing = scene.Bones;
        Assert.Equal(p.ankleHeight + p.shinLength + p.thighLength, standing.hip.position.Y, 4);
        // The shin's lower end is its local point shinLength down the y axis, so its world height
        // must be what is left of the leg: ankleHeight.
        Assert.Equal(p.ankleHeight, standing.shinL.TransformPoint(new Vector3(0f, -p.shinLength, 0f)).Y, 4);
        Assert.True(standing.thighL.position.X < 0f && standing.thighR.position.X > 0f, "left is -x");

        var big = scene.Runtime.Scene.CreateObject("big");
        var bigBones = HumanoidRigBuilder.Build(big, new HumanoidProportions { scale = 1.5f });
        // Comparing world heights by a plain factor works only while both characters' roots stand
        // at height 0.
        Assert.Equal(standing.head.position.Y * 1.5f, bigBones.head.position.Y, 4);
    }

    [Fact]
    public void ForearmRaisedLevelAimsTheMuzzleAhead()
    {
        using var scene = new AnimationTestScene();
        // Only the upper arm is turned; hand and muzzle follow as its descendants. Forward has
        // length 1, so a Z of 1 leaves nothing sideways or vertical.
        scene.Bones.upperArmR.localRotation = Rotation.Euler(-90f, 0f, 0f);
        var forward = scene.Bones.muzzle.forward;
        Assert.Equal(1f, forward.Z, 4);
        Assert.True(scene.Bones.muzzle.position.Z > scene.Bones.handR.position.Z);
    }

    [Theory]
    [InlineData("thighLength", 0f)]
    [InlineData("scale", -1f)]
    [InlineData("hipWidth", float.NaN)]
    public void BadProportionsAreRefusedByName(string field, float value)
    {
        var p = new HumanoidProportions();
        // The row's field name drives both the reflection write and the expected message, so
        // renaming a field in HumanoidProportions means changing the row too.
        typeof(HumanoidProportions).GetField(field)!.SetValue(p, value);
        var ex = Assert.Throws<ArgumentException>(() => HumanoidRigBuilder.Build(new GameObject("x"), p));
        Assert.Contains(field, ex.Message);
    }

    [Fact]
    public void ARigIsBuiltOnlyOnce()
    {
        var template = new GameObject("fighter");
        HumanoidRigBuilder.Build(template);
        Assert.Throws<InvalidOperationException>(() => HumanoidRigBuilder.Build(template));
    }
}
