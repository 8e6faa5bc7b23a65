using System.Numerics;
using BenchmarkDotNet.Attributes;
using QuietHalls.Game;
using QuietHalls.Platform;
using QuietHalls.Platform.UI;

namespace QuietHalls.Bench;

/// <summary>
/// The interaction dispatcher's work in one frame (the view ray, the case for what is hit, the
/// held-item buttons, the button pass and the key handling) in a room with 500 pickable items and
/// a few on-screen buttons, with the log off as in a released game. The view either rests on an
/// item, looks at empty space, or sweeps across the items so that the looked-at object changes
/// every frame. Goal: under 30 µs a frame.
/// </summary>
[MemoryDiagnoser]
public class InteractionBenchmarks
{
    public enum View { OnItem, Empty, Sweep }

    [Params(500)]
    public int Items;

    [Params(View.OnItem, View.Empty, View.Sweep)]
    public View Look;

    private Engine _engine = null!;
    private interactive _dispatcher = null!;
    private Transform _head = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        Log.Enabled = false;
        ComponentTypes.IncludeAssembly(GameAssembly.Assembly);
        _engine = new Engine(seed: 1);
        _engine.Clock.FixedFrameTime = 1f / 60f;
        var hubObject = new SceneObject("GlobalManager") { tag = "GlobalManager" };
        hubObject.AddComponent<LanguageSetting>();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        foreach (var n in new[] { "UseUI", "prompt", "prompt_Help" })
        {
            var label = new SceneObject(n);
            label.SetParent(canvas, false);
            label.AddComponent<TextLabel>();
        }
        var player = new SceneObject("Player") { tag = "Player" };
        player.SetActive(false);
        var input = player.AddComponent<PlayerInput>();
        input.actions = InputActionAsset.Load("input/player.yaml");
        var head = new SceneObject("Head");
        head.SetParent(player, false);
        head.transform.localPosition = new Vector3(0, 1.5f, 0);
        var camera = head.AddComponent<Camera>();
        _head = head.transform;
        var inventory = player.AddComponent<FastInventory>();
        _dispatcher = new interactive { _fppCamera = camera, _maxDistanceRay = 30f };
        player.Attach(_dispatcher);
        var hub = new GlobalManager { playerInput = input, fastInventory = inventory, _interactive = _dispatcher };
        hubObject.Attach(hub);
        foreach (var name in new[] { "Button_Interact", "Button_Drop", "Button_UseInHand", "Button_Jump", "Button_Crouch", "Button_GetHelp" })
        {
            var b = new SceneObject(name);
            b.SetActive(false);
            b.SetParent(canvas, false);
            b.AddComponent<Image>();
            b.Attach(new MobileButtonVoids { nameOfMobileButton = name });
            b.SetActive(true);
        }
        // A wall of items ahead: 25 across, 20 up, a hand's width apart.
        for (var i = 0; i < Items; i++)
        {
            var o = new SceneObject("Toy" + i);
            o.SetActive(false);
            o.transform.position = new Vector3((i % 25 - 12) * 0.4f, 0.2f + i / 25 * 0.4f, 6f);
            o.Attach(new ItemF { nameOfObject = i % 7 == 0 ? "Vitamins" : "Toy_Ball" });
            o.AddComponent<BoxCollider>().size = new Vector3(0.3f, 0.3f, 0.3f);
            o.AddComponent<RigidBody>().useGravity = false;
            o.SetActive(true);
        }
        player.SetActive(true);
        for (var i = 0; i < 10; i++) _engine.Step(1f / 60f);
        Aim(0);
    }

    private void Aim(int frame)
    {
        _head.localRotation = Look switch
        {
            View.OnItem => VectorMath.Euler(8f, 0f, 0f),
            View.Empty => VectorMath.Euler(-60f, 0f, 0f),
            _ => VectorMath.Euler(8f - frame % 40 * 0.9f, frame % 60 - 30f, 0f),
        };
    }

    [Benchmark]
    public void DispatchOneFrame()
    {
        if (Look == View.Sweep) Aim(++_frame);
        _dispatcher.DrawRayAndInteract();
        _dispatcher.ButtonClicks();
    }

    [GlobalCleanup]
    public void Cleanup() => Log.Enabled = true;
}
