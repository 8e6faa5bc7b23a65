/*
 * Gives the drawing tests a fixed start and short ways to build a scene. xUnit makes a new
 * instance for each test case, so the constructor's screen size and quality reset apply before
 * every one.
 */
using System.Numerics;
using QuietHalls.Tests;
using Xunit;

namespace QuietHalls.Platform.Tests.Rendering;

/// <summary>Small scenes for the drawing tests: a camera, boxes, a fixed screen size.</summary>
public abstract class RenderTestBase : EngineTestBase
{
    protected RenderTestBase()
    {
        Screen.SetSize(1280, 720);
        QualitySettings.ResetToDefaults();
    }

    protected RenderingModule Rendering => Engine.Module<RenderingModule>();

    protected Camera MakeCamera(Vector3 position, Vector3 euler, string name = "Camera", float fov = 60f)
    {
        var o = Make(name);
        o.transform.position = position;
        o.transform.eulerAngles = euler;
        var c = o.AddComponent<Camera>();
        c.fieldOfView = fov;
        return c;
    }

    /// <summary>
    /// Without a given material each box gets a new one, so boxes that must share a material have
    /// to be passed the same instance.
    /// </summary>
    protected MeshRenderer MakeBox(Vector3 position, Material? material = null, string name = "Box", bool isStatic = false, Vector3? scale = null)
    {
        var o = Make(name);
        o.isStatic = isStatic;
        o.transform.position = position;
        if (scale is { } s) o.transform.localScale = s;
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = Mesh.Box();
        r.sharedMaterial = material ?? new Material("Grey");
        return r;
    }

    /// <summary>
    /// The comparison is strict and false for NaN, so a NaN component fails the check instead of
    /// passing unnoticed.
    /// </summary>
    protected static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    protected static void Near(float expected, float actual, float tol = 1e-3f)
        => Assert.True(MathF.Abs(expected - actual) < tol, $"expected {expected}, got {actual}");
}
