using QuietHalls.Game;
using QuietHalls.Platform;
using QuietHalls.Platform.Data;
using Xunit;

namespace QuietHalls.Game.Tests.Core;

/// <summary>The game's classes are bound at compile time, as they are written: no scan, no
/// reflection, private members reached without the class being partial.</summary>
public sealed class ComponentBindingTests : QuietHalls.Tests.EngineTestBase
{
    [Fact]
    public void Every_component_and_state_behaviour_of_the_game_has_a_generated_binding()
    {
        var missing = typeof(GlobalManager).Assembly.GetTypes()
            .Where(t => (t.IsPublic || t.IsNestedPublic) && !t.IsAbstract
                        && (typeof(Component).IsAssignableFrom(t) || typeof(StateMachineBehaviour).IsAssignableFrom(t)))
            .Where(t => !Bindings.IsBound(t) || ComponentTypes.Resolve(t.Name) == null && ComponentTypes.ResolveBehaviour(t.Name) == null)
            .Select(t => t.FullName)
            .ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void Private_fields_and_operations_are_reached_through_the_table()
    {
        var o = Make("Relay");
        var relay = o.AddComponent<CallScriptWithDelay>();
        var fired = 0;
        relay.callEventsDelay1.AddListener(() => fired++);

        // A private operation, called by name as a delayed call and as a message.
        o.SendMessage("FireDelayed");
        Assert.Equal(1, fired);
        relay.Invoke("FireDelayed", 0.1f);
        StepSeconds(0.2f);
        Assert.Equal(2, fired);

        // A private field, written as scene data writes it and read back through the class's own property.
        var slider = Make("Slider").AddComponent<SliderChange>();
        var field = SceneMember.Find(typeof(SliderChange), "_sliderNumInt");
        Assert.NotNull(field);
        Assert.Equal(typeof(int), field!.Type);
        field.Set(slider, 4);
        Assert.Equal(4, field.Get(slider));
    }

    [Fact]
    public void Hooks_a_class_does_not_override_are_not_in_its_table()
    {
        Assert.Equal(HookFlags.None, Bindings.HooksOf(typeof(CallScriptWithDelay)));
        Assert.True((Bindings.HooksOf(typeof(interactive)) & HookFlags.Update) != 0);
    }

    /// <summary>A test fixture that happens to share the name of one of the game's classes.</summary>
    private sealed class ItemF : Component { }

    [Fact]
    public void A_fixture_of_a_game_class_name_never_takes_the_name_from_the_game()
    {
        // Scene data naming "ItemF" gets the game's class; the fixture keeps its full name.
        Assert.Equal(typeof(QuietHalls.Game.ItemF), ComponentTypes.Resolve("ItemF"));
        Assert.Equal(typeof(QuietHalls.Game.ItemF), ComponentTypes.Resolve(typeof(QuietHalls.Game.ItemF).FullName!));
        Assert.Equal(typeof(ItemF), ComponentTypes.Resolve(typeof(ItemF).FullName!));
    }
}
