using Fledgling.Platform.Core;
using InputSystem = Fledgling.Platform.Input.InputSystem;

namespace Fledgling.Input;

/// <summary>
/// Picks a scene's set-up for the machine it runs on: in phone mode (the scene's setting or --phone) the
/// phone entities are active and the desktop ones are not, and the other way round on a desktop. A scene
/// lists each of its input sources in one of the two, so every hub value has one writer: the keyboard and
/// the on-screen stick never both write the movement. Decided before the first frame, again when the mode changes.
/// </summary>
public sealed class PhoneSetup : Component
{
    public Entity[] phone = [];
    public Entity[] desktop = [];

    private InputSystem input = null!;
    private bool applied;
    private bool appliedPhone;

    public override void OnCreate()
    {
        input = Engine.GetSystem<InputSystem>();
        Apply();
    }

    public override void OnUpdate()
    {
        if (!applied || appliedPhone != input.PhoneMode) Apply();
    }

    private void Apply()
    {
        applied = true;
        appliedPhone = input.PhoneMode;
        foreach (Entity e in phone)
        {
            if (Entity.Exists(e)) e.SetActive(appliedPhone);
        }
        foreach (Entity e in desktop)
        {
            if (Entity.Exists(e)) e.SetActive(!appliedPhone);
        }
    }
}
