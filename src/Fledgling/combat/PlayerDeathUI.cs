using Fledgling.Input;
using Fledgling.Platform.Core;
using Fledgling.Player;

namespace Fledgling.Combat;

/// <summary>
/// Holder of the death screen, with no behaviour; nothing reads its fields. The scene shows the panel from the
/// player's <see cref="HealthManager.OnDeath"/> and binds <see cref="respawnButton"/> to
/// <see cref="PlayerRespawn.RespawnPlayer"/>.
/// </summary>
public sealed class PlayerDeathUI : Component
{
    public UIButton? respawnButton;

    public PlayerController? _playerController;
}
