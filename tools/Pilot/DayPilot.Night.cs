using System.Collections;
using System.Numerics;
using System.Text.RegularExpressions;
using QuietHalls.Game;
using QuietHalls.Platform;
using QuietHalls.Platform.UI;

namespace QuietHalls.Pilot;

/// <summary>
/// The night: from waking in bed to one of the three ways out, through the keys and the mouse
/// only. The pilot knows the home (where the screwdriver lies, where the note and the clues are
/// written, where the locks are) but reads a code or a number only once it stands in front of it
/// and looks at it. The people of the night are watched the way a player watches them: the pilot
/// waits in a doorway until the one who would see it has turned away or gone. A catch puts it back
/// by its bed; it notes the catch, gets up and carries on from what is already done (an open
/// grille, a code it has read, an open door, the key in its pocket).
/// </summary>
public sealed partial class DayPilot
{
    private const float FirstFloor = 8.2f, Basement = -8.2f, DuctFloor = 13.4f;

    private bool _caught;
    private int _catches;
    private bool _holdingC;
    private string? _code;
    private int[]? _safeNumbers;
    /// <summary>The catch the pilot walks into on purpose (for the run that shows a catch changes
    /// nothing for good): when set, the ventilation way first shows the guard the screwdriver.</summary>
    public bool WalkIntoTheGuard { get; init; }
    /// <summary>How many times the pilot was caught in the night.</summary>
    public int Catches => _catches;

    /// <summary>A pilot for the night alone: from the main menu it opens the night at once, the
    /// developer's shortcut for working on the night without playing the day first.</summary>
    public static DayPilot AtNight(Engine engine, PilotGoal goal, bool walkIntoTheGuard = false)
    {
        var pilot = new DayPilot(engine, goal) { WalkIntoTheGuard = walkIntoTheGuard };
        pilot._plan.Clear();
        pilot._plan.Push(pilot.StraightToTheNight());
        return pilot;
    }

    private IEnumerator StraightToTheNight()
    {
        yield return Wait(0.3f);
        if (SceneManager.activeSceneName == "MainMenuScene")
        {
            var decline = SceneObject.FindObjectsOfType<Button>().FirstOrDefault(b => b.sceneObject.name == "Decline" && b.isActiveAndEnabled);
            if (decline != null)
            {
                Keys.Value("<Mouse>/Position", decline.GetComponent<UiRect>()!.screenRect.center);
                yield return Wait(0.1f);
                yield return Click();
                yield return Wait(0.3f);
            }
            SceneTransition.SwitchToScene("SampleSceneNight");
            Note("opened the night from the main menu (the developer's shortcut)");
        }
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (SceneManager.activeSceneName != "SampleSceneNight" || Hub == null)
        {
            Thread.Sleep(5);
            if (clock.Elapsed.TotalSeconds > 60) throw new PilotFailed("the night never opened");
            yield return null;
        }
        Note("the night has come");
        yield return TheNight();
    }

    private IEnumerator TheNight()
    {
        // He wakes lying in bed: the stand-up takes the view first, then gives it back.
        yield return Wait(1f);
        yield return WaitFor(() => HasControl && Hub!.secondCamera is not { activeInHierarchy: true }, 30f, "waking up in bed");
        Note("awake in bed");
        yield return Calibrate();
        while (!EndingShown)
        {
            _keepAway = 12f;
            yield return Guarded(_goal switch
            {
                PilotGoal.EndVentilation => ThroughTheDucts(),
                PilotGoal.EndBasement => ThroughTheBasement(),
                PilotGoal.EndNight => ThroughTheFrontDoor(),
                _ => throw new PilotFailed($"{_goal} is no way out of the night"),
            });
            if (!_caught) break;
            _catches++;
            Note($"caught by {_catcher}; back by the bed (catch {_catches})");
            if (_catches > 6) throw new PilotFailed($"caught {_catches} times on the way to {_goal}");
            yield return WaitFor(() => HasControl && CatchSupport.Catching == null && !IsGettingUp, 40f, "standing up after the catch");
            yield return Wait(0.5f);
        }
        yield return WaitFor(() => EndingShown, 10f, $"the {_goal} screen");
        yield return WaitFor(() => Prefs.GetInt(_goal.ToString(), 0) == 1, 2f, $"{_goal} stored");
        // It types its text, then offers the way back to the menu.
        var canvas = Obj($"Endings/{_goal}/Screen").GetComponent<ToBeContinuedCanvas>()!;
        yield return WaitFor(() => canvas.ImageOfButton is { color.a: > 0.98f }, 30f, "the way back to the menu on the ending screen");
        Note($"the {_goal} screen: \"{canvas.Label?.text.Replace("<br>", " ")}\"");
    }

    private bool EndingShown => SceneObject.Find($"Endings/{_goal}/Screen", includeInactive: true)?.activeInHierarchy == true;

    private bool HasControl => Hub?.mouseLook is { status: true } && Hub.playerMovement is { stopMove: false } && Hub.mainCamera is { activeInHierarchy: true };

    private bool IsGettingUp => Hub?.secondCamera?.GetComponent<CameraController>() is { IsStandingUpAfterCatch: true };

    private string? _catcher;

    private bool CaughtNow
    {
        get
        {
            var c = CatchSupport.Catching;
            if (c != null) _catcher = c.sceneObject.name;
            return c != null || IsGettingUp || Hub?.CatchReplay is { IsPlaying: true };
        }
    }

    /// <summary>Runs a plan as the top level does, but drops it the moment the player is caught.</summary>
    private IEnumerator Guarded(IEnumerator plan)
    {
        _caught = false;
        var stack = new Stack<IEnumerator>();
        stack.Push(plan);
        var beat = Time.time + 10f;
        while (stack.Count > 0)
        {
            if (Verbose && Time.time > beat)
            {
                beat = Time.time + 10f;
                Note($"   at {Me} (hunt {Hub!.IsHunting}, W {_holdingW}, stop {Hub.playerMovement!.stopMove}, look {Hub.mouseLook!.status}); the teacher at {Where("NightTeacherOnDuty")}, the monster at {Where("Monster")}, the guard at {Where("Guard")} going to {Obj("Guard").GetComponent<AINavMesh>()!.Agent?.destination}");
            }
            if (EndingShown)
            {
                ReleaseNightKeys();
                yield break;
            }
            if (CaughtNow)
            {
                _caught = true;
                ReleaseNightKeys();
                yield break;
            }
            var top = stack.Peek();
            if (!top.MoveNext()) { stack.Pop(); continue; }
            if (top.Current is IEnumerator inner) { stack.Push(inner); continue; }
            yield return null;
        }
    }

    private void ReleaseNightKeys()
    {
        ReleaseAll();
        Crouch(false);
        Running(false);
        foreach (var k in new[] { Key.S, Key.A, Key.D }) Keys.Release(k);
        Keys.Value("<Mouse>/Delta", Vector2.Zero);
    }

    private bool _running;

    private void Running(bool on)
    {
        if (on == _running) return;
        if (on) Keys.Press(Key.LeftShift); else Keys.Release(Key.LeftShift);
        _running = on;
    }

    private void Crouch(bool on)
    {
        if (on == _holdingC) return;
        if (on) Keys.Press(Key.C); else Keys.Release(Key.C);
        _holdingC = on;
    }

    private Vector3 Me => Hub!.fpp!.transform.position;

    /// <summary>The top of a thing lying on something: what the eye sees of it from above.</summary>
    private static Vector3 TopOf(SceneObject o)
    {
        var c = o.GetComponent<Collider>();
        if (c == null) return CentreOf(o);
        var b = c.bounds;
        return new Vector3(b.center.X, b.center.Y + b.extents.Y * 0.8f, b.center.Z);
    }

    private string LookedAt => Hub?.Interactive is { IsHit: true } i ? i.Hit.sceneObject.Path : "nothing";

    // ---- getting about --------------------------------------------------------------------------

    /// <summary>Walks there and makes sure it got there: a way that ends short is tried again
    /// from where the pilot stands; still short, the night's plan has failed.</summary>
    private IEnumerator Go(Vector3 goal, float within, string what)
    {
        yield return TryGo(goal, within, what);
        if (!Arrived(goal, within)) throw new PilotFailed($"could not get to {what}: stopped at {Me}, {Flat(Me, goal):0.0} m away");
    }

    private IEnumerator TryGo(Vector3 goal, float within, string what)
    {
        for (var attempt = 0; attempt < 3 && !Arrived(goal, within); attempt++)
            yield return WalkTo(goal, within, what, openDoors: false);
    }

    private bool Arrived(Vector3 goal, float within) => Flat(Me, goal) < within + 0.4f && MathF.Abs(Feet.Y - goal.Y) < 2f;

    /// <summary>Through the door of a room (its scene path under the building): up to it on this
    /// side, opened with the use key if shut, and through to the other side. Somebody may shut it
    /// again on the way (the people of the home close doors behind them): then once more.</summary>
    private IEnumerator ThroughDoor(string door)
    {
        var root = Obj($"Building/{door}");
        var leaves = root.GetComponentsInChildren<OpenDoor4>(includeInactive: true).ToList();
        if (root.GetComponent<OpenDoor4>() is { } own && !leaves.Contains(own)) leaves.Add(own);
        var at = root.transform.position;
        var side = MathF.Sign(Me.Z - at.Z);
        var near = new Vector3(at.X, at.Y, at.Z + side * 2.2f);
        var far = new Vector3(at.X, at.Y, at.Z - side * 2.6f);
        for (var round = 0; round < 4; round++)
        {
            yield return Go(near, 0.5f, $"the door {door}");
            for (var tries = 0; tries < 3 && !leaves.Any(l => l.DoorOpen); tries++)
            {
                var leaf = leaves.OrderBy(l => Vector3.Distance(CentreOf(l.DoorActive ?? l.sceneObject), Me)).First();
                yield return LookAt(CentreOf(leaf.DoorActive ?? leaf.sceneObject), 2f, 2f);
                yield return Press(Key.E);
                var until = Time.time + 1.5f;
                while (!leaves.Any(l => l.DoorOpen) && Time.time < until) yield return null;
            }
            if (!leaves.Any(l => l.DoorOpen)) throw new PilotFailed($"the door {door} would not open");
            // Let it swing open; a leaf that swings this way waits for the pilot to step back.
            var swing = Time.time + 4f;
            while (leaves.Any(l => l.DoorOpen && l.isMoving) && Time.time < swing)
            {
                if (leaves.Any(l => l.IsHeldByPlayer))
                {
                    Keys.Press(Key.S);
                    yield return Wait(0.25f);
                    Keys.Release(Key.S);
                }
                yield return null;
            }
            yield return Wait(0.2f);
            if (Verbose) Note($"at the door {door} ({Me}): open {string.Join(",", leaves.Select(l => l.DoorOpen))}, leaf turned {string.Join(",", leaves.Select(l => (l.DoorActive ?? l.sceneObject).transform.eulerAngles.Y.ToString("0")))} leaf centre {string.Join(",", leaves.Select(l => CentreOf(l.DoorActive ?? l.sceneObject)))}");
            yield return TryGo(far, 0.6f, $"through the door {door}");
            if (Arrived(far, 0.6f)) yield break;
            Note($"the door {door} was in the way again");
        }
        throw new PilotFailed($"could not get through the door {door}: at {Me}");
    }

    // ---- watching the people of the night ------------------------------------------------------

    /// <summary>Whether a catcher's eyes have the point in view: in front of him and nothing between.</summary>
    private static bool Sees(string who, Vector3 point)
    {
        var eyes = SceneObject.Find($"{who}/Eyes")?.transform;
        if (eyes == null) return false;
        if (Vector3.Distance(eyes.position, point) > 45f) return false;
        var angle = CatcherSight.ViewAngle(eyes.position, eyes.forward, point);
        if (!CatcherSight.InCone(angle, 80f)) return false;
        var d = point - eyes.position;
        return !Physics.Raycast(eyes.position, Vector3.Normalize(d), out _, d.Length() - 0.6f, CatcherSight.SightMask & ~Layers.GetMask("Player"));
    }

    private static Vector3 Where(string who) => SceneObject.Find(who)?.transform.position ?? new Vector3(1e4f, 1e4f, 1e4f);

    /// <summary>Waits (standing still, in cover) until the way ahead is clear of one who would catch.</summary>
    private IEnumerator WaitUntilClear(Func<bool> clear, string what, float seconds = 90f)
    {
        Walk(false);
        if (clear()) yield break;
        Note($"waiting: {what} (at {Where(what.Contains("monster") ? "Monster" : "NightTeacherOnDuty")})");
        var until = Time.time + seconds;
        var report = Time.time + 10f;
        while (!clear())
        {
            if (Verbose && Time.time > report)
            {
                report = Time.time + 10f;
                Note($"   still waiting: the guard at {Where("Guard")}, the teacher at {Where("NightTeacherOnDuty")}, the monster at {Where("Monster")}");
            }
            if (Time.time > until) { Note($"waited {seconds:0} s ({what}); going anyway"); yield break; }
            yield return null;
        }
        yield return Wait(0.2f);
    }

    /// <summary>The night teacher is no danger on a way along the first floor when she is not on
    /// it, or keeps a distance from every step of the way and has none of it in view.</summary>
    /// <summary>How far the night teacher must keep from the way: further for the grille's work,
    /// which keeps the pilot in the open for a while.</summary>
    private float _keepAway = 12f;

    /// <summary>The night teacher, and the guard while the pilot carries something forbidden, could
    /// see none of the way along the first floor.</summary>
    private bool TeacherClear(params Vector3[] way) =>
        Clear("NightTeacherOnDuty", FirstFloor, _keepAway, way)
        && (Hub?.fastInventory is not { IsHavingProhibitedItems: true } || Clear("Guard", FirstFloor, 12f, way));

    private static bool MonsterClear(params Vector3[] way) => Clear("Monster", Basement, 8f, way);

    private static bool Clear(string who, float floor, float distance, Vector3[] way)
    {
        var t = Where(who);
        if (MathF.Abs(t.Y - floor) > 3f) return true;
        for (var i = 0; i < way.Length; i++)
        {
            var a = way[i];
            var b = i + 1 < way.Length ? way[i + 1] : a;
            var steps = Math.Max(1, (int)(Vector3.Distance(a, b) / 3f));
            for (var k = 0; k <= steps; k++)
            {
                var p = Vector3.Lerp(a, b, k / (float)steps);
                if (Flat(t, p) < distance) return false;
                if (Sees(who, p + new Vector3(0, 2.9f, 0))) return false;
            }
        }
        return true;
    }

    // ---- the ducts ------------------------------------------------------------------------------

    private static readonly Vector3 CorridorWestEnd = new(-54f, FirstFloor, 0f);

    private IEnumerator ThroughTheDucts()
    {
        var frame = Obj("VentFrame");
        if (frame.activeSelf)
        {
            if (!Holding("Screwdriver")) yield return FetchScrewdriver();
            if (WalkIntoTheGuard && _catches == 0) yield return ShowTheGuard();
            yield return OpenTheGrille();
        }
        yield return Crawl();
    }

    private bool Holding(string item) =>
        Hub!.fastInventory?.ReturnGameObject()?.name == item || Hub.Interactive?.HeldObject?.name == item;

    private bool Carries(string item)
    {
        if (Holding(item)) return true;
        var o = SceneObject.Find(item, includeInactive: true);
        return o != null && !o.activeSelf;
    }

    private static Vector3 F(float x, float z) => new(x, FirstFloor, z);

    /// <summary>Out of a room of the first floor into the corridor: the pilot waits inside the
    /// shut door until the night teacher could see none of the way it is going to take, then
    /// opens the door and runs. Nothing to do when it is not in that room.</summary>
    private IEnumerator OutOf(string room, float x0, float x1, bool north, params Vector3[] way)
    {
        var inside = Me.Y > FirstFloor - 1f && Me.Y < DuctFloor - 1f && Me.X > x0 && Me.X < x1 && (north ? Me.Z > 5f : Me.Z < -5f);
        if (!inside) yield break;
        var door = Obj($"Building/FirstFloor/{room}/Door").transform.position;
        var inward = north ? 1f : -1f;
        var all = new[] { new Vector3(door.X, FirstFloor, door.Z) }.Concat(way).ToArray();
        if (!TeacherClear(all))
        {
            // Shut the door if it stands open, then wait to one side of it, out of the doorway's
            // line: whoever walks by may open it.
            var leaf = Obj($"Building/FirstFloor/{room}/Door").GetComponentInChildren<OpenDoor4>(includeInactive: true)
                ?? Obj($"Building/FirstFloor/{room}/Door").GetComponent<OpenDoor4>();
            if (leaf is { DoorOpen: true })
            {
                yield return Go(new Vector3(door.X, FirstFloor, door.Z + inward * 2.4f), 0.6f, $"inside the door of {room}");
                yield return LookAt(CentreOf(leaf.DoorActive ?? leaf.sceneObject), 2f, 2f);
                yield return Press(Key.E);
                yield return Wait(1f);
            }
            yield return Go(new Vector3(door.X + 4.5f, FirstFloor, door.Z + inward * 3f), 0.8f, $"beside the door of {room}");
            yield return WaitUntilClear(() => TeacherClear(all), $"the night teacher, before leaving {room}");
        }
        Running(true);
        yield return ThroughDoor($"FirstFloor/{room}/Door");
    }

    private IEnumerator LeaveTheDormitory(params Vector3[] way) => OutOf("DormA", -60f, -36f, true, way);

    private IEnumerator FetchScrewdriver()
    {
        yield return LeaveTheDormitory(F(-48f, -5f));
        var screwdriver = Obj("Screwdriver");
        if (Me.Z > -5f) yield return ThroughDoor("FirstFloor/Linen/Door");
        Running(false);
        yield return Go(new Vector3(-44f, FirstFloor, -19.6f), 0.6f, "the linen room's shelf");
        for (var tries = 0; tries < 3 && screwdriver.activeSelf; tries++)
        {
            yield return LookAt(TopOf(screwdriver), 0.5f);
            if (Verbose) Note($"looking at {LookedAt} for the screwdriver at {CentreOf(screwdriver)} from {ActiveEye().position}");
            yield return Press(Key.E);
            yield return Wait(0.3f);
        }
        yield return WaitFor(() => Holding("Screwdriver") || !screwdriver.activeSelf, 3f, "the screwdriver in hand");
        Note("took the screwdriver from the linen room");
    }

    /// <summary>The run that is caught on purpose: downstairs, in front of the guard with the
    /// screwdriver in hand, and it waits there to be seen.</summary>
    private IEnumerator ShowTheGuard()
    {
        Note("going to show the guard the screwdriver");
        var until = Time.time + 120f;
        yield return DownTheStairs();
        while (Time.time < until)
        {
            yield return WalkTo(() => InFrontOf("Guard"), 1.5f, "in front of the guard");
            yield return LookAt(Obj("Guard/Eyes").transform.position, 3f, 1f);
            yield return Wait(1f);
        }
        throw new PilotFailed("the guard never saw the screwdriver");
    }

    private static Vector3 InFrontOf(string who)
    {
        var eyes = Obj($"{who}/Eyes").transform;
        return Obj(who).transform.position + Vector3.Normalize(new Vector3(eyes.forward.X, 0, eyes.forward.Z)) * 3f;
    }

    /// <summary>From the dormitory or the linen room to the west end of the corridor.</summary>
    private IEnumerator ToTheGrille()
    {
        _keepAway = 25f;
        yield return LeaveTheDormitory(F(-48f, 0f), CorridorWestEnd);
        yield return OutOf("Linen", -60f, -36f, false, F(-48f, 0f), CorridorWestEnd);
        yield return OutOf("DormB", -36f, -12f, true, F(-24f, 0f), CorridorWestEnd);
        _keepAway = 12f;
        if (Me.Y < FirstFloor - 1f)
        {
            // Caught downstairs and let go there, or come up the stairs: along the corridor.
            yield return UpTheStairs();
            yield return WaitUntilClear(() => TeacherClear(F(6f, -4f), F(-20f, 0f), CorridorWestEnd), "the night teacher in the corridor");
        }
    }

    private IEnumerator OpenTheGrille()
    {
        yield return ToTheGrille();
        var grille = Obj("VentGrille");
        yield return Go(new Vector3(-56.5f, FirstFloor, 0f), 0.5f, "the grille");
        Running(false);
        yield return LookAt(new Vector3(-59.86f, FirstFloor + 1.5f, 0f));
        yield return Press(Key.E);
        var game = grille.GetComponent<StartUnlockVentilation>()!;
        yield return WaitFor(() => game.IsInMinigame, 2f, "the screwdriver game");
        Note("the screwdriver game: four screws");
        for (var n = 1; n <= 4; n++)
        {
            var bolt = Obj($"VentCanvas/Plate/Bolt{n}");
            Keys.Value("<Mouse>/Position", bolt.GetComponent<UiRect>()!.screenRect.center);
            yield return WaitFor(() => !bolt.activeSelf, 6f, $"screw {n} out");
        }
        yield return WaitFor(() => !Obj("VentFrame").activeSelf, 3f, "the grille off");
        yield return WaitFor(() => HasControl, 5f, "the view back from the grille");
        Note("the grille is off");
    }

    private IEnumerator Crawl()
    {
        var duct = Me.Y > DuctFloor - 0.5f;
        if (!duct)
        {
            yield return ToTheGrille();
            var mouth = new Vector3(-57.5f, FirstFloor, 0f);
            if (Me.Z > -5f && Me.Z < 5f && !TeacherClear(Me, mouth) && TeacherClear(Me, F(-48f, -4f)))
            {
                // She is coming along the corridor while the way into the mouth is long and in
                // plain view, and the linen room's door is still out of her sight: in there, to
                // wait behind it. (Nearer than that, the mouth is the best way out of her sight.)
                Note("the night teacher is coming: into the linen room until she has gone");
                Running(true);
                yield return ThroughDoor("FirstFloor/Linen/Door");
                yield return OutOf("Linen", -60f, -36f, false, F(-48f, 0f), CorridorWestEnd);
            }
            yield return Go(mouth, 0.5f, "the duct's mouth");
            Running(false);
            yield return LookAt(new Vector3(-70f, FirstFloor + 1f, 0f), 3f);
            // Crouched through the low mouth, standing up the ladder, and at its top crouched
            // and turned east into the duct, the forward key held all the way.
            Crouch(true);
            Walk(true);
            var until = Time.time + 15f;
            while (Me.Y < DuctFloor + 0.9f || Me.X < -61.2f)
            {
                if (Time.time > until) throw new PilotFailed($"could not climb into the ducts, at {Me} (crouched {_holdingC}/{Hub!.playerMovement!.IsCrouching}, crouch off {Hub.playerMovement.IsDisabledToSit}, on the ladder {Hub.playerMovement.onLadder}, the grille at {Obj("VentGrille").transform.position} turned {Obj("VentGrille").transform.eulerAngles} kinematic {Obj("VentGrille").GetComponent<RigidBody>()!.isKinematic} colliding {Obj("VentGrille").GetComponent<RigidBody>()!.detectCollisions})");
                var top = Me.Y > DuctFloor + 0.9f;
                // Crouched again at the top: off the ladder and into the low duct.
                if (top) Crouch(true);
                else if (Me.X < -61.4f) Crouch(false);
                var want = top ? 90f : -90f;
                var err = Wrap(want - Hub!.fpp!.transform.eulerAngles.Y);
                Keys.Value("<Mouse>/Delta", new Vector2(Math.Clamp(err / _gainX, -300f, 300f) * 0.3f, 0f));
                yield return null;
            }
            Walk(false);
            Note("up the ladder into the ducts");
        }
        Crouch(true);
        var panel = Obj("LoosePanel").GetComponent<VentilationFall>()!;
        if (!panel.Dropped)
        {
            // The branch north over dormitory B first, as a child finding his way would: its
            // loose panel gives way under him.
            yield return WalkTo(new Vector3(-24f, DuctFloor, 11.4f), 0.5f, "the duct over dormitory B", openDoors: false);
            var until = Time.time + 6f;
            while (Me.Y > FirstFloor + 3f && Time.time < until) yield return SteerTowards(new Vector3(-24f, DuctFloor, 14f));
            Walk(false);
            Crouch(false);
            if (Me.Y > FirstFloor + 3f) throw new PilotFailed($"the loose panel over dormitory B did not give way under the pilot (at {Me}, dropped {panel.Dropped})");
            yield return WaitFor(() => Me.Y < FirstFloor + 2f, 5f, "landing in dormitory B");
            yield return Wait(1f);
            Note($"the loose panel gave way: dropped into dormitory B at {Me}");
            // Back to the open grille and up the ladder again.
            yield return Crawl();
            yield break;
        }
        yield return WalkTo(new Vector3(52f, DuctFloor, 0f), 0.8f, "the roof vent", openDoors: false);
        Crouch(false);
    }

    // ---- the basement ---------------------------------------------------------------------------

    private IEnumerator ThroughTheBasement()
    {
        var door = Obj("Building/GroundFloor/BasementStairs/Door").GetComponent<OpenDoor4>()!;
        if (_code == null) yield return ReadTheCode();
        if (!door.DoorOpen) yield return TypeTheCode(door);
        yield return PastTheMonster();
    }

    private IEnumerator DownTheStairs()
    {
        if (Me.Y < FirstFloor - 1f) yield break;
        var toStairs = new[] { F(-48f, 0f), F(-20f, 0f), F(6f, 0f), F(6f, -8f) };
        yield return LeaveTheDormitory(toStairs);
        yield return OutOf("Linen", -60f, -36f, false, toStairs);
        yield return OutOf("Office", 0f, 24f, true, F(12f, 0f), F(6f, -4f), F(6f, -8f));
        Running(true);
        yield return Go(new Vector3(3f, FirstFloor, -22.5f), 1.2f, "the top of the stairs");
        yield return Go(new Vector3(3f, 0f, -4f), 1f, "the foot of the stairs");
        Running(false);
    }

    private IEnumerator ReadTheCode()
    {
        yield return DownTheStairs();
        var note = Obj("CodeNote");
        yield return Go(new Vector3(-4.6f, 0f, -9.2f), 0.8f, "the note at the guard's post");
        yield return LookAt(CentreOf(note.FindChild("Paper")!), 2f);
        var text = note.FindChild("Text")!.GetComponent<WorldText>()!.text;
        var m = Regex.Match(text, "[0-9]{4}");
        if (!m.Success) throw new PilotFailed($"the note at the guard's post says no code: \"{text}\"");
        _code = m.Value;
        Note($"read the note at the guard's post: {text}");
    }

    private IEnumerator TypeTheCode(OpenDoor4 door)
    {
        yield return DownTheStairs();
        var pad = Obj("BunkerKeypad");
        yield return Go(new Vector3(19.4f, 0f, -1.5f), 0.6f, "the basement door's keypad");
        yield return LookAt(pad.transform.position, 1f);
        yield return Press(Key.E);
        var lockUse = Obj("BunkerKeypadLock").GetComponent<CodeLockUse>()!;
        yield return WaitFor(() => lockUse.CloseUp.IsActive, 2f, "the keypad close up");
        // C clears what somebody typed before, then the code and OK.
        foreach (var key in "C" + _code! + "E")
        {
            var button = Obj(key switch { 'E' => "KeypadCanvas/Pad/KeyEnter", 'C' => "KeypadCanvas/Pad/KeyCancel", _ => $"KeypadCanvas/Pad/Key{key}" });
            Keys.Value("<Mouse>/Position", button.GetComponent<UiRect>()!.screenRect.center);
            yield return Wait(0.15f);
            yield return Click();
            yield return Wait(0.15f);
            if (Verbose) Note($"clicked {button.name} at {button.GetComponent<UiRect>()!.screenRect.center}: the display reads '{lockUse.Entry}'; over {_engine.Module<UiSystem>().Raycast(button.GetComponent<UiRect>()!.screenRect.center)?.Path} (pointer {_engine.Module<UiSystem>().HitOf(0)?.Path})");
        }
        yield return WaitFor(() => door.openKey, 3f, $"the basement door unlocked by {_code}");
        Note($"typed {_code}: the basement door is unlocked");
        for (var i = 0; i < 3 && lockUse.CloseUp.IsActive; i++)
        {
            yield return Press(Key.E);
            yield return Wait(0.3f);
        }
        yield return WaitFor(() => HasControl, 3f, "stepping back from the keypad");
        yield return Wait(1f);
    }

    private IEnumerator PastTheMonster()
    {
        yield return DownTheStairs();
        var way = new[] { new Vector3(16f, 0f, -6f), new Vector3(16f, Basement, -24f), new Vector3(-8f, Basement, -38f), new Vector3(-34f, Basement, -33.5f) };
        if (Me.Y > -2f)
        {
            // Out of sight of the stairs, by the keypad, until the monster has gone into the
            // boiler room; then through the middle of the doorway (the open leaf stands to one
            // side) and down at a run.
            yield return Go(new Vector3(19.4f, 0f, -1.5f), 0.8f, "beside the basement door");
            yield return WaitUntilClear(() => Where("Monster").X > 21f && MonsterClear(way), "the monster near the stairs", 180f);
            Running(true);
            yield return ThroughDoor("GroundFloor/BasementStairs/Door");
        }
        Running(true);
        yield return Go(new Vector3(-37.5f, Basement, -33.5f), 0.8f, "the old coal door");
        yield return WalkTo(new Vector3(-39.5f, Basement, -33.5f), 0.5f, "through the old coal door", openDoors: false);
        Running(false);
    }

    // ---- the front door -------------------------------------------------------------------------

    private static readonly (Vector3 stand, string clue)[] Clues =
    {
        (new Vector3(-44.6f, 0f, 19.5f), "SafeClue1"),   // the classroom's blackboard
        (new Vector3(14f, 0f, 18.5f), "SafeClue2"),      // the library's shelf
        (new Vector3(-31.5f, 0f, 10f), "SafeClue3"),     // the canteen's west wall
    };

    private static readonly string[] Rooms = { "GroundFloor/Classroom/Door", "GroundFloor/Library/Door", "GroundFloor/Canteen/Door" };

    private IEnumerator ThroughTheFrontDoor()
    {
        var safe = Obj("SafeDial").GetComponent<LockCircleUse>()!;
        if (!Carries("FrontDoorKey"))
        {
            if (!safe.Unlocked)
            {
                if (_safeNumbers == null) yield return ReadTheClues();
                yield return OpenTheSafe(safe);
            }
            yield return TakeTheKey();
        }
        yield return OutOfTheFrontDoor();
    }

    private IEnumerator ReadTheClues()
    {
        yield return DownTheStairs();
        var numbers = new int[3];
        // Nearest first: the library from the stairs, then the canteen and the classroom.
        foreach (var i in new[] { 1, 2, 0 })
        {
            var (stand, clue) = Clues[i];
            var number = Obj($"{clue}/Number");
            yield return ThroughDoor(Rooms[i]);
            yield return Go(stand, 0.8f, $"clue {Obj($"{clue}/Mark").GetComponent<WorldText>()!.text}");
            yield return LookAt(CentreOf(number), 2f);
            var text = number.GetComponent<WorldText>()!.text;
            if (!int.TryParse(text, out numbers[i])) throw new PilotFailed($"{clue} reads \"{text}\"");
            Note($"read clue {Obj($"{clue}/Mark").GetComponent<WorldText>()!.text}: {text}");
            yield return ThroughDoor(Rooms[i]);
        }
        _safeNumbers = numbers;
    }

    private IEnumerator UpTheStairs()
    {
        if (Me.Y > FirstFloor - 1f) yield break;
        yield return Go(new Vector3(3f, 0f, -5.5f), 1f, "the foot of the stairs");
        yield return Go(new Vector3(3f, FirstFloor, -22.5f), 1.2f, "the top of the stairs");
    }

    /// <summary>To the director's office: from the stairs or, after a catch, from the dormitory.</summary>
    private IEnumerator ToTheOffice()
    {
        var toOffice = new[] { F(-20f, 0f), F(12f, 0f), F(12f, 5f) };
        yield return LeaveTheDormitory(new[] { F(-48f, 0f) }.Concat(toOffice).ToArray());
        if (Me.Y < FirstFloor - 1f)
        {
            // At the foot of the stairs, out of her reach, until the way up and over to the
            // office is out of her sight; then up at a run.
            yield return Go(new Vector3(3f, 0f, -5.5f), 1f, "the foot of the stairs");
            yield return WaitUntilClear(() => TeacherClear(F(3f, -22.5f), F(8f, -20f), F(8f, -5f), F(12f, 0f), F(12f, 5f)), "the night teacher on the way to the office");
            Running(true);
            yield return UpTheStairs();
        }
        if (Me.Z < 5f)
        {
            yield return WaitUntilClear(() => TeacherClear(Me, F(6f, -4f), F(12f, 0f), F(12f, 5f)), "the night teacher by the office");
            Running(true);
            yield return ThroughDoor("FirstFloor/Office/Door");
        }
        Running(false);
    }

    private IEnumerator OpenTheSafe(LockCircleUse dial)
    {
        yield return ToTheOffice();
        var safe = Obj("Safe");
        yield return Go(new Vector3(20f, FirstFloor, 20f), 0.6f, "the safe");
        yield return LookAt(safe.transform.position, 1.5f);
        yield return Press(Key.E);
        yield return WaitFor(() => dial.CloseUp.IsActive, 2f, "the safe's dial close up");
        foreach (var n in _safeNumbers!)
        {
            var until = Time.time + 20f;
            while (dial.Position != n)
            {
                if (Time.time > until) throw new PilotFailed($"the dial would not turn to {n}");
                Keys.Value("<Mouse>/Scroll", new Vector2(0, dial.Position < n ? 1 : -1));
                yield return null;
                Keys.Value("<Mouse>/Scroll", Vector2.Zero);
                yield return null;
            }
            yield return Click();
            yield return Wait(0.3f);
        }
        yield return WaitFor(() => dial.Unlocked, 3f, "the safe unlocked");
        yield return WaitFor(() => !Obj("Safe/SafeDoor").activeSelf, 3f, "the safe's door open");
        yield return WaitFor(() => HasControl, 3f, "the view back from the dial");
        Note($"the safe opens to {string.Join(" ", _safeNumbers!)}");
    }

    private IEnumerator TakeTheKey()
    {
        yield return ToTheOffice();
        if (Flat(Me, new Vector3(20f, 0, 21f)) > 4f) yield return Go(new Vector3(20f, FirstFloor, 20f), 0.6f, "the safe");
        var key = Obj("FrontDoorKey");
        yield return Go(new Vector3(20f, FirstFloor, 21.2f), 0.5f, "in front of the open safe");
        for (var tries = 0; tries < 3 && key.activeSelf; tries++)
        {
            yield return LookAt(TopOf(key), 0.5f);
            if (Verbose) Note($"looking at {LookedAt} for the key at {CentreOf(key)} from {ActiveEye().position}");
            yield return Press(Key.E);
            yield return Wait(0.3f);
        }
        yield return WaitFor(() => !key.activeSelf, 2f, "the front-door key in hand");
        Note("took the front-door key from the safe");
    }

    private IEnumerator OutOfTheFrontDoor()
    {
        yield return DownTheStairs();
        var leaf = Obj("Building/GroundFloor/FrontDoor/LeftDoor").GetComponent<OpenDoor4>()!;
        yield return Go(new Vector3(-10.8f, 0f, -22f), 0.5f, "the front door");
        for (var i = 0; i < 4 && !leaf.DoorOpen; i++)
        {
            yield return LookAt(CentreOf(leaf.DoorActive ?? leaf.sceneObject), 1.5f);
            if (Verbose) Note($"at the front door {Me}: looking at {LookedAt}, in hand {Hub!.fastInventory?.ReturnGameObject()?.name ?? "nothing"}, prompt '{UseText.Trim()}'");
            yield return Press(Key.E);
            yield return Wait(0.6f);
        }
        yield return WaitFor(() => leaf.DoorOpen, 3f, "the front door unlocked by its key");
        Note("unlocked the front door");
        yield return Wait(1.2f);
        var until = Time.time + 8f;
        while (!EndingShown && Time.time < until) yield return SteerTowards(new Vector3(-11.5f, 0f, -30f));
        Walk(false);
    }
}
