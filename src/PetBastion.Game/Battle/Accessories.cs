using System;
using PetBastion.Engine;

namespace PetBastion.Game;

/// <summary>A loose part of a zombie model (a hat, a weapon) that flies off when the zombie falls.</summary>
public sealed class Accessories : Component
{
    public const float Force = 40f;
    public const float LifeSeconds = 2f;

    /// <summary>Loose parts are light, so the one-off kick lifts them visibly.</summary>
    public const float Mass = 0.2f;

    public Zombie? zombie;

    private Action? onDie;

    protected override void Start()
    {
        zombie = GetComponentInParent<Zombie>();
        if (zombie is null)
            return;
        onDie ??= OnDie;
        zombie.onDie.AddListener(onDie);
    }

    public void OnDie()
    {
        transform.SetParent(null, true);
        if (GetComponent<Rigidbody>() is null)
        {
            var body = gameObject.AddComponent<Rigidbody>();
            body.mass = Mass;
            float fx = Rng.Range(-Force, Force);
            float fy = Rng.Range(0f, Force);
            float fz = Rng.Range(-Force, Force);
            body.AddForce(fx, fy, fz);
        }
        Destroy(gameObject, LifeSeconds);
    }

    protected override void OnDestroy()
    {
        if (zombie is not null && zombie.IsAlive && onDie is not null)
            zombie.onDie.RemoveListener(onDie);
    }
}
