namespace Fledgling.Platform.Navigation;

/// <summary>What became of an agent's last plan.</summary>
public enum NavigationPathStatus
{
    /// <summary>Nothing planned yet, or the plan was dropped (<see cref="NavigationAgent.Stop"/>, <see cref="NavigationAgent.Warp"/>).</summary>
    None,

    /// <summary>A walk to the destination (or its nearest walkable cell) was found.</summary>
    Complete,

    /// <summary>No walk leads there; the agent stands.</summary>
    Unreachable,
}
