using System.Collections;
using System.Numerics;
using QuietHalls.Game;
using QuietHalls.Platform;
using QuietHalls.Platform.UI;

namespace QuietHalls.Pilot;

/// <summary>What the pilot plays for.</summary>
public enum PilotGoal
{
    /// <summary>The whole day (ten task events and going to bed) to the loading of the night.</summary>
    Night,
    /// <summary>The day with the vitamins swallowed, to the EndBed screen.</summary>
    EndBed,
    /// <summary>The day, then the night out through the ducts and the roof vent.</summary>
    EndVentilation,
    /// <summary>The day, then the night out through the bunker and the basement's coal door.</summary>
    EndBasement,
    /// <summary>The day, then the night out through the director's safe and the front door.</summary>
    EndNight,
}

/// <summary>Runs the pilot at the start of every frame, before the input is read.</summary>
public sealed class PilotModule : EngineModule
{
    public override int Order => 50;
    public DayPilot? Pilot { get; set; }
    protected override void EarlyUpdate() => Pilot?.Tick();
}

/// <summary>
/// A player made of code: it plays the day only through the player's input, as a keyboard and a
/// mouse would give it (keys held and tapped, mouse moves and clicks), finds its way with its own
/// path queries on the walkable floor, turns to look at what it wants to use and reads the screen
/// (the prompt, the dialogue panel, the task list) to know how it went. It reads the scene only
/// to know where things are, as a person who has learnt the home would.
/// </summary>
public sealed partial class DayPilot
{
    public const int KidsToMeet = 10;

    private readonly Engine _engine;
    private readonly PilotGoal _goal;
    private readonly Stack<IEnumerator> _plan = new();
    private readonly NavMeshPath _path = new();
    private readonly HashSet<string> _met = new();
    private bool _holdingW;
    private bool _holdingMouse;
    private float _gainX = MouseLook.lookFrameTime * 1000f, _gainY = MouseLook.lookFrameTime * 1000f;

    public string? Failure { get; private set; }
    public bool Finished { get; private set; }
    public bool Succeeded => Finished && Failure == null;
    /// <summary>What the pilot did, in order, for the report of a run.</summary>
    public List<string> Journal { get; } = new();
    /// <summary>The children the pilot went up to (met or not).</summary>
    public int KidsTried => _met.Count;
    /// <summary>Writes every stall into the journal.</summary>
    public bool Verbose { get; set; } = Environment.GetEnvironmentVariable("PILOT_VERBOSE") == "1";

    public DayPilot(Engine engine, PilotGoal goal)
    {
        _engine = engine;
        _goal = goal;
        _plan.Push(Play());
    }

    private ScriptedInput Keys => _engine.Module<InputSystem>().Scripted;
    private static GlobalManager? Hub => SceneObject.FindWithTag("GlobalManager")?.GetComponent<GlobalManager>();
    private static SceneObject Obj(string path) =>
        SceneObject.Find(path, includeInactive: true) ?? throw new PilotFailed($"there is no {path} in the scene");

    private sealed class PilotFailed(string why) : Exception(why);

    public void Tick()
    {
        if (Finished) return;
        try
        {
            // Steps the plan to its next frame: a step that is itself a plan runs inside it.
            while (_plan.Count > 0)
            {
                var top = _plan.Peek();
                if (!top.MoveNext()) { _plan.Pop(); continue; }
                if (top.Current is IEnumerator inner) { _plan.Push(inner); continue; }
                break;
            }
            if (_plan.Count == 0) Finished = true;
        }
        catch (PilotFailed f)
        {
            Failure = f.Message;
            Finished = true;
        }
        catch (Exception e)
        {
            // A fault of the pilot's own is a failed run, never a finished plan.
            Failure = e.ToString();
            Finished = true;
        }
        if (Finished) ReleaseAll();
    }

    private void Note(string what)
    {
        Journal.Add($"{Time.time,7:0.0}s {what}");
        if (Verbose) Console.WriteLine(Journal[^1]);
        Noted?.Invoke(what);
    }

    /// <summary>Each line of the journal as it is written (the window run takes its pictures then).</summary>
    public event Action<string>? Noted;

    private void ReleaseAll()
    {
        if (_holdingW) Keys.Release(Key.W);
        if (_holdingMouse) Keys.Release("<Mouse>/LeftButton");
        _holdingW = _holdingMouse = false;
    }

    // ---- the day ------------------------------------------------------------------------------

    private IEnumerator Play()
    {
        yield return FromTheMenu();
        yield return Wait(1.5f);
        yield return Calibrate();
        yield return MeetChildren();
        if (GetCaught) yield return DimasCars();
        yield return Vitamins();
        yield return Exam();
        yield return Lunch();
        yield return GoToBed();
    }

    private IEnumerator FromTheMenu()
    {
        if (SceneManager.activeSceneName == "MainMenuScene")
        {
            yield return Wait(0.5f);
            // The first start asks about data: the pilot says no, as a careful person might.
            var decline = SceneObject.FindObjectsOfType<Button>().FirstOrDefault(b => b.sceneObject.name == "Decline" && b.isActiveAndEnabled);
            if (decline != null)
            {
                Keys.Value("<Mouse>/Position", decline.GetComponent<UiRect>()!.screenRect.center);
                yield return Wait(0.1f);
                yield return Click();
                yield return Wait(0.3f);
                Note("declined the data question");
            }
            var play = Obj("Menu/Play").GetComponent<UiRect>()!;
            Keys.Value("<Mouse>/Position", play.screenRect.center);
            yield return Wait(0.1f);
            yield return Click();
            Note("clicked Play");
        }
        // The day loads in the background: that takes the machine's time, not the game's.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (SceneManager.activeSceneName != "SampleScene" || Hub == null)
        {
            Thread.Sleep(5); // let the loader work rather than run empty frames
            if (clock.Elapsed.TotalSeconds > 60) throw new PilotFailed($"the day never opened after Play (the scene is {SceneManager.activeSceneName}, loading: {SceneTransition.instance?.LoadingSceneOperation?.progress})");
            yield return null;
        }
        Note("the day has begun");
        if (Environment.GetEnvironmentVariable("PILOT_PROBE") is { Length: > 0 } probe)
        {
            var v = probe.Split(',').Select(x => float.Parse(x, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            for (var x = v[0]; x <= v[1]; x += 1f)
            {
                var row = "";
                for (var z = v[2]; z <= v[3]; z += 1f)
                    row += NavMesh.SamplePosition(new Vector3(x, v[4], z), out var hh, 0.3f, -1) && MathF.Abs(hh.position.Y - v[4]) < 0.5f ? "#" : ".";
                Note($"x={x,5:0} {row}");
            }
        }
    }

    /// <summary>Learns how far a mouse move turns the view, as a person gets used to a mouse:
    /// moves it a little right and up and watches the view turn.</summary>
    private IEnumerator Calibrate()
    {
        for (var i = 0; i < 3; i++)
        {
            var cam = ActiveEye();
            var (yaw0, pitch0) = Angles(cam.forward);
            Keys.Value("<Mouse>/Delta", new Vector2(2f, 0f));
            yield return null;
            Keys.Value("<Mouse>/Delta", Vector2.Zero);
            yield return null;
            var (yaw1, _) = Angles(ActiveEye().forward);
            Keys.Value("<Mouse>/Delta", new Vector2(0f, 2f));
            yield return null;
            Keys.Value("<Mouse>/Delta", Vector2.Zero);
            yield return null;
            var (_, pitch1) = Angles(ActiveEye().forward);
            var gx = Wrap(yaw1 - yaw0) / 2f;
            var gy = -(pitch1 - pitch0) / 2f;
            if (MathF.Abs(gx) > 1e-3f) _gainX = gx;
            if (MathF.Abs(gy) > 1e-3f) _gainY = gy;
            // Back to where the eyes were.
            Keys.Value("<Mouse>/Delta", new Vector2(-2f, -2f));
            yield return null;
            Keys.Value("<Mouse>/Delta", Vector2.Zero);
            yield return null;
        }
        Note($"a mouse step turns the view {_gainX:0.###} degrees across and {_gainY:0.###} up");
    }

    private static (float yaw, float pitch) Angles(Vector3 f) =>
        (MathF.Atan2(f.X, f.Z) * 180f / MathF.PI, -MathF.Asin(Math.Clamp(f.Y, -1f, 1f)) * 180f / MathF.PI);

    // ---- moving ---------------------------------------------------------------------------------

    private Vector3 Feet
    {
        get
        {
            var p = Hub!.fpp!.transform.position;
            return NavMesh.SamplePosition(p, out var hit, 4f, -1) ? hit.position : p - new Vector3(0, 1.5f, 0);
        }
    }

    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>Walks along its own path to within <paramref name="within"/> of the goal (on the floor's plan).</summary>
    private IEnumerator WalkTo(Vector3 goal, float within = 0.8f, string? what = null, bool openDoors = true) =>
        WalkTo(() => goal, within, what, openDoors);

    /// <summary>Walks to a goal that may move (somebody walking his rounds): the way is found
    /// again whenever the goal has gone a step away from where the way was planned to.</summary>
    private IEnumerator WalkTo(Func<Vector3> goalNow, float within, string? what, bool openDoors = true)
    {
        var replans = 0;
        for (var attempt = 0; attempt < 8; attempt++)
        {
            var goal = goalNow();
            if (!NavMesh.SamplePosition(goal, out var g, 6f, -1)) throw new PilotFailed($"no floor to walk to near {goal}");
            if (!NavMesh.CalculatePath(Feet, g.position, -1, _path) || _path.corners.Length == 0)
                throw new PilotFailed($"no way from {Feet} to {what ?? goal.ToString()}");
            // How far short the way found stops: a floor below the goal is not the goal.
            var shortBy = Flat(_path.corners[^1], g.position) + MathF.Abs(_path.corners[^1].Y - g.position.Y);
            if (_path.status != NavPathStatus.Complete && shortBy > within + 0.5f)
            {
                // A closed door stands in the way: go up to the door of the room and open it.
                // A closed door stands in the way: the one whose near side the pilot can reach
                // and whose far side leads on towards the goal.
                var (door, front) = DoorToOpen(g.position, shortBy);
                if (openDoors && door != null && attempt < 6)
                {
                    var at = CentreOf(door);
                    var here0 = Hub!.fpp!.transform.position;
                    if (Flat(here0, front) > 0.6f) yield return WalkTo(front, 0.5f, door.Path, openDoors: false);
                    yield return LookAt(at, 2f, 2f);
                    yield return Press(Key.E);
                    yield return Wait(1.4f);
                    if (Verbose) Note($"opened {door.Path} on the way to {what} ({Swung(door)})");
                    continue;
                }
            }
            var corners = ThroughDoorways(KeepClear(_path.corners));
            var detours = 0;
            var stalledSince = Time.time;
            var best = float.MaxValue;
            var stuck = false;
            var moved = false;
            for (var i = 1; i < corners.Length && !stuck && !moved; i++)
            {
                var last = i == corners.Length - 1;
                var target = corners[i];
                while (true)
                {
                    var here = Hub!.fpp!.transform.position;
                    var left = Flat(here, target);
                    if (left < (last ? within : 0.35f)) break;
                    if (last && Flat(here, goal) < within) break;
                    if (Flat(goalNow(), goal) > 1.5f && replans < 40) { replans++; moved = true; break; }
                    if (Hub.playerMovement!.stopMove)
                    {
                        Walk(false);
                        // Something took the player: a child's talk started by the use key is read
                        // through; anything else (the bed, a catch) ends the walk here.
                        if (!SceneObject.FindObjectsOfType<Dialogue>().Any(t => t.IsTalking)) yield break;
                        if (Time.time - stalledSince > 60f)
                            throw new PilotFailed($"held by {string.Join(", ", SceneObject.FindObjectsOfType<Dialogue>().Where(t => t.IsTalking).Select(t => t.sceneObject.Path))} talking for a minute on the way to {what}");
                        yield return Wait(0.3f);
                        yield return Click();
                        stalledSince = Time.time;
                        continue;
                    }
                    yield return SteerTowards(target);
                    var toGoal = Flat(here, target);
                    if (toGoal < best - 0.05f) { best = toGoal; stalledSince = Time.time; }
                    else if (Time.time - stalledSince > 1.2f)
                    {
                        // Blocked: a closed door in view is opened as a person would, with the use
                        // key; anything else (a corner, a chair, somebody in the way) is walked round.
                        if (Verbose) Note($"stalled at {here} going to {target} ({UseText.Trim()}) stop={Hub.playerMovement!.stopMove} look={Hub.mouseLook!.status} yaw={Hub.fpp.transform.eulerAngles.Y:0} W={_holdingW}");
                        var door = DoorNear(here, target);
                        if (door != null)
                        {
                            Walk(false);
                            yield return LookAt(CentreOf(door), 2f, 2f);
                            yield return Press(Key.E);
                            yield return Wait(1.2f);
                            if (Verbose) Note($"opened {door.Path}");
                        }
                        else if (InTheWay(here) is { } who && ++detours <= 6)
                        {
                            // Somebody or something stands in the way (a queue at a door, a child at
                            // his spot, a chair pushed out): the pilot steps round it rather than
                            // back into it again and again.
                            if (Verbose) Note($"{who.Path} stands in the way at {who.transform.position}; stepping round");
                            yield return StepAround(target);
                            stalledSince = Time.time;
                            best = float.MaxValue;
                            continue;
                        }
                        else { stuck = true; break; }
                        stalledSince = Time.time;
                        if (++_stalls % 3 == 0) { stuck = true; break; }
                    }
                }
                best = float.MaxValue;
            }
            if (moved) { attempt--; continue; }
            Walk(false);
            if (Verbose && Flat(Hub!.fpp!.transform.position, goal) > within + 0.5f)
            {
                Note($"walk to {what} ended {Flat(Hub.fpp.transform.position, goal):0.0} m short (path {_path.status}, {corners.Length} corners, ends {Flat(corners[^1], goal):0.0} m from the goal at {corners[^1]}, stuck={stuck})");
                foreach (var d in SceneObject.FindObjectsOfType<OpenDoor4_extra>())
                    if (Flat(CentreOf(d.sceneObject), corners[^1]) < 25f) Note($"   door {d.sceneObject.Path} at {CentreOf(d.sceneObject)} open={d.Door?.DoorOpen} key={d.Door?.openKey} moving={d.Door?.isMoving} held={d.Door?.IsHeldByPlayer} obstacle={d.Door?.NavMeshObstacle?.enabled}");
            }
            var shortOfIt = Flat(Hub!.fpp!.transform.position, goal) + MathF.Abs(Feet.Y - goal.Y);
            if (!stuck && (shortOfIt <= within + 1.5f || _path.status == NavPathStatus.Complete || !openDoors)) yield break;
            if (!stuck)
            {
                // The way stopped short and no door was seen to open: somebody in a doorway or a
                // door on the move; a moment later the way is looked for again.
                Note($"the way to {what ?? goal.ToString()} stopped {shortOfIt:0.0} m short; looking again");
                yield return Wait(1.5f);
                continue;
            }
            Note($"stuck on the way to {what ?? goal.ToString()}, finding another way");
            yield return Back();
        }
        throw new PilotFailed($"could not get to {what ?? goalNow().ToString()}, stuck at {Hub!.fpp!.transform.position}");
    }

    private int _stalls;

    private static string Swung(SceneObject leaf)
    {
        var holder = leaf.parent!.transform;
        var n = Vector3.Transform(Vector3.UnitZ, holder.rotation);
        var side = Vector3.Dot(CentreOf(leaf) - holder.position, n);
        return side > 0.3f ? "swung forward" : side < -0.3f ? "swung back" : "in its frame";
    }

    /// <summary>The pilot is broader than the path finder's walker: a way that crosses a doorway
    /// at a slant would catch a jamb, so it goes in square, through the doorway's middle.</summary>
    private static Vector3[] ThroughDoorways(Vector3[] c)
    {
        var doors = Doorways();
        if (doors.Count == 0 || c.Length < 2) return c;
        var r = new List<Vector3>(c.Length + 4) { c[0] };
        // Where a way in or out of a doorway must not turn: in front of it, as far as an open leaf reaches.
        static float Reach(float side) => side > 0 ? 2.9f : 1.3f;
        static bool InFront(Vector3 p, Vector3 centre, Vector3 normal, float half, float side)
        {
            var d = Vector3.Dot(p - centre, normal) * side;
            var right = new Vector3(normal.Z, 0, -normal.X);
            return d > 0f && d < Reach(side) + 0.2f && MathF.Abs(Vector3.Dot(p - centre, right)) < half + 0.8f;
        }
        (Vector3 centre, Vector3 normal, float half, float side)? leaving = null;
        for (var i = 1; i < c.Length; i++)
        {
            var a = r[^1];
            var b = c[i];
            var crossings = new List<(float t, Vector3 centre, Vector3 normal, float half, float side, float y)>();
            foreach (var (centre, normal, half) in doors)
            {
                var sa = Vector3.Dot(a - centre, normal);
                var sb = Vector3.Dot(b - centre, normal);
                if (sa * sb >= 0f) continue;
                var t = sa / (sa - sb);
                var p = a + (b - a) * t;
                var right = new Vector3(normal.Z, 0, -normal.X);
                if (MathF.Abs(Vector3.Dot(p - centre, right)) > half + 0.6f || MathF.Abs(p.Y - centre.Y) > 2.5f) continue;
                crossings.Add((t, centre, normal, half, MathF.Sign(sa), p.Y));
            }
            foreach (var (_, centre, normal, half, side, y) in crossings.OrderBy(x => x.t))
            {
                // Turns taken in front of the doorway (where a leaf may stand) give way to going in square.
                while (r.Count > 1 && InFront(r[^1], centre, normal, half, side)) r.RemoveAt(r.Count - 1);
                r.Add((centre + normal * (side * Reach(side))) with { Y = y });
                r.Add((centre - normal * (side * Reach(-side))) with { Y = y });
                leaving = (centre, normal, half, -side);
            }
            if (crossings.Count == 0 && i < c.Length - 1 && leaving is { } l && InFront(b, l.centre, l.normal, l.half, l.side)) continue;
            if (crossings.Count == 0) leaving = null;
            r.Add(b);
        }
        return r.ToArray();
    }

    /// <summary>Every doorway of the home: its middle on the floor, the way through it and half
    /// its width.</summary>
    private static List<(Vector3 centre, Vector3 normal, float half)> Doorways()
    {
        var list = new List<(Vector3, Vector3, float)>();
        var doubles = new Dictionary<Transform, List<OpenDoor4>>();
        foreach (var d in SceneObject.FindObjectsOfType<OpenDoor4>())
        {
            var root = d.transform;
            if (root.sceneObject.name is "LeftDoor" or "RightDoor" && root.parent != null)
            {
                // A double door's two leaves each have their own door; the doorway is their parent's.
                if (!doubles.TryGetValue(root.parent, out var leaves)) doubles[root.parent] = leaves = new();
                leaves.Add(d);
                continue;
            }
            var n = Vector3.Transform(Vector3.UnitZ, root.rotation);
            list.Add((root.position, Vector3.Normalize(new Vector3(n.X, 0, n.Z)), 1.2f));
        }
        foreach (var (holder, leaves) in doubles)
        {
            var n = Vector3.Transform(Vector3.UnitZ, holder.rotation);
            var normal = Vector3.Normalize(new Vector3(n.X, 0, n.Z));
            var open = leaves.Where(l => l.DoorOpen).ToList();
            // With one leaf open the way is through its half, clear of the shut one.
            if (open.Count == 1) list.Add(((holder.position + open[0].transform.position) / 2f, normal, 1.2f));
            else list.Add((holder.position, normal, 2.7f));
        }
        return list;
    }

    /// <summary>The path's corners hug what they turn round; the pilot is broader than the path
    /// finder's walker, so each turn is taken a little wide of the corner.</summary>
    private static Vector3[] KeepClear(Vector3[] c)
    {
        var r = (Vector3[])c.Clone();
        for (var i = 1; i < c.Length - 1; i++)
        {
            var a = Vector3.Normalize(new Vector3(c[i].X - c[i - 1].X, 0, c[i].Z - c[i - 1].Z));
            var b = Vector3.Normalize(new Vector3(c[i + 1].X - c[i].X, 0, c[i + 1].Z - c[i].Z));
            var outward = a - b;
            if (!float.IsFinite(outward.X) || outward.LengthSquared() < 1e-4f) continue;
            r[i] = c[i] + Vector3.Normalize(outward) * 0.55f;
        }
        return r;
    }

    private IEnumerator Back()
    {
        Walk(false);
        Keys.Press(Key.S);
        yield return Wait(0.35f);
        Keys.Release(Key.S);
        var side = (_sidestep++ & 1) == 0 ? Key.A : Key.D;
        Keys.Press(side);
        yield return Wait(0.45f);
        Keys.Release(side);
        yield return null;
    }

    private int _sidestep;

    /// <summary>What stands right in front of the pilot, at knee or chest height: a person (the
    /// one who walks, not a part of him) or a thing.</summary>
    private SceneObject? InTheWay(Vector3 here)
    {
        var f = Hub!.fpp!.transform.forward with { Y = 0f };
        if (f.LengthSquared() < 1e-4f) return null;
        f = Vector3.Normalize(f);
        var right = new Vector3(f.Z, 0f, -f.X);
        foreach (var up in new[] { -0.6f, 0.4f })
            foreach (var side in new[] { -0.4f, 0f, 0.4f })
                if (Physics.Raycast(here + new Vector3(0f, up, 0f) + right * side, f, out var hit, 1.6f) && hit.collider is { } c)
                    return c.GetComponentInParent<NavMeshAgent>()?.sceneObject ?? c.sceneObject;
        return null;
    }

    /// <summary>Steps to the side with room (left and right by turns) and on past whoever stands
    /// in the way; with no room either side, waits a moment for him to move on.</summary>
    private IEnumerator StepAround(Vector3 target)
    {
        Walk(false);
        var here = Hub!.fpp!.transform.position;
        var ahead = (target - here) with { Y = 0f };
        if (ahead.LengthSquared() < 1e-4f) yield break;
        ahead = Vector3.Normalize(ahead);
        var right = new Vector3(ahead.Z, 0f, -ahead.X);
        var first = (_sidestep++ & 1) == 0 ? 1f : -1f;
        foreach (var side in new[] { first, -first })
        {
            var aside = here + right * (side * 1.4f);
            if (!RoomTo(here, aside)) continue;
            yield return SteerTo(aside, 1.5f);
            var past = aside + ahead * 1.8f;
            if (RoomTo(Hub.fpp.transform.position, past)) yield return SteerTo(past, 1.5f);
            Walk(false);
            yield break;
        }
        yield return Wait(1f);
    }

    /// <summary>Nothing solid between the two points at knee and chest height, and floor to stand on at the end.</summary>
    private bool RoomTo(Vector3 from, Vector3 to)
    {
        var d = (to - from) with { Y = 0f };
        var length = d.Length();
        if (length < 1e-3f) return true;
        d /= length;
        foreach (var up in new[] { -0.9f, 0.4f })
            if (Physics.Raycast(from + new Vector3(0f, up, 0f), d, length + 0.5f)) return false;
        var floor = Feet.Y;
        return NavMesh.SamplePosition(to with { Y = floor }, out var hit, 0.4f, -1) && MathF.Abs(hit.position.Y - floor) < 0.5f;
    }

    /// <summary>Turns to a point and walks to it, for a few seconds at most.</summary>
    private IEnumerator SteerTo(Vector3 point, float seconds)
    {
        var until = Time.time + seconds;
        while (Time.time < until && Flat(Hub!.fpp!.transform.position, point) > 0.3f) yield return SteerTowards(point);
        Walk(false);
    }

    private readonly NavMeshPath _doorPath = new();

    /// <summary>Of the closed doors the pilot may open, the first of those in the way: a door whose
    /// near side it can walk to and behind which the goal can be walked to, or, when two doors
    /// stand in the way (out of one room and into another), the first of such a pair; failing
    /// both, the door behind which the way ends nearest the goal, if nearer than
    /// <paramref name="shortBy"/>. Returns the door and the point in front of it.</summary>
    private (SceneObject? door, Vector3 front) DoorToOpen(Vector3 goal, float shortBy)
    {
        var feet = Feet;
        var doors = ClosedDoors();
        bool Reach(Vector3 from, Vector3 to) =>
            NavMesh.CalculatePath(from, to, -1, _doorPath) && _doorPath.status == NavPathStatus.Complete;
        // The sides of each door that can be walked to from a point: (door, near, far).
        List<(SceneObject door, Vector3 near, Vector3 far)> From(Vector3 p, SceneObject? except)
        {
            var list = new List<(SceneObject, Vector3, Vector3)>();
            foreach (var (door, a, b) in doors)
            {
                if (door == except) continue;
                if (Reach(p, a)) list.Add((door, a, b));
                else if (Reach(p, b)) list.Add((door, b, a));
            }
            return list;
        }
        var first = From(feet, null);
        (SceneObject? door, Vector3 front) best = (null, Vector3.Zero);
        var bestD = float.MaxValue;
        foreach (var (door, near, far) in first)
            if (Reach(far, goal) && Vector3.Distance(feet, near) < bestD) { best = (door, near); bestD = Vector3.Distance(feet, near); }
        if (best.door != null) return best;
        foreach (var (door, near, far) in first)
            foreach (var (_, _, far2) in From(far, door))
                if (Reach(far2, goal) && Vector3.Distance(feet, near) < bestD) { best = (door, near); bestD = Vector3.Distance(feet, near); }
        if (best.door != null) return best;
        var bestLeft = shortBy - 0.5f;
        foreach (var (door, near, far) in first)
        {
            if (!NavMesh.CalculatePath(far, goal, -1, _doorPath) || _doorPath.corners.Length == 0) continue;
            var end = _doorPath.corners[^1];
            var left = Flat(end, goal) + MathF.Abs(end.Y - goal.Y);
            if (left < bestLeft) { bestLeft = left; best = (door, near); }
        }
        return best;
    }

    /// <summary>The closed doors the pilot may open, with a point on the floor on each side.</summary>
    private static List<(SceneObject door, Vector3 a, Vector3 b)> ClosedDoors()
    {
        var list = new List<(SceneObject, Vector3, Vector3)>();
        void Add(SceneObject door)
        {
            var c = CentreOf(door);
            var bounds = door.GetComponent<Collider>()?.bounds;
            var normal = bounds is { } bb && bb.size.X < bb.size.Z ? Vector3.UnitX : Vector3.UnitZ;
            var floorY = c.Y - 2.3f;
            var sides = new List<Vector3>(2);
            foreach (var side in new[] { 1f, -1f })
            {
                var p = new Vector3(c.X, floorY, c.Z) + normal * (2.2f * side);
                if (NavMesh.SamplePosition(p, out var hit, 1.6f, -1) && MathF.Abs(hit.position.Y - floorY) < 1.2f) sides.Add(hit.position);
            }
            if (sides.Count == 2) list.Add((door, sides[0], sides[1]));
        }
        foreach (var d in SceneObject.FindObjectsOfType<OpenDoor4_extra>())
            if (d.Door is { DoorOpen: false, openKey: true }) Add(d.sceneObject);
        foreach (var d in SceneObject.FindObjectsOfType<OpenDoor3>())
            if (!d.DoorOpen) Add(d.sceneObject);
        return list;
    }



    /// <summary>A closed door the pilot can see between it and where it is going: ahead of it on
    /// the floor's plan (the way's corners lie on the floor, the door's middle at head height).</summary>
    private static SceneObject? DoorNear(Vector3 here, Vector3 towards)
    {
        SceneObject? best = null;
        var bestD = 4.5f;
        var ahead = (towards - here) with { Y = 0f };
        void Consider(SceneObject door)
        {
            var c = CentreOf(door);
            var dist = Vector3.Distance(c, here);
            if (dist < bestD && Vector3.Dot(ahead, (c - here) with { Y = 0f }) > 0f) { best = door; bestD = dist; }
        }
        foreach (var d in SceneObject.FindObjectsOfType<OpenDoor4_extra>())
            if (d.Door is not { DoorOpen: true }) Consider(d.sceneObject);
        foreach (var d in SceneObject.FindObjectsOfType<OpenDoor3>())
            if (!d.DoorOpen) Consider(d.sceneObject);
        return best;
    }

    /// <summary>One frame of turning towards a point and walking there when facing it.</summary>
    private object? SteerTowards(Vector3 target)
    {
        var player = Hub!.fpp!.transform;
        var d = target - player.position;
        var yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        var err = Wrap(yaw - player.eulerAngles.Y);
        var look = Hub.mouseLook!;
        // Eyes on the way ahead, a little down.
        var pitchErr = 8f - look.xRotation;
        Walk(MathF.Abs(err) < 35f);
        Keys.Value("<Mouse>/Delta", new Vector2(Math.Clamp(err / _gainX, -600f, 600f) * 0.5f, -Math.Clamp(pitchErr / _gainY, -300f, 300f) * 0.3f));
        return null;
    }

    private void Walk(bool on)
    {
        if (!on) Keys.Value("<Mouse>/Delta", Vector2.Zero);
        if (on == _holdingW) return;
        if (on) Keys.Press(Key.W); else Keys.Release(Key.W);
        _holdingW = on;
    }

    private static float Wrap(float a)
    {
        a %= 360f;
        if (a > 180f) a -= 360f;
        if (a < -180f) a += 360f;
        return a;
    }

    // ---- looking and using ------------------------------------------------------------------------

    /// <summary>Turns the eyes (the main camera, or the second one when it is the one in use) until
    /// their centre is on the point.</summary>
    private IEnumerator LookAt(Vector3 point, float tolerance = 1.2f, float seconds = 4f)
    {
        Walk(false);
        var until = Time.time + seconds;
        Transform? lastEye = null;
        var sent = Vector2.Zero;
        float lastYaw = 0f, lastPitch = 0f;
        while (Time.time < until)
        {
            var cam = ActiveEye();
            var d = point - cam.position;
            var wantYaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
            var wantPitch = -MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * 180f / MathF.PI;
            var (yaw, pitch) = Angles(cam.forward);
            // As a hand gets used to a mouse: how far the last move turned the view tells how far
            // the next one will (the mouse speed setting, and each view's own speed).
            var gain = GainOf(cam);
            if (cam == lastEye) gain = Learnt(gain, sent, new Vector2(Wrap(yaw - lastYaw), pitch - lastPitch));
            _eyeGains[cam] = gain;
            if (cam == Hub!.mainCamera?.transform) (_gainX, _gainY) = (gain.X, gain.Y);
            var ex = Wrap(wantYaw - yaw);
            var ey = wantPitch - pitch;
            if (MathF.Abs(ex) < tolerance && MathF.Abs(ey) < tolerance) break;
            sent = new Vector2(Math.Clamp(ex / gain.X, -800f, 800f) * 0.6f, -Math.Clamp(ey / gain.Y, -800f, 800f) * 0.6f);
            Keys.Value("<Mouse>/Delta", sent);
            (lastEye, lastYaw, lastPitch) = (cam, yaw, pitch);
            yield return null;
        }
        // The hand leaves the mouse: the view stays where it was aimed.
        Keys.Value("<Mouse>/Delta", Vector2.Zero);
    }

    private readonly Dictionary<Transform, Vector2> _eyeGains = new();

    /// <summary>Degrees a mouse step turns this view: learnt while aiming, the main view's to begin with.</summary>
    private Vector2 GainOf(Transform eye) => _eyeGains.TryGetValue(eye, out var g) ? g : new Vector2(_gainX, _gainY);

    /// <summary>The gain corrected by a move and the turn it gave (up is a negative move); a turn
    /// far from what any mouse speed gives (a limit of the view reached) teaches nothing.</summary>
    private static Vector2 Learnt(Vector2 gain, Vector2 move, Vector2 turned)
    {
        static float One(float g, float move, float turned)
        {
            if (MathF.Abs(move) < 1f || MathF.Abs(turned) < 0.02f) return g;
            var seen = turned / move;
            return seen > g * 0.05f && seen < g * 20f ? (g + seen) / 2f : g;
        }
        return new Vector2(One(gain.X, move.X, turned.X), One(gain.Y, -move.Y, turned.Y));
    }

    /// <summary>Aims at a thing until the view's centre is on it (the prompt is then about it),
    /// finer and finer, as a person nudges the mouse onto something small.</summary>
    private IEnumerator Aim(SceneObject thing, float seconds = 4f)
    {
        var until = Time.time + seconds;
        var tolerance = 1.2f;
        // Its middle first, then the parts of it that can be seen (what lies on a tray hides the tray).
        var points = new List<Vector3> { CentreOf(thing) };
        foreach (var c in thing.GetComponentsInChildren<Collider>(includeInactive: false))
            if (c.sceneObject != thing && !c.isTrigger && points.Count < 6) points.Add(c.bounds.center);
        var n = 0;
        while (true)
        {
            yield return LookAt(points[n % points.Count], tolerance, 1.5f);
            yield return null;
            if (OnIt(thing)) yield break;
            tolerance = MathF.Max(0.15f, tolerance * 0.5f);
            if (tolerance <= 0.15f) n++;
            if (Time.time > until) yield break;
        }
    }

    /// <summary>Aims at a thing and presses the use key until it did what was wanted, a few
    /// tries at most (a small thing slips from under the crosshair).</summary>
    private IEnumerator Use(SceneObject thing, Func<bool> done, string what, int tries = 5, float reach = 3.2f)
    {
        for (var i = 0; i < tries && !done(); i++)
        {
            // Somebody walking past may have shoved the pilot out of reach while it aimed.
            if (Flat(Hub!.fpp!.transform.position, CentreOf(thing)) > reach) yield return WalkTo(CentreOf(thing), reach - 1.2f, thing.name);
            yield return Aim(thing);
            if (Verbose) Note($"using {thing.name} at {CentreOf(thing)} (active {thing.activeInHierarchy}, collider {thing.GetComponent<Collider>()?.enabled}) from {Hub!.fpp!.transform.position}: looking at {LookedAt}, on it {OnIt(thing)}, prompt '{UseText.Trim()}'");
            yield return Press(Key.E);
            var until = Time.time + 0.6f;
            while (!done() && Time.time < until) yield return null;
        }
        yield return WaitFor(done, 2f, what);
    }

    private bool OnIt(SceneObject thing)
    {
        if (Hub?.Interactive is not { IsHit: true } looking) return false;
        for (var o = looking.Hit.sceneObject; o != null; o = o.parent) if (o == thing) return true;
        return false;
    }

    private Transform ActiveEye()
    {
        var hub = Hub!;
        if (hub.secondCamera is { activeInHierarchy: true }) return hub.secondCamera.transform;
        return hub.mainCamera!.transform;
    }

    private IEnumerator Press(Key key)
    {
        Keys.Press(key);
        yield return null;
        Keys.Release(key);
        yield return null;
        yield return null;
    }

    private IEnumerator Click()
    {
        Keys.Press("<Mouse>/LeftButton");
        yield return null;
        Keys.Release("<Mouse>/LeftButton");
        yield return null;
    }

    private static IEnumerator Wait(float seconds)
    {
        var until = Time.time + seconds;
        while (Time.time < until) yield return null;
    }

    private IEnumerator WaitFor(Func<bool> done, float seconds, string what)
    {
        var until = Time.time + seconds;
        while (!done())
        {
            if (Time.time > until)
                throw new PilotFailed($"waited {seconds:0} s for {what} (at {Hub?.fpp?.transform.position}, looking at {LookedAt}, the prompt says '{UseText.Trim()}')");
            yield return null;
        }
    }

    private static Vector3 CentreOf(SceneObject o)
    {
        var c = o.GetComponent<Collider>();
        if (c != null) return c.bounds.center;
        var r = o.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        return r != null ? r.bounds.center : o.transform.position;
    }

    private static string UseText => SceneObject.Find("MainCanvas/UseUI")?.GetComponent<TextLabel>()?.text ?? "";

    // ---- the children -----------------------------------------------------------------------------

    private IEnumerator MeetChildren()
    {
        var tries = 0;
        while ((Hub?.KidsMeet ?? 0) < KidsToMeet)
        {
            var kids = SceneObject.FindObjectsOfType<ChildTalk>().Where(k => k.countsAsMeeting && !k.IsMet && !_met.Contains(k.sceneObject.Path)).ToList();
            if (kids.Count == 0) throw new PilotFailed($"met only {Hub?.KidsMeet} children; no more to try");
            var here = Hub!.fpp!.transform.position;
            var kid = kids.OrderBy(k => Vector3.Distance(k.transform.position, here) + MathF.Abs(k.transform.position.Y - here.Y) * 6f).First();
            if (++tries > 30) throw new PilotFailed("could not meet the children");
            yield return TalkTo(kid);
        }
        Note($"met {Hub?.KidsMeet} children");
    }

    private IEnumerator TalkTo(ChildTalk kid)
    {
        var dialogue = kid.GetComponent<Dialogue>()!;
        for (var attempt = 0; attempt < 4 && !dialogue.IsTalking; attempt++)
        {
            yield return WalkTo(() => kid.transform.position, 2.4f, kid.sceneObject.Path);
            yield return Aim(kid.sceneObject);
            yield return Press(Key.E);
        }
        if (!dialogue.IsTalking)
        {
            _met.Add(kid.sceneObject.Path); // tried: somebody else's turn; the pilot does not wait for ever
            Note($"could not talk to {kid.sceneObject.Path} (looking at {LookedAt}, prompt '{UseText.Trim()}', {Vector3.Distance(Hub!.fpp!.transform.position, kid.transform.position):0.0} m away)");
            yield break;
        }
        var until = Time.time + 60f;
        while (dialogue.IsTalking)
        {
            if (Time.time > until) throw new PilotFailed($"{kid.sceneObject.Path} talked for a minute and would not stop (line {dialogue.name})");
            yield return Wait(0.25f);
            yield return Click();
        }
        _met.Add(kid.sceneObject.Path);
        Note($"talked to {kid.sceneObject.parent?.name}");
    }

    // ---- the vitamins ------------------------------------------------------------------------------

    private IEnumerator Vitamins()
    {
        var vitamins = Obj("Vitamins");
        yield return WalkTo(vitamins.transform.position + new Vector3(0, 0, 1.9f), 0.4f, "the nurse's table");
        yield return Use(vitamins, () => Hub!.fastInventory?.ReturnGameObject()?.name == "Vitamins" || Hub.Interactive?.HeldObject?.name == "Vitamins", "the vitamins in hand");
        Note("took the vitamins");
        if (_goal == PilotGoal.EndBed)
        {
            yield return Press(Key.F);
            yield return WaitFor(() => Hub!.NextSceneName == "ToBeContinued", 3f, "the vitamins swallowed");
            Note("swallowed the vitamins");
            yield break;
        }
        var toilet = Obj("Washroom/Toilet1");
        yield return WalkTo(toilet.transform.position + new Vector3(0, 0, 2.4f), 0.6f, "the toilet");
        yield return LookAt(CentreOf(toilet.FindChild("Bowl")!));
        yield return Press(Key.E);
        yield return WaitFor(() => Hub!.TasksAtUI!.IsFinished("Pills"), 3f, "the vitamins flushed");
        Note("flushed the vitamins");
    }

    // ---- the exam -----------------------------------------------------------------------------------

    private IEnumerator Exam()
    {
        var exam = Obj("ExamTrigger").GetComponent<ExamInClassrom>()!;
        var seat = Obj("ExamTrigger").transform.position;
        // Up the aisle beside the free desk: stepping up to it seats the pilot.
        var aisle = seat + new Vector3(3f, 0, -1.5f);
        yield return WalkTo(aisle, 0.6f, "the classroom's aisle");
        var until = Time.time + 6f;
        while (!exam.IsSeated)
        {
            if (Time.time > until) throw new PilotFailed("walking up to the free desk did not seat the pilot");
            yield return SteerTowards(aisle + new Vector3(0, 0, 3f));
        }
        Walk(false);
        Note("sat down for the test");
        yield return Wait(1.5f);
        var page = 0;
        foreach (var answer in exam.ListOfTrueAnswers)
        {
            var q = "ABCDEFGHIJ".IndexOf(answer[0]);
            var wantPage = q < 4 ? 0 : q < 8 ? 1 : 2;
            var turning = 0;
            while (page < wantPage)
            {
                if (++turning > 6) throw new PilotFailed($"the test's page would not turn to {wantPage + 1} (the view is at {ActiveEye().position}, the pilot at {Hub!.fpp!.transform.position})");
                yield return LookAt(CentreOf(Obj("ExamButtons/GoNext")), 0.8f);
                yield return Press(Key.E);
                yield return Wait(0.6f);
                page = exam.ActualPageNumber;
            }
            yield return LookAt(CentreOf(Obj($"ExamSheet/Page{page}/{answer}")), 0.5f);
            yield return Press(Key.E);
            yield return Wait(0.2f);
        }
        yield return LookAt(CentreOf(Obj("ExamButtons/FinishExam")), 0.8f);
        yield return Press(Key.E);
        yield return WaitFor(() => exam.IsExamFinished, 4f, "the test handed in");
        yield return WaitFor(() => Hub!.mainCamera!.activeInHierarchy, 6f, "standing up after the test");
        Note($"handed the test in: {exam.PlayerRating} right");
    }

    // ---- lunch ---------------------------------------------------------------------------------------

    private IEnumerator Lunch()
    {
        var tray = Obj("CanteenTray").GetComponent<TrayTake>()!;
        var bell = Obj("Bell");
        yield return WalkTo(bell.transform.position + new Vector3(0, 0, -2.6f), 0.6f, "the bell");
        yield return Aim(bell);
        yield return Press(Key.E);
        yield return Wait(1.5f);
        foreach (var dish in new[] { "Dish_Soup", "Dish_Porridge", "Dish_FruitDrink" })
        {
            var d = Obj(dish);
            yield return WalkTo(d.transform.position + new Vector3(0, 0, -2.6f), 0.6f, dish);
            var food = d.GetComponent<SelectFood>() ?? throw new PilotFailed($"{dish} is no dish to take");
            yield return Use(d, () => food.IsUsed, $"{dish} on the tray");
            yield return Wait(0.4f);
        }
        yield return WaitFor(() => tray.FoodInTrayCount == 3, 10f, "three dishes on the tray");
        yield return WalkTo(tray.transform.position + new Vector3(0, 0, -2.6f), 0.6f, "the tray");
        // The dishes sit in the middle of the tray: take it by its near rim.
        var rim = tray.sceneObject.GetComponent<Collider>()!.bounds;
        yield return LookAt(rim.center + new Vector3(0, 0, -rim.extents.Z * 0.8f), 0.4f);
        yield return Press(Key.E);
        yield return WaitFor(() => tray.IsTrayInHands, 2f, "the tray in hand");
        Note("carrying the tray");
        var place = Obj("EatPlaces/Table0Place0").transform.position;
        yield return WalkTo(new Vector3(place.X, 0, place.Z - 2.1f), 0.5f, "a table");
        // Face the table and set the tray down.
        var until = Time.time + 2f;
        while (Time.time < until && MathF.Abs(Wrap(0f - Hub!.fpp!.transform.eulerAngles.Y)) > 3f)
        {
            Keys.Value("<Mouse>/Delta", new Vector2(Math.Clamp(Wrap(0f - Hub.fpp.transform.eulerAngles.Y) / _gainX, -600f, 600f) * 0.6f, 0f));
            yield return null;
        }
        yield return Press(Key.E);
        yield return WaitFor(() => tray.IsReadyToEat, 3f, "the tray set down at the table");
        yield return Use(tray.sceneObject, () => tray.IsEndEating, "sitting down to eat");
        yield return WaitFor(() => Hub!.TasksAtUI!.IsFinished("Eat"), 15f, "lunch eaten");
        yield return WaitFor(() => Hub!.mainCamera!.activeInHierarchy, 5f, "getting up from the table");
        Note("ate lunch");
    }

    // ---- bed -----------------------------------------------------------------------------------------

    private IEnumerator GoToBed()
    {
        yield return WaitFor(() => Hub!.TasksAtUI!.IsOpen("Sleep"), 5f, $"the sleep task (tasks done: {Hub?.TasksAtUI?.finishedTasks})");
        Note("the task list says: go to bed");
        var bed = Obj("Sleep/MyBed").transform.position;
        yield return WalkTo(new Vector3(bed.X, bed.Y - 1.45f, bed.Z - 4.5f), 0.8f, "the bed");
        var until = Time.time + 4f;
        while (Hub!.playerMovement!.stopMove == false && Time.time < until) yield return SteerTowards(bed);
        Walk(false);
        Note("lying down");
        if (_goal == PilotGoal.EndBed)
        {
            yield return WaitFor(() => Obj("EndScreen").activeInHierarchy, 20f, "the EndBed screen");
            Note("the EndBed screen");
            yield break;
        }
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (SceneManager.activeSceneName != "SampleSceneNight")
        {
            Thread.Sleep(5); // let the loader work rather than run empty frames
            Thread.Sleep(5);
            if (clock.Elapsed.TotalSeconds > 60) throw new PilotFailed("the night never loaded");
            yield return null;
        }
        Note("the night has come");
        if (_goal is PilotGoal.EndVentilation or PilotGoal.EndBasement or PilotGoal.EndNight) yield return TheNight();
    }
}
