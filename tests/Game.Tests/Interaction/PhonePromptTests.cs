/*
 * Loads real scenes, stands the player in front of a named thing, turns body and head towards it
 * and reads the use prompt that appears. The same things are tried with and without the mobile
 * option, since the desktop prompt includes the key and the phone prompt only the action. The
 * second test feeds texts straight to LanguageTable.WithoutKeys, the step that cuts a prompt down
 * to its action, and needs no scene.
 */
using System.Globalization;
using System.Numerics;
using QuietHalls.Platform;
using QuietHalls.Platform.Data;
using QuietHalls.Platform.UI;
using QuietHalls.Tests;
using Xunit;

namespace QuietHalls.Game.Tests.Interaction;

/// <summary>The phone's buttons show pictures, not keys: its prompts name the action alone, where
/// the desktop's name the key that does it.</summary>
public sealed class PhonePromptTests : EngineTestBase
{
    /// <summary>
    /// The two numbers are the x and z of the standing place. They count only in PlayerTest; in
    /// InteractionTest the place is worked out from the thing itself, so those rows carry zeros.
    /// </summary>
    [Theory]
    [InlineData("PlayerTest", "Bed", 2f, 26f, false, "E — hide")]
    [InlineData("PlayerTest", "Bed", 2f, 26f, true, "Hide")]
    [InlineData("PlayerTest", "Toy", -4f, 6.6f, true, "Look closer")]
    [InlineData("PlayerTest", "DrawingBoard", -5.6f, 4f, true, "Draw on the board")]
    [InlineData("InteractionTest", "Lockbox", 0f, 0f, false, "E — unlock")]
    [InlineData("InteractionTest", "Lockbox", 0f, 0f, true, "Unlock")]
    [InlineData("InteractionTest", "Bucket", 0f, 0f, true, "Pick up")]
    public void A_looked_at_thing_names_its_key_on_the_desktop_and_only_its_action_on_the_phone(
        string scene, string target, float x, float z, bool phone, string shown)
    {
        // The options must be set before the scene loads, so that components waking with it
        // already see the chosen build.
        if (phone) LaunchOptions.Current = LaunchFor.Build(mobile: true);
        ComponentTypes.IncludeAssembly(GameAssembly.Assembly);
        Engine.SceneSource = new YamlSceneSource(Platform.Data.Assets.Root);
        Assert.True(Engine.LoadSceneImmediately(scene));
        Engine.Module<UiSystem>().screenSize = new Vector2(1280, 720);
        var hub = SceneObject.FindWithTag("GlobalManager")!.GetComponent<GlobalManager>()!;
        // The test room's walker is switched off so that it does not interfere with the pose set
        // by hand below.
        if (SceneObject.Find("Player")!.GetComponent<InteractionTestWalker>() is { } walker) walker.enabled = false;
        StepSeconds(1f);

        var thing = SceneObject.Find(target)!;
        var point = thing.GetComponent<Collider>()!.bounds.center;
        var player = hub.fpp!.transform;
        // The test room's things stand on tables: the player steps up from the -Z side.
        var stand = scene == "InteractionTest" ? new Vector3(point.X, player.position.Y, point.Z - 1.2f) : new Vector3(x, player.position.Y, z);
        // Atan2 takes x before z because yaw is measured from +Z: a thing straight ahead on +Z
        // gives 0 degrees, one on +X gives 90.
        player.SetPositionAndRotation(stand, VectorMath.Euler(0, MathF.Atan2(point.X - stand.X, point.Z - stand.Z) * Mathf.Rad2Deg, 0));
        Physics.SyncTransforms();
        Step(3);
        var head = hub.mainCamera!.transform;
        if (hub.mouseLook is { } look)
        {
            var d = point - head.position;
            // The sign is turned because a positive x rotation looks down: a point 1 below and 1
            // ahead gives +45 degrees. The angle is also stored in the look component, which would
            // otherwise hold a different pitch from the head.
            look.xRotation = -MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) * Mathf.Rad2Deg;
            head.localRotation = VectorMath.Euler(look.xRotation, 0, 0);
        }
        else head.LookAt(point);
        Step(2);

        var use = hub._interactive!.UseUI!;
        Assert.True(use.enabled, $"looking at {target} gave no use prompt");
        Assert.Equal(shown, use.text.Trim());
    }

    /// <summary>
    /// Only a line that opens with space, dash, space loses its dash and gains a capital, and each
    /// piece after a &lt;br&gt; is judged alone. Text with a key before the dash, or a dash without
    /// the leading space, stays as it is. The culture matters for Turkish, where i becomes İ and ı
    /// becomes I.
    /// </summary>
    [Theory]
    [InlineData(" — pick up", "en", "Pick up")]
    [InlineData("\n\n — look closer", "en", "\n\nLook closer")]
    [InlineData(" — use<br> — get a hint", "en", "Use<br>Get a hint")]
    [InlineData(" — come out<br>Stay quiet until the footsteps are gone.", "en", "Come out<br>Stay quiet until the footsteps are gone.")]
    [InlineData(" — drop<br> — swallow the vitamins", "en", "Drop<br>Swallow the vitamins")]
    [InlineData(" — içeri bak", "tr", "İçeri bak")]
    [InlineData(" — ızgaranın vidalarını sök", "tr", "Izgaranın vidalarını sök")]
    [InlineData(" — 拾う", "ja", "拾う")]
    [InlineData(" — หยิบ", "th", "หยิบ")]
    [InlineData("E — pick up", "en", "E — pick up")]
    [InlineData("— Have lunch in the canteen", "en", "— Have lunch in the canteen")]
    [InlineData("Mouse wheel — turn the dial", "en", "Mouse wheel — turn the dial")]
    public void A_prompt_without_its_keys_begins_with_its_action(string text, string culture, string shown) =>
        Assert.Equal(shown, LanguageTable.WithoutKeys(text, CultureInfo.GetCultureInfo(culture)));
}
