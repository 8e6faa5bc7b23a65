/*
 * Flies a camera with scripted keys and mouse movement and checks where it ends up and where it
 * looks. Make builds the camera and steps once; each test then plays a new script, steps, and
 * reads the transform.
 */
using System.Numerics;
using QuietHalls.Platform;
using QuietHalls.Tests;
using Xunit;

namespace QuietHalls.Platform.Tests.Input;

public sealed class FlyCameraTests : EngineTestBase
{
    /// <summary>
    /// The step lets the component start before any input arrives, so the first scripted frame
    /// already counts.
    /// </summary>
    private (FlyCamera cam, InputSystem input) Make()
    {
        var input = Engine.Module<InputSystem>();
        var cam = Make("Camera").AddComponent<FlyCamera>();
        Step();
        return (cam, input);
    }

    [Fact]
    public void Keys_fly_along_the_view_and_shift_is_faster()
    {
        var (cam, input) = Make();
        input.Play(new ScriptedInput().Press(Key.W));
        StepSeconds(1f);
        var z = cam.transform.position.Z;
        Assert.InRange(z, 3.2f, 3.8f);
        input.Play(new ScriptedInput().Press(Key.W).Press(Key.LeftShift));
        StepSeconds(1f);
        // Measured from where the first flight ended. Shift makes the second of flight roughly
        // three times as long, about 10 against 3.5.
        Assert.InRange(cam.transform.position.Z - z, 9.5f, 11.5f);
        Assert.Equal(0f, cam.transform.position.X, 3);
    }

    [Fact]
    public void The_mouse_turns_the_view_only_with_the_right_button_and_pitch_stops_short_of_straight_up()
    {
        var (cam, input) = Make();
        input.Play(new ScriptedInput().Value("<Mouse>/Delta", new Vector2(100, 0)));
        Step();
        Assert.Equal(Vector3.UnitZ, cam.transform.forward);
        input.Play(new ScriptedInput().Press(Key.Mouse1).Value("<Mouse>/Delta", new Vector2(600, 0)));
        Step(2);
        Assert.True(cam.transform.forward.X > 0.99f, $"forward {cam.transform.forward}");
        // A movement this large would carry the view far past the vertical, so the angle left over
        // shows the pitch limit at work.
        input.Play(new ScriptedInput().Press(Key.Mouse1).Value("<Mouse>/Delta", new Vector2(0, 100000)));
        Step(2);
        // Screen y grows upwards: moving the mouse up looks up.
        Assert.InRange(VectorMath.Angle(cam.transform.forward, Vector3.UnitY), 0.5f, 2f);
        input.Play(new ScriptedInput().Press(Key.Mouse1).Value("<Mouse>/Delta", new Vector2(float.NaN, 0)));
        Step(2);
        // A delta that is not a number must not get into the stored angles, or the view would stay
        // broken from then on.
        Assert.True(Mathf.IsFinite(cam.transform.forward));
    }
}
