/*
 * Checks how renderers share or copy materials, how materials take named values, and how world
 * bounds are worked out. The material tests rely on one rule: reading material or materials gives
 * the renderer its own copy, while sharedMaterial returns whatever is in use without copying. The
 * bounds tests place a mesh or sprite under known transforms and compare centre and size with
 * values found by hand.
 */
using System.Numerics;
using Xunit;

namespace QuietHalls.Platform.Tests.Rendering;

public sealed class MaterialAndBoundsTests : RenderTestBase
{
    [Fact]
    public void Each_renderer_gets_its_own_material_copy_on_first_access_and_keeps_it()
    {
        var shared = new Material(Color.white, "Paint") { mainTexture = Texture2D.Solid(Color.gray) };
        shared.SetFloat("_Glow", 2f);
        var a = MakeBox(Vector3.Zero, shared);
        var b = MakeBox(Vector3.One, shared);

        // The first read makes the copy and puts it in the renderer's slot, which is why
        // sharedMaterial returns it too from then on. Box b never reads material and stays on the
        // shared one.
        var own = a.material;
        own.color = Color.red;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.material);
        Assert.Same(own, a.sharedMaterial);
        Assert.Equal(Color.white, shared.color);
        Assert.Same(shared, b.sharedMaterial);
        // The copy starts with every value of the original.
        Assert.Same(shared.mainTexture, own.mainTexture);
        Assert.Equal(2f, own.GetFloat("_Glow"));

        // A new shared material replaces the copy; the next access copies that one.
        var other = new Material(Color.blue, "Other");
        a.sharedMaterial = other;
        Assert.Same(other, a.sharedMaterial);
        Assert.NotSame(other, a.material);
        Assert.Equal(Color.blue, a.material.color);
    }

    [Fact]
    public void Materials_array_copies_every_slot_once()
    {
        var m1 = new Material("One"); var m2 = new Material("Two");
        var r = MakeBox(Vector3.Zero);
        r.sharedMaterials = new[] { m1, m2 };
        var own = r.materials;
        Assert.Equal(2, own.Length);
        Assert.NotSame(m1, own[0]);
        Assert.NotSame(m2, own[1]);
        // Arrays are compared element by element, so the array itself may be new, but a second set
        // of copies would not match.
        Assert.Equal(own, r.materials);
    }

    [Fact]
    public void Named_values_reach_the_matching_properties_and_bad_numbers_are_refused()
    {
        var m = new Material();
        var t = new Texture2D(2, 2);
        m.SetColor("_Color", Color.green);
        m.SetTexture("_MainTex", t);
        m.SetColor("_EmissionColor", Color.yellow);
        Assert.Equal(Color.green, m.color);
        Assert.Same(t, m.GetTexture("_MainTex"));
        Assert.Equal(Color.yellow, m.emissionColor);

        m.SetFloat("_Cut", 0.5f);
        m.SetFloat("_Cut", float.NaN);
        Assert.Equal(0.5f, m.GetFloat("_Cut"));
        // Unlike a bad float, which leaves the old value in place, a bad colour is replaced by
        // magenta: the green set earlier does not survive.
        m.color = new Color(float.NaN, 0, 0);
        Assert.Equal(Color.magenta, m.color);
        Assert.True(LogContains("not a number"));
    }

    [Fact]
    public void Renderer_bounds_are_in_world_space_round_the_mesh_centre()
    {
        var parent = Make("Parent");
        parent.transform.position = new Vector3(10, 0, 0);
        parent.transform.eulerAngles = new Vector3(0, 90, 0);
        var child = MakeBox(Vector3.Zero);
        child.sceneObject.SetParent(parent, worldPositionStays: false);
        child.transform.localPosition = new Vector3(0, 1, 2);   // forward of a parent turned right: +X
        child.transform.localScale = new Vector3(4, 1, 1);      // long along its own X, which now runs along -Z

        var b = child.bounds;
        // The parent's quarter turn sends the child's local +Z to world +X, so (0, 1, 2) lands at
        // (10 + 2, 1, 0). The same turn lays the length of 4 along Z.
        Near(new Vector3(12, 1, 0), b.center);
        Near(new Vector3(1, 1, 4), b.size);

        // Moving the object moves the bounds (the cached box follows the transform).
        parent.transform.position += Vector3.UnitY;
        Near(new Vector3(12, 2, 0), child.bounds.center);
    }

    [Fact]
    public void Bounds_of_an_off_centre_model_keep_their_own_centre()
    {
        var mesh = Mesh.ParseObj(new[] { "v 0 0 0", "v 2 0 0", "v 2 2 0", "f 1 2 3" })!;
        var r = MakeBox(new Vector3(5, 0, 0));
        r.mesh = mesh;
        // The triangle spans 0 to 2 in x and y, so its middle (1, 1, 0) is added to the object's
        // place at x = 5.
        Near(new Vector3(6, 1, 0), r.bounds.center);
    }

    [Fact]
    public void Sprite_bounds_follow_size_pivot_and_scale()
    {
        var o = Make("Sign");
        o.transform.position = new Vector3(0, 2, 0);
        o.transform.localScale = new Vector3(2, 2, 2);
        var sr = o.AddComponent<SpriteRenderer>();
        // 100 by 50 pixels at 100 per unit is 1 by 0.5, doubled by the scale to 2 by 1. With the
        // pivot at (0, 0) the sprite extends right and up from the object, so the centre is (0 +
        // 1, 2 + 0.5).
        sr.sprite = new Sprite(new Texture2D(100, 50), pivot: new Vector2(0, 0), pixelsPerUnit: 100);
        var b = sr.bounds;
        Near(new Vector3(1, 2.5f, 0), b.center);
        Near(new Vector3(2, 1, 0), b.size);
    }
}
