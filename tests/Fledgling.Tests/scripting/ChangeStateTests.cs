/*
 * Checks which changeState calls reach the simulated host, through the call list that StoreRun
 * keeps: one for each enable with a nonzero number, and one for each button method.
 */
using Fledgling.Platform.Host;
using Fledgling.Scripting;
using Fledgling.Tests.Store;

namespace Fledgling.Tests.Scripting;

public class ChangeStateTests
{
    [Fact]
    public void Each_enable_sends_the_number_unless_it_is_0_and_buttons_send_4_and_3()
    {
        using var s = new StoreRun(host: new SimulatedHostSettings());
        changeState quiet = s.Run.Spawn("Quiet").AddComponent<changeState>();
        Platform.Core.Entity holder = s.Run.Spawn("Two");
        holder.SetActive(false);
        changeState two = holder.AddComponent<changeState>();
        two.states = 2;   // set before its first enable, as a scene file does
        holder.SetActive(true);
        s.Run.Step();
        // Off and on again counts as a new enable, hence the second changeState(2) in the list.
        two.Enabled = false;
        two.Enabled = true;
        quiet.ChangeState4();
        quiet.ChangeState3();
        Assert.Equal(["changeState(2)", "changeState(2)", "changeState(4)", "changeState(3)"], s.HostCalls);
    }
}
