using Fledgling.Items;
using Fledgling.Platform.Core;

namespace Fledgling.Tests.Items;

/// <summary>A damageable that keeps the damage dealt to it.</summary>
internal sealed class DamageTaker : Component, IDamageable
{
    public int taken;

    public void Damage(int value) => taken += value;
}
