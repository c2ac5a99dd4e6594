namespace PetBastion.Game.Screens;

/// <summary>Sparks where the finger is lifted on a surface of <see cref="touchLayer"/>.</summary>
public sealed class TouchFX : Component
{
    public const float MaxDistance = 1000f;

    /// <summary>Just above the surface, so the sparks are not cut by it.</summary>
    public const float Lift = 0.1f;

    public ParticleSystem? particleSystem;

    /// <summary>The camera the touches are cast from (the main camera when not set).</summary>
    public Camera? camera;

    public LayerMask touchLayer;

    protected override void Update()
    {
        if (!Input.GetMouseButtonUp(0) || particleSystem is null)
            return;
        var cam = Exists(camera) ? camera : Camera.main;
        if (cam is null)
            return;
        var ray = cam.ScreenPointToRay(Input.mousePosition);
        if (!Physics.Raycast(ray, out var hit, MaxDistance, touchLayer))
            return;
        particleSystem.transform.position = hit.point + new Vector3(0f, Lift, 0f);
        particleSystem.Play();
    }
}
