namespace PetBastion.Game.Battle;

/// <summary>The damage one projectile carries; the first zombie it touches takes it. The flight is the mover's.</summary>
public sealed class Bullet : Component
{
    public const string ZombieTag = "Zombie";

    public SecuredDouble damage;

    private bool canAttack;

    /// <summary>True from <see cref="Set"/> until the projectile has hit a zombie.</summary>
    public bool CanAttack => canAttack;

    /// <summary>Arms the projectile with the damage rounded to a whole number (halves to even).</summary>
    public void Set(SecuredDouble damage)
    {
        this.damage = damage.Round();
        canAttack = true;
    }

    protected override void OnContactEnter(Collider other)
    {
        if (!canAttack || !other.CompareTag(ZombieTag))
            return;
        var zombie = other.gameObject.GetComponent<Zombie>();
        if (zombie is null)
            return;
        zombie.TakeHit(damage);
        canAttack = false;
    }
}
