/*
 * Checks that a path written in a scene's component fields becomes a loaded clip, animator
 * controller or action set. The files are written under the temporary assets root first, because
 * loading the scene resolves the paths. The first test then uses each loaded object through its
 * component, and the second reads the errors reported for a path that leads nowhere.
 */
using QuietHalls.Platform;
using QuietHalls.Tests.Data;
using Xunit;

namespace QuietHalls.Tests.Audio;

/// <summary>Scenes name sounds, controllers and action sets by their paths under assets/.</summary>
public sealed class MediaSceneDataTests : DataTestBase
{
    [Fact]
    public void Scene_fields_bind_clips_controllers_and_action_sets_from_paths()
    {
        var wav = WavReader.Write16(new float[4000], 1, 8000);
        Directory.CreateDirectory(Path.Combine(Root, "sounds"));
        // Written as bytes directly, since the inherited Write takes text and normalises its line
        // endings. The 4000 samples at 8000 Hz make the 0.5 seconds expected below.
        File.WriteAllBytes(Path.Combine(Root, "sounds", "tick.wav"), wav);
        Write("animators/lid.yaml", "layers:\n  - name: Base Layer\n    states:\n      - { name: Shut, amount: [0, 0] }\n");
        Write("input/p.yaml", "maps:\n  - name: G\n    actions:\n      - name: Jump\n        bindings: [<Keyboard>/Space]\n");
        LoadScene("""
            objects:
              - name: Box
                components:
                  - AudioSource:
                      clip: sounds/tick.wav
                      playOnAwake: false
                      pitch: 2
                  - Animator:
                      runtimeAnimatorController: animators/lid.yaml
                  - PlayerInput:
                      actions: input/p.yaml
            """);
        var box = SceneObject.Find("Box")!;
        var source = box.GetComponent<AudioSource>()!;
        Assert.Equal(0.5f, source.clip!.length, 3);
        Assert.Equal(2f, source.pitch);
        Assert.True(box.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("Shut"));
        // The press is scripted before the step, because WasPressedThisFrame holds for the frame
        // in which the key goes down.
        Engine.Module<InputSystem>().Scripted.Press(Key.Space);
        Step();
        Assert.True(box.GetComponent<PlayerInput>()!.actions["Jump"].WasPressedThisFrame());
    }

    [Fact]
    public void A_missing_sound_in_a_scene_is_reported_with_the_scene_line()
    {
        var errors = ErrorsOf("""
            objects:
              - name: Box
                components:
                  - AudioSource:
                      clip: sounds/none.wav
            """);
        // The clip field stands on the fifth line of the scene text, so the error must point at
        // the field itself and not at the object or component around it.
        Assert.Contains(errors, e => e.Contains(":5") && e.Contains("sounds/none.wav"));
    }
}
