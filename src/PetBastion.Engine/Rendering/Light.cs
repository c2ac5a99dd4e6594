namespace PetBastion.Engine;

/// <summary>The scene's sun: a directional light along the object's forward axis.</summary>
public sealed class Light : Component
{
    public Color color = Color.white;
    public float intensity = 1f;

    public Vector3 direction => transform.forward;

    protected internal override void OnEnable() => RenderRegistry.Lights.Add(this);

    protected internal override void OnDisable() => RenderRegistry.Lights.Remove(this);
}
