/*
 * Checks that frames spent looking at an opened drawer allocate nothing, with the drawer 2 m away,
 * inside the ray's 3 m reach.
 */
using Fledgling.Items;

namespace Fledgling.Tests.Items;

[Collection(AllocationTests.Collection)]
public sealed class SteadyRayFrameTests
{
    [Fact]
    public void Looking_at_a_drawer_within_reach_allocates_nothing()
    {
        using var level = new RayLevel();
        Drawer drawer = level.Drawer(2f);
        drawer.Entity.AddComponent<DamageTaker>();
        level.Run.Step();
        level.Interact();
        level.Run.Step(120);   // the drawer has opened; caches warm

        long bytes = level.Run.AllocatedBytesOver(300);

        // Without these detections, zero bytes could come from a ray that met nothing.
        Assert.True(level.Ray.interactableDetected && level.Ray.damageableDetected && level.PromptShown);
        Assert.Equal(1, drawer.animator!.GetInteger("State"));
        Assert.Equal(0L, bytes);
    }
}
