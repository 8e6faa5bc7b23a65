/*
 * Pins down when a module created on demand gets its first update: Reaching asks for Later during
 * its own update, and the test counts Later's updates.
 */
using QuietHalls.Tests;
using Xunit;

namespace QuietHalls.Platform.Tests.Application;

public sealed class EngineModuleTests : EngineTestBase
{
    private sealed class Later : EngineModule
    {
        public int Updates;
        protected override void Update() => Updates++;
    }

    private sealed class Reaching : EngineModule
    {
        protected override void Update() => Engine.Module<Later>();
    }

    [Fact]
    public void A_module_reached_for_the_first_time_during_the_modules_update_joins_from_the_next_frame()
    {
        Engine.AddModule(new Reaching());
        Step();
        var later = Engine.GetModule<Later>()!;
        // Already created by the first step, but not updated in it.
        Assert.Equal(0, later.Updates);
        Step(2);
        Assert.Equal(2, later.Updates);
    }
}
