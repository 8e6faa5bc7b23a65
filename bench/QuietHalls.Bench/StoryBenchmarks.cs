using System.Numerics;
using BenchmarkDotNet.Attributes;
using QuietHalls.Game;
using QuietHalls.Platform;
using QuietHalls.Platform.Data;

namespace QuietHalls.Bench;

/// <summary>
/// One frame of the story rooms (assets/scenes/StoryTest.yaml) with the log off: the children
/// walking and idling as the player stands still; a task giver's thought cloud open while the
/// player looks at it (its facing, waiting and picture routines running); and the phone held up
/// in its close-up, ringing. Goals: under 0.5 ms a frame and nothing allocated once running.
/// </summary>
[MemoryDiagnoser]
public class StoryBenchmarks
{
    public enum Moment { Standing, CloudOpen, PhoneCloseUp }

    [Params(Moment.Standing, Moment.CloudOpen, Moment.PhoneCloseUp)]
    public Moment State;

    private Engine _engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.Enabled = false;
        ComponentTypes.IncludeAssembly(GameAssembly.Assembly);
        _engine = new Engine(seed: 1);
        _engine.Clock.FixedFrameTime = 1f / 60f;
        _engine.SceneSource = new YamlSceneSource(Assets.Root);
        if (!_engine.LoadSceneImmediately("StoryTest")) throw new InvalidOperationException("StoryTest does not load");
        Steps(30);
        var hub = SceneObject.FindWithTag("GlobalManager")!.GetComponent<GlobalManager>()!;
        switch (State)
        {
            case Moment.CloudOpen:
            {
                var giver = SceneObject.Find("Alisa/Talk")!.GetComponent<TakeTask>()!;
                var player = hub.fpp!;
                player.transform.SetPositionAndRotation(new Vector3(-4.3f, 1.5f, 5.8f), VectorMath.Euler(0, 323f, 0));
                Physics.SyncTransforms();
                Steps(5);
                giver.GetTask(true, null);
                Steps(60 * 9); // greeting, thinking and the task: the cloud stays open while looked at
                if (giver.status != "opening") throw new InvalidOperationException("the cloud closed");
                break;
            }
            case Moment.PhoneCloseUp:
            {
                var phone = hub.mainCamera!.FindChild("PhoneInHead", includeInactive: true)!.GetComponent<MobilePhoneUse>()!;
                phone.StartUsePhone();
                foreach (var k in "112") phone.UseScript(k.ToString());
                Steps(10);
                break;
            }
        }
        Steps(120);
    }

    private void Steps(int n)
    {
        for (var i = 0; i < n; i++) _engine.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public void Frame() => _engine.Step(1f / 60f);
}
