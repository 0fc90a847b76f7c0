namespace Fledgling.Items;

/// <summary>Something weapons can hurt; the interaction ray looks it up on the entity under the crosshair.</summary>
public interface IDamageable
{
    void Damage(int value);
}
