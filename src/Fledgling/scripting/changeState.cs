using Fledgling.Platform.Core;
using Fledgling.Store;

namespace Fledgling.Scripting;

/// <summary>Hands a number to the host: <see cref="states"/> each time it is enabled (0 sends nothing), 4 or 3 from buttons.</summary>
public sealed class changeState : Component
{
    public int states;

    public override void OnEnable()
    {
        if (states != 0) Constant.Live(this)?.changeState(states);
    }

    public void ChangeState4() => Constant.Live(this)?.changeState(4);

    public void ChangeState3() => Constant.Live(this)?.changeState(3);
}
