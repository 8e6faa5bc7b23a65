using System.Numerics;
using BenchmarkDotNet.Attributes;
using QuietHalls.Game;
using QuietHalls.Platform;
using QuietHalls.Platform.Data;
using QuietHalls.Platform.UI;

namespace QuietHalls.Bench;

/// <summary>
/// A frame of the world-object corridor (WorldTest) with the log off: the player looking at the
/// locked office door (its prompt with two key names), a drawer sliding out with the vitamins and a
/// key riding in it, two people walking back and forth through the classroom door (trigger,
/// swings, the leaf's obstacle), or the screwdriver game with the tool moving over its screen.
/// Goals: under 150 µs a frame for the whole engine step and nothing allocated in steady state.
/// </summary>
[MemoryDiagnoser]
public class WorldBenchmarks
{
    public enum Activity { LookAtDoor, DrawerSliding, PeopleAtDoor, ScrewdriverGame }

    [Params(Activity.LookAtDoor, Activity.DrawerSliding, Activity.PeopleAtDoor, Activity.ScrewdriverGame)]
    public Activity Doing;

    private Engine _engine = null!;
    private GlobalManager _hub = null!;
    private readonly List<NavMeshAgent> _walkers = new();
    private int _frame;
    private readonly Mouse _mouse = new();

    /// <summary>The mouse as a device reports it: written every poll, nothing queued.</summary>
    private sealed class Mouse : IInputDevices
    {
        public Vector2 at = new(640, 360);
        public string Name => "bench mouse";
        public void Poll(InputDeviceFrame frame) => frame.SetMousePosition(at);
    }

    private static readonly Vector3 Corridor = new(0, 0, 6), Classroom = new(-9, 0, 9.5f);

    [GlobalSetup]
    public void Setup()
    {
        Log.Enabled = false;
        ComponentTypes.IncludeAssembly(GameAssembly.Assembly);
        _engine = new Engine(7);
        _engine.Clock.FixedFrameTime = 1f / 60f;
        _engine.SceneSource = new YamlSceneSource(Assets.Root);
        if (!_engine.LoadSceneImmediately("WorldTest")) throw new InvalidOperationException("WorldTest does not load.");
        _engine.Module<UiSystem>().screenSize = new Vector2(1280, 720);
        _hub = SceneObject.FindWithTag("GlobalManager")!.GetComponent<GlobalManager>()!;
        // The scene's own people walk only where the measurement is about people.
        if (Doing != Activity.PeopleAtDoor) SceneObject.Find("People")!.SetActive(false);
        Steps(10);
        var player = _hub.fpp!;
        var look = _hub.mouseLook!;
        switch (Doing)
        {
            case Activity.LookAtDoor:
                player.transform.SetPositionAndRotation(new Vector3(-1.2f, 1.5f, 18.5f), VectorMath.Euler(0, -100, 0));
                look.xRotation = 0f;
                break;
            case Activity.DrawerSliding:
                var drawer = SceneObject.Find("DormChest/DrawerTop")!.GetComponent<OpenCloseObjects>()!;
                // Slow enough to be sliding through the whole run.
                drawer.speedMoving = 1e-5f;
                drawer.OpenOrClose();
                break;
            case Activity.PeopleAtDoor:
                for (var i = 0; i < 2; i++)
                {
                    var o = new SceneObject("Walker" + i) { tag = "Teacher" };
                    o.SetActive(false);
                    o.transform.position = i == 0 ? Corridor : Classroom;
                    var agent = o.AddComponent<NavMeshAgent>();
                    agent.speed = 4f;
                    agent.radius = 0.5f;
                    o.AddComponent<RigidBody>().isKinematic = true;
                    var c = o.AddComponent<CapsuleCollider>();
                    c.radius = 0.5f; c.height = 3.4f; c.center = new Vector3(0, 1.7f, 0);
                    o.SetActive(true);
                    _walkers.Add(agent);
                }
                break;
            case Activity.ScrewdriverGame:
                var screwdriver = SceneObject.Find("Corridor/Screwdriver")!.GetComponent<ItemF>()!;
                _hub.fastInventory!.AddObjectToInventory(screwdriver);
                _engine.Module<InputSystem>().Devices = _mouse;
                SceneObject.Find("VentGrille")!.GetComponent<StartUnlockVentilation>()!.StartUnlock();
                break;
        }
        Physics.SyncTransforms();
        Steps(120);
    }

    private void Steps(int n)
    {
        for (var i = 0; i < n; i++) _engine.Step(1f / 60f);
    }

    [Benchmark]
    public void Frame()
    {
        _frame++;
        if (Doing == Activity.PeopleAtDoor && _frame % 240 == 0)
            for (var i = 0; i < _walkers.Count; i++)
                _walkers[i].SetDestination((_frame / 240 + i) % 2 == 0 ? Classroom : Corridor);
        if (Doing == Activity.ScrewdriverGame)
            _mouse.at = new Vector2(640 + 200 * MathF.Sin(_frame * 0.01f), 360);
        _engine.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();
}
