using System.Numerics;
using QuietHalls.Platform;
using Xunit;

namespace QuietHalls.Tests.Animation;

public sealed class PoseTests : EngineTestBase
{
    private const string Figure = """
        parameters:
          - { name: Speed, type: Float }
          - { name: sit, type: Bool }
        layers:
          - name: Base Layer
            states:
              - name: Locomotion
                loop: true
                transitions:
                  - { to: Sitting, conditions: [sit] }
              - name: Sitting
                transitions:
                  - { to: Locomotion, conditions: ["!sit"] }
        """;

    private (Animator animator, FigurePose pose, SceneObject legL, SceneObject torso) MakeFigure()
    {
        var root = Make("Child");
        var torso = Make("Torso", root);
        torso.transform.localPosition = new Vector3(0, 1, 0);
        foreach (var n in new[] { "Head", "ArmL", "ArmR" }) Make(n, torso);
        var legL = Make("LegL", root);
        Make("LegR", root);
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = AnimatorController.Parse(Figure, "figure.yaml");
        var pose = root.AddComponent<FigurePose>();
        return (animator, pose, legL, torso);
    }

    /// <summary>The largest leg swing over one second of walking at this speed.</summary>
    private float LegSwing(Animator animator, SceneObject leg, float speed)
    {
        animator.SetFloat("Speed", speed);
        var most = 0f;
        for (var i = 0; i < 60; i++)
        {
            Step();
            most = MathF.Max(most, VectorMath.AngleBetween(Quaternion.Identity, leg.transform.localRotation));
        }
        return most;
    }

    [Fact]
    public void A_walking_figure_swings_its_legs_more_as_Speed_rises()
    {
        var (animator, pose, legL, _) = MakeFigure();
        Step();
        var still = LegSwing(animator, legL, 0f);
        var walk = LegSwing(animator, legL, 0.7f);
        var fast = LegSwing(animator, legL, 1.4f);
        var run = LegSwing(animator, legL, 4f);
        Assert.True(still < 0.01f, $"standing still swings {still}");
        Assert.True(walk > 5f && fast > walk && run > fast, $"{walk} {fast} {run}");
        // The stride advances with distance walked: one cycle per stride length.
        var before = pose.walkPhase;
        animator.SetFloat("Speed", pose.strideLength);
        Step(15);
        Assert.Equal(before + 0.25f, pose.walkPhase, 2);
    }

    [Fact]
    public void Sitting_bends_the_legs_and_lowers_the_torso_and_standing_gives_them_back()
    {
        var (animator, _, legL, torso) = MakeFigure();
        Step();
        animator.SetBool("sit", true);
        Step();
        Assert.Equal(90f, VectorMath.AngleBetween(Quaternion.Identity, legL.transform.localRotation), 1);
        Assert.True(torso.transform.localPosition.Y < 0.6f);
        animator.SetBool("sit", false);
        Step();
        Assert.True(VectorMath.AngleBetween(Quaternion.Identity, legL.transform.localRotation) < 1f);
        Assert.Equal(1f, torso.transform.localPosition.Y, 1);
    }

    /// <summary>A figure with knees and feet, hips at 0.9 m, walking forward by its own speed.</summary>
    private (Animator animator, FigurePose pose, SceneObject root, SceneObject footL, SceneObject footR) MakeWalker(float scale)
    {
        var root = Make("Walker");
        var body = Make("Body", root);
        body.transform.localScale = new Vector3(scale, scale, scale);
        var hips = Make("Hips", body);
        hips.transform.localPosition = new Vector3(0, 0.9f, 0);
        Make("Torso", hips);
        var feet = new SceneObject[2];
        for (var i = 0; i < 2; i++)
        {
            var leg = Make(i == 0 ? "LegL" : "LegR", hips);
            leg.transform.localPosition = new Vector3(i == 0 ? -0.1f : 0.1f, 0, 0);
            var shin = Make(i == 0 ? "ShinL" : "ShinR", leg);
            shin.transform.localPosition = new Vector3(0, -0.45f, 0);
            feet[i] = Make("Foot", shin);
            feet[i].transform.localPosition = new Vector3(0, -0.45f, 0);
        }
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = AnimatorController.Parse(Figure, "figure.yaml");
        var pose = body.AddComponent<FigurePose>();
        pose.strideFromLegs = true;
        return (animator, pose, root, feet[0], feet[1]);
    }

    [Theory]
    [InlineData(1f, 1.4f)]
    [InlineData(1f, 0.8f)]
    [InlineData(0.65f, 1.2f)]
    [InlineData(1f, 4f)]
    public void A_foot_on_the_floor_stays_put_while_the_body_walks_over_it(float scale, float speed)
    {
        var (animator, _, root, footL, footR) = MakeWalker(scale);
        animator.SetFloat("Speed", speed);
        Step(30);
        var slip = 0f;
        var walked = 0f;
        SceneObject? last = null;
        var lastZ = 0f;
        for (var i = 0; i < 180; i++)
        {
            root.transform.position += new Vector3(0, 0, speed * FrameTime);
            walked += speed * FrameTime;
            Step();
            // The planted foot is the lower one; within 2 mm of each other both stand (or the swing skims).
            var dy = footL.transform.position.Y - footR.transform.position.Y;
            var low = last != null && MathF.Abs(dy) < 0.002f ? last : dy < 0f ? footL : footR;
            var z = low.transform.position.Z;
            if (low == last) slip += MathF.Abs(z - lastZ);
            last = low;
            lastZ = z;
        }
        // The lower foot barely moves over the ground: its slip is a small part of the way walked.
        Assert.True(slip < 0.05f * walked, $"slip {slip:0.00} over {walked:0.00} m");
    }

    [Fact]
    public void Props_named_for_a_stance_show_only_while_it_plays()
    {
        var (animator, pose, _, _, _) = MakeWalker(1f);
        var book = Make("PoseProp_Sit", pose.sceneObject.FindDescendant("Torso"));
        Step(2);
        Assert.False(book.activeSelf);
        animator.SetBool("sit", true);
        Step(2);
        Assert.True(book.activeSelf);
        animator.SetBool("sit", false);
        Step(2);
        Assert.False(book.activeSelf);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 45f)]
    [InlineData(1f, 90f)]
    public void An_upper_layer_blends_its_stance_by_its_weight(float weight, float legAngle)
    {
        const string layered = """
            layers:
              - name: Base Layer
                states: [ { name: Idle } ]
              - name: Crouch
                weight: 0
                states: [ { name: Crouched, pose: Sit } ]
            """;
        var root = Make("Child");
        var leg = Make("LegL", root);
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = AnimatorController.Parse(layered, "layered.yaml");
        root.AddComponent<FigurePose>();
        animator.SetLayerWeight(1, weight);
        Step(2);
        Assert.Equal(legAngle, VectorMath.AngleBetween(Quaternion.Identity, leg.transform.localRotation), 0);
    }

    [Theory]
    [InlineData("Sitting 0", null, FigurePose.PoseKind.Sit)]
    [InlineData("Lying Down", null, FigurePose.PoseKind.Lie)]
    [InlineData("is_eating", null, FigurePose.PoseKind.Eat)]
    [InlineData("Walking 0", null, FigurePose.PoseKind.Locomotion)]
    [InlineData("Standard Run 0", null, FigurePose.PoseKind.Run)]
    [InlineData("CatchTheChildren", null, FigurePose.PoseKind.Catch)]
    [InlineData("Neutral Idle 0", null, FigurePose.PoseKind.Idle)]
    [InlineData("Anything", "Point", FigurePose.PoseKind.Point)]
    public void The_stance_comes_from_the_pose_or_the_state_name(string state, string? pose, FigurePose.PoseKind expected)
    {
        var yaml = $"layers:\n  - name: L\n    states:\n      - {{ name: \"{state}\"{(pose == null ? "" : $", pose: {pose}")} }}\n";
        var c = AnimatorController.Parse(yaml, "p.yaml");
        Assert.Equal(expected, FigurePose.KindOf(c.layers[0].states[0]));
    }

    [Fact]
    public void A_door_swings_open_over_its_opening_state_and_holds()
    {
        var door = Make("Door");
        var leaf = Make("Leaf", door);
        var animator = door.AddComponent<Animator>();
        animator.controllerPath = "animators/sample_door.yaml";
        var prop = door.AddComponent<PropPose>();
        prop.target = "Leaf";
        prop.openAngle = 90f;
        Step();
        Assert.Equal(0f, prop.amount);
        animator.SetBool("Open", true);
        Step(37);
        // Opening takes 1.2 s: about halfway after 0.6 s.
        Assert.Equal(0.5f, prop.amount, 1);
        Assert.Equal(45f, VectorMath.AngleBetween(Quaternion.Identity, leaf.transform.localRotation), 0);
        Step(60);
        Assert.Equal(1f, prop.amount);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Opened"));
        animator.SetBool("Open", false);
        Step(80);
        Assert.Equal(0f, prop.amount);
    }

    [Fact]
    public void A_drawer_slides_by_its_offset()
    {
        var drawer = Make("Drawer");
        var animator = drawer.AddComponent<Animator>();
        animator.runtimeAnimatorController = AnimatorController.Load("animators/sample_door.yaml");
        var prop = drawer.AddComponent<PropPose>();
        prop.openAngle = 0f;
        prop.slideOffset = new Vector3(0, 0, 0.4f);
        Step();
        animator.Play("Opened", 0, 0f);
        Step();
        Assert.Equal(new Vector3(0, 0, 0.4f), drawer.transform.localPosition);
    }
}
