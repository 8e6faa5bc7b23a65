using System.Collections.Concurrent;
using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>Brings the outside services' answers onto the game's main thread: work posted from
/// any thread runs at the next frame's update, in the order it was posted.</summary>
public sealed class ServicesPump : EngineModule
{
    public override int Order => 640;
    private readonly ConcurrentQueue<Action> _work = new();

    /// <summary>Runs <paramref name="action"/> on the main thread of the current engine at its next update.</summary>
    public static void Post(Action action)
    {
        var engine = Engine.TryCurrent;
        if (engine == null) { action(); return; }
        engine.Module<ServicesPump>()._work.Enqueue(action);
    }

    /// <summary>The run ends: reports still on their way get a short grace to arrive.</summary>
    protected override void OnShutdown() => GameServices.FlushReports(TimeSpan.FromSeconds(2));

    protected override void Update()
    {
        // Only what was there when the frame began; work posted now waits for the next frame.
        var count = _work.Count;
        for (var i = 0; i < count && _work.TryDequeue(out var action); i++)
        {
            try { action(); }
            catch (Exception e) { Log.Exception(e, "Service callback"); }
        }
    }
}
