using System.Runtime;
using QuietHalls.Platform;

namespace QuietHalls.Measure;

/// <summary>
/// What is alive after each round of the long run (QH_LONGRUN_CENSUS=1): the managed heap after a
/// full compacting collection, the engine's objects and components by type with the change from
/// the round before, and the objects of earlier loads that were destroyed but are still reachable
/// (something outside the scene holds them: a class-wide event, a static list, a cache).
/// </summary>
internal sealed class HeapCensus
{
    private readonly List<WeakReference<SceneObject>> _loaded = new();
    private Dictionary<string, int> _before = new();

    /// <summary>A full blocking collection that compacts the large-object heap too and gives the
    /// memory it frees back to the system, so two figures taken at different times compare what is
    /// alive rather than how large the collector last chose to keep its heaps.</summary>
    public static void Compact()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    /// <summary>The process's resident memory by the kind of mapping (Linux): the native allocator's
    /// heap, other anonymous memory (the managed heaps, code, stacks, the allocator's other arenas)
    /// and mapped files.</summary>
    public static string ResidentByKind()
    {
        const string smaps = "/proc/self/smaps";
        if (!File.Exists(smaps)) return string.Create(Repo.Inv, $"methods compiled {System.Runtime.JitInfo.GetCompiledMethodCount()}");
        long heap = 0, anonymous = 0, files = 0;
        var kind = 0;
        foreach (var line in File.ReadLines(smaps))
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length >= 5 && parts[0].Contains('-') && !parts[0].EndsWith(':'))
                kind = parts.Length < 6 ? 1 : parts[5] == "[heap]" ? 0 : parts[5].StartsWith('[') ? 1 : 2;
            else if (parts.Length >= 2 && parts[0] == "Rss:" && long.TryParse(parts[1], out var kb))
            {
                if (kind == 0) heap += kb; else if (kind == 1) anonymous += kb; else files += kb;
            }
        }
        return string.Create(Repo.Inv, $"native heap {heap / 1024.0:0.0} MB, other anonymous {anonymous / 1024.0:0.0} MB, files {files / 1024.0:0.0} MB; methods compiled {System.Runtime.JitInfo.GetCompiledMethodCount()}, threads {System.Diagnostics.Process.GetCurrentProcess().Threads.Count}");
    }

    /// <summary>Remembers, weakly, the root objects of the scene just loaded.</summary>
    public void Track(Engine engine)
    {
        foreach (var o in engine.AllObjects())
            if (o.transform.parent == null) _loaded.Add(new WeakReference<SceneObject>(o));
    }

    public void Report(Engine engine, int round)
    {
        Compact();
        var gc = GC.GetGCMemoryInfo(GCKind.FullBlocking);
        _loaded.RemoveAll(w => !w.TryGetTarget(out _));
        var kept = _loaded.Select(w => w.TryGetTarget(out var o) && o.isDestroyed ? o : null).OfType<SceneObject>().ToList();
        Console.WriteLine(string.Create(Repo.Inv,
            $"census after round {round}: resident {Environment.WorkingSet / 1048576.0:0.0} MB, heap {gc.HeapSizeBytes / 1048576.0:0.0} MB (fragmented {gc.FragmentedBytes / 1048576.0:0.0}, promoted {gc.PromotedBytes / 1048576.0:0.0}, committed {gc.TotalCommittedBytes / 1048576.0:0.0} MB, pinned objects {gc.PinnedObjectsCount}), destroyed roots of earlier loads still reachable {kept.Count}"));
        Console.WriteLine("  resident by kind: " + ResidentByKind());
        if (kept.Count > 0)
            Console.WriteLine("  of them: " + string.Join(", ", kept.GroupBy(o => o.name).OrderByDescending(g => g.Count()).Take(12).Select(g => $"{g.Key} ×{g.Count()}")));
        var now = new Dictionary<string, int>();
        void Count(string type) => now[type] = now.GetValueOrDefault(type) + 1;
        foreach (var o in engine.AllObjects())
        {
            Count(nameof(SceneObject));
            foreach (var c in o.Components) if (c != null) Count(c.GetType().Name);
        }
        var changes = now.Keys.Union(_before.Keys)
            .Select(t => (type: t, count: now.GetValueOrDefault(t), change: now.GetValueOrDefault(t) - _before.GetValueOrDefault(t)))
            .Where(x => x.change != 0).OrderByDescending(x => Math.Abs(x.change)).Take(12);
        Console.WriteLine("  engine objects by type (change since the round before): " +
            string.Join(", ", changes.Select(x => string.Create(Repo.Inv, $"{x.type} {x.count} ({x.change:+0;-0})"))));
        _before = now;
    }
}
