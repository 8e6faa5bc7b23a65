using System.Diagnostics;
using System.Numerics;
using QuietHalls.Game;
using QuietHalls.Platform;
using QuietHalls.Platform.Data;

namespace QuietHalls.Measure;

/// <summary>
/// The long run: the game's scenes played one after another, again and again, headless at a fixed
/// frame time, until the asked game-hours have passed. Each visit plays a replay of the player's
/// input where the scene has one (the catches with their confiscations, the story's talks and
/// tasks, the exam and the canteen, hiding) and then lets the scene run on with its characters for
/// a few game-minutes; between visits the language and the settings change. Two runs with the
/// same seed play side by side as child processes, and their last state fingerprints must match.
/// Printed: exceptions and error log lines, resident memory after warm-up (the first quarter of the
/// run, two game-hours at most) and at the end, and after every round,
/// objects alive after each load of each scene, hunts and catches, and the two fingerprints.
/// </summary>
internal static class LongRun
{
    private const float DefaultFrameTime = 1f / 60f;
    private const double IdleGameSeconds = 300;

    /// <summary>What a visit plays: the scene and the replay of the player's input (or none).</summary>
    private static readonly (string scene, string? replay)[] DefaultVisits =
    [
        ("CatchTest", "catch_guard_screwdriver.txt"),
        ("StoryTest", "story_talk_to_alisa.txt"),
        ("CatchTest", "catch_nurse_chase.txt"),
        ("ExamCanteenTest", "sit_exam.txt"),
        ("StoryTest", "story_teddy_for_alisa.txt"),
        ("CatchTest", "catch_stun_guard.txt"),
        ("ExamCanteenTest", "canteen_tray.txt"),
        ("PlayerTest", "hide_under_bed.txt"),
        ("StoryTest", "story_keypad.txt"),
        ("WorldTest", "unscrew_grille.txt"),
        ("StoryTest", "story_diary.txt"),
        ("CharactersTest", null),
    ];

    public static int Run(double hours, int seed, string[] rest)
    {
        if (rest.Contains("--child")) return Child(hours, seed);
        // The children run as the game ships: this program published natively (no JIT), unless
        // --jit asks for the normal build.
        var jit = rest.Contains("--jit");
        var self = jit ? Environment.ProcessPath! : PublishNative();
        string[] args = [.. (jit && self.EndsWith("dotnet", StringComparison.Ordinal) ? new[] { Path.Combine(AppContext.BaseDirectory, "QuietHalls.Measure.dll") } : []),
            "longrun", "--child", "--hours", hours.ToString(Repo.Inv), "--seed", seed.ToString(Repo.Inv)];
        Console.WriteLine($"two runs of {hours.ToString(Repo.Inv)} game-hours with seed {seed}, side by side, {(jit ? "under the JIT" : "native")} ...");
        var clock = Stopwatch.StartNew();
        var runs = new[] { Task.Run(() => Repo.Run(self, args, timeoutSeconds: 6 * 3600)), Task.Run(() => Repo.Run(self, args, timeoutSeconds: 6 * 3600)) };
        var outputs = runs.Select(t => t.Result).ToArray();
        Console.WriteLine(outputs[0]);
        string State(string o) => o.Split('\n').Last(l => l.StartsWith("state ", StringComparison.Ordinal)).Trim();
        var same = State(outputs[0]) == State(outputs[1]);
        Console.WriteLine($"second run: {State(outputs[1])}; the same fingerprint: {(same ? "yes" : "NO")} ({clock.Elapsed.TotalMinutes:0.0} minutes of real time)");
        return same && outputs[0].Contains("goals met", StringComparison.Ordinal) ? 0 : 1;
    }

    /// <summary>Publishes this program with native AOT (once per run of the command) and gives the
    /// path of the native program.</summary>
    private static string PublishNative()
    {
        const string rid = "linux-x64";
        var project = Repo.Path_("bench", "QuietHalls.Measure");
        Console.WriteLine("publishing the measuring program natively ...");
        Repo.Run("dotnet", ["publish", project, "-c", "Release", "-r", rid, "-nologo", "-v", "q"]);
        return Path.Combine(project, "bin", "Release", "net10.0", rid, "publish", "QuietHalls.Measure");
    }

    private static int Child(double hours, int seed)
    {
        ComponentTypes.IncludeAssembly(GameAssembly.Assembly);
        // The game reads its own options (the phone flavour, ads) as the program would pass them.
        LaunchOptions.Current = CommandLine.Parse(["--headless"], QuietHalls.Game.GameCommandLine.All).Options;
        var errors = new List<string>();
        var exceptions = 0;
        Log.Forced = true;
        Log.Enabled = true;
        using var sink = Log.AddSink(e => { if (e.Level == LogLevel.Error) lock (errors) errors.Add($"frame {e.Frame}: {e.Message}"); });
        Log.Faulted += (e, where) => Interlocked.Increment(ref exceptions);

        using var engine = new Engine(seed);
        engine.Clock.FixedFrameTime = DefaultFrameTime;
        // Scene loads finish at the first frame that looks at them: both runs see the same frames.
        engine.WaitForSceneLoads = true;
        engine.SceneSource = new YamlSceneSource(Assets.Root);
        var visits = Visits();
        var objects = new Dictionary<string, List<int>>();
        // The objects of a visit's first load by name, and how each later load that differs from it
        // differs: which objects are more or fewer.
        var firstLoad = new Dictionary<string, Dictionary<string, int>>();
        var differences = new List<string>();
        var target = hours * 3600;
        double gameSeconds = 0;
        long frames = 0;
        int rounds = 0, visitsPlayed = 0, hunts = 0, catches = 0, language = 0;
        double residentAfterWarmUp = 0, rawAfterWarmUp = 0, managedAfterWarmUp = 0;
        var kindsAfterWarmUp = "";
        var census = Environment.GetEnvironmentVariable("QH_LONGRUN_CENSUS") == "1" ? new HeapCensus() : null;
        var warmUpRounds = 0;
        void Record(string key)
        {
            if (!objects.TryGetValue(key, out var counts)) objects[key] = counts = new List<int>();
            counts.Add(engine.AllObjects().Count());
            census?.Track(engine);
            var names = engine.AllObjects().GroupBy(o => o.name).ToDictionary(g => g.Key, g => g.Count());
            if (!firstLoad.TryGetValue(key, out var first)) { firstLoad[key] = names; return; }
            var changed = names.Keys.Union(first.Keys).Select(n => (n, change: names.GetValueOrDefault(n) - first.GetValueOrDefault(n)))
                .Where(x => x.change != 0).OrderByDescending(x => Math.Abs(x.change)).Take(8).ToList();
            if (changed.Count > 0)
                differences.Add(string.Create(Repo.Inv, $"  load {counts.Count} of {key} against the first: {string.Join(", ", changed.Select(x => $"{x.n} {x.change:+0;-0}"))}"));
        }
        var wall = Stopwatch.StartNew();
        var perRound = new List<double>();
        while (gameSeconds < target)
        {
            foreach (var (scene, replay) in visits)
            {
                string key;
                var length = IdleGameSeconds;
                if (scene.StartsWith(PilotVisit, StringComparison.Ordinal))
                {
                    // The test pilot plays from the main menu's Play through the day (and the night
                    // for the night's goals), with the catches its goal asks for.
                    var goal = Enum.Parse<QuietHalls.Pilot.PilotGoal>(scene[PilotVisit.Length..].Split('+')[0]);
                    var caught = scene.EndsWith("+caught", StringComparison.Ordinal);
                    if (!engine.LoadSceneImmediately("MainMenuScene")) { errors.Add("the main menu did not load"); continue; }
                    var startedAt = engine.Clock.GameTime;
                    var startFrame = engine.FrameCount;
                    var (succeeded, failure, wasCaught) = PlayPilot(goal, engine, caught);
                    frames += engine.FrameCount - startFrame;
                    gameSeconds += engine.Clock.GameTime - startedAt;
                    if (!succeeded) lock (errors) errors.Add($"the pilot did not reach {scene[PilotVisit.Length..]}: {failure ?? "out of time"}");
                    if (wasCaught) catches++;
                    key = $"{scene} (ends in {SceneManager.activeSceneName})";
                    visitsPlayed++;
                    Record(key);
                    // Then the scene it ended in runs on by itself for a while.
                    length = IdleGameSeconds / 2;
                }
                else
                {
                    if (!engine.LoadSceneImmediately(scene)) { errors.Add($"scene {scene} did not load"); continue; }
                    visitsPlayed++;
                    Record(scene);
                }
                var input = engine.Module<InputSystem>();
                if (replay != null)
                {
                    var script = ScriptedInput.Load(replay);
                    input.Play(script);
                    length += script.Steps.Count > 0 ? script.Steps[^1].time : 0;
                }
                var hub = SceneObject.FindWithTag("GlobalManager")?.GetComponent<GlobalManager>();
                var player = SceneObject.FindWithTag("Player");
                var hunting = false;
                var last = player?.transform.position ?? Vector3.Zero;
                for (double t = 0; t < length; t += DefaultFrameTime)
                {
                    engine.Step(DefaultFrameTime);
                    frames++;
                    if (hub != null && !hub.isDestroyed)
                    {
                        if (hub.IsHunting && !hunting) hunts++;
                        hunting = hub.IsHunting;
                    }
                    if (player != null && !player.isDestroyed)
                    {
                        // A catch puts the player down at the return point: a jump no walk makes.
                        var now = player.transform.position;
                        if (Vector3.Distance(now, last) > 4f) catches++;
                        last = now;
                    }
                }
                gameSeconds += length;
                if (Environment.GetEnvironmentVariable("QH_LONGRUN_TRACE") == "1")
                    Console.WriteLine(string.Create(Repo.Inv, $"  {scene} {Path.GetFileName(replay)}: time scale {Time.timeScale}, game time {Time.time:0}, frame {engine.FrameCount}, state {StateHash.Of(engine):x16}, {wall.Elapsed.TotalSeconds:0.0} s"));
                language = (language + 1) % 15;
                ChangeSettings(language, visitsPlayed);
                // The run's own references to this visit's scene go with it (a long loop's unoptimised
                // code keeps every local of the method reachable).
                hub = null;
                player = null;
            }
            // The run plays whole rounds: both measures are taken at a round's end, with the same
            // scene loaded (one taken in the middle of the day would weigh the day's scene instead).
            rounds++;
            var raw = Environment.WorkingSet / 1048576.0;
            perRound.Add(raw);
            census?.Report(engine, rounds);
            // Warm-up: the first quarter of the run (at most two game-hours), in whole rounds; the
            // runtime's heaps and the native allocator settle over the first rounds.
            if (residentAfterWarmUp == 0 && gameSeconds >= Math.Min(target / 4, 2 * 3600))
            {
                HeapCensus.Compact();
                rawAfterWarmUp = raw;
                residentAfterWarmUp = Environment.WorkingSet / 1048576.0;
                managedAfterWarmUp = GC.GetTotalMemory(false) / 1048576.0;
                kindsAfterWarmUp = HeapCensus.ResidentByKind();
                warmUpRounds = rounds;
            }
        }
        var rawEnd = Environment.WorkingSet / 1048576.0;
        HeapCensus.Compact();
        var residentEnd = Environment.WorkingSet / 1048576.0;
        var managedEnd = GC.GetTotalMemory(false) / 1048576.0;
        var kindsEnd = HeapCensus.ResidentByKind();
        var state = StateHash.Of(engine);

        var growth = residentAfterWarmUp > 0 ? (residentEnd - residentAfterWarmUp) / residentAfterWarmUp : 0;
        var steadyObjects = objects.All(kv => kv.Value.Distinct().Count() == 1);
        Console.WriteLine(string.Create(Repo.Inv,
            $"{gameSeconds / 3600:0.00} game-hours, {frames} frames at {DefaultFrameTime * 1000:0.00} ms, {rounds} rounds, {visitsPlayed} visits, {hunts} hunts, {catches} jumps of the player over 4 units in a frame (catches, teleports), {wall.Elapsed.TotalMinutes:0.0} minutes of real time"));
        Console.WriteLine($"exceptions {exceptions}, error log lines {errors.Count}");
        foreach (var e in errors.Distinct().Take(20)) Console.WriteLine("  " + e);
        Console.WriteLine(string.Create(Repo.Inv,
            $"resident after warm-up ({warmUpRounds} rounds) {residentAfterWarmUp:0.0} MB, at the end {residentEnd:0.0} MB ({growth * 100:+0.0;-0.0} %), both after a compacting collection; as found {rawAfterWarmUp:0.0} MB, {rawEnd:0.0} MB ({(rawEnd - rawAfterWarmUp) / Math.Max(rawAfterWarmUp, 1) * 100:+0.0;-0.0} %); managed heap {managedAfterWarmUp:0.0} MB, {managedEnd:0.0} MB"));
        Console.WriteLine($"  after warm-up: {kindsAfterWarmUp}\n  at the end: {kindsEnd}");
        Console.WriteLine($"resident after each round: {string.Join(", ", perRound.Select(r => r.ToString("0.0", Repo.Inv)))} MB");
        foreach (var (scene, counts) in objects)
            Console.WriteLine($"objects after each load of {scene}: {string.Join(", ", counts.Distinct().Count() == 1 ? new[] { $"{counts[0]} (all {counts.Count} loads)" } : counts.Select(c => c.ToString(Repo.Inv)))}");
        foreach (var d in differences) Console.WriteLine(d);
        var met = exceptions == 0 && errors.Count == 0 && Math.Abs(growth) <= 0.05 && steadyObjects;
        Console.WriteLine(met ? "goals met" : "goals missed");
        Console.WriteLine($"state {state:x16}");
        return 0;
    }

    private const string PilotVisit = "pilot:";

    /// <summary>Between visits: the next language and other settings, as a player would pick them.</summary>
    private static void ChangeSettings(int language, int visitsPlayed)
    {
        Prefs.SetInt(LanguageSetting.LanguageNumberKey, language);
        foreach (var l in SceneObject.FindObjectsOfType<LanguageSetting>(includeInactive: true)) l.changeLanguage(null);
        Prefs.SetFloat("sliderObjectsVolume", visitsPlayed % 2 == 0 ? 100f : 35f);
        Prefs.SetFloat("sliderMusicVolume", visitsPlayed % 3 == 0 ? 0f : 80f);
        Prefs.SetFloat("sliderMouseSpeed", 5f + visitsPlayed % 10);
        foreach (var m in SceneObject.FindObjectsOfType<MenuSettings>(includeInactive: true)) m.UpdateSettingsInMenu();
    }

    /// <summary>One game of the pilot, in a method of its own so that nothing of it (its plan, which
    /// holds the scene it played in, and its journal) outlives the visit.</summary>
    private static (bool succeeded, string? failure, bool caught) PlayPilot(QuietHalls.Pilot.PilotGoal goal, Engine engine, bool caught)
    {
        var run = QuietHalls.Pilot.PilotRun.Play(goal, 40 * 60f, engine, caught);
        engine.Module<QuietHalls.Pilot.PilotModule>().Pilot = null;
        return (run.Pilot.Succeeded, run.Pilot.Failure, run.Pilot.Journal.Any(l => l.Contains("caught", StringComparison.Ordinal)));
    }

    /// <summary>The test pilot's games (the day to the night, caught once on the way, to the
    /// EndBed screen, and the night's ways out), then the visits of the test scenes.</summary>
    private static List<(string scene, string? replay)> Visits()
    {
        var list = new List<(string, string?)>();
        foreach (var goal in PilotGoals()) list.Add((PilotVisit + goal, null));
        foreach (var (scene, replay) in DefaultVisits)
        {
            if (!File.Exists(Repo.Path_("assets", "scenes", scene + ".yaml"))) continue;
            var path = replay == null ? null : Repo.Path_("docs", "replays", replay);
            list.Add((scene, path != null && File.Exists(path) ? path : null));
        }
        return list;
    }

    /// <summary>The goals the pilot knows the way to (QH_LONGRUN_GOALS, comma-separated, to choose).</summary>
    private static IEnumerable<string> PilotGoals()
    {
        if (Environment.GetEnvironmentVariable("QH_LONGRUN_GOALS") is { Length: > 0 } chosen) return chosen.Split(',');
        return ["Night", "Night+caught", "EndBed", "EndVentilation", "EndBasement", "EndNight"];
    }
}
