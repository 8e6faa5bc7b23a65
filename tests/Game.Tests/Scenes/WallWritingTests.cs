using System.Numerics;
using QuietHalls.Platform;
using QuietHalls.Platform.Data;
using QuietHalls.Tests;
using Xunit;

namespace QuietHalls.Game.Tests.Scenes;

/// <summary>Writing and pictures fixed to the home's walls (door plates, boards, the menu, the
/// safe's clues, posters and drawings) face the room. Both are seen from their -z side: a text
/// turned with that side to the wall shows the player its letters mirrored, and a picture turned
/// so is not drawn at all.</summary>
public sealed class WallWritingTests : EngineTestBase
{
    [Theory]
    [InlineData("SampleScene")]
    [InlineData("SampleSceneNight")]
    public void Every_text_on_a_wall_turns_its_reading_side_to_the_room(string scene)
    {
        ComponentTypes.IncludeAssembly(GameAssembly.Assembly);
        Platform.Data.Assets.Reset();
        Engine.SceneSource = new YamlSceneSource(Platform.Data.Assets.Root);
        Assert.True(Engine.LoadSceneImmediately(scene));
        Step(2);
        static bool WallWithin(Vector3 from, Vector3 towards) => Physics.Raycast(from, towards, 0.6f);
        var onWalls = 0;
        var mirrored = new List<string>();
        // Pictures are quads, seen from their -z side too (and not at all from behind).
        var flat = SceneObject.FindObjectsOfType<WorldText>(includeInactive: true).Where(t => !t.faceCamera).Select(t => t.transform)
            .Concat(SceneObject.FindObjectsOfType<MeshRenderer>(includeInactive: true).Where(r => r.primitive == "Quad").Select(r => r.transform));
        foreach (var flatThing in flat)
        {
            var at = flatThing.position;
            var reading = Vector3.Transform(-Vector3.UnitZ, flatThing.rotation);
            bool front = WallWithin(at, reading), back = WallWithin(at, -reading);
            if (front != back) onWalls++;
            if (front && !back) mirrored.Add($"{flatThing.sceneObject.name} at {at}");
        }
        Assert.True(onWalls > 5, $"only {onWalls} texts found against a wall: the check no longer sees the walls");
        Assert.True(mirrored.Count == 0, "turned to the wall: " + string.Join("; ", mirrored));
    }
}
