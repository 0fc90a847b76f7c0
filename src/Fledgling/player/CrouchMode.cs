namespace Fledgling.Player;

/// <summary>How the crouch input works: crouched while the hub's crouch flag is set, or each press switches.</summary>
public enum CrouchMode
{
    Hold = 0,
    Toggle = 1,
}
