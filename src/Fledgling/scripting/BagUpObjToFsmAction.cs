namespace Fledgling.Scripting;

/// <summary>
/// The bag variant of <see cref="UpObjToFsmAction"/>: also accepts a third waiting state,
/// <see cref="targetStateName03"/>. It has a class window of its own.
/// </summary>
public sealed class BagUpObjToFsmAction : UpObjToFsmAction
{
    public string targetStateName03 = "Wait for Button Press";

    protected override bool IsWaiting(string state) =>
        base.IsWaiting(state) || string.Equals(state, targetStateName03, StringComparison.Ordinal);
}
