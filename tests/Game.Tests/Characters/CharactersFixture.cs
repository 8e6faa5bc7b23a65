/*
 * Builds the stage for character tests in its constructor: a hub that knows the player, and a
 * floor that agents can walk on. Derived tests then add waypoints first and characters after them,
 * because a character takes its route as existing waypoints. Both helpers go through Add, which
 * fills in a component before attaching it. Once the scene stands, StepUntil advances time until a
 * condition holds or the time runs out.
 */
using System.Numerics;
using QuietHalls.Platform;
using QuietHalls.Tests;

namespace QuietHalls.Game.Tests.Characters;

/// <summary>
/// A flat floor with a walkable mesh, a hub, a player standing somewhere and helpers that put up
/// waypoints and characters the way the scenes do: a waypoint is a trigger box with isPointFree
/// and a "RotateToAngle" child; a character is an agent with a kinematic body, a capsule, an
/// animator, AINavMesh and the routines it is given.
/// </summary>
public abstract class CharactersFixture : EngineTestBase
{
    /// <summary>
    /// Speed moves a character between Idle and Walking; at exactly 0.1 neither condition holds, so
    /// the state stays as it is. Squats goes straight back to Idle when its flag clears, but Boxing
    /// passes through the three-second Offensive_Idle first. Stuck has no way in or out, so only a
    /// direct play reaches it. Flags such as is_eating drive no transition here and serve only to
    /// be set and read.
    /// </summary>
    protected const string Controller = """
        parameters:
          - { name: Speed, type: Float }
          - { name: is_eating, type: Bool }
          - { name: is_carrying, type: Bool }
          - { name: Piano_playing, type: Bool }
          - { name: is_reading, type: Bool }
          - { name: is_drinking, type: Bool }
          - { name: isCheating, type: Bool }
          - { name: is_phone, type: Bool }
          - { name: is_talking, type: Bool }
          - { name: is_squats, type: Bool }
          - { name: is_boxing, type: Bool }
        layers:
          - name: Base Layer
            defaultState: Idle
            states:
              - name: Idle
                loop: true
                transitions:
                  - { to: Walking, conditions: ["Speed > 0.1"] }
                  - { to: Squats, conditions: [is_squats] }
                  - { to: Boxing, conditions: [is_boxing] }
              - name: Walking
                loop: true
                transitions:
                  - { to: Idle, conditions: ["Speed < 0.1"] }
              - name: Squats
                loop: true
                transitions:
                  - { to: Idle, conditions: ["!is_squats"] }
              - name: Boxing
                loop: true
                transitions:
                  - { to: Offensive_Idle, conditions: ["!is_boxing"] }
              - name: Offensive_Idle
                length: 3
                transitions:
                  - { to: Idle, exitTime: 1 }
              - name: Stuck
                loop: true
        """;

    protected GlobalManager Hub { get; private set; } = null!;
    protected SceneObject Player { get; private set; } = null!;
    /// <summary>
    /// Parsed when the first character is made and then shared by the later ones of the same
    /// fixture.
    /// </summary>
    private AnimatorController? _controller;

    protected CharactersFixture(int seed = 1234) : base(seed)
    {
        ComponentTypes.IncludeAssembly(GameAssembly.Assembly);
        Platform.Data.Assets.Reset();
        var hubObject = Make("GlobalManager");
        hubObject.tag = "GlobalManager";
        Player = Make("Player");
        Player.tag = "Player";
        Player.transform.position = new Vector3(0f, 0f, -18f);
        // The player is made before this call and set in the initializer, so the hub already has
        // it when it is attached.
        Hub = Add<GlobalManager>(hubObject, h => h.fpp = Player);
        var floor = Make("Floor");
        // The floor is one unit thick, so a centre at -0.5 puts its top at height 0, where At
        // places things. With a size of 60 it reaches from -30 to 30 on both axes.
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        Add<NavSurface>(floor, s => s.size = new Vector3(60f, 1f, 60f));
    }

    /// <summary>
    /// Runs init while the component belongs to no object yet, so whatever attaching sets off finds
    /// the fields filled in. For the same reason init must not reach for the component's own
    /// object.
    /// </summary>
    protected static T Add<T>(SceneObject o, Action<T>? init = null) where T : Component, new()
    {
        var c = new T();
        init?.Invoke(c);
        o.Attach(c);
        return c;
    }

    protected isPointFree Waypoint(string name, Vector3 position, isPointFree.TypeOfPoint kind = isPointFree.TypeOfPoint.Stay,
        bool rotateToAngle = true, float facing = 0f, params string[] animations)
    {
        var o = Make(name);
        o.transform.position = position;
        Add<BoxCollider>(o, b => { b.isTrigger = true; b.size = new Vector3(1.2f, 2f, 1.2f); b.center = new Vector3(0f, 1f, 0f); });
        if (rotateToAngle)
        {
            // The child carries the facing as its local yaw, so the waypoint itself stays
            // unrotated. With rotateToAngle false there is no such child to turn to.
            var rta = Make("RotateToAngle", o);
            rta.transform.localPosition = new Vector3(0f, 0f, 0.3f);
            rta.transform.localRotation = VectorMath.Euler(0f, facing, 0f);
        }
        return Add<isPointFree>(o, p => { p.typeOfPoint = kind; p._animationsToPlayAtPoint = animations.ToList(); });
    }

    /// <summary>A character standing at <paramref name="position"/> that walks the route; the
    /// components are made before the object wakes, so AINavMesh sees its route at creation.</summary>
    protected AINavMesh Character(string name, Vector3 position, IEnumerable<isPointFree> route,
        AINavMesh.typeOfPerson kind = AINavMesh.typeOfPerson.Builder, Action<SceneObject>? extra = null)
    {
        var o = Make(name);
        o.SetActive(false);
        o.transform.position = position;
        Add<NavMeshAgent>(o, a => { a.speed = 2.5f; a.radius = 0.3f; a.height = 1.7f; });
        // The body is kinematic and without gravity, so physics does not push or drop it while the
        // agent moves it.
        Add<RigidBody>(o, r => { r.isKinematic = true; r.useGravity = false; });
        // Half the height of 1.7 is 0.85, so the capsule's foot rests at the object's origin on
        // the floor.
        Add<CapsuleCollider>(o, c => { c.radius = 0.3f; c.height = 1.7f; c.center = new Vector3(0f, 0.85f, 0f); });
        Add<Animator>(o, a => a.runtimeAnimatorController = _controller ??= AnimatorController.Parse(Controller, "person.yaml"));
        // Runs after the agent, body, capsule and animator are in place but before AINavMesh, so
        // the callback may look up the first four but not the last.
        extra?.Invoke(o);
        var nav = Add<AINavMesh>(o, n =>
        {
            n._typeOfPerson = kind;
            foreach (var p in route) n.movePositionTransform.Add(p.transform);
        });
        // Waking comes last, when the object has its full set of components and its route.
        o.SetActive(true);
        return nav;
    }

    /// <summary>
    /// Checks the condition before each step and once more after the last, so a result that arrives
    /// on the final frame still counts. The frame count is cut down to a whole number: 0.25 s at
    /// 0.1 s a frame gives two steps. With zero seconds it only checks, without stepping.
    /// </summary>
    protected bool StepUntil(Func<bool> condition, float maxSeconds)
    {
        var frames = (int)(maxSeconds / FrameTime);
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    protected static Vector3 At(float x, float z) => new(x, 0f, z);
}
