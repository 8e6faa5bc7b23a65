/*
 * Builds three scenes in code, a furnished room, a three-box left and right check and a large
 * building, and returns each one's main camera. A builder makes the engine current first, because
 * the objects it creates are not handed one, and places most things through Box and Shape, which
 * pair an object with a mesh renderer. Boxes share one cached mesh and get their size from the
 * transform's scale. The room and the building finish with static batching, which must follow the
 * last static box. Walker then moves the building's figures frame by frame.
 */
using System.Numerics;
using QuietHalls.Platform;
using QuietHalls.Platform.UI;

namespace QuietHalls.Game.Samples;

/// <summary>
/// Rooms built in code for looking at the drawing without scene files: a lit room with
/// furniture, lamps and a few labelled items, and a large building of static boxes with walking
/// figures for measuring frame rate.
/// </summary>
public static class DemoScenes
{
    /// <summary>
    /// Size goes into the scale of the shared box mesh, so no mesh is made per box. Under a parent,
    /// pos and size are in the parent's space and a scaled parent scales them again, which the toy
    /// car's cabin relies on. Boxes are static unless told otherwise; pass isStatic: false for
    /// anything that will move.
    /// </summary>
    private static SceneObject Box(string name, Vector3 pos, Vector3 size, Material mat, SceneObject? parent = null, bool isStatic = true)
    {
        var o = new SceneObject(name) { isStatic = isStatic };
        // Parenting comes before the position is set and does not keep the world position, so the
        // values below are plain offsets from the parent.
        if (parent != null) o.SetParent(parent, worldPositionStays: false);
        o.transform.localPosition = pos;
        o.transform.localScale = size;
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = SharedBox;
        r.sharedMaterial = mat;
        return o;
    }

    /// <summary>
    /// Takes no parent, so pos is a world position. Unlike Box, it leaves the object non-static by
    /// default, and it uses whatever mesh the caller built for it.
    /// </summary>
    private static SceneObject Shape(string name, Mesh mesh, Vector3 pos, Vector3 scale, Material mat, bool isStatic = false)
    {
        var o = new SceneObject(name) { isStatic = isStatic };
        o.transform.position = pos;
        o.transform.localScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = mat;
        return o;
    }

    /// <summary>
    /// Filled on first use and not reset here, so scenes built later in the same process reuse the
    /// mesh.
    /// </summary>
    private static Mesh? _box;
    private static Mesh SharedBox => _box ??= Mesh.Box();

    /// <summary>Planks: warm stripes with darker seams, tiling once per metre.</summary>
    public static Texture2D Planks(Color wood)
    {
        var t = new Texture2D(64, 64, "Planks");
        // The fixed seed gives the same planks on every run. One number is drawn per pixel, row by
        // row, so an extra draw inside the loop would change the pixels after it.
        var rnd = new Random(7);
        for (var y = 0; y < 64; y++)
        {
            // Integer division makes four planks of 16 rows, numbered 0 to 3.
            var plank = y / 16;
            // Depends on the plank number alone, so a plank has one shade along its length,
            // between 0.8 and 1.0.
            var shade = 0.9f + 0.1f * (float)Math.Sin(plank * 2.3);
            for (var x = 0; x < 64; x++)
            {
                // Varies between 0.9 and 1.0. The plank term shifts the waves so that neighbouring
                // planks do not line up, and the inner sine of y bends the grain from row to row.
                var grain = 0.95f + 0.05f * (float)Math.Sin(x * 0.35 + plank * 5 + Math.Sin(y * 0.7) * 0.8);
                // Darkens the first row of each plank and one column that moves with the plank
                // number. Plank 0 has its end joint at x = 0, plank 1 at x = 41 (41 + 23 = 64),
                // plank 2 at 18 and plank 3 at 59, so the joints are staggered.
                var seam = y % 16 == 0 || (x + plank * 23) % 64 == 0 ? 0.7f : 1f;
                var k = shade * grain * seam * (0.98f + 0.04f * (float)rnd.NextDouble());
                t.SetPixel(x, y, new Color(wood.r * k, wood.g * k, wood.b * k));
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>Square tiles with light grout.</summary>
    public static Texture2D Tiles(Color tile)
    {
        var t = new Texture2D(32, 32, "Tiles");
        for (var y = 0; y < 32; y++)
            for (var x = 0; x < 32; x++)
            {
                // Grout lies only on the low edges of each 16-pixel square, so a repeated texture
                // shows single lines where copies meet and not double ones.
                var grout = x % 16 == 0 || y % 16 == 0;
                // An odd sum of the square's column and row darkens it to 0.94, giving a faint
                // chequerboard: x = 20, y = 3 is column 1, row 0, so it is darkened.
                var k = grout ? 1.12f : ((x / 16 + y / 16) & 1) == 0 ? 1f : 0.94f;
                t.SetPixel(x, y, grout ? new Color(0.85f, 0.84f, 0.8f) : new Color(tile.r * k, tile.g * k, tile.b * k));
            }
        t.filterPoint = false;
        t.Apply();
        return t;
    }

    /// <summary>A classroom-sized room in warm daylight: floor, walls with a window, a table with
    /// chairs, a bed, shelves with books, a ceiling lamp, a labelled and outlined toy, and a
    /// camera at eye height tagged "MainCamera". Returns the camera.</summary>
    public static Camera BuildRoom(Engine engine)
    {
        engine.MakeCurrent();
        var rs = RenderSettings.For(engine.ActiveScene);
        rs.ambientLight = new Color(0.40f, 0.37f, 0.34f);
        rs.fog = false;

        var wall = new Material(new Color(0.93f, 0.86f, 0.72f), "Wall");
        var wallLow = new Material(new Color(0.55f, 0.68f, 0.62f), "Wall panel");
        var floor = new Material(Color.white, "Floor") { mainTexture = Planks(new Color(0.78f, 0.55f, 0.34f)), mainTextureScale = new Vector2(8, 8) };
        var ceiling = new Material(new Color(0.96f, 0.95f, 0.92f), "Ceiling");
        var wood = new Material(new Color(0.62f, 0.42f, 0.26f), "Wood");
        var darkWood = new Material(new Color(0.42f, 0.27f, 0.17f), "Dark wood");
        var red = new Material(new Color(0.80f, 0.25f, 0.22f), "Red");
        var blue = new Material(new Color(0.25f, 0.42f, 0.72f), "Blue");
        var yellow = new Material(new Color(0.95f, 0.78f, 0.30f), "Yellow");
        var green = new Material(new Color(0.35f, 0.62f, 0.35f), "Green");
        var sheet = new Material(new Color(0.92f, 0.93f, 0.97f), "Sheet");
        // The alpha of 0.35 needs the transparent render mode to let the view behind show through.
        var glass = new Material(new Color(0.75f, 0.88f, 1f, 0.35f), "Glass") { renderMode = RenderMode.Transparent };
        var bulb = new Material(new Color(1f, 0.95f, 0.8f), "Bulb") { emissionColor = new Color(1f, 0.9f, 0.65f) };
        var metal = new Material(new Color(0.55f, 0.57f, 0.6f), "Metal");

        // Shell of the room: 10 × 3 × 10 with a window in the right wall.
        Box("Floor", new(0, -0.05f, 0), new(10, 0.1f, 10), floor);
        Box("Ceiling", new(0, 3.05f, 0), new(10, 0.1f, 10), ceiling);
        // Walls are 0.1 thick and centred at 5.05, which puts their inner faces at exactly 5. The
        // back and front ones are 10.2 wide to reach the outer faces of the side walls at 5.1 and
        // close the corners.
        Box("Wall back", new(0, 1.5f, 5.05f), new(10.2f, 3, 0.1f), wall);
        Box("Wall front", new(0, 1.5f, -5.05f), new(10.2f, 3, 0.1f), wall);
        Box("Wall left", new(-5.05f, 1.5f, 0), new(0.1f, 3, 10), wall);
        // The low piece ends at y = 1 and the high one starts at y = 2.5; those are the bottom and
        // top edges of the window pane below.
        Box("Wall right low", new(5.05f, 0.5f, 0), new(0.1f, 1, 10), wall);
        Box("Wall right high", new(5.05f, 2.75f, 0), new(0.1f, 0.5f, 10), wall);
        // This piece covers z from -5 to -1.5 and the next one 1.5 to 5, which leaves the 3-unit
        // width of the pane between them. Resize the pane and these pieces together.
        Box("Wall right a", new(5.05f, 1.5f, -3.25f), new(0.1f, 1.5f, 3.5f), wall);
        Box("Wall right b", new(5.05f, 1.5f, 3.25f), new(0.1f, 1.5f, 3.5f), wall);
        Box("Window", new(5.05f, 1.75f, 0), new(0.04f, 1.5f, 3f), glass, isStatic: false);
        // Centred at 4.98 and 0.04 thick, the panel touches the wall's inner face at 5 and stands
        // out from it, so the two visible faces do not share a plane.
        Box("Panel back", new(0, 0.45f, 4.98f), new(10, 0.9f, 0.04f), wallLow);
        Box("Panel left", new(-4.98f, 0.45f, 0), new(0.04f, 0.9f, 10), wallLow);

        // Table and chairs.
        Box("Table top", new(0, 0.75f, 1.2f), new(1.8f, 0.08f, 1f), wood);
        // Legs run from the floor to 0.74, slightly into the table top, which spans 0.71 to 0.79.
        // Things on the table are placed against that 0.79 surface.
        foreach (var (x, z) in new[] { (-0.8f, 0.8f), (0.8f, 0.8f), (-0.8f, 1.6f), (0.8f, 1.6f) })
            Box("Table leg", new(x, 0.37f, z), new(0.08f, 0.74f, 0.08f), darkWood);
        // The third value is the side the chair faces, 1 for +z and -1 for -z. It puts the back
        // away from the table: the chair at z = 0.2 has its back at 0, the one at 2.2 has it at
        // 2.4.
        foreach (var (x, z, s) in new[] { (-0.5f, 0.2f, 1f), (0.5f, 0.2f, 1f), (0f, 2.2f, -1f) })
        {
            Box("Chair seat", new(x, 0.45f, z), new(0.45f, 0.06f, 0.45f), blue);
            Box("Chair back", new(x, 0.75f, z - 0.2f * s), new(0.45f, 0.55f, 0.05f), blue);
            foreach (var (dx, dz) in new[] { (-0.2f, -0.2f), (0.2f, -0.2f), (-0.2f, 0.2f), (0.2f, 0.2f) })
                Box("Chair leg", new(x + dx, 0.22f, z + dz), new(0.04f, 0.44f, 0.04f), metal);
        }

        // Bed against the left wall.
        Box("Bed frame", new(-3.9f, 0.25f, -2.5f), new(1.1f, 0.3f, 2.1f), darkWood);
        // The bed's layers overlap by about a centimetre so that no gap shows: the frame ends at
        // 0.40 and the mattress starts at 0.39 and ends at 0.55, where pillow and blanket start at
        // 0.54.
        Box("Mattress", new(-3.9f, 0.47f, -2.5f), new(1f, 0.16f, 2f), sheet);
        Box("Pillow", new(-3.9f, 0.6f, -3.25f), new(0.7f, 0.12f, 0.35f), sheet);
        // Slightly wider than the mattress, 1.04 against 1, so the blanket hangs 0.02 over each
        // side and its side faces do not coincide with the mattress's.
        Box("Blanket", new(-3.9f, 0.57f, -2.2f), new(1.04f, 0.06f, 1.3f), red);

        // Shelves with books at the back wall.
        Box("Shelf side l", new(-2.6f, 1f, 4.75f), new(0.05f, 2f, 0.4f), wood);
        Box("Shelf side r", new(-1.2f, 1f, 4.75f), new(0.05f, 2f, 0.4f), wood);
        for (var i = 0; i < 4; i++)
        {
            Box("Shelf", new(-1.9f, 0.1f + i * 0.6f, 4.75f), new(1.4f, 0.04f, 0.4f), wood);
            // The fourth board is the top of the unit and carries no books.
            if (i == 3) break;
            var bx = -2.5f;
            var mats = new[] { red, blue, yellow, green };
            for (var b = 0; b < 7; b++)
            {
                // Heights step from 0.30 to 0.45 by a fixed pattern, not by chance, and stay below
                // the 0.56 of clear space between boards. Shelf 1, book 2 gives (14 + 3) % 4 = 1,
                // so 0.35.
                var h = 0.3f + 0.05f * ((b * 7 + i * 3) % 4);
                // A board's upper face is 0.02 above its centre, hence 0.12, and half the height
                // is added because a box is placed by its centre. Adding the shelf number to the
                // colour index shifts the colour order by one on each shelf.
                Box("Book", new(bx + 0.08f, 0.12f + i * 0.6f + h / 2, 4.75f), new(0.12f, h, 0.28f), mats[(b + i) % 4]);
                bx += 0.17f;
            }
        }

        // Ceiling lamp and a desk lamp.
        Shape("Lamp shade", Mesh.Cylinder(10), new(0, 2.75f, 0.5f), new(0.5f, 0.08f, 0.5f), yellow);
        Shape("Lamp bulb", Mesh.Sphere(10, 6), new(0, 2.63f, 0.5f), new(0.18f, 0.18f, 0.18f), bulb);
        // The light is an object of its own, separate from the shade and bulb meshes, so moving
        // the lamp means moving all three.
        var lamp = new SceneObject("Ceiling light");
        lamp.transform.position = new(0, 2.5f, 0.5f);
        var pl = lamp.AddComponent<Light>();
        pl.type = LightType.Point; pl.color = new Color(1f, 0.86f, 0.62f); pl.intensity = 1.2f; pl.range = 7.5f;

        // Shares x and z with the pole and shade built below; as they are not parented to each
        // other, the three positions must be kept in step.
        var corner = new SceneObject("Corner light");
        corner.transform.position = new(3.6f, 1.2f, 3.8f);
        var cl = corner.AddComponent<Light>();
        cl.type = LightType.Point; cl.color = new Color(1f, 0.7f, 0.45f); cl.intensity = 0.8f; cl.range = 4f;
        Shape("Floor lamp pole", Mesh.Cylinder(8), new(3.6f, 0.6f, 3.8f), new(0.05f, 0.6f, 0.05f), metal);
        Shape("Floor lamp shade", Mesh.Cylinder(8), new(3.6f, 1.3f, 3.8f), new(0.4f, 0.12f, 0.4f), new Material(new Color(1f, 0.9f, 0.7f), "Shade") { emissionColor = new Color(0.5f, 0.38f, 0.2f) });

        // Daylight through the window.
        var sun = new SceneObject("Sun");
        // No position is set, since a directional light is defined by its rotation alone.
        sun.transform.rotation = VectorMath.Euler(50f, -60f, 0f);
        var sl = sun.AddComponent<Light>();
        sl.type = LightType.Directional; sl.color = new Color(1f, 0.93f, 0.8f); sl.intensity = 0.75f;

        // Things on the table: a ball, a toy car, a cup; the ball is outlined and labelled.
        var ball = Shape("Ball", Mesh.Sphere(12, 8), new(-0.4f, 0.94f, 1.1f), new(0.3f, 0.3f, 0.3f), red);
        var outline = ball.AddComponent<Outline>();
        outline.OutlineWidth = 5; outline.OutlineColor = new Color(1f, 0.95f, 0.5f);
        // The label is a separate object and not a child of the ball, so the ball's 0.3 scale does
        // not shrink it; it will not follow if the ball is moved.
        var label = new SceneObject("Ball label");
        label.transform.position = new(-0.4f, 1.28f, 1.1f);
        var text = label.AddComponent<WorldText>();
        text.text = "Ball · Мяч"; text.characterSize = 0.12f; text.color = new Color(1f, 1f, 0.9f);
        text.fontPath = "fonts/Andika-Bold.ttf";
        var car = Box("Toy car", new(0.45f, 0.86f, 1.25f), new(0.35f, 0.12f, 0.18f), blue, isStatic: false);
        car.transform.rotation = VectorMath.Euler(0, 25, 0);
        // Position and size are fractions of the car, whose scale applies to its child: the width
        // is 0.5 of 0.35, so 0.175, and the offset up is 0.9 of 0.12, so 0.108. The cabin also
        // takes on the car's 25 degree turn.
        Box("Toy car cabin", new(0, 0.9f, -0.05f), new(0.5f, 0.8f, 0.8f), yellow, car, isStatic: false);
        Shape("Cup", Mesh.Cylinder(10), new(0.1f, 0.86f, 1.5f), new(0.1f, 0.06f, 0.1f), green);
        Shape("Bin", Mesh.Cylinder(12), new(4.3f, 0.25f, -4.3f), new(0.45f, 0.25f, 0.45f), metal);
        Shape("Figure", Mesh.Capsule(12, 3), new(-2.5f, 0.9f, 2.0f), new(0.5f, 0.45f, 0.5f), new Material(new Color(0.85f, 0.62f, 0.45f), "Skin"));

        // A security monitor on the back wall showing what a camera in the corner sees.
        var screenTexture = new RenderTexture(320, 240, "Monitor view");
        Box("Monitor case", new(1.6f, 1.6f, 4.92f), new(1.1f, 0.85f, 0.12f), new Material(new Color(0.2f, 0.2f, 0.22f), "Plastic"), isStatic: false);
        // The case's front face is at z = 4.86, and the screen sits 0.01 in front of it so that it
        // is not hidden. The unlit material keeps the room's lamps from shading the picture.
        var screen = Shape("Monitor screen", Mesh.Quad(), new(1.6f, 1.6f, 4.85f), new(0.96f, 0.72f, 1f),
            new Material("Monitor") { mainTexture = screenTexture, renderMode = RenderMode.Unlit });
        screen.transform.rotation = Quaternion.Identity;
        var secObj = new SceneObject("Security camera");
        secObj.transform.position = new(4.5f, 2.6f, -4.5f);
        // The rotation takes a direction, so the camera's position is subtracted from the point to
        // look at; the position has to be set first.
        secObj.transform.rotation = VectorMath.LookRotation(new Vector3(-0.45f, 1.0f, 0.3f) - secObj.transform.position);
        var sec = secObj.AddComponent<Camera>();
        sec.fieldOfView = 70f;
        sec.targetTexture = screenTexture;
        sec.clearFlags = CameraClearFlags.SolidColor;
        sec.backgroundColor = new Color(0.1f, 0.1f, 0.12f);
        sec.effects.Add(CameraEffect.Scanlines());
        sec.effects.Add(CameraEffect.BadTv());

        // A picture on the left wall, drawn as a sprite.
        var picture = new Texture2D(16, 12, "Picture");
        // Rows 0 to 3 are grass and the rest is sky with a sun around pixel (11, 8). A pixel is
        // sun when its squared distance is below 5: (13, 8) gives 4 and is in, (13, 9) gives 5 and
        // is out.
        for (var y = 0; y < 12; y++)
            for (var x = 0; x < 16; x++)
                picture.SetPixel(x, y, y < 4 ? new Color(0.35f, 0.6f, 0.3f) : (x - 11) * (x - 11) + (y - 8) * (y - 8) < 5 ? new Color(1f, 0.85f, 0.3f) : new Color(0.55f, 0.75f, 0.95f));
        picture.filterPoint = true;
        picture.Apply();
        var pictureObj = new SceneObject("Picture");
        // Stands 0.06 clear of the left wall's inner face at -5, so the wall does not cover it.
        pictureObj.transform.position = new(-4.94f, 1.7f, 0.5f);
        pictureObj.transform.rotation = VectorMath.Euler(0, -90, 0);
        var sprite = pictureObj.AddComponent<SpriteRenderer>();
        // Twelve pixels to a unit make the 16 by 12 picture about 1.33 wide and 1 high.
        sprite.sprite = new Sprite(picture, pixelsPerUnit: 12f);

        // The eye.
        var camObj = new SceneObject("Main Camera") { tag = Camera.MainCameraTag };
        camObj.transform.position = new(-1.6f, 1.6f, -3.8f);
        camObj.transform.rotation = VectorMath.Euler(14f, 28f, 0f);
        var cam = camObj.AddComponent<Camera>();
        cam.fieldOfView = 75f;
        cam.nearClipPlane = 0.05f;
        cam.farClipPlane = 200f;
        cam.backgroundColor = new Color(0.62f, 0.78f, 0.92f);

        // Runs after the whole room exists; a static box added below this call would miss the
        // pass.
        StaticBatching.Combine(engine.Module<RenderingModule>(), engine.ActiveScene);
        return cam;
    }

    /// <summary>Three flat-coloured boxes in front of a camera looking along +Z on black: red at +X,
    /// blue at −X, green above. A screenshot shows at a glance whether left and right survived
    /// the trip to the graphics library.</summary>
    public static Camera BuildSideCheck(Engine engine)
    {
        engine.MakeCurrent();
        // Unlit, so the boxes show their plain colours although this scene has no light.
        Material Flat(Color c, string n) => new(c, n) { renderMode = RenderMode.Unlit };
        Box("Right", new(2f, 0, 6), Vector3.One, Flat(Color.red, "Red"), isStatic: false);
        Box("Left", new(-2f, 0, 6), Vector3.One, Flat(Color.blue, "Blue"), isStatic: false);
        Box("Up", new(0, 1.6f, 6), Vector3.One, Flat(Color.green, "Green"), isStatic: false);
        var camObj = new SceneObject("Main Camera") { tag = Camera.MainCameraTag };
        // The object keeps its default position and rotation, so the camera is at the origin and
        // the boxes, 6 units along +Z, are ahead of it.
        var cam = camObj.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.black;
        cam.fieldOfView = 60f;
        return cam;
    }

    /// <summary>Moves a figure round a circle and swings its arms, every frame.</summary>
    public sealed class Walker : Component
    {
        public Vector3 centre;
        /// <summary>
        /// The phase is an angle in radians and also the starting point on the circle; speed is in
        /// units per second along the path, not an angular speed.
        /// </summary>
        public float radius = 3f, speed = 1f, phase;
        public Transform? leftArm, rightArm;

        protected override void OnUpdate()
        {
            // Dividing by the radius keeps the walking pace the same on any circle: speed 1.2 at
            // radius 2.5 turns 0.48 radians a second. The floor of 0.1 avoids division by zero.
            phase += Time.deltaTime * speed / Math.Max(0.1f, radius);
            var p = centre + new Vector3(MathF.Cos(phase), 0, MathF.Sin(phase)) * radius;
            transform.position = p;
            // The direction is the tangent of the circle, so the figure faces the way it walks as
            // long as speed is positive.
            transform.rotation = VectorMath.LookRotation(new Vector3(-MathF.Sin(phase), 0, MathF.Cos(phase)));
            // Phase times radius is the distance walked, so the arms keep time with the ground
            // covered: one full swing every 2π / 4, about 1.57 units, up to 35 degrees each way.
            var swing = MathF.Sin(phase * radius * 4f) * 35f;
            if (leftArm != null) leftArm.localRotation = VectorMath.Euler(swing, 0, 0);
            if (rightArm != null) rightArm.localRotation = VectorMath.Euler(-swing, 0, 0);
        }
    }

    /// <summary>A building of <paramref name="boxes"/> static boxes (floors, walls, pillars, crates)
    /// and <paramref name="figures"/> walking figures of five boxes each, with a camera over it.</summary>
    public static Camera BuildBuilding(Engine engine, int boxes = 3000, int figures = 30, bool inside = false)
    {
        engine.MakeCurrent();
        var rs = RenderSettings.For(engine.ActiveScene);
        rs.ambientLight = new Color(0.38f, 0.36f, 0.34f);
        var mats = new[]
        {
            new Material(new Color(0.93f, 0.86f, 0.72f), "Wall"),
            new Material(new Color(0.70f, 0.52f, 0.36f), "Floor"),
            new Material(new Color(0.55f, 0.68f, 0.62f), "Panel"),
            new Material(new Color(0.62f, 0.42f, 0.26f), "Wood"),
            new Material(new Color(0.80f, 0.30f, 0.25f), "Red"),
            new Material(new Color(0.30f, 0.45f, 0.72f), "Blue"),
        };
        // A fixed seed builds the same crates each time, which keeps frame rate measurements
        // comparable.
        var rnd = new Random(42);
        // Each cell holds up to three boxes, so the square grid needs at least boxes / 3 cells,
        // rounded up. For 3000 that is 32 a side, with room for 3072.
        var side = (int)MathF.Ceiling(MathF.Sqrt(boxes / 3f));
        var made = 0;
        // Both loops and the breaks inside test the count, so building stops at exactly the
        // requested number, even partway through a cell. Zero boxes gives a side of 0 and no
        // cells. The figures' boxes come on top of this count.
        for (var gz = 0; gz < side && made < boxes; gz++)
            for (var gx = 0; gx < side && made < boxes; gx++)
            {
                var basePos = new Vector3((gx - side / 2f) * 2f, 0, (gz - side / 2f) * 2f);
                Box("Floor tile", basePos + new Vector3(0, -0.05f, 0), new(2f, 0.1f, 2f), mats[1]); made++;
                if (made >= boxes) break;
                // Every fourth row and column gets a 2.5 high wall piece; other cells get a crate
                // between 0.4 and 1.2, so the test for more than 2 below tells the two apart.
                var tall = (gx % 4 == 0 || gz % 4 == 0) ? 2.5f : 0.4f + (float)rnd.NextDouble() * 0.8f;
                // Crates pick materials 3 to 5, wood, red or blue, so the order of the array
                // matters. Only crates draw random numbers, first height and then colour; another
                // draw would change the crates that follow.
                Box(tall > 2 ? "Wall" : "Crate", basePos + new Vector3(0.6f, tall / 2, 0.6f), new(0.6f, tall, 0.6f), tall > 2 ? mats[0] : mats[3 + rnd.Next(3)]); made++;
                if (made >= boxes) break;
                Box("Skirting", basePos + new Vector3(-0.5f, 0.15f, 0.9f), new(1f, 0.3f, 0.15f), mats[2]); made++;
            }

        var skin = new Material(new Color(0.85f, 0.62f, 0.45f), "Skin");
        var shirt = new Material(new Color(0.3f, 0.5f, 0.8f), "Shirt");
        var trousers = new Material(new Color(0.25f, 0.25f, 0.3f), "Trousers");
        for (var i = 0; i < figures; i++)
        {
            // An unscaled root without a renderer, so the parts beneath it keep their sizes in
            // real units and Walker moves them all by moving this object.
            var fig = new SceneObject($"Figure {i}");
            var body = Box("Body", new(0, 1.1f, 0), new(0.45f, 0.6f, 0.25f), shirt, fig, isStatic: false);
            _ = body;
            Box("Head", new(0, 1.6f, 0), new(0.28f, 0.28f, 0.28f), skin, fig, isStatic: false);
            Box("Legs", new(0, 0.4f, 0), new(0.4f, 0.8f, 0.22f), trousers, fig, isStatic: false);
            // The pivot is at shoulder height and the 0.6 long arm hangs with its centre 0.3 below
            // it, so turning the pivot swings the arm from its top end.
            var la = new SceneObject("Left arm pivot"); la.SetParent(fig, false); la.transform.localPosition = new(-0.3f, 1.35f, 0);
            var ra = new SceneObject("Right arm pivot"); ra.SetParent(fig, false); ra.transform.localPosition = new(0.3f, 1.35f, 0);
            Box("Arm", new(0, -0.3f, 0), new(0.12f, 0.6f, 0.12f), shirt, la, isStatic: false);
            Box("Arm", new(0, -0.3f, 0), new(0.12f, 0.6f, 0.12f), shirt, ra, isStatic: false);
            var w = fig.AddComponent<Walker>();
            // Circles are set out six to a row, 6 units apart, with the row from integer division.
            // Figure 8 is in column 2, row 1, so its centre is (-3, 0, -9); it gets radius 3.5,
            // speed 1.5 and starting angle 8.
            w.centre = new Vector3((i % 6 - 2.5f) * 6f, 0, (i / 6 - 2.5f) * 6f);
            w.radius = 1.5f + (i % 3);
            w.speed = 1.2f + 0.1f * (i % 5);
            w.phase = i;
            w.leftArm = la.transform; w.rightArm = ra.transform;
        }

        var sun = new SceneObject("Sun");
        sun.transform.rotation = VectorMath.Euler(55f, -40f, 0f);
        var sl = sun.AddComponent<Light>();
        sl.type = LightType.Directional; sl.color = new Color(1f, 0.93f, 0.8f); sl.intensity = 0.85f;
        for (var i = 0; i < 6; i++)
        {
            var lo = new SceneObject("Lamp");
            // Lamps stand 10 units apart from x = -25 to 25 and alternate between z = -5 and z =
            // 5.
            lo.transform.position = new Vector3((i - 2.5f) * 10f, 2.2f, (i % 2) * 10f - 5f);
            var l = lo.AddComponent<Light>();
            l.type = LightType.Point; l.color = new Color(1f, 0.82f, 0.6f); l.intensity = 0.8f; l.range = 8f;
        }

        var camObj = new SceneObject("Main Camera") { tag = Camera.MainCameraTag };
        // From above the whole building is in view (the hardest case); inside, at eye height, most of it is culled.
        camObj.transform.position = inside ? new Vector3(-1f, 1.6f, -6f) : new Vector3(0, side * 0.9f, -side * 1.3f);
        // The overhead position grows with the grid: for a side of 32 it is 28.8 up and 41.6 back,
        // and the far corners, about 85 units away, are well within the far plane of 500.
        camObj.transform.rotation = inside ? VectorMath.Euler(8f, 20f, 0f) : VectorMath.Euler(38f, 0f, 0f);
        var cam = camObj.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.farClipPlane = 500f;
        StaticBatching.Combine(engine.Module<RenderingModule>(), engine.ActiveScene);
        return cam;
    }
}
