using System.Numerics;
using QuietHalls.Platform;
using QuietHalls.Platform.UI;
using QuietHalls.Tests;

namespace QuietHalls.Game.Tests.Interaction;

/// <summary>
/// A hub with the English table, the three labels, and a player made of a camera at eye height
/// looking along +Z, the dispatcher, the quick inventory with a four-icon bar and a drop place,
/// and the game's action set. Things to look at stand on the camera's axis; <see cref="LookAt"/>
/// turns the camera. Components are configured before they are attached, as scene data does.
/// </summary>
public abstract class InteractionFixture : EngineTestBase
{
    protected const float Eye = 1.6f;
    protected GlobalManager Hub { get; private set; } = null!;
    protected SceneObject Player { get; private set; } = null!;
    protected Camera Camera { get; private set; } = null!;
    protected interactive Dispatcher { get; private set; } = null!;
    protected FastInventory Inventory { get; private set; } = null!;
    protected TextLabel UseLabel { get; private set; } = null!;
    protected TextLabel PromptLabel { get; private set; } = null!;
    protected TextLabel HelpLabel { get; private set; } = null!;
    protected TextLabel HintLabel { get; private set; } = null!;
    protected UiRect Bar { get; private set; } = null!;
    protected Image[] Icons { get; } = new Image[4];
    protected Sprite EmptyIcon { get; } = new(new Texture2D(4, 4, "empty"), name: "empty");
    protected InputSystem Input => Engine.Module<InputSystem>();

    protected InteractionFixture()
    {
        ComponentTypes.IncludeAssembly(GameAssembly.Assembly);
        Platform.Data.Assets.Reset();
    }

    protected static T Add<T>(SceneObject o, Action<T>? init = null) where T : Component, new()
    {
        var c = new T();
        init?.Invoke(c);
        o.Attach(c);
        return c;
    }

    /// <summary>Builds the scene; the first frame runs when the test steps.</summary>
    protected void Build(bool mobile = false, SceneObject[]? prohibited = null, Action<GlobalManager>? hubSetup = null)
    {
        var hubObject = Make("GlobalManager");
        hubObject.tag = "GlobalManager";
        Add<LanguageSetting>(hubObject);
        var canvas = Make("Canvas");
        Add<Canvas>(canvas);
        UseLabel = Add<TextLabel>(Make("UseUI", canvas));
        PromptLabel = Add<TextLabel>(Make("prompt", canvas));
        HelpLabel = Add<TextLabel>(Make("prompt_Help", canvas));
        var barObject = Make("Inventory", canvas);
        Bar = Add<UiRect>(barObject);
        var backgrounds = new Image[4];
        for (var i = 0; i < 4; i++)
        {
            backgrounds[i] = Add<Image>(Make("Slot" + i, barObject));
            Icons[i] = Add<Image>(Make("Icon", backgrounds[i].sceneObject));
        }
        HintLabel = Add<TextLabel>(Make("Hint", canvas));

        Player = Make("Player");
        Player.tag = "Player";
        var playerInput = Add<PlayerInput>(Player, p => p.actions = InputActionAsset.Load("input/player.yaml"));
        var head = Make("Head", Player);
        head.transform.localPosition = new Vector3(0, Eye, 0);
        Camera = Add<Camera>(head);
        var dropPlace = Make("DropPlace", head);
        dropPlace.transform.localPosition = new Vector3(0, 0, 0.5f);
        dropPlace.transform.localRotation = VectorMath.Euler(0, 180, 0);
        Hub = Add<GlobalManager>(hubObject, h =>
        {
            h.isMobileVersion = mobile;
            h.playerInput = playerInput;
            hubSetup?.Invoke(h);
        });
        Inventory = Add<FastInventory>(Player, f =>
        {
            f._images = Icons;
            f._backgroundImages = backgrounds;
            f.defaultSpriteForImages = EmptyIcon;
            f.useFromInventoryHint = HintLabel.sceneObject;
            f.dropPlace = dropPlace;
            f._gameObjectInventory = barObject;
            f._prohibitedItems = prohibited ?? Array.Empty<SceneObject>();
        });
        Hub.fastInventory = Inventory;
        Dispatcher = Add<interactive>(Player, d =>
        {
            d._fppCamera = Camera;
            d._maxDistanceRay = 3f;
        });
        Hub._interactive = Dispatcher;
    }

    /// <summary>A pickable item: a box with a collider and a rigid body, resting (no gravity) where put.</summary>
    protected ItemF MakeItem(string name, Vector3 position, bool usable = false, bool gravity = false, Action<ItemF>? init = null, string objectName = "")
    {
        var o = Make(objectName.Length > 0 ? objectName : (name.Length > 0 ? name : "Nameless"));
        o.transform.position = position;
        o.SetActive(false);
        var item = Add<ItemF>(o, i =>
        {
            i.nameOfObject = name;
            i.IsUsable = usable;
            i._icon = new Sprite(new Texture2D(4, 4, name), name: name);
            init?.Invoke(i);
        });
        Add<BoxCollider>(o, b => b.size = new Vector3(0.3f, 0.3f, 0.3f));
        Add<RigidBody>(o, r => r.useGravity = gravity);
        o.SetActive(true);
        return item;
    }

    /// <summary>A point on the camera's axis this far ahead.</summary>
    protected Vector3 Ahead(float distance) => new(0, Eye, distance);

    /// <summary>Turns the camera to look at a point.</summary>
    protected void LookAt(Vector3 point) => Camera.transform.LookAt(point);

    protected void LookAway() => Camera.transform.rotation = VectorMath.Euler(-80, 0, 0);

    /// <summary>Taps a key and runs the frame that sees it.</summary>
    protected void Tap(Key key)
    {
        Input.Scripted.Press(key);
        Step();
        Input.Scripted.Release(key);
        Step();
    }

    protected void TapPath(string path)
    {
        Input.Scripted.Press(path);
        Step();
        Input.Scripted.Release(path);
        Step();
    }

    protected void Scroll(float notch)
    {
        Input.Scripted.Value("<Mouse>/Scroll", new Vector2(0, notch));
        Step();
        Step();
    }

    protected bool Lit(string button) => Hub._mobileButtonsToActivate.Contains(button);
}
