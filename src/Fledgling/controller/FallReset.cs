using System.Numerics;
using Fledgling.Platform.Core;

namespace Fledgling.Controller;

/// <summary>
/// A level's floor of last resort: a player who falls below <see cref="killHeight"/> (off an edge, through a
/// gap) is put back where the level started them, facing the same way, with no fall speed left over.
/// </summary>
public sealed class FallReset : Component
{
    /// <summary>World height in metres below which the player goes back to the start.</summary>
    public float killHeight = -20f;

    private Vector3 startPosition;
    private Quaternion startRotation;
    private FPSController? controller;

    public override void OnStart()
    {
        startPosition = Transform.Position;
        startRotation = Transform.Rotation;
        controller = GetComponent<FPSController>();
    }

    public override void OnLateUpdate()
    {
        if (Transform.Position.Y >= killHeight) return;
        Transform.Position = startPosition;
        Transform.Rotation = startRotation;
        controller?.StopMotion();
        Log.Info($"{Entity.Name} fell below {killHeight.ToString(System.Globalization.CultureInfo.InvariantCulture)} m; back at the start");
    }
}
